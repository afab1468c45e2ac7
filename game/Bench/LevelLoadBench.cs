using System.Diagnostics;
using System.Text.Json.Nodes;
using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>
/// How long a level takes to load: Level1 as the player gets it (the first load, with its art read from
/// disk, and later loads), and a generated map ten times Level1's width with ten times its objects.
/// </summary>
public sealed class LevelLoadBench : IBenchScenario
{
    public const string LevelScene = "Level1";
    private const int Repeats = 10;

    public string Name => "bench-level-load";
    public int DefaultFrames => 60;

    private readonly List<(string name, double value, string unit)> _figures = new();

    public void Build(Engine engine)
    {
        Measure(engine, LevelScene, "level1");

        // A map ten times as wide, loaded by an engine of its own over a copy of the scene folder.
        var map = Path.Combine(engine.Options.ScenesFolder, "levels", LevelScene + ".tmj");
        if (File.Exists(map))
        {
            var folder = Path.Combine(Path.GetTempPath(), "lanternvale-bench-" + Environment.ProcessId);
            try
            {
                CopyFolder(engine.Options.ScenesFolder, folder);
                WriteWideLevel(folder, 10);
                var options = new EngineOptions { ScenesFolder = folder, DataFolder = Path.Combine(folder, "data-folder"), Headless = true, Log = Log.Capturing() };
                options.ComponentAssemblies.AddRange(engine.Options.ComponentAssemblies);
                using (var wide = new Engine(options)) Measure(wide, LevelScene + "x10", "level1x10");
                engine.MakeCurrent();
            }
            finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
        }
        engine.Scenes.LoadNow(LevelScene);
    }

    private void Measure(Engine engine, string scene, string name)
    {
        var times = new double[Repeats];
        for (int i = 0; i < Repeats; i++)
        {
            var sw = Stopwatch.StartNew();
            engine.Scenes.LoadNow(scene);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        int objects = engine.Scene.AllObjects().Count();
        _figures.Add((name + "_load_first", times[0], "ms"));
        var later = times[1..];
        Array.Sort(later);
        _figures.Add((name + "_load_median", later[later.Length / 2], "ms"));
        _figures.Add((name + "_objects", objects, "objects"));
    }

    public void Report(Engine engine, FrameProfiler profiler, BenchReport report)
    {
        foreach (var (name, value, unit) in _figures) report.Add(name, value, unit);
    }

    // Level1's map repeated side by side: tile rows repeated, every placed object copied (the hero and the Level object once)
    // under a name of its own, each copy's object references moved along with it.
    private static void WriteWideLevel(string folder, int times)
    {
        var levels = Path.Combine(folder, "levels");
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(levels, LevelScene + ".tmj")))!;
        int w = (int)map["width"]!, h = (int)map["height"]!, tw = (int)map["tilewidth"]!;
        // Each copy's ids start past every id the map hands out, so no two objects share one.
        int stride = (int)map["nextobjectid"]!;
        map["width"] = w * times;
        map["nextobjectid"] = stride * times;
        foreach (var layer in map["layers"]!.AsArray())
        {
            var type = (string)layer!["type"]!;
            if (type == "tilelayer")
            {
                var data = layer["data"]!.AsArray().Select(n => (long)n!).ToArray();
                var wide = new JsonArray();
                for (int r = 0; r < h; r++)
                    for (int k = 0; k < times; k++)
                        for (int c = 0; c < w; c++) wide.Add(data[r * w + c]);
                layer["data"] = wide;
                layer["width"] = w * times;
            }
            else if (type == "objectgroup")
            {
                var objects = layer["objects"]!.AsArray();
                var copies = new JsonArray();
                for (int k = 0; k < times; k++)
                    foreach (var o in objects)
                    {
                        // One hero and one set of level settings.
                        if (k > 0 && (string?)o!["type"] is "Hero" or "Level") continue;
                        var c = o!.DeepClone();
                        if (k > 0)
                        {
                            c["id"] = (int)c["id"]! + stride * k;
                            c["name"] = (string)c["name"]! + "_" + k;
                            c["x"] = (double)c["x"]! + k * w * tw;
                            if (c["properties"] is JsonArray props)
                                foreach (var p in props)
                                    if ((string?)p!["type"] == "object" && (int)p["value"]! != 0) p["value"] = (int)p["value"]! + stride * k;
                        }
                        copies.Add(c);
                    }
                layer["objects"] = copies;
            }
        }
        File.WriteAllText(Path.Combine(levels, LevelScene + "x10.tmj"), map.ToJsonString());
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, LevelScene + ".json")))!;
        // The wide street in place of the first map; the level's other maps (its interiors) stay.
        if (scene["map"] is JsonArray maps) maps[0] = "levels/" + LevelScene + "x10.tmj";
        else scene["map"] = "levels/" + LevelScene + "x10.tmj";
        File.WriteAllText(Path.Combine(folder, LevelScene + "x10.json"), scene.ToJsonString());
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest, true);
        }
    }
}
