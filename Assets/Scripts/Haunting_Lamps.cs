using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// The kid's house lamps: when this object first becomes active it lights the lamps, brightens the room's
/// profile and tells the hero, so that later passes through the house's door keep it bright.
/// </summary>
public class Haunting_Lamps : Behaviour
{
    public GameObject? lampCollector;
    public PostProcessVolume? volume;
    public Playermovement? player;

    protected override void OnFirstFrame()
    {
        lampCollector?.SetActive(true);
        var grading = volume?.profile?.colorGrading;
        if (grading != null) grading.brightness = HeroDoors.KidHouseLit;
        player?.HorrorLampOn();
    }
}
