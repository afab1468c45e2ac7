using System.Globalization;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Bots;
using Lanternvale.Platform.Input;

// Plays a level headless along a route (routes/LEVEL.route) with a seasoned hero on medium and prints
// the keys it pressed as an input script, for the level's replay test:
//   dotnet run --project tools/KeepRiftRecorder -- Level6 > tests/Fixtures/levels/level6.input
// The bot fights whatever hostile creature stands next to the hero (shield while it strikes, then strike),
// talks where the route says, and otherwise walks the route's steps:
//   go X            run to x X
//   jump X right    run right and jump when passing x X (left: the same to the left), holding on until landed
//   hop right       jump at once, holding right (or left) until landed
//   talk NAME [side] wait for NAME's talk button, press E and read the talk to its end; offered but
//                   without a button (the hero was already inside), step out to that side and back
//   quest N         wait, fighting, until main quest N (0-based) is active (-1: none is)
//   idle N          stand N frames
// "--save DIR" writes the bot's hero into DIR, to watch a recording in the game with --data-dir DIR.
// ROUTE_MODE=0/1/2 plays on easy, medium (default) or hard; ROUTE_FRAMES caps the run; ROUTE_TRACE=1 prints each step.
if (args.Length == 0) { Console.Error.WriteLine("usage: KeepRiftRecorder LEVEL | --save DIR LEVEL"); return 2; }
string? saveDir = null;
if (args[0] == "--save" && args.Length == 3) { saveDir = args[1]; args = [args[2]]; }
string level = args[0];
int number = int.Parse(level.Replace("Level", ""), CultureInfo.InvariantCulture);
var seasoned = new Playermovement
{
    skillHealth = 50f, skillSword = 8f, skillShield = 0.4f, money = 0, currentLevel = number,
    gameMode = int.Parse(Environment.GetEnvironmentVariable("ROUTE_MODE") ?? "1", CultureInfo.InvariantCulture),
};
if (saveDir != null)
{
    BotRun.WriteSave(seasoned, saveDir);
    return 0;
}
var root = BotRun.RepositoryRoot();
if (root == null) { Console.Error.WriteLine("run from inside the repository"); return 2; }
var route = File.ReadAllLines(Path.Combine(root, "tools", "KeepRiftRecorder", "routes", level + ".route"))
    .Select(l => l.Split(';')[0].Trim()).Where(l => l.Length > 0).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
using var run = BotRun.Start(level, seasoned, "route");
if (run == null) return 2;
var e = run.Engine;
var keys = run.Keys;
var hero = run.Hero;
var main = run.MainQuests;
var want = new HashSet<Key>();
int f = 0, lastRoll = -100, lastTap = -100, step = 0, stepFrames = 0, stuck = 0;
bool jumped = false, talked = false;
float lastX = hero.Transform.Position.X;
string lastQuest = "";
void Tap(Key k) { if (f - lastTap < 6) return; want.Add(k); lastTap = f; }
void Run(bool right) { want.Remove(right ? Key.A : Key.D); want.Add(right ? Key.D : Key.A); }
void Stand() { want.Remove(Key.D); want.Remove(Key.A); }
bool Grounded() => hero.state is Playermovement.State.idle or Playermovement.State.running or Playermovement.State.walking;
int endFrames = 0;
bool trace = Environment.GetEnvironmentVariable("ROUTE_TRACE") == "1";
int maxFrames = int.Parse(Environment.GetEnvironmentVariable("ROUTE_FRAMES") ?? "30000", CultureInfo.InvariantCulture);
while (f < maxFrames && step <= route.Count)
{
    want.Clear();
    foreach (var k in keys.Held) if (k is Key.D or Key.A) want.Add(k);
    var pos = hero.Transform.Position;
    var npcs = e.Scene.FindAll<NPC_Button>();
    var talking = npcs.FirstOrDefault(n => n.IsTalking);
    Enemy? foe = null;
    foreach (var g in e.Scene.FindAll<Enemy>())
    {
        if (!g.GameObject.ActiveInHierarchy || g.dim || g.health <= 0) continue;
        if (g is OldMan o && (o.guard || o.talkEnemy)) continue;
        if (g is PiranaPlant { guard: true }) continue;
        var gp = g.Transform.Position;
        float reach = g is BallAndChain ? 3.2f : 2.4f;
        if (MathF.Abs(gp.X - pos.X) < reach && gp.Y - pos.Y < 2.6f && gp.Y - pos.Y > -1.5f) foe = g;
    }
    var cmd = step < route.Count ? route[step] : ["end"];
    if (talking != null) { Stand(); if (f % 10 == 0) Tap(Key.Enter); }
    else if (foe != null && !jumped)
    {
        Stand();
        bool faceRight = hero.Transform.LocalScale.X > 0;
        bool foeRight = foe.Transform.Position.X > pos.X;
        float dx = MathF.Abs(foe.Transform.Position.X - pos.X);
        bool foeFacesHero = (foe.Transform.LocalScale.X > 0) != foeRight;
        // Inside a big creature the facing flips every frame: step out first.
        if (foe is BallAndChain && dx < 0.9f) want.Add(foeRight ? Key.A : Key.D);
        else if (faceRight != foeRight) want.Add(foeRight ? Key.D : Key.A);
        // A raised shield is passed with a roll, then struck from behind.
        else if (foe is OldMan { shield: true } && foeFacesHero && dx < 2.2f && f - lastRoll > 90) { Tap(Key.K); lastRoll = f; }
        else if (dx < (foe is BallAndChain ? 2.0f : 0.8f)) { if (f % 18 == 0) Tap(Key.L); }
        else if (foe.CurrentState is 2 or 3) want.Add(Key.J);
        else if (dx > (foe is BallAndChain ? 2.0f : 2.0f)) want.Add(foeRight ? Key.D : Key.A);
        else if (f % 18 == 0) Tap(Key.L);
    }
    else
    {
        switch (cmd[0])
        {
            case "go":
            {
                float gx = float.Parse(cmd[1], CultureInfo.InvariantCulture);
                float gap = MathF.Abs(gx - pos.X);
                if (gap < 0.3f) { Stand(); step++; stepFrames = -1; }
                // Near the goal the hero creeps, so he stops on it instead of sliding past.
                else if (gap < 2.5f && f % 3 != 0) Stand();
                else Run(gx > pos.X);
                break;
            }
            case "jump":
            {
                float jx = float.Parse(cmd[1], CultureInfo.InvariantCulture);
                bool right = cmd[2] == "right";
                Run(right);
                if (!jumped && (right ? pos.X >= jx : pos.X <= jx)) { Tap(Key.W); jumped = true; stepFrames = 0; }
                else if (jumped && stepFrames > 8 && Grounded()) { Stand(); jumped = false; step++; stepFrames = -1; }
                break;
            }
            case "hop":
            {
                bool right = cmd[1] == "right";
                Run(right);
                if (!jumped) { Tap(Key.W); jumped = true; stepFrames = 0; }
                else if (stepFrames > 8 && Grounded()) { Stand(); jumped = false; step++; stepFrames = -1; }
                break;
            }
            case "talk":
            {
                Stand();
                var npc = npcs.FirstOrDefault(n => n.GameObject.Name == cmd[1]);
                if (npc != null && npc.button != null && npc.button.ActiveInHierarchy && !talked) { Tap(Key.E); talked = true; }
                else if (talked && stepFrames > 20) { talked = false; step++; stepFrames = -1; }
                else if (!talked && npc != null && npc.isButton && cmd.Length > 2)
                {
                    // Offered while the hero stood in the area: step out of it (to the side the route names) and back.
                    float nx = npc.Transform.Position.X, side = cmd[2] == "right" ? 3.5f : -3.5f;
                    float gx = stepFrames % 160 < 70 ? nx + side : nx;
                    float gap = MathF.Abs(gx - pos.X);
                    if (gap > 0.3f && (gap > 2.5f || f % 3 == 0)) Run(gx > pos.X);
                }
                break;
            }
            case "quest":
            {
                Stand();
                int q = int.Parse(cmd[1], CultureInfo.InvariantCulture);
                if (Array.IndexOf(main.activeQuestList, true) == q) { step++; stepFrames = -1; }
                break;
            }
            case "idle":
                Stand();
                if (stepFrames >= int.Parse(cmd[1], CultureInfo.InvariantCulture)) { step++; stepFrames = -1; }
                break;
            default:
                Stand();
                if (++endFrames > 120) step = route.Count + 1;
                break;
        }
        // A hurt hero forgets the held run key: let go for a frame, then try a jump.
        if (MathF.Abs(pos.X - lastX) < 0.01f && want.Contains(Key.D) | want.Contains(Key.A)) stuck++; else stuck = 0;
        if (stuck > 10 && stuck % 20 == 11) Stand();
        else if (stuck > 40 && f % 30 == 0) Tap(Key.W);
    }
    lastX = pos.X;
    run.Step(want, f);
    f++;
    stepFrames++;
    if (trace && (stepFrames == 0 || f % 15 == 0)) Console.Error.WriteLine($"  f {f} step {step} {string.Join(' ', cmd)} at {hero.Transform.Position} {hero.state} foe {foe?.GameObject.Name} {foe?.CurrentState}");
    string qs = run.QuestFlags();
    if (qs != lastQuest) { Console.Error.WriteLine($"frame {f}: quests {qs} hero {hero.Transform.Position} hp {hero.health}"); lastQuest = qs; }
    if (f % 600 == 0) Console.Error.WriteLine($"frame {f}: step {step} {string.Join(' ', cmd)} hero {hero.Transform.Position} hp {hero.health}");
}
foreach (var g in e.Scene.FindAll<Enemy>())
    Console.Error.WriteLine($"  {g.GameObject.Name} at {g.Transform.Position} health {g.health} active {g.GameObject.ActiveInHierarchy} state {g.CurrentState}");
foreach (var n in e.Scene.FindAll<NPC_Button>())
    Console.Error.WriteLine($"  {n.GameObject.Name} offers {n.isButton} button {n.button?.ActiveInHierarchy} self {n.button?.ActiveSelf} canvas {n.wholeCanvas?.ActiveInHierarchy} at {n.Transform.Position}");
Console.Error.WriteLine($"end at frame {f}, step {step}/{route.Count}, hero {hero.Transform.Position}, level {hero.currentLevel}, errors {e.BehaviourErrorCount}");
Console.Write(run.Script.ToString());
return e.BehaviourErrorCount == 0 && step > route.Count ? 0 : 1;

