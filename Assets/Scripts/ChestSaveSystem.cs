using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;

namespace Lanternvale.Game;

/// <summary>
/// Writes and reads the album file, "/Hnew6E.fun" in the persistent data folder. The forms without a
/// folder use the running engine's storage and log; the others serve tools and tests.
/// </summary>
public static class ChestSaveSystem
{
    /// <summary>Appended to the data folder as written.</summary>
    public const string FileName = "/Hnew6E.fun";

    public static void SavePlayer(Chest chest1)
    {
        var engine = SaveSystem.RunningEngine();
        SavePlayer(chest1, engine.Storage, engine.Log);
    }

    public static ChestAlbumData? LoadPlayer()
    {
        var engine = SaveSystem.RunningEngine();
        return LoadPlayer(engine.Storage, engine.Log);
    }

    public static void SavePlayer(Chest chest1, string folder, Log log) =>
        SavePlayer(chest1, new PersistentStorage(folder), log);

    public static ChestAlbumData? LoadPlayer(string folder, Log log) => LoadPlayer(new PersistentStorage(folder), log);

    /// <summary>Replaces the album file atomically; a failed write is logged and keeps the previous file.</summary>
    public static void SavePlayer(Chest chest1, PersistentStorage storage, Log log)
    {
        var data = new ChestAlbumData(chest1);
        storage.WriteRecord(storage.PersistentDataPath + FileName, data.ToRecord(), SaveSystem.LibraryName, ChestAlbumData.Shape, log);
    }

    /// <summary>
    /// The saved record, or null when there is no file (logged) or when the file does not hold an album
    /// record (then it is kept aside as ".corrupt" and logged).
    /// </summary>
    public static ChestAlbumData? LoadPlayer(PersistentStorage storage, Log log)
    {
        // A slot recorded a moment ago may still be on its way to the file.
        AlbumWriter.WaitIdle();
        string path = PersistentStorage.Native(storage.PersistentDataPath + FileName);
        if (!storage.FileExists(path))
        {
            // Normal until the first creature is met: said once, as information, not by every album page.
            if (storage.FirstTime("Save file not found in " + path)) log.Info("Save file not found in " + path);
            return null;
        }
        var record = storage.ReadRecord(path, ChestAlbumData.Shape, log);
        return record == null ? null : ChestAlbumData.FromRecord(record);
    }
}
