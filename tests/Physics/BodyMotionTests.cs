/*
 * Runs small physics worlds and compares where bodies end up, how fast they move and what they
 * touch with values worked out by hand. Phys builds the engine, floor, walls and bodies, and its
 * Steps method advances one physics step per frame and asserts that it did. Tests about frame rate
 * or allocation call Engine.Step directly instead. Pusher rewrites a velocity before every physics
 * step and FramePusher once per frame, and several expected values depend on that difference. Each
 * test makes its own engines, so no bodies are shared between tests.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Physics;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps this class
/// apart from others that join the same collection.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class BodyMotionTests
{
    /// <summary>
    /// The fixed step is 0.02 s, so 50 steps make one second; the kinematic check below relies on
    /// it, with 10 steps at 10 units per second covering 2 units.
    /// </summary>
    private const float Dt = GameTime.FixedStep;

    [Theory]
    [InlineData("box", 1f)]
    [InlineData("box", 40f)]
    [InlineData("circle", 1f)]
    [InlineData("circle", 40f)]
    public void A_falling_body_comes_to_rest_on_the_ground_and_touches_it_every_step(string shape, float gravityScale)
    {
        using var e = Phys.NewEngine();
        Phys.Floor(e);
        // The body falls 5.5 units before it touches. At a gravity scale of 40 it arrives at about
        // 66 units per second, or 1.3 units per step, which is more than its own height, so a
        // plain overlap test after each move could miss the surface.
        var rb = Phys.Body(e, "Crate", new Vector2(0f, 6f), shape, 1f, gravityScale: gravityScale);
        var coll = rb.Collider();
        var ground = e.Mask("Ground");

        int landedAt = -1;
        for (int i = 0; i < 400 && landedAt < 0; i++)
        {
            e.Steps();
            // The floor's top is y = 0 and the body is 1 unit high, so its centre may not go below
            // 0.5; 0.01 is the allowed sinking.
            Assert.True(rb.Position.Y >= 0.5f - 0.01f, $"sank into the floor at step {i}: y = {rb.Position.Y}");
            if (coll.IsTouchingLayers(ground)) landedAt = i;
        }
        Assert.True(landedAt >= 0, "never landed");

        // Landing once is not enough: the contact, its upward normal, the height and the zero
        // speed must hold in each of the next 150 steps, so a body that jitters or bounces fails.
        for (int i = 0; i < 150; i++)
        {
            e.Steps();
            Assert.True(coll.IsTouchingLayers(ground), $"lost the ground {i} steps after landing");
            Assert.True(coll.IsTouchingLayers(ground, new Vector2(0f, 1f)), "the ground contact should face up");
            Assert.Equal(0.5f, rb.Position.Y, 0.003f);
            Assert.Equal(0f, rb.Velocity.Y, 0.001f);
        }
    }

    [Theory]
    [InlineData("box", 100f)]
    [InlineData("box", -100f)]
    [InlineData("box", 400f)]
    [InlineData("circle", 100f)]
    [InlineData("circle", -250f)]
    public void A_fast_body_does_not_pass_a_one_unit_wall(string shape, float speed)
    {
        using var e = Phys.NewEngine();
        // The wall spans x 0..1.
        Phys.Tiles(e, new Vector2(0f, 10f), "Ground", "Wall", Enumerable.Repeat("#", 20).ToArray());
        // The body starts well clear of the wall on either side. At 400 units per second it moves
        // 8 units per step, so unchecked it would be at x = 0 after one step and at x = 8, beyond
        // the wall, after the next.
        float start = speed > 0f ? -8f : 9f;
        var rb = Phys.Body(e, "Bullet", new Vector2(start, 0f), shape, 0.5f, gravityScale: 0f);
        rb.Velocity = new Vector2(speed, 0f);

        e.Steps(20);

        // The body is 0.5 wide, so its centre stops 0.25 short of the face it hits: 0 - 0.25 from
        // the left, 1 + 0.25 from the right.
        float expected = speed > 0f ? -0.25f : 1.25f;
        Assert.Equal(expected, rb.Position.X, 0.01f);
        Assert.Equal(0f, rb.Velocity.X);
        Assert.True(rb.Collider().IsTouchingLayers(e.Mask("Ground")));
    }

    [Fact]
    public void A_wall_stops_a_running_body_without_holding_it_up()
    {
        using var e = Phys.NewEngine();
        Phys.Floor(e);
        Phys.StaticBox(e, "Wall", new Vector2(5.5f, 5f), new Vector2(1f, 10f), "Ground");
        var rb = Phys.Body(e, "Hero", new Vector2(0f, 0.5f), gravityScale: 5f);
        // Pusher sets only X by default, so gravity keeps control of Y and the body can still
        // stand or fall while it is pushed.
        rb.GameObject.AddComponent<Pusher>().velocity = new Vector2(20f, 0f);

        e.Steps(40);
        // The wall is centred at 5.5 and 1 wide, so its near face is x = 5 and the body's centre
        // stops half a unit before it.
        Assert.Equal(4.5f, rb.Position.X, 0.003f);
        Assert.Equal(0.5f, rb.Position.Y, 0.003f);
        Assert.True(rb.Collider().IsTouchingLayers(e.Mask("Ground"), new Vector2(-1f, 0f)), "should press against the wall");
        Assert.True(rb.Collider().IsTouchingLayers(e.Mask("Ground"), new Vector2(0f, 1f)), "should still stand on the floor");

        // Lifted off the floor, the body pressing into the wall falls like one in open air: walls have no friction.
        rb.Transform.Position = new Vector2(4.5f, 6f);
        rb.Velocity = Vector2.Zero;
        // The reference body starts at the same height with the same gravity but far from the
        // wall, so any drag from the wall shows up as a height difference.
        var free = Phys.Body(e, "Free", new Vector2(-20f, 6f), gravityScale: 5f);
        for (int i = 0; i < 15; i++)
        {
            e.Steps();
            Assert.Equal(free.Position.Y, rb.Position.Y, 0.0001f);
            Assert.Equal(4.5f, rb.Position.X, 0.003f);
        }
        // Guards the comparison above, which would also pass if neither body moved. In 15 steps
        // they fall about 2.35 units, to roughly y = 3.65.
        Assert.True(rb.Position.Y < 5f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_body_slides_down_a_wall_of_stacked_boxes_without_catching_on_the_seams(float towardsWall)
    {
        using var e = Phys.NewEngine();
        // A staircase behind a flat face: every row of the face is a rectangle of its own, so sliding
        // down it crosses a seam per unit. The face is x = 8 (wall on the left) or x = 2 (on the right).
        var rows = new List<string>();
        // Row i fills columns i to 7, so each row has a different width but the same right edge at
        // x = 8. The rows are 18 cells wide, and the last one, a full floor, has its top at 15 -
        // 14 = 1.
        for (int i = 0; i < 8; i++) rows.Add(new string('.', i) + new string('#', 8 - i) + "..........");
        for (int i = 0; i < 6; i++) rows.Add(".......#..........");
        rows.Add(new string('#', 18));
        if (towardsWall > 0f) rows = rows.Select(r => new string(r.Reverse().ToArray())).ToList();
        var wall = Phys.Tiles(e, new Vector2(0f, 15f), "Ground", "Wall", rows.ToArray());
        Assert.True(wall.Rects.Count >= 10, "the fixture should put seams in the wall face");
        // Reversing rows of 18 cells moves the face from 8 to 18 - 8 = 10. The body then starts
        // flush against it, with its centre at 8.5 or 9.5.
        float face = towardsWall < 0f ? 8f : 10f;
        float x = face - towardsWall * 0.5f;
        var rb = Phys.Body(e, "Hero", new Vector2(x, 14f), gravityScale: 3f);
        var push = rb.GameObject.AddComponent<Pusher>();
        push.velocity = new Vector2(20f * towardsWall, -2f);
        push.setY = true;
        // The pusher's fixed-step work starts after its first frame.
        e.Steps();

        float last = rb.Position.Y;
        // Pusher resets Y to -2 before each step and gravity then adds one step's worth: -2 -
        // 0.5886 = -2.5886 units per second, or about -0.0518 units per step. The speed therefore
        // never builds up, and each step must cover the same distance.
        float perStep = (-2f + -9.81f * 3f * Dt) * Dt;
        int steps = 0;
        // Stops short of the resting height of 1.5. A last step from just above 1.6 still ends
        // near 1.548, so the floor cannot shorten a measured step. The limit of 600, against about
        // 240 steps needed, keeps a stuck body from looping forever.
        while (rb.Position.Y > 1.6f && steps < 600)
        {
            e.Steps();
            steps++;
            Assert.Equal(x, rb.Position.X, 0.003f);
            Assert.Equal(perStep, rb.Position.Y - last, 0.0005f);
            last = rb.Position.Y;
        }
        Assert.True(rb.Position.Y <= 1.6f, "stuck on the wall");
        e.Steps(5);
        Assert.Equal(1.5f, rb.Position.Y, 0.003f);
    }

    [Theory]
    [InlineData(5f, 1f, false)]
    [InlineData(5f, 10f, false)]
    [InlineData(20f, 1f, false)]
    [InlineData(5f, 1f, true)]     // the rider made before its lift
    public void A_body_rides_a_lift_up_and_down_and_sideways(float liftSpeed, float gravityScale, bool riderFirst)
    {
        using var e = Phys.NewEngine();
        // The creation order is varied because the result must not depend on whether the rider or
        // the lift was added to the world first. There is no floor, so only the lift can hold the
        // rider up.
        Rigidbody? rider = riderFirst ? Phys.Body(e, "Hero", new Vector2(0.5f, 0.75f), gravityScale: gravityScale) : null;
        var lift = Phys.Body(e, "Lift", new Vector2(0f, 0f), type: BodyType.Kinematic);
        // The lift is 0.5 high, so its top is 0.25 above its centre and a rider 1 unit high rests
        // 0.25 + 0.5 = 0.75 above that centre.
        lift.GetComponent<BoxCollider>()!.size = new Vector2(4f, 0.5f);
        rider ??= Phys.Body(e, "Hero", new Vector2(0.5f, 0.75f), gravityScale: gravityScale);
        var coll = rider.Collider();
        var liftColl = lift.Collider();
        e.Steps(5);

        // Each move is followed by its opposite for the same 40 steps, so the lift ends where it
        // began. At speed 5 that is 4 units each way. The rider gets no velocity from the test and
        // must be carried, even when the lift reverses.
        foreach (var v in new[] { new Vector2(0f, liftSpeed), new Vector2(0f, -liftSpeed), new Vector2(liftSpeed, 0f), new Vector2(-liftSpeed, 0f) })
        {
            lift.Velocity = v;
            for (int i = 0; i < 40; i++)
            {
                e.Steps();
                Assert.True(coll.IsTouching(liftColl), $"left the lift moving {v} at step {i}");
                Assert.Equal(0.75f, rider.Position.Y - lift.Position.Y, 0.02f);
                Assert.Equal(0.5f, rider.Position.X - lift.Position.X, 0.02f);
            }
        }
        Assert.Equal(0f, lift.Position.Y, 0.01f);
    }

    [Fact]
    public void The_body_type_and_simulated_flag_change_at_run_time()
    {
        using var e = Phys.NewEngine();
        Phys.Floor(e);
        var rb = Phys.Body(e, "Enemy", new Vector2(0f, 5f), gravityScale: 2f);
        var ground = e.Mask("Ground");
        e.Steps(10);
        Assert.True(rb.Velocity.Y < 0f);

        // Static: stops where it is and ignores velocity writes.
        rb.bodyType = BodyType.Static;
        // Taken after the switch to static, so twenty further steps must leave the position
        // exactly equal.
        var held = rb.Position;
        rb.Velocity = new Vector2(3f, 3f);
        e.Steps(20);
        Assert.Equal(held, rb.Position);
        Assert.Equal(Vector2.Zero, rb.Velocity);

        // Dynamic again: falls and lands.
        rb.bodyType = BodyType.Dynamic;
        e.Steps(150);
        Assert.Equal(0.5f, rb.Position.Y, 0.003f);
        Assert.True(rb.Collider().IsTouchingLayers(ground));

        // Not simulated: no motion, no contacts; the velocity is kept for later.
        rb.simulated = false;
        rb.Velocity = new Vector2(4f, 0f);
        e.Steps(10);
        Assert.Equal(0f, rb.Position.X);
        Assert.False(rb.Collider().IsTouchingLayers(ground));
        rb.simulated = true;
        e.Steps(10);
        // Ten steps at the kept speed of 4 would cover 0.8 units; asking for 0.5 leaves room for
        // friction on the floor.
        Assert.True(rb.Position.X > 0.5f);
        Assert.True(rb.Collider().IsTouchingLayers(ground));

        // Kinematic: moves by its velocity only, through the floor.
        rb.bodyType = BodyType.Kinematic;
        rb.Velocity = new Vector2(0f, -10f);
        float y = rb.Position.Y;
        e.Steps(10);
        // 10 units per second for 10 steps of 0.02 s is 2 units. The gravity scale of 2 is still
        // set and must add nothing.
        Assert.Equal(y - 2f, rb.Position.Y, 0.001f);
    }

    [Fact]
    public void Moving_the_transform_teleports_and_colliders_follow_position_and_mirrored_scale()
    {
        using var e = Phys.NewEngine();
        var rb = Phys.Body(e, "Hero", new Vector2(0f, 0f), gravityScale: 0f);
        // The hand has no Rigidbody of its own; its collider must belong to the parent's body,
        // which the last assert checks.
        var hand = e.Scene.CreateObject("Hand", rb.Transform);
        hand.Transform.LocalPosition = Vector2.Zero;
        var reach = hand.AddComponent<BoxCollider>();
        reach.isTrigger = true;
        reach.offset = new Vector2(1.5f, 0f);
        reach.size = new Vector2(1f, 2f);
        e.Steps();
        Assert.Equal(new Vector2(1.5f, 0f), reach.Bounds.Center);

        // Facing left mirrors the offset; a scale of 2 doubles the size.
        rb.Transform.LocalScale = new Vector2(-2f, 2f);
        rb.Transform.Position = new Vector2(10f, 3f);
        rb.Velocity = new Vector2(5f, 0f);
        e.Steps();
        Assert.Equal(10f + 5f * Dt, rb.Position.X, 0.0001f);
        // The teleport and one step put the body at 10.1, and the offset 1.5 times the scale -2
        // gives -3, so the centre is at x = 7.1. The size uses the scale without its sign: 1 x 2
        // becomes 2 x 4.
        Assert.Equal(new Vector2(10f + 5f * Dt - 3f, 3f), reach.Bounds.Center);
        Assert.Equal(new Vector2(2f, 4f), reach.Bounds.Size);
        Assert.Same(rb, reach.AttachedRigidbody);
    }

    [Fact]
    public void Dynamic_bodies_push_each_other_apart_unless_their_layers_ignore_each_other()
    {
        using var e = Phys.NewEngine();
        Phys.Floor(e);
        var a = Phys.Body(e, "A", new Vector2(-3f, 0.5f), layer: "Player");
        var b = Phys.Body(e, "B", new Vector2(3f, 0.5f), layer: "Enemy");
        a.GameObject.AddComponent<Pusher>().velocity = new Vector2(5f, 0f);
        b.GameObject.AddComponent<Pusher>().velocity = new Vector2(-5f, 0f);
        e.Steps(100);
        // Two boxes 1 unit wide touch when their centres are 1 unit apart. They meet after about
        // 25 steps, so for the remaining steps both pushers press them together.
        Assert.True(b.Position.X - a.Position.X >= 1f - 0.01f, $"overlap: {a.Position.X} {b.Position.X}");
        Assert.True(a.Collider().IsTouching(b.Collider()));

        // A ghost ignores the player's layer (and the ground's, so it is held by nothing but itself).
        using var e2 = Phys.NewEngine();
        var p = Phys.Body(e2, "P", new Vector2(-3f, 0f), gravityScale: 0f, layer: "Player");
        var g = Phys.Body(e2, "G", new Vector2(3f, 0f), gravityScale: 0f, layer: "Ghost");
        p.Velocity = new Vector2(5f, 0f);
        g.Velocity = new Vector2(-5f, 0f);
        // Two seconds at 5 units per second is 10 units, enough to take each body from its own
        // side to beyond the other's start. Gravity is off because this engine has no floor.
        e2.Steps(100);
        Assert.True(p.Position.X > 3f && g.Position.X < -3f, "they should have passed through each other");
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0f, false)]
    public void Floors_have_friction_unless_it_is_zero(float friction, bool stops)
    {
        using var e = Phys.NewEngine();
        var floor = Phys.Floor(e);
        floor.friction = friction;
        var rb = Phys.Body(e, "Sled", new Vector2(0f, 0.5f), gravityScale: 1f);
        // Both surfaces get the same value, so the result does not rest on a default left on one
        // side. The 150 steps below last 3 s, longer than the stop needs.
        rb.Collider().friction = friction;
        rb.Velocity = new Vector2(8f, 0f);
        // Coulomb friction: 8 / (0.4 * 9.81) is about 2 s.
        e.Steps(150);
        if (stops) Assert.Equal(0f, rb.Velocity.X, 0.001f);
        else Assert.Equal(8f, rb.Velocity.X, 0.001f);
    }

    [Theory]
    [InlineData(30, 0f)]
    [InlineData(30, 2f)]
    [InlineData(45, 2f)]
    [InlineData(144, 2f)]
    public void A_velocity_set_every_frame_holds_for_every_step_of_the_frame(int fps, float drag)
    {
        // Returns the distance covered in 50 physics steps, which is one second. It counts steps
        // and not frames, because a frame at 30 fps can hold two steps and one at 144 fps may hold
        // none. The first 25 steps let the motion settle and are not measured.
        float PerSecond(float frame)
        {
            using var e = Phys.NewEngine();
            Phys.Floor(e).friction = 0.4f;
            var rb = Phys.Body(e, "Runner", new Vector2(0f, 0.5f), gravityScale: 3f);
            rb.drag = drag;
            rb.Collider().friction = 0.4f;
            rb.GameObject.AddComponent<FramePusher>().velocity = new Vector2(5f, 0f);
            for (int s = e.Physics.StepCount; e.Physics.StepCount - s < 25;) e.Step(frame);
            float x0 = rb.Position.X;
            for (int s = e.Physics.StepCount; e.Physics.StepCount - s < 50;) e.Step(frame);
            return rb.Position.X - x0;
        }
        float reference = PerSecond(Dt);
        // Drag takes its share of every step alike; friction none of a velocity set again each frame.
        Assert.Equal(5f / (1f + drag * Dt), reference, 0.01f);
        Assert.Equal(reference, PerSecond(1f / fps), 0.01f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_velocity_set_once_still_falls_and_slows_like_at_one_step_a_frame(int fps)
    {
        (float apex, float slid, float vx) Throw(float frame)
        {
            using var e = Phys.NewEngine();
            Phys.Floor(e).friction = 0.4f;
            var rb = Phys.Body(e, "Stone", new Vector2(0f, 0.5f), gravityScale: 3f);
            rb.Collider().friction = 0.4f;
            // Lets the stone settle on the floor, so that each throw starts from rest at the same
            // height.
            e.Steps(5);
            rb.Velocity = new Vector2(4f, 6f);
            float apex = 0f;
            // Runs the same simulated time at any frame length. The flight takes about 0.41 s and
            // the slide about 0.34 s, so 3 s is enough for the stone to stop.
            for (double t = 0; t < 3.0; t += frame)
            {
                e.Step(frame);
                apex = MathF.Max(apex, rb.Position.Y);
            }
            return (apex, rb.Position.X, rb.Velocity.X);
        }
        var reference = Throw(Dt);
        var measured = Throw(1f / fps);
        // Gravity is never held back, and the hold ends with the frame: friction stops the stone.
        Assert.Equal(reference.apex, measured.apex, 0.001f);
        Assert.Equal(0f, measured.vx, 0.001f);
        Assert.Equal(reference.slid, measured.slid, 0.05f);
    }

    [Fact]
    public void Steady_stepping_allocates_nothing()
    {
        using var e = Phys.NewEngine();
        Phys.Floor(e);
        // ReportLogQuiet only counts, so trigger reports are delivered during the measurement
        // without the string and list work that ReportLog would add.
        Phys.StaticBox(e, "Zone", new Vector2(0f, 1f), new Vector2(30f, 2f), "Trigger", trigger: true).GameObject.AddComponent<ReportLogQuiet>();
        for (int i = 0; i < 50; i++)
        {
            // Neighbours start 1 unit apart at different heights and are pushed towards or away
            // from each other, boxes to the right and circles to the left, so contacts keep
            // forming and changing.
            var rb = Phys.Body(e, "B" + i, new Vector2(-25f + i, 2f + (i % 3)), i % 2 == 0 ? "box" : "circle", 0.8f, gravityScale: 3f);
            rb.GameObject.AddComponent<Pusher>().velocity = new Vector2(i % 2 == 0 ? 2f : -2f, 0f);
        }
        var lift = Phys.Body(e, "Lift", new Vector2(40f, 0f), type: BodyType.Kinematic);
        lift.Velocity = new Vector2(0f, 1f);
        var hits = new List<Collider>();
        var mask = e.Mask("Default");
        // Lists and tables grow to their working size in the first steps.
        for (int i = 0; i < 100; i++)
        {
            // Step is called directly because the assert inside Steps would become part of what is
            // measured.
            e.Step(Dt);
            e.Physics.OverlapCircleAll(new Vector2(0f, 1f), 5f, mask, hits);
        }
        // This counter covers only the current thread, so work on other threads does not disturb
        // it, but allocations made there would not be seen either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            e.Step(Dt);
            e.Physics.OverlapCircleAll(new Vector2(0f, 1f), 5f, mask, hits);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
