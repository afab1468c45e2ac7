namespace Lanternvale.SoundGen.Synth;

/// <summary>Small seeded generator (SplitMix64): the same seed gives the same sound on every run and machine.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(int seed) { _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL; }

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    public int Int(int lo, int hiExclusive) => lo + (int)(Next() * (hiExclusive - lo));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => Next() * 2 - 1;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];
}

/// <summary>Smoothly interpolated random values in [0, 1] at a given rate: wobble for pitch and loudness.</summary>
public sealed class SmoothNoise
{
    private readonly Rng _rng;
    private readonly double _step;
    private double _pos, _a, _b;

    public SmoothNoise(int seed, double rate, int sampleRate)
    {
        _rng = new Rng(seed);
        _step = rate / sampleRate;
        _a = _rng.Next();
        _b = _rng.Next();
    }

    public double Next()
    {
        double u = _pos;
        _pos += _step;
        if (_pos >= 1) { _pos -= 1; _a = _b; _b = _rng.Next(); }
        double s = (1 - Math.Cos(Math.PI * u)) * 0.5;
        return _a + (_b - _a) * s;
    }
}

/// <summary>
/// Zero-delay-feedback state-variable filter: stays stable while its cutoff sweeps every sample.
/// </summary>
public sealed class Svf
{
    private double _ic1, _ic2, _a1, _a2, _a3, _k;
    private readonly int _sr;

    public Svf(int sampleRate) { _sr = sampleRate; }

    public void Set(double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 10, _sr * 0.45);
        double g = Math.Tan(Math.PI * cutoff / _sr);
        _k = 1 / Math.Max(q, 0.05);
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public double Process(double x, FilterKind kind)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return kind switch
        {
            FilterKind.LowPass => v2,
            FilterKind.HighPass => x - _k * v1 - v2,
            // Scaled so the centre frequency passes at unity whatever the Q.
            FilterKind.BandPass => _k * v1,
            _ => x,
        };
    }
}

/// <summary>Mono room reverb (parallel damped combs into allpasses). Returns only the wet signal.</summary>
public static class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTunings = [556, 441, 341, 225];

    public static float[] Wet(float[] input, int sampleRate, double room, double damp = 0.3)
    {
        double scale = sampleRate / 44100.0;
        double feedback = 0.7 + 0.28 * Math.Clamp(room, 0, 1);
        var output = new float[input.Length];
        var combs = CombTunings.Select(t => new double[Math.Max(1, (int)(t * scale))]).ToArray();
        var combPos = new int[combs.Length];
        var combLow = new double[combs.Length];
        var alls = AllpassTunings.Select(t => new double[Math.Max(1, (int)(t * scale))]).ToArray();
        var allPos = new int[alls.Length];
        for (int n = 0; n < input.Length; n++)
        {
            double x = input[n] * 0.015;
            double sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var buf = combs[c];
                double y = buf[combPos[c]];
                combLow[c] = y * (1 - damp) + combLow[c] * damp;
                buf[combPos[c]] = x + combLow[c] * feedback;
                if (++combPos[c] >= buf.Length) combPos[c] = 0;
                sum += y;
            }
            for (int a = 0; a < alls.Length; a++)
            {
                var buf = alls[a];
                double b = buf[allPos[a]];
                buf[allPos[a]] = sum + b * 0.5;
                sum = b - sum;
                if (++allPos[a] >= buf.Length) allPos[a] = 0;
            }
            output[n] = (float)sum;
        }
        return output;
    }
}

/// <summary>Buffer helpers shared by effects, loops and songs.</summary>
public static class Buffers
{
    public static void AddInto(float[] dst, float[] src, double gain, int offset = 0)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = i + offset;
            if ((uint)j < (uint)dst.Length) dst[j] += (float)(src[i] * gain);
        }
    }

    /// <summary>Folds everything past <paramref name="period"/> back onto the start, so tails ring into the loop's beginning.</summary>
    public static float[] Fold(float[] buffer, int period)
    {
        var loop = new float[period];
        for (int i = 0; i < buffer.Length; i++) loop[i % period] += buffer[i];
        return loop;
    }

    public static float[] Tile(float[] loop, int copies)
    {
        var output = new float[loop.Length * copies];
        for (int c = 0; c < copies; c++) Array.Copy(loop, 0, output, c * loop.Length, loop.Length);
        return output;
    }

    /// <summary>
    /// Runs a stateful process (reverb, filters) over two copies of a loop and keeps the second:
    /// the result is the steady state the loop has when it plays on and on, seam included.
    /// </summary>
    public static float[] ProcessPeriodic(float[] loop, Func<float[], float[]> process)
    {
        var processed = process(Tile(loop, 2));
        var output = new float[loop.Length];
        Array.Copy(processed, loop.Length, output, 0, loop.Length);
        return output;
    }

    /// <summary>Second-order high-pass that removes rumble and DC offset.</summary>
    public static float[] HighPass(float[] input, int sampleRate, double cutoff)
    {
        var f = new Svf(sampleRate);
        f.Set(cutoff, 0.707);
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = (float)f.Process(input[i], FilterKind.HighPass);
        return output;
    }

    public static float[] LowPass(float[] input, int sampleRate, double cutoff)
    {
        var f = new Svf(sampleRate);
        f.Set(cutoff, 0.707);
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = (float)f.Process(input[i], FilterKind.LowPass);
        return output;
    }

    /// <summary>
    /// Peak limiter: the gain dips just before a peak (1.5 ms ramp) and recovers over about 30 ms,
    /// so a sharp transient no longer decides how loud the whole sound can be.
    /// </summary>
    public static float[] Limit(float[] input, int sampleRate, double ceiling)
    {
        int n = input.Length;
        var gain = new double[n];
        double recover = 1 - Math.Exp(-1.0 / (0.03 * sampleRate));
        double g = 1;
        for (int i = 0; i < n; i++)
        {
            double need = Math.Abs(input[i]) > ceiling ? ceiling / Math.Abs(input[i]) : 1;
            g = Math.Min(need, g + (1 - g) * recover);
            gain[i] = g;
        }
        double ramp = 1.0 / (0.0015 * sampleRate);
        for (int i = n - 2; i >= 0; i--) gain[i] = Math.Min(gain[i], gain[i + 1] + ramp);
        var output = new float[n];
        for (int i = 0; i < n; i++) output[i] = (float)(input[i] * gain[i]);
        return output;
    }

    public static void Scale(float[] buffer, double gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)(buffer[i] * gain);
    }
}
