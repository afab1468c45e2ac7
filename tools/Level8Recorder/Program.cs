using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Bots;
using Lanternvale.Platform.Input;

// Plays Level 8 headless on medium, from its start through the fight at the top to the lantern, with a
// simple bot, and prints the keys it pressed as an input script for the level's replay test:
//   dotnet run --project tools/Level8Recorder > tests/Fixtures/levels/level8.input   (keep the comment lines)
// "--save DIR" writes the test's hero into DIR, to watch the recording:
//   dotnet run -c Release --project game -- --scene Level8 --data-dir DIR --input FILE
// "--mode 2" plays on hard instead (to see the level can be won there; the test's recording is on medium).
int mode = args is ["--mode", var m] && int.TryParse(m, out int parsed) ? parsed : 1;
var hero0 = Level8Hero(mode);
if (args is ["--save", var dir])
{
    BotRun.WriteSave(hero0, dir);
    return 0;
}
using var run = BotRun.Start("Level8", hero0, "level8");
if (run == null) return 2;
var e = run.Engine;
var keys = run.Keys;
var hero = run.Hero;
var main = run.MainQuests;
var lift = e.Scene.Find("Lift")!.GetComponent<LiftScript>()!;
var want = new HashSet<Key>();
int f = 0, lastTap = -100, lastStrike = -100, stuck = 0, deaths = 0;
float lastX = hero.Transform.Position.X;
string lastQuest = "";
bool liftCalled = false;
void Tap(Key k) { if (f - lastTap < 6) return; want.Add(k); lastTap = f; }
void Run(bool right) { want.Add(right ? Key.D : Key.A); want.Remove(right ? Key.A : Key.D); }
void Stop() { want.Remove(Key.D); want.Remove(Key.A); }

// Where each quest is done, by x; the fight stages hold the middle of the summit.
float[] goals = { 10.5f, 94f, 111f, 166f, 178f, 178f, 215f, 218f };
// Jumps: up the ledges to the watch post, over the gap, onto the secret ledge's neighbour is not needed.
(float x0, float x1, float yMax)[] jumps = { (53.6f, 54.8f, 9.5f), (74.2f, 75.2f, 11.5f), (81.6f, 83.2f, 14.5f), (89.6f, 91.2f, 17.5f) };

while (f < 40000 && e.Scenes.ActiveSceneName == "Level8")
{
    want.Clear();
    foreach (var k in keys.Held) if (k is Key.D or Key.A) want.Add(k);
    var pos = hero.Transform.Position;
    var npcs = e.Scene.FindAll<NPC_Button>();
    var talking = npcs.FirstOrDefault(n => n.IsTalking);
    var offered = npcs.FirstOrDefault(n => n.button != null && n.button.ActiveInHierarchy && !n.IsTalking);
    int active = Array.IndexOf(main.activeQuestList, true);

    Enemy? foe = null;
    float foeD = 99f;
    foreach (var en in e.Scene.FindAll<Enemy>())
    {
        if (!en.GameObject.ActiveInHierarchy || en.dim || en.health <= 0) continue;
        if (en is OldMan { guard: true } or OldMan { talkEnemy: true }) continue;
        var ep = en.Transform.Position;
        float d = MathF.Abs(ep.X - pos.X);
        if (d < 2.6f && MathF.Abs(ep.Y - pos.Y) < 2.2f && d < foeD) { foe = en; foeD = d; }
    }

    if (talking != null) { Stop(); if (f % 10 == 0) Tap(Key.Enter); }
    else if (offered != null && active >= 0 && ((offered.GameObject.Name == "Ilse" && active == 0) || (offered.GameObject.Name == "Rook" && active == 2))) { Stop(); Tap(Key.E); }
    else if (foe != null)
    {
        Stop();
        bool faceRight = hero.Transform.LocalScale.X > 0;
        bool foeRight = foe.Transform.Position.X > pos.X;
        if (faceRight != foeRight) want.Add(foeRight ? Key.D : Key.A);
        // A shield guard blocks from the front until it strikes: shield while it stands, strike back as it swings.
        else if (foe.shield && foeD < 1.9f && (foe.Transform.LocalScale.X > 0) == foeRight && f - lastStrike >= 18) { want.Add(Key.L); lastStrike = f; lastTap = f; }
        else if (foe.shield && foeD < 1.9f && (foe.Transform.LocalScale.X > 0) != foeRight)
        {
            if (foe.CurrentState is 2 or 3) { if (f - lastStrike >= 12) { want.Add(Key.L); lastStrike = f; lastTap = f; } }
            else want.Add(Key.J);
        }
        else if (foe is OldMan g && g.CurrentState is 2 or 3 && foeD > 0.8f) want.Add(Key.J);
        else if (foeD > 1.9f && foe is OldMan or BallAndChain) want.Add(foeRight ? Key.D : Key.A);
        else if (f - lastStrike >= 18) { want.Add(Key.L); lastStrike = f; lastTap = f; }
    }
    else if (active == 3 && pos.X > 132.6f && pos.X < 135.4f && pos.Y < 20f)
    {
        // On the lift: stand still, call it once, ride.
        if (MathF.Abs(pos.X - 134f) > 0.4f) Run(pos.X < 134f);
        else { Stop(); if (!liftCalled) { Tap(Key.E); liftCalled = true; } }
    }
    else
    {
        float gx = active < 0 ? 218f : goals[active];
        // In the fight, go to meet the nearest foe awake on the summit.
        if (active is 4 or 5 or 6)
        {
            float best = 99f;
            foreach (var en in e.Scene.FindAll<Enemy>())
            {
                if (!en.GameObject.ActiveInHierarchy || en.dim || en.health <= 0 || en.Transform.Position.X < 168f) continue;
                float d = MathF.Abs(en.Transform.Position.X - pos.X);
                if (d < best) { best = d; gx = en.Transform.Position.X; }
            }
        }
        // A stage's warning: wait where the hero stands until its foes are awake.
        var stage = e.Scene.FindAll<FightStage>().FirstOrDefault(st => st.GameObject.ActiveInHierarchy && !st.Awake);
        if (stage != null) Stop();
        else if (active is 4 or 5 && MathF.Abs(gx - pos.X) < 1f) Stop();
        else if (MathF.Abs(gx - pos.X) < 0.3f && active is 0 or 2) Stop();
        else Run(gx > pos.X);
        foreach (var (x0, x1, yMax) in jumps)
            if (pos.X > x0 && pos.X < x1 && pos.Y < yMax && want.Contains(Key.D)) Tap(Key.W);
        if (MathF.Abs(pos.X - lastX) < 0.01f && (want.Contains(Key.D) || want.Contains(Key.A))) stuck++; else stuck = 0;
        if (stuck > 10 && stuck % 20 == 11) Stop();
        else if (stuck > 30 && f % 30 == 0) Tap(Key.W);
    }
    lastX = pos.X;
    float hpBefore = hero.health;
    run.Step(want, f);
    f++;
    if (e.Scenes.ActiveSceneName != "Level8") break;
    if (hero.health <= 0 && hpBefore > 0) { deaths++; Console.Error.WriteLine($"frame {f}: the hero fell at {pos}"); }
    string q = run.QuestFlags();
    if (q != lastQuest) { Console.Error.WriteLine($"frame {f}: quests {q} hero {pos} hp {hero.health}"); lastQuest = q; }
    if (f % 600 == 0) Console.Error.WriteLine($"frame {f}: hero {pos} hp {hero.health} quest {active}");
}
Console.Error.WriteLine($"end at frame {f} in {e.Scenes.ActiveSceneName}, errors {e.BehaviourErrorCount}, deaths {deaths}");
Console.Write(run.Script.ToString());
return e.BehaviourErrorCount == 0 && e.Scenes.ActiveSceneName == "Ending" ? 0 : 1;

// The replay's hero: what a player has after seven levels (skills bought along the way), on medium.
static Playermovement Level8Hero(int mode) => new()
{
    skillHealth = 50f, skillSword = 8f, skillShield = 0.4f, gameMode = mode, money = 120, currentLevel = 8, xpLevel = 8,
};

