/*
 * Checks the touch button layout, the panel that hides the HUD, and two buttons that lock
 * themselves. Some tests build bare objects and set the component fields by hand; the saved-size
 * test loads a real level over a data folder that already holds a record. The engine is stepped
 * before the results are read, so the components' start-up work has run by then.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Menu;

public class SmallButtonsTests
{
    [Fact]
    public void In_a_level_the_button_size_changes_the_buttons_but_is_not_saved()
    {
        var folder = TestEngine.TempFolder();
        using var e = TestEngine.Create(dataFolder: folder);
        var hero = e.Scene.CreateObject("Hero").AddComponent<Playermovement>();
        var o = e.Scene.CreateObject("Layout");
        var jump = e.Scene.CreateObject("Jump", o.Transform);
        var layout = o.AddComponent<Button_Layout>();
        layout.player = hero;
        layout.jump = jump;
        e.Step(1 / 60f);
        // This is the normal position. It is checked first so that the move to the large one below
        // is seen to come from the button call.
        Assert.Equal(new System.Numerics.Vector2(941, -218), jump.Transform.LocalPosition);
        layout.Large__Button();
        Assert.True(hero.isLarge);
        Assert.Equal(new System.Numerics.Vector2(784, -94), jump.Transform.LocalPosition);
        // The hero in memory is large while the record on disk is not. LoadPlayer must also return
        // a record here, although the test itself never calls SavePlayer.
        Assert.False(SaveSystem.LoadPlayer(folder, Log.Capturing())!.isLarge);
    }

    // The size chosen in the menu is the size played: every level's touch canvas carries the layout.
    [Theory]
    [InlineData("Level1", true)]
    [InlineData("Level1", false)]
    [InlineData("Arena", true)]
    public void A_level_plays_the_button_size_saved_in_the_menu(string scene, bool large)
    {
        // FolderWithSave writes the record with an engine of its own and disposes it, so the level
        // can learn the size only from disk.
        var folder = MenuRig.FolderWithSave(h => h.isLarge = large);
        using var e = TestEngine.Create(dataFolder: folder);
        e.Scenes.LoadNow(scene);
        e.Step(1 / 60f);
        e.Step(1 / 60f);
        var jump = e.Scene.Find("Canvas/TouchControls/Jump")!;
        // The same two positions as in the hand-built layout above, so the level's own layout
        // component must agree with it.
        Assert.Equal(large ? new System.Numerics.Vector2(784, -94) : new System.Numerics.Vector2(941, -218), jump.Transform.LocalPosition);
        Assert.Equal(large ? 1.3f : 1f, jump.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false, 0, 50, true)]
    [InlineData(true, 49, 50, false)]
    [InlineData(true, 50, 50, true)]
    public void A_panel_hides_the_hud_when_it_opens_and_locks_its_pay_button_when_coins_are_short(bool moneyCheck, int money, int price, bool payable)
    {
        using var e = TestEngine.Create();
        var hero = e.Scene.CreateObject("Hero").AddComponent<Playermovement>();
        hero.money = money;
        var hud = e.Scene.CreateObject("Hud");
        var panel = e.Scene.CreateObject("Panel");
        // The panel is closed before the remover is added, so SetActive(true) below is its first
        // opening, with the fields already filled in.
        panel.SetActive(false);
        var pay = e.Scene.CreateObject("Pay", panel.Transform).AddComponent<Button>();
        var remover = panel.AddComponent<ResumeUIRemover>();
        (remover.resumeUI, remover.moneyCheck, remover.price, remover.player, remover.payButton) = (hud, moneyCheck, price, hero, pay);
        e.Step(1 / 60f);
        panel.SetActive(true);
        Assert.False(hud.ActiveSelf);
        // Having exactly the price is enough: 50 of 50 pays, 49 of 50 locks. Without moneyCheck
        // the button stays open even at 0 coins.
        Assert.Equal(payable, pay.interactable);
    }

    [Fact]
    public void The_rewind_button_works_once_and_the_mode_button_locks_itself()
    {
        using var e = TestEngine.Create();
        var o = e.Scene.CreateObject("Rewind");
        var b = o.AddComponent<Button>();
        // Starts locked, so finding it open after one step shows that RewindButton unlocked it.
        b.interactable = false;
        var rewind = o.AddComponent<RewindButton>();
        var m = e.Scene.CreateObject("Mode");
        var mb = m.AddComponent<Button>();
        var mode = m.AddComponent<GameModeScript>();
        e.Step(1 / 60f);
        Assert.True(b.interactable);
        rewind.ButtonHit();
        Assert.False(b.interactable);
        mode.InteractFalse();
        Assert.False(mb.interactable);
    }
}
