using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The end zone takes the tag of the level its level unlocks (the hero's end-zone table reads tags), so
/// one template serves every level. Without a level object the template's own tag stays.
/// </summary>
public class LevelEnd : Behaviour
{
    protected override void OnCreate()
    {
        var level = FindObjectOfType<LevelInfo>();
        if (level != null && LevelInfo.EndTag(level.Unlocks) is { } tag) GameObject.Tag = tag;
    }
}
