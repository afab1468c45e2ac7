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
    public void An_instant_click_on_a_main_menu_button_opens_its_page()
    {
        string? why = VirtualDisplay.ServerPath() == null ? "Xvfb is not on the PATH"
            : GameProcess.OnPath("xdotool") == null ? "xdotool is not on the PATH" : null;
        if (why != null) { _out.WriteLine("skipped: " + why); return; }

        var settings = ButtonCentre("MainMenu", "SettingsButton");
        using var x = VirtualDisplay.Start(VirtualDisplay.ServerPath()!, _out, "-screen", "0", "1480x720x24", "-noreset");
        var dir = TestEngine.TempFolder();
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "menu.png");
        bool clicked = false;
        // Ten seconds of frames: the click comes about two seconds in, and the last frame is the shot.
        var (code, _, stderr) = GameProcess.Run(new[] { "--windowed", "--frames", "600", "--data-dir", data, "--screenshot", shot },
            env: new Dictionary<string, string?> { ["DISPLAY"] = x.Name }, timeoutMs: 120_000, whileRunning: game =>
            {
                var window = Xdotool(x, "search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
                // The menu writes the first save once it runs.
                var until = DateTime.UtcNow.AddSeconds(60);
                while (DateTime.UtcNow < until && !File.Exists(Path.Combine(data, "Hnew8.fun")) && !game.HasExited) Thread.Sleep(50);
                Thread.Sleep(1000);
                if (game.HasExited) return;
                Xdotool(x, "mousemove", "--window", window, Px(settings.X), Px(settings.Y), "click", "1");
                clicked = true;
            });

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.True(clicked, "the game ended before the click could be made");
        var log = File.ReadAllText(Path.Combine(data, "Lanternvale.log"));
        Assert.Contains("Quick clicks: on", log);

        // The settings page's dark panel covers this part of the picture; the menu shows sky and mountains there.
        var (w, h, px) = RenderFixtures.ReadPng(shot);
        Assert.Equal((1480, 720), (w, h));
        var (r, g, b) = Mean(px, w, 300, 300, 200, 100);
        _out.WriteLine($"mean colour of the panel's place: {r:0} {g:0} {b:0}");
        Assert.True((r + g + b) / 3 < 110 && b > r + 20, $"the settings page did not open (mean colour {r:0} {g:0} {b:0})");
    }

    // Where a button of a scene sits in a 1480 x 720 window, from the scene's own layout.
    private static Vector2 ButtonCentre(string scene, string button)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow(scene);
        e.Run(2);
        e.Ui.Layout();
        var b = e.Ui.FindButton(button)!;
        var rect = b.GetComponent<Lanternvale.Platform.UI.RectTransform>()!;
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
