/*
 * Checks where layout groups put their children, which rows a scroll view shows, and how a toggle
 * answers clicks. Each test builds its own canvas with UiFixtures, sets component fields and then
 * calls e.Run, so positions and pointer effects are read after a frame has passed. Clicks go
 * through FakePointers, which keeps just the latest state of a pointer, so Down and Up need a Run
 * between them.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;
using Xunit;
using static Lanternvale.Tests.UI.UiFixtures;

namespace Lanternvale.Tests.UI;

/// <summary>Layout groups, the scroll view and the toggle.</summary>
public class LayoutGroupTests
{
    /// <summary>
    /// Rows start at position zero with centred anchors, so an offset read later was written by the
    /// layout group.
    /// </summary>
    private static GameObject List(Engine e, GameObject canvas, out RectTransform[] rows, int count, Vector2 rowSize)
    {
        var list = Element(e, canvas, "List", Vector2.Zero, new Vector2(400, 300));
        rows = new RectTransform[count];
        for (int i = 0; i < count; i++) rows[i] = Element(e, list, "Row" + i, Vector2.Zero, rowSize).GetComponent<RectTransform>()!;
        return list;
    }

    [Fact]
    public void Groups_place_the_shown_children_from_the_top_left_and_follow_a_child_hidden()
    {
        var (e, canvas, _) = Canvas();
        var list = List(e, canvas, out var rows, 3, new Vector2(380, 50));
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.padding = new Vector4(10, 10, 5, 5);
        v.spacing = 8;
        e.Run(1);
        // Padding puts the first row at (10, -5); each next row is 50 + 8 = 58 lower, hence -63
        // and -121.
        Assert.Equal(new[] { new Vector2(10, -5), new Vector2(10, -63), new Vector2(10, -121) }, rows.Select(r => r.anchoredPosition));
        rows[1].GameObject.SetActive(false);
        e.Run(1);
        // Row 2 takes over the hidden row's slot, one step of 58 below -5.
        Assert.Equal(new Vector2(10, -63), rows[2].anchoredPosition);
        // Laid out from the parent's top-left corner, in canvas units.
        e.Ui.BuildDrawList(new UiDrawList());
        // The 400 x 300 list is centred on the canvas, so its top-left corner is (-200, 150).
        Assert.Equal(new Vector2(-200 + 10, 150 - 5), new Vector2(rows[0].CanvasMin.X, rows[0].CanvasMax.Y));
    }

    // Children, cells per row, the n-th child's position.
    [Theory]
    [InlineData(true, 0, 0f, 0f)]
    [InlineData(true, 3, 180f, 0f)]
    [InlineData(false, 3, 0f, -70f)]
    [InlineData(false, 4, 60f, -70f)]
    public void Horizontal_rows_and_grid_cells(bool horizontal, int n, float x, float y)
    {
        var (e, canvas, _) = Canvas();
        var list = List(e, canvas, out var rows, 6, new Vector2(50, 60));
        // Child 3 lands at 3 * (50 + 10) = 180.
        if (horizontal) list.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        else
        {
            var g = list.AddComponent<GridLayoutGroup>();
            // With three columns, child 3 opens the second row at y = -(60 + 10), and child 4 sits
            // one cell along at x = 50 + 10.
            g.columns = 3; g.cellSize = new Vector2(50, 60); g.spacing = 10; g.rowSpacing = 10;
        }
        e.Run(1);
        Assert.Equal(new Vector2(x, y), rows[n].anchoredPosition);
    }

    [Fact]
    public void A_scroll_view_shows_and_lets_through_only_the_rows_in_view()
    {
        var (e, canvas, p) = Canvas();
        var view = Element(e, canvas, "View", Vector2.Zero, new Vector2(400, 200));
        var content = Element(e, view, "Content", Vector2.Zero, new Vector2(400, 0));
        content.AddComponent<VerticalLayoutGroup>();
        var log = new List<string>();
        for (int i = 0; i < 5; i++) Button(e, content, "Row" + i, Vector2.Zero, log, new Vector2(400, 100));
        var scroll = view.AddComponent<ScrollView>();
        scroll.content = content.GetComponent<RectTransform>();
        scroll.step = 100;
        e.Run(2);
        // The view is 200 tall and a row 100, so two rows fit; the others are hidden through a
        // CanvasGroup's alpha, not by deactivating them here.
        Assert.Equal(new[] { 1f, 1f, 0f, 0f, 0f }, Enumerable.Range(0, 5).Select(i => content.Find("Row" + i)!.GetComponent<CanvasGroup>()!.alpha));

        for (int i = 0; i < 5; i++) scroll.ScrollDown();
        e.Run(1);
        // Five steps ask for 500, but the offset stops at 300: 500 of rows less the 200 of the
        // view.
        Assert.Equal(300f, scroll.offset);
        Assert.Equal(new[] { 0f, 0f, 0f, 1f, 1f }, Enumerable.Range(0, 5).Select(i => content.Find("Row" + i)!.GetComponent<CanvasGroup>()!.alpha));
        // The lower row in view takes a click at the bottom of the window.
        p.Down(0, At(0, -50));
        // At offset 300 Row4 covers canvas y 0 to -100, so -50 hits its middle. This frame
        // delivers the press before Up overwrites it.
        e.Run(1);
        p.Up(0);
        e.Run(1);
        Assert.Contains("Row4 click", log);
    }

    [Fact]
    public void A_toggle_flips_on_a_click_shows_its_mark_and_reports_changes_only()
    {
        var (e, canvas, p) = Canvas();
        var obj = Element(e, canvas, "Sound", Vector2.Zero, new Vector2(100, 100));
        obj.AddComponent<Image>();
        var mark = Element(e, obj, "Mark", Vector2.Zero, new Vector2(50, 50));
        var t = obj.AddComponent<Toggle>();
        t.graphic = mark;
        int changes = 0;
        t.onValueChanged.AddListener(() => changes++);
        e.Run(1);
        Assert.False(mark.ActiveSelf);
        p.Down(0, At(0, 0));
        e.Run(1);
        p.Up(0);
        e.Run(1);
        Assert.Equal((true, true, 1), (t.isOn, mark.ActiveSelf, changes));
        // Setting the value it already has, or clicking while not interactable, must leave the
        // count at 1.
        t.Set(true);
        t.interactable = false;
        t.Click();
        Assert.Equal((true, 1), (t.isOn, changes));
    }
}
