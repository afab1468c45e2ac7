using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// A rectangle of the world that the follow camera keeps its view inside while its target stands in it:
/// one per area of a level (the village, each room), so no view ever shows past an area's walls.
/// </summary>
public sealed class CameraArea : Behaviour
{
    /// <summary>Size of the area in world units, centred on this object.</summary>
    public Vector2 size = new(40f, 18f);

    /// <summary>The area's rectangle in the world.</summary>
    public Bounds Bounds => Bounds.FromCenter(Transform.Position, size);

    protected override void OnEnable() => Engine?.Render.AddCameraArea(this);
    protected override void OnDisable() => Engine?.Render.RemoveCameraArea(this);
}
