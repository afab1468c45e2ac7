using System.Numerics;

namespace Lanternvale.Platform.Physics;

/// <summary>
/// A level's tile layout as scene data: rows of characters, one character a cell. Row 0 is the top row
/// and rows run downwards; column 0 is the left. <see cref="origin"/> is the top-left corner of cell
/// (0, 0) in the owning object's local space, and every cell is <see cref="cellSize"/> units square, so
/// cell (col, row) covers x from origin.x + col * cellSize and y down from origin.y - row * cellSize.
/// Which characters mean what is up to the reader: a <see cref="TileCollider"/> takes a set of solid
/// characters, a tile renderer its own character-to-tile table. Rows may differ in length; missing
/// cells are empty. In a scene file: <c>{"rows": ["....", "####"], "cellSize": 1, "origin": [0, 0]}</c>.
/// </summary>
[Serializable]
public sealed class TileGrid
{
    /// <summary>The rows, top first.</summary>
    public string[] rows = Array.Empty<string>();
    /// <summary>Side of a cell in local units.</summary>
    public float cellSize = 1f;
    /// <summary>Local position of the grid's top-left corner.</summary>
    public Vector2 origin;

    /// <summary>Number of rows.</summary>
    public int Height => rows?.Length ?? 0;

    /// <summary>Length of the longest row.</summary>
    public int Width
    {
        get
        {
            int w = 0;
            if (rows != null) foreach (var r in rows) if (r != null && r.Length > w) w = r.Length;
            return w;
        }
    }

    /// <summary>The character of a cell; outside the grid or past a short row, a space.</summary>
    public char CellAt(int col, int row)
    {
        if (rows == null || row < 0 || row >= rows.Length || col < 0) return ' ';
        var r = rows[row];
        return r != null && col < r.Length ? r[col] : ' ';
    }

    /// <summary>Local centre of a cell.</summary>
    public Vector2 CellCenter(int col, int row) => origin + new Vector2((col + 0.5f) * cellSize, -(row + 0.5f) * cellSize);

    /// <summary>The cell under a local point; false when the point is outside the grid's rows.</summary>
    public bool TryCellAt(Vector2 localPoint, out int col, out int row)
    {
        col = (int)MathF.Floor((localPoint.X - origin.X) / cellSize);
        row = (int)MathF.Floor((origin.Y - localPoint.Y) / cellSize);
        return row >= 0 && row < Height && col >= 0 && col < Width;
    }

    /// <summary>The local rectangle covered by a block of cells.</summary>
    public Aabb CellRect(in CellRect r) => new(
        origin + new Vector2(r.Col * cellSize, -(r.Row + r.Rows) * cellSize),
        origin + new Vector2((r.Col + r.Cols) * cellSize, -r.Row * cellSize));
}

/// <summary>A block of cells: its top-left cell and its size in cells.</summary>
public readonly record struct CellRect(int Col, int Row, int Cols, int Rows);

/// <summary>Merges the solid cells of a grid into few rectangles.</summary>
public static class TileMerge
{
    /// <summary>
    /// Covers every solid cell exactly once with rectangles, taking the widest run of a row first and
    /// then growing it down while the rows below are solid under the whole run. Every top surface of the
    /// solid area lies on one rectangle, so a body walking along a floor never meets a seam.
    /// <paramref name="solid"/> is row-major (row 0 on top), <paramref name="width"/> cells wide.
    /// </summary>
    public static void Merge(int width, int height, ReadOnlySpan<bool> solid, List<CellRect> results)
    {
        if (width <= 0 || height <= 0) return;
        if (solid.Length < width * height) throw new ArgumentException("the solid cells do not fill the grid", nameof(solid));
        var used = new bool[width * height];
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                int i = row * width + col;
                if (!solid[i] || used[i]) continue;
                int w = 1;
                while (col + w < width && solid[i + w] && !used[i + w]) w++;
                int h = 1;
                while (row + h < height && RowFree(solid, used, (row + h) * width + col, w)) h++;
                for (int r = row; r < row + h; r++)
                    for (int c = col; c < col + w; c++) used[r * width + c] = true;
                results.Add(new CellRect(col, row, w, h));
                col += w - 1;
            }
        }
    }

    private static bool RowFree(ReadOnlySpan<bool> solid, bool[] used, int start, int w)
    {
        for (int k = 0; k < w; k++)
            if (!solid[start + k] || used[start + k]) return false;
        return true;
    }

    /// <summary>Merges the cells of <paramref name="grid"/> whose character is one of <paramref name="solidChars"/>.</summary>
    public static void Merge(TileGrid grid, string solidChars, List<CellRect> results)
    {
        int w = grid.Width, h = grid.Height;
        if (w == 0 || h == 0 || string.IsNullOrEmpty(solidChars)) return;
        var solid = new bool[w * h];
        for (int row = 0; row < h; row++)
        {
            var r = grid.rows[row];
            if (r == null) continue;
            for (int col = 0; col < r.Length; col++) solid[row * w + col] = solidChars.Contains(r[col]);
        }
        Merge(w, h, solid, results);
    }
}
