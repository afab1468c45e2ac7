/*
 * Runs a plant's snap as a timed state. JumpedOn sets the attack pose and fills a countdown, which
 * OnFrame runs down before restoring idle. Visibility switches physics and animation, while
 * contacts only turn the plant.
 */
using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>A harmless snapping plant: snaps when triggered, relaxes after a moment, faces what bumps it.</summary>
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

    /// <summary>Snaps (wired in the scene data, e.g. to a zone in front of it).</summary>
    public void JumpedOn()
    {
        anim?.SetBool("idle", false);
        anim?.SetBool("attack", true);
        attackSound?.Play();
        dim = true;
        // Triggering again during a snap restarts the full countdown.
        rest = restoreTime;
    }

    protected override void OnFrame()
    {
        if (!dim) return;
        rest -= Time.Delta;
        // The snap ends at 0.1, not zero: a restoreTime of 1 holds it for about 0.9 seconds.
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
