/*
 * Loads a Tiled JSON map from the scene folder into plain mutable objects, refusing what the game
 * cannot use with a SceneLoadException that names the place. TiledMap.Load resolves and parses the
 * map, then hands it to a private Reader that fills in the same TiledMap step by step. The order
 * matters: the map's size and tilesets are read before the layers, because cells and tile objects
 * are checked against both. While an external tileset is read, the Reader switches its current
 * file and folder, then switches them back. Describe turns a loaded map into comparable text,
 * using TilesetOf as the Reader does to turn global tile ids into tiles.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanternvale.Platform.Scenes;

/// <summary>A custom property of a map, layer, object, tileset or tile, as Tiled writes it.</summary>
public sealed record TiledProperty(string Name, string Type, JsonElement Value)
{
    /// <summary>The value as text, for messages and comparisons.</summary>
    public string Text => Value.ValueKind == JsonValueKind.String ? Value.GetString()! : Value.GetRawText();
}

/// <summary>What a map layer holds.</summary>
public enum TiledLayerKind { Tiles, Objects, Image }

/// <summary>The shape of a placed object.</summary>
public enum TiledShape { Rectangle, Point }

/// <summary>A placed object of an object layer. Positions and sizes are in map pixels, y down.</summary>
public sealed class TiledObject
{
    public int Id;
    public string Name = "";
    /// <summary>The Tiled class (written "type" by older Tiled); names the template.</summary>
    public string Class = "";
    /// <summary>
    /// Width and Height are above zero for a loaded rectangle, tile objects included; a point may
    /// leave them at 0.
    /// </summary>
    public double X, Y, Width, Height, Rotation;
    public TiledShape Shape;
    public bool Visible = true;
    public List<TiledProperty> Properties = new();
    /// <summary>A tile object's tile, with Tiled's flip bits; 0 for points and rectangles.</summary>
    public uint Gid;
}

/// <summary>One layer, with group layers flattened into it (names joined, offsets added).</summary>
public sealed class TiledLayer
{
    /// <summary>
    /// Decides which of the fields below carry data; the ones for other kinds keep their defaults.
    /// </summary>
    public TiledLayerKind Kind;
    public int Id;
    /// <summary>
    /// Unique within a loaded map, compared with case, since ReadMap refuses two layers with the
    /// same joined name.
    /// </summary>
    public string Name = "";
    /// <summary>
    /// The offsets are sums of the layer's own and those of the groups around it. Opacity is the
    /// layer's own value, checked to lie from 0 to 1.
    /// </summary>
    public double OffsetX, OffsetY, Opacity = 1;
    public bool Visible = true;
    /// <summary>Tiled's tint "#AARRGGBB" or "#RRGGBB", or null.</summary>
    public string? Tint;
    public List<TiledProperty> Properties = new();
    // Tile layers: width x height global tile ids with their flip bits, row-major from the top.
    public int Width, Height;
    /// <summary>
    /// The cell at column c, row r is at index r * Width + c, and 0 means an empty cell. Each other
    /// id has been checked to belong to a tileset of the map.
    /// </summary>
    public uint[] Gids = Array.Empty<uint>();
    // Object layers.
    public List<TiledObject> Objects = new();
    // Image layers: the image's path relative to the scene folder.
    public string Image = "";
    /// <summary>
    /// RepeatY stays false on a loaded map, because the reader refuses a layer that sets it.
    /// </summary>
    public bool RepeatX, RepeatY;
    /// <summary>Tiled's parallax factor (image layers): 1 moves with the map, 0 stays with the view.</summary>
    public double ParallaxX = 1, ParallaxY = 1;
}

/// <summary>A tile of a tileset: the atlas tag it shows and its footstep surface.</summary>
public sealed record TiledTile(int Id, string Name, string? Surface, int Variant);

/// <summary>A tileset, embedded or from a .tsj file, and the atlas it was made from.</summary>
public sealed class TiledTileset
{
    /// <summary>
    /// At least 1, as 0 is kept for empty cells. A global id with its flip bits cleared, minus
    /// this, is the tile's id within the tileset.
    /// </summary>
    public int FirstGid;
    public string Name = "";
    /// <summary>
    /// Path of the external tileset in the scene folder; empty for a tileset embedded in the map.
    /// </summary>
    public string Source = "";
    /// <summary>
    /// Sets the range of ids the tileset owns: FirstGid up to FirstGid + TileCount - 1.
    /// </summary>
    public int TileCount;
    /// <summary>The atlas (path in the scene folder) whose tags the tiles name.</summary>
    public string Atlas = "";
    /// <summary>
    /// Keyed by the id within the tileset, not the global id. Tiles the tileset does not list have
    /// no entry, so look them up with TryGetValue; it stays empty for a template tileset.
    /// </summary>
    public Dictionary<int, TiledTile> Tiles = new();
    /// <summary>A tileset of template pictures (property "templates"): tile objects of it place the tile's class.</summary>
    public bool Templates;
    /// <summary>For template tilesets: each tile's class and picture size in pixels.</summary>
    public Dictionary<int, (string Class, int Width, int Height)> TemplateTiles = new();
}

/// <summary>
/// A Tiled JSON map (orthogonal, finite) as the game reads it: layers, tilesets, objects and custom
/// properties. Read strictly: an unknown key, a wrong type or a missing value is an error naming the map,
/// the layer, the object (id and name) and the property.
/// </summary>
public sealed class TiledMap
{
    /// <summary>
    /// The top four bits of a global id carry flags and the rest is the tile. 0x80000005, for
    /// instance, is tile 5 flipped horizontally, so the flags must be masked off before any tileset
    /// lookup.
    /// </summary>
    public const uint FlipH = 0x80000000u, FlipV = 0x40000000u, FlipD = 0x20000000u, Rotate120 = 0x10000000u;
    public const uint GidMask = 0x0FFFFFFFu;
    /// <summary>Maps and tilesets larger than this are refused before they are parsed.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;
    /// <summary>
    /// Limit for one layer, 4,194,304 cells or for example 2048x2048. It also keeps the byte count
    /// of a layer, four per cell, well within an int.
    /// </summary>
    private const int MaxCells = 4 * 1024 * 1024;
    // All tile layers together, so many layers of packed data cannot claim unbounded memory.
    private const long MaxTotalCells = 16L * 1024 * 1024;

    /// <summary>The map's path in the scene folder, as errors name it ("scenes/levels/Level1.tmj").</summary>
    public string File = "";
    /// <summary>
    /// Width and Height count cells; TileWidth and TileHeight are pixels. All four are above zero
    /// once loaded.
    /// </summary>
    public int Width, Height, TileWidth, TileHeight;
    /// <summary>Where (map pixels) the view's centre must be for parallax layers to stand at their offsets.</summary>
    public double ParallaxOriginX, ParallaxOriginY;
    public List<TiledProperty> Properties = new();
    /// <summary>
    /// Kept in the order the map lists them; TilesetOf does not depend on them being sorted.
    /// </summary>
    public List<TiledTileset> Tilesets = new();
    /// <summary>
    /// In the order of the map, with a group's layers standing where the group stood.
    /// </summary>
    public List<TiledLayer> Layers = new();

    /// <summary>The tileset a global id (flip bits cleared) belongs to, or null.</summary>
    public TiledTileset? TilesetOf(uint gid)
    {
        // Picks the tileset with the highest FirstGid not above the id, then checks that the id is
        // within its count. With tilesets starting at 1 (10 tiles) and 101 (50 tiles), id 5 finds
        // the first, while id 20 also picks the first but gives null, because 19 is not below 10.
        // Id 0 gives null for loaded tilesets, whose FirstGid is at least 1.
        TiledTileset? best = null;
        foreach (var t in Tilesets)
            if (t.FirstGid <= gid && (best == null || t.FirstGid > best.FirstGid)) best = t;
        return best != null && gid - best.FirstGid < best.TileCount ? best : null;
    }

    /// <summary>
    /// Everything the game reads from the map, one fact a line, independent of how Tiled wrote it
    /// (key order, encoding, embedded or external tilesets); two maps that read alike give equal text.
    /// </summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        // Numbers are written with the invariant culture, so a machine that uses a decimal comma
        // gives the same text.
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"map {Width}x{Height} tiles {TileWidth}x{TileHeight}\n");
        foreach (var p in Sorted(Properties)) sb.Append("  ").Append(Show(p)).Append('\n');
        // Layers keep their list order here, unlike properties, so maps whose layers are ordered
        // differently give different text.
        foreach (var l in Layers)
        {
            sb.Append(inv, $"layer {l.Kind} \"{l.Name}\" offset {l.OffsetX},{l.OffsetY} opacity {l.Opacity} visible {l.Visible} tint {l.Tint}\n");
            foreach (var p in Sorted(l.Properties)) sb.Append("  ").Append(Show(p)).Append('\n');
            if (l.Kind == TiledLayerKind.Tiles)
                for (int r = 0; r < l.Height; r++)
                {
                    sb.Append("  ");
                    for (int c = 0; c < l.Width; c++)
                    {
                        uint g = l.Gids[r * l.Width + c];
                        if (g == 0) { sb.Append(". "); continue; }
                        // A filled cell is written as atlas, colon, tile name and flip letters. Id
                        // 0x80000003 in a tileset starting at 1 is its tile 2; if that is "grass"
                        // the cell ends in ":grassh". A tile without an entry shows as "?".
                        var ts = TilesetOf(g & GidMask);
                        var tile = ts != null && ts.Tiles.TryGetValue((int)((g & GidMask) - ts.FirstGid), out var t) ? t.Name : "?";
                        sb.Append(ts?.Atlas).Append(':').Append(tile)
                          .Append((g & FlipH) != 0 ? "h" : "").Append((g & FlipV) != 0 ? "v" : "").Append((g & FlipD) != 0 ? "d" : "").Append(' ');
                    }
                    sb.Append('\n');
                }
            foreach (var o in l.Objects)
            {
                // For a tile object the id is written relative to its tileset, and the flip is the
                // top four bits as one number: 8 is horizontal, 4 vertical and 12 both.
                sb.Append(inv, $"  object {o.Id} \"{o.Name}\" class \"{o.Class}\" {o.Shape} {o.X},{o.Y} {o.Width}x{o.Height} rot {o.Rotation} visible {o.Visible}{(o.Gid != 0 ? $" tile {TilesetOf(o.Gid & GidMask)?.Name}:{(o.Gid & GidMask) - (TilesetOf(o.Gid & GidMask)?.FirstGid ?? 0)} flip {o.Gid >> 28}" : "")}\n");
                foreach (var p in Sorted(o.Properties)) sb.Append("    ").Append(Show(p)).Append('\n');
            }
            if (l.Kind == TiledLayerKind.Image) sb.Append(inv, $"  image {l.Image} repeat {l.RepeatX},{l.RepeatY} parallax {l.ParallaxX},{l.ParallaxY}\n");
        }
        foreach (var t in Tilesets)
        {
            sb.Append(inv, $"tileset \"{t.Name}\" first {t.FirstGid} count {t.TileCount} atlas {t.Atlas}\n");
            // Sorted by id, so the order in which the tileset listed its tiles does not change the
            // text.
            foreach (var tile in t.Tiles.Values.OrderBy(x => x.Id)) sb.Append(inv, $"  {tile.Id} {tile.Name} {tile.Surface} {tile.Variant}\n");
        }
        return sb.ToString();
    }

    // Tiled keeps properties sorted by name; their order means nothing to the game.
    private static IEnumerable<TiledProperty> Sorted(List<TiledProperty> props) => props.OrderBy(p => p.Name, StringComparer.Ordinal);

    /// <summary>
    /// Numbers go through double so that different spellings of one value, such as 1.0 and 1, print
    /// alike; other types print their text as it stands.
    /// </summary>
    private static string Show(TiledProperty p) =>
        $"{p.Name}:{p.Type}=" + (p.Type is "int" or "float" ? p.Value.GetDouble().ToString("R", CultureInfo.InvariantCulture) : p.Text);

    // ------------------------------------------------------------------ reading

    /// <summary>
    /// Reads a map file. <paramref name="scenesRoot"/> is the scene folder; the map and everything it names
    /// (tilesets, images) must lie inside it.
    /// </summary>
    public static TiledMap Load(string scenesRoot, string relativePath)
    {
        var file = "scenes/" + relativePath.Replace('\\', '/');
        string full;
        // A path the registry refuses is reported as a scene error under the map's own name, so
        // callers have one exception type to handle for it.
        try { full = AssetRegistry.ResolveInside(Path.GetFullPath(scenesRoot), relativePath); }
        catch (AssetLoadException e) { throw new SceneLoadException(file, null, null, null, e.Message); }
        // The document is disposed when Load returns, so nothing in the map may still point into
        // it; Props clones the values it keeps for this reason.
        using var doc = ParseBounded(full, file);
        var map = new TiledMap { File = file };
        // The reader needs the map's folder relative to the scene folder, because paths inside a
        // map start there: "levels/Level1.tmj" gives "levels", and a map directly in the scene
        // folder gives an empty string.
        new Reader(map, Path.GetFullPath(scenesRoot), Path.GetDirectoryName(relativePath.Replace('\\', '/')) ?? "").ReadMap(doc.RootElement);
        return map;
    }

    /// <summary>
    /// Shared by maps and external tilesets. The size is checked before the bytes are read, and
    /// failures to read or parse become scene errors under the name passed in as file.
    /// </summary>
    private static JsonDocument ParseBounded(string fullPath, string file)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists) throw new SceneLoadException(file, null, null, null, "no such file");
            if (info.Length > MaxFileBytes) throw new SceneLoadException(file, null, null, null, $"the file is {info.Length} bytes; at most {MaxFileBytes} are read");
            bytes = System.IO.File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(file, null, null, null, "cannot be read: " + e.Message);
        }
        // The depth limit also bounds how deep groups can nest, and with it the recursion of
        // ReadLayers; deeper JSON fails here as invalid.
        try { return JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 }); }
        catch (JsonException e)
        {
            var m = e.Message;
            // Drops the tail of the message from " Path:" on, if there is one. The exception
            // counts lines from 0, so 1 is added to give the line an editor shows.
            int i = m.IndexOf(" Path:", StringComparison.Ordinal);
            throw new SceneLoadException(file, null, null, null, "invalid JSON: " + (i > 0 ? m[..i] : m), (e.LineNumber ?? 0) + 1);
        }
    }

    /// <summary>Reads the nodes of a map and its tilesets; errors name the place in the map.</summary>
    private sealed class Reader
    {
        private readonly TiledMap _map;
        private readonly string _root;
        /// <summary>
        /// This and _file follow whatever is being read: the map at first, an external tileset
        /// while ReadTilesetRef is inside it. Relative paths and error messages depend on the two
        /// changing together.
        /// </summary>
        private string _mapDir;
        private string _file;
        /// <summary>
        /// Running total of cells over the tile layers read so far, compared with MaxTotalCells.
        /// </summary>
        private long _cells;

        public Reader(TiledMap map, string root, string mapDir) { _map = map; _root = root; _mapDir = mapDir; _file = map.File; }

        /// <summary>
        /// Includes keys that are accepted but have no effect here, such as "renderorder", so that
        /// ordinary Tiled output passes. A key missing from this set makes the whole map fail to
        /// load.
        /// </summary>
        private static readonly HashSet<string> MapKeys = new(StringComparer.Ordinal)
        {
            "type", "version", "tiledversion", "orientation", "renderorder", "infinite", "width", "height", "tilewidth", "tileheight",
            "layers", "tilesets", "properties", "nextlayerid", "nextobjectid", "compressionlevel", "editorsettings", "backgroundcolor",
            "class", "parallaxoriginx", "parallaxoriginy",
        };
        /// <summary>
        /// One set serves all layer types. "startx" and "starty" are in it so that ReadTiles can
        /// refuse chunked layers with a clearer message than "unknown key".
        /// </summary>
        private static readonly HashSet<string> LayerKeys = new(StringComparer.Ordinal)
        {
            "type", "id", "name", "x", "y", "width", "height", "opacity", "visible", "offsetx", "offsety", "properties", "tintcolor",
            "locked", "class", "parallaxx", "parallaxy", "data", "encoding", "compression", "objects", "draworder", "color",
            "image", "repeatx", "repeaty", "transparentcolor", "layers", "startx", "starty",
        };
        /// <summary>
        /// Shapes and templates that are not read are listed too, so that ReadObjects gets to
        /// refuse them with advice on what to use instead.
        /// </summary>
        private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        {
            "id", "name", "type", "class", "x", "y", "width", "height", "rotation", "visible", "point", "properties",
            "ellipse", "polygon", "polyline", "text", "gid", "template",
        };
        /// <summary>
        /// "firstgid" belongs here because an embedded tileset carries it in the same node as its
        /// contents.
        /// </summary>
        private static readonly HashSet<string> TilesetKeys = new(StringComparer.Ordinal)
        {
            "firstgid", "source", "type", "version", "tiledversion", "name", "class", "image", "imagewidth", "imageheight", "margin", "spacing",
            "columns", "tilecount", "tilewidth", "tileheight", "tiles", "properties", "objectalignment", "tileoffset", "grid",
            "transparentcolor", "backgroundcolor", "editorsettings", "wangsets", "terrains", "transformations", "fillmode", "tilerendersize",
        };

        /// <summary>
        /// Builds the exception without throwing it; callers write "throw Fail(...)", which lets
        /// the compiler see that the path ends there. The error names the file being read at that
        /// moment.
        /// </summary>
        private SceneLoadException Fail(string where, string problem) =>
            new(_file, null, null, null, where.Length == 0 ? problem : where + ": " + problem);

        private static string LayerWhere(string layer) => $"layer \"{layer}\"";
        private static string ObjectWhere(string layer, int id, string name) => $"layer \"{layer}\", object {id} \"{name}\"";
        /// <summary>
        /// Builds a place from the outside in, such as: layer "ground", cell 3,2. An empty outer
        /// part adds no comma.
        /// </summary>
        private static string Join(string where, string more) => where.Length == 0 ? more : where + ", " + more;

        /// <summary>
        /// The node must already be known to be an object, since EnumerateObject throws on any
        /// other kind; callers check that first.
        /// </summary>
        private void CheckKeys(JsonElement node, HashSet<string> known, string where)
        {
            foreach (var p in node.EnumerateObject())
                if (!known.Contains(p.Name)) throw Fail(Join(where, $"key \"{p.Name}\""), "unknown key");
        }

        /// <summary>
        /// Without a fallback the key is required. The fallback covers only an absent key: a value
        /// such as null, 1.5 or one beyond 32 bits is an error.
        /// </summary>
        private int Int(JsonElement node, string key, string where, int? fallback = null)
        {
            if (!node.TryGetProperty(key, out var v))
            {
                if (fallback != null) return fallback.Value;
                throw Fail(Join(where, $"key \"{key}\""), "missing");
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
            throw Fail(Join(where, $"key \"{key}\""), "expected a whole number, found " + v.GetRawText());
        }

        /// <summary>
        /// A number too large for a double, such as 1e999, can come back as infinity, so it is
        /// refused along with non-numbers.
        /// </summary>
        private double Num(JsonElement node, string key, string where, double fallback)
        {
            if (!node.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble())) return v.GetDouble();
            throw Fail(Join(where, $"key \"{key}\""), "expected a number, found " + v.GetRawText());
        }

        /// <summary>
        /// As with Int, leaving out the fallback makes the key required, and a JSON null is an
        /// error and not a missing value.
        /// </summary>
        private string Str(JsonElement node, string key, string where, string? fallback = null)
        {
            if (!node.TryGetProperty(key, out var v))
            {
                if (fallback != null) return fallback;
                throw Fail(Join(where, $"key \"{key}\""), "missing");
            }
            if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
            throw Fail(Join(where, $"key \"{key}\""), "expected a string, found " + v.GetRawText());
        }

        private bool Bool(JsonElement node, string key, string where, bool fallback)
        {
            if (!node.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            throw Fail(Join(where, $"key \"{key}\""), "expected true or false, found " + v.GetRawText());
        }

        public void ReadMap(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("", "a map file holds one object");
            CheckKeys(root, MapKeys, "");
            if (Str(root, "type", "", "map") != "map") throw Fail("key \"type\"", "not a map");
            var orientation = Str(root, "orientation", "", "orthogonal");
            if (orientation != "orthogonal") throw Fail("key \"orientation\"", $"only orthogonal maps are read, not {orientation}");
            if (Bool(root, "infinite", "", false)) throw Fail("key \"infinite\"", "infinite maps are not read; switch Infinite off in the map's properties");
            _map.Width = Int(root, "width", "");
            _map.Height = Int(root, "height", "");
            _map.TileWidth = Int(root, "tilewidth", "");
            _map.TileHeight = Int(root, "tileheight", "");
            // Multiplied as long, so that a size such as 100000x100000 is seen as too large and
            // does not wrap round to a small int.
            if (_map.Width <= 0 || _map.Height <= 0 || (long)_map.Width * _map.Height > MaxCells) throw Fail("key \"width\"", $"the map's size {_map.Width}x{_map.Height} is out of range");
            if (_map.TileWidth <= 0 || _map.TileHeight <= 0) throw Fail("key \"tilewidth\"", "tiles need a positive size");
            _map.Properties = Props(root, "map");
            _map.ParallaxOriginX = Num(root, "parallaxoriginx", "", 0);
            _map.ParallaxOriginY = Num(root, "parallaxoriginy", "", 0);
            // Tilesets may be left out, but then any filled cell or tile object fails, as its id
            // belongs to none.
            if (root.TryGetProperty("tilesets", out var sets))
            {
                if (sets.ValueKind != JsonValueKind.Array) throw Fail("key \"tilesets\"", "expected an array");
                foreach (var s in sets.EnumerateArray()) _map.Tilesets.Add(ReadTilesetRef(s));
            }
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array) throw Fail("key \"layers\"", "expected an array of layers");
            ReadLayers(layers, "", 0, 0);
            // Checked after flattening because joined names can meet: a group "a" holding "b"
            // clashes with a plain layer "a.b".
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var l in _map.Layers)
                if (!names.Add(l.Name)) throw Fail(LayerWhere(l.Name), "two layers have this name; layer names become object names and must differ");
        }

        /// <summary>
        /// Calls itself for groups, passing down the joined name and summed offset. A group "back"
        /// at 10,0 holding "trees" at 5,2 yields one layer "back.trees" at 15,2. Layers are
        /// appended to the map as they are met, which keeps their order.
        /// </summary>
        private void ReadLayers(JsonElement layers, string prefix, double ox, double oy)
        {
            foreach (var node in layers.EnumerateArray())
            {
                if (node.ValueKind != JsonValueKind.Object) throw Fail("key \"layers\"", "a layer is an object");
                // The name is read before the keys are checked, so that an unknown key is reported
                // with the layer it is in.
                var name = prefix + Str(node, "name", "layer", "");
                var where = LayerWhere(name);
                if (name.Length == 0 || name.Contains('/')) throw Fail(where, "a layer needs a name without '/'");
                CheckKeys(node, LayerKeys, where);
                var type = Str(node, "type", where);
                double lx = ox + Num(node, "offsetx", where, 0), ly = oy + Num(node, "offsety", where, 0);
                double px = Num(node, "parallaxx", where, 1), py = Num(node, "parallaxy", where, 1);
                // Applies to groups as well: a group with its own factor is refused, since the
                // flattened layers would not receive it.
                if ((px != 1 || py != 1) && type != "imagelayer")
                    throw Fail(Join(where, "key \"parallaxx\""), "only image layers (backgrounds) take Tiled's parallax factor");
                if (px is < 0 or > 1 || py is < 0 or > 1) throw Fail(Join(where, "key \"parallaxx\""), "expected a parallax factor from 0 (stays with the view) to 1 (moves with the map)");
                if (type == "group")
                {
                    if (!node.TryGetProperty("layers", out var inner) || inner.ValueKind != JsonValueKind.Array) throw Fail(where, "a group needs \"layers\"");
                    // A group leaves no layer behind, so there would be nowhere to keep its
                    // properties.
                    if (Props(node, where).Count > 0) throw Fail(where, "group layers take no properties");
                    ReadLayers(inner, name + ".", lx, ly);
                    continue;
                }
                var layer = new TiledLayer
                {
                    Id = Int(node, "id", where, 0), Name = name, OffsetX = lx, OffsetY = ly,
                    Opacity = Num(node, "opacity", where, 1), Visible = Bool(node, "visible", where, true),
                    Tint = node.TryGetProperty("tintcolor", out _) ? Str(node, "tintcolor", where) : null,
                    Properties = Props(node, where),
                    ParallaxX = px, ParallaxY = py,
                };
                if (layer.Opacity is < 0 or > 1) throw Fail(Join(where, "key \"opacity\""), "expected 0 to 1");
                // The layer joins the map only after this switch, once its contents have been read
                // without error.
                switch (type)
                {
                    case "tilelayer": layer.Kind = TiledLayerKind.Tiles; ReadTiles(node, layer, where); break;
                    case "objectgroup": layer.Kind = TiledLayerKind.Objects; ReadObjects(node, layer, where); break;
                    case "imagelayer":
                        layer.Kind = TiledLayerKind.Image;
                        layer.Image = InsideScenes(Str(node, "image", where), Join(where, "key \"image\""));
                        layer.RepeatX = Bool(node, "repeatx", where, false);
                        layer.RepeatY = Bool(node, "repeaty", where, false);
                        if (layer.RepeatY) throw Fail(Join(where, "key \"repeaty\""), "backgrounds repeat sideways only");
                        break;
                    default: throw Fail(where, $"unknown layer type \"{type}\"");
                }
                _map.Layers.Add(layer);
            }
        }

        private void ReadTiles(JsonElement node, TiledLayer layer, string where)
        {
            layer.Width = Int(node, "width", where);
            layer.Height = Int(node, "height", where);
            // Needed for more than neatness: ReadMap has limited the map's size, so a layer of
            // equal size cannot overflow the multiplication below.
            if (layer.Width != _map.Width || layer.Height != _map.Height)
                throw Fail(where, $"the layer is {layer.Width}x{layer.Height} but the map is {_map.Width}x{_map.Height}");
            if (node.TryGetProperty("startx", out _) || node.TryGetProperty("starty", out _)) throw Fail(where, "chunked (infinite) layers are not read");
            int n = layer.Width * layer.Height;
            // Counted before the id array is allocated, so a map with too many layers stops before
            // taking the memory.
            _cells += n;
            if (_cells > MaxTotalCells) throw Fail(where, $"the map's tile layers hold more than {MaxTotalCells} cells together");
            if (!node.TryGetProperty("data", out var data)) throw Fail(Join(where, "key \"data\""), "missing");
            // Tiled's plain array form may come without an "encoding" key, so a missing one means
            // "csv".
            var encoding = node.TryGetProperty("encoding", out _) ? Str(node, "encoding", where) : "csv";
            var gids = new uint[n];
            if (encoding == "csv")
            {
                if (data.ValueKind != JsonValueKind.Array) throw Fail(Join(where, "key \"data\""), "expected an array of tile ids");
                if (data.GetArrayLength() != n) throw Fail(Join(where, "key \"data\""), $"expected {n} tile ids, found {data.GetArrayLength()}");
                int i = 0;
                foreach (var e in data.EnumerateArray())
                {
                    // The index gives the cell as column, then row: in a layer 10 wide, entry 25
                    // is cell 5,2.
                    if (e.ValueKind != JsonValueKind.Number || !e.TryGetUInt32(out uint g))
                        throw Fail(Join(where, $"cell {i % layer.Width},{i / layer.Width}"), "expected a tile id, found " + e.GetRawText());
                    gids[i++] = g;
                }
            }
            else if (encoding == "base64")
            {
                if (data.ValueKind != JsonValueKind.String) throw Fail(Join(where, "key \"data\""), "expected base64 text");
                var compression = node.TryGetProperty("compression", out _) ? Str(node, "compression", where) : "";
                byte[] raw;
                try { raw = Convert.FromBase64String(data.GetString()!); }
                catch (FormatException) { throw Fail(Join(where, "key \"data\""), "not valid base64"); }
                // Each tile id takes four bytes. Inflate returns uncompressed data as it is and at
                // most one byte too many otherwise, so the exact length check that follows catches
                // both short and long data.
                raw = Inflate(raw, compression, n * 4, where);
                if (raw.Length != n * 4) throw Fail(Join(where, "key \"data\""), $"expected {n} tile ids, found {raw.Length / 4.0}");
                for (int i = 0; i < n; i++) gids[i] = BitConverter.ToUInt32(raw, i * 4);
            }
            else throw Fail(Join(where, "key \"encoding\""), $"unknown encoding \"{encoding}\"");
            // Both encodings meet here, so each filled cell gets the same checks and later code
            // can rely on the ids.
            for (int i = 0; i < n; i++)
            {
                uint g = gids[i];
                if (g == 0) continue;
                var cell = Join(where, $"cell {i % layer.Width},{i / layer.Width}");
                // Must be tested on the whole id, because GidMask would drop this flag unnoticed.
                if ((g & Rotate120) != 0) throw Fail(cell, "a hexagonal rotation flag on an orthogonal map");
                if (_map.TilesetOf(g & GidMask) == null) throw Fail(cell, $"tile id {g & GidMask} is in no tileset");
            }
            layer.Gids = gids;
        }

        // Compressed tile data is inflated to at most the size the layer needs, so a crafted file cannot balloon.
        private byte[] Inflate(byte[] raw, string compression, int expected, string where)
        {
            if (compression == "") return raw;
            Stream? s = compression switch
            {
                "zlib" => new System.IO.Compression.ZLibStream(new MemoryStream(raw), System.IO.Compression.CompressionMode.Decompress),
                "gzip" => new System.IO.Compression.GZipStream(new MemoryStream(raw), System.IO.Compression.CompressionMode.Decompress),
                _ => null,
            };
            if (s == null) throw Fail(Join(where, "key \"compression\""), $"compression \"{compression}\" is not read (use CSV, base64, zlib or gzip)");
            using (s)
            {
                // One byte more than needed tells a full layer from an overlong one. For 100 cells
                // the buffer holds 401 bytes: correct data stops at 400, while longer data reaches
                // 401 and the caller refuses it.
                var buffer = new byte[expected + 1];
                int total = 0;
                // A decompressing stream may return fewer bytes than asked for, so it is read
                // until the buffer is full or a read gives 0, the end of the data.
                try
                {
                    int got;
                    while (total < buffer.Length && (got = s.Read(buffer, total, buffer.Length - total)) > 0) total += got;
                }
                catch (InvalidDataException) { throw Fail(Join(where, "key \"data\""), "the compressed data is damaged"); }
                // Trimmed to what was read, since the caller judges the data by its length.
                return buffer.AsSpan(0, total).ToArray();
            }
        }

        private void ReadObjects(JsonElement node, TiledLayer layer, string where)
        {
            if (!node.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) throw Fail(where, "an object layer needs \"objects\"");
            foreach (var o in objects.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object) throw Fail(where, "an object is a JSON object");
                // Id and name come first so that later errors can name the object; a missing id is
                // reported against the layer alone.
                int id = Int(o, "id", where);
                string name = Str(o, "name", where, "");
                var ow = ObjectWhere(layer.Name, id, name);
                CheckKeys(o, ObjectKeys, ow);
                foreach (var unsupported in new[] { "ellipse", "polygon", "polyline", "text" })
                    if (o.TryGetProperty(unsupported, out _)) throw Fail(ow, $"{unsupported} objects are not read; use a point or a rectangle");
                if (o.TryGetProperty("template", out _)) throw Fail(ow, "Tiled object templates are not read; set the class to a game template instead");
                string cls = Str(o, "class", ow, "");
                string type = Str(o, "type", ow, "");
                // Class and type are two spellings of one thing, so both may be present if they
                // agree. An object that is not a tile may have neither, and then its Class is
                // empty.
                if (cls.Length > 0 && type.Length > 0 && cls != type) throw Fail(ow, "the object has both a class and a type");
                uint gid = 0;
                if (o.TryGetProperty("gid", out var g))
                {
                    // A picture of a template: its class comes from the tile unless the object names one.
                    if (g.ValueKind != JsonValueKind.Number || !g.TryGetUInt32(out gid) || gid == 0) throw Fail(Join(ow, "key \"gid\""), "expected a tile id");
                    // Only tiles of a template tileset can be placed as objects. Id 0x80000103
                    // with a tileset starting at 257 masks to 259, which is that tileset's tile 2.
                    var ts = _map.TilesetOf(gid & GidMask);
                    if (ts == null || !ts.Templates || !ts.TemplateTiles.TryGetValue((int)((gid & GidMask) - ts.FirstGid), out var tile))
                        throw Fail(ow, "a tile object must show a tile of the objects tileset (scenes/art/objects.tsj), whose tiles are templates");
                    if (cls.Length == 0 && type.Length == 0) type = tile.Class;
                    // Horizontal and vertical flips remain allowed and stay in the object's Gid,
                    // so users of it must mask them off.
                    if ((gid & Rotate120) != 0 || (gid & FlipD) != 0) throw Fail(Join(ow, "key \"gid\""), "a tile object turns by its rotation, not by a diagonal flip");
                }
                var obj = new TiledObject
                {
                    Id = id, Name = name, Class = cls.Length > 0 ? cls : type,
                    X = Num(o, "x", ow, 0), Y = Num(o, "y", ow, 0), Width = Num(o, "width", ow, 0), Height = Num(o, "height", ow, 0),
                    Rotation = Num(o, "rotation", ow, 0), Visible = Bool(o, "visible", ow, true),
                    Shape = Bool(o, "point", ow, false) ? TiledShape.Point : TiledShape.Rectangle,
                    Properties = Props(o, ow),
                    Gid = gid,
                };
                // Tile objects count as rectangles here too, so their size must be written on the
                // object; the picture's size is not used to fill it in.
                if (obj.Shape == TiledShape.Rectangle && (obj.Width <= 0 || obj.Height <= 0))
                    throw Fail(ow, "a rectangle needs a width and a height (place a point for a spot)");
                layer.Objects.Add(obj);
            }
        }

        /// <summary>
        /// Returns the properties in file order, or an empty list if there are none. Each value has
        /// been checked against its declared type, so callers that test Type can call GetInt32,
        /// GetBoolean or GetString without a further check.
        /// </summary>
        private List<TiledProperty> Props(JsonElement node, string where)
        {
            var list = new List<TiledProperty>();
            if (!node.TryGetProperty("properties", out var props)) return list;
            if (props.ValueKind != JsonValueKind.Array) throw Fail(Join(where, "key \"properties\""), "expected an array");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in props.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object) throw Fail(Join(where, "key \"properties\""), "a property is an object");
                var name = Str(p, "name", where);
                var pw = Join(where, $"property \"{name}\"");
                // "propertytype" is accepted but not used.
                foreach (var k in p.EnumerateObject())
                    if (k.Name is not ("name" or "type" or "value" or "propertytype")) throw Fail(pw, $"unknown key \"{k.Name}\"");
                // A property without a type is a string.
                var type = Str(p, "type", pw, "string");
                if (!seen.Add(name)) throw Fail(pw, "set twice");
                if (!p.TryGetProperty("value", out var v)) throw Fail(pw, "no value");
                // Whole numbers must fit 32 bits. The last two arms throw, so a false result means
                // a known type with a value that does not suit it.
                bool ok = type switch
                {
                    "string" or "file" or "color" => v.ValueKind == JsonValueKind.String,
                    "int" or "object" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _),
                    "float" => v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()),
                    "bool" => v.ValueKind is JsonValueKind.True or JsonValueKind.False,
                    "class" => throw Fail(pw, "class properties are not read; use one property per field"),
                    _ => throw Fail(pw, $"unknown property type \"{type}\""),
                };
                if (!ok) throw Fail(pw, $"the {type} property has the value {v.GetRawText()}");
                // The path is rewritten relative to the scene folder and made into JSON again,
                // because a property holds a JsonElement; serializing takes care of quotes and
                // escapes.
                if (type == "file") v = JsonDocument.Parse(JsonSerializer.Serialize(InsideScenes(v.GetString()!, pw))).RootElement;
                // The clone outlives the document it came from, which is disposed once the map or
                // tileset has been read.
                list.Add(new TiledProperty(name, type, v.Clone()));
            }
            return list;
        }

        // Files named by a map are relative to the map's folder; the game keeps them as scene-folder paths.
        private string InsideScenes(string relative, string where) => InsideScenes(relative, where, _mapDir);

        /// <summary>
        /// Joins the path to baseDir, has the registry resolve it within the scene folder, and
        /// returns it relative to that folder with forward slashes. From "levels", "../art/sky.png"
        /// becomes "art/sky.png". An empty baseDir means the path already starts at the scene
        /// folder.
        /// </summary>
        private string InsideScenes(string relative, string where, string baseDir)
        {
            var combined = baseDir.Length == 0 ? relative : baseDir + "/" + relative;
            try
            {
                var full = AssetRegistry.ResolveInside(_root, combined);
                return Path.GetRelativePath(_root, full).Replace('\\', '/');
            }
            catch (AssetLoadException e) { throw Fail(where, e.Message); }
        }

        /// <summary>
        /// Handles both forms: a node with "source" points to a tileset of its own, and any other
        /// node is the tileset itself. The first global id comes from the map in either case.
        /// </summary>
        private TiledTileset ReadTilesetRef(JsonElement node)
        {
            if (node.ValueKind != JsonValueKind.Object) throw Fail("key \"tilesets\"", "a tileset is an object");
            int first = Int(node, "firstgid", "tileset");
            var where = $"tileset {first}";
            if (first <= 0) throw Fail(where, "firstgid must be 1 or more");
            if (node.TryGetProperty("source", out _))
            {
                foreach (var p in node.EnumerateObject())
                    if (p.Name is not ("firstgid" or "source")) throw Fail(where, $"unknown key \"{p.Name}\" beside \"source\"");
                // Resolved while _mapDir is still the map's folder, as the map wrote this path;
                // paths inside the tileset start from the tileset's own folder.
                var rel = InsideScenes(Str(node, "source", where), Join(where, "key \"source\""));
                if (!rel.EndsWith(".tsj", StringComparison.OrdinalIgnoreCase) && !rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    throw Fail(Join(where, "key \"source\""), $"\"{rel}\" is not a JSON tileset (.tsj); save the tileset as JSON");
                // Kept for the finally block, which restores both even after an error, so that
                // later tilesets and the layers are read as the map's again.
                var (mapFile, mapDir) = (_file, _mapDir);
                _file = "scenes/" + rel;
                _mapDir = Path.GetDirectoryName(rel)?.Replace('\\', '/') ?? "";
                try
                {
                    using var doc = ParseBounded(Path.Combine(_root, rel), _file);
                    // The place is empty because _file already names the tileset.
                    var ts = ReadTileset(doc.RootElement, first, Path.GetDirectoryName(rel)?.Replace('\\', '/') ?? "", "");
                    ts.Source = rel;
                    return ts;
                }
                // A broken or missing tileset is the map's problem too: say which map names it.
                catch (SceneLoadException e) when (e.File == _file)
                {
                    // Built directly and not through Fail, which would still name the tileset:
                    // _file is put back only in the finally block that follows.
                    throw new SceneLoadException(mapFile, null, null, null, Join(where, "key \"source\"") + ": " + e.Message);
                }
                finally { (_file, _mapDir) = (mapFile, mapDir); }
            }
            return ReadTileset(node, first, _mapDir, where);
        }

        private TiledTileset ReadTileset(JsonElement node, int first, string dir, string where)
        {
            if (node.ValueKind != JsonValueKind.Object) throw Fail(where, "a tileset file holds one object");
            CheckKeys(node, TilesetKeys, where);
            var ts = new TiledTileset { FirstGid = first, Name = Str(node, "name", where, ""), TileCount = Int(node, "tilecount", where) };
            // The shift binds tighter than the comparison, so the limit is 1,048,576 tiles.
            if (ts.TileCount is < 0 or > 1 << 20) throw Fail(Join(where, "key \"tilecount\""), "out of range");
            var props = Props(node, where);
            foreach (var p in props)
            {
                if (p.Name == "templates" && p.Type == "bool") { ts.Templates = p.Value.GetBoolean(); continue; }
                if (p.Name != "atlas" || p.Type is not ("string" or "file")) throw Fail(Join(where, $"property \"{p.Name}\""), "a tileset takes one property, \"atlas\" (the atlas its tiles come from), or \"templates\" (pictures of templates)");
                // A "file" value has already been made a scene-folder path by Props. A plain
                // string is taken as starting at the scene folder, hence the empty base, wherever
                // the tileset lies.
                ts.Atlas = p.Type == "file" ? p.Value.GetString()! : InsideScenes(p.Value.GetString()!, Join(where, "property \"atlas\""), "");
            }
            // Leaves before the atlas check, because template tilesets need no atlas.
            if (ts.Templates) return ReadTemplateTiles(node, ts, where);
            if (ts.Atlas.Length == 0) throw Fail(where, "the tileset names no \"atlas\" property");
            if (node.TryGetProperty("tiles", out var tiles))
            {
                if (tiles.ValueKind != JsonValueKind.Array) throw Fail(Join(where, "key \"tiles\""), "expected an array");
                foreach (var t in tiles.EnumerateArray())
                {
                    int id = Int(t, "id", where);
                    var tw = Join(where, $"tile {id}");
                    foreach (var k in t.EnumerateObject())
                        if (k.Name is not ("id" or "properties" or "type" or "class" or "probability")) throw Fail(tw, $"unknown key \"{k.Name}\"");
                    if (id < 0 || id >= ts.TileCount) throw Fail(tw, "outside the tileset");
                    string? tag = null, surface = null;
                    int variant = 0;
                    foreach (var p in Props(t, tw))
                    {
                        // Each name counts only with its expected type; a "variant" written as a
                        // string, for instance, falls through to the default and is refused.
                        switch (p.Name)
                        {
                            case "name" when p.Type == "string": tag = p.Value.GetString(); break;
                            case "surface" when p.Type == "string": surface = p.Value.GetString(); break;
                            case "variant" when p.Type == "int": variant = p.Value.GetInt32(); break;
                            default: throw Fail(Join(tw, $"property \"{p.Name}\""), "a tile takes \"name\", \"surface\" and \"variant\"");
                        }
                    }
                    // Only the name is required. Without the other two, the surface is null and
                    // the variant 0.
                    if (tag == null) throw Fail(tw, "the tile has no \"name\" property");
                    // Stored by id within the tileset; a repeated id replaces the earlier entry.
                    ts.Tiles[id] = new TiledTile(id, tag, surface, variant);
                }
            }
            return ts;
        }

        // The objects tileset: one picture per tile, its class the template it places.
        private TiledTileset ReadTemplateTiles(JsonElement node, TiledTileset ts, string where)
        {
            if (!node.TryGetProperty("tiles", out var tiles) || tiles.ValueKind != JsonValueKind.Array) throw Fail(where, "a templates tileset lists its tiles");
            var align = Str(node, "objectalignment", where, "center");
            if (align != "center") throw Fail(Join(where, "key \"objectalignment\""), "a templates tileset aligns its objects on their centre (the sprite's pivot)");
            foreach (var t in tiles.EnumerateArray())
            {
                int id = Int(t, "id", where);
                var tw = Join(where, $"tile {id}");
                foreach (var k in t.EnumerateObject())
                    if (k.Name is not ("id" or "type" or "class" or "image" or "imagewidth" or "imageheight" or "properties")) throw Fail(tw, $"unknown key \"{k.Name}\"");
                // "class" wins if it is filled in, and "type" is the fallback for the other
                // spelling; one of the two must be present.
                var cls = Str(t, "class", tw, "");
                if (cls.Length == 0) cls = Str(t, "type", tw, "");
                if (cls.Length == 0) throw Fail(tw, "the tile names no class (the template it places)");
                int w = Int(t, "imagewidth", tw), h = Int(t, "imageheight", tw);
                if (w <= 0 || h <= 0) throw Fail(tw, "the picture has no size");
                // ReadObjects looks tiles up here to confirm that a tile object shows a template
                // and to take its class when the object names none.
                ts.TemplateTiles[id] = (cls, w, h);
            }
            return ts;
        }
    }
}
