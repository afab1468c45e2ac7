using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The monster album as a page of the main menu: the menu's album button opens it in place of the
/// opening panel; its back button (also Escape and the pad's east button) brings the opening panel back.
/// Shown alone, with no menu to go back to, closing it ends the app.
/// </summary>
public class AlbumMenu : Behaviour
{
    /// <summary>The main menu; found in the scene when not set.</summary>
    public StartJungle? menu;
    /// <summary>Played when there is no menu click (optional).</summary>
    public AudioSource? click;

    private StartJungle? Menu => menu ??= FindObjectOfType<StartJungle>();

    public void Open()
    {
        var m = Menu;
        // The menu's click: a sound on this page would stop with it.
        if (m != null) m.Buttonsoun(); else click?.Play();
        m?.playButtonUI?.SetActive(false);
        GameObject.SetActive(true);
    }

    public void Close()
    {
        var m = Menu;
        if (m != null) m.Buttonsoun(); else click?.Play();
        if (m?.playButtonUI == null)
        {
            Game.Quit();
            return;
        }
        GameObject.SetActive(false);
        m.playButtonUI.SetActive(true);
    }
}
