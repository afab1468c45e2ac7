using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>The wizard's exit zone: the hero reaching it kills the wizard and breaks the zone's own object.</summary>
public class WizOut : Behaviour
{
    public Wizard? other;
    public Animator? obAnim;
    public AudioSource? deathSound;

    protected override void OnFirstFrame() => obAnim = GetComponent<Animator>();

    // Runs on every entry; a wizard already gone is skipped.
    protected override void OnTriggerStart(Collider collider)
    {
        if (!collider.CompareTag("Player")) return;
        deathSound?.Play();
        if (other != null && !other.IsDestroyed) other.DeathAnim();
        obAnim?.SetTrigger("Obdeath");
    }
}
