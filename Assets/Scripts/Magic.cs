using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// One magic effect of a wizard's group: its animation switches its collider on for the dangerous frames
/// and hides the whole group at the end. With a damage above 0 it hurts the hero it touches.
/// </summary>
public class Magic : Behaviour
{
    public Collider? coll;
    /// <summary>The group it belongs to.</summary>
    public GameObject? magicCollector;
    public AudioSource? attackSound;
    /// <summary>Damage to the hero while the collider is on; 0 is harmless.</summary>
    public float damage;

    protected override void OnFirstFrame()
    {
        attackSound = GetComponent<AudioSource>();
        coll = GetComponent<Collider>();
        if (coll != null) coll.enabled = false;
    }

    public void CollOn() { if (coll != null) coll.enabled = true; }
    public void CollOff() { if (coll != null) coll.enabled = false; }

    /// <summary>End of the effect: the group goes, ready for the next cast.</summary>
    public void MagicCollOn() => magicCollector?.SetActive(false);

    protected override void OnTriggerStart(Collider other)
    {
        if (damage <= 0f || !other.CompareTag("Player")) return;
        var hero = other.GetComponentInParent<Playermovement>();
        if (hero != null && !hero.RangeBool) hero.TakeDamage(damage, Transform.Position.X);
    }
}
