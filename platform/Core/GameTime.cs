namespace Lanternvale.Platform.Core;

/// <summary>
/// The clock of the game. Game delta is the real delta clamped to <see cref="MaxDelta"/> times the time
/// scale; every timer of the game counts it, so they stop at scale 0 and stretch under slow time.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest real frame the game simulates; a hitch beyond it slows the game instead of skipping.</summary>
    public const float MaxDelta = 0.1f;
    /// <summary>The fixed physics step in game time.</summary>
    public const float FixedStep = 0.02f;

    private float _scale = 1f;
    private float _speed = 1f;

    /// <summary>Game time of this frame (or the fixed step during fixed-step work).</summary>
    public float Delta { get; private set; }
    /// <summary>Real time of this frame, clamped like the game delta but not scaled.</summary>
    public float UnscaledDelta { get; private set; }
    /// <summary>The global time scale; 0 stops game time. Negative values are taken as 0.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value > 0f && float.IsFinite(value) ? value : 0f;
    }
    /// <summary>
    /// The player's game speed (0.5 to 1), multiplied into every game delta on top of <see cref="Scale"/>:
    /// slow time, the hit-stop and panels keep working as they do, only slower. Survives scene loads.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f;
    }
    /// <summary>Game time since start, in seconds.</summary>
    public float TimeSinceStart => (float)TimeDouble;
    /// <summary>Game time since start, kept in double so long sessions do not lose precision.</summary>
    public double TimeDouble { get; private set; }
    /// <summary>Real (unscaled) time since start.</summary>
    public double UnscaledTimeDouble { get; private set; }
    /// <summary>Frames begun since start.</summary>
    public long FrameCount { get; private set; }
    /// <summary>True during fixed-step work and physics.</summary>
    public bool InFixedStep { get; private set; }

    private float _frameDelta;
    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f;
        float clamped = MathF.Min(realDelta, MaxDelta);
        UnscaledDelta = clamped;
        _frameDelta = clamped * _scale * _speed;
        Delta = _frameDelta;
        TimeDouble += _frameDelta;
        UnscaledTimeDouble += clamped;
        FixedAccumulator += _frameDelta;
        FrameCount++;
    }

    internal void EnterFixedStep() { InFixedStep = true; Delta = FixedStep; }
    internal void ExitFixedStep() { InFixedStep = false; Delta = _frameDelta; }
}
