using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// A ceiling trap: while on screen it drops every timeInterval seconds (plus a frame) and hurts the hero
/// below at the impact; off screen its countdown waits.
/// </summary>
public class CeelinTrap : Behaviour, IDrawGizmos
{
    public Animator? anim;
    public LayerMask playerLayer;
    public Transform? attackPoint;
    public float attackRange;
    public float damage;
    /// <summary>Seconds between drops.</summary>
    public float timeInterval;
    /// <summary>Time left until the next drop.</summary>
    public float counter;
    public AudioSource? attackSound1;
    public AudioSource? attackSound2;
    /// <summary>On screen.</summary>
    public bool working;
    /// <summary>Half the falling block's width: only a hero whose middle is under the block is struck.</summary>
    public float blockHalfWidth = 0.8f;

    // The trap's int "state".
    private const int AtRest = 0;
    private const int Dropping = 1;

    [NotCopied] private readonly List<Collider> _hits = new(8);

    protected override void OnFirstFrame()
    {
        counter = timeInterval;
        anim = GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
    }

    protected override void OnBecameVisible()
    {
        if (anim != null) anim.enabled = true;
        working = true;
    }

    protected override void OnBecameInvisible()
    {
        if (anim != null) anim.enabled = false;
        working = false;
    }

    protected override void OnFrame()
    {
        if (!working) return;
        if (counter >= 0f) counter -= Time.Delta;
        else
        {
            anim?.SetInteger("state", Dropping);
            counter = timeInterval;
        }
    }

    /// <summary>Animation event at the impact.</summary>
    public void Attck()
    {
        _hits.Clear();
        var centre = attackPoint != null ? attackPoint.Position : Transform.Position;
        Game.Physics.OverlapCircleAll(centre, attackRange, playerLayer, _hits);
        float x = Transform.Position.X;
        for (int i = 0; i < _hits.Count; i++)
        {
            var hero = _hits[i].GetComponentInParent<Playermovement>();
            // The reach circle pokes out past the block's sides; beside the block is safe.
            if (hero == null || MathF.Abs(hero.Transform.Position.X - centre.X) > blockHalfWidth) continue;
            hero.TakeDamage(damage, x);
        }
        _hits.Clear();
    }

    public void AttackOff() => anim?.SetInteger("state", AtRest);
    public void HitSound()
    {
        attackSound1?.Play();
        Captions.Tell(GameObject.Scene, "Rumble above", Transform.Position.X);
    }
    public void HitSound2() => attackSound2?.Play();

    public void DrawGizmos()
    {
        if (attackPoint != null) DebugDraw.WireCircle(attackPoint.Position, attackRange, new Color(1f, 0.5f, 0.1f, 1f));
    }
}
