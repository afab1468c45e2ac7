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

    /// <summary>A debug line: the log file only, never standard output (marker lines a player has no use for).</summary>
    public void Debug(string text) => Write(text, false, debug: true);

    private void Write(string text, bool error, bool debug = false)
    {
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
        if (_file != null)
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
