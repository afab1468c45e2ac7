/*
 * Checks how the camera follows a target, shakes, and converts between screen and world points,
 * without opening a window. Setup builds an engine with a camera at the origin and a FollowCamera
 * aimed at a "Hero" object. The follow tests then move the target or change a setting, advance the
 * engine by frames and read the camera's position. Frames must pass between a change and its
 * check, because the camera moves only as the engine runs.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Rendering;

public class CameraTests
{
    private static (Engine e, Camera cam, FollowCamera follow, GameObject target) Setup()
    {
        var e = RenderFixtures.Engine();
        var cam = RenderFixtures.AddCamera(e, Vector2.Zero);
        var target = e.Scene.CreateObject("Hero");
        var follow = cam.GameObject.AddComponent<FollowCamera>();
        follow.target = target.Transform;
        // Without vertical damping, xDamping alone decides how far the camera lags in these tests.
        follow.yDamping = 0f;
        return (e, cam, follow, target);
    }

    [Theory]
    [InlineData(0f, 1f, 10f)]         // no damping: at once
    [InlineData(1f, 1f, 9.9f)]        // damping 1: 99% of the way after 1 s
    [InlineData(3.5f, 1f, 7.316f)]    // damping 3.5: 1 - 0.01^(1/3.5) of the way
    [InlineData(1f, 0.5f, 9f)]        // half the time: 90%
    public void Horizontal_damping_is_the_time_to_close_99_percent_of_the_distance(float damping, float seconds, float expectedX)
    {
        var (e, cam, follow, target) = Setup();
        follow.xDamping = damping;
        // One frame with the target still at its start lets the camera settle, so that the move on
        // the next line is what gets measured.
        e.Run(1);
        target.Transform.Position = new Vector2(10, 0);
        e.Run((int)MathF.Round(seconds * 60f));
        Assert.Equal(expectedX, cam.Transform.Position.X, 1);
    }

    [Fact]
    public void Damping_changed_at_run_time_takes_effect_at_once()
    {
        var (e, cam, follow, target) = Setup();
        follow.xDamping = 1f;
        e.Run(1);
        target.Transform.Position = new Vector2(10, 0);
        e.Run(6);
        float before = cam.Transform.Position.X;
        follow.xDamping = 3.5f;
        e.Run(6);
        float slowStep = cam.Transform.Position.X - before;
        // At damping 1 the first 6 frames (0.1 s) cover about 3.7 of the 10 units. The next 6
        // cover about 0.8 at damping 3.5, but would cover about 2.3 at the old value, which is
        // over the limit of half the first stretch (about 1.8).
        Assert.InRange(slowStep, 0.05f, before * 0.5f);
    }

    [Fact]
    public void Noise_shakes_only_while_the_gain_is_up_and_stays_within_its_amplitude()
    {
        var (e, cam, follow, target) = Setup();
        follow.xDamping = 0f;
        target.Transform.Position = new Vector2(5, 2);
        e.Run(5);
        Assert.Equal(new Vector2(5, 2), cam.Transform.Position);

        follow.amplitudeGain = 3f;
        float maxOffset = 0f;
        for (int i = 0; i < 60; i++)
        {
            e.Step(1f / 60f);
            maxOffset = MathF.Max(maxOffset, Vector2.Distance(cam.Transform.Position, new Vector2(5, 2)));
        }
        // The lower bound proves that there was a shake at all. The factor 1.5 is above the square
        // root of 2, so a full offset on both axes at once still passes.
        Assert.InRange(maxOffset, 0.05f, 3f * follow.noiseAmplitude * 1.5f);

        follow.amplitudeGain = 0f;
        e.Step(1f / 60f);
        // Exact equality after a single frame shows that the shake leaves nothing behind in the
        // followed position.
        Assert.Equal(new Vector2(5, 2), cam.Transform.Position);
    }

    [Fact]
    public void An_impulse_jolts_the_camera_and_dies_out_in_game_time()
    {
        var (e, cam, follow, target) = Setup();
        follow.xDamping = 0f;
        var source = target.AddComponent<ImpulseSource>();
        source.duration = 0.2f;
        e.Run(2);
        source.GenerateImpulse();
        e.Step(1f / 60f);
        Assert.NotEqual(Vector2.Zero, cam.Transform.Position);

        // Time stopped: the shake holds where it is.
        e.Time.Scale = 0f;
        var held = cam.Transform.Position;
        // 30 frames are 0.5 s, longer than the 0.2 s impulse, so a shake that ran on real time
        // would be over by now and the next check would fail.
        e.Run(30);
        Assert.Equal(held, cam.Transform.Position);

        e.Time.Scale = 1f;
        e.Run(15);
        Assert.Equal(Vector2.Zero, cam.Transform.Position);
    }

    [Fact]
    public void A_target_that_jumps_far_is_followed_at_once()
    {
        var (e, cam, follow, target) = Setup();
        follow.xDamping = 3.5f;
        e.Run(1);
        target.Transform.Position = new Vector2(200, 0);
        e.Step(1f / 60f);
        // Damping 3.5 would leave the camera far behind after one frame. A jump of 200 units skips
        // it, while the 10 units used in the damping tests do not.
        Assert.Equal(200f, cam.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f, -18.5f, -9f)]
    [InlineData(1480f, 720f, 18.5f, 9f)]
    [InlineData(740f, 360f, 0f, 0f)]
    [InlineData(1110f, 180f, 9.25f, -4.5f)]
    public void Screen_points_map_to_the_view(float sx, float sy, float wx, float wy)
    {
        // The 37 by 18 view on 1480x720 gives 40 pixels per unit, measured from the centre: (1110,
        // 180) is (370, -180) pixels away, so (9.25, -4.5) units. The camera stands at (10, 3) so
        // that leaving out its position would show.
        var e = RenderFixtures.Engine();
        var cam = RenderFixtures.AddCamera(e, new Vector2(10, 3));
        var w = cam.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(10 + wx, w.X, 3);
        Assert.Equal(3 + wy, w.Y, 3);
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void The_view_keeps_18_units_of_height_at_any_resolution()
    {
        var e = RenderFixtures.Engine();
        var cam = RenderFixtures.AddCamera(e, Vector2.Zero);
        Assert.Equal(new Vector2(37f, 18f), cam.ViewSize);
        e.Render.Screen.SetResolution(500, 360, true);
        Assert.Equal(18f, cam.ViewSize.Y);
        // The width follows the shape of the screen: 18 * 500 / 360 = 25.
        Assert.Equal(25f, cam.ViewSize.X, 3);
        Assert.Equal(cam, Camera.Main);
    }
}
