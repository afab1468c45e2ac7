using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The stationary caster: once switched on it casts every counterTime seconds; the cast's animation turns
/// on a group of magic effects (two groups in turn for a double wizard). It cannot be struck; it dies when
/// the hero reaches its exit zone.
/// </summary>
public class Wizard : Behaviour
{
    public GameObject? magicCollector;
    public GameObject? magicCollector2;
    public Animator? anim;
    /// <summary>Casting sound (its own audio source).</summary>
    public AudioSource? attackSound;
    public AudioSource? attackSound2;
    public AudioSource? deathSound;
    /// <summary>The scream at the start of a cast.</summary>
    public AudioSource? screamSound;
    /// <summary>Time left until the next cast.</summary>
    public float counter;
    public float counterTime;
    /// <summary>The interval by difficulty (easy, medium, hard); empty keeps counterTime on all three.</summary>
    public float[] counterTimes = Array.Empty<float>();
    /// <summary>The countdown at waking (the cast comes when under 0.1 s); 0 waits a whole interval.</summary>
    public float firstCast;
    /// <summary>The next Scream event plays.</summary>
    public bool scream = true;
    public bool isDouble;
    /// <summary>Group used by the last double cast (1 or 2); 0 at start.</summary>
    public int varients;

    protected override void OnFirstFrame()
    {
        anim = GetComponent<Animator>();
        attackSound = GetComponent<AudioSource>() ?? attackSound;
        // The hero's difficulty sets the rhythm: the same room is learnt on easy and pressed on hard.
        int mode = GameObject.Scene?.FindFirst<Playermovement>()?.gameMode ?? 1;
        if (mode >= 0 && mode < counterTimes.Length && counterTimes[mode] > 0f) counterTime = counterTimes[mode];
        counter = firstCast > 0f ? firstCast : counterTime;
    }

    protected override void OnFrame() => Magic();

    /// <summary>The countdown to the next cast; it never pauses while the wizard is active.</summary>
    public void Magic()
    {
        counter -= Time.Delta;
        if (counter > 0.1f) return;
        anim?.SetBool("magic", true);
        scream = true;
        counter = counterTime;
    }

    /// <summary>One scream per cast.</summary>
    public void Scream()
    {
        if (!scream) return;
        screamSound?.Play();
        scream = false;
    }

    /// <summary>Animation event: the cast turns on its magic group; a double wizard starts with the second.</summary>
    public void MagicCollOn()
    {
        if (!isDouble) { magicCollector?.SetActive(true); return; }
        if (varients == 2)
        {
            magicCollector?.SetActive(true);
            varients = 1;
        }
        else
        {
            magicCollector2?.SetActive(true);
            varients = 2;
        }
    }

    /// <summary>End of the cast.</summary>
    public void Idle() => anim?.SetBool("magic", false);

    public void CameraShake() => ShakeCamera.Instance?.ShakerCamera(6f, 1f);
    public void MagicSound()
    {
        attackSound?.Play();
        Captions.Tell(GameObject.Scene, "A wizard casts", Transform.Position.X);
    }
    public void MagicSound2() => attackSound2?.Play();
    public void DeathSound() => deathSound?.Play();

    /// <summary>Called by the exit zone.</summary>
    public void DeathAnim() => anim?.SetTrigger("Death");

    /// <summary>End of the dying animation.</summary>
    public void Death() => Destroy(GameObject);
}
