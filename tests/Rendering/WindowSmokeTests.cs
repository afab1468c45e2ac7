using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Rendering;

/// <summary>A test that needs a display: skipped, with the reason, when neither a display nor xvfb-run can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (WindowSmokeTests.DisplayRunner() == null)
            Skip = Lanternvale.Platform.Rendering.GameWindow.DisplayProblem() + "; and xvfb-run is not on the PATH, so the window smoke test cannot run";
    }
}

/// <summary>
/// Runs the real executable with a window (under Xvfb when there is no display) and checks its
/// screenshots. Without a display and without xvfb-run it is skipped, saying why.
/// </summary>
public class WindowSmokeTests
{
    private readonly ITestOutputHelper _out;
    public WindowSmokeTests(ITestOutputHelper output) { _out = output; }

    [DisplayFact]
    public void The_demo_draws_a_real_picture_and_full_desaturation_turns_it_grey()
    {
        var runner = DisplayRunner()!;
        var dir = TestEngine.TempFolder();
        var colour = Path.Combine(dir, "demo.png");
        Run(runner.Value, "--scene", "Demo", "--frames", "45", "--data-dir", Path.Combine(dir, "data"), "--screenshot", colour);

        // The demo's "Grey" button sets the volume's colour-grading saturation to -100.
        var script = Path.Combine(dir, "grey.txt");
        File.WriteAllText(script, "20 button press Grey\n22 button release Grey\n");
        var grey = Path.Combine(dir, "grey.png");
        Run(runner.Value, "--scene", "Demo", "--frames", "45", "--data-dir", Path.Combine(dir, "data"), "--input", script, "--screenshot", grey);

        var (w, h, px) = RenderFixtures.ReadPng(colour);
        Assert.Equal((1480, 720), (w, h));
        var c = Measure(px);
        _out.WriteLine($"colour run: {c.colours} colours, most common {c.commonest:P1}, grey {c.grey:P1}");
        Assert.True(c.colours > 1000, $"only {c.colours} colours: not a real picture");
        Assert.True(c.commonest < 0.5, $"one colour covers {c.commonest:P0}: a flat fill");
        Assert.True(c.grey < 0.3, $"{c.grey:P0} of the picture is grey without desaturation");

        var (gw, gh, gpx) = RenderFixtures.ReadPng(grey);
        Assert.Equal((1480, 720), (gw, gh));
        var g = Measure(gpx);
        _out.WriteLine($"grey run: {g.colours} colours, grey {g.grey:P1}");
        // Everything but the UI (drawn after post-processing, in colour) is grey.
        Assert.True(g.grey > 0.8, $"only {g.grey:P0} of the picture is grey at saturation -100");
    }

    private static (int colours, double commonest, double grey) Measure(byte[] rgba)
    {
        var counts = new Dictionary<int, int>();
        int grey = 0, n = rgba.Length / 4;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            int key = (r << 16) | (g << 8) | b;
            counts[key] = counts.GetValueOrDefault(key) + 1;
            if (Math.Max(Math.Abs(r - g), Math.Max(Math.Abs(g - b), Math.Abs(r - b))) <= 6) grey++;
        }
        return (counts.Count, counts.Values.Max() / (double)n, grey / (double)n);
    }

    /// <summary>How to start a program with a display: directly, or through xvfb-run; null when neither is possible.</summary>
    internal static (string file, string[] prefix)? DisplayRunner()
    {
        if (Lanternvale.Platform.Rendering.GameWindow.DisplayProblem() == null) return ("dotnet", Array.Empty<string>());
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        return xvfb == null ? null : (xvfb, new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet" });
    }

    private void Run((string file, string[] prefix) runner, params string[] args)
    {
        // A virtual display that is still coming up (or briefly refuses a client) is the machine's hiccup,
        // not the game's: such a start is tried once more. Any other failure counts at once.
        for (int attempt = 1; ; attempt++)
        {
            var (code, stdout, stderr) = RunOnce(runner, args);
            _out.WriteLine(stdout);
            if (code != 0 && attempt == 1 && stderr.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
            {
                _out.WriteLine("the display refused the window; trying once more: " + stderr.Trim());
                Thread.Sleep(1000);
                continue;
            }
            Assert.True(code == 0, $"the game exited with {code}: {stderr}");
            return;
        }
    }

    private static (int code, string stdout, string stderr) RunOnce((string file, string[] prefix) runner, string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Lanternvale.dll");
        var psi = new ProcessStartInfo(runner.file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in runner.prefix) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within 3 minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
