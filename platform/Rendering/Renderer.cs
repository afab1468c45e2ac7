using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// Base of everything drawn in the world: a sorting layer and an order in it, a colour, world bounds and
/// whether a camera sees it. Registers itself with the drawing while enabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string _sortingLayer = SortingLayers.DefaultLayer;
    internal int SortingLayerIndex = -1;

    /// <summary>Layer of the draw order, by name from the sorting-layer table.</summary>
    public string sortingLayer
    {
        get => _sortingLayer;
        set
        {
            var table = Engine?.Render.SortingLayers ?? Core.Engine.Current?.Render.SortingLayers;
            int index = table?.IndexOf(value) ?? -1;
            if (table != null && index < 0) throw new ArgumentException($"unknown sorting layer \"{value}\" (known: {string.Join(", ", table.Names)})");
            _sortingLayer = value;
            SortingLayerIndex = index;
        }
    }

    /// <summary>Order within the sorting layer; higher draws later (in front).</summary>
    public int orderInLayer;

    /// <summary>Tint and alpha multiplied into the picture.</summary>
    public Color color = Color.White;

    [NotCopied] internal bool Visible;
    [NotCopied] internal bool Registered;
    [NotCopied] internal Bounds CachedBounds;
    [NotCopied] internal long SortKey;

    /// <summary>True while a camera sees this renderer's bounds (updated each frame after the camera moves).</summary>
    public bool IsVisible => Visible;

    /// <summary>The world-space box the renderer covers, from its transform now.</summary>
    public Bounds Bounds => ComputeBounds();

    /// <summary>The world box of what is drawn now; false when there is nothing to draw.</summary>
    internal abstract bool TryComputeBounds(out Bounds bounds);

    private Bounds ComputeBounds()
    {
        if (TryComputeBounds(out var b)) return b;
        var p = IsAttached ? Transform.Position : Vector2.Zero;
        return new Bounds(p, p);
    }

    protected sealed override void OnEnable()
    {
        if (SortingLayerIndex < 0) SortingLayerIndex = Math.Max(0, Engine?.Render.SortingLayers.IndexOf(_sortingLayer) ?? 0);
        Engine?.Render.AddRenderer(this);
        Enabled();
    }

    protected sealed override void OnDisable()
    {
        Engine?.Render.RemoveRenderer(this);
        Disabled();
    }

    /// <summary>Extra work of a renderer kind when it is enabled.</summary>
    private protected virtual void Enabled() { }
    private protected virtual void Disabled() { }

    /// <summary>World-space corners of a local rectangle under position, scale and rotation, as a box.</summary>
    internal static Bounds TransformRect(Vector2 min, Vector2 max, Vector2 position, Vector2 scale, float rotationDegrees)
    {
        var a = min * scale;
        var b = max * scale;
        if (rotationDegrees == 0f)
            return new Bounds(position + Vector2.Min(a, b), position + Vector2.Max(a, b));
        float r = rotationDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var p0 = Rotate(new Vector2(a.X, a.Y), c, s);
        var p1 = Rotate(new Vector2(b.X, a.Y), c, s);
        var p2 = Rotate(new Vector2(a.X, b.Y), c, s);
        var p3 = Rotate(new Vector2(b.X, b.Y), c, s);
        var lo = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var hi = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        return new Bounds(position + lo, position + hi);
    }

    private static Vector2 Rotate(Vector2 v, float c, float s) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);
}
