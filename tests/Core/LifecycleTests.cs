/*
 * Pins down when the engine calls a behaviour's lifecycle methods, and how objects, parents and
 * transforms relate. Recorder behaviours write each call as "label:call" into a journal; a test
 * usually steps the engine, compares the whole list and clears it before the next stage. Objects
 * that share a journal show their order relative to one another. Two tests at the end of the
 * file's hierarchy checks need no engine and work on loose objects.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Core;

/// <summary>A list shared by reference (template copies share it too).</summary>
public sealed class Journal : List<string> { }

/// <summary>Writes every lifecycle call it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public Journal journal = new();
    public string label = "";
    /// <summary>
    /// Runs after the call has been noted, so the journal keeps the "frame" entry even when the
    /// action throws or destroys its own object.
    /// </summary>
    public Action<Recorder>? onFrame;
    public Action<Recorder>? onFirstFrame;

    private void Note(string what) => journal.Add(label + ":" + what);
    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnFirstFrame() { Note("first"); onFirstFrame?.Invoke(this); }
    protected override void OnFrame() { Note("frame"); onFrame?.Invoke(this); }
    protected override void OnLateFrame() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
}

public class LifecycleTests
{
    /// <summary>
    /// Sets label and journal while the object is still outside the scene, because AddDetached runs
    /// creation and enabling at once when the object is active. Set any later, those first calls
    /// would land in the recorder's private journal with no label.
    /// </summary>
    private static Recorder Add(Engine e, string name, Journal journal, Transform? parent = null, bool active = true)
    {
        var obj = new GameObject(name);
        obj.SetActive(active);
        var r = obj.AddComponent<Recorder>();
        r.label = name;
        r.journal = journal;
        e.Scene.AddDetached(obj, parent);
        return r;
    }

    [Fact]
    public void Calls_come_in_lifecycle_order_across_frames()
    {
        using var e = TestEngine.Create();
        var j = new Journal();
        var a = Add(e, "A", j);
        Assert.Equal(new[] { "A:create", "A:enable" }, j);
        j.Clear();
        e.Step(1 / 60f);
        Assert.Equal(new[] { "A:first", "A:frame", "A:late" }, j);
        j.Clear();
        e.Step(1 / 60f);
        Assert.Equal(new[] { "A:frame", "A:late" }, j);
        j.Clear();
        a.GameObject.SetActive(false);
        // The step made while inactive adds nothing. Switching back on enables again but repeats
        // neither creation nor the first frame.
        e.Step(1 / 60f);
        a.GameObject.SetActive(true);
        Assert.Equal(new[] { "A:disable", "A:enable" }, j);
        j.Clear();
        e.Scene.Destroy(a.GameObject);
        Assert.Empty(j); // deferred to the end of the frame
        e.Step(1 / 60f);
        // Destroy was called before this step, yet the object still gets its frame and late work
        // before it is disabled and destroyed.
        Assert.Equal(new[] { "A:frame", "A:late", "A:disable", "A:destroy" }, j);
        j.Clear();
        e.Step(1 / 60f);
        Assert.Empty(j);
    }

    // Each row: what happens during B's frame work, and the journal of C (created or destroyed by B).
    public static TheoryData<string, string[]> MidFrameCases => new()
    {
        // Activated mid-frame: creation and enable at once, first frame and frame work from the next frame.
        { "activate", new[] { "C:create", "C:enable", "|", "C:first", "C:frame", "C:late" } },
        // Destroyed mid-frame: still runs this frame (it comes after B), goes at the end of the frame.
        { "destroy", new[] { "C:frame", "C:late", "C:disable", "C:destroy", "|" } },
        // Instantiated from a template mid-frame: like activation.
        { "instantiate", new[] { "C:create", "C:enable", "|", "C:first", "C:frame", "C:late" } },
    };

    [Theory]
    [MemberData(nameof(MidFrameCases))]
    public void Objects_activated_or_destroyed_mid_frame(string what, string[] expected)
    {
        using var e = TestEngine.Create();
        var j = new Journal();
        // B writes to a journal of its own, so the compared list holds only the calls of C.
        var b = Add(e, "B", new Journal());
        Recorder? c = null;
        // C starts inactive for "activate", active for "destroy", and doesn't exist yet for
        // "instantiate".
        if (what != "instantiate") c = Add(e, "C", j, active: what != "activate");
        var template = new GameObject("C");
        var tr = template.AddComponent<Recorder>();
        tr.label = "C";
        tr.journal = j;
        // This step gets the first-frame calls of B, and of C if active, out of the way, so the
        // rows hold only what follows from B's action.
        e.Step(1 / 60f);
        j.Clear();
        b.onFrame = _ =>
        {
            // Clears itself so that the action happens in one frame only and isn't repeated in the
            // second step.
            b.onFrame = null;
            if (what == "activate") c!.GameObject.SetActive(true);
            if (what == "destroy") e.Scene.Destroy(c!.GameObject);
            if (what == "instantiate") e.Scene.Instantiate(template, Vector2.Zero);
        };
        e.Step(1 / 60f);
        // Marks the border between the frame in which B acts and the next one.
        j.Add("|");
        e.Step(1 / 60f);
        Assert.Equal(expected, j);
    }

    [Fact]
    public void Children_follow_the_active_flag_of_their_parent()
    {
        using var e = TestEngine.Create();
        var j = new Journal();
        var parent = Add(e, "P", j, active: false);
        var child = Add(e, "K", j, parent.Transform);
        var hidden = Add(e, "H", j, parent.Transform, active: false);
        Assert.Empty(j); // nothing is created under an inactive parent
        Assert.False(child.GameObject.ActiveInHierarchy);
        // The child's own flag stays on; only the inactive parent keeps it from running.
        Assert.True(child.GameObject.ActiveSelf);

        parent.GameObject.SetActive(true);
        // Creation of the whole batch first, then enable; the inactive child stays untouched.
        Assert.Equal(new[] { "P:create", "K:create", "P:enable", "K:enable" }, j);
        j.Clear();
        parent.GameObject.SetActive(false);
        Assert.Equal(new[] { "P:disable", "K:disable" }, j);
        Assert.False(hidden.IsActiveAndEnabled);
    }

    [Fact]
    public void The_enabled_switch_runs_enable_and_disable_but_creation_only_once()
    {
        using var e = TestEngine.Create();
        var j = new Journal();
        var a = Add(e, "A", j);
        e.Step(1 / 60f);
        j.Clear();
        a.enabled = false;
        e.Step(1 / 60f);
        a.enabled = true;
        e.Step(1 / 60f);
        // The step made while disabled leaves no entry, and enabling again brings no second
        // "create" or "first".
        Assert.Equal(new[] { "A:disable", "A:enable", "A:frame", "A:late" }, j);
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_gets_it_when_enabled()
    {
        using var e = TestEngine.Create();
        var j = new Journal();
        var a = Add(e, "A", j);
        // Creation and enabling already happened inside Add. Only the first frame is still owed,
        // and it must not be lost by the frame spent disabled.
        a.enabled = false;
        e.Step(1 / 60f);
        Assert.Equal(new[] { "A:create", "A:enable", "A:disable" }, j);
        j.Clear();
        a.enabled = true;
        e.Step(1 / 60f);
        Assert.Equal(new[] { "A:enable", "A:first", "A:frame", "A:late" }, j);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_never_breaks_the_iteration()
    {
        using var e = TestEngine.Create();
        var j = new Journal();
        var parent = Add(e, "P", j);
        var child = Add(e, "K", j, parent.Transform);
        var last = Add(e, "Z", j);
        e.Step(1 / 60f);
        j.Clear();
        // P destroys itself and destroys Z (later in the order) during the same frame work.
        parent.onFrame = _ => { e.Scene.Destroy(parent.GameObject); e.Scene.Destroy(last.GameObject); e.Scene.Destroy(parent.GameObject); };
        e.Step(1 / 60f);
        // All frame and late work finishes before anything goes. Then the objects leave in the
        // order of the Destroy calls: P with its child, disabling both before destroying either,
        // then Z. The second Destroy of P adds no entries.
        Assert.Equal(new[] { "P:frame", "K:frame", "Z:frame", "P:late", "K:late", "Z:late", "P:disable", "K:disable", "P:destroy", "K:destroy", "Z:disable", "Z:destroy" }, j);
        Assert.True(child.GameObject.IsDestroyed);
        Assert.Null(e.Scene.Find("P"));
        Assert.Empty(e.Scene.Roots);
    }

    [Fact]
    public void Frame_work_runs_in_scene_order_and_finds_only_active_objects()
    {
        using var e = TestEngine.Create();
        var j = new Journal();
        var a = Add(e, "A", j);
        var b = Add(e, "B", j, a.Transform);
        var c = Add(e, "C", j, active: false);
        var d = Add(e, "D", j);
        Assert.Equal(new[] { a, b, d }, e.Scene.FindAll<Recorder>());
        c.GameObject.SetActive(true);
        // This step takes C through its first frame, so the next one shows a plain frame for all
        // four.
        e.Step(1 / 60f);
        j.Clear();
        e.Step(1 / 60f);
        // Creation order of the objects is the scene order, whenever they were activated.
        Assert.Equal(new[] { "A:frame", "B:frame", "C:frame", "D:frame" }, j.Where(s => s.EndsWith(":frame")));
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parent()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var grand = new GameObject("Grand");
        grand.Transform.SetParent(child.Transform);
        var rec = grand.AddComponent<Recorder>();
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        // The search upwards starts at the object itself, so Grand finds its own recorder. Child
        // finds none, because the recorder lies below it.
        Assert.Same(rec, grand.GetComponentInParent<Recorder>());
        Assert.Null(child.GetComponentInParent<Recorder>());
        Assert.Same(grand, root.Find("Child/Grand"));
        Assert.Equal("Root/Child/Grand", grand.Path);
    }

    [Fact]
    public void Transforms_compose_parent_position_scale_and_facing()
    {
        var root = new GameObject("Root");
        root.Transform.LocalPosition = new Vector2(10, 5);
        root.Transform.LocalScale = new Vector2(-2, 1); // facing left, twice as wide
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, keepWorldPosition: false);
        child.Transform.LocalPosition = new Vector2(1, 1);
        // The parent's scale applies before its position: x is 10 + 1 * -2 = 8 and y is 5 + 1 * 1
        // = 6.
        Assert.Equal(new Vector2(8, 6), child.Transform.Position);
        child.Transform.Position = new Vector2(0, 0);
        // Setting a world position works backwards: (0 - 10) / -2 = 5 and (0 - 5) / 1 = -5.
        Assert.Equal(new Vector2(5, -5), child.Transform.LocalPosition);
        var other = new GameObject("Other");
        other.Transform.SetParent(root.Transform);
        other.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "Other", "Child" }, root.Transform.Children.Select(t => t.GameObject.Name));
        child.Transform.SetAsFirstSibling();
        Assert.Equal(0, child.Transform.SiblingIndex);
    }

    [Fact]
    public void An_exception_in_a_behaviour_is_logged_and_the_frame_goes_on_when_the_engine_catches()
    {
        using var e = TestEngine.Create(catchExceptions: true);
        var j = new Journal();
        var bad = Add(e, "Bad", j);
        var good = Add(e, "Good", j);
        // Bad comes before Good in the scene, so Good's entry shows that the loop went on after
        // the exception.
        bad.onFrame = _ => throw new InvalidOperationException("boom");
        e.Step(1 / 60f);
        Assert.Contains("Good:frame", j);
        Assert.Equal(1, e.BehaviourErrorCount);
        // The logged line must name the behaviour type and its object as well as the message, so
        // that the failing one can be found.
        Assert.Contains(((Log)e.Log).Lines, l => l.Contains("boom") && l.Contains("Recorder on Bad"));
    }
}
