/*
 * Collects the objects of all the level's maps into one list, then runs one check after another
 * over it; findings go out through the context's Error and Warning, and nothing is returned. What
 * an object is gets decided by following its class through the chain of templates it builds on, so
 * a template derived from Hero counts as a hero. Two tables live in static fields: the class
 * answers, kept per thread and dropped after a check, and the door target fields, built once and
 * kept. The menu is compared last, and only in a full check.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Game;

/// <summary>
/// What a level's maps must have to be played, checked before the level is built: one hero inside the
/// map (errors), and what a designer most often forgets (warnings): the settings object, an end zone, a
/// respawn point, objects placed off the map, a camera area whose size disagrees with its rectangle, a
/// door without a target, a level the menu does not start. Scenes that are not levels are left alone.
/// </summary>
public sealed class LevelMapCheck : ILevelCheck
{
    /// <summary>
    /// An object travels with its map and layer because its position needs the layer's offset and
    /// the map's tile size, and a message names all three.
    /// </summary>
    private sealed record Placed(TiledMap Map, TiledLayer Layer, TiledObject Obj);

    public void Check(LevelCheckContext level)
    {
        // A fresh table for each check: the answers depend on this level's templates and must not
        // carry over to the next level checked on the same thread. The finally drops it even when
        // a check throws.
        _is = new Dictionary<(string, string), bool>();
        try { CheckLevel(level); }
        finally { _is = null; }
    }

    private static void CheckLevel(LevelCheckContext level)
    {
        // The order is map, layer, object. It decides which hero or Level object counts as the
        // first one when there are several.
        var placed = new List<Placed>();
        foreach (var map in level.Maps)
            foreach (var layer in map.Layers)
                if (layer.Kind == TiledLayerKind.Objects)
                    foreach (var o in layer.Objects) placed.Add(new Placed(map, layer, o));

        var levels = placed.Where(p => Is(level, p.Obj.Class, "Level")).ToList();
        // "Level3" and "Level12" match; "Level" alone does not. The length test is needed because
        // All is true for an empty rest.
        bool namedLevel = level.SceneName.StartsWith("Level", StringComparison.Ordinal) && level.SceneName.Length > 5 && level.SceneName[5..].All(char.IsAsciiDigit);
        // A scene with neither a Level object nor such a name is not a level and gets no messages.
        // With the name alone it goes on, so that the missing object can be reported.
        if (levels.Count == 0 && !namedLevel) return;
        // Messages about something missing have no object to point at, so they name the first map.
        var first = level.Maps[0];

        // The hero: exactly one, on the map.
        var heroes = placed.Where(p => Is(level, p.Obj.Class, "Hero")).ToList();
        if (heroes.Count == 0) level.Error(first, null, null, "no hero: place one object of class Hero where the level starts");
        foreach (var extra in heroes.Skip(1))
            level.Error(extra.Map, extra.Layer, extra.Obj, $"a second hero (the first is object {heroes[0].Obj.Id} \"{heroes[0].Obj.Name}\" in {heroes[0].Map.File}); a level has one");

        foreach (var p in placed)
        {
            // Position is tested for all objects, but it is an error just for the first hero;
            // further heroes already have an error of their own and get a warning here.
            if (Inside(p)) continue;
            var at = Tiles(p);
            if (heroes.Count > 0 && p == heroes[0]) level.Error(p.Map, p.Layer, p.Obj, $"the hero stands outside the map, at tile {at}");
            else level.Warning(p.Map, p.Layer, p.Obj, $"lies outside the map, at tile {at}");
        }

        CheckSettings(level, levels, first);

        // An object without a class also counts when its tag starts with "MissHouse", the start of
        // the tags LevelInfo.EndTag gives out ("MissHouse" for level 2, "MissHouse2" for level 3).
        if (!placed.Any(p => Is(level, p.Obj.Class, "EndZone") || (p.Obj.Class.Length == 0 && StringProperty(p.Obj, "tag") is { } tag && tag.StartsWith("MissHouse", StringComparison.Ordinal))))
            level.Warning(first, null, null, "no end zone: place an EndZone, or the level cannot be finished");
        if (!placed.Any(p => Is(level, p.Obj.Class, "RespawnPoint")))
            level.Warning(first, null, null, "no respawn point: place a RespawnPoint, or after a death the hero comes back where he fell");

        foreach (var p in placed.Where(p => Is(level, p.Obj.Class, "CameraArea"))) CheckCameraArea(level, p);
        if (heroes.Count > 0) CheckDoors(level, placed, heroes[0]);
        if (level.Full) CheckMenu(level, levels.Count > 0 ? IntProperty(levels[0].Obj, "LevelInfo.number") : null, first);
    }

    private static void CheckSettings(LevelCheckContext level, List<Placed> levels, TiledMap first)
    {
        if (levels.Count == 0)
        {
            level.Warning(first, null, null, "no Level object: place one (class Level) to give the level its number, name, song, unlocks and quests");
            return;
        }
        foreach (var extra in levels.Skip(1))
            level.Error(extra.Map, extra.Layer, extra.Obj, $"a second Level object (the first is object {levels[0].Obj.Id}); a level has one set of settings");
        // Only the first Level object's values are examined; the others have just been reported as
        // errors.
        var l = levels[0];
        var number = IntProperty(l.Obj, "LevelInfo.number");
        if (number is null or <= 0) level.Warning(l.Map, l.Layer, l.Obj, "LevelInfo.number is not set: the end zone cannot tell which level it unlocks");
        else if (level.SceneName.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(level.SceneName[5..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n != number)
            level.Warning(l.Map, l.Layer, l.Obj, $"LevelInfo.number is {number}, but the scene is {level.SceneName}");
        // Missing or 0 means the next level and passes. Otherwise EndTag sets the range: 2 and 9
        // pass, 1 and 10 are errors.
        var unlocks = IntProperty(l.Obj, "LevelInfo.unlocks");
        if (unlocks is { } u && u != 0 && LevelInfo.EndTag(u) == null)
            level.Error(l.Map, l.Layer, l.Obj, $"LevelInfo.unlocks is {u}; an end zone unlocks a level from 2 to 9");
    }

    // Tiled sizes the rectangle; the camera keeps to the field, so the two must say the same.
    private static void CheckCameraArea(LevelCheckContext level, Placed p)
    {
        if (p.Obj.Shape != TiledShape.Rectangle)
        {
            level.Warning(p.Map, p.Layer, p.Obj, "a camera area is a rectangle; this one is a point");
            return;
        }
        // Pixels become tiles: a rectangle of 320 x 160 on tiles of 32 x 32 gives 10 x 5.
        var rect = new Vector2((float)(p.Obj.Width / p.Map.TileWidth), (float)(p.Obj.Height / p.Map.TileHeight));
        Vector2? size = null;
        if (StringProperty(p.Obj, "CameraArea.size") is { } text)
        {
            // The property is a string holding a JSON array such as "[10, 5]". Text that does not
            // parse, an array of another length or entries that are not numbers leave size null,
            // which the warning words as "is not set".
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Array && doc.RootElement.GetArrayLength() == 2)
                    size = new Vector2(doc.RootElement[0].GetSingle(), doc.RootElement[1].GetSingle());
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException) { }
        }
        // A hundredth of a tile is allowed for rounding: against a width of 10, 10.005 passes and
        // 10.02 is reported.
        if (size == null || MathF.Abs(size.Value.X - rect.X) > 0.01f || MathF.Abs(size.Value.Y - rect.Y) > 0.01f)
            level.Warning(p.Map, p.Layer, p.Obj, $"its size {(size == null ? "is not set" : $"[{Num(size.Value.X)}, {Num(size.Value.Y)}]")} but its rectangle is {Num(rect.X)} x {Num(rect.Y)} tiles: set CameraArea.size to \"[{Num(rect.X)}, {Num(rect.Y)}]\"");
    }

    // A door's button runs one of the hero's door operations; the hero needs that door's target.
    private static void CheckDoors(LevelCheckContext level, List<Placed> placed, Placed hero)
    {
        foreach (var door in placed.Where(p => Is(level, p.Obj.Class, "DoorTrigger")))
        {
            var button = StringProperty(door.Obj, "DoorButton.doorButton");
            if (button == null)
            {
                level.Error(door.Map, door.Layer, door.Obj, "a door without a button: set DoorButton.doorButton to a button of the DoorButtons rig");
                continue;
            }
            var op = DoorOperation(level, button.TrimStart('/'));
            // An operation that cannot be found gives no message, and neither does one without a
            // known target field below: the check reports just what it can show to be missing.
            if (op == null) continue;
            var field = DoorTargetField(op);
            if (field != null && StringProperty(hero.Obj, "Playermovement." + field) == null)
                level.Error(door.Map, door.Layer, door.Obj, $"the door's target is missing: its button {button} runs {op}, but the hero (object {hero.Obj.Id}) has no Playermovement.{field}");
        }
    }

    // The hero operation a button of the DoorButtons rig calls, or null when that is not known.
    private static string? DoorOperation(LevelCheckContext level, string button)
    {
        // The path must be exactly template/child, as in "DoorButtons/Name"; a deeper path gives
        // null and the door goes unjudged.
        var parts = button.Split('/');
        if (parts.Length != 2 || level.Template(parts[0]) is not { } root || !root.TryGetProperty("children", out var children)) return null;
        foreach (var child in children.EnumerateArray())
        {
            if (!child.TryGetProperty("name", out var n) || n.GetString() != parts[1] || !child.TryGetProperty("components", out var comps)) continue;
            // The first onClick call on Playermovement that names an operation wins; calls to
            // other components are passed over.
            foreach (var c in comps.EnumerateArray())
                if (c.TryGetProperty("fields", out var f) && f.TryGetProperty("onClick", out var calls) && calls.ValueKind == JsonValueKind.Array)
                    foreach (var call in calls.EnumerateArray())
                        if (call.TryGetProperty("component", out var comp) && comp.GetString() == nameof(Playermovement) && call.TryGetProperty("operation", out var op))
                            return op.GetString();
        }
        return null;
    }

    /// <summary>
    /// Null until the first question. It depends on the code's own types and not on a level, so it
    /// is never reset.
    /// </summary>
    private static Dictionary<string, string>? _targetFields;

    /// <summary>The hero field that holds the target of door operation <paramref name="op"/>.</summary>
    internal static string? DoorTargetField(string op)
    {
        if (_targetFields == null)
        {
            // Each target field gets a value of its own; a door's target getter then shows which it reads.
            var probe = new Playermovement();
            var byValue = new Dictionary<Vector3, string>();
            int i = 1;
            foreach (var f in typeof(Playermovement).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(Vector3)))
            {
                // The running X makes the values distinct: (1, 0.5, 0.25), (2, 0.5, 0.25) and so
                // on. The order in which reflection returns the fields does not matter, since the
                // name is stored with its value.
                var v = new Vector3(i++, 0.5f, 0.25f);
                f.SetValue(probe, v);
                byValue[v] = f.Name;
            }
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            // A getter must return its field unchanged to be recognised. A row whose value matches
            // no field is left out, and its operation then yields null.
            foreach (var row in HeroDoors.Table)
                if (byValue.TryGetValue(row.Target(probe), out var name)) map[row.Operation] = name;
            // Assigned once it is filled, so another thread arriving early builds its own map
            // instead of reading half of one.
            _targetFields = map;
        }
        return _targetFields.TryGetValue(op, out var field) ? field : null;
    }

    private static void CheckMenu(LevelCheckContext level, int? number, TiledMap first)
    {
        var menu = Path.Combine(level.ScenesFolder, "MainMenu.json");
        var scenes = new Dictionary<int, string>();
        try
        {
            // The menu is a nested tree of objects, and the parser's default limit is 64 levels.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(menu), new JsonDocumentOptions { MaxDepth = 128 });
            FindLevels(doc.RootElement, scenes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { return; }
        // With a number from 1 to 8 the scene must stand in that very slot: number 3 with its
        // scene in level_02 still warns. Without such a number any slot will do.
        if (scenes.ContainsValue(level.SceneName) && (number is not (> 0 and <= 8) || scenes.GetValueOrDefault(number.Value) == level.SceneName)) return;
        var slot = number is > 0 and <= 8 ? $"level_0{number}" : "a level_0N field";
        level.Warning(first, null, null, $"the menu does not start this level: set {slot} of StartJungle in scenes/MainMenu.json to \"{level.SceneName}\"");
    }

    /// <summary>
    /// Visits the whole tree, going on below a match too. If several StartJungle components fill
    /// the same slot, the last one visited counts.
    /// </summary>
    private static void FindLevels(JsonElement node, Dictionary<int, string> scenes)
    {
        if (node.ValueKind == JsonValueKind.Object)
        {
            if (node.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == nameof(StartJungle) && node.TryGetProperty("fields", out var fields))
                for (int n = 1; n <= 8; n++)
                    if (fields.TryGetProperty($"level_0{n}", out var v) && v.ValueKind == JsonValueKind.String) scenes[n] = v.GetString()!;
            foreach (var p in node.EnumerateObject()) FindLevels(p.Value, scenes);
        }
        else if (node.ValueKind == JsonValueKind.Array)
            foreach (var e in node.EnumerateArray()) FindLevels(e, scenes);
    }

    // A class is a template; one template may build on another ("template" in its file). Asked once per class
    // and check, since a level has hundreds of objects of a few dozen classes.
    [ThreadStatic] private static Dictionary<(string, string), bool>? _is;

    private static bool Is(LevelCheckContext level, string cls, string template)
    {
        if (_is == null) return BuildsOn(level, cls, template);
        if (_is.TryGetValue((cls, template), out bool known)) return known;
        return _is[(cls, template)] = BuildsOn(level, cls, template);
    }

    /// <summary>
    /// Compares the name before loading the template, so an exact class name matches even if no
    /// template of that name is found. The limit of 16 steps ends a chain of templates that refer
    /// back to each other.
    /// </summary>
    private static bool BuildsOn(LevelCheckContext level, string cls, string template)
    {
        for (int depth = 0; depth < 16 && cls.Length > 0; depth++)
        {
            if (cls == template) return true;
            if (level.Template(cls) is not { } root || !root.TryGetProperty("template", out var inner) || inner.ValueKind != JsonValueKind.String) return false;
            cls = inner.GetString()!;
        }
        return false;
    }

    // Edges count as inside: a wall at the map's edge is on the map.
    private static bool Inside(Placed p)
    {
        double w = p.Map.Width * p.Map.TileWidth, h = p.Map.Height * p.Map.TileHeight;
        double x = p.Obj.X + p.Layer.OffsetX, y = p.Obj.Y + p.Layer.OffsetY;
        // A template's picture stands at its centre; a rectangle covers its area.
        bool area = p.Obj.Shape == TiledShape.Rectangle && p.Obj.Gid == 0;
        double x1 = x + (area ? p.Obj.Width : 0), y1 = y + (area ? p.Obj.Height : 0);
        // An overlap test, so a rectangle partly on the map is inside: one at x = -50 with width
        // 60 ends at 10 and passes. A point passes at exactly the map's width and fails one pixel
        // further.
        return x1 >= 0 && x <= w && y1 >= 0 && y <= h;
    }

    /// <summary>
    /// Adds the layer's offset as Inside does, so the tile shown is the one that was judged.
    /// </summary>
    private static string Tiles(Placed p) =>
        $"{Num((float)((p.Obj.X + p.Layer.OffsetX) / p.Map.TileWidth))}, {Num((float)((p.Obj.Y + p.Layer.OffsetY) / p.Map.TileHeight))}";

    /// <summary>
    /// Invariant culture keeps the decimal point a dot, which the suggested CameraArea.size needs
    /// to parse as JSON.
    /// </summary>
    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// A property of the right name but another kind of value counts as missing; an empty string is
    /// still returned.
    /// </summary>
    private static string? StringProperty(TiledObject o, string name)
    {
        foreach (var p in o.Properties)
            if (p.Name == name && p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
        return null;
    }

    /// <summary>
    /// A fraction such as 3.5 or a number beyond the int range gives null, which callers treat like
    /// a property that is not there.
    /// </summary>
    private static int? IntProperty(TiledObject o, string name)
    {
        foreach (var p in o.Properties)
            if (p.Name == name && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) return v;
        return null;
    }
}
