using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Tests.Menu;

/// <summary>The game's own MainMenu scene, headless, in a fresh data folder (or the one given).</summary>
internal sealed class MenuRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Engine Engine;
    public readonly string DataFolder;

    public MenuRig(string? dataFolder = null, Action<Engine>? beforeFirstFrame = null)
    {
        DataFolder = dataFolder ?? TestEngine.TempFolder();
        Engine = TestEngine.Create(dataFolder: DataFolder);
        Engine.Scenes.LoadNow("MainMenu");
        beforeFirstFrame?.Invoke(Engine);
        Engine.Step(Frame);
    }

    public StartJungle Menu => Engine.Scene.Find("Menu")!.GetComponent<StartJungle>()!;
    public Playermovement Player => Engine.Scene.Find("Player")!.GetComponent<Playermovement>()!;
    public GameObject Obj(string path) => Engine.Scene.Find("MenuCanvas/" + path) ?? throw new InvalidOperationException("no " + path);
    public Button Button(string path) => Obj(path).GetComponent<Button>()!;
    public Log Log => (Log)Engine.Log;

    /// <summary>The saved record as the next scene would read it.</summary>
    public PlayerData? Saved => SaveSystem.LoadPlayer(DataFolder, Log.Capturing());

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>Writes a progress record with the given level (and settings) into a new data folder.</summary>
    public static string FolderWithSave(Action<Playermovement> set)
    {
        var folder = TestEngine.TempFolder();
        using var e = TestEngine.Create(dataFolder: folder);
        var hero = e.Scene.CreateObject("Hero").AddComponent<Playermovement>();
        set(hero);
        SaveSystem.SavePlayer(hero, folder, Log.Capturing());
        return folder;
    }
}
