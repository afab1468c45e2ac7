using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// A falling fireball: hurts the hero on touch unless his range potion runs; gone on any hit or off screen,
/// back to the effect pool it came from.
/// </summary>
public class FireBallScript : Behaviour
{
    public Rigidbody? rb;
    public float damage;
    /// <summary>Falling speed.</summary>
    public float speed;

    // Seen since this drop began (see the plant's ball: a stale leaving-the-screen report must not end a reused copy).
    [NotCopied] private bool _seen;

    protected override void OnFirstFrame()
    {
        rb = GetComponent<Rigidbody>();
        if (rb != null) rb.Velocity = new Vector2(0f, -speed);
    }

    protected override void OnEnable()
    {
        _seen = false;
        if (rb != null) rb.Velocity = new Vector2(0f, -speed);
    }

    protected override void OnFrame()
    {
        if (rb != null) rb.Velocity = new Vector2(0f, -speed);
    }

    protected override void OnTriggerStart(Collider other)
    {
        if (!GameObject.ActiveSelf) return;
        if (other.CompareTag("Player"))
        {
            var hero = other.GetComponentInParent<Playermovement>();
            if (hero != null && !hero.RangeBool) hero.TakeDamage(damage, Transform.Position.X);
            Death();
        }
        else if (other.CompareTag("ground")) Death();
    }

    protected override void OnBecameVisible() => _seen = true;

    protected override void OnBecameInvisible()
    {
        if (_seen) Death();
    }

    public void Death() => EffectPool.Release(GameObject);
}
