using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>The village's east gate (60x120, pivot at the bottom centre): stone posts, a lintel with a lamp
/// bracket and an iron portcullis, shut (bars to the ground) and open (bars drawn up under the lintel).</summary>
public static class Gate
{
    public const int W = 60, H = 120;

    public static Atlas Build()
    {
        var a = new Atlas("gate", W, H, W / 2, H);
        a.Add("gate_shut", Frame(0));
        a.Add("gate_open", Frame(1));
        return a;
    }

    private static Canvas Frame(int open)
    {
        var c = new Canvas(W, H);
        var stone = new Ramp(Pal.Slate0, Pal.Slate0, Pal.Slate1, Pal.Slate2);
        // Posts, with mortar lines every few pixels.
        foreach (int x0 in new[] { 2, W - 12 })
        {
            c.Shade(new Mask(W, H).Rect(x0, 14, 10, H - 14), stone, null);
            for (int y = 20; y < H; y += 9) c.HLine(x0 + 1, x0 + 8, y, Pal.Slate0);
            for (int y = 24; y < H; y += 18) c.VLine(x0 + 5, y - 4, y, Pal.Slate0);
        }
        // Lintel and its lamp, unlit while the gate is shut.
        c.Shade(new Mask(W, H).Rect(0, 4, W, 12), stone, null);
        c.HLine(1, W - 2, 10, Pal.Slate0);
        c.FillRect(W / 2 - 3, 0, 6, 5, open == 1 ? Pal.Gold2 : Pal.Gold0);
        c.RectOutline(W / 2 - 3, 0, 6, 5, Pal.Ink);
        // The portcullis: down to the ground, or raised so only its teeth show under the lintel.
        int top = 16, bottom = open == 1 ? 30 : H - 1;
        for (int x = 14; x <= W - 15; x += 5)
        {
            c.VLine(x, top, bottom, Pal.Slate2);
            c.VLine(x + 1, top, bottom, Pal.Slate0);
            c[x, bottom] = Pal.Slate3;
        }
        for (int y = top + 6; y < bottom; y += 12) c.HLine(13, W - 14, y, Pal.Slate1);
        c.Outline(Pal.Ink);
        return c;
    }
}
