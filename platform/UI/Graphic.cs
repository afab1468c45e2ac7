using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>
/// Base of what the UI draws (images, text). Its rectangle comes from the object's
/// <see cref="RectTransform"/>; the canvas groups above it fade it.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget, IAlphaTarget
{
    /// <summary>Tint and alpha.</summary>
    public Color color = Color.White;
    /// <summary>Whether pointers hit this graphic (and the button or slider above it).</summary>
    public bool raycastTarget = true;

    // Layout results of the last pass, in canvas units.
    [NotCopied] internal Vector2 RectMin, RectMax;
    [NotCopied] internal bool FlipX, FlipY;
    [NotCopied] internal float GroupAlpha = 1f;
    [NotCopied] internal bool GroupBlocksRaycasts = true;
    [NotCopied] internal Selectable? Tinter;

    public void ApplyAnimatedColor(Color c) => color = c;
    public void ApplyAnimatedAlpha(float alpha) => color.a = alpha;

    /// <summary>The rectangle in canvas units as of the last layout.</summary>
    public Vector2 CanvasMin => RectMin;
    public Vector2 CanvasMax => RectMax;

    /// <summary>True if a canvas point lies on the graphic's rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) =>
        canvasPoint.X >= RectMin.X && canvasPoint.X <= RectMax.X && canvasPoint.Y >= RectMin.Y && canvasPoint.Y <= RectMax.Y;

    /// <summary>The colour drawn now: own colour, the button's state tint and the groups' alpha.</summary>
    internal Color EffectiveColor()
    {
        var c = color;
        if (Tinter != null && Tinter.IsActiveAndEnabled) c *= Tinter.CurrentTint;
        c.a *= GroupAlpha;
        return c;
    }

    /// <summary>Adds this graphic's rectangles to the draw list.</summary>
    internal abstract void Emit(UiDrawList list, in CanvasMapping map);
}

/// <summary>Canvas units to picture pixels for one canvas.</summary>
internal readonly struct CanvasMapping
{
    public CanvasMapping(float scale, int width, int height, float windowScale = 1f)
    {
        Scale = scale; Width = width; Height = height;
        WindowScale = windowScale > 0f ? windowScale : 1f;
    }

    /// <summary>Picture pixels per canvas unit.</summary>
    public float Scale { get; }
    /// <summary>Window pixels per picture pixel: pixel text snaps to whole window pixels by it.</summary>
    public float WindowScale { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>A canvas point (y up, origin centre) as a picture point (y down, origin top-left).</summary>
    public Vector2 ToPicture(Vector2 canvas) => new(canvas.X * Scale + Width * 0.5f, Height * 0.5f - canvas.Y * Scale);

    public Vector2 ToCanvas(Vector2 picture) => new((picture.X - Width * 0.5f) / Scale, (Height * 0.5f - picture.Y) / Scale);
}
