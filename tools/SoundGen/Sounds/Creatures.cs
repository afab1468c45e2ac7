/*
 * Yields the creatures' one-shot sounds, each a name, a volume and a few layers that are mastered
 * together. Swing builds on Fx, Fx is Room without reverb, and Room makes the Sound. The layers
 * are built as the sequence is enumerated, but audio is rendered only when the sound's delegate
 * runs. Timing inside a sound rests on each layer's Delay in seconds, set by hand against the
 * envelopes of the other layers, so changing one length often means moving another layer's delay.
 */
using Lanternvale.SoundGen.Synth;
using static Lanternvale.SoundGen.Synth.FilterKind;
using static Lanternvale.SoundGen.Synth.Vowel;
using static Lanternvale.SoundGen.Synth.Wave;

namespace Lanternvale.SoundGen.Sounds;

/// <summary>The creatures' voices and their attacks: critters, plants, the brute, the small monster, the wizard, the trap.</summary>
public static class CreatureSounds
{
    public static IEnumerable<Sound> All()
    {
        // Critters' calls.
        yield return Fx("toad_croak", 0.55,
            new() { Wave = Square, Duty = 0.2, Freq = 120, FreqEnd = 90, Vowel = O, VowelEnd = U, AmpJitter = 0.9, JitterRate = 38, Attack = 0.01, Decay = 0.25, Curve = 2, Drive = 1.5, Seed = 401 },
            new() { Wave = Noise, Vowel = O, Attack = 0.01, Decay = 0.12, Gain = 0.3, Seed = 402 });
        // Two notes: the first rises and is over after 0.01 + 0.09 = 0.1 s, exactly when the
        // second starts to fall.
        yield return Fx("capwalker_call", 0.45,
            new() { Wave = Triangle, Freq = 520, FreqEnd = 760, Vowel = I, Attack = 0.01, Decay = 0.09, Gain = 0.8, Seed = 403 },
            new() { Wave = Triangle, Freq = 640, FreqEnd = 420, Delay = 0.1, Vowel = U, Attack = 0.01, Decay = 0.1, Gain = 0.7, Seed = 404 });
        // The low-pass opens from 700 to 1600 Hz while the noise crackles, and a quiet rising sine
        // gives the wet sound a pitch.
        yield return Fx("snail_squelch", 0.4,
            new() { Wave = Noise, Filter = LowPass, Cutoff = 700, CutoffEnd = 1600, Q = 3, Crackle = 90, Grain = 0.01, Attack = 0.03, Decay = 0.2, Seed = 405 },
            new() { Wave = Sine, Freq = 220, FreqEnd = 330, Attack = 0.02, Decay = 0.12, Gain = 0.3 });
        // The saws at 210 and 213 Hz beat three times a second, and their vibrato rates differ, so
        // the buzz never settles into a plain tone. Both need the same envelope to stay one
        // insect.
        yield return Fx("bee_buzz", 0.35,
            new() { Wave = Saw, Freq = 210, VibDepth = 0.7, VibRate = 23, Filter = BandPass, Cutoff = 900, Q = 1.5, Attack = 0.04, Decay = 0.1, Sustain = 0.8, Hold = 0.3, Release = 0.1, Seed = 406 },
            new() { Wave = Saw, Freq = 213, VibDepth = 0.5, VibRate = 19, Filter = BandPass, Cutoff = 1800, Q = 2, Attack = 0.04, Decay = 0.1, Sustain = 0.6, Hold = 0.3, Release = 0.1, Gain = 0.4, Seed = 407 });

        // The piranha plant: a sucking breath while it rears back, then the spit.
        yield return Fx("plant_loading", 0.5,
            new() { Wave = Noise, Filter = BandPass, Cutoff = 500, CutoffEnd = 2200, Q = 2.5, Attack = 0.2, Decay = 0.08, Curve = 2, Seed = 411 },
            new() { Wave = Sine, Freq = 140, FreqEnd = 260, Attack = 0.2, Decay = 0.05, Gain = 0.3 });
        // The noise falls from 1400 to 500 Hz, against the rising breath of the loading sound; the
        // 15 ms high-passed burst marks the moment of release.
        yield return Fx("plant_shoot", 0.6,
            new() { Wave = Sine, Freq = 380, FreqEnd = 120, Decay = 0.08 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 1400, CutoffEnd = 500, Q = 1.2, Decay = 0.07, Gain = 0.8, Seed = 412 },
            new() { Wave = Noise, Hp = 2500, Decay = 0.015, Gain = 0.5, Seed = 413 });
        // The low layer starts 0.02 s in, as the bright click dies, so the bite closes with a
        // duller second knock.
        yield return Fx("plant_snap", 0.55,
            new() { Wave = Noise, Filter = BandPass, Cutoff = 2400, Q = 2, Decay = 0.02, Seed = 414 },
            new() { Wave = Sine, Freq = 260, FreqEnd = 140, Decay = 0.06, Gain = 0.6 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 900, Delay = 0.02, Decay = 0.05, Gain = 0.4, Seed = 415 });

        // The brute: deep grunts, a heavy chain whirled through the air.
        yield return Fx("brute_grunt_1", 0.7,
            new() { Wave = Saw, Freq = 82, FreqEnd = 64, PitchJitter = 0.6, JitterRate = 24, Vowel = Uh, VowelEnd = O, Attack = 0.02, Decay = 0.3, Curve = 3, Drive = 2.5, Seed = 421 },
            new() { Wave = Noise, Vowel = Uh, Attack = 0.01, Decay = 0.15, Gain = 0.3, Seed = 422 });
        // Higher, longer and rougher than the first grunt. The breath noise uses the same vowel as
        // the voice it starts with, so the two fuse into one throat.
        yield return Fx("brute_grunt_2", 0.7,
            new() { Wave = Saw, Freq = 96, FreqEnd = 70, PitchJitter = 0.8, JitterRate = 30, Vowel = A, VowelEnd = Uh, Attack = 0.03, Decay = 0.35, Curve = 3, Drive = 2.5, Seed = 423 },
            new() { Wave = Noise, Vowel = A, Attack = 0.02, Decay = 0.2, Gain = 0.3, Seed = 424 });
        // This one sweeps up and the next sweeps down. Swing uses its seed and the one after it,
        // hence the steps of two.
        yield return Swing("brute_swing_1", 300, 1200, 0.28, 425);
        yield return Swing("brute_swing_2", 1300, 260, 0.3, 427);
        // The cry lasts 0.03 + 0.3 + 0.5 + 0.5 = 1.33 s and its release begins at 0.83 s, so the
        // body falls at 1.0 s while the voice fades. The thump and its noise share that delay and
        // must move together.
        yield return Room("brute_death", 0.8, 0.3, 0.7,
            new() { Wave = Saw, Freq = 110, FreqEnd = 45, PitchJitter = 0.6, JitterRate = 12, Vowel = A, VowelEnd = U, Attack = 0.03, Decay = 0.3, Sustain = 0.6, Hold = 0.5, Release = 0.5, Drive = 2, Seed = 429 },
            new() { Wave = Sine, Freq = 70, FreqEnd = 35, Delay = 1.0, Decay = 0.3, Gain = 0.9 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 400, Delay = 1.0, Decay = 0.25, Gain = 0.7, Seed = 430 });

        // The red-capped monster: squeaky chatter and a bite.
        yield return Fx("redcap_chatter_1", 0.45,
            new Layer { Wave = Square, Duty = 0.3, Freq = 620, FreqEnd = 880, PitchJitter = 1.5, JitterRate = 28, Vowel = I, Attack = 0.005, Decay = 0.12, Seed = 431 });
        // Falls where the first chatter rises. A lone layer must be written new Layer: with a
        // single argument, a bare new() would be matched to the params array itself and not
        // compile.
        yield return Fx("redcap_chatter_2", 0.45,
            new Layer { Wave = Square, Duty = 0.3, Freq = 760, FreqEnd = 540, PitchJitter = 1.5, JitterRate = 34, Vowel = E, Attack = 0.005, Decay = 0.14, Seed = 432 });
        // Two clicks 0.05 s apart with decays of only 15 and 20 ms, so the ear hears two separate
        // snaps over one low knock.
        yield return Fx("redcap_bite", 0.6,
            new Layer { Wave = Noise, Filter = BandPass, Cutoff = 3000, Q = 2.5, Decay = 0.015, Seed = 433 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 2600, Q = 2.5, Delay = 0.05, Decay = 0.02, Seed = 434 },
            new() { Wave = Sine, Freq = 300, FreqEnd = 150, Decay = 0.05, Gain = 0.4 });
        // The squeal lasts 0.36 s; the soft thud at 0.3 s overlaps its end, leaving no gap.
        yield return Fx("redcap_death", 0.55,
            new() { Wave = Square, Duty = 0.25, Freq = 900, FreqEnd = 200, Vowel = E, VowelEnd = U, Attack = 0.01, Decay = 0.35, Curve = 2, Seed = 435 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 800, Delay = 0.3, Decay = 0.1, Gain = 0.5, Seed = 436 });

        // The wizard: a rising shimmer as the staff gathers light, the blast, a scream, a dying wail.
        yield return Room("wizard_cast_1", 0.6, 0.3, 0.6,
            new() { Wave = Triangle, Freq = 330, FreqEnd = 990, VibDepth = 0.4, VibRate = 9, Attack = 0.3, Decay = 0.2, Gain = 0.6, Seed = 441 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 1200, CutoffEnd = 5200, Q = 3, Attack = 0.3, Decay = 0.2, Gain = 0.4, Seed = 442 });
        // The cast before it swells over 0.3 s; here the layers have no slow attack and both pitch
        // and filter fall, so it bursts at once and then sinks.
        yield return Room("wizard_cast_2", 0.7, 0.35, 0.7,
            new() { Wave = Sine, Freq = 90, FreqEnd = 40, Decay = 0.5, Curve = 3 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 3000, CutoffEnd = 300, Decay = 0.45, Gain = 0.7, Seed = 443 },
            new() { Wave = Saw, Freq = 660, FreqEnd = 220, Filter = LowPass, Cutoff = 2000, Decay = 0.3, Gain = 0.25, Seed = 444 });
        // One voice of 0.05 + 0.1 + 0.35 + 0.2 = 0.7 s; the mild drive and the vibrato strain it.
        yield return Room("wizard_scream", 0.7, 0.3, 0.6,
            new Layer { Wave = Saw, Freq = 420, FreqEnd = 300, PitchJitter = 0.5, JitterRate = 10, VibDepth = 0.8, VibRate = 7, Vowel = A, VowelEnd = E, Attack = 0.05, Decay = 0.1, Sustain = 0.8, Hold = 0.35, Release = 0.2, Drive = 1.2, Seed = 445 });
        // Voice and breath share hold and release, but the breath's slower attack and decay make
        // it last 1.9 s against 1.75 s, so the wail ends in air.
        yield return Room("wizard_death", 0.8, 0.4, 0.8,
            new() { Wave = Saw, Freq = 380, FreqEnd = 90, VibDepth = 1.2, VibRate = 6, Vowel = O, VowelEnd = U, Attack = 0.05, Decay = 0.3, Sustain = 0.7, Hold = 0.8, Release = 0.6, Seed = 446 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 4000, CutoffEnd = 600, Q = 2, Attack = 0.1, Decay = 0.4, Sustain = 0.4, Hold = 0.8, Release = 0.6, Gain = 0.3, Seed = 447 });
        // Noise broken into grains gives the falling rubble, darkening as the filter closes from
        // 1800 to 300 Hz over a sinking low tone.
        yield return Room("wizard_exit_break", 0.7, 0.3, 0.7,
            new() { Wave = Noise, Filter = LowPass, Cutoff = 1800, CutoffEnd = 300, Crackle = 400, Grain = 0.004, Decay = 0.5, Curve = 3, Seed = 448 },
            new() { Wave = Sine, Freq = 80, FreqEnd = 40, Decay = 0.4 });

        // The ceiling trap: the chain rattles loose, then the block slams.
        yield return Fx("trap_rattle", 0.5,
            new() { Wave = Noise, Filter = BandPass, Cutoff = 3400, Q = 2, Crackle = 120, Grain = 0.006, Attack = 0.01, Decay = 0.3, Curve = 2, Seed = 451 },
            new() { Wave = Sine, Freq = 1800, FreqEnd = 1500, AmpJitter = 1, JitterRate = 40, Decay = 0.25, Gain = 0.15 });
        // Three ranges begin together: a 20 ms tick for the impact, driven noise for the stone and
        // a falling sine for the weight.
        yield return Room("trap_slam", 0.8, 0.2, 0.6,
            new() { Wave = Sine, Freq = 110, FreqEnd = 40, Decay = 0.3 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 1400, CutoffEnd = 300, Decay = 0.2, Drive = 2, Gain = 0.8, Seed = 452 },
            new() { Wave = Noise, Hp = 3000, Decay = 0.02, Gain = 0.5, Seed = 453 });
    }

    /// <summary>
    /// A reverb of 0 keeps the sound dry.
    /// </summary>
    private static Sound Fx(string name, double volume, params Layer[] layers) => Room(name, volume, 0, 0.5, layers);

    /// <summary>
    /// The lambda holds on to the layer array and hands it over only when the sound is rendered, so
    /// the layers must not be changed after this call.
    /// </summary>
    private static Sound Room(string name, double volume, double reverb, double room, params Layer[] layers) =>
        new(name, "sfx", volume, false, Mastering.EffectRate, () => Mastering.OneShot(layers, reverb, room));

    /// <summary>
    /// Envelope times are shares of the length: at 0.3 s the main band swells for 0.12 s and dies
    /// over 0.18 s, filling it exactly, while the other two layers end at 0.27 s. The direction of
    /// the sweep comes from the order of from and to.
    /// </summary>
    private static Sound Swing(string name, double from, double to, double length, int seed) => Fx(name, 0.65,
        new() { Wave = Noise, Filter = BandPass, Cutoff = from, CutoffEnd = to, Q = 1.8, Attack = length * 0.4, Decay = length * 0.6, Curve = 3, Seed = seed },
        new() { Wave = Noise, Filter = LowPass, Cutoff = 300, Attack = length * 0.4, Decay = length * 0.5, Gain = 0.6, Seed = seed + 1 },
        new() { Wave = Noise, Hp = 2000, Crackle = 60, Grain = 0.01, Attack = length * 0.3, Decay = length * 0.6, Gain = 0.3, Seed = seed + 1 });
}
