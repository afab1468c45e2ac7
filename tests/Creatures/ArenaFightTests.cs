/*
 * Plays recorded input against one arena creature at a time and checks how the fight ends. Each
 * case loads the arena, steps the engine at 60 frames a second for a fixed number of frames, and
 * collects the hero's health losses, the creature's state and the wizard's casts on the way. Only
 * afterwards does a switch on the creature's name apply that creature's own checks. The input, the
 * frame count and the arena's layout therefore depend on one another.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Xunit;

namespace Lanternvale.Tests.Creatures;

/// <summary>The hero against each creature of the arena, played headless from scripted input.</summary>
public class ArenaFightTests
{
    /// <summary>
    /// Outcome is only a label for the test's name. The checks are chosen by Creature, so rewording
    /// the outcome changes none of them.
    /// </summary>
    public sealed record Fight(string Input, int Frames, string Creature, string Outcome)
    {
        public override string ToString() => Creature + ": " + Outcome;
    }

    public static TheoryData<Fight> Fights => new()
    {
        new Fight("arena_toad.input", 900, "Toad", "falls to strikes, no damage to the hero, album slot 0"),
        new Fight("arena_redcap.input", 900, "RedCap", "bites the hero, falls, gives 40 XP, album slot 6"),
        new Fight("arena_brute.input", 1100, "Brute", "charges, its ball hurts the hero, falls, gives 150 XP"),
        new Fight("arena_plant.input", 700, "PiranhaPlant", "shoots and bites the hero, falls, gives 60 XP, album slot 4"),
        new Fight("arena_trap.input", 600, "CeilingTrap", "drops on the hero standing below, album slot 7 on sight"),
        new Fight("arena_wizard.input", 900, "WizardTower/Wizard", "casts its groups in turn, its magic hurts, dies at the exit"),
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void The_hero_fights_each_creature_of_the_arena(Fight fight)
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        e.Scenes.LoadNow("Arena");
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture("creatures/" + fight.Input), e.Input.Actions));
        var hero = e.Scene.FindFirst<Playermovement>()!;
        // Creature is also the path of the object in the scene, which is why the wizard's includes
        // its parent.
        var obj = e.Scene.Find(fight.Creature)!;
        // The arena's bees dive at a hero who comes near; they keep out of the other creatures' fights.
        foreach (var bee in e.Scene.FindAll<Bee>()) bee.noticeRange = 0f;
        // The wizard has no Enemy component and the other fighters no Wizard, so both lookups may
        // give null and the loop guards each.
        var enemy = obj.GetComponent<Enemy>();
        var wizard = obj.GetComponent<Wizard>();
        var casts = "";
        int lastGroup = 0;
        bool fell = false, attacked = false;
        var hits = new List<float>();
        float last = hero.health;
        for (int f = 0; f < fight.Frames; f++)
        {
            e.Step(1f / 60f);
            // A hit is the drop in health over one frame, so two blows landing in the same frame
            // count as one larger hit. Going from 50 to 43, for example, adds 7.
            if (hero.health < last) hits.Add(last - hero.health);
            // Updated on every frame, so that a rise in health moves the baseline and is not taken
            // for a hit.
            last = hero.health;
            if (enemy != null)
            {
                // Both flags latch: a fall or an attack seen in a single frame still counts at the
                // end.
                fell |= enemy.dim;
                // For these two types, not walking counts as attacking; the rest are judged by
                // their state.
                attacked |= enemy is SmallMonster { walk: false } or BallAndChain { walk: false } || enemy.CurrentState == EnemyStates.Attack;
            }
            // Each cast turns on the other group.
            if (wizard is { IsDestroyed: false } && wizard.varients != lastGroup)
            {
                lastGroup = wizard.varients;
                casts += lastGroup.ToString();
            }
        }
        Assert.Equal(0, e.BehaviourErrorCount);
        // With no album file all sixteen flags count as unset, so a missing record fails the check
        // below and not the lookup.
        var album = ChestSaveSystem.LoadPlayer()?.boolNew ?? new bool[16];
        string seen = string.Join(",", hits);

        switch (fight.Creature)
        {
            case "Toad":
                Assert.True(fell, "the toad never fell");
                Assert.Empty(hits);
                Assert.True(album[0]);
                break;
            case "RedCap":
                Assert.True(attacked, "the red cap never attacked");
                Assert.True(fell, "the red cap never fell");
                // All is true for an empty list, so the count is needed to prove that he bit at
                // all.
                Assert.True(hits.Count > 0 && hits.All(h => h == 7f), "red cap bites: " + seen);
                Assert.Equal(40, hero.xpCount);
                Assert.True(album[6]);
                break;
            case "Brute":
                Assert.True(attacked, "the brute never charged");
                Assert.True(fell, "the brute never fell");
                Assert.True(hits.Count > 0 && hits.All(h => h == 18f), "brute blows: " + seen);
                Assert.Equal(150, hero.xpCount);
                break;
            case "PiranhaPlant":
                Assert.True(attacked && fell);
                // Hits of other sizes are allowed here; one of 6 must be among them.
                Assert.Contains(6f, hits);
                Assert.Equal(60, hero.xpCount);
                Assert.True(album[4]);
                break;
            case "CeilingTrap":
                Assert.True(hits.Contains(14f), "trap hits: " + seen);
                Assert.True(album[7]);
                break;
            // The wizard's case. A new creature needs a case of its own above, or it would be
            // judged by these checks.
            default:
                // The double wizard starts with its second group; then its magic column hurts the hero.
                Assert.StartsWith("21", casts);
                Assert.True(hits.Contains(9f), "hits: " + seen);
                Assert.True(obj.IsDestroyed, "the wizard is still there");
                break;
        }
    }
}
