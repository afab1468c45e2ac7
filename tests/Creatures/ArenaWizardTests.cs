using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Creatures;

/// <summary>
/// The arena's wizard room played on each difficulty: its runes burn in two groups in turn and fire falls,
/// so a hero who runs straight through is hit, one who waits for the cast's light to go out passes
/// untouched, and the wizard dies at his exit either way.
/// </summary>
public class ArenaWizardTests
{
    private const float Start = 100f;

    private sealed class Run
    {
        public readonly List<float> Hits = new();
        public bool ReachedExit, WizardFell;
        public float HeroX;
    }

    // The hero from just west of the wake rune to past the exit. The runner keeps pressing on (a hit stops
    // him until the next press). The waiter heeds the tells: he stops before the runes until a cast has
    // burnt out, and whenever a row lights he stands on the nearest rune of the other colour.
    private static Run Play(int gameMode, bool heedTheTells)
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        e.Scenes.LoadNow("Arena");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        hero.gameMode = gameMode;
        hero.Transform.Position = new Vector2(Start, 0.05f);
        var keys = new TapKeys();
        e.Input.AddBackend(keys);
        var wizard = e.Scene.Find("WizardTower/Wizard")!;
        var groups = new[] { e.Scene.Find("WizardTower/MagicA")!, e.Scene.Find("WizardTower/MagicB")! };
        // Each rune's place and its row (the columns of a row stand on its runes).
        var runes = groups.SelectMany((g, row) => g.Transform.Children.Select(c => (X: c.Position.X, Row: row))).ToList();
        float firstRune = runes.Min(r => r.X);
        float exitX = e.Scene.Find("WizardTower/Exit")!.Transform.Position.X;
        float waitAt = firstRune - 2.5f;

        var run = new Run();
        float last = hero.health;
        bool castSeen = false, go = !heedTheTells;
        for (int f = 0; f < 60 * 20 && !run.ReachedExit; f++)
        {
            float x = hero.Transform.Position.X;
            int lit = Array.FindIndex(groups, g => g.ActiveSelf);
            castSeen |= lit >= 0;
            if (!go && castSeen && lit < 0) go = true;
            Key key = go || x < waitAt ? Key.D : Key.None;
            if (heedTheTells && go && lit >= 0 && x < runes.Where(r => r.Row == lit).Max(r => r.X) + 1.5f)
            {
                // He slides a little when he lets go: near enough is on the rune.
                float target = runes.Where(r => r.Row != lit).MinBy(r => MathF.Abs(r.X - x)).X;
                key = MathF.Abs(target - x) < 0.6f ? Key.None : target > x ? Key.D : Key.A;
            }
            // A fireball about to land just ahead: let it fall first.
            if (heedTheTells && key == Key.D && e.Scene.FindAll<FireBallScript>().Any(b =>
                    b.GameObject.ActiveInHierarchy && b.Transform.Position.Y < 5f && b.Transform.Position.X - x is > 0f and < 2.5f))
                key = Key.None;
            // A fresh press now and then, as a player does after a hit stopped him.
            keys.Down = f % 30 != 0 ? key : Key.None;
            e.Step(1f / 60f);
            if (hero.health < last) run.Hits.Add(last - hero.health);
            last = hero.health;
            run.ReachedExit |= hero.Transform.Position.X >= exitX - 0.5f;
        }
        keys.Down = Key.None;
        for (int f = 0; f < 90; f++) e.Step(1f / 60f);
        Assert.Equal(0, e.BehaviourErrorCount);
        run.WizardFell = wizard.IsDestroyed || wizard.IsDestroyPending;
        run.HeroX = hero.Transform.Position.X;
        return run;
    }

    // difficulty, a rune's burn (9 scaled by the difficulty), a fireball's (7 scaled)
    [Theory]
    [InlineData(0, 4.5f, 3.5f)]
    [InlineData(1, 9f, 7f)]
    [InlineData(2, 11.25f, 8.75f)]
    public void A_hero_who_runs_straight_through_is_burnt_and_one_who_waits_for_the_light_to_go_out_is_not(int gameMode, float burn, float fire)
    {
        var runner = Play(gameMode, heedTheTells: false);
        Assert.True(runner.ReachedExit, $"the runner stopped at {runner.HeroX}");
        Assert.NotEmpty(runner.Hits);
        Assert.All(runner.Hits, h => Assert.True(h == burn || h == fire, $"hits {string.Join(",", runner.Hits)}"));
        Assert.True(runner.WizardFell, "the wizard outlived his exit");

        var waiter = Play(gameMode, heedTheTells: true);
        Assert.True(waiter.ReachedExit, $"the waiter stopped at {waiter.HeroX}");
        Assert.True(waiter.Hits.Count == 0, $"the waiter was hit: {string.Join(",", waiter.Hits)}");
        Assert.True(waiter.WizardFell, "the wizard outlived his exit");
    }

    [Fact]
    public void The_album_says_what_the_arena_wizard_does()
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        e.Scenes.LoadNow("Album");
        string text = e.Scene.AllObjects().First(o => o.Name == "wizardText").GetComponent<Text>()!.text;

        e.Scenes.LoadNow("Arena");
        var wizard = e.Scene.Find("WizardTower/Wizard")!;
        // "He cannot be struck": nothing of him takes a sword.
        Assert.Contains("cannot be struck", text);
        Assert.Null(wizard.GetComponent<Enemy>());
        // Two groups in turn, gold and blue, each burning on its own runes.
        Assert.True(wizard.GetComponent<Wizard>()!.isDouble);
        Assert.Contains("gold", text);
        Assert.Contains("blue", text);
        var gold = e.Scene.Find("WizardTower/MagicA/A1")!.GetComponent<SpriteRenderer>()!.color;
        var blue = e.Scene.Find("WizardTower/MagicB/B1")!.GetComponent<SpriteRenderer>()!.color;
        Assert.True(gold.r > gold.b && blue.b > blue.r, $"gold {gold}, blue {blue}");
        // Fire falls at either end of his runes, never on a rune where a hero waits out a burn.
        Assert.Contains("fire falls from the sky at either end", text);
        var spawners = new List<FireBallSpawner>();
        e.Scene.Find("WizardTower")!.GetComponentsInChildren(spawners);
        Assert.NotEmpty(spawners);
        var runeXs = e.Scene.Find("WizardTower/Runes")!.Transform.Children.Select(r => r.Position.X).ToList();
        foreach (var drop in spawners.SelectMany(s => s.dropPoints))
            Assert.True(drop!.Position.X < runeXs.Min() - 1.5f || drop.Position.X > runeXs.Max() + 1.5f, $"fire drops at {drop.Position.X}, among the runes");
        // The far side of his runes breaks the spell.
        Assert.Contains("far side of his runes", text);
        float exitX = e.Scene.Find("WizardTower/Exit")!.Transform.Position.X;
        Assert.All(e.Scene.Find("WizardTower/Runes")!.Transform.Children, r => Assert.True(r.Position.X < exitX));
    }

    // Holds one key from the test's own hand.
    private sealed class TapKeys : IInputBackend
    {
        public Key Down = Key.None;
        public void Poll(InputFeed feed) { if (Down != Key.None) feed.SetKey(Down, true); }
    }
}
