/*
 * Checks the hero's combat rules on a Playermovement placed in a small scene: strikes and their
 * hit-stop, blocking, damage, health looks, death, rebirth, experience and projectiles. Each test
 * builds its own CombatRig and disposes it at the end, so tests share no scene or clock. The usual
 * path is to set the hero's public fields by hand, call one method and read the result at once;
 * where time or flight matters, rig.Run advances frames first. Tests that read postHealth build
 * the hero without withPost: false, and those that kill him wire the screens through DeathScreens
 * before the fatal hit.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.UI;
using Xunit;
using State = Lanternvale.Game.Playermovement.State;

namespace Lanternvale.Tests.Combat;

public class HeroCombatTests
{
    /// <summary>
    /// Places a projectile at height 0. Gravity is off, so it does not fall while a test runs, and
    /// the collider is a trigger on the Projectile layer. Damage and speed are left for the caller
    /// to set.
    /// </summary>
    private static PiranaBall Ball(CombatRig rig, float x)
    {
        var obj = rig.Scene.CreateObject("Ball");
        obj.Layer = rig.Layer("Projectile");
        obj.Transform.Position = new Vector2(x, 0f);
        var ball = obj.AddComponent<PiranaBall>();
        obj.AddComponent<Rigidbody>().gravityScale = 0f;
        var c = obj.AddComponent<CircleCollider>();
        c.radius = 0.3f;
        c.isTrigger = true;
        return ball;
    }

    // sword skill, base damage, potion, strike -> damage the enemy takes
    [Theory]
    [InlineData(0f, 10f, 0f, "Attck", 10f)]
    [InlineData(0f, 10f, 0f, "AttackShake", 15f)]
    [InlineData(0f, 10f, 0f, "AttackFall", 18f)]
    [InlineData(4f, 10f, 0f, "Attck", 14f)]
    [InlineData(0f, 10f, 0.5f, "Attck", 15f)]
    [InlineData(3f, 12f, 0.25f, "AttackShake", 23f)]
    [InlineData(2f, 10f, 1f, "AttackFall", 30f)]
    public void A_strike_deals_the_sword_skill_plus_the_damage_with_the_potion_share(float skill, float damage, float potion, string strike, float dealt)
    {
        // The rows fit skill + damage + damage × potion, plus a flat 0 for Attck, 5 for
        // AttackShake and 8 for AttackFall. For example 3 + 12 + 12 × 0.25 + 5 = 23. The potion
        // share applies to the base damage alone, not to the skill or the flat bonus.
        using var rig = new CombatRig();
        var hero = rig.Hero(0f, withPost: false);
        hero.skillSword = skill;
        hero.damage = damage;
        hero.attackPoisionVal = potion;
        var e = rig.Enemy(1.5f, health: 100f);
        e.player2 = hero;

        // The strike is looked up by name, so it must stay public and without parameters. Renaming
        // it in Playermovement still compiles, but GetMethod then returns null and the row fails
        // here.
        typeof(Playermovement).GetMethod(strike)!.Invoke(hero, null);

        Assert.Equal(100f - dealt, e.health, 3);
        // No frame has run since the strike, so the slow-down to 0.05 has to be set inside the
        // strike itself, not in a later update.
        Assert.Equal(0.05f, rig.Engine.Time.Scale);
        Assert.True(hero.attackStuckerBool);
    }

    [Fact]
    public void A_strike_out_of_reach_neither_hurts_nor_freezes()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f, withPost: false);
        // Strikes that land in the other tests have their enemy 1.2 to 1.8 units away; 5 is well
        // past that.
        var e = rig.Enemy(5f, health: 100f);
        hero.Attck();
        Assert.Equal(100f, e.health);
        Assert.Equal(1f, rig.Engine.Time.Scale);
        Assert.False(hero.attackStuckerBool);
    }

    [Fact]
    public void One_strike_hits_two_enemies_cuts_a_projectile_and_starts_one_hit_stop()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f, withPost: false);
        hero.arrowCrack = CombatRig.AddSound(hero.GameObject);
        var a = rig.Enemy(1.2f, 100f);
        var b = rig.Enemy(1.8f, 100f);
        var ball = Ball(rig, 1f);
        // One frame passes with all three targets in place before the strike.
        rig.Run(1);

        hero.Attck();
        Assert.Equal(90f, a.health);
        Assert.Equal(90f, b.health);
        // Destruction is still queued at this point because no frame has run since the strike, so
        // the check is for a pending destroy rather than a finished one.
        Assert.True(ball.GameObject.IsDestroyPending);
        Assert.True(hero.arrowCrack.isPlaying);

        // One freeze of 0.007 s of game time, however many things were hit.
        int frames = 0;
        // At a time scale of 0.05, 0.007 s of game time takes 0.007 / 0.05 = 0.14 s of real time,
        // or 8.4 frames of 1/60 s, hence 8 to 10. The limit of 100 turns a freeze that does not
        // end into a failed assertion instead of a hung run.
        while (hero.attackStuckerBool && frames < 100) { rig.Run(1); frames++; }
        Assert.InRange(frames, 8, 10);
        Assert.Equal(1f, rig.Engine.Time.Scale);
        // The counter is back at its full 0.017 rather than at whatever was left when the freeze
        // ended, so the next hit starts from the same value.
        Assert.Equal(0.017f, hero.attackStuckTimeCounter);
    }

    /// <summary>
    /// The enemy stands where Attck would hit it and must keep its full health, while the ball in
    /// the same reach is cut. Cutting a projectile is enough to start the hit-stop without an enemy
    /// being struck.
    /// </summary>
    [Fact]
    public void ArrowAttack_cuts_projectiles_only()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f, withPost: false);
        var e = rig.Enemy(1.2f, 100f);
        var ball = Ball(rig, 1f);
        rig.Run(1);
        hero.ArrowAttack();
        Assert.Equal(100f, e.health);
        Assert.True(ball.GameObject.IsDestroyPending);
        Assert.True(hero.attackStuckerBool);
    }

    /// <summary>
    /// Both rows expect the same length, because the hit-stop's 0.05 replaces the running scale
    /// instead of multiplying it: 0.007 / 0.05 = 0.14 s of real time whether the game ran at 1 or
    /// 0.5. Afterwards the scale depends on slowbool.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void The_hit_stop_lasts_0007_seconds_of_game_time_and_returns_to_normal_or_slow_time(bool slow, float after)
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f, withPost: false);
        hero.slowbool = slow;
        // Ten seconds is far longer than the hit-stop, so the slow time should still be running
        // when the scale is read.
        if (slow) hero.slowCounter = 10f;
        rig.Engine.Time.Scale = slow ? 0.5f : 1f;
        rig.Enemy(1.5f, 100f);
        hero.Attck();
        // Both clocks are read after the strike, when the freeze has begun. The upper bounds leave
        // room for the last frame to overshoot: a 1/60 s frame at 0.05 adds about 0.0008 s of game
        // time.
        double start = rig.Engine.Time.TimeDouble, real = rig.Engine.Time.UnscaledTimeDouble;
        while (hero.attackStuckerBool) rig.Run(1);
        Assert.Equal(after, rig.Engine.Time.Scale);
        Assert.InRange(rig.Engine.Time.TimeDouble - start, 0.007, 0.0085);
        Assert.InRange(rig.Engine.Time.UnscaledTimeDouble - real, 0.13, 0.17);
    }

    [Fact]
    public void A_second_hit_during_the_hit_stop_does_not_reload_the_counter()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f, withPost: false);
        rig.Enemy(1.5f, 100f);
        hero.Attck();
        // Four frames fall inside the freeze, which takes at least eight, so the second strike
        // lands while the counter is partly used up.
        rig.Run(4);
        float left = hero.attackStuckTimeCounter;
        hero.Attck();
        // No frame passes between reading the counter and this check, so the values must match
        // exactly; a reload would put it back at 0.017.
        Assert.Equal(left, hero.attackStuckTimeCounter);
        Assert.Equal(0.05f, rig.Engine.Time.Scale);
    }

    // facing right?, attacker's x offset, state, game mode -> health lost, state after, impulse?
    [Theory]
    [InlineData(true, 2f, State.blockIdle, 1, 5f, State.block)]
    [InlineData(true, 2f, State.block, 2, 6.25f, State.block)]
    [InlineData(true, 2f, State.blockIdle, 0, 2.5f, State.block)]
    [InlineData(false, -2f, State.blockIdle, 1, 5f, State.block)]
    [InlineData(true, 0f, State.blockIdle, 1, 5f, State.block)]
    [InlineData(false, 0f, State.blockIdle, 1, 5f, State.block)]
    [InlineData(true, -2f, State.blockIdle, 1, 10f, State.hurt)]
    [InlineData(false, 2f, State.block, 1, 10f, State.hurt)]
    [InlineData(true, 2f, State.idle, 1, 10f, State.hurt)]
    [InlineData(true, 2f, State.running, 2, 12.5f, State.hurt)]
    [InlineData(true, 2f, State.attack1, 0, 5f, State.hurt)]
    public void Blocking_difficulty_and_the_side_of_the_hit(bool facingRight, float dx, State before, int mode, float lost, State after)
    {
        // The loss is 10 × a factor for the mode (0.5, 1 or 1.25 for 0, 1 and 2), halved again on
        // a block: 10 × 1.25 × 0.5 = 6.25. A block needs the state blockIdle or block and an
        // attacker on the side he faces; an offset of 0 counts as in front whichever way he looks.
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        hero.hitSound = CombatRig.AddSound(hero.GameObject);
        hero.shieldHitSound = CombatRig.AddSound(hero.GameObject);
        // Facing is carried by the sign of the horizontal scale, so a negative value turns him
        // left.
        hero.Transform.LocalScale = new Vector2(facingRight ? 1.11f : -1.11f, 1.11f);
        hero.state = before;
        hero.gameMode = mode;
        // A velocity that is not zero on either axis shows that a hit neither pushes nor stops
        // him, blocked or not.
        var velocity = new Vector2(3f, -1f);
        hero.rb!.Velocity = velocity;

        hero.TakeDamage(10f, dx);

        Assert.Equal(100f - lost, hero.health, 3);
        Assert.Equal(after, hero.state);
        // The two outcomes exclude each other: a block plays the shield sound and sets stillBlock,
        // while a hurt plays the hit sound and flags postHealth. Swapping or doubling them fails
        // one of the four checks below.
        bool blocked = after == State.block;
        Assert.Equal(blocked, hero.stillBlock);
        Assert.Equal(blocked, hero.shieldHitSound.isPlaying);
        Assert.Equal(!blocked, hero.hitSound.isPlaying);
        Assert.Equal(!blocked, hero.postHealth!.hit);
        Assert.Equal(velocity, hero.rb.Velocity);
        Assert.Equal(hero.health, hero.healthBar!.Value, 3);
        // The label rounds up, so 93.75 health reads "94", while the bar above keeps the exact
        // value.
        Assert.Equal(MathF.Ceiling(100f - lost).ToString(System.Globalization.CultureInfo.InvariantCulture), hero.liveHealthtxt!.text);
    }

    [Theory]
    // health after the hits -> what the label shows: whole numbers, rounded up, never 0 while standing
    [InlineData(new[] { 10f }, "90")]
    [InlineData(new[] { 37.5f }, "63")]
    [InlineData(new[] { 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f }, "98")]
    [InlineData(new[] { 41.625f }, "59")]
    [InlineData(new[] { 99.75f }, "1")]
    [InlineData(new[] { 30f, 30f, 30f }, "10")]
    public void The_health_label_shows_whole_numbers(float[] hits, string shown)
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        // Mode 1 has a damage factor of 1, so the listed hits are taken as they stand.
        hero.gameMode = 1;
        // Going back to idle gives each hit the same unblocked start. Seven hits of 0.3 leave
        // 97.9, shown as "98", and 99.75 leaves 0.25, shown as "1".
        foreach (var h in hits) { hero.TakeDamage(h, 0f); hero.state = State.idle; }
        Assert.Equal(shown, hero.liveHealthtxt!.text);
    }

    [Fact]
    public void Shield_sounds_take_turns_and_the_shield_potion_halves_again()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        var s1 = hero.shieldHitSound = CombatRig.AddSound(hero.GameObject);
        var s2 = hero.shieldHitSound2 = CombatRig.AddSound(hero.GameObject);
        var s3 = hero.shieldHitSound3 = CombatRig.AddSound(hero.GameObject);
        hero.shieldPoisionVal = 0.5f;
        hero.gameMode = 2;
        hero.state = State.blockIdle;
        hero.TakeDamage(8f, 1f);
        // The potion value multiplies on top of the block and the mode: 8 × 0.5 × 1.25 × 0.5 =
        // 2.5, leaving 97.5.
        Assert.Equal(100f - 8f * 0.5f * 1.25f * 0.5f, hero.health, 3);
        Assert.Equal((true, false, false), (s1.isPlaying, s2.isPlaying, s3.isPlaying));
        // The first hit left him in the block state, which also blocks, so these two need no
        // reset. They move through the second and third sounds, after which shieldNo wraps to 0.
        hero.TakeDamage(8f, 1f);
        hero.TakeDamage(8f, 1f);
        Assert.True(s2.isPlaying && s3.isPlaying);
        Assert.Equal(0, hero.shieldNo);
    }

    [Fact]
    public void Hurt_spawns_blood_from_the_attackers_side()
    {
        // Two hits must leave exactly one active object of each name. An offset of 0 therefore
        // spawns blood too, and of the other kind than -1 does.
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        hero.effectBlood = new GameObject("BloodL");
        hero.effectBloodLeft = new GameObject("BloodR");
        hero.TakeDamage(1f, 0f);
        hero.TakeDamage(1f, -1f);
        Assert.Single(rig.Scene.AllObjects(), o => o.Name == "BloodR" && o.ActiveInHierarchy);
        Assert.Single(rig.Scene.AllObjects(), o => o.Name == "BloodL" && o.ActiveInHierarchy);
    }

    // health before, hit -> the look applied (by its vignette intensity), or none; and whether he dies
    [Theory]
    [InlineData(36f, 10f, -1f, false)]     // 26 left: nothing is called
    [InlineData(30f, 5f, 0.1f, false)]     // 25: Sat1
    [InlineData(33f, 10f, 0.2f, false)]    // 23: Sat2
    [InlineData(30f, 10f, 0.25f, false)]   // 20: Sat3
    [InlineData(25f, 10f, 0.3f, false)]    // 15: Sat4
    [InlineData(22f, 10f, 0.35f, false)]   // 12: Sat5
    [InlineData(20f, 10f, 0.4f, false)]    // 10: Sat6
    [InlineData(18f, 10f, 0.45f, false)]   // 8: Sat7
    [InlineData(15f, 10f, 0.5f, false)]    // 5: Sat8
    [InlineData(10.5f, 10f, 0.5f, false)]  // 0.5: Sat8, still alive
    [InlineData(10f, 10f, 0.5f, true)]     // exactly 0: Sat8, and death
    public void Damage_picks_the_health_look_at_its_bounds(float before, float hit, float vignette, bool dies)
    {
        // gameMode is left at its default, and the rows count on that meaning a factor of 1: 30 -
        // 5 must leave exactly 25.
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        DeathScreens(rig, hero);
        var vig = hero.postHealth!.volume!.profile!.vignette!;
        // None of the looks uses -1, so finding it afterwards proves that no look was applied.
        // That separates "nothing called" from the full-colour look, which would write 0.
        vig.intensity = -1f;
        hero.health = before;
        hero.state = State.idle;
        hero.TakeDamage(hit, 1f);
        Assert.Equal(vignette, vig.intensity, 3);
        Assert.Equal(dies, hero.death);
        Assert.Equal(dies, hero.skull!.ActiveSelf);
    }

    /// <summary>
    /// Unlike a hit, which leaves the look alone at 26, this check writes full colour (0) there, so
    /// an earlier look is cleared. 25.5 already gets the 0.1 look, so the bound lies above it.
    /// </summary>
    [Theory]
    [InlineData(26f, 0f)]
    [InlineData(23f, 0.2f)]
    [InlineData(25.5f, 0.1f)]
    public void RoomHealthCheck_applies_the_whole_table_including_full_colour(float health, float vignette)
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        hero.health = health;
        hero.RoomHealthCheck();
        Assert.Equal(vignette, hero.postHealth!.volume!.profile!.vignette!.intensity, 3);
    }

    /// <summary>
    /// Both screens start hidden, so a test that finds one active knows the death turned it on. The
    /// hero holds the same objects that are returned.
    /// </summary>
    private static (GameObject skull, GameObject reborn, Button pause, Button inventory) DeathScreens(CombatRig rig, Playermovement hero)
    {
        var skull = rig.Scene.CreateObject("Skull");
        var reborn = rig.Scene.CreateObject("RebornScreen");
        skull.SetActive(false);
        reborn.SetActive(false);
        hero.skull = skull;
        hero.rebornObject = reborn;
        hero.pauseButton = rig.Scene.CreateObject("Pause").AddComponent<Button>();
        hero.inventoryButton = rig.Scene.CreateObject("Inventory").AddComponent<Button>();
        return (skull, reborn, hero.pauseButton, hero.inventoryButton);
    }

    [Fact]
    public void Without_the_rebirth_skill_death_shows_the_skull_and_the_bar_goes_to_zero()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        var (skull, reborn, pause, inventory) = DeathScreens(rig, hero);
        // The hit exceeds his 100 health, so the zeros below also show that health stops at 0
        // instead of going to -50.
        hero.TakeDamage(150f, 1f);
        Assert.True(hero.death);
        Assert.True(hero.singleRebornBool);
        Assert.True(skull.ActiveSelf);
        Assert.False(reborn.ActiveSelf);
        Assert.Equal(0f, hero.health);
        Assert.Equal(0f, hero.healthBar!.Value);
        Assert.Equal("0", hero.liveHealthtxt!.text);
        Assert.False(pause.interactable);
        Assert.False(inventory.interactable);
        Assert.Equal(State.hurt, hero.state);

        // Enemies hold off, but a projectile still lands and the death branch runs again.
        hero.TakeDamage(5f, 1f);
        // The earlier hit left the state at hurt, not death, so this one is processed as well;
        // health must stay at 0 rather than fall to -5.
        Assert.Equal(0f, hero.health);
    }

    [Fact]
    public void With_the_skill_the_first_death_is_reborn_on_the_spot_and_the_second_shows_the_skull()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        hero.rebornBool = true;
        var (skull, reborn, pause, _) = DeathScreens(rig, hero);

        hero.TakeDamage(150f, 1f);
        Assert.True(reborn.ActiveSelf);
        Assert.False(skull.ActiveSelf);
        Assert.True(hero.rebornCurrentBool);
        Assert.False(hero.singleRebornBool);
        Assert.Equal(100f, hero.health);
        // Health is already full, but the death flag stays up until the screen's button is
        // pressed.
        Assert.True(hero.death);

        // The rebirth screen's button.
        var screen = reborn.AddComponent<Skull>();
        screen.player1 = hero;
        screen.RebornButton();
        Assert.False(hero.death);
        Assert.Equal(State.idle, hero.state);
        Assert.True(pause.interactable);
        Assert.Equal(100f, hero.healthBar!.Value);

        // The skill is still switched on, yet this second death takes the skull's path, so one
        // rebirth is all it gives here.
        hero.TakeDamage(150f, 1f);
        Assert.True(skull.ActiveSelf);
        Assert.True(hero.singleRebornBool);
        Assert.Equal(0f, hero.health);
    }

    /// <summary>
    /// It is the death state that blocks damage, not the death flag: with the flag set and the
    /// state at hurt, a hit is still processed.
    /// </summary>
    [Fact]
    public void A_dead_hero_state_ignores_hits_entirely()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        hero.state = State.death;
        hero.TakeDamage(10f, 1f);
        Assert.Equal(100f, hero.health);
        Assert.False(hero.postHealth!.hit);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Rebirth_after_a_death_without_the_skill_restores_the_rooms_look_from_the_collector(int side, bool outside)
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        var post = hero.postHealth!;
        var vcam = rig.Scene.CreateObject("Vcam").AddComponent<Lanternvale.Platform.Rendering.FollowCamera>();
        hero.vcam = vcam;
        hero.volumePost = post.volume;
        var rooms = new[] { rig.Profile("room"), rig.Profile("bare"), rig.Profile("room") };
        hero.postProfileList = rooms;
        // The last entry is null on purpose for the test's walk through the list: Reborn has to
        // get past it without throwing.
        var backgrounds = new GameObject?[] { rig.Scene.CreateObject("Bg0"), rig.Scene.CreateObject("Bg1"), null };
        hero.backGroundList = backgrounds;
        hero.backGroundNum = 1;
        // The three arrays run in parallel: index i gives a quest's room, whether it is active and
        // whether that room is outside. Inside this function rooms means room indices and hides
        // the outer array of profiles.
        MainQuest_Collector Collector(string name, int[] rooms, bool[] active, bool[] outsideFlags)
        {
            var c = rig.Scene.CreateObject(name).AddComponent<MainQuest_Collector>();
            c.postVolumeRefNumColl = rooms;
            c.activeQuestList = active;
            c.outsideTrueBool = outsideFlags;
            return c;
        }
        hero.questListPost = Collector("Main", new[] { 0, 1, 2 }, new[] { true, true, false }, new[] { true, false, true });
        hero.sideQuestListPost = Collector("Side", new[] { 1, 2 }, new[] { false, true }, new[] { false, true });
        hero.bloomOffBool = true;
        DeathScreens(rig, hero);

        hero.TakeDamage(150f, 1f);
        hero.Reborn(side);

        // Main: quest 1 is the highest active (room 1, inside); side: quest 1 (room 2, outside).
        int room = side == 1 ? 2 : 1;
        Assert.Same(rooms[room], post.volume!.profile);
        Assert.Equal(room, post.satReference);
        // The background follows backGroundNum, not the room: with side 1 the room is 2, but
        // background 1 is still the one left on.
        Assert.False(backgrounds[0]!.ActiveSelf);
        Assert.True(backgrounds[1]!.ActiveSelf);
        Assert.Equal(outside ? 1f : 3.5f, vcam.xDamping);
        // Hues are fractions of a full turn: 0.1388889 is 50°, a pale yellow for outside, and
        // 0.6333333 is 228°, a faint blue for inside.
        var expectedTint = outside ? Color.HSVToRGB(0.1388889f, 0.37f, 1f) : Color.HSVToRGB(0.6333333f, 0.13f, 0.9f);
        Assert.Equal(expectedTint, hero.sprite!.color);
        // A profile may have no bloom; where it has one, bloomOffBool must keep it off after the
        // profile is swapped in.
        if (rooms[room].bloom != null) Assert.False(rooms[room].bloom!.enabled);
        Assert.Equal(100f, hero.health);
        Assert.False(hero.death);
    }

    [Fact]
    public void The_death_screen_fades_the_sound_and_starts_the_rebirth_overlay()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f);
        var overlay = rig.Scene.CreateObject("Overlay");
        var menu = overlay.AddComponent<PauseMenu>();
        menu.cross = rig.AddAnimator(overlay);
        // The skull is given no menu of its own; it reaches the overlay's animator through the
        // hero, so this link has to be set before Death is called.
        hero.paseMen = menu;
        var skull = rig.Scene.CreateObject("Skull").AddComponent<Skull>();
        skull.player1 = hero;
        skull.post = hero.postHealth;
        rig.Run(1);

        skull.Death();
        Assert.Equal(1f, hero.audMinCounter);
        Assert.True(menu.cross.GetBool("SP"));
        // Called by hand here, endAnim clears the flag that Death raised on the animator.
        menu.endAnim();
        Assert.False(menu.cross.GetBool("SP"));

        skull.Sat5();
        Assert.Equal(0.35f, hero.postHealth!.volume!.profile!.vignette!.intensity, 3);
        skull.RebornEnd();
        Assert.False(skull.GameObject.ActiveSelf);
    }

    // level, xp before, gained -> level, xp after, skill points, bar maximum
    [Theory]
    [InlineData(0, 400, 300, 1, 200, 1, 750)]
    [InlineData(0, 0, 1300, 1, 800, 1, 750)]
    [InlineData(4, 1400, 100, 5, 0, 1, 1750)]
    [InlineData(7, 1700, 50, 8, 0, 1, 2000)]
    [InlineData(10, 1999, 1, 11, 0, 1, 2000)]
    [InlineData(10, 0, 1999, 10, 1999, 0, 2000)]
    [InlineData(11, 4000, 1000, 11, 5000, 0, 2000)]
    public void Experience_rises_one_level_per_call_up_to_level_11(int level, int xp, int gain, int newLevel, int newXp, int points, int barMax)
    {
        // A level-up subtracts the old level's cost and keeps the rest: 400 + 300 - 500 = 200. The
        // bar then shows the new level's cost, 750. At level 11 nothing is subtracted, so
        // experience can pass the bar's maximum, as 5000 does against 2000.
        using var rig = new CombatRig();
        var hero = rig.Hero(0f, withPost: false);
        hero.xpLevel = level;
        hero.xpCount = xp;
        hero.xpPoints = 0;
        hero.XPcheck();
        hero.XPcount(gain);
        Assert.Equal(newLevel, hero.xpLevel);
        Assert.Equal(newXp, hero.xpCount);
        Assert.Equal(points, hero.xpPoints);
        Assert.Equal(barMax, hero.xpBar!.Max);
        Assert.Equal(newXp.ToString(), hero.liveXp!.text);
        Assert.Equal(barMax.ToString(), hero.maxXp!.text);
        Assert.Equal(newLevel.ToString(), hero.levelNo!.text);
    }

    [Fact]
    public void A_carried_excess_waits_for_the_next_gain()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f, withPost: false);
        hero.xpLevel = 0;
        hero.xpCount = 0;
        // 1300 - 500 leaves 800, already above level 1's cost of 750, but one call grants one
        // level. The next point settles it: 801 - 750 = 51 at level 2.
        hero.XPcount(1300);
        Assert.Equal((1, 800), (hero.xpLevel, hero.xpCount));
        hero.XPcount(1);
        Assert.Equal((2, 51), (hero.xpLevel, hero.xpCount));
        Assert.Equal(2, hero.xpPoints);
    }

    [Fact]
    public void A_projectile_hurts_the_hero_unless_the_range_potion_runs()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(0f, withPost: false);
        var ball = Ball(rig, 3f);
        ball.damage = 7f;
        ball.speed = 10f;
        // The flight direction comes from speed and the sign of the scale together: speed 10 with
        // a flipped scale flies left towards the hero, as does the second ball's -10 with its
        // scale untouched.
        ball.Transform.LocalScale = new Vector2(-1f, 1f);
        rig.Run(30, 0.02f);
        Assert.Equal(93f, hero.health, 3);
        Assert.True(ball.IsDestroyed);

        var second = Ball(rig, 3f);
        second.damage = 7f;
        second.speed = -10f;
        hero.RangeBool = true;
        // Thirty seconds outlasts the 30 × 0.02 = 0.6 s run below, so the potion cannot lapse
        // before the ball arrives. The ball is still destroyed; what the potion takes away is the
        // damage.
        hero.RangeTimeCount = 30f;
        rig.Run(30, 0.02f);
        Assert.Equal(93f, hero.health, 3);
        Assert.True(second.IsDestroyed);
    }
}
