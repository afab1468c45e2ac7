/*
 * Checks when a SpriteRenderer counts as seen by the camera and how its object hears of it. Setup
 * puts a renderer and a VisibilityProbe on one object in front of a camera at the origin; the
 * tests then move, disable or destroy the object, run frames, and read the probe. Reports are
 * looked for only after a frame has run, while the bounds test reads its result straight from the
 * renderer.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Rendering;

/// <summary>Counts the visibility reports its object gets.</summary>
public sealed class VisibilityProbe : Behaviour
{
    /// <summary>
    /// The counters say how many reports came; the log also keeps the order of the two kinds.
    /// </summary>
    public int visible, invisible;
    public readonly List<string> log = new();
    protected override void OnBecameVisible() { visible++; log.Add("visible"); }
    protected override void OnBecameInvisible() { invisible++; log.Add("invisible"); }
}

public class VisibilityTests
{
    /// <summary>
    /// No frame has run when this returns, so the caller must run at least one before the probe has
    /// anything to show.
    /// </summary>
    private static (Engine e, SpriteRenderer r, VisibilityProbe probe) Setup(Vector2 at)
    {
        var e = RenderFixtures.Engine();
        RenderFixtures.AddCamera(e, Vector2.Zero);
        var obj = e.Scene.CreateObject("Thing");
        obj.Transform.Position = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = e.Assets.Load<Sprite>("art/sheet.json#idle");
        var probe = obj.AddComponent<VisibilityProbe>();
        return (e, r, probe);
    }

    [Fact]
    public void A_renderer_reports_each_change_of_visibility_once()
    {
        var (e, r, probe) = Setup(Vector2.Zero);
        e.Run(3);
        Assert.Equal(new[] { "visible" }, probe.log);
        Assert.True(r.IsVisible);

        // The view is 37 x 18 units: x = 19 is just outside it (the sprite is 0.8 wide, centred on x).
        r.Transform.Position = new Vector2(19.5f, 0);
        // The view's right edge is at 18.5 and the sprite's left edge at 19.5 - 0.4 = 19.1. The
        // second frame would expose a repeated report.
        e.Run(2);
        r.Transform.Position = new Vector2(18f, 0);
        // At x = 18 the sprite spans 17.6 to 18.4, back inside the view.
        e.Run(1);
        Assert.Equal(new[] { "visible", "invisible", "visible" }, probe.log);
    }

    [Fact]
    public void Switching_a_seen_renderer_off_reports_invisible_but_a_destroyed_object_hears_nothing()
    {
        var (e, r, probe) = Setup(Vector2.Zero);
        e.Run(1);
        r.enabled = false;
        e.Run(1);
        Assert.Equal(1, probe.invisible);
        r.enabled = true;
        e.Run(1);
        // The first of the two came when the object was first seen, the second from switching the
        // renderer on again.
        Assert.Equal(2, probe.visible);

        e.Scene.Destroy(r.GameObject);
        e.Run(2);
        // The count stays at the one report from switching off, although the renderer was in view
        // when its object was destroyed.
        Assert.Equal(1, probe.invisible);
    }

    [Fact]
    public void What_a_follow_camera_brings_into_view_becomes_visible_in_the_same_frame()
    {
        var e = RenderFixtures.Engine();
        var cam = RenderFixtures.AddCamera(e, Vector2.Zero);
        var target = e.Scene.CreateObject("Target");
        var follow = cam.GameObject.AddComponent<FollowCamera>();
        follow.target = target.Transform;
        // Damping would let the camera lag behind its target, and the single step below would not
        // bring Far into view.
        follow.xDamping = 0;
        var far = e.Scene.CreateObject("Far");
        far.Transform.Position = new Vector2(100, 0);
        far.AddComponent<SpriteRenderer>().sprite = e.Assets.Load<Sprite>("art/plain.png");
        var probe = far.AddComponent<VisibilityProbe>();
        e.Run(2);
        Assert.Equal(0, probe.visible);

        target.Transform.Position = new Vector2(95, 0);
        // Exactly one step: with the camera at x = 95 the view spans 76.5 to 113.5, which takes in
        // Far at 100. Visibility worked out before the camera moves would still report nothing.
        e.Step(1f / 60f);
        Assert.Equal(1, probe.visible);
    }

    /// <summary>
    /// A scale of -2 doubles the width to 1.6 and keeps min below max; a negative y scale hangs the
    /// sprite below its pivot. A turn of 90 degrees maps (x, y) to (-y, x), so the height of 0 to
    /// 0.8 becomes x from -0.8 to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, -0.4f, 0f, 0.4f, 0.8f)]
    [InlineData(-2f, 1f, 0f, -0.8f, 0f, 0.8f, 0.8f)]
    [InlineData(1f, -1f, 0f, -0.4f, -0.8f, 0.4f, 0f)]
    [InlineData(1f, 1f, 90f, -0.8f, -0.4f, 0f, 0.4f)]
    public void Sprite_bounds_follow_pivot_scale_flip_and_rotation(float sx, float sy, float rot, float minX, float minY, float maxX, float maxY)
    {
        // A 16x16 frame at 20 px per unit with its pivot at the feet: 0.8 x 0.8 units above the position.
        var (e, r, _) = Setup(new Vector2(0, 0));
        r.Transform.LocalScale = new Vector2(sx, sy);
        r.Transform.LocalRotation = rot;
        var b = r.Bounds;
        Assert.Equal(minX, b.Min.X, 3);
        Assert.Equal(minY, b.Min.Y, 3);
        Assert.Equal(maxX, b.Max.X, 3);
        Assert.Equal(maxY, b.Max.Y, 3);
    }
}
