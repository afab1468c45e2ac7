using Lanternvale.Platform.Storage;

namespace Lanternvale.Platform.Core;

/// <summary>
/// The game's log: info and error lines to standard output and to a log file in the persistent data
/// folder. Texts are written as given (the game's marker lines must stay exactly as they are). Logging
/// never throws: a log file or console that cannot be written (a full disk, a closed pipe) is dropped,
/// and that is said once on standard error.
/// </summary>
public sealed class Log : IDisposable
{
    private TextWriter? _console;
    private StreamWriter? _file;
    private readonly List<string>? _captured;
    private readonly TextWriter? _errors;

    /// <param name="logFilePath">File to write, or null for none.</param>
    /// <param name="console">Where console lines go (standard output by default, null for none).</param>
    /// <param name="capture">Keep every line in memory as well (tests read <see cref="Lines"/>).</param>
    /// <param name="errors">Where the log says it dropped an output (standard error when null).</param>
    public Log(string? logFilePath = null, TextWriter? console = null, bool capture = false, TextWriter? errors = null)
    {
        _console = console;
        _errors = errors;
        if (capture) _captured = new List<string>();
        if (logFilePath != null)
        {
            try
            {
                KeepPrevious(logFilePath);
                // Never through a link: a link in the data folder must not make us overwrite its target.
                _file = new StreamWriter(SafeFile.CreateForWrite(logFilePath, createNew: false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only data folder must not stop the game; keep logging to the console.
                Dropped("log file " + logFilePath, e);
            }
        }
    }

    /// <summary>A log writing to <paramref name="file"/> (tests hand in streams that fail).</summary>
    internal Log(Stream file, TextWriter? console, TextWriter errors)
    {
        _console = console;
        _errors = errors;
        _file = new StreamWriter(file) { AutoFlush = true };
    }

    /// <summary>A log that writes nowhere but memory.</summary>
    public static Log Capturing() => new Log(null, null, capture: true);

    /// <summary>Every line logged so far, when capturing; empty otherwise.</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)_captured ?? Array.Empty<string>();

    /// <summary>True while the log file is still being written.</summary>
    public bool WritesFile => _file != null;

    /// <summary>Logs an information line.</summary>
    public void Info(string text) => Write(text, false);

    /// <summary>Logs an error line.</summary>
    public void Error(string text) => Write(text, true);

    /// <summary>A line for the log file alone (which build wrote it), kept off the console.</summary>
    public void FileOnly(string text)
    {
        text = Escape(text);
        if (_file == null || !Fits(text)) return;
        try { _file.WriteLine(text); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            var f = _file;
            _file = null;
            CloseQuietly(f);
            Dropped("log file", e);
        }
    }

    /// <summary>The log file stops growing here (a run that logs an error every frame must not fill the disk).</summary>
    public const long MaxFileBytes = 8 << 20;

    /// <summary>Longest line written; the rest is cut, so one value from a file cannot swamp the log.</summary>
    public const int MaxLineChars = 2000;

    private long _fileChars;

    // The last run's log is the one a bug report needs: it stays as NAME.1, one generation.
    private static void KeepPrevious(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget != null || info.Length == 0) return;
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A line as it may be written: control characters (a forged line break, a terminal escape) shown as
    /// \n, \x1b, and the line cut to <see cref="MaxLineChars"/>. Texts from files and input reach the log
    /// inside messages, so every line is made safe here.
    /// </summary>
    public static string Escape(string text) => Escape(text, MaxLineChars);

    /// <summary>The same, cut to <paramref name="maxChars"/> (error excerpts keep theirs short).</summary>
    public static string Escape(string text, int maxChars)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length && text.Length <= maxChars) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        i = Math.Min(i, maxChars);
        sb.Append(text, 0, i);
        for (; i < text.Length && sb.Length < maxChars; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    sb.Append(c < 0x100 ? "\\x" + ((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture)
                                        : "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
        if (i < text.Length) sb.Append("...");
        return sb.ToString();
    }

    internal static bool NeedsEscape(char c) => c < 0x20 || c == 0x7f || (c >= 0x80 && c < 0xa0) || c == '\u2028' || c == '\u2029';

    /// <summary>A debug line: the log file only, never standard output (marker lines a player has no use for).</summary>
    public void Debug(string text) => Write(text, false, debug: true);

    // A worker may log too (the album writer); one line at a time.
    private readonly Lock _writing = new();

    private void Write(string text, bool error, bool debug = false)
    {
        lock (_writing) WriteLocked(text, error, debug);
    }

    private void WriteLocked(string text, bool error, bool debug)
    {
        text = Escape(text);
        _captured?.Add(text);
        // The prefix is written on its own: a marker logged in play must not build a string.
        string prefix = error ? "ERROR " : debug ? "DEBUG " : "";
        if (_console != null && !debug)
        {
            try { _console.Write(prefix); _console.WriteLine(text); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                _console = null;
                Dropped("console log", e);
            }
        }
        if (_file != null && Fits(text))
        {
            try { _file.Write(prefix); _file.WriteLine(text); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                var f = _file;
                _file = null;
                CloseQuietly(f);
                Dropped("log file", e);
            }
        }
    }

    // Past the cap one last line says so, and the file is left as it is.
    private bool Fits(string line)
    {
        _fileChars += line.Length + 1;
        if (_fileChars <= MaxFileBytes) return true;
        if (_fileChars - line.Length - 1 <= MaxFileBytes)
        {
            try { _file!.WriteLine("The log is full (" + (MaxFileBytes >> 20) + " MB); nothing more is written to it this run"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
        }
        return false;
    }

    // Said once per output; standard error itself may be gone too, and then there is nobody to tell.
    private void Dropped(string what, Exception e)
    {
        try { (_errors ?? Console.Error).WriteLine($"Lanternvale: the {what} cannot be written ({e.Message}); it is dropped for this run"); }
        catch (Exception) { }
    }

    private static void CloseQuietly(StreamWriter w)
    {
        // Disposing flushes, and the flush fails the same way; the handle is released either way.
        try { w.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        var f = _file;
        _file = null;
        if (f != null) CloseQuietly(f);
    }
}
