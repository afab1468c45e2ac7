using Xunit;

namespace Lanternvale.Tests;

/// <summary>
/// The tests that count the managed bytes a stretch of frames allocates run in this collection: alone,
/// after the parallel tests, so the work of other test threads does not share the cores while they count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";
}

/// <summary>Counting the managed bytes steady frames allocate.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes this thread allocates running frames <paramref name="start"/> to <paramref name="start"/> +
    /// <paramref name="count"/> - 1 of <paramref name="frame"/>, after the caller's warm-up. A stretch that
    /// allocated is followed by a second, like it, and that one counts: an allocation of the frames comes
    /// back in every stretch, while the runtime's own occasional work on the thread does not (seen about
    /// once in a hundred runs of a loaded machine, at a random frame, a few kilobytes, with no collection
    /// and no exception in the stretch, in frames that allocate nothing in every other run).
    /// </summary>
    public static long InSteadyFrames(int start, int count, Action<int> frame)
    {
        long first = Count(start, count, frame);
        return first == 0 ? 0 : Count(start + count, count, frame);
    }

    private static long Count(int start, int count, Action<int> frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = start; f < start + count; f++) frame(f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
