using System.Diagnostics;

namespace Lanternvale.Platform.Core;

/// <summary>The phases of a frame, in order.</summary>
public enum FramePhase { Input, Physics, FirstFrame, Frame, Sequences, Animation, LateFrame, Camera, Draw, EndOfFrame }

/// <summary>
/// Measures each phase of every frame and the managed bytes the frame allocated. Keeps the samples in
/// preallocated arrays, so measuring adds no allocation of its own.
/// </summary>
public sealed class FrameProfiler
{
    public const int PhaseCount = 10;
    private readonly long[][] _phaseTicks;
    private readonly long[] _frameTicks;
    private readonly long[] _allocated;
    private readonly long[] _phaseAllocMax = new long[PhaseCount];
    private long _frameStart, _phaseStart, _allocStart, _phaseAllocStart;

    public FrameProfiler(int capacity = 100_000)
    {
        Capacity = capacity;
        _phaseTicks = new long[PhaseCount][];
        for (int i = 0; i < PhaseCount; i++) _phaseTicks[i] = new long[capacity];
        _frameTicks = new long[capacity];
        _allocated = new long[capacity];
    }

    public int Capacity { get; }
    /// <summary>Frames recorded so far.</summary>
    public int Count { get; private set; }

    internal void BeginFrame()
    {
        _allocStart = _phaseAllocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = _phaseStart = Stopwatch.GetTimestamp();
    }

    internal void Mark(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        if (Count < Capacity) _phaseTicks[(int)phase][Count] = now - _phaseStart;
        if (alloc - _phaseAllocStart > _phaseAllocMax[(int)phase]) _phaseAllocMax[(int)phase] = alloc - _phaseAllocStart;
        _phaseStart = now;
        _phaseAllocStart = alloc;
    }

    internal void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (Count < Capacity)
        {
            _frameTicks[Count] = now - _frameStart;
            _allocated[Count] = alloc;
            Count++;
        }
    }

    /// <summary>Milliseconds of one phase in frame <paramref name="frame"/>.</summary>
    public double PhaseMs(FramePhase phase, int frame) => _phaseTicks[(int)phase][frame] * 1000.0 / Stopwatch.Frequency;
    public double FrameMs(int frame) => _frameTicks[frame] * 1000.0 / Stopwatch.Frequency;
    public long AllocatedBytes(int frame) => _allocated[frame];
    /// <summary>The most one phase allocated in a single frame (warm-up frames included).</summary>
    public long PhaseAllocationMax(FramePhase phase) => _phaseAllocMax[(int)phase];
}
