using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Physics;

/// <summary>
/// Solid (or trigger) boxes built from a <see cref="TileGrid"/>: the cells whose character is in
/// <see cref="solid"/> are merged into few rectangles (see <see cref="TileMerge"/>). Several tile
/// colliders can share one grid through <see cref="source"/>, e.g. one per surface layer, each with its
/// own solid characters. After editing the grid's rows by code, call <see cref="Rebuild"/>.
/// </summary>
public sealed class TileCollider : Collider
{
    /// <summary>The grid, or null to use the grid of <see cref="source"/>.</summary>
    public TileGrid? grid;
    /// <summary>Another tile collider whose grid this one reads when <see cref="grid"/> is not set.</summary>
    public TileCollider? source;
    /// <summary>The characters that are solid cells.</summary>
    public string solid = "#";

    [NotCopied] private readonly List<CellRect> _rects = new();
    [NotCopied] private int _version;
    [NotCopied] private int _builtVersion = -1;
    [NotCopied] private int _placedVersion = -1;
    [NotCopied] private Vector2 _placedPosition, _placedScale;
    [NotCopied] private float _placedRotation;

    /// <summary>The grid in use: its own, or the source's (followed through at most a few sources).</summary>
    public TileGrid? Grid
    {
        get
        {
            var c = this;
            for (int i = 0; i < 8 && c != null; i++)
            {
                if (c.grid != null) return c.grid;
                c = c.source;
            }
            return null;
        }
    }

    /// <summary>The merged rectangles, in cells (built when the collider is first switched on).</summary>
    public IReadOnlyList<CellRect> Rects
    {
        get
        {
            if (_builtVersion != _version) BuildRects();
            return _rects;
        }
    }

    /// <summary>Merges the grid again at the next physics step (after its rows or the solid set changed).</summary>
    public void Rebuild() => _version++;

    private void BuildRects()
    {
        _builtVersion = _version;
        _rects.Clear();
        var g = Grid;
        if (g != null && g.cellSize > 0f && float.IsFinite(g.cellSize)) TileMerge.Merge(g, solid ?? "", _rects);
        while (Shapes.Count > _rects.Count)
        {
            World?.ShapeDropped(Shapes[^1]);
            Shapes.RemoveAt(Shapes.Count - 1);
        }
        while (Shapes.Count < _rects.Count) Shapes.Add(new ShapeProxy(this) { Kind = ShapeKind.Box });
        if (g == null) return;
        for (int i = 0; i < _rects.Count; i++)
        {
            var local = g.CellRect(_rects[i]);
            Shapes[i].LocalCenter = local.Center;
            Shapes[i].LocalHalf = local.Size * 0.5f;
        }
    }

    internal override bool RefreshWorld()
    {
        if (_builtVersion != _version) BuildRects();
        var t = Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        float rotation = t.Rotation;
        if (_placedVersion == _builtVersion && position == _placedPosition && scale == _placedScale && rotation == _placedRotation)
            return false;
        _placedVersion = _builtVersion;
        _placedPosition = position;
        _placedScale = scale;
        _placedRotation = rotation;
        for (int i = 0; i < Shapes.Count; i++)
        {
            var s = Shapes[i];
            s.Half = Vector2.Abs(s.LocalHalf * scale);
            s.SetWorld(t.TransformPoint(s.LocalCenter + offset));
        }
        return true;
    }
}
