using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Tests.Tools;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// The hero's reach on flat ground, measured from the game's own physics: the figures the README gives
/// level designers for gaps and ledges. A change of the hero's tuning that changes them fails here, so the
/// README is updated with it.
/// </summary>
public class HeroReachTests
{
    private readonly ITestOutputHelper _out;
    public HeroReachTests(ITestOutputHelper output) { _out = output; }

    // Frames of input from a standing start on the new level's flat ground; returns the highest point above the
    // ground, the way from take-off to landing, and where the hero stands at the end.
    private static (float height, float length, float end) Measure(string script, int frames)
    {
        var scenes = LevelKit.SceneCopy((2, "Reach"));
        using var e = TestEngine.Create(scenes);
        e.Scenes.LoadNow("Level2");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        e.Run(30);
        float ground = hero.Transform.Position.Y, startX = hero.Transform.Position.X;
        e.Input.UseScript(InputScript.Parse(new StringReader(script), "reach", e.Input.Actions));
        float top = ground, takeoff = float.NaN, landing = float.NaN;
        for (int f = 0; f < frames; f++)
        {
            e.Step(1f / 60f);
            var p = hero.Transform.Position;
            top = MathF.Max(top, p.Y);
            if (float.IsNaN(takeoff) && p.Y > ground + 0.05f) takeoff = p.X;
            else if (!float.IsNaN(takeoff) && float.IsNaN(landing) && p.Y <= ground + 0.05f && top > ground + 0.5f) landing = p.X;
        }
        return (top - ground, float.IsNaN(landing) ? 0f : landing - takeoff, hero.Transform.Position.X - startX);
    }

    [NeedsProgramFact("python3", "python3")]
    public void The_heros_jumps_and_roll_reach_as_the_readme_says()
    {
        var stand = Measure("1 key down W\n40 key up W\n", 90);
        var tap = Measure("1 key down W\n3 key up W\n", 90);
        var run = Measure("1 key down D\n30 key down W\n70 key up W\n", 130);
        var roll = Measure("1 key down K\n2 key up K\n", 90);
        _out.WriteLine($"standing jump {stand.height:0.00} high; tapped jump {tap.height:0.00} high; running jump {run.height:0.00} high, {run.length:0.00} long; roll {roll.end:0.00}");
        // README: a jump rises 5.5 units (how long the key is held does not matter), a running jump covers
        // 7.6 units from take-off to landing, a roll from standing carries the hero about 9 units.
        Assert.InRange(stand.height, 5.3f, 5.8f);
        Assert.Equal(stand.height, tap.height, 1);
        Assert.InRange(run.height, 5.3f, 5.8f);
        Assert.InRange(run.length, 7.2f, 8f);
        Assert.InRange(roll.end, 8.5f, 9.7f);
    }
}
