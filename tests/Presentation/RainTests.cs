/*
 * Builds a small scene in which a rain object copies a template drop across the camera's view,
 * then moves the camera or changes the room and area settings and checks where the drops are and
 * whether they show. World sets up the scene for each test, and the test disposes the rig it gets
 * back.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Tests.Combat;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>
/// xUnit runs the classes of one collection one after another, so they do not disturb each other's
/// allocation counts.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class RainTests
{
    private static (CombatRig rig, RainFall rain, PostPr post, Camera cam) World()
    {
        var rig = new CombatRig();
        var camObj = rig.Scene.CreateObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        var post = rig.Post();
        var rainObj = rig.Scene.CreateObject("Rain");
        var drop = rig.Scene.CreateObject("Drop", rainObj.Transform);
        drop.AddComponent<SpriteRenderer>();
        var rain = rainObj.AddComponent<RainFall>();
        rain.dropTemplate = drop;
        rain.drops = 100;
        rain.post = post;
        rain.view = cam;
        post.rain = true;
        // The first frames run only once the template, the count, the post object and the view are
        // all set.
        rig.Run(2);
        return (rig, rain, post, cam);
    }

    [Fact]
    public void Drops_fill_the_view_wherever_the_camera_goes_and_a_rainy_frame_allocates_nothing()
    {
        var (rig, rain, _, cam) = World();
        using var _r = rig;
        var drops = rain.GameObject.Transform;
        Assert.Equal(101, drops.ChildCount); // the hidden template and its copies
        void Step(int i)
        {
            cam.Transform.Position = new Vector2(i * 0.4f, 0f);
            rig.Run(1);
        }
        // These steps warm the scene up before measuring, so one-time allocations are not counted.
        for (int i = 0; i < 120; i++) Step(i);
        Assert.Equal(0, Allocations.InSteadyFrames(120, 480, Step));

        var view = cam.ViewBounds;
        int inside = 0;
        // Child 0 is the hidden template, so the copies start at 1.
        for (int i = 1; i < drops.ChildCount; i++)
        {
            var p = drops.GetChild(i).Position;
            Assert.InRange(p.X, view.Min.X - 1.5f, view.Max.X + 1.5f);
            Assert.InRange(p.Y, view.Min.Y - 1.5f, view.Max.Y + 1.5f);
            if (view.Contains(p)) inside++;
        }
        Assert.True(inside > 70, $"only {inside} of 100 drops in view");
    }

    [Theory]
    // rain, inside a room -> drops shown
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void It_rains_only_outdoors_in_a_rainy_area(bool rainy, bool room, bool shown)
    {
        var (rig, rain, post, _) = World();
        using var _r = rig;
        post.rain = rainy;
        post.isRoom = room;
        rig.Run(1);
        Assert.Equal(shown, rain.Showing);
        // Child 1 is the first copy; the template at 0 would say nothing about the rain.
        Assert.Equal(shown, rain.GameObject.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void With_an_area_it_rains_only_while_the_camera_is_over_it()
    {
        var (rig, rain, _, cam) = World();
        using var _r = rig;
        var zone = rig.Scene.CreateObject("RainArea");
        zone.Transform.Position = new Vector2(50f, 0f);
        var box = zone.AddComponent<Lanternvale.Platform.Physics.BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector2(20f, 30f);
        rain.area = box;
        // The box is 20 wide around x 50, so it spans 40 to 60: 41 lies just inside, 39 and 61
        // just outside.
        foreach (var (x, shown) in new[] { (50f, true), (61f, false), (39f, false), (41f, true) })
        {
            cam.Transform.Position = new Vector2(x, 0f);
            rig.Run(2);
            Assert.True(shown == rain.Showing, $"camera at {x}: rain shown {rain.Showing}");
        }
    }
}
