using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// Applies a profile's effects to the whole picture. The active <see cref="profile"/> can be swapped at
/// any time (doors do). Several volumes are drawn one over the other, lowest <see cref="priority"/>
/// first; <see cref="weight"/> blends a volume's result with what is under it.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    /// <summary>The active profile (shared: writes into it last); null applies nothing.</summary>
    public PostProcessProfile? profile;
    /// <summary>Volumes with a higher priority are drawn later, over the others.</summary>
    public int priority;
    /// <summary>How much of this volume's result shows, 0..1.</summary>
    public float weight = 1f;

    /// <summary>True when this volume would change the picture now.</summary>
    public bool IsActive => IsActiveAndEnabled && weight > 0f && profile != null && profile.AnyActive;

    /// <summary>Sets the active profile's colour-grading saturation (-100..100), if it has colour grading; for buttons and events.</summary>
    public void SetSaturation(float saturation)
    {
        if (profile?.colorGrading != null) profile.colorGrading.saturation = Math.Clamp(saturation, -100f, 100f);
    }

    /// <summary>Switches the active profile's bloom on or off, if it has bloom; for buttons and events.</summary>
    public void SetBloom(bool on)
    {
        if (profile?.bloom != null) profile.bloom.enabled = on;
    }

    protected override void OnEnable() => Engine?.Render.AddVolume(this);
    protected override void OnDisable() => Engine?.Render.RemoveVolume(this);
}
