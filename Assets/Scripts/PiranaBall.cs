using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// A plant's projectile: flies straight along x (the sign of its x scale picks the way), hurts the hero
/// unless his range potion runs, and is gone on any hit, off screen, or when the hero's sword cuts it.
/// </summary>
public class PiranaBall : Behaviour
{
    public Rigidbody? rb;
    public float damage;
    public float speed;

    protected override void OnFirstFrame()
    {
        rb = GetComponent<Rigidbody>();
        if (Transform.LocalScale.X < 0f) speed = -speed;
    }

    protected override void OnFrame()
    {
        if (rb != null) rb.Velocity = new Vector2(speed, 0f);
    }

    protected override void OnTriggerStart(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            var hero = other.GetComponentInParent<Playermovement>();
            if (hero != null && !hero.RangeBool) hero.TakeDamage(damage, Transform.Position.X);
            Destroy(GameObject);
        }
        else if (other.CompareTag("ground")) Destroy(GameObject);
    }

    protected override void OnBecameInvisible() => Destroy(GameObject);

    /// <summary>Cut by the hero's sword.</summary>
    public void Death() => Destroy(GameObject);
}
