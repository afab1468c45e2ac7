using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Bots;
using Lanternvale.Platform.Input;

// Plays a level's main quest line headless, on medium, with a fresh hero, following the route written for
// that level below, and prints the keys it pressed as an input script. After a level's layout changes,
// regenerate its replay test's fixture with
//   dotnet run --project tools/LevelBot -- Level4 > tests/Fixtures/levels/level4.input
// The bot walks the route's legs (jumping where a leg says or when stuck), talks (E, then Enter), strikes
// (L) at a creature in front of it and shields (J) while one winds up. "--save DIR" writes its save.
if (args.Length < 1) { Console.Error.WriteLine("usage: LevelBot LevelN [--save DIR]"); return 2; }
string level = args[0];
var hero0 = new Playermovement { gameMode = int.TryParse(Environment.GetEnvironmentVariable("BOT_MODE"), out var mode) ? mode : 1, money = 0 };
if (args.Length == 3 && args[1] == "--save")
{
    BotRun.WriteSave(hero0, args[2]);
    return 0;
}
var route = Routes.For(level);
if (route == null) { Console.Error.WriteLine($"no route for {level}"); return 2; }
using var run = BotRun.Start(level, hero0, "bot");
if (run == null) return 2;
var bot = new Bot(run);
int code = bot.Play(route);
Console.Write(run.Script.ToString());
return code;

/// <summary>One leg of a route: walk towards <see cref="X"/>; done when <see cref="Done"/> holds.</summary>
internal sealed record Leg(string Name, float X, Func<Bot, bool> Done)
{
    /// <summary>Jump while walking this leg when the hero is past this x (in the leg's direction).</summary>
    public float? JumpPast { get; init; }
    /// <summary>Stand still (no walking) and press this key once, e.g. E for the lift.</summary>
    public Key? Press { get; init; }
    /// <summary>Jump straight up first and walk on only this many frames later (onto a ledge above).</summary>
    public int JumpFirst { get; init; }
    /// <summary>Wait here until this holds before walking on.</summary>
    public Func<Bot, bool>? WaitFor { get; init; }
}

internal static class Routes
{
    public static List<Leg>? For(string level) => level switch
    {
        "Level4" => Tower(),
        "Level5" => Caves(),
        _ => null,
    };

    private static List<Leg> Caves() =>
    [
        new("talk to Mott", 11f, b => b.Quest >= 1),
        new("through the dark gallery to its lamp", 45.5f, b => b.Quest >= 2),
        new("through the dripping passage", 59f, b => b.Hero.X > 58.5f),
        new("onto the workings' ledge", 64f, b => b.Hero.Y > 7.9f && b.Hero.X > 62.5f) { JumpPast = 59f },
        new("to the workings' lamp", 80.5f, b => b.Quest >= 3),
        new("down to the brute", 95f, b => b.Quest >= 4),
        new("out toward the keep", 108.5f, b => b.Ended),
    ];

    private static List<Leg> Tower() =>
    [
        new("talk to Wend", 35.5f, b => b.Quest >= 1),
        new("the hall to the stairs", 12f, b => b.Hero.X < 12.5f),
        new("up the first flight", 3f, b => b.Hero.X < 4.6f && b.Hero.Y > 9.5f) { JumpPast = 14.5f },
        new("onto the stairs floor", 10f, b => b.Hero.Y > 13.5f && b.Hero.X > 8.5f) { JumpPast = 0f },
        new("past the red cap", 26f, b => b.Quest >= 2),
        new("up the second flight", 38.5f, b => b.Hero.X > 37.5f && b.Hero.Y > 21.5f) { JumpPast = 26f },
        new("into the library", 31f, b => b.Hero.Y > 25.5f && b.Hero.X < 33f) { JumpPast = 100f },
        new("talk to Sela", 27f, b => b.Quest >= 3),
        new("to the lift", 6.5f, b => MathF.Abs(b.Hero.X - 6.5f) < 0.4f),
        new("ride it up", 6.5f, b => b.Hero.Y > 37.8f) { Press = Key.E },
        new("to the star room's door", 11.5f, b => b.Quest >= 4),
        // Wait at the door for the first group's flare to end, then run and climb before the other group's.
        new("in at the wizard's door", 13.5f, b => b.Hero.X > 13f),
        new("along the star room's floor", 38.6f, b => b.Hero.X > 38f && b.Hero.Y > 39.9f && b.Grounded) { JumpPast = 36f, WaitFor = b => b.GroupEnded("WizardRoom/MagicB") },
        new("onto the walkway", 33f, b => b.Hero.Y > 42.5f && b.Hero.X < 36.5f) { JumpPast = 38.7f },
        new("back past the wizard", 10.5f, b => b.Quest >= 5),
        new("to the trapdoor", 2.5f, b => b.Ended),
    ];
}

internal sealed class Bot(BotRun run)
{
    private readonly Engine e = run.Engine;
    private readonly HashSet<Key> _want = new();
    private int _f, _lastTap = -100, _stuck, _lastJump = -100, _jumpedAt = -1;
    private float _lastX;
    private Playermovement _hero = null!;
    private MainQuest_Collector _main = null!;

    public Vector2 Hero => _hero.Transform.Position;
    public int Quest => Array.IndexOf(_main.activeQuestList, true) is var i && i < 0 ? _main.activeQuestList.Length : i;
    public bool Grounded => _hero.state is Playermovement.State.idle or Playermovement.State.running;
    public bool Ended => _hero.skillUI != null && _hero.skillUI.ActiveSelf;

    private readonly Dictionary<string, bool> _groupWasOn = new();

    /// <summary>The magic group at that path has just gone out (it was on in an earlier frame and is off now).</summary>
    public bool GroupEnded(string path)
    {
        var g = e.Scene.Find(path);
        if (g == null) return true;
        bool on = g.ActiveSelf;
        bool was = _groupWasOn.TryGetValue(path, out var w) && w;
        _groupWasOn[path] = on;
        return was && !on;
    }

    private void Tap(Key k) { if (_f - _lastTap < 6) return; _want.Add(k); _lastTap = _f; }

    public int Play(List<Leg> route)
    {
        _hero = e.Scene.FindFirst<Playermovement>()!;
        _main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        int leg = 0, endFrames = 0;
        bool pressed = false;
        _lastX = Hero.X;
        while (_f < 12000 && leg < route.Count)
        {
            var l = route[leg];
            if (l.Done(this))
            {
                Console.Error.WriteLine($"frame {_f}: {l.Name} done, hero {Hero} hp {_hero.health} quest {Quest}");
                leg++;
                pressed = false;
                _jumpedAt = -1;
                continue;
            }
            if (_hero.death) { Console.Error.WriteLine($"frame {_f}: the hero died at {Hero} on leg {l.Name}"); break; }
            Decide(l, ref pressed);
            if (Environment.GetEnvironmentVariable("BOT_TRACE") == l.Name && _f % 3 == 0)
                Console.Error.WriteLine($"    {_f} {Hero} {_hero.state} keys {string.Join(",", _want)}");
            run.Step(_want, _f);
            _f++;
        }
        // A second more at the end, so whatever the end zone starts has begun.
        for (; endFrames < 60; endFrames++) { e.Step(1f / 60f); _f++; }
        Console.Error.WriteLine($"end at frame {_f}: leg {leg}/{route.Count}, hero {Hero}, hp {_hero.health}, state {_hero.state}, errors {e.BehaviourErrorCount}");
        foreach (var c in e.Scene.FindAll<Enemy>())
            if (c.GameObject.ActiveInHierarchy && !c.dim) Console.Error.WriteLine($"  {c.GameObject.Name} at {c.Transform.Position} hp {c.health}");
        if (Environment.GetEnvironmentVariable("BOT_BACKDROP") is string bd && e.Scene.Find(bd) is { } layer)
            for (int i = 0; i < layer.Transform.ChildCount; i++)
                Console.Error.WriteLine($"  {bd} copy {i} at {layer.Transform.GetChild(i).Position}; camera {e.Scene.Find("Main Camera")!.Transform.Position}");
        return leg == route.Count && e.BehaviourErrorCount == 0 ? 0 : 1;
    }

    private void Decide(Leg l, ref bool pressed)
    {
        _want.Clear();
        var pos = Hero;
        var npcs = e.Scene.FindAll<NPC_Button>();
        var talking = npcs.FirstOrDefault(n => n.IsTalking);
        var offered = npcs.FirstOrDefault(n => n.button != null && n.button.ActiveInHierarchy && !n.IsTalking);
        Enemy? foe = null;
        foreach (var c in e.Scene.FindAll<Enemy>())
        {
            if (!c.GameObject.ActiveInHierarchy || c.dim || c.health <= 0 || c is OldMan) continue;
            var cp = c.Transform.Position;
            if (MathF.Abs(cp.X - pos.X) < 3.2f && MathF.Abs(cp.Y - pos.Y) < 1.5f) foe = c;
        }
        if (_f % 600 == 0) Console.Error.WriteLine($"  f {_f} talking {talking?.GameObject.Name} offered {offered?.GameObject.Name} foe {foe?.GameObject.Name} pos {pos}");
        if (talking != null) { if (_f % 10 == 0) Tap(Key.Enter); return; }
        if (offered != null) { Tap(Key.E); return; }
        if (foe != null)
        {
            bool faceRight = _hero.Transform.LocalScale.X > 0;
            bool foeRight = foe.Transform.Position.X > pos.X;
            float gap = MathF.Abs(foe.Transform.Position.X - pos.X);
            bool windingUp = foe is SmallMonster { walk: false } or BallAndChain { walk: false };
            if (faceRight != foeRight) _want.Add(foeRight ? Key.D : Key.A);
            else if (windingUp && gap > 1.2f) _want.Add(Key.J);
            else if (gap > 2.2f) _want.Add(foeRight ? Key.D : Key.A);
            else if (_f % 16 == 0) Tap(Key.L);
            return;
        }
        if (l.WaitFor != null && !pressed)
        {
            if (!l.WaitFor(this)) return;
            pressed = true;
        }
        if (l.Press is Key press)
        {
            if (!pressed) { Tap(press); pressed = true; }
            return;
        }
        bool grounded = _hero.state is Playermovement.State.idle or Playermovement.State.running;
        if (l.JumpFirst > 0)
        {
            if (_jumpedAt < 0) { if (grounded) { Tap(Key.W); _jumpedAt = _f; } return; }
            if (_f - _jumpedAt < l.JumpFirst) return;
        }
        bool right = l.X > pos.X;
        if (MathF.Abs(l.X - pos.X) > 0.25f) _want.Add(right ? Key.D : Key.A);
        if (l.JumpPast is float jx && (right ? pos.X > jx : pos.X < jx) && grounded && _f - _lastJump > 12) { _want.Add(Key.W); _lastJump = _f; }
        if (MathF.Abs(pos.X - _lastX) < 0.01f && _want.Count > 0) _stuck++; else _stuck = 0;
        if (_stuck > 10 && _stuck % 20 == 11) _want.Clear();
        else if (_stuck > 30 && _f % 24 == 0) Tap(Key.W);
        _lastX = pos.X;
    }

}

