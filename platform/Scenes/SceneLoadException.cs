namespace Lanternvale.Platform.Scenes;

/// <summary>A scene or template file that cannot be loaded; the message names file, object, component and field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string? objectPath, string? component, string? field, string problem, long? line = null)
        : base(Format(file, objectPath, component, field, problem, line))
    {
        File = file; ObjectPath = objectPath; Component = component; Field = field; Problem = problem; Line = line;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Component { get; }
    public string? Field { get; }
    public string Problem { get; }
    public long? Line { get; }

    private static string Format(string file, string? obj, string? comp, string? field, string problem, long? line)
    {
        var sb = new System.Text.StringBuilder(file);
        if (line != null) sb.Append(" (line ").Append(line.Value).Append(')');
        if (obj != null) sb.Append(": object \"").Append(obj).Append('"');
        if (comp != null) sb.Append(", component \"").Append(comp).Append('"');
        if (field != null) sb.Append(", field \"").Append(field).Append('"');
        sb.Append(": ").Append(problem);
        return Excerpt.Line(sb.ToString());
    }
}

/// <summary>A scene name that no file in the scene folder has.</summary>
public sealed class SceneNotFoundException : Exception
{
    public SceneNotFoundException(string name, IReadOnlyList<string> available)
        : base($"Unknown scene \"{name}\". Available scenes: {(available.Count == 0 ? "(none)" : string.Join(", ", available))}")
    {
        SceneName = name; Available = available;
    }

    public string SceneName { get; }
    public IReadOnlyList<string> Available { get; }
}

/// <summary>An asset that cannot be loaded (a missing or malformed file).</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string message) : base(Excerpt.Line(message)) { }
}
