using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Storage;

/// <summary>
/// The persistent data folder and the few file operations the game needs there: an existence test,
/// bounded reads, atomic writes, and moving a bad file aside instead of deleting it.
/// </summary>
public sealed class PersistentStorage
{
    /// <summary>Suffix of a file that could not be read and was kept aside.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Uses <paramref name="persistentDataPath"/> as the data folder, creating it if needed.</summary>
    public PersistentStorage(string persistentDataPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        PersistentDataPath = persistentDataPath;
        Directory.CreateDirectory(persistentDataPath);
    }

    /// <summary>The data folder, as given (file names are appended to it as written, "/Hnew8.fun").</summary>
    public string PersistentDataPath { get; }

    /// <summary>The operating system's usual per-user data folder for the game.</summary>
    public static string DefaultDataFolder()
    {
        string os = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";
        return DefaultDataFolder(os, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The default folder for an operating system ("windows", "macos", anything else Linux-like).</summary>
    internal static string DefaultDataFolder(string os, Func<string, string?> environment, string home)
    {
        const string Game = "Lanternvale";
        switch (os)
        {
            case "windows":
                string? local = environment("LOCALAPPDATA");
                if (string.IsNullOrEmpty(local)) local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                return Path.Combine(local, Game);
            case "macos":
                return Path.Combine(home, "Library", "Application Support", Game);
            default:
                // The XDG rules say a relative XDG_DATA_HOME is to be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, Game);
                return Path.Combine(home, ".local", "share", Game);
        }
    }

    public bool FileExists(string path) => File.Exists(path);

    /// <summary>
    /// Reads a whole file, or returns null when it is longer than <paramref name="maxBytes"/> (checked
    /// before anything is read, and again while reading in case the file grows).
    /// </summary>
    public byte[]? ReadBounded(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes) return null;
        var buffer = new byte[maxBytes + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        return total > maxBytes ? null : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that a crash or a full disk leaves
    /// either the old file or the new one, never a half-written one: the bytes go to a temporary file in
    /// the same folder, reach the disk, and only then take the target's name.
    /// </summary>
    public void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // A rename within one folder is atomic on the file systems we run on.
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves a file that could not be used to <paramref name="path"/> + ".corrupt" (replacing an older one)
    /// so that it is neither read again nor lost. Returns the new path, or null when there was no file.
    /// </summary>
    public string? SetAside(string path)
    {
        if (!File.Exists(path)) return null;
        string target = path + CorruptSuffix;
        File.Move(path, target, overwrite: true);
        return target;
    }

    /// <summary>
    /// Loads one record of the given shape from an existing file. A file that does not hold such a record
    /// is set aside and logged, and the result is null; so is a file that cannot be opened (that one is
    /// left where it is, since nothing shows it is bad).
    /// </summary>
    public NrbfRecord? ReadRecord(string path, NrbfRecordShape shape, Log log)
    {
        byte[]? bytes;
        try
        {
            bytes = ReadBounded(path, NrbfRecordReader.MaxPayloadBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Save file could not be opened: " + path + " (" + e.Message + ")");
            return null;
        }

        string? problem = "larger than " + NrbfRecordReader.MaxPayloadBytes + " bytes";
        if (bytes != null)
        {
            var record = NrbfRecordReader.TryRead(bytes, shape, out problem);
            if (record != null) return record;
        }

        try
        {
            string? aside = SetAside(path);
            log.Error("Save file could not be read (" + problem + "), kept aside as " + (aside ?? path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Save file could not be read (" + problem + ") nor kept aside: " + path + " (" + e.Message + ")");
        }
        return null;
    }

    /// <summary>
    /// Writes one record atomically, after checking that it reads back as <paramref name="shape"/>: a record
    /// that would not load again (a missing or resized array, a NaN) is refused and the old file kept.
    /// Failures are logged; the result says whether the file was written.
    /// </summary>
    public bool WriteRecord(string path, NrbfClass record, string libraryName, NrbfRecordShape shape, Log log)
    {
        byte[] bytes;
        try
        {
            bytes = NrbfWriter.Write(record, libraryName);
        }
        catch (ArgumentException e)
        {
            log.Error("Save skipped, the record cannot be written (" + e.Message + "): " + path);
            return false;
        }
        if (NrbfRecordReader.TryRead(bytes, shape, out string? problem) == null)
        {
            log.Error("Save skipped, the record would not load again (" + problem + "): " + path);
            return false;
        }
        try
        {
            WriteAtomically(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Save failed: " + path + " (" + e.Message + ")");
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
