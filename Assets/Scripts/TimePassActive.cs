using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Switches objects on a while after it is switched on.</summary>
public class TimePassActive : Behaviour
{
    public GameObject?[] objects = Array.Empty<GameObject?>();
    /// <summary>Seconds to wait.</summary>
    public float time;

    protected override void OnFirstFrame() => StartSequence(Wait());

    private IEnumerator<Wait> Wait()
    {
        yield return Platform.Core.Wait.Seconds(time);
        foreach (var o in objects) o?.SetActive(true);
    }
}
