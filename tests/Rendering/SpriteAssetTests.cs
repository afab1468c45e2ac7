/*
 * Checks how a sprite path is resolved to a part of an image, and how sprites reach the renderer.
 * A path is an image or an atlas file, optionally followed by # and a frame number, a tag, or a
 * tag with an index. The expected rectangles, pivots and borders are worked out from the
 * art/sheet.json and art/plain.png that RenderFixtures writes.
 */
using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Rendering;

public class SpriteAssetTests
{
    [Theory]
    [InlineData("art/sheet.json", 0, 0, 16, 16, 8, 16)]
    [InlineData("art/sheet.json#1", 16, 0, 16, 16, 8, 16)]
    [InlineData("art/sheet.json#idle", 0, 0, 16, 16, 8, 16)]
    [InlineData("art/sheet.json#idle/1", 16, 0, 16, 16, 8, 16)]
    // A trimmed frame keeps its pivot where the untrimmed frame has it.
    [InlineData("art/sheet.json#walk", 50, 2, 12, 14, 6, 14)]
    [InlineData("art/plain.png", 0, 0, 40, 20, 20, 10)]
    public void A_sprite_path_names_a_frame_of_an_atlas_or_a_whole_image(string path, int x, int y, int w, int h, float px, float py)
    {
        using var e = RenderFixtures.Engine();
        var s = e.Assets.Load<Sprite>(path);
        Assert.Equal(new PixelRect(x, y, w, h), s.Rect);
        // The atlas pivot is (8, 16) in the full 16x16 frame. The "walk" frame is trimmed by 2
        // pixels at the left and top, giving (6, 14). The plain image names no pivot and gets its
        // centre, (20, 10).
        Assert.Equal(new Vector2(px, py), s.PivotPixels);
    }

    /// <summary>
    /// Indexes start at 0, so "idle" with its 2 frames ends at idle/1, and idle/2 is already out of
    /// range.
    /// </summary>
    [Theory]
    [InlineData("art/sheet.json#run", "no tag \"run\"")]
    [InlineData("art/sheet.json#idle/2", "has 2 frames")]
    [InlineData("art/sheet.json#9", "has 4 frames")]
    [InlineData("art/plain.png#0", "no frames to choose")]
    [InlineData("art/missing.png", "no image")]
    [InlineData("art/sheet.txt", "neither an image")]
    [InlineData("../outside.png", "leaves the scene folder")]
    public void A_bad_sprite_path_is_an_error_that_says_why(string path, string problem)
    {
        using var e = RenderFixtures.Engine();
        var error = Assert.Throws<AssetLoadException>(() => e.Assets.Load<Sprite>(path));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused_without_a_window()
    {
        var scenes = RenderFixtures.Scenes();
        File.WriteAllText(Path.Combine(scenes, "art", "fake.png"), "not an image at all, just text");
        using var e = RenderFixtures.Engine(scenes);
        Assert.Contains("not a PNG", Assert.Throws<AssetLoadException>(() => e.Assets.Load<Sprite>("art/fake.png")).Message);
    }

    [Fact]
    public void The_animator_shows_its_frames_through_the_sprite_renderer()
    {
        using var e = RenderFixtures.Engine();
        var atlas = e.Assets.Load<SpriteAtlas>("art/sheet.json");
        var r = e.Scene.CreateObject("Hero").AddComponent<SpriteRenderer>();
        ISpriteFrameTarget target = r;
        target.SetFrame(atlas, 1);
        Assert.Equal(new PixelRect(16, 0, 16, 16), r.sprite!.Rect);
        target.SetFrame(atlas, 3);
        // Frame 3 is the first frame of "walk". Choosing it by number gives the very object that
        // loading it by path returns, not an equal copy.
        Assert.Same(e.Assets.Load<Sprite>("art/sheet.json#walk"), r.sprite);
        ((IAlphaTarget)r).ApplyAnimatedAlpha(0.25f);
        Assert.Equal(0.25f, r.color.a);
    }

    [Fact]
    public void A_slice_with_a_centre_gives_the_frames_of_its_tag_nine_slice_borders()
    {
        using var e = RenderFixtures.Engine();
        // Centre x 3..12, y 4..14 of a 16x16 frame: left 3, bottom 2, right 4, top 4.
        Assert.Equal(new Vector4(3, 2, 4, 4), e.Assets.Load<Sprite>("art/sheet.json#panel").Border);
        // The slice with a centre belongs to "panel" alone, so frames of other tags have no
        // borders.
        Assert.Equal(Vector4.Zero, e.Assets.Load<Sprite>("art/sheet.json#idle").Border);
    }
}
