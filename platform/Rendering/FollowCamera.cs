using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// A virtual camera that follows a target with damping, shakes with a noise channel scaled by
/// <see cref="amplitudeGain"/>, and takes the impulses of <see cref="ImpulseSource"/>s. It moves the
/// camera on its own object (or <see cref="camera"/>, or else the main camera) after the late frame work.
/// Damping is the time in seconds the camera takes to close 99% of the distance; 0 follows at once.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    /// <summary>What the camera follows.</summary>
    public Transform? target;
    /// <summary>The camera moved; null uses the camera on this object, or else the main camera.</summary>
    public Camera? camera;
    /// <summary>Added to the target's position.</summary>
    public Vector2 offset;
    /// <summary>Horizontal damping in seconds (doors switch it between 1 and 3.5).</summary>
    public float xDamping = 1f;
    /// <summary>Vertical damping in seconds.</summary>
    public float yDamping = 0.5f;
    /// <summary>Scale of the noise channel; 0 is still. Shakes raise it and let it fall back.</summary>
    public float amplitudeGain;
    /// <summary>Scale of the noise channel's speed.</summary>
    public float frequencyGain = 1f;
    /// <summary>Noise size in world units at gain 1.</summary>
    public float noiseAmplitude = 0.1f;
    /// <summary>Noise speed in cycles per second at gain 1.</summary>
    public float noiseFrequency = 10f;
    /// <summary>Scale of the impulses this camera takes.</summary>
    public float impulseGain = 1f;
    /// <summary>The player's screen-shake setting, 0 to 1: scales the noise and the impulses together.</summary>
    public float shakeScale = 1f;
    /// <summary>A target that jumps further than this (a door) is followed at once instead of panned to; 0 never snaps.</summary>
    public float snapDistance = 40f;
    /// <summary>Keep the view inside the rectangle <see cref="confineMin"/> .. <see cref="confineMax"/>.</summary>
    public bool confine;
    public Vector2 confineMin;
    public Vector2 confineMax;
    /// <summary>Keep the view inside the camera area the target stands in; a new area is cut to at once.</summary>
    public bool useAreas;
    /// <summary>How far ahead of the target, in its facing direction, the camera looks.</summary>
    public float lookAhead;

    [NotCopied] private Vector2 _tracked;
    [NotCopied] private bool _hasTracked;
    [NotCopied] private Vector2 _lastGoal;
    [NotCopied] private double _noiseTime;
    [NotCopied] private Vector2 _shake;
    [NotCopied] private CameraArea? _area;

    // ln(0.01): after "damping" seconds 1% of the distance is left.
    private const float NegligibleResidual = 4.60517f;

    /// <summary>The followed point without shake.</summary>
    public Vector2 TrackedPosition => _tracked;
    /// <summary>The noise and impulse offset applied this frame.</summary>
    public Vector2 ShakeOffset => _shake;

    /// <summary>Jumps to the target at once on the next camera update (no damping).</summary>
    public void SnapToTarget() => _hasTracked = false;

    protected override void OnEnable() => Engine?.Render.AddFollowCamera(this);
    protected override void OnDisable() => Engine?.Render.RemoveFollowCamera(this);

    internal Camera? ResolveCamera() => camera ?? GetComponent<Camera>() ?? Engine?.Render.MainCamera;

    /// <summary>One camera update of <paramref name="dt"/> seconds of game time with the impulses' offset.</summary>
    internal void Step(float dt, Vector2 impulse)
    {
        var cam = ResolveCamera();
        bool hasTarget = target != null && !target.GameObject.IsDestroyed;
        // The drawn position, so the camera moves as smoothly as what it follows.
        var goal = hasTarget ? DrawnPosition(target!) + offset : (_hasTracked ? _tracked : Transform.Position);
        if (hasTarget && lookAhead != 0f) goal.X += target!.LossyScale.X < 0f ? -lookAhead : lookAhead;
        if (useAreas && hasTarget) UseAreaAt(target!.Position);
        if (confine && cam != null) goal = Confine(goal, cam.ViewSize);

        if (!_hasTracked || (snapDistance > 0f && Vector2.Distance(goal, _lastGoal) > snapDistance))
        {
            _tracked = goal;
            _hasTracked = true;
        }
        else if (dt > 0f)
        {
            _tracked.X += (goal.X - _tracked.X) * DampFactor(xDamping, dt);
            _tracked.Y += (goal.Y - _tracked.Y) * DampFactor(yDamping, dt);
        }
        _lastGoal = goal;
        // The damped path may lag behind a clamped goal; the view itself never leaves the bounds.
        if (confine && cam != null) _tracked = Confine(_tracked, cam.ViewSize);

        _noiseTime += dt * noiseFrequency * frequencyGain;
        float amp = amplitudeGain * noiseAmplitude;
        _shake = amp != 0f ? new Vector2(Noise((float)_noiseTime, 0.3f, 1.7f, 4.1f), Noise((float)_noiseTime, 2.2f, 5.3f, 0.9f)) * amp : Vector2.Zero;
        _shake += impulse * impulseGain;
        _shake *= Math.Clamp(shakeScale, 0f, 1f);

        var final = _tracked + _shake;
        Transform.Position = final;
        if (cam != null && cam.GameObject != GameObject) cam.Transform.Position = final;
    }

    private Vector2 DrawnPosition(Transform t) => Engine?.Physics.DrawnPosition(t) ?? t.Position;

    // A target that walks (or is taken through a door) into another area: its bounds, and a cut, not a pan.
    private void UseAreaAt(Vector2 p)
    {
        var area = Engine?.Render.CameraAreaAt(p);
        if (area == null) return;
        if (area != _area) { _area = area; _hasTracked = false; }
        var b = area.Bounds;
        confine = true;
        confineMin = b.Min;
        confineMax = b.Max;
    }

    private static float DampFactor(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-NegligibleResidual * dt / damping);

    private Vector2 Confine(Vector2 p, Vector2 view)
    {
        var half = view * 0.5f;
        float x = confineMax.X - confineMin.X <= view.X ? (confineMin.X + confineMax.X) * 0.5f : Math.Clamp(p.X, confineMin.X + half.X, confineMax.X - half.X);
        float y = confineMax.Y - confineMin.Y <= view.Y ? (confineMin.Y + confineMax.Y) * 0.5f : Math.Clamp(p.Y, confineMin.Y + half.Y, confineMax.Y - half.Y);
        return new Vector2(x, y);
    }

    // Three sines at unrelated rates: smooth, never repeating visibly, within -1..1.
    private static float Noise(float t, float p1, float p2, float p3)
    {
        const float Tau = MathF.PI * 2f;
        return 0.5f * MathF.Sin(Tau * t + p1) + 0.3f * MathF.Sin(Tau * 2.31f * t + p2) + 0.2f * MathF.Sin(Tau * 4.79f * t + p3);
    }
}
