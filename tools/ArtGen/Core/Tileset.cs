/*
 * Turns an atlas into a Tiled tileset in JSON. Write packs the atlas to learn the sheet's size,
 * then saves the text that ToJson builds. ToJson walks the tags and writes one tile per frame,
 * asking the caller's surfaceOf for the footstep surface by tag name. Tile ids are the atlas's own
 * frame indexes, so reordering frames changes what existing maps show.
 */
using System.Text;
using System.Text.Json;

namespace Lanternvale.ArtGen.Core;

/// <summary>
/// A Tiled tileset (.tsj) over an atlas sheet, so level maps show the game's own tiles in Tiled: one tile
/// per frame, named by its tag, with the footstep surface the game gives it.
/// </summary>
public static class Tileset
{
    public static void Write(string dir, Atlas atlas, Func<string, string?> surfaceOf)
    {
        var sheet = atlas.Pack();
        // The image is named without a folder in the JSON, so Tiled looks for the sheet beside
        // this file.
        File.WriteAllText(Path.Combine(dir, atlas.Name + ".tsj"), ToJson(atlas, sheet.Width, sheet.Height, surfaceOf), new UTF8Encoding(false));
    }

    public static string ToJson(Atlas atlas, int sheetW, int sheetH, Func<string, string?> surfaceOf)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("columns", atlas.Columns);
            w.WriteString("image", atlas.Name + ".png");
            w.WriteNumber("imageheight", sheetH);
            w.WriteNumber("imagewidth", sheetW);
            w.WriteNumber("margin", Atlas.Padding);
            w.WriteString("name", atlas.Name);
            w.WriteStartArray("properties");
            Property(w, "atlas", "string", "art/" + atlas.Name + ".json");
            w.WriteEndArray();
            w.WriteNumber("spacing", Atlas.Padding);
            w.WriteNumber("tilecount", atlas.Frames.Count);
            w.WriteString("tiledversion", "1.8.2");
            w.WriteNumber("tileheight", atlas.CellH);
            w.WriteStartArray("tiles");
            foreach (var tag in atlas.Tags)
            {
                // To is inclusive: a tag with From 4 and To 6 yields ids 4, 5 and 6 with variants
                // 1, 2 and 3, while a one-frame tag gets no variant.
                for (int f = tag.From; f <= tag.To; f++)
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", f);
                    w.WriteStartArray("properties");
                    Property(w, "name", "string", tag.Name);
                    var surface = surfaceOf(tag.Name);
                    if (surface != null) Property(w, "surface", "string", surface);
                    if (tag.To > tag.From) Property(w, "variant", "int", f - tag.From + 1);
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
            }
            w.WriteEndArray();
            w.WriteNumber("tilewidth", atlas.CellW);
            w.WriteString("type", "tileset");
            w.WriteString("version", "1.8");
            w.WriteEndObject();
        }
        // The inner using has disposed the writer by now, which flushes its last bytes into the
        // stream. Line ends are forced to a bare newline so the text is the same on every
        // platform.
        return Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    private static void Property(Utf8JsonWriter w, string name, string type, object value)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteString("type", type);
        // A boxed int becomes a JSON number; any other value must be a string, or the cast throws.
        if (value is int i) w.WriteNumber("value", i);
        else w.WriteString("value", (string)value);
        w.WriteEndObject();
    }
}
