using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Drives the scene-transition overlay: it covers the scene before a scene change and during a rebirth.
/// <see cref="LoadAll"/> and <see cref="endAnim"/> are called by the overlay's own animation events.
/// </summary>
public class PauseMenu : Behaviour
{
    /// <summary>The overlay's animation controller (trigger "Start", bool "SP", trigger "Spawn").</summary>
    public Animator? cross;
    public QuickLoad? load;

    /// <summary>The overlay covers the scene before a scene change.</summary>
    public void EndCross() => cross?.SetTrigger("Start");

    /// <summary>The overlay for a rebirth (from the hero's death screen).</summary>
    public void ReSpawn() => cross?.SetBool("SP", true);

    public void LoadAll() => load?.LoadGame();

    public void endAnim()
    {
        if (cross == null) return;
        cross.SetBool("SP", false);
        cross.SetTrigger("Spawn");
    }
}
