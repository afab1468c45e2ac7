/*
 * Checks that a follow camera keeps its view inside the area its hero is in and looks ahead the
 * way the hero faces. World() sets up two separate areas, a hero and a camera, and a test then
 * places the hero and runs frames. Damping is slow by default here, so a camera that arrives
 * within a single frame must have jumped rather than glided.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Presentation;

public class CameraAreaTests
{
    private const float Frame = 1f / 60f;

    private static (Engine e, GameObject hero, FollowCamera follow, Camera cam) World()
    {
        var e = TestEngine.Create();
        // The village spans x -100 to 100 and the tavern 105 to 155. The gap between them means
        // the hero is never in both.
        Area(e, "Village", new Vector2(0f, 0f), new Vector2(200f, 30f));
        Area(e, "Tavern", new Vector2(130f, 0f), new Vector2(50f, 18f));
        var hero = e.Scene.CreateObject("Hero");
        var camObj = e.Scene.CreateObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        var follow = camObj.AddComponent<FollowCamera>();
        follow.target = hero.Transform;
        follow.useAreas = true;
        follow.xDamping = 3.5f;
        return (e, hero, follow, cam);
    }

    private static void Area(Engine e, string name, Vector2 at, Vector2 size)
    {
        var o = e.Scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<CameraArea>().size = size;
    }

    private static void AssertViewInside(Camera cam, Vector2 min, Vector2 max)
    {
        // The small tolerance applies to the outer limits, where a clamped view sits exactly on
        // the edge and rounding may push it over.
        var v = cam.ViewBounds;
        Assert.InRange(v.Min.X, min.X - 1e-3f, max.X);
        Assert.InRange(v.Max.X, min.X, max.X + 1e-3f);
        Assert.InRange(v.Min.Y, min.Y - 1e-3f, max.Y);
        Assert.InRange(v.Max.Y, min.Y, max.Y + 1e-3f);
    }

    [Fact]
    public void The_view_stays_inside_the_area_at_both_ends_and_right_after_a_door()
    {
        var (e, hero, _, cam) = World();
        // The engine comes out of a tuple, which cannot be declared with using, so a second
        // variable disposes of it.
        using var _e = e;
        // One unit from the corner, where a view centred on the hero would reach outside the area.
        hero.Transform.Position = new Vector2(-99f, -14f);
        e.Run(1, Frame);
        AssertViewInside(cam, new Vector2(-100f, -15f), new Vector2(100f, 15f));
        hero.Transform.Position = new Vector2(99f, 14f);
        // Checks every frame of the two seconds, since the view must also stay inside while the
        // damped camera travels across.
        for (int i = 0; i < 120; i++) { e.Run(1, Frame); AssertViewInside(cam, new Vector2(-100f, -15f), new Vector2(100f, 15f)); }

        // Through a door into the tavern: the very next frame already shows only the tavern.
        hero.Transform.Position = new Vector2(110f, 0f);
        e.Run(1, Frame);
        AssertViewInside(cam, new Vector2(105f, -9f), new Vector2(155f, 9f));
        hero.Transform.Position = new Vector2(40f, 0f);
        e.Run(1, Frame);
        AssertViewInside(cam, new Vector2(-100f, -15f), new Vector2(100f, 15f));
        // Being exactly on the hero after one frame, despite the damping, shows that changing
        // areas snaps the camera.
        Assert.Equal(40f, cam.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(-1f, -4f)]
    public void The_camera_looks_ahead_in_the_facing_direction(float facing, float ahead)
    {
        var (e, hero, follow, cam) = World();
        using var _e = e;
        follow.lookAhead = 4f;
        follow.xDamping = 0f;
        // The facing is the sign of the x scale. Its size must not matter: 1.11 still gives 4
        // units ahead, not 4.44.
        hero.Transform.LocalScale = new Vector2(facing * 1.11f, 1.11f);
        e.Run(2, Frame);
        Assert.Equal(ahead, cam.Transform.Position.X - hero.Transform.Position.X, 2);
    }
}
