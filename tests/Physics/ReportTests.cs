/*
 * Checks when the physics engine reports trigger overlaps and solid contacts, and which of the two
 * objects hears them. A test builds an engine through the Phys helpers, attaches a ReportLog to
 * the objects it listens on, advances physics steps and compares the logged lines with an expected
 * sequence. Folded() writes a run of equal lines once with a count, while Lines holds them one by
 * one. The logs are attached before the first step, because the expected sequences begin with the
 * very first report.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Physics;

public class ReportTests
{
    /// <summary>
    /// The hero moves 0.2 a step (10 units/s at 0.02 s), so 100 steps carry it to x = 20, well past
    /// the zone, and zero gravity keeps it level. The first step inside gives the start, the other
    /// 14 the keeps, and the step to x = 6.6 the stop.
    /// </summary>
    [Fact]
    public void A_body_passing_a_trigger_area_reports_start_keep_stop_to_both_objects()
    {
        using var e = Phys.NewEngine();
        var zone = Phys.StaticBox(e, "Zone", new Vector2(5f, 0f), new Vector2(2f, 2f), "Trigger", trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ReportLog>();
        var rb = Phys.Body(e, "Hero", new Vector2(0f, 0f), gravityScale: 0f);
        var heroLog = rb.GameObject.AddComponent<ReportLog>();
        rb.Velocity = new Vector2(10f, 0f);

        e.Steps(100);

        // The centres are within 1 + 0.01 (the contact skin) from x = 3.49 to 6.51: at 0.2 a step,
        // that is the 15 steps ending at x = 3.6 ... 6.4.
        Assert.Equal(new[] { "start Zone", "keep Zone x14", "stop Zone" }, heroLog.Folded());
        Assert.Equal(new[] { "start Hero", "keep Hero x14", "stop Hero" }, zoneLog.Folded());
        Assert.False(rb.Collider().IsTouching(zone));
    }

    /// <summary>
    /// The two flags say whether the zone's log and the hero's log hear the stop. An object that is
    /// itself deactivated or destroyed hears nothing more, while its partner still does; switching
    /// off a collider or the simulation leaves both logs listening.
    /// </summary>
    [Theory]
    [InlineData("disable the zone's collider", true, true)]
    [InlineData("disable the body's collider", true, true)]
    [InlineData("deactivate the zone", false, true)]
    [InlineData("destroy the body", true, false)]
    [InlineData("stop simulating the body", true, true)]
    [InlineData("disable the zone's log only", false, true)]
    public void Switching_a_side_off_ends_the_overlap_with_one_stop_report(string action, bool zoneHearsStop, bool heroHearsStop)
    {
        using var e = Phys.NewEngine();
        var zone = Phys.StaticBox(e, "Zone", new Vector2(0f, 0f), new Vector2(4f, 4f), "Trigger", trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ReportLog>();
        var rb = Phys.Body(e, "Hero", new Vector2(0f, 0f), gravityScale: 0f);
        var heroLog = rb.GameObject.AddComponent<ReportLog>();
        e.Steps(3);
        Assert.Equal(new[] { "start Zone", "keep Zone x2" }, heroLog.Folded());

        // The labels must match the InlineData text exactly: an unmatched one changes nothing, the
        // overlap runs on to x5, and the comparisons below fail.
        switch (action)
        {
            case "disable the zone's collider": zone.enabled = false; break;
            case "disable the body's collider": rb.Collider().enabled = false; break;
            case "deactivate the zone": zone.GameObject.SetActive(false); break;
            case "destroy the body": e.Scene.Destroy(rb.GameObject); break;
            case "stop simulating the body": rb.simulated = false; break;
            case "disable the zone's log only": zoneLog.enabled = false; break;
        }
        e.Steps(3);

        var zoneAfter = zoneLog.Folded();
        var heroAfter = heroLog.Folded();
        if (action == "disable the zone's log only")
        {
            // The overlap goes on; a disabled behaviour just hears nothing.
            Assert.Equal(new[] { "start Zone", "keep Zone x5" }, heroAfter);
            Assert.Equal(new[] { "start Hero", "keep Hero x2" }, zoneAfter);
            return;
        }
        // A destroy waits for the end of the frame, so the overlap keeps one more step.
        string keeps = action == "destroy the body" ? " x3" : " x2";
        // A side that cannot hear the stop is still held to its start and its exact number of
        // keeps, so a stray report to it fails the test.
        Assert.Equal(zoneHearsStop ? new[] { "start Hero", "keep Hero" + keeps, "stop Hero" } : new[] { "start Hero", "keep Hero" + keeps }, zoneAfter);
        Assert.Equal(heroHearsStop ? new[] { "start Zone", "keep Zone" + keeps, "stop Zone" } : new[] { "start Zone", "keep Zone" + keeps }, heroAfter);
    }

    /// <summary>
    /// Both switches happen between two steps, so no step ever sees the collider off. The overlap
    /// must still end and begin anew: two steps give start and keep, the toggle a stop, and two
    /// more steps a second start and keep.
    /// </summary>
    [Fact]
    public void Switching_a_collider_back_on_starts_the_overlap_again()
    {
        using var e = Phys.NewEngine();
        var zone = Phys.StaticBox(e, "Zone", Vector2.Zero, new Vector2(4f, 4f), "Trigger", trigger: true);
        var rb = Phys.Body(e, "Hero", Vector2.Zero, gravityScale: 0f);
        var log = rb.GameObject.AddComponent<ReportLog>();
        e.Steps(2);
        zone.enabled = false;
        zone.enabled = true;
        e.Steps(2);
        Assert.Equal(new[] { "start Zone", "keep Zone", "stop Zone", "start Zone", "keep Zone" }, log.Lines);
    }

    /// <summary>
    /// Two overlapped zones give four lines in two steps, a start and a keep for each. Switching A
    /// off sends its stop, the behaviour on A then disables B while that stop is being delivered,
    /// and B's stop must follow without waiting for another step.
    /// </summary>
    [Fact]
    public void A_stop_report_that_switches_another_collider_off_is_followed_by_that_ones_stop()
    {
        using var e = Phys.NewEngine();
        var a = Phys.StaticBox(e, "A", Vector2.Zero, new Vector2(4f, 4f), "Trigger", trigger: true);
        var b = Phys.StaticBox(e, "B", Vector2.Zero, new Vector2(4f, 4f), "Trigger", trigger: true);
        var rb = Phys.Body(e, "Hero", Vector2.Zero, gravityScale: 0f);
        var log = rb.GameObject.AddComponent<ReportLog>();
        // This sits on A's object, so it reacts to A losing the hero. A and B are both static and
        // report nothing to each other.
        a.GameObject.AddComponent<SwitchOffOnStop>().target = b;
        e.Steps(2);
        a.enabled = false;
        e.Steps(1);
        // Both stops arrive in the same step, A's first; B's comes from A's own stop report.
        Assert.Equal(6, log.Lines.Count);
        Assert.Equal(new[] { "stop A", "stop B" }, log.Lines.Skip(4));
        // Further steps must add nothing, which shows that neither stop is sent twice.
        e.Steps(2);
        Assert.Equal(6, log.Lines.Count);
    }

    /// <summary>
    /// The fall takes about half a second, some 25 of the 120 steps, and the crate rests on the
    /// floor afterwards. The single line in each log shows that resting does not start the contact
    /// again.
    /// </summary>
    [Fact]
    public void A_landing_reports_one_contact_start_to_both_sides_with_normal_and_relative_velocity()
    {
        using var e = Phys.NewEngine();
        var floor = Phys.Floor(e);
        var floorLog = floor.GameObject.AddComponent<ReportLog>();
        var rb = Phys.Body(e, "Crate", new Vector2(0f, 3f), gravityScale: 2f);
        var log = rb.GameObject.AddComponent<ReportLog>();

        e.Steps(120);

        Assert.Equal(new[] { "contact Ground" }, log.Lines);
        Assert.Equal(new[] { "contact Crate" }, floorLog.Lines);
        // The normal points from the other collider towards the object that gets the report: up
        // for the crate, down for the floor.
        Assert.Equal(new Vector2(0f, 1f), log.ContactData[0].normal);
        Assert.Equal(new Vector2(0f, -1f), floorLog.ContactData[0].normal);
        // Falling 2.5 units at 2 g: about 9.9 units/s on impact.
        Assert.InRange(log.ContactData[0].relative.Y, -11f, -9f);
        Assert.Equal(-log.ContactData[0].relative.Y, floorLog.ContactData[0].relative.Y, 0.0001f);
    }

    /// <summary>
    /// In these rows an overlap is reported when at least one side has a dynamic or kinematic body.
    /// The ghost row has a dynamic body too and differs from the plain dynamic row in its layers,
    /// which is what silences it.
    /// </summary>
    [Theory]
    [InlineData("two static colliders", false)]
    [InlineData("a static body and a static collider", false)]
    [InlineData("a kinematic body and a static collider", true)]
    [InlineData("a dynamic body and a static collider", true)]
    [InlineData("a kinematic body and a static body", true)]
    [InlineData("a ghost and a player's trigger", false)]
    public void Which_pairs_report_a_trigger_overlap(string pair, bool reports)
    {
        using var e = Phys.NewEngine();
        var marker = Phys.StaticBox(e, "UpLevel", Vector2.Zero, new Vector2(1f, 1f), "Default", trigger: true, tag: "UpLevel");
        var log = marker.GameObject.AddComponent<ReportLog>();
        switch (pair)
        {
            case "two static colliders": Phys.StaticBox(e, "Other", Vector2.Zero, Vector2.One); break;
            case "a static body and a static collider": Phys.Body(e, "Other", Vector2.Zero, type: BodyType.Static); break;
            // Starts 1.5 below the marker, out of reach since the half heights add up to 1, and
            // rises 0.1 a step. After ten steps it is at y = -0.5, so this overlap begins through
            // motion.
            case "a kinematic body and a static collider": Phys.Body(e, "Other", new Vector2(0f, -1.5f), type: BodyType.Kinematic).Velocity = new Vector2(0f, 5f); break;
            case "a dynamic body and a static collider": Phys.Body(e, "Other", Vector2.Zero, gravityScale: 0f); break;
            case "a kinematic body and a static body":
                Phys.Body(e, "Other", Vector2.Zero, type: BodyType.Static);
                // The marker itself gets the kinematic body here, so the report comes although the
                // other object's body is static.
                marker.GameObject.AddComponent<Rigidbody>().bodyType = BodyType.Kinematic;
                break;
            case "a ghost and a player's trigger":
                marker.GameObject.Layer = e.Layers.IndexOf("Player");
                Phys.Body(e, "Other", Vector2.Zero, gravityScale: 0f, layer: "Ghost");
                break;
        }
        e.Steps(10);
        Assert.Equal(reports, log.Lines.Contains("start Other"));
    }
}

/// <summary>Switches another collider off when its own object hears a stop report.</summary>
public sealed class SwitchOffOnStop : Behaviour
{
    /// <summary>
    /// While this is null, stop reports are ignored; the test sets it before any step runs.
    /// </summary>
    public Collider? target;
    protected override void OnTriggerStop(Collider other) { if (target != null) target.enabled = false; }
}
