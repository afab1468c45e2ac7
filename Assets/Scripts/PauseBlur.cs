using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Opens the pause menu's blur while the pause panel it sits on shows and closes it after, however the
/// panel was opened (the Pause button, Escape, the pad's Start).
/// </summary>
public class PauseBlur : Behaviour
{
    public GlobalVolume? blur;

    protected override void OnEnable() => blur?.PauseButton();

    protected override void OnDisable() => blur?.ResumeButton();
}
