/*
 * Checks scenes whose "map" value is a list of Tiled maps. SceneWith writes a scene called Both
 * into a fresh copy of the map fixture, with a Watcher object that refers to one object from each
 * map. One test loads a good list and checks references, positions and collision; the other feeds
 * in bad lists and looks for the message.
 */
using System.Numerics;
using Lanternvale.Platform.Scenes;
using Lanternvale.Tests.Core;
using Xunit;

namespace Lanternvale.Tests.Scenes;

/// <summary>A scene naming several maps: each map's objects join the scene, and a bad list is an error naming its entry.</summary>
public class MapListTests
{
    /// <summary>
    /// The value is pasted in as raw JSON, so callers must pass the brackets and quotes themselves.
    /// Ground comes from the tiles map and Box from the objects map.
    /// </summary>
    private static string SceneWith(string mapValue)
    {
        var folder = MapReaderTests.CopyFixture();
        File.WriteAllText(Path.Combine(folder, "Both.json"), "{ \"map\": " + mapValue + ", \"objects\": [ { \"name\": \"Watcher\", \"components\": [ { \"type\": \"Sample\", \"fields\": { \"target\": \"Ground\", \"other\": \"Box\" } } ] } ] }");
        return folder;
    }

    [Fact]
    public void Both_maps_place_their_objects_each_at_its_own_origin_and_the_scene_refers_into_either()
    {
        using var e = TestEngine.Create(SceneWith("[\"levels/tiles.tmj\", \"levels/objects.tmj\"]"));
        e.Scenes.LoadNow("Both");
        var ground = e.Scene.Find("Ground")!;
        var start = e.Scene.Find("Points/Start")!;
        var watcher = e.Scene.Find("Watcher")!.GetComponent<Sample>()!;
        Assert.Same(ground, watcher.target);
        Assert.Same(e.Scene.Find("Box"), watcher.other!.GameObject);
        // The tiles map has its own origin (-2, 3); the objects map keeps the default one.
        var single = TestEngine.Create(TestEngine.Fixture("maps"));
        // Loading the objects map alone gives the position Start should keep when another map is
        // loaded beside it.
        single.Scenes.LoadNow("Objects");
        Assert.Equal(single.Scene.Find("Points/Start")!.Transform.Position, start.Transform.Position);
        e.Step(1f / 60f);
        // A mask of -1 has all its bits set, so the query takes in every layer.
        var solid = new Lanternvale.Platform.Core.LayerMask(-1);
        // Six columns from x = -2 end at x = 4, so 3.9 hits the ground and 4.1 misses it.
        Assert.NotNull(e.Physics.OverlapPoint(new Vector2(3.9f, -0.5f), solid));
        Assert.Null(e.Physics.OverlapPoint(new Vector2(4.1f, -0.5f), solid));
        single.Dispose();
    }

    /// <summary>
    /// List indexes count from zero, so map[1] is the second entry. The last case names two
    /// different paths with the same content: it passes the check for a repeated path and fails on
    /// the object name instead.
    /// </summary>
    public static TheoryData<string, string> BadLists => new()
    {
        { "[]", "field \"map\": expected at least one map path in the list" },
        { "[\"levels/tiles.tmj\", 3]", "field \"map[1]\": expected the path of a Tiled JSON map (.tmj) in the scene folder" },
        { "[\"levels/tiles.tmj\", \"levels/tiles.png\"]", "field \"map[1]\": expected the path of a Tiled JSON map (.tmj) in the scene folder" },
        { "[\"levels/tiles.tmj\", \"levels/tiles.tmj\"]", "field \"map[1]\": the map \"levels/tiles.tmj\" is named twice" },
        { "[\"levels/tiles.tmj\", \"levels/tiles_again.tmj\"]", "object \"Ground\": the map scenes/levels/tiles.tmj also has an object of this name" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_bad_map_list_names_the_entry(string mapValue, string message)
    {
        var folder = SceneWith(mapValue);
        // Only the last case names this copy; the others run with it lying unused in the folder.
        File.Copy(Path.Combine(folder, "levels", "tiles.tmj"), Path.Combine(folder, "levels", "tiles_again.tmj"));
        using var e = TestEngine.Create(folder);
        var x = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Both"));
        Assert.Contains(message, x.Message);
    }
}
