using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Hands the music to the merchant's song while the shop panel is open and back when it closes, however it
/// was opened or closed (button, interact key, Escape), by calling the cross-fade's two buttons.
/// </summary>
public class StallSongSwitch : Behaviour
{
    public ShopSongChange? songChange;
    /// <summary>The shop panel whose being open is watched.</summary>
    public GameObject? shopPanel;

    [NotCopied] private bool _open;

    protected override void OnLateFrame()
    {
        if (songChange == null || shopPanel == null) return;
        bool open = shopPanel.ActiveInHierarchy;
        if (open == _open) return;
        _open = open;
        if (open) songChange.MenueButton();
        else songChange.GameButton();
    }
}
