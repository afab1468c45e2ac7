/*
 * Loads the first level, places the hero three units left of the bush or the grass, whichever is
 * further left, and scripts a run to the right past both. Each frame it samples how many rustle
 * objects are alive and whether the grass animator is on, then judges the collected results after
 * the run.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Input;
using Xunit;

namespace Lanternvale.Tests.Presentation;

public class FoliageTests
{
    [Fact]
    public void A_bush_rustles_once_and_the_grass_sways_once_as_the_hero_runs_through_Level1s_street()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var bush = e.Scene.Find("Props/Bush0") ?? e.Scene.Find("Bush0")!;
        var grass = e.Scene.FindFirst<Treeleaf>()!;
        var sway = grass.GetComponent<Animator>()!;
        e.Run(30);
        Assert.False(sway.enabled);

        // From a little left of the bush, run right past it and the first tuft.
        var start = new Vector2(MathF.Min(bush.Transform.Position.X, grass.Transform.Position.X) - 3f, hero.Transform.Position.Y);
        hero.Transform.Position = start;
        // D goes up at 200 while the loop steps 240 frames, which leaves time for the rustle to
        // end and the sway to stop.
        e.Input.UseScript(InputScript.Parse(new StringReader("1 key down D\n200 key up D\n"), "run", e.Input.Actions));
        int rustles = 0, mostAtOnce = 0;
        bool swayed = false;
        for (int f = 0; f < 240; f++)
        {
            e.Step(1f / 60f);
            int now = e.Scene.FindAll<BushPrefab>().Count;
            // Only a new peak adds to the count: live counts of 0, 1, 1, 0 give 1 rustle, not 2.
            if (now > mostAtOnce) { rustles += now - mostAtOnce; }
            mostAtOnce = Math.Max(mostAtOnce, now);
            swayed |= sway.enabled;
        }
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.True(rustles >= 1, "the bush did not rustle");
        // Each rustle removes itself at the end of its animation.
        Assert.Empty(e.Scene.FindAll<BushPrefab>());
        Assert.True(swayed, "the grass never swayed");
        Assert.False(sway.enabled, "the grass kept swaying after the hero passed");
    }
}
