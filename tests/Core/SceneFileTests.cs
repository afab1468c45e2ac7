/*
 * Checks how scene files become live objects, using real files under the fixture folder and
 * engines created per test. The first two tests load one good scene and read back its fields,
 * references, events and template copies. The theory then writes one broken file at a time into a
 * temporary folder and compares the resulting exception text. The last two tests cover names and
 * asset paths that must be refused before anything is loaded.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Core;

public class SceneFileTests
{
    private static string FixtureScenes => TestEngine.Fixture("core/scenes");

    [Fact]
    public void Every_kind_of_field_binds_from_a_scene_file()
    {
        // The scene is loaded synchronously, so the objects can be looked up straight after
        // LoadNow without stepping a frame.
        using var e = TestEngine.Create(FixtureScenes);
        e.Scenes.LoadNow("Good");
        var hero = e.Scene.Find("Hero")!;
        var s = hero.GetComponent<Sample>()!;
        // The door is found by path although it is inactive, as asserted further down, so lookup
        // must not skip inactive objects.
        var door = e.Scene.Find("Level/Door")!;

        Assert.Equal("Player", hero.Tag);
        Assert.Equal(e.Layers.IndexOf("Player"), hero.Layer);
        Assert.Equal(new Vector2(1, 2), hero.Transform.Position);
        Assert.Equal(-1.11f, hero.Transform.LocalScale.X);
        Assert.True(s.flag);
        Assert.Equal(3, s.count);
        Assert.Equal(20f, s.speed);
        Assert.Equal("hero", s.title);
        Assert.Equal(Mood.Angry, s.mood);
        Assert.Equal(new Vector2(0.5f, -1f), s.offset);
        Assert.Equal(1f, s.tint.r);
        // The alpha is 128 out of 255, about 0.502, which is compared to four decimals because the
        // fraction is not exact in floating point.
        Assert.Equal(128 / 255f, s.tint.a, 4);
        Assert.Equal(new[] { 1, 2, 3 }, s.numbers);
        Assert.Equal(new[] { "a", "b" }, s.names);
        // References must resolve to the very instances in the loaded scene, so these checks use
        // identity and not equality.
        Assert.Same(door, s.target);
        Assert.Same(hero.Find("AttackPoint")!.Transform, s.point);
        Assert.Same(door.GetComponent<Sample>(), s.other);
        Assert.Equal("blood", s.prefab!.GetComponent<Sample>()!.title);
        // A template held in a field is a usable object with components, but it belongs to no
        // scene until it is instantiated.
        Assert.Null(s.prefab.Scene);
        Assert.Equal("Hello", s.lines[0].text);
        // A mask holds one bit per layer index, so two names are joined with OR. Layers at indexes
        // 3 and 4, for example, would give 8 | 16 = 24.
        Assert.Equal((1 << e.Layers.IndexOf("Ground")) | (1 << e.Layers.IndexOf("Enemy")), s.mask.value);
        Assert.False(door.ActiveSelf);
        Assert.False(door.GetComponent<Sample>()!.enabled);

        // One Invoke has to reach three bound operations on two objects: Add with a number on the
        // door, and Hit and Say on the hero. The door's Sample still receives its call although it
        // is disabled and its object is inactive.
        s.onHit.Invoke();
        Assert.Equal(5, door.GetComponent<Sample>()!.count);
        Assert.Equal(1, s.hits);
        Assert.Equal("ouch", s.lastWord);
    }

    [Fact]
    public void Template_copies_in_a_scene_take_overrides_and_resolve_their_own_paths()
    {
        using var e = TestEngine.Create(FixtureScenes);
        e.Scenes.LoadNow("Good");
        var g1 = e.Scene.Find("Guard1")!;
        var g1s = g1.GetComponent<Sample>()!;
        // The override applies to this copy alone; the second copy below still reads 1.
        Assert.Equal(9, g1s.count);
        Assert.Equal("Enemy", g1.Tag);
        // Each copy's path must lead to its own Sword. If paths were resolved once for the
        // template, both copies would share a single transform.
        Assert.Same(g1.Find("Sword")!.Transform, g1s.point);
        Assert.Same(g1s, g1s.other);
        Assert.Equal(new Vector2(6, 0), g1.Find("Sword")!.Transform.Position);
        // The index depends on the order of root objects in the Good scene, so inserting a root
        // before this copy breaks the lookup.
        var g2 = e.Scene.Roots[3].GameObject; // unnamed copy keeps the template's name
        Assert.Equal("Guard", g2.Name);
        Assert.Equal(1, g2.GetComponent<Sample>()!.count);
        Assert.Same(g2.Find("Sword")!.Transform, g2.GetComponent<Sample>()!.point);
    }

    /// <summary>
    /// Smallest valid scene around one Sample. The {FIELDS} token includes its braces, so a
    /// replacement must be a complete JSON object. Child B has no components, which is what lets
    /// the "A/B" row fail with a missing Sample and not with an unknown path.
    /// </summary>
    private const string Ok = "{\"objects\":[{\"name\":\"A\",\"components\":[{\"type\":\"Sample\",\"fields\":{FIELDS}}],\"children\":[{\"name\":\"B\"}]}]}";

    // Each broken file gives one error naming the file, the object path, the component and the field.
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{\"objects\": [ {\"name\": \"A\",, } ]}", "scenes/Bad.json (line 1): invalid JSON: " },
        { "{\"objects\":[{\"name\":\"A\",\"components\":[{\"type\":\"Nope\"}]}]}", "scenes/Bad.json: object \"A\", component \"Nope\": unknown component type" },
        { "{\"objects\":[{\"name\":\"A\",\"children\":[{\"name\":\"B\",\"components\":[{\"type\":\"Sample\",\"fields\":{\"sped\":1}}]}]}]}", "scenes/Bad.json: object \"A/B\", component \"Sample\", field \"sped\": unknown field" },
        { Ok.Replace("{FIELDS}", "{\"count\":\"three\"}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"count\": expected a whole number, found the string \"three\"" },
        { Ok.Replace("{FIELDS}", "{\"count\":2.5}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"count\": expected a whole number, found the number 2.5" },
        { Ok.Replace("{FIELDS}", "{\"flag\":1}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"flag\": expected true or false, found the number 1" },
        { Ok.Replace("{FIELDS}", "{\"mood\":\"Happy\"}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"mood\": expected one of Calm, Angry, found the string \"Happy\"" },
        { Ok.Replace("{FIELDS}", "{\"offset\":[1]}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"offset\": expected [x, y], found 1 numbers" },
        { Ok.Replace("{FIELDS}", "{\"numbers\":[1,\"x\"]}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"numbers[1]\": expected a whole number, found the string \"x\"" },
        { Ok.Replace("{FIELDS}", "{\"target\":\"A/Nowhere\"}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"target\": unknown object \"A/Nowhere\"" },
        { Ok.Replace("{FIELDS}", "{\"other\":\"A/B\"}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"other\": \"A/B\" has no Sample" },
        { Ok.Replace("{FIELDS}", "{\"onHit\":[{\"target\":\"A\",\"component\":\"Sample\",\"operation\":\"Jump\"}]}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"onHit[0]\": unknown operation \"Jump\" on Sample" },
        { Ok.Replace("{FIELDS}", "{\"onHit\":[{\"target\":\"A\",\"component\":\"Sample\",\"operation\":\"Add\"}]}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"onHit[0]\": operation \"Add\" needs an argument" },
        { Ok.Replace("{FIELDS}", "{\"onHit\":[{\"target\":\"A\",\"component\":\"Sample\",\"operation\":\"Add\",\"arg\":\"x\"}]}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"onHit[0]\": expected a whole number, found the string \"x\"" },
        { Ok.Replace("{FIELDS}", "{\"prefab\":{\"template\":\"Missing\"}}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"prefab\": no template \"Missing\" (scenes/templates/Missing.json)" },
        { Ok.Replace("{FIELDS}", "{\"mask\":[\"Lava\"]}"), "scenes/Bad.json: object \"A\", component \"Sample\", field \"mask\": unknown layer the string \"Lava\"" },
        { "{\"objects\":[{\"name\":\"A\",\"layer\":\"Lava\"}]}", "scenes/Bad.json: object \"A\", field \"layer\": unknown layer \"Lava\"" },
        { "{\"objects\":[{\"name\":\"A\",\"colour\":1}]}", "scenes/Bad.json: object \"A\", field \"colour\": unknown key" },
        { "{\"objects\":[{\"tag\":\"x\"}]}", "scenes/Bad.json: object \"\", field \"name\": every object needs a name" },
        { "{\"objects\":[{\"name\":\"A\",\"template\":\"Guard\",\"overrides\":{\"Sword:Sample\":{}}}]}", "scenes/Bad.json: object \"A/Sword\", component \"Sample\": overrides name a component the template object does not have" },
        { "{\"objects\":[{\"name\":\"A\",\"template\":\"Guard\",\"overrides\":{\"Sample\":{\"cout\":1}}}]}", "scenes/Bad.json: object \"A\", component \"Sample\", field \"cout\": unknown field" },
    };

    /// <summary>
    /// Expected messages start with "scenes/" and not with the temporary folder, so they are the
    /// same on every machine. Paths inside them use the name given in the scene: a Guard copy named
    /// A reports its child as "A/Sword".
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_scene_file_fails_with_one_precise_error(string content, string expected)
    {
        var folder = TestEngine.TempFolder();
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        // The rows about layers and templates need a real layer list and a real Guard, otherwise
        // they would fail for a missing file and not for the mistake under test.
        File.Copy(Path.Combine(FixtureScenes, "data/layers.json"), Path.Combine(folder, "data/layers.json"));
        File.Copy(Path.Combine(FixtureScenes, "templates/Guard.json"), Path.Combine(folder, "templates/Guard.json"));
        File.Copy(Path.Combine(FixtureScenes, "templates/Blood.json"), Path.Combine(folder, "templates/Blood.json"));
        // The broken text goes in as scene "Bad" before the engine is created on the folder.
        File.WriteAllText(Path.Combine(folder, "Bad.json"), content);
        using var e = TestEngine.Create(folder);
        var ex = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Bad"));
        // An expected text ending in a colon and a space is matched as a prefix, since the
        // parser's own wording follows it. Only the invalid JSON row ends that way; the others
        // must match to the last character.
        if (expected.EndsWith(": ")) Assert.StartsWith(expected, ex.Message);
        else Assert.Equal(expected, ex.Message);
        Assert.Equal("", e.Scene.Name); // the failed load left the engine's scene as it was
    }

    /// <summary>
    /// Load refuses an unknown name at once by throwing, without waiting for the end of the frame.
    /// "../Good" is refused even though a scene called Good exists, and the empty name gets the
    /// same message. The list shows only Good, so JSON files in the data and templates subfolders
    /// do not count as scenes, and adding a scene to the fixture folder changes the expected text.
    /// </summary>
    [Fact]
    public void Unknown_and_unsafe_scene_names_list_the_available_scenes()
    {
        using var e = TestEngine.Create(FixtureScenes);
        foreach (var name in new[] { "Nope", "../Good", "/etc/passwd", "" })
        {
            var ex = Assert.Throws<SceneNotFoundException>(() => e.Scenes.Load(name));
            Assert.Equal($"Unknown scene \"{name}\". Available scenes: Good", ex.Message);
        }
    }

    [Fact]
    public void Asset_paths_may_not_leave_the_scene_folder()
    {
        using var e = TestEngine.Create(FixtureScenes);
        // The third path starts inside the folder but goes down one level and up two, ending one
        // level above it. A check of the first characters alone would let it through.
        foreach (var bad in new[] { "../secret.json", "/etc/passwd", "art/../../x.png" })
            Assert.Throws<AssetLoadException>(() => e.Assets.FullPath(bad));
        Assert.EndsWith(Path.Combine("art", "hero.png"), e.Assets.FullPath("art/hero.png"));
    }
}
