/*
 * Checks that a level can be reloaded in place from files edited on disk, and which scenes folder
 * the game picks for a given start folder. The two reload tests share one path: copy the fixture
 * maps, load "Objects", rewrite objects.tmj in the copy, call ReloadInPlace, then step one frame
 * before checking anything. One edit is valid and must show up in the scene; the other breaks a
 * template name and must leave the running scene alone.
 */
using System.Numerics;
using Lanternvale.Tests.Core;
using Xunit;

namespace Lanternvale.Tests.Scenes;

/// <summary>Reloading a level in place (F5): edited files show at once, the player keeps its place.</summary>
public class ReloadTests
{
    [Fact]
    public void A_reload_reads_the_edited_map_and_keeps_the_tagged_object_where_it_was()
    {
        var folder = MapReaderTests.CopyFixture();
        using var e = TestEngine.Create(folder);
        e.Scenes.LoadNow("Objects");
        e.Scenes.KeepPlaceTags = new[] { "Chest" };
        // Box and Spawn both move off their map positions, so only the tag can explain why one
        // stays and the other returns.
        e.Scene.Find("Box")!.Transform.Position = new Vector2(9f, 4f);
        e.Scene.Find("Spawn")!.Transform.Position = new Vector2(-3f, -3f);
        var map = Path.Combine(folder, "levels", "objects.tmj");
        // Replace changes nothing if the fixture no longer holds 7.5; the speed check below would
        // then fail.
        File.WriteAllText(map, File.ReadAllText(map).Replace("\"value\": 7.5", "\"value\": 12.5"));

        e.Scenes.ReloadInPlace();
        e.Step(1f / 60f);

        var box = e.Scene.Find("Box")!;
        Assert.Equal(12.5f, box.GetComponent<Sample>()!.speed);
        Assert.Equal(new Vector2(9f, 4f), box.Transform.Position);
        // Untagged objects come back where the map puts them.
        Assert.Equal(new Vector2(5f, 7.5f), e.Scene.Find("Spawn")!.Transform.Position);
        Assert.Contains("Reloaded Objects from its files", e.Log.Lines);
    }

    [Fact]
    public void A_reload_of_a_broken_file_keeps_the_scene_and_says_why()
    {
        var folder = MapReaderTests.CopyFixture();
        using var e = TestEngine.Create(folder);
        e.Scenes.LoadNow("Objects");
        var box = e.Scene.Find("Box")!;
        var map = Path.Combine(folder, "levels", "objects.tmj");
        File.WriteAllText(map, File.ReadAllText(map).Replace("\"Crate\"", "\"Crat\""));

        e.Scenes.ReloadInPlace();
        e.Step(1f / 60f);

        // The same instance, not just an equal one: a failed reload must not rebuild the scene.
        Assert.Same(box, e.Scene.Find("Box"));
        Assert.Contains(e.Log.Lines, l => l.Contains("Scene reload failed: scenes/levels/objects.tmj: layer \"Things\", object 1 \"Box\": unknown template \"Crat\""));
        // The window shows the same line for a few seconds, then no more.
        Assert.Equal("Reload failed: scenes/levels/objects.tmj: layer \"Things\", object 1 \"Box\": unknown template \"Crat\" (no scenes/templates/Crat.json)", e.Scenes.ReloadNotice);
        // Stops about half a second before the notice runs out; the 60 frames after it end about
        // half a second past.
        e.Run((int)(Lanternvale.Platform.Scenes.SceneManager.FlashSeconds * 60) - 30);
        Assert.NotNull(e.Scenes.ReloadNotice);
        e.Run(60);
        Assert.Null(e.Scenes.ReloadNotice);
    }

    [Fact]
    public void Run_from_its_build_folder_in_the_repository_the_game_reads_the_repository_scenes()
    {
        var repo = TestEngine.TempFolder();
        File.WriteAllText(Path.Combine(repo, "Lanternvale.slnx"), "");
        Directory.CreateDirectory(Path.Combine(repo, "scenes"));
        // The scenes folder is found from four levels below the folder that holds the solution
        // file.
        var bin = Directory.CreateDirectory(Path.Combine(repo, "game", "bin", "Debug", "net10.0")).FullName;
        var release = Directory.CreateDirectory(Path.Combine(repo, "out", "release", "Lanternvale-linux-x64")).FullName;
        Assert.Equal(Path.Combine(repo, "scenes"), Lanternvale.Program.RepositoryScenes(bin));
        // A player's build, even one made inside the repository, keeps its own copy.
        Assert.Null(Lanternvale.Program.RepositoryScenes(release));
        Assert.Null(Lanternvale.Program.RepositoryScenes(TestEngine.TempFolder()));
    }
}
