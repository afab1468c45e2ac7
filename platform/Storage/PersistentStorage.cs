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

    /// <summary>How many copies of bad files are kept per file name; the first ones are never dropped.</summary>
    public const int MaxCorruptCopies = 5;

    // Files that exist but could not be opened this run: left alone, never written over.
    private readonly HashSet<string> _untouchable = new(StringComparer.Ordinal);
    private readonly List<string> _notices = new();
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);

    /// <summary>
    /// Uses <paramref name="persistentDataPath"/> as the data folder, creating it if needed, and clears
    /// temporary files of ours that a killed run left behind.
    /// </summary>
    /// <exception cref="DataFolderException">The folder cannot be made or written to.</exception>
    public PersistentStorage(string persistentDataPath)
    {
        PersistentDataPath = UsableFolder(persistentDataPath);
        RemoveStaleTemporaries();
    }

    /// <summary>The data folder, an absolute path (file names are appended to it as written, "/Hnew8.fun").</summary>
    public string PersistentDataPath { get; }

    /// <summary>Short lines the player should see (a save file that is left alone this run).</summary>
    public IReadOnlyList<string> Notices => _notices;

    /// <summary>True the first time a line is asked about in this run (a fact logged once, not by every reader).</summary>
    public bool FirstTime(string line) => _said.Add(line);

    /// <summary>Raised with each new notice.</summary>
    public event Action<string>? NoticeAdded;

    /// <summary>True when <paramref name="path"/> could not be opened this run, so saves leave it alone.</summary>
    public bool IsLeftAlone(string path) => _untouchable.Contains(Path.GetFullPath(path));

    /// <summary>Marks a file that exists but could not be opened: nothing replaces it this run.</summary>
    public void LeaveAlone(string path) => _untouchable.Add(Path.GetFullPath(path));

    /// <summary>The operating system's usual per-user data folder for the game.</summary>
    /// <exception cref="DataFolderException">There is no absolute home folder to put it in.</exception>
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
        string? folder = null;
        switch (os)
        {
            case "windows":
                string? local = environment("LOCALAPPDATA");
                if (string.IsNullOrEmpty(local)) local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                // Judged as a Windows path whatever this machine is, so the rule can be checked anywhere.
                if (local is { Length: >= 3 } && ((char.IsAsciiLetter(local[0]) && local[1] == ':' && local[2] is '/' or '\\') || local.StartsWith(@"\\", StringComparison.Ordinal)))
                    folder = Path.Combine(local, Game);
                break;
            case "macos":
                if (Path.IsPathRooted(home)) folder = Path.Combine(home, "Library", "Application Support", Game);
                break;
            default:
                // The XDG rules say a relative XDG_DATA_HOME is to be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, Game);
                if (Path.IsPathRooted(home)) folder = Path.Combine(home, ".local", "share", Game);
                break;
        }
        // Saves in whatever the current folder happens to be would be lost at the next start from elsewhere.
        return folder ?? throw new DataFolderException(home.Length == 0 ? "(none)" : home,
            "there is no home folder to keep saves in (HOME is not set to an absolute path); give one with --data-dir DIR");
    }

    private static string UsableFolder(string given)
    {
        if (string.IsNullOrWhiteSpace(given)) throw new DataFolderException("\"\"", "the folder name is empty");
        string full;
        try { full = Path.GetFullPath(given); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException(given, "it is not a usable path (" + e.Message + ")");
        }
        try
        {
            if (File.Exists(full)) throw new DataFolderException(full, "a file is in its place");
            Directory.CreateDirectory(full);
        }
        catch (PathTooLongException) { throw new DataFolderException(full, "the name or path is too long"); }
        catch (UnauthorizedAccessException e) { throw new DataFolderException(full, "it cannot be created: no permission (" + e.Message + ")"); }
        catch (IOException e)
        {
            string? fileAbove = FileAbove(full);
            throw new DataFolderException(full, fileAbove != null ? $"it cannot be created: {fileAbove} is a file, not a folder" : "it cannot be created (" + e.Message + ")");
        }

        // A folder that exists but takes no files would lose every save quietly; find out now.
        string probe = Path.Combine(full, ".Lanternvale.probe." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (SafeFile.CreateForWrite(probe, createNew: true)) { }
            File.Delete(probe);
        }
        // A full disk is a moment, not a bad folder: play on, and each save says it failed.
        catch (IOException e) when (e.HResult is NoSpace or NoQuota) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(full, "files cannot be written in it (" + e.Message + ")");
        }
        return full;
    }

    private const int NoSpace = 28, NoQuota = 122;

    private static string? FileAbove(string folder)
    {
        for (var p = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return p;
        return null;
    }

    // The names of our temporary files: "." + target name + "." + 8 hex digits + ".tmp".
    private static bool IsOurTemporaryName(string name)
    {
        if (name.Length < 15 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        int dot = name.Length - 13;
        if (name[dot] != '.') return false;
        for (int i = dot + 1; i < dot + 9; i++) if (!char.IsAsciiHexDigitLower(name[i])) return false;
        return true;
    }

    /// <summary>How old a temporary file of ours must be to count as a leftover: a save takes milliseconds.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Deletes temporary files of ours that no running game can still be writing (last written longer
    /// than <see cref="StaleAfter"/> ago, or dated in the future): the leftovers of runs killed while
    /// saving. Links and other non-files are left alone. Returns how many were deleted.
    /// </summary>
    public int RemoveStaleTemporaries()
    {
        int removed = 0;
        IEnumerable<string> names;
        try { names = Directory.EnumerateFiles(PersistentDataPath, ".*.tmp").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        var now = DateTime.UtcNow;
        foreach (var path in names)
        {
            if (!IsOurTemporaryName(Path.GetFileName(path))) continue;
            try
            {
                var info = new FileInfo(path);
                if (info.LinkTarget != null || (info.Attributes & FileAttributes.Directory) != 0) continue;
                var age = now - info.LastWriteTimeUtc;
                if (age.Duration() <= StaleAfter) continue;
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    public bool FileExists(string path) => File.Exists(path);

    /// <summary>
    /// A path in the system's own form: the game appends its file names with "/", which on Windows would
    /// show the player a mixed path ending in "Lanternvale/Hnew8.fun".
    /// </summary>
    public static string Native(string path) => Native(path, OperatingSystem.IsWindows());

    internal static string Native(string path, bool windows) => windows ? path.Replace('/', '\\') : path;

    /// <summary>
    /// Reads a whole file, or returns null when it is longer than <paramref name="maxBytes"/> (checked
    /// before anything is read, and again while reading in case the file grows).
    /// </summary>
    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The most that is read.</param>
    /// <param name="followLink">False for the game's own settings files: a link there must not make the game read a file elsewhere.</param>
    public byte[]? ReadBounded(string path, int maxBytes, bool followLink = true)
    {
        using var stream = followLink ? SafeFile.OpenRead(path) : SafeFile.OpenReadNoFollow(path);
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
        if (_untouchable.Contains(full)) throw new IOException($"{path} could not be opened earlier in this run and is left as it is");
        string folder = Path.GetDirectoryName(full)!;
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            // Created new and never through a link.
            using (var stream = SafeFile.CreateForWrite(temp, createNew: true))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // A rename within one folder is atomic on the file systems we run on; flushing the folder
            // makes the new name itself reach the disk, so a power loss keeps the old or the new file.
            File.Move(temp, full, overwrite: true);
            SafeFile.FlushFolder(folder);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves a file that could not be used aside as <paramref name="path"/> + ".corrupt" (then ".corrupt.2"
    /// up to ".corrupt.5") so that it is neither read again nor lost. When all the names are taken, the
    /// first copies stay (most likely the player's real progress) and the newest replaces the last one.
    /// Returns the new path, or null when there was no file.
    /// </summary>
    public string? SetAside(string path)
    {
        path = Native(path);
        if (!File.Exists(path)) return null;
        for (int n = 1; n <= MaxCorruptCopies; n++)
        {
            string target = CorruptName(path, n);
            if (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget != null) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
        }
        string last = CorruptName(path, MaxCorruptCopies);
        File.Move(path, last, overwrite: true);
        return last;
    }

    /// <summary>The name of the <paramref name="n"/>th copy kept aside (1 is plain ".corrupt").</summary>
    public static string CorruptName(string path, int n) => n <= 1 ? path + CorruptSuffix : path + CorruptSuffix + "." + n;

    // Said once per file: in the log, and to the player, whose progress would otherwise be replaced unseen.
    private void LeaveAlone(string path, string why, Log log)
    {
        if (!_untouchable.Add(Path.GetFullPath(path))) return;
        log.Error("Save file could not be opened: " + path + " (" + why + "); it is left as it is and not saved over this run");
        string notice = "Cannot open " + Path.GetFileName(path) + ": progress is not saved this run";
        _notices.Add(notice);
        NoticeAdded?.Invoke(notice);
    }

    /// <summary>
    /// Loads one record of the given shape from an existing file. A file that does not hold such a record
    /// is set aside and logged, and the result is null; so is a file that cannot be opened (that one is
    /// left where it is, since nothing shows it is bad, and later saves do not write over it).
    /// </summary>
    public NrbfRecord? ReadRecord(string path, NrbfRecordShape shape, Log log)
    {
        path = Native(path);
        byte[]? bytes;
        try
        {
            bytes = ReadBounded(path, NrbfRecordReader.MaxPayloadBytes);
        }
        catch (FileNotFoundException)
        {
            // Gone since the caller looked: nothing to protect, the same as no file.
            log.Error("Save file not found in " + path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing shows the file is bad, only that we cannot get at it: it may hold the player's progress.
            LeaveAlone(path, e.Message, log);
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
        path = Native(path);
        if (IsLeftAlone(path))
        {
            log.Error("Save skipped, the file could not be opened at its load and is left as it is: " + path);
            return false;
        }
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
