using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// A snapping plant: snaps when triggered, relaxes after a moment, faces what bumps it. With a bite it
/// first throws its jaws wide and shivers (its tell), then snaps and bites what is still in front of it;
/// without one it is harmless.
/// </summary>
public class PlantEnemy : Behaviour
{
    public Animator? anim;
    public Rigidbody? rb;
    public Collider? coli;
    public AudioSource? attackSound;
    /// <summary>Snapped.</summary>
    public bool dim;
    public float restoreTime = 1f;
    /// <summary>Remaining snap time.</summary>
    public float rest;
    /// <summary>Damage of the bite; 0 is a plant that only snaps.</summary>
    public float biteDamage;
    /// <summary>Seconds of the wide-jawed shiver before a bite.</summary>
    public float tellTime = 0.45f;
    public float biteRange = 0.9f;
    /// <summary>The jaws' height above the plant's root.</summary>
    public float jawHeight = 0.9f;
    public LayerMask playerLayer;

    /// <summary>Showing its tell: the bite is coming.</summary>
    [NotCopied] public bool telling;
    [NotCopied] private float _tell;
    [NotCopied] private readonly List<Collider> _hits = new(8); // room made at load: a first hit grows nothing mid-play

    protected override void OnFirstFrame()
    {
        // These lookups replace any references the scene data assigned.
        anim = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        coli = GetComponent<Collider>();
        attackSound = GetComponent<AudioSource>();
        // Dormant until OnBecameVisible switches both back on.
        if (rb != null) rb.simulated = false;
        if (anim != null) anim.enabled = false;
    }

    protected override void OnBecameVisible()
    {
        if (rb != null) rb.simulated = true;
        if (anim != null) anim.enabled = true;
    }

    protected override void OnBecameInvisible()
    {
        if (rb != null) rb.simulated = false;
        if (anim != null) anim.enabled = false;
    }

    /// <summary>Snaps (wired in the scene data, e.g. to a zone in front of it); a biting plant shows its tell first.</summary>
    public void JumpedOn()
    {
        if (dim || telling) return;
        if (biteDamage > 0f && tellTime > 0f)
        {
            telling = true;
            _tell = tellTime;
            anim?.SetBool("tell", true);
            return;
        }
        Snap();
    }

    private void Snap()
    {
        telling = false;
        anim?.SetBool("tell", false);
        anim?.SetBool("idle", false);
        anim?.SetBool("attack", true);
        attackSound?.Play();
        dim = true;
        rest = restoreTime;
        if (biteDamage > 0f) Bite();
    }

    // Whoever stands at the jaws when they shut is bitten; one who stepped back in the tell is not.
    private void Bite()
    {
        if (Engine == null) return;
        _hits.Clear();
        var jaws = Transform.Position + new Vector2(0f, jawHeight);
        Engine.Physics.OverlapCircleAll(jaws, biteRange, playerLayer, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hero = _hits[i].GetComponentInParent<Playermovement>();
            if (hero == null) continue;
            hero.TakeDamage(biteDamage, Transform.Position.X);
            break;
        }
        _hits.Clear();
    }

    protected override void OnFrame()
    {
        if (telling)
        {
            _tell -= Time.Delta;
            if (_tell <= 0f) Snap();
            return;
        }
        if (!dim) return;
        rest -= Time.Delta;
        if (rest > 0.1f) return;
        anim?.SetBool("idle", true);
        anim?.SetBool("attack", false);
        dim = false;
    }

    protected override void OnContactStart(Contact contact)
    {
        float ox = contact.OtherObject.Transform.Position.X, x = Transform.Position.X;
        // Replaces the whole scale, so a custom size becomes 1; equal x positions leave the facing
        // unchanged.
        if (ox < x) Transform.LocalScale = new Vector2(1f, 1f);
        else if (ox > x) Transform.LocalScale = new Vector2(-1f, 1f);
    }
}
