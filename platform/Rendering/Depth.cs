namespace Lanternvale.Platform.Rendering;

/// <summary>
/// A scene object's depth (z) for behaviours that scale their motion by distance, such as parallax
/// backgrounds. Drawing order is not affected: that is the sorting layer's job.
/// </summary>
public sealed class Depth : Core.Component
{
    /// <summary>Depth in world units; the camera sits at its own <see cref="Camera.z"/>.</summary>
    public float z;
}
