/*
 * Checks the rectangles that sliced and filled images put into the draw list, both on the picture
 * and in the sprite. Elements are sized in canvas units, and two of these make one picture pixel
 * here, so a width of 400 is drawn 200 wide. Draw list y grows downwards.
 */
using System.Numerics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;
using Xunit;
using static Lanternvale.Tests.UI.UiFixtures;

namespace Lanternvale.Tests.UI;

public class ImageTests
{
    [Fact]
    public void A_sliced_panel_keeps_its_corners_and_stretches_the_rest()
    {
        var (e, canvas, _) = Canvas();
        var obj = Element(e, canvas, "Panel", Vector2.Zero, new Vector2(400, 200));
        var image = obj.AddComponent<Image>();
        // No borders of its own (as scene data has it): the atlas slice's left 3, bottom 2, right 4, top 4 sprite pixels.
        image.sprite = e.Assets.Load<Sprite>("art/sheet.json#panel");
        image.type = ImageType.Sliced;
        image.pixelScale = 4f;
        var list = new UiDrawList();
        e.Ui.BuildDrawList(list);
        Assert.Equal(9, list.Count);
        // A sprite pixel is 4 canvas units, 2 picture pixels: the top-left corner is 6 x 8, the middle the rest.
        Assert.Equal((640f, 310f, 6f, 8f), (list[0].X, list[0].Y, list[0].W, list[0].H));
        Assert.Equal((3f, 4f), (list[0].SrcW, list[0].SrcH));
        // Index 4 is the middle of the nine pieces. It starts past the corner at 640 + 6 and 310 +
        // 8, and loses both borders: 200 - 6 - 8 = 186 wide, 100 - 8 - 4 = 88 high.
        Assert.Equal((646f, 318f, 200f - 6f - 8f, 100f - 8f - 4f), (list[4].X, list[4].Y, list[4].W, list[4].H));
        e.Dispose();
    }

    [Fact]
    public void A_filled_bar_shows_its_share_from_the_left_and_a_mirrored_one_from_the_right()
    {
        var (e, canvas, _) = Canvas();
        var obj = Element(e, canvas, "Bar", Vector2.Zero, new Vector2(400, 40));
        var image = obj.AddComponent<Image>();
        image.sprite = e.Assets.Load<Sprite>("art/plain.png");
        image.type = ImageType.Filled;
        image.fillAmount = 0.25f;
        var list = new UiDrawList();
        e.Ui.BuildDrawList(list);
        Assert.Equal((640f, 50f), (list[0].X, list[0].W));
        Assert.Equal((0f, 10f), (list[0].SrcX, list[0].SrcW));

        obj.Transform.LocalScale = new Vector2(-1, 1);
        e.Ui.BuildDrawList(list);
        // The bar spans 640 to 840, so a quarter held at the right starts at 840 - 50 = 790. The
        // negative source width marks the mirroring.
        Assert.Equal((790f, 50f), (list[0].X, list[0].W));
        Assert.Equal((30f, -10f), (list[0].SrcX, list[0].SrcW));
        e.Dispose();
    }
}
