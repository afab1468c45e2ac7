namespace Lanternvale.Platform.Core;

/// <summary>What a timed sequence waits for before it goes on. Yielded by sequence routines.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { Frame, Seconds, Unscaled, Until, While }
    internal readonly Kind What;
    internal readonly float Amount;
    internal readonly Func<bool>? Condition;

    private Wait(Kind kind, float amount, Func<bool>? condition) { What = kind; Amount = amount; Condition = condition; }

    /// <summary>Goes on in the next frame.</summary>
    public static Wait Frame => new(Kind.Frame, 0f, null);
    /// <summary>Goes on once this many seconds of game time have passed (never while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds, null);
    /// <summary>Goes on once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait UnscaledSeconds(float seconds) => new(Kind.Unscaled, seconds, null);
    /// <summary>Goes on in the first frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition);
    /// <summary>Goes on in the first frame in which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(Kind.While, 0f, condition);
}

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Sequence
{
    internal Behaviour Owner;
    internal IEnumerator<Wait>? Routine;
    internal Wait Current;
    internal double ResumeAt;
    internal long StartedFrame;

    internal Sequence(Behaviour owner, IEnumerator<Wait> routine) { Owner = owner; Routine = routine; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning => Routine != null;
}

/// <summary>Runs the timed sequences of the scene's behaviours, after the frame work.</summary>
public sealed class SequenceScheduler
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();
    private int _stoppedCount;

    internal SequenceScheduler(Engine engine) { _engine = engine; }

    public int Count => _running.Count - _stoppedCount;

    /// <summary>Starts a routine owned by <paramref name="owner"/>: it runs up to its first wait now.</summary>
    public Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var seq = new Sequence(owner, routine) { StartedFrame = _engine.Time.FrameCount };
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    public void Stop(Sequence seq)
    {
        if (seq.Routine == null) return;
        seq.Routine.Dispose();
        seq.Routine = null;
        _stoppedCount++;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner && _running[i].Routine != null) Stop(_running[i]);
    }

    internal void Clear()
    {
        foreach (var s in _running) { s.Routine?.Dispose(); s.Routine = null; }
        _running.Clear();
        _stoppedCount = 0;
    }

    /// <summary>Resumes every sequence whose wait is over (one step of the frame).</summary>
    internal void ResumeAll()
    {
        long frame = _engine.Time.FrameCount;
        // Sequences started during this pass are only looked at from the next frame on.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var seq = _running[i];
            if (seq.Routine == null || seq.StartedFrame == frame) continue;
            if (IsDue(seq)) Advance(seq);
        }
        if (_stoppedCount > 0)
        {
            _running.RemoveAll(static s => s.Routine == null);
            _stoppedCount = 0;
        }
    }

    private bool IsDue(Sequence seq)
    {
        var w = seq.Current;
        switch (w.What)
        {
            case Wait.Kind.Frame: return true;
            case Wait.Kind.Seconds: return _engine.Time.TimeDouble >= seq.ResumeAt;
            case Wait.Kind.Unscaled: return _engine.Time.UnscaledTimeDouble >= seq.ResumeAt;
            case Wait.Kind.Until: return w.Condition!();
            case Wait.Kind.While: return !w.Condition!();
            default: return true;
        }
    }

    private void Advance(Sequence seq)
    {
        bool more;
        try { more = seq.Routine!.MoveNext(); }
        catch (Exception e) when (_engine.CatchBehaviourExceptions)
        {
            _engine.ReportBehaviourError(seq.Owner, "sequence", e);
            more = false;
        }
        if (seq.Routine == null) return; // stopped from inside
        if (!more) { Stop(seq); return; }
        seq.Current = seq.Routine.Current;
        // A small epsilon absorbs float sums of frame deltas (120 x 1/120 s is a whole second).
        if (seq.Current.What == Wait.Kind.Seconds) seq.ResumeAt = _engine.Time.TimeDouble + seq.Current.Amount - 1e-6;
        else if (seq.Current.What == Wait.Kind.Unscaled) seq.ResumeAt = _engine.Time.UnscaledTimeDouble + seq.Current.Amount - 1e-6;
    }
}
