using Lanternvale.SoundGen.Synth;
using static Lanternvale.SoundGen.Synth.Vowel;
using static Lanternvale.SoundGen.Synth.Wave;

namespace Lanternvale.SoundGen.Sounds;

/// <summary>
/// The talk blips: one short voiced syllable per typed letter, each speaker at a pitch and vowel of their
/// own, so a line sounds like that person muttering it.
/// </summary>
public static class Voices
{
    public static IEnumerable<Sound> All()
    {
        yield return Blip("voice_keeper", 262, A, Eh, 0.35, 301);
        yield return Blip("voice_priest", 147, O, U, 0.35, 302);
        yield return Blip("voice_kid", 440, I, E, 0.3, 303);
        yield return Blip("voice_luke", 196, Eh, A, 0.35, 304);
        yield return Blip("voice_clerk", 311, E, I, 0.3, 305);
        yield return Blip("voice_shop", 123, Uh, O, 0.4, 306);
        yield return Blip("voice_captain", 104, O, Uh, 0.4, 307, drive: 1.5);
        yield return Blip("voice_hero", 175, A, Uh, 0.35, 308);
        yield return Fx("dialogue_next", 0.4,
            new() { Wave = Triangle, Freq = 880, FreqEnd = 1320, SlideTime = 0.03, Decay = 0.05, Gain = 0.6 },
            new() { Wave = Noise, Hp = 4000, Decay = 0.01, Gain = 0.2, Seed = 309 });
    }

    // A glottal saw through a vowel that glides to the next, with a breath of noise on the onset.
    private static Sound Blip(string name, double pitch, Vowel from, Vowel to, double volume, int seed, double drive = 0) => Fx(name, volume,
        new() { Wave = Saw, Freq = pitch * 1.06, FreqEnd = pitch * 0.94, Vowel = from, VowelEnd = to, Attack = 0.004, Decay = 0.055, Curve = 2, PitchJitter = 0.15, JitterRate = 30, Drive = drive, Seed = seed },
        new() { Wave = Noise, Filter = FilterKind.BandPass, Cutoff = 2400, Q = 1.2, Decay = 0.012, Gain = 0.15, Seed = seed + 50 });

    private static Sound Fx(string name, double volume, params Layer[] layers) =>
        new(name, "sfx", volume, false, Mastering.EffectRate, () => Mastering.OneShot(layers));
}
