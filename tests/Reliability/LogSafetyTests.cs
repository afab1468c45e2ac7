/*
 * Checks how text from outside appears in the log and what happens to the log file at a new start.
 * The first tests call Log.Escape directly; the forged bindings file goes through a whole game
 * process, so its console output and its log file are both examined. The last test opens a Log
 * over existing files.
 */
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Reliability;

/// <summary>What files and input put into the log cannot forge its lines, and the last run's log survives the next start.</summary>
public class LogSafetyTests
{
    [Theory]
    [InlineData("plain text stays", "plain text stays")]
    [InlineData("a\nERROR forged", "a\\nERROR forged")]
    [InlineData("cr\rtab\tnul\0", "cr\\rtab\\tnul\\x00")]
    [InlineData("\u001b[31mred", "\\x1b[31mred")]
    [InlineData("sep\u2028line", "sep\\u2028line")]
    public void Control_characters_are_shown_not_obeyed(string text, string logged) =>
        Assert.Equal(logged, Log.Escape(text));

    [Fact]
    public void A_very_long_value_is_cut()
    {
        var line = Log.Escape("x" + new string('y', 10_000));
        // The three extra characters are the "..." put after the cut.
        Assert.True(line.Length <= Log.MaxLineChars + 3);
        Assert.EndsWith("...", line);
    }

    [Fact]
    public void A_bindings_file_with_a_forged_action_name_cannot_forge_a_log_line()
    {
        var folder = TestEngine.TempFolder();
        // The file holds JSON escapes, which the parser turns into a real newline and a real
        // escape character.
        File.WriteAllText(Path.Combine(folder, "Bindings.json"),
            "{\"version\":1,\"actions\":{\"Jump\\nERROR forged line\\u001b[2J\":{\"keys\":[\"W\"]}}}");
        var (code, stdout, _) = GameProcess.Run(["--headless", "--data-dir", folder, "--scene", "Level1", "--frames", "3"]);
        Assert.Equal(0, code);
        foreach (var text in new[] { stdout, File.ReadAllText(Path.Combine(folder, "Lanternvale.log")) })
        {
            Assert.DoesNotContain(text.Split('\n'), l => l.StartsWith("ERROR forged", StringComparison.Ordinal));
            Assert.DoesNotContain('\u001b', text);
            // Shows that the name was logged at all; without this the two checks above would pass
            // on an empty log.
            Assert.Contains("Jump\\nERROR forged line\\x1b[2J", text);
        }
    }

    [Fact]
    public void The_previous_runs_log_is_kept_as_dot_1()
    {
        var folder = TestEngine.TempFolder();
        var log = Path.Combine(folder, "Lanternvale.log");
        File.WriteAllText(log, "the run that crashed\n");
        File.WriteAllText(log + ".1", "an older run\n");
        // Disposing the log closes the file before it is read back.
        using (var l = new Log(log, console: null)) l.Info("this run");
        Assert.Equal("the run that crashed\n", File.ReadAllText(log + ".1"));
        Assert.Equal("this run" + Environment.NewLine, File.ReadAllText(log));
    }
}
