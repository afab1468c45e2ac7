/*
 * Loads Level1 and tries its talk lines, speaker names, quests and thoughts in the labels that
 * show them, at the scale the canvas has for the picture size. Check does the measuring and adds
 * each misfit to a list; the tests assert at their end that the list is empty, so one run names
 * all the misfits together. Minimum counts keep a test from passing on a scene in which little was
 * found.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Dialogue;

/// <summary>Every line, name, quest and thought of Level1 fits its box at the game's 1480x720 picture.</summary>
public class Level1TextFitTests
{
    private const int PictureW = 1480, PictureH = 720;

    /// <summary>
    /// The caller owns the returned engine and disposes it. The list starts empty and is handed to
    /// each Check call to fill.
    /// </summary>
    private static (Engine e, List<string> problems) Load()
    {
        var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(1);
        return (e, new List<string>());
    }

    // Lays the text out in its label's box and reports what does not fit or has no glyph.
    private static void Check(Engine e, Text label, string text, int maxLines, string what, List<string> problems)
    {
        var canvas = label.GameObject.GetComponentInParent<Canvas>()!;
        float scale = canvas.ScaleFor(PictureW, PictureH);
        var size = label.GetComponent<RectTransform>()!.sizeDelta;
        var font = e.Ui.DefaultFont;
        label.text = text;
        label.Layout(font, size.X * scale, size.Y * scale, scale);
        // The height uses a whole-number enlargement of the font, held to at least 1. A wanted 22
        // px over a line height of 8 gives 2.75, so k is 3 and two lines take 48 px; a wanted 3 px
        // rounds to 0 and is raised to 1.
        float k = MathF.Max(1f, MathF.Round(label.fontSize * scale / font.LineHeight));
        float height = label.LineCount * font.LineHeight * k;
        if (label.LineCount > maxLines || height > size.Y * scale || label.PreferredWidth > size.X * scale)
            problems.Add($"{what}: {label.LineCount} lines, {label.PreferredWidth:F0}x{height:F0} px in {size.X * scale:F0}x{size.Y * scale:F0}: \"{text}\"");
        foreach (char c in text)
            if (c != ' ' && !font.TryGetGlyph(c, out _)) problems.Add($"{what}: no glyph for '{c}'");
        // The label is left empty, so a caller measuring a label's own text must read it before
        // the call, as the quest test does by passing label.text.
        label.text = "";
    }

    // People and places that wait switched off (the cut scene's walker, the captain's speaker) count too.
    private static List<T> All<T>(Engine e) where T : class
    {
        // One list goes to each root in turn, which relies on GetComponentsInChildren adding to
        // it.
        var all = new List<T>();
        foreach (var root in e.Scene.Roots) root.GameObject.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    [Fact]
    public void Every_talk_line_and_speaker_name_fits_the_dialogue_box()
    {
        var (e, problems) = Load();
        using var _ = e;
        var people = All<NPC_Button>(e);
        Assert.True(people.Count >= 9, $"only {people.Count} people");
        int lines = 0;
        foreach (var npc in people)
        {
            Assert.Equal(npc.sentences.Length, npc.sentencesName.Length);
            // The talks share one run of sentences, so their lengths must add up to it: talks of 3
            // and 2 lines need exactly five sentences.
            Assert.Equal(npc.sentences.Length, npc.all_Talk_No_arrayNO.Sum());
            for (int i = 0; i < npc.sentences.Length; i++, lines++)
            {
                Check(e, npc.displayDialogue!, npc.sentences[i], 4, $"{npc.GameObject.Name} line {i}", problems);
                Check(e, npc.nameTagText!, npc.sentencesName[i], 1, $"{npc.GameObject.Name} name {i}", problems);
            }
        }
        // Lines a person says after a deed show in that person's box.
        foreach (var say in All<SayLines>(e))
            for (int i = 0; i < say.sentences.Length; i++, lines++)
                Check(e, say.npc!.displayDialogue!, say.sentences[i], 4, $"{say.GameObject.Name} line {i}", problems);
        Assert.True(lines >= 30, $"only {lines} lines");
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_quest_and_thought_fits_its_line()
    {
        var (e, problems) = Load();
        using var _ = e;
        foreach (var path in new[] { "Quests/Main", "Quests/Side" })
        {
            var quests = e.Scene.Find(path)!.GetComponent<MainQuest_Collector>()!;
            foreach (var q in quests.questList)
            {
                var label = q!.GetComponentInChildren<Text>(includeInactive: true)!;
                Check(e, label, label.text, 1, q.Name, problems);
            }
        }
        var thoughts = All<PlayerThinkScript>(e);
        Assert.True(thoughts.Count >= 4);
        // The leading space is part of what the bubble shows, so it is measured too.
        foreach (var t in thoughts) Check(e, t.thinkText!, " " + t.think, 3, t.GameObject.Name, problems);
        Assert.Empty(problems);
    }
}
