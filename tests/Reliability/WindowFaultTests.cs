using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Reliability;

/// <summary>
/// An X server of our own, for windows that fail after the server answered. It takes a number from
/// LANTERNVALE_TEST_DISPLAYS ("110-119") when that is set, else lets Xvfb pick a free one itself
/// (-displayfd binds the first free number, so parallel runs never race for one).
/// </summary>
internal sealed class OwnXServer : IDisposable
{
    private readonly Process _process;
    public string Display { get; }

    private OwnXServer(Process p, string display) { _process = p; Display = display; }

    public static string? Missing => GameProcess.OnPath("Xvfb") == null ? "Xvfb is not on the PATH" : null;

    private static readonly object Starting = new();

    // One start at a time, so two tests never pick the same free number.
    public static OwnXServer Start(params string[] options)
    {
        lock (Starting) return StartOne(options);
    }

    private static OwnXServer StartOne(string[] options)
    {
        var psi = new ProcessStartInfo(GameProcess.OnPath("Xvfb")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string? fixedDisplay = PickNumber();
        if (fixedDisplay != null) psi.ArgumentList.Add(fixedDisplay);
        else { psi.ArgumentList.Add("-displayfd"); psi.ArgumentList.Add("1"); }
        foreach (var o in new[] { "-nolisten", "tcp", "-noreset" }.Concat(options)) psi.ArgumentList.Add(o);
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        string display;
        if (fixedDisplay != null)
        {
            string socket = "/tmp/.X11-unix/X" + fixedDisplay[1..];
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(socket) && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            display = fixedDisplay;
        }
        else display = ":" + p.StandardOutput.ReadLine()?.Trim();
        if (p.HasExited) throw new InvalidOperationException("Xvfb did not start");
        return new OwnXServer(p, display);
    }

    private static string? PickNumber()
    {
        var range = Environment.GetEnvironmentVariable("LANTERNVALE_TEST_DISPLAYS");
        if (string.IsNullOrEmpty(range)) return null;
        var ends = range.Split('-');
        int from = int.Parse(ends[0]), to = int.Parse(ends[^1]);
        for (int n = from; n <= to; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists("/tmp/.X11-unix/X" + n)) return ":" + n;
        throw new InvalidOperationException("no free display in " + range);
    }

    // Asked to end, not killed: a killed Xvfb leaves its lock file and the number stays taken.
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            kill(_process.Id, 15);
            if (!_process.WaitForExit(10_000)) _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);
}

/// <summary>Windows that cannot be made, or that go away under the game: one line or a clean end, never a crash.</summary>
public sealed class WindowFaultTests
{
    private readonly ITestOutputHelper _out;
    public WindowFaultTests(ITestOutputHelper output) { _out = output; }

    private (int code, string stdout, string stderr) RunOn(OwnXServer x, string[] args, Action<Process>? whileRunning = null) =>
        GameProcess.Run(args, env: new Dictionary<string, string?> { ["DISPLAY"] = x.Display }, whileRunning: whileRunning, timeoutMs: 90_000);

    [Theory]
    [InlineData("an 8-bit screen", "-screen 0 640x480x8")]
    [InlineData("no GLX", "-screen 0 1480x720x24 -extension GLX")]
    public void A_display_that_answers_but_cannot_hold_our_window_is_one_line_and_a_failure(string what, string options)
    {
        if (OwnXServer.Missing is string why) { _out.WriteLine("skipped: " + why); return; }
        using var x = OwnXServer.Start(options.Split(' '));

        var (code, _, stderr) = RunOn(x, new[] { "--windowed", "--frames", "3", "--scene", "Level1", "--data-dir", TestEngine.TempFolder() });

        Assert.True(code == 6, $"{what}: exit {code}: {stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Cannot open a window: the display \"{x.Display}\" has no OpenGL", line);
    }

    [Fact]
    public void The_display_check_does_not_end_a_server_that_ends_with_its_last_client()
    {
        if (OwnXServer.Missing is string why) { _out.WriteLine("skipped: " + why); return; }
        // Such a server ends (or, by default, resets) when the check's connection closes first.
        using var x = OwnXServer.Start("-screen", "0", "1480x720x24", "-terminate");

        var (code, _, stderr) = RunOn(x, new[] { "--windowed", "--frames", "5", "--scene", "Level1", "--data-dir", TestEngine.TempFolder() });

        Assert.True(code == 0, $"exit {code}: {stderr}");
    }

    [Fact]
    public void A_window_destroyed_from_outside_ends_the_run_cleanly()
    {
        string? why = OwnXServer.Missing ?? (GameProcess.OnPath("xdotool") == null ? "xdotool is not on the PATH" : null);
        if (why != null) { _out.WriteLine("skipped: " + why); return; }
        using var x = OwnXServer.Start("-screen", "0", "1480x720x24");

        var (code, stdout, stderr) = RunOn(x, new[] { "--windowed", "--scene", "Level1", "--data-dir", TestEngine.TempFolder() }, game =>
        {
            var psi = new ProcessStartInfo(GameProcess.OnPath("xdotool")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["DISPLAY"] = x.Display;
            foreach (var a in new[] { "search", "--sync", "--name", "^Lanternvale$", "windowclose" }) psi.ArgumentList.Add(a);
            using var close = Process.Start(psi)!;
            if (!close.WaitForExit(60_000)) { close.Kill(); game.Kill(); Assert.Fail("the window never appeared"); }
        });

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.DoesNotContain("X Error", stderr);
        Assert.Contains("The window was closed from outside", stdout);
    }
}
