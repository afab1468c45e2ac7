/*
 * Collects same-sized frames into named clips and lays them out as one sprite sheet with a JSON
 * description. Add appends to one shared frame list and records each clip as an index range. Pack
 * and ToJson both take cell positions from CellOrigin, which depends on the frame count through
 * Columns, so adding a frame can move cells already placed. Finish all adding before calling
 * Write, which packs the sheet and then describes it.
 */
using System.Text;
using System.Text.Json;

namespace Lanternvale.ArtGen.Core;

/// <summary>A clip; <paramref name="Once"/> clips play one time and hold their last frame.</summary>
public sealed record Tag(string Name, int From, int To, bool Once = false);

/// <summary>
/// Duration is in milliseconds. The canvas is held by reference, so drawing on it after Add still
/// changes the packed sheet.
/// </summary>
public sealed record Frame(Canvas Image, int Duration);

/// <summary>A nine-slice centre for one frame (panels, buttons).</summary>
public sealed record NineSlice(int Frame, int X, int Y, int W, int H);

/// <summary>
/// Equal-size cells packed in a grid with transparent padding, written as a PNG and an
/// Aseprite "array" JSON (frames, frameTags, a "pivot" slice).
/// </summary>
public sealed class Atlas(string name, int cellW, int cellH, int pivotX, int pivotY)
{
    public const int Padding = 1;

    public string Name { get; } = name;
    public int CellW { get; } = cellW;
    public int CellH { get; } = cellH;
    public int PivotX { get; } = pivotX;
    public int PivotY { get; } = pivotY;
    public List<Frame> Frames { get; } = [];
    public List<Tag> Tags { get; } = [];
    public List<NineSlice> Nines { get; } = [];

    /// <summary>Adds frames under one tag; each canvas must be exactly one cell.</summary>
    public void Add(string tag, IEnumerable<(Canvas Img, int Ms)> frames, bool once = false)
    {
        // The Tag lookup returns the first match, so a second clip of the same name could not be
        // reached by it.
        if (Tags.Any(t => t.Name == tag)) throw new InvalidOperationException($"{Name}: tag {tag} twice");
        int from = Frames.Count;
        foreach (var (img, ms) in frames)
        {
            // Pack copies exactly one cell per frame, so a larger canvas would be cut off.
            if (img.Width != CellW || img.Height != CellH)
                throw new InvalidOperationException($"{Name}/{tag}: frame {img.Width}x{img.Height}, cell {CellW}x{CellH}");
            Frames.Add(new Frame(img, ms));
        }
        if (Frames.Count == from) throw new InvalidOperationException($"{Name}/{tag}: no frames");
        // To is inclusive: adding 3 frames to an atlas that holds 4 gives From 4 and To 6.
        Tags.Add(new Tag(tag, from, Frames.Count - 1, once));
    }

    public void Add(string tag, Canvas img, int ms = 100) => Add(tag, [(img, ms)]);

    public int Columns
    {
        get
        {
            int n = Frames.Count;
            // Aims for a roughly square sheet by solving cols * cell width = (n / cols) * cell
            // height, padding included. Ten 16x32 frames give sqrt(10 * 33 / 17) = 4.4, so 5
            // columns and 2 rows, an 86x67 sheet.
            int cols = (int)Math.Ceiling(Math.Sqrt(n * (double)(CellH + Padding) / (CellW + Padding)));
            // Caps the columns at the whole cell steps that fit in 2048 pixels, 120 for 16-pixel
            // cells. The inner Max keeps the upper bound at 1 or more for very wide cells, since
            // Clamp throws when its bounds cross.
            cols = Math.Clamp(cols, 1, Math.Max(1, 2048 / (CellW + Padding)));
            return Math.Min(cols, n);
        }
    }

    public (int X, int Y) CellOrigin(int i)
    {
        int cols = Columns;
        // Cells fill row by row. With 5 columns of 16x32 cells, frame 6 is column 1, row 1, at
        // (18, 34).
        return (Padding + i % cols * (CellW + Padding), Padding + i / cols * (CellH + Padding));
    }

    public Canvas Pack()
    {
        // Rounds the row count up, so 11 frames in 5 columns take 3 rows. At least one frame is
        // required: with none, Columns is 0 and this division throws.
        int cols = Columns, rows = (Frames.Count + cols - 1) / cols;
        var sheet = new Canvas(Padding + cols * (CellW + Padding), Padding + rows * (CellH + Padding));
        for (int i = 0; i < Frames.Count; i++)
        {
            var (x, y) = CellOrigin(i);
            sheet.Copy(Frames[i].Image, 0, 0, CellW, CellH, x, y);
        }
        return sheet;
    }

    public void Write(string dir)
    {
        var sheet = Pack();
        Png.Write(Path.Combine(dir, Name + ".png"), sheet);
        // Written as UTF-8 without a byte order mark. The JSON names its image by bare file name,
        // so the two files must stay together.
        File.WriteAllText(Path.Combine(dir, Name + ".json"), ToJson(sheet.Width, sheet.Height), new UTF8Encoding(false));
    }

    /// <summary>
    /// The sizes passed in only fill the meta block; frame positions are computed afresh, so the
    /// frame list must be unchanged since Pack.
    /// </summary>
    public string ToJson(int sheetW, int sheetH)
    {
        using var ms = new MemoryStream();
        // The inner using block ends before the stream is read, because disposing the writer
        // flushes its last bytes.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("frames");
            for (int i = 0; i < Frames.Count; i++)
            {
                var (x, y) = CellOrigin(i);
                w.WriteStartObject();
                w.WriteString("filename", $"{Name} {i}");
                Rect(w, "frame", x, y, CellW, CellH);
                w.WriteBoolean("rotated", false);
                w.WriteBoolean("trimmed", false);
                Rect(w, "spriteSourceSize", 0, 0, CellW, CellH);
                w.WriteStartObject("sourceSize");
                w.WriteNumber("w", CellW);
                w.WriteNumber("h", CellH);
                w.WriteEndObject();
                w.WriteNumber("duration", Frames[i].Duration);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartObject("meta");
            w.WriteString("app", "Lanternvale ArtGen");
            w.WriteString("version", "1");
            w.WriteString("image", Name + ".png");
            w.WriteString("format", "RGBA8888");
            w.WriteStartObject("size");
            w.WriteNumber("w", sheetW);
            w.WriteNumber("h", sheetH);
            w.WriteEndObject();
            w.WriteString("scale", "1");
            w.WriteStartArray("frameTags");
            foreach (var t in Tags)
            {
                w.WriteStartObject();
                w.WriteString("name", t.Name);
                w.WriteNumber("from", t.From);
                w.WriteNumber("to", t.To);
                w.WriteString("direction", "forward");
                // Aseprite writes a repeat count for clips that do not loop.
                if (t.Once) w.WriteString("repeat", "1");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("slices");
            w.WriteStartObject();
            w.WriteString("name", "pivot");
            w.WriteString("color", "#0000ffff");
            w.WriteStartArray("keys");
            w.WriteStartObject();
            // The pivot is shared by the whole atlas, so a single key at frame 0 is enough: an
            // Aseprite slice key holds until a later one replaces it.
            w.WriteNumber("frame", 0);
            Rect(w, "bounds", 0, 0, CellW, CellH);
            w.WriteStartObject("pivot");
            w.WriteNumber("x", PivotX);
            w.WriteNumber("y", PivotY);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            if (Nines.Count > 0)
            {
                w.WriteStartObject();
                w.WriteString("name", "nine");
                w.WriteString("color", "#ff0000ff");
                w.WriteStartArray("keys");
                foreach (var n in Nines)
                {
                    w.WriteStartObject();
                    w.WriteNumber("frame", n.Frame);
                    Rect(w, "bounds", 0, 0, CellW, CellH);
                    Rect(w, "center", n.X, n.Y, n.W, n.H);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The indented writer may use the platform's line ending; normalising it gives the same
        // text on each system.
        return Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    private static void Rect(Utf8JsonWriter w, string name, int x, int y, int rw, int rh)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", x);
        w.WriteNumber("y", y);
        w.WriteNumber("w", rw);
        w.WriteNumber("h", rh);
        w.WriteEndObject();
    }

    /// <summary>
    /// Throws InvalidOperationException when no clip has this name.
    /// </summary>
    public Tag Tag(string name) => Tags.First(t => t.Name == name);
}
