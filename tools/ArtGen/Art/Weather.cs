using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>Rain: slanted streaks of a few lengths.</summary>
public static class Weather
{
    public const int Cell = 16;

    public static Atlas Build()
    {
        var a = new Atlas("weather", Cell, Cell, Cell / 2, Cell / 2);
        a.Add("rainDrop", Enumerable.Range(0, 3).Select(i => (Drop(6 + i * 3), 100)));
        return a;
    }

    // A streak falling slightly to the left, bright at its head, fading towards its tail.
    private static Canvas Drop(int length)
    {
        var c = new Canvas(Cell, Cell);
        int x0 = Cell / 2 + length / 6, y0 = Cell / 2 - length / 2;
        for (int k = 0; k < length; k++)
        {
            int x = x0 - k / 3, y = y0 + k;
            c[x, y] = k >= length - 2 ? Pal.Sky : k >= length / 2 ? Pal.Blue3 : Pal.Slate2;
        }
        return c;
    }
}
