using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>A mark on a level button: shown when that level was finished with the assist on.</summary>
public class AssistMark : Behaviour
{
    /// <summary>The level (1 to 8) of the button.</summary>
    public int level;

    protected override void OnFirstFrame() => GameObject.SetActive(AccessibilitySettings.Load(Game).AssistLevels.Contains(level));
}
