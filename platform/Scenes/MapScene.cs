/*
 * Turns one TiledMap into a JSON array of scene object nodes and later restates loader errors
 * about those nodes in the map's own terms. Start reads the map properties, checks names and ids
 * and opens the array; WriteStep then writes one layer per call, and a last call closes the array,
 * parses it into Nodes and collects the root names. Build runs those steps in one go. The
 * id-to-path table is complete before the first layer is written, so object references may point
 * forwards. The origin table grows as layers are written, and Explain searches it for the object
 * an error is about.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Platform.Scenes;

/// <summary>
/// Turns a Tiled map into scene objects, written as the same object nodes a scene file holds, so the
/// scene loader builds and binds them with its usual rules:
/// <list type="bullet">
/// <item>a tile layer becomes an object of that name with a tile renderer and, for layers with a physics
/// layer (a "physicsLayer" property or the "surface" of its tiles), a tile collider;</item>
/// <item>an object with a class places the template of that name; its properties "Component.field" or
/// "child/path:Component.field" override fields, "tag", "layer", "active" and "scale" set the object;
/// a rectangle places it at its centre and sizes the template's box collider;</item>
/// <item>a rectangle without a class is a trigger area (its "tag" property), a point without one a marker;</item>
/// <item>an image layer becomes a background sprite; a "repeatX" property (or newer Tiled's own repeat)
/// and Tiled's parallax factor make it a row of copies that follows the camera as Tiled draws it.</item>
/// </list>
/// One map tile is one world unit; the map's "originX"/"originY" properties place its top-left corner
/// (default: its bottom-left corner at 0, 0).
/// </summary>
public sealed class MapScene
{
    private readonly TiledMap _map;
    private readonly Engine _engine;
    private readonly Func<string, JsonElement?> _templateRoot;
    /// <summary>
    /// Keyed by the scene path of a written node, such as "Doors/A" for an object in a group layer
    /// or "A" for a root. It is filled while layers are written, and Explain looks an error's
    /// object path up here.
    /// </summary>
    private readonly Dictionary<string, Origin> _origins = new(StringComparer.Ordinal);
    /// <summary>
    /// Tiled object id to scene path. BeginWrite fills it for all object layers before any node is
    /// written, because a property may refer to an object in a later layer.
    /// </summary>
    private readonly Dictionary<int, string> _pathOfId = new();
    private readonly HashSet<string> _rootNames = new(StringComparer.Ordinal);
    /// <summary>
    /// World position of the map's pixel (0, 0), its top-left corner. World adds these to every
    /// converted position, so they must be set before the first layer is written.
    /// </summary>
    private double _originX, _originY;

    /// <summary>
    /// Where is the place as errors print it. Properties holds the property names exactly as typed
    /// in the map, with any "child/path:Component." prefix, so that Explain can match them against
    /// a component and field.
    /// </summary>
    private sealed record Origin(string Where, HashSet<string> Properties);

    private MapScene(TiledMap map, Engine engine, Func<string, JsonElement?> templateRoot)
    {
        _map = map; _engine = engine; _templateRoot = templateRoot;
    }

    /// <summary>The map's file, as errors name it.</summary>
    public string File => _map.File;

    /// <summary>The map as read from its file.</summary>
    public TiledMap Source => _map;

    /// <summary>Whether the map places a root object of this name.</summary>
    public bool HasRoot(string name) => _rootNames.Contains(name);

    /// <summary>The object nodes, one per root object, in layer order.</summary>
    public JsonDocument Nodes { get; private set; } = null!;

    /// <summary>
    /// Builds the nodes of a map. <paramref name="templateRoot"/> gives a template's root node by name, or
    /// null when there is no such template.
    /// </summary>
    public static MapScene Build(TiledMap map, Engine engine, Func<string, JsonElement?> templateRoot)
    {
        var s = Start(map, engine, templateRoot);
        // The body is empty because WriteStep does the work. It returns false after each layer and
        // true from the closing call, so a map of 3 layers takes 4 calls.
        while (!s.WriteStep()) { }
        return s;
    }

    /// <summary>Checks the map's names and ids; the layers follow one per <see cref="WriteStep"/>.</summary>
    internal static MapScene Start(TiledMap map, Engine engine, Func<string, JsonElement?> templateRoot)
    {
        var s = new MapScene(map, engine, templateRoot);
        // Bad map properties, clashing names and repeated ids throw from here, before a caller
        // that spreads the work over steps has written any layer.
        s.BeginWrite();
        return s;
    }

    /// <summary>
    /// The place goes into the problem text, so the object, component and field arguments stay
    /// null.
    /// </summary>
    private SceneLoadException Fail(string where, string problem) => new(_map.File, null, null, null, where + ": " + problem);

    private static string Inv(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private void BeginWrite()
    {
        // Sets the origin that World depends on, and rejects bad map properties before any other
        // work.
        ReadMapProperties();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Object ids first, so references may point forwards.
        foreach (var l in _map.Layers)
        {
            if (l.Kind != TiledLayerKind.Objects) continue;
            // Objects of a group layer become children of an object named after the layer. Their
            // path is then "Layer/Name", so two group layers may each hold an object "A" without a
            // clash.
            bool group = LayerBool(l, "group");
            foreach (var o in l.Objects)
            {
                var name = ObjectName(o);
                var where = $"layer \"{l.Name}\", object {o.Id} \"{o.Name}\"";
                // The slash separates parent from child in a path. An object called "Doors/A"
                // could not be told from object "A" in group "Doors".
                if (name.Contains('/')) throw Fail(where, "names may not contain '/'");
                var path = group ? l.Name + "/" + name : name;
                // The comparison is ordinal, so "Door" and "door" count as different. Generated
                // names of unnamed objects take part as well.
                if (!names.Add(path)) throw Fail(where, $"another object is also called \"{path}\"; references find objects by name, so names must differ");
                if (!_pathOfId.TryAdd(o.Id, path)) throw Fail(where, "two objects have this id");
            }
            // A group layer becomes a root object itself and so takes up its name. An object layer
            // without "group" produces no object of its own and reserves nothing.
            if (group && !names.Add(l.Name)) throw Fail($"layer \"{l.Name}\"", "an object has the same name as this group layer");
        }
        // Tile and image layers share the root names with objects, so they are checked once all
        // object names are known. An empty tile layer still reserves its name, although it writes
        // no node.
        foreach (var l in _map.Layers)
            if (l.Kind != TiledLayerKind.Objects && !names.Add(l.Name)) throw Fail($"layer \"{l.Name}\"", "an object has the same name as this layer");

        // The array opened here stays open between WriteStep calls; each step adds nodes to the
        // same writer until the closing step ends it.
        _buffer = new MemoryStream();
        _writer = new Utf8JsonWriter(_buffer);
        _writer.WriteStartArray();
    }

    private MemoryStream? _buffer;
    /// <summary>
    /// Also marks the state: it is set from BeginWrite until the closing step and null afterwards,
    /// which is what Written and the check in WriteStep go by.
    /// </summary>
    private Utf8JsonWriter? _writer;
    /// <summary>
    /// Index of the layer the next step writes. Once it equals the layer count, the next step
    /// closes the array.
    /// </summary>
    private int _nextLayer;

    /// <summary>True once every layer is written and <see cref="Nodes"/> is ready.</summary>
    internal bool Written => _writer == null && Nodes != null;

    /// <summary>Writes the next layer's nodes; true once every layer is written and <see cref="Nodes"/> is ready.</summary>
    internal bool WriteStep()
    {
        // The closing step clears the writer, so a further call after true was returned is an
        // error and not a no-op.
        var w = _writer ?? throw new InvalidOperationException("the map's nodes are written already");
        if (_nextLayer < _map.Layers.Count)
        {
            var l = _map.Layers[_nextLayer++];
            switch (l.Kind)
            {
                case TiledLayerKind.Tiles: WriteTileLayer(w, l); break;
                case TiledLayerKind.Objects: WriteObjectLayer(w, l); break;
                case TiledLayerKind.Image: WriteImageLayer(w, l); break;
            }
            return false;
        }
        w.WriteEndArray();
        // Disposing flushes what the writer still holds into the buffer. Taking the bytes before
        // this would cut off the end of the JSON.
        w.Dispose();
        _writer = null;
        // The depth limit leaves ample room: JSON from a property is at most 32 levels deep, and
        // the nodes written around it add fewer than ten.
        Nodes = JsonDocument.Parse(_buffer!.ToArray(), new JsonDocumentOptions { MaxDepth = 128 });
        _buffer = null;
        // Reads the root names back from the finished nodes, so children of a group are not among
        // them, nor is a tile layer without cells.
        foreach (var node in Nodes.RootElement.EnumerateArray())
            if (node.TryGetProperty("name", out var n) && n.GetString() is { } rootName) _rootNames.Add(rootName);
        return true;
    }

    private void ReadMapProperties()
    {
        // With no properties the corner is at (0, Height). In a map 20 tiles high the top edge is
        // then at y = 20 and the bottom edge at 20 - 20 = 0.
        _originX = 0; _originY = _map.Height;
        foreach (var p in _map.Properties)
        {
            var where = $"map property \"{p.Name}\"";
            switch (p.Name)
            {
                case "originX" or "originY":
                    // The type is checked before GetDouble, which throws on a JSON value that is
                    // not a number and would not name the property.
                    if (p.Type is not ("int" or "float")) throw new SceneLoadException(_map.File, null, null, null, where + ": expected a number");
                    double v = p.Value.GetDouble();
                    // A corner beyond any level would put every position of the map at infinity.
                    if (Math.Abs(v) > TiledMap.MaxCoordinate)
                        throw new SceneLoadException(_map.File, null, null, null, $"{where}: expected a number within ±{TiledMap.MaxCoordinate:0e0}, found {Excerpt.Of(p.Value)}");
                    if (p.Name == "originX") _originX = v; else _originY = v;
                    break;
                // Unknown names are errors, and the match is case-sensitive: "originx" is reported
                // instead of leaving the map at its default place.
                default: throw new SceneLoadException(_map.File, null, null, null, where + ": unknown (a map takes \"originX\" and \"originY\")");
            }
        }
    }

    /// <summary>
    /// An unnamed object gets its class and id, or "Object" and its id: id 12 of class "Crate"
    /// becomes "Crate_12". BeginWrite and WriteObject both call this, so the paths registered for
    /// references match the names written.
    /// </summary>
    private string ObjectName(TiledObject o) => o.Name.Length > 0 ? o.Name : (o.Class.Length > 0 ? o.Class : "Object") + "_" + o.Id.ToString(CultureInfo.InvariantCulture);

    // Map pixels (y down) to world units (y up).
    // In doubles, so a value written in the map as decimal world units comes back as the same float.
    private Vector2 World(double px, double py) => new((float)(_originX + px / _map.TileWidth), (float)(_originY - py / _map.TileHeight));

    /// <summary>
    /// Gives false when the property is missing or not a bool. For "group" a wrong type is not
    /// lost: WriteObjectLayer rejects it when the layer is written.
    /// </summary>
    private static bool LayerBool(TiledLayer l, string name)
    {
        foreach (var p in l.Properties) if (p.Name == name && p.Type == "bool") return p.Value.GetBoolean();
        return false;
    }

    /// <summary>
    /// The type test turns a non-string property into an error that names it, before the value is
    /// read.
    /// </summary>
    private string? LayerString(TiledLayer l, TiledProperty p, string where)
    {
        if (p.Type != "string") throw Fail(where + $", property \"{p.Name}\"", "expected a string property");
        return p.Value.GetString();
    }

    // ------------------------------------------------------------------ tile layers

    private void WriteTileLayer(Utf8JsonWriter w, TiledLayer l)
    {
        var where = $"layer \"{l.Name}\"";
        string? physics = null, sorting = null, tag = null;
        // Null means the map does not say, and the choice then follows from the physics layer and
        // the tiles. An explicit true or false wins over both.
        bool? collider = null;
        bool trigger = false;
        int order = 0;
        foreach (var p in l.Properties)
        {
            var pw = where + $", property \"{p.Name}\"";
            switch (p.Name)
            {
                // Layer names are looked up while the property is at hand, so the error can name
                // the property that holds the bad one.
                case "physicsLayer": physics = LayerString(l, p, where); if (_engine.Layers.IndexOf(physics!) < 0) throw Fail(pw, $"unknown physics layer \"{physics}\""); break;
                case "sortingLayer": sorting = LayerString(l, p, where); if (_engine.Render.SortingLayers.IndexOf(sorting!) < 0) throw Fail(pw, $"unknown sorting layer \"{sorting}\""); break;
                case "tag": tag = LayerString(l, p, where); break;
                // The type is part of the match here and in the next two cases. A known name with
                // the wrong type falls through to the default case and is reported there.
                case "orderInLayer" when p.Type == "int": order = p.Value.GetInt32(); break;
                case "collider" when p.Type == "bool": collider = p.Value.GetBoolean(); break;
                case "trigger" when p.Type == "bool": trigger = p.Value.GetBoolean(); break;
                default: throw Fail(pw, "unknown or of the wrong type (a tile layer takes physicsLayer, sortingLayer, orderInLayer, tag, collider and trigger)");
            }
        }

        // The block of cells the layer uses, and one symbol per distinct tile and flip.
        var (c0, c1, r0, r1) = UsedBlock(l);
        // No cell is used, so no object is written. Everything below relies on at least one used
        // cell, which is what gives ReadCells a tileset to return.
        if (c1 < 0) return;

        var cells = ReadCells(l, where, c0, c1, r0, r1);
        var (symbols, entries, tileset, surface, anySurface, rows) = (cells.Symbols, cells.Entries, cells.Tileset, cells.Surface, cells.AnySurface, cells.Rows);

        // Without an explicit "collider", the layer collides if it names a physics layer or any of
        // its tiles has a surface. With "collider" false, tiles with a surface are just drawn.
        bool hasCollider = collider ?? (physics != null || anySurface);
        if (hasCollider)
        {
            // The layer's own "physicsLayer" goes before the surface of its tiles.
            physics ??= surface;
            // Reached when "collider" is true but neither the layer nor its tiles say which
            // physics layer to use.
            if (physics == null) throw Fail(where, "the layer collides but has no physics layer: set \"physicsLayer\" or use tiles with a surface");
            // A name from the "physicsLayer" property was checked when it was read, so a failure
            // here comes from a tile's surface.
            if (_engine.Layers.IndexOf(physics) < 0) throw Fail(where, $"the tiles' surface \"{physics}\" is no physics layer");
        }
        var atlas = tileset!.Atlas;
        SpriteSheet sheet;
        // A failed load is restated with the layer's name, since the error would otherwise speak
        // of the atlas without saying which layer wanted it.
        try { sheet = _engine.Assets.Load<SpriteSheet>(atlas); }
        catch (Exception e) when (e is AssetLoadException or SceneLoadException) { throw Fail(where, e.Message); }
        // Checks every distinct tile against the atlas now. The tag's frame range includes both
        // ends: a tag on frames 4 to 6 has 3 variants, so variant 3 passes and variant 4 fails.
        // Variant 0 passes and is left out of the node further down.
        foreach (var (_, tile, _) in entries)
        {
            if (!sheet.TryGetTag(tile.Name, out int from, out int to)) throw Fail(where, $"the atlas {atlas} has no tile \"{tile.Name}\"");
            if (tile.Variant > to - from + 1) throw Fail(where, $"the tile \"{tile.Name}\" has no variant {tile.Variant}");
        }

        // The top-left corner of the used block, not of the map. In a map 10 tiles high with the
        // default origin and no offset, a block starting at column 3, row 2 gives (3, 8).
        var gridOrigin = World(c0 * _map.TileWidth + l.OffsetX, r0 * _map.TileHeight + l.OffsetY);
        var cellSize = 1f;
        // The property set is left empty, so Explain describes an error in this node by layer,
        // component and field.
        _origins[l.Name] = new Origin(where, new HashSet<string>());

        w.WriteStartObject();
        w.WriteString("name", l.Name);
        if (hasCollider)
        {
            w.WriteString("layer", physics);
            // A solid layer without a "tag" is tagged "ground". A trigger layer gets a tag only if
            // the map sets one.
            if (tag != null || !trigger) w.WriteString("tag", tag ?? "ground");
        }
        else if (tag != null) w.WriteString("tag", tag);
        if (!l.Visible) w.WriteBoolean("active", false);
        w.WriteStartArray("components");
        if (hasCollider)
        {
            w.WriteStartObject();
            w.WriteString("type", "TileCollider");
            w.WriteStartObject("fields");
            WriteGrid(w, rows, cellSize, gridOrigin);
            // All symbols of the layer are solid, with or without a surface of their own. The
            // blank used for empty cells is not among the symbols, so it stays open.
            w.WriteString("solid", new string(symbols.Values.ToArray()));
            if (trigger) w.WriteBoolean("isTrigger", true);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteStartObject();
        w.WriteString("type", "TileMapRenderer");
        w.WriteStartObject("fields");
        // With a collider, the grid stands once, in the collider's fields, and the renderer refers
        // to it by this object's own scene path. Without one, the renderer carries the grid
        // itself.
        if (hasCollider) w.WriteString("gridSource", "/" + l.Name);
        else WriteGrid(w, rows, cellSize, gridOrigin);
        w.WriteString("atlas", atlas);
        w.WriteString("sortingLayer", sorting ?? SortingLayers.DefaultLayer);
        if (order != 0) w.WriteNumber("orderInLayer", order);
        var color = LayerColor(l, where);
        if (color != null) w.WriteString("color", color);
        w.WriteStartArray("tiles");
        foreach (var (symbol, tile, flips) in entries)
        {
            w.WriteStartObject();
            w.WriteString("symbol", symbol.ToString());
            w.WriteString("tile", tile.Name);
            // The letters come in the fixed order h, v, d: a tile flipped horizontally and
            // diagonally gets "hd".
            if (flips != 0)
                w.WriteString("flip", ((flips & TiledMap.FlipH) != 0 ? "h" : "") + ((flips & TiledMap.FlipV) != 0 ? "v" : "") + ((flips & TiledMap.FlipD) != 0 ? "d" : ""));
            if (tile.Variant != 0) w.WriteNumber("variant", tile.Variant);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // The layer's cells as rows of symbols, one per distinct tile and flip. Its own method, and the rare
    // work in another, so the loop stays small: a long loop in a big method got that method recompiled mid-load.
    private sealed class CellScan
    {
        /// <summary>
        /// The key is the whole cell value including the flip bits, so one tile placed plain and
        /// mirrored takes two symbols.
        /// </summary>
        public readonly Dictionary<uint, char> Symbols = new();
        /// <summary>
        /// In order of first use, top row first, which is also the order of the symbols: the entry
        /// at index 0 has symbol 0x100, the next 0x101.
        /// </summary>
        public readonly List<(char symbol, TiledTile tile, uint flips)> Entries = new();
        /// <summary>
        /// The tileset of the symbol added last. Several tilesets may occur in a layer as long as
        /// they share one atlas, so its Atlas holds for all entries.
        /// </summary>
        public TiledTileset? Tileset;
        public string? Surface;
        public bool AnySurface;
        public string[] Rows = Array.Empty<string>();
    }

    /// <summary>
    /// Both ends of the column and row ranges are included. Rows come out top first, with index 0
    /// for map row r0.
    /// </summary>
    private CellScan ReadCells(TiledLayer l, string where, int c0, int c1, int r0, int r1)
    {
        var scan = new CellScan { Rows = new string[r1 - r0 + 1] };
        var sb = new StringBuilder();
        var gids = l.Gids;
        for (int r = r0; r <= r1; r++)
        {
            sb.Clear();
            for (int c = c0; c <= c1; c++)
            {
                uint g = gids[r * l.Width + c];
                if (g == 0) { sb.Append(' '); continue; }
                // The work of resolving a tile is done at its first appearance; later cells with
                // the same value just take the symbol from the table.
                if (!scan.Symbols.TryGetValue(g, out char ch)) ch = NewSymbol(scan, g, where, c, r);
                sb.Append(ch);
            }
            // Trailing blanks are dropped, so rows may differ in length. Leading blanks must stay,
            // as a symbol's position in its row is its column; a row without tiles stays as an
            // empty string to keep the rows below in place.
            scan.Rows[r - r0] = sb.ToString().TrimEnd(' ');
        }
        return scan;
    }

    private char NewSymbol(CellScan scan, uint g, string where, int c, int r)
    {
        var cell = where + $", cell {c},{r}";
        // The flip bits must be masked off first, or the number would not fall into any tileset's
        // range.
        uint id = g & TiledMap.GidMask;
        var ts = _map.TilesetOf(id)!;
        if (scan.Tileset != null && ts.Atlas != scan.Tileset.Atlas)
            throw Fail(cell, $"the layer mixes tiles of {scan.Tileset.Atlas} and {ts.Atlas}; one atlas per layer");
        scan.Tileset = ts;
        // Tiles are keyed by their number within the tileset: with FirstGid 101, cell value 105 is
        // tile 4.
        if (!ts.Tiles.TryGetValue((int)(id - ts.FirstGid), out var tile))
            throw Fail(cell, $"tile {id - ts.FirstGid} of tileset \"{ts.Name}\" has no name");
        // Tiles without a surface may be mixed freely with those that have one; two different
        // surfaces in a layer are an error, because the object can have just one physics layer.
        if (tile.Surface != null)
        {
            if (scan.AnySurface && scan.Surface != tile.Surface) throw Fail(cell, $"the layer mixes the surfaces {scan.Surface} and {tile.Surface}; one surface per layer");
            scan.Surface = tile.Surface; scan.AnySurface = true;
        }
        // Keeps the highest symbol at 0x100 + 0xCFFF = 0xD0FF, below the surrogate range that
        // starts at 0xD800. A lone surrogate is not a valid character and would not survive being
        // written as JSON text.
        if (scan.Symbols.Count >= 0xD000) throw Fail(where, "too many different tiles in one layer");
        char ch = (char)(0x100 + scan.Symbols.Count);
        scan.Symbols[g] = ch;
        scan.Entries.Add((ch, tile, g & ~TiledMap.GidMask));
        return ch;
    }

    // A small method of its own: a long loop inside a big one made the runtime recompile the big one mid-load.
    private static (int c0, int c1, int r0, int r1) UsedBlock(TiledLayer l)
    {
        // The starting values are an inverted, empty block, so the first used cell sets all four
        // bounds. Used cells at column 2, row 1 and column 5, row 3 give (2, 5, 1, 3); with none,
        // c1 stays -1, which the caller tests.
        int c0 = l.Width, c1 = -1, r0 = l.Height, r1 = -1;
        var gids = l.Gids;
        for (int r = 0; r < l.Height; r++)
            for (int c = 0; c < l.Width; c++)
                if (gids[r * l.Width + c] != 0) { c0 = Math.Min(c0, c); c1 = Math.Max(c1, c); r0 = Math.Min(r0, r); r1 = Math.Max(r1, r); }
        return (c0, c1, r0, r1);
    }

    /// <summary>
    /// Writes a "grid" property, so the caller must have an object open. The origin is the top-left
    /// corner of the first row's first cell.
    /// </summary>
    private static void WriteGrid(Utf8JsonWriter w, string[] rows, float cellSize, Vector2 origin)
    {
        w.WriteStartObject("grid");
        w.WriteStartArray("rows");
        foreach (var r in rows) w.WriteStringValue(r);
        w.WriteEndArray();
        w.WriteNumber("cellSize", cellSize);
        w.WriteStartArray("origin");
        w.WriteNumberValue(origin.X);
        w.WriteNumberValue(origin.Y);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // Tiled's tint and opacity as one "#RRGGBBAA" colour, or null for plain white.
    private string? LayerColor(TiledLayer l, string where)
    {
        if (l.Tint == null && l.Opacity >= 1) return null;
        byte r = 255, g = 255, b = 255, a = 255;
        if (l.Tint != null && !TiledColor(l.Tint, out r, out g, out b, out a)) throw Fail(where + ", key \"tintcolor\"", $"\"{l.Tint}\" is not a colour");
        // Opacity multiplies the tint's own alpha. Tint "#80FF0000" at opacity 0.5 gives 128 * 0.5
        // = 64, written as "#FF000040"; note that alpha moves from the front to the end.
        int alpha = (int)Math.Round(a * l.Opacity);
        return $"#{r:X2}{g:X2}{b:X2}{alpha:X2}";
    }

    /// <summary>Tiled's colours: "#AARRGGBB" or "#RRGGBB".</summary>
    internal static bool TiledColor(string s, out byte r, out byte g, out byte b, out byte a)
    {
        // The seven-character form has no alpha and keeps this 255. On failure the outputs are
        // these defaults and the caller is expected to use the return value.
        r = g = b = 0; a = 255;
        if (s.Length is not (7 or 9) || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // The casts keep the low 8 bits of each shifted value: "#80FF0000" gives a = 0x80, r =
        // 0xFF, g = 0 and b = 0.
        if (s.Length == 9) a = (byte)(v >> 24);
        r = (byte)(v >> 16); g = (byte)(v >> 8); b = (byte)v;
        return true;
    }

    // ------------------------------------------------------------------ image layers

    // The widest view a camera shows, in world units (a 21:9 screen at the game's 18 units of height is 42).
    private const double WidestView = 64;

    private void WriteImageLayer(Utf8JsonWriter w, TiledLayer l)
    {
        var where = $"layer \"{l.Name}\"";
        string sorting = SortingLayers.DefaultLayer;
        int order = 0;
        // The layer's own setting or the property is enough to repeat; a property set to false
        // does not switch the layer's own repeat off.
        bool repeat = l.RepeatX;
        foreach (var p in l.Properties)
        {
            // Tiled 1.8 drops an image layer's own "repeatx" when it saves; the property stands in for it.
            if (p.Name == "repeatX" && p.Type == "bool") repeat |= p.Value.GetBoolean();
            else if (p.Name == "sortingLayer" && p.Type == "string")
            {
                sorting = p.Value.GetString()!;
                if (_engine.Render.SortingLayers.IndexOf(sorting) < 0) throw Fail(where + ", property \"sortingLayer\"", $"unknown sorting layer \"{sorting}\"");
            }
            else if (p.Name == "orderInLayer" && p.Type == "int") order = p.Value.GetInt32();
            else throw Fail(where + $", property \"{p.Name}\"", "unknown or of the wrong type (an image layer takes sortingLayer, orderInLayer and repeatX; parallax is the layer's own setting)");
        }
        var (pw, ph) = PngSize(l.Image, where);
        // A factor of 1 on both axes is an ordinary layer fixed in the world. Without repeat it
        // then needs no ParallaxLayer component.
        bool parallax = l.ParallaxX != 1 || l.ParallaxY != 1;
        // One copy unless the layer repeats. Then the view's width in pixels is divided by the
        // image's and two spares are added: with 16-pixel tiles and a 320-pixel image, 64 * 16 /
        // 320 = 3.2, rounded up to 4, plus 2 makes 6.
        int count = 1;
        // Repeated, the layer keeps a row of copies as wide as the widest view and shifts it with the camera.
        if (repeat) count = (int)Math.Ceiling(WidestView * _map.TileWidth / pw) + 2;
        _origins[l.Name] = new Origin(where, new HashSet<string>());
        w.WriteStartObject();
        w.WriteString("name", l.Name);
        if (!l.Visible) w.WriteBoolean("active", false);
        if (parallax || repeat)
        {
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", "ParallaxLayer");
            w.WriteStartObject("fields");
            w.WriteStartArray("factor");
            w.WriteNumberValue(l.ParallaxX);
            w.WriteNumberValue(l.ParallaxY);
            w.WriteEndArray();
            // Tiled's parallax origin is the view centre at which the layer stands at its offset.
            var origin = World(_map.ParallaxOriginX, _map.ParallaxOriginY);
            w.WriteStartArray("origin");
            w.WriteNumberValue(origin.X);
            w.WriteNumberValue(origin.Y);
            w.WriteEndArray();
            if (repeat)
            {
                w.WriteBoolean("repeat", true);
                // The distance between copies in world units, for example 320 / 16 = 20. The cast
                // to double comes before the division, which would otherwise drop the fraction.
                w.WriteNumber("width", (float)((double)pw / _map.TileWidth));
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
        }
        // The layer's node has no position, so the children's positions are plain map positions in
        // world units.
        w.WriteStartArray("children");
        var color = LayerColor(l, where);
        // Copies stand edge to edge, starting at the layer's offset and going right by one image
        // width each time.
        for (int i = 0; i < count; i++)
        {
            // A whole-image sprite's pivot is its centre.
            var centre = World(l.OffsetX + i * pw + pw / 2.0, l.OffsetY + ph / 2.0);
            w.WriteStartObject();
            // Children are named "Sky0", "Sky1" and so on for a layer "Sky". They are not
            // registered as origins; Explain finds the layer because their path starts with its
            // name.
            w.WriteString("name", l.Name + i.ToString(CultureInfo.InvariantCulture));
            w.WriteStartArray("position");
            w.WriteNumberValue(centre.X);
            w.WriteNumberValue(centre.Y);
            w.WriteEndArray();
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", "SpriteRenderer");
            w.WriteStartObject("fields");
            w.WriteString("sprite", l.Image);
            w.WriteString("sortingLayer", sorting);
            if (order != 0) w.WriteNumber("orderInLayer", order);
            if (color != null) w.WriteString("color", color);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Takes the size from the first 24 bytes without decoding the image. In a PNG the 8-byte
    /// signature is followed by the IHDR chunk: 4 bytes of length, 4 of type, then width at byte 16
    /// and height at byte 20.
    /// </summary>
    private (int w, int h) PngSize(string image, string where)
    {
        if (!image.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Fail(where + ", key \"image\"", $"\"{image}\" is not a PNG image");
        var head = new byte[24];
        try
        {
            using var f = System.IO.File.OpenRead(Path.Combine(_engine.Assets.Root, image));
            if (f.Read(head, 0, 24) != 24) throw Fail(where + ", key \"image\"", $"\"{image}\" is not a PNG image");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Fail(where + ", key \"image\"", $"\"{image}\" cannot be read: {e.Message}"); }
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H') throw Fail(where + ", key \"image\"", $"\"{image}\" is not a PNG image");
        // PNG numbers are big-endian, most significant byte first: 00 00 01 40 is 320.
        int wpx = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        int hpx = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        // A value with its top bit set comes out negative in an int, so this test rejects it
        // together with zero.
        if (wpx <= 0 || hpx <= 0) throw Fail(where + ", key \"image\"", $"\"{image}\" has no size");
        return (wpx, hpx);
    }

    // ------------------------------------------------------------------ object layers

    private void WriteObjectLayer(Utf8JsonWriter w, TiledLayer l)
    {
        // Must find the same answer as LayerBool did in BeginWrite, since the paths registered
        // there say whether the objects are children or roots.
        bool group = false;
        foreach (var p in l.Properties)
        {
            if (p.Name == "group" && p.Type == "bool") group = p.Value.GetBoolean();
            else throw Fail($"layer \"{l.Name}\", property \"{p.Name}\"", "unknown or of the wrong type (an object layer takes \"group\")");
        }
        if (group)
        {
            // Registers the group object too, so an error about the group itself can be explained;
            // errors about its children match their own, longer path.
            _origins[l.Name] = new Origin($"layer \"{l.Name}\"", new HashSet<string>());
            w.WriteStartObject();
            w.WriteString("name", l.Name);
            if (!l.Visible) w.WriteBoolean("active", false);
            w.WriteStartArray("children");
        }
        foreach (var o in l.Objects) WriteObject(w, l, o, group ? l.Name + "/" : "");
        if (group)
        {
            w.WriteEndArray();
            w.WriteEndObject();
        }
    }

    /// <summary>
    /// Properties that set the object itself and not a component's field. They need no dot in their
    /// name and are allowed on objects without a class.
    /// </summary>
    private static readonly HashSet<string> ObjectValueProps = new(StringComparer.Ordinal) { "tag", "layer", "active", "scale" };

    private void WriteObject(Utf8JsonWriter w, TiledLayer l, TiledObject o, string parentPath)
    {
        var where = $"layer \"{l.Name}\", object {o.Id} \"{o.Name}\"";
        var name = ObjectName(o);
        // Collected before anything is written, because the steps below must know whether the map
        // sets "scale", "layer" or "BoxCollider.size" itself before they write a value of their
        // own.
        var propNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in o.Properties) propNames.Add(p.Name);
        _origins[parentPath + name] = new Origin(where, propNames);

        // Where the object stands: a point at itself, a rectangle at its centre (Tiled turns it about its corner),
        // a template's picture (a tile object, aligned on its centre) at the sprite's pivot.
        double px = o.X + l.OffsetX, py = o.Y + l.OffsetY;
        bool picture = o.Gid != 0;
        if (o.Shape == TiledShape.Rectangle && !picture)
        {
            // Turns the vector from corner to centre by the object's rotation, still in pixels
            // with y down. A 32 by 16 rectangle at (100, 50) turned 90 degrees has half sizes 16
            // and 8, so its centre is at (100 - 8, 50 + 16) = (92, 66).
            double a = o.Rotation * Math.PI / 180.0, hx = o.Width / 2, hy = o.Height / 2;
            px += hx * Math.Cos(a) - hy * Math.Sin(a);
            py += hx * Math.Sin(a) + hy * Math.Cos(a);
        }
        var pos = World(px, py);
        // Sizes take no origin and no sign change, just the division by the tile size: 32 by 16
        // pixels with 16-pixel tiles is (2, 1).
        var size = new Vector2((float)(o.Width / _map.TileWidth), (float)(o.Height / _map.TileHeight));

        w.WriteStartObject();
        if (o.Class.Length > 0)
        {
            var root = _templateRoot(o.Class);
            // A class has to name a template, so a misspelt one stops here with the object's
            // place.
            if (root == null) throw Fail(where, $"unknown template \"{o.Class}\" (no scenes/templates/{o.Class}.json)");
            w.WriteString("template", o.Class);
        }
        w.WriteString("name", name);
        w.WriteStartArray("position");
        w.WriteNumberValue(pos.X);
        w.WriteNumberValue(pos.Y);
        w.WriteEndArray();
        // Tiled turns clockwise for positive angles. The world's y axis points up, where positive
        // is counter-clockwise, so the sign changes.
        if (o.Rotation != 0) w.WriteNumber("rotation", (float)-o.Rotation);
        if (!o.Visible) w.WriteBoolean("active", false);
        // A "scale" property in the map goes before the scale drawn in Tiled.
        if (picture && !propNames.Contains("scale")) WritePictureScale(w, o);

        // Gathers the properties by component, since each override key is one JSON object however
        // the map orders its properties. Sorting the keys makes the output independent of that
        // order.
        var overrides = new SortedDictionary<string, List<TiledProperty>>(StringComparer.Ordinal);
        foreach (var p in o.Properties)
        {
            var pw = where + $", property \"{p.Name}\"";
            if (ObjectValueProps.Contains(p.Name))
            {
                WriteObjectValue(w, p, pw);
                continue;
            }
            // The last colon ends the child path and the first dot after it ends the component
            // name, so a dot in a child's name does no harm. "gun/barrel:SpriteRenderer.color"
            // gives key "gun/barrel:SpriteRenderer" and field "color". With no colon the search
            // starts at 0.
            int colon = p.Name.LastIndexOf(':');
            int dot = p.Name.IndexOf('.', colon + 1);
            if (dot < 0) throw Fail(pw, "matches no field (write Component.field, or child/path:Component.field for a child)");
            if (o.Class.Length == 0) throw Fail(pw, "only an object with a class (a template) takes field overrides");
            var key = p.Name[..dot];
            if (!overrides.TryGetValue(key, out var list)) overrides[key] = list = new List<TiledProperty>();
            list.Add(p);
        }

        if (o.Class.Length > 0)
        {
            // The drawn rectangle sizes the box if the template's root has a BoxCollider and the
            // map does not set the size by property. Pictures are excluded: their drawn size
            // becomes a scale instead.
            bool sizeBox = o.Shape == TiledShape.Rectangle && !picture && RootHas(o.Class, "BoxCollider", 0) && !propNames.Contains("BoxCollider.size");
            // The empty list makes the loop below visit the collider even when no property
            // mentions it.
            if (sizeBox && !overrides.ContainsKey("BoxCollider")) overrides["BoxCollider"] = new List<TiledProperty>();
            if (overrides.Count > 0)
            {
                w.WriteStartObject("overrides");
                foreach (var (key, props) in overrides)
                {
                    // Drops the child path. Without a colon LastIndexOf gives -1, so the slice
                    // starts at 0 and keeps the whole key.
                    var compName = key[(key.LastIndexOf(':') + 1)..];
                    Type? type;
                    try { type = _engine.Types.Find(compName); }
                    catch (InvalidOperationException e) { throw Fail(where + $", property \"{props.FirstOrDefault()?.Name ?? key}\"", e.Message); }
                    // The property list is empty when the entry was added just for the size; the
                    // key then stands in for the property name.
                    if (type == null) throw Fail(where + $", property \"{props.FirstOrDefault()?.Name ?? key}\"", $"unknown component \"{compName}\"");
                    w.WriteStartObject(key);
                    // The key has no child path, so the size goes to the root's collider and not
                    // to one overridden on a child.
                    if (key == "BoxCollider" && sizeBox)
                    {
                        w.WriteStartArray("size");
                        w.WriteNumberValue(size.X);
                        w.WriteNumberValue(size.Y);
                        w.WriteEndArray();
                    }
                    foreach (var p in props)
                    {
                        var field = p.Name[(key.Length + 1)..];
                        // The field's type decides how the text of the property is written, for
                        // instance whether "3" is a number or stays a string.
                        var fieldType = FieldType(type, field);
                        if (fieldType == null) throw Fail(where + $", property \"{p.Name}\"", $"matches no field: {compName} has no field \"{field}\"");
                        w.WritePropertyName(field);
                        WriteValue(w, p, fieldType, where + $", property \"{p.Name}\"");
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
        }
        else if (o.Shape == TiledShape.Rectangle && !picture)
        {
            // A trigger area: a box of the rectangle's size on the trigger layer, unless a "layer" property says otherwise.
            if (!propNames.Contains("layer")) w.WriteString("layer", "Trigger");
            // A rectangle without a class becomes a box centred on the object's position, which
            // was moved to the rectangle's centre above. A point without a class gets no
            // components.
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", "BoxCollider");
            w.WriteStartObject("fields");
            w.WriteBoolean("isTrigger", true);
            w.WriteStartArray("size");
            w.WriteNumberValue(size.X);
            w.WriteNumberValue(size.Y);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    // A picture stretched or mirrored in Tiled scales the copy the same way, on top of the template's own scale.
    private void WritePictureScale(Utf8JsonWriter w, TiledObject o)
    {
        var ts = _map.TilesetOf(o.Gid & TiledMap.GidMask)!;
        // The tile's entry gives the picture's natural width and height in pixels, against which
        // the drawn size is measured.
        var (_, tw, th) = ts.TemplateTiles[(int)((o.Gid & TiledMap.GidMask) - ts.FirstGid)];
        double sx = o.Width > 0 ? o.Width / tw : 1, sy = o.Height > 0 ? o.Height / th : 1;
        if ((o.Gid & TiledMap.FlipH) != 0) sx = -sx;
        if ((o.Gid & TiledMap.FlipV) != 0) sy = -sy;
        // The scale written replaces the template's, so the template's own is multiplied in. A
        // 32-pixel picture drawn 64 wide on a template scaled 1.5 gets 2 * 1.5 = 3, or -3 when
        // mirrored.
        var (bx, by) = TemplateScale(o.Class);
        sx *= bx; sy *= by;
        // Neither stretched nor mirrored: nothing is written and the template's own scale stands.
        // The tolerance absorbs rounding from the division.
        if (Math.Abs(sx - bx) < 1e-9 && Math.Abs(sy - by) < 1e-9) return;
        w.WriteStartArray("scale");
        w.WriteNumberValue((float)sx);
        w.WriteNumberValue((float)sy);
        w.WriteEndArray();
    }

    /// <summary>
    /// Follows a template's "template" entries until one has a "scale", so the nearest one wins. A
    /// single number counts for both axes; no scale, or one of another form, gives (1, 1).
    /// </summary>
    private (double x, double y) TemplateScale(string template)
    {
        // The limit of 16 steps also ends templates that refer to each other in a circle.
        for (int depth = 0; depth < 16 && _templateRoot(template) is { ValueKind: JsonValueKind.Object } root; depth++)
        {
            if (root.TryGetProperty("scale", out var s))
            {
                if (s.ValueKind == JsonValueKind.Number) return (s.GetDouble(), s.GetDouble());
                if (s.ValueKind == JsonValueKind.Array && s.GetArrayLength() == 2 && s[0].ValueKind == JsonValueKind.Number && s[1].ValueKind == JsonValueKind.Number)
                    return (s[0].GetDouble(), s[1].GetDouble());
                return (1, 1);
            }
            if (!root.TryGetProperty("template", out var inner) || inner.ValueKind != JsonValueKind.String) break;
            template = inner.GetString()!;
        }
        return (1, 1);
    }

    private void WriteObjectValue(Utf8JsonWriter w, TiledProperty p, string where)
    {
        switch (p.Name)
        {
            case "tag" or "layer" when p.Type == "string": w.WriteString(p.Name, p.Value.GetString()); break;
            case "active" when p.Type == "bool": w.WriteBoolean("active", p.Value.GetBoolean()); break;
            case "scale" when p.Type == "string":
                w.WritePropertyName("scale");
                // The string holds JSON such as "[2, 1]", which is parsed and written as an array,
                // not as text.
                WriteJsonText(w, p.Value.GetString()!, typeof(Vector2), where);
                break;
            case "scale" when p.Type is "int" or "float":
                w.WriteStartArray("scale");
                w.WriteNumberValue(p.Value.GetDouble());
                w.WriteNumberValue(p.Value.GetDouble());
                w.WriteEndArray();
                break;
            default: throw Fail(where, p.Name == "active" ? "expected a bool property" : p.Name == "scale" ? "expected a number or \"[x, y]\"" : "expected a string property");
        }
    }

    /// <summary>
    /// Looks for the component on the template's root, then on the templates it is based on;
    /// children are not searched. The caller starts with depth 0, and the limit ends a circular
    /// chain.
    /// </summary>
    private bool RootHas(string template, string component, int depth)
    {
        if (depth > 16) return false;
        var root = _templateRoot(template);
        if (root == null || root.Value.ValueKind != JsonValueKind.Object) return false;
        if (root.Value.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var c in comps.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == component) return true;
        return root.Value.TryGetProperty("template", out var inner) && inner.ValueKind == JsonValueKind.String && RootHas(inner.GetString()!, component, depth + 1);
    }

    /// <summary>
    /// Finds what can be set from outside: a public instance field that is not readonly, or a
    /// property with a public setter and no index. Names are case-sensitive, and null makes the
    /// caller report an unknown field.
    /// </summary>
    private static Type? FieldType(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (f != null && !f.IsInitOnly) return f.FieldType;
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        return p != null && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 ? p.PropertyType : null;
    }

    private static bool IsReference(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Covers arrays and List&lt;T&gt; itself. Other types, string among them, give null and are
    /// not treated as lists.
    /// </summary>
    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    // A property's value in the form the scene loader binds for a field of this type.
    private void WriteValue(Utf8JsonWriter w, TiledProperty p, Type fieldType, string where)
    {
        // The caller has already written the property name, so each branch must write exactly one
        // value or throw.
        switch (p.Type)
        {
            case "bool": w.WriteBooleanValue(p.Value.GetBoolean()); break;
            case "int" or "float": p.Value.WriteTo(w); break;
            case "file": w.WriteStringValue(p.Value.GetString()); break;
            case "color":
                if (!TiledColor(p.Value.GetString()!, out var r, out var g, out var b, out var a)) throw Fail(where, $"\"{p.Value.GetString()}\" is not a colour");
                // Tiled puts alpha first and the scene's colours have it last: "#80FF0000" becomes
                // "#FF000080".
                w.WriteStringValue($"#{r:X2}{g:X2}{b:X2}{a:X2}");
                break;
            case "object":
                long id = p.Value.GetInt64();
                // Tiled stores 0 for an object property that is not set, which becomes null here.
                if (id == 0) { w.WriteNullValue(); break; }
                if (!_pathOfId.TryGetValue((int)id, out var path)) throw Fail(where, $"refers to object {id}, which the map does not have");
                w.WriteStringValue("/" + path);
                break;
            default:
                var s = p.Value.GetString()!;
                // A string field takes the text as it is, so "true" or "[1]" stays text and is not
                // parsed as JSON.
                if (fieldType == typeof(string)) { w.WriteStringValue(s); break; }
                var t = s.TrimStart();
                // Text that looks like JSON is parsed: "[1, 2]" becomes an array, "3.5" a number
                // and "null" a null. A lone "-" is no number and stays text. Other text becomes a
                // scene path for a reference field and a plain string otherwise.
                if (t.StartsWith('[') || t.StartsWith('{') || t is "true" or "false" or "null" || (t.Length > 0 && (char.IsAsciiDigit(t[0]) || t[0] == '-') && double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                    WriteJsonText(w, s, fieldType, where);
                else w.WriteStringValue(IsReference(fieldType) ? ScenePath(s) : s);
                break;
        }
    }

    private void WriteJsonText(Utf8JsonWriter w, string text, Type fieldType, string where)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 }); }
        catch (JsonException e)
        {
            var m = e.Message;
            // Cuts off the reader's position, which counts within the property's text and would
            // mislead as a place in the map file.
            int i = m.IndexOf(" Path:", StringComparison.Ordinal);
            throw Fail(where, "not valid JSON: " + (i > 0 ? m[..i] : m));
        }
        // The element is valid only until the document is disposed, so it is written out
        // completely inside the using.
        using (doc) WriteRewritten(w, doc.RootElement, fieldType);
    }

    // Paths in a map's properties name scene objects; the scene loader reads "/path" as a scene path.
    private static string ScenePath(string s) => s.StartsWith('.') || s.StartsWith('/') ? s : "/" + s;

    /// <summary>
    /// Copies a value, turning object names into scene paths wherever the type expects a reference.
    /// For a Transform[] field, ["Door", "./Lamp"] becomes ["/Door", "./Lamp"], as paths starting
    /// with a dot or slash are left alone.
    /// </summary>
    private static void WriteRewritten(Utf8JsonWriter w, JsonElement v, Type t)
    {
        var elem = ElementType(t);
        if (IsReference(t) && v.ValueKind == JsonValueKind.String) { w.WriteStringValue(ScenePath(v.GetString()!)); return; }
        if (IsReference(t) && v.ValueKind == JsonValueKind.Object)
        {
            w.WriteStartObject();
            foreach (var p in v.EnumerateObject())
            {
                // Just the "ref" entry is a path; other entries of a reference object are copied
                // unchanged.
                if (p.Name == "ref" && p.Value.ValueKind == JsonValueKind.String) w.WriteString("ref", ScenePath(p.Value.GetString()!));
                else p.WriteTo(w);
            }
            w.WriteEndObject();
            return;
        }
        if (elem != null && v.ValueKind == JsonValueKind.Array)
        {
            w.WriteStartArray();
            // Each element is handled with the element type, so lists within lists of references
            // are rewritten too.
            foreach (var e in v.EnumerateArray()) WriteRewritten(w, e, elem);
            w.WriteEndArray();
            return;
        }
        v.WriteTo(w);
    }

    // ------------------------------------------------------------------ errors

    /// <summary>
    /// Restates a scene loader error about one of the map's objects with the map's own terms: the layer,
    /// the object's id and name, and the property the value came from.
    /// </summary>
    public SceneLoadException Explain(SceneLoadException e)
    {
        // Errors from another file, such as a template, or without an object path have nothing to
        // look up and are returned as they are.
        if (e.File != _map.File || e.ObjectPath == null) return e;
        // The longest matching path wins: for "Doors/A/lamp", "Doors/A" goes before the group
        // "Doors". Matching on a following slash keeps "Door" from claiming "Door2".
        string? key = null;
        foreach (var k in _origins.Keys)
            if ((e.ObjectPath == k || e.ObjectPath.StartsWith(k + "/", StringComparison.Ordinal)) && (key == null || k.Length > key.Length)) key = k;
        if (key == null) return e;
        var origin = _origins[key];
        // What remains is the path below the map's object, "lamp" in "Doors/A/lamp", which is how
        // a property names a child.
        var child = e.ObjectPath.Length > key.Length ? e.ObjectPath[(key.Length + 1)..] : "";
        string? property = null;
        if (e.Component != null)
        {
            // Rebuilds the start of a property name as typed in the map, for example
            // "lamp:SpriteRenderer.", or "SpriteRenderer." for the object itself.
            var prefix = (child.Length > 0 ? child + ":" : "") + e.Component + ".";
            if (e.Field != null)
            {
                var f = e.Field;
                // A loader error may point inside a value, while the property names the whole
                // field: "points[2].x" is cut to "points".
                int cut = f.IndexOfAny(new[] { '[', '.' });
                if (cut > 0) f = f[..cut];
                if (origin.Properties.Contains(prefix + f)) property = prefix + f;
            }
            // If no property sets that very field, one that sets another field of the same
            // component is named instead.
            property ??= origin.Properties.FirstOrDefault(p => p.StartsWith(prefix, StringComparison.Ordinal));
        }
        // Names the property when one was found; otherwise the component and field, if the error
        // has them, since the value then did not come from a property.
        var where = origin.Where + (property != null ? $", property \"{property}\"" : e.Component != null ? $", component \"{e.Component}\"" + (e.Field != null ? $", field \"{e.Field}\"" : "") : "");
        return new SceneLoadException(_map.File, null, null, null, where + ": " + e.Problem);
    }
}
