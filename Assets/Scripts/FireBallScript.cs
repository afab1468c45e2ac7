using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>A falling fireball: hurts the hero on touch unless his range potion runs; gone on any hit or off screen.</summary>
public class FireBallScript : Behaviour
{
    public Rigidbody? rb;
    public float damage;
    /// <summary>Falling speed.</summary>
    public float speed;

    protected override void OnFirstFrame() => rb = GetComponent<Rigidbody>();

    protected override void OnFrame()
    {
        if (rb != null) rb.Velocity = new Vector2(0f, -speed);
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

    public void Death() => Destroy(GameObject);
}
