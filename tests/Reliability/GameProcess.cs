using System.Diagnostics;
using Xunit;

namespace Lanternvale.Tests.Reliability;

/// <summary>Runs the real executable in a process of its own, for faults that only a real process shows.</summary>
internal static class GameProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Lanternvale.dll");

    public static bool IsRoot => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";

    /// <summary>
    /// The prefix that makes file permissions count: as root, the same user without the capabilities that
    /// bypass them; otherwise nothing. Null when root cannot drop them here (no setpriv).
    /// </summary>
    public static string[]? PermissionsCountPrefix()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!IsRoot) return Array.Empty<string>();
        var setpriv = OnPath("setpriv");
        return setpriv == null ? null : new[] { setpriv, "--inh-caps=-dac_override,-dac_read_search", "--bounding-set=-dac_override,-dac_read_search" };
    }

    public static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>Runs the game with <paramref name="args"/>; fails the test when it does not end within the time.</summary>
    public static (int code, string stdout, string stderr) Run(string[] args, string[]? prefix = null,
        IDictionary<string, string?>? env = null, int timeoutMs = 60_000, Action<Process>? whileRunning = null)
    {
        var all = new List<string>(prefix ?? Array.Empty<string>()) { "dotnet", Executable };
        all.AddRange(args);
        var psi = new ProcessStartInfo(all[0]) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in all.Skip(1)) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the game did not end within {timeoutMs / 1000} s (it hangs); output: {stdout.Result} {stderr.Result}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs a shell line (for redirections the process API cannot express, such as to /dev/full).</summary>
    public static (int code, string stdout, string stderr) Shell(string line, int timeoutMs = 60_000)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(line);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(entireProcessTree: true); Assert.Fail("the command did not end: " + line); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static void MakeFifo(string path)
    {
        var (code, _, err) = Shell("mkfifo " + Quote(path));
        Assert.True(code == 0, "mkfifo failed: " + err);
    }

    public static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";
}
