using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// A sheltered area where the rain sounds muffled: inside, the rain sinks to 0.2; outside it rises back to
/// 0.68, one unit of volume per second of game time.
/// </summary>
public class RainVolume : Behaviour
{
    public AudioSource? rain;
    public float counter;
    public bool volDec;
    public bool volInc;

    internal const float Low = 0.2f;
    internal const float High = 0.68f;

    protected override void OnTriggerKeep(Collider other)
    {
        if (!other.CompareTag("Player") || rain == null) return;
        volInc = false;
        counter = rain.volume;
        volDec = true;
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (!other.CompareTag("Player") || rain == null) return;
        volDec = false;
        counter = rain.volume;
        volInc = true;
    }

    protected override void OnFrame()
    {
        if (rain == null) return;
        float dt = Time.Delta;
        if (volDec)
        {
            if (counter <= Low) volDec = false;
            else { counter -= dt; rain.volume = counter; }
        }
        if (volInc)
        {
            if (counter >= High) volInc = false;
            else { counter += dt; rain.volume = counter; }
        }
    }
}
