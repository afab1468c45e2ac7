/*
 * Drives the engine's input with hand-set backends and a scripted file, one frame per Step, and
 * checks what keys, pads, pointers and action handlers report in that frame. A test fills a
 * backend's fields, Step has the backend write them into an InputFeed, and the assertions read
 * that frame's state, so they must run before the next Step. Action tests put an ActionProbe on an
 * object and compare the handler names it collected, in order. The parser tests run no frame and
 * look only at the exception or the parsed map. The last two classes load Level1 and follow input
 * shorter than a frame through to the pause menu.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Input;

/// <summary>A backend the test sets by hand: held keys, taps, one game pad.</summary>
internal sealed class FakeBackend : IInputBackend
{
    /// <summary>
    /// A level, not an event: a key in the set is reported down at each poll until the test takes
    /// it out, and taking it out is how a test lets go.
    /// </summary>
    public readonly HashSet<Key> Held = new();
    public readonly List<Key> Taps = new();
    /// <summary>
    /// A press without a release of its own; whether the key stays down afterwards depends on Held.
    /// The same key may be listed several times, once per press.
    /// </summary>
    public readonly List<Key> Presses = new();
    /// <summary>
    /// While false, Poll leaves out the whole pad, even if Buttons and LeftX are still set; that is
    /// how a test unplugs it.
    /// </summary>
    public bool PadConnected;
    public readonly HashSet<GamepadButton> Buttons = new();
    public float LeftX;

    /// <summary>
    /// Reports only what is down or connected and never sends a key up or a pad gone. Whatever a
    /// poll leaves out counts as let go, so held state has to be fed again each frame.
    /// </summary>
    public void Poll(InputFeed feed)
    {
        foreach (var k in Held) feed.SetKey(k, true);
        foreach (var k in Taps) feed.TapKey(k);
        // Emptied here so that a tap added once is not fed again at the next Step.
        Taps.Clear();
        foreach (var k in Presses) feed.PressKey(k);
        Presses.Clear();
        if (!PadConnected) return;
        feed.SetGamepadConnected(0);
        foreach (var b in Buttons) feed.SetGamepadButton(0, b, true);
        feed.SetGamepadAxis(0, GamepadAxis.LeftX, LeftX);
    }
}

/// <summary>Takes controller actions with private handlers, as the game's controls do.</summary>
public sealed class ActionProbe : Behaviour
{
    /// <summary>
    /// Grows until the test clears it, so a later comparison also shows that no extra call came in
    /// between.
    /// </summary>
    public readonly List<string> Calls = new();
    private void OnJump() => Calls.Add("Jump");
    /// <summary>
    /// The spelling must match the action map: a handler is found by "On" plus the action's name,
    /// and the map calls this action LaftRun.
    /// </summary>
    private void OnLaftRun() => Calls.Add("LaftRun");
    private void OnLeftRunUp() => Calls.Add("LeftRunUp");
    private void OnRightRun() => Calls.Add("RightRun");
    private void OnRightRunUp() => Calls.Add("RightRunUp");
}

public class InputTests
{
    private static Engine Create() => TestEngine.Create(TestEngine.Fixture("input/scenes"));

    /// <summary>
    /// The key's state is the union of the two backends: the down edge comes when the first one
    /// holds it, the up edge only when the last one lets go.
    /// </summary>
    [Fact]
    public void Keys_are_pressed_and_released_in_the_frame_they_change()
    {
        using var e = Create();
        var a = new FakeBackend();
        var b = new FakeBackend();
        e.Input.AddBackend(a);
        e.Input.AddBackend(b);

        e.Step(1 / 60f);
        Assert.False(e.Input.GetKey(Key.D));

        a.Held.Add(Key.D);
        e.Step(1 / 60f);
        Assert.True(e.Input.GetKeyDown(Key.D));
        Assert.True(e.Input.GetKey(Key.D));

        b.Held.Add(Key.D); // a second source holding the same key changes nothing
        e.Step(1 / 60f);
        Assert.False(e.Input.GetKeyDown(Key.D));
        Assert.True(e.Input.GetKey(Key.D));

        a.Held.Clear();
        // Only the first backend has let go; the second still holds D, so there is no up edge yet.
        e.Step(1 / 60f);
        Assert.False(e.Input.GetKeyUp(Key.D));
        b.Held.Clear();
        e.Step(1 / 60f);
        Assert.True(e.Input.GetKeyUp(Key.D));
        Assert.False(e.Input.GetKey(Key.D));
        e.Step(1 / 60f);
        Assert.False(e.Input.GetKeyUp(Key.D));

        // A press and release between two frames is both in one frame.
        a.Taps.Add(Key.W);
        e.Step(1 / 60f);
        Assert.True(e.Input.GetKeyDown(Key.W));
        Assert.True(e.Input.GetKeyUp(Key.W));
        Assert.False(e.Input.GetKey(Key.W));
    }

    /// <summary>
    /// Presses are queued and shown one a frame, four at most: of 9 presses, frames 0 to 3 each see
    /// one and frame 4 sees none. Holding the key at the poll adds no press of its own, so 2
    /// presses with the key held still give two.
    /// </summary>
    [Theory]
    // presses counted between two frames, the key held at the poll -> frames that see a press
    [InlineData(1, false, new[] { true, false, false })]
    [InlineData(2, false, new[] { true, true, false })]
    [InlineData(2, true, new[] { true, true, false })]
    [InlineData(9, false, new[] { true, true, true, true, false })]
    public void Every_press_between_two_frames_counts(int presses, bool heldAfter, bool[] frames)
    {
        using var e = Create();
        var a = new FakeBackend();
        e.Input.AddBackend(a);
        // A frame with the key up comes first, so that the presses below fall between two polls.
        e.Step(1 / 60f);
        for (int i = 0; i < presses; i++) a.Presses.Add(Key.Escape);
        if (heldAfter) a.Held.Add(Key.Escape);
        for (int f = 0; f < frames.Length; f++)
        {
            e.Step(1 / 60f);
            Assert.True(frames[f] == e.Input.GetKeyDown(Key.Escape), $"frame {f}: press {e.Input.GetKeyDown(Key.Escape)}");
        }
        // Once the queue is empty the key must be back at the polled level: down if held, up if
        // not.
        Assert.Equal(heldAfter, e.Input.GetKey(Key.Escape));
    }

    /// <summary>
    /// Two polls that both say "held" show no edge by themselves; only the press event between them
    /// can make GetKeyDown true again.
    /// </summary>
    [Fact]
    public void A_key_let_go_and_pressed_again_between_two_frames_is_a_new_press()
    {
        using var e = Create();
        var a = new FakeBackend();
        e.Input.AddBackend(a);
        a.Held.Add(Key.E);
        e.Step(1 / 60f);
        Assert.True(e.Input.GetKeyDown(Key.E));
        // Held at both polls, but a press came in between.
        a.Presses.Add(Key.E);
        e.Step(1 / 60f);
        Assert.True(e.Input.GetKeyDown(Key.E));
        e.Step(1 / 60f);
        Assert.False(e.Input.GetKeyDown(Key.E));
    }

    [Fact]
    public void Game_pad_actions_reach_the_handlers_once_per_press()
    {
        using var e = Create();
        var pad = new FakeBackend { PadConnected = true };
        e.Input.AddBackend(pad);
        var hero = e.Scene.CreateObject("Controls");
        var probe = hero.AddComponent<ActionProbe>();
        hero.AddComponent<PlayerInput>();
        e.Step(1 / 60f);
        Assert.Contains("Game pad 0 connected", e.Log.Lines);

        pad.Buttons.Add(GamepadButton.South);
        // South is held for all three frames and stays held to the end of the test, yet gives one
        // Jump: an action fires on the change, not on the level.
        e.Run(3);
        Assert.Equal(new[] { "Jump" }, probe.Calls);
        Assert.True(e.Input.GetGamepadButton(0, GamepadButton.South));

        // Stick: pushed past the dead zone (0.5) it presses; it lets go only well inside it.
        probe.Calls.Clear();
        pad.LeftX = -0.45f;
        e.Step(1 / 60f);
        Assert.Empty(probe.Calls);
        pad.LeftX = -0.6f;
        e.Step(1 / 60f);
        // The same -0.45 that did nothing from rest now keeps the direction down, because it was
        // already pressed. Without that gap a stick resting near 0.5 would fire again and again.
        pad.LeftX = -0.45f;
        e.Step(1 / 60f);
        Assert.Equal(new[] { "LaftRun" }, probe.Calls);
        Assert.True(e.Input.IsControlDown(GamepadControl.LeftStickLeft));
        pad.LeftX = -0.1f;
        e.Step(1 / 60f);
        Assert.Equal(new[] { "LaftRun", "LeftRunUp" }, probe.Calls);

        // The d-pad and the stick in the same frame fire the action once.
        probe.Calls.Clear();
        pad.Buttons.Add(GamepadButton.DpadRight);
        pad.LeftX = 0.9f;
        e.Step(1 / 60f);
        Assert.Equal(new[] { "RightRun" }, probe.Calls);

        // Unplugging the pad lets go of everything it held.
        pad.PadConnected = false;
        // Buttons and LeftX still hold their values, but Poll no longer feeds them. The d-pad and
        // the stick let go together, and RightRunUp still comes once.
        e.Step(1 / 60f);
        Assert.Equal(new[] { "RightRun", "RightRunUp" }, probe.Calls);
        Assert.False(e.Input.IsGamepadConnected(0));
        Assert.Contains("Game pad 0 disconnected", e.Log.Lines);
    }

    [Fact]
    public void Only_enabled_behaviours_take_actions_and_directly_registered_ones_do_too()
    {
        using var e = Create();
        var pad = new FakeBackend { PadConnected = true };
        e.Input.AddBackend(pad);
        var obj = e.Scene.CreateObject("Controls");
        var probe = obj.AddComponent<ActionProbe>();
        obj.AddComponent<PlayerInput>();
        var loner = e.Scene.CreateObject("Other").AddComponent<ActionProbe>();
        // This object has no PlayerInput, so registering the probe directly is its only way to get
        // actions.
        e.Input.AddActionHandlers(loner);

        probe.enabled = false;
        pad.Buttons.Add(GamepadButton.South);
        e.Step(1 / 60f);
        Assert.Empty(probe.Calls);
        Assert.Equal(new[] { "Jump" }, loner.Calls);
        // The action counts as fired for the frame even though the disabled probe was passed over.
        Assert.True(e.Input.WasActionFired("Jump"));

        probe.enabled = true;
        e.Input.RemoveActionHandlers(loner);
        pad.Buttons.Clear();
        // South must be seen up for one frame, or the next poll would only continue the old press
        // and fire nothing.
        e.Step(1 / 60f);
        pad.Buttons.Add(GamepadButton.South);
        e.Step(1 / 60f);
        Assert.Equal(new[] { "Jump" }, probe.Calls);
        Assert.Single(loner.Calls);
    }

    [Fact]
    public void A_scripted_input_file_replays_frame_by_frame()
    {
        using var e = Create();
        var obj = e.Scene.CreateObject("Controls");
        var probe = obj.AddComponent<ActionProbe>();
        obj.AddComponent<PlayerInput>();
        // No Step has run yet, so the script's frame 1 is the first Step below.
        e.Input.LoadScript(TestEngine.Fixture("input/replay.txt"));
        var input = e.Input;

        e.Step(1 / 60f); // frame 1: nothing yet
        Assert.False(input.GetKey(Key.D));

        e.Step(1 / 60f); // 2: D down, J tapped
        Assert.True(input.GetKeyDown(Key.D));
        Assert.True(input.GetKeyDown(Key.J) && input.GetKeyUp(Key.J) && !input.GetKey(Key.J));

        e.Step(1 / 60f); // 3: D held, the jump button pressed
        Assert.True(input.GetKey(Key.D) && !input.GetKeyDown(Key.D));
        Assert.Equal(new[] { new ScriptedButtonEvent("Jump", true) }, input.ScriptedButtonEvents);

        e.Step(1 / 60f); // 4: D up
        Assert.True(input.GetKeyUp(Key.D));
        // The list holds one frame's events only; the button going down in frame 3 is not repeated
        // while it stays down.
        Assert.Empty(input.ScriptedButtonEvents);

        e.Step(1 / 60f); // 5
        Assert.Equal(new[] { new ScriptedButtonEvent("Jump", false) }, input.ScriptedButtonEvents);

        e.Step(1 / 60f); // 6: two actions, in written order
        // These are the only calls so far, so the scripted "Jump" button of frames 3 and 5 did not
        // reach OnJump: button events and actions are separate channels.
        Assert.Equal(new[] { "Jump", "LaftRun" }, probe.Calls);

        e.Step(1 / 60f); // 7: a touch goes down
        var p = Assert.Single(input.Pointers);
        Assert.True(p.Pressed && p.Down && p.Id == 0);
        Assert.Equal(new Vector2(100, 200), p.Position);

        e.Step(1 / 60f); // 8: it moves
        p = Assert.Single(input.Pointers);
        Assert.True(p.Down && !p.Pressed);
        Assert.Equal(new Vector2(120, 210), p.Position);

        e.Step(1 / 60f); // 9: it lifts where the script says
        // A lifted pointer stays listed for the frame of its release, with the position of the
        // lift, and is gone in the next.
        p = Assert.Single(input.Pointers);
        Assert.True(p.Released && !p.Down);
        Assert.Equal(new Vector2(130, 220), p.Position);

        e.Step(1 / 60f); // 10: touch 3 taps
        p = Assert.Single(input.Pointers);
        Assert.True(p.Id == 3 && p.Pressed && p.Released);
        // The script is finished in the frame that plays its last event, not one later.
        Assert.True(input.Script!.Finished);

        e.Step(1 / 60f); // 11: nothing is left over
        Assert.Empty(input.Pointers);
        Assert.Equal(new[] { "Jump", "LaftRun" }, probe.Calls);
    }

    /// <summary>
    /// Each line breaks one rule of the format. 1e999 is too large for a float and must be refused,
    /// not taken as infinity.
    /// </summary>
    [Theory]
    [InlineData("0 key down D", "frames count from 1")]
    [InlineData("x key down D", "not a frame number")]
    [InlineData("5 key down Dee", "unknown key \"Dee\"")]
    [InlineData("5 key sideways D", "\"down\" or \"up\"")]
    [InlineData("5 button push Jump", "\"press\"ed or \"release\"d")]
    [InlineData("5 action Fly", "unknown action \"Fly\"")]
    [InlineData("5 pointer down 100", "expected")]
    [InlineData("5 pointer down 1e999 3", "two numbers")]
    [InlineData("5 jump", "unknown event \"jump\"")]
    public void A_bad_script_line_is_a_format_error_naming_the_line(string line, string problem)
    {
        using var e = Create();
        // The bad line comes third, after a comment and a good line, so the reported number has to
        // count comment lines too.
        var text = "# header\n1 key down A\n" + line + "\n";
        // The parser needs the action map because it checks action names while reading, which is
        // how "Fly" is caught before any frame runs.
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(new StringReader(text), "play.txt", e.Input.Actions));
        Assert.StartsWith("play.txt line 3: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void The_games_action_map_binds_exactly_the_fourteen_controller_actions()
    {
        var map = ActionMap.LoadFrom(TestEngine.GameScenes)!;
        string[] expected = { "Jump", "Roll", "Attack", "Shield", "OffShield", "LaftRun", "LeftRunUp", "RightRun", "RightRunUp", "Menue", "Inventory", "Food", "Drug", "Interact" };
        // Both sides are sorted, so the order in the map does not matter, but a missing, extra or
        // differently spelled action fails.
        Assert.Equal(expected.OrderBy(x => x, StringComparer.Ordinal), map.Names.OrderBy(x => x, StringComparer.Ordinal));
        Assert.Equal("OnLaftRun", map.HandlerOf(map.IndexOf("LaftRun")));
    }

    [Theory]
    [InlineData("{\"actions\": {\"Jump\": {\"press\": [\"Sooth\"]}}}", "actions.Jump.press[0]", "unknown control \"Sooth\"")]
    [InlineData("{\"actions\": {\"Jump\": {\"hold\": [\"South\"]}}}", "actions.Jump.hold", "unknown key")]
    [InlineData("{\"actions\": {\"Jump\": {}}}", "actions.Jump", "at least one control")]
    [InlineData("{\"deadZone\": 2, \"actions\": {}}", "deadZone", "0.01..0.95")]
    [InlineData("{\"actions\": {\"Jump!\": {\"press\": [\"South\"]}}}", "actions.Jump!", "letters, digits")]
    public void A_broken_action_map_names_the_field(string json, string field, string problem)
    {
        var ex = Assert.Throws<SceneLoadException>(() => ActionMap.Parse(json, "scenes/data/actions.json"));
        // The path must match exactly, with names joined by dots and list entries by index; of the
        // problem text only a part is compared.
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem);
    }
}

public class QuickPressTests
{
    [Fact]
    public void A_double_Escape_between_two_frames_opens_and_closes_the_pause_menu()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var a = new FakeBackend();
        e.Input.AddBackend(a);
        e.Run(3);
        var hero = e.Scene.FindFirst<Lanternvale.Game.Playermovement>()!;
        // Both presses go out in one poll and must be shown in two successive frames: the first
        // opens the menu, the second closes it.
        a.Presses.Add(Key.Escape);
        a.Presses.Add(Key.Escape);
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++) { e.Step(1 / 60f); seen.Add(hero.PanelOpen); }
        Assert.True(seen[0], "the first press did not open the pause menu");
        Assert.False(hero.PanelOpen, "the second press was lost");
    }
}

internal sealed class TapBackend : IInputBackend
{
    /// <summary>
    /// Where the next poll clicks, once; null means no click.
    /// </summary>
    public Vector2? Tap;
    public void Poll(InputFeed feed)
    {
        // Without a click the pointer is still fed, up and at rest at (5, 5), so it exists before
        // the click comes.
        if (Tap is { } at) feed.TapPointer(PointerState.MouseId, at);
        else feed.SetPointer(PointerState.MouseId, new Vector2(5f, 5f), false);
        Tap = null;
    }
}

public class QuickClickTests
{
    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_presses_the_button()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var mouse = new TapBackend();
        e.Input.AddBackend(mouse);
        e.Run(3);
        var hero = e.Scene.FindFirst<Lanternvale.Game.Playermovement>()!;
        // The button's canvas corners are read below, so the layout must be up to date first.
        e.Ui.Layout();
        var rect = hero.pauseButton!.GetComponent<Lanternvale.Platform.UI.RectTransform>()!;
        var canvas = (rect.CanvasMin + rect.CanvasMax) * 0.5f;
        var screen = e.Render.Screen;
        var scale = hero.pauseButton.GameObject.GetComponentInParent<Lanternvale.Platform.UI.Canvas>()!.ScaleFor(screen.Width, screen.Height);
        // Canvas coordinates start at the screen's centre with y up, pointer positions at the top
        // left with y down. On an 800 by 600 screen at scale 2, canvas (100, 50) becomes (100 * 2
        // + 400, 300 - 50 * 2) = (600, 200).
        mouse.Tap = new Vector2(canvas.X * scale + screen.Width * 0.5f, screen.Height * 0.5f - canvas.Y * scale);
        e.Run(2);
        Assert.True(hero.PanelOpen, "the one-frame click was lost");
    }
}
