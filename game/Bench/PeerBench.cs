/*
 * Compares the game with a reference renderer by running both as child processes and reading the
 * "BENCH" lines they print. Run finds the two commands, then in each round starts the game first,
 * because the peer draws the frame dump the game leaves behind. RunChild turns each child's output
 * into a table of figures, Figure picks values from it, and Spread sums up the rounds in a
 * BenchReport. The rounds share one temporary folder, removed at the end whether or not they
 * succeeded.
 */
using System.Diagnostics;
using System.Globalization;

namespace Lanternvale.Bench;

/// <summary>
/// --bench --peer: the windowed frame and memory measured against a plain raylib program drawing the same
/// picture. Each round runs the game in a process of its own (the same options, a fresh data folder) and
/// dumps its last frame, then runs the frame peer (tools/FramePeer) on that dump for as many frames, on
/// the same display. Prints each round and the ratios' median and spread.
/// </summary>
public static class PeerBench
{
    public const int DefaultRounds = 5, DefaultFrames = 600;
    /// <summary>
    /// Ten minutes, applied to each child process separately rather than to a round or the whole
    /// run.
    /// </summary>
    private const int RunTimeoutMs = 10 * 60_000;

    /// <summary>
    /// Returns the exit code: 0 when all rounds finished, 2 for unsuitable options, 3 when no peer
    /// program is found, 7 as soon as a child fails. A failed round ends the run without a summary,
    /// though the rows already printed stay visible.
    /// </summary>
    public static int Run(CommandLine cl, string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (!cl.Bench || cl.Headless)
        {
            stderr.WriteLine("--peer needs --bench and a window");
            return 2;
        }
        var peer = FindPeer();
        if (peer == null)
        {
            stderr.WriteLine("The frame peer is not built: dotnet build -c Release tools/FramePeer (or set LANTERNVALE_FRAME_PEER to its program)");
            return 3;
        }
        int rounds = cl.Rounds ?? DefaultRounds, frames = cl.Frames ?? DefaultFrames;
        var work = Directory.CreateTempSubdirectory("lanternvale-peer-").FullName;
        try
        {
            var game = GameCommand();
            stdout.WriteLine($"Game: {string.Join(' ', game)}; peer: {string.Join(' ', peer)}; {rounds} rounds of {frames} frames; load {LoadAverage()}");
            stdout.WriteLine();
            stdout.WriteLine("round  game ms  peer ms  frame ratio  p10 ratio  game MB  peer MB  memory ratio  load");
            var rows = new List<(double game, double peer, double gameP10, double peerP10, double gameMb, double peerMb)>();
            for (int r = 1; r <= rounds; r++)
            {
                var dump = Path.Combine(work, $"frame-{r}.lvframe");
                // Dump and data folder carry the round number, so a round doesn't pick up files
                // left by an earlier one, unless the caller chose a data folder.
                var gameArgs = ChildArgs(args, cl, frames, dump, Path.Combine(work, $"data-{r}"));
                var g = RunChild(game, gameArgs, out string gameOut);
                if (g == null) { stderr.WriteLine($"round {r}: the game failed:\n{gameOut}"); return 7; }
                var p = RunChild(peer, [dump, "--frames", frames.ToString(CultureInfo.InvariantCulture)], out string peerOut);
                if (p == null) { stderr.WriteLine($"round {r}: the peer failed:\n{peerOut}"); return 7; }
                // The peer has exited by now, so the dump is no longer needed; deleting it here
                // keeps the dumps from piling up over the rounds.
                File.Delete(dump);
                double gm = Figure(g, "frame_median"), pm = Figure(p, "frame_median");
                double g10 = Figure(g, "frame_p10"), p10 = Figure(p, "frame_p10");
                double gr = Figure(g, "memory_peak_rss"), pr = Figure(p, "memory_peak_rss");
                rows.Add((gm, pm, g10, p10, gr, pr));
                // Ratios are game over peer, so above 1 the game is slower or larger: 6.00 ms
                // against 5.00 ms prints 1.200x.
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{r,5}  {gm,7:0.00}  {pm,7:0.00}  {gm / pm,10:0.000}x  {g10 / p10,8:0.000}x  {gr,7:0.0}  {pr,7:0.0}  {gr / pr,11:0.000}x  {LoadAverage()}"));
            }

            var report = new BenchReport();
            report.Add("peer_rounds", rounds, "rounds");
            report.Add("peer_frames_per_round", frames, "frames");
            // The ratio is taken within each round and only then summarised, so load that slows
            // both programs in one round largely cancels out. With game times 6, 8, 10 and peer
            // times 5, 4, 10 the ratios are 1.2, 2 and 1, median 1.2, whereas dividing the two
            // medians would give 1.6.
            Spread(report, "peer_frame_ratio", rows.Select(x => x.game / x.peer), "x");
            Spread(report, "peer_frame_p10_ratio", rows.Select(x => x.gameP10 / x.peerP10), "x");
            Spread(report, "peer_memory_ratio", rows.Select(x => x.gameMb / x.peerMb), "x");
            Spread(report, "game_frame_median", rows.Select(x => x.game), "ms");
            Spread(report, "peer_frame_median", rows.Select(x => x.peer), "ms");
            Spread(report, "game_peak_rss", rows.Select(x => x.gameMb), "MB");
            Spread(report, "peer_peak_rss", rows.Select(x => x.peerMb), "MB");
            report.Print(stdout, (cl.Scene ?? Program.StartScene) + " against the frame peer");
            return 0;
        }
        finally
        {
            // A folder that can't be deleted is left behind, so that cleaning up doesn't replace
            // the result or an earlier exception.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // The median of the rounds, and their lowest and highest.
    private static void Spread(BenchReport report, string name, IEnumerable<double> values, string unit)
    {
        // Needs at least one value. Five rounds take index 2, the middle; four also take index 2,
        // the upper of the middle two. NaN sorts before every number, so a round lacking a figure
        // shows up as the minimum.
        var v = values.Order().ToArray();
        report.Add(name + "_median", v[v.Length / 2], unit);
        report.Add(name + "_min", v[0], unit);
        report.Add(name + "_max", v[^1], unit);
    }

    /// <summary>
    /// A missing, zero or negative figure becomes NaN, which carries through the ratios instead of
    /// producing an infinite or zero one.
    /// </summary>
    private static double Figure(Dictionary<string, double> figures, string name) =>
        figures.TryGetValue(name, out double v) && v > 0 ? v : double.NaN;

    // The game's own options, less the ones this mode sets for each round.
    private static List<string> ChildArgs(string[] args, CommandLine cl, int frames, string dump, string dataDir)
    {
        var list = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Takes no value, so only the flag itself is dropped. Passing it on would make the
                // child start rounds of its own.
                case "--peer": continue;
                // The extra i++ skips the option's value too, which would otherwise reach the
                // child as a stray argument.
                case "--rounds" or "--frames" or "--dump-frame" or "--screenshot": i++; continue;
                case "--data-dir": i++; continue;
                default: list.Add(args[i]); break;
            }
        }
        // A data folder given by the caller wins and is then shared by all rounds; otherwise the
        // round's own folder is used.
        list.AddRange(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump-frame", dump, "--data-dir", cl.DataDir ?? dataDir]);
        return list;
    }

    /// <summary>Runs a program; its "BENCH name value unit" figures, or null when it failed.</summary>
    private static Dictionary<string, double>? RunChild(string[] command, List<string> args, out string output)
    {
        // The first element is the program; the rest, such as the assembly path after "dotnet",
        // must come before the run's own arguments.
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. Waiting for the exit first could hang,
        // since a child blocks once a pipe nobody reads is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(RunTimeoutMs))
        {
            p.Kill(entireProcessTree: true);
            // Kill only requests the end, so this waits until the process is really gone before
            // the caller deletes the work folder.
            p.WaitForExit();
            output = "did not end within 10 minutes";
            return null;
        }
        output = stdout.Result + stderr.Result;
        if (p.ExitCode != 0) { output = $"exit code {p.ExitCode}\n" + output; return null; }
        var figures = new Dictionary<string, double>();
        foreach (var line in stdout.Result.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            // "BENCH frame_median 8.25 ms" stores 8.25 under "frame_median"; the unit is ignored
            // and a repeated name keeps its last value. Parsing is culture-invariant to match how
            // BenchReport formats numbers.
            if (parts.Length >= 3 && parts[0] == "BENCH" && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                figures[parts[1]] = v;
        }
        return figures;
    }

    // This very game: its own program, or the dotnet host with its assembly.
    private static string[] GameCommand()
    {
        var exe = Environment.ProcessPath!;
        // Started through the dotnet host, the process path names the host, so the assembly has to
        // be passed along to start the game again.
        return Path.GetFileNameWithoutExtension(exe) == "dotnet" ? [exe, typeof(Program).Assembly.Location] : [exe];
    }

    /// <summary>
    /// The peer's command: LANTERNVALE_FRAME_PEER, or the peer built beside the game, or the one built in
    /// the repository the game or the working folder is in.
    /// </summary>
    private static string[]? FindPeer()
    {
        var set = Environment.GetEnvironmentVariable("LANTERNVALE_FRAME_PEER");
        // A set variable decides alone: if its file doesn't exist the result is null, with no
        // search of the other places.
        if (!string.IsNullOrEmpty(set)) return File.Exists(set) ? Command(set) : null;
        var places = new List<string> { AppContext.BaseDirectory };
        foreach (var from in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Lanternvale.slnx")))
                {
                    // Climbs from each starting folder to the nearest one holding the solution
                    // file, then stops. The game's folder is tried before the working folder.
                    places.Add(Path.Combine(d.FullName, "tools", "FramePeer", "bin", "Release", "net10.0"));
                    break;
                }
        foreach (var dir in places)
        {
            var app = Path.Combine(dir, OperatingSystem.IsWindows() ? "FramePeer.exe" : "FramePeer");
            // Within a folder the native program is preferred; the assembly is used only when that
            // is absent.
            if (File.Exists(app)) return [app];
            var dll = Path.Combine(dir, "FramePeer.dll");
            if (File.Exists(dll)) return Command(dll);
        }
        return null;

        static string[] Command(string path) => path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ["dotnet", path] : [path];
    }

    private static string LoadAverage()
    {
        // The first three fields are the 1, 5 and 15 minute averages. They're printed beside each
        // round so that one disturbed by other work can be recognised.
        try { return OperatingSystem.IsLinux() ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?"; }
        catch (IOException) { return "?"; }
    }
}
