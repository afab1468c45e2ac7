/*
 * Draws the inventory icons and gathers them in one atlas of 20 by 20 cells. Build calls one
 * method per food, and Potion and Gem once for each pairing of a colour ramp with a shape, then
 * passes each canvas through Finish and adds it under a numbered name. Each drawing starts on a
 * blank canvas and paints back to front, so the order of its calls decides what stays visible. No
 * drawing depends on another; they share only constants, ramps and small helpers.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>Inventory icons (20x20, pivot at the centre): 18 foods, 12 potions, 25 rocks and gems.</summary>
public static class Items
{
    public const int S = 20;

    public static Atlas Build()
    {
        var a = new Atlas("items", S, S, S / 2, S / 2);
        // A method's position here is its number: Apple becomes food_00 and Stew food_17.
        // Inserting one in the middle renumbers those after it; one added at the end is picked up
        // through the array length.
        Func<Canvas>[] foods =
        [
            Apple, Bread, Cheese, Drumstick, Fish, Carrot, Mushroom, Pear, Grapes, Pie,
            Egg, Honey, Milk, Sausage, Cherries, Melon, Cookie, Stew,
        ];
        for (int i = 0; i < foods.Length; i++) a.Add($"food_{i:00}", Finish(foods[i]()));
        // Potions: six effects, each in a round flask and a tall vial.
        var liquids = new[]
        {
            new Ramp(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Pink),        // health
            new Ramp(Pal.Blue0, Pal.Blue1, Pal.Blue2, Pal.Blue3),    // shield
            new Ramp(Pal.Red1, Pal.Orange, Pal.Gold2, Pal.Cream),    // strength
            new Ramp(Pal.Purple0, Pal.Purple1, Pal.Purple2, Pal.Pink), // invisibility
            new Ramp(Pal.Green0, Pal.Green1, Pal.Green2, Pal.Green3), // arrow ward
            new Ramp(Pal.Teal0, Pal.Teal1, Pal.Teal2, Pal.Sky),      // slow time
        };
        // The remainder picks the liquid and the quotient the shape, so potion_07 is liquid 1 in
        // shape 1, the blue vial. The 12 is six liquids times two shapes, so a seventh liquid
        // means changing the 12 and both sixes together.
        for (int i = 0; i < 12; i++) a.Add($"potion_{i:00}", Finish(Potion(liquids[i % 6], i / 6)));
        // Rocks: five cuts in five colours.
        var gems = new[]
        {
            new Ramp(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Pink),
            new Ramp(Pal.Blue0, Pal.Blue1, Pal.Blue2, Pal.Sky),
            new Ramp(Pal.Green0, Pal.Green1, Pal.Teal2, Pal.Green3),
            new Ramp(Pal.Purple0, Pal.Purple1, Pal.Purple2, Pal.Pink),
            new Ramp(Pal.Gold0, Pal.Gold1, Pal.Gold2, Pal.Cream),
        };
        // Colour runs fastest here too: rock_13 has 13 % 5 = 3, the purple ramp, and 13 / 5 = 2,
        // the step cut.
        for (int i = 0; i < 25; i++) a.Add($"rock_{i:00}", Finish(Gem(gems[i % 5], i / 5)));
        return a;
    }

    /// <summary>
    /// Masks have the size of the canvas, so both use the same coordinates.
    /// </summary>
    private static Mask M() => new(S, S);

    /// <summary>
    /// The outline comes last, when the silhouette is complete; parts painted after it could cover
    /// it or stick out past it. The same canvas is returned so that the call fits inside Add.
    /// </summary>
    private static Canvas Finish(Canvas c)
    {
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>
    /// These ramps are shared: Red, for one, also colours the mushroom cap and the cherries, so a
    /// change here shows in several icons.
    /// </summary>
    private static readonly Ramp Red = new(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Pink);
    private static readonly Ramp Crust = new(Pal.Brown1, Pal.Brown2, Pal.Brown3, Pal.Tan);
    private static readonly Ramp Leaf = new(Pal.Green0, Pal.Green1, Pal.Green2, Pal.Green3);
    /// <summary>
    /// A ramp, not the single colour Pal.Cream. Pal.Tan fills two of its places, so it has three
    /// distinct tones.
    /// </summary>
    private static readonly Ramp Cream = new(Pal.Tan, Pal.Tan, Pal.Cream, Pal.White);
    private static readonly Ramp Yellow = new(Pal.Gold0, Pal.Gold1, Pal.Gold2, Pal.Cream);

    /// <summary>
    /// Paints x, y and its right and lower neighbours, so the point needs a free pixel on both
    /// those sides.
    /// </summary>
    private static void Shine(Canvas c, int x, int y) { c[x, y] = Pal.White; c[x + 1, y] = Pal.White; c[x, y + 1] = Pal.White; }

    private static Canvas Apple()
    {
        var c = new Canvas(S, S);
        // Two discs make the shoulders and a lower one the base. They are joined before shading,
        // so the apple is shaded as one body and not as three balls.
        c.Shade(M().Disc(7.5f, 11, 5).Union(M().Disc(12.5f, 11, 5)).Union(M().Disc(10, 13, 5)), Red, null);
        c.Line(10, 7, 11, 3, Pal.Brown1);
        c.Shade(M().Ellipse(13.5f, 4.5f, 2.5f, 1.3f), Leaf, null);
        Shine(c, 6, 9);
        return c;
    }

    private static Canvas Bread()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Ellipse(10, 11, 8, 5), Crust, null);
        // Three parallel slashes, four pixels apart, start at x = 6, 10 and 14.
        for (int k = 0; k < 3; k++) c.Line(6 + k * 4, 8, 8 + k * 4, 11, Pal.Tan);
        return c;
    }

    private static Canvas Cheese()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Polygon((2, 14), (17, 8), (18, 15), (3, 17)), Yellow, null);
        c.HLine(3, 17, 14, Pal.Gold2);
        foreach (var (x, y) in new[] { (7, 15), (12, 12), (15, 14) }) { c[x, y] = Pal.Gold0; c[x + 1, y] = Pal.Gold0; }
        return c;
    }

    private static Canvas Drumstick()
    {
        var c = new Canvas(S, S);
        // The bone goes first, so that the small disc of the meat hides its end at (6, 14) and the
        // two look joined.
        c.Shade(M().Line(6, 14, 3, 17, 1.3f), Cream, null);
        c.Shade(M().Disc(2.5f, 17.5f, 1.5f).Union(M().Disc(4, 18.5f, 1.2f)), Cream, null);
        c.Shade(M().Ellipse(11, 9, 6.5f, 5).Union(M().Disc(7.5f, 12.5f, 3)), new Ramp(Pal.Red0, Pal.Brown1, Pal.Brown2, Pal.Brown3), null);
        Shine(c, 9, 6);
        return c;
    }

    private static Canvas Fish()
    {
        var c = new Canvas(S, S);
        var body = new Ramp(Pal.Slate0, Pal.Blue1, Pal.Blue2, Pal.Sky);
        c.Shade(M().Ellipse(9, 10, 7, 4), body, null);
        c.Shade(M().Polygon((15, 10), (19, 6), (19, 14)), body, null);
        c[5, 9] = Pal.Ink; c.HLine(5, 12, 12, Pal.Sky);
        return c;
    }

    private static Canvas Carrot()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Polygon((6, 7), (12, 5), (15, 8), (4, 18)), new Ramp(Pal.Red1, Pal.Red2, Pal.Orange, Pal.Gold2), null);
        c.Shade(M().Line(13, 5, 17, 1, 1).Union(M().Line(13, 5, 18, 4, 1)), Leaf, null);
        c.Line(8, 10, 10, 10, Pal.Red1); c.Line(7, 13, 9, 13, Pal.Red1);
        return c;
    }

    private static Canvas Mushroom()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(8, 10, 4, 7), Cream, null);
        // The cap's ellipse would reach down to y = 14. Cutting rows 10 to 19 leaves a dome that
        // stops where the stem begins, so it doesn't paint over the stem.
        c.Shade(M().Ellipse(10, 9, 7.5f, 5).Subtract(M().Rect(0, 10, S, 10)), Red, null);
        foreach (var (x, y) in new[] { (6, 6), (11, 5), (14, 8) }) { c[x, y] = Pal.White; c[x + 1, y] = Pal.White; }
        return c;
    }

    private static Canvas Pear()
    {
        var c = new Canvas(S, S);
        var g = new Ramp(Pal.Green1, Pal.Green2, Pal.Green3, Pal.Cream);
        c.Shade(M().Disc(10, 13, 5).Union(M().Disc(10, 8, 3)), g, null);
        c.Line(10, 5, 11, 2, Pal.Brown1);
        Shine(c, 8, 8);
        return c;
    }

    private static Canvas Grapes()
    {
        var c = new Canvas(S, S);
        var p = new Ramp(Pal.Purple0, Pal.Purple1, Pal.Purple2, Pal.Pink);
        // Each grape has its own Shade call, so it keeps its own shading and overlaps those
        // earlier in the list. The discs sit one row below the listed points: (7, 7) is centred on
        // (7, 8).
        foreach (var (x, y) in new[] { (7, 7), (11, 7), (15, 7), (9, 10), (13, 10), (11, 13), (7, 11), (10, 16) })
            c.Shade(M().Disc(x, y + 1, 2.2f), p, Pal.Purple0);
        c.Line(11, 5, 11, 2, Pal.Brown1);
        c.Shade(M().Ellipse(14, 3, 2.5f, 1.2f), Leaf, null);
        return c;
    }

    private static Canvas Pie()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Ellipse(10, 12, 8.5f, 4.5f), Crust, null);
        c.Shade(M().Ellipse(10, 10.5f, 7, 3), new Ramp(Pal.Red0, Pal.Red0, Pal.Red1, Pal.Red2), null);
        // The lattice lies on the filling, so it is drawn after it: five slanted strips from x =
        // 4, 7, 10, 13 and 16.
        for (int x = 4; x <= 16; x += 3) c.Line(x, 8, x + 1, 13, Pal.Brown3);
        c.HLine(3, 17, 13, Pal.Brown1);
        return c;
    }

    private static Canvas Egg()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Ellipse(10, 11, 5, 6.5f), Cream, null);
        c[8, 7] = Pal.White; c[8, 8] = Pal.White;
        c[12, 14] = Pal.Tan;
        return c;
    }

    private static Canvas Honey()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Ellipse(10, 12, 6, 6), Yellow, null);
        c.Shade(M().Rect(6, 4, 8, 3), new Ramp(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Pink), null);
        c.HLine(5, 14, 8, Pal.Gold0);
        c.FillRect(8, 11, 4, 3, Pal.Cream); c.HLine(8, 11, 12, Pal.Brown1);
        return c;
    }

    private static Canvas Milk()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(6, 8, 8, 10).Union(M().Rect(8, 4, 4, 4)), new Ramp(Pal.Slate2, Pal.Slate3, Pal.White, Pal.White), null);
        c.FillRect(6, 12, 8, 3, Pal.Blue2);
        c.FillRect(8, 3, 4, 1, Pal.Red2);
        return c;
    }

    private static Canvas Sausage()
    {
        var c = new Canvas(S, S);
        var s = new Ramp(Pal.Red0, Pal.Red1, Pal.Brown3, Pal.Tan);
        c.Shade(M().Line(4, 14, 15, 6, 2.6f), new Ramp(Pal.Red0, Pal.Red0, Pal.Red1, Pal.Red2), null);
        c.Line(6, 11, 12, 7, Pal.Pink);
        c[3, 16] = Pal.Tan; c[16, 4] = Pal.Tan;
        _ = s;
        return c;
    }

    private static Canvas Cherries()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Disc(6, 14, 3.3f), Red, Pal.Red0);
        c.Shade(M().Disc(13, 15, 3.3f), Red, Pal.Red0);
        // Both stems end at (11, 3), which ties the two separately shaded cherries into a pair.
        c.Line(6, 11, 11, 3, Pal.Green1); c.Line(13, 12, 11, 3, Pal.Green1);
        c.Shade(M().Ellipse(13.5f, 3, 2.5f, 1.2f), Leaf, null);
        Shine(c, 5, 12); Shine(c, 12, 13);
        return c;
    }

    private static Canvas Melon()
    {
        var c = new Canvas(S, S);
        // Removing rows 0 to 6 from a disc centred on y = 6 leaves its lower half. The flesh is
        // cut the same way with radius 7.5 against 9, so the rind shows 1.5 pixels thick.
        var rind = M().Disc(10, 6, 9).Subtract(M().Rect(0, 0, S, 7));
        c.Shade(rind, Leaf, null);
        c.Shade(M().Disc(10, 6, 7.5f).Subtract(M().Rect(0, 0, S, 7)), new Ramp(Pal.Red1, Pal.Red1, Pal.Red2, Pal.Pink), null);
        c.HLine(2, 17, 7, Pal.Pink);
        foreach (var (x, y) in new[] { (6, 9), (10, 11), (14, 9), (8, 12), (12, 12) }) c[x, y] = Pal.Ink;
        return c;
    }

    private static Canvas Cookie()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Disc(10, 10, 7), Crust, null);
        foreach (var (x, y) in new[] { (7, 7), (12, 8), (9, 12), (13, 13), (6, 11) }) { c[x, y] = Pal.Brown0; c[x + 1, y] = Pal.Brown1; }
        return c;
    }

    private static Canvas Stew()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Ellipse(10, 12, 8, 5).Subtract(M().Rect(0, 0, S, 11)), Ramp.Wood, null);
        // The soup's flat ellipse is centred on row 11, where the bowl was cut, and so hides the
        // straight edge.
        c.Shade(M().Ellipse(10, 11, 8, 2.5f), new Ramp(Pal.Brown1, Pal.Brown2, Pal.Orange, Pal.Gold2), null);
        c[7, 10] = Pal.Orange; c[12, 11] = Pal.Green2; c[10, 10] = Pal.Cream;
        // Steam in three wisps of two pixels; k % 2 lifts the middle one by a row, so k = 1 gives
        // (10, 5) and (11, 3).
        for (int k = 0; k < 3; k++) { c[6 + k * 4, 6 - k % 2] = Pal.Slate3; c[7 + k * 4, 4 - k % 2] = Pal.Slate3; }
        return c;
    }

    /// <summary>
    /// Shape 0 is the flask and any other value the vial. The white glints lie within the liquid,
    /// so they have to be painted after it.
    /// </summary>
    private static Canvas Potion(Ramp liquid, int shape)
    {
        var c = new Canvas(S, S);
        var glass = new Ramp(Pal.Slate1, Pal.Slate2, Pal.Slate3, Pal.White);
        Mask body, fill;
        if (shape == 0)
        {
            body = M().Disc(10, 12.5f, 6).Union(M().Rect(8, 3, 4, 5));
            // The liquid's radius is 1.2 less than the glass, which leaves a visible rim, and
            // cutting rows 0 to 9 gives it a level surface at row 10.
            fill = M().Disc(10, 12.5f, 4.8f).Subtract(M().Rect(0, 0, S, 10));
        }
        else
        {
            body = M().Rect(7, 6, 6, 12).Union(M().Rect(8, 3, 4, 4)).Union(M().Disc(10, 16.5f, 3));
            // The liquid spans x = 8 to 11 inside glass from 7 to 12, leaving one pixel of glass
            // on each side.
            fill = M().Rect(8, 9, 4, 8).Union(M().Disc(10, 16.5f, 2));
        }
        c.Shade(body, glass, null);
        c.Shade(fill, liquid, null);
        // Cork and a glint on the glass.
        c.Shade(M().Rect(8, 1, 4, 3), Ramp.Wood, null);
        c[shape == 0 ? 7 : 8, shape == 0 ? 10 : 8] = Pal.White;
        c[shape == 0 ? 7 : 8, shape == 0 ? 11 : 9] = Pal.White;
        c[12, shape == 0 ? 11 : 12] = liquid.Light;
        return c;
    }

    /// <summary>
    /// The ramp g colours the whole gem except in cut 0, where it colours only the vein. Facet
    /// lines and white pixels follow the Shade calls, which would otherwise cover them.
    /// </summary>
    private static Canvas Gem(Ramp g, int cut)
    {
        var c = new Canvas(S, S);
        switch (cut)
        {
            case 0:
                // Rough stone with a vein of colour.
                c.Shade(M().Polygon((3, 12), (7, 5), (14, 4), (17, 10), (15, 16), (6, 17)), Ramp.Stone, null);
                c.Shade(M().Polygon((7, 10), (11, 7), (14, 9), (11, 13)), g, null);
                c[9, 9] = Pal.White;
                break;
            case 1:
                // Round brilliant.
                c.Shade(M().Disc(10, 10, 7), g, null);
                // Two edges run from the top point (10, 3) to the line at y = 9, and two in the
                // deep tone go on to the bottom point (10, 17).
                c.Line(4, 9, 16, 9, g.Light); c.Line(10, 3, 6, 9, g.Shadow); c.Line(10, 3, 14, 9, g.Shadow);
                c.Line(6, 9, 10, 17, g.Deep); c.Line(14, 9, 10, 17, g.Deep);
                c[7, 6] = Pal.White; c[8, 5] = Pal.White;
                break;
            case 2:
                // Step-cut rectangle.
                c.Shade(M().Polygon((5, 4), (15, 4), (17, 6), (17, 14), (15, 16), (5, 16), (3, 14), (3, 6)), g, null);
                // The inner face gets g.Shadow twice and no g.Deep, so the deepest tone is left to
                // the bevel around it.
                c.Shade(M().Rect(6, 7, 8, 6), new Ramp(g.Shadow, g.Shadow, g.Base, g.Light), null);
                c[6, 6] = Pal.White; c[7, 6] = Pal.White;
                break;
            // At y = 12 the triangle reaches 4.5 to each side and the disc about 4.9, so the join
            // leaves no step sticking out.
            case 3:
                // Teardrop.
                c.Shade(M().Disc(10, 13, 5).Union(M().Polygon((5.5f, 12), (10, 2), (14.5f, 12))), g, null);
                c.Line(10, 4, 8, 12, g.Light);
                c[8, 10] = Pal.White;
                break;
            // Build's cut 4 lands here, as would any number without its own case.
            default:
                // Crystal cluster.
                c.Shade(M().Polygon((8, 17), (7, 7), (10, 2), (13, 7), (12, 17)), g, null);
                // The side crystals overlap the edges of the centre one and are drawn after it, so
                // they stand in front.
                c.Shade(M().Polygon((3, 17), (3, 10), (5, 7), (8, 11), (8, 17)), g, Pal.Ink);
                c.Shade(M().Polygon((12, 17), (13, 11), (16, 8), (17, 12), (16, 17)), g, Pal.Ink);
                c.Line(10, 3, 10, 15, g.Light);
                c[9, 5] = Pal.White;
                break;
        }
        return c;
    }
}
