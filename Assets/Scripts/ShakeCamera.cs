using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// The one camera-shake service on the follow camera: a shake sets the noise amplitude and fades it to 0
/// over its time. A new shake replaces the running one.
/// </summary>
public class ShakeCamera : Behaviour
{
    // One per engine: the tests run several engines at once, each on its own thread.
    [ThreadStatic] public static ShakeCamera? Instance;

    public FollowCamera? followCamera;
    public float shakeTimerTotal;
    public float startingIntensity;
    public float shakerTimer;

    protected override void OnCreate()
    {
        Instance = this;
        followCamera = GetComponent<FollowCamera>();
        ShakerCamera(0.1f, 1f);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a shake of the given noise amplitude, fading to 0 over <paramref name="time"/> seconds.</summary>
    public void ShakerCamera(float intensity, float time)
    {
        if (followCamera != null) followCamera.amplitudeGain = intensity;
        shakeTimerTotal = time;
        startingIntensity = intensity;
        shakerTimer = time;
    }

    protected override void OnFrame()
    {
        // A shake of time 0 keeps its amplitude: the timer never runs.
        if (shakerTimer <= 0f) return;
        shakerTimer -= Time.Delta;
        float t = Math.Clamp(1f - shakerTimer / shakeTimerTotal, 0f, 1f);
        if (followCamera != null) followCamera.amplitudeGain = startingIntensity * (1f - t);
    }
}
