/*
 * Checks the screen settings that the engine keeps when there is no window, and the small file
 * that remembers the fullscreen choice. ReadFullscreen has three answers: true, false, or null
 * when the file is missing or not acceptable.
 */
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Rendering;

public class ScreenTests
{
    [Fact]
    public void Without_a_window_the_screen_records_what_the_game_asks()
    {
        using var e = RenderFixtures.Engine();
        var s = e.Render.Screen;
        Assert.Equal("1480 x 720 @ 60Hz", s.CurrentResolutionText);
        s.SetResolution(2960, 1440, true);
        s.TargetFrameRate = 30;
        s.SleepTimeoutNever();
        Assert.Equal((2960, 1440), (s.Width, s.Height));
        Assert.True(s.FullScreen);
        Assert.True(s.SleepDisabled);
        Assert.Equal("2960 x 1440 @ 30Hz", s.CurrentResolutionText);
        // Sizes are kept within what a window can have.
        s.SetResolution(0, 100000, false);
        // Each side is limited on its own: a width of 0 is raised to 64 and a height of 100000 is
        // cut to 8192.
        Assert.Equal((64, 8192), (s.Width, s.Height));
        Assert.False(s.FullScreen);
    }

    [Theory]
    [InlineData("{\"fullscreen\": true}", true)]
    [InlineData("{\"fullscreen\": false}", false)]
    [InlineData("{\"fullscreen\": \"yes\"}", null)]
    [InlineData("not json", null)]
    [InlineData("[1, 2, 3]", null)]
    public void The_remembered_display_choice_is_read_strictly(string text, bool? expected)
    {
        using var e = RenderFixtures.Engine();
        File.WriteAllText(Path.Combine(e.Storage.PersistentDataPath, DisplaySettings.FileName), text);
        // Only a JSON true or false counts. A string, an array or broken JSON gives null instead
        // of an exception.
        Assert.Equal(expected, DisplaySettings.ReadFullscreen(e));
    }

    [Fact]
    public void The_display_choice_survives_a_restart_and_an_oversized_file_is_ignored()
    {
        using var e = RenderFixtures.Engine();
        Assert.Null(DisplaySettings.ReadFullscreen(e));
        DisplaySettings.WriteFullscreen(e, true);
        Assert.True(DisplaySettings.ReadFullscreen(e));
        // The text is still valid JSON, since trailing spaces are allowed, so the null below can
        // only come from its length.
        File.WriteAllText(Path.Combine(e.Storage.PersistentDataPath, DisplaySettings.FileName), "{\"fullscreen\": true}" + new string(' ', 10_000));
        Assert.Null(DisplaySettings.ReadFullscreen(e));
    }
}
