/*
 * Stands the hero below the cellar trap of Level1 or at the door, then steps 300 frames, which is
 * 5 s, to see whether he loses health.
 */
using System.Numerics;
using Lanternvale.Game;
using Xunit;

namespace Lanternvale.Tests.Creatures;

public class CellarTrapTests
{
    [Theory]
    // hero x in the cellar (the trap hangs at 893, the cellar's door at 898), hurt by its drops
    [InlineData(893f, true)]
    [InlineData(898f, false)]
    public void The_cellar_trap_drops_on_the_hero_below_it_and_spares_him_at_the_door(float heroX, bool hurt)
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        e.Scenes.LoadNow("Level1");
        var trap = e.Scene.Find("CellarTrap")!.GetComponent<CeelinTrap>()!;
        var hero = e.Scene.FindFirst<Playermovement>()!;
        hero.Transform.Position = new Vector2(heroX, 0.05f);
        for (int f = 0; f < 300; f++) e.Step(1f / 60f);
        Assert.Equal(0, e.BehaviourErrorCount);
        // Guards the door row: a trap asleep off screen would spare him too, and the row would
        // pass without testing its reach.
        Assert.True(trap.working, "the trap is not on screen with the hero in the cellar");
        Assert.Equal(hurt, hero.health < hero.maxHealth);
    }
}
