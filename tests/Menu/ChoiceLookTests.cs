using Xunit;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.UI;

namespace Lanternvale.Tests.Menu;

/// <summary>Every two-option setting of the menu shows its current option as chosen, before and after a change by mouse or keys.</summary>
public sealed class ChoiceLookTests
{
    // Page opener, the option chosen on a fresh install, the other option, the arrow from the first to the other.
    public static TheoryData<string, string, string, Key> Choices => new()
    {
        { "Album", "SettingsPanel/BloomOnButton", "SettingsPanel/BloomOffButton", Key.Right },
        { "Album", "SettingsPanel/TouchShowButton", "SettingsPanel/TouchHideButton", Key.Right },
        { "SceneStart", "LevelSelect1/Difficulty/MediumButton", "LevelSelect1/Difficulty/HardButton", Key.Right },
        { "SceneStart", "LevelSelect1/Difficulty/MediumButton", "LevelSelect1/Difficulty/EasyButton", Key.Left },
        { "Button_Layout", "ButtonSizePanel/SmallButton", "ButtonSizePanel/LargeButton", Key.Left },
    };

    private static MenuRig Open(string page)
    {
        var rig = new MenuRig();
        typeof(Lanternvale.Game.StartJungle).GetMethod(page)!.Invoke(rig.Menu, null);
        rig.Engine.Step(MenuRig.Frame);
        rig.Engine.Step(MenuRig.Frame);
        return rig;
    }

    private static void AssertChosen(MenuRig rig, string chosen, string other)
    {
        Assert.True(rig.Button(chosen).ShowsChosen, chosen + " should show as chosen");
        Assert.False(rig.Button(other).ShowsChosen, other + " should not show as chosen");
        Assert.True(rig.Button(other).IsInteractable(), other + " should be available");
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_mouse_click_on_the_other_option_makes_it_the_chosen_one(string page, string first, string other, Key _)
    {
        using var rig = Open(page);
        AssertChosen(rig, first, other);
        Presses.Click(rig.Engine, rig.Button(other));
        AssertChosen(rig, other, first);
        // Clicking the chosen one again changes nothing.
        Presses.Click(rig.Engine, rig.Button(other));
        AssertChosen(rig, other, first);
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_arrow_key_reaches_the_other_option_and_Enter_chooses_it(string page, string first, string other, Key arrow)
    {
        using var rig = Open(page);
        rig.Engine.Ui.Navigation.Focus(rig.Button(first));
        Presses.Key(rig.Engine, arrow);
        Assert.Same(rig.Button(other), rig.Engine.Ui.Navigation.Focused);
        Presses.Key(rig.Engine, Key.Enter);
        AssertChosen(rig, other, first);
    }

    [Fact]
    public void A_chosen_option_draws_lit_with_its_mark_and_a_locked_one_stays_dimmed()
    {
        using var rig = Open("Album");
        var chosen = rig.Button("SettingsPanel/BloomOnButton");
        var list = new UiDrawList();
        rig.Engine.Ui.BuildDrawList(list);
        var img = chosen.GetComponent<Image>()!;
        // Drawn with its own sprite at full colour, not the dimmed look.
        bool found = false;
        for (int i = 0; i < list.Count; i++)
            if (list[i].SrcX == chosen.chosenSprite!.Rect.X && list[i].SrcY == chosen.chosenSprite.Rect.Y && list[i].Color.r == 1f && list[i].Color.a == 1f) found = true;
        Assert.True(found);
        // A plain locked button (no chosen look) keeps the dimmed colour.
        chosen.chosenSprite = null;
        Assert.False(chosen.ShowsChosen);
        rig.Engine.Ui.BuildDrawList(list);
        Assert.NotEqual(1f, img.EffectiveColor().r);
    }

    private sealed class Mouse : IInputBackend
    {
        public System.Numerics.Vector2? At;
        public void Poll(InputFeed feed) { if (At is { } p) feed.SetPointer(PointerState.MouseId, p, false); }
    }

    [Fact]
    public void The_mouse_over_a_button_lights_it_and_takes_the_focus_of_its_page()
    {
        using var rig = Open("Album");
        var mouse = new Mouse();
        rig.Engine.Input.AddBackend(mouse);
        var target = rig.Button("SettingsPanel/SizeButton");
        rig.Engine.Ui.Layout();
        mouse.At = rig.Engine.Ui.PictureCentreOf(target); // headless: window and picture agree
        rig.Engine.Step(MenuRig.Frame);
        Assert.Same(target, rig.Engine.Ui.Hovered);
        Assert.Same(target, rig.Engine.Ui.Navigation.Focused);
        var list = new UiDrawList();
        rig.Engine.Ui.BuildDrawList(list);
        bool washed = false;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Texture == null && list[i].Color.Equals(rig.Engine.Ui.HoverColor)) washed = true;
        Assert.True(washed);
        // Keys still move on from there; the mouse standing still does not pull the focus back.
        Presses.Key(rig.Engine, Key.Left);
        Assert.Same(rig.Button("SettingsPanel/ControlsButton"), rig.Engine.Ui.Navigation.Focused);
        // Off every button: nothing is lit.
        mouse.At = new System.Numerics.Vector2(2, 2);
        rig.Engine.Step(MenuRig.Frame);
        Assert.Null(rig.Engine.Ui.Hovered);
    }
}
