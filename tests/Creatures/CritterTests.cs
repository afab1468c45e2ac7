using System.Numerics;
using Lanternvale.Game;
using Xunit;

namespace Lanternvale.Tests.Creatures;

/// <summary>The walking critters' patrols at their ends, their ticks and their dormancy.</summary>
public class CritterTests
{
    [Theory]
    // facingLeft, start scale, expected velocity x (0: stands still)
    [InlineData(false, 1f, 10f)]
    [InlineData(false, -1f, 0f)]
    [InlineData(true, 1f, 0f)]
    [InlineData(true, -1f, -10f)]
    public void A_walker_only_walks_when_its_scale_matches_its_direction(bool facingLeft, float scale, float vx)
    {
        using var c = new CreatureRig();
        var fat = c.Add<FatMan>(0f, configure: f =>
        {
            f.facingLeft = facingLeft;
            f.jumpHight = -2f;
            f.Transform.LocalScale = new Vector2(scale, 1f);
        });
        c.Run(1);
        Assert.Equal(vx, fat.rb!.Velocity.X);
        if (vx != 0f)
        {
            Assert.Equal(-2f, fat.rb.Velocity.Y);
            Assert.True(fat.anim!.GetBool("walking"));
        }
    }

    [Fact]
    public void At_its_end_a_walker_turns_about_and_pauses_for_1_5_seconds_whatever_its_data_says()
    {
        using var c = new CreatureRig();
        var fat = c.Add<FatMan>(0f, configure: f => { f.distance = 0.5f; f.idleTime = 9f; });
        Assert.Equal((-0.5f, 0.5f), (fat.leftCap, fat.rightCap));

        // Walks right until the right end, then turns to face left.
        int frames = 0;
        while (!fat.facingLeft && frames++ < 120) c.Run(1);
        Assert.True(fat.facingLeft);
        Assert.Equal(-1f, fat.Transform.LocalScale.X);
        Assert.True(fat.anim!.GetBool("idle"));
        Assert.Equal(1.5f, fat.idleTime, 3);

        // The pause: idle just before 1.5 s, walking left just after.
        fat.rb!.Velocity = Vector2.Zero;
        c.Rig.RunFor(1.45f);
        Assert.True(fat.anim.GetBool("idle"));
        c.Rig.RunFor(0.1f);
        Assert.False(fat.anim.GetBool("idle"));
        Assert.Equal(-10f, fat.rb.Velocity.X);
    }

    [Fact]
    public void A_walker_with_no_stretch_turns_on_the_spot_and_hat_man_walks_further()
    {
        using var c = new CreatureRig();
        var fat = c.Add<FatMan>(0f, configure: f => f.distance = 0f);
        var flips = 0;
        float last = fat.Transform.LocalScale.X;
        for (int i = 0; i < 4 * 60; i++)
        {
            c.Run(1);
            fat.rb!.Velocity = Vector2.Zero;
            fat.Transform.Position = Vector2.Zero;
            if (fat.Transform.LocalScale.X != last) { flips++; last = fat.Transform.LocalScale.X; }
            Assert.Equal(0f, fat.rb.Velocity.X);
        }
        // About every 1.5 s over 4 s.
        Assert.InRange(flips, 2, 3);

        var hat = c.Add<HatMan>(0f);
        Assert.Equal((-10f, 10f), (hat.leftCap, hat.rightCap));
    }

    [Theory]
    // where the snail is against its ends: x, distance, expected scale, expected velocity x
    [InlineData(0f, 10f, -1f, 4f)]    // between the ends, heading right (art faces left)
    [InlineData(10f, 10f, 1f, -4f)]   // reached the right end
    [InlineData(0f, 0f, 1f, -4f)]     // no stretch: both ends apply and the right end wins
    public void The_snail_heads_by_its_ends_on_each_tick(float dx, float distance, float scale, float vx)
    {
        using var c = new CreatureRig();
        var snail = c.Add<Snail>(0f, configure: s => { s.distance = distance; s.jumpLength = 4f; s.lastCallTime = -1f; });
        snail.Transform.Position = new Vector2(dx, 0f);
        snail.lastCallTime = -1f;
        snail.rb!.Velocity = Vector2.Zero;
        c.Run(1);
        Assert.Equal(scale, snail.Transform.LocalScale.X);
        Assert.Equal(vx, snail.rb!.Velocity.X);
    }

    [Theory]
    // time scale, frames of 1/60 s after a tick in which the velocity must not be refreshed
    [InlineData(1f, 17)]
    [InlineData(0.5f, 35)]
    public void The_snail_and_the_bee_refresh_every_0_3_seconds_of_game_time(float scale, int quietFrames)
    {
        using var c = new CreatureRig();
        var snail = c.Add<Snail>(0f, configure: s => s.jumpLength = 4f);
        var bee = c.Add<Bee>(5f, configure: b => b.jumpHight = 3f);
        c.Run(20);
        Assert.Equal(3f, bee.rb!.Velocity.Y);
        Assert.Equal(0f, bee.Transform.LocalScale.X - 1f);

        c.Engine.Time.Scale = scale;
        // Let a tick pass, then spoil the velocities: nothing may restore them until 0.3 s of game time.
        float tick = snail.lastCallTime;
        while (snail.lastCallTime == tick) c.Run(1);
        snail.rb!.Velocity = Vector2.Zero;
        bee.rb.Velocity = Vector2.Zero;
        c.Run(quietFrames);
        Assert.Equal(Vector2.Zero, snail.rb.Velocity);
        Assert.Equal(Vector2.Zero, bee.rb.Velocity);
        c.Run(3);
        Assert.NotEqual(Vector2.Zero, snail.rb.Velocity);
        Assert.NotEqual(Vector2.Zero, bee.rb.Velocity);
    }

    [Fact]
    public void Critters_sleep_off_screen_keep_patrolling_while_hurt_and_die_without_a_reward()
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(-5f, withPost: false);
        var fat = c.Add<FatMan>(0f, wake: false);
        Assert.False(fat.anim!.enabled || fat.rb!.simulated || fat.colid!.enabled);
        fat.InvokeBecameVisible();
        Assert.True(fat.anim.enabled && fat.rb!.simulated && fat.colid!.enabled);

        // Hurt from walking: the hurt state plays and the walk goes on.
        c.Run(1);
        fat.TakeDamage(10f, -5f);
        Assert.Equal(EnemyStates.Hurt, fat.CurrentState);
        c.Run(1);
        Assert.Equal(10f, fat.rb.Velocity.X);

        fat.InvokeBecameInvisible();
        Assert.False(fat.anim.enabled || fat.rb.simulated || fat.colid.enabled);
        fat.InvokeBecameVisible();

        // Out of health: it starts dying, stops, and the hero gains nothing.
        int xp = hero.xpCount;
        fat.TakeDamage(25f, -5f);
        c.Run(1);
        Assert.True(fat.dim);
        Assert.Equal(EnemyStates.Dying, fat.CurrentState);
        Assert.Equal(Vector2.Zero, fat.rb.Velocity);
        Assert.Equal(xp, hero.xpCount);
    }
}
