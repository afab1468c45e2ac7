namespace Lanternvale.SoundGen.Synth;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

public enum FilterKind { None, LowPass, HighPass, BandPass }

/// <summary>Vowel colours for the voiced sounds (three formants each).</summary>
public enum Vowel { None, A, E, I, O, U, Uh, Eh, Ae }

/// <summary>
/// One oscillator voice of a sound: wave, envelope, pitch movement, filter and a few textures.
/// Every sound in the game is a sum of these, so one parameter set reads as one line of source.
/// Times are seconds, frequencies Hz, pitch depths semitones.
/// </summary>
public sealed record Layer
{
    public Wave Wave { get; init; } = Wave.Sine;

    /// <summary>Start pitch. For noise: 0 is white noise, above 0 a sample-and-hold rate (grittier, pitched noise).</summary>
    public double Freq { get; init; }

    /// <summary>End pitch of an exponential slide; 0 keeps the start pitch.</summary>
    public double FreqEnd { get; init; }

    /// <summary>Length of the slide; 0 slides over the whole layer.</summary>
    public double SlideTime { get; init; }

    /// <summary>Pulse width of the square wave.</summary>
    public double Duty { get; init; } = 0.5;

    public double VibDepth { get; init; }
    public double VibRate { get; init; } = 5;
    public double VibDelay { get; init; }

    /// <summary>Slow random pitch wander (voices, creaks), in semitones at <see cref="JitterRate"/>.</summary>
    public double PitchJitter { get; init; }

    /// <summary>Slow random loudness wander, 0 none to 1 full.</summary>
    public double AmpJitter { get; init; }

    public double JitterRate { get; init; } = 8;

    public double Attack { get; init; } = 0.002;
    public double Decay { get; init; } = 0.1;
    public double Sustain { get; init; }
    public double Hold { get; init; }
    public double Release { get; init; }

    /// <summary>Steepness of the decay and release curves; higher falls faster at first.</summary>
    public double Curve { get; init; } = 5;

    public FilterKind Filter { get; init; } = FilterKind.None;
    public double Cutoff { get; init; } = 1000;

    /// <summary>End cutoff of an exponential sweep over the layer; 0 keeps the cutoff.</summary>
    public double CutoffEnd { get; init; }

    public double Q { get; init; } = 0.707;

    /// <summary>Extra fixed high-pass, 0 off.</summary>
    public double Hp { get; init; }

    /// <summary>Random short grains per second gating the layer (gravel, crackle, rain ticks); 0 off.</summary>
    public double Crackle { get; init; }

    public double Grain { get; init; } = 0.004;

    public Vowel Vowel { get; init; } = Vowel.None;

    /// <summary>Vowel reached at the end of the layer; None keeps <see cref="Vowel"/>.</summary>
    public Vowel VowelEnd { get; init; } = Vowel.None;

    /// <summary>Soft saturation amount, 0 clean.</summary>
    public double Drive { get; init; }

    public double Gain { get; init; } = 1;
    public double Delay { get; init; }
    public int Seed { get; init; } = 1;

    public double Duration => Attack + Decay + (Sustain > 0 ? Hold + Release : 0);

    public double End => Delay + Duration;
}
