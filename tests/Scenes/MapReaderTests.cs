/*
 * Checks how Tiled map files become scene objects, and which error each kind of broken map gives.
 * The tests of good maps load the shared fixture through Load and compare the objects with what
 * the map holds. The tests of broken maps take a copy from CopyFixture, parse the map as a
 * JsonNode, change it, write it back and expect LoadNow to throw with an exact message. Edits are
 * short "path=value" strings, which Set writes into the tree in the end.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.Scenes;
using Lanternvale.Tests.Core;
using Xunit;

namespace Lanternvale.Tests.Scenes;

/// <summary>Tiled maps read into scene objects: one small fixture map per feature, and broken maps with their messages.</summary>
public class MapReaderTests
{
    /// <summary>
    /// Without a folder the shared fixture is used in place, so a test that changes files must pass
    /// its own copy. The caller owns the engine and disposes it.
    /// </summary>
    private static Engine Load(string scene, string? folder = null)
    {
        var e = TestEngine.Create(folder ?? TestEngine.Fixture("maps"));
        e.Scenes.LoadNow(scene);
        return e;
    }

    [Fact]
    public void Tile_layers_become_colliders_by_surface_and_renderers_with_their_mirroring()
    {
        using var e = Load("Tiles");
        var ground = e.Scene.Find("Ground")!;
        // The layer's tiles are dirt, whose surface is Ground: a solid layer on that physics layer, tagged ground.
        Assert.Equal(("Ground", "ground"), (e.Layers.NameOf(ground.Layer), ground.Tag));
        var collider = ground.GetComponent<TileCollider>()!;
        // Six neighbouring solid cells must merge into a single rectangle, six wide and one high.
        Assert.Equal(new CellRect(0, 0, 6, 1), Assert.Single(collider.Rects));
        // Map origin (-2, 3): the bottom row of the 4-row map spans y -1..0 and x -2..4.
        e.Step(1f / 60f);
        // A mask has one bit per layer, so shifting 1 by the layer's index selects Ground alone
        // and proves the collider sits on that layer.
        var hit = e.Physics.OverlapPoint(new Vector2(3.9f, -0.5f), new LayerMask(1 << e.Layers.IndexOf("Ground")));
        Assert.Same(collider, hit);
        // Asked on all layers, a point just past the right edge at x = 4 still finds nothing.
        Assert.Null(e.Physics.OverlapPoint(new Vector2(4.1f, -0.5f), new LayerMask(-1)));

        // A grass layer keeps its own tag and the Grass physics layer from its tiles.
        var grass = e.Scene.Find("Grass")!;
        Assert.Equal(("Grass", "Lawn"), (e.Layers.NameOf(grass.Layer), grass.Tag));

        // Decoration: no collider, its sorting layer, order and tint times opacity, every cell mirrored as in the map.
        var deco = e.Scene.Find("Deco")!;
        Assert.Null(deco.GetComponent<TileCollider>());
        var map = deco.GetComponent<TileMapRenderer>()!;
        Assert.Equal(("Front", 2), (map.sortingLayer, map.orderInLayer));
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), map.color);
        int arrow = map.atlas!.TryGetTag("arrow", out int from, out _) ? from : -1;
        // The expected flip value for each column, in the order the fixture's row has them; the 4
        // before the 3 is intended.
        var flips = new[] { 0, 1, 2, 4, 3, 5 };
        for (int c = 0; c < 6; c++)
            Assert.Equal((arrow, flips[c]), (map.FrameAt(c, 0), map.FlipsAt(c, 0)));
    }

    [Fact]
    public void Objects_place_templates_with_overrides_references_points_and_trigger_areas()
    {
        using var e = Load("Objects");
        // A point with a class: the template at the point, its properties as field overrides.
        var box = e.Scene.Find("Box")!;
        Assert.Equal(new Vector2(2f, 1f), box.Transform.Position);
        Assert.Equal(new Vector2(-1f, 1f), box.Transform.LocalScale);
        Assert.Equal("Chest", box.Tag);
        var s = box.GetComponent<Sample>()!;
        Assert.Equal((7.5f, "big box", Mood.Angry), (s.speed, s.title, s.mood));
        Assert.Equal(new[] { 1, 2, 3 }, s.numbers);
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), s.tint);
        Assert.Equal(3, box.Find("Lid")!.GetComponent<Sample>()!.count);
        // References: a Tiled object reference and a name both find the placed object.
        var spawn = e.Scene.Find("Spawn")!;
        // The field's type decides what a reference yields: target receives the game object, other
        // its Sample component and point a Transform.
        Assert.Same(spawn, s.target);
        Assert.Same(spawn.GetComponent<Sample>(), s.other);
        Assert.Same(box.Find("Lid")!.Transform, spawn.GetComponent<Sample>()!.point);
        // A rectangle with a class stands at its centre with its box sized to it; hidden in Tiled is inactive.
        var big = e.Scene.Find("BigCrate")!;
        // The position is the middle of the rectangle. ActiveSelf is false, yet Find still returns
        // the object.
        Assert.Equal((new Vector2(1f, 8.5f), new Vector2(2f, 3f), false), (big.Transform.Position, big.GetComponent<BoxCollider>()!.size, big.ActiveSelf));
        // A rectangle without a class: a trigger area with its tag on the trigger layer.
        var pit = e.Scene.Find("Pit")!;
        var area = pit.GetComponent<BoxCollider>()!;
        Assert.Equal(("Hell", "Trigger", true, new Vector2(3f, 1f)), (pit.Tag, e.Layers.NameOf(pit.Layer), area.isTrigger, area.size));
        // The area is 3 by 1, so this centre means it covers x from 10 to 13 and y from 1.5 to
        // 2.5.
        Assert.Equal(new Vector2(11.5f, 2f), pit.Transform.Position);
        // A point without a class: a marker; a group layer holds its objects as children.
        Assert.Equal(new Vector2(15f, 0.5f), e.Scene.Find("Exit")!.Transform.Position);
        Assert.Equal(new Vector2(1f, 0.5f), e.Scene.Find("Points/Start")!.Transform.Position);
        // The scene file's own objects come first and reach the map's objects by path.
        var watcher = e.Scene.Roots[0].GameObject;
        Assert.Equal("Watcher", watcher.Name);
        Assert.Same(e.Scene.Find("Points/Start"), watcher.GetComponent<Sample>()!.target);
        Assert.Same(s, watcher.GetComponent<Sample>()!.other);
    }

    [Fact]
    public void A_template_copy_finds_its_own_objects_first_then_the_scene_s()
    {
        using var e = Load("Objects");
        var pointer = e.Scene.Find("Pointer")!;
        var s = pointer.GetComponent<Sample>()!;
        // An object called Exit exists both under Pointer and at the scene's root. The plain name
        // takes the copy's own child, the path "/Exit" with its leading slash takes the scene's,
        // and Spawn, which the scene holds, is found there.
        Assert.Same(pointer.Find("Exit"), s.target);
        Assert.Same(e.Scene.Find("Exit")!.Transform, s.point);
        Assert.Same(e.Scene.Find("Spawn"), s.prefab);
        // Copied by code, a template has no scene around it: a scene path is an error that says so.
        var x = Assert.Throws<SceneLoadException>(() => e.Scenes.Loader.LoadTemplate("Pointer"));
        // The field target has its Exit inside the template, so the error falls on point, whose
        // path begins at the scene.
        Assert.Equal("scenes/templates/Pointer.json: object \".\", component \"Sample\", field \"point\": unknown object \"/Exit\" (a template copied by code finds only its own objects; a copy in a scene also finds the scene's)", x.Message);
    }

    // Each case breaks the objects map one way; the message names map, layer, object and property.
    public static TheoryData<string, string> BrokenMaps() => new()
    {
        { "Things/0/type=Crat", "layer \"Things\", object 1 \"Box\": unknown template \"Crat\" (no scenes/templates/Crat.json)" },
        { "Things/0/properties/0/name=Sample.sped", "layer \"Things\", object 1 \"Box\", property \"Sample.sped\": matches no field: Sample has no field \"sped\"" },
        { "Things/0/properties/0/name=speed", "layer \"Things\", object 1 \"Box\", property \"speed\": matches no field (write Component.field, or child/path:Component.field for a child)" },
        { "Things/0/properties/0/name=Mover.speed", "layer \"Things\", object 1 \"Box\", property \"Mover.speed\": unknown component \"Mover\"" },
        { "Things/0/properties/0/name=Camera.orthographicSize", "layer \"Things\", object 1 \"Box\", property \"Camera.orthographicSize\": overrides name a component the template object does not have" },
        { "Things/0/properties/0/value=\"fast\"", "layer \"Things\", object 1 \"Box\", property \"Sample.speed\": the float property has the value \"fast\"" },
        { "Things/0/properties/1/type=int", "layer \"Things\", object 1 \"Box\", property \"Sample.title\": the int property has the value \"big box\"" },
        { "Things/0/properties/4/value=\"[1, 2,\"", "layer \"Things\", object 1 \"Box\", property \"Sample.numbers\": not valid JSON: Expected start of a property name or value, but instead reached end of data. LineNumber: 0 | BytePositionInLine: 5." },
        { "Things/0/properties/4/value=\"[1, \\\"two\\\"]\"", "layer \"Things\", object 1 \"Box\", property \"Sample.numbers\": expected a whole number, found the string \"two\"" },
        { "Things/0/properties/5/value=\"Furious\"", "layer \"Things\", object 1 \"Box\", property \"Sample.mood\": expected one of Calm, Angry, found the string \"Furious\"" },
        { "Things/0/properties/6/value=99", "layer \"Things\", object 1 \"Box\", property \"Sample.target\": refers to object 99, which the map does not have" },
        { "Things/1/properties/0/value=\"Box/Lide\"", "layer \"Things\", object 2 \"Spawn\", property \"Sample.point\": unknown object \"/Box/Lide\"" },
        { "Things/1/name=Box", "layer \"Things\", object 2 \"Box\": another object is also called \"Box\"; references find objects by name, so names must differ" },
        { "Things/3/width=0", "layer \"Things\", object 4 \"Pit\": a rectangle needs a width and a height (place a point for a spot)" },
        { "Things/3/properties/0/name=Sample.speed", "layer \"Things\", object 4 \"Pit\", property \"Sample.speed\": only an object with a class (a template) takes field overrides" },
        { "Things/2/ellipse=true", "layer \"Things\", object 3 \"Exit\": ellipse objects are not read; use a point or a rectangle" },
        { "Things/2/wobble=1", "layer \"Things\", object 3 \"Exit\", key \"wobble\": unknown key" },
        { "Points/properties/0/name=grouped", "layer \"Points\", property \"grouped\": unknown or of the wrong type (an object layer takes \"group\")" },
        { "map/orientation=isometric", "key \"orientation\": only orthogonal maps are read, not isometric" },
        { "map/infinite=true", "key \"infinite\": infinite maps are not read; switch Infinite off in the map's properties" },
    };

    /// <summary>
    /// Each case changes one value in an otherwise good map, so the message can come only from that
    /// change.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_is_an_error_naming_the_layer_object_and_property(string edit, string message)
    {
        var folder = CopyFixture();
        var path = Path.Combine(folder, "levels", "objects.tmj");
        var map = JsonNode.Parse(File.ReadAllText(path))!;
        Apply(map, edit);
        File.WriteAllText(path, map.ToJsonString());
        using var e = TestEngine.Create(folder);
        var x = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Objects"));
        // The whole message is compared, so rewording an error in the map reader means changing
        // the table above too.
        Assert.Equal("scenes/levels/objects.tmj: " + message, x.Message);
    }

    /// <summary>
    /// Data index 3 in a layer six cells wide is column 3 of row 0, hence "cell 3,0". The second
    /// case puts a Grass tile in that same cell, but the error names cell 0,3: the clash shows only
    /// when the scan meets the first Ground tile, in the last of the four rows.
    /// </summary>
    [Theory]
    [InlineData("layers/0/data/3=9", "scenes/levels/tiles.tmj: layer \"Ground\", cell 3,0: tile id 9 is in no tileset")]
    [InlineData("layers/0/data/3=2", "scenes/levels/tiles.tmj: layer \"Ground\", cell 0,3: the layer mixes the surfaces Grass and Ground; one surface per layer")]
    [InlineData("layers/2/properties/0/value=\"Top\"", "scenes/levels/tiles.tmj: layer \"Deco\", property \"sortingLayer\": unknown sorting layer \"Top\"")]
    [InlineData("layers/1/name=Ground", "scenes/levels/tiles.tmj: layer \"Ground\": two layers have this name; layer names become object names and must differ")]
    [InlineData("tilesets/0/source=\"../../outside.tsj\"", "scenes/levels/tiles.tmj: tileset 1, key \"source\": \"levels/../../outside.tsj\" leaves the scene folder")]
    [InlineData("layers/0/width=5", "scenes/levels/tiles.tmj: layer \"Ground\": the layer is 5x4 but the map is 6x4")]
    public void A_broken_tile_map_names_the_layer_and_cell(string edit, string message)
    {
        var folder = CopyFixture();
        var path = Path.Combine(folder, "levels", "tiles.tmj");
        var map = JsonNode.Parse(File.ReadAllText(path))!;
        // Split at the first equals sign, so the value may hold more of them.
        var (target, value) = (edit[..edit.IndexOf('=')], edit[(edit.IndexOf('=') + 1)..]);
        var parts = target.Split('/');
        JsonNode node = map;
        // These paths start at the root of the map, unlike those Apply takes, which start with a
        // layer's name. The walk stops one step early because Set needs the parent:
        // "layers/0/data/3=9" ends at the data array, where item 3 is then replaced.
        for (int i = 0; i < parts.Length - 1; i++) node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        Set(node, parts[^1], value);
        File.WriteAllText(path, map.ToJsonString());
        using var e = TestEngine.Create(folder);
        var x = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Tiles"));
        Assert.Equal(message, x.Message);
    }

    [Fact]
    public void A_map_file_over_the_size_bound_is_refused_before_it_is_parsed()
    {
        var folder = CopyFixture();
        // SetLength makes a file one byte over the limit without writing its content. It holds no
        // valid JSON, so a reader that parsed first would give a different error. The stream is
        // closed before the engine opens the file.
        using (var f = File.Create(Path.Combine(folder, "levels", "tiles.tmj"))) f.SetLength(TiledMap.MaxFileBytes + 1);
        using var e = TestEngine.Create(folder);
        var x = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Tiles"));
        Assert.Equal($"scenes/levels/tiles.tmj: the file is {TiledMap.MaxFileBytes + 1} bytes; at most {TiledMap.MaxFileBytes} are read", x.Message);
    }

    [Fact]
    public void Compressed_tile_data_reads_like_csv_and_cannot_balloon()
    {
        var folder = CopyFixture();
        var path = Path.Combine(folder, "levels", "tiles.tmj");
        var map = JsonNode.Parse(File.ReadAllText(path))!;
        var ground = map["layers"]![0]!;
        // Each tile id becomes four bytes, so the 24 cells of the 6 by 4 layer give 96 bytes.
        var bytes = ground["data"]!.AsArray().SelectMany(n => BitConverter.GetBytes((uint)n!)).ToArray();
        string Zlib(byte[] raw)
        {
            var ms = new MemoryStream();
            // The compressor writes its last bytes when it is disposed, so it must be closed
            // before the array is taken; leaveOpen keeps the memory stream open meanwhile.
            using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            return Convert.ToBase64String(ms.ToArray());
        }
        // ground is a node inside map, so these changes show up when map is written out below.
        ground["encoding"] = "base64";
        ground["compression"] = "zlib";
        ground["data"] = Zlib(bytes);
        File.WriteAllText(path, map.ToJsonString());
        using (var e = TestEngine.Create(folder))
        {
            e.Scenes.LoadNow("Tiles");
            // The same rectangle as from the plain list of ids, which shows that both forms decode
            // alike.
            Assert.Equal(new CellRect(0, 0, 6, 1), Assert.Single(e.Scene.Find("Ground")!.GetComponent<TileCollider>()!.Rects));
        }
        // A megabyte of zeros packed small: read only as far as the layer needs, then refused.
        ground["data"] = Zlib(new byte[1 << 20]);
        File.WriteAllText(path, map.ToJsonString());
        using var e2 = TestEngine.Create(folder);
        var x = Assert.Throws<SceneLoadException>(() => e2.Scenes.LoadNow("Tiles"));
        // The layer needs 24 * 4 = 96 bytes. Reading stops at 97, one byte more than needed and
        // enough to prove there is too much, and 97 / 4 is the 24.25 in the message.
        Assert.Equal("scenes/levels/tiles.tmj: layer \"Ground\", key \"data\": expected 24 tile ids, found 24.25", x.Message);
    }

    // "Things/0/properties/1/type=int": layer name (or "map"), object index, then the path into the object.
    private static void Apply(JsonNode map, string edit)
    {
        // Cut at the first equals sign: the left side is the path, the right side the new value.
        var (target, value) = (edit[..edit.IndexOf('=')], edit[(edit.IndexOf('=') + 1)..]);
        var parts = target.Split('/');
        JsonNode node;
        int start;
        // The word "map" stands for the root, so "map/infinite=true" sets a key of the map itself.
        if (parts[0] == "map") { node = map; start = 1; }
        else
        {
            // First throws when no layer has this name, so a mistyped case fails here and not with
            // a misleading message later.
            node = map["layers"]!.AsArray().First(l => (string?)l!["name"] == parts[0])!;
            start = 1;
            // A number straight after the layer's name picks one of its objects. In
            // "Points/properties/0/name" the second part is no number, so the walk stays on the
            // layer and reaches the layer's own properties.
            if (parts.Length > 2 && int.TryParse(parts[1], out int oi)) { node = node["objects"]![oi]!; start = 2; }
        }
        // Numbers index arrays and other parts name keys, up to the parent of the last part.
        // "Things/0/properties/1/type=int" stops at the object's second property, and Set then
        // changes its type.
        for (int i = start; i < parts.Length - 1; i++) node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        Set(node, parts[^1], value);
    }

    // The value as JSON, or as a string when it is not JSON.
    private static void Set(JsonNode node, string key, string value)
    {
        JsonNode? v;
        // 99 and true parse as a number and a boolean, while a bare word such as Crat fails to
        // parse and becomes a string. Quotes are needed where the text would otherwise be read as
        // JSON, as with "[1, 2,", or simply make the string explicit.
        try { v = JsonNode.Parse(value); }
        catch (System.Text.Json.JsonException) { v = JsonValue.Create(value); }
        // A numeric key replaces an array item, which must already exist. A named key is added
        // when it is missing, which is how "wobble=1" brings in an unknown key.
        if (int.TryParse(key, out int idx)) node[idx] = v; else node[key] = v;
    }

    /// <summary>
    /// Gives each caller a folder of its own to change, so the shared fixture stays as it is for
    /// other tests. MapListTests builds its scenes on it as well.
    /// </summary>
    internal static string CopyFixture()
    {
        var from = TestEngine.Fixture("maps");
        var to = TestEngine.TempFolder();
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path is kept because scenes name their maps by folder, as in
            // "levels/tiles.tmj".
            var dest = Path.Combine(to, Path.GetRelativePath(from, f));
            // Creating a folder that already exists does nothing, so this can run for each file.
            // The copy after it throws if the target file exists, so the destination must start
            // out without these files.
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        return to;
    }
}
