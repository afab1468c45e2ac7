using System.Globalization;
using System.Text;

namespace Lanternvale.Platform.Core;

/// <summary>Outside text made fit for a terminal or a log line: control bytes escaped, length capped.</summary>
public static class SafeText
{
    /// <summary>
    /// <paramref name="text"/> with control characters (and the invisible ones that reorder or break a
    /// line) written as \n, \t or \u001B, and cut to <paramref name="maxChars"/> with "..." after.
    /// </summary>
    public static string Escape(string? text, int maxChars = 80)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 8);
        int shown = 0;
        foreach (char c in text)
        {
            if (shown >= maxChars) { sb.Append("..."); break; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
            shown++;
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c)
    {
        var cat = char.GetUnicodeCategory(c);
        return cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned || c == '\uFFFD';
    }
}
