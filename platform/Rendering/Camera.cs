using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// An orthographic camera: it shows <see cref="orthographicSize"/> x 2 world units of height (18 by
/// default) centred on its object's position, as wide as the picture's aspect allows. The first enabled
/// camera on an object tagged "MainCamera" (or else the first enabled camera) draws the world.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 9f;
    /// <summary>What the picture shows where nothing is drawn.</summary>
    public Color backgroundColor = new(0.09f, 0.1f, 0.16f, 1f);
    /// <summary>The camera's depth coordinate, for code that works with 3D points (the world itself is flat).</summary>
    public float z = -10f;

    /// <summary>The main camera of the running engine, or null.</summary>
    public static Camera? Main => Core.Engine.Current?.Render.MainCamera;

    private Screen? Screen => Engine?.Render.Screen;

    /// <summary>Width over height of the picture.</summary>
    public float Aspect
    {
        get
        {
            var s = Screen;
            return s == null || s.Height <= 0 ? Screen.DefaultWidth / (float)Screen.DefaultHeight : s.Width / (float)s.Height;
        }
    }

    /// <summary>The view's size in world units.</summary>
    public Vector2 ViewSize => new(orthographicSize * 2f * Aspect, orthographicSize * 2f);

    /// <summary>The world rectangle the camera shows now.</summary>
    public Bounds ViewBounds => Bounds.FromCenter(Transform.Position, ViewSize);

    /// <summary>Screen pixels per world unit at the current picture resolution.</summary>
    public float PixelsPerUnit => (Screen?.Height ?? Screen.DefaultHeight) / (orthographicSize * 2f);

    /// <summary>A point of the picture in pixels (origin bottom-left, y up) to the world.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var s = Screen;
        float w = s?.Width ?? Screen.DefaultWidth, h = s?.Height ?? Screen.DefaultHeight;
        float ppu = h / (orthographicSize * 2f);
        var c = Transform.Position;
        return new Vector2(c.X + (screen.X - w * 0.5f) / ppu, c.Y + (screen.Y - h * 0.5f) / ppu);
    }

    /// <summary>As <see cref="ScreenToWorldPoint(Vector2)"/>; z becomes the camera's z plus the given depth.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
        return new Vector3(p.X, p.Y, z + screen.Z);
    }

    /// <summary>A world point to picture pixels (origin bottom-left, y up).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var s = Screen;
        float w = s?.Width ?? Screen.DefaultWidth, h = s?.Height ?? Screen.DefaultHeight;
        float ppu = h / (orthographicSize * 2f);
        var c = Transform.Position;
        return new Vector2((world.X - c.X) * ppu + w * 0.5f, (world.Y - c.Y) * ppu + h * 0.5f);
    }

    protected override void OnEnable() => Engine?.Render.AddCamera(this);
    protected override void OnDisable() => Engine?.Render.RemoveCamera(this);
}
