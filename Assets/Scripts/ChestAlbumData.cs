using Lanternvale.Platform.Storage;

namespace Lanternvale.Game;

/// <summary>
/// The album record: one flag per album slot. The member names, their order and their types are the file
/// format; do not rename or reorder them.
/// </summary>
public class ChestAlbumData
{
    public bool[] boolNew;
    public int k;

    /// <summary>Takes the chest's own flag array (not a copy).</summary>
    public ChestAlbumData(Chest chest1)
    {
        boolNew = chest1.saveB;
        k = 0;
    }

    private ChestAlbumData(NrbfRecord r)
    {
        boolNew = r.Get<bool[]>(nameof(boolNew));
        k = r.Get<int>(nameof(k));
    }

    internal const string ClassName = "ChestAlbumData";

    /// <summary>What an album file must hold to load.</summary>
    internal static readonly NrbfRecordShape Shape = new(ClassName,
        NrbfMemberShape.Array(nameof(boolNew), NrbfPrimitive.Boolean, 16),
        NrbfMemberShape.Value(nameof(k), NrbfPrimitive.Int32));

    internal NrbfClass ToRecord() => new NrbfClass(ClassName)
        .BooleanArray(nameof(boolNew), boolNew)
        .Int32(nameof(k), k);

    internal static ChestAlbumData FromRecord(NrbfRecord record) => new(record);
}
