using Lanternvale.Platform.Scenes;
using Lanternvale.Tests.Core;
using Xunit;

namespace Lanternvale.Tests.Scenes;

/// <summary>A scene read ahead a little each frame: the running scene stays, and the later load keeps its stages and its errors.</summary>
public class PreloadTests
{
    /// <summary>
    /// The map value goes in as raw JSON, so a caller can pass a bad list; the target is pasted
    /// between quotes and must not hold characters that JSON needs escaped.
    /// </summary>
    private static string SceneWith(string mapValue, string target = "Ground")
    {
        var folder = MapReaderTests.CopyFixture();
        File.WriteAllText(Path.Combine(folder, "Both.json"), "{ \"map\": " + mapValue + ", \"objects\": [ { \"name\": \"Watcher\", \"components\": [ { \"type\": \"Sample\", \"fields\": { \"target\": \"" + target + "\", \"other\": \"Box\" } } ] } ] }");
        return folder;
    }

    [Fact]
    public void A_preload_one_step_a_frame_leaves_the_scene_and_the_load_after_it_still_takes_a_stage_a_frame()
    {
        using var e = TestEngine.Create(SceneWith("[\"levels/tiles.tmj\", \"levels/objects.tmj\"]"));
        e.Scene.CreateObject("Menu");
        e.Scenes.FrameBudgetMilliseconds = 0; // one object, layer or component a frame
        e.Scenes.Preload("Both");
        for (int i = 0; i < 5; i++) e.Step(1 / 60f);
        Assert.NotNull(e.Scene.Find("Menu"));
        Assert.Null(e.Scene.Find("Watcher"));
        for (int i = 0; i < 300; i++) e.Step(1 / 60f);

        var op = e.Scenes.LoadAsync("Both");
        var seen = new List<(float, bool)>();
        for (int i = 0; i < 4; i++) { e.Step(1 / 60f); seen.Add((op.Progress, e.Scene.Find("Menu") != null)); }
        // Menu is still there at 0.9 and gone at 1, so the old scene is replaced in the frame that
        // completes the load, not in an earlier stage.
        Assert.Equal(new[] { (0.3f, true), (0.6f, true), (0.9f, true), (1f, false) }, seen);
        var watcher = e.Scene.Find("Watcher")!.GetComponent<Sample>()!;
        Assert.Same(e.Scene.Find("Ground"), watcher.target);
        Assert.Same(e.Scene.Find("Box"), watcher.other!.GameObject);
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "[\"levels/tiles.tmj\", 3]", "Ground" },                        // a bad list entry after a good map
        { "[\"levels/tiles.tmj\", \"levels/missing.tmj\"]", "Ground" },    // a map file that is not there
        { "[\"levels/tiles.tmj\", \"levels/objects.tmj\"]", "Nowhere" },  // a reference the scene does not have
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_preloaded_scene_fails_with_the_words_of_a_direct_load(string mapValue, string target)
    {
        // The wanted message comes from LoadNow on the same folder, in an engine that is disposed
        // before the preloading one is made.
        var folder = SceneWith(mapValue, target);
        string expected;
        using (var direct = TestEngine.Create(folder))
            expected = Assert.Throws<SceneLoadException>(() => direct.Scenes.LoadNow("Both")).Message;

        using var e = TestEngine.Create(folder);
        e.Scene.CreateObject("Menu");
        e.Scenes.FrameBudgetMilliseconds = 0;
        e.Scenes.Preload("Both");
        for (int i = 0; i < 100; i++) e.Step(1 / 60f);
        var op = e.Scenes.LoadAsync("Both");
        for (int i = 0; i < 5 && !op.IsDone; i++) e.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(expected, op.Error);
        Assert.NotNull(e.Scene.Find("Menu"));
    }

    // A template large enough that a windowed load parses it on a worker, each child referring to the map.
    private static string SceneWithLargeTemplate()
    {
        var folder = SceneWith("[\"levels/tiles.tmj\", \"levels/objects.tmj\"]");
        var children = string.Join(",\n", Enumerable.Range(0, 1500).Select(i =>
            $"{{ \"name\": \"Part{i}\", \"position\": [{i}, 0], \"components\": [ {{ \"type\": \"Sample\", \"fields\": {{ \"target\": \"/Ground\" }} }} ] }}"));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        File.WriteAllText(Path.Combine(folder, "templates", "Big.json"), "{ \"name\": \"Big\", \"children\": [\n" + children + "\n] }");
        var scene = File.ReadAllText(Path.Combine(folder, "Both.json"));
        File.WriteAllText(Path.Combine(folder, "Both.json"), scene.Replace("\"objects\": [", "\"objects\": [ { \"template\": \"Big\", \"name\": \"Big\" },"));
        Assert.True(new FileInfo(Path.Combine(folder, "templates", "Big.json")).Length > 64 * 1024);
        return folder;
    }

    private static List<string> Tree(Lanternvale.Platform.Core.Engine e) =>
        e.Scene.AllObjects().Select(o => o.Path + "@" + o.Transform.Position.X).ToList();

    [Fact]
    public void With_a_window_a_large_template_and_the_maps_come_from_workers_and_the_scene_is_the_one_a_direct_load_makes()
    {
        var folder = SceneWithLargeTemplate();
        List<string> expected;
        using (var direct = TestEngine.Create(folder))
        {
            direct.Scenes.LoadNow("Both");
            expected = Tree(direct);
        }

        var options = new Lanternvale.Platform.Core.EngineOptions
        {
            DataFolder = TestEngine.TempFolder(),
            Log = Lanternvale.Platform.Core.Log.Capturing(),
            ScenesFolder = folder,
            Headless = false,
        };
        options.ComponentAssemblies.Add(typeof(TestEngine).Assembly);
        using var e = new Lanternvale.Platform.Core.Engine(options);
        e.Scene.CreateObject("Menu");
        e.Scenes.Preload("Both");
        // Frames of a menu; the build meets the template while the worker still parses it (most runs), and
        // later frames leave the workers time.
        int frame = 0;
        void Frame()
        {
            e.Step(1 / 60f);
            Assert.True(e.Scenes.LastFrameLoadUnits <= e.Scenes.FrameBudgetUnits + 16, $"a frame did {e.Scenes.LastFrameLoadUnits} units");
            if (++frame > 3) System.Threading.Thread.Sleep(1);
        }
        for (int i = 0; i < 60; i++) Frame();
        Assert.NotNull(e.Scene.Find("Menu"));
        var op = e.Scenes.LoadAsync("Both");
        // The workers share the thread pool with the other tests running beside this one: frames until the
        // load is done, bounded by a minute of wall time rather than a count that a busy pool outlasts.
        var until = DateTime.UtcNow.AddMinutes(1);
        while (!op.IsDone && DateTime.UtcNow < until) Frame();
        Assert.True(op.IsDone, $"the load was not done after {frame} frames");
        Assert.Null(op.Error);
        Assert.Null(e.Scene.Find("Menu"));
        Assert.Equal(expected, Tree(e));
        var part = e.Scene.Find("Big/Part1499")!.GetComponent<Sample>()!;
        Assert.Same(e.Scene.Find("Ground"), part.target);
    }
}
