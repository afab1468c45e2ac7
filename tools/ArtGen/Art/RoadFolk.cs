using Lanternvale.ArtGen.Core;
using static Lanternvale.ArtGen.Art.Villagers;

namespace Lanternvale.ArtGen.Art;

/// <summary>The people met east of the village: on the old road and in the marsh, with their portraits.</summary>
public static class RoadFolk
{
    public static readonly VillagerLook[] Looks =
    [
        // Wren the carter: a red kerchief over dark curls, a brown work coat.
        new("carter", """
            ..xxxxx....
            .xXXXXXx...
            xxhhhhhhx..
            hhhhhhhhhh.
            hhhkSSSSSS.
            hhkSSSSSeSn
            hhkSSSSSSSn
            .hkSSSSSmS.
            ..hkkSSSS..
            ....kkkk...
            """, Face(Pal.Plum, Pal.Brown0, Pal.Red1, Pal.Red2), R(Pal.Brown0, Pal.Brown1, Pal.Brown2), R(Pal.Blue0, Pal.Blue1, Pal.Blue1), R(Pal.Ink, Pal.Brown0, Pal.Brown1)),
        // Corvin the travelling merchant: a wide plum hat, a neat beard, a long purple coat.
        new("merchant", """
            ...xxxxx...
            ..xXXXXXx..
            xxxxxxxxxxx
            .hhkSSSSSS.
            .hkSSSSSeSn
            .hkSSSSSSSn
            .hkhhhhhhS.
            ..hhhhmhh..
            ...hhhhh...
            """, Face(Pal.Brown0, Pal.Brown1, Pal.Purple0, Pal.Purple1), R(Pal.Purple0, Pal.Purple1, Pal.Purple2), R(Pal.Brown0, Pal.Brown1, Pal.Brown2), R(Pal.Ink, Pal.Brown0, Pal.Brown1),
            Robe: true, Scarf: new Ramp(Pal.Gold0, Pal.Gold0, Pal.Gold1, Pal.Gold2)),
        // Mira of the marsh: a teal hood, grey-green shawl, mud-brown skirts.
        new("marsh", """
            ...xxxx....
            ..xXXXXx...
            .xXxxxxxx..
            xxxhhhhhhx.
            xxhkSSSSSS.
            xxkSSSSSeSn
            xxkSSSSSSSn
            .xkSSSSSmS.
            ..xkkSSSS..
            ...xkkkk...
            """, Face(Pal.Brown1, Pal.Brown2, Pal.Teal0, Pal.Teal1), R(Pal.Green0, Pal.Teal0, Pal.Teal1), R(Pal.Brown0, Pal.Brown1, Pal.Brown1), R(Pal.Ink, Pal.Brown0, Pal.Brown1),
            Robe: true),
        // Hob the woodcutter: a green felt cap, a red beard, a leather jerkin over a green shirt.
        new("woodcutter", """
            ...xxxx....
            ..xXXXXx...
            .xxxxxxxx..
            .hhkSSSSSS.
            .hkSSSSSeSn
            .hkSSSSSSSn
            .hkhhhhhhS.
            ..hhhhmhh..
            ...hhhhh...
            ....hhh....
            """, Face(Pal.Red1, Pal.Orange, Pal.Green1, Pal.Green2), R(Pal.Brown0, Pal.Brown1, Pal.Brown2), R(Pal.Green0, Pal.Green1, Pal.Green1), R(Pal.Ink, Pal.Brown0, Pal.Brown1),
            Broad: true, Apron: R(Pal.Brown1, Pal.Brown2, Pal.Brown3)),
        // Old Bertil, the toll keeper: bald, a long grey beard, a faded blue coat with a brass badge.
        new("tollkeeper", """
            ...kkkk....
            ..kSSSSk...
            .kSSSSSSk..
            hkSSSSSSSS.
            hkSSSSSSeSn
            hkSSSSSSSSn
            .kSXXXXXXS.
            ..XXXXmXX..
            ...XXXXX...
            ...XXXX....
            ....XX.....
            """, Face(Pal.Slate2, Pal.Slate3, Pal.White, Pal.Slate3), R(Pal.Blue0, Pal.Blue1, Pal.Blue2), R(Pal.Slate0, Pal.Slate1, Pal.Slate1), R(Pal.Ink, Pal.Brown0, Pal.Brown1),
            Robe: true, Scarf: new Ramp(Pal.Gold0, Pal.Gold0, Pal.Gold1, Pal.Gold2)),
    ];

    public static IEnumerable<Atlas> Build()
    {
        var people = new Atlas("road_folk", 56, 64, 28, 62);
        foreach (var look in Looks) AddClips(people, look);
        var faces = new Atlas("road_faces", PortraitS, PortraitS, PortraitS / 2, PortraitS / 2);
        foreach (var look in Looks) faces.Add(look.Id, Portrait(look));
        return [people, faces];
    }
}
