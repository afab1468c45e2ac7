using System.Numerics;
using Lanternvale.Game;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>The stalls of the keep and the rift offer the shop to a hero who stands at them, and only there.</summary>
public class KeepRiftStallTests
{
    [Theory]
    // level, stall x, stall y, a spot away from it
    [InlineData("Level6", 121.5f, 0f, 130f)]
    [InlineData("Level7", 91f, 0f, 100f)]
    public void The_shop_button_shows_at_the_stall(string level, float x, float y, float away)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow(level);
        e.Run(5);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var button = e.Scene.Find("CombatCanvas/Hud/Items/ShopButton")!;
        hero.Transform.Position = new Vector2(x, y);
        e.Run(5);
        Assert.True(button.ActiveInHierarchy, $"no shop at the stall of {level}");
        hero.Transform.Position = new Vector2(away, y);
        e.Run(5);
        Assert.False(button.ActiveInHierarchy, $"the shop of {level} follows the hero away from its stall");
        Assert.Equal(0, e.BehaviourErrorCount);
    }
}
