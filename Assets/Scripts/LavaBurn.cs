using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// The surface of a lava pool: the hero who touches it is burnt and thrown up and over the nearer rim, so a
/// slip costs health, not the stretch since the last respawn point (a hurt hero cannot steer, so the
/// throw itself must carry him out). A burn at most every <see cref="interval"/> seconds while he stays in
/// it; the shield does not keep heat off.
/// </summary>
public class LavaBurn : Behaviour
{
    /// <summary>Health a burn takes (before the difficulty factor).</summary>
    public float damage = 12f;
    /// <summary>Upward speed the burn throws the hero with, units per second.</summary>
    public float bounce = 48f;
    /// <summary>Sideways speed towards the nearer rim, units per second.</summary>
    public float push = 14f;
    /// <summary>Which way the throw goes: -1 left, 1 right, 0 towards the nearer rim of this surface (a
    /// surface beside a wall or a stepping stone names the open side).</summary>
    public int pushSide;
    /// <summary>Seconds between two burns while the hero stays in the lava.</summary>
    public float interval = 0.5f;

    [NotCopied] private float _sinceBurn = float.MaxValue;

    protected override void OnFrame() { if (_sinceBurn < float.MaxValue) _sinceBurn += Time.Delta; }

    protected override void OnTriggerStart(Collider other) => Burn(other);

    protected override void OnTriggerKeep(Collider other) => Burn(other);

    private void Burn(Collider other)
    {
        if (!other.CompareTag("Player") || _sinceBurn < interval) return;
        var hero = other.GameObject.GetComponent<Playermovement>();
        if (hero == null || hero.health <= 0f) return;
        _sinceBurn = 0f;
        // Heat comes from below: given as a blow from behind, so a raised shield does not turn it.
        float x = hero.Transform.Position.X;
        hero.TakeDamage(damage, hero.Transform.LocalScale.X > 0f ? x - 1f : x + 1f);
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body == null) return;
        // Out over the nearer rim of this pool.
        float centre = Transform.Position.X;
        var zone = GetComponent<BoxCollider>();
        if (zone != null) centre += zone.offset.X * Transform.LocalScale.X;
        int side = pushSide != 0 ? Math.Sign(pushSide) : x < centre ? -1 : 1;
        body.Velocity = new System.Numerics.Vector2(side * push, bounce);
    }
}
