/*
 * Checks the village rooms as data, without starting the engine: Load reads the tile map and the
 * interior tileset, cuts each room out of the wall layer and pairs tile numbers with names. One
 * test judges the rooms by those names, the other by the pixels of the tiles. Both rely on rooms
 * of 40 columns and 18 rows from map row 2 down, and on tiles of 20 by 20 pixels, so a new layout
 * must be followed in Load and in the pixel loop.
 */
using System.Text.Json;
using Lanternvale.Imaging;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// The village's rooms have walls of their own kind, from the interior tiles: timber, boards, stone or rock
/// with windows, shelves and hangings laid on them, and the band the hero walks in keeps his dark outline
/// readable.
/// </summary>
public class InteriorWallTests(ITestOutputHelper output)
{
    private const string Map = "levels/Level1_rooms.tmj";
    // The outline every character sprite is drawn with.
    private static readonly (byte R, byte G, byte B) Ink = (0x1b, 0x14, 0x24);

    /// <summary>
    /// X0 is the room's left column in the map. Tiles holds its rows from the top, so Tiles[0] is
    /// map row 2 and Tiles[17] is map row 19.
    /// </summary>
    private sealed record Room(string Name, int X0, int[][] Tiles);

    private static (List<Room> Rooms, Dictionary<int, string> Names, int FirstGid) Load()
    {
        using var map = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestEngine.GameScenes, Map)));
        var root = map.RootElement;
        int width = root.GetProperty("width").GetInt32();
        var layers = root.GetProperty("layers").EnumerateArray().ToList();
        // The layer is one flat list, row after row: the cell at row r and column c stands at r *
        // width + c.
        var walls = layers.First(l => l.GetProperty("name").GetString() == "RoomWalls").GetProperty("data").EnumerateArray().Select(v => v.GetInt32()).ToArray();
        var set = root.GetProperty("tilesets").EnumerateArray().First(t => t.GetProperty("source").GetString()!.EndsWith("interior.tsj"));
        // Map cells hold the tile's own id plus this number, so with a first number of 101, tile 5
        // appears as 106. An empty cell is 0 and gets no name, which is how a hole is found.
        int first = set.GetProperty("firstgid").GetInt32();
        using var tsj = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestEngine.GameScenes, "art", "interior.tsj")));
        var names = tsj.RootElement.GetProperty("tiles").EnumerateArray().ToDictionary(
            t => first + t.GetProperty("id").GetInt32(),
            t => t.GetProperty("properties").EnumerateArray().First(p => p.GetProperty("name").GetString() == "name").GetProperty("value").GetString()!);
        // Areas are placed in pixels, and dividing by the tile size gives the column: an x of 800
        // is column 40.
        var rooms = layers.First(l => l.GetProperty("name").GetString() == "RoomAreas").GetProperty("objects").EnumerateArray()
            .Select(o => (Name: o.GetProperty("name").GetString()!, X0: (int)(o.GetProperty("x").GetDouble() / 20)))
            .Select(a => new Room(a.Name, a.X0, Enumerable.Range(2, 18).Select(r => Enumerable.Range(a.X0, 40).Select(c => walls[r * width + c]).ToArray()).ToArray()))
            .ToList();
        return (rooms, names, first);
    }

    [Fact]
    public void Every_room_is_walled_from_the_interior_tiles_with_pieces_that_say_what_it_is()
    {
        var (rooms, names, _) = Load();
        Assert.Equal(19, rooms.Count);
        string[] pieces = ["window", "shelf", "books", "picture", "hanging", "banner"];
        foreach (var room in rooms)
        {
            // No hole and no tile of another set behind the room.
            Assert.All(room.Tiles.SelectMany(r => r), g => Assert.True(names.ContainsKey(g), $"{room.Name}: tile {g} is not an interior wall tile"));
            // The lookup cannot miss, because the assertion above has already failed for a number
            // without a name.
            var used = room.Tiles.SelectMany(r => r).Select(g => names[g]).ToList();
            // Whole pieces: a window, shelf or hanging shows all of its tiles.
            var laid = used.Where(n => pieces.Any(p => n.Contains(p))).ToList();
            // A piece is counted by its one tile ending in _0_0, so a window of several tiles
            // counts once.
            int count = laid.Count(n => n.EndsWith("_0_0"));
            Assert.True(count >= 2, $"{room.Name} has {count} pieces on its walls");
            foreach (var top in laid.Where(n => n.EndsWith("_0_0")).Distinct())
            {
                // Cutting off the four characters of _0_0 leaves the stem the piece's tiles share.
                // The equal length asked for below keeps out longer names that begin with the same
                // stem, so both indexes must stay single digits.
                string stem = top[..^4];
                var parts = names.Values.Where(n => n.StartsWith(stem + "_") && n.Length == top.Length).ToList();
                // Each tile must occur as often as the first one: a window laid twice with one
                // tile missing once gives 2 against 1 and fails.
                Assert.All(parts, part => Assert.Equal(used.Count(n => n == top), used.Count(n => n == part)));
            }
            // Structure as well as fill: timber, a band or a beam in every room.
            Assert.Contains(used, n => n.Contains("beam") || n.Contains("post") || n.Contains("band") || n.Contains("rail"));
        }
        // The kinds of room look apart: the chapel is stone, the cellars rock, the tavern timber and plaster.
        var chapel = Used(rooms, names, "ChurchArea");
        Assert.Contains(chapel, n => n.StartsWith("in_chapel_window"));
        Assert.Contains(chapel, n => n.StartsWith("in_office_books"));
        // Shelves may hang in a cellar too, so they are left out before the rest is required to be
        // rock.
        Assert.All(Used(rooms, names, "House2CellarArea").Where(n => !n.Contains("shelf")), n => Assert.StartsWith("in_rock", n));
        Assert.Contains(Used(rooms, names, "TavernHallArea"), n => n == "in_plaster");
    }

    /// <summary>
    /// First throws when no room has the name, so a renamed area fails the test instead of passing
    /// with an empty list.
    /// </summary>
    private static List<string> Used(List<Room> rooms, Dictionary<int, string> names, string room) =>
        rooms.First(r => r.Name == room).Tiles.SelectMany(r => r).Select(g => names[g]).ToList();

    [Fact]
    public void The_hero_outline_stands_out_from_the_wall_band_he_walks_in_in_every_room()
    {
        var (rooms, _, first) = Load();
        var (w, _, rgba) = Png.Read(Path.Combine(TestEngine.GameScenes, "art", "interior.png"));
        using var atlas = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestEngine.GameScenes, "art", "interior.json")));
        var frames = atlas.RootElement.GetProperty("frames").EnumerateArray().Select(f => f.GetProperty("frame")).ToList();
        double ink = Luminance(Ink.R, Ink.G, Ink.B);
        foreach (var room in rooms)
        {
            // The two rows of wall behind a hero standing on the floor.
            double sum = 0;
            int n = 0;
            // These are the lowest two of the room's 18 rows. The range drops the first and last
            // column, which leaves 38 tiles in each.
            foreach (var row in new[] { room.Tiles[16], room.Tiles[17] })
                foreach (int gid in row[1..^1])
                {
                    // Frames are found by position, so their order in interior.json has to match
                    // the tile ids.
                    var f = frames[gid - first];
                    int fx = f.GetProperty("x").GetInt32(), fy = f.GetProperty("y").GetInt32();
                    for (int y = 0; y < 20; y++)
                        for (int x = 0; x < 20; x++)
                        {
                            // The image has four bytes to a pixel, row after row; the fourth is
                            // not used.
                            int i = ((fy + y) * w + fx + x) * 4;
                            sum += Luminance(rgba[i], rgba[i + 1], rgba[i + 2]);
                            n++;
                        }
                }
            // This is the WCAG contrast ratio with the wall as the lighter side, so a wall darker
            // than the outline falls below 1 and fails. The outline's luminance is about 0.009, so
            // a ratio of 3 needs a wall average of about 0.126.
            double wall = sum / n, ratio = (wall + 0.05) / (ink + 0.05);
            output.WriteLine($"{room.Name}: wall luminance {wall:0.000}, outline contrast {ratio:0.00}:1");
            Assert.True(ratio >= 3.0, $"{room.Name}: the hero's outline reaches only {ratio:0.00}:1 on his wall band");
        }
    }

    /// <summary>
    /// Relative luminance of an sRGB colour, from 0 for black to 1 for white. The channels must be
    /// made linear before they are weighted.
    /// </summary>
    private static double Luminance(byte r, byte g, byte b)
    {
        static double Lin(byte v)
        {
            double u = v / 255.0;
            // Bytes up to 10 take the straight part of the curve, since 10 / 255 is 0.039; from 11
            // on the power applies.
            return u <= 0.04045 ? u / 12.92 : Math.Pow((u + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }
}
