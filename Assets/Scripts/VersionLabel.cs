using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>Shows the game's version on the label it sits on (the main menu's corner), so a bug report can name it.</summary>
public class VersionLabel : Behaviour
{
    public string prefix = "v";

    protected override void OnFirstFrame()
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = prefix + BuildInfo.Version;
    }
}
