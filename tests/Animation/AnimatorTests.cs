/*
 * Drives an Animator through the "anim" fixture controller and checks its states, clip time,
 * events and property tracks. Most tests build a Rig, set parameters, step the engine by a chosen
 * time and read the result from the animator, the event recorder and the frame probes. Parameters
 * take effect on the next step, while Play switches at once. Event times count from the start of a
 * step up to but not including its end, so an event due exactly at the end belongs to the next
 * step; many of the expected lists depend on this.
 */
using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Animation;

/// <summary>
/// The collection applies to the whole class, so the tests here all run outside the parallel phase
/// for the sake of the allocation test at the end.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class AnimatorTests
{
    private const string Controller = "anim/test.controller.json";

    /// <summary>An object "Hero" with the test controller, a recorder, a frame probe, a child "Panel" (probe) and an inactive child "Flash".</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The rig owns this engine and disposes it, so a test holds the rig in a using
        /// declaration.
        /// </summary>
        public readonly Engine E;
        public readonly GameObject Hero;
        public readonly Animator Anim;
        public readonly ClipEventRecorder Rec;
        public readonly FrameProbe Sprite;
        public readonly FrameProbe Panel;
        public readonly GameObject Flash;

        public Rig(bool keepState = false)
        {
            E = TestEngine.Create(TestEngine.Fixture("anim"));
            Hero = E.Scene.CreateObject("Hero");
            // The recorder has to be on the object before the animator: adding the animator
            // matches clip events to methods, and an event that no behaviour takes throws in a
            // test engine.
            Rec = Hero.AddComponent<ClipEventRecorder>();
            Sprite = Hero.AddComponent<FrameProbe>();
            Panel = E.Scene.CreateObject("Panel", Hero.Transform).AddComponent<FrameProbe>();
            Flash = E.Scene.CreateObject("Flash", Hero.Transform);
            // Starts inactive so that a track switching it on can be seen.
            Flash.SetActive(false);
            // The controller and the keep flag are set before the animator joins the object,
            // because it enters its first state as it is added.
            Anim = new Animator { controller = E.Assets.Load<AnimatorController>(Controller), keepStateOnDisable = keepState };
            Hero.AddComponent(Anim);
        }

        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void One_long_frame_fires_every_passed_event_once_in_order()
    {
        using var r = new Rig();
        r.Anim.SetInteger("state", 8);
        // Read after the rig is built, so the frames shown while idle was set up are left out of
        // the count.
        int changes = r.Sprite.FrameChanges;
        r.E.Step(0.1f); // a 0.1 s frame over 20 ms frames
        Assert.Equal("strike", r.Anim.CurrentStateName);
        // The step covers 0 to 100 ms of the 120 ms strike: Step10 at 0, Step11 at 20, Step12 and
        // Hit at 40, Step13 at 60 and Step14 at 80. Step12 and Hit share a time and must keep
        // their order.
        Assert.Equal(new[] { "Step10", "Step11", "Step12", "Hit", "Step13", "Step14" }, r.Rec.Calls);
        // The strike's first frame shows as it starts, then only the last frame passed.
        Assert.Equal(7, r.Anim.CurrentAtlasFrame);
        Assert.Equal(7, r.Sprite.Frame);
        Assert.Equal(changes + 2, r.Sprite.FrameChanges);

        r.Rec.Calls.Clear();
        // Put back to 0 so that the value 8 does not ask for another strike once this one has
        // ended.
        r.Anim.SetInteger("state", 0);
        r.E.Step(0.1f); // past the end of the one-shot clip: its end event, once
        r.E.Step(0.1f);
        Assert.Equal(new[] { "Done" }, r.Rec.Calls);
        Assert.Equal("idle", r.Anim.CurrentStateName); // exit time 1
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_pass_across_the_loop()
    {
        using var r = new Rig();
        r.Anim.SetInteger("state", 1);
        r.E.Step(0.1f); // 60 ms loop: one pass and two thirds
        // Events fall at 0, 20, 40, 60 and 80 ms. The one at 100 ms is due exactly at the end of
        // the step and opens the next list, which in turn leaves out the one at 200 ms.
        Assert.Equal(new[] { "Step0", "Step1", "Step2", "Step0", "Step1" }, r.Rec.Calls);
        r.Rec.Calls.Clear();
        r.E.Step(0.1f);
        Assert.Equal(new[] { "Step2", "Step0", "Step1", "Step2", "Step0" }, r.Rec.Calls);
    }

    /// <summary>
    /// A frame of 16.7 ms is shorter than the 20 ms between events, so some frames hold an event
    /// and others none. A rounding slip at a frame border would show up as a missing or doubled
    /// entry in the cycle.
    /// </summary>
    [Fact]
    public void At_sixty_frames_a_second_no_event_is_lost_or_doubled()
    {
        using var r = new Rig();
        r.Anim.SetInteger("state", 1);
        r.E.Run(120);
        // Two seconds at one event per 20 ms: events 0..99, strictly cycling 0, 1, 2.
        Assert.Equal(100, r.Rec.Calls.Count);
        for (int i = 0; i < r.Rec.Calls.Count; i++) Assert.Equal("Step" + (i % 3), r.Rec.Calls[i]);
    }

    [Fact]
    public void The_int_state_drives_transitions_and_a_held_state_does_not_restart_its_clip()
    {
        using var r = new Rig();
        r.E.Step(1 / 60f);
        Assert.Equal("idle", r.Anim.CurrentStateName);

        r.Anim.SetInteger("state", 1);
        r.E.Step(0.01f);
        Assert.Equal("run", r.Anim.CurrentStateName);
        r.E.Step(0.01f);
        // Two steps of 10 ms in a 60 ms clip give 0.33. Had the held value restarted the clip,
        // this would read 0.17.
        Assert.True(r.Anim.NormalizedTime > 0.3f); // still the same pass: "state" 1 again is no restart

        r.Anim.SetInteger("state", 0);
        r.E.Step(0.01f);
        Assert.Equal("idle", r.Anim.CurrentStateName);

        // Several conditions must all hold: blend > 0.5 and open == false.
        r.Anim.SetFloat("blend", 0.7f);
        r.E.Step(0.01f);
        // The fixture has "open" true at the start, so blend alone is not enough.
        Assert.Equal("idle", r.Anim.CurrentStateName);
        r.Anim.SetBool("open", false);
        r.E.Step(0.01f);
        Assert.Equal("run", r.Anim.CurrentStateName);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_a_reset_trigger_fires_nothing()
    {
        using var r = new Rig();
        r.Anim.SetTrigger("death");
        r.Anim.ResetTrigger("death");
        r.E.Step(0.01f);
        Assert.Equal("idle", r.Anim.CurrentStateName);

        r.Anim.SetTrigger("death");
        // GetBool also reads a trigger, true while it is set and not yet used.
        Assert.True(r.Anim.GetBool("death"));
        r.E.Step(0.01f);
        Assert.Equal("dead", r.Anim.CurrentStateName);
        // The transition clears the trigger. It is taken before time advances, so the new state
        // gets the whole 0.01 s of this step.
        Assert.False(r.Anim.GetBool("death"));
        // The state's speed 2 doubles the clip's time: 0.01 s of game time is 0.02 s of the 0.25 s clip.
        Assert.Equal(0.02f / 0.25f, r.Anim.NormalizedTime, 4);
        r.E.Step(0.01f);
        Assert.Equal("dead", r.Anim.CurrentStateName);
    }

    [Fact]
    public void A_switched_off_animator_is_frozen_and_goes_on_where_it_stopped()
    {
        using var r = new Rig();
        r.Anim.SetInteger("state", 1);
        r.E.Step(0.03f);
        Assert.Equal(new[] { "Step0", "Step1" }, r.Rec.Calls);
        float t = r.Anim.NormalizedTime;
        int frame = r.Anim.CurrentAtlasFrame;

        // Disabling the component only freezes it, unlike switching off the object, which resets
        // state and parameters unless keepStateOnDisable is set.
        r.Anim.enabled = false;
        r.Anim.SetInteger("state", 8); // parameters still take values
        r.E.Run(10, 0.1f);
        Assert.Equal(2, r.Rec.Calls.Count);
        Assert.Equal(t, r.Anim.NormalizedTime);
        Assert.Equal(frame, r.Anim.CurrentAtlasFrame);
        Assert.Equal("run", r.Anim.CurrentStateName);

        // Set back before enabling; the 8 was stored while frozen and would start the strike on
        // the next step.
        r.Anim.SetInteger("state", 1);
        r.Anim.enabled = true;
        r.E.Step(0.01f); // 30 -> 40 ms: the event at 40 ms is not reached yet
        Assert.Equal(2, r.Rec.Calls.Count);
        r.E.Step(0.01f);
        Assert.Equal("Step2", r.Rec.Calls[^1]);
    }

    /// <summary>
    /// Parameters go the same way as the state: without keeping, "state" falls back to its default
    /// 0, and with keeping it stays 1. The checks come straight after reactivation, with no step
    /// between, so the restart may not wait for the next frame.
    /// </summary>
    [Theory]
    [InlineData(false, "idle", 0)]
    [InlineData(true, "run", 1)]
    public void Switching_the_object_off_and_on_restarts_from_the_entry_state_unless_kept(bool keep, string expectedState, int expectedParam)
    {
        using var r = new Rig(keep);
        r.Anim.SetInteger("state", 1);
        r.E.Step(0.03f);
        r.Hero.SetActive(false);
        r.E.Step(0.1f);
        r.Hero.SetActive(true);
        Assert.Equal(expectedState, r.Anim.CurrentStateName);
        Assert.Equal(expectedParam, r.Anim.GetInteger("state"));
    }

    /// <summary>
    /// The fade lasts 0.5 s and its values run linearly, so at 0.1 s they are a fifth of the way:
    /// alpha 0.2 and position (2, -1) out of (10, -5). The active flag is not blended but switches
    /// at its key.
    /// </summary>
    [Fact]
    public void Property_tracks_drive_alpha_colour_position_and_an_active_flag()
    {
        using var r = new Rig();
        r.Anim.SetInteger("state", 3);
        r.E.Step(0.1f);
        Assert.Equal("fade", r.Anim.CurrentStateName);
        Assert.Equal(0.2f, r.Panel.Alpha, 4);
        Assert.Equal(0.2f, r.Sprite.Color.r, 4);
        Assert.Equal(2f, r.Hero.Transform.LocalPosition.X, 4);
        Assert.Equal(-1f, r.Hero.Transform.LocalPosition.Y, 4);
        Assert.False(r.Flash.ActiveSelf);

        r.E.Step(0.1f);
        Assert.False(r.Flash.ActiveSelf);
        r.E.Step(0.05f);
        Assert.Equal(0.5f, r.Panel.Alpha, 4);
        Assert.True(r.Flash.ActiveSelf); // stepped on at 0.25 s

        // Takes the time to 0.55 s, past the end. The values must rest exactly on their last keys,
        // hence the comparisons without a tolerance.
        r.E.Run(3, 0.1f);
        Assert.Equal(1f, r.Panel.Alpha);
        Assert.Equal(Color.White, r.Sprite.Color);
        Assert.Equal(new Vector2(10, -5), r.Hero.Transform.LocalPosition);
        Assert.Equal(new[] { "Done" }, r.Rec.Calls); // the end event of a one-shot clip fires once
    }

    [Fact]
    public void Play_switches_state_now_and_names_it_does_not_know_are_logged_once()
    {
        using var r = new Rig();
        // Half of the 120 ms strike is 60 ms. Events before that point are skipped, not fired
        // late.
        r.Anim.Play("strike", 0.5f);
        Assert.Equal("strike", r.Anim.CurrentStateName);
        Assert.Equal(0.5f, r.Anim.NormalizedTime, 4);
        r.E.Step(0.02f); // 60 -> 80 ms: only the event at 60 ms
        Assert.Equal(new[] { "Step13" }, r.Rec.Calls);

        r.Anim.SetInteger("stat", 3);
        r.Anim.SetInteger("stat", 3);
        r.Anim.SetInteger("death", 1);
        r.Anim.Play("nowhere");
        var errors = r.E.Log.Lines.Where(l => l.StartsWith("Animator on Hero", StringComparison.Ordinal)).ToList();
        // Four bad calls but three lines: the repeated "stat" is logged once, next to the wrong
        // type for "death" and the unknown state. None of them throws or changes the state.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, l => l.Contains("no parameter \"stat\""));
        Assert.Contains(errors, l => l.Contains("\"death\" is a trigger, not a int"));
        Assert.Equal("strike", r.Anim.CurrentStateName);
    }

    [Fact]
    public void A_template_copy_starts_clean()
    {
        using var e = TestEngine.Create(TestEngine.Fixture("anim"));
        var template = new GameObject("Guard");
        template.AddComponent<ClipEventRecorder>();
        var anim = new Animator { controller = e.Assets.Load<AnimatorController>(Controller), speed = 0.5f };
        template.AddComponent(anim);
        // Set on the template to show that copies take its settings, such as speed, but not its
        // parameter values.
        anim.SetInteger("state", 8);

        var a = e.Scene.Instantiate(template, Vector2.Zero).GetComponent<Animator>()!;
        var b = e.Scene.Instantiate(template, Vector2.Zero).GetComponent<Animator>()!;
        a.SetInteger("state", 1);
        // At speed 0.5 this is 10 ms of clip time, enough for the event at 0 and not for the one
        // at 20 ms.
        e.Step(0.02f);
        Assert.Equal(0.5f, b.speed);
        Assert.Equal("run", a.CurrentStateName);
        Assert.Equal("idle", b.CurrentStateName);
        Assert.Equal(0, b.GetInteger("state"));
        Assert.Equal(new[] { "Step0" }, a.GetComponent<ClipEventRecorder>()!.Calls);
        Assert.Empty(b.GetComponent<ClipEventRecorder>()!.Calls);
    }

    [Fact]
    public void An_event_a_behaviour_switches_off_stops_the_rest_of_the_pass()
    {
        using var r = new Rig();
        // Hit goes to both behaviours, so the recorder still notes it although the stopper
        // switches the animator off during the same event.
        var stopper = r.Hero.AddComponent<Stopper>();
        stopper.Anim = r.Anim;
        r.Anim.SetInteger("state", 8);
        r.E.Step(0.1f);
        // Hit (at 40 ms) switches the animator off: the events after it in the same frame do not fire.
        Assert.Equal(new[] { "Step10", "Step11", "Step12", "Hit" }, r.Rec.Calls);
        Assert.False(r.Anim.enabled);
    }

    public sealed class Stopper : Behaviour
    {
        public Animator? Anim;
        public void Hit() { if (Anim != null) Anim.enabled = false; }
    }

    [Fact]
    public void Advancing_animators_and_input_allocates_nothing_per_frame()
    {
        using var e = TestEngine.Create(TestEngine.Fixture("anim"));
        var controller = e.Assets.Load<AnimatorController>(Controller);
        var animators = new List<Animator>();
        for (int i = 0; i < 100; i++)
        {
            var obj = e.Scene.CreateObject("Guard" + i);
            // Counts events without strings or a growing list; the recorder's own allocations
            // would be measured along with the animator's.
            obj.AddComponent<EventCounter>();
            obj.AddComponent<FrameProbe>();
            var a = new Animator { controller = controller };
            obj.AddComponent(a);
            animators.Add(a);
        }
        int stateId = animators[0].GetParameterId("state");
        // The state alternates in blocks of 30 frames: frames 0 to 29 give 1, and frame 45 gives
        // 45 / 30 = 1, odd, so 8. Even-numbered animators are set by id and odd ones by name,
        // which puts both lookups under the measurement.
        void Frame(int f)
        {
            // Switch between the looping run and the one-shot strike, by name and by id.
            int s = f / 30 % 2 == 0 ? 1 : 8;
            for (int i = 0; i < animators.Count; i++)
            {
                if ((i & 1) == 0) animators[i].SetInteger(stateId, s);
                else animators[i].SetInteger("state", s);
            }
            e.Input.BeginFrame();
            // Advances the animation alone instead of stepping the engine, so the count covers
            // only input and animators.
            e.Animation.Advance(1 / 60f);
        }
        // Two full cycles of 60 frames as warm-up, so both states and the switches between them
        // have run before counting starts.
        for (int f = 0; f < 120; f++) Frame(f);
        Assert.Equal(0, Allocations.InSteadyFrames(120, 600, Frame));
        // Shows that events really fired; otherwise idle animators would pass the zero check too.
        Assert.True(animators[0].GetComponent<EventCounter>()!.Count > 100);
    }
}
