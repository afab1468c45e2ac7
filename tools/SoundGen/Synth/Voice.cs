/*
 * Turns a layer's settings into mono samples, one at a time, for the caller to scale, delay and
 * mix. Each sample starts as an oscillator or noise value at the current pitch, then passes
 * through the sweepable filter, the fixed high-pass and the vowel formants. Envelope, loudness
 * wander and crackle grains are multiplied in next, and saturation and gain come last. Oscillator
 * phase, filters and random generators live only for one render, so the same layer and rate repeat
 * the same samples.
 */
namespace Lanternvale.SoundGen.Synth;

/// <summary>Renders one <see cref="Layer"/> into samples.</summary>
public static class Voice
{
    // Formant centre frequencies and relative gains of an adult voice.
    private static readonly Dictionary<Vowel, (double F1, double F2, double F3)> Formants = new()
    {
        [Vowel.A] = (730, 1090, 2440),
        [Vowel.E] = (400, 2000, 2550),
        [Vowel.I] = (290, 2250, 2890),
        [Vowel.O] = (500, 830, 2380),
        [Vowel.U] = (320, 800, 2240),
        [Vowel.Uh] = (620, 1200, 2550),
        [Vowel.Eh] = (560, 1750, 2450),
        [Vowel.Ae] = (680, 1660, 2400),
    };

    /// <summary>
    /// Both tables are indexed alongside F1, F2 and F3. The band-pass has unity gain at its centre,
    /// so these gains set the formant balance directly.
    /// </summary>
    private static readonly double[] FormantGains = [1.0, 0.55, 0.3];
    private static readonly double[] FormantQ = [7, 9, 12];

    public static float[] Render(Layer l, int sr)
    {
        if (l.Wave != Wave.Noise && l.Freq <= 0)
            throw new ArgumentException($"a {l.Wave} layer needs a pitch (Freq > 0)");
        int n = Math.Max(1, (int)Math.Ceiling(l.Duration * sr));
        var output = new float[n];
        // Noise, pitch wander, loudness wander and grains each draw from their own generator, so
        // switching one on leaves the others' random sequences unchanged.
        var rng = new Rng(l.Seed);
        var pitchWander = new SmoothNoise(l.Seed * 31 + 7, l.JitterRate, sr);
        var ampWander = new SmoothNoise(l.Seed * 57 + 3, l.JitterRate, sr);
        var grains = l.Crackle > 0 ? GrainTrack(l, n, sr) : null;

        var filter = new Svf(sr);
        var hp = new Svf(sr);
        if (l.Hp > 0) hp.Set(l.Hp, 0.707);
        var formant = l.Vowel != Vowel.None ? new[] { new Svf(sr), new Svf(sr), new Svf(sr) } : null;
        var vowelEnd = l.VowelEnd == Vowel.None ? l.Vowel : l.VowelEnd;

        double slideTime = l.SlideTime > 0 ? l.SlideTime : l.Duration;
        double freqEnd = l.FreqEnd > 0 ? l.FreqEnd : l.Freq;
        double cutoffEnd = l.CutoffEnd > 0 ? l.CutoffEnd : l.Cutoff;
        double phase = 0, held = rng.Bipolar();
        // Unpitched noise has Freq 0 and must not slide, since the slide divides by Freq.
        bool sliding = l.Freq > 0 && freqEnd != l.Freq;
        bool sweeping = cutoffEnd != l.Cutoff;
        if (l.Filter != FilterKind.None) filter.Set(l.Cutoff, l.Q);
        // Scales saturation so that an input of 1 still comes out as 1: with Drive 1.5, tanh(2.5)
        // is about 0.987 and the factor about 1.014.
        double driveNorm = l.Drive > 0 ? 1 / Math.Tanh(1 + l.Drive) : 1;

        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            double u = Math.Min(1, t / Math.Max(l.Duration, 1e-9));

            // Pitch: slide, then vibrato that fades in after its delay, then wander.
            double f = sliding ? l.Freq * Math.Pow(freqEnd / l.Freq, Math.Min(1, t / slideTime)) : l.Freq;
            if (f > 0 && l.VibDepth > 0 && t > l.VibDelay)
            {
                double fadeIn = Math.Min(1, (t - l.VibDelay) / 0.15);
                f *= Math.Pow(2, l.VibDepth * fadeIn * Math.Sin(2 * Math.PI * l.VibRate * t) / 12);
            }
            if (f > 0 && l.PitchJitter > 0) f *= Math.Pow(2, l.PitchJitter * (pitchWander.Next() * 2 - 1) / 12);

            double dt = f / sr;
            phase += dt;
            // Pitched noise draws a new held value only on a wrap, so 4410 Hz at a 44100 rate
            // holds each value for about ten samples.
            bool wrapped = phase >= 1;
            if (wrapped) phase -= Math.Floor(phase);

            double s = l.Wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * phase),
                Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
                Wave.Saw => 2 * phase - 1 - PolyBlep(phase, dt),
                Wave.Square => Square(phase, dt, l.Duty),
                _ => l.Freq <= 0 ? rng.Bipolar() : (wrapped ? held = rng.Bipolar() : held),
            };

            if (l.Filter != FilterKind.None)
            {
                // Coefficients are recomputed per sample only during a sweep; otherwise the
                // setting made before the loop stays in force.
                if (sweeping) filter.Set(l.Cutoff * Math.Pow(cutoffEnd / l.Cutoff, u), l.Q);
                s = filter.Process(s, l.Filter);
            }
            if (l.Hp > 0) s = hp.Process(s, FilterKind.HighPass);
            if (formant != null) s = ApplyFormants(formant, s, l.Vowel, vowelEnd, u);

            double amp = Envelope(l, t);
            if (l.AmpJitter > 0) amp *= 1 - l.AmpJitter + l.AmpJitter * ampWander.Next();
            if (grains != null) amp *= grains[i];
            // The envelope comes before the drive, so saturation eases off as the sound fades,
            // while Gain comes after it and changes level only.
            s *= amp;
            if (l.Drive > 0) s = Math.Tanh(s * (1 + l.Drive)) * driveNorm;
            output[i] = (float)(s * l.Gain);
        }
        return output;
    }

    /// <summary>Attack rises linearly; decay and release fall along a curve that lands exactly on its target.</summary>
    public static double Envelope(Layer l, double t)
    {
        // A zero-length stage fails its own comparison, so none of these divisions sees a zero.
        if (t < l.Attack) return t / l.Attack;
        t -= l.Attack;
        if (t < l.Decay) return l.Sustain + (1 - l.Sustain) * Fall(t / l.Decay, l.Curve);
        // Without sustain, Hold and Release are ignored, matching how Layer.Duration counts them.
        if (l.Sustain <= 0) return 0;
        t -= l.Decay;
        if (t < l.Hold) return l.Sustain;
        t -= l.Hold;
        if (t < l.Release) return l.Sustain * Fall(t / l.Release, l.Curve);
        return 0;
    }

    private static double Fall(double u, double curve)
    {
        // A curve near zero would make the formula below approach 0/0, so it becomes a straight
        // line.
        if (curve <= 0.01) return 1 - u;
        double floor = Math.Exp(-curve);
        // Subtracting the floor and rescaling gives exactly 1 at the start and 0 at the end; with
        // curve 2 the halfway value is about 0.27.
        return (Math.Exp(-curve * u) - floor) / (1 - floor);
    }

    /// <summary>
    /// Runs the three band-passes in parallel on the same input. The bank keeps its state between
    /// samples, and neither vowel may be None, which has no table entry.
    /// </summary>
    private static double ApplyFormants(Svf[] bank, double x, Vowel from, Vowel to, double u)
    {
        var a = Formants[from];
        var b = Formants[to];
        double[] centres = [Lerp(a.F1, b.F1, u), Lerp(a.F2, b.F2, u), Lerp(a.F3, b.F3, u)];
        double sum = 0;
        for (int k = 0; k < 3; k++)
        {
            bank[k].Set(centres[k], FormantQ[k]);
            sum += bank[k].Process(x, FilterKind.BandPass) * FormantGains[k];
        }
        return sum * 1.6;
    }

    private static double Lerp(double a, double b, double u) => a + (b - a) * u;

    /// <summary>Sum of short random grains, so noise becomes crackle, gravel or droplets.</summary>
    private static float[] GrainTrack(Layer l, int n, int sr)
    {
        var track = new float[n];
        var rng = new Rng(l.Seed * 101 + 13);
        int grainLen = Math.Max(8, (int)(l.Grain * sr));
        // Exponentially distributed waits average 1/Crackle seconds. Next stays below 1, so the
        // logarithm is finite.
        double t = -Math.Log(1 - rng.Next()) / l.Crackle;
        while (t * sr < n)
        {
            int start = (int)(t * sr);
            double height = rng.Range(0.25, 1.0);
            int len = (int)(grainLen * rng.Range(0.5, 1.5));
            // Grains may overlap and add up, and one that reaches the end of the layer is cut
            // there.
            for (int k = 0; k < len && start + k < n; k++)
            {
                // The rise ends an eighth of the way in, where the tail is already at 0.535, so a
                // grain peaks at about half its height.
                double w = (double)k / len;
                // Fast rise, exponential tail: each grain is a small tick.
                track[start + k] += (float)(height * Math.Min(1, w * 8) * Math.Exp(-5 * w));
            }
            t += -Math.Log(1 - rng.Next()) / l.Crackle;
        }
        return track;
    }

    private static double Square(double phase, double dt, double duty)
    {
        double s = phase < duty ? 1 : -1;
        // The rising edge at phase 0 adds the correction and the falling edge at duty subtracts
        // it.
        s += PolyBlep(phase, dt);
        double shifted = phase - duty;
        // Wraps the distance from the falling edge into one cycle: phase 0.1 with duty 0.25 gives
        // 0.85.
        if (shifted < 0) shifted += 1;
        s -= PolyBlep(shifted, dt);
        return s;
    }

    // Band-limited step correction: keeps saw and square edges from aliasing into hiss.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        // The correction runs from -1 just after the step to +1 just before it, so a saw's two
        // sides meet at 0 instead of jumping from 1 to -1.
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
