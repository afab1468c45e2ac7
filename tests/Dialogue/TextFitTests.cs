/*
 * Loads real levels into a test engine, puts their texts on the screen and compares the laid-out
 * text with the rectangles it is drawn in. Load sets the level, window and text size; a test then
 * writes or reveals a text, runs the UI layout and only then reads positions, because the
 * rectangles are stale until that pass. Check, Inside, Apart and OnScreen do the measuring, and
 * misfits gather in a list of problems that is asserted empty at the end, so one run names them
 * together. The last class instead counts allocations while such boxes stand open.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Dialogue;

/// <summary>
/// Every line, name, quest and letter of every level stays inside its box as it is drawn (the talk box's
/// own scale, the pixel font's whole-pixel sizes), at normal and at large text.
/// </summary>
public class TextFitTests
{
    public static readonly TheoryData<string, float> LevelsAndSizes = Table();

    /// <summary>
    /// Crosses eight levels with two text sizes, which gives 16 rows. A theory fed from this table
    /// gets only a level and a factor, so its window size comes from the method's default
    /// parameters.
    /// </summary>
    private static TheoryData<string, float> Table()
    {
        var t = new TheoryData<string, float>();
        foreach (var level in new[] { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8" })
            foreach (var f in new[] { 1f, AccessibilitySettings.LargeTextFactor }) t.Add(level, f);
        return t;
    }

    /// <summary>
    /// The level runs two frames before the window is resized, and the hero's text factor is set
    /// last. Nothing is laid out again here, so callers run the layout themselves before they
    /// measure. The caller owns the engine and disposes it.
    /// </summary>
    private static Engine Load(string level, float factor, int width = 1480, int height = 720)
    {
        var e = TestEngine.Create();
        e.Scenes.LoadNow(level);
        e.Run(2);
        e.Render.Screen.SetResolution(width, height, false);
        e.Scene.FindFirst<Playermovement>()!.TextFactor = factor;
        return e;
    }

    // People and places that wait switched off (the cut scene's walker, the captain's speaker) count too.
    private static List<T> All<T>(Engine e) where T : class
    {
        // One list collects the finds of all scene roots, so this relies on
        // GetComponentsInChildren adding to the list it is given instead of clearing it.
        var all = new List<T>();
        foreach (var root in e.Scene.Roots) root.GameObject.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    /// <summary>
    /// Gives window pixels per canvas unit for the canvas the graphic sits under. The graphic must
    /// have a Canvas above it, or the lookup fails.
    /// </summary>
    private static float ScaleOf(Engine e, Graphic g) =>
        g.GameObject.GetComponentInParent<Canvas>()!.ScaleFor(e.Render.Screen.Width, e.Render.Screen.Height);

    // Lays the label out in the rectangle it is drawn in (after the UI's layout) and reports text that
    // leaves it or has no glyph.
    private static void Check(Engine e, Text label, string what, List<string> problems, int maxLines = int.MaxValue)
    {
        float scale = ScaleOf(e, label);
        // Canvas units become window pixels here, since the font is measured in pixels. A
        // rectangle of 300 by 60 units at scale 0.5 leaves 150 by 30 pixels for the text.
        float w = (label.CanvasMax.X - label.CanvasMin.X) * scale, h = (label.CanvasMax.Y - label.CanvasMin.Y) * scale;
        var font = e.Ui.DefaultFont;
        label.Layout(font, w, h, scale);
        // Must follow the Layout call, which sets the line count for this width. Three lines of 11
        // pixels need 33, so in a rectangle 30 pixels high they are reported; the 0.01 below only
        // absorbs float rounding.
        float height = label.LineCount * font.LineHeight * label.GlyphScale(font, scale);
        if (label.LineCount > maxLines || height > h + 0.01f || label.PreferredWidth > w + 0.01f)
            problems.Add($"{what}: {label.LineCount} lines, {label.PreferredWidth:F0}x{height:F0} px in {w:F0}x{h:F0}: \"{label.text}\"");
        // Spaces and line breaks draw nothing, so they need no glyph. A missing character is
        // reported once for each time it occurs in the text.
        foreach (char c in label.text)
            if (c != ' ' && c != '\n' && !font.TryGetGlyph(c, out _)) problems.Add($"{what}: no glyph for '{c}'");
    }

    /// <summary>
    /// Edges that touch count as inside, with 0.01 canvas units of slack for rounding. Both
    /// graphics must be measured in the same canvas space for the comparison to mean anything.
    /// </summary>
    private static bool Inside(Graphic inner, Graphic outer) =>
        inner.CanvasMin.X >= outer.CanvasMin.X - 0.01f && inner.CanvasMin.Y >= outer.CanvasMin.Y - 0.01f &&
        inner.CanvasMax.X <= outer.CanvasMax.X + 0.01f && inner.CanvasMax.Y <= outer.CanvasMax.Y + 0.01f;

    /// <summary>
    /// A gap along one axis is enough, and touching edges count as apart: spans 0 to 10 and 10 to
    /// 20 do not overlap. There is no slack here, unlike in Inside.
    /// </summary>
    private static bool Apart(Graphic a, Graphic b) =>
        a.CanvasMax.X <= b.CanvasMin.X || b.CanvasMax.X <= a.CanvasMin.X || a.CanvasMax.Y <= b.CanvasMin.Y || b.CanvasMax.Y <= a.CanvasMin.Y;

    private static bool OnScreen(Engine e, Graphic g)
    {
        // Canvas coordinates have their origin in the middle of the screen, so a canvas of 1000 by
        // 500 units reaches from -500 to 500 across and from -250 to 250 up.
        var half = g.GameObject.GetComponentInParent<Canvas>()!.SizeFor(e.Render.Screen.Width, e.Render.Screen.Height) * 0.5f;
        return g.CanvasMin.X >= -half.X && g.CanvasMax.X <= half.X && g.CanvasMin.Y >= -half.Y && g.CanvasMax.Y <= half.Y;
    }

    // Shows one line in a person's box as the talk would, sized for it, and checks every part of the box.
    private static void CheckTalkLine(Engine e, ContextPrompts prompts, NPC_Button npc, string name, string line, string what, List<string> problems)
    {
        // A person who waits switched off is switched on, as the story would.
        for (Transform? t = npc.dialogueBox!.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
        // Two measures of the same canvas are passed on: its scale turns units into pixels for the
        // font, and its width in units tells the box how much room it has.
        var canvas = npc.wholeCanvas!.GetComponent<Canvas>()!;
        float scale = canvas.ScaleFor(e.Render.Screen.Width, e.Render.Screen.Height);
        prompts.FitTalkBox(npc, name, line, scale, 1f, canvas.SizeFor(e.Render.Screen.Width, e.Render.Screen.Height).X);
        npc.displayDialogue!.text = line;
        npc.nameTagText!.text = name;
        // The box was sized and both texts were written above, so this pass brings the rectangles
        // up to date. Every check below reads them and would otherwise judge the previous line's
        // box.
        e.Ui.Layout();
        var box = npc.dialogueBox.GetComponent<Image>()!;
        Check(e, npc.displayDialogue, what, problems);
        Check(e, npc.nameTagText, what + " name", problems, maxLines: 1);
        var hint = npc.dialogueBox.Transform.Find("Hint")!.GameObject.GetComponent<Text>()!;
        Check(e, hint, what + " hint", problems, maxLines: 1);
        foreach (var part in new Graphic[] { npc.displayDialogue, npc.nameTagText, hint, npc.portrait! })
            if (!Inside(part, box)) problems.Add($"{what}: {part.GameObject.Name} leaves the box");
        // Inside alone would not catch this, as two labels can both lie within the box and still
        // cover each other.
        if (!Apart(npc.displayDialogue, npc.nameTagText) || !Apart(npc.displayDialogue, hint)) problems.Add($"{what}: the line runs into the name or the hint");
        var size = box.CanvasMax - box.CanvasMin;
        var room = canvas.SizeFor(e.Render.Screen.Width, e.Render.Screen.Height);
        // The box may take the full width but must leave 40 canvas units of height free. With a
        // room 450 units high, a box of 411 is reported and one of 410 passes.
        if (size.X > room.X || size.Y > room.Y - 40f) problems.Add($"{what}: the box {size} is larger than the screen {room}");
        // Both labels are emptied so that no text of this line is left when the next one is sized.
        npc.displayDialogue.text = npc.nameTagText.text = "";
    }

    // The pixel font's whole-pixel sizes round differently in a small and a large window.
    public static readonly TheoryData<string, float, int, int> TalksInOtherWindows = new()
    {
        { "Level1", AccessibilitySettings.LargeTextFactor, 800, 450 },
        { "Level1", AccessibilitySettings.LargeTextFactor, 1920, 1080 },
        { "Level3", 1f, 800, 450 },
        { "Level3", AccessibilitySettings.LargeTextFactor, 800, 450 },
        { "Level6", AccessibilitySettings.LargeTextFactor, 1920, 1080 },
    };

    /// <summary>
    /// Runs the body of the test below with its own window sizes, so a change to the talk checks
    /// applies to both.
    /// </summary>
    [Theory]
    [MemberData(nameof(TalksInOtherWindows))]
    public void Talk_lines_fit_in_a_small_and_a_large_window(string level, float factor, int width, int height) =>
        Every_talk_line_and_speaker_name_fits_the_talk_box(level, factor, width, height);

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void Every_talk_line_and_speaker_name_fits_the_talk_box(string level, float factor, int width = 1480, int height = 720)
    {
        using var e = Load(level, factor, width, height);
        var problems = new List<string>();
        var prompts = e.Scene.FindFirst<ContextPrompts>()!;
        int lines = 0;
        foreach (var npc in All<NPC_Button>(e))
        {
            // Names and lines are paired by index in the loop below. With unequal lengths a line
            // would lose its speaker or the name lookup would run past its array.
            Assert.Equal(npc.sentences.Length, npc.sentencesName.Length);
            for (int i = 0; i < npc.sentences.Length; i++, lines++)
                CheckTalkLine(e, prompts, npc, npc.sentencesName[i], npc.sentences[i], $"{npc.GameObject.Name} line {i}", problems);
            // The other lines may have fewer names than lines; a line past the end of the names is
            // checked with an empty name. The shared counter goes on, so it totals all loops.
            for (int i = 0; i < npc.alt_Sentences.Length; i++, lines++)
                CheckTalkLine(e, prompts, npc, i < npc.alt_sentencesName.Length ? npc.alt_sentencesName[i] : "", npc.alt_Sentences[i], $"{npc.GameObject.Name} other line {i}", problems);
            // CheckTalkLine switches on the box and all its parents. Only the box is switched off
            // again, which keeps it from standing open beside the next person's.
            npc.dialogueBox!.SetActive(false);
        }
        // Lines a person says after a deed show in that person's box.
        foreach (var say in All<SayLines>(e))
            for (int i = 0; i < say.sentences.Length; i++, lines++)
                CheckTalkLine(e, prompts, say.npc!, "", say.sentences[i], $"{say.GameObject.Name} line {i}", problems);
        // Without this, a level whose people were not found would pass with an empty problem list
        // and nothing checked.
        Assert.True(lines > 0, $"no lines in {level}");
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("Level1", 800, 450)]
    [InlineData("Level8", 800, 450)]
    [InlineData("Level8", 1920, 1080)]
    public void Quests_fit_in_a_small_and_a_large_window(string level, int width, int height) =>
        Every_quest_fits_its_strip_and_the_strips_keep_apart(level, AccessibilitySettings.LargeTextFactor, width, height);

    /// <summary>
    /// Shows the main quests one at a time, each together with all side quests at once, which is
    /// the fullest the screen gets in this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void Every_quest_fits_its_strip_and_the_strips_keep_apart(string level, float factor, int width = 1480, int height = 720)
    {
        using var e = Load(level, factor, width, height);
        var problems = new List<string>();
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var side = e.Scene.Find("Quests/Side")!.GetComponent<MainQuest_Collector>()!;
        var back = e.Scene.Find("CombatCanvas/Hud/QuestBack")!.GetComponent<Image>()!;
        // An errand's count written into its line, at its widest.
        var counted = new Dictionary<Text, string>();
        // Maps a quest label to the text it would hold with two-digit counts: a format such as
        // "{0}/{1}" gives "88/88". If two people share a label, the later one's text replaces the
        // earlier one's.
        foreach (var npc in All<NPC_Button>(e))
            if (npc.killCountText != null && npc.killCountFormat.Length > 0)
                counted[npc.killCountText] = string.Format(System.Globalization.CultureInfo.InvariantCulture, npc.killCountFormat, 88, 88);
        Assert.True(main.questList.Length > 0, level + " has no main quest");
        // All main quests go off first, so that the loop can switch on a single one and the band
        // is measured for that one alone.
        foreach (var q in main.questList) q!.SetActive(false);
        foreach (var q in side.questList) q!.SetActive(true);
        foreach (var q in main.questList)
        {
            q!.SetActive(true);
            back.GameObject.SetActive(true);
            var label = q.GetComponentInChildren<Text>(includeInactive: true)!;
            // A frame runs before the layout so that components which size the strips as the game
            // runs have had their turn with the new main quest showing.
            e.Run(1);
            e.Ui.Layout();
            Check(e, label, q.Name, problems);
            if (!Inside(label, back)) problems.Add($"{q.Name} leaves its band");
            foreach (var s in side.questList)
            {
                var sl = s!.GetComponentInChildren<Text>(includeInactive: true)!;
                // The count goes in after the frame has run, so that frame cannot write over it.
                // Check then lays the label out afresh in the rectangle it already has.
                if (counted.TryGetValue(sl, out var c)) sl.text = c;
                Check(e, sl, s.Name + " under " + q.Name, problems);
                if (!Apart(s.GetComponent<Graphic>()!, back)) problems.Add($"{s.Name} runs into the band of {q.Name}");
                if (!OnScreen(e, s.GetComponent<Graphic>()!)) problems.Add($"{s.Name} leaves the screen");
                // Each pair is met from both sides, so one overlap between two strips appears
                // twice in the list.
                foreach (var o in side.questList)
                    if (o != s && !Apart(s.GetComponent<Graphic>()!, o!.GetComponent<Graphic>()!)) problems.Add($"{s.Name} and {o.Name} overlap");
            }
            // Back off before the next main quest comes on, or two would share the one band.
            q.SetActive(false);
        }
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(800, 450, 1f)]
    [InlineData(800, 450, AccessibilitySettings.LargeTextFactor)]
    [InlineData(1480, 720, 1f)]
    [InlineData(1480, 720, AccessibilitySettings.LargeTextFactor)]
    [InlineData(1920, 1080, AccessibilitySettings.LargeTextFactor)]
    public void Each_letter_fits_its_page_and_the_page_the_screen(int width, int height, float factor)
    {
        // The letters are looked up in Level1 only, so the cases vary the window and text size
        // instead of the level.
        using var e = Load("Level1", factor, width, height);
        var problems = new List<string>();
        foreach (var name in new[] { "Letter1", "Letter2", "Letter3" })
        {
            var letter = e.Scene.Find("GamePanels/" + name)!;
            letter.SetActive(true);
            // The letter has only just been switched on. It gets one frame to run its components
            // and then a layout pass, before its page, text and close button are compared.
            e.Run(1);
            e.Ui.Layout();
            var box = letter.Transform.Find("Box")!.GameObject.GetComponent<Image>()!;
            var text = box.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            var close = box.Transform.Find("Close")!.GameObject.GetComponent<Image>()!;
            Check(e, text, name, problems);
            if (!Inside(text, box) || !Inside(close, box) || !Apart(text, close)) problems.Add($"{name}: the text or the close button leaves the page");
            if (!OnScreen(e, box)) problems.Add($"{name}: the page leaves the screen");
            letter.SetActive(false);
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Large_text_is_larger_at_every_window_size()
    {
        using var e = Load("Level1", 1f);
        var line = e.Scene.FindFirst<NPC_Button>()!.displayDialogue!;
        var font = e.Ui.DefaultFont;
        // Pairs a canvas scale with a window factor. The label is not laid out: GlyphScale is
        // asked directly, once for each size factor, so both answers come from the same label and
        // font.
        foreach (var (scale, window) in new[] { (0.29f, 1f), (0.5f, 1f), (0.7f, 1f), (1f, 1f), (0.5f, 0.54f), (0.5f, 1.3f) })
        {
            line.sizeFactor = 1f;
            float normal = line.GlyphScale(font, scale, window);
            line.sizeFactor = AccessibilitySettings.LargeTextFactor;
            // Worked case: with a window factor of 0.5, a normal scale of 2 is 1 window pixel, so
            // the large scale must reach 4, which is 2 window pixels. Any smaller step would not
            // show as larger text.
            float large = line.GlyphScale(font, scale, window);
            // One whole window pixel per font pixel more at least, and whole window pixels both.
            Assert.True(large * window >= normal * window + 1f - 1e-4f, $"{scale}/{window}: {normal} -> {large}");
            // Compares the value with its own rounding to three decimals, which passes only when
            // it is a whole number apart from float error.
            Assert.Equal(MathF.Round(large * window), large * window, 3);
        }
    }

    public static readonly TheoryData<string> Levels = new() { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Arena" };

    // Door, shop, lift and HUD buttons: their words on one line inside the button, at the smallest window too.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_buttons_label_fits_on_its_button(string level)
    {
        var problems = new List<string>();
        foreach (var (w, h) in new[] { (1480, 720), (800, 450) })
        {
            using var e = Load(level, 1f, w, h);
            foreach (var button in All<Button>(e))
            {
                // Hidden panels are opened up to the root so that the button gets a real
                // rectangle. They stay open, so later buttons are laid out with the earlier ones
                // still showing.
                for (Transform? p = button.Transform; p != null; p = p.Parent) p.GameObject.SetActive(true);
                e.Ui.Layout();
                var labels = new List<Text>();
                button.GameObject.GetComponentsInChildren(labels, includeInactive: true);
                foreach (var label in labels)
                    // A label in a rectangle of no size is not drawn (a list row the shop sizes as it opens).
                    if (label.text.Length > 0 && label.CanvasMax.X > label.CanvasMin.X && label.CanvasMax.Y > label.CanvasMin.Y)
                        Check(e, label, $"{w}x{h} {button.GameObject.Name}", problems, maxLines: 1);
            }
        }
        // Equal messages, as from two buttons with the same name, label and size, are merged, and
        // the rest are printed one to a line.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void Every_thought_fits_its_bubble_and_the_bubble_grows_upwards(string level, float factor)
    {
        using var e = Load(level, factor);
        var problems = new List<string>();
        // Keyed by bubble because several thoughts can share one. The foot's height is kept from
        // before the first fit, and all later thoughts in that bubble are held against it.
        var feet = new Dictionary<GameObject, float>();
        foreach (var t in All<PlayerThinkScript>(e))
        {
            var bubble = t.thinkObject!;
            for (Transform? p = bubble.Transform; p != null; p = p.Parent) p.GameObject.SetActive(true);
            if (!feet.ContainsKey(bubble)) { e.Ui.Layout(); feet[bubble] = bubble.GetComponent<Image>()!.CanvasMin.Y; }
            var fit = bubble.GetComponent<ThoughtBubble>()!;
            var canvas = bubble.GetComponentInParent<Canvas>()!;
            float scale = canvas.ScaleFor(e.Render.Screen.Width, e.Render.Screen.Height);
            // The bubble is told its text first and then fitted to the canvas; the label is
            // written and laid out after that. The label gets a leading space, so the text checked
            // is one character longer than the thought.
            fit.SizeFor(t.think);
            fit.Fit(scale, 1f, canvas.SizeFor(e.Render.Screen.Width, e.Render.Screen.Height).X);
            t.thinkText!.text = " " + t.think;
            e.Ui.Layout();
            var box = bubble.GetComponent<Image>()!;
            Check(e, t.thinkText, t.GameObject.Name, problems);
            if (!Inside(t.thinkText, box)) problems.Add($"{t.GameObject.Name}: the thought leaves its bubble");
            if (!OnScreen(e, box)) problems.Add($"{t.GameObject.Name}: the bubble leaves the screen");
            // Its foot stays where the bubble's design puts it, above the hero.
            if (MathF.Abs(box.CanvasMin.Y - feet[bubble]) > 0.5f) problems.Add($"{t.GameObject.Name}: the bubble's foot moved from {feet[bubble]} to {box.CanvasMin.Y}");
            t.thinkText.text = "";
        }
        Assert.Empty(problems);
    }
}

/// <summary>Boxes that fit their text each frame cost nothing while the text stands.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class TextFitAllocationTests
{
    /// <summary>
    /// Puts the hero beside Marta, opens her talk and a letter at large text, and lets the scene
    /// settle before counting. Opening and typing may allocate; only the frames after that must
    /// not.
    /// </summary>
    [Fact]
    public void An_open_talk_the_quest_strips_and_a_letter_at_large_text_allocate_nothing_in_steady_frames()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(3);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        hero.TextFactor = AccessibilitySettings.LargeTextFactor;
        var marta = e.Scene.Find("Marta")!.GetComponent<NPC_Button>()!;
        hero.Transform.Position = marta.Transform.Position + new System.Numerics.Vector2(-1f, 0.05f);
        e.Run(60);
        marta.FirstSentence();
        e.Scene.Find("GamePanels/Letter1")!.SetActive(true);
        // The line types itself out first; then the frames only hold what is shown.
        e.Run(400);
        // Confirms that the measured state is the intended one: had the talk closed or still been
        // typing, the count would describe something else.
        Assert.True(marta.IsTalking && !marta.IsTyping);
        // Covers 120 steps of a sixtieth of a second, two seconds of game time, and accepts not a
        // single allocation.
        Assert.Equal(0, Allocations.InSteadyFrames(0, 120, _ => e.Step(1f / 60f)));
    }
}
