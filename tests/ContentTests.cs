using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests;

/// <summary>Loads every scene and template file the game ships, as a check of the content.</summary>
public class ContentTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        using var e = TestEngine.Create();
        foreach (var name in e.Scenes.Available) data.Add(name);
        // xUnit fails a theory that has no rows, so a placeholder row is added, which the test
        // below returns on at once.
        if (data.Count == 0) data.Add("");
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_file_loads(string scene)
    {
        if (scene == "") return; // no scene files yet
        using var e = TestEngine.Create();
        e.Scenes.LoadNow(scene);
        // Loading alone runs no frame work. A few frames let the behaviours start, and what they
        // throw is counted in BehaviourErrorCount.
        e.Run(3);
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    [Fact]
    public void Every_template_file_loads()
    {
        using var e = TestEngine.Create();
        var folder = Path.Combine(TestEngine.GameScenes, SceneLoader.TemplateFolder);
        if (!Directory.Exists(folder)) return;
        var scenes = string.Join("\n", Directory.GetFiles(TestEngine.GameScenes, "*.json").Concat(Directory.GetFiles(TestEngine.GameScenes, "*.tmj", SearchOption.AllDirectories)).Select(File.ReadAllText));
        // A rig copied by another template (the level camera) is checked where that one is copied.
        var templates = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllText);
        foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(folder, file)[..^5].Replace('\\', '/');
            try { Assert.NotNull(e.Scenes.Loader.LoadTemplate(name)); }
            catch (SceneLoadException x) when (x.Problem.Contains("finds only its own objects"))
            {
                // A rig names the level's objects: it is checked where a scene copies it (every scene loads above).
                bool copied = scenes.Contains($"\"{name}\"") || templates.Any(t => t.Key != file && t.Value.Contains($"\"template\": \"{name}\""));
                Assert.True(copied, $"{name} names scene objects but no scene or map copies it");
            }
        }
    }

    // Data files a scene does not name yet must still load, so a broken one is found before it is used.
    public static TheoryData<string, string> DataFiles()
    {
        var data = new TheoryData<string, string>();
        var root = TestEngine.GameScenes;
        // A missing folder adds no rows. Ordinal sorting keeps the order of cases the same on
        // every machine, and forward slashes keep their names the same.
        void Add(string folder, string pattern, string kind)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.GetFiles(dir, pattern, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                data.Add(kind, Path.GetRelativePath(root, f).Replace('\\', '/'));
        }
        Add("art", "*.json", "atlas");
        Add("anim", "*.clips.json", "clips");
        Add("anim", "*.controller.json", "controller");
        Add("demo", "*.clips.json", "clips");
        Add("demo", "*.controller.json", "controller");
        Add("data/profiles", "*.json", "profile");
        Add("audio/sfx", "*.wav", "sound");
        Add("audio/music", "*.wav", "sound");
        return data;
    }

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void Every_data_file_loads(string kind, string path)
    {
        if (kind == "atlas" && path.EndsWith(".events.json", StringComparison.Ordinal)) return; // advice for clip authors
        if (kind == "atlas" && path.EndsWith("font.json", StringComparison.Ordinal)) return;    // the font has its own reader
        using var e = TestEngine.Create();
        // The kind picks the type to load. A new kind passed to Add needs its own arm here, or its
        // rows throw.
        object asset = kind switch
        {
            "atlas" => e.Assets.Load<SpriteAtlas>(path),
            "clips" => e.Assets.Load<AnimationClipSet>(path),
            "controller" => e.Assets.Load<AnimatorController>(path),
            "profile" => e.Assets.Load<PostProcessProfile>(path),
            "sound" => e.Assets.Load<AudioClip>(path),
            _ => throw new ArgumentException(kind),
        };
        Assert.NotNull(asset);
    }
}
