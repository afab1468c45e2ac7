using System.Diagnostics;
using Lanternvale.Platform.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Scenes;

/// <summary>A test that needs the real Tiled: skipped, with the reason, when it is not installed.</summary>
public sealed class TiledFactAttribute : FactAttribute
{
    public TiledFactAttribute()
    {
        if (MapRoundTripTests.TiledPath() == null)
            Skip = "tiled is not on the PATH (apt-get install tiled), so the maps cannot be opened in Tiled";
    }
}

/// <summary>
/// Every map opens in Tiled itself: exported to TMX and back to JSON, it reads the same (tiles, flips,
/// objects, properties, tilesets) as the file in the repository.
/// </summary>
public class MapRoundTripTests
{
    private readonly ITestOutputHelper _out;
    public MapRoundTripTests(ITestOutputHelper output) { _out = output; }

    public static string? TiledPath()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, "tiled");
            if (dir.Length > 0 && File.Exists(p)) return p;
        }
        return null;
    }

    [TiledFact]
    public void Every_map_reads_the_same_after_Tiled_saves_it_as_tmx_and_back()
    {
        var roots = new[] { TestEngine.GameScenes, TestEngine.Fixture("maps") };
        int maps = 0;
        foreach (var root in roots)
        {
            // A copy of the folder, so Tiled writes beside the maps and their relative paths stay the same.
            var copy = CopyFolder(root);
            foreach (var map in Directory.GetFiles(copy, "*.tmj", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(copy, map).Replace('\\', '/');
                var tmx = Path.ChangeExtension(map, ".roundtrip.tmx");
                var back = Path.ChangeExtension(map, ".roundtrip.tmj");
                Tiled("json", map, tmx, "tmx");
                Tiled("tmx", tmx, back, "json");
                var before = TiledMap.Load(copy, rel).Describe();
                var after = TiledMap.Load(copy, Path.GetRelativePath(copy, back).Replace('\\', '/')).Describe();
                Assert.Equal(before, after);
                Assert.Contains("layer", before);
                _out.WriteLine($"{rel}: {before.Split('\n').Length} lines read alike after Tiled's round trip");
                maps++;
            }
        }
        Assert.True(maps >= 3, $"only {maps} maps found");
    }

    internal static void Tiled(string from, string input, string output, string format)
    {
        var psi = new ProcessStartInfo(TiledPath()!)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(input)!,
        };
        psi.Environment["QT_QPA_PLATFORM"] = "offscreen";
        // Absolute paths: Tiled 1.8 writes image paths relative to its working folder otherwise.
        foreach (var a in new[] { "--export-map", format, Path.GetFullPath(input), Path.GetFullPath(output) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), $"tiled did not finish exporting {input} ({from} to {format})");
        Assert.True(p.ExitCode == 0 && File.Exists(output), $"tiled could not export {input} to {format}: {err.Result}");
    }

    private static string CopyFolder(string from)
    {
        var to = TestEngine.TempFolder();
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, f);
            // Sound is not part of a map; leave it out of the copy.
            if (rel.StartsWith("audio", StringComparison.Ordinal)) continue;
            var dest = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        return to;
    }
}
