/*
 * Plays the end of the game from the last end zone through the ending scene to the menu, and
 * checks what is saved and shown on the way. The zone test builds a small scene with a save
 * folder, lets the hero meet the zone, then reads the save back from disk. The ending tests share
 * a helper that loads the scene and steps it in fixed frames, so their loops count game time in
 * steps. The menu test starts from a written save and looks at the level select.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.Items;
using Lanternvale.Tests.Menu;
using Xunit;

namespace Lanternvale.Tests.Ending;

/// <summary>The game's end: the last end zone, the ending scene with its credits, and the finished mark in the menu.</summary>
public class GameEndingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Builds a trigger two units wide and high, centred one unit above its parent's origin. The
    /// test never moves the hero, so the zone has to cover the place where the rig puts him.
    /// </summary>
    private static GameObject LastEndZone(ItemRig r)
    {
        var o = r.Make("LanternZone");
        o.Tag = "MissHouse8";
        o.Layer = r.Engine.Layers.IndexOf("Trigger");
        o.Transform.LocalPosition = new Vector2(0f, 1f);
        var c = o.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector2(2f, 2f);
        o.AddComponent<GameEnd>();
        return o;
    }

    [Theory]
    // saved level before -> saved level after; a game finished before plays the ending again without saving
    [InlineData(8, 9)]
    [InlineData(9, 9)]
    public void The_last_end_zone_saves_the_game_finished_and_plays_the_ending_not_the_skill_tree(int before, int after)
    {
        // The save holds 40 coins while the hero is given 75 below, so the amount read back tells
        // whether a save took place. From level 8 it becomes level 9 with 75; from level 9 both
        // stay, with 40.
        string folder = MenuRig.FolderWithSave(h => { h.currentLevel = before; h.money = 40; });
        using var r = new ItemRig(folder);
        var h = r.Hero;
        h.skillUI = r.Make("SkillTree", false);
        h.homeSceneName = "MainMenu";
        h.money = 75;
        LastEndZone(r);
        r.Rig.Run(2);

        Assert.False(h.skillUI.ActiveSelf);
        // A static body is not moved by forces or gravity, so the hero stays put while the ending
        // is on its way.
        Assert.Equal(BodyType.Static, h.rb!.bodyType);
        var saved = SaveSystem.LoadPlayer(folder, Log.Capturing())!;
        Assert.Equal(after, saved.level);
        // Only the first finish saves what the level brought.
        Assert.Equal(before < 9 ? 75 : 40, saved.money);
        // The save is checked before this longer run, which leaves time for the scene change; the
        // active scene is only read afterwards.
        r.Rig.Run(60);
        Assert.Equal("Ending", r.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Steps one frame after loading, so callers find the scene already started. The engine is
    /// handed over with the scene's script, and the caller must dispose it.
    /// </summary>
    private static (Engine e, EndingScene end) Ending(string? folder = null)
    {
        var e = TestEngine.Create(dataFolder: folder);
        e.Scenes.LoadNow("Ending");
        e.Step(Frame);
        return (e, e.Scene.Find("Ending")!.GetComponent<EndingScene>()!);
    }

    [Fact]
    public void Left_alone_the_ending_lights_the_lantern_brings_the_colour_back_lights_every_lamp_in_turn_then_lines_credits_and_menu()
    {
        var (e, end) = Ending();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the engine at the end of the test.
        using var _ = e;
        var post = e.Scene.Find("Post")!.GetComponent<PostProcessVolume>()!;
        var lantern = e.Scene.Find("GreatLantern")!.GetComponent<SpriteRenderer>()!;
        // Keeps the unlit sprite's reference, so that the end of the test can tell whether it was
        // exchanged for another.
        var dark = lantern.sprite;
        Assert.Equal(-100f, post.profile!.colorGrading!.saturation);
        Assert.Equal(0, end.LampsLit);

        var litOrder = new List<int>();
        var lines = new List<string>();
        var pages = new List<string>();
        var line = e.Scene.Find("Canvas/LineBox/Line")!.GetComponent<Text>()!;
        var title = e.Scene.Find("Canvas/Credits/Title")!.GetComponent<Text>()!;
        float satWhenLinesBegan = float.NaN;
        // Stops after 9000 steps, 150 seconds of game time, so an ending that hangs fails at the
        // final scene check instead of looping for ever.
        for (int f = 0; f < 60 * 150 && e.Scenes.ActiveSceneName == "Ending"; f++)
        {
            e.Step(Frame);
            // The step may have changed the scene, and the objects held here belong to the old
            // one, so they are not read after that.
            if (e.Scenes.ActiveSceneName != "Ending") break;
            // Adds at most one entry per step. If two lamps lit in the same step the first entry
            // would be 2, and the comparison with 1, 2, 3 and so on would fail.
            if (end.LampsLit > litOrder.Count) litOrder.Add(end.LampsLit);
            if (end.stage == EndingScene.Stage.Lines && (lines.Count == 0 || lines[^1] != line.text))
            {
                // Taken only on the first line, which proves that the colour was fully back before
                // the words began and not merely by the end.
                if (lines.Count == 0) satWhenLinesBegan = post.profile.colorGrading.saturation;
                lines.Add(line.text);
            }
            if (end.stage == EndingScene.Stage.Credits && (pages.Count == 0 || pages[^1] != title.text)) pages.Add(title.text);
        }

        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.NotSame(dark, lantern.sprite);
        Assert.Equal(end.lamps.Length, litOrder.Count);
        Assert.Equal(Enumerable.Range(1, end.lamps.Length), litOrder);
        Assert.Equal(end.endSaturation, satWhenLinesBegan);
        Assert.Equal(end.lines, lines);
        Assert.Equal(end.creditTitles, pages);
        Assert.Equal("MainMenu", e.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_ending_credits_every_part_of_the_game_to_the_project_and_its_texts_fit_their_frames()
    {
        var (e, end) = Ending();
        using var _ = e;
        // Speakers belong to lines and titles to credit texts by index, so each pair of arrays
        // must be equally long.
        Assert.Equal(end.speakers.Length, end.lines.Length);
        Assert.Equal(end.creditTitles.Length, end.creditTexts.Length);
        foreach (var part in new[] { "Code", "Art", "Music and sound", "Levels", "Story" })
        {
            int i = Array.IndexOf(end.creditTitles, part);
            Assert.True(i >= 0, part + " is not credited");
            Assert.Contains("Lanternvale project", end.creditTexts[i]);
        }
        // Every line and page at its widest must stay inside its box.
        void Fits(Text t, string s)
        {
            t.text = s;
            // The step lets the label lay out its new text; the line count and width read below
            // would otherwise belong to the previous one.
            e.Step(Frame);
            var size = t.GetComponent<RectTransform>()!.sizeDelta;
            // Three lines at font size 20 and spacing 1 need 60 units of height, with one unit of
            // slack. Width is only held against labels that do not wrap.
            Assert.True(t.LineCount * t.fontSize * t.lineSpacing <= size.Y + 1f, $"\"{s}\" runs over {t.GameObject.Name}'s frame ({t.LineCount} lines)");
            Assert.True(t.PreferredWidth <= size.X + 1f || t.wrap, $"\"{s}\" is wider than {t.GameObject.Name}");
        }
        // The script is switched off so that it does not write its own lines over the texts tried
        // here; its arrays and labels can still be read.
        end.enabled = false;
        e.Scene.Find("Canvas/LineBox")!.SetActive(true);
        e.Scene.Find("Canvas/Credits")!.SetActive(true);
        foreach (var s in end.lines) Fits(end.lineText!, s);
        foreach (var s in end.speakers) Fits(end.speakerText!, s);
        foreach (var s in end.creditTexts) Fits(end.creditBodyText!, s);
        foreach (var s in end.creditTitles) Fits(end.creditTitleText!, s);
    }

    [Fact]
    public void Space_moves_on_at_once_and_escape_leaves_for_the_menu()
    {
        var (e, end) = Ending();
        using var _ = e;
        for (int f = 0; f < 60 * 20 && end.stage != EndingScene.Stage.Lines; f++) e.Step(Frame);
        Assert.Equal(1, end.LinesShown);
        // Space goes down at frame 2 and Escape at frame 10. The run of 6 frames therefore ends
        // between them, and the next 10 frames take in the Escape.
        e.Input.UseScript(InputScript.Parse(new StringReader("2 key down Space\n3 key up Space\n10 key down Escape\n11 key up Escape\n"), "keys", null));
        e.Run(6);
        Assert.Equal(2, end.LinesShown);
        e.Run(10);
        Assert.Equal(EndingScene.Stage.Leaving, end.stage);
        e.Run(70);
        Assert.Equal("MainMenu", e.Scenes.ActiveSceneName);
    }

    [Theory]
    // saved level -> level 8's button open, finished mark shown
    [InlineData(7, false, false)]
    [InlineData(8, true, false)]
    [InlineData(9, true, true)]
    public void The_level_select_marks_level_eight_once_the_game_is_finished(int saved, bool open, bool mark)
    {
        // The save is written before the menu is built on its folder. Level 9 is one past the last
        // level and stands for a finished game, so 8 opens the button without the mark.
        using var rig = new MenuRig(MenuRig.FolderWithSave(h => h.currentLevel = saved));
        // The button reads the save when its page first shows.
        rig.Menu.LevelSelect_03();
        rig.Run(0.1f);
        Assert.Equal(open, rig.Button("LevelSelect3/Level8Button").interactable);
        Assert.Equal(mark, rig.Obj("LevelSelect3/Level8Button/FinishedMark").ActiveSelf);
    }
}
