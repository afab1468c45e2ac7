/*
 * Checks how keyboard and gamepad move focus between controls, press them and cancel. Rig builds
 * one panel with five buttons and a slider under a NavigationScope, and counts the clicks on each
 * button. Tests send input with Keys or PadPress, which step the engine themselves, then look at
 * Focused, Clicks or the slider's value. Changes made directly to the scene need a Step, or a key
 * press that steps, before focus follows them.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>A pad that holds the buttons it is told to, for one frame each.</summary>
    private sealed class Pad : IInputBackend
    {
        /// <summary>
        /// Filled by a test and emptied by the next Poll, so a button is reported in one frame and
        /// absent from the one after.
        /// </summary>
        public readonly List<GamepadButton> Next = new();
        public void Poll(InputFeed feed)
        {
            feed.SetGamepadConnected(0);
            foreach (var b in Next) feed.SetGamepadButton(0, b, true);
            Next.Clear();
        }
    }

    /// <summary>
    /// Layout, with y pointing up: Top, Middle, Bottom, Volume and Cancel stand in a column at x =
    /// 0 from y = 300 down to -500, 200 apart, and Right is level with Middle at x = 600. Tests
    /// depend on these positions, so moving a control can change which one an arrow reaches.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly Engine E = TestEngine.Create();
        public readonly GameObject Panel;
        public readonly Button Top, Middle, Bottom, Right, Cancel;
        public readonly Slider Volume;
        public readonly Dictionary<string, int> Clicks = new();
        public readonly Pad Pad = new();

        public Rig()
        {
            var canvas = E.Scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Panel = E.Scene.CreateObject("Panel", canvas.Transform);
            Top = MakeButton("Top", new Vector2(0, 300));
            Middle = MakeButton("Middle", new Vector2(0, 100));
            Bottom = MakeButton("Bottom", new Vector2(0, -100));
            Right = MakeButton("Right", new Vector2(600, 100));
            Cancel = MakeButton("Cancel", new Vector2(0, -500));
            var s = E.Scene.CreateObject("Volume", Panel.Transform);
            s.Transform.LocalPosition = new Vector2(0, -300);
            s.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 60);
            s.AddComponent<Image>();
            Volume = s.AddComponent<Slider>();
            Volume.value = 0.5f;
            var scope = Panel.AddComponent<NavigationScope>();
            scope.cancelButton = Cancel;
            E.Input.AddBackend(Pad);
            // One frame lets navigation find the scope and focus its first control, so tests begin
            // with Top focused.
            E.Step(1 / 60f);
        }

        private Button MakeButton(string name, Vector2 at)
        {
            var o = E.Scene.CreateObject(name, Panel.Transform);
            o.Transform.LocalPosition = at;
            o.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 100);
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            // The entry must exist before a click, since ++ on a missing key throws, and so does
            // reading the count of a button never clicked.
            Clicks[name] = 0;
            b.onClick.AddListener(() => Clicks[name]++);
            return b;
        }

        public Selectable? Focused => E.Ui.Navigation.Focused;

        /// <summary>
        /// Presses the given keys together in one frame and lets them go in the next. Each call
        /// sets a new script whose frames count from 1 again, so calls can follow one another.
        /// </summary>
        public void Keys(params Key[] keys)
        {
            var text = string.Join("\n", keys.Select(k => $"1 key down {k}\n2 key up {k}"));
            E.Input.UseScript(InputScript.Parse(new StringReader(text), "keys", null));
            E.Step(1 / 60f);
            E.Step(1 / 60f);
        }

        /// <summary>
        /// The first step polls the press, the second polls an empty list, so the same button can
        /// be pressed afresh by the next call.
        /// </summary>
        public void PadPress(GamepadButton b)
        {
            Pad.Next.Add(b);
            E.Step(1 / 60f);
            E.Step(1 / 60f);
        }

        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void Arrows_move_to_the_nearest_control_that_way_and_tab_goes_round_in_order()
    {
        using var r = new Rig();
        Assert.Same(r.Top, r.Focused);
        r.Keys(Key.Down);
        Assert.Same(r.Middle, r.Focused);
        r.Keys(Key.Right);
        Assert.Same(r.Right, r.Focused);
        r.Keys(Key.Left);
        Assert.Same(r.Middle, r.Focused);
        r.Keys(Key.Up);
        r.Keys(Key.Up); // nothing further up: stays
        Assert.Same(r.Top, r.Focused);
        // The panel holds six controls, so six tabs make exactly one full round back to Top.
        for (int i = 0; i < 6; i++) r.Keys(Key.Tab);
        Assert.Same(r.Top, r.Focused);
    }

    [Fact]
    public void Locked_controls_are_passed_over()
    {
        using var r = new Rig();
        r.Middle.interactable = false;
        r.Keys(Key.Down);
        Assert.Same(r.Bottom, r.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_the_focused_button_and_escape_cancels(Key press)
    {
        using var r = new Rig();
        // Moving off Top first shows that the key presses the focused button and not just the
        // first one.
        r.Keys(Key.Down);
        r.Keys(press);
        Assert.Equal(1, r.Clicks["Middle"]);
        // Focus is still on Middle: Escape clicks the scope's cancelButton without moving there
        // first.
        r.Keys(Key.Escape);
        Assert.Equal(1, r.Clicks["Cancel"]);
        Assert.Equal(0, r.Clicks["Top"]);
    }

    [Fact]
    public void The_pad_moves_presses_and_goes_back()
    {
        using var r = new Rig();
        r.PadPress(GamepadButton.DpadDown);
        Assert.Same(r.Middle, r.Focused);
        r.PadPress(GamepadButton.South);
        Assert.Equal(1, r.Clicks["Middle"]);
        r.PadPress(GamepadButton.East);
        Assert.Equal(1, r.Clicks["Cancel"]);
    }

    [Fact]
    public void Left_and_right_on_a_slider_change_its_value_by_a_tenth()
    {
        using var r = new Rig();
        // Right goes 0.5 to 0.6, then two Lefts give 0.4. The second and third keys work only if
        // focus stays on the slider, even though the button Right lies to that side. Four decimals
        // absorb float rounding.
        r.E.Ui.Navigation.Focus(r.Volume);
        r.Keys(Key.Right);
        Assert.Equal(0.6f, r.Volume.value, 4);
        r.Keys(Key.Left);
        r.Keys(Key.Left);
        Assert.Equal(0.4f, r.Volume.value, 4);
    }

    [Fact]
    public void A_panel_opened_later_takes_the_keys_and_gives_them_back_when_it_closes()
    {
        using var r = new Rig();
        var dialog = r.E.Scene.CreateObject("Dialog", r.Panel.Transform.Parent);
        var ok = r.E.Scene.CreateObject("Ok", dialog.Transform);
        ok.AddComponent<RectTransform>();
        ok.AddComponent<Image>();
        var okButton = ok.AddComponent<Button>();
        dialog.AddComponent<NavigationScope>();
        r.E.Step(1 / 60f);
        Assert.Same(okButton, r.Focused);
        // The dialog has a single control, so Down has nowhere to go; focus must not slip out to
        // the panel behind it.
        r.Keys(Key.Down);
        Assert.Same(okButton, r.Focused);
        dialog.SetActive(false);
        r.E.Step(1 / 60f);
        Assert.Same(r.Top, r.Focused);
    }

    [Fact]
    public void Without_a_scope_the_keys_are_left_to_the_game_and_suspended_navigation_does_nothing()
    {
        using var r = new Rig();
        r.E.Ui.Navigation.Suspended = true;
        r.Keys(Key.Down, Key.Enter);
        Assert.Same(r.Top, r.Focused);
        Assert.Equal(0, r.Clicks["Top"]);
        r.E.Ui.Navigation.Suspended = false;
        // With its only scope disabled nothing can hold focus, so Enter reaches no button.
        r.Panel.GetComponent<NavigationScope>()!.enabled = false;
        r.Keys(Key.Enter);
        Assert.Null(r.Focused);
        Assert.Equal(0, r.Clicks["Top"]);
    }

    [Fact]
    public void The_focused_control_gets_a_frame_drawn_over_the_ui()
    {
        using var r = new Rig();
        var list = new UiDrawList();
        r.E.Ui.BuildDrawList(list);
        // The count is kept because the same list is refilled below. The focus frame adds four
        // entries, the expected difference once focus is gone.
        int withFocus = list.Count;
        r.Panel.GetComponent<NavigationScope>()!.enabled = false;
        r.E.Step(1 / 60f);
        r.E.Ui.BuildDrawList(list);
        Assert.Equal(4, withFocus - list.Count);
    }
}
