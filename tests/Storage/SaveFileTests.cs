/*
 * Checks saving and loading of the progress and album files, from the bytes written down to how
 * bad files are moved aside. Fixture files give the reference bytes, and the hero and chest built
 * here hold the same values, so the two must be changed together. Bad input is made by cutting a
 * fixture, flipping bits at computed offsets, or rebuilding the progress record with a member
 * altered; most such files then go through AssertProgressFileSetAside. The tests share a temporary
 * folder and a capturing log, which xUnit creates anew for each test case, so a test can count
 * files and log lines exactly.
 */
using System.Text;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;
using Xunit;

namespace Lanternvale.Tests.Storage;

/// <summary>
/// The two save files: our writer against files the platform's general serializer wrote, the strict
/// reader against truncated, garbled and foreign files, and the file handling around them.
/// </summary>
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// The library name inside the fixtures. It is 64 bytes long, so its length prefix takes a
    /// single byte, which the offsets in StructuralFlips rely on.
    /// </summary>
    private const string ProbeLibrary = "SaveProbe, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Made before each test case and deleted by Dispose, so files and corrupt copies from one case
    /// cannot change the names or counts another one expects.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lanternvale-save-").FullName;
    private readonly Log _log = Log.Capturing();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Joined by plain concatenation because the file name brings its own leading slash;
    /// Path.Combine would take such a name as rooted and drop the folder.
    /// </summary>
    private string ProgressPath => _folder + SaveSystem.FileName;
    private string AlbumPath => _folder + ChestSaveSystem.FileName;

    // --- the records the fixtures hold ---

    private static Playermovement DefaultHero() => new() { volume = 1f };

    /// <summary>
    /// Must match playerdata_custom.bin value for value, since that file is compared both with what
    /// the writer makes of this hero and with what the reader returns. The three filled cells lie
    /// in different rows, and [2, 24, 0] is the last cell of the 3 x 25 x 1 grid.
    /// </summary>
    private static Playermovement CustomHero()
    {
        var hero = new Playermovement
        {
            currentLevel = 5, money = 1234, xpCount = 321, xpLevel = 3, xpPoints = 2,
            skillTree = new[] { 2, 1, 0, 1 },
            skillSword = 4f, skillShield = 0.1f, skillHealth = 25f,
            rebornBool = true, bloomOffBool = true, volume = 0.5f, text = 3,
            controllerBool = true, isLarge = true, gameMode = 2,
        };
        hero.inventoryPlayer[0, 5, 0] = 7;
        hero.inventoryPlayer[1, 3, 0] = 2;
        hero.inventoryPlayer[2, 24, 0] = 9;
        return hero;
    }

    /// <summary>
    /// Flags 3 and 7 are the ones set in chestalbum_3_7.bin.
    /// </summary>
    private static Chest AlbumChest()
    {
        var chest = new Chest();
        chest.saveB[3] = true;
        chest.saveB[7] = true;
        return chest;
    }

    private static byte[] Fixture(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "nrbf", name));

    // The library record's name starts at byte 22 (17 header bytes, type byte, library id).
    private const int LibraryNameAt = 22;

    /// <summary>
    /// Cuts the library name and its length prefix out of a file, so that two files whose names
    /// differ in text and length can be compared on everything else.
    /// </summary>
    private static (string Name, byte[] Others) SplitLibraryName(byte[] file)
    {
        int length = 0, shift = 0, at = LibraryNameAt;
        byte b;
        // The length is stored low seven bits first, with the high bit set on each byte that has a
        // successor. For AC 02 the first byte gives 0x2C = 44 and the second adds 2 << 7 = 256, so
        // the length is 300; the loop leaves the position on the first byte of the name.
        do { b = file[at++]; length |= (b & 0x7F) << shift; shift += 7; } while ((b & 0x80) != 0);
        var rest = file[..LibraryNameAt].Concat(file[(at + length)..]).ToArray();
        return (Encoding.UTF8.GetString(file, at, length), rest);
    }

    /// <summary>Every member of the record against the hero field it is copied from.</summary>
    private static void AssertHoldsHero(Playermovement expected, PlayerData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.currentLevel, actual.level);
        Assert.Equal(expected.money, actual.money);
        Assert.Equal(expected.xpCount, actual.xpCount);
        Assert.Equal(expected.xpLevel, actual.xpLevel);
        Assert.Equal(expected.xpPoints, actual.xpPoints);
        Assert.Equal(expected.inventoryPlayer, actual.inventory);
        Assert.Equal(expected.skillTree, actual.skillTree);
        // Floats are compared by their bits, so there is no tolerance and 0 differs from -0, which
        // plain equality would let pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.skillSword), BitConverter.SingleToInt32Bits(actual.skillSword));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.skillShield), BitConverter.SingleToInt32Bits(actual.skillShield));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.skillHealth), BitConverter.SingleToInt32Bits(actual.skillHealth));
        Assert.Equal(expected.rebornBool, actual.rebornBool);
        Assert.Equal(expected.bloomOffBool, actual.bloomOffBool);
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.volume), BitConverter.SingleToInt32Bits(actual.volume));
        Assert.Equal(expected.text, actual.text);
        Assert.Equal(expected.controllerBool, actual.controllerBool);
        Assert.Equal(expected.isLarge, actual.isLarge);
        Assert.Equal(expected.gameMode, actual.gameMode);
    }

    // --- writing ---

    [Theory]
    [InlineData("playerdata_default.bin")]
    [InlineData("playerdata_custom.bin")]
    [InlineData("chestalbum_3_7.bin")]
    public void WrittenFileEqualsTheSerializersExceptForTheLibraryName(string fixture)
    {
        // Each fixture name picks the matching save call and the path it writes to; the fixture
        // itself is read afterwards for the comparison.
        string written;
        switch (fixture)
        {
            case "playerdata_default.bin": SaveSystem.SavePlayer(DefaultHero(), _folder, _log); written = ProgressPath; break;
            case "playerdata_custom.bin": SaveSystem.SavePlayer(CustomHero(), _folder, _log); written = ProgressPath; break;
            default: ChestSaveSystem.SavePlayer(AlbumChest(), _folder, _log); written = AlbumPath; break;
        }

        var ours = SplitLibraryName(File.ReadAllBytes(written));
        var theirs = SplitLibraryName(Fixture(fixture));
        Assert.Equal(SaveSystem.LibraryName, ours.Name);
        Assert.Equal(ProbeLibrary, theirs.Name);
        // Compared as hex text so that a failure shows the differing bytes in a readable form.
        Assert.Equal(Convert.ToHexString(theirs.Others), Convert.ToHexString(ours.Others));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The cases stand on both sides of the one-byte limit: 127 fits in seven bits, 128 needs a
    /// second byte, and 300 = 2 * 128 + 44 becomes 44 with the high bit set (AC), then 02.
    /// </summary>
    [Theory]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(300, "AC02")]
    public void StringLengthsUseSevenBitGroups(int length, string prefix)
    {
        // A library name of that many bytes; any library name must read back.
        string library = "L" + new string('x', length - 1);
        var bytes = NrbfWriter.Write(new ChestAlbumData(AlbumChest()).ToRecord(), library);

        // Two hex digits make one byte, so half the prefix's length is the number of bytes to look
        // at.
        Assert.Equal(prefix, Convert.ToHexString(bytes, LibraryNameAt, prefix.Length / 2));
        var record = NrbfRecordReader.TryRead(bytes, ChestAlbumData.Shape);
        Assert.NotNull(record);
        Assert.Equal(library, record.LibraryName);
    }

    /// <summary>
    /// Guards against a length taken from the character count: the two agree for plain ASCII names,
    /// and the ä, which takes two bytes, makes them differ.
    /// </summary>
    [Fact]
    public void StringLengthsCountUtf8Bytes()
    {
        // The search below takes the first byte of value 5 as the class record's type. A library
        // name five bytes long would put a 5 in its length prefix and end the search too early.
        var bytes = NrbfWriter.Write(new NrbfClass("Zählwerk").Int32("k", 1), "L");
        // "Zählwerk" is 8 characters but 9 bytes; the name follows the class record's type byte and id.
        int at = Array.IndexOf(bytes, (byte)5) + 5;
        Assert.Equal(9, bytes[at]);
        Assert.Equal("Zählwerk", Encoding.UTF8.GetString(bytes, at + 1, 9));
    }

    /// <summary>
    /// The refusals, in order: an array of rank 2 declared as rank 3, floats declared as Int32, a
    /// declared rank of 1, and a second member with a name already used.
    /// </summary>
    [Fact]
    public void WriterRefusesArraysThatDoNotMatchTheirDeclaration()
    {
        var record = new NrbfClass("R");
        Assert.Throws<ArgumentException>(() => record.RectangularArray("grid", NrbfPrimitive.Int32, 3, new int[3, 25]));
        Assert.Throws<ArgumentException>(() => record.RectangularArray("grid", NrbfPrimitive.Int32, 3, new float[3, 25, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => record.RectangularArray("grid", NrbfPrimitive.Int32, 1, new int[3]));
        record.Int32("k", 0);
        Assert.Throws<ArgumentException>(() => record.Int32("k", 1));
    }

    // --- reading ---

    [Theory]
    [InlineData("playerdata_default.bin")]
    [InlineData("playerdata_custom.bin")]
    public void ReadsTheSerializersProgressFiles(string fixture)
    {
        File.WriteAllBytes(ProgressPath, Fixture(fixture));

        var loaded = SaveSystem.LoadPlayer(_folder, _log);

        // The fixture name decides which hero the loaded values must equal, so a new fixture needs
        // its own case here as well as its own InlineData.
        var hero = fixture == "playerdata_default.bin" ? DefaultHero() : CustomHero();
        AssertHoldsHero(hero, loaded);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void ReadsTheSerializersAlbumFile()
    {
        File.WriteAllBytes(AlbumPath, Fixture("chestalbum_3_7.bin"));

        var loaded = ChestSaveSystem.LoadPlayer(_folder, _log);

        Assert.NotNull(loaded);
        // All 16 flags are compared, so a flag that is set by mistake fails just as a lost one
        // does.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i == 3 || i == 7), loaded.boolNew);
        Assert.Equal(0, loaded.k);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void EveryMemberAndGridCellComesBack()
    {
        var hero = new Playermovement
        {
            // The edges of what the game produces (loading brings anything beyond them back into range).
            currentLevel = 9, money = int.MaxValue, xpCount = 1999, xpLevel = 11, xpPoints = 9,
            skillTree = new[] { 4, 3, 2, 1 },
            skillSword = 1.5f, skillShield = 0.333f, skillHealth = 50f,
            rebornBool = true, bloomOffBool = false, volume = 0.7f, text = 4,
            controllerBool = false, isLarge = true, gameMode = 0,
        };
        // Gives every cell its own value, from 1000 at [0, 0] to 3024 at [2, 24], so swapped rows
        // or a shifted column would show up in the comparison.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 25; j++)
                hero.inventoryPlayer[i, j, 0] = 1000 * (i + 1) + j;

        SaveSystem.SavePlayer(hero, _folder, _log);
        var loaded = SaveSystem.LoadPlayer(_folder, _log);

        AssertHoldsHero(hero, loaded);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AlbumFlagsComeBack()
    {
        var chest = new Chest();
        // Sets 0, 3, 6, 9, 12 and 15, which covers both ends of the array and is not the same when
        // read backwards by one place.
        for (int i = 0; i < 16; i++) chest.saveB[i] = i % 3 == 0;

        ChestSaveSystem.SavePlayer(chest, _folder, _log);
        var loaded = ChestSaveSystem.LoadPlayer(_folder, _log);

        Assert.NotNull(loaded);
        Assert.Equal(chest.saveB, loaded.boolNew);
    }

    /// <summary>
    /// The whole messages are compared, folder included, so rewording either one breaks this test.
    /// No file is created or set aside on this path.
    /// </summary>
    [Fact]
    public void MissingFilesLogTheGamesErrorAndLoadAsNothing()
    {
        Assert.Null(SaveSystem.LoadPlayer(_folder, _log));
        Assert.Null(ChestSaveSystem.LoadPlayer(_folder, _log));

        Assert.Equal(new[]
        {
            "Save file not found in " + _folder + "/Hnew8.fun",
            "Save file not found in " + _folder + "/Hnew6E.fun",
        }, _log.Lines);
    }

    [Fact]
    public void TheEnginesStorageAndLogServeTheFormsWithoutAFolder()
    {
        // The engine has to be made first: the calls below name no folder or log, and the files
        // are expected in the data folder given here.
        using var engine = new Engine(new EngineOptions { DataFolder = _folder, Log = _log, ScenesFolder = _folder });

        SaveSystem.SavePlayer(CustomHero());
        ChestSaveSystem.SavePlayer(AlbumChest());

        Assert.True(File.Exists(ProgressPath));
        Assert.True(File.Exists(AlbumPath));
        AssertHoldsHero(CustomHero(), SaveSystem.LoadPlayer());
        Assert.Equal(AlbumChest().saveB, ChestSaveSystem.LoadPlayer()?.boolNew);
    }

    // --- bad files ---

    /// <summary>Loads what is in the progress file and checks it came back as nothing and was kept aside.</summary>
    private void AssertProgressFileSetAside(byte[] content)
    {
        // Call this once per test and before anything is logged: a second bad file would get a
        // numbered name instead of .corrupt, and a second log line would fail the check for a
        // single one.
        File.WriteAllBytes(ProgressPath, content);

        Assert.Null(SaveSystem.LoadPlayer(_folder, _log));

        Assert.False(File.Exists(ProgressPath));
        Assert.Equal(content, File.ReadAllBytes(ProgressPath + ".corrupt"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("Save file could not be read", line);
        Assert.EndsWith(ProgressPath + ".corrupt", line);
    }

    /// <summary>
    /// Works on the reader alone, without files. The lengths run from 0 to one byte short of the
    /// whole fixture, and each cut must give both a null record and a stated problem.
    /// </summary>
    [Fact]
    public void EveryTruncationReadsAsNothing()
    {
        foreach (var (name, shape) in new[]
                 {
                     ("playerdata_default.bin", PlayerData.Shape),
                     ("playerdata_custom.bin", PlayerData.Shape),
                     ("chestalbum_3_7.bin", ChestAlbumData.Shape),
                 })
        {
            var bytes = Fixture(name);
            for (int length = 0; length < bytes.Length; length++)
                Assert.True(NrbfRecordReader.TryRead(bytes[..length], shape, out var problem) == null && problem != null,
                    $"{name} cut to {length} bytes was accepted");
        }
    }

    [Fact]
    public void OversizePayloadIsRefusedBeforeDecoding()
    {
        // A valid record followed by as many zeros as the limit allows, so the total is over it by
        // the fixture's own length. The wording of the problem shows that the size was refused,
        // rather than the bytes after the end.
        var payload = Fixture("playerdata_custom.bin").Concat(new byte[NrbfRecordReader.MaxPayloadBytes]).ToArray();
        Assert.Null(NrbfRecordReader.TryRead(payload, PlayerData.Shape, out var problem));
        Assert.StartsWith("larger than", problem);
    }

    /// <summary>
    /// Takes a few of the cuts through the full load path. Length 0 is an empty file, 17 stops
    /// right after the header, 90 falls inside the class record's id, and 729 loses just the end
    /// marker.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(90)]
    [InlineData(400)]
    [InlineData(729)]
    public void TruncatedFileIsKeptAside(int length) => AssertProgressFileSetAside(Fixture("playerdata_custom.bin")[..length]);

    /// <summary>
    /// Each row is a label, an offset and a mask that is XORed into the byte there. The mask turns
    /// one valid code into another rather than into noise: 25 ^ 1 = 24 for a grid length, 4 ^ 1 = 5
    /// for the skill count, and 0x20 turns the s of skillTree into a capital.
    /// </summary>
    public static TheoryData<string, int, byte> StructuralFlips()
    {
        var b = Fixture("playerdata_custom.bin");
        // Finds the first occurrence, so a name looked up here must not appear earlier in the file
        // as part of something else.
        int At(string ascii) => IndexOf(b, Encoding.ASCII.GetBytes(ascii));
        // The type bytes start right after the last member name, one for each of the 17 members.
        // This holds while gameMode stays last in the record; adding a member moves these offsets.
        int types = At("gameMode") + "gameMode".Length;
        int infos = types + 17;
        // Start of the grid's array record. The pattern is six bytes long, so the rank follows at
        // +6; then come the lengths, four bytes each, with 3 at +10 and 25 at +14.
        int grid = IndexOf(b, new byte[] { 7, 3, 0, 0, 0, 2 });
        // Start of the skill array's record: a type byte and a four-byte id put the length at +5
        // and the element type at +9.
        int skills = IndexOf(b, new byte[] { 15, 4, 0, 0, 0 });
        return new TheoryData<string, int, byte>
        {
            { "header major version", 9, 0x01 },
            { "library record type", 17, 0x01 },
            { "class record type", LibraryNameAt + 1 + b[LibraryNameAt], 0x01 },
            { "class name", At("PlayerData"), 0x01 },
            { "member name", At("skillTree"), 0x20 },
            { "grid declared as primitive array", types + 5, 0x04 },
            { "skill array declared as system class", types + 6, 0x04 },
            { "level declared as Int64", infos, 0x01 },
            // Infos: five Int32 codes, the grid's class name (1 + 16 bytes), then one byte per member.
            { "volume declared as Double", infos + 5 + 17 + 1 + 3 + 2, 0x0D },
            { "grid reference dangling", At("\u0009\u0003\0\0\0") + 1, 0x04 },
            { "grid rank", grid + 6, 0x01 },
            { "grid length 25 to 24", grid + 14, 0x01 },
            { "skill array length 4 to 5", skills + 5, 0x01 },
            { "skill array of Int64", skills + 9, 0x01 },
            { "end marker", b.Length - 1, 0x01 },
        };
    }

    [Theory]
    [MemberData(nameof(StructuralFlips))]
    public void GarbledFileIsKeptAside(string what, int offset, byte flip)
    {
        var bytes = Fixture("playerdata_custom.bin");
        _ = what; // names the case in the test list
        // XOR changes the byte whatever it held, so a row whose mask is not zero cannot leave the
        // fixture intact.
        bytes[offset] ^= flip;
        AssertProgressFileSetAside(bytes);
    }

    /// <summary>
    /// Tries each bit of the fixture in turn. A record that is still accepted may differ from the
    /// expected one in one member at most; more would mean that a flip had moved the reader's
    /// position.
    /// </summary>
    [Fact]
    public void NoSingleBitFlipThrowsOrShiftsTheValues()
    {
        // A flip in a value can only change that value; anywhere else it must be refused or harmless.
        var original = Fixture("playerdata_custom.bin");
        var expected = new PlayerData(CustomHero());
        for (int i = 0; i < original.Length; i++)
            for (int bit = 0; bit < 8; bit++)
            {
                // Starts from a fresh copy, so flips do not add up over the loop.
                var bytes = (byte[])original.Clone();
                bytes[i] ^= (byte)(1 << bit);
                var record = NrbfRecordReader.TryRead(bytes, PlayerData.Shape);
                if (record == null) continue;
                int changed = ChangedMembers(expected, PlayerData.FromRecord(record));
                Assert.True(changed <= 1, $"flip of bit {bit} at {i} changed {changed} members");
            }
    }

    /// <summary>
    /// Counts the public fields that differ, found by reflection so that a field added to
    /// PlayerData is covered without a change here. Arrays are compared element by element, because
    /// Equals on arrays compares references; their shape is not looked at.
    /// </summary>
    private static int ChangedMembers(PlayerData a, PlayerData b)
    {
        int n = 0;
        foreach (var f in typeof(PlayerData).GetFields())
        {
            object? x = f.GetValue(a), y = f.GetValue(b);
            bool same = x is Array ax && y is Array ay
                ? ax.Cast<object>().SequenceEqual(ay.Cast<object>())
                : Equals(x, y);
            if (!same) n++;
        }
        return n;
    }

    /// <summary>Rebuilds the custom progress record with one member replaced (or dropped, or added).</summary>
    private static byte[] ProgressWith(string member, Func<NrbfClass, NrbfClass> replace, string className = PlayerData.ClassName)
    {
        var source = new PlayerData(CustomHero()).ToRecord();
        var copy = new NrbfClass(className);
        // Members are copied in their order, since a changed order is itself a reason for refusal.
        // The replacement takes the old member's place; a function that returns its argument
        // unchanged drops the member.
        foreach (var m in source.Members)
            copy = m.Name == member ? replace(copy) : CopyMember(copy, m);
        // A name the record does not have adds the replacement at the end, as with cheat. The
        // empty name with an unchanging function leaves the members as they are, so the class name
        // is the one difference.
        if (!source.Members.Any(m => m.Name == member)) copy = replace(copy);
        return NrbfWriter.Write(copy, ProbeLibrary);
    }

    /// <summary>
    /// Swaps two whole members, so names, types and values still belong together and the order
    /// alone is wrong. Both names must exist: FindIndex gives -1 otherwise, and the indexing
    /// throws.
    /// </summary>
    private static byte[] ProgressSwapping(string a, string b)
    {
        var members = new PlayerData(CustomHero()).ToRecord().Members.ToList();
        int i = members.FindIndex(m => m.Name == a), j = members.FindIndex(m => m.Name == b);
        (members[i], members[j]) = (members[j], members[i]);
        var copy = new NrbfClass(PlayerData.ClassName);
        foreach (var m in members) copy = CopyMember(copy, m);
        return NrbfWriter.Write(copy, ProbeLibrary);
    }

    /// <summary>
    /// Covers the kinds of member the progress record holds. Primitive arrays are cast to int[],
    /// and whatever no earlier arm takes is cast to Array, so a record with other kinds needs new
    /// arms here.
    /// </summary>
    private static NrbfClass CopyMember(NrbfClass c, NrbfClass.Member m) => (m.Kind, m.Type) switch
    {
        (NrbfClass.MemberKind.Primitive, NrbfPrimitive.Boolean) => c.Boolean(m.Name, (bool)m.Value!),
        (NrbfClass.MemberKind.Primitive, NrbfPrimitive.Int32) => c.Int32(m.Name, (int)m.Value!),
        (NrbfClass.MemberKind.Primitive, NrbfPrimitive.Single) => c.Single(m.Name, (float)m.Value!),
        (NrbfClass.MemberKind.PrimitiveArray, _) => c.Int32Array(m.Name, (int[]?)m.Value),
        _ => c.RectangularArray(m.Name, m.Type, m.Rank, (Array?)m.Value),
    };

    /// <summary>
    /// Hands out the keys alone, so the cases are listed by their descriptions and a file's bytes
    /// are built when its test runs.
    /// </summary>
    public static TheoryData<string> ForeignFiles() => new(ForeignFile.Keys);

    /// <summary>
    /// Well-formed files, for the most part, that depart from the progress record in one respect,
    /// such as a name, a type, a shape, the order or a number that is not finite. They must be
    /// refused for what they hold, not because the format cannot be parsed.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> ForeignFile = new()
    {
        ["album record in the progress file"] = () => Fixture("chestalbum_3_7.bin"),
        ["class of another name"] = () => ProgressWith("", c => c, className: "PlayerDat"),
        ["level as a float"] = () => ProgressWith("level", c => c.Single("level", 5f)),
        ["gameMode as a bool"] = () => ProgressWith("gameMode", c => c.Boolean("gameMode", true)),
        ["volume as an int"] = () => ProgressWith("volume", c => c.Int32("volume", 1)),
        ["member renamed"] = () => ProgressWith("text", c => c.Int32("Text", 3)),
        ["members in another order"] = () => ProgressSwapping("text", "gameMode"),
        ["member missing"] = () => ProgressWith("gameMode", c => c),
        ["member added"] = () => ProgressWith("cheat", c => c.Int32("cheat", 1)),
        ["skill array of 5"] = () => ProgressWith("skillTree", c => c.Int32Array("skillTree", new int[5])),
        ["skill array of floats"] = () => ProgressWith("skillTree", c => c.SingleArray("skillTree", new float[4])),
        ["skill array missing"] = () => ProgressWith("skillTree", c => c.Int32Array("skillTree", null)),
        ["grid 3 x 24 x 1"] = () => ProgressWith("inventory", c => c.RectangularArray("inventory", NrbfPrimitive.Int32, 3, new int[3, 24, 1])),
        ["grid 1 x 25 x 3"] = () => ProgressWith("inventory", c => c.RectangularArray("inventory", NrbfPrimitive.Int32, 3, new int[1, 25, 3])),
        ["grid of rank 2"] = () => ProgressWith("inventory", c => c.RectangularArray("inventory", NrbfPrimitive.Int32, 2, new int[3, 25])),
        ["grid of floats"] = () => ProgressWith("inventory", c => c.RectangularArray("inventory", NrbfPrimitive.Single, 3, new float[3, 25, 1])),
        ["grid as a flat array"] = () => ProgressWith("inventory", c => c.Int32Array("inventory", new int[75])),
        ["volume NaN"] = () => ProgressWith("volume", c => c.Single("volume", float.NaN)),
        ["skillHealth infinite"] = () => ProgressWith("skillHealth", c => c.Single("skillHealth", float.PositiveInfinity)),
        ["a record nothing refers to"] = () =>
        {
            var b = Fixture("playerdata_custom.bin");
            // Built like the skill array's record but with id 5: four Int32 values, so 10 bytes of
            // head and 16 of zeros. No member points to that id.
            var extra = new byte[] { 15, 5, 0, 0, 0, 4, 0, 0, 0, 8 }.Concat(new byte[16]);
            // The extra record goes in before the last byte, which is the end marker; placed after
            // it, this would be the same case as bytes after the end.
            return b[..^1].Concat(extra).Append(b[^1]).ToArray();
        },
        ["bytes after the end"] = () => Fixture("playerdata_custom.bin").Append((byte)0).ToArray(),
        ["oversize"] = () => Fixture("playerdata_custom.bin").Concat(new byte[70_000]).ToArray(),
        ["plain text"] = () => Encoding.UTF8.GetBytes("level=99\n"),
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void ForeignFileIsKeptAside(string what) => AssertProgressFileSetAside(ForeignFile[what]());

    /// <summary>
    /// The album loader must refuse a sound record of the wrong class too, and move it aside as the
    /// progress loader does.
    /// </summary>
    [Fact]
    public void ProgressRecordInTheAlbumFileIsKeptAside()
    {
        File.WriteAllBytes(AlbumPath, Fixture("playerdata_default.bin"));

        Assert.Null(ChestSaveSystem.LoadPlayer(_folder, _log));

        Assert.False(File.Exists(AlbumPath));
        Assert.True(File.Exists(AlbumPath + ".corrupt"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void EachBadFileIsKeptAsANumberedCopyAndTheFirstOnesAreNeverDropped()
    {
        // Seven bad files in a row: five names; the first four stay, the last name holds the newest.
        for (int i = 1; i <= 7; i++)
        {
            // The load before has moved the last bad file away, so this creates the file again.
            File.WriteAllText(ProgressPath, "bad " + i);
            Assert.Null(SaveSystem.LoadPlayer(_folder, _log));
        }

        Assert.False(File.Exists(ProgressPath));
        Assert.Equal("bad 1", File.ReadAllText(ProgressPath + ".corrupt"));
        for (int n = 2; n <= 4; n++) Assert.Equal("bad " + n, File.ReadAllText(ProgressPath + ".corrupt." + n));
        // Files 5, 6 and 7 all went to this name, each replacing the one before it.
        Assert.Equal("bad 7", File.ReadAllText(ProgressPath + ".corrupt.5"));
        // Counts whatever is in the folder, so a sixth copy or a leftover file would fail here.
        Assert.Equal(PersistentStorage.MaxCorruptCopies, Directory.GetFiles(_folder).Length);
        Assert.EndsWith(ProgressPath + ".corrupt.5", _log.Lines[^1]);
    }

    // --- writing safely ---

    [Fact]
    public void ARecordThatWouldNotLoadIsNotWrittenOverTheGoodOne()
    {
        SaveSystem.SavePlayer(CustomHero(), _folder, _log);
        var good = File.ReadAllBytes(ProgressPath);

        // Three heroes that the loader would refuse: five skills instead of four, a volume that is
        // not a number, and no inventory. Each must be turned down before the file is touched,
        // with one log line apiece.
        var resized = CustomHero();
        resized.skillTree = new int[5];
        SaveSystem.SavePlayer(resized, _folder, _log);
        var broken = CustomHero();
        broken.volume = float.NaN;
        SaveSystem.SavePlayer(broken, _folder, _log);
        var missing = CustomHero();
        missing.inventoryPlayer = null!;
        SaveSystem.SavePlayer(missing, _folder, _log);

        Assert.Equal(good, File.ReadAllBytes(ProgressPath));
        Assert.Equal(3, _log.Lines.Count(l => l.StartsWith("Save skipped", StringComparison.Ordinal)));
        AssertHoldsHero(CustomHero(), SaveSystem.LoadPlayer(_folder, _log));
    }

    /// <summary>
    /// The second write is shorter on purpose of the check: writing over the old bytes without
    /// cutting the file would leave 4, 2, 3. The listing then shows that no temporary file stays
    /// behind.
    /// </summary>
    [Fact]
    public void AtomicWriteReplacesTheFileAndLeavesNothingElse()
    {
        var storage = new PersistentStorage(_folder);
        string path = Path.Combine(_folder, "data.bin");

        storage.WriteAtomically(path, new byte[] { 1, 2, 3 });
        storage.WriteAtomically(path, new byte[] { 4 });

        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void AFailedAtomicWriteLeavesTheTargetAndNoTemporaryFile()
    {
        var storage = new PersistentStorage(_folder);
        // A folder where the file should go cannot be replaced by a file.
        string path = Path.Combine(_folder, "data.bin");
        Directory.CreateDirectory(path);

        // ThrowsAny also accepts classes derived from IOException, so the exact type is left open.
        Assert.ThrowsAny<IOException>(() => storage.WriteAtomically(path, new byte[] { 1 }));

        Assert.True(Directory.Exists(path));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void AFailedSaveIsLoggedAndKeepsTheGame()
    {
        // A folder in the file's place makes the write fail. The save must log that and return
        // without throwing, and the folder must remain the sole entry.
        Directory.CreateDirectory(ProgressPath);

        SaveSystem.SavePlayer(CustomHero(), _folder, _log);

        Assert.StartsWith("Save failed: " + ProgressPath, Assert.Single(_log.Lines));
        Assert.Single(Directory.GetFileSystemEntries(_folder));
    }

    /// <summary>
    /// On Linux an absolute XDG_DATA_HOME is used; one that is unset or relative falls back to
    /// .local/share under the home folder. The macOS case sets the variable too, to show that it
    /// has no effect there.
    /// </summary>
    [Theory]
    [InlineData("linux", "/data", "/data/Lanternvale")]
    [InlineData("linux", null, "/home/ann/.local/share/Lanternvale")]
    [InlineData("linux", "relative/dir", "/home/ann/.local/share/Lanternvale")]
    [InlineData("macos", "/data", "/home/ann/Library/Application Support/Lanternvale")]
    public void DefaultDataFolderFollowsThePlatformsRules(string os, string? xdg, string expected)
    {
        // Stands in for the environment, so the result does not depend on the machine or on the
        // system running the test.
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        Assert.Equal(expected, PersistentStorage.DefaultDataFolder(os, Env, "/home/ann"));
    }

    [Fact]
    public void DefaultDataFolderOnWindowsIsUnderLocalAppData()
    {
        string? Env(string name) => name == "LOCALAPPDATA" ? "C:/Users/ann/AppData/Local" : null;
        // The expected path is joined with Path.Combine because the separator is that of the
        // system running the test, not of the one named in the call.
        Assert.Equal(Path.Combine("C:/Users/ann/AppData/Local", "Lanternvale"),
            PersistentStorage.DefaultDataFolder("windows", Env, "C:/Users/ann"));
    }

    /// <summary>
    /// Returns the first match and throws when there is none, so a changed fixture stops the test
    /// with a clear message instead of yielding offsets counted from -1.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("Pattern not in the fixture.");
    }
}
