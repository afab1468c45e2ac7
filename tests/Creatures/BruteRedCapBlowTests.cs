using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Xunit;

namespace Lanternvale.Tests.Creatures;

/// <summary>
/// The brute's ball and the red cap's teeth, with the game's own templates and clips: they hurt only in
/// the frames where the weapon is out, once a blow, less on a shield held towards them, and the creatures
/// fall with their experience.
/// </summary>
public class BruteRedCapBlowTests
{
    public sealed record Blow(string Creature, float Gap, bool HeroFacesIt, bool Shield, float Damage, float WindUp, float Window)
    {
        public override string ToString() =>
            $"{Creature} at {Gap}: {(Shield ? "shield " : "")}{(HeroFacesIt ? "facing" : "back turned")} -> {Damage}";
    }

    // Wind-up: the charge (brute: it turns into the swing as its last frame starts) or crouch (red cap)
    // and the frames before the weapon is out, in seconds. Window: the frames in which it is out.
    private const float BruteWindUp = 0.49f + 0.07f, BruteWindow = 0.07f + 0.16f + 0.16f;
    private const float CapWindUp = 0.33f, CapWindow = 0.14f;

    public static TheoryData<Blow> Blows => new()
    {
        new Blow("Brute", 2.6f, true, false, 18f, BruteWindUp, BruteWindow),
        new Blow("Brute", 2.6f, true, true, 9f, BruteWindUp, BruteWindow),
        new Blow("Brute", 2.6f, false, true, 18f, BruteWindUp, BruteWindow),
        new Blow("Brute", 5.5f, true, false, 0f, BruteWindUp, BruteWindow),
        new Blow("Brute", -2.6f, true, false, 0f, BruteWindUp, BruteWindow),
        new Blow("RedCap", 1.1f, true, false, 7f, CapWindUp, CapWindow),
        new Blow("RedCap", 1.1f, true, true, 3.5f, CapWindUp, CapWindow),
        new Blow("RedCap", 1.1f, false, true, 7f, CapWindUp, CapWindow),
        new Blow("RedCap", 3f, true, false, 0f, CapWindUp, CapWindow),
        new Blow("RedCap", -1.1f, true, false, 0f, CapWindUp, CapWindow),
    };

    private static (Engine e, Playermovement hero, Enemy creature) Stage(string creature, float gap, bool heroFacesIt, bool shield)
    {
        var e = TestEngine.Create();
        e.MakeCurrent();
        e.Scenes.LoadNow("Arena");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var obj = e.Scene.Find(creature)!;
        var enemy = obj.GetComponent<Enemy>()!;
        float x = obj.Transform.Position.X;
        // Every other creature of the arena stays out of it.
        foreach (var other in e.Scene.FindAll<Enemy>())
            if (other != enemy) other.GameObject.SetActive(false);
        // The test starts each blow itself, at a known time.
        obj.Transform.Find("Sense")!.GameObject.SetActive(false);
        hero.Transform.Position = new Vector2(x + gap, 0.01f);
        if (shield) e.Input.UseScript(InputScript.Parse(new StringReader("1 key down J\n"), "shield", e.Input.Actions));
        e.Run(30);
        // Standing still facing right, so the hero faces it when it is to his right, and his back when not.
        SetStill(enemy);
        float face = (gap > 0f) == heroFacesIt ? -1f : 1f;
        hero.Transform.LocalScale = new Vector2(face * MathF.Abs(hero.Transform.LocalScale.X), hero.Transform.LocalScale.Y);
        hero.health = hero.maxHealth;
        return (e, hero, enemy);
    }

    private static void SetStill(Enemy enemy)
    {
        switch (enemy)
        {
            case BallAndChain b: b.jumpLength = 0f; b.Transform.LocalScale = new Vector2(1.7f, 1.7f); break;
            case SmallMonster m: m.jumpLength = 0f; m.Transform.LocalScale = new Vector2(1.7f, 1.7f); break;
        }
        if (enemy.rb != null) enemy.rb.Velocity = Vector2.Zero;
    }

    private static void StartBlow(Enemy enemy)
    {
        if (enemy is BallAndChain b) b.Charge();
        else ((SmallMonster)enemy).Attack();
    }

    private static bool Walking(Enemy enemy) => enemy is BallAndChain { walk: true } or SmallMonster { walk: true };

    [Theory]
    [MemberData(nameof(Blows))]
    public void A_blow_hurts_once_in_its_frames_and_only_within_reach(Blow blow)
    {
        var (e, hero, enemy) = Stage(blow.Creature, blow.Gap, blow.HeroFacesIt, blow.Shield);
        using var _ = e;
        StartBlow(enemy);
        float t = 0f, firstHit = -1f, lost = 0f, last = hero.health;
        int hits = 0;
        while (t < 3f && (t < 0.1f || !Walking(enemy)))
        {
            e.Step(1f / 60f);
            t += 1f / 60f;
            if (hero.health < last) { hits++; lost += last - hero.health; if (firstHit < 0f) firstHit = t; }
            last = hero.health;
        }
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.True(Walking(enemy), "the blow never ended");
        Assert.Equal(blow.Damage, lost, 3);
        if (blow.Damage == 0f) return;
        Assert.Equal(1, hits);
        // Never during the wind-up, and within the frames the weapon is out (a frame of slack each side).
        Assert.InRange(firstHit, blow.WindUp - 1f / 60f, blow.WindUp + blow.Window + 1f / 60f);
    }

    [Theory]
    [InlineData("Brute", 150, -1)]
    [InlineData("RedCap", 40, 6)]
    public void They_fall_at_no_health_with_their_experience_once_and_a_falling_one_hurts_nobody(string creature, int xp, int albumSlot)
    {
        var (e, hero, enemy) = Stage(creature, creature == "Brute" ? 2.6f : 1.1f, true, false);
        using var _ = e;
        int before = hero.xpCount;
        // Struck down in the middle of its wind-up: the blow that was coming never lands.
        StartBlow(enemy);
        e.Run(10);
        enemy.TakeDamage(enemy.maxHealth, hero.Transform.Position.X);
        e.Run(2);
        Assert.True(enemy.dim);
        Assert.Equal(before + xp, hero.xpCount);
        e.Run(120);
        Assert.Equal(hero.maxHealth, hero.health);
        Assert.False(enemy.GameObject.ActiveSelf, "the fallen creature is put away");
        Assert.Equal(before + xp, hero.xpCount);
        if (albumSlot >= 0) Assert.True(ChestSaveSystem.LoadPlayer()!.boolNew[albumSlot]);

        // Brought back (a quick load), it falls again but gives nothing more.
        enemy.GameObject.SetActive(true);
        e.Run(5);
        enemy.TakeDamage(enemy.maxHealth, hero.Transform.Position.X);
        e.Run(5);
        Assert.True(enemy.dim);
        Assert.Equal(before + xp, hero.xpCount);
        Assert.Equal(0, e.BehaviourErrorCount);
    }
}
