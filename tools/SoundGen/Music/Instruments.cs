/*
 * Maps instrument names to functions that turn one note or drum hit into synth layers. A caller
 * gets an Instrument by name, can test a hit with Accepts, then calls Play with the hit, duration,
 * level and seed. Pitched instruments pass through an adapter that converts the note name to a
 * frequency, while the kit goes by its letter and ignores the duration. Layers are described here
 * and not rendered; the pitched ones are built as the caller enumerates them.
 */
using Lanternvale.SoundGen.Synth;
using static Lanternvale.SoundGen.Synth.FilterKind;
using static Lanternvale.SoundGen.Synth.Wave;

namespace Lanternvale.SoundGen.Music;

/// <summary>A playable voice of a song: pitched (takes note names) or a kit (takes hit letters).</summary>
public sealed record Instrument(string Kind, Func<string, bool> Accepts, Func<string, double, double, int, IEnumerable<Layer>> Play);

/// <summary>The band: every instrument is a handful of synth layers, shaped per note.</summary>
public static class Instruments
{
    /// <summary>
    /// Names are case-sensitive, and an unknown one throws with the name in the message.
    /// </summary>
    public static Instrument Get(string name) =>
        All.TryGetValue(name, out var i) ? i : throw new KeyNotFoundException($"unknown instrument '{name}'");

    /// <summary>
    /// Adapts a voice that works in hertz to one that takes note names. The name is converted as
    /// soon as Play is called, so a bad note throws there and not later, when the layers are
    /// enumerated.
    /// </summary>
    private static Instrument Pitched(Func<double, double, double, int, IEnumerable<Layer>> play) =>
        new("note", hit => TryFrequency(hit, out _), (hit, dur, v, seed) => play(Frequency(hit), dur, v, seed));

    /// <summary>Breathy wooden flute: sine body, a little edge, delayed vibrato, air noise.</summary>
    private static IEnumerable<Layer> Flute(double f, double dur, double v, int seed)
    {
        // Attack and decay take 0.17 together, so the hold fills the rest and the release starts
        // as the note's duration ends: 0.5 gives a hold of 0.33. Notes under 0.17 get no hold and
        // still run through attack and decay.
        var body = new Layer { Wave = Sine, Freq = f, Attack = 0.05, Decay = 0.12, Sustain = 0.8, Hold = Math.Max(0, dur - 0.17), Release = 0.14, VibDepth = 0.16, VibRate = 5.2, VibDelay = 0.28, Gain = v, Seed = seed };
        yield return body;
        // The with copies keep whatever they do not override, so a change to the body's envelope
        // or seed reaches the other three layers too.
        yield return body with { Wave = Triangle, Filter = LowPass, Cutoff = f * 3, Gain = v * 0.3 };
        yield return body with { Freq = f * 2, Gain = v * 0.1 };
        // Noise has no pitch, so frequency and vibrato are cleared; the band-pass centred an
        // octave above the note ties the breath to it.
        yield return body with { Wave = Noise, Freq = 0, Filter = BandPass, Cutoff = f * 2, Q = 2.5, Attack = 0.03, Sustain = 0.35, VibDepth = 0, Gain = v * 0.22 };
    }

    /// <summary>Bowed fiddle: two slightly detuned saws through a soft low-pass, with a quicker vibrato.</summary>
    private static IEnumerable<Layer> Fiddle(double f, double dur, double v, int seed)
    {
        // The cutoff follows the pitch until the cap takes over at about 1111 Hz; A4 gets 440 x
        // 4.5 = 1980. The hold is worked out as for the flute, with 0.07 + 0.1 = 0.17.
        var bow = new Layer { Wave = Saw, Freq = f, Filter = LowPass, Cutoff = Math.Min(5000, f * 4.5), Q = 1.1, Attack = 0.07, Decay = 0.1, Sustain = 0.85, Hold = Math.Max(0, dur - 0.17), Release = 0.12, VibDepth = 0.22, VibRate = 5.8, VibDelay = 0.18, Gain = v * 0.35, Seed = seed };
        yield return bow;
        // At 440 Hz the second saw runs at 441.32, so the two drift against each other about 1.3
        // times a second. The different vibrato rate keeps them from moving in step.
        yield return bow with { Freq = f * 1.003, VibRate = 5.5, Gain = v * 0.25 };
        yield return bow with { Wave = Noise, Freq = 0, Filter = BandPass, Cutoff = f * 3, Q = 1.5, VibDepth = 0, Gain = v * 0.06 };
    }

    /// <summary>Plucked lute: a bright saw whose filter closes as the string rings out.</summary>
    private static IEnumerable<Layer> Lute(double f, double dur, double v, int seed)
    {
        // The string rings past the written note: a duration of 0.5 rings for 1.2, and from 1.3
        // upwards it stays at 2.0.
        double ring = Math.Clamp(dur + 0.7, 0.6, 2.0);
        yield return new Layer { Wave = Saw, Freq = f, Filter = LowPass, Cutoff = f * 7, CutoffEnd = f * 1.3, Q = 1.2, Attack = 0.002, Decay = ring, Curve = 4, Gain = v * 0.5, Seed = seed };
        yield return new Layer { Wave = Triangle, Freq = f, Attack = 0.002, Decay = ring * 0.8, Curve = 4, Gain = v * 0.45, Seed = seed };
        // A very short burst of noise forms the pluck at the start of the note.
        yield return new Layer { Wave = Noise, Filter = BandPass, Cutoff = Math.Min(6000, f * 5), Q = 1.5, Attack = 0.001, Decay = 0.015, Gain = v * 0.18, Seed = seed };
    }

    /// <summary>Harp: rounder than the lute, long ring.</summary>
    private static IEnumerable<Layer> Harp(double f, double dur, double v, int seed)
    {
        // The duration is not used: a harp note rings for its full decay however short it is
        // written, so quick notes overlap.
        yield return new Layer { Wave = Triangle, Freq = f, Filter = LowPass, Cutoff = f * 5, CutoffEnd = f * 1.5, Attack = 0.003, Decay = 2.4, Curve = 4.5, Gain = v * 0.55, Seed = seed };
        yield return new Layer { Wave = Sine, Freq = f, Attack = 0.003, Decay = 2.8, Curve = 4, Gain = v * 0.4, Seed = seed };
        yield return new Layer { Wave = Sine, Freq = f * 2, Attack = 0.002, Decay = 0.35, Gain = v * 0.12, Seed = seed };
    }

    /// <summary>Warm string pad: three detuned saws, low-passed, slow in and out.</summary>
    private static IEnumerable<Layer> Pad(double f, double dur, double v, int seed)
    {
        // The slow attack and decay take 1.0, so any duration up to 1.0 has no hold, and the
        // release adds 1.3 after that. The cutoff cap applies above 450 Hz.
        var saw = new Layer { Wave = Saw, Freq = f, Filter = LowPass, Cutoff = Math.Min(1800, f * 4), Q = 0.8, Attack = 0.7, Decay = 0.3, Sustain = 0.85, Hold = Math.Max(0, dur - 1.0), Release = 1.3, Curve = 3, Gain = v * 0.22, Seed = seed, VibDepth = 0.05, VibRate = 0.35 };
        yield return saw;
        // Shifting the copies up and down by the same 0.45% keeps the chord centred on its pitch:
        // 220 Hz is joined by 220.99 and 219.01. Their slow, unequal vibrato rates stop the pad
        // from pulsing regularly.
        yield return saw with { Freq = f * 1.0045, VibRate = 0.28 };
        yield return saw with { Freq = f * 0.9955, VibRate = 0.41 };
        // The copy would inherit the low-pass, so the filter has to be switched off explicitly.
        yield return saw with { Wave = Triangle, Filter = FilterKind.None, Gain = v * 0.2 };
    }

    /// <summary>Round plucked bass.</summary>
    private static IEnumerable<Layer> Bass(double f, double dur, double v, int seed)
    {
        // Attack and decay take 0.306 but 0.33 is subtracted, so the release begins 0.024 before
        // the note's end. A duration of 0.5 gives a hold of 0.17 and a release starting at 0.476.
        var env = new Layer { Wave = Triangle, Freq = f, Attack = 0.006, Decay = 0.3, Sustain = 0.5, Hold = Math.Max(0, dur - 0.33), Release = 0.09, Gain = v * 0.8, Seed = seed };
        yield return env;
        yield return env with { Wave = Sine, Gain = v * 0.6 };
        // With no sustain and a short decay the saw colours just the start of the note, while the
        // two layers above carry its length.
        yield return env with { Wave = Saw, Filter = LowPass, Cutoff = f * 4, CutoffEnd = f * 1.5, Sustain = 0, Decay = 0.18, Gain = v * 0.25 };
    }

    /// <summary>Soft celesta-like bell with near-harmonic partials so it stays in tune with the band.</summary>
    private static IEnumerable<Layer> Bell(double f, double dur, double v, int seed)
    {
        // The duration is ignored here as well. Higher partials fade sooner, from 1.6 for the
        // fundamental down to 0.06 for the top one; at 440 Hz they lie at 880, 1324.4 and 1848.
        yield return new Layer { Wave = Sine, Freq = f, Attack = 0.002, Decay = 1.6, Curve = 4, Gain = v * 0.5, Seed = seed };
        yield return new Layer { Wave = Sine, Freq = f * 2, Attack = 0.002, Decay = 0.5, Curve = 4, Gain = v * 0.2, Seed = seed };
        yield return new Layer { Wave = Sine, Freq = f * 3.01, Attack = 0.001, Decay = 0.18, Gain = v * 0.1, Seed = seed };
        yield return new Layer { Wave = Sine, Freq = f * 4.2, Attack = 0.001, Decay = 0.06, Gain = v * 0.05, Seed = seed };
    }

    /// <summary>
    /// The letters the kit accepts. Kit's switch has a catch-all that plays the finger cymbal, so a
    /// letter added here without a case of its own would sound as "c".
    /// </summary>
    private static readonly HashSet<string> KitHits = ["k", "s", "h", "t", "w", "c"];

    /// <summary>Hand percussion: frame drum (k), its slap (s), shaker (h), tambourine (t), woodblock (w), finger cymbal (c).</summary>
    private static IEnumerable<Layer> Kit(string hit, double v, int seed) => hit switch
    {
        "k" =>
        [
            new Layer { Wave = Sine, Freq = 108, FreqEnd = 58, SlideTime = 0.09, Attack = 0.002, Decay = 0.3, Gain = v, Seed = seed },
            new Layer { Wave = Noise, Filter = LowPass, Cutoff = 450, Attack = 0.001, Decay = 0.05, Gain = v * 0.5, Seed = seed },
            new Layer { Wave = Sine, Freq = 175, Attack = 0.001, Decay = 0.05, Gain = v * 0.2, Seed = seed },
        ],
        "s" =>
        [
            new Layer { Wave = Noise, Filter = BandPass, Cutoff = 1300, Q = 0.9, Attack = 0.001, Decay = 0.1, Gain = v * 0.7, Seed = seed },
            new Layer { Wave = Sine, Freq = 230, FreqEnd = 185, Attack = 0.001, Decay = 0.08, Gain = v * 0.5, Seed = seed },
            new Layer { Wave = Noise, Hp = 3000, Attack = 0.001, Decay = 0.03, Gain = v * 0.2, Seed = seed + 1 },
        ],
        "h" =>
        [
            new Layer { Wave = Noise, Filter = BandPass, Cutoff = 7000, Q = 0.8, Attack = 0.012, Decay = 0.06, Curve = 4, Gain = v * 0.5, Seed = seed },
        ],
        "t" =>
        [
            new Layer { Wave = Noise, Hp = 6000, Attack = 0.002, Decay = 0.16, Crackle = 260, Grain = 0.003, Gain = v * 0.7, Seed = seed },
            new Layer { Wave = Sine, Freq = 5400, Attack = 0.001, Decay = 0.08, Gain = v * 0.05, Seed = seed },
            new Layer { Wave = Sine, Freq = 7150, Attack = 0.001, Decay = 0.06, Gain = v * 0.04, Seed = seed },
        ],
        "w" =>
        [
            new Layer { Wave = Sine, Freq = 1150, Attack = 0.001, Decay = 0.05, Gain = v * 0.6, Seed = seed },
            new Layer { Wave = Sine, Freq = 2610, Attack = 0.001, Decay = 0.02, Gain = v * 0.2, Seed = seed },
        ],
        _ =>
        [
            new Layer { Wave = Sine, Freq = 3520, Attack = 0.001, Decay = 1.1, Curve = 4, Gain = v * 0.12, Seed = seed },
            new Layer { Wave = Sine, Freq = 3520 * 2.61, Attack = 0.001, Decay = 0.5, Gain = v * 0.05, Seed = seed },
            new Layer { Wave = Noise, Hp = 7000, Attack = 0.001, Decay = 0.02, Gain = v * 0.1, Seed = seed },
        ],
    };

    /// <summary>
    /// Semitones from A within one octave. Octave numbers change at C, so C to G lie below the A of
    /// their octave and B lies above it. Letters must be upper case.
    /// </summary>
    private static readonly Dictionary<char, int> NoteSemitones = new()
    {
        ['C'] = -9, ['D'] = -7, ['E'] = -5, ['F'] = -4, ['G'] = -2, ['A'] = 0, ['B'] = 2,
    };

    /// <summary>Equal temperament, A4 = 440 Hz.</summary>
    public static bool TryFrequency(string note, out double hz)
    {
        // The result is 0 whenever false is returned.
        hz = 0;
        // The shortest valid name is a letter and an octave digit, such as "A4"; this length test
        // also makes reading note[1] below possible.
        if (note.Length < 2 || !NoteSemitones.TryGetValue(note[0], out int semis)) return false;
        int i = 1;
        // One accidental is allowed. A second one is left for the octave parse, which fails on it,
        // as it does on a name like "A#" with no octave.
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note.AsSpan(i), out int octave) || octave < 0 || octave > 8) return false;
        // C4 is -9 semitones from A4, giving about 261.63 Hz, and A5 is +12, giving 880.
        // Accidentals may cross the octave line: Cb4 and B3 both come to -10.
        hz = 440 * Math.Pow(2, (semis + 12 * (octave - 4)) / 12.0);
        return true;
    }

    /// <summary>
    /// The throwing form of TryFrequency, for callers that cannot go on without a pitch; Pitched
    /// uses it when a note is played.
    /// </summary>
    public static double Frequency(string note) =>
        TryFrequency(note, out var hz) ? hz : throw new FormatException($"'{note}' is not a note");

    // Last, so the tables it uses above are already set.
    private static readonly Dictionary<string, Instrument> All = new()
    {
        ["flute"] = Pitched(Flute),
        ["fiddle"] = Pitched(Fiddle),
        ["lute"] = Pitched(Lute),
        ["harp"] = Pitched(Harp),
        ["pad"] = Pitched(Pad),
        ["bass"] = Pitched(Bass),
        ["bell"] = Pitched(Bell),
        ["kit"] = new("kit hit", hit => KitHits.Contains(hit), (hit, _, v, seed) => Kit(hit, v, seed)),
    };
}
