using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Input;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// The hero's reach on flat ground, from the game's own physics: the tower's and the caves' ledges and gaps
/// are laid out within these figures, so a change that shortens a jump shows here first.
/// </summary>
public class HeroReachTests(ITestOutputHelper output)
{
    private (float height, float length) Jump(bool running)
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        e.Scenes.LoadNow("Arena");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        foreach (var other in e.Scene.FindAll<Enemy>()) other.GameObject.SetActive(false);
        var script = running ? "1 key down D\n60 key down W\n64 key up W\n" : "60 key down W\n64 key up W\n";
        e.Input.UseScript(InputScript.Parse(new StringReader(script), "jump", e.Input.Actions));
        float y0 = 0f, x0 = 0f, top = float.MinValue;
        bool up = false;
        for (int f = 1; f < 200; f++)
        {
            e.Step(1f / 60f);
            var p = hero.Transform.Position;
            if (f == 59) { y0 = p.Y; x0 = p.X; }
            if (f <= 60) continue;
            top = MathF.Max(top, p.Y);
            if (p.Y > y0 + 0.2f) up = true;
            if (up && p.Y <= y0 + 0.01f) return (top - y0, p.X - x0);
        }
        return (top - y0, float.NaN);
    }

    [Fact]
    public void Standing_and_running_jumps_reach_what_the_levels_are_laid_out_for()
    {
        var (h, _) = Jump(false);
        var (rh, len) = Jump(true);
        output.WriteLine($"standing jump {h:0.00} high; running jump {rh:0.00} high, {len:0.00} long");
        // Ledges are at most 4.5 units up, gaps at most 6.5 across.
        Assert.True(h >= 5f, $"standing jump {h}");
        Assert.True(len >= 7.5f, $"running jump {len}");
    }
}
