/*
 * Turns command-line arguments into one run of the art generator: the set is built once, then
 * written as atlases, a contact sheet, a mock scene or a mix of these. With neither --gallery nor
 * --mock the atlases go to scenes/art under the checkout root; with either one, atlases are
 * written only if --out is given too. Stats is a separate path that prints measurements and writes
 * no files. Run's return value is 0 on success and 2 for an unknown argument, while other failures
 * surface as exceptions.
 */
using Lanternvale.ArtGen.Art;
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen;

/// <summary>
/// dotnet run --project tools/ArtGen                      regenerate scenes/art
///   -- --gallery FILE                                     contact sheet of every clip
///   -- --mock FILE                                        a village scene with the hero and a guard
///   -- --out DIR                                          write the atlases somewhere else
/// </summary>
public static class Cli
{
    public static int Run(string[] args)
    {
        string? gallery = null, mock = null, outDir = null, only = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Each value option needs an argument after it: a trailing "--gallery" fails its guard
            // and falls to the default case, giving exit code 2. The ++i consumes the value so the
            // loop does not read it as an option.
            switch (args[i])
            {
                case "--gallery" when i + 1 < args.Length: gallery = args[++i]; break;
                case "--mock" when i + 1 < args.Length: mock = args[++i]; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--stats":
                    Stats(ArtSet.Build());
                    return 0;
                case "-h" or "--help":
                    Console.WriteLine("usage: ArtGen [--out DIR] [--gallery FILE.png [--only ATLAS]] [--mock FILE.png] [--stats]");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown argument: {args[i]}");
                    return 2;
            }
        }

        var set = ArtSet.Build();
        if (gallery == null && mock == null)
        {
            outDir ??= Path.Combine(RepoRoot(), "scenes", "art");
            set.Write(outDir);
            Console.WriteLine($"wrote {set.Atlases.Count} atlases and {set.Backgrounds.Count} backgrounds to {outDir}");
        }
        else if (outDir != null) set.Write(outDir);
        if (gallery != null)
        {
            Png.Write(gallery, Gallery.Render(set, only));
            Console.WriteLine($"gallery: {gallery}");
        }
        if (mock != null)
        {
            Png.Write(mock, Mock.Render(set));
            Console.WriteLine($"mock: {mock}");
        }
        return 0;
    }

    /// <summary>Prints each clip's drawn size and any pixel whose colour is not in the palette.</summary>
    private static void Stats(ArtSet set)
    {
        // Alpha is left out of the key, so a palette colour drawn at reduced alpha still counts as
        // on-palette.
        var pal = new HashSet<(byte, byte, byte)>(Pal.All.Select(c => (c.R, c.G, c.B)));
        foreach (var a in set.Atlases)
        {
            int off = 0;
            foreach (var f in a.Frames)
                foreach (var p in f.Image.Pixels)
                    if (p.A > 0 && !pal.Contains((p.R, p.G, p.B))) off++;
            Console.WriteLine($"{a.Name}: cell {a.CellW}x{a.CellH}, {a.Frames.Count} frames, {a.Tags.Count} tags, off-palette pixels {off}");
            // From and To are both inclusive, so a tag 4..7 prints 4 frames. Single-frame tags are
            // listed only for hero and guard.
            foreach (var t in a.Tags.Where(t => t.From != t.To || a.Name is "hero" or "guard"))
                Console.WriteLine($"  {t.Name}: {t.To - t.From + 1} frames, first frame bounds {a.Frames[t.From].Image.Bounds()}");
        }
        foreach (var (name, img) in set.Backgrounds)
            Console.WriteLine($"{name}: {img.Width}x{img.Height}, off-palette pixels {img.Pixels.Count(p => p.A > 0 && !pal.Contains((p.R, p.G, p.B)))}");
    }

    /// <summary>The checkout root: the nearest folder up from here holding the solution file.</summary>
    private static string RepoRoot()
    {
        // The working directory is tried first, then the program's own folder, so a start from
        // outside the checkout can still find it.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Lanternvale.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("cannot find the checkout root (Lanternvale.slnx)");
    }
}
