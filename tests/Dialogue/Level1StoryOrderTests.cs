using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Dialogue;

/// <summary>
/// Level1's story taken in the orders a player may take it: each ends with the main line done at the
/// east gate, never two main quests at once, and the gate shut until the line reaches it.
/// </summary>
public class Level1StoryOrderTests
{
    private sealed class Story : IDisposable
    {
        public readonly Engine E;
        public readonly MainQuest_Collector Main, Side;
        public readonly Playermovement Hero;

        public Story()
        {
            E = TestEngine.Create();
            E.Scenes.LoadNow("Level1");
            E.Run(2);
            Main = Comp<MainQuest_Collector>("Quests/Main");
            Side = Comp<MainQuest_Collector>("Quests/Side");
            Hero = E.Scene.FindFirst<Playermovement>()!;
        }

        public void Dispose() => E.Dispose();

        public T Comp<T>(string path) where T : Component => E.Scene.Find(path)!.GetComponent<T>()!;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                E.Step(1f / 60f);
                int active = Array.FindAll(Main.activeQuestList, b => b).Length;
                Assert.True(active <= 1, $"{active} main quests active");
            }
        }

        public int BulliesFelled;

        // What the strip shows: the current main quest's own text, and every side quest in play on a line of
        // its own, Pip's with his count.
        public void CheckStrip(string after)
        {
            var info = E.Scene.FindFirst<LevelInfo>()!;
            int main = Array.IndexOf(Main.activeQuestList, true);
            for (int i = 0; i < Main.questList.Length; i++)
            {
                var line = Main.questList[i]!;
                Assert.True(line.ActiveSelf == (i == main), $"after {after}: main line {i} shown {line.ActiveSelf}");
                if (i == main) Assert.Equal(info.quests[i], line.GetComponent<Platform.UI.Text>()!.text);
            }
            var tops = new List<float>();
            for (int i = 0; i < Side.questList.Length; i++)
            {
                var line = Side.questList[i]!;
                Assert.True(line.ActiveSelf == Side.activeQuestList[i], $"after {after}: side line {i} shown {line.ActiveSelf}, active {Side.activeQuestList[i]}");
                if (!line.ActiveSelf) continue;
                Assert.DoesNotContain(line.Transform.LocalPosition.Y, tops);
                tops.Add(line.Transform.LocalPosition.Y);
                var text = line.Find("Text")!.GetComponent<Platform.UI.Text>()!.text;
                if (i == 0) Assert.Contains($"{Math.Min(BulliesFelled, 3)} / 3", text);
                else Assert.Equal(info.sideQuests[i], text);
            }
        }

        // The hero stands at x on the street; any talk that opens is read to its end.
        public void GoTo(float x, int frames = 30)
        {
            Hero.Transform.Position = new Vector2(x, 0.05f);
            if (Hero.rb != null) Hero.rb.Velocity = Vector2.Zero;
            Step(2);
            Converse(frames);
        }

        // Continue every open talk; stop once none has been open for the given frames.
        public void Converse(int quietFrames)
        {
            for (int quiet = 0, guard = 0; quiet < quietFrames && guard < 2000; guard++)
            {
                var talking = E.Scene.FindAll<NPC_Button>().FirstOrDefault(n => n.IsTalking);
                if (talking != null) { talking.ContinueDialogue(); quiet = 0; }
                else quiet++;
                Step();
            }
        }

        public void Talk(string who)
        {
            var npc = Comp<NPC_Button>(who);
            Assert.True(npc.isButton, $"{who} offers no talk");
            npc.FirstSentence();
            Converse(10);
        }

        public void Kill(string guard)
        {
            if (guard is "GuardShield" or "GuardQuick" or "GuardFood" && Comp<OldMan>(guard).GameObject.ActiveSelf) BulliesFelled++;
            Comp<OldMan>(guard).death();
            Step(2);
        }

        // A death and the rebirth at the section's point: the section's guards stand again.
        public void Die()
        {
            Hero.TakeDamage(100000f, Hero.Transform.Position.X + 1f);
            for (int i = 0; i < 1800 && (Hero.death || Hero.skull!.ActiveSelf); i++) Step();
            Assert.False(Hero.death, "no rebirth");
            var respawned = new[] { "GuardShield", "GuardQuick", "GuardFood" };
            BulliesFelled = respawned.Count(g => !E.Scene.Find(g)!.ActiveSelf);
        }
    }

    // Each step is what the player does; the hero is set where it happens.
    private static void Do(Story s, string step)
    {
        switch (step)
        {
            case "patrol": s.Kill("GuardPatrol"); break;
            case "marta": s.Talk("Marta"); break;
            // Luke calls from the road, walks in and speaks when he arrives.
            case "luke": s.GoTo(59.5f, 200); break;
            case "edda": s.Talk("Edda"); break;
            case "market": s.Kill("GuardFood"); break;
            // The captain speaks as the hero comes near; his fight starts a moment after the talk.
            case "captain":
                s.GoTo(79.5f);
                Assert.False(s.Comp<OldMan>("GuardYield").talkEnemy, "the captain did not start to fight");
                break;
            case "yield":
                var hale = s.Comp<OldMan>("GuardYield");
                while (hale.health > hale.healthLimit) hale.TakeDamage(10f, hale.Transform.Position.X + 1f);
                s.Converse(10);
                break;
            case "pip": s.GoTo(3.2f); s.Talk("Pip"); break;
            case "shield": s.Kill("GuardShield"); break;
            case "quick": s.Kill("GuardQuick"); break;
            case "die": s.Die(); break;
            case "osric": s.Talk("Osric"); break;
            case "bram":
                s.Hero.money = 30;
                s.Talk("Bram");
                s.Converse(10);
                break;
            default: throw new ArgumentException(step);
        }
    }

    [Theory]
    // the player's order -> what the quest line shows last before the gate (0-based main quest)
    [InlineData("patrol marta luke edda market captain yield", 6)]
    [InlineData("patrol market marta luke edda captain yield", 6)]
    [InlineData("patrol market yield marta luke edda", 6)]
    [InlineData("patrol yield marta luke edda market", 6)]
    [InlineData("patrol marta luke market yield edda", 6)]
    // the market guard back after a death and felled again once the line has passed him
    [InlineData("patrol marta luke edda market captain yield market", 6)]
    [InlineData("patrol marta luke edda", 4)]
    [InlineData("patrol marta luke edda market", 5)]
    [InlineData("patrol market yield", 1)]
    // with the side quests taken on the way, and a death between bullies
    [InlineData("pip patrol shield quick marta luke edda die market captain yield", 6)]
    [InlineData("patrol osric pip marta bram osric luke edda market captain yield", 6)]
    [InlineData("pip osric patrol shield marta luke edda die quick market bram osric captain yield", 6)]
    public void Every_order_leads_to_the_gate_and_it_opens_only_at_the_end(string order, int lastQuest)
    {
        using var s = new Story();
        s.CheckStrip("the start");
        foreach (var step in order.Split(' '))
        {
            Do(s, step);
            s.CheckStrip(step);
        }
        if (order.Contains("yield"))
        {
            // A captain who has yielded neither talks nor fights again, whenever the line reaches him.
            s.GoTo(79.5f);
            var hale = s.Comp<OldMan>("GuardYield");
            Assert.True(hale.guard && hale.talkEnemy, "the yielded captain fights again");
            Assert.Equal(order.Contains("captain") ? 1 : 0, s.Comp<NPC_Button>("CaptainTalk").talk_num);
        }

        Assert.Equal(lastQuest, Array.IndexOf(s.Main.activeQuestList, true));
        Assert.Equal(lastQuest, s.Main.state);
        Assert.True(s.Main.questList[lastQuest]!.ActiveSelf, "the current quest is not shown");
        bool open = lastQuest == 6;
        Assert.Equal(open, s.E.Scene.Find("EndZone")!.ActiveSelf);
        // The gate is drawn shut and bars the street until the line reaches it, then stands open.
        var gate = s.Comp<GateBars>("EastGateBars");
        s.Step(2);
        Assert.Equal(open, gate.IsOpen);
        Assert.Equal(!open, gate.GetComponent<Platform.Physics.Collider>()!.enabled);

        s.GoTo(99f, 90);
        s.GoTo(100.5f, 90);
        // A shut gate says why; an open one leaves the hero's thought of leaving.
        var thought = s.E.Scene.Find("HeroThoughts/Bubble/Text")!.GetComponent<Platform.UI.Text>()!.text;
        Assert.StartsWith(open ? " The east gate, at last" : " Barred, and sealed by the village office", thought);
        s.GoTo(102.5f, 60);
        Assert.Equal(0, s.E.BehaviourErrorCount);
        Assert.Equal(open ? 2 : 1, s.Hero.currentLevel);
        Assert.Equal(open ? -1 : lastQuest, Array.IndexOf(s.Main.activeQuestList, true));
    }

    [Theory]
    // bullies felled before Pip is met, and how many -> Pip's quest done and his savings paid after two talks
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Pip_counts_bullies_felled_before_he_asks(int before, bool paidAtOnce)
    {
        using var s = new Story();
        var bullies = new[] { "GuardShield", "GuardQuick", "GuardFood" };
        for (int i = 0; i < before; i++) s.Kill(bullies[i]);
        s.GoTo(3.2f);
        int coins = s.Hero.money;
        s.Talk("Pip");
        Assert.Equal(!paidAtOnce, s.Side.activeQuestList[0]);
        Assert.Equal(paidAtOnce, s.Comp<NPC_Button>("Pip").isButton);
        // Standing there, the talk button is back for the reward.
        Assert.Equal(paidAtOnce, s.E.Scene.Find("Pip/Talk/TalkButton")!.ActiveInHierarchy);
        if (!paidAtOnce)
        {
            for (int i = before; i < 3; i++) s.Kill(bullies[i]);
            Assert.False(s.Side.activeQuestList[0]);
        }
        s.Talk("Pip");
        Assert.Equal(coins + 25, s.Hero.money);
        Assert.False(s.Comp<NPC_Button>("Pip").isButton);
        Assert.False(s.E.Scene.Find("Pip/Mark")!.ActiveSelf);
    }

    [Fact]
    public void A_yielded_captain_struck_again_offers_no_empty_talk()
    {
        using var s = new Story();
        foreach (var step in "patrol marta luke edda market captain yield".Split(' ')) Do(s, step);
        var hale = s.Comp<OldMan>("GuardYield");
        hale.death();
        s.GoTo(82f);
        Assert.False(s.E.Scene.Find("CaptainYield/Talk/TalkButton")!.ActiveInHierarchy);
        Assert.Equal(6, Array.IndexOf(s.Main.activeQuestList, true));
    }
}
