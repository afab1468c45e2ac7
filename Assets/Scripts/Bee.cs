using System.Numerics;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// The flyer: up and down between its ends on a 0.3 s tick; it never turns its sprite. When the hero comes
/// near below it, it shivers red for a moment (its tell), dives to sting him at sword height, and flies
/// back up; in the dive it can be struck.
/// </summary>
public class Bee : Enemy
{
    /// <summary>Lower end.</summary>
    public float bottomCap;
    public float lastCallTime;
    /// <summary>Upper end.</summary>
    public float upCap;
    public float distance = 10f;
    /// <summary>Vertical speed.</summary>
    public float jumpHight;
    public AudioSource? crock;
    public Enemy? enemy;
    /// <summary>Heading up.</summary>
    public bool turn;

    // ---- the sting ----
    public LayerMask playerLayer;
    /// <summary>How near (world units, along the street) the hero must come before it dives.</summary>
    public float noticeRange = 5f;
    /// <summary>Seconds of the red shiver before the dive.</summary>
    public float tellTime = 0.5f;
    public float diveSpeed = 7f;
    public float stingDamage = 5f;
    /// <summary>Radius of the sting around the bee's body.</summary>
    public float stingRange = 0.8f;
    /// <summary>Height above the hero's feet it dives to: inside his sword's reach.</summary>
    public float stingHeight = 0.4f;
    /// <summary>Seconds it hovers after a sting before it may dive again.</summary>
    public float restTime = 2.5f;

    /// <summary>What the bee is doing: hovering, showing its tell, diving, flying home.</summary>
    public enum Mood { Hover, Tell, Dive, Home }
    [NotCopied] public Mood mood = Mood.Hover;
    [NotCopied] private float _moodTime;
    [NotCopied] private float _rest;
    [NotCopied] private Vector2 _home;
    [NotCopied] private SpriteRenderer? _sprite;
    [NotCopied] private readonly List<Collider> _hits = new(8); // room made at load: a first hit grows nothing mid-play
    private static readonly Color TellTint = new(1f, 0.35f, 0.25f, 1f);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var y = Transform.Position.Y;
        bottomCap = y - distance;
        upCap = y + distance;
        turn = true;
        enemy = GetComponent<Enemy>();
        CritterLife.FindHero(this);
        _home = Transform.Position;
        _sprite = GetComponent<SpriteRenderer>();
    }

    protected override void OnBecameVisible() => CritterLife.Wake(this);
    protected override void OnBecameInvisible() => CritterLife.Sleep(this);

    protected override void OnFrame()
    {
        if (CritterLife.DeathCheck(this))
        {
            Tint(false);
            return;
        }
        if (anim != null && !anim.enabled) return;
        if (Sting()) return;
        if (Time.TimeSinceStart - lastCallTime >= Snail.Tick) Move();
    }

    // The dive: notice, tell, dive, sting, home. True while it owns the bee's motion.
    private bool Sting()
    {
        var hero = player2;
        float dt = Time.Delta;
        if (_rest > 0f) _rest -= dt;
        if (hero == null || hero.death) { mood = Mood.Hover; Tint(false); return false; }
        var at = Transform.Position;
        var target = hero.Transform.Position + new Vector2(0f, stingHeight);
        _moodTime += dt;
        switch (mood)
        {
            case Mood.Hover:
                if (_rest > 0f || MathF.Abs(target.X - at.X) > noticeRange || target.Y > at.Y + 0.5f) return false;
                mood = Mood.Tell;
                _moodTime = 0f;
                crock?.Play();
                Fly(Vector2.Zero);
                return true;
            case Mood.Tell:
                // A shiver in red, blinking: the sting is coming.
                Tint(((int)(_moodTime * 12f) & 1) == 0);
                Fly(Vector2.Zero);
                if (_moodTime >= tellTime) { mood = Mood.Dive; _moodTime = 0f; }
                return true;
            case Mood.Dive:
                Tint(true);
                var to = target - at;
                if (to.Length() <= stingRange || _moodTime > 1.5f)
                {
                    StingNow(hero);
                    mood = Mood.Home;
                    _moodTime = 0f;
                    return true;
                }
                Fly(Vector2.Normalize(to) * diveSpeed);
                return true;
            default:
                Tint(false);
                var back = _home - at;
                if (back.Length() < 0.2f || _moodTime > 3f)
                {
                    mood = Mood.Hover;
                    _rest = restTime;
                    Fly(Vector2.Zero);
                    return false;
                }
                Fly(Vector2.Normalize(back) * diveSpeed * 0.6f);
                return true;
        }
    }

    private void StingNow(Playermovement hero)
    {
        if (Engine == null) return;
        _hits.Clear();
        var centre = Transform.Position;
        if (colid != null) centre = (colid.Bounds.Min + colid.Bounds.Max) * 0.5f;
        Engine.Physics.OverlapCircleAll(centre, stingRange, playerLayer, _hits);
        for (int i = 0; i < _hits.Count; i++)
            if (_hits[i].GetComponentInParent<Playermovement>() == hero) { hero.TakeDamage(stingDamage, Transform.Position.X); break; }
        _hits.Clear();
    }

    private void Tint(bool on)
    {
        if (_sprite != null) _sprite.color = on ? TellTint : Color.White;
    }

    public void Move()
    {
        if (enemy != null && enemy.dim) return;
        var y = Transform.Position.Y;

        if (y <= bottomCap) turn = true;
        if (y <= bottomCap || turn) Fly(jumpHight);

        if (y >= upCap) turn = false;
        if (y >= upCap || !turn) Fly(-jumpHight);

        lastCallTime = Time.TimeSinceStart;
    }

    private void Fly(float vy)
    {
        if (rb != null) rb.Velocity = new Vector2(0f, vy);
    }

    private void Fly(Vector2 v)
    {
        if (rb != null) rb.Velocity = v;
    }

    public void Crock() => crock?.Play();

    /// <summary>End of the hurt clip: back to the state it was struck in.</summary>
    public void HurtOff() => EnemyState = stateInt;
}
