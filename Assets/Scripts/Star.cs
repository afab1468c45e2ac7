/*
 * Switches the Animator off on the first frame, then lets the visibility callbacks turn it on and
 * off; without an Animator each step is skipped.
 */
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>A twinkling decoration that animates only while on screen.</summary>
public class Star : Behaviour
{
    public Animator? anim;

    protected override void OnFirstFrame()
    {
        anim = GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
    }

    protected override void OnBecameVisible() { if (anim != null) anim.enabled = true; }
    protected override void OnBecameInvisible() { if (anim != null) anim.enabled = false; }
}
