using System.Diagnostics;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>Levels made by <c>tools/new-level</c> in a copy of the scene folder, so tests never touch the real one.</summary>
internal static class LevelKit
{
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lanternvale.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above the test binaries");
    }

    /// <summary>
    /// A scene folder that shares the game's art, sound and templates (linked, not copied) and has its own
    /// menu and levels folder, with the levels <paramref name="levels"/> made by the tool.
    /// </summary>
    public static string SceneCopy(params (int n, string name)[] levels)
    {
        var game = TestEngine.GameScenes;
        var dir = TestEngine.TempFolder();
        foreach (var sub in new[] { "art", "audio", "anim", "data", "templates", "demo" })
            if (Directory.Exists(Path.Combine(game, sub))) Directory.CreateSymbolicLink(Path.Combine(dir, sub), Path.Combine(game, sub));
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        foreach (var f in Directory.GetFiles(game, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        foreach (var f in Directory.GetFiles(Path.Combine(game, "levels"))) File.Copy(f, Path.Combine(dir, "levels", Path.GetFileName(f)));
        foreach (var (n, name) in levels)
        {
            var (code, output) = NewLevel(dir, n.ToString(System.Globalization.CultureInfo.InvariantCulture), name);
            Assert.True(code == 0, output);
        }
        return dir;
    }

    /// <summary>Runs the tool; returns its exit code, output and errors.</summary>
    public static (int code, string output) NewLevel(string scenes, params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(RepoRoot(), "tools", "new-level"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--scenes");
        psi.ArgumentList.Add(scenes);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "tools/new-level did not finish");
        return (p.ExitCode, output + err.Result);
    }
}
