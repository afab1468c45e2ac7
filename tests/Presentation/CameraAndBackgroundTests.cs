/*
 * Checks how the scenery and the camera move: rows of background copies, a parallax sprite, camera
 * drift and shake, dust colours, and an object held on the hero. Each test builds a small scene by
 * hand in its own engine. The row tests use Layer and CameraWithLoop, then run two frames so the
 * copies exist before positions are recorded; after that they move the camera, run a frame and
 * compare with worked numbers. Setting smoothTime to 0 holds the layers still, which lets tiling
 * and wrapping be seen apart from following.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Presentation;

public class CameraAndBackgroundTests
{
    private const float Frame = 1f / 60f;

    // A sprite of the given width in world units (20 pixels per unit), 1 unit high, pivot at its centre.
    private static Sprite Sprite(float width)
    {
        // Six units become 120 pixels. The width is rounded, so one that is not a multiple of 0.05
        // would give a slightly different sprite; the byte array holds four bytes a pixel.
        int w = (int)MathF.Round(width * 20f);
        var tex = Texture.FromPixels("bg", w, 20, new byte[w * 20 * 4]);
        // The namespace is spelled out because this method is itself named Sprite, and the bare
        // name would mean the method here.
        return Platform.Rendering.Sprite.Whole(tex);
    }

    private static GameObject Layer(Engine engine, string name, float width, float x, float z)
    {
        var layer = engine.Scene.CreateObject(name);
        layer.Transform.Position = new Vector2(x, 2f);
        layer.AddComponent<SpriteRenderer>().sprite = Sprite(width);
        // The depth is kept in a component of its own, since positions are two-dimensional; it
        // sets how fast the layer follows the camera.
        layer.AddComponent<Depth>().z = z;
        return layer;
    }

    // A camera whose view is 2 x halfWidth wide, at x = 10 so that a row starting at 0 covers it.
    private static (GameObject cam, backroundLoop loop) CameraWithLoop(Engine engine, float halfWidth, params GameObject[] layers)
    {
        var cam = engine.Scene.CreateObject("Camera");
        cam.Transform.Position = new Vector2(10f, 0f);
        var camera = cam.AddComponent<Camera>();
        // The orthographic size is half the view's height, so the wanted half width is scaled by
        // the screen's height over its width.
        camera.orthographicSize = halfWidth * Screen.DefaultHeight / Screen.DefaultWidth;
        var loop = cam.AddComponent<backroundLoop>();
        loop.levels = layers;
        // The choke is taken off a copy's width so that neighbours overlap: a 6-unit sprite is
        // laid every 5.9 units.
        loop.choke = 0.1f;
        loop.smoothTime = 1f;
        return (cam, loop);
    }

    /// <summary>
    /// Gives world positions in child order. The order matters, since a wrap also moves the copy to
    /// the other end of the child list.
    /// </summary>
    private static float[] CopyXs(GameObject layer)
    {
        var xs = new float[layer.Transform.ChildCount];
        for (int i = 0; i < xs.Length; i++) xs[i] = layer.Transform.GetChild(i).Position.X;
        return xs;
    }

    [Fact]
    public void A_layer_becomes_a_named_row_of_copies_that_covers_twice_the_half_screen()
    {
        using var engine = TestEngine.Create();
        var hills = Layer(engine, "Hills", 6f, 0f, 0f);
        var (_, loop) = CameraWithLoop(engine, 10f, hills);
        loop.smoothTime = 0f;
        engine.Run(2, Frame);

        // This is the half width, not the view's right edge, which lies at 20 with the camera at
        // 10.
        Assert.Equal(10f, loop.screenBounds.X, 3);
        // objectWidth 5.9, ceiling(20 / 5.9) = 4, so five copies.
        Assert.Equal(new[] { 0f, 5.9f, 11.8f, 17.7f, 23.6f }, CopyXs(hills), new FloatComparer(1e-3f));
        for (int i = 0; i < 5; i++) Assert.Equal("Hills" + i, hills.Transform.GetChild(i).GameObject.Name);
        // Only the copies draw: the layer's own sprite and the template are gone.
        Assert.Null(hills.GetComponent<SpriteRenderer>());
        Assert.Single(engine.Scene.Roots, r => r.GameObject.Name == "Hills");
    }

    [Fact]
    public void A_layer_named_many_times_is_tiled_once()
    {
        using var engine = TestEngine.Create();
        var hills = Layer(engine, "Hills", 6f, 0f, 0f);
        // Each pass used to copy the copies of the one before: ten entries grew past memory.
        var (_, loop) = CameraWithLoop(engine, 10f, Enumerable.Repeat(hills, 12).ToArray());
        loop.smoothTime = 0f;
        engine.Run(2, Frame);
        // The count is the same five that a single entry gives, so the repeats add nothing.
        Assert.Equal(5, hills.Transform.ChildCount);
    }

    [Theory]
    // camera moves right past the last copy: the first copy jumps to the end
    [InlineData(17f, true)]
    // camera moves left past the first copy: the last copy jumps to the front
    [InlineData(7f, false)]
    public void Copies_wrap_around_the_camera_one_per_frame(float cameraX, bool toTheRight)
    {
        using var engine = TestEngine.Create();
        var hills = Layer(engine, "Hills", 6f, 0f, 0f);
        var (cam, loop) = CameraWithLoop(engine, 10f, hills);
        loop.smoothTime = 0f; // keep the layer still so only the wrap moves copies
        engine.Run(2, Frame);
        var before = CopyXs(hills);
        // Here the whole choke comes off half a copy: 3 - 0.1 = 2.9. A wrapped copy therefore
        // lands 5.8 from its neighbour, while the first row is laid at 5.9.
        float half = 3f - 0.1f;

        // The view reaches 10 to each side. At 17 it ends at 27, past the last copy's edge at 23.6
        // + 2.9 = 26.5; at 7 it starts at -3, past the first copy's edge at -2.9. Both are just
        // far enough to need one wrap.
        cam.Transform.Position = new Vector2(cameraX, 0f);
        engine.Run(1, Frame);
        var after = CopyXs(hills);
        var movedName = toTheRight ? "Hills0" : "Hills4";
        if (toTheRight)
        {
            Assert.Equal(movedName, hills.Transform.GetChild(4).GameObject.Name);
            // The first copy goes from 0 to 23.6 + 5.8 = 29.4; in the other direction the last one
            // goes to -5.8.
            Assert.Equal(before[4] + 2f * half, after[4], 3);
        }
        else
        {
            Assert.Equal(movedName, hills.Transform.GetChild(0).GameObject.Name);
            Assert.Equal(before[0] - 2f * half, after[0], 3);
        }
        // Exactly one copy moved.
        int moved = 0;
        // Exact matching works because copies that did not wrap keep the very same value while the
        // layer is held still.
        for (int i = 0; i < 5; i++) if (Array.IndexOf(before, after[i]) < 0) moved++;
        Assert.Equal(1, moved);
    }

    [Theory]
    // layer z, smoothTime -> the layer's move for a camera move of 1
    [InlineData(-10f, 1f, 1f)]    // at the camera's depth ratio: the camera's motion
    [InlineData(-5f, 1f, 1f)]     // ratio above 1 counts as 1
    [InlineData(-1000f, 1f, 1.99f)] // far away: nearly twice
    [InlineData(-10f, 0.5f, 0.5f)]
    [InlineData(-10f, 0f, 0f)]    // 0 or less: layers stay
    [InlineData(-10f, -2f, 0f)]
    [InlineData(-10f, 3f, 1f)]    // above 1: as 1
    public void Layers_follow_the_camera_at_a_depth_dependent_rate(float layerZ, float smoothTime, float expected)
    {
        using var engine = TestEngine.Create();
        var layer = Layer(engine, "Far", 40f, 0f, layerZ);
        var (cam, loop) = CameraWithLoop(engine, 10f, layer);
        loop.smoothTime = smoothTime;
        engine.Run(2, Frame);
        float start = layer.Transform.Position.X;

        cam.Transform.Position = new Vector2(11f, 0f);
        engine.Run(1, Frame);
        // The rows fit a move of (2 - ratio) × smoothTime, with the ratio -10 / z capped at 1 and
        // smoothTime held between 0 and 1. At z -1000 the ratio is 0.01, which gives 1.99; at z -5
        // it would be 2 and counts as 1.
        Assert.Equal(expected, layer.Transform.Position.X - start, 2);
        // The next frame without camera motion moves nothing.
        engine.Run(1, Frame);
        Assert.Equal(expected, layer.Transform.Position.X - start, 2);
    }

    [Fact]
    public void A_far_sky_moves_with_the_camera_so_its_one_sun_stays_on_screen_however_far_the_hero_runs()
    {
        using var engine = TestEngine.Create();
        // So far away the depth rate is almost 2, and the smoothTime of 0.5 below halves it to
        // almost 1, the camera's own motion.
        var sky = Layer(engine, "Sky", 40f, 0f, -1e6f);
        var (cam, loop) = CameraWithLoop(engine, 10f, sky);
        loop.smoothTime = 0.5f;
        engine.Run(2, Frame);
        float offset = sky.Transform.GetChild(0).Position.X - cam.Transform.Position.X;
        for (int i = 0; i < 600; i++)
        {
            cam.Transform.Position += new Vector2(0.5f, 0f);
            engine.Run(1, Frame);
        }
        // The camera has gone 300 units, so even a small error in the rate would have added up.
        // The first child is compared, so a wrap, which changes the child order, would show as
        // well.
        Assert.Equal(offset, sky.Transform.GetChild(0).Position.X - cam.Transform.Position.X, 1);
    }

    [Fact]
    public void A_drifting_camera_moves_by_the_damped_step_each_physics_step()
    {
        using var engine = TestEngine.Create();
        var (cam, loop) = CameraWithLoop(engine, 10f);
        loop.scrollSpeed = 2f;
        engine.Run(1, 0.02f);
        // Works out one critically damped step towards a point 2 units ahead with a smoothing time
        // of 0.3 s. Here x is about 0.133, e approximates exp(-x), and perStep comes to about
        // 0.0159.
        float x = 2f / 0.3f * 0.02f;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float perStep = 2f * (1f - (1f + x) * e);
        float start = cam.Transform.Position.X;
        engine.Run(10, 0.02f);
        // Ten equal steps are expected, so the camera must not gather speed from one step to the
        // next.
        Assert.Equal(start + 10 * perStep, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void Parralax_places_the_sprite_by_its_effect_and_moves_its_anchor_by_whole_widths()
    {
        using var engine = TestEngine.Create();
        var cam = engine.Scene.CreateObject("Cam");
        var bg = engine.Scene.CreateObject("Bg");
        bg.AddComponent<SpriteRenderer>().sprite = Sprite(10f);
        var p = bg.AddComponent<parralax>();
        p.cam = cam;
        p.parallaxEffect = 0.5f;
        engine.Run(1, Frame);
        Assert.Equal(10f, p.length, 3);

        cam.Transform.Position = new Vector2(25f, 0f);
        engine.Run(1, Frame);
        // The sprite stands at its anchor plus the effect times the camera's position: 0 + 0.5 ×
        // 25 = 12.5.
        Assert.Equal(12.5f, bg.Transform.Position.X, 3);
        // The other half of the camera's travel, 12.5, exceeds one width of 10, so the anchor
        // moves on by 10. The sprite was placed before that, so it jumps to 22.5 only in the next
        // frame.
        Assert.Equal(10f, p.startpos, 3);
        engine.Run(1, Frame);
        Assert.Equal(22.5f, bg.Transform.Position.X, 3);

        cam.Transform.Position = new Vector2(-25f, 0f);
        // From 10, one width back only reaches 0, so several frames are given for the anchor to go
        // below it.
        engine.Run(3, Frame);
        Assert.True(p.startpos < 0f);
    }

    [Fact]
    public void A_new_shake_replaces_the_running_one_and_fades_to_zero_over_its_time()
    {
        using var engine = TestEngine.Create();
        var obj = engine.Scene.CreateObject("Vcam");
        obj.AddComponent<Camera>();
        var follow = obj.AddComponent<FollowCamera>();
        var shake = obj.AddComponent<ShakeCamera>();
        // Both references are checked before any frame runs, so they must be set when the
        // component is added. FollowCamera is therefore put on the object first.
        Assert.Same(shake, ShakeCamera.Instance);
        Assert.Same(follow, shake.followCamera);
        Assert.Equal(0.1f, follow.amplitudeGain, 4);

        shake.ShakerCamera(3f, 0.1f);
        engine.Run(5, 0.01f);
        // Half of the 0.1 s has passed, so half of the amplitude 3 is left.
        Assert.Equal(1.5f, follow.amplitudeGain, 2);
        shake.ShakerCamera(6f, 1f);
        // The new shake takes hold at once, without a frame in between, and replaces the remaining
        // 1.5 instead of adding to it.
        Assert.Equal(6f, follow.amplitudeGain, 4);
        engine.Run(50, 0.01f);
        Assert.Equal(3f, follow.amplitudeGain, 2);
        engine.Run(60, 0.01f);
        // By now 1.1 s have passed, more than the shake's 1 s. It ends at 0, not at the 0.1 the
        // camera started with.
        Assert.Equal(0f, follow.amplitudeGain, 4);

        // Time 0 sets the amplitude and never fades it.
        shake.ShakerCamera(2f, 0f);
        engine.Run(30, 0.01f);
        Assert.Equal(2f, follow.amplitudeGain, 4);
    }

    /// <summary>
    /// A fully opaque sprite gets its authored colour back from Light(). The half-transparent row
    /// expects a fixed colour with alpha 0.9998 instead, and that alpha holds for Dark() too.
    /// </summary>
    [Theory]
    // authored alpha -> Light() colour, Dark() colour
    [InlineData(1f, 0.2f, 0.3f, 0.4f, 1f, 0.1f, 0.1f, 0.1f, 1f)]
    [InlineData(0.5f, 0.7264f, 0.622f, 0.4283f, 0.9998f, 0.1f, 0.1f, 0.1f, 0.9998f)]
    public void Dust_switches_between_light_and_dark(float alpha, float lr, float lg, float lb, float la, float dr, float dg, float db, float da)
    {
        using var engine = TestEngine.Create();
        var obj = engine.Scene.CreateObject("Dust");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.color = new Color(0.2f, 0.3f, 0.4f, alpha);
        var dust = obj.AddComponent<JumpDust>();
        dust.sprite = sprite;
        dust.red = dust.green = dust.blue = 0.1f;
        // The authored colour must be in place before this frame, in which the component starts.
        engine.Run(1, Frame);

        dust.Dark();
        AssertColor(new Color(dr, dg, db, da), sprite.color);
        dust.Light();
        AssertColor(new Color(lr, lg, lb, la), sprite.color);
        // The second call shows that Light() sets a colour and does not toggle.
        dust.Light();
        AssertColor(new Color(lr, lg, lb, la), sprite.color);
        dust.Off();
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void The_camera_controller_keeps_its_object_on_the_hero()
    {
        using var engine = TestEngine.Create();
        var hero = engine.Scene.CreateObject("Hero");
        var holder = engine.Scene.CreateObject("Holder");
        holder.AddComponent<cameraControler>().player = hero.Transform;
        hero.Transform.Position = new Vector2(7f, -3f);
        engine.Run(1, Frame);
        // Exact equality after one frame means the position is copied, with no smoothing.
        Assert.Equal(new Vector2(7f, -3f), holder.Transform.Position);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance may differ in their bits, so they all share one hash code;
        /// otherwise a hashed lookup could part them before Equals is asked.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
