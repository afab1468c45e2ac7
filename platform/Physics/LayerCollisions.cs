/*
 * Keeps a symmetric bit table that tells the physics step whether two layers may interact. Load
 * starts with every pair colliding, turns each listed pair of names into indices through LayerOf,
 * and clears that pair with Set. The contact search and the solver then ask Collide for each
 * candidate, which costs one array read and a mask. Malformed data stops loading with a
 * SceneLoadException that names the field.
 */
using System.Text.Json;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Physics;

/// <summary>
/// Which pairs of layers interact (solid contacts and trigger overlaps alike); every pair does unless
/// the data says otherwise. Read from the "collisions" section of "data/layers.json":
/// <c>"collisions": {"ignore": [["Player", "Enemy"], ["Enemy", "Enemy"]]}</c>.
/// Queries (overlap circles, raycasts) go by their own layer mask and ignore this table.
/// </summary>
internal sealed class LayerCollisions
{
    /// <summary>
    /// Bit b of _rows[a] is set when layers a and b interact; Set writes both halves, so argument
    /// order never matters.
    /// </summary>
    private readonly int[] _rows = new int[32];

    /// <summary>
    /// -1 has all 32 bits set; rows left at zero would make nothing collide.
    /// </summary>
    public LayerCollisions() { Array.Fill(_rows, -1); }

    /// <summary>
    /// The uint casts turn negative layers into huge numbers, so one comparison covers both ends. A
    /// layer outside 0..31 collides with everything.
    /// </summary>
    public bool Collide(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || (_rows[a] & (1 << b)) != 0;

    public void Set(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0..31");
        // Set(2, 5, false) clears bit 5 of row 2 and bit 2 of row 5.
        if (collide) { _rows[a] |= 1 << b; _rows[b] |= 1 << a; }
        else { _rows[a] &= ~(1 << b); _rows[b] &= ~(1 << a); }
    }

    /// <summary>Reads the table; a missing file or section leaves every pair colliding.</summary>
    public static LayerCollisions Load(string scenesFolder, LayerTable layers)
    {
        var table = new LayerCollisions();
        var path = Path.Combine(scenesFolder, LayerTable.FileName);
        if (!File.Exists(path)) return table;
        const string file = "scenes/" + LayerTable.FileName;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SceneLoadException(file, null, null, null, "invalid JSON: " + e.Message); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("collisions", out var section)) return table;
            if (section.ValueKind != JsonValueKind.Object) throw new SceneLoadException(file, null, null, "collisions", "expected an object {\"ignore\": [[layer, layer], ...]}");
            foreach (var p in section.EnumerateObject())
            {
                if (p.Name != "ignore") throw new SceneLoadException(file, null, null, "collisions." + p.Name, "unknown key (the section has \"ignore\")");
                if (p.Value.ValueKind != JsonValueKind.Array) throw new SceneLoadException(file, null, null, "collisions.ignore", "expected a list of layer pairs");
                int i = 0;
                foreach (var pair in p.Value.EnumerateArray())
                {
                    // The index counts from zero, so a bad third pair is reported as
                    // collisions.ignore[2].
                    string field = $"collisions.ignore[{i++}]";
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                        throw new SceneLoadException(file, null, null, field, "expected a pair of layer names [\"A\", \"B\"]");
                    int a = LayerOf(pair[0], layers, file, field), b = LayerOf(pair[1], layers, file, field);
                    table.Set(a, b, false);
                }
            }
        }
        return table;
    }

    private static int LayerOf(JsonElement e, LayerTable layers, string file, string field)
    {
        int i = e.ValueKind == JsonValueKind.String ? layers.IndexOf(e.GetString()!) : -1;
        // Strings are quoted and other values shown as raw JSON, so 3 and "3" look different in
        // the message.
        if (i < 0) throw new SceneLoadException(file, null, null, field, $"unknown layer {(e.ValueKind == JsonValueKind.String ? "\"" + e.GetString() + "\"" : e.GetRawText())}");
        return i;
    }
}
