/*
 * Checks that sprite atlases, clip files and animator controllers are read from JSON as written,
 * and that a broken one is reported by file, field and problem. Atlas cases edit the fixture's
 * text in memory and parse it directly; controller cases have CaseFolder write a scene folder,
 * create an engine on it and load through that engine's assets or scenes. A fault therefore climbs
 * from clip file to controller to scene, and the tests pin down which name it carries at each
 * level. The last two tests also run the animator, to see clip events reach a behaviour or be
 * reported when none takes them.
 */
using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Animation;

public class AnimationDataTests
{
    /// <summary>
    /// Read from disk on each use; the cases change only the string they get, so the fixture file
    /// stays as it is for the other tests.
    /// </summary>
    private static string FixtureAtlasJson => File.ReadAllText(Path.Combine(TestEngine.Fixture("anim"), "art", "strip.json"));

    /// <summary>
    /// The sheet is a single row of eight 16x16 frames, 128 wide, so frame 3 starts at x = 3 * 16 =
    /// 48 and frame 7 at 112.
    /// </summary>
    [Fact]
    public void The_atlas_reads_frames_durations_tags_and_pivots()
    {
        using var e = TestEngine.Create(TestEngine.Fixture("anim"));
        var atlas = e.Assets.Load<SpriteAtlas>("art/strip.json");
        Assert.Equal("art/strip.png", atlas.ImagePath);
        Assert.Equal(8, atlas.FrameCount);
        Assert.Equal(new AtlasRect(48, 0, 16, 16), atlas.Frame(3).Source);
        Assert.Equal(40, atlas.Frame(7).DurationMs);
        Assert.Equal(new Vector2(8, 15), atlas.Frame(2).Pivot);
        // The pivot key from frame 3 on is relative to its bounds (x 2).
        Assert.Equal(new Vector2(6, 14), atlas.Frame(5).Pivot);
        // The tag plays forward and back without repeating either end: 0 to 3, then 2 and 1. The
        // next pass supplies the 0, so no frame is held for twice its duration at the turn.
        Assert.Equal(new[] { 0, 1, 2, 3, 2, 1 }, atlas.FindTag("wave")!.Sequence());
        // A second load of the same path must return the same instance, not an equal one.
        Assert.Same(atlas, e.Assets.Load<SpriteAtlas>("art/strip.json"));
    }

    /// <summary>
    /// Each case spoils one value of a good atlas. With frames 0 to 7, a tag ending at 9 runs past
    /// the last one; a 16 wide frame at x 120 ends at 136, beyond the 128 wide sheet; a duration of
    /// 0 is below the 1 ms minimum.
    /// </summary>
    [Theory]
    [InlineData("\"to\": 2", "\"to\": 9", "meta.frameTags[0]", "spans frames")]
    [InlineData("\"x\": 112", "\"x\": 120", "frames[7].frame", "outside the 128x16 sheet")]
    [InlineData("\"duration\": 40", "\"duration\": 0", "frames[7].duration", "at least 1 ms")]
    [InlineData("\"direction\": \"pingpong\"", "\"direction\": \"sideways\"", "meta.frameTags[2].direction", "unknown direction")]
    public void A_broken_atlas_names_the_field(string find, string replace, string field, string problem)
    {
        var json = FixtureAtlasJson;
        // Fails with a readable message if the fixture no longer holds the text. Without it
        // IndexOf would give -1 and the slice in ReplaceFirst would throw an unrelated range
        // error.
        Assert.Contains(find, json);
        var ex = Assert.Throws<SceneLoadException>(() => SpriteAtlas.Parse(ReplaceFirst(json, find, replace), "art/strip.json"));
        // Parse is given the path relative to the scene folder, while the error reports it with
        // "scenes/" in front.
        Assert.Equal("scenes/art/strip.json", ex.File);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem);
    }

    /// <summary>
    /// Replaces the first occurrence alone, where string.Replace would change them all and could
    /// break several fields at once. The expected field index in a case depends on where that first
    /// match stands in the fixture. The text must be present.
    /// </summary>
    private static string ReplaceFirst(string s, string find, string replace)
    {
        int i = s.IndexOf(find, StringComparison.Ordinal);
        return s[..i] + replace + s[(i + find.Length)..];
    }

    /// <summary>
    /// The clip file used when a case brings none of its own. Its atlas path is resolved against
    /// the scene folder, which is why CaseFolder copies the art along.
    /// </summary>
    private const string GoodClips = """
        {"atlas": "art/strip.json", "clips": {"run": {"tag": "run", "loop": true}, "strike": {"tag": "strike"}}}
        """;

    /// <summary>A scene folder with the fixture atlas plus a case's controller and clip files.</summary>
    private static string CaseFolder(string controller, string clips = GoodClips)
    {
        var dir = TestEngine.TempFolder();
        Directory.CreateDirectory(Path.Combine(dir, "art"));
        Directory.CreateDirectory(Path.Combine(dir, "anim"));
        foreach (var f in Directory.GetFiles(Path.Combine(TestEngine.Fixture("anim"), "art")))
            File.Copy(f, Path.Combine(dir, "art", Path.GetFileName(f)));
        // These two file names are fixed: Head and the controllers written out in the tests refer
        // to the clip file by this path, and the tests load the controller by the other.
        File.WriteAllText(Path.Combine(dir, "anim", "case.clips.json"), clips);
        File.WriteAllText(Path.Combine(dir, "anim", "case.controller.json"), controller);
        return dir;
    }

    /// <summary>
    /// The opening of a controller object without its braces; a case puts "{" before it and its
    /// states after it. It declares one parameter of each type, so a case can misuse an int, a
    /// trigger, a bool or a float in a condition.
    /// </summary>
    private const string Head = "\"clips\": \"anim/case.clips.json\", \"parameters\": {\"state\": \"int\", \"hit\": \"trigger\", \"open\": \"bool\", \"blend\": \"float\"}";

    /// <summary>
    /// Each row is meant to hold one fault, so that the field reported is unambiguous. Examples: a
    /// trigger is tested by name alone, so ["hit", true] is refused; a float takes &gt; or &lt; but
    /// not ==; a transition needs a condition or an exit time; toSelf is refused on a transition
    /// from a named state; the keys [0, 0] and [0, 1] share time 0 and so do not increase.
    /// </summary>
    public static TheoryData<string, string?, string, string> BrokenControllers() => new()
    {
        // controller, clips (null: good ones), the field named, a word of the problem
        { "{" + Head + ", \"states\": {\"idle\": {\"clp\": \"run\"}}}", null, "states.idle.clp", "unknown key" },
        { "{" + Head + ", \"states\": {\"idle\": {\"clip\": \"walk\"}}}", null, "states.idle.clip", "has no clip \"walk\"" },
        { "{" + Head + ", \"states\": {\"idle\": {\"clip\": \"run\", \"speed\": -1}}}", null, "states.idle.speed", "expected a speed" },
        { "{" + Head + ", \"states\": {\"idle\": {}}, \"entry\": \"run\"}", null, "entry", "unknown state" },
        { "{" + Head + ", \"states\": {\"idle\": {}}, \"transitions\": [{\"from\": \"*\", \"to\": \"walk\", \"when\": [[\"state\", \"==\", 1]]}]}", null, "transitions[0].to", "unknown state \"walk\"" },
        { "{" + Head + ", \"states\": {\"idle\": {}}, \"transitions\": [{\"from\": \"*\", \"to\": \"idle\", \"when\": [[\"stat\", \"==\", 1]]}]}", null, "transitions[0].when[0]", "unknown parameter \"stat\"" },
        { "{" + Head + ", \"states\": {\"idle\": {}}, \"transitions\": [{\"from\": \"*\", \"to\": \"idle\", \"when\": [[\"state\", \">=\", 1]]}]}", null, "transitions[0].when[0]", "unknown comparison" },
        { "{" + Head + ", \"states\": {\"idle\": {}}, \"transitions\": [{\"from\": \"*\", \"to\": \"idle\", \"when\": [[\"hit\", true]]}]}", null, "transitions[0].when[0]", "is a trigger" },
        { "{" + Head + ", \"states\": {\"idle\": {}}, \"transitions\": [{\"from\": \"*\", \"to\": \"idle\", \"when\": [[\"blend\", \"==\", 1]]}]}", null, "transitions[0].when[0]", "compared with > or <" },
        { "{" + Head + ", \"states\": {\"idle\": {}}, \"transitions\": [{\"from\": \"idle\", \"to\": \"idle\"}]}", null, "transitions[0]", "needs conditions" },
        { "{" + Head + ", \"states\": {\"idle\": {}}, \"transitions\": [{\"from\": \"idle\", \"to\": \"idle\", \"exitTime\": 1, \"toSelf\": true}]}", null, "transitions[0].toSelf", "only a transition from" },
        { "{\"parameters\": {\"open\": {\"type\": \"bool\", \"default\": 1}}, \"states\": {\"idle\": {}}}", null, "parameters.open.default", "true or false" },
        { "{\"parameters\": {\"n\": \"integer\"}, \"states\": {\"idle\": {}}}", null, "parameters.n", "unknown parameter type" },
        { "{\"states\": {}}", null, "states", "at least one state" },
        // Problems of the clip file are reported through the controller's "clips" field, naming the clip file's field.
        { "{" + Head + ", \"states\": {\"idle\": {}}}", "{\"atlas\": \"art/strip.json\", \"clips\": {\"run\": {\"tag\": \"runn\"}}}", "clips", "clips.run.tag" },
        { "{" + Head + ", \"states\": {\"idle\": {}}}", "{\"atlas\": \"art/strip.json\", \"clips\": {\"run\": {\"tag\": \"run\", \"events\": [{\"frame\": 3, \"operation\": \"Step\"}]}}}", "clips", "clips.run.events[0].frame" },
        { "{" + Head + ", \"states\": {\"idle\": {}}}", "{\"atlas\": \"art/strip.json\", \"clips\": {\"run\": {\"tag\": \"run\", \"loop\": true, \"events\": [{\"time\": 0.06, \"operation\": \"Step\"}]}}}", "clips", "the clip loops" },
        { "{" + Head + ", \"states\": {\"idle\": {}}}", "{\"clips\": {\"fade\": {\"length\": 1, \"tracks\": [{\"property\": \"alpha\", \"keys\": [[0, 0], [0, 1]]}]}}}", "clips", "key times must increase" },
        { "{" + Head + ", \"states\": {\"idle\": {}}}", "{\"clips\": {\"fade\": {\"length\": 1, \"tracks\": [{\"property\": \"glow\", \"keys\": [[0, 0]]}]}}}", "clips", "unknown property \"glow\"" },
        { "{" + Head + ", \"states\": {\"idle\": {}}}", "{\"atlas\": \"art/none.json\", \"clips\": {\"run\": {\"tag\": \"run\"}}}", "clips", "no file \"art/none.json\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_broken_controller_names_its_file_and_field(string controller, string? clips, string field, string problem)
    {
        // A null falls back to the good clips, leaving the controller as the only broken file.
        using var e = TestEngine.Create(CaseFolder(controller, clips ?? GoodClips));
        var ex = Assert.Throws<SceneLoadException>(() => e.Assets.Load<AnimatorController>("anim/case.controller.json"));
        // The file is the controller even when the clip file is at fault, since the controller is
        // what was asked for. The clip file is read and checked although the states in those rows
        // use no clip.
        Assert.Equal("scenes/anim/case.controller.json", ex.File);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem);
    }

    /// <summary>
    /// The controller has no "clips" entry, so its state's clip "run" cannot be found. The scene
    /// error puts the object, component and field in its properties and keeps the controller's own
    /// file and field in the message, so both ends of the chain can be traced.
    /// </summary>
    [Fact]
    public void A_scene_naming_a_broken_controller_fails_to_load_naming_object_component_and_field()
    {
        var dir = CaseFolder("{\"states\": {\"idle\": {\"clip\": \"run\"}}}");
        File.WriteAllText(Path.Combine(dir, "Case.json"), """
            {"objects": [{"name": "Hero", "components": [{"type": "Animator", "fields": {"controller": "anim/case.controller.json"}}]}]}
            """);
        using var e = TestEngine.Create(dir);
        var ex = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Case"));
        Assert.Equal("Hero", ex.ObjectPath);
        Assert.Equal("Animator", ex.Component);
        Assert.Equal("controller", ex.Field);
        Assert.Contains("scenes/anim/case.controller.json", ex.Message);
        Assert.Contains("states.idle.clip", ex.Message);
    }

    [Fact]
    public void A_scene_file_binds_an_animator_and_its_clip_events_reach_the_object()
    {
        var dir = CaseFolder("""
            {"clips": "anim/case.clips.json", "states": {"strike": {"clip": "strike"}}}
            """, """
            {"atlas": "art/strip.json", "clips": {"strike": {"tag": "strike", "events": [{"frame": 1, "operation": "Step", "arg": 7}]}}}
            """);
        File.WriteAllText(Path.Combine(dir, "Case.json"), """
            {"objects": [{"name": "Hero", "components": [
              {"type": "ClipEventRecorder"},
              {"type": "Animator", "fields": {"controller": "anim/case.controller.json", "speed": 2}}]}]}
            """);
        // The event sits on the strike's second frame, which starts at 20 ms. One step of 11 ms at
        // speed 2 gives 22 ms and just passes it; at speed 1 it would not be reached, so the test
        // also shows that the speed from the scene file is applied.
        using var e = TestEngine.Create(dir);
        e.Scenes.LoadNow("Case");
        var hero = e.Scene.Find("Hero")!;
        e.Step(0.011f); // 22 ms of clip time at speed 2
        Assert.Equal(new[] { "Step7" }, hero.GetComponent<ClipEventRecorder>()!.Calls);
    }

    /// <summary>
    /// Events are matched to methods by name when the animator is added to an object in the scene,
    /// so a misspelled operation shows up there and not when the event is first due.
    /// </summary>
    [Fact]
    public void An_event_no_behaviour_takes_is_an_error_naming_clip_file_and_event()
    {
        var dir = CaseFolder("""
            {"clips": "anim/case.clips.json", "states": {"strike": {"clip": "strike"}}}
            """, """
            {"atlas": "art/strip.json", "clips": {"strike": {"tag": "strike", "events": [{"frame": 1, "operation": "Atack"}]}}}
            """);
        // Tests let the error through...
        using (var e = TestEngine.Create(dir))
        {
            var hero = e.Scene.CreateObject("Hero");
            hero.AddComponent<ClipEventRecorder>();
            var anim = new Animator { controller = e.Assets.Load<AnimatorController>("anim/case.controller.json") };
            var ex = Assert.Throws<InvalidOperationException>(() => hero.AddComponent(anim));
            Assert.Contains("scenes/anim/case.clips.json", ex.Message);
            Assert.Contains("clips.strike.events[0]", ex.Message);
            Assert.Contains("\"Atack\"", ex.Message);
        }
        // ...the game logs it, counts it and plays on without the event.
        using (var e = TestEngine.Create(dir, catchExceptions: true))
        {
            var hero = e.Scene.CreateObject("Hero");
            hero.AddComponent<ClipEventRecorder>();
            var anim = new Animator { controller = e.Assets.Load<AnimatorController>("anim/case.controller.json") };
            hero.AddComponent(anim);
            e.Run(10);
            // Ten frames of 1/60 s are about 167 ms, longer than the 120 ms strike. The clip has
            // run past the place of the bad event by then, yet the error is counted once, and the
            // normalized time has gone above 1.
            Assert.Equal(1, e.BehaviourErrorCount);
            Assert.True(anim.NormalizedTime > 1f);
        }
    }
}
