using System.Globalization;

namespace Lanternvale.Game;

/// <summary>Counts as label text, each number made into a string once, so refreshing labels allocates nothing.</summary>
internal static class CountText
{
    private const int Cached = 1000;
    private static readonly string?[] Small = new string?[Cached];

    public static string Of(int n)
    {
        if (n >= 0 && n < Cached) return Small[n] ??= n.ToString(CultureInfo.InvariantCulture);
        return n.ToString(CultureInfo.InvariantCulture);
    }
}
