namespace Lanternvale.SoundGen.Output;

/// <summary>Level measurements and the gain rules every generated file goes through.</summary>
public static class Levels
{
    public static double Db(double linear) => linear <= 1e-10 ? -200 : 20 * Math.Log10(linear);

    public static double Linear(double db) => Math.Pow(10, db / 20);

    public static double Peak(ReadOnlySpan<float> s)
    {
        double p = 0;
        foreach (var v in s) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Loudest 100 ms window's RMS (the whole sound if it is shorter): how loud a short effect feels,
    /// whatever the length of its quiet tail.
    /// </summary>
    public static double LoudestWindowRms(float[] s, int sampleRate)
    {
        int win = Math.Max(1, sampleRate / 10);
        if (s.Length <= win) return Rms(s);
        int hop = Math.Max(1, sampleRate / 100);
        double best = 0;
        for (int start = 0; start + win <= s.Length; start += hop)
            best = Math.Max(best, Rms(s.AsSpan(start, win)));
        return best;
    }

    /// <summary>Gain that brings a loudness figure to its target without letting the peak pass its ceiling.</summary>
    public static double GainFor(double loudness, double targetDb, double peak, double peakCeilingDb)
    {
        double gain = Linear(targetDb) / Math.Max(loudness, 1e-9);
        double peakLimit = Linear(peakCeilingDb) / Math.Max(peak, 1e-9);
        return Math.Min(gain, peakLimit);
    }

    /// <summary>
    /// How the end of a loop meets its start. A click is a jump the signal never makes elsewhere, so the
    /// step and the bend (second difference) across the seam are compared with the 99.9th percentile of
    /// the same figures over the whole file; a ratio at or below 1 is an ordinary sample-to-sample move.
    /// Also the RMS of the 50 ms either side of the seam.
    /// </summary>
    public static SeamFigures Seam(float[] s, int sampleRate)
    {
        int n = s.Length;
        double At(int i) => s[((i % n) + n) % n];
        var steps = new double[n];
        var bends = new double[n];
        for (int i = 0; i < n; i++)
        {
            steps[i] = Math.Abs(At(i) - At(i - 1));
            bends[i] = Math.Abs(At(i) - 2 * At(i - 1) + At(i - 2));
        }
        double seamStep = steps[0], seamBend = Math.Max(bends[0], bends[1]);
        Array.Sort(steps);
        Array.Sort(bends);
        double p999Step = steps[(int)(0.999 * (n - 1))], p999Bend = bends[(int)(0.999 * (n - 1))];
        int win = sampleRate / 20;
        return new SeamFigures(seamStep, p999Step, seamStep / Math.Max(p999Step, 1e-9), seamBend / Math.Max(p999Bend, 1e-9),
            Rms(s.AsSpan(n - win, win)), Rms(s.AsSpan(0, win)));
    }
}

public sealed record SeamFigures(double Step, double TypicalStep, double StepRatio, double BendRatio, double RmsBefore, double RmsAfter);
