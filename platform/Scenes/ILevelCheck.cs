using System.Reflection;
using System.Text.Json;

namespace Lanternvale.Platform.Scenes;

/// <summary>
/// A check of a level's maps as a whole, written by the game (which knows what a level needs). Classes
/// implementing it in the component assemblies run on every load of a scene with maps: an error stops the
/// load with its message, a warning goes to the log. <see cref="SceneLoader.CheckLevel"/> runs them in full.
/// </summary>
public interface ILevelCheck
{
    void Check(LevelCheckContext level);
}

/// <summary>One finding of a level check: the map file, where in it, and what is wrong.</summary>
public sealed record LevelProblem(bool IsError, string File, string Where, string Problem)
{
    /// <summary>As load errors read: "file: layer ..., object id "name": problem".</summary>
    public string Message => File.Length == 0 ? Problem : File + ": " + (Where.Length > 0 ? Where + ": " : "") + Problem;

    /// <summary>A load error, word for word.</summary>
    public static LevelProblem Of(SceneLoadException e) => new(true, "", "", e.Message);
}

/// <summary>What a level check sees: the scene, its maps as read, the templates, and where to report.</summary>
public sealed class LevelCheckContext
{
    private readonly Func<string, JsonElement?> _template;

    internal LevelCheckContext(string sceneName, string sceneFile, IReadOnlyList<TiledMap> maps, string scenesFolder, bool full, Func<string, JsonElement?> template)
    {
        SceneName = sceneName; SceneFile = sceneFile; Maps = maps; ScenesFolder = scenesFolder; Full = full; _template = template;
    }

    public string SceneName { get; }
    public string SceneFile { get; }
    public IReadOnlyList<TiledMap> Maps { get; }
    public string ScenesFolder { get; }
    /// <summary>A full check (the command line's): also what costs more than a load should spend.</summary>
    public bool Full { get; }
    public List<LevelProblem> Problems { get; } = new();

    /// <summary>A template's root node by name, or null when there is none.</summary>
    public JsonElement? Template(string name) => _template(name);

    public void Error(TiledMap map, TiledLayer? layer, TiledObject? obj, string problem) => Problems.Add(new LevelProblem(true, map.File, Where(layer, obj), problem));
    public void Warning(TiledMap map, TiledLayer? layer, TiledObject? obj, string problem) => Problems.Add(new LevelProblem(false, map.File, Where(layer, obj), problem));

    /// <summary>The map terms errors use: layer, object id and name.</summary>
    public static string Where(TiledLayer? layer, TiledObject? obj) =>
        layer == null ? "" : obj == null ? $"layer \"{layer.Name}\"" : $"layer \"{layer.Name}\", object {obj.Id} \"{obj.Name}\"";

    internal static List<ILevelCheck> Find(IEnumerable<Assembly> assemblies)
    {
        var checks = new List<ILevelCheck>();
        foreach (var a in assemblies.Distinct())
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (!t.IsAbstract && typeof(ILevelCheck).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                    checks.Add((ILevelCheck)Activator.CreateInstance(t)!);
        }
        return checks;
    }
}
