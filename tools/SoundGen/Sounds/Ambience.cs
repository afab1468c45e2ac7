/*
 * Synthesises four looping backgrounds (rain, lava, tavern, marsh) as sample buffers whose end
 * runs on into their start. Each scene method makes a LoopBuilder, lays steady noise with AddBed,
 * scatters short sounds with Add at times drawn from a seeded Rng, then calls Build and filters
 * the result through Buffers.ProcessPeriodic. The builder keeps events and beds apart, because
 * events may ring past the end and are folded back, while beds are already closed by a cross-fade.
 * All wraps each scene in a Sound whose delegate does this work only when invoked.
 */
using Lanternvale.SoundGen.Synth;
using static Lanternvale.SoundGen.Synth.FilterKind;
using static Lanternvale.SoundGen.Synth.Vowel;
using static Lanternvale.SoundGen.Synth.Wave;

namespace Lanternvale.SoundGen.Sounds;

/// <summary>
/// Collects layers on a circular time line, so whatever rings past the end continues at the start:
/// the finished buffer loops without a seam.
/// </summary>
public sealed class LoopBuilder(double seconds, int sampleRate)
{
    /// <summary>
    /// Loop length in samples, and the modulus for start positions. The buffers repeat the
    /// expression because a field initializer cannot read another instance field; all three must
    /// round alike.
    /// </summary>
    private readonly int _length = (int)Math.Round(seconds * sampleRate);
    /// <summary>
    /// Starts one loop long and grows in Add, so it may exceed _length until Build folds it.
    /// </summary>
    private float[] _events = new float[(int)Math.Round(seconds * sampleRate)];
    private readonly float[] _beds = new float[(int)Math.Round(seconds * sampleRate)];

    public double Seconds => seconds;

    /// <summary>
    /// The start wraps round the loop: at 11.97 s plus 0.06 s in a 12 s loop lands at 0.03 s. The
    /// sum must not be negative, since % keeps the sign.
    /// </summary>
    public void Add(Layer layer, double at)
    {
        var samples = Voice.Render(layer, sampleRate);
        int start = (int)Math.Round((at + layer.Delay) * sampleRate) % _length;
        // Only the start is wrapped; a tail that crosses the end is kept whole here and brought
        // round by Build.
        if (start + samples.Length > _events.Length) Array.Resize(ref _events, start + samples.Length);
        Buffers.AddInto(_events, samples, 1, start);
    }

    /// <summary>
    /// A steady texture running through the whole loop. Its end is cross-faded into its own start
    /// with equal power (the two ends are unrelated noise), so the level does not dip at the seam.
    /// </summary>
    public void AddBed(Layer layer, double crossfade = 0.5)
    {
        // A crossfade of 0 gives fade 0, so the blend below, with its division by fade, is never
        // entered.
        int fade = (int)(crossfade * sampleRate);
        // Half a second is rendered and skipped, which keeps the attack out of the loop.
        int warm = sampleRate / 2;
        // The highest index read below is warm + _length + fade - 1, so a 10 s loop with a 0.5 s
        // fade holds for 11 s.
        double hold = (double)(_length + fade + warm) / sampleRate;
        // The caller's envelope and Delay are overridden to give a constant level; the other layer
        // settings are kept.
        var raw = Voice.Render(layer with { Attack = 0.001, Decay = 0.001, Sustain = 1, Hold = hold, Release = 0.001, Delay = 0 }, sampleRate);
        for (int i = 0; i < _length; i++)
        {
            double v = raw[warm + i];
            if (i < fade)
            {
                // At i = 0 the weights are 0 and 1, so the loop opens on raw[warm + _length], the
                // very sample that follows its last one. Halfway both are about 0.707, whose
                // squares sum to 1.
                double u = (double)i / fade * Math.PI / 2;
                v = v * Math.Sin(u) + raw[warm + _length + i] * Math.Cos(u);
            }
            _beds[i] += (float)v;
        }
    }

    public float[] Build() => Buffers.Fold(_events, _length).Zip(_beds, (a, b) => a + b).ToArray();
}

/// <summary>The looping backgrounds: rain, lava and the tavern.</summary>
public static class Ambience
{
    /// <summary>
    /// Being an iterator, it creates each Sound as the caller asks for it; volumes are set here,
    /// apart from the layer gains.
    /// </summary>
    public static IEnumerable<Sound> All()
    {
        yield return Loop("rain", 0.68, Rain);
        yield return Loop("lava", 0.68, Lava);
        yield return Loop("tavern_ambience", 0.5, Tavern);
        yield return Loop("marsh_ambience", 0.5, Marsh);
    }

    /// <summary>
    /// The scene method is passed uncalled, so listing the sounds costs no synthesis.
    /// </summary>
    private static Sound Loop(string name, double volume, Func<float[]> make) =>
        new(name, "sfx", volume, true, Mastering.EffectRate, () => Mastering.EffectLoop(make()));

    /// <summary>A hiss of falling water, a distant roar, and many drops: small ticks and a few plinks in puddles.</summary>
    private static float[] Rain()
    {
        var loop = new LoopBuilder(10, Mastering.EffectRate);
        // One generator feeds the draws in source order, so inserting or moving a draw changes the
        // drops after it.
        var rng = new Rng(301);
        loop.AddBed(new() { Wave = Noise, Filter = LowPass, Cutoff = 6500, Hp = 500, AmpJitter = 0.15, JitterRate = 0.7, Gain = 0.45, Seed = 302 });
        loop.AddBed(new() { Wave = Noise, Filter = LowPass, Cutoff = 900, Hp = 150, AmpJitter = 0.3, JitterRate = 0.4, Gain = 0.5, Seed = 303 });
        loop.AddBed(new() { Wave = Noise, Filter = BandPass, Cutoff = 4000, Q = 0.7, Crackle = 90, Grain = 0.002, Gain = 0.5, Seed = 304 });
        // About 42 ticks a second. Seeds run from 310 to 729, giving each tick its own noise.
        for (int i = 0; i < 420; i++)
            loop.Add(new() { Wave = Noise, Filter = BandPass, Cutoff = rng.Range(2000, 7000), Q = rng.Range(3, 6), Attack = 0.0005, Decay = rng.Range(0.004, 0.012), Gain = rng.Range(0.15, 0.5), Seed = 310 + i }, rng.Range(0, loop.Seconds));
        // Plinks glide down to 0.6 of their pitch, for example 2000 to 1200 Hz.
        for (int i = 0; i < 70; i++)
        {
            double f = rng.Range(1200, 3200);
            loop.Add(new() { Wave = Sine, Freq = f, FreqEnd = f * 0.6, Decay = rng.Range(0.02, 0.05), Gain = rng.Range(0.08, 0.22) }, rng.Range(0, loop.Seconds));
        }
        // A filter started from rest at sample 0 would treat the two ends differently and reopen
        // the seam, hence ProcessPeriodic.
        return Buffers.ProcessPeriodic(loop.Build(), x => Buffers.HighPass(x, Mastering.EffectRate, 40));
    }

    /// <summary>A deep churning roar, a thin hiss of heat, bubbles rising and bursting, now and then a pop.</summary>
    private static float[] Lava()
    {
        var loop = new LoopBuilder(12, Mastering.EffectRate);
        var rng = new Rng(401);
        loop.AddBed(new() { Wave = Noise, Filter = LowPass, Cutoff = 120, Q = 1.2, AmpJitter = 0.5, JitterRate = 0.7, Gain = 2.2, Seed = 402 });
        loop.AddBed(new() { Wave = Noise, Filter = BandPass, Cutoff = 350, Q = 0.8, AmpJitter = 0.7, JitterRate = 1.5, Gain = 0.35, Seed = 403 });
        loop.AddBed(new() { Wave = Noise, Hp = 3000, AmpJitter = 0.9, JitterRate = 0.4, Gain = 0.05, Seed = 404 });
        for (int i = 0; i < 34; i++)
        {
            double f = rng.Range(90, 220);
            // Drawn once and shared, so the burst below stays 0.06 s behind its rising bubble.
            double at = rng.Range(0, loop.Seconds);
            loop.Add(new() { Wave = rng.Next() < 0.7 ? Sine : Triangle, Freq = f, FreqEnd = f * rng.Range(1.8, 3), Attack = 0.01, Decay = rng.Range(0.05, 0.12), Gain = rng.Range(0.3, 0.6) }, at);
            loop.Add(new() { Wave = Noise, Filter = LowPass, Cutoff = 1200, Decay = 0.015, Gain = 0.2, Seed = 420 + i }, at + 0.06);
        }
        for (int i = 0; i < 8; i++)
        {
            double at = rng.Range(0, loop.Seconds);
            loop.Add(new() { Wave = Noise, Filter = LowPass, Cutoff = 900, Decay = 0.03, Gain = 0.5, Seed = 470 + i }, at);
            loop.Add(new() { Wave = Sine, Freq = 70, FreqEnd = 40, Decay = 0.1, Gain = 0.5 }, at);
        }
        // Three slower, deeper bubbles, rising from 60 to 110 Hz.
        for (int i = 0; i < 3; i++)
            loop.Add(new() { Wave = Sine, Freq = 60, FreqEnd = 110, Attack = 0.03, Decay = 0.3, Gain = 0.6 }, rng.Range(0, loop.Seconds));
        return Buffers.ProcessPeriodic(loop.Build(), x => Buffers.HighPass(x, Mastering.EffectRate, 30));
    }

    private static readonly Vowel[] Vowels = [A, E, I, O, U, Uh, Eh, Ae];

    /// <summary>
    /// Patrons talking (unintelligible syllables with natural pitch contours), a laugh, mugs and glasses,
    /// the fire, all heard through a wooden room.
    /// </summary>
    private static float[] Tavern()
    {
        int sr = Mastering.EffectRate;
        var loop = new LoopBuilder(16, sr);
        var rng = new Rng(501);
        loop.AddBed(new() { Wave = Noise, Filter = LowPass, Cutoff = 400, Gain = 0.08, Seed = 502 });
        loop.AddBed(new() { Wave = Noise, Filter = BandPass, Cutoff = 2500, Q = 0.8, Crackle = 7, Grain = 0.006, Gain = 0.35, Seed = 503 });
        loop.AddBed(new() { Wave = Noise, Filter = BandPass, Cutoff = 700, Q = 0.7, AmpJitter = 0.6, JitterRate = 3, Gain = 0.05, Seed = 504 });

        // Advanced by talkers, laugh and mugs alike so that no two of their layers share a seed.
        int seed = 600;
        for (int talker = 0; talker < 7; talker++)
        {
            // Five low voices, then two higher ones.
            bool low = talker < 5;
            double pitch = low ? rng.Range(95, 140) : rng.Range(180, 235);
            double distance = rng.Range(0.35, 1.0);
            double t = rng.Range(0, 2);
            // Tested only between phrases, so a phrase may run past the end; Add wraps its later
            // syllables.
            while (t < loop.Seconds)
            {
                int syllables = rng.Int(3, 10);
                double contour = rng.Range(-0.12, 0.12);
                for (int s = 0; s < syllables; s++)
                {
                    double length = rng.Range(0.08, 0.22);
                    // contour * s is already a double, so the division is not an integer one. With
                    // pitch 120, contour 0.12 and s 5 of 10 the base is 127.2 Hz, before the
                    // random spread.
                    double f = pitch * (1 + contour * s / syllables) * rng.Range(0.92, 1.1);
                    loop.Add(new()
                    {
                        Wave = Saw, Freq = f, FreqEnd = f * rng.Range(0.85, 1.12), PitchJitter = 0.2, JitterRate = 12,
                        Vowel = rng.Pick(Vowels), VowelEnd = rng.Pick(Vowels),
                        Attack = 0.02, Decay = 0.04, Sustain = 0.7, Hold = length, Release = 0.05,
                        Gain = distance * rng.Range(0.15, 0.4), Seed = seed++,
                    }, t);
                    t += length + rng.Range(0.02, 0.08);
                }
                t += rng.Range(0.5, 2.2);
            }
        }

        // Somebody laughs.
        double laugh = rng.Range(2, 14);
        // Five bursts 0.16 s apart, sinking from 210 to 178 Hz and from gain 0.45 to 0.25.
        for (int h = 0; h < 5; h++)
            loop.Add(new() { Wave = Saw, Freq = 210 - h * 8, Vowel = A, VowelEnd = Uh, Attack = 0.01, Decay = 0.03, Sustain = 0.6, Hold = 0.07, Release = 0.05, Gain = 0.45 - h * 0.05, Seed = seed++ }, laugh + h * 0.16);

        for (int i = 0; i < 20; i++)
        {
            double at = rng.Range(0, loop.Seconds);
            // One draw picks the kind: 45% glass, 35% mug, 20% cutlery.
            double kind = rng.Next();
            if (kind < 0.45)
            {
                // Glass on glass.
                double f = rng.Range(2200, 3600);
                double g = rng.Range(0.05, 0.15);
                loop.Add(new() { Wave = Sine, Freq = f, Decay = rng.Range(0.25, 0.5), Gain = g }, at);
                loop.Add(new() { Wave = Sine, Freq = f * 2.32, Decay = 0.15, Gain = g * 0.5 }, at);
                loop.Add(new() { Wave = Sine, Freq = f * 4.25, Decay = 0.06, Gain = g * 0.3 }, at);
                // Two times in five a second glass, 3% higher, answers shortly after.
                if (rng.Next() < 0.4) loop.Add(new() { Wave = Sine, Freq = f * 1.03, Decay = 0.3, Gain = g * 0.7 }, at + rng.Range(0.05, 0.12));
            }
            else if (kind < 0.8)
            {
                // A mug put down on a table.
                double f = rng.Range(180, 260);
                loop.Add(new() { Wave = Sine, Freq = f, FreqEnd = f * 0.8, Decay = 0.06, Gain = 0.35 }, at);
                loop.Add(new() { Wave = Noise, Filter = LowPass, Cutoff = 800, Decay = 0.03, Gain = 0.3, Seed = seed++ }, at);
            }
            else
            {
                // Cutlery.
                for (int k = 0; k < 3; k++)
                    loop.Add(new() { Wave = Sine, Freq = rng.Range(4000, 6500), Decay = 0.05, Gain = 0.05 }, at + k * rng.Range(0.04, 0.09));
            }
        }

        // The room: muffled a little, then a wooden reverb, both run round the loop.
        var dry = Buffers.ProcessPeriodic(loop.Build(), x => Buffers.LowPass(x, sr, 3500));
        // The reverb is taken from the muffled signal before the mix below changes dry in place.
        var wet = Buffers.ProcessPeriodic(dry, x => Reverb.Wet(x, sr, 0.7));
        Buffers.AddInto(dry, wet, 0.45);
        return Buffers.ProcessPeriodic(dry, x => Buffers.HighPass(x, sr, 60));
    }
    /// <summary>The marsh: a low hum of insects, frogs croaking in runs from near and far, drips into still water.</summary>
    private static float[] Marsh()
    {
        var loop = new LoopBuilder(14, Mastering.EffectRate);
        var rng = new Rng(701);
        loop.AddBed(new() { Wave = Noise, Filter = LowPass, Cutoff = 500, Hp = 80, AmpJitter = 0.3, JitterRate = 0.3, Gain = 0.12, Seed = 702 });
        loop.AddBed(new() { Wave = Noise, Filter = BandPass, Cutoff = 5200, Q = 4, AmpJitter = 0.7, JitterRate = 6, Gain = 0.05, Seed = 703 });
        // Frogs: runs of short, throaty croaks, each frog at its own pitch and distance.
        for (int frog = 0; frog < 5; frog++)
        {
            // Both are fixed per frog, so its runs stay recognisable; the gain stands for
            // distance.
            double pitch = rng.Range(90, 190), gain = rng.Range(0.25, 0.7);
            double t = rng.Range(0, 3);
            while (t < loop.Seconds)
            {
                int croaks = rng.Int(2, 6);
                for (int k = 0; k < croaks; k++)
                {
                    // Each croak's offset is k times a fresh gap, not a running sum, so the
                    // spacing is uneven.
                    double at = t + k * rng.Range(0.16, 0.24);
                    loop.Add(new() { Wave = Square, Duty = 0.3, Freq = pitch * 1.15, FreqEnd = pitch, Attack = 0.01, Decay = 0.09, Filter = LowPass, Cutoff = 900, Q = 3, AmpJitter = 0.6, JitterRate = 40, Gain = gain }, at);
                }
                // Allows 0.22 s per croak, then rests: four croaks move t on by 0.88 s plus 2 to 5
                // s.
                t += croaks * 0.22 + rng.Range(2.0, 5.0);
            }
        }
        // Drips: a soft plink that falls in pitch.
        for (int i = 0; i < 16; i++)
        {
            double f = rng.Range(700, 1400);
            // The pitch glides upwards here, for example from 1000 to 1600 Hz.
            loop.Add(new() { Wave = Sine, Freq = f, FreqEnd = f * 1.6, Attack = 0.001, Decay = rng.Range(0.04, 0.08), Gain = rng.Range(0.06, 0.16) }, rng.Range(0, loop.Seconds));
        }
        return Buffers.ProcessPeriodic(loop.Build(), x => Buffers.HighPass(x, Mastering.EffectRate, 50));
    }
}
