/*
 * Drives buttons through a running headless engine and checks the order of their press, release
 * and click events. Each test builds a canvas, sets pointer or script input, then runs frames,
 * because input takes effect only when the engine steps. Buttons made by the fixture append their
 * name and event to a shared list, so one comparison covers both which events came and in what
 * order. Dimming and fading are read from a draw list instead.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;
using static Lanternvale.Tests.UI.UiFixtures;

namespace Lanternvale.Tests.UI;

public class ButtonTests
{
    private const int Mouse = PointerState.MouseId;

    [Fact]
    public void A_mouse_click_presses_releases_then_clicks_and_a_release_elsewhere_does_not_click()
    {
        var (e, canvas, p) = Canvas();
        var log = new List<string>();
        Button(e, canvas, "Jump", new Vector2(0, 0), log);
        p.Move(Mouse, At(0, 0));
        e.Run(1);
        // Off centre but still on the button, so the hit test has to use the button's area and not
        // just its position.
        p.Down(Mouse, At(50, 20));
        e.Run(1);
        Assert.Equal(new[] { "Jump press" }, log);
        p.Up(Mouse);
        e.Run(1);
        Assert.Equal(new[] { "Jump press", "Jump release", "Jump click" }, log);

        log.Clear();
        p.Down(Mouse, At(0, 0));
        e.Run(1);
        // The move and the release fall in the same frame. The button still gets its release, but
        // the pointer is no longer over it, so no click follows.
        p.Move(Mouse, At(400, 0));
        p.Up(Mouse);
        e.Run(1);
        Assert.Equal(new[] { "Jump press", "Jump release" }, log);
    }

    [Fact]
    public void Several_fingers_hold_several_buttons_at_once()
    {
        var (e, canvas, p) = Canvas();
        var log = new List<string>();
        Button(e, canvas, "Right", new Vector2(-800, -400), log);
        Button(e, canvas, "Jump", new Vector2(800, -200), log);
        p.Down(0, At(-800, -400));
        e.Run(1);
        p.Down(1, At(800, -200));
        // Three frames with both fingers down must add nothing: a press is reported once, not once
        // per frame held.
        e.Run(3);
        Assert.Equal(new[] { "Right press", "Jump press" }, log);
        p.Up(1);
        e.Run(1);
        Assert.Equal(new[] { "Right press", "Jump press", "Jump release", "Jump click" }, log);
        // Lifting finger 1 ends only the button it held; finger 0 still holds Right.
        Assert.True(e.Scene.Find("Canvas/Right")!.GetComponent<Button>()!.IsPressed);
        p.Up(0);
        e.Run(1);
        Assert.Equal("Right click", log[^1]);
    }

    [Fact]
    public void A_locked_button_ignores_pointers_and_code_clicks_and_is_drawn_dimmed()
    {
        var (e, canvas, p) = Canvas();
        var log = new List<string>();
        var b = Button(e, canvas, "Level2", Vector2.Zero, log);
        b.interactable = false;
        p.Down(Mouse, At(0, 0));
        e.Run(1);
        p.Up(Mouse);
        e.Run(1);
        b.Click();
        Assert.Empty(log);

        var list = new UiDrawList();
        e.Ui.BuildDrawList(list);
        Assert.Equal(b.disabledColor, list[0].Color);

        b.interactable = true;
        b.Click();
        Assert.Equal(new[] { "Level2 click" }, log);
        // Building again into the same list starts it over, so index 0 is the button once more.
        e.Ui.BuildDrawList(list);
        Assert.Equal(Color.White, list[0].Color);
    }

    [Fact]
    public void Canvas_groups_fade_lock_and_let_pointers_through()
    {
        var (e, canvas, p) = Canvas();
        var log = new List<string>();
        var button = Button(e, canvas, "Sword", Vector2.Zero, log);
        // A panel drawn over the button, in a group.
        var panel = Element(e, canvas, "Panel", Vector2.Zero, new Vector2(600, 400));
        panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();

        // The panel has no click handler, yet its image covers the button and takes the pointer,
        // so the button hears nothing.
        p.Down(Mouse, At(0, 0));
        e.Run(1);
        p.Up(Mouse);
        e.Run(1);
        Assert.Empty(log);

        group.blocksRaycasts = false;
        group.alpha = 0.5f;
        p.Down(Mouse, At(0, 0));
        e.Run(1);
        p.Up(Mouse);
        e.Run(1);
        Assert.Equal(new[] { "Sword press", "Sword release", "Sword click" }, log);
        var list = new UiDrawList();
        e.Ui.BuildDrawList(list);
        // The panel comes after the button in drawing order, hence index 1; the group's alpha has
        // been multiplied into its white.
        Assert.Equal(0.5f, list[1].Color.a);

        // The touch controls hidden by the hero's setting: alpha 0 and not interactable.
        log.Clear();
        // This group sits on the canvas, above the button in the tree, so the lock has to reach
        // down to children. It stops Click() from code as well as pointers.
        var controls = canvas.AddComponent<CanvasGroup>();
        controls.interactable = false;
        p.Down(Mouse, At(0, 0));
        e.Run(1);
        p.Up(Mouse);
        e.Run(1);
        Assert.Empty(log);
        button.Click();
        Assert.Empty(log);
    }

    [Fact]
    public void A_held_button_that_goes_away_is_released_without_a_click()
    {
        var (e, canvas, p) = Canvas();
        var log = new List<string>();
        var b = Button(e, canvas, "Left", Vector2.Zero, log);
        p.Down(0, At(0, 0));
        e.Run(2);
        // The finger is still down here. The next frame must send the release the button would
        // otherwise miss, and lifting the finger later must not send a second one.
        b.GameObject.SetActive(false);
        e.Run(1);
        Assert.Equal(new[] { "Left press", "Left release" }, log);
        Assert.False(b.IsPressed);
        p.Up(0);
        e.Run(1);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Scripted_input_presses_buttons_by_their_object_name()
    {
        var (e, canvas, _) = Canvas();
        var log = new List<string>();
        Button(e, canvas, "Jump", new Vector2(800, -200), log);
        // The leading number is the frame, counted from when the script is set: two frames reach
        // the press, two more the release, and the fifth the unknown name, which is logged and
        // does not throw.
        var script = InputScript.Parse(new StringReader("2 button press Jump\n4 button release Jump\n5 button press Nothing"), "test", null);
        e.Input.UseScript(script);
        e.Run(2);
        Assert.Equal(new[] { "Jump press" }, log);
        e.Run(2);
        Assert.Equal(new[] { "Jump press", "Jump release", "Jump click" }, log);
        e.Run(1);
        Assert.Contains(((Log)e.Log).Lines, l => l.Contains("no active button \"Nothing\""));
    }
}
