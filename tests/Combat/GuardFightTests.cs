using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Xunit;
using Xunit.Abstractions;
using S = Lanternvale.Game.Playermovement.State;

namespace Lanternvale.Tests.Combat;

/// <summary>
/// Level1's first guard fought by a scripted player who strikes and raises the shield when the guard
/// winds up, the way a player who has learnt the guard's strikes fights it.
/// </summary>
public class GuardFightTests
{
    private readonly ITestOutputHelper _out;

    public GuardFightTests(ITestOutputHelper output) => _out = output;

    internal sealed class FightResult
    {
        public bool GuardFell;
        public float HealthLeft;
        public float Seconds;
        public float ClosestGap = float.MaxValue;
        public int StrikesLanded;
        public int BlockedHits;
    }

    /// <summary>
    /// Runs to the first guard and fights it: shield up while it strikes (after a short reaction time),
    /// otherwise strikes, turning to face it when it is behind.
    /// </summary>
    internal static FightResult Fight(Engine e, int gameMode, int reactionFrames = 6, int maxFrames = 60 * 30)
    {
        var hero = e.Scene.FindFirst<Playermovement>()!;
        hero.gameMode = gameMode;
        var controls = e.Scene.FindFirst<TouchCtrl>()!;
        var guard = e.Scene.Find("GuardPatrol")!.GetComponent<OldMan>()!;
        var r = new FightResult();
        float lastGuardHealth = guard.health;
        int windUp = 0, sinceStrike = 100, turning = 0;
        bool running = false, blocking = false;
        S lastState = hero.state;
        for (int f = 1; f <= maxFrames; f++)
        {
            float gap = guard.Transform.Position.X - hero.Transform.Position.X;
            bool guardStriking = guard.CurrentState is EnemyStates.Attack or EnemyStates.SecondStrike;
            windUp = guardStriking ? windUp + 1 : 0;
            if (!guard.dim && !running && MathF.Abs(gap) > 2.2f && !guard.move)
            {
                controls.RightArrow();
                running = true;
            }
            else if (running && (MathF.Abs(gap) <= 2.2f || guard.move))
            {
                controls.UnpressedArrowRight();
                running = false;
            }
            else if (!running && !guard.dim)
            {
                bool facing = hero.Transform.LocalScale.X > 0f == gap > 0f;
                if (turning > 0 && --turning == 0) controls.UnpressedArrow();
                else if (!facing && !blocking && turning == 0 && MathF.Abs(gap) > 0.05f)
                {
                    // A tap towards the guard turns the hero round.
                    if (gap > 0f) controls.RightArrow(); else controls.LeftArrow();
                    turning = 1;
                }
                else if (windUp >= reactionFrames && !blocking)
                {
                    controls.BlockButton();
                    blocking = true;
                }
                else if (!guardStriking && blocking)
                {
                    controls.UnpressedBlockButton();
                    blocking = false;
                }
                else if (!blocking && turning == 0 && sinceStrike >= 10)
                {
                    controls.AttackButton();
                    sinceStrike = 0;
                }
            }
            sinceStrike++;
            e.Step(1f / 60f);
            if (hero.state == S.block && lastState != S.block) r.BlockedHits++;
            lastState = hero.state;
            if (guard.health < lastGuardHealth) r.StrikesLanded++;
            lastGuardHealth = guard.health;
            if (guard.move || guard.playerTrigger) r.ClosestGap = MathF.Min(r.ClosestGap, MathF.Abs(guard.Transform.Position.X - hero.Transform.Position.X));
            if (guard.dim && !r.GuardFell) { r.GuardFell = true; r.Seconds = f / 60f; }
            if (hero.death || r.GuardFell) { if (r.Seconds == 0) r.Seconds = f / 60f; break; }
        }
        r.HealthLeft = hero.health;
        return r;
    }

    // difficulty -> the least health a blocking, striking player keeps against the first guard
    [Theory]
    [InlineData(0, 90f)]
    [InlineData(1, 80f)]
    [InlineData(2, 75f)]
    public void A_player_who_blocks_and_strikes_beats_the_first_guard(int gameMode, float leastLeft)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var fought = Fight(e, gameMode);
        using var e2 = TestEngine.Create();
        e2.Scenes.LoadNow("Level1");
        var unshielded = Fight(e2, gameMode, reactionFrames: int.MaxValue);
        _out.WriteLine($"difficulty {gameMode}: the guard fell after {fought.Seconds:0.0} s, health left {fought.HealthLeft} " +
            $"(without the shield {unshielded.HealthLeft}), {fought.StrikesLanded} strikes landed, {fought.BlockedHits} hits on the shield, closest {fought.ClosestGap:0.00}");

        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.True(fought.GuardFell, $"the guard still stands; the hero has {fought.HealthLeft} left");
        Assert.True(fought.HealthLeft >= leastLeft, $"only {fought.HealthLeft} left");
        Assert.True(fought.BlockedHits > 0, "no strike reached the shield");
        // The shield pays: the same fight without it costs more.
        Assert.True(unshielded.HealthLeft < fought.HealthLeft, $"{unshielded.HealthLeft} left without the shield");
        // The guard fights from its striking distance: never inside the hero's body (half widths 0.44 + 0.61).
        Assert.True(fought.ClosestGap > 1.1f, $"the guard came within {fought.ClosestGap} of the hero");
    }
}

[Collection(AllocationMeasurements.Name)]
public class GuardDeathAllocationTests
{
    [Fact]
    public void A_guard_dying_with_its_food_drop_allocates_nothing()
    {
        // As with the other counts, a second, fresh fight counts when the first allocated (see Allocations).
        long first = DeathAllocation();
        Assert.Equal(0, first == 0 ? 0 : DeathAllocation());
    }

    private static long DeathAllocation()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var guard = e.Scene.Find("GuardFood")!.GetComponent<OldMan>()!;
        var food = guard.food!;
        Assert.NotNull(food);
        // Beside its patrol, in sight: the guard wakes and walks.
        hero.Transform.Position = new Vector2(guard.Transform.Position.X - 5f, 0.05f);
        e.Run(90);
        Assert.True(guard.attackBool);
        // The experience label has shown the number the kill brings before (a new number makes its text once).
        hero.XPcount(guard.XP);
        hero.XPcount(-guard.XP);
        // The album writes its file at the first defeat of a kind, once a scene: save-file work, not the fight's.
        e.Scene.Find("AlbumGuards")!.GetComponent<AlbumEntry>()!.enabled = false;
        // The story's hooks on this guard (the next quest shown, the captain's talk switched on, Pip's count) are quest work, not the fight's.
        guard.objectiveEnemy = false;
        guard.npcButton_AfterDead = null;

        long before = GC.GetAllocatedBytesForCurrentThread();
        guard.health = 0f;
        // The dying clip, the removal, and the food drop playing out and going back to its pool.
        e.Run(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(guard.GameObject.ActiveSelf);
        Assert.Equal(1, EffectPool.Of(e.Scene).SpareCount(food));
        return allocated;
    }
}

public class GuardDyingLookTests
{
    [Fact]
    public void A_dying_guard_fades_out_over_its_clip_and_a_respawned_one_shows_again()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var guard = e.Scene.Find("GuardPatrol")!.GetComponent<OldMan>()!;
        var body = guard.GetComponent<Lanternvale.Platform.Rendering.SpriteRenderer>()!;
        var barFrame = e.Scene.Find("GuardPatrol/HealthBar/Frame")!.GetComponent<Lanternvale.Platform.Rendering.SpriteRenderer>()!;
        hero.Transform.Position = new Vector2(guard.Transform.Position.X - 8f, 0.05f);
        e.Run(60);
        Assert.True(guard.attackBool);
        Assert.Equal(1f, body.color.a);

        guard.health = 0f;
        var alphas = new List<float>();
        while (guard.GameObject.ActiveSelf && alphas.Count < 200)
        {
            e.Step(1f / 60f);
            alphas.Add(body.color.a);
        }
        Assert.False(guard.GameObject.ActiveSelf);
        // Full at first, then down in many small steps, all but gone when it is removed.
        Assert.Equal(1f, alphas[5]);
        for (int i = 1; i < alphas.Count; i++) Assert.True(alphas[i] <= alphas[i - 1]);
        Assert.True(alphas[^1] < 0.05f, $"the body was at {alphas[^1]} when it went");
        Assert.True(alphas.Count(a => a is > 0.05f and < 0.95f) >= 20, "the fade is too short to see");
        Assert.True(barFrame.color.a < 0.05f);

        // Brought back: the body and its bar show again once it wakes.
        guard.GameObject.SetActive(true);
        e.Run(30);
        Assert.True(guard.attackBool);
        Assert.Equal((1f, 1f), (body.color.a, barFrame.color.a));
    }
}
