/*
 * Checks the clock and the sequences that wait on it, by counting frames of a sixtieth of a
 * second. Sequences are iterators that yield Wait values and write marks to their host when
 * resumed, so the marks show when each wait ended. Further tests cover what ends a sequence early,
 * and how long frames and the time scale affect fixed steps.
 */
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Core;

public class SequenceHost : Behaviour
{
    public List<string> marks = new();
}

public class TimeAndSequenceTests
{
    /// <summary>
    /// The caller owns the returned engine; each test disposes it through a using declaration on
    /// the discard-like name.
    /// </summary>
    private static (Engine e, SequenceHost host) Setup()
    {
        var e = TestEngine.Create();
        var host = e.Scene.CreateObject("Host").AddComponent<SequenceHost>();
        return (e, host);
    }

    /// <summary>
    /// "start" shows that the sequence began and "done" that its wait ended, so a sequence stopped
    /// in between leaves only the first.
    /// </summary>
    private static IEnumerator<Wait> WaitOneSecond(SequenceHost h)
    {
        h.marks.Add("start");
        yield return Wait.Seconds(1f);
        h.marks.Add("done");
    }

    // A 1 s wait of game time lasts 1 s at scale 1, 2 s at 0.5, and never ends at 0.
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(0f, -1)]
    public void A_one_second_wait_follows_the_time_scale(float scale, int framesToFinish)
    {
        var (e, host) = Setup();
        using var _ = e;
        e.Time.Scale = scale;
        host.StartSequence(WaitOneSecond(host));
        Assert.Equal(new[] { "start" }, host.marks); // runs to its first wait at once
        // Stays at -1 if the wait never ends, which is the expected result for scale 0. The loop's
        // limit of 400 frames leaves ample room for the slowest finite case, 120 frames at half
        // speed.
        int finishedAt = -1;
        for (int frame = 1; frame <= 400 && finishedAt < 0; frame++)
        {
            e.Step(1 / 60f);
            if (host.marks.Contains("done")) finishedAt = frame;
        }
        Assert.Equal(framesToFinish, finishedAt);
    }

    [Fact]
    public void Unscaled_waits_ignore_the_time_scale_and_frame_waits_take_one_frame()
    {
        var (e, host) = Setup();
        using var _ = e;
        e.Time.Scale = 0f;
        // With the scale at 0, the frame wait ends in frame 1. The half second then takes 30
        // unscaled frames, giving frame 31.
        IEnumerator<Wait> Routine()
        {
            yield return Wait.Frame;
            host.marks.Add("frame " + e.Time.FrameCount);
            yield return Wait.UnscaledSeconds(0.5f);
            host.marks.Add("unscaled " + e.Time.FrameCount);
        }
        host.StartSequence(Routine());
        e.Run(40);
        Assert.Equal(new[] { "frame 1", "unscaled 31" }, host.marks);
    }

    [Fact]
    public void Until_waits_check_once_per_frame_after_the_frame_work()
    {
        var (e, host) = Setup();
        using var _ = e;
        bool flag = false;
        IEnumerator<Wait> Routine()
        {
            yield return Wait.Until(() => flag);
            host.marks.Add("seen at " + e.Time.FrameCount);
        }
        host.StartSequence(Routine());
        e.Run(3);
        // The flag changes between frames 3 and 4, so the condition is first seen as true in frame
        // 4 and not at the moment of the assignment.
        flag = true;
        e.Run(1);
        Assert.Equal(new[] { "seen at 4" }, host.marks);
    }

    [Fact]
    public void Sequences_end_with_their_object_and_can_be_stopped()
    {
        var (e, host) = Setup();
        using var _ = e;
        var a = host.StartSequence(WaitOneSecond(host));
        var other = e.Scene.CreateObject("Other").AddComponent<SequenceHost>();
        var b = other.StartSequence(WaitOneSecond(other));
        var third = e.Scene.CreateObject("Third").AddComponent<SequenceHost>();
        var c = third.StartSequence(WaitOneSecond(third));
        host.GameObject.SetActive(false);   // deactivated: ends
        e.Scene.Destroy(other.GameObject);  // destroyed: ends at the end of the frame
        third.StopSequence(c);              // stopped by handle
        // Twice the 60 frames a full wait needs, so a sequence that survived would have written
        // "done" by now.
        e.Run(120);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.False(c.IsRunning);
        Assert.DoesNotContain("done", host.marks);
        Assert.DoesNotContain("done", other.marks);
        Assert.DoesNotContain("done", third.marks);
        // Ended sequences must also leave the engine's list, not merely report that they are not
        // running.
        Assert.Equal(0, e.Sequences.Count);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_keeps_its_sequences()
    {
        var (e, host) = Setup();
        using var _ = e;
        host.StartSequence(WaitOneSecond(host));
        host.enabled = false;
        // One frame more than the 60 a one-second wait takes. Unlike deactivating the object,
        // disabling the behaviour does not end the sequence.
        e.Run(61);
        Assert.Contains("done", host.marks);
    }

    [Fact]
    public void The_clock_clamps_long_frames_and_counts_fixed_steps_in_game_time()
    {
        var (e, host) = Setup();
        using var _ = e;
        var counter = e.Scene.CreateObject("Counter").AddComponent<FixedCounter>();
        e.Step(1 / 60f); // too short for a fixed step
        Assert.Equal(0, counter.steps);
        e.Step(0.5f); // a hitch: clamped to 0.1 s
        Assert.Equal(0.1f, e.Time.Delta, 5);
        Assert.Equal(0.1f, e.Time.UnscaledDelta, 5);
        Assert.Equal(5, counter.steps); // 0.1 s / 0.02 s
        e.Time.Scale = 0.5f;
        e.Step(0.08f); // 0.04 s of game time
        Assert.Equal(0.04f, e.Time.Delta, 5);
        // Game time so far is 1/60 + 0.1 + 0.04, about 0.157 s, which holds seven whole steps of
        // 0.02 s.
        Assert.Equal(7, counter.steps);
        Assert.Equal(0.02f, counter.lastDelta, 5);
        e.Time.Scale = 0f;
        e.Run(10);
        Assert.Equal(7, counter.steps);
        // The total uses the clamped and scaled amounts, so the 0.5 s hitch counts as 0.1 and the
        // ten frames at scale 0 add nothing. The frame count still includes them: 3 + 10 = 13.
        Assert.Equal(1 / 60f + 0.14f, e.Time.TimeSinceStart, 4);
        Assert.Equal(13, e.Time.FrameCount);
    }

    public class FixedCounter : Behaviour
    {
        public int steps;
        public float lastDelta;
        /// <summary>
        /// During a fixed step Time.Delta reads as the step length, 0.02 s, and not the length of
        /// the frame; lastDelta keeps it for the test.
        /// </summary>
        protected override void OnFixedStep() { steps++; lastDelta = Time.Delta; }
    }
}
