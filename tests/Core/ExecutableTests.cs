/*
 * Drives the game's command line end to end inside the test process and checks exit codes and
 * printed text. Arguments pass through CommandLine.Parse, then Program.Run receives the parsed
 * result with two string writers in place of the console. Most runs use --headless, a temporary
 * data folder and a small --frames count, so they end by themselves. Parser errors are checked on
 * CommandLine.Parse alone, because the shared run helper accepts only arguments that parse.
 */
using Xunit;

namespace Lanternvale.Tests.Core;

public class ExecutableTests
{
    private static (int code, string output, string errors) Run(params string[] args) => RunIn(null, args);

    /// <summary>
    /// A parse error fails the test here, before Program.Run is reached, so the errors returned
    /// come from the run itself. A null scenes folder means the caller supplies none of its own.
    /// </summary>
    private static (int code, string output, string errors) RunIn(string? scenes, params string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(cl, output, errors, scenes);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void An_unknown_scene_prints_one_line_with_the_available_names_and_fails()
    {
        var (code, _, errors) = Run("--headless", "--data-dir", TestEngine.TempFolder(), "--scene", "Nowhere", "--frames", "1");
        Assert.NotEqual(0, code);
        // Trim takes off the closing line break first; otherwise Split would yield an empty second
        // element and the single-line check would fail.
        var lines = errors.Trim().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("Unknown scene \"Nowhere\". Available scenes:", lines[0]);
        Assert.Contains("bench-behaviours", lines[0]);
    }

    [Fact]
    public void A_broken_scene_file_prints_one_line_naming_the_file_and_fails()
    {
        var folder = TestEngine.TempFolder();
        // The JSON is well formed and only the component type is unknown, so the failure comes
        // from building the scene and not from parsing the text.
        File.WriteAllText(Path.Combine(folder, "Broken.json"), "{\"objects\":[{\"name\":\"A\",\"components\":[{\"type\":\"NoSuchThing\"}]}]}");
        var (code, _, errors) = RunIn(folder, "--headless", "--data-dir", TestEngine.TempFolder(), "--scene", "Broken", "--frames", "1");
        Assert.NotEqual(0, code);
        // The message names the file as scenes/Broken.json although it lies in a temporary folder,
        // so the text is the same on every machine.
        Assert.Equal("scenes/Broken.json: object \"A\", component \"NoSuchThing\": unknown component type", errors.Trim());
    }

    [Fact]
    public void A_frame_dump_without_a_window_is_said_to_be_ignored_and_the_peer_bench_needs_one()
    {
        var dir = TestEngine.TempFolder();
        // Asking for a dump without a window is a notice, not a failure: the three frames still
        // run and the exit code stays 0.
        var (code, _, err) = Run("--headless", "--data-dir", dir, "--scene", "bench-behaviours", "--frames", "3", "--dump-frame", Path.Combine(dir, "f.lvframe"));
        Assert.Equal(0, code);
        Assert.Contains("--dump-frame needs a window; ignored with --headless", err);
        Assert.False(File.Exists(Path.Combine(dir, "f.lvframe")));

        // The peer bench is called directly, not through Program.Run. Here --bench is present and
        // --headless takes the window away, so the refusal with code 2 is down to the window.
        string[] args = ["--headless", "--bench", "--peer", "--data-dir", dir];
        var errors = new StringWriter();
        Assert.Equal(2, Lanternvale.Bench.PeerBench.Run(CommandLine.Parse(args, out _), args, new StringWriter(), errors));
        Assert.Contains("--peer needs --bench and a window", errors.ToString());
    }

    [Fact]
    public void Headless_runs_the_asked_number_of_frames_and_prints_the_bench_table()
    {
        var (code, output, _) = Run("--headless", "--data-dir", TestEngine.TempFolder(), "--scene", "bench-behaviours", "--frames", "30", "--bench");
        Assert.Equal(0, code);
        // Of the 30 frames asked for, 15 are reported as measured, so a change to --frames above
        // changes this line too.
        Assert.Contains("BENCH frames_measured 15 frames", output);
        Assert.Contains("BENCH alloc_per_frame_mean ", output);
    }

    /// <summary>
    /// A null value leaves the option last with nothing after it. For --rounds, 0 and 101 sit just
    /// outside the range, and 99999999999 is too big for an int, yet must give the same message and
    /// not an exception.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames needs a positive whole number")]
    [InlineData("--frames", "x", "--frames needs a positive whole number")]
    [InlineData("--scene", null, "--scene needs a value")]
    [InlineData("--bogus", null, "unknown option \"--bogus\" (see --help)")]
    [InlineData("--rounds", "0", "--rounds needs a whole number from 1 to 100")]
    [InlineData("--rounds", "101", "--rounds needs a whole number from 1 to 100")]
    [InlineData("--rounds", "99999999999", "--rounds needs a whole number from 1 to 100")]
    [InlineData("--dump-frame", null, "--dump-frame needs a value")]
    public void Bad_options_are_reported(string option, string? value, string expected)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        CommandLine.Parse(args, out var error);
        Assert.Equal(expected, error);
    }
}
