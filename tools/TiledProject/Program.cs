/*
 * Reads the template JSON files under the scenes folder, combines them with the game's component
 * types through reflection, and writes two JSON files for Tiled. Main finds the folders and calls
 * Build, which resolves each template's components through its base templates and turns their
 * settable members into Field records by way of Members, Read and Describe. The enum table is
 * shared state: Build seeds it with tags and layers, and Describe adds an entry whenever it meets
 * a new enum type. Project must therefore serialize that table only after every template has been
 * described. ObjectTypes writes the Field lists, whose properties refer to those enums by name.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.TiledProject;

/// <summary>
/// Writes the Tiled project of the scene folder: every template becomes an object type (Tiled 1.8's
/// classes) whose properties are the fields a map may override, typed and with the template's values as
/// defaults, so a designer picks a class from Tiled's list and sees its fields. Layers, tags and the
/// game's enumerations become enum types. The output depends only on the templates and the game's code.
///   dotnet run --project tools/TiledProject            (writes scenes/Lanternvale.tiled-project, scenes/tiled/objecttypes.json)
///   dotnet run --project tools/TiledProject -- --out DIR
/// </summary>
public static class Program
{
    public const string ProjectFile = "Lanternvale.tiled-project";
    // Beside the scene files but not among them (a .json directly in scenes/ is a scene).
    public const string TypesFile = "tiled/objecttypes.json";

    /// <summary>
    /// Returns 1 when no scenes folder is found and 0 after writing. Build finishes both texts
    /// before the first file is written, so a template that fails to parse leaves earlier output
    /// files as they were.
    /// </summary>
    public static int Main(string[] args)
    {
        var scenes = FindScenes();
        // Only the exact form of two arguments redirects the output; any other arguments fall back
        // to the scenes folder. The templates are read from the scenes folder in both cases, which
        // is why it must be found even with --out.
        var outDir = args is ["--out", var dir] ? dir : scenes;
        if (scenes == null || outDir == null) { Console.Error.WriteLine("run it inside the repository (no scenes folder found)"); return 1; }
        Directory.CreateDirectory(outDir);
        foreach (var (name, text) in Build(scenes))
        {
            var path = Path.Combine(outDir, name);
            // One of the names contains a subfolder, so the parent of each file is created and not
            // just outDir.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // UTF-8 without a byte order mark.
            File.WriteAllText(path, text, new UTF8Encoding(false));
        }
        Console.WriteLine($"wrote {ProjectFile} and {TypesFile} in {outDir}");
        return 0;
    }

    /// <summary>
    /// Climbs from the current directory to the first ancestor holding the solution file, so the
    /// tool can be started from any folder below it. Gives null when the root is passed without a
    /// match.
    /// </summary>
    private static string? FindScenes()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lanternvale.slnx"))) return Path.Combine(d.FullName, "scenes");
        return null;
    }

    /// <summary>
    /// One property of an object type. Value holds a boxed bool, long, int, double or string, and
    /// ObjectTypes picks the JSON kind from that run-time type. PropertyType is the key of an entry
    /// in the enum table, or null for a plain property.
    /// </summary>
    private sealed record Field(string Name, string Type, object? Value, string? PropertyType);

    /// <summary>The two files, by name, with their text.</summary>
    public static IReadOnlyList<(string name, string text)> Build(string scenesFolder)
    {
        var types = new ComponentTypes(new[] { typeof(Lanternvale.Game.GameAssemblyMarker).Assembly });
        var templateDir = Path.Combine(scenesFolder, SceneLoader.TemplateFolder);
        // Directory listings have no guaranteed order, so the names are sorted ordinally to keep
        // the output the same on every machine.
        var names = Directory.GetFiles(templateDir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        // All templates stay parsed together because one may name another as its base. The
        // JsonElements handed around below point into these documents, so they may be disposed
        // only once the last field is described.
        var docs = names.ToDictionary(n => n, n => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(templateDir, n + ".json"))));
        var enums = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        // A starting set of tags, joined by those the templates use; the set drops duplicates and
        // keeps ordinal order.
        var tags = new SortedSet<string>(StringComparer.Ordinal) { "Untagged", "Player", "ground", "Arrow", "Chest", "Shadow", "Heart", "Hell", "UpLevel", "DownLevel", "MissHouse" };
        for (int n = 2; n <= 8; n++) tags.Add("MissHouse" + n.ToString(CultureInfo.InvariantCulture));
        foreach (var d in docs.Values) CollectTags(d.RootElement, tags);
        enums["Tag"] = tags;
        var layers = LayerTable.Load(scenesFolder);
        var layerNames = new SortedSet<string>(StringComparer.Ordinal);
        // Layer slots without a name are left out of the list Tiled offers.
        for (int i = 0; i < 32; i++) if (layers.NameOf(i) is { Length: > 0 } l) layerNames.Add(l);
        enums["Layer"] = layerNames;

        var objectTypes = new List<(string name, List<Field> fields)>();
        foreach (var name in names)
        {
            var fields = new List<Field>();
            var root = docs[name].RootElement;
            var (tag, layer) = ObjectValues(root, docs);
            // The object's own tag and layer come first and carry no prefix, while component
            // fields are named "Type.member". Both refer to enum entries filled above.
            fields.Add(new Field("tag", "string", tag ?? "Untagged", "Tag"));
            fields.Add(new Field("layer", "string", layer ?? "Default", "Layer"));
            foreach (var (typeName, values) in Components(root, docs))
            {
                var type = types.Find(typeName);
                // A component whose type name is not found in the game's assembly adds no
                // properties, and the rest of the template is still written.
                if (type == null) continue;
                object? instance = null;
                // An instance is built only to read the defaults its constructor and initializers
                // leave. A type that cannot be created, or whose constructor throws, keeps
                // instance null, and Describe then uses neutral defaults such as false, 0 or empty
                // text.
                try { instance = Activator.CreateInstance(type); } catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException) { }
                foreach (var member in Members(type))
                {
                    var ft = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
                    // When the template does not set this member, given is left as a default
                    // JsonElement of kind Undefined, which Describe treats as no value.
                    values.TryGetValue(member.Name, out var given);
                    var f = Describe(typeName + "." + member.Name, ft, given, instance == null ? null : Read(member, instance), enums);
                    if (f != null) fields.Add(f);
                }
            }
            objectTypes.Add((name, fields));
        }
        foreach (var d in docs.Values) d.Dispose();
        return new[] { (ProjectFile, Project(enums)), (TypesFile, ObjectTypes(objectTypes)) };
    }

    // The components of a template with the field values it gives them: a base template's first, then its own.
    private static List<(string type, Dictionary<string, JsonElement> values)> Components(JsonElement root, Dictionary<string, JsonDocument> docs, int depth = 0)
    {
        var list = new List<(string, Dictionary<string, JsonElement>)>();
        // Bounds the recursion, so templates that name each other in a circle end with an empty
        // list instead of overflowing the stack.
        if (depth > 16) return list;
        if (root.TryGetProperty("template", out var inner) && inner.ValueKind == JsonValueKind.String && docs.TryGetValue(inner.GetString()!, out var baseDoc))
            list.AddRange(Components(baseDoc.RootElement, docs, depth + 1));
        if (root.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var c in comps.EnumerateArray())
            {
                if (!c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) continue;
                var type = t.GetString()!;
                // The map names a component by its type, so the first of a type is the one it reaches.
                if (list.Any(x => x.Item1 == type)) continue;
                var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                if (c.TryGetProperty("fields", out var fs) && fs.ValueKind == JsonValueKind.Object)
                    foreach (var p in fs.EnumerateObject()) values[p.Name] = p.Value;
                list.Add((type, values));
            }
        // Overrides come last and so win over inherited values: if the base gives a field 3 and
        // the override says 5, the list ends with 5. Fields the override does not mention keep
        // their value.
        if (root.TryGetProperty("overrides", out var ov) && ov.ValueKind == JsonValueKind.Object)
            foreach (var comp in ov.EnumerateObject())
            {
                // FirstOrDefault on a tuple gives null members when nothing matches, so an
                // override for a component the template lacks is skipped. The entry is a copy, but
                // its dictionary is the one in the list, so writing to it is enough.
                var entry = list.FirstOrDefault(x => x.Item1 == comp.Name);
                if (entry.Item2 == null || comp.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (var p in comp.Value.EnumerateObject()) entry.Item2[p.Name] = p.Value;
            }
        return list;
    }

    /// <summary>
    /// The template's own tag and layer win, and each one missing is filled from the nearest base
    /// that has it. With only a tag set here and both set in the base, the result is this tag and
    /// the base's layer. The depth limit stops circular bases.
    /// </summary>
    private static (string? tag, string? layer) ObjectValues(JsonElement root, Dictionary<string, JsonDocument> docs, int depth = 0)
    {
        string? tag = root.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        string? layer = root.TryGetProperty("layer", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString() : null;
        if ((tag == null || layer == null) && depth < 16 && root.TryGetProperty("template", out var inner) && inner.ValueKind == JsonValueKind.String && docs.TryGetValue(inner.GetString()!, out var b))
        {
            var (bt, bl) = ObjectValues(b.RootElement, docs, depth + 1);
            tag ??= bt; layer ??= bl;
        }
        return (tag, layer);
    }

    /// <summary>
    /// Walks the whole JSON tree, so a string property called "tag" counts at any depth, including
    /// inside nested objects and arrays.
    /// </summary>
    private static void CollectTags(JsonElement node, SortedSet<string> tags)
    {
        if (node.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in node.EnumerateObject())
            {
                if (p.Name == "tag" && p.Value.ValueKind == JsonValueKind.String) tags.Add(p.Value.GetString()!);
                CollectTags(p.Value, tags);
            }
        }
        else if (node.ValueKind == JsonValueKind.Array) foreach (var e in node.EnumerateArray()) CollectTags(e, tags);
    }

    // The fields the scene loader sets: public, writable, not run-time state; in declaration order.
    private static IEnumerable<MemberInfo> Members(Type type)
    {
        var members = new List<MemberInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly takes one class at a time, so the loop can put each base class's
            // members ahead of its subclass's. Constants, readonly fields, indexers and members
            // declared by Component or Behaviour themselves are left out. Within a class the
            // metadata token gives declaration order, with fields before properties, since the two
            // kinds have separate token ranges.
            var own = t.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(m => m is FieldInfo { IsInitOnly: false, IsLiteral: false } || m is PropertyInfo { CanWrite: true, SetMethod.IsPublic: true } p && p.GetIndexParameters().Length == 0)
                .Where(m => m.GetCustomAttribute<NotCopiedAttribute>() == null && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(Behaviour))
                .OrderBy(m => m.MetadataToken);
            members.InsertRange(0, own);
        }
        // A field a subclass declares again hides the base one, as it does for the scene loader.
        var last = new Dictionary<string, int>(StringComparer.Ordinal);
        // Later entries overwrite earlier ones, so each name ends with its most derived position.
        // If a base declares X at 0 and a subclass again at 3, last holds 3 and the filter drops
        // the one at 0.
        for (int i = 0; i < members.Count; i++) last[members[i].Name] = i;
        return members.Where((m, i) => last[m.Name] == i);
    }

    /// <summary>
    /// A property getter may throw on an instance that was never placed in a scene; null then makes
    /// Describe use the neutral default.
    /// </summary>
    private static object? Read(MemberInfo m, object instance)
    {
        try { return m is FieldInfo f ? f.GetValue(instance) : ((PropertyInfo)m).GetValue(instance); }
        catch (TargetInvocationException) { return null; }
    }

    private static bool IsReference(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    // A field as a Tiled property: its type and its default (the template's value, else the class's).
    private static Field? Describe(string name, Type t, JsonElement? given, object? fallback, SortedDictionary<string, SortedSet<string>> enums)
    {
        // Folds a missing and an Undefined element into one null, so the tests below need only
        // check g.
        var g = given is { } v && v.ValueKind != JsonValueKind.Undefined ? v : (JsonElement?)null;
        if (t == typeof(bool)) return new Field(name, "bool", g is { ValueKind: JsonValueKind.True or JsonValueKind.False } b ? b.GetBoolean() : fallback as bool? ?? false, null);
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte))
            return new Field(name, "int", g is { ValueKind: JsonValueKind.Number } n && n.TryGetInt64(out long i) ? i : Convert.ToInt64(fallback ?? 0, CultureInfo.InvariantCulture), null);
        if (t == typeof(float) || t == typeof(double))
            return new Field(name, "float", g is { ValueKind: JsonValueKind.Number } n ? n.GetDouble() : Math.Round(Convert.ToDouble(fallback ?? 0.0, CultureInfo.InvariantCulture), 6), null);
        if (t == typeof(string)) return new Field(name, "string", g is { ValueKind: JsonValueKind.String } s ? s.GetString() : fallback as string ?? "", null);
        if (t.IsEnum)
        {
            // Registers the enum on first use, under its simple type name, which is also the
            // PropertyType returned below. Later fields of the same type reuse the entry.
            if (!enums.TryGetValue(t.Name, out var values)) enums[t.Name] = values = new SortedSet<string>(Enum.GetNames(t), StringComparer.Ordinal);
            return new Field(name, "string", g is { ValueKind: JsonValueKind.String } s ? s.GetString() : fallback?.ToString() ?? Enum.GetNames(t)[0], t.Name);
        }
        if (t == typeof(Color)) return new Field(name, "color", TiledColor(g, fallback as Color?), null);
        if (t == typeof(GameEvent)) return null;
        if (IsReference(t))
        {
            // A path the template names (the level's rigs) stays a name; otherwise the designer picks an object.
            if (g is { ValueKind: JsonValueKind.String } s) return new Field(name, "string", s.GetString(), null);
            if (g is { ValueKind: JsonValueKind.Object }) return new Field(name, "string", Compact(g.Value), null);
            // Tiled's object properties hold an object id, and 0 stands for no object.
            return new Field(name, "object", 0, null);
        }
        // Vectors, arrays, lists, layer masks, records and assets: the JSON text the reader takes.
        if (g != null) return new Field(name, "string", g.Value.ValueKind == JsonValueKind.String ? g.Value.GetString() : Compact(g.Value), null);
        return new Field(name, "string", DefaultText(t, fallback), null);
    }

    // One line, spaced as the maps' own values are: [1, 2], {"template": "FoodDrop"}.
    private static string Compact(JsonElement e)
    {
        var sb = new StringBuilder();
        // Recurses through the value, with a counter at each level that puts separators only
        // between items. Numbers are copied as raw text, so they keep the spelling they have in
        // the template.
        void Write(JsonElement v)
        {
            switch (v.ValueKind)
            {
                case JsonValueKind.Array:
                    sb.Append('[');
                    int i = 0;
                    foreach (var x in v.EnumerateArray()) { if (i++ > 0) sb.Append(", "); Write(x); }
                    sb.Append(']');
                    break;
                case JsonValueKind.Object:
                    sb.Append('{');
                    int j = 0;
                    foreach (var p in v.EnumerateObject())
                    {
                        if (j++ > 0) sb.Append(", ");
                        sb.Append(JsonSerializer.Serialize(p.Name, StringJson)).Append(": ");
                        Write(p.Value);
                    }
                    sb.Append('}');
                    break;
                case JsonValueKind.String: sb.Append(JsonSerializer.Serialize(v.GetString(), StringJson)); break;
                default: sb.Append(v.GetRawText()); break;
            }
        }
        Write(e);
        return sb.ToString();
    }

    private static readonly JsonSerializerOptions StringJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Text for a class default with no template value. Vectors use the round-trip format with an
    /// invariant decimal point, empty collections become [], and everything else, null included,
    /// gives empty text.
    /// </summary>
    private static string DefaultText(Type t, object? value)
    {
        string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
        return value switch
        {
            Vector2 v => $"[{F(v.X)}, {F(v.Y)}]",
            Vector3 v => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]",
            Vector4 v => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}, {F(v.W)}]",
            Array a when a.Length == 0 => "[]",
            System.Collections.ICollection { Count: 0 } => "[]",
            _ => "",
        };
    }

    /// <summary>
    /// Templates write colours as #RRGGBB or #RRGGBBAA, while Tiled puts alpha first. "#11223344"
    /// therefore becomes "#44112233", and "#ff8000" becomes "#ffff8000". A value that does not
    /// parse falls back to the class's colour, and without one to opaque white.
    /// </summary>
    private static string TiledColor(JsonElement? given, Color? fallback)
    {
        byte r = 255, g = 255, b = 255, a = 255;
        if (given is { ValueKind: JsonValueKind.String } s && s.GetString() is { } hex && hex.StartsWith('#') && hex.Length is 7 or 9
            && uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            if (hex.Length == 9) { r = (byte)(v >> 24); g = (byte)(v >> 16); b = (byte)(v >> 8); a = (byte)v; }
            else { r = (byte)(v >> 16); g = (byte)(v >> 8); b = (byte)v; }
        }
        else if (fallback is { } c)
        {
            // Maps a 0 to 1 channel onto a byte, clamping values outside that range: 0.5 gives
            // 127.5, which rounds to 128, or 80 in hex.
            static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
            r = B(c.r); g = B(c.g); b = B(c.b); a = B(c.a);
        }
        return $"#{a:x2}{r:x2}{g:x2}{b:x2}";
    }

    /// <summary>
    /// The newline is fixed so the files are byte for byte the same on every platform.
    /// </summary>
    private static JsonWriterOptions Options => new() { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Project(SortedDictionary<string, SortedSet<string>> enums)
    {
        using var ms = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes; the stream
        // must not be read before that.
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            w.WriteStartObject();
            w.WriteString("automappingRulesFile", "");
            w.WriteStartArray("commands"); w.WriteEndArray();
            w.WriteString("extensionsPath", "extensions");
            w.WriteStartArray("folders"); w.WriteStringValue("."); w.WriteEndArray();
            // The path is relative to the project file, and it holds because Main writes both
            // files under the same folder.
            w.WriteString("objectTypesFile", TypesFile);
            w.WriteStartArray("propertyTypes");
            int id = 1;
            foreach (var (name, values) in enums)
            {
                w.WriteStartObject();
                // Ids follow the sorted order of the enum names, so a new enum shifts the ids
                // after it. Object types refer to enums by name and are not affected.
                w.WriteNumber("id", id++);
                w.WriteString("name", name);
                w.WriteString("storageType", "string");
                w.WriteString("type", "enum");
                w.WriteStartArray("values");
                foreach (var v in values) w.WriteStringValue(v);
                w.WriteEndArray();
                w.WriteBoolean("valuesAsFlags", false);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    private static string ObjectTypes(List<(string name, List<Field> fields)> types)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            w.WriteStartArray();
            foreach (var (name, fields) in types)
            {
                w.WriteStartObject();
                w.WriteString("color", Colour(name));
                w.WriteString("name", name);
                w.WriteStartArray("properties");
                foreach (var f in fields)
                {
                    w.WriteStartObject();
                    w.WriteString("name", f.Name);
                    if (f.PropertyType != null) w.WriteString("propertytype", f.PropertyType);
                    w.WriteString("type", f.Type);
                    w.WritePropertyName("value");
                    // Describe yields long for whole numbers; the int case serves the 0 of object
                    // references. Strings reach the default case.
                    switch (f.Value)
                    {
                        case bool b: w.WriteBooleanValue(b); break;
                        case long l: w.WriteNumberValue(l); break;
                        case int i: w.WriteNumberValue(i); break;
                        case double d: w.WriteNumberValue(d); break;
                        case null: w.WriteStringValue(""); break;
                        default: w.WriteStringValue(f.Value.ToString()); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    // A steady colour per class, so the same kind of object reads alike on every map.
    private static string Colour(string name)
    {
        // An FNV-1a style hash over the characters, relying on 32-bit wraparound.
        // string.GetHashCode would not do here, as it differs from one process to the next.
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        // Setting bit 0x40 keeps each channel at 64 or more, so no class gets a colour close to
        // black. The leading ff is full alpha.
        return $"#ff{(byte)(h >> 16 | 0x40):x2}{(byte)(h >> 8 | 0x40):x2}{(byte)(h | 0x40):x2}";
    }
}
