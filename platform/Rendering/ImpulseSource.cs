using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// Emits camera impulses: short shakes that every <see cref="FollowCamera"/> takes, fading out over
/// <see cref="duration"/> seconds of game time.
/// </summary>
public sealed class ImpulseSource : Behaviour
{
    /// <summary>Displacement in world units at the start of an impulse of force 1.</summary>
    public float amplitude = 0.25f;
    /// <summary>Length of an impulse in seconds.</summary>
    public float duration = 0.2f;
    /// <summary>Oscillations per second.</summary>
    public float frequency = 18f;
    /// <summary>Direction of the displacement (normalised when used).</summary>
    public Vector2 direction = new(0.35f, -1f);

    /// <summary>An impulse of force 1.</summary>
    public void GenerateImpulse() => GenerateImpulse(1f);

    /// <summary>An impulse whose size is scaled by <paramref name="force"/>.</summary>
    public void GenerateImpulse(float force)
    {
        var d = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : new Vector2(0f, -1f);
        Engine?.Render.AddImpulse(d * (amplitude * force), duration, frequency);
    }

    /// <summary>An impulse along <paramref name="velocity"/>, its length the force.</summary>
    public void GenerateImpulseWithVelocity(Vector2 velocity) => Engine?.Render.AddImpulse(velocity * amplitude, duration, frequency);
}
