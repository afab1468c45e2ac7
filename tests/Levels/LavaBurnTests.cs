using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Physics;
using Lanternvale.Tests.Combat;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>A lava pool's surface burns the hero who touches it and throws him up out of it.</summary>
public class LavaBurnTests
{
    private static (CombatRig rig, Playermovement hero, LavaBurn lava) Pool(float heroX, float height = 100f)
    {
        var rig = new CombatRig();
        var hero = rig.Hero(heroX);
        hero.gameMode = 1;
        var obj = rig.Scene.CreateObject("Lava");
        obj.Layer = rig.Layer("Trigger");
        var zone = obj.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector2(4f, height);
        var lava = obj.AddComponent<LavaBurn>();
        lava.damage = 12f;
        lava.bounce = 48f;
        lava.interval = 0.5f;
        // No sideways throw here, so the hero stays over the lava and every burn can be counted.
        lava.push = 0f;
        return (rig, hero, lava);
    }

    [Theory]
    // hero's x, holding the shield -> burns in 1.1 s of standing in the heat
    [InlineData(0f, false, 3)]
    [InlineData(0f, true, 3)]
    [InlineData(9f, false, 0)]
    public void Burns_come_at_most_every_interval_and_the_shield_does_not_turn_them(float x, bool shield, int burns)
    {
        var (rig, hero, _) = Pool(x);
        using var _ = rig;
        if (shield) { hero.hDirection = 5f; hero.buttons = true; }
        float before = hero.health;
        rig.RunFor(1.1f);
        if (shield) Assert.True(hero.state is Playermovement.State.block or Playermovement.State.blockIdle or Playermovement.State.hurt, $"not shielding: {hero.state}");
        Assert.Equal(before - 12f * burns, hero.health, 3);
    }

    [Fact]
    public void A_burn_throws_the_hero_up()
    {
        var (rig, hero, _) = Pool(0f, height: 2f);
        using var _ = rig;
        var body = hero.GetComponent<Rigidbody>()!;
        rig.Run(2);
        Assert.True(body.Velocity.Y > 40f, $"the hero rises at {body.Velocity.Y}");
        Assert.True(hero.health < hero.maxHealth);
    }
}

/// <summary>Which way a burn throws the hero: over the nearer rim, or the side the pool names.</summary>
public class LavaThrowTests
{
    [Theory]
    // hero's x in a pool centred on 0, the pool's side -> sign of the throw
    [InlineData(-1f, 0, -1)]
    [InlineData(1f, 0, 1)]
    [InlineData(1f, -1, -1)]
    [InlineData(-1f, 1, 1)]
    public void The_throw_goes_out_over_a_rim(float heroX, int side, int expected)
    {
        var rig = new CombatRig();
        using var _ = rig;
        var hero = rig.Hero(heroX);
        var obj = rig.Scene.CreateObject("Lava");
        obj.Layer = rig.Layer("Trigger");
        var zone = obj.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector2(4f, 2f);
        obj.AddComponent<LavaBurn>().pushSide = side;
        rig.Run(2);
        Assert.Equal(expected, Math.Sign(hero.GetComponent<Rigidbody>()!.Velocity.X));
    }
}
