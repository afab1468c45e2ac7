using System.Numerics;
using Lanternvale.Game;
using Xunit;

namespace Lanternvale.Tests.Creatures;

/// <summary>Level1's bee shows its tell, dives into sword reach to sting, and can be struck in the dive.</summary>
public class BeeStingTests
{
    [Theory]
    // the hero strikes while it dives -> it is hurt; he does not -> he is stung
    [InlineData(true)]
    [InlineData(false)]
    public void The_bee_tells_then_dives_into_reach(bool strike)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var bee = e.Scene.Find("FieldBee")!.GetComponent<Bee>()!;
        // The guard of that stretch stands aside, so only the bee fights.
        e.Scene.Find("GuardPatrol")!.GetComponent<OldMan>()!.guard = true;
        hero.Transform.Position = new Vector2(bee.Transform.Position.X - 0.5f, 0.05f);
        int tellFrames = 0;
        bool struck = false, stung = false;
        for (int f = 0; f < 600 && !(struck || stung); f++)
        {
            e.Step(1f / 60f);
            if (bee.mood == Bee.Mood.Tell) tellFrames++;
            if (bee.mood != Bee.Mood.Dive) continue;
            Assert.True(tellFrames >= 18, $"it dived after a tell of {tellFrames} frames");
            var sword = hero.attackPoint!.Position;
            bool inReach = Vector2.Distance(sword, bee.colid!.Bounds.Min + (bee.colid.Bounds.Max - bee.colid.Bounds.Min) * 0.5f) < hero.attackRange + 0.4f;
            if (strike && inReach)
            {
                hero.Attck();
                struck = bee.health < bee.maxHealth;
                Assert.True(struck, "a strike with the bee in reach missed it");
            }
            stung = hero.health < hero.maxHealth;
        }
        Assert.True(tellFrames > 0, "the bee never showed its tell");
        Assert.True(strike ? struck : stung, strike ? "never struck the diving bee" : "the bee never stung");
        Assert.Equal(0, e.BehaviourErrorCount);
    }
}
