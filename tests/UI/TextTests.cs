using System.Numerics;
using Lanternvale.Platform.UI;
using Xunit;
using static Lanternvale.Tests.UI.UiFixtures;

namespace Lanternvale.Tests.UI;

[Collection(AllocationMeasurements.Name)]
public class TextTests
{
    // The test font: 8 px lines, glyphs 5 wide with an advance of 6, spaces 4. At fontSize 32 on the
    // 1480x720 picture (canvas scale 0.5) a font pixel is 2 picture pixels.
    private static (Lanternvale.Platform.Core.Engine e, Text t, UiDrawList list) Label(string text, float width, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true)
    {
        var (e, canvas, _) = Canvas();
        var obj = Element(e, canvas, "Label", Vector2.Zero, new Vector2(width, 400));
        var t = obj.AddComponent<Text>();
        t.fontSize = 32;
        t.alignment = align;
        t.wrap = wrap;
        t.text = text;
        var list = new UiDrawList();
        e.Ui.BuildDrawList(list);
        return (e, t, list);
    }

    [Theory]
    // The rect's width is in canvas units (half as many pixels); "abcd" takes 48 px, a space 8 px.
    [InlineData("abcd abcd abcd", 400, 1)]
    [InlineData("abcd abcd abcd", 240, 2)]
    [InlineData("abcd abcd abcd", 100, 3)]
    [InlineData("abcd\nabcd", 1000, 2)]
    [InlineData("abcdefghijklmnop", 100, 4)]
    public void Text_wraps_at_spaces_to_fit_its_width(string text, float width, int lines)
    {
        var (e, t, list) = Label(text, width);
        Assert.Equal(lines, t.LineCount);
        Assert.Equal(text.Count(c => c is not (' ' or '\n')), list.Count);
        e.Dispose();
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 77f)]
    [InlineData(TextAnchor.UpperRight, 154f)]
    public void Lines_align_in_their_rectangle(TextAnchor align, float offset)
    {
        // A 400-unit rect is 200 px; "abcd" has 46 px of ink: centred it starts 77 px in.
        var (e, t, list) = Label("abcd", 400, align);
        Assert.Equal(640 + offset, list[0].X);
        Assert.Equal(10, list[0].W);
        e.Dispose();
    }

    [Fact]
    public void The_layout_is_rebuilt_only_when_the_text_changes()
    {
        var (e, t, list) = Label("100", 400);
        int builds = t.LayoutBuilds;
        for (int i = 0; i < 10; i++) e.Ui.BuildDrawList(list);
        t.text = "100";
        e.Ui.BuildDrawList(list);
        Assert.Equal(builds, t.LayoutBuilds);
        t.text = "62.5";
        e.Ui.BuildDrawList(list);
        Assert.Equal(builds + 1, t.LayoutBuilds);
        Assert.Equal(4, list.Count);
        e.Dispose();
    }

    [Fact]
    public void A_line_typed_letter_by_letter_draws_and_reads_like_the_whole_line_and_makes_no_string_per_letter()
    {
        const string line = "abcd abcd\nab";
        var (e, t, list) = Label(" " + line, 240);
        using var _ = e;
        // Warm: the glyph list has grown to the line, the buffer is made by the first letter typed.
        t.Append('x');
        t.text = " ";
        long typed = Allocations.InSteadyFrames(0, line.Length, i =>
        {
            t.Append(line[i]);
            e.Ui.BuildDrawList(list);
        });
        Assert.Equal(0, typed);
        Assert.Equal(" " + line, t.text);
        var (e2, whole, wholeList) = Label(" " + line, 240);
        using var _2 = e2;
        Assert.Equal((whole.LineCount, wholeList.Count), (t.LineCount, list.Count));
        for (int i = 0; i < list.Count; i++) Assert.Equal((wholeList[i].X, wholeList[i].Y), (list[i].X, list[i].Y));
        // Set again, it is that text; appending goes on from whatever was set.
        t.text = "ab";
        t.Append('c');
        Assert.Equal("abc", t.text);
    }
}
