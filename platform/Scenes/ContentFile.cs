using System.Text.Json;
using Lanternvale.Platform.Storage;

namespace Lanternvale.Platform.Scenes;

/// <summary>
/// How the game reads a data file that a designer or player may have made: a regular file only (never a
/// FIFO, a device or a folder, even through a link), no more than a size cap, and UTF-8 text, so a
/// broken or hostile file is one clear error instead of a hang, a crash or all of memory.
/// </summary>
public static class ContentFile
{
    /// <summary>Reads at most <paramref name="maxBytes"/> of <paramref name="fullPath"/>; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="SceneLoadException">The file is missing, not a regular file, too large or not UTF-8 text.</exception>
    public static byte[] ReadBounded(string fullPath, string file, long maxBytes)
    {
        byte[] bytes;
        try
        {
            using var stream = SafeFile.OpenRead(fullPath);
            if (stream.Length > maxBytes) throw TooLarge(file, stream.Length, maxBytes);
            // Read one byte past the cap: a file growing while read is caught too.
            var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > maxBytes) throw TooLarge(file, total, maxBytes);
            bytes = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        }
        catch (FileNotFoundException) { throw new SceneLoadException(file, null, null, null, "no such file"); }
        catch (NotRegularFileException e) { throw new SceneLoadException(file, null, null, null, "cannot be read: it is " + e.What + ", not a regular file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(file, null, null, null, "cannot be read: " + e.Message);
        }
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            int at = FirstInvalidByte(bytes);
            throw new SceneLoadException(file, null, null, null, $"is not UTF-8 text (byte {at})", LineOf(bytes, at));
        }
        return bytes;
    }

    /// <summary>Parses UTF-8 JSON (a byte-order mark is skipped); a syntax error names its line with a short excerpt.</summary>
    public static JsonDocument Parse(byte[] bytes, string file, JsonDocumentOptions options)
    {
        ReadOnlyMemory<byte> json = bytes.AsMemory(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0);
        try { return JsonDocument.Parse(json, options); }
        catch (JsonException e)
        {
            throw new SceneLoadException(file, null, null, null, "invalid JSON: " + JsonProblem(e.Message), (e.LineNumber ?? 0) + 1);
        }
    }

    /// <summary>The reader's message without its position suffix, and any quoted text in it cut short.</summary>
    public static string JsonProblem(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (i < 0) i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var m = i > 0 ? message[..i] : message;
        // An invalid literal quotes the rest of its line, or of the file: keep a short excerpt.
        int q = m.IndexOf('\'');
        int q2 = q >= 0 ? m.IndexOf('\'', q + 1) : -1;
        if (q >= 0 && q2 > q + 1 + Excerpt.MaxChars) m = m[..(q + 1)] + Excerpt.Of(m[(q + 1)..q2]) + m[q2..];
        return Excerpt.Of(m, 240);
    }

    private static SceneLoadException TooLarge(string file, long length, long maxBytes) =>
        new(file, null, null, null, $"the file is {length} bytes; at most {maxBytes} are read");

    private static int FirstInvalidByte(byte[] bytes)
    {
        int i = 0;
        while (i < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes.AsSpan(i), out _, out int n) != System.Buffers.OperationStatus.Done) return i;
            i += n;
        }
        return i;
    }

    private static int LineOf(byte[] bytes, int at)
    {
        int line = 1;
        for (int i = 0; i < at && i < bytes.Length; i++) if (bytes[i] == '\n') line++;
        return line;
    }
}

/// <summary>Short quoted excerpts of what a file held, for error messages that must stay one line.</summary>
public static class Excerpt
{
    public const int MaxChars = 80;

    /// <summary>At most <paramref name="max"/> characters, control characters shown escaped, "..." where cut.</summary>
    public static string Of(string text, int max = MaxChars) => Lanternvale.Platform.Core.Log.Escape(text, max);

    /// <summary>The longest error line: a file, a place and a problem fit; a whole file quoted does not.</summary>
    public const int MaxLineChars = 360;

    /// <summary>
    /// An error line made safe to show: every quoted name or value longer than <see cref="MaxChars"/> cut
    /// short, control characters escaped, and the whole line at most <see cref="MaxLineChars"/>.
    /// </summary>
    public static string Line(string message)
    {
        bool plain = message.Length <= MaxLineChars;
        foreach (char c in message) if (Lanternvale.Platform.Core.Log.NeedsEscape(c)) { plain = false; break; }
        if (plain && !HasLongQuote(message)) return message;
        var sb = new System.Text.StringBuilder(Math.Min(message.Length, MaxLineChars + 3));
        int i = 0;
        while (i < message.Length)
        {
            int q = message.IndexOf('"', i);
            if (q < 0) { sb.Append(message, i, message.Length - i); break; }
            int end = message.IndexOf('"', q + 1);
            if (end < 0) { sb.Append(message, i, message.Length - i); break; }
            sb.Append(message, i, q + 1 - i).Append(Of(message[(q + 1)..end])).Append('"');
            i = end + 1;
        }
        return Of(sb.ToString(), MaxLineChars);
    }

    private static bool HasLongQuote(string message)
    {
        int i = 0;
        while (true)
        {
            int q = message.IndexOf('"', i);
            if (q < 0) return false;
            int end = message.IndexOf('"', q + 1);
            if (end < 0) return false;
            if (end - q - 1 > MaxChars) return true;
            i = end + 1;
        }
    }

    /// <summary>A JSON value as an excerpt of its text.</summary>
    public static string Of(JsonElement value) => Of(value.GetRawText());
}
