using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// On the last level's end zone: instead of the skill tree, reaching it stops the hero, fades out and
/// plays the ending scene. The hero's end-zone rule has already saved the game as finished.
/// </summary>
public class GameEnd : Behaviour
{
    public string endingScene = "Ending";

    public bool Started { get; private set; }

    public void Begin(Playermovement hero)
    {
        if (Started) return;
        Started = true;
        if (hero.rb != null)
        {
            hero.rb.Velocity = System.Numerics.Vector2.Zero;
            hero.rb.bodyType = BodyType.Static;
        }
        hero.resumeUI?.SetActive(false);
        hero.audMinCounter = 1f;
        hero.paseMen?.EndCross();
        hero.LoadLevel(endingScene);
    }
}
