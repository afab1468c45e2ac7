/*
 * Keeps the Animator disabled until a collider tagged Player enters the trigger, then lets it run
 * until EndAnim disables it again.
 */
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>Leaves that sway once when the hero passes.</summary>
public class Treeleaf : Behaviour
{
    public Animator? anim;

    protected override void OnFirstFrame()
    {
        anim = GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
    }

    protected override void OnTriggerStart(Collider other)
    {
        if (anim != null && other.GameObject.CompareTag("Player")) anim.enabled = true;
    }

    /// <summary>
    /// Has to be called after each sway, or the animator stays enabled.
    /// </summary>
    public void EndAnim() { if (anim != null) anim.enabled = false; }
}
