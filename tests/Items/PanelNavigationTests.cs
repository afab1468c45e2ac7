/*
 * Drives Level1's panels with single key, pad and mouse presses and checks where the focus lands,
 * what closes and whether the game runs on. Each test builds a Rig, which loads the level, adds a
 * pad and finds the hero; its helpers send a press through Presses or run steps. Panels are opened
 * by key, by calling the hero's own methods or by switching objects on. A few steps usually
 * follow, because focus and scope are settled while the engine runs. Outcomes are read from the
 * focus navigator, the hero, the clock and the music flags.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.UI;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>Level1's panels driven by keys and a pad: focus, presses, going back once, the hero's keys waiting, the music.</summary>
public class PanelNavigationTests
{
    /// <summary>
    /// Owns the engine for one test and disposes it. The pad is added before the first steps, and
    /// the hero is looked up after five of them.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly Engine E = TestEngine.Create();
        public readonly TapPad Pad = new();
        public readonly Playermovement Hero;

        public Rig()
        {
            E.Scenes.LoadNow("Level1");
            E.Input.AddBackend(Pad);
            E.Run(5);
            Hero = E.Scene.FindFirst<Playermovement>()!;
        }

        public FocusNavigator Nav => E.Ui.Navigation;
        /// <summary>
        /// Throws with the path, so a renamed object fails with its name instead of a null
        /// reference. Tests also use it on panels that are still closed.
        /// </summary>
        public GameObject Obj(string path) => E.Scene.Find(path) ?? throw new InvalidOperationException("no " + path);
        /// <summary>
        /// Gives just the object's name. Rows of the shop share names such as "Buy", so tests that
        /// care which row is focused compare the object itself.
        /// </summary>
        public string? Focus => Nav.Focused?.GameObject.Name;
        public void Key(Key k) => Presses.Key(E, k);
        public void Press(GamepadButton b) => Presses.Pad(E, Pad, b);
        /// <summary>
        /// Counts 60 steps to the second: 1.1 becomes 66 steps and 1.2 becomes 72.
        /// </summary>
        public void Seconds(float s) => E.Run((int)MathF.Round(s * 60f));
        public void Dispose() => E.Dispose();
    }

    /// <summary>
    /// The bag and the shop open on their food tab, which cannot be pressed while open, so focus
    /// starts on PotionTab. Where Close is expected before and after, the varied keys show that
    /// focus has nowhere else to go and is not lost.
    /// </summary>
    public static TheoryData<string, string, string, Key, string> Panels => new()
    {
        // opened by, panel, focus on opening, a key, focus after it
        { "ScenePause", "Pause", "Resume", Key.Down, "Restart" },
        { "SceneInventory", "Inventory", "PotionTab", Key.Right, "RockTab" },
        { "SceneShop", "Shop", "PotionTab", Key.Right, "RockTab" },
        { "SceneLetter", "Letter1", "Close", Key.Down, "Close" },
        { "SceneLetter2", "Letter2", "Close", Key.Up, "Close" },
        { "SceneLetter3", "Letter3", "Close", Key.Tab, "Close" },
        { "SceneInfoShop", "InfoShop", "Close", Key.Left, "Close" },
        { "SceneInfoArrow", "InfoArrow", "Close", Key.Down, "Close" },
        { "SceneInfoSword", "InfoSword", "Close", Key.Down, "Close" },
        { "SceneInfoInventory", "InfoInventory", "Close", Key.Down, "Close" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_panel_takes_the_keys_with_a_visible_focus_and_escape_closes_it_once(string open, string panel, string first, Key key, string after)
    {
        using var r = new Rig();
        var obj = r.Obj("GamePanels/" + panel);
        // Found by name through reflection, so the method must be public and without parameters;
        // renaming it breaks the test at run time, not at compile time.
        typeof(Playermovement).GetMethod(open)!.Invoke(r.Hero, null);
        r.E.Run(2);
        // The scope must be the very panel that was opened, not merely some panel with the right
        // button name.
        Assert.Same(obj, r.Nav.ActiveScope?.GameObject);
        Assert.Equal(first, r.Focus);
        Assert.True(r.Nav.Focused!.IsInteractable());
        r.Key(key);
        Assert.Equal(after, r.Focus);
        // The key may move the focus but must not close the panel.
        Assert.True(obj.ActiveSelf);

        r.Key(Key.Escape);
        // Extra steps give a doubled Escape time to show itself by opening the pause menu.
        r.E.Run(3);
        Assert.False(obj.ActiveSelf);
        // Once: the same Escape does not open the pause menu behind it.
        Assert.False(r.Hero.pauseMenuUI!.ActiveSelf);
        Assert.False(r.Hero.PanelOpen);
        Assert.True(r.Hero.resumeUI!.ActiveSelf);
        Assert.Equal(1f, r.E.Time.Scale);
        Assert.Null(r.Nav.ActiveScope);
    }

    /// <summary>
    /// Names of keys and pad buttons mixed, hence strings. Enter, Space and South press the focused
    /// "Resume", while Escape and East go back.
    /// </summary>
    public static TheoryData<string> Backs => new() { "Escape", "Enter", "Space", "East", "South", "Start" };

    [Theory]
    [MemberData(nameof(Backs))]
    public void The_pause_menu_opened_with_escape_closes_with_any_back_or_press_on_resume_and_stays_closed(string back)
    {
        using var r = new Rig();
        r.Key(Key.Escape);
        r.E.Run(2);
        Assert.True(r.Hero.pauseMenuUI!.ActiveSelf);
        Assert.Equal("Resume", r.Focus);
        switch (back)
        {
            case "Escape": r.Key(Key.Escape); break;
            case "Enter": r.Key(Key.Enter); break;
            case "Space": r.Key(Key.Space); break;
            // Any name not listed above is taken as a pad button; one that GamepadButton lacks
            // makes Enum.Parse throw.
            default: r.Press(Enum.Parse<GamepadButton>(back)); break;
        }
        // Five more steps, so a menu that closed and opened again from the same press would be
        // caught.
        r.E.Run(5);
        Assert.False(r.Hero.pauseMenuUI.ActiveSelf);
        Assert.True(r.Hero.resumeUI!.ActiveSelf);
        Assert.Equal(1f, r.E.Time.Scale);
    }

    [Fact]
    public void The_pads_start_opens_the_pause_menu_through_its_button_and_the_south_button_presses_there()
    {
        using var r = new Rig();
        r.Press(GamepadButton.Start);
        r.E.Run(2);
        Assert.True(r.Hero.pauseMenuUI!.ActiveSelf);
        // The flag shows that the fade to the menu song has begun, as it does when Escape opens
        // the menu.
        Assert.True(r.Hero.songChange!.volmenue);
        r.Press(GamepadButton.DpadDown);
        Assert.Equal("Restart", r.Focus);
        // Moves back from "Restart" to "Resume", so that South closes the menu rather than
        // restarting the level.
        r.Press(GamepadButton.DpadUp);
        r.Press(GamepadButton.South);
        Assert.False(r.Hero.pauseMenuUI.ActiveSelf);
    }

    [Fact]
    public void Keys_pick_an_inventory_tab_and_the_panel_stays_open()
    {
        using var r = new Rig();
        r.Key(Key.I);
        r.E.Run(2);
        Assert.Equal("PotionTab", r.Focus);
        r.Key(Key.Right);
        r.Key(Key.Enter);
        Assert.True(r.Obj("GamePanels/Inventory/Box/RockList").ActiveSelf);
        Assert.False(r.Obj("GamePanels/Inventory/Box/FoodList").ActiveSelf);
        // The open tab's button is switched off, which marks it as the current one and keeps it
        // from being pressed again.
        Assert.False(r.Obj("GamePanels/Inventory/Box/Tabs/RockTab").GetComponent<Button>()!.interactable);
        Assert.True(r.Hero.InventoryUI!.ActiveSelf);
        // The bag key closes it again.
        r.Key(Key.I);
        Assert.False(r.Hero.InventoryUI.ActiveSelf);
        Assert.Equal(1f, r.E.Time.Scale);
    }

    [Fact]
    public void Going_down_the_shop_list_scrolls_the_row_below_the_window_into_view()
    {
        using var r = new Rig();
        // Enough money for the rows to offer "Buy", so the focus opens on a row rather than on a
        // tab.
        r.Hero.money = 10_000;
        r.Hero.SceneShop();
        r.E.Run(3);
        Assert.Equal("Buy", r.Focus);
        var view = r.Obj("GamePanels/Shop/Box/FoodList/View").GetComponent<ScrollView>()!;
        Assert.Equal(0f, view.offset);
        // Four presses go from Row0 through rows 1, 2 and 3 to Row4, which lies below the window
        // until the list scrolls.
        for (int i = 0; i < 4; i++) r.Key(Key.Down);
        Assert.Same(r.Obj("GamePanels/Shop/Box/FoodList/View/Content/Row4/Buy"), r.Nav.Focused!.GameObject);
        Assert.True(view.offset > 0f);
        // Scrolled into view, the row's button can be pressed.
        r.Key(Key.Enter);
        // A drop in money proves that the press reached the button; the price itself is not part
        // of this test.
        Assert.True(r.Hero.money < 10_000);
    }

    [Fact]
    public void In_the_skill_tree_escape_closes_a_confirmation_but_not_the_tree()
    {
        using var r = new Rig();
        // Exactly one point, so that a single upgrade takes it to 0.
        r.Hero.xpPoints = 1;
        // Sets up by hand the state in which the tree is open: play HUD off, tree on.
        r.Hero.resumeUI!.SetActive(false);
        r.Hero.skillUI!.SetActive(true);
        r.E.Run(3);
        Assert.Equal("Sword0", r.Focus);
        r.Key(Key.Enter);
        var confirm = r.Obj("GamePanels/SkillTree/Box/Confirm0");
        Assert.True(confirm.ActiveSelf);
        // The confirmation gets the focus in the step after it opens.
        r.E.Run(1);
        Assert.Equal("Upgrade", r.Focus);
        r.Key(Key.Escape);
        r.E.Run(1);
        Assert.False(confirm.ActiveSelf);
        Assert.True(r.Hero.skillUI.ActiveSelf);
        // Focus falls back to the tree beneath, so the next Enter acts on its node again.
        Assert.Same(r.Hero.skillUI, r.Nav.ActiveScope?.GameObject);
        Assert.False(r.Hero.pauseMenuUI!.ActiveSelf);
        // Learning by keys: the node, then the upgrade.
        r.Key(Key.Enter);
        r.E.Run(1);
        r.Key(Key.Enter);
        // The first Enter opened the confirmation and the second pressed "Upgrade": the node goes
        // from 0 to 1 and the points from 1 to 0.
        Assert.Equal((1, 0), (r.Hero.skillTree[0], r.Hero.xpPoints));
    }

    [Fact]
    public void The_rebirth_screen_has_its_button_focused_and_enter_brings_the_hero_back()
    {
        using var r = new Rig();
        // Death is set up directly, flag, health and screen, so no fight has to be played.
        r.Hero.death = true;
        r.Hero.health = 0f;
        var screen = r.Obj("CombatCanvas/RebornScreen");
        screen.SetActive(true);
        r.E.Run(2);
        Assert.Equal("RebornButton", r.Focus);
        r.Key(Key.Enter);
        Assert.False(r.Hero.death);
        Assert.Equal(r.Hero.maxHealth, r.Hero.health);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void The_heros_keys_and_pad_actions_wait_while_the_pause_menu_is_open_and_do_not_act_after_it()
    {
        using var r = new Rig();
        // Lets the hero come to rest first; otherwise settling on the ground would count as
        // movement in the comparison at the end.
        r.Seconds(1f);
        var start = r.Hero.Transform.Position;
        r.Key(Key.Escape);
        // 72 steps outlast the one-second fade, so time has really stopped before the keys are
        // tried.
        r.Seconds(1.2f);
        Assert.Equal(0f, r.E.Time.Scale);
        // Includes Up, Left and Right, which also steer the focus; from "Resume" they lead
        // nowhere, so it is still focused afterwards.
        foreach (var k in new[] { Key.J, Key.K, Key.L, Key.W, Key.A, Key.D, Key.Up, Key.Left, Key.Right })
            r.Key(k);
        foreach (var b in new[] { GamepadButton.West, GamepadButton.North, GamepadButton.DpadLeft, GamepadButton.RightShoulder })
            r.Press(b);
        Assert.True(r.Hero.pauseMenuUI!.ActiveSelf);
        // Checks the hero's stored input, since a key remembered here would act as soon as time
        // runs again.
        Assert.Equal((0f, false, false), (r.Hero.hDirection, r.Hero.jumpb, r.Hero.attackB));
        Assert.Equal("Resume", r.Focus);
        // Space on "Resume" presses it; it is no jump either.
        r.Key(Key.Space);
        Assert.False(r.Hero.pauseMenuUI.ActiveSelf);
        // Half a second of play gives any held-back jump, step or attack time to show in the state
        // or the position.
        r.Seconds(0.5f);
        Assert.Equal(Playermovement.State.idle, r.Hero.state);
        Assert.True(Math.Abs(r.Hero.Transform.Position.X - start.X) < 0.05f && Math.Abs(r.Hero.Transform.Position.Y - start.Y) < 0.05f,
            $"the hero moved from {start} to {r.Hero.Transform.Position}");
        // Play goes on as before.
        r.Key(Key.L);
        // Either sign will do, because the attack request may already have turned into the attack
        // state by the time the key press returns.
        Assert.True(r.Hero.attackB || r.Hero.state is Playermovement.State.attack1);
    }

    [Fact]
    public void The_pause_menu_cross_fades_to_the_menu_song_then_stops_and_resume_fades_back()
    {
        using var r = new Rig();
        var music = r.Hero.songChange!;
        r.Key(Key.Escape);
        Assert.True(music.volmenue);
        // Time keeps running during the fade and stops only when it is over, so the menu is open
        // for about a second with the scale still at 1.
        Assert.Equal(1f, r.E.Time.Scale);
        r.Seconds(1.1f);
        Assert.False(music.volmenue);
        Assert.Equal(0f, r.E.Time.Scale);
        r.Key(Key.Escape);
        Assert.True(music.volgame);
        // Going back restores time at once, while the fade to the game song is still under way.
        Assert.Equal(1f, r.E.Time.Scale);
        r.Seconds(1.1f);
        Assert.False(music.volgame);
        Assert.Equal(1f, r.E.Time.Scale);
    }

    /// <summary>
    /// The first number is how often Down is pressed from "Resume": 1 restarts the level, 2 and 3
    /// lead to the main menu.
    /// </summary>
    [Theory]
    [InlineData(1, "Level1")]
    [InlineData(2, "MainMenu")]
    [InlineData(3, "MainMenu")]
    public void Leaving_from_the_pause_menu_while_its_music_still_fades_reaches_the_next_scene(int downs, string scene)
    {
        using var r = new Rig();
        var hero = r.Hero;
        r.Key(Key.Escape);
        // Just two steps, so that the fade is still under way when the choice is made.
        r.E.Run(2);
        for (int i = 0; i < downs; i++) r.Key(Key.Down);
        r.Key(Key.Enter);
        // Leaving must end both fades at once; one that went on could stop time after the next
        // scene was chosen.
        Assert.False(hero.songChange!.volmenue || hero.songChange.volgame);
        r.Seconds(1.5f);
        Assert.Equal(scene, r.E.Scenes.ActiveSceneName);
        // After a restart the scene name is the same as before, so a different hero is the proof
        // that the level was loaded anew. In a scene without a hero the result is null, which also
        // passes.
        Assert.NotSame(hero, r.E.Scene.FindFirst<Playermovement>());
        Assert.Equal(0, r.E.BehaviourErrorCount);
    }

    // The shop is a table: Down goes row by row in the same column, Left and Right stay in a row or among the tabs.
    [Theory]
    // coins, the focus to start from, keys, the focus after them (row paths below the food list's content)
    [InlineData(100, "Tabs/FoodTab", new[] { Key.Right }, "Tabs/PotionTab")]
    [InlineData(100, "Tabs/PotionTab", new[] { Key.Right }, "Tabs/RockTab")]
    [InlineData(100, "FoodList/View/Content/Row0/Buy", new[] { Key.Down }, "FoodList/View/Content/Row1/Buy")]
    [InlineData(100, "FoodList/View/Content/Row1/Buy", new[] { Key.Down, Key.Down }, "FoodList/View/Content/Row3/Buy")]
    [InlineData(100, "FoodList/View/Content/Row0/Buy", new[] { Key.Right }, "FoodList/View/Content/Row0/Sell")]
    [InlineData(100, "FoodList/View/Content/Row1/Sell", new[] { Key.Left }, "FoodList/View/Content/Row1/Buy")]
    public void Shop_keys_move_row_by_row_and_tab_by_tab(int coins, string from, Key[] keys, string to)
    {
        using var r = new Rig();
        r.Hero.money = coins;
        // Two of each of the five foods, so that the rows have something to sell and "Sell" can
        // take the focus.
        for (int i = 0; i < 5; i++) r.Hero.inventoryPlayer[0, i, 0] = 2;
        r.Hero.SceneShop();
        r.E.Run(3);
        const string box = "GamePanels/Shop/Box/";
        // Puts the focus straight on the starting button, so a case does not depend on where the
        // shop opens.
        r.Nav.Focus(r.Obj(box + from).GetComponent<Button>());
        foreach (var k in keys) r.Key(k);
        Assert.Same(r.Obj(box + to), r.Nav.Focused?.GameObject);
    }

    [Fact]
    public void A_row_the_hero_cannot_pay_for_says_how_many_coins_are_missing_and_shows_the_price_in_red()
    {
        using var r = new Rig();
        // With 7 coins the 5-coin row is affordable and the 8-coin row falls short by 8 - 7 = 1,
        // the number in the text below.
        r.Hero.money = 7;
        r.Hero.SceneShop();
        r.E.Run(3);
        const string row = "GamePanels/Shop/Box/FoodList/View/Content/";
        // Apple (5) can be bought; bread (8) cannot.
        Assert.True(r.Obj(row + "Row0/Buy").ActiveSelf);
        Assert.False(r.Obj(row + "Row0/Short").ActiveSelf);
        Assert.False(r.Obj(row + "Row1/Buy").ActiveSelf);
        Assert.Equal("Need 1 more", r.Obj(row + "Row1/Short").GetComponent<Text>()!.text);
        Assert.True(r.Obj(row + "Row1/Short").ActiveSelf);
        // Red is told by the green channel: below 0.6 for the price out of reach, above 0.9 for
        // the normal one.
        Assert.True(r.Obj(row + "Row1/Price").GetComponent<Text>()!.color.g < 0.6f);
        Assert.True(r.Obj(row + "Row0/Price").GetComponent<Text>()!.color.g > 0.9f);
    }

    // The bag's and the shop's tabs show the open tab as chosen (lit, with a mark), the others as plainly available.
    [Theory]
    [InlineData("SceneInventory", "Inventory", "FoodTab", "RockTab")]
    [InlineData("SceneShop", "Shop", "FoodTab", "PotionTab")]
    public void The_open_tab_shows_as_chosen_and_a_click_moves_it(string open, string panel, string first, string other)
    {
        using var r = new Rig();
        typeof(Playermovement).GetMethod(open)!.Invoke(r.Hero, null);
        r.E.Run(2);
        // Looks the button up on every call, within the panel of the current case.
        Button Tab(string t) => r.Obj($"GamePanels/{panel}/Box/Tabs/{t}").GetComponent<Button>()!;
        Assert.True(Tab(first).ShowsChosen);
        Assert.False(Tab(other).ShowsChosen);
        Presses.Click(r.E, Tab(other));
        Assert.True(Tab(other).ShowsChosen);
        Assert.False(Tab(first).ShowsChosen);
        // Once another tab is open, the first can be pressed again, so the player can return to
        // it.
        Assert.True(Tab(first).IsInteractable());
    }
}
