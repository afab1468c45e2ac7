using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Presentation;

/// <summary>
/// Each flashing mode against the usual guideline, measured on the post-processing values of Level1's own
/// controller frame by frame: the flashes in any one second (a flash is a pair of opposite swings of at
/// least a tenth of a value's range) and the biggest change in one frame.
/// </summary>
public sealed class FlashMeasureTests
{
    private readonly ITestOutputHelper _out;
    public FlashMeasureTests(ITestOutputHelper output) => _out = output;

    // The values a flash shows in, and their whole ranges.
    private static readonly (string name, float range)[] Values = { ("saturation", 200f), ("contrast", 200f), ("vignette", 1f), ("softness", 1f) };

    internal sealed record Measure(int MostFlashesInASecond, float[] BiggestStep, float[] BiggestSwing);

    /// <summary>Runs an effect in Level1 for some seconds of frames and measures the picture's values.</summary>
    internal static Measure Run(FlashMode mode, string effect, float seconds)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(3);
        var post = e.Scene.FindFirst<PostPr>()!;
        post.flashing = mode;
        var profile = post.volume!.profile!;
        if (effect is "lightning" or "storm")
        {
            post.SetRoom(false);
            post.SetRain(true);
            post.timeCounter = 0.9f; // the strike comes within the first second
        }
        if (effect is "pulse" or "storm") post.Sat6();
        int frames = (int)(seconds * 60f);
        var samples = new float[Values.Length][];
        for (int v = 0; v < Values.Length; v++) samples[v] = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            // Blows as fast as frames come, for the first two seconds.
            if (effect is "hit" or "storm" && f < 120) post.Hit();
            e.Step(1f / 60f);
            samples[0][f] = profile.colorGrading!.saturation;
            samples[1][f] = profile.colorGrading!.contrast;
            samples[2][f] = profile.vignette!.intensity;
            samples[3][f] = profile.vignette!.smoothness;
        }
        var ends = new List<int>[Values.Length];
        var step = new float[Values.Length];
        var swing = new float[Values.Length];
        for (int v = 0; v < Values.Length; v++)
        {
            ends[v] = SwingEnds(samples[v], Values[v].range * 0.1f, out swing[v]);
            for (int f = 1; f < frames; f++) step[v] = MathF.Max(step[v], MathF.Abs(samples[v][f] - samples[v][f - 1]));
        }
        // The most flashes any one second holds, every value's flashes together.
        int most = 0;
        for (int start = 0; start < frames; start++)
        {
            int flashes = 0;
            for (int v = 0; v < Values.Length; v++) flashes += ends[v].Count(x => x >= start && x < start + 60) / 2;
            most = Math.Max(most, flashes);
        }
        return new Measure(most, step, swing);
    }

    // The frames where swings of at least th end (a zigzag that ignores smaller moves: a swing ends at its
    // extreme once the value has come back from it by th, or the samples end), and the biggest swing.
    internal static List<int> SwingEnds(float[] v, float th, out float biggest)
    {
        var ends = new List<int>();
        biggest = 0f;
        int dir = 0, extAt = 0, loAt = 0, hiAt = 0;
        float lo = v[0], hi = v[0], ext = v[0], pivot = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            float x = v[i];
            if (dir == 0)
            {
                if (x < lo) { lo = x; loAt = i; }
                if (x > hi) { hi = x; hiAt = i; }
                if (x - lo >= th) { dir = 1; pivot = lo; ext = x; extAt = i; }
                else if (hi - x >= th) { dir = -1; pivot = hi; ext = x; extAt = i; }
            }
            else if ((x - ext) * dir > 0) { ext = x; extAt = i; }
            else if ((ext - x) * dir >= th)
            {
                ends.Add(extAt);
                biggest = MathF.Max(biggest, MathF.Abs(ext - pivot));
                pivot = ext; ext = x; extAt = i; dir = -dir;
            }
        }
        if (dir != 0 && MathF.Abs(ext - pivot) >= th) { ends.Add(extAt); biggest = MathF.Max(biggest, MathF.Abs(ext - pivot)); }
        return ends;
    }

    [Theory]
    // mode, effect, flashes in the worst second (least, most), the value that tells of it, its swing (least, most)
    [InlineData(FlashMode.Full, "hit", 10, 99, "saturation", 40f, 200f)]
    [InlineData(FlashMode.Reduced, "hit", 0, 3, "saturation", 15f, 25f)]
    [InlineData(FlashMode.Off, "hit", 0, 0, "vignette", 0.05f, 1f)]        // a hit still shows: the edges darken
    [InlineData(FlashMode.Full, "lightning", 2, 99, "contrast", 80f, 200f)]
    [InlineData(FlashMode.Reduced, "lightning", 0, 3, "contrast", 15f, 46f)] // under half of full's
    [InlineData(FlashMode.Off, "lightning", 0, 0, "contrast", 0f, 0f)]       // the thunder alone tells
    [InlineData(FlashMode.Full, "pulse", 1, 99, "softness", 0.15f, 1f)]
    [InlineData(FlashMode.Reduced, "pulse", 0, 3, "softness", 0.05f, 1f)]
    [InlineData(FlashMode.Full, "storm", 10, 99, "contrast", 80f, 200f)]      // blows, a strike and low health at once
    [InlineData(FlashMode.Reduced, "storm", 0, 3, "contrast", 15f, 46f)]
    [InlineData(FlashMode.Off, "storm", 0, 0, "vignette", 0.05f, 1f)]
    public void Each_flashing_mode_keeps_to_the_guideline_on_the_post_processing_values(FlashMode mode, string effect, int leastFlashes, int mostFlashes, string tells, float leastSwing, float mostSwing)
    {
        var m = Run(mode, effect, 4f);
        string figures = $"{mode} {effect}: {m.MostFlashesInASecond} flashes in a second, steps {string.Join(" ", m.BiggestStep.Select(x => x.ToString("F3")))}, swings {string.Join(" ", m.BiggestSwing.Select(x => x.ToString("F3")))}";
        _out.WriteLine(figures);
        Assert.InRange(m.MostFlashesInASecond, leastFlashes, mostFlashes);
        int v = Array.FindIndex(Values, x => x.name == tells);
        Assert.True(m.BiggestSwing[v] >= leastSwing - 1e-4f && m.BiggestSwing[v] <= mostSwing + 1e-4f, figures);
        // Limited: no value changes by more than three tenths of its range in a second, frame by frame.
        if (mode != FlashMode.Full)
            for (int i = 0; i < Values.Length; i++)
                Assert.True(m.BiggestStep[i] <= Values[i].range * 0.3f / 60f * 1.01f, $"{Values[i].name}: {figures}");
    }

    [Fact]
    public void The_flash_count_finds_pairs_of_opposite_swings()
    {
        // Four flashes a second of a tenth of the range, then a steady value, then one slow swell.
        var v = new float[240];
        for (int f = 0; f < 60; f++) v[f] = (f / 7) % 2 == 0 ? 0f : 0.12f;
        for (int f = 120; f < 240; f++) v[f] = MathF.Sin((f - 120) / 120f * MathF.PI) * 0.3f;
        var ends = SwingEnds(v, 0.1f, out float biggest);
        Assert.Equal(0.3f, biggest, 2);
        Assert.True(ends.Count(x => x < 60) / 2 >= 4, string.Join(",", ends));
        Assert.Equal(2, ends.Count(x => x >= 120));
    }
}
