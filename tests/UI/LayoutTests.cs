/*
 * Checks the numbers that layout produces: the canvas scale for a picture size, and element
 * rectangles in canvas units and picture pixels. Each test builds its own canvas through
 * UiFixtures and disposes the engine at the end. No frame is run, so CanvasMin and CanvasMax are
 * read only after BuildDrawList has been called.
 */
using System.Numerics;
using Lanternvale.Platform.UI;
using Xunit;
using static Lanternvale.Tests.UI.UiFixtures;

namespace Lanternvale.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1480, 720, 0.5f)]
    [InlineData(2960, 1440, 1f)]
    [InlineData(740, 360, 0.25f)]
    [InlineData(500, 360, 0.2055f)] // the geometric mean of 500/2960 and 360/1440
    public void The_canvas_scales_its_reference_size_to_the_picture(int w, int h, float scale)
    {
        var (e, canvas, _) = Canvas();
        // In the first three cases the width and height ratios agree, so only 500 x 360 (0.169 and
        // 0.25) tells the geometric mean from using one ratio alone.
        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.ScaleFor(w, h), 0.0005f);
        e.Dispose();
    }

    [Theory]
    // anchor, pivot, position, size -> canvas rect (min, max); the canvas is 2960 x 1440 with its origin at the centre.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, -1208f, -496f, 224f, 224f, -1320f, -608f, -1096f, -384f)]
    [InlineData(0f, 1f, 0f, 1f, 48f, -48f, 300f, 120f, -1432f, 552f, -1132f, 672f)]
    [InlineData(1f, 0f, 1f, 0f, -10f, 10f, 100f, 50f, 1370f, -710f, 1470f, -660f)]
    public void Anchors_pivot_and_position_place_an_element(float ax, float ay, float px, float py, float x, float y, float w, float h,
        float minX, float minY, float maxX, float maxY)
    {
        var (e, canvas, _) = Canvas();
        // Second case: anchor (0, 1) is the canvas corner (-1480, 720), the position moves it to
        // (-1432, 672), and pivot (0, 1) makes that the element's top-left, so its bottom is 672 -
        // 120 = 552.
        var obj = Element(e, canvas, "E", new Vector2(x, y), new Vector2(w, h), new Vector2(ax, ay), new Vector2(px, py));
        var image = obj.AddComponent<Image>();
        e.Ui.BuildDrawList(new UiDrawList());
        Assert.Equal(new Vector2(minX, minY), image.CanvasMin);
        Assert.Equal(new Vector2(maxX, maxY), image.CanvasMax);
        e.Dispose();
    }

    [Fact]
    public void Stretched_children_fill_their_parent_and_scales_multiply_down_the_tree()
    {
        var (e, canvas, _) = Canvas();
        var panel = Element(e, canvas, "Panel", new Vector2(100, 0), new Vector2(400, 200));
        panel.Transform.LocalScale = new Vector2(2, 2);
        var inner = e.Scene.CreateObject("Inner", panel.Transform);
        var rt = inner.AddComponent<RectTransform>();
        // With the anchors on opposite corners sizeDelta is added to the parent's size, giving 400
        // - 40 by 200 - 40.
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = new Vector2(-40, -40);
        var image = inner.AddComponent<Image>();
        // No rect transform: fills its parent.
        var fill = e.Scene.CreateObject("Fill", inner.Transform).AddComponent<Image>();

        var list = new UiDrawList();
        e.Ui.BuildDrawList(list);
        // Panel: 800 x 400 canvas units centred on (100, 0); the inner rect is 360 x 160 local, so 720 x 320.
        Assert.Equal(new Vector2(-260, -160), image.CanvasMin);
        Assert.Equal(new Vector2(460, 160), image.CanvasMax);
        Assert.Equal(image.CanvasMin, fill.CanvasMin);
        // In picture pixels (scale 0.5, origin top-left).
        Assert.Equal(740 - 130, list[0].X);
        // Picture y runs downward, so the top edge at canvas y 160 becomes 360 - 160 * 0.5 = 280.
        // Panel has no image and adds no entry ahead of this one.
        Assert.Equal(360 - 80, list[0].Y);
        Assert.Equal(360, list[0].W);
        e.Dispose();
    }
}
