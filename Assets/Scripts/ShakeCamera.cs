using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// The one camera-shake service on the follow camera: a shake sets the noise amplitude and fades it to 0
/// over its time. (Only what the enemies ask of it for now.)
/// </summary>
public class ShakeCamera : Behaviour
{
    public static ShakeCamera? Instance;

    public FollowCamera? vcam;
    public float shakeTimerTotal;
    public float startingIntensity;
    public float shakerTimer;

    protected override void OnCreate()
    {
        Instance = this;
        vcam = GetComponent<FollowCamera>();
        ShakerCamera(0.1f, 1f);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a shake; a new one replaces the running one.</summary>
    public void ShakerCamera(float intensity, float time)
    {
        if (vcam != null) vcam.amplitudeGain = intensity;
        shakeTimerTotal = time;
        startingIntensity = intensity;
        shakerTimer = time;
    }

    protected override void OnFrame()
    {
        if (shakerTimer <= 0f) return;
        shakerTimer -= Time.Delta;
        float t = Math.Clamp(1f - shakerTimer / shakeTimerTotal, 0f, 1f);
        if (vcam != null) vcam.amplitudeGain = startingIntensity * (1f - t);
    }
}
