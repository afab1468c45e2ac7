using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Bots;
using Lanternvale.Platform.Input;

// Plays the main quest line of Level1 headless with a seasoned hero (the same save the story test writes)
// and prints the keys it pressed as an input script. After the level's layout changes, regenerate the
// story test's fixture (keep its comment lines at the top) with
//   dotnet run --project tools/StoryRecorder > keys.input
// The bot walks to each quest's place, talks (E, Enter), shields (J) while a guard strikes, strikes back (L)
// and jumps when stuck.

// "--save DIR" only writes that hero's save into DIR, to watch the recording in the game:
//   dotnet run -c Release --project game -- --scene Level1 --data-dir DIR --input FILE
// "--medium" records with a fresh hero (no skills) on medium instead.
bool medium = args.Contains("--medium");
args = args.Where(a => a != "--medium").ToArray();
var seasoned = medium
    ? new Playermovement { gameMode = 1, money = 0 }
    : new Playermovement { skillHealth = 50f, skillSword = 8f, skillShield = 0.4f, gameMode = 0, money = 0 };
if (args is ["--save", var dir])
{
    BotRun.WriteSave(seasoned, dir);
    return 0;
}
using var run = BotRun.Start("Level1", seasoned, "story");
if (run == null) return 2;
var e = run.Engine;
var keys = run.Keys;
var hero = run.Hero;
var main = run.MainQuests;
var want = new HashSet<Key>();
int done = 0, f = 0, lastTap = -100, stuckFrames = 0;
float lastX = hero.Transform.Position.X;
string lastQuest = "";
void Tap(Key k) { if (f - lastTap < 6) return; want.Add(k); lastTap = f; }
while (f < 20000)
{
    // Decide the keys of the next frame.
    want.Clear();
    foreach (var k in keys.Held) if (k is Key.D or Key.A) want.Add(k);
    var npcs = e.Scene.FindAll<NPC_Button>();
    var pos = hero.Transform.Position;
    var talking = npcs.FirstOrDefault(n => n.IsTalking);
    var offered = npcs.FirstOrDefault(n => n.button != null && n.button.ActiveInHierarchy && !n.IsTalking);
    OldMan? foe = null;
    foreach (var g in e.Scene.FindAll<OldMan>())
    {
        if (!g.GameObject.ActiveInHierarchy || g.dim || g.guard || g.talkEnemy || g.health <= 0) continue;
        var gp = g.Transform.Position;
        if (MathF.Abs(gp.X - pos.X) < 2.4f && MathF.Abs(gp.Y - pos.Y) < 2f) foe = g;
    }
    if (talking != null) { want.Remove(Key.D); want.Remove(Key.A); if (f % 10 == 0) Tap(Key.Enter); }
    else if (offered != null && offered.GameObject.Name != "Pip") { want.Remove(Key.D); Tap(Key.E); }
    else if (foe != null)
    {
        want.Remove(Key.D); want.Remove(Key.A);
        bool faceRight = hero.Transform.LocalScale.X > 0;
        bool foeRight = foe.Transform.Position.X > pos.X;
        // Standing inside the guard, a strike misses him: step back out of him first.
        if (MathF.Abs(foe.Transform.Position.X - pos.X) < 0.45f) want.Add(foeRight ? Key.A : Key.D);
        else if (faceRight != foeRight) want.Add(foeRight ? Key.D : Key.A);
        // Pressed into the guard, shielding only stalls: trade strikes instead.
        else if (MathF.Abs(foe.Transform.Position.X - pos.X) < 0.8f) { if (f % 18 == 0) Tap(Key.L); }
        else if (foe.CurrentState is 2 or 3) want.Add(Key.J);
        else if (MathF.Abs(foe.Transform.Position.X - pos.X) > 2.0f) want.Add(foeRight ? Key.D : Key.A);
        else if (f % 18 == 0) Tap(Key.L);
    }
    else
    {
        int active = Array.IndexOf(main.activeQuestList, true);
        // Where each main quest is done: Marta, Luke's cue, Edda, the market guard, the captain's cue; else east.
        float[] goals = { 200f, 31.5f, 59.5f, 67.6f, 75f, 79.5f, 200f };
        float gx = active < 0 ? 200f : goals[active];
        bool right = gx > pos.X;
        if (MathF.Abs(gx - pos.X) < 0.3f && active is 1 or 2 or 3 or 5) { want.Remove(Key.D); want.Remove(Key.A); }
        else if (right) { want.Add(Key.D); want.Remove(Key.A); } else { want.Add(Key.A); want.Remove(Key.D); }
        if (MathF.Abs(pos.X - lastX) < 0.01f) stuckFrames++; else stuckFrames = 0;
        // A hurt hero forgets the held run key: let go for a frame and press again, then try a jump.
        if (stuckFrames > 10 && stuckFrames % 20 == 11) { want.Remove(Key.D); want.Remove(Key.A); }
        else if (stuckFrames > 40 && f % 30 == 0) Tap(Key.W);
    }
    lastX = pos.X;
    run.Step(want, f);
    f++;
    string q = run.QuestFlags();
    if (q != lastQuest) { Console.Error.WriteLine($"frame {f}: quests {q} hero {pos} hp {hero.health}"); lastQuest = q; }
    // Every quest done: a second and a half more, so the hero reaches the level's end zone.
    if (Array.IndexOf(main.activeQuestList, true) < 0 && done++ > 90) break;
}
Console.Error.WriteLine($"end at frame {f}, hero {hero.Transform.Position}, errors {e.BehaviourErrorCount}");
Console.Write(run.Script.ToString());
return e.BehaviourErrorCount == 0 && done > 0 ? 0 : 1;

