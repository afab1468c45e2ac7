/*
 * Loads a level, runs it briefly, gathers the sprites of enemies and talkable people, and compares
 * their drawing order with the hero's body and his first outline copy.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>In a melee the hero stands inside a guard's picture: he is drawn in front of every creature and person.</summary>
public class HeroInFrontTests
{
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Level4")]
    [InlineData("Level5")]
    [InlineData("Level6")]
    [InlineData("Level7")]
    [InlineData("Level8")]
    public void The_hero_and_his_outline_draw_over_every_creature_and_person(string level)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow(level);
        e.Run(2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var body = hero.GetComponent<SpriteRenderer>()!;
        var rim = hero.GetComponent<RimLight>()!;
        // Copies[0] is read further down, so an empty list fails here first.
        Assert.NotEmpty(rim.Copies);
        var others = new List<SpriteRenderer>();
        foreach (var enemy in e.Scene.FindAll<Enemy>()) if (enemy.GetComponent<SpriteRenderer>() is { } r) others.Add(r);
        foreach (var npc in e.Scene.FindAll<NPC_Button>()) if (npc.GetComponent<SpriteRenderer>() is { } r) others.Add(r);
        // With nobody gathered the loop below would pass without comparing anything.
        Assert.NotEmpty(others);
        // orderInLayer ranks sprites only within one sorting layer, so those on other layers are
        // left out.
        foreach (var other in others.Where(o => o.SortingLayerIndex == body.SortingLayerIndex))
        {
            // The comparison is strict: an equal order fails too, as it would not settle who is in
            // front.
            Assert.True(rim.Copies[0].orderInLayer > other.orderInLayer, $"{other.GameObject.Name} draws over the hero's outline");
            Assert.True(body.orderInLayer > other.orderInLayer, $"{other.GameObject.Name} draws over the hero");
        }
    }
}
