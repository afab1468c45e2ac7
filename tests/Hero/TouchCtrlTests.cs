/*
 * Checks that button calls, scripted keys, touches, controller actions and a polled game pad leave
 * the right request on the hero, above all in hDirection, notRoll and buttons. Each test builds
 * its own HeroRig, adds the controls and then feeds events. Button methods called straight on
 * TouchCtrl write at once, so their result can be read without another frame; keys, touches and
 * actions come in through a script or a backend and show only after frames are run. The slot, menu
 * and resolution tests look at the scene objects the controls refer to instead of the hero.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;
using S = Lanternvale.Game.Playermovement.State;

namespace Lanternvale.Tests.Hero;

/// <summary>The controls: the request writes, the shield's release rule, the key order and the action relays.</summary>
public class TouchCtrlTests
{
    // A sequence of button events -> the request the hero is left with.
    [Theory]
    // hold right, press the shield, release right: still blocking
    [InlineData("RightArrow BlockButton UnpressedArrowRight", 5f, true)]
    // hold the shield, press right: right replaces it; releasing right stops although the shield is held
    [InlineData("BlockButton RightArrow UnpressedArrowRight", 0f, false)]
    // hold right, press and release the shield: stands although right is held
    [InlineData("RightArrow BlockButton UnpressedBlockButton", 0f, false)]
    [InlineData("LeftArrow BlockButton UnpressedArrowLeft", 5f, true)]
    [InlineData("LeftArrow UnpressedArrowLeft", 0f, false)]
    [InlineData("RightArrow AttackButton", 4f, true)]
    [InlineData("LeftArrow RollButton", 3f, true)]
    [InlineData("RightArrow UnpressedArrow", 0f, true)]
    public void Button_events_leave_the_request(string events, float hDirection, bool notRoll)
    {
        using var rig = new HeroRig();
        var controls = rig.AddControls();
        rig.Run(2);
        foreach (var op in events.Split(' '))
        {
            // Cleared before each event, so a true afterwards must come from this event and not
            // from an earlier one in the sequence.
            rig.Hero.buttons = false;
            // The row's words are method names looked up by reflection; a misspelt or non-public
            // one gives null here and the test fails.
            typeof(TouchCtrl).GetMethod(op)!.Invoke(controls, null);
            // Only the two one-sided releases may stay silent, because the shield can make the
            // controls ignore them. UnpressedArrow has no such exemption.
            Assert.True(rig.Hero.buttons || op == "UnpressedArrowRight" || op == "UnpressedArrowLeft", op + " raised no request");
        }
        // No frame runs after the last event, so this is what the calls themselves wrote.
        // UnpressedArrow zeroes hDirection yet leaves notRoll true, while a one-sided release that
        // takes effect leaves it false.
        Assert.Equal((hDirection, notRoll), (rig.Hero.hDirection, rig.Hero.notRoll));
    }

    [Fact]
    public void A_release_ignored_for_the_shield_raises_no_request()
    {
        using var rig = new HeroRig();
        var controls = rig.AddControls();
        rig.Run(2);
        controls.BlockButton();
        // The shield press raised the request itself, so the flag is lowered before the release
        // under test.
        rig.Hero.buttons = false;
        controls.UnpressedArrowRight();
        Assert.False(rig.Hero.buttons);
        // A release that stopped the hero would have left notRoll false, so true shows that the
        // shield's request was not touched.
        Assert.True(rig.Hero.notRoll);
    }

    [Fact]
    public void Roll_grants_the_roll_and_jump_asks_for_a_buffered_jump()
    {
        using var rig = new HeroRig();
        var controls = rig.AddControls();
        rig.Run(2);
        // Lowered first so that the true below can only come from RollButton.
        rig.Hero.rollB = false;
        controls.RollButton();
        Assert.True(rig.Hero.rollB);

        // The jump button first advances the hero's buffer clock by one frame, then raises the request.
        float before = rig.Hero.jumpBufferCounter;
        controls.JumpButton();
        Assert.True(rig.Hero.jumpb);
        Assert.Equal(before - HeroRig.Frame, rig.Hero.jumpBufferCounter, 5);
        // One frame of the hero's own work uses up the jump request and leaves the buffer counter
        // at 0.1.
        rig.Run(1);
        Assert.False(rig.Hero.jumpb);
        Assert.Equal(0.1f, rig.Hero.jumpBufferCounter, 5);
    }

    /// <summary>
    /// Hands the engine a script written in the test. Action names are checked against the engine's
    /// own action map while parsing, and a script's frame 1 is still delivered when the rig has
    /// already run some frames.
    /// </summary>
    private static void Play(Engine engine, string script) =>
        engine.Input.UseScript(InputScript.Parse(new StringReader(script), "test", engine.Input.Actions));

    /// <summary>
    /// The first two rows swap D and A in the script and both give -1, so the order of the lines
    /// has no say. Read together, A beats D, D beats J and K, and K beats L. In the sixth row D is
    /// let go while J is held, and the 5 written by J stands.
    /// </summary>
    [Theory]
    // several keys in one frame: the later check in the fixed order wins
    [InlineData("1 key down D\n1 key down A", -1f)]
    [InlineData("1 key down A\n1 key down D", -1f)]
    [InlineData("1 key down L\n1 key down K", 3f)]
    [InlineData("1 key down K\n1 key down D", 1f)]
    [InlineData("1 key down J\n1 key down D", 1f)]
    [InlineData("1 key down D\n2 key down J\n3 key up D", 5f)]
    [InlineData("1 key down J\n2 key up J", 0f)]
    [InlineData("1 key down Right\n2 key up Right", 0f)]
    [InlineData("1 key down Left", -1f)]
    public void Keys_are_read_in_a_fixed_order(string script, float hDirection)
    {
        using var rig = new HeroRig();
        var controls = rig.AddControls();
        Play(rig.Engine, script);
        // Four frames reach past the last scripted event, which is on frame 3.
        rig.Run(4);
        Assert.Equal(hDirection, rig.Hero.hDirection);
    }

    [Theory]
    [InlineData("W")]
    [InlineData("Up")]
    [InlineData("Space")]
    public void Jump_keys_jump(string key)
    {
        using var rig = new HeroRig();
        rig.AddControls();
        // The key is held for one frame only, so the jump has to come from catching that press;
        // the state may take up to ten frames to follow.
        Play(rig.Engine, $"3 key down {key}\n4 key up {key}");
        rig.RunUntil(() => rig.Hero.state == S.jumping, 10);
    }

    [Fact]
    public void A_key_pressed_in_the_same_frame_as_a_touch_is_written_after_it()
    {
        using var rig = new HeroRig();
        var controls = rig.AddControls();
        var canvas = rig.Engine.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The script finds the button by this object's name, so it must match the Left in the
        // script below.
        var left = rig.Engine.Scene.CreateObject("Left", canvas.Transform);
        left.AddComponent<RectTransform>();
        var button = left.AddComponent<Button>();
        button.onPress.AddListener(controls.LeftArrow);
        rig.Run(2);
        // Touches are routed at the start of the frame, the keyboard is read in the controls' frame work.
        Play(rig.Engine, "1 button press Left\n1 key down D");
        rig.Run(2);
        // LeftArrow alone would send the hero left; the 1 comes from D being written after it.
        Assert.Equal(1f, rig.Hero.hDirection);
        Assert.Equal(1, rig.Hero.moveNo);
        // Proves that the touch did arrive, so the result above is not just a key without a rival.
        Assert.True(button.IsPressed);
    }

    [Fact]
    public void Food_and_potion_actions_click_the_lowest_active_slot()
    {
        using var rig = new HeroRig();
        var controls = rig.AddControls();
        var clicks = new List<string>();
        for (int i = 0; i < 18; i++)
        {
            var slot = rig.Engine.Scene.CreateObject("Food" + i);
            // All slots start inactive, which gives the first OnFood call nothing to choose.
            slot.SetActive(false);
            controls.foods[i] = slot;
            var b = rig.Engine.Scene.CreateObject("FoodButton" + i).AddComponent<Button>();
            // A copy made in each pass. A lambda over i itself would share one variable, and every
            // click would report 18.
            string name = "food" + i;
            b.onClick.AddListener(() => clicks.Add(name));
            controls.foodsButt[i] = b;
        }
        rig.Run(1);
        // The handler is private, so the lookup needs both the Instance and the NonPublic flag.
        var onFood = typeof(TouchCtrl).GetMethod("OnFood", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

        onFood.Invoke(controls, null);
        Assert.Empty(clicks);

        // Slot 17 is switched on before slot 4, so a click on food4 shows that the lowest index
        // counts and not the order of activation.
        controls.foods[17]!.SetActive(true);
        controls.foods[4]!.SetActive(true);
        onFood.Invoke(controls, null);
        Assert.Equal(new[] { "food4" }, clicks);

        // The potion slots are unset in this scene: nothing to click, nothing fails.
        typeof(TouchCtrl).GetMethod("OnDrug", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(controls, null);
    }

    [Fact]
    public void Resolution_buttons_set_the_picture_and_show_it()
    {
        using var rig = new HeroRig();
        var controls = rig.AddControls();
        controls.res = rig.Engine.Scene.CreateObject("Res").AddComponent<Text>();
        rig.Run(1);
        // The screen and the label are both read without running a frame, so Res3 must update them
        // before it returns.
        controls.Res3();
        var screen = rig.Engine.Render.Screen;
        Assert.Equal((740, 360, true), (screen.Width, screen.Height, screen.RequestedFullScreen));
        Assert.Equal(screen.CurrentResolutionText, controls.res.text);
        Assert.StartsWith("740", controls.res.text);
    }

    /// <summary>
    /// Puts a PlayerInput on the same object as the controls, which lets fired actions reach their
    /// private handlers.
    /// </summary>
    private static TouchCtrl ControlsWithActions(HeroRig rig)
    {
        var controls = rig.AddControls();
        controls.GameObject.AddComponent<PlayerInput>();
        return controls;
    }

    // The thirteen controller actions reach the same requests as the buttons.
    [Theory]
    [InlineData("RightRun", 1f, true)]
    [InlineData("LaftRun", -1f, true)]
    [InlineData("RightRun RightRunUp", 0f, false)]
    [InlineData("LaftRun LeftRunUp", 0f, false)]
    [InlineData("Shield", 5f, true)]
    [InlineData("Shield OffShield", 0f, false)]
    [InlineData("RightRun Shield RightRunUp", 5f, true)]
    [InlineData("Attack", 4f, false)]
    [InlineData("LaftRun Roll", 3f, true)]
    public void Controller_actions_write_the_requests(string actions, float hDirection, bool notRoll)
    {
        using var rig = new HeroRig();
        ControlsWithActions(rig);
        // Places the actions on consecutive frames from 2 on: "RightRun Shield RightRunUp" becomes
        // frames 2, 3 and 4. The run below then lasts 2 + 3 = 5 frames, one past the last event.
        var script = string.Join("\n", actions.Split(' ').Select((a, i) => $"{2 + i} action {a}"));
        Play(rig.Engine, script);
        rig.Run(2 + actions.Split(' ').Length);
        // Attack on its own ends with notRoll false, but Roll after LaftRun ends with true, which
        // the run had already set.
        Assert.Equal((hDirection, notRoll), (rig.Hero.hDirection, rig.Hero.notRoll));
    }

    private sealed class Pad : IInputBackend
    {
        public GamepadButton? Held;
        /// <summary>
        /// Reports the full state on every poll: the pad is always connected, and with Held null no
        /// button is down.
        /// </summary>
        public void Poll(InputFeed feed)
        {
            feed.SetGamepadConnected(0);
            if (Held is GamepadButton b) feed.SetGamepadButton(0, b, true);
        }
    }

    [Fact]
    public void A_game_pad_button_drives_its_action()
    {
        using var rig = new HeroRig();
        ControlsWithActions(rig);
        var pad = new Pad();
        rig.Engine.Input.AddBackend(pad);
        // The pad is connected and idle for three frames, so setting South afterwards counts as a
        // new press.
        rig.Run(3);
        pad.Held = GamepadButton.South;
        rig.RunUntil(() => rig.Hero.state == S.jumping, 5);
    }

    [Fact]
    public void Menu_and_inventory_actions_click_their_buttons()
    {
        using var rig = new HeroRig();
        var controls = ControlsWithActions(rig);
        var clicked = new List<string>();
        controls.pauseButton = rig.Engine.Scene.CreateObject("Pause").AddComponent<Button>();
        controls.pauseButton.onClick.AddListener(() => clicked.Add("pause"));
        controls.inventoryButton = rig.Engine.Scene.CreateObject("Inventory").AddComponent<Button>();
        controls.inventoryButton.onClick.AddListener(() => clicked.Add("inventory"));
        // Action names are matched as spelt in the action map, so Menue has to stay as it is. The
        // two frames differ to make the order of the clicks definite.
        Play(rig.Engine, "2 action Menue\n4 action Inventory");
        rig.Run(5);
        Assert.Equal(new[] { "pause", "inventory" }, clicked);
    }
}
