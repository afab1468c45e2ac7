using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The people met beyond the village, drawn like its villagers: Wren the scout, Corin the lamplighter and
/// Mae from the keep's kitchens (the keep), Ilsa the pilgrim and Bren the hermit (the sunken gate).
/// </summary>
public static class KeepFolk
{
    private static Ramp R(Rgba a, Rgba b, Rgba c) => new(a, a, b, c);

    public static readonly VillagerLook[] Looks =
    [
        // Wren: a hooded scout in green-grey, a bow-string scarf.
        new("wren", """
            ...xxxx....
            ..xXXXXx...
            .xXxxxxxx..
            xxxxxxxxxx.
            xxhkSSSSSS.
            xxkSSSSSeSn
            .xkSSSSSSSn
            ..kSSSSSmS.
            ...kkSSSS..
            ....kkkk...
            """, Villagers.Face(Pal.Brown0, Pal.Brown1, Pal.Green0, Pal.Green1), R(Pal.Green0, Pal.Green1, Pal.Teal1), R(Pal.Brown0, Pal.Brown1, Pal.Brown2), R(Pal.Brown0, Pal.Brown0, Pal.Brown1),
            Scarf: new Ramp(Pal.Brown0, Pal.Brown1, Pal.Brown2, Pal.Brown3)),
        // Corin: the lamplighter, grey stubble, a soot-dark coat with a gold lamp badge.
        new("corin", """
            ...hhhh....
            ..hHhhHh...
            .hhhhhhhh..
            hhhhhhhhhh.
            hhhkSSSSSS.
            hhkSSSSSeSn
            .hkSSSSSSSn
            ..XkXSXSmS.
            ...XXXXXX..
            ....XXXX...
            """, Villagers.Face(Pal.Slate1, Pal.Slate2, Pal.White, Pal.Slate2), R(Pal.Ink, Pal.Slate0, Pal.Slate1), R(Pal.Brown0, Pal.Brown1, Pal.Brown1), R(Pal.Ink, Pal.Brown0, Pal.Brown1),
            Scarf: new Ramp(Pal.Gold0, Pal.Gold0, Pal.Gold1, Pal.Gold2)),
        // Mae: red braids, a kitchen apron over a blue dress.
        new("mae", """
            ...hHHh....
            ..hHHHHh...
            .hHhhhhhh..
            hhhhhhhhhh.
            hhhkSSSSSS.
            hhkSmSSSeSn
            hhkSSSSSSSn
            hh.kSSSSmS.
            h...kkSSS..
            .....kkk...
            """, Villagers.Face(Pal.Red1, Pal.Orange), R(Pal.Blue0, Pal.Blue1, Pal.Blue2), R(Pal.Blue0, Pal.Blue1, Pal.Blue1), R(Pal.Brown0, Pal.Brown0, Pal.Brown1),
            Apron: R(Pal.Slate3, Pal.White, Pal.White), Robe: true),
        // Ilsa: a pilgrim in a rain cloak, a white hood.
        new("ilsa", """
            ...xxxx....
            ..xXXXXx...
            .xXxxxxxx..
            xxhhhhhhxx.
            xxhkSSSSSS.
            xxkSSSSSeSn
            xxkSSSSSSSn
            .xxkSSSSmS.
            ..xxkkSSS..
            ....kkkk...
            """, Villagers.Face(Pal.Brown2, Pal.Brown3, Pal.Slate3, Pal.White), R(Pal.Slate0, Pal.Slate1, Pal.Slate2), R(Pal.Slate0, Pal.Slate1, Pal.Slate1), R(Pal.Brown0, Pal.Brown1, Pal.Brown2),
            Robe: true),
        // Bren: an old hermit of the ruin, white beard, a patched brown robe.
        new("bren", """
            ...kkkk....
            ..kSSSSk...
            .hSSSSSSk..
            .hhSSSSSSS.
            hhkSSSSSeSn
            hhkSSSSSSSn
            .hkxxxSSmS.
            ..xxxxxxxx.
            ..xxxxxxx..
            ...xxxxx...
            ....xxx....
            """, Villagers.Face(Pal.Slate3, Pal.White, Pal.White, Pal.Slate3), R(Pal.Brown0, Pal.Brown1, Pal.Brown2), R(Pal.Brown0, Pal.Brown1, Pal.Brown1), R(Pal.Ink, Pal.Brown0, Pal.Brown1),
            Robe: true),
    ];

    public static IEnumerable<Atlas> Build()
    {
        var people = new Atlas("keepfolk", 56, 64, 28, 62);
        foreach (var look in Looks) Villagers.AddClips(people, look);
        var faces = new Atlas("keepfolk_faces", Villagers.PortraitS, Villagers.PortraitS, Villagers.PortraitS / 2, Villagers.PortraitS / 2);
        foreach (var look in Looks) faces.Add(look.Id, Villagers.Portrait(look));
        return [people, faces];
    }
}
