using System.Globalization;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Bots;
using Lanternvale.Platform.Input;

// Plays one level's main quest line headless, on medium, with the hero a player brings from the level
// before, and prints the keys it pressed as an input script:
//   dotnet run --project tools/LevelRecorder -- Level2 "13|137|162|290" > tests/Fixtures/levels/level2_play.input
// The second argument is, per main quest ('|' between quests), the x where that quest is done (a person, a
// quest area, the end); a quest may pass waypoints first (',' between them), and a waypoint marked '^' is a
// lift: the bot stands on it, presses E and rides until it has risen.
// The bot walks there, talks (E, Enter), strikes (L) the creature in front of it, shields (J) from shots
// flying at it, and jumps when a wall or a ditch stops it.
if (args.Length < 2) { Console.Error.WriteLine("usage: LevelRecorder SCENE X1,X2,... [--save DIR]"); return 2; }
var scene = args[0];
var goals = args[1].Split('|').Select(q => q.Split(',').Select(w => (X: float.Parse(w.TrimEnd('^'), CultureInfo.InvariantCulture), Lift: w.EndsWith('^'))).ToArray()).ToArray();
int waypoint = 0, waypointQuest = -2;
var givenUp = new HashSet<Enemy>();
Enemy? fighting = null;
float fightHealth = 0;
int fightSince = 0;
float rideFrom = float.NaN;
var hero0 = BroughtHero(scene);
if (args.Length == 4 && args[2] == "--save")
{
    BotRun.WriteSave(hero0, args[3]);
    return 0;
}
using var run = BotRun.Start(scene, hero0, "record");
if (run == null) return 2;
var e = run.Engine;
var keys = run.Keys;
var hero = run.Hero;
var main = run.MainQuests;
var want = new HashSet<Key>();
int f = 0, lastTap = -100, stuckFrames = 0, after = 0;
float lastX = hero.Transform.Position.X;
string lastQuest = "";
void Tap(Key k) { if (f - lastTap < 6) return; want.Add(k); lastTap = f; }
while (f < 30000)
{
    want.Clear();
    foreach (var k in keys.Held) if (k is Key.D or Key.A) want.Add(k);
    var pos = hero.Transform.Position;
    var npcs = e.Scene.FindAll<NPC_Button>();
    var talking = npcs.FirstOrDefault(n => n.IsTalking);
    var offered = npcs.FirstOrDefault(n => n.button != null && n.button.ActiveInHierarchy && !n.IsTalking);
    Enemy? foe = null;
    foreach (var c in e.Scene.FindAll<Enemy>())
    {
        if (!c.GameObject.ActiveInHierarchy || c.dim || c.health <= 0) continue;
        var cp = c.Transform.Position;
        if (MathF.Abs(cp.X - pos.X) < 2.2f && cp.Y - pos.Y < 2.2f && cp.Y - pos.Y > -1.5f && !givenUp.Contains(c)) foe = c;
    }
    // A creature struck at for five seconds without losing health is out of reach: leave it be.
    if (foe != null && foe == fighting)
    {
        if (foe.health < fightHealth) { fightHealth = foe.health; fightSince = f; }
        else if (f - fightSince > 300) { givenUp.Add(foe); foe = null; }
    }
    else if (foe != null) { fighting = foe; fightHealth = foe.health; fightSince = f; }
    bool shot = false;
    foreach (var b in e.Scene.FindAll<PiranaBall>())
    {
        var bp = b.Transform.Position;
        float dx = bp.X - pos.X;
        if (MathF.Abs(dx) < 5f && MathF.Abs(bp.Y - pos.Y - 1f) < 1.5f && MathF.Sign(dx) != MathF.Sign(b.speed)) shot = true;
    }
    int active = Array.IndexOf(main.activeQuestList, true);
    if (talking != null) { want.Remove(Key.D); want.Remove(Key.A); if (f % 10 == 0) Tap(Key.Enter); }
    else if (offered != null && active >= 0 && MathF.Abs(goals[active][^1].X - pos.X) < 3f) { want.Remove(Key.D); want.Remove(Key.A); Tap(Key.E); }
    else if (shot) { want.Remove(Key.D); want.Remove(Key.A); want.Add(Key.J); }
    else if (foe != null)
    {
        want.Remove(Key.D); want.Remove(Key.A);
        bool faceRight = hero.Transform.LocalScale.X > 0;
        bool foeRight = foe.Transform.Position.X > pos.X;
        if (faceRight != foeRight) want.Add(foeRight ? Key.D : Key.A);
        else if (f % 18 == 0) Tap(Key.L);
    }
    else
    {
        if (active != waypointQuest) { waypointQuest = active; waypoint = 0; }
        var route = active < 0 ? goals[^1] : goals[active];
        var (gx, lift) = route[Math.Min(waypoint, route.Length - 1)];
        if (lift && (!float.IsNaN(rideFrom) || MathF.Abs(gx - pos.X) < 0.8f))
        {
            // On the lift: call it, then ride until it has risen, and go on to the next waypoint.
            want.Remove(Key.D); want.Remove(Key.A);
            bool onFeet = hero.coll != null && hero.coll.IsTouchingLayers(hero.ground);
            if (float.IsNaN(rideFrom) && onFeet) rideFrom = pos.Y;
            if (pos.Y > rideFrom + 6f && MathF.Abs(hero.rb!.Velocity.Y) < 0.1f) { waypoint++; rideFrom = float.NaN; }
            else if (f % 90 == 0 && onFeet && pos.Y < rideFrom + 1f) Tap(Key.E);
        }
        else if (MathF.Abs(gx - pos.X) < 0.4f) { want.Remove(Key.D); want.Remove(Key.A); if (waypoint < route.Length - 1) waypoint++; }
        else if (gx > pos.X) { want.Add(Key.D); want.Remove(Key.A); }
        else { want.Add(Key.A); want.Remove(Key.D); }
        if (MathF.Abs(pos.X - lastX) < 0.01f && (want.Contains(Key.D) || want.Contains(Key.A))) stuckFrames++; else stuckFrames = 0;
        // Ground ends just ahead: jump the gap rather than walk into it.
        int dir = want.Contains(Key.D) ? 1 : want.Contains(Key.A) ? -1 : 0;
        bool grounded = hero.coll != null && hero.coll.IsTouchingLayers(hero.ground);
        if (dir != 0 && grounded && MathF.Abs(hero.rb!.Velocity.X) > 10f
            && !e.Physics.Raycast(new System.Numerics.Vector2(pos.X + dir * 1.0f, pos.Y + 0.3f), new System.Numerics.Vector2(0, -1), 4f, hero.ground, out _))
            Tap(Key.W);
        // A hurt hero forgets the held run key: let go for a frame and press again; still stuck, jump.
        if (stuckFrames > 6 && stuckFrames % 20 == 7) { want.Remove(Key.D); want.Remove(Key.A); }
        else if (stuckFrames > 2 && f % 20 == 0) Tap(Key.W);
    }
    lastX = pos.X;
    run.Step(want, f);
    f++;
    string q = run.QuestFlags();
    if (q != lastQuest) { Console.Error.WriteLine($"frame {f}: quests {q} hero {pos} hp {hero.health}"); lastQuest = q; }
    if (hero.skillUI != null && hero.skillUI.ActiveSelf && after++ > 30) break;
}
foreach (var o in e.Scene.AllObjects()) if (o.GetComponent<Enemy>() is { } c) Console.Error.WriteLine($"  {o.Name}: health {c.health}, active {o.ActiveInHierarchy}");
Console.Error.WriteLine($"end at frame {f}, hero {hero.Transform.Position}, hp {hero.health}, level {hero.currentLevel}, errors {e.BehaviourErrorCount}");
Console.Write(run.Script.ToString());
return e.BehaviourErrorCount == 0 && after > 0 ? 0 : 1;

// The hero a player brings: Level1's experience spent on a few skills, on medium.
static Playermovement BroughtHero(string scene)
{
    int n = int.TryParse(scene.AsSpan("Level".Length), out var v) ? v : 2;
    return new Playermovement { skillHealth = 10f * (n - 1), skillSword = 2f * (n - 1), skillShield = 0.1f * (n - 1), gameMode = 1, money = 20, currentLevel = n };
}

