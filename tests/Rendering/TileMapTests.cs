/*
 * Checks how a TileMapRenderer turns rows of characters into atlas frames, bounds and load errors.
 * Two tests build the map in code: they assign its fields, call Rebuild and then read cells
 * through FrameAt, where -1 stands for a cell that draws nothing. The third writes a scene file
 * with one bad tile entry and expects LoadNow to throw an error that names the file, object path,
 * component and field.
 */
using Lanternvale.Platform.Scenes;
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Rendering;

public class TileMapTests
{
    /// <summary>
    /// The object stands away from the world origin so that a bounds check also proves its position
    /// is added. Rebuild comes last, after atlas, tiles and grid are set.
    /// </summary>
    private static TileMapRenderer Map(Engine e, params string[] rows)
    {
        var obj = e.Scene.CreateObject("Ground");
        obj.Transform.Position = new Vector2(-2, 1);
        var map = obj.AddComponent<TileMapRenderer>();
        map.atlas = e.Assets.Load<SpriteSheet>("art/sheet.json");
        map.tiles = new[] { new TileEntry { symbol = "#", tile = "panel" }, new TileEntry { symbol = "~", tile = "idle" } };
        map.grid = new TileGrid { rows = rows, cellSize = 0.5f, origin = new Vector2(0, 0) };
        map.Rebuild();
        return map;
    }

    [Fact]
    public void Cells_draw_the_tile_of_their_character_and_others_draw_nothing()
    {
        using var e = RenderFixtures.Engine();
        var map = Map(e, "# x", "###~");
        // The longest row sets the column count: "# x" has three characters and "###~" has four.
        Assert.Equal(4, map.Columns);
        Assert.Equal(2, map.RowCount);
        Assert.Equal(2, map.FrameAt(0, 0));
        // Row 0 has three ways to draw nothing: a space, the character x with no entry in the
        // table, and column 3, which lies past the end of the shorter row.
        Assert.Equal(-1, map.FrameAt(1, 0));
        Assert.Equal(-1, map.FrameAt(2, 0));
        Assert.Equal(-1, map.FrameAt(3, 0));
        Assert.InRange(map.FrameAt(3, 1), 0, 1);
        // A tag of several frames gives each cell a pick that does not change from frame to frame.
        int pick = map.FrameAt(3, 1);
        map.Rebuild();
        Assert.Equal(pick, map.FrameAt(3, 1));

        // The grid's top-left is at the object's position; cells of half a unit.
        var b = map.Bounds;
        // Four columns of 0.5 make 2 units and two rows make 1, so from the top-left (-2, 1) the
        // map reaches right to x = 0 and down to y = 0.
        Assert.Equal(new Vector2(-2, 0), b.Min);
        Assert.Equal(new Vector2(0, 1), b.Max);
    }

    [Fact]
    public void A_map_draws_the_grid_of_a_tile_collider_and_its_tint_alpha_fades_it()
    {
        using var e = RenderFixtures.Engine();
        var obj = e.Scene.CreateObject("Level");
        var collider = obj.AddComponent<TileCollider>();
        collider.grid = new TileGrid { rows = new[] { "##", " #" } };
        var map = obj.AddComponent<TileMapRenderer>();
        // The map gets no grid of its own here, so the frames below can only come from the
        // collider's rows.
        map.gridSource = collider;
        map.atlas = e.Assets.Load<SpriteSheet>("art/sheet.json");
        map.tiles = new[] { new TileEntry { symbol = "#", tile = "panel" } };
        map.Rebuild();
        Assert.Equal(2, map.FrameAt(1, 1));
        Assert.Equal(-1, map.FrameAt(0, 1));

        var c = map.color;
        c.a = 0.25f;
        map.color = c;
        // Only the alpha was changed, so this also pins the default tint as white.
        Assert.Equal(new Color(1, 1, 1, 0.25f), map.color);
    }

    [Theory]
    [InlineData("""{"symbol": "#", "tile": "grass"}""", "tiles[0].tile", "has no tile \"grass\"")]
    [InlineData("""{"symbol": "##", "tile": "panel"}""", "tiles[0].symbol", "a tile symbol must be one character, found \"##\"")]
    [InlineData("""{"tile": "panel"}""", "tiles[0].symbol", "a tile symbol must be one character, found \"\"")]
    public void A_tile_table_naming_an_unknown_tile_or_symbol_is_a_load_error(string entry, string field, string problem)
    {
        var scenes = RenderFixtures.Scenes();
        // With three dollar signs only a triple brace starts an insertion, so the JSON's own
        // braces stay literal.
        File.WriteAllText(Path.Combine(scenes, "Tiles.json"), $$$"""
            {"objects": [{"name": "Level", "children": [{"name": "Ground", "components": [{"type": "TileMapRenderer", "fields": {
              "grid": {"rows": ["##"]}, "atlas": "art/sheet.json", "tiles": [{"symbol": "~", "tile": "idle"}, {{{entry}}}]}}]}]}]}
            """);
        using var e = RenderFixtures.Engine(scenes);
        var error = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Tiles"));
        Assert.Equal("scenes/Tiles.json", error.File);
        Assert.Equal("Level/Ground", error.ObjectPath);
        Assert.Equal("TileMapRenderer", error.Component);
        // The bad entry is written after a valid one, so its index in the file is 1 where the case
        // data says 0.
        Assert.Equal(field.Replace("[0]", "[1]"), error.Field);
        Assert.Contains(problem, error.Message);
        // A failed load must leave no half-built objects in the scene.
        Assert.Empty(e.Scene.Roots);
    }
}
