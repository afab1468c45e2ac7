using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The auto-tile pieces of a solid material for the level sheets (20x20, pivot top-left): the same
/// piece names as the village sheet, so one layout tool places any material. A fill paints the inside,
/// knowing how deep below an open top a pixel lies (or -1 when covered).
/// </summary>
public static class StoneAutoTile
{
    public const int T = 20;

    public delegate Rgba Fill(int x, int y, int depth, uint variant);

    [Flags]
    private enum Open { None = 0, N = 1, S = 2, W = 4, E = 8, NW = 16, NE = 32, SW = 64, SE = 128 }

    private static readonly (string Name, Open Flags)[] Pieces =
    [
        ("top_left", Open.N | Open.W), ("top", Open.N), ("top_right", Open.N | Open.E),
        ("left", Open.W), ("inner", Open.None), ("right", Open.E),
        ("bottom_left", Open.S | Open.W), ("bottom", Open.S), ("bottom_right", Open.S | Open.E),
        ("inner_top_left", Open.NW), ("inner_top_right", Open.NE),
        ("inner_bottom_left", Open.SW), ("inner_bottom_right", Open.SE),
        ("thin_left", Open.N | Open.S | Open.W), ("thin", Open.N | Open.S), ("thin_right", Open.N | Open.S | Open.E),
        ("column_top", Open.N | Open.W | Open.E), ("column", Open.W | Open.E), ("column_bottom", Open.S | Open.W | Open.E),
        ("single", Open.N | Open.S | Open.W | Open.E),
    ];

    /// <summary>Adds every piece of one material, plus two more looks of the top and the inner tile.</summary>
    public static void AddMaterial(Atlas a, string family, Fill fill, Rgba light, Rgba shade)
    {
        foreach (var (piece, flags) in Pieces)
            a.Add($"{family}_{piece}", Tile(flags, fill, 0, light, shade));
        for (uint v = 1; v <= 2; v++)
        {
            a.Add($"{family}_top_{v + 1}", Tile(Open.N, fill, v * 0x9E37u, light, shade));
            a.Add($"{family}_inner_{v + 1}", Tile(Open.None, fill, v * 0x9E37u, light, shade));
        }
    }

    private static Canvas Tile(Open o, Fill fill, uint variant, Rgba light, Rgba shade)
    {
        var c = new Canvas(T, T);
        bool n = o.HasFlag(Open.N), s = o.HasFlag(Open.S), w = o.HasFlag(Open.W), e = o.HasFlag(Open.E);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                int top = n ? y : 99, left = w ? x : 99, right = e ? T - 1 - x : 99, bottom = s ? T - 1 - y : 99;
                // Rounded outer corners.
                if ((n && w && top + left < 2) || (n && e && top + right < 2) || (s && w && bottom + left < 2) || (s && e && bottom + right < 2)) continue;
                // Inner corners: the diagonal neighbour is open, so its corner pixel is edge.
                int corner = 99;
                if (o.HasFlag(Open.NW)) corner = Math.Min(corner, Math.Max(x, y));
                if (o.HasFlag(Open.NE)) corner = Math.Min(corner, Math.Max(T - 1 - x, y));
                if (o.HasFlag(Open.SW)) corner = Math.Min(corner, Math.Max(x, T - 1 - y));
                if (o.HasFlag(Open.SE)) corner = Math.Min(corner, Math.Max(T - 1 - x, T - 1 - y));
                int edge = Math.Min(Math.Min(top, bottom), Math.Min(left, right));
                if (edge == 0 || corner == 0) { c[x, y] = Pal.Ink; continue; }
                int depth = n ? top : (o.HasFlag(Open.NW) || o.HasFlag(Open.NE)) && corner < 4 && y < 4 ? y : -1;
                var col = fill(x, y, depth, variant);
                // Lit left rim, shaded right and bottom rims, as the village tiles.
                if (left == 1) col = light;
                else if (right is >= 1 and <= 2 || bottom is >= 1 and <= 2) col = shade;
                c[x, y] = col;
            }
        return c;
    }
}
