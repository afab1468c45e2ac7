using System.Diagnostics;
using Xunit;

namespace Lanternvale.Tests.Tools;

/// <summary>
/// The maps whose source is a script are what their script writes today, byte for byte: an edit made to such a
/// map in Tiled, which the script's next run would silently write over, fails here and names the script to edit.
/// Level1 to Level3 are edited in Tiled (their scripts only wrote a first layout) and are not checked.
/// </summary>
public class MapScriptTests
{
    public static TheoryData<string, string, string> Scripts => new()
    {
        { "KeepRiftMaps/level6.py", "", "Level6.tmj" },
        { "KeepRiftMaps/level7.py", "", "Level7.tmj" },
        { "Level8/level8_map.py", "", "Level8.tmj" },
        { "TowerLayout/tower_layout.py", "--objects", "Level4.tmj" },
        { "CaveLayout/cave_layout.py", "--objects", "Level5.tmj" },
    };

    [NeedsPythonTheory]
    [MemberData(nameof(Scripts))]
    public async Task A_map_script_writes_its_checked_in_map(string script, string flags, string map)
    {
        var repo = Lanternvale.Tests.Levels.LevelKit.RepoRoot();
        // A copy of the tools and of what the scripts read (tile sheets, the maps they keep layers of).
        var root = TestEngine.TempFolder();
        CopyTree(Path.Combine(repo, "tools"), Path.Combine(root, "tools"), "*.py");
        CopyTree(Path.Combine(repo, "scenes", "art"), Path.Combine(root, "scenes", "art"), "*.tsj");
        CopyTree(Path.Combine(repo, "scenes", "levels"), Path.Combine(root, "scenes", "levels"), "*.tmj");

        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        start.ArgumentList.Add(Path.Combine(root, "tools", script));
        if (flags.Length > 0) start.ArgumentList.Add(flags);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, $"{script} failed: {await err}");

        var written = File.ReadAllBytes(Path.Combine(root, "scenes", "levels", map));
        var checkedIn = File.ReadAllBytes(Path.Combine(repo, "scenes", "levels", map));
        Assert.True(written.AsSpan().SequenceEqual(checkedIn),
            $"scenes/levels/{map} differs from what tools/{script} {flags} writes: make the change in the script and rerun it");
    }

    private sealed class NeedsPythonTheoryAttribute : TheoryAttribute
    {
        public NeedsPythonTheoryAttribute()
        {
            if (NeedsProgramFactAttribute.Missing("python3")) Skip = "python3 is not on the PATH (install python3), so the map scripts cannot run";
        }
    }

    private static void CopyTree(string from, string to, string pattern)
    {
        foreach (var f in Directory.EnumerateFiles(from, pattern, SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }
}
