using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// The sound of a lava area: entering starts it and raises it to 0.68; leaving lowers it to 0.2 and stops
/// it, one unit of volume per second of game time.
/// </summary>
public class LavaVolume : Behaviour
{
    /// <summary>The lava sound (named as the rain zone's field, which it mirrors).</summary>
    public AudioSource? rain;
    public float counter;
    public bool volDec;
    public bool volInc;

    protected override void OnFirstFrame()
    {
        if (rain != null) rain.volume = 0f;
    }

    protected override void OnTriggerStart(Collider other)
    {
        if (!other.CompareTag("Player") || rain == null) return;
        rain.Play();
        volDec = false;
        counter = rain.volume;
        volInc = true;
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (!other.CompareTag("Player") || rain == null) return;
        volInc = false;
        counter = rain.volume;
        volDec = true;
    }

    protected override void OnFrame()
    {
        if (rain == null) return;
        float dt = Time.Delta;
        if (volDec)
        {
            if (counter <= RainVolume.Low) { volDec = false; rain.Stop(); }
            else { counter -= dt; rain.volume = counter; }
        }
        if (volInc)
        {
            if (counter >= RainVolume.High) volInc = false;
            else { counter += dt; rain.volume = counter; }
        }
    }
}
