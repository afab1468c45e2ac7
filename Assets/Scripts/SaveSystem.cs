using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;

namespace Lanternvale.Game;

/// <summary>
/// Writes and reads the progress file, "/Hnew8.fun" in the persistent data folder. The forms without a
/// folder use the running engine's storage and log; the others serve tools and tests.
/// </summary>
public static class SaveSystem
{
    /// <summary>Appended to the data folder as written.</summary>
    public const string FileName = "/Hnew8.fun";

    /// <summary>The code library our class records name. Readers accept any, so other builds' files load.</summary>
    internal const string LibraryName = "Lanternvale.Scripts, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static void SavePlayer(Playermovement player1)
    {
        var engine = RunningEngine();
        SavePlayer(player1, engine.Storage, engine.Log);
    }

    public static PlayerData? LoadPlayer()
    {
        var engine = RunningEngine();
        return LoadPlayer(engine.Storage, engine.Log);
    }

    public static void SavePlayer(Playermovement player1, string folder, Log log) =>
        SavePlayer(player1, new PersistentStorage(folder), log);

    public static PlayerData? LoadPlayer(string folder, Log log) => LoadPlayer(new PersistentStorage(folder), log);

    /// <summary>
    /// Replaces the progress file atomically. A failed write is logged and leaves the previous file as it
    /// was, so a bad moment never costs the player the last good save.
    /// </summary>
    public static void SavePlayer(Playermovement player1, PersistentStorage storage, Log log)
    {
        var data = new PlayerData(player1);
        storage.WriteRecord(storage.PersistentDataPath + FileName, data.ToRecord(), LibraryName, PlayerData.Shape, log);
    }

    /// <summary>
    /// The saved record, or null when there is no file (logged as the game always has) or when the file
    /// does not hold a progress record (then it is kept aside as ".corrupt" and logged). Values outside
    /// what the game produces are brought into range and logged.
    /// </summary>
    public static PlayerData? LoadPlayer(PersistentStorage storage, Log log)
    {
        string path = PersistentStorage.Native(storage.PersistentDataPath + FileName);
        if (!storage.FileExists(path))
        {
            log.Error("Save file not found in " + path);
            return null;
        }
        var record = storage.ReadRecord(path, PlayerData.Shape, log);
        if (record == null) return null;
        // The file stays as it is; only what the game plays with is brought back into range.
        var data = PlayerData.FromRecord(record);
        var changed = data.BringIntoRange();
        if (changed.Count > 0)
            log.Error("Save file values out of range, brought back (the file is kept as it is): " + string.Join(", ", changed) + " in " + path);
        return data;
    }

    internal static Engine RunningEngine() =>
        Engine.Current ?? throw new InvalidOperationException("Saving and loading need a running engine on this thread.");
}
