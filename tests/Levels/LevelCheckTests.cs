/*
 * Checks that the level checker names the fault in a broken map and that loading the level agrees
 * with it. Level builds a throwaway scene folder around one fixture map, an engine opened on that
 * folder runs CheckLevel, and the broken-map theory then calls LoadNow on the same scene to
 * compare the two. Faults supplies the rows of that theory. The second test leaves out one piece
 * of the folder at a time, and the last runs the checker over the game's own levels, where a
 * single finding is a failure.
 */
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// The level check over small broken maps (tests/Fixtures/levelcheck/levels), each with one fault, and
/// over every level of the game: errors stop the load with the same words, warnings go to the log.
/// </summary>
public class LevelCheckTests
{
    /// <summary>
    /// Object entries without their enclosing brackets, because Level pastes them into the scene's
    /// objects array.
    /// </summary>
    private const string Rigs =
        "{\"template\": \"LevelCamera\", \"name\": \"Main Camera\"}, {\"template\": \"PostVolume\", \"name\": \"Post\"}, " +
        "{\"template\": \"PostController\", \"name\": \"PostController\"}, {\"template\": \"HeroControls\", \"name\": \"Controls\"}, " +
        "{\"template\": \"HeroLandDust\", \"name\": \"JumpDust\", \"active\": false}, {\"template\": \"HeroRunDust\", \"name\": \"JumpDustSlide\", \"active\": false}, " +
        "{\"template\": \"HeroThoughts\"}, {\"template\": \"TouchCanvas\", \"name\": \"Canvas\"}, {\"template\": \"CombatHud\", \"name\": \"CombatCanvas\"}, " +
        "{\"template\": \"GamePanels\", \"name\": \"GamePanels\"}, {\"template\": \"QuickLoad\", \"name\": \"QuickLoad\"}, {\"template\": \"LevelMusic\", \"name\": \"LevelMusic\"}";
    /// <summary>
    /// Starts with a comma so that it can follow Rigs or be left out, and the array stays valid
    /// JSON either way.
    /// </summary>
    private const string QuestRig = ", {\"template\": \"Quests\", \"name\": \"Quests\"}";

    /// <summary>A scene folder with the fixture map as scenes/levels/Fixture.tmj, started by scene <paramref name="scene"/>.</summary>
    private static string Level(string fixture, string scene = "Level2", bool questRig = true, bool inMenu = true)
    {
        // No levels are passed, so the new-level tool does not run here. JSON scenes and maps in
        // this folder are copies, but art, audio and templates are links into the game's folder,
        // so nothing may be written below those.
        var dir = LevelKit.SceneCopy();
        File.Copy(TestEngine.Fixture($"levelcheck/levels/{fixture}.tmj"), Path.Combine(dir, "levels", "Fixture.tmj"));
        File.WriteAllText(Path.Combine(dir, scene + ".json"), "{\"map\": \"levels/Fixture.tmj\", \"objects\": [" + Rigs + (questRig ? QuestRig : "") + "]}");
        if (inMenu)
        {
            // Replace changes nothing when it finds no match: if the menu stops holding this exact
            // text, level_02 silently keeps its old value.
            var menu = Path.Combine(dir, "MainMenu.json");
            File.WriteAllText(menu, File.ReadAllText(menu).Replace("\"level_02\": \"Level1\"", "\"level_02\": \"Level2\""));
        }
        return dir;
    }

    /// <summary>
    /// The words are matched as part of a message, so a row may start in the middle of one: the
    /// camera row leaves out the map's path and begins at the object.
    /// </summary>
    public static TheoryData<string, string, bool, string> Faults() => new()
    {
        // fixture, scene, error (else warning), the words
        { "nohero", "Level2", true, "scenes/levels/Fixture.tmj: no hero: place one object of class Hero" },
        { "twoheroes", "Level2", true, "scenes/levels/Fixture.tmj: layer \"Objects\", object 6 \"Hero2\": a second hero (the first is object 2 \"Hero\"" },
        { "heroout", "Level2", true, "layer \"Objects\", object 2 \"Hero\": the hero stands outside the map, at tile -3, 4" },
        { "chestout", "Level2", false, "layer \"Objects\", object 6 \"FarChest\": lies outside the map, at tile 20, 4" },
        { "noend", "Level2", false, "scenes/levels/Fixture.tmj: no end zone: place an EndZone" },
        { "norespawn", "Level2", false, "no respawn point: place a RespawnPoint" },
        { "camera", "Level2", false, "object 5 \"Area\": its size [12, 6] but its rectangle is 8 x 6 tiles: set CameraArea.size to \"[8, 6]\"" },
        { "door", "Level2", true, "object 6 \"HouseDoor\": the door's target is missing: its button DoorButtons/Door1R runs Door1R, but the hero (object 2) has no Playermovement.door1R" },
        { "nolevel", "Level2", false, "no Level object: place one (class Level)" },
        { "unlocks", "Level2", true, "object 1 \"Level\": LevelInfo.unlocks is 12; an end zone unlocks a level from 2 to 9" },
        { "clean", "Level5", false, "object 1 \"Level\": LevelInfo.number is 2, but the scene is Level5" },
        { "tileset", "Level2", true, "scenes/levels/Fixture.tmj: tileset 1, key \"source\": scenes/art/nosuch.tsj: no such file" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_map_is_reported_with_its_map_layer_object_and_what_to_do(string fixture, string scene, bool error, string words)
    {
        var dir = Level(fixture, scene);
        using var e = TestEngine.Create(dir);
        var problems = e.Scenes.Loader.CheckLevel(scene);
        // Other problems may come along with the expected one, but the words have to fit exactly
        // one message, so a fault reported twice fails too.
        var found = problems.Where(p => p.Message.Contains(words)).ToList();
        Assert.True(found.Count == 1, $"\"{words}\" not found among:\n" + string.Join("\n", problems.Select(p => p.Message)));
        Assert.Equal(error, found[0].IsError);
        if (error)
        {
            // The load stops with the same words.
            var x = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow(scene));
            // Compares the whole message, not just the row's words, so the check and the load
            // cannot drift apart in the rest of the text.
            Assert.Equal(found[0].Message, x.Message);
        }
        else
        {
            e.Scenes.LoadNow(scene);
            Assert.Contains(((Log)e.Log).Lines, l => l.Contains("warning: " + found[0].Message));
        }
    }

    [Fact]
    public void A_level_the_menu_does_not_start_and_a_reference_a_level_lacks_are_reported_too()
    {
        // The map has no fault of its own; level_02 still names Level1, and that alone must give
        // the one warning.
        using (var e = TestEngine.Create(Level("clean", inMenu: false)))
        {
            var p = Assert.Single(e.Scenes.Loader.CheckLevel("Level2"));
            Assert.False(p.IsError);
            Assert.Contains("the menu does not start this level: set level_02 of StartJungle in scenes/MainMenu.json to \"Level2\"", p.Message);
        }
        // The menu is wired again here, so the absent Quests object is the one problem left to
        // find.
        using (var e = TestEngine.Create(Level("norig", questRig: false)))
        {
            var p = Assert.Single(e.Scenes.Loader.CheckLevel("Level2"));
            Assert.True(p.IsError);
            Assert.Matches("unknown object \"/?Quests/Main\"", p.Message);
        }
        // The counterpart of the first case: the same map with the menu wired gives nothing, so
        // that warning came from the menu and not from the map.
        using (var e = TestEngine.Create(Level("clean")))
            Assert.Empty(e.Scenes.Loader.CheckLevel("Level2"));
    }

    [Fact]
    public void Every_level_of_the_game_checks_clean()
    {
        using var e = TestEngine.Create();
        var levels = e.Scenes.Available.Where(n => n.StartsWith("Level", StringComparison.Ordinal)).ToList();
        // Without this, an empty list would skip the loop and the test would pass having checked
        // nothing.
        Assert.Contains("Level1", levels);
        foreach (var level in levels)
        {
            var problems = e.Scenes.Loader.CheckLevel(level);
            Assert.True(problems.Count == 0, $"{level}:\n" + string.Join("\n", problems.Select(p => p.Message)));
        }
    }
}
