namespace Lanternvale.Platform.Core;

/// <summary>
/// The game's log: info and error lines to standard output and to a log file in the persistent data
/// folder. Texts are written as given (the game's marker lines must stay exactly as they are).
/// </summary>
public sealed class Log : IDisposable
{
    private readonly TextWriter? _console;
    private StreamWriter? _file;
    private readonly List<string>? _captured;

    /// <param name="logFilePath">File to append to, or null for none.</param>
    /// <param name="console">Where console lines go (standard output by default, null for none).</param>
    /// <param name="capture">Keep every line in memory as well (tests read <see cref="Lines"/>).</param>
    public Log(string? logFilePath = null, TextWriter? console = null, bool capture = false)
    {
        _console = console;
        if (capture) _captured = new List<string>();
        if (logFilePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logFilePath))!);
                _file = new StreamWriter(new FileStream(logFilePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only data folder must not stop the game; keep logging to the console.
                _file = null;
                _console?.WriteLine("Log file unavailable: " + e.Message);
            }
        }
    }

    /// <summary>A log that writes nowhere but memory.</summary>
    public static Log Capturing() => new Log(null, null, capture: true);

    /// <summary>Every line logged so far, when capturing; empty otherwise.</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)_captured ?? Array.Empty<string>();

    /// <summary>Logs an information line.</summary>
    public void Info(string text) => Write(text, false);

    /// <summary>Logs an error line.</summary>
    public void Error(string text) => Write(text, true);

    private void Write(string text, bool error)
    {
        _captured?.Add(text);
        if (error) { _console?.WriteLine("ERROR " + text); _file?.WriteLine("ERROR " + text); }
        else { _console?.WriteLine(text); _file?.WriteLine(text); }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
