/*
 * Puts a lift, three wall sensors and a doorway mask each into a bare engine, steps it by a fixed
 * frame time and checks how the scripts react to trigger contacts. LiftWorld and Doorway build the
 * scenes and hand the engine to the test, which must dispose it. Frame counts stand for time: at
 * 0.02 seconds a frame, 50 frames make a second, and the ranges in the assertions rest on that.
 * Changing the frame length, a speed or a box size therefore means working out the counts again.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Hero;

/// <summary>The lift, the wall sensors and the doorway masks, each in a small world of its own.</summary>
public class WorldObjectTests
{
    private const float Frame = HeroRig.Frame;

    /// <summary>
    /// Makes a stop the lift recognises by its tag. The box is a trigger, so it reports the contact
    /// without blocking the ride.
    /// </summary>
    private static GameObject Marker(Engine e, string tag, Vector2 at)
    {
        var o = e.Scene.CreateObject(tag);
        o.Tag = tag;
        o.Transform.LocalPosition = at;
        var c = o.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector2(0.5f, 0.5f);
        return o;
    }

    /// <summary>A lift on a kinematic body between a lower stop at y 0 and an upper one at y 10.</summary>
    private static (Engine e, LiftScript lift, Rigidbody body) LiftWorld()
    {
        var e = TestEngine.Create();
        Marker(e, "DownLevel", new Vector2(0, 0));
        Marker(e, "UpLevel", new Vector2(0, 10));
        var o = e.Scene.CreateObject("Lift");
        var body = o.AddComponent<Rigidbody>();
        // A kinematic body is not pulled by gravity, so it moves only by the velocity the lift
        // script gives it.
        body.bodyType = BodyType.Kinematic;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(2, 0.5f);
        var lift = o.AddComponent<LiftScript>();
        // A speed of 10 shows up as a velocity of 5 in the tests below.
        lift.speed = 10f;
        lift.cogsSound = o.AddComponent<Lanternvale.Platform.Audio.AudioSource>();
        // One second of silence. It loops because the ride takes about two seconds; without that
        // the sound would end by itself and its stopping at the top would prove nothing.
        lift.cogsSound.clip = Lanternvale.Platform.Audio.AudioClip.FromSamples("cogs", new short[44100], 1, 44100);
        lift.cogsSound.loop = true;
        // Gives the scripts and the contact with the lower stop a few frames to settle before a
        // test calls the lift.
        e.Run(3, Frame);
        return (e, lift, body);
    }

    [Fact]
    public void The_lift_rides_to_the_other_stop_and_stops_there()
    {
        var (e, lift, body) = LiftWorld();
        // Takes over the engine from LiftWorld and disposes it when the test ends, also when an
        // assertion fails.
        using var _ = e;
        Assert.False(lift.upBool);
        Assert.Equal(0f, body.Velocity.Y);

        lift.Lift();
        e.Run(1, Frame);
        Assert.Equal(new Vector2(0, 5), body.Velocity);
        Assert.True(lift.cogsSound!.isPlaying);
        // Counts the steps of the loop only, not the one run above. The limit of 200 ends the loop
        // if the stop is never reached, and the next assertion then reports it.
        int frames = 0;
        while (!lift.upBool && frames++ < 200) e.Step(Frame);
        Assert.True(lift.upBool, "never reached the upper stop");
        Assert.InRange(frames, 90, 110); // 10 units at 5 units a second
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.False(lift.goUp || lift.goDown);
        Assert.False(lift.cogsSound.isPlaying);
        // Twenty frames at 5 units a second would carry a lift that was still moving 2 units
        // further.
        e.Run(20, Frame);
        // Compared after rounding to whole numbers. Both boxes are 0.5 high and touch while the
        // centres are still 0.5 apart, so the lift may rest a little below 10.
        Assert.Equal(10f, lift.Transform.Position.Y, 0);

        // Standing at the upper stop it goes down.
        lift.Lift();
        e.Run(5, Frame);
        Assert.Equal(new Vector2(0, -5), body.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Calling_the_lift_while_it_rides_turns_it_round(bool ridingUp)
    {
        var (e, lift, body) = LiftWorld();
        using var _ = e;
        if (!ridingUp)
        {
            // For the downward case the lift is set between the stops and marked as being up, so
            // that the first call sends it down. Ten frames then cover 1 unit, to about y 4, clear
            // of both stops.
            lift.Transform.LocalPosition = new Vector2(0, 5);
            lift.upBool = true;
        }
        lift.Lift();
        e.Run(10, Frame);
        Assert.Equal(ridingUp ? 5f : -5f, body.Velocity.Y);
        lift.Lift();
        e.Run(1, Frame);
        Assert.Equal(ridingUp ? -5f : 5f, body.Velocity.Y);
        // Exactly one direction flag may be set after turning: with ridingUp true the expected
        // pair is goUp false, goDown true.
        Assert.Equal((!ridingUp, ridingUp), (lift.goUp, lift.goDown));
    }

    [Fact]
    public void Sensors_follow_ground_tagged_colliders_only_and_keep_no_count()
    {
        using var e = TestEngine.Create();
        var hero = e.Scene.CreateObject("Hero").AddComponent<Playermovement>();
        var o = e.Scene.CreateObject("Sensors");
        o.AddComponent<Rigidbody>().bodyType = BodyType.Kinematic;
        o.AddComponent<BoxCollider>().isTrigger = true;
        o.AddComponent<WallSlide>().player = hero;
        o.AddComponent<WallSlide2>().player = hero;
        o.AddComponent<WallSlideUnCheck>().player = hero;
        // Starts as true because contact with a wall is expected to clear it; the other two flags
        // go the opposite way.
        hero.wallSlideButton = true;

        // Builds a solid block that stays inactive, so that switching it on or off is the moment
        // contact begins or ends.
        GameObject Block(string tag, float x)
        {
            var b = e.Scene.CreateObject("Block");
            b.Tag = tag;
            b.Transform.LocalPosition = new Vector2(x, 0);
            b.AddComponent<BoxCollider>();
            b.SetActive(false);
            return b;
        }
        var other = Block("Untagged", 0);
        var a = Block("ground", 0.3f);
        var b = Block("ground", -0.3f);
        e.Run(2, Frame);

        // This block lies on the sensor's centre, so only its tag can be the reason that the flags
        // stay as they were.
        other.SetActive(true);
        e.Run(2, Frame);
        Assert.Equal((false, false, true), (hero.wallSlide, hero.wallSlide2, hero.wallSlideButton));

        a.SetActive(true);
        b.SetActive(true);
        e.Run(2, Frame);
        Assert.Equal((true, true, false), (hero.wallSlide, hero.wallSlide2, hero.wallSlideButton));

        // The first of two walls to let go clears the flags, though the other still overlaps.
        a.SetActive(false);
        e.Run(2, Frame);
        Assert.Equal((false, false, true), (hero.wallSlide, hero.wallSlide2, hero.wallSlideButton));
    }

    /// <summary>A doorway: a covering map, an optional dark map, the two mask zones, and a hero body walking in.</summary>
    private static (Engine e, TileMapRenderer map, TileMapRenderer dark, GameObject hero) Doorway(float startAlpha, Behaviour mask)
    {
        var e = TestEngine.Create();
        var map = e.Scene.CreateObject("Front").AddComponent<TileMapRenderer>();
        var dark = e.Scene.CreateObject("FrontDark").AddComponent<TileMapRenderer>();
        map.color = new Color(0.8f, 0.6f, 0.4f, startAlpha);
        dark.color = new Color(0.1f, 0.1f, 0.2f, startAlpha);
        var zone = e.Scene.CreateObject("Zone");
        zone.Transform.LocalPosition = new Vector2(5, 0);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        // Attaches the instance made by the test, which can thus set TimeSet beforehand and read
        // timeCounter later.
        zone.AddComponent(mask);
        // Both maps go to whichever kind of mask was passed in; any other behaviour would be left
        // without maps.
        if (mask is MaskOpen open) { open.tileMask = map; open.tileMaskDark = dark; }
        if (mask is MaskClose close) { close.tileMask = map; close.tileMaskDark = dark; }
        var hero = e.Scene.CreateObject("Hero");
        hero.Tag = "Player";
        var body = hero.AddComponent<Rigidbody>();
        // Without gravity the hero keeps to y 0 and walks straight into the zone at x 5.
        body.gravityScale = 0f;
        hero.AddComponent<BoxCollider>();
        body.Velocity = new Vector2(10, 0);
        return (e, map, dark, hero);
    }

    /// <summary>
    /// Steps until the hero is at x 4.2, where it has begun to overlap the zone. At 10 units a
    /// second it moves 0.2 a frame, so this takes about 21 steps; the limit of 100 only ends the
    /// loop and raises no error.
    /// </summary>
    private static int EnterZone(Engine e, GameObject hero)
    {
        int frames = 0;
        while (hero.Transform.Position.X < 4.2f && frames++ < 100) e.Step(Frame);
        return frames;
    }

    [Fact]
    public void MaskOpen_fades_both_maps_out_in_a_quarter_second_keeping_their_colour()
    {
        var mask = new MaskOpen();
        var (e, map, dark, hero) = Doorway(1f, mask);
        using var _ = e;
        EnterZone(e, hero);
        e.Run(2, Frame);
        Assert.True(mask.timeCounter > 0f);
        Assert.InRange(map.color.a, 0.6f, 1f);
        // Together with the two frames above this is 14 frames or 0.28 seconds, just over the
        // quarter second of the fade.
        e.Run(12, Frame);
        Assert.True(map.color.a <= 0.05f, $"alpha {map.color.a}");
        Assert.Equal(map.color.a, dark.color.a);
        // The fade may write only the alpha, so the colour channels must come back exactly as
        // Doorway set them.
        Assert.Equal((0.8f, 0.6f, 0.4f), (map.color.r, map.color.g, map.color.b));
        Assert.Equal(0.2f, dark.color.b);
    }

    [Theory]
    [InlineData(0.5f, false)]  // already open
    [InlineData(0.95f, true)]  // half faded, still starts
    public void MaskOpen_starts_only_on_a_nearly_opaque_map(float alpha, bool starts)
    {
        var mask = new MaskOpen();
        var (e, map, _, hero) = Doorway(alpha, mask);
        using var _e = e;
        EnterZone(e, hero);
        e.Run(3, Frame);
        // A running fade shows as a counter above zero. The two rows place the starting limit
        // somewhere between alpha 0.5 and 0.95.
        Assert.Equal(starts, mask.timeCounter > 0f);
        if (!starts) Assert.Equal(alpha, map.color.a);
    }

    [Fact]
    public void MaskClose_fades_the_map_back_in()
    {
        var mask = new MaskClose();
        var (e, map, dark, hero) = Doorway(0f, mask);
        using var _ = e;
        EnterZone(e, hero);
        // Sixteen frames are 0.32 seconds, enough for the whole fade from 0.
        e.Run(16, Frame);
        Assert.True(map.color.a >= 0.95f, $"alpha {map.color.a}");
        Assert.Equal(map.color.a, dark.color.a);
    }

    [Fact]
    public void A_long_fade_keeps_the_map_opaque_until_its_last_quarter_second()
    {
        var mask = new MaskOpen { TimeSet = 1f };
        var (e, map, _, hero) = Doorway(1f, mask);
        using var _e = e;
        EnterZone(e, hero);
        e.Run(25, Frame);
        // About half a second is left here, twice the length of the visible fade, so the alpha
        // stands above 1. The value is not cut off at 1, and the map begins to thin only once it
        // falls below that.
        Assert.True(map.color.a > 1f, $"alpha {map.color.a} half way through");
        // Brings the total to 55 frames or 1.1 seconds, past the full second in TimeSet.
        e.Run(30, Frame);
        Assert.True(map.color.a < 0.1f);
    }

    [Fact]
    public void Only_the_player_opens_a_mask()
    {
        var mask = new MaskOpen();
        var (e, map, _, hero) = Doorway(1f, mask);
        using var _e = e;
        // Changed before the hero reaches the zone, so the contact itself is the same as in the
        // other tests and only the tag differs.
        hero.Tag = "Untagged";
        EnterZone(e, hero);
        e.Run(5, Frame);
        Assert.Equal(0f, mask.timeCounter);
        Assert.Equal(1f, map.color.a);
    }
}
