namespace Lanternvale.ArtGen.Core;

/// <summary>
/// The game's one palette. Every pixel the generator writes is one of these colours
/// (some effects use them with reduced alpha). Ramps run dark to light.
/// </summary>
public static class Pal
{
    // Darks used for outlines and deep shadow.
    public static readonly Rgba Ink = Rgba.Hex("1b1424");
    public static readonly Rgba Plum = Rgba.Hex("33243b");

    // Cool greys: stone, steel, interiors.
    public static readonly Rgba Slate0 = Rgba.Hex("3b3f5c");
    public static readonly Rgba Slate1 = Rgba.Hex("5b6487");
    public static readonly Rgba Slate2 = Rgba.Hex("8a96b4");
    public static readonly Rgba Slate3 = Rgba.Hex("c4cde0");
    public static readonly Rgba White = Rgba.Hex("f6f2e6");

    // Warm browns: wood, leather, hair, soil.
    public static readonly Rgba Brown0 = Rgba.Hex("3e2622");
    public static readonly Rgba Brown1 = Rgba.Hex("6c3f2c");
    public static readonly Rgba Brown2 = Rgba.Hex("9c6441");
    public static readonly Rgba Brown3 = Rgba.Hex("c98e5a");
    public static readonly Rgba Tan = Rgba.Hex("e8c48c");

    // Skin.
    public static readonly Rgba Skin0 = Rgba.Hex("944f3d");
    public static readonly Rgba Skin1 = Rgba.Hex("d68a66");
    public static readonly Rgba Skin2 = Rgba.Hex("f3bd94");

    // Reds and orange.
    public static readonly Rgba Red0 = Rgba.Hex("5c1b2c");
    public static readonly Rgba Red1 = Rgba.Hex("9e2b35");
    public static readonly Rgba Red2 = Rgba.Hex("da4a3d");
    public static readonly Rgba Orange = Rgba.Hex("f28c3c");

    // Golds and cream: lamplight, coins, trims.
    public static readonly Rgba Gold0 = Rgba.Hex("8c5a1e");
    public static readonly Rgba Gold1 = Rgba.Hex("d69c2c");
    public static readonly Rgba Gold2 = Rgba.Hex("f9d65c");
    public static readonly Rgba Cream = Rgba.Hex("fff1ba");

    // Greens: grass, foliage, hills.
    public static readonly Rgba Green0 = Rgba.Hex("1f3b2e");
    public static readonly Rgba Green1 = Rgba.Hex("306c3b");
    public static readonly Rgba Green2 = Rgba.Hex("5aa244");
    public static readonly Rgba Green3 = Rgba.Hex("9dd55c");

    // Blues: sky, water, cloth, potions.
    public static readonly Rgba Blue0 = Rgba.Hex("1d2849");
    public static readonly Rgba Blue1 = Rgba.Hex("2c4c8c");
    public static readonly Rgba Blue2 = Rgba.Hex("4081c9");
    public static readonly Rgba Blue3 = Rgba.Hex("7fc4e9");
    public static readonly Rgba Sky = Rgba.Hex("c2e8f1");

    // Purples and pink: far mountains, magic, dusk.
    public static readonly Rgba Purple0 = Rgba.Hex("3b204b");
    public static readonly Rgba Purple1 = Rgba.Hex("6c3b7b");
    public static readonly Rgba Purple2 = Rgba.Hex("a35cb1");
    public static readonly Rgba Pink = Rgba.Hex("ea8cb1");

    // Teals: the hero's tunic, gems, mid hills.
    public static readonly Rgba Teal0 = Rgba.Hex("1e4a52");
    public static readonly Rgba Teal1 = Rgba.Hex("2b7c7b");
    public static readonly Rgba Teal2 = Rgba.Hex("50c1a9");

    // Sunset haze near the horizon.
    public static readonly Rgba Peach = Rgba.Hex("f7c69b");

    /// <summary>All colours, for the gallery swatch and for checks.</summary>
    public static readonly Rgba[] All =
    [
        Ink, Plum, Slate0, Slate1, Slate2, Slate3, White,
        Brown0, Brown1, Brown2, Brown3, Tan, Skin0, Skin1, Skin2,
        Red0, Red1, Red2, Orange, Gold0, Gold1, Gold2, Cream,
        Green0, Green1, Green2, Green3, Blue0, Blue1, Blue2, Blue3, Sky,
        Purple0, Purple1, Purple2, Pink, Teal0, Teal1, Teal2, Peach,
    ];
}

/// <summary>Four tones of one material: deep shadow, shadow, base, highlight.</summary>
public sealed record Ramp(Rgba Deep, Rgba Shadow, Rgba Base, Rgba Light)
{
    /// <summary>The same material one step darker, for limbs on the far side.</summary>
    public Ramp Darker() => new(Deep, Deep, Shadow, Base);

    public static readonly Ramp Skin = new(Pal.Skin0, Pal.Skin0, Pal.Skin1, Pal.Skin2);
    public static readonly Ramp Hair = new(Pal.Brown0, Pal.Brown0, Pal.Brown1, Pal.Brown2);
    public static readonly Ramp Leather = new(Pal.Brown0, Pal.Brown1, Pal.Brown2, Pal.Brown3);
    public static readonly Ramp Wood = new(Pal.Brown0, Pal.Brown1, Pal.Brown2, Pal.Brown3);
    public static readonly Ramp Steel = new(Pal.Slate0, Pal.Slate1, Pal.Slate2, Pal.Slate3);
    public static readonly Ramp Blade = new(Pal.Slate1, Pal.Slate2, Pal.Slate3, Pal.White);
    public static readonly Ramp Gold = new(Pal.Gold0, Pal.Gold0, Pal.Gold1, Pal.Gold2);
    public static readonly Ramp Tunic = new(Pal.Teal0, Pal.Teal0, Pal.Teal1, Pal.Teal2);
    public static readonly Ramp Scarf = new(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Orange);
    public static readonly Ramp Cloth = new(Pal.Red0, Pal.Red0, Pal.Red1, Pal.Red2);
    public static readonly Ramp Trousers = new(Pal.Blue0, Pal.Blue0, Pal.Blue1, Pal.Blue2);
    public static readonly Ramp Beard = new(Pal.Slate1, Pal.Slate1, Pal.Slate2, Pal.Slate3);
    public static readonly Ramp Grass = new(Pal.Green0, Pal.Green1, Pal.Green2, Pal.Green3);
    public static readonly Ramp Stone = new(Pal.Slate0, Pal.Slate0, Pal.Slate1, Pal.Slate2);
}
