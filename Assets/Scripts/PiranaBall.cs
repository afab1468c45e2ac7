using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// A plant's projectile: flies straight along x (the sign of its x scale picks the way), hurts the hero
/// unless his range potion runs, and is gone on any hit, off screen, or when the hero's sword cuts it.
/// Gone means back to the effect pool it came from, ready for the next shot.
/// </summary>
public class PiranaBall : Behaviour
{
    public Rigidbody? rb;
    public float damage;
    public float speed;

    // Seen since this shot began: a copy reused in the frame it went back still has the old shot's
    // leaving-the-screen report on its way, and must not end the new shot with it.
    [NotCopied] private bool _seen;

    protected override void OnFirstFrame()
    {
        rb = GetComponent<Rigidbody>();
        if (Transform.LocalScale.X < 0f) speed = -speed;
        if (rb != null) rb.Velocity = new Vector2(speed, 0f);
    }

    // A reused copy starts its flight afresh, not with the last shot's motion.
    protected override void OnEnable()
    {
        _seen = false;
        if (rb != null) rb.Velocity = new Vector2(speed, 0f);
    }

    protected override void OnFrame()
    {
        if (rb != null) rb.Velocity = new Vector2(speed, 0f);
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

    /// <summary>Cut by the hero's sword.</summary>
    public void Death() => EffectPool.Release(GameObject);
}
