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
        e.Run(3);
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    [Fact]
    public void Every_template_file_loads()
    {
        using var e = TestEngine.Create();
        var folder = Path.Combine(TestEngine.GameScenes, SceneLoader.TemplateFolder);
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(folder, file)[..^5].Replace('\\', '/');
            Assert.NotNull(e.Scenes.Loader.LoadTemplate(name));
        }
    }
}
