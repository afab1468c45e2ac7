using Lanternvale.SoundGen.Output;
using Lanternvale.SoundGen.Synth;

namespace Lanternvale.SoundGen.Sounds;

/// <summary>One generated file: where it goes, how loud the game should play it, and how to make it.</summary>
public sealed record Sound(string Name, string Folder, double Volume, bool Loop, int SampleRate, Func<float[]> Render)
{
    /// <summary>Songs are Ogg Vorbis; effects and loops stay WAV (short, and decoded once).</summary>
    public bool Compressed => Folder == "music";
    public string File => $"{Folder}/{Name}.{(Compressed ? "ogg" : "wav")}";
    /// <summary>The PCM the levels are measured on (for a song: its Ogg decoded again).</summary>
    public string PcmFile => $"{Folder}/{Name}.wav";
}

/// <summary>The level rules: effects share one loudness, music sits well below them.</summary>
public static class Mastering
{
    public const int EffectRate = 44100;
    public const int MusicRate = 32000;

    // Loudest 100 ms of every effect lands here, so a footstep and a sword hit start equal
    // and the playback volume alone sets the mix.
    public const double EffectLoudnessDb = -16;
    public const double EffectPeakCeilingDb = -1.5;

    // Sharp sounds (clicks, crunches) may be limited by this much to reach the shared loudness.
    public const double EffectMaxLimitingDb = 12;

    public const double MusicRmsDb = -20;
    public const double MusicPeakCeilingDb = -6;

    /// <summary>Layers summed, an optional room, rumble removed, silent tail cut, loudness set.</summary>
    public static float[] OneShot(IReadOnlyList<Layer> layers, double reverb = 0, double room = 0.5)
    {
        int sr = EffectRate;
        double length = layers.Max(l => l.End) + (reverb > 0 ? 1.2 : 0.01);
        var mix = new float[(int)Math.Ceiling(length * sr)];
        foreach (var layer in layers)
            Buffers.AddInto(mix, Voice.Render(layer, sr), 1, (int)Math.Round(layer.Delay * sr));
        if (reverb > 0) Buffers.AddInto(mix, Reverb.Wet(mix, sr, room), reverb);
        return Finish(mix);
    }

    /// <summary>Rumble removed, silent tail cut, loudness set: the last steps of every one-shot.</summary>
    public static float[] Finish(float[] mix)
    {
        mix = Buffers.HighPass(mix, EffectRate, 30);
        mix = TrimTail(mix, EffectRate);
        return LoudAndLimited(mix, Buffers.Limit);
    }

    /// <summary>A loop is already periodic; only its gain is set (no fades, they would click at the seam).</summary>
    public static float[] EffectLoop(float[] loop)
    {
        return LoudAndLimited(loop, (x, sr, c) => Buffers.ProcessPeriodic(x, y => Buffers.Limit(y, sr, c)));
    }

    public static float[] Song(float[] loop)
    {
        Normalise(loop, Levels.Rms(loop), MusicRmsDb, MusicPeakCeilingDb);
        return loop;
    }

    /// <summary>
    /// Gain to the shared loudness, peaks held under the ceiling. Limiting takes some loudness away,
    /// so the gain is raised again a few times, never past the limiting allowance.
    /// </summary>
    private static float[] LoudAndLimited(float[] s, Func<float[], int, double, float[]> limit)
    {
        double ceiling = Levels.Linear(EffectPeakCeilingDb);
        double target = Levels.Linear(EffectLoudnessDb);
        double maxGain = Levels.Linear(EffectPeakCeilingDb + EffectMaxLimitingDb) / Math.Max(Levels.Peak(s), 1e-9);
        double gain = Math.Min(maxGain, target / Math.Max(Levels.LoudestWindowRms(s, EffectRate), 1e-9));
        float[] result = s;
        for (int pass = 0; pass < 4; pass++)
        {
            result = (float[])s.Clone();
            Buffers.Scale(result, gain);
            result = limit(result, EffectRate, ceiling);
            double loud = Levels.LoudestWindowRms(result, EffectRate);
            if (loud >= target * 0.99 || gain >= maxGain) break;
            gain = Math.Min(maxGain, gain * target / loud);
        }
        return result;
    }

    public static void Normalise(float[] s, double loudness, double targetDb, double ceilingDb) =>
        Buffers.Scale(s, Levels.GainFor(loudness, targetDb, Levels.Peak(s), ceilingDb));

    /// <summary>Cuts the inaudible end and fades the last 5 ms so the file never stops on a step.</summary>
    private static float[] TrimTail(float[] s, int sr)
    {
        double threshold = Levels.Peak(s) * Levels.Linear(-66);
        int end = s.Length;
        while (end > 1 && Math.Abs(s[end - 1]) < threshold) end--;
        end = Math.Min(s.Length, end + sr / 100);
        var trimmed = s[..end];
        int fade = Math.Min(trimmed.Length, sr / 200);
        for (int i = 0; i < fade; i++)
            trimmed[trimmed.Length - 1 - i] *= (float)((double)i / fade);
        return trimmed;
    }
}
