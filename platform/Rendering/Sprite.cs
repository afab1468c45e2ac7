using System.Numerics;

namespace Lanternvale.Platform.Rendering;

/// <summary>A rectangle of whole pixels in a texture (origin top-left, y down).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// A picture to draw: a rectangle of a texture with a pivot. Scene data names one by path: "art/bg_sky.png"
/// (the whole image, pivot at its centre), "art/hero.json" (frame 0 of an atlas), "art/hero.json#idle"
/// (the first frame of a tag), "art/hero.json#idle/3" (a frame within a tag) or "art/hero.json#7" (frame 7).
/// </summary>
public sealed class Sprite
{
    /// <summary>The game's art scale: 20 pixels per world unit.</summary>
    public const float DefaultPixelsPerUnit = 20f;

    public Sprite(Texture texture, PixelRect rect, Vector2 pivotPixels, string name, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentException($"sprite rectangle {rect} lies outside the texture {texture}");
        if (!(pixelsPerUnit > 0)) throw new ArgumentException("pixels per unit must be positive");
        Texture = texture;
        Rect = rect;
        PivotPixels = pivotPixels;
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A whole texture as one sprite, pivot at its centre.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(texture.Width / 2f, texture.Height / 2f), texture.Name, pixelsPerUnit);

    public Texture Texture { get; }
    /// <summary>The sprite's pixels in its texture.</summary>
    public PixelRect Rect { get; }
    /// <summary>The origin, in pixels from the rectangle's top-left corner (y down).</summary>
    public Vector2 PivotPixels { get; }
    public string Name { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top), from the atlas; zero when it has none.</summary>
    public Vector4 Border { get; internal set; }

    // The part of the rectangle with any visible pixel, found by the window's drawing when it first draws
    // the sprite (software OpenGL pays for every pixel of a quad, transparent or not).
    internal PixelRect OpaqueRect;
    internal byte OpaqueState; // 0: not known yet, 1: known, 2: nothing visible

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The sprite's corners relative to its pivot, in world units (y up): min is bottom-left.</summary>
    public void LocalExtents(out Vector2 min, out Vector2 max)
    {
        float ppu = PixelsPerUnit;
        min = new Vector2(-PivotPixels.X / ppu, -(Rect.Height - PivotPixels.Y) / ppu);
        max = new Vector2((Rect.Width - PivotPixels.X) / ppu, PivotPixels.Y / ppu);
    }

    public override string ToString() => Name;
}
