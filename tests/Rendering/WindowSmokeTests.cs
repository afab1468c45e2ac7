using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Rendering;

/// <summary>A test that needs a display: skipped, with the reason, when neither a display nor Xvfb can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (WindowSmokeTests.DisplayRunner() == null)
            Skip = Lanternvale.Platform.Rendering.GameWindow.DisplayProblem() + "; and Xvfb is not on the PATH, so the window smoke test cannot run";
    }
}

/// <summary>
/// Runs the real executable with a window (under Xvfb when there is no display) and checks its
/// screenshots. Without a display and without xvfb-run it is skipped, saying why.
/// </summary>
[Collection(VirtualDisplay.Collection)]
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
        Run(runner, "--scene", "Demo", "--frames", "45", "--data-dir", Path.Combine(dir, "data"), "--screenshot", colour);

        // The demo's "Grey" button sets the volume's colour-grading saturation to -100.
        var script = Path.Combine(dir, "grey.txt");
        File.WriteAllText(script, "20 button press Grey\n22 button release Grey\n");
        var grey = Path.Combine(dir, "grey.png");
        Run(runner, "--scene", "Demo", "--frames", "45", "--data-dir", Path.Combine(dir, "data"), "--input", script, "--screenshot", grey);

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

    /// <summary>How to get a display: the session's own, or a virtual one we start; null when neither is possible.</summary>
    internal static string? DisplayRunner()
    {
        if (Lanternvale.Platform.Rendering.GameWindow.DisplayProblem() == null) return "";
        return VirtualDisplay.ServerPath();
    }

    private void Run(string runner, params string[] args)
    {
        // A virtual display that is still coming up, or taken by someone else a moment after we chose its
        // number, is the machine's hiccup, not the game's: such a start is tried again on a fresh display.
        // raylib prints GLFW's refusal on standard output.
        const int attempts = 3;
        for (int attempt = 1; ; attempt++)
        {
            using var display = runner.Length == 0 ? null : VirtualDisplay.Start(runner, _out);
            var (code, stdout, stderr) = RunOnce(display?.Name, args);
            _out.WriteLine(stdout);
            bool refused = stdout.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
                || stderr.Contains("Failed to initialize GLFW", StringComparison.Ordinal);
            if (code != 0 && refused && attempt < attempts)
            {
                _out.WriteLine($"the display {display?.Name} refused the window; trying again (attempt {attempt + 1})");
                continue;
            }
            Assert.True(code == 0, $"the game exited with {code}: {stderr}\n{stdout}");
            return;
        }
    }

    private static (int code, string stdout, string stderr) RunOnce(string? display, string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Lanternvale.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) psi.Environment["DISPLAY"] = display;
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

/// <summary>
/// An Xvfb server on a display number nobody uses: the lock files and sockets say which are taken, and a
/// server that loses the race for its number exits, so the next number is tried. LANTERNVALE_XVFB_DISPLAYS
/// ("120-129") keeps the search within a range on a machine whose numbers are shared out.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    /// <summary>Tests that start servers run one at a time: two servers racing for one number could each take the other's socket for their own.</summary>
    public const string Collection = "Virtual displays";

    private static int _starts;
    private readonly Process _server;

    private VirtualDisplay(Process server, int number) { _server = server; Name = ":" + number; }

    /// <summary>The display name to put in DISPLAY.</summary>
    public string Name { get; }

    public static string? ServerPath() => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Where(d => d.Length > 0).Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    private static (int first, int last) Range()
    {
        var text = Environment.GetEnvironmentVariable("LANTERNVALE_XVFB_DISPLAYS");
        if (text != null)
        {
            var parts = text.Split('-');
            if (parts.Length == 2 && int.TryParse(parts[0], out int a) && int.TryParse(parts[1], out int b) && a >= 0 && b >= a) return (a, b);
            if (parts.Length == 1 && int.TryParse(parts[0], out int one) && one >= 0) return (one, one);
        }
        return (200, 599);
    }

    // A lock naming a live process means the number is in use; a lock left by a server that died is
    // cleared by the next server that takes the number.
    private static bool Taken(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            var text = File.ReadAllText(lockFile).Trim();
            return !int.TryParse(text, out int pid) || pid <= 0 || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    public static VirtualDisplay Start(string server, Xunit.Abstractions.ITestOutputHelper log) =>
        Start(server, log, "-screen", "0", "1920x1080x24");

    /// <summary>A server with other options than the usual screen (an 8-bit screen, no GLX ...).</summary>
    public static VirtualDisplay Start(string server, Xunit.Abstractions.ITestOutputHelper log, params string[] options)
    {
        var (first, last) = Range();
        int count = last - first + 1;
        // Start somewhere different each run, so parallel runs rarely probe the same numbers.
        int offset = (Environment.ProcessId + Interlocked.Increment(ref _starts) * 7) % count;
        for (int i = 0; i < count; i++)
        {
            int n = first + (offset + i) % count;
            if (Taken(n)) continue;
            var psi = new ProcessStartInfo(server) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { ":" + n, "-nolisten", "tcp" }.Concat(options)) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Ready once its socket is there; gone early means the number was taken after all.
            var sw = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && sw.ElapsedMilliseconds < 10_000) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                log.WriteLine($"virtual display :{n}");
                return new VirtualDisplay(p, n);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException($"no free virtual display number in {first}-{last}");
    }

    public void Dispose()
    {
        try
        {
            // Asked to end, the server removes its lock and socket; killed outright it would leave them.
            if (!_server.HasExited && Kill(_server.Id, SigTerm) == 0) _server.WaitForExit(5000);
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

[CollectionDefinition(VirtualDisplay.Collection, DisableParallelization = true)]
public sealed class VirtualDisplayCollection { }
