/*
 * Checks when a requested scene takes over from the running one, by stepping an engine frame by
 * frame. Load swaps scenes at the end of the current frame, while LoadAsync advances over several
 * frames and activates only when allowed. A scene that fails to parse during play leaves the
 * current one in place and writes to the log.
 */
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Core;

public class SceneManagerTests
{
    private static string FixtureScenes => TestEngine.Fixture("core/scenes");

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_resets_the_time_scale()
    {
        using var e = TestEngine.Create(FixtureScenes);
        var j = new Journal();
        var old = e.Scene.CreateObject("Old").AddComponent<Recorder>();
        old.label = "Old";
        old.journal = j;
        // This step gets the recorder's start-up events out of the way; the journal is then
        // cleared so that it holds only the frame in which the load is asked for.
        e.Step(1 / 60f);
        e.Time.Scale = 0f;
        j.Clear();
        old.onFrame = _ => { e.Scenes.Load("Good"); j.Add("asked"); };
        e.Step(1 / 60f);
        // "asked" comes before "Old:late", so the old object finishes its frame after the request
        // and is only then disabled and destroyed.
        Assert.Equal(new[] { "Old:frame", "asked", "Old:late", "Old:disable", "Old:destroy" }, j);
        Assert.Equal("Good", e.Scene.Name);
        Assert.Equal(1f, e.Time.Scale);
        Assert.Null(e.Scene.Find("Old"));
        Assert.True(old.GameObject.IsDestroyed);
        Assert.NotNull(e.Scene.Find("Hero"));
    }

    [Fact]
    public void An_asynchronous_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var e = TestEngine.Create(FixtureScenes);
        e.Scene.CreateObject("Menu");
        var op = e.Scenes.LoadAsync("Good");
        op.AllowActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 10; i++) { e.Step(1 / 60f); progress.Add(op.Progress); }
        // Progress grows by 0.3 per frame and reaches 0.9 on the third, then stays there for the
        // other seven frames because activation is not allowed.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f }, progress);
        Assert.False(op.IsDone);
        Assert.NotNull(e.Scene.Find("Menu")); // the old scene plays on meanwhile
        op.AllowActivation = true;
        e.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(e.Scene.Find("Menu"));
        Assert.NotNull(e.Scene.Find("Hero"));
    }

    [Fact]
    public void An_allowed_load_activates_a_frame_after_it_first_reports_ninety_percent()
    {
        using var e = TestEngine.Create(FixtureScenes);
        e.Scene.CreateObject("Menu");
        var op = e.Scenes.LoadAsync("Good");
        // Each entry pairs the progress after a frame with whether the old scene's Menu still
        // exists, which shows that progress 1 and the swap arrive in the same frame.
        var seen = new List<(float, bool)>();
        for (int i = 0; i < 4; i++) { e.Step(1 / 60f); seen.Add((op.Progress, e.Scene.Find("Menu") != null)); }
        Assert.Equal(new[] { (0.3f, true), (0.6f, true), (0.9f, true), (1f, false) }, seen);
    }

    [Fact]
    public void An_allowed_asynchronous_load_completes_by_itself()
    {
        using var e = TestEngine.Create(FixtureScenes);
        var op = e.Scenes.LoadAsync("Good");
        // Three frames bring progress to 0.9 and the fourth activates the scene, so four is the
        // smallest count that works.
        e.Run(4);
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal("Good", e.Scene.Name);
    }

    [Fact]
    public void A_broken_scene_loaded_in_play_is_logged_and_the_player_stays()
    {
        var folder = TestEngine.TempFolder();
        File.WriteAllText(Path.Combine(folder, "Broken.json"), "{\"objects\": [");
        using var e = TestEngine.Create(folder);
        e.Scene.CreateObject("Here");
        // The file exists, so the name is accepted and Load does not throw. The parse error only
        // appears while the next step carries out the load, where it is logged and not thrown to
        // the caller.
        e.Scenes.Load("Broken");
        e.Step(1 / 60f);
        Assert.NotNull(e.Scene.Find("Here"));
        Assert.Contains(((Log)e.Log).Lines, l => l.StartsWith("Scene load failed: scenes/Broken.json (line"));
    }
}
