using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Platform.Rendering;

/// <summary>One character of a tile grid and the atlas tag it draws.</summary>
public struct TileEntry
{
    /// <summary>A single character used in the grid's rows.</summary>
    public string symbol;
    /// <summary>The atlas tag drawn for it; a tag of several frames gives a varied but stable pick per cell.</summary>
    public string tile;
    /// <summary>Mirroring as Tiled writes it: any of "h" (horizontal), "v" (vertical), "d" (diagonal, applied first).</summary>
    public string flip;
    /// <summary>0 for the varied pick; n draws the tag's n-th frame everywhere.</summary>
    public int variant;
}

/// <summary>
/// Draws a <see cref="TileGrid"/> (the same grid data the tile colliders read) with tiles of an atlas:
/// each character of <see cref="tiles"/> names a tag; other characters draw nothing. Each tile fills its
/// cell. <see cref="Renderer.color"/> tints the whole map; fading its alpha fades the map.
/// </summary>
public sealed class TileMapRenderer : Renderer, IColorTarget, IAlphaTarget
{
    /// <summary>The grid; null reads the grid of <see cref="gridSource"/>.</summary>
    public TileGrid? grid;
    /// <summary>A tile collider whose grid this map draws when <see cref="grid"/> is not set.</summary>
    public TileCollider? gridSource;
    /// <summary>The tile atlas.</summary>
    public SpriteSheet? atlas;
    /// <summary>Which character draws which tile.</summary>
    public TileEntry[] tiles = Array.Empty<TileEntry>();

    [NotCopied] private int[] _cells = Array.Empty<int>();
    [NotCopied] private byte[]? _flips;
    [NotCopied] private int _columns, _rowCount;
    [NotCopied] private TileGrid? _builtFrom;
    [NotCopied] private bool _built;
    // Placement of the last visibility pass: the grid's top-left corner and a cell's size in world units.
    [NotCopied] internal Vector2 DrawTopLeft;
    [NotCopied] internal Vector2 DrawCell;

    /// <summary>The grid drawn: its own or the source collider's.</summary>
    public TileGrid? Grid => grid ?? gridSource?.Grid;

    public int Columns { get { EnsureBuilt(); return _columns; } }
    public int RowCount { get { EnsureBuilt(); return _rowCount; } }

    /// <summary>The atlas frame drawn at a cell (column from the left, row from the top), or -1 for none.</summary>
    public int FrameAt(int column, int row)
    {
        EnsureBuilt();
        if (column < 0 || row < 0 || column >= _columns || row >= _rowCount) return -1;
        return _cells[row * _columns + column];
    }

    /// <summary>The mirroring of a cell: <see cref="FlipHorizontal"/>, <see cref="FlipVertical"/> and <see cref="FlipDiagonal"/> bits.</summary>
    public int FlipsAt(int column, int row)
    {
        EnsureBuilt();
        if (_flips == null || column < 0 || row < 0 || column >= _columns || row >= _rowCount) return 0;
        return _flips[row * _columns + column];
    }

    public const int FlipHorizontal = 1, FlipVertical = 2, FlipDiagonal = 4;

    /// <summary>Picks the tiles again after the grid's rows, <see cref="tiles"/> or <see cref="atlas"/> changed.</summary>
    public void Rebuild() => _built = false;

    public void ApplyAnimatedColor(Color c) => color = c;
    public void ApplyAnimatedAlpha(float alpha) => color.a = alpha;

    private protected override void Enabled() => EnsureBuilt();

    internal void EnsureBuilt()
    {
        var g = Grid;
        if (_built && ReferenceEquals(g, _builtFrom)) return;
        _built = true;
        _builtFrom = g;
        _rowCount = g?.Height ?? 0;
        _columns = g?.Width ?? 0;
        _cells = new int[_columns * _rowCount];
        _flips = null;
        for (int row = 0; row < _rowCount; row++)
            for (int col = 0; col < _columns; col++)
            {
                int i = row * _columns + col;
                _cells[i] = FrameFor(g!.CellAt(col, row), col, row, out int flips);
                if (flips == 0) continue;
                _flips ??= new byte[_cells.Length];
                _flips[i] = (byte)flips;
            }
    }

    private static int ParseFlips(string? flip)
    {
        int f = 0;
        if (flip == null) return 0;
        foreach (char c in flip)
            f |= c switch { 'h' => FlipHorizontal, 'v' => FlipVertical, 'd' => FlipDiagonal, _ => 0 };
        return f;
    }

    private int FrameFor(char symbol, int col, int row, out int flips)
    {
        flips = 0;
        if (atlas == null) return -1;
        foreach (var t in tiles)
        {
            if (t.symbol == null || t.symbol.Length != 1 || t.symbol[0] != symbol) continue;
            if (t.tile == null || !atlas.TryGetTag(t.tile, out int from, out int to)) return -1;
            flips = ParseFlips(t.flip);
            if (t.variant > 0) return Math.Min(from + t.variant - 1, to);
            if (to == from) return from;
            uint h = (uint)(col * 73856093) ^ (uint)(row * 19349663);
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            return from + (int)(h % (uint)(to - from + 1));
        }
        return -1;
    }

    internal override bool TryComputeBounds(out Bounds bounds)
    {
        EnsureBuilt();
        var g = _builtFrom;
        if (!IsAttached || g == null || _columns == 0 || _rowCount == 0 || !(g.cellSize > 0f)) { bounds = default; return false; }
        var t = Transform;
        var scale = t.LossyScale;
        DrawTopLeft = t.Position + g.origin * scale;
        DrawCell = new Vector2(g.cellSize * scale.X, g.cellSize * scale.Y);
        var far = DrawTopLeft + new Vector2(_columns * DrawCell.X, -_rowCount * DrawCell.Y);
        bounds = new Bounds(Vector2.Min(DrawTopLeft, far), Vector2.Max(DrawTopLeft, far));
        return true;
    }

    /// <summary>Checks the table when the map is created, so a typo in the data fails loudly (and the content test sees it).</summary>
    protected override void OnCreate()
    {
        foreach (var t in tiles)
        {
            if (t.symbol == null || t.symbol.Length != 1)
                throw new InvalidOperationException($"a tile symbol must be one character, found \"{t.symbol}\"");
            if (atlas != null && (t.tile == null || !atlas.TryGetTag(t.tile, out _, out _)))
                throw new InvalidOperationException($"the atlas {atlas.Name} has no tile \"{t.tile}\"");
            if (t.flip != null && (t.flip.Length > 3 || t.flip.Any(c => c is not ('h' or 'v' or 'd')) || t.flip.Distinct().Count() != t.flip.Length))
                throw new InvalidOperationException($"a tile's flip is made of the letters h, v and d, found \"{t.flip}\"");
            if (t.variant < 0) throw new InvalidOperationException($"a tile's variant is 0 or more, found {t.variant}");
        }
    }
}
