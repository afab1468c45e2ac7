/*
 * Runs the game as a process on virtual X servers that lack something, lose a window or go away,
 * and checks its exit code and messages. A test first asks NoServer whether it can run, starts a
 * server through Server and then the game through RunOn, which points DISPLAY at that server.
 * Faults during a run come from the whileRunning callback, which gets the game's process. Where a
 * needed tool is missing, the test writes a note and returns, so it counts as passed.
 */
using System.Diagnostics;
using Lanternvale.Tests.Rendering;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Reliability;

/// <summary>Windows that cannot be made, or that go away under the game: one line or a clean end, never a crash.</summary>
[Collection(Lanternvale.Tests.Rendering.VirtualDisplay.Collection)]
public sealed class WindowFaultTests
{
    private readonly ITestOutputHelper _out;
    public WindowFaultTests(ITestOutputHelper output) { _out = output; }

    private static string? NoServer => VirtualDisplay.ServerPath() == null ? "Xvfb is not on the PATH" : null;

    /// <summary>
    /// Call only after NoServer has returned null, since the server's path is taken as present.
    /// </summary>
    private VirtualDisplay Server(params string[] options) => VirtualDisplay.Start(VirtualDisplay.ServerPath()!, _out, options);

    /// <summary>
    /// DISPLAY is set for the child process only. The 90 seconds are longer than the 60 that the
    /// callbacks give a window to appear.
    /// </summary>
    private (int code, string stdout, string stderr) RunOn(VirtualDisplay x, string[] args, Action<Process>? whileRunning = null) =>
        GameProcess.Run(args, env: new Dictionary<string, string?> { ["DISPLAY"] = x.Name }, whileRunning: whileRunning, timeoutMs: 90_000);

    [Theory]
    [InlineData("an 8-bit screen", "-screen 0 640x480x8")]
    [InlineData("no GLX", "-screen 0 1480x720x24 -extension GLX")]
    public void A_display_that_answers_but_cannot_hold_our_window_is_one_line_and_a_failure(string what, string options)
    {
        if (NoServer is string why) { _out.WriteLine("skipped: " + why); return; }
        using var x = Server(options.Split(' '));

        var (code, _, stderr) = RunOn(x, new[] { "--windowed", "--frames", "3", "--scene", "Level1", "--data-dir", TestEngine.TempFolder() });

        Assert.True(code == 6, $"{what}: exit {code}: {stderr}");
        // Empty pieces are dropped, so Single means that the whole of stderr is this one line.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Cannot open a window: the display \"{x.Name}\" has no OpenGL", line);
    }

    [Fact]
    public void The_display_check_does_not_end_a_server_that_ends_with_its_last_client()
    {
        if (NoServer is string why) { _out.WriteLine("skipped: " + why); return; }
        // Such a server ends (or, by default, resets) when the check's connection closes first.
        using var x = Server("-screen", "0", "1480x720x24", "-terminate");

        var (code, _, stderr) = RunOn(x, new[] { "--windowed", "--frames", "5", "--scene", "Level1", "--data-dir", TestEngine.TempFolder() });

        Assert.True(code == 0, $"exit {code}: {stderr}");
    }

    [Fact]
    public void A_window_destroyed_from_outside_ends_the_run_cleanly()
    {
        string? why = NoServer ?? (GameProcess.OnPath("xdotool") == null ? "xdotool is not on the PATH" : null);
        if (why != null) { _out.WriteLine("skipped: " + why); return; }
        using var x = Server("-screen", "0", "1480x720x24", "-noreset");

        var (code, stdout, stderr) = RunOn(x, new[] { "--windowed", "--scene", "Level1", "--data-dir", TestEngine.TempFolder() }, game =>
        {
            // One xdotool call runs the chain: search waits until a window of that name exists,
            // sleep lets the game run on, and windowclose destroys the window found. The game gets
            // no --frames here, so the closed window is what has to end it.
            var psi = new ProcessStartInfo(GameProcess.OnPath("xdotool")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["DISPLAY"] = x.Name;
            // Closed once the game is running; the instant of creation has a test of its own below.
            foreach (var a in new[] { "search", "--sync", "--name", "^Lanternvale$", "sleep", "2", "windowclose" }) psi.ArgumentList.Add(a);
            using var close = Process.Start(psi)!;
            // The game is killed too, because without a frame limit it would run on after the
            // failed assertion.
            if (!close.WaitForExit(60_000)) { close.Kill(); game.Kill(); Assert.Fail("the window never appeared"); }
        });

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.DoesNotContain("X Error", stderr);
        Assert.Contains("The window was closed from outside", stdout);
    }

    /// <summary>
    /// Builds a command for the given server, with arguments passed one by one so that none needs
    /// quoting. Callers must already know that xdotool is on the PATH.
    /// </summary>
    private static ProcessStartInfo Xdotool(VirtualDisplay x, params string[] args)
    {
        var psi = new ProcessStartInfo(GameProcess.OnPath("xdotool")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = x.Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    [Fact]
    public void A_window_closed_in_the_instant_it_appears_ends_the_run_cleanly_every_time()
    {
        string? why = NoServer ?? (GameProcess.OnPath("xdotool") == null ? "xdotool is not on the PATH" : null);
        if (why != null) { _out.WriteLine("skipped: " + why); return; }
        // With -noreset the server keeps its state when the last client leaves. The short searches
        // below may be the only clients until the game connects.
        using var x = Server("-screen", "0", "1480x720x24", "-noreset");

        // Where the close lands in the window's creation varies from run to run, so it is tried
        // three times.
        for (int round = 0; round < 3; round++)
        {
            var data = TestEngine.TempFolder();
            // If the close missed, the game would still end after 600 frames with code 0; the log
            // check below is what tells the two apart.
            var (code, _, stderr) = RunOn(x, new[] { "--windowed", "--frames", "600", "--data-dir", data }, game =>
            {
                // Found as soon as it exists (a poll every few ms), destroyed 10 ms later.
                string? window = null;
                var until = DateTime.UtcNow.AddSeconds(60);
                // Also stops when the game has exited, so an early end fails at the NotNull check
                // instead of waiting out the minute.
                while (window == null && DateTime.UtcNow < until && !game.HasExited)
                {
                    using var find = Process.Start(Xdotool(x, "search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)))!;
                    // Output is read to its end before the wait, because a child with a full pipe
                    // would never exit.
                    var found = find.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                    find.WaitForExit();
                    if (found.Length > 0) window = found[0];
                    else Thread.Sleep(3);
                }
                Assert.NotNull(window);
                Thread.Sleep(10);
                using var close = Process.Start(Xdotool(x, "windowclose", window!))!;
                close.WaitForExit(10_000);
            });
            Assert.True(code == 0, $"round {round}: exit {code}: {stderr}");
            var log = File.ReadAllText(Path.Combine(data, "Lanternvale.log"));
            // Ten milliseconds may fall before or after the window is finished, so either message
            // is right.
            Assert.True(log.Contains("The window was closed while it was being made") || log.Contains("The window was closed from outside"), log);
        }
    }

    [Fact]
    public void The_display_going_away_under_the_game_ends_it_with_its_own_code_and_a_log_line()
    {
        if (NoServer is string why) { _out.WriteLine("skipped: " + why); return; }
        // Not a using declaration: disposing the server is the event under test and happens in the
        // callback, while the game runs.
        var x = Server("-screen", "0", "1480x720x24", "-noreset");
        var data = TestEngine.TempFolder();
        var (code, _, stderr) = RunOn(x, new[] { "--windowed", "--data-dir", data }, game =>
        {
            // Once the game has drawn for a while, the server ends.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !File.Exists(Path.Combine(data, "Hnew8.fun")) && !game.HasExited) Thread.Sleep(50);
            Thread.Sleep(1000);
            x.Dispose();
        });
        // The code differs from the 6 of a display that cannot hold the window, so a caller can
        // tell a lost display from an unfit one.
        Assert.True(code == 9, $"exit {code}: {stderr}");
        Assert.Contains("The display went away", File.ReadAllText(Path.Combine(data, "Lanternvale.log")));
    }
}
