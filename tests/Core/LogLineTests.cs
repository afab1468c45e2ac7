/*
 * Checks what the log writes and where: debug lines go to the file only, and a missing album file
 * is reported once. Each test writes to game.log in its own temporary folder and reads it back
 * after the log is disposed.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;
using Xunit;

namespace Lanternvale.Tests.Core;

public sealed class LogLineTests
{
    [Fact]
    public void Debug_lines_reach_the_log_file_but_never_standard_output()
    {
        var folder = TestEngine.TempFolder();
        var file = Path.Combine(folder, "game.log");
        var console = new StringWriter();
        // The block disposes the log before the file is read back below.
        using (var log = new Log(file, console))
        {
            log.Info("Audio: off");
            log.Debug("kill");
            log.Error("broken");
        }
        // Line breaks are normalised so the comparison also holds on Windows.
        Assert.Equal("Audio: off\nERROR broken\n", console.ToString().Replace("\r\n", "\n"));
        Assert.Equal(new[] { "Audio: off", "DEBUG kill", "ERROR broken" }, File.ReadAllLines(file));
    }

    [Fact]
    public void A_missing_album_file_is_said_once_as_information_however_many_pages_read_it()
    {
        var folder = TestEngine.TempFolder();
        var file = Path.Combine(folder, "game.log");
        var storage = new PersistentStorage(folder);
        // Eight reads each return null, yet they share one log, which must end up with a single
        // line.
        using (var log = new Log(file, console: null))
            for (int i = 0; i < 8; i++) Assert.Null(ChestSaveSystem.LoadPlayer(storage, log));
        var lines = File.ReadAllLines(file);
        Assert.Equal(new[] { "Save file not found in " + storage.PersistentDataPath + "/Hnew6E.fun" }, lines);
    }
}
