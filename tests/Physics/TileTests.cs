/*
 * Checks how character grids become collision rectangles: the merging of solid cells, the mapping
 * between cells and local space, and a tile collider that uses both. The merge test calls
 * TileMerge directly and verifies its result cell by cell, while the last test goes through the
 * engine and asks physics queries what they hit. Row 0 is the top row, so y falls as the row index
 * grows.
 */
using System.Numerics;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Physics;

public class TileTests
{
    /// <summary>
    /// Grid rows with the number of rectangles expected. Three full rows would cover the last grid,
    /// yet five are expected, which fits vertical strips: the middle two columns three high, a
    /// two-wide strip on either side two high, and the two ends of the bottom row.
    /// </summary>
    public static TheoryData<string[], int> Grids => new()
    {
        { new[] { "" }, 0 },
        { new[] { "####" }, 1 },
        { new[] { "##", "##" }, 1 },
        { new[] { "#..#", "####" }, 3 },
        { new[] { ".#..", "####" }, 3 },
        { new[] { "##..", "##..", ".#..", "##.." }, 3 },
        { new[] { "#.#.#", ".#.#.", "#.#.#" }, 8 },
        { new[] { "####", "#", "####" }, 3 },
        { new[] { "..........", "....##....", "..######..", "##########" }, 5 },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Merging_covers_every_solid_cell_once_and_keeps_each_floor_in_one_piece(string[] rows, int rects)
    {
        var grid = new TileGrid { rows = rows };
        var result = new List<CellRect>();
        TileMerge.Merge(grid, "#", result);
        Assert.Equal(rects, result.Count);

        // Counts the rectangles over each cell, so that a gap shows as 0 and an overlap as 2 or
        // more.
        var cover = new int[grid.Height, Math.Max(1, grid.Width)];
        foreach (var r in result)
            for (int y = r.Row; y < r.Row + r.Rows; y++)
                for (int x = r.Col; x < r.Col + r.Cols; x++) cover[y, x]++;
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
                Assert.Equal(grid.CellAt(x, y) == '#' ? 1 : 0, cover[y, x]);

        // A floor: a run of solid cells with nothing solid above; it must lie on one rectangle.
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
            {
                // Comparing neighbours pair by pair covers a whole floor run. At the edges this
                // asks for cells outside the grid, such as row -1, which must read as not solid.
                if (grid.CellAt(x, y) != '#' || grid.CellAt(x, y - 1) == '#') continue;
                if (grid.CellAt(x + 1, y) != '#' || grid.CellAt(x + 1, y - 1) == '#') continue;
                Assert.Equal(RectOf(result, x, y), RectOf(result, x + 1, y));
            }
    }

    /// <summary>
    /// Single throws unless exactly one rectangle holds the cell.
    /// </summary>
    private static CellRect RectOf(List<CellRect> rects, int x, int y) =>
        rects.Single(r => x >= r.Col && x < r.Col + r.Cols && y >= r.Row && y < r.Row + r.Rows);

    [Fact]
    public void Grid_cells_map_to_local_space_from_the_top_left_corner()
    {
        var g = new TileGrid { rows = new[] { "#.", ".#" }, cellSize = 2f, origin = new Vector2(10f, 4f) };
        // The origin is the top-left corner: half a cell of 2 right and down from (10, 4) is (11,
        // 3).
        Assert.Equal(new Vector2(11f, 3f), g.CellCenter(0, 0));
        Assert.Equal(new Vector2(13f, 1f), g.CellCenter(1, 1));
        Assert.True(g.TryCellAt(new Vector2(12.5f, 1.5f), out int col, out int row));
        Assert.Equal((1, 1), (col, row));
        Assert.False(g.TryCellAt(new Vector2(9f, 3f), out _, out _));
        // The arguments are column, row, columns, rows: two cells by one gives 4 by 2 units,
        // hanging down from y = 4.
        var rect = g.CellRect(new CellRect(0, 0, 2, 1));
        Assert.Equal(new Vector2(10f, 2f), rect.Min);
        Assert.Equal(new Vector2(14f, 4f), rect.Max);
        Assert.Equal(' ', g.CellAt(5, 0));
    }

    [Fact]
    public void A_tile_collider_follows_grid_edits_after_a_rebuild_and_shares_a_grid_through_its_source()
    {
        using var e = Phys.NewEngine();
        var stone = Phys.Tiles(e, new Vector2(0f, 0f), "Ground", "Stone", "##WW##");
        var wood = e.Scene.CreateObject("Wood");
        wood.Layer = e.Layers.IndexOf("Wood");
        var woodTiles = wood.AddComponent<TileCollider>();
        woodTiles.source = stone;
        woodTiles.solid = "W";
        e.Steps();
        Assert.Equal(2, stone.Rects.Count);
        Assert.Equal(new[] { new CellRect(2, 0, 2, 1) }, woodTiles.Rects);

        var hits = new List<Collider>();
        // The W cells span x = 2 to 4, so a small circle at 3 stays clear of the stone on both
        // sides.
        e.Physics.OverlapCircleAll(new Vector2(3f, -0.5f), 0.1f, e.Mask("Ground", "Wood"), hits);
        Assert.Equal("Wood", string.Join(",", hits.Select(h => h.Name)));

        // Each collider holds its own Rects, so an edit to the shared grid needs a rebuild of
        // both.
        stone.grid!.rows = new[] { "######" };
        stone.Rebuild();
        woodTiles.Rebuild();
        e.Steps();
        Assert.Empty(woodTiles.Rects);
        // The list still holds the earlier hit; a lone "Stone" requires the query to replace it.
        e.Physics.OverlapCircleAll(new Vector2(3f, -0.5f), 0.1f, e.Mask("Ground", "Wood"), hits);
        Assert.Equal("Stone", string.Join(",", hits.Select(h => h.Name)));
    }
}
