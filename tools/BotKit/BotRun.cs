using System.Text;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;

namespace Lanternvale.Bots;

/// <summary>Keys the bot holds this frame.</summary>
internal sealed class HeldKeys : IInputBackend
{
    public readonly HashSet<Key> Held = new();
    public void Poll(InputFeed feed) { foreach (var k in Held) feed.SetKey(k, true); }
}

/// <summary>
/// One headless run of a level for a recording bot: the hero's save in a data folder of the run's own, the
/// engine on the repository's scenes, the keys the bot holds and the input script of every change to them.
/// The bots differ only in how they choose their keys; this is what they share.
/// </summary>
internal sealed class BotRun : IDisposable
{
    public Engine Engine { get; }
    public HeldKeys Keys { get; } = new();

    /// <summary>The input script so far: one "frame key down|up KEY" line per change, frames counted from 1.</summary>
    public StringBuilder Script { get; } = new();

    private BotRun(Engine engine) { Engine = engine; }

    /// <summary>The level's hero.</summary>
    public Playermovement Hero => Engine.Scene.FindFirst<Playermovement>()!;

    /// <summary>The level's main quest line.</summary>
    public MainQuest_Collector MainQuests => Engine.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;

    /// <summary>The main quests as a string of 1 (active) and 0, for the bots' progress lines.</summary>
    public string QuestFlags() => string.Concat(MainQuests.activeQuestList.Select(b => b ? "1" : "0"));

    /// <summary>The repository's root folder (the one holding the solution), or null outside it.</summary>
    public static string? RepositoryRoot()
    {
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Lanternvale.slnx"))) root = Path.GetDirectoryName(root);
        return root;
    }

    /// <summary>Writes only the bot's hero into <paramref name="dir"/>, to watch a recording in the game with --data-dir.</summary>
    public static void WriteSave(Playermovement hero, string dir)
    {
        Directory.CreateDirectory(dir);
        SaveSystem.SavePlayer(hero, dir, Log.Capturing());
    }

    /// <summary>Starts <paramref name="scene"/> with <paramref name="hero"/>'s save; null (said on stderr) outside the repository.</summary>
    public static BotRun? Start(string scene, Playermovement hero, string tag)
    {
        var root = RepositoryRoot();
        if (root == null) { Console.Error.WriteLine("run from inside the repository"); return null; }
        var data = Path.Combine(Path.GetTempPath(), $"lanternvale-{tag}-{Environment.ProcessId}");
        WriteSave(hero, data);
        var options = new EngineOptions { Headless = true, DataFolder = data, ScenesFolder = Path.Combine(root, "scenes"), Log = Log.Capturing() };
        options.ComponentAssemblies.Add(typeof(GameAssemblyMarker).Assembly);
        var run = new BotRun(new Engine(options));
        run.Engine.Scenes.LoadNow(scene);
        run.Engine.Input.AddBackend(run.Keys);
        return run;
    }

    /// <summary>Holds exactly <paramref name="want"/> from frame <paramref name="frame"/> + 1 on, writing each change into the script, and runs that frame.</summary>
    public void Step(HashSet<Key> want, int frame)
    {
        foreach (var k in want.Except(Keys.Held)) Script.AppendLine($"{frame + 1} key down {k}");
        foreach (var k in Keys.Held.Except(want)) Script.AppendLine($"{frame + 1} key up {k}");
        Keys.Held.Clear();
        foreach (var k in want) Keys.Held.Add(k);
        Engine.Step(1f / 60f);
    }

    public void Dispose() => Engine.Dispose();
}
