/*
 * Prints guard, enemy and fight figures from Level1 to the test output for reading by eye; nothing
 * is asserted, so only an exception fails these tests. One test lists where things stand after two
 * frames, the other times how long each named guard takes to bring the hero's health to zero in
 * each game mode.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Xunit;
using Xunit.Abstractions;
namespace Lanternvale.Tests.Tmp;
public class DbgTests
{
    private readonly ITestOutputHelper _o; public DbgTests(ITestOutputHelper o) => _o = o;
    [Fact]
    public void Dbg2()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(2);
        foreach (var g in e.Scene.FindAll<OldMan>()) _o.WriteLine($"G {g.GameObject.Name} x={g.Transform.Position.X} caps={g.leftCap}..{g.rightCap} y={g.downcap}..{g.upCap} guard={g.guard} talk={g.talkEnemy} reach={g.attackRange} svae={g.svaeEnemy}");
        foreach (var p in e.Scene.FindAll<SaveEnemyList>()) _o.WriteLine($"P {p.GameObject.Name} at={p.Transform.Position} list={string.Join(",", p.objectList.Select(o => o?.Name))} npc={p.npc?.GameObject.Name}");
        // OldMan objects are skipped here because the G lines already list them.
        foreach (var en in e.Scene.FindAll<Enemy>()) if (en is not OldMan) _o.WriteLine($"E {en.GameObject.Name} {en.GetType().Name} at={en.Transform.Position}");
    }
    [Fact]
    public void Dbg()
    {
        foreach (int mode in new[] { 0, 1, 2 })
        foreach (var g in new[] { "GuardPatrol", "GuardShield", "GuardQuick", "GuardFood", "GuardSeeker" })
        {
            var data = TestEngine.TempFolder();
            // The save must be in the data folder before the engine that reads from it loads the
            // level. Each pairing of mode and guard gets its own folder and engine, so no fight
            // affects the next.
            SaveSystem.SavePlayer(new Playermovement { gameMode = mode }, data, Log.Capturing());
            using var e = TestEngine.Create(dataFolder: data);
            e.Scenes.LoadNow("Level1");
            e.Run(2);
            var hero = e.Scene.FindFirst<Playermovement>()!;
            var guard = e.Scene.Find(g)!.GetComponent<OldMan>()!;
            // away from others: put both at x=14 (inside? no) use 35
            var gp = guard.Transform.Position;
            hero.Transform.Position = gp + new Vector2(-1.6f, 0.05f);
            // Abs before the minus makes X scale negative whichever sign it had: 1.5 and -1.5 both
            // give -1.5.
            guard.Transform.LocalScale = new Vector2(-MathF.Abs(guard.Transform.LocalScale.X), guard.Transform.LocalScale.Y);
            int f = 0; float h0 = hero.health;
            // Capped at 2400 frames, 40 s of game time, so frames=2400 normally means the hero
            // outlived the run; 150 frames would print s=2.5.
            for (; f < 60 * 40 && hero.health > 0; f++) e.Step(1f / 60f);
            _o.WriteLine($"mode={mode} {g} max={hero.maxHealth} frames={f} s={f / 60f:0.0} dmg={guard.damage}/{guard.damage2} t={guard.attackTime1}/{guard.attackTime2}/{guard.attackTime3}");
        }
    }
}
