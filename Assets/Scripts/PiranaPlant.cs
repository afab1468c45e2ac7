using System.Numerics;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// The rooted archer: faces the hero inside its watch area and, at its interval, shows an alert mark and
/// plays its shot, whose event fires a ball at the hero and bites him if he stands in front. Friendly
/// plants never shoot until an alarm zone or a fight turns them. Gives experience when it dies.
/// Its art faces left: a positive scale looks left.
/// </summary>
public class PiranaPlant : Enemy, IDrawGizmos
{
    public LayerMask playerLayer;
    /// <summary>Centre of the bite circle.</summary>
    public Transform? attackPoint;
    /// <summary>The hero's position.</summary>
    public Transform? player;
    /// <summary>Bite radius.</summary>
    public float attackRange;
    /// <summary>Bite damage.</summary>
    public float damage;
    /// <summary>Seconds between shots.</summary>
    public float attackTime1;
    public int XP;
    /// <summary>Horizontal reach of the watch area.</summary>
    public float distance;
    public float upDistance;
    public float downDistance;
    /// <summary>Fired while the scale is positive (the plant looks left).</summary>
    public GameObject? piranaBallLeft;
    public GameObject? piranaBallRight;
    public Transform? ballStart;
    public AudioSource? shootSound;
    public AudioSource? loading;
    public Playermovement? player1;
    public float scaleX;
    public float scaleY;
    public float upCap;
    public float downcap;
    /// <summary>Countdown to the next shot; the data's value is the first delay.</summary>
    public float attckCounter1;
    /// <summary>The plant's own active flag (awake and alive).</summary>
    public new bool attackBool;
    public Enemy? enemy;
    /// <summary>Alert mark spawned above the plant at each shot (optional).</summary>
    public GameObject? alert;
    /// <summary>Friendly: never shoots.</summary>
    public bool guard;

    // The alert mark floats this far above the plant.
    private const float AlertHeight = 2.25f;
    // Balls one plant can have flying each way at once (a shot lives about as long as the interval).
    private const int BallsInFlight = 2;

    [NotCopied] private readonly List<Collider> _hits = new(8);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        enemy = GetComponent<Enemy>();
        var pos = Transform.Position;
        upCap = pos.Y + upDistance;
        downcap = pos.Y - downDistance;
        var s = Transform.LocalScale;
        scaleX = s.X;
        scaleY = s.Y;
        player1 ??= GameObject.Scene!.FindFirst<Playermovement>();
        player ??= player1?.Transform;
        player2 ??= player1;
        // Shots and marks come from the scene's effect pool: copies made now, none in the fight.
        var scene = GameObject.Scene!;
        if (alert != null) EffectPool.Reserve(scene, alert, 1);
        if (piranaBallLeft != null) EffectPool.Reserve(scene, piranaBallLeft, BallsInFlight);
        if (piranaBallRight != null) EffectPool.Reserve(scene, piranaBallRight, BallsInFlight);
    }

    protected override void OnBecameVisible()
    {
        if (colid != null) colid.enabled = true;
        if (anim != null) anim.enabled = true;
        if (rb != null) rb.simulated = true;
        attackBool = true;
    }

    protected override void OnBecameInvisible()
    {
        attackBool = false;
        if (anim != null) anim.enabled = false;
        if (rb != null) rb.simulated = false;
        if (colid != null) colid.enabled = false;
    }

    protected override void OnFrame()
    {
        // 1.
        if (!attackBool) return;

        // 2. The bar reads the right way round whichever way the plant looks.
        if (healthBar != null)
        {
            if (Transform.LocalScale.X > 0f) healthBar.Local();
            else healthBar.Turn();
        }

        // 3. Death; a respawned plant gives its experience again.
        if (enemy != null && enemy.health <= 0f)
        {
            attackBool = false;
            player1?.XPcount(XP);
            JumpedOn();
            return;
        }

        // 4. The watch area.
        if (player == null || player1 == null) return;
        var pos = Transform.Position;
        var hero = player.Position;
        if (hero.Y < downcap || hero.Y > upCap || MathF.Abs(hero.X - pos.X) > distance) return;

        // 5.
        if (player1.InvisibleBool || player1.death || guard) return;

        if (attckCounter1 <= 0.01f)
        {
            // 6. The shot.
            if (alert != null) EffectPool.Spawn(GameObject.Scene!, alert, new Vector2(pos.X, pos.Y + AlertHeight));
            EnemyState = EnemyStates.Attack;
            attckCounter1 = attackTime1;
        }
        else
        {
            // 7. Counting down, facing the hero unless shooting or hurt.
            attckCounter1 -= Time.Delta;
            int st = EnemyState;
            if (st != EnemyStates.Attack && st != EnemyStates.Hurt)
                Transform.LocalScale = new Vector2(hero.X < pos.X ? scaleX : -scaleX, scaleY);
        }
    }

    /// <summary>Turns a friendly plant hostile (alarm zones, the fight's cut scene).</summary>
    public void GuardAngry() => guard = false;

    /// <summary>Animation event of the shot: the ball, then the bite in front.</summary>
    public void Attck()
    {
        var template = Transform.LocalScale.X > 0f ? piranaBallLeft : piranaBallRight;
        if (template != null) EffectPool.Spawn(GameObject.Scene!, template, ballStart != null ? ballStart.Position : Transform.Position);

        _hits.Clear();
        var centre = attackPoint != null ? attackPoint.Position : Transform.Position;
        Game.Physics.OverlapCircleAll(centre, attackRange, playerLayer, _hits);
        float x = Transform.Position.X;
        for (int i = 0; i < _hits.Count; i++)
            _hits[i].GetComponentInParent<Playermovement>()?.TakeDamage(damage, x);
        _hits.Clear();
    }

    public void AttackEnd() => EnemyState = EnemyStates.Idle;
    public void HurtEnd() => EnemyState = EnemyStates.Idle;
    public void ShootSound()
    {
        shootSound?.Play();
        Captions.Tell(GameObject.Scene, "A plant shoots", Transform.Position.X);
    }
    public void LoadingSound() => loading?.Play();

    public void DrawGizmos()
    {
        if (attackPoint != null) DebugDraw.WireCircle(attackPoint.Position, attackRange, new Color(1f, 0.3f, 0.3f, 1f));
    }
}
