using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Lets fireballs fall from above while its area is on screen: every interval a copy of the fireball
/// template at one of the drop points, taken in turn.
/// </summary>
public class FireBallSpawner : Behaviour
{
    public GameObject? fireBall;
    /// <summary>Seconds between fireballs.</summary>
    public float interval = 1.5f;
    /// <summary>Where they appear, taken in turn.</summary>
    public Transform?[] dropPoints = Array.Empty<Transform?>();
    public bool working;

    [NotCopied] private float _left;
    [NotCopied] private int _next;

    // Fireballs this spawner can have falling at once: the pool keeps that many copies ready.
    private const int InFlight = 2;

    protected override void OnFirstFrame()
    {
        _left = interval;
        if (fireBall != null) EffectPool.Reserve(GameObject.Scene!, fireBall, InFlight);
    }

    protected override void OnBecameVisible() => working = true;
    protected override void OnBecameInvisible() => working = false;

    protected override void OnFrame()
    {
        if (!working || fireBall == null || dropPoints.Length == 0) return;
        _left -= Time.Delta;
        if (_left > 0f) return;
        _left = interval;
        var point = dropPoints[_next];
        _next = (_next + 1) % dropPoints.Length;
        if (point != null) EffectPool.Spawn(GameObject.Scene!, fireBall, point.Position);
    }
}
