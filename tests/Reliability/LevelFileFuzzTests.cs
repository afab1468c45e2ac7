/*
 * Damages copies of the fixture's level files and checks what the engine makes of them. A level
 * test builds its folder with SceneFolderWithOutsideCanary, changes one file through Set, a switch
 * or Mutate, loads a scene with LoadOnce and hands the returned line to AssertClean. FIFOs laid
 * beside the folder turn a read outside it into an error that names a FIFO, which AssertClean
 * rejects. The two settings tests work on a data folder instead and go through HeroBindings and
 * DisplaySettings. Random damage comes from seeded generators, so a failing round comes back on
 * the next run.
 */
using System.Text;
using System.Text.Json.Nodes;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Scenes;
using Lanternvale.Tests.Scenes;
using Xunit;

namespace Lanternvale.Tests.Reliability;

/// <summary>
/// Level files are shared by designers and players: whatever they hold, a load ends in a clean load or
/// one clean error line, never an exception escaping, a hang, or a read outside the scene folder.
/// </summary>
public class LevelFileFuzzTests
{
    // A FIFO beside the scene folder: a read that got past the folder check would report it.
    private static string SceneFolderWithOutsideCanary()
    {
        // The path must come without a trailing separator: /tmp/abc gives the sibling
        // /tmp/abc-outside, while /tmp/abc/ would put the canaries inside the scene folder itself.
        var folder = MapReaderTests.CopyFixture();
        var outside = Path.Combine(Path.GetDirectoryName(folder)!, Path.GetFileName(folder) + "-outside");
        Directory.CreateDirectory(outside);
        foreach (var name in new[] { "canary.tsj", "canary.json", "canary.tmj" })
            if (!File.Exists(Path.Combine(outside, name))) GameProcess.MakeFifo(Path.Combine(outside, name));
        return folder;
    }

    /// <summary>
    /// Written for a file in a subfolder such as levels/: the first ".." reaches the scene folder,
    /// the second its parent, and from there the name leads into the canary folder.
    /// </summary>
    private static string Outside(string folder) => "../../" + Path.GetFileName(folder) + "-outside/";

    /// <summary>Loads a scene of the folder; returns the error line, or null for a clean load.</summary>
    private static string? LoadOnce(string folder, string scene)
    {
        using var e = TestEngine.Create(folder, catchExceptions: true);
        try
        {
            // Two frames run after the load, so trouble that only shows once the scene is updated
            // counts too. The three load exceptions become the returned message; another type
            // passes through to the caller and fails the test.
            e.Scenes.LoadNow(scene);
            e.Run(2);
            return null;
        }
        catch (Exception x) when (x is SceneLoadException or AssetLoadException or SceneNotFoundException)
        {
            return x.Message;
        }
    }

    /// <summary>
    /// A null error is a clean load and passes. Set fifoInside only when the damaged file is itself
    /// a FIFO, because its error then has to name one.
    /// </summary>
    private static void AssertClean(string? error, string what, bool fifoInside = false)
    {
        if (error == null) return;
        Assert.False(error.Contains('\n'), $"{what}: the error is more than one line: {error}");
        // The limit catches messages that echo their input whole, such as the 5000-character
        // string from Mutate or the 12,000-character literal below.
        Assert.True(error.Length <= 400, $"{what}: the error is {error.Length} characters long: {error}");
        if (!fifoInside) Assert.False(error.Contains("FIFO", StringComparison.Ordinal), $"{what}: a file outside the scene folder was opened: {error}");
    }

    /// <summary>
    /// In an edit, a numeric path segment is an array index and another segment is a key. 1e39 and
    /// 1e308 are valid JSON and fit a double, but lie beyond the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> HostileShapes() => new()
    {
        // file, JSON path = value (raw JSON), the words of the error
        { "levels/objects.tmj", "layers/0/objects/0/x=1e308", "key \"x\": expected a number" },
        { "levels/objects.tmj", "layers/0/objects/0/width=-1e308", "key \"width\": expected a number" },
        { "levels/objects.tmj", "layers/0/objects/0/rotation=1e39", "key \"rotation\": expected a number" },
        { "levels/objects.tmj", "layers/0/offsetx=1e308", "expected a number" },
        { "levels/objects.tmj", "layers/0/objects/0/properties/0/value=1e308", "the float property has the value 1e308" },
        { "levels/tiles.tmj", "tilesets/0/source=\"..\\\\..\\\\OUTSIDE\\\\canary.tsj\"", "leaves the scene folder" },
        { "levels/tiles.tmj", "tilesets/0/source=\"/etc/passwd\"", "\"/etc/passwd\" is an absolute path" },
        { "levels/objects.tmj", "layers/0/objects/0/type=\"/etc/passwd\"", "" },
        { "levels/objects.tmj", "layers/0/objects/0/type=\"../../OUTSIDE/canary\"", "" },
        { "art/tiles.tsj", "tiles=[1, 2]", "a tile is an object, found 1" },
        { "art/tiles.tsj", "tiles=[\"x\"]", "a tile is an object" },
        { "art/tiles.tsj", "tiles=[null]", "a tile is an object" },
        { "art/tiles.tsj", "tiles=7", "expected an array" },
        { "Objects.json", "objects/1/template=\"/etc/passwd\"", "" },
    };

    [Theory]
    [MemberData(nameof(HostileShapes))]
    public void A_hostile_shape_is_one_clean_error(string file, string edit, string words)
    {
        var folder = SceneFolderWithOutsideCanary();
        // The outside folder is named after this run's copy, so the table can only hold a
        // placeholder, filled in before the edit is split.
        edit = edit.Replace("OUTSIDE", Path.GetFileName(folder) + "-outside");
        var path = Path.Combine(folder, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        int eq = edit.IndexOf('=');
        // Only the first '=' separates path from value. "layers/0/offsetx=1e308" becomes the path
        // layers, 0, offsetx and the number 1e308, so the value may hold '=' itself.
        Set(root, edit[..eq].Split('/'), JsonNode.Parse(edit[(eq + 1)..]));
        File.WriteAllText(path, root.ToJsonString());

        // The scene has to be one that reads the damaged file; otherwise the load comes back clean
        // and the NotNull check fails.
        var error = LoadOnce(folder, file.StartsWith("levels/tiles", StringComparison.Ordinal) || file.StartsWith("art/", StringComparison.Ordinal) ? "Tiles" : "Objects");
        Assert.NotNull(error);
        AssertClean(error, edit);
        Assert.Contains(words, error);
    }

    [Theory]
    [InlineData("invalid UTF-8 in a string")]
    [InlineData("a lone surrogate")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a FIFO")]
    [InlineData("a link out of the folder")]
    [InlineData("a long invalid literal")]
    public void A_hostile_file_is_one_clean_error(string what)
    {
        var folder = SceneFolderWithOutsideCanary();
        var map = Path.Combine(folder, "levels", "objects.tmj");
        var text = File.ReadAllText(map);
        switch (what)
        {
            case "invalid UTF-8 in a string":
                // U+0001 encodes to the single byte 1, which marks the place to overwrite with
                // 0xFF, a byte that never occurs in UTF-8. If the fixture lost its "big box",
                // IndexOf would give -1 and the test would stop here.
                var bytes = Encoding.UTF8.GetBytes(text.Replace("\"big box\"", "\"big \u0001box\""));
                bytes[Array.IndexOf(bytes, (byte)1)] = 0xFF;
                File.WriteAllBytes(map, bytes);
                break;
            // The file gets the six characters of a JSON escape, so its bytes are valid UTF-8 and
            // only the decoded string is malformed.
            case "a lone surrogate": File.WriteAllText(map, text.Replace("\"big box\"", "\"big \\ud800 box\"")); break;
            // The map is deleted first because a link cannot be created over an existing file.
            // /dev/zero has no end, so reading until the end would never finish.
            case "a link to /dev/zero": File.Delete(map); File.CreateSymbolicLink(map, "/dev/zero"); break;
            // Opening a FIFO for reading normally blocks until a writer comes, and here none does.
            case "a FIFO": File.Delete(map); GameProcess.MakeFifo(map); break;
            // The target is one of the canary FIFOs, so following the link would put "FIFO" into
            // the error, which is not allowed for this case.
            case "a link out of the folder": File.Delete(map); File.CreateSymbolicLink(map, Path.Combine(folder + "-outside", "canary.tmj")); break;
            // The match needs exactly one space after the colon. If the fixture were formatted
            // otherwise, nothing would be replaced and the NotNull check would fail.
            case "a long invalid literal": File.WriteAllText(map, text.Replace("\"visible\": true", "\"visible\": tru" + new string('e', 12_000), StringComparison.Ordinal)); break;
        }
        var error = LoadOnce(folder, "Objects");
        Assert.NotNull(error);
        AssertClean(error, what, fifoInside: what == "a FIFO");
        Assert.StartsWith("scenes/levels/objects.tmj", error);
    }

    // Random damage to the real files, with a fixed seed so a failure names a case that can be replayed.
    public static TheoryData<string, string> FuzzTargets() => new()
    {
        { "levels/objects.tmj", "Objects" },
        { "levels/tiles.tmj", "Tiles" },
        { "art/tiles.tsj", "Tiles" },
        { "Objects.json", "Objects" },
        { "templates/Crate.json", "Objects" },
    };

    [Theory]
    [MemberData(nameof(FuzzTargets))]
    public void Random_damage_to_a_level_file_never_escapes_as_an_exception(string file, string scene)
    {
        var folder = SceneFolderWithOutsideCanary();
        var path = Path.Combine(folder, file);
        var original = File.ReadAllBytes(path);
        // The seed comes from the path's length because string hash codes differ between
        // processes. "levels/objects.tmj" has 18 characters and gives 18 * 7919 + 17 = 142559. The
        // rounds share one generator, so replaying round 12 means running the rounds before it.
        var rng = new Random(file.Length * 7919 + 17);
        for (int round = 0; round < 60; round++)
        {
            // Damage starts from the untouched bytes in each round and does not pile up.
            var damaged = Mutate(original, rng, Outside(folder));
            File.WriteAllBytes(path, damaged);
            string? error;
            try { error = LoadOnce(folder, scene); }
            catch (Exception x)
            {
                throw new Xunit.Sdk.XunitException($"{file}, round {round}: {x.GetType().Name}: {x.Message}");
            }
            AssertClean(error, $"{file}, round {round}");
        }
    }

    [Fact]
    public void Random_damage_to_the_bindings_and_display_files_never_escapes()
    {
        var rng = new Random(4242);
        var bindings = Encoding.UTF8.GetBytes("{\"version\":1,\"actions\":{\"Jump\":{\"keys\":[\"W\",\"Space\"],\"pad\":[\"South\"]}}}");
        var display = Encoding.UTF8.GetBytes("{\"fullscreen\":true}");
        for (int round = 0; round < 80; round++)
        {
            // A new data folder per round keeps one round's files and log away from the next.
            var data = TestEngine.TempFolder();
            File.WriteAllBytes(Path.Combine(data, "Bindings.json"), Mutate(bindings, rng, "../"));
            File.WriteAllBytes(Path.Combine(data, "display.json"), Mutate(display, rng, "../"));
            using var e = TestEngine.Create(dataFolder: data);
            // Whatever the damage, loading the bindings has to return an object. For the display
            // setting below it is enough that the read returns, as a damaged file may still hold a
            // usable value.
            var loaded = Lanternvale.Game.HeroBindings.Load(e);
            Assert.NotNull(loaded);
            _ = Lanternvale.Platform.Rendering.DisplaySettings.ReadFullscreen(e);
        }
    }

    [Theory]
    [InlineData("Bindings.json")]
    [InlineData("display.json")]
    public void A_settings_file_that_is_a_link_to_a_file_elsewhere_is_not_read(string name)
    {
        var data = TestEngine.TempFolder();
        var elsewhere = Path.Combine(TestEngine.TempFolder(), "private.json");
        // One target serves both names: it holds a binding of Jump to K and a fullscreen flag, so
        // following either link would give a result the checks below reject.
        File.WriteAllText(elsewhere, "{\"version\":1,\"actions\":{\"Jump\":{\"keys\":[\"K\"]}},\"fullscreen\":true}");
        File.CreateSymbolicLink(Path.Combine(data, name), elsewhere);
        using var e = TestEngine.Create(dataFolder: data);
        if (name == "Bindings.json")
            Assert.NotEqual(new[] { Lanternvale.Platform.Input.Key.K }, Lanternvale.Game.HeroBindings.Load(e).KeysOf(Lanternvale.Game.HeroBindings.Jump));
        else
            Assert.Null(Lanternvale.Platform.Rendering.DisplaySettings.ReadFullscreen(e));
        Assert.Contains(e.Log.Lines, l => l.Contains(name, StringComparison.Ordinal) && l.Contains("symbolic link", StringComparison.Ordinal));
    }

    /// <summary>
    /// Numbers beyond float, beyond 64-bit integers and one below the smallest 32-bit integer, a
    /// NaN that JSON does not allow, and values of the wrong type.
    /// </summary>
    private static readonly string[] Numbers = ["1e308", "-1e308", "1e39", "-0", "99999999999999999999", "NaN", "\"x\"", "null", "[]", "{}", "-2147483649"];

    private static byte[] Mutate(byte[] src, Random rng, string outside)
    {
        var b = new List<byte>(src);
        int kinds = rng.Next(1, 4);
        // One to three kinds of damage are applied. The count is checked again each time because a
        // cut at position 0 empties the list and leaves no byte to index.
        for (int k = 0; k < kinds && b.Count > 0; k++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(8))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                case 1: b.RemoveRange(at, b.Count - at); break;
                // Min keeps the range inside the list: at position 10 of 12 bytes, a drawn length
                // of 15 removes 2. The duplication below is bounded the same way.
                case 2: b.RemoveRange(at, Math.Min(rng.Next(1, 20), b.Count - at)); break;
                case 3: b.InsertRange(at, b.GetRange(at, Math.Min(rng.Next(1, 40), b.Count - at))); break;
                case 4: ReplaceToken(b, at, isNumber: true, Encoding.UTF8.GetBytes(Numbers[rng.Next(Numbers.Length)])); break;
                case 5:
                    string[] strings = [outside + "canary.tsj", outside + "canary", "/etc/passwd", "..\\..\\x", "\\u0000", "\\ud800", new string('a', 5000)];
                    ReplaceToken(b, at, isNumber: false, Encoding.UTF8.GetBytes("\"" + strings[rng.Next(strings.Length)] + "\""));
                    break;
                // 300 levels of nesting, where System.Text.Json stops at 64 by default.
                case 6: b.InsertRange(at, Encoding.UTF8.GetBytes(new string('[', 300) + new string(']', 300) + ",")); break;
                // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF is not valid
                // anywhere in UTF-8.
                default: b.InsertRange(at, new byte[] { 0xC3, 0x28, 0xFF }); break;
            }
        }
        return b.ToArray();
    }

    // Replaces the number (or string) token at or after a position by another JSON value.
    private static void ReplaceToken(List<byte> b, int from, bool isNumber, byte[] value)
    {
        // Changes at most one token, and none if no match follows. A start in the middle of a
        // number replaces only its tail: from the 2 in 123, the value 1e308 gives 11e308.
        for (int i = from; i < b.Count; i++)
        {
            if (isNumber && (b[i] is >= (byte)'0' and <= (byte)'9' || b[i] == '-'))
            {
                int end = i;
                while (end < b.Count && (b[end] is >= (byte)'0' and <= (byte)'9' || b[end] is (byte)'.' or (byte)'-' or (byte)'e' or (byte)'E' or (byte)'+')) end++;
                b.RemoveRange(i, end - i);
                b.InsertRange(i, value);
                return;
            }
            if (!isNumber && b[i] == '"')
            {
                // A start inside a string meets its closing quote first, so the span runs to the
                // next opening quote: "a": "b" from the a leaves "a, the new value and b". Without
                // a second quote the bytes stay as they are.
                int end = i + 1;
                while (end < b.Count && b[end] != '"') end++;
                if (end >= b.Count) return;
                b.RemoveRange(i, end - i + 1);
                b.InsertRange(i, value);
                return;
            }
        }
    }

    private static void Set(JsonNode root, string[] path, JsonNode? value)
    {
        JsonNode node = root;
        // Walks to the parent of the last segment, and each step on the way must exist. The last
        // key may be new, but an index must lie within its array. A null value is written as JSON
        // null.
        for (int i = 0; i < path.Length - 1; i++)
            node = int.TryParse(path[i], out int n) ? node[n]! : node[path[i]]!;
        var last = path[^1];
        if (int.TryParse(last, out int idx)) node[idx] = value;
        else node[last] = value;
    }
}
