/*
 * Checks what a player sees and reaches around locked level buttons, page numbers and focus when
 * stepping back. Tests build a MenuRig, on a prepared save where the saved level matters, then act
 * through the menu, keys or mouse and read the resulting objects. Frames are stepped between an
 * action and its check, because page opening and focus settle as the engine runs. The lock line
 * has two wordings: a resting one, and one ending in "first" after a press.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.UI;
using Xunit;

namespace Lanternvale.Tests.Menu;

/// <summary>Locked level buttons say what opens them; pages are numbered; going back focuses the item a page was opened from.</summary>
public sealed class LevelSelectLockTests
{
    /// <summary>
    /// A level is open when the saved level is at least its number: saved 5 opens level 5 but
    /// leaves level 6 locked with "Finish level 5".
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 8, true)]
    [InlineData(5, 5, false)]
    [InlineData(5, 6, true)]
    public void A_locked_level_wears_its_lock_and_names_the_level_that_opens_it(int saved, int level, bool locked)
    {
        using var rig = new MenuRig(MenuRig.FolderWithSave(h => h.currentLevel = saved));
        // Three levels to a page, the last page holding the rest: level 8 gives
        // "LevelSelect3/Level8Button".
        var page = level <= 3 ? "LevelSelect1" : level <= 6 ? "LevelSelect2" : "LevelSelect3";
        var button = "{0}/Level{1}Button";
        var path = string.Format(button, page, level);
        // The page has to be active before the step, since its buttons set their lock state when
        // they first run.
        rig.Obj(page).SetActive(true);
        rig.Engine.Step(MenuRig.Frame);
        Assert.Equal(!locked, rig.Button(path).interactable);
        Assert.Equal(locked, rig.Obj(path + "/Lock").ActiveSelf);
        Assert.Equal(locked, rig.Obj(path + "/LockLine").ActiveSelf);
        if (locked) Assert.Equal("Finish level " + (level - 1), rig.Obj(path + "/LockLine").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Keys_reach_a_locked_level_and_pressing_it_says_why_without_starting_it()
    {
        using var rig = new MenuRig();
        rig.Menu.SceneStart();
        rig.Engine.Step(MenuRig.Frame);
        rig.Engine.Step(MenuRig.Frame);
        var nav = rig.Engine.Ui.Navigation;
        Assert.Same(rig.Button("LevelSelect1/Level1Button"), nav.Focused);
        // A locked button is not interactable, yet it still takes focus; otherwise Right could not
        // land on level 2 and Enter could not explain the lock.
        Presses.Key(rig.Engine, Key.Right);
        Assert.Same(rig.Button("LevelSelect1/Level2Button"), nav.Focused);
        Presses.Key(rig.Engine, Key.Enter);
        Assert.Equal("Finish level 1 first", rig.Obj("LevelSelect1/Level2Button/LockLine").GetComponent<Text>()!.text);
        Assert.False(rig.Obj("LoadingPanel").ActiveSelf);
        // The line settles back after a moment.
        rig.Run(1.5f);
        Assert.Equal("Finish level 1", rig.Obj("LevelSelect1/Level2Button/LockLine").GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_mouse_click_on_a_locked_level_says_why_too()
    {
        using var rig = new MenuRig();
        rig.Menu.SceneStart();
        rig.Engine.Step(MenuRig.Frame);
        // The line names the level directly before, here 2, even though level 2 is itself locked
        // on a fresh folder.
        Presses.Click(rig.Engine, rig.Button("LevelSelect1/Level3Button"));
        Assert.Equal("Finish level 2 first", rig.Obj("LevelSelect1/Level3Button/LockLine").GetComponent<Text>()!.text);
        Assert.False(rig.Obj("LoadingPanel").ActiveSelf);
    }

    [Fact]
    public void Every_level_page_shows_its_number()
    {
        using var rig = new MenuRig();
        for (int p = 1; p <= 3; p++)
            Assert.EndsWith($"({p} / 3)", rig.Obj("LevelSelect" + p + "/Heading").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Back_from_a_sub_page_focuses_the_item_it_was_opened_from()
    {
        using var rig = new MenuRig();
        var nav = rig.Engine.Ui.Navigation;
        rig.Engine.Step(MenuRig.Frame);
        // Focus is placed by hand on the item, then Enter opens the page, so the menu has an
        // opener to remember for each of the two nested pages.
        nav.Focus(rig.Button("PlayPanel/Buttons/SettingsButton"));
        Presses.Key(rig.Engine, Key.Enter);
        rig.Engine.Step(MenuRig.Frame);
        nav.Focus(rig.Button("SettingsPanel/SizeButton"));
        Presses.Key(rig.Engine, Key.Enter);
        rig.Engine.Step(MenuRig.Frame);
        Assert.True(rig.Obj("ButtonSizePanel").ActiveSelf);
        Presses.Key(rig.Engine, Key.Escape);
        rig.Engine.Step(MenuRig.Frame);
        Assert.Same(rig.Button("SettingsPanel/SizeButton"), nav.Focused);
        Presses.Key(rig.Engine, Key.Escape);
        rig.Engine.Step(MenuRig.Frame);
        Assert.Same(rig.Button("PlayPanel/Buttons/SettingsButton"), nav.Focused);
        // Opening the page afresh starts at its first item again.
        Presses.Key(rig.Engine, Key.Enter);
        rig.Engine.Step(MenuRig.Frame);
        // The remembered item serves the way back, not a new visit: SizeButton was focused last
        // time, and must not be now.
        Assert.NotSame(rig.Button("SettingsPanel/SizeButton"), nav.Focused);
    }
}
