/*
 * Checks how the engine hands over from one scene to the next, by stepping it by hand and logging
 * what it asks of a fake render backend. One test installs that backend and reads the order of its
 * draw and present calls around an asynchronous load. The other installs none and expects the
 * held-frame counter to stay at zero.
 */
using System.Numerics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.Scenes;
using Lanternvale.Tests.Scenes;
using Xunit;

namespace Lanternvale.Tests.Rendering;

/// <summary>
/// The frame after a scene switch runs the new scene's first-frame work and presents the last picture again
/// (the loading panel); the new scene is drawn from the frame after, so the two costs never share a frame.
/// </summary>
public class HeldFrameTests
{
    private sealed class CountingBackend : IRenderBackend
    {
        /// <summary>
        /// Draws and presents share one list, so their order can be checked as well as their
        /// number.
        /// </summary>
        public readonly List<string> Calls = new();
        public void DrawFrame() => Calls.Add("draw");
        public void PresentLast() => Calls.Add("present");
        public Vector2 WindowToPicture(Vector2 window) => window;
        public bool UploadAhead(Texture texture) => false;
        public void DecodeAhead(Texture texture) { }
        public bool IsDecoding(Texture texture) => false;
        public float WindowScale => 1f;
        public void Dispose() { }
    }

    [Fact]
    public void A_switched_in_scene_shows_the_last_picture_for_one_frame_then_draws_itself()
    {
        var folder = MapReaderTests.CopyFixture();
        File.WriteAllText(Path.Combine(folder, "Next.json"), "{ \"map\": \"levels/tiles.tmj\", \"objects\": [ { \"name\": \"Watcher\" } ] }");
        using var e = TestEngine.Create(folder);
        var backend = new CountingBackend();
        // Must be set before the first step, or the three draws expected below would not all be
        // logged.
        e.Render.Backend = backend;
        e.Scene.CreateObject("Menu");
        for (int i = 0; i < 3; i++) e.Step(1 / 60f);
        Assert.Equal(new[] { "draw", "draw", "draw" }, backend.Calls);

        var op = e.Scenes.LoadAsync("Next");
        // The cap of 60 steps makes a load that never ends fail the assertion below instead of
        // hanging the run.
        int frames = 0;
        while (!op.IsDone && frames++ < 60) e.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.NotNull(e.Scene.Find("Watcher"));
        // Splits the log at the switch: with 8 calls logged so far, the check below compares
        // entries 8, 9 and 10.
        int swapped = backend.Calls.Count;
        e.Step(1 / 60f);
        e.Step(1 / 60f);
        e.Step(1 / 60f);
        Assert.Equal(new[] { "present", "draw", "draw" }, backend.Calls.Skip(swapped));
        Assert.Equal(1, e.Render.HeldFrames);
        Assert.DoesNotContain("present", backend.Calls.Take(swapped));
    }

    [Fact]
    public void Without_a_window_nothing_is_held()
    {
        var folder = MapReaderTests.CopyFixture();
        File.WriteAllText(Path.Combine(folder, "Next.json"), "{ \"map\": \"levels/tiles.tmj\", \"objects\": [ { \"name\": \"Watcher\" } ] }");
        using var e = TestEngine.Create(folder);
        var op = e.Scenes.LoadAsync("Next");
        for (int i = 0; i < 60 && !op.IsDone; i++) e.Step(1 / 60f);
        // One step past the load, where the other test sees its held frame.
        e.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(0, e.Render.HeldFrames);
    }
}
