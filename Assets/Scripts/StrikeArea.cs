using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// The reach of a creature's blow: its attack clip switches the area on in the frames where the weapon
/// (a ball, teeth) is out and off again; while on, the hero inside it is hurt once per blow. The area is
/// given in the creature's own units and turns with it.
/// </summary>
public class StrikeArea : Behaviour, IDrawGizmos
{
    /// <summary>Centre of the reach, relative to the creature, for a creature facing right.</summary>
    public Vector2 offset = new(1f, 0.5f);
    public Vector2 size = new(1f, 1f);
    public float damage = 10f;
    public LayerMask playerLayer;

    /// <summary>Switched on by the attack clip.</summary>
    public bool striking;
    /// <summary>This blow has already landed.</summary>
    public bool landed;

    [NotCopied] private Enemy? _enemy;
    [NotCopied] private readonly List<Collider> _hits = new(8); // room made at load: a first hit grows nothing mid-play

    protected override void OnFirstFrame() => _enemy = GetComponent<Enemy>();

    /// <summary>Animation event: the weapon is out.</summary>
    public void StrikeOn()
    {
        striking = true;
        landed = false;
        Check();
    }

    /// <summary>Animation event: the weapon is back.</summary>
    public void StrikeOff() => striking = false;

    // A creature put away or brought back mid-blow starts unarmed.
    protected override void OnDisable() => striking = false;

    protected override void OnFrame() => Check();

    private void Check()
    {
        if (!striking || landed || Engine == null) return;
        // A dying creature's blow stops where it is.
        if (_enemy != null && _enemy.dim) { striking = false; return; }
        var (centre, extent) = WorldArea();
        _hits.Clear();
        Engine.Physics.OverlapBoxAll(centre, extent, playerLayer, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hero = _hits[i].GetComponentInParent<Playermovement>();
            if (hero == null || hero.death) continue;
            landed = true;
            hero.TakeDamage(damage, Transform.Position.X);
            break;
        }
        _hits.Clear();
    }

    /// <summary>The reach in the world: centre and size.</summary>
    public (Vector2 centre, Vector2 size) WorldArea()
    {
        var s = Transform.LocalScale;
        var p = Transform.Position;
        return (new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y), new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)));
    }

    public void DrawGizmos()
    {
        var (c, sz) = WorldArea();
        DebugDraw.WireBox(c, sz, striking ? new Color(1f, 0.2f, 0.1f, 1f) : new Color(1f, 0.7f, 0.2f, 0.5f));
    }
}
