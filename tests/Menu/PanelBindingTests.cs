/*
 * Plays the game's real scenes and checks what their buttons and keys do to panels, texts and
 * other buttons. The tests drive input through Presses.Click or Presses.Key, then read the result
 * from the scene or from the hero's Panels. Objects are looked up by path and the lookups are not
 * null-checked, so renaming or moving one of them in a scene makes its test throw.
 */
using Lanternvale.Game;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.UI;
using Xunit;

namespace Lanternvale.Tests.Menu;

/// <summary>The one-line button behaviours bound by the scenes, and the rating button's word on the desktop.</summary>
public sealed class PanelBindingTests
{
    [Fact]
    public void The_pause_menu_hides_the_hud_and_its_leave_buttons_work_once()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(5);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var hud = e.Scene.Find("CombatCanvas/Hud")!;
        hero.ScenePause();
        e.Run(2);
        Assert.False(hud.ActiveSelf);
        // Ties the hidden HUD to its cause: the pause panel's ResumeUIRemover must hold this very
        // object, not another with the same name.
        Assert.Same(hud, e.Scene.Find("GamePanels/Pause")!.GetComponent<ResumeUIRemover>()!.resumeUI);
        var restart = e.Scene.Find("GamePanels/Pause/Box/Buttons/Restart")!.GetComponent<Button>()!;
        // Checked before the click, so that the locked state afterwards can only come from the
        // click.
        Assert.True(restart.IsInteractable());
        Presses.Click(e, restart);
        // A second press during the fade must not start a second load.
        Assert.False(restart.interactable);
        // Home and Main menu now say what tells them apart.
        Assert.Equal("Leave without saving", e.Scene.Find("GamePanels/Pause/Box/Buttons/Home/Label")!.GetComponent<Text>()!.text);
        Assert.Equal("Save and leave", e.Scene.Find("GamePanels/Pause/Box/Buttons/Menu/Label")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Rate_the_game_thanks_the_player_on_the_desktop_for_a_while()
    {
        using var rig = new MenuRig();
        var hint = rig.Obj("PlayPanel/Hint").GetComponent<Text>()!;
        // The hint is read from the scene instead of being written here, so its wording can change
        // without breaking the test.
        string before = hint.text;
        Presses.Click(rig.Engine, rig.Button("PlayPanel/Buttons/RateButton"));
        rig.Run(0.1f);
        Assert.Equal(StartJungle.ThanksLine, hint.text);
        // With the 0.1 s already run, this passes reviewLineTime by 0.3 s, which leaves room for
        // Run rounding to whole frames.
        rig.Run(rig.Menu.reviewLineTime + 0.2f);
        Assert.Equal(before, hint.text);
    }

    [Fact]
    public void H_opens_and_closes_help_which_lists_the_keys_as_bound_and_N_opens_the_letter()
    {
        var folder = TestEngine.TempFolder();
        using var e = TestEngine.Create(dataFolder: folder);
        var b = HeroBindings.Defaults();
        b.SwapKey(HeroBindings.Sword, Lanternvale.Platform.Input.Key.X);
        // The swapped key must be in the data folder before Level1 loads. Sword then reads X while
        // Shield keeps J, so the help text has to come from the saved bindings and not from fixed
        // words.
        HeroBindings.Save(e, b);
        e.Scenes.LoadNow("Level1");
        e.Run(5);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        Presses.Key(e, Lanternvale.Platform.Input.Key.H);
        Assert.Same(hero.infoShopUI, hero.Panels.Current);
        var help = e.Scene.Find("GamePanels/InfoShop/Box/Text")!.GetComponent<Text>()!.text;
        Assert.Contains("Sword: X", help);
        Assert.Contains("Shield (hold): J", help);
        Assert.Contains("Help: H", help);
        Presses.Key(e, Lanternvale.Platform.Input.Key.H);
        Assert.Null(hero.Panels.Current);
        Presses.Key(e, Lanternvale.Platform.Input.Key.N);
        Assert.Same(hero.letter1, hero.Panels.Current);
        Presses.Key(e, Lanternvale.Platform.Input.Key.N);
        Assert.Null(hero.Panels.Current);
    }
}
