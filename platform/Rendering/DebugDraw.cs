using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>A behaviour that draws editor-style shapes in the debug view (F3), asked once per frame while it is on.</summary>
public interface IDrawGizmos
{
    void DrawGizmos();
}

/// <summary>
/// Shapes for the debug view (F3), in world units. Calls while the view is off return at once, so
/// behaviours can call them every frame.
/// </summary>
public static class DebugDraw
{
    /// <summary>A circle outline (the reach of a strike, a query radius).</summary>
    public static void WireCircle(Vector2 center, float radius, Color color) => Engine.Current?.Render.Debug.AddCircle(center, radius, color);

    public static void WireCircle(Vector2 center, float radius) => WireCircle(center, radius, DebugShapes.GizmoColor);

    /// <summary>A rectangle outline.</summary>
    public static void WireBox(Vector2 center, Vector2 size, Color color) => Engine.Current?.Render.Debug.AddBox(center, size, color);

    public static void Line(Vector2 from, Vector2 to, Color color) => Engine.Current?.Render.Debug.AddLine(from, to, color);
}

internal enum DebugPrimitiveKind : byte { Circle, Box, Line }

internal struct DebugPrimitive
{
    public DebugPrimitiveKind Kind;
    public Vector2 A, B;
    public float Radius;
    public Color Color;
}

/// <summary>The debug view's shapes of this frame, in a list that is reused frame after frame.</summary>
public sealed class DebugShapes
{
    internal static readonly Color GizmoColor = new(1f, 0.92f, 0.2f, 1f);
    private const int MaxShapes = 20_000;
    private DebugPrimitive[] _shapes = new DebugPrimitive[256];
    private int _count;

    /// <summary>True while the debug view is shown (F3); shapes are only collected then.</summary>
    public bool Enabled { get; set; }

    internal int Count => _count;
    /// <summary>Shapes the last frame had (they are dropped after each draw).</summary>
    public int LastFrameCount { get; private set; }
    internal ref DebugPrimitive this[int i] => ref _shapes[i];

    internal void AddCircle(Vector2 c, float r, Color color) => Add(new DebugPrimitive { Kind = DebugPrimitiveKind.Circle, A = c, Radius = r, Color = color });
    internal void AddBox(Vector2 c, Vector2 size, Color color) => Add(new DebugPrimitive { Kind = DebugPrimitiveKind.Box, A = c, B = size, Color = color });
    internal void AddLine(Vector2 a, Vector2 b, Color color) => Add(new DebugPrimitive { Kind = DebugPrimitiveKind.Line, A = a, B = b, Color = color });

    private void Add(in DebugPrimitive s)
    {
        if (!Enabled || _count >= MaxShapes) return;
        if (_count == _shapes.Length) Array.Resize(ref _shapes, _shapes.Length * 2);
        _shapes[_count++] = s;
    }

    internal void Clear()
    {
        LastFrameCount = _count;
        _count = 0;
    }
}
