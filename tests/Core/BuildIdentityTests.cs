/*
 * Checks how the build identifies itself and how storage paths are shown to players. The first
 * test runs the game through GameProcess and compares its console output and log with BuildInfo;
 * the second calls PersistentStorage.Native directly.
 */
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;
using Lanternvale.Tests.Reliability;
using Xunit;

namespace Lanternvale.Tests.Core;

public class BuildIdentityTests
{
    [Fact]
    public void The_version_option_prints_the_projects_version_and_the_log_starts_with_the_build()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", BuildInfo.Version);
        var (code, stdout, _) = GameProcess.Run(["--version"]);
        Assert.Equal(0, code);
        Assert.Equal("Lanternvale " + BuildInfo.Version, stdout.Trim());

        // A temporary data folder keeps this run's log apart from others, so its first line comes
        // from this start.
        var folder = TestEngine.TempFolder();
        var (runCode, runOut, _) = GameProcess.Run(["--headless", "--data-dir", folder, "--scene", "Demo", "--frames", "2"]);
        Assert.Equal(0, runCode);
        var first = File.ReadLines(Path.Combine(folder, "Lanternvale.log")).First();
        Assert.StartsWith("Lanternvale " + BuildInfo.Version + " (", first);
        // The banner is for the log file; the console keeps only what the player needs.
        Assert.DoesNotContain(BuildInfo.Banner, runOut);
    }

    /// <summary>
    /// The system is passed in as a flag, so both forms are checked on whichever one runs the
    /// tests.
    /// </summary>
    [Theory]
    [InlineData(@"C:\Users\Tobin\AppData\Local\Lanternvale/Hnew8.fun", true, @"C:\Users\Tobin\AppData\Local\Lanternvale\Hnew8.fun")]
    [InlineData("/home/tobin/.local/share/Lanternvale/Hnew8.fun", false, "/home/tobin/.local/share/Lanternvale/Hnew8.fun")]
    public void Paths_shown_to_players_are_in_the_systems_own_form(string path, bool windows, string shown) =>
        Assert.Equal(shown, PersistentStorage.Native(path, windows));
}
