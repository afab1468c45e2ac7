/*
 * Turns a folder of template JSON files into a Tiled image-collection tileset: one PNG per
 * template plus a .tsj file that lists them. Write drives it: Build reads the templates in order,
 * SpriteOf finds the sprite reference each one shows, and Picture cuts that frame out of a loaded
 * atlas and pads it. A template without a usable sprite or atlas frame gets no tile. The list from
 * Build is the only thing passed on, and ToJson uses a tile's position in it as its id, so its
 * order matters.
 */
using System.Text;
using System.Text.Json;

namespace Lanternvale.ArtGen.Core;

/// <summary>
/// The "objects" tileset: one tile per template that shows a picture in the game (its first frame, from the
/// generator's own atlases), with the template's name as the tile's class, so a designer places a template
/// in Tiled by its picture. Each picture is centred on the sprite's pivot (the tileset aligns tile objects
/// on their centre), so the object's position in the map is where the template stands in the game.
/// </summary>
public static class ObjectTiles
{
    public const string Name = "objects";

    /// <summary>
    /// The atlases must already hold their frames, since the pictures come from memory and not from
    /// atlas files. Existing pictures and the .tsj are overwritten, and the JSON is written without
    /// a byte order mark.
    /// </summary>
    public static void Write(string dir, IReadOnlyList<Atlas> atlases, string templatesDir)
    {
        var tiles = Build(atlases, templatesDir);
        var sub = Path.Combine(dir, Name);
        Directory.CreateDirectory(sub);
        foreach (var (template, image) in tiles) Png.Write(Path.Combine(sub, template + ".png"), image);
        File.WriteAllText(Path.Combine(dir, Name + ".tsj"), ToJson(tiles), new UTF8Encoding(false));
    }

    /// <summary>
    /// Returns the pictures without writing anything. An empty folder gives an empty list, which
    /// ToJson accepts.
    /// </summary>
    public static List<(string Template, Canvas Image)> Build(IReadOnlyList<Atlas> atlases, string templatesDir)
    {
        var list = new List<(string, Canvas)>();
        // GetFiles promises no order, so the ordinal sort keeps tile ids the same on every machine
        // and under every culture.
        foreach (var file in Directory.GetFiles(templatesDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var template = Path.GetFileNameWithoutExtension(file);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var sprite = SpriteOf(doc.RootElement, Path.GetDirectoryName(file)!, 0);
            if (sprite == null) continue;
            var picture = Picture(atlases, sprite);
            if (picture != null) list.Add((template, picture));
        }
        return list;
    }

    // The sprite the template draws first: its own, else its base template's, else its first child's.
    private static string? SpriteOf(JsonElement node, string templatesDir, int depth)
    {
        // The limit stops templates that name each other in a circle. Steps into a base template
        // and steps into a child both count towards it.
        if (depth > 16 || node.ValueKind != JsonValueKind.Object) return null;
        // The HUD and panels are no things to place.
        if (node.TryGetProperty("layer", out var layer) && layer.GetString() == "UI") return null;
        // An override on this node wins over its own components and its base, so it is looked at
        // first. The string taken from the document is a separate object and stays valid after the
        // document is disposed.
        if (node.TryGetProperty("overrides", out var ov) && ov.TryGetProperty("SpriteRenderer", out var sr) && sr.TryGetProperty("sprite", out var os) && os.ValueKind == JsonValueKind.String)
            return os.GetString();
        if (node.TryGetProperty("components", out var comps))
            foreach (var c in comps.EnumerateArray())
                if (c.TryGetProperty("type", out var t) && t.GetString() == "SpriteRenderer" && c.TryGetProperty("fields", out var f) && f.TryGetProperty("sprite", out var s) && s.ValueKind == JsonValueKind.String)
                    return s.GetString();
        // Base templates are found by name in the same folder. A missing file, or a base that
        // yields no sprite, falls through to the children below.
        if (node.TryGetProperty("template", out var inner) && inner.ValueKind == JsonValueKind.String)
        {
            var path = Path.Combine(templatesDir, inner.GetString() + ".json");
            if (File.Exists(path))
            {
                using var baseDoc = JsonDocument.Parse(File.ReadAllBytes(path));
                if (SpriteOf(baseDoc.RootElement, templatesDir, depth + 1) is { } b) return b;
            }
        }
        // Children are searched depth first in file order, and the first sprite found ends the
        // search.
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                if (SpriteOf(child, templatesDir, depth + 1) is { } s) return s;
        return null;
    }

    // "art/ATLAS.json#tag": the tag's first frame, padded so the atlas pivot is the picture's centre.
    private static Canvas? Picture(IReadOnlyList<Atlas> atlases, string sprite)
    {
        int hash = sprite.IndexOf('#');
        // Guarantees the slice below is valid: the prefix ends in "/" and the suffix starts with
        // ".", so the two cannot overlap.
        if (!sprite.StartsWith("art/", StringComparison.Ordinal) || hash < 0 || !sprite[..hash].EndsWith(".json", StringComparison.Ordinal)) return null;
        // For "art/hero.json#idle" the hash is at 13, so the slice 4..8 gives "hero".
        var atlasName = sprite[4..(hash - 5)];
        if (atlasName.StartsWith("ui_", StringComparison.Ordinal)) return null;
        var atlas = atlases.FirstOrDefault(a => a.Name == atlasName);
        var tag = atlas?.Tags.FirstOrDefault(t => t.Name == sprite[(hash + 1)..]);
        if (atlas == null || tag == null) return null;
        var frame = atlas.Frames[tag.From].Image;
        // Each half is the larger distance from the pivot to an edge, so the frame fits on both
        // sides. A frame 20 wide with pivot 6 gives max(6, 14) = 14, a canvas 28 wide, and a draw
        // offset of 14 - 6 = 8, which puts the pivot at 8 + 6 = 14, the centre.
        int halfW = Math.Max(atlas.PivotX, frame.Width - atlas.PivotX), halfH = Math.Max(atlas.PivotY, frame.Height - atlas.PivotY);
        var image = new Canvas(2 * halfW, 2 * halfH);
        image.Draw(frame, halfW - atlas.PivotX, halfH - atlas.PivotY);
        return image;
    }

    public static string ToJson(List<(string Template, Canvas Image)> tiles)
    {
        using var ms = new MemoryStream();
        // The writer has its own block because it must be disposed, and so flushed, before the
        // stream is read.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Zero columns is how Tiled marks a tileset made of separate images instead of one
            // sheet.
            w.WriteNumber("columns", 0);
            w.WriteStartObject("grid");
            w.WriteNumber("height", 1);
            w.WriteString("orientation", "orthogonal");
            w.WriteNumber("width", 1);
            w.WriteEndObject();
            w.WriteNumber("margin", 0);
            w.WriteString("name", Name);
            w.WriteString("objectalignment", "center");
            w.WriteStartArray("properties");
            w.WriteStartObject();
            w.WriteString("name", "templates");
            w.WriteString("type", "bool");
            w.WriteBoolean("value", true);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteNumber("spacing", 0);
            w.WriteNumber("tilecount", tiles.Count);
            w.WriteString("tiledversion", "1.8.2");
            // Tiled expects the size of the largest tile here. Max throws on an empty list, hence
            // the 1.
            w.WriteNumber("tileheight", tiles.Count == 0 ? 1 : tiles.Max(t => t.Image.Height));
            w.WriteStartArray("tiles");
            for (int i = 0; i < tiles.Count; i++)
            {
                w.WriteStartObject();
                w.WriteNumber("id", i);
                // The path is relative to the .tsj, which Write places beside the picture folder,
                // and uses a forward slash on every platform.
                w.WriteString("image", Name + "/" + tiles[i].Template + ".png");
                w.WriteNumber("imageheight", tiles[i].Image.Height);
                w.WriteNumber("imagewidth", tiles[i].Image.Width);
                w.WriteString("type", tiles[i].Template);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("tilewidth", tiles.Count == 0 ? 1 : tiles.Max(t => t.Image.Width));
            w.WriteString("type", "tileset");
            w.WriteString("version", "1.8");
            w.WriteEndObject();
        }
        // The indented writer may use the platform's line ending, so it is normalised to keep the
        // output identical everywhere.
        return Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n") + "\n";
    }
}
