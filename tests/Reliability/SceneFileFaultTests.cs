using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Reliability;

/// <summary>Scene files that must be refused before they cost memory or hang the start.</summary>
public sealed class SceneFileFaultTests
{
    [Fact]
    public void An_oversized_scene_file_is_refused_before_it_is_parsed()
    {
        var scenes = TestEngine.TempFolder();
        // Sparse: the size is there without writing it, and a parse would fail on the zeros anyway.
        using (var f = File.Create(Path.Combine(scenes, "Huge.json"))) f.SetLength(SceneLoader.MaxFileBytes + 1L);
        using var e = TestEngine.Create(scenesFolder: scenes);

        var error = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Huge"));

        Assert.Equal("scenes/Huge.json", error.File);
        Assert.Contains($"at most {SceneLoader.MaxFileBytes} are read", error.Message);
    }

    [Fact]
    public void A_fifo_in_place_of_a_scene_file_is_a_load_error_not_a_hang()
    {
        var scenes = TestEngine.TempFolder();
        GameProcess.MakeFifo(Path.Combine(scenes, "Pipe.json"));
        using var e = TestEngine.Create(scenesFolder: scenes);

        var error = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Pipe"));

        Assert.Contains("cannot be read", error.Message);
        Assert.Contains("FIFO", error.Message);
    }
}
