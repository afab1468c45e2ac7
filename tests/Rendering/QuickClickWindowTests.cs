using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lanternvale.Tests.Reliability;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Rendering;

/// <summary>
/// A click whose press and release reach the real window back to back (a touchpad tap; xdotool's click,
/// which has no pause between them) presses the button under it, as a slow click does.
/// </summary>
[Collection(VirtualDisplay.Collection)]
public sealed class QuickClickWindowTests
{
    private readonly ITestOutputHelper _out;
    public QuickClickWindowTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Instant_clicks_open_menu_pages_and_a_slow_click_counts_once()
    {
        string? why = VirtualDisplay.ServerPath() == null ? "Xvfb is not on the PATH"
            : GameProcess.OnPath("xdotool") == null ? "xdotool is not on the PATH" : null;
        if (why != null) { _out.WriteLine("skipped: " + why); return; }

        var (play, next, previous) = LevelSelectButtons();
        using var x = VirtualDisplay.Start(VirtualDisplay.ServerPath()!, _out, "-screen", "0", "1480x720x24", "-noreset");
        var dir = TestEngine.TempFolder();
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "menu.png");
        bool clicked = false;
        // Fifteen seconds of frames: the clicks come in the first few, and the last frame is the shot.
        var (code, _, stderr) = GameProcess.Run(new[] { "--windowed", "--frames", "900", "--data-dir", data, "--screenshot", shot },
            env: new Dictionary<string, string?> { ["DISPLAY"] = x.Name }, timeoutMs: 120_000, whileRunning: game =>
            {
                var window = Xdotool(x, "search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
                // The menu writes the first save once it runs.
                var until = DateTime.UtcNow.AddSeconds(60);
                while (DateTime.UtcNow < until && !File.Exists(Path.Combine(data, "Hnew8.fun")) && !game.HasExited) Thread.Sleep(50);
                Thread.Sleep(1000);
                if (game.HasExited) return;
                // xdotool's click has no pause between press and release: both reach the window together.
                Xdotool(x, "mousemove", "--window", window, Px(play.X), Px(play.Y), "click", "1");
                Thread.Sleep(1000);
                // A click as a hand makes it, which the window library sees too: one page on, not two.
                Xdotool(x, "mousemove", "--window", window, Px(next.X), Px(next.Y), "mousedown", "1", "sleep", "0.08", "mouseup", "1");
                Thread.Sleep(1000);
                Xdotool(x, "mousemove", "--window", window, Px(previous.X), Px(previous.Y), "click", "1");
                clicked = !game.HasExited;
            });

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.True(clicked, "the game ended before the clicks were made");
        var log = File.ReadAllText(Path.Combine(data, "Lanternvale.log"));
        Assert.Contains("Quick clicks: on", log);

        // Back on the first page of the level select: level 1's brown card, where the main menu shows
        // mountains and the second page a locked level's dark card.
        var (w, h, px) = RenderFixtures.ReadPng(shot);
        Assert.Equal((1480, 720), (w, h));
        var (r, g, b) = Mean(px, w, 360, 260, 200, 140);
        _out.WriteLine($"mean colour of level 1's card: {r:0} {g:0} {b:0}");
        Assert.True(r > b + 40 && r > g + 20 && r > 110, $"not the level select's first page (mean colour {r:0} {g:0} {b:0})");
    }

    // Where the menu's Play button, the level select's Next and its second page's Previous sit in a
    // 1480 x 720 window, from the scene's own layout.
    private static (Vector2 play, Vector2 next, Vector2 previous) LevelSelectButtons()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("MainMenu");
        e.Run(2);
        var play = Centre(e, "PlayButton");
        Press(e, "PlayButton");
        var next = Centre(e, "NextButton");
        Press(e, "NextButton");
        var previous = Centre(e, "PrevButton");
        return (play, next, previous);
    }

    private static void Press(Lanternvale.Platform.Core.Engine e, string button)
    {
        Assert.True(e.Ui.PressButton(button), button);
        e.Run(1);
        Assert.True(e.Ui.ReleaseButton(button), button);
        e.Run(30);
    }

    private static Vector2 Centre(Lanternvale.Platform.Core.Engine e, string button)
    {
        e.Ui.Layout();
        var b = e.Ui.FindButton(button);
        Assert.True(b != null, $"no active button {button}");
        var rect = b!.GetComponent<Lanternvale.Platform.UI.RectTransform>()!;
        var canvas = (rect.CanvasMin + rect.CanvasMax) * 0.5f;
        var screen = e.Render.Screen;
        Assert.Equal((1480, 720), (screen.Width, screen.Height));
        float scale = b.GameObject.GetComponentInParent<Lanternvale.Platform.UI.Canvas>()!.ScaleFor(screen.Width, screen.Height);
        return new Vector2(canvas.X * scale + screen.Width * 0.5f, screen.Height * 0.5f - canvas.Y * scale);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static (double r, double g, double b) Mean(byte[] rgba, int width, int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * width + x) * 4;
                r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2];
            }
        int n = w * h;
        return (r / n, g / n, b / n);
    }

    private static string Xdotool(VirtualDisplay x, params string[] args)
    {
        var psi = new ProcessStartInfo(GameProcess.OnPath("xdotool")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = x.Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(); Assert.Fail("xdotool " + string.Join(' ', args) + " did not end"); }
        return output.Trim();
    }
}
