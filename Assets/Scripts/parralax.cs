using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// One background sprite that moves with the camera by <see cref="parallaxEffect"/> (0 with the world,
/// 1 with the camera) and jumps its anchor by whole sprite widths so it never runs out.
/// </summary>
public class parralax : Behaviour
{
    public float length;
    public float startpos;
    public GameObject? cam;
    public float parallaxEffect;

    protected override void OnFirstFrame()
    {
        startpos = Transform.Position.X;
        var sprite = GetComponent<SpriteRenderer>();
        length = sprite != null ? sprite.Bounds.Size.X : 0f;
    }

    protected override void OnFrame()
    {
        if (cam == null) return;
        float camX = cam.Transform.Position.X;
        float temp = camX * (1f - parallaxEffect);
        float dist = camX * parallaxEffect;
        Transform.Position = new Vector2(startpos + dist, Transform.Position.Y);
        if (temp > startpos + length) startpos += length;
        else if (temp < startpos - length) startpos -= length;
    }
}
