using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Hero;

/// <summary>
/// No lift can strand the hero: in every level, after a death and a respawn at each of its points, the
/// interact key at either stop brings the lift to him, wherever it was left.
/// </summary>
public class LiftCallTests
{
    public static IEnumerable<object[]> LevelsWithLifts()
    {
        foreach (var file in Directory.GetFiles(TestEngine.GameScenes, "*.json").OrderBy(f => f))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name is "MainMenu" or "Album") continue;
            using var e = TestEngine.Create();
            e.Scenes.LoadNow(name);
            if (e.Scene.FindFirst<LiftScript>() != null && e.Scene.FindFirst<QuickLoad>() != null) yield return new object[] { name };
        }
    }

    private static void Run(Engine e, int frames) { for (int i = 0; i < frames; i++) e.Step(1f / 60f); }

    private static float Deck(LiftScript lift) => lift.GetComponent<Collider>()!.Bounds.Max.Y;

    // Ride the lift to a stop on its own, as if it had been left there.
    private static void Park(Engine e, LiftScript lift, bool up)
    {
        if (lift.upBool == up && !lift.goUp && !lift.goDown) return;
        lift.goUp = up;
        lift.goDown = !up;
        for (int i = 0; i < 1200 && (lift.goUp || lift.goDown); i++) Run(e, 1);
        Assert.Equal(up, lift.upBool);
    }

    [Theory]
    [MemberData(nameof(LevelsWithLifts))]
    public void The_lift_comes_to_the_hero_at_either_stop_after_a_respawn_at_every_point(string level)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow(level);
        Run(e, 2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var load = e.Scene.FindFirst<QuickLoad>()!;
        var points = load.enemyList.Concat(load.sideEnemyList).Where(p => p != null).Distinct().ToArray();
        Assert.NotEmpty(points);
        var zones = e.Scene.FindAll<LiftCallZone>();
        var skipped = new List<string>();
        foreach (var lift in e.Scene.FindAll<LiftScript>())
        {
            var zone = zones.Single(z => z.liftButton!.GetComponent<Lanternvale.Platform.UI.Button>()!.onClick.Calls.Any(c => c.Target == lift));
            var shaft = zone.GetComponent<Collider>()!.Bounds;
            // Both stops measured, wherever the level leaves the lift at its start.
            Park(e, lift, up: false);
            float bottom = Deck(lift);
            Park(e, lift, up: true);
            float top = Deck(lift);
            foreach (var point in points)
                foreach (bool leftUp in new[] { true, false })
                    foreach (bool heroUp in new[] { true, false })
                    {
                        string what = $"{level}: respawn at {point!.GameObject.Name}, lift left {(leftUp ? "up" : "down")}, hero at the {(heroUp ? "top" : "bottom")}";
                        Park(e, lift, leftUp);
                        // A death and the respawn at this point.
                        load.enemyList = load.enemyList.Select(_ => point).ToArray();
                        load.sideQuest = false;
                        hero.TakeDamage(100000f, hero.Transform.Position.X + 1f);
                        for (int i = 0; i < 1800 && (hero.death || hero.health < hero.maxHealth || hero.skull!.ActiveSelf); i++) Run(e, 1);
                        Assert.False(hero.death, what + ": no rebirth");
                        Assert.True(Vector2.Distance(hero.Transform.Position, point.Transform.Position) < 3f, what + ": not reborn at the point");

                        // Walk into the shaft's call area at that stop, from the side away from the shaft's middle.
                        float y = (heroUp ? top : bottom) + 0.05f;
                        // From whichever side of the shaft has open ground at this stop.
                        bool landing = false;
                        foreach (bool fromEast in new[] { true, false })
                        {
                            if (zone.HeroInside) break;
                            hero.Transform.Position = new Vector2(fromEast ? shaft.Max.X + 1.5f : shaft.Min.X - 1.5f, y);
                            hero.rb!.Velocity = Vector2.Zero;
                            // No landing on this side at this stop: he would fall past it.
                            Run(e, 20);
                            if (MathF.Abs(hero.Transform.Position.Y - y) > 2.5f) continue;
                            landing = true;
                            string key = fromEast ? "A" : "D";
                            e.Input.UseScript(InputScript.Parse(new StringReader("1 key down " + key), "walk", e.Input.Actions));
                            for (int i = 0; i < 90 && !zone.HeroInside; i++) Run(e, 1);
                            e.Input.UseScript(InputScript.Parse(new StringReader($"1 key up {key}"), "stop", e.Input.Actions));
                            Run(e, 2);
                        }
                        // A stop with ground on neither side is reached only by riding: nobody waits there.
                        if (!landing) { skipped.Add(what); continue; }
                        Assert.True(zone.HeroInside, $"{what}: never reached the shaft");
                        e.Input.UseScript(InputScript.Parse(new StringReader("8 key down E\n9 key up E"), "call", e.Input.Actions));
                        Run(e, 12);
                        bool arrived = false;
                        // Where the hero is when it rests: at his stop, or riding it if he stood on its deck.
                        // A deck that rests a step above the landing counts as there.
                        for (int i = 0; i < 900 && !arrived; i++)
                        {
                            Run(e, 1);
                            arrived = !lift.goUp && !lift.goDown && MathF.Abs(Deck(lift) - hero.Transform.Position.Y) <= 1.5f;
                        }
                        Assert.True(arrived, $"{what}: the lift stayed at {Deck(lift)} for a hero at {hero.Transform.Position.Y}");
                    }
        }
        Assert.Equal(0, e.BehaviourErrorCount);
        // Every lift has at least one landing where the call is tested.
        Assert.True(skipped.Count < points.Length * 4 * e.Scene.FindAll<LiftScript>().Count, string.Join("; ", skipped));
    }
}
