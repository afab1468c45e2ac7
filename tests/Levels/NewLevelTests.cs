using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.Tools;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// A level straight from <c>tools/new-level</c>: it has no lift, no door buttons and no villagers, and it
/// loads and plays; its own settings decide what a fall reloads and what its end zone unlocks.
/// </summary>
public class NewLevelTests
{
    private static Engine Level(string scenes, string name, string? data = null)
    {
        var e = TestEngine.Create(scenes, data);
        e.Scenes.LoadNow(name);
        e.Run(2);
        return e;
    }

    private static void Play(Engine e, string script) =>
        e.Input.UseScript(InputScript.Parse(new StringReader(script), "test", e.Input.Actions));

    [NeedsProgramFact("python3", "python3")]
    public void A_new_level_plays_from_its_start_over_the_ditch_to_its_end_zone_which_unlocks_the_next_level()
    {
        var scenes = LevelKit.SceneCopy((2, "Whispering Woods"));
        var data = TestEngine.TempFolder();
        using var e = Level(scenes, "Level2", data);
        // The tool's level checks clean: one hero, settings, an end zone, a respawn point, the menu wired.
        Assert.Empty(e.Scenes.Loader.CheckLevel("Level2"));
        Assert.Null(e.Scene.Find("Lift"));
        Assert.Null(e.Scene.Find("DoorButtons"));
        Assert.Empty(e.Scene.FindAll<NPC_Button>());

        var hero = e.Scene.FindFirst<Playermovement>()!;
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        // The quest line shows the level's own first quest.
        Assert.Equal("Find the way on, past the ditch", main.questList[0]!.GetComponent<Text>()!.text);
        Assert.True(main.questList[0]!.ActiveSelf);
        Assert.Equal("MissHouse2", e.Scene.Find("EndZone")!.Tag);

        // Run right all the way, jumping as the ditch comes up.
        Play(e, "1 key down D\n");
        bool jumped = false;
        for (int f = 0; f < 600 && !hero.skillUI!.ActiveSelf; f++)
        {
            if (!jumped && hero.Transform.Position.X > 27.5f)
            {
                Play(e, "1 key down D\n1 key down W\n13 key up W\n");
                jumped = true;
            }
            e.Step(1f / 60f);
        }
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.True(hero.skillUI!.ActiveSelf, $"the end zone was not reached; the hero stands at {hero.Transform.Position}");
        Assert.Equal(3, hero.currentLevel);
        Assert.Equal(3, SaveSystem.LoadPlayer(e.Storage, e.Log)!.level);
    }

    [NeedsProgramFact("python3", "python3")]
    public void A_fall_into_the_pit_reloads_the_level_it_happened_in()
    {
        var scenes = LevelKit.SceneCopy((2, "Whispering Woods"));
        using var e = Level(scenes, "Level2");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var pit = e.Scene.Find("Pit")!;
        hero.Transform.Position = pit.Transform.Position + new System.Numerics.Vector2(0, 1.5f);
        e.Run(120);
        Assert.NotSame(hero, e.Scene.FindFirst<Playermovement>());
        Assert.Equal("Level2", e.Scene.Name);
        Assert.True(e.Scene.FindFirst<Playermovement>()!.Transform.Position.X < 5f, "the reloaded level did not start at its start");
    }
}

/// <summary>The level select takes a level's name, and the loading panel its tip, from the level's own map.</summary>
public class LevelMenuTests
{
    [NeedsProgramFact("python3", "python3")]
    public void The_level_select_shows_the_names_the_levels_give_themselves_and_the_loading_panel_their_tip()
    {
        var scenes = LevelKit.SceneCopy((2, "Whispering Woods"));
        // The designer gives the level a tip in its map.
        var map = Path.Combine(scenes, "levels", "Level2.tmj");
        File.WriteAllText(map, File.ReadAllText(map).Replace(
            "\"name\": \"LevelInfo.title\",",
            "\"name\": \"LevelInfo.tip\",\n       \"type\": \"string\",\n       \"value\": \"Mind the ditch.\"\n      },\n      {\n       \"name\": \"LevelInfo.title\","));
        using var e = TestEngine.Create(scenes);
        e.Scenes.LoadNow("MainMenu");
        e.Run(2);
        string Name(int page, int n) => e.Scene.Find($"MenuCanvas/LevelSelect{page}/Level{n}Button/Name")!.GetComponent<Text>()!.text;
        Assert.Equal("Lanternvale", Name(1, 1));
        Assert.Equal("Whispering Woods", Name(1, 2));
        // Level 3 still starts Level1, which is level 1: its button keeps the menu's own label.
        Assert.Equal("Piranha marsh", Name(1, 3));

        var tip = e.Scene.Find("MenuCanvas/LoadingPanel/LevelTip")!;
        Assert.False(tip.ActiveSelf);
        e.Scene.Find("Menu")!.GetComponent<StartJungle>()!.Level02();
        e.Run(1);
        Assert.True(tip.ActiveSelf);
        Assert.Equal("Mind the ditch.", tip.GetComponent<Text>()!.text);
    }
}

public class LevelUnlockTests
{
    [Theory]
    // level number, its "unlocks" setting -> the end zone's tag
    [InlineData(1, 0, "MissHouse")]
    [InlineData(2, 0, "MissHouse2")]
    [InlineData(8, 0, "MissHouse8")]
    [InlineData(3, 6, "MissHouse5")]
    [InlineData(0, 0, null)]
    [InlineData(9, 0, null)]
    public void The_end_zone_unlocks_the_next_level_unless_the_level_says_which(int number, int unlocks, string? tag)
    {
        var level = new LevelInfo { number = number, unlocks = unlocks };
        Assert.Equal(tag, LevelInfo.EndTag(level.Unlocks));
    }
}

/// <summary>A map's image layers move as Tiled draws them: by their parallax factor, repeated to fill the view.</summary>
public class BackdropTests
{
    [NeedsProgramFact("python3", "python3")]
    public void A_backdrop_layer_follows_the_camera_by_its_parallax_factor_and_always_covers_the_view()
    {
        var scenes = LevelKit.SceneCopy((2, "Whispering Woods"));
        using var e = TestEngine.Create(scenes);
        e.Scenes.LoadNow("Level2");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var camera = e.Render.MainCamera!;
        var mountains = e.Scene.Find("Mountains")!;
        var layer = mountains.GetComponent<Lanternvale.Platform.Rendering.ParallaxLayer>()!;
        Assert.Equal(0.15f, layer.factor.X, 3);
        foreach (var x in new[] { 5f, 24f, 50f, 60f })
        {
            hero.Transform.Position = new System.Numerics.Vector2(x, 0.5f);
            e.Run(90);
            float camX = camera.Transform.Position.X;
            // Moved by (1 - factor) of the camera's way, give or take whole picture widths (32 units).
            float shift = mountains.Transform.Position.X - (1f - 0.15f) * camX;
            float off = shift / 32f - MathF.Round(shift / 32f);
            Assert.True(MathF.Abs(off) < 0.02f, $"camera at {camX}: the layer stands at {mountains.Transform.Position.X}");
            var view = camera.ViewBounds;
            var lefts = mountains.Transform.ChildList.Select(c => c.Position.X - 16f).ToList();
            Assert.True(lefts.Min() <= view.Min.X && lefts.Max() + 32f >= view.Max.X, $"camera at {camX}: copies from {lefts.Min()} to {lefts.Max() + 32f} leave part of the view {view.Min.X}..{view.Max.X} bare");
        }
    }
}

/// <summary>Templates placed as their pictures (tile objects of the objects tileset), as Tiled writes them.</summary>
public class PictureObjectTests
{
    [NeedsProgramFact("python3", "python3")]
    public void A_picture_places_its_template_at_the_sprites_pivot_and_a_stretched_or_mirrored_one_scales_it()
    {
        var scenes = LevelKit.SceneCopy((2, "Whispering Woods"));
        var map = Path.Combine(scenes, "levels", "Level2.tmj");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(map))!;
        var toad = json["layers"]!.AsArray().Single(l => l!["name"]!.GetValue<string>() == "Objects")!["objects"]!.AsArray()
            .Single(o => o!["name"]!.GetValue<string>() == "Toad")!;
        // Mirrored in Tiled (its flip bit) and drawn twice as wide.
        toad["gid"] = toad["gid"]!.GetValue<uint>() | Lanternvale.Platform.Scenes.TiledMap.FlipH;
        toad["width"] = toad["width"]!.GetValue<double>() * 2;
        File.WriteAllText(map, json.ToJsonString());

        using var e = TestEngine.Create(scenes);
        e.Scenes.LoadNow("Level2");
        var hero = e.Scene.FindFirst<Playermovement>()!.GameObject;
        // The hero's picture is centred on its feet: it stands where the point did.
        Assert.Equal(4f, hero.Transform.Position.X, 3);
        Assert.Equal(0.01f, hero.Transform.Position.Y, 3);
        var t = e.Scene.Find("Toad")!;
        Assert.NotNull(t.GetComponent<FatMan>());
        var own = e.Scenes.Loader.LoadTemplate("Toad").Transform.LocalScale;
        Assert.Equal(-2f * own.X, t.Transform.LocalScale.X, 3);
        Assert.Equal(own.Y, t.Transform.LocalScale.Y, 3);
    }

    [Lanternvale.Tests.Scenes.TiledFact]
    public void A_new_level_with_its_pictures_and_parallax_backdrop_reads_the_same_after_Tiled_saves_it()
    {
        if (Lanternvale.Tests.Tools.NeedsProgramFactAttribute.Missing("python3")) return;
        var scenes = LevelKit.SceneCopy((2, "Whispering Woods"));
        var map = Path.Combine(scenes, "levels", "Level2.tmj");
        var tmx = Path.ChangeExtension(map, ".roundtrip.tmx");
        var back = Path.ChangeExtension(map, ".roundtrip.tmj");
        Lanternvale.Tests.Scenes.MapRoundTripTests.Tiled("json", map, tmx, "tmx");
        Lanternvale.Tests.Scenes.MapRoundTripTests.Tiled("tmx", tmx, back, "json");
        var before = Lanternvale.Platform.Scenes.TiledMap.Load(scenes, "levels/Level2.tmj").Describe();
        var after = Lanternvale.Platform.Scenes.TiledMap.Load(scenes, "levels/Level2.roundtrip.tmj").Describe();
        Assert.Contains(" tile objects:", before);
        Assert.Contains("parallax 0.15", before);
        Assert.Equal(before, after);
    }
}

/// <summary>What a level's settings say reaches the shared rigs: song, reload scene, quests and their respawn points.</summary>
public class LevelSettingsTests
{
    [NeedsProgramFact("python3", "python3")]
    public void The_level_objects_settings_reach_the_song_the_reload_the_quest_lines_and_the_quick_load()
    {
        var scenes = LevelKit.SceneCopy((2, "Whispering Woods"));
        var map = Path.Combine(scenes, "levels", "Level2.tmj");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(map))!;
        var layers = json["layers"]!.AsArray();
        var level = layers.Single(l => l!["name"]!.GetValue<string>() == "Objects")!["objects"]!.AsArray()
            .Single(o => o!["name"]!.GetValue<string>() == "Level")!;
        var props = level["properties"]!.AsArray();
        props.Clear();
        void Set(string name, string type, System.Text.Json.Nodes.JsonNode value) =>
            props.Add(new System.Text.Json.Nodes.JsonObject { ["name"] = name, ["type"] = type, ["value"] = value });
        Set("LevelInfo.number", "int", 2);
        Set("LevelInfo.song", "string", "music_menu");
        Set("LevelInfo.reloadScene", "string", "Level1");
        // Nine quests: more than the HUD's seven lines.
        Set("LevelInfo.quests", "string", "[\"q1\", \"q2\", \"q3\", \"q4\", \"q5\", \"q6\", \"q7\", \"q8\", \"q9\"]");
        Set("LevelInfo.questRespawns", "string", "[\"RespawnPoints/Start\", null, \"RespawnPoints/Far\"]");
        layers.Single(l => l!["name"]!.GetValue<string>() == "RespawnPoints")!["objects"]!.AsArray().Add(new System.Text.Json.Nodes.JsonObject
        {
            ["id"] = 50, ["name"] = "Far", ["type"] = "RespawnPoint", ["rotation"] = 0, ["visible"] = true,
            ["x"] = 1000, ["y"] = 300, ["width"] = 0, ["height"] = 0, ["point"] = true,
        });
        json["nextobjectid"] = 51;
        File.WriteAllText(map, json.ToJsonString());

        using var e = TestEngine.Create(scenes);
        e.Scenes.LoadNow("Level2");
        e.Run(2);
        var music = e.Scene.FindFirst<SongChange>()!;
        Assert.Equal("music_menu", music.gameSong!.clip!.Name);
        Assert.Equal("Level1", e.Scene.FindFirst<Playermovement>()!.enemySceneName);
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        Assert.Equal(9, main.questList.Length);
        Assert.Equal(new[] { "q1", "q9" }, new[] { main.questList[0]!.GetComponent<Text>()!.text, main.questList[8]!.GetComponent<Text>()!.text });
        Assert.Equal(9, main.questList.Distinct().Count());
        Assert.Equal(new[] { true, false }, main.questList.Take(2).Select(q => q!.ActiveSelf));
        var quick = e.Scene.FindFirst<QuickLoad>()!;
        // A missing entry repeats the last one; entries past the list repeat the last given.
        Assert.Equal(new[] { "Start", "Start", "Far", "Far" }, quick.enemyList.Take(4).Select(r => r!.GameObject.Name));
        Assert.Equal(9, quick.enemyList.Length);
        Assert.True(e.Scene.Find("CombatCanvas/Hud/QuestBack")!.ActiveSelf);
    }
}
