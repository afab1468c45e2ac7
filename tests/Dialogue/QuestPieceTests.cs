/*
 * Tests the small behaviours that quests and cut scenes are wired from: counters, quest steps,
 * payments, timers, walkers and typed thoughts. Each test builds its own DialogueRig, creates the
 * objects it needs in code, steps frames and then reads switches, flags, money or text. Behaviours
 * that act on being switched on, such as payments and walkers, are built on inactive objects,
 * given their fields and only then activated. Timed behaviours are checked shortly before and
 * shortly after their moment, so changing a duration means changing the frames run around it.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Dialogue;

public class QuestPieceTests
{
    /// <summary>
    /// Stands at the receiving end of an event, so a test can read how often the event has fired.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int count;
        public void Count() => count++;
    }

    [Fact]
    public void The_kill_counter_fires_at_its_count_and_every_kill_after()
    {
        using var d = new DialogueRig();
        var k = d.Scene.CreateObject("Zorva").AddComponent<KillCountZorvaEvent>();
        var c = d.Scene.CreateObject("C").AddComponent<Counter>();
        k.maxKillCount = 3;
        k.events.calls.AddListener(c.Count);
        d.Run(1);
        var fired = new List<int>();
        // The count is noted after each kill: with a maximum of 3, kills one and two leave it at
        // 0, the third fires, and the fourth and fifth each fire again.
        for (int i = 0; i < 5; i++) { k.AddKillCount(); fired.Add(c.count); }
        Assert.Equal(new[] { 0, 0, 1, 2, 3 }, fired);
    }

    [Fact]
    public void The_objective_changer_steps_and_then_only_hides_the_last()
    {
        using var d = new DialogueRig();
        var ch = d.Scene.CreateObject("Ch").AddComponent<ObjectiveChanger>();
        var list = Enumerable.Range(0, 3).Select(i => { var o = d.Scene.CreateObject("O" + i); o.SetActive(false); return o; }).ToArray();
        ch.objectiveList = list;
        string Shown() => string.Concat(list.Select(o => o.ActiveSelf ? "1" : "0"));
        var seen = new List<string>();
        for (int i = 0; i < 4; i++) { ch.GameObjectChanger(); seen.Add(Shown()); }
        // One digit per object, one string per call. The fourth call hides the last object and has
        // no further one to show, so the list ends all off rather than starting over.
        Assert.Equal(new[] { "100", "010", "001", "000" }, seen);
        ch.number = 0;
        // Starting again from number 0, a skip followed by a change ends on O1, where a change
        // alone had shown O0.
        ch.GameObjectChanger_skip();
        ch.GameObjectChanger();
        Assert.Equal("010", Shown());
    }

    [Theory]
    // story steps "complete>next" (0-based, - none) on quests in order, quest 0 active at first
    // -> active quests afterwards and the displayed one
    [InlineData(true, "2>3", "100000", 0)]              // met early: waits, nothing moves on
    [InlineData(true, "2>3 0>1 1>2", "000100", 3)]      // reached: done at once, the line moves on
    [InlineData(true, "3>4 2>3 0>1 1>2", "000010", 4)]  // two met early in a row
    [InlineData(true, "0>1 0>1", "010000", 1)]          // met again after done: nothing
    [InlineData(true, "0>1 1>2 0>1", "001000", 2)]      // an old step again does not bring back its next quest
    [InlineData(false, "2>3", "100100", 3)]             // out of order without the flag: as the steps say
    public void Quests_in_order_complete_on_arrival_when_their_goal_was_met_early(bool inOrder, string steps, string active, int shown)
    {
        using var d = new DialogueRig();
        d.Quests.inOrder = inOrder;
        // The active flag, the state index and the shown object are separate records of the
        // current quest, so all three are set to agree before the first step.
        d.Quests.activeQuestList[0] = true;
        d.Quests.state = 0;
        d.QuestShown[0].SetActive(true);
        // In the second row 2>3 comes while quest 0 is active and is only remembered. Then 0>1
        // makes quest 1 active, and 1>2 reaches quest 2, whose goal is already met, so the line
        // goes straight on to quest 3.
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split('>');
            int Num(string t) => t == "-" ? -1 : int.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
            d.Quests.Advance(Num(parts[0]), Num(parts[1]));
        }
        Assert.Equal(active, string.Concat(d.Quests.activeQuestList.Select(b => b ? "1" : "0")));
        Assert.Equal(shown, d.Quests.state);
        // Only the quest in state may be visible, even when more flags are set: the row without
        // the flag ends with quests 0 and 3 active but only quest 3 shown.
        Assert.Equal(string.Concat(Enumerable.Range(0, 6).Select(i => i == shown ? "1" : "0")),
            string.Concat(d.QuestShown.Select(o => o.ActiveSelf ? "1" : "0")));
    }

    [Fact]
    public void A_quest_sets_up_once_and_not_at_all_when_its_goal_was_met_early()
    {
        using var d = new DialogueRig();
        d.Quests.inOrder = true;
        // The two arrays start in opposite positions, so a set-up leaves a mark in both: it
        // switches on[i] on and off[i] off.
        var on = Enumerable.Range(0, 6).Select(i => { var o = d.Scene.CreateObject("On" + i); o.SetActive(false); return (GameObject?)o; }).ToArray();
        var off = Enumerable.Range(0, 6).Select(i => (GameObject?)d.Scene.CreateObject("Off" + i)).ToArray();
        d.Quests.questTasks = on;
        d.Quests.questRemoveTasks = off;
        // Quest 2 is completed before the line has reached it, which is what lets the last Advance
        // pass over it to quest 3.
        d.Quests.Advance(2, 3);
        d.Quests.ActiveQuest(1);
        // Switched off by hand, so that a second set-up of quest 1 would show up as a 1 in the
        // final string.
        on[1]!.SetActive(false);
        d.Quests.ChangeQuest();
        d.Quests.ActiveQuest(1);
        d.Quests.Advance(1, 2);
        Assert.Equal("000100", string.Concat(d.Quests.activeQuestList.Select(b => b ? "1" : "0")));
        // Quest 1 set up once; quest 2, met early, not at all; quest 3 on arrival.
        Assert.Equal("000100", string.Concat(on.Select(o => o!.ActiveSelf ? "1" : "0")));
        // Quests 1 and 3 removed their objects. Quest 2 was passed over, so its object is still
        // on, like those of the untouched quests 0, 4 and 5.
        Assert.Equal("101011", string.Concat(off.Select(o => o!.ActiveSelf ? "1" : "0")));
    }

    /// <summary>
    /// The area's numbers count from 1 and 0 means none, unlike the 0-based indexes of Advance: (1,
    /// 2) ends the quest at index 0 and starts index 1, while (0, 3) ends nothing and starts index
    /// 2.
    /// </summary>
    [Theory]
    // compNum, nextNum -> active quests afterwards (quest 1 active before)
    [InlineData(1, 2, "010000")]
    [InlineData(0, 3, "101000")]
    [InlineData(1, 0, "000000")]
    public void A_quest_area_acts_once_when_the_hero_walks_in(int comp, int next, string active)
    {
        using var d = new DialogueRig();
        d.Quests.activeQuestList[0] = true;
        var area = d.Scene.CreateObject("Area");
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector2(2f, 2f);
        var q = area.AddComponent<QuestActiveColliderScript>();
        q.quest = d.Quests;
        q.compNum = comp;
        q.nextNum = next;
        d.Run(1);
        d.HeroTo(0f);
        Assert.Equal(active, string.Concat(d.Quests.activeQuestList.Select(b => b ? "1" : "0")));
        // The area is destroyed once it has acted, so walking through the place again cannot
        // repeat the step.
        Assert.True(area.IsDestroyed);
    }

    [Fact]
    public void The_message_shows_when_the_hero_touches_it()
    {
        using var d = new DialogueRig();
        var wall = d.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector2(3f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector2(1f, 4f);
        var msg = d.Scene.CreateObject("Msg");
        msg.SetActive(false);
        wall.AddComponent<Complete_Quest_MSG>().message = msg;
        d.Hero.Transform.Position = new Vector2(0f, 0f);
        d.Run(1);
        // The wall is not made a trigger, so the hero is driven into it by velocity to cause a
        // real contact, rather than being placed on it as with the quest area.
        d.Hero.GetComponent<Rigidbody>()!.Velocity = new Vector2(20f, 0f);
        d.Run(20);
        Assert.True(msg.ActiveSelf);
    }

    /// <summary>
    /// Having exactly the price is enough (20 for 20 leaves 0), and one coin less is refused with
    /// the money untouched. When the hero is the one being paid, what he already has does not
    /// matter.
    /// </summary>
    [Theory]
    // money, price, hero is paid -> money after, paid object on, refused object on, coin sound
    [InlineData(0, 50, true, 50, true, false, true)]
    [InlineData(30, 20, false, 10, true, false, true)]
    [InlineData(20, 20, false, 0, true, false, true)]
    [InlineData(19, 20, false, 19, false, true, false)]
    [InlineData(0, 5, false, 0, false, true, false)]
    public void Payments_and_too_little_money(int money, int price, bool getting, int after, bool paid, bool refused, bool sound)
    {
        using var d = new DialogueRig();
        var (pay, coin) = Payment(d, money, price, getting);
        pay.GameObject.SetActive(true);
        d.Run(1);
        Assert.Equal((after, paid, refused, sound), (d.Hero.money, pay.paidObject!.ActiveSelf, pay.refusedObject!.ActiveSelf, coin.isPlaying));
        // Switched on again after a payment it pays nothing more.
        if (paid)
        {
            // The row that pays the hero shows this most clearly, as its 50 must not become 100;
            // in the charging rows the 10 or 0 coins left would not cover the price of 20 again.
            pay.GameObject.SetActive(false);
            pay.GameObject.SetActive(true);
            d.Run(1);
            Assert.Equal(after, d.Hero.money);
        }
    }

    [Fact]
    public void A_refused_charge_switches_itself_off_and_asks_again_when_switched_on()
    {
        using var d = new DialogueRig();
        var (pay, _) = Payment(d, 4, 10, false);
        pay.GameObject.SetActive(true);
        d.Run(1);
        // The refused object switches itself off, which is what makes it possible to ask again by
        // switching it back on. With 12 coins the second try takes 10 and leaves 2.
        Assert.False(pay.GameObject.ActiveSelf);
        Assert.Contains("not enough money", d.Log);
        d.Hero.money = 12;
        pay.GameObject.SetActive(true);
        d.Run(1);
        Assert.Equal(2, d.Hero.money);
        Assert.True(pay.paidObject!.ActiveSelf);
    }

    /// <summary>
    /// Returns the payment still switched off, so the caller decides when it happens. The sound is
    /// returned as well, because the caller checks whether it is playing.
    /// </summary>
    private static (ReceivePayment pay, Lanternvale.Platform.Audio.AudioSource coin) Payment(DialogueRig d, int money, int price, bool getting)
    {
        d.Hero.money = money;
        var coin = Combat.CombatRig.AddSound(d.Hero.GameObject);
        d.Hero.coinSound = coin;
        var obj = d.Scene.CreateObject("Pay");
        obj.SetActive(false);
        var pay = obj.AddComponent<ReceivePayment>();
        pay.player = d.Hero;
        pay.payPrice = price;
        pay.gettingMoney = getting;
        pay.paidObject = d.Scene.CreateObject("Paid");
        pay.paidObject.SetActive(false);
        pay.refusedObject = d.Scene.CreateObject("Refused");
        pay.refusedObject.SetActive(false);
        return (pay, coin);
    }

    [Fact]
    public void Time_pass_switches_its_objects_on_after_its_time()
    {
        using var d = new DialogueRig();
        var o = d.Scene.CreateObject("Later");
        o.SetActive(false);
        var t = d.Scene.CreateObject("Timer").AddComponent<TimePassActive>();
        // The empty slot is deliberate: the timer has to pass over a null entry and still switch
        // on the real object.
        t.objects = new GameObject?[] { o, null };
        t.time = 1f;
        d.RunFor(0.9f);
        Assert.False(o.ActiveSelf);
        // Brings the total to 1.05 seconds, just past the time of 1, while the check before it
        // stood at 0.9.
        d.RunFor(0.15f);
        Assert.True(o.ActiveSelf);
    }
}

/// <summary>
/// The walkers here are followed through updateB, which is true while they are on their way; the
/// loops on it are capped at 300 frames so that a walker that never arrives fails the test instead
/// of hanging it.
/// </summary>
public class CutSceneTests
{
    /// <summary>
    /// The walker is returned switched off, because the caller may still set its npc before the
    /// scene begins. Gravity is zero since there is no ground here to hold it up.
    /// </summary>
    private static (NPC_Scene walker, SpriteRenderer sprite) Walker(DialogueRig d, float x, bool right, Transform? mark, float speed = 6f)
    {
        var obj = d.Scene.CreateObject("Walker");
        obj.SetActive(false);
        obj.Transform.Position = new Vector2(x, 0f);
        var body = obj.AddComponent<Rigidbody>();
        body.gravityScale = 0f;
        var sprite = obj.AddComponent<SpriteRenderer>();
        d.Rig.AddAnimator(obj);
        var w = obj.AddComponent<NPC_Scene>();
        w.right = right;
        w.playerSpeed = speed;
        w.stopSceneObject = mark;
        w.resumeUI = d.Hud;
        w.fadeDuration = 1f;
        return (w, sprite);
    }

    private static Transform Mark(DialogueRig d, float x)
    {
        var m = d.Scene.CreateObject("Mark");
        m.Transform.Position = new Vector2(x, 0f);
        return m.Transform;
    }

    [Fact]
    public void A_left_walker_stops_two_units_right_of_its_mark_and_speaks()
    {
        using var d = new DialogueRig();
        var npc = d.Person(30f, new[] { "There you are." });
        var (w, _) = Walker(d, 20f, right: false, Mark(d, 10f));
        w.npc = npc;
        w.GameObject.SetActive(true);
        d.Run(1);
        Assert.False(d.Hud.ActiveSelf);
        Assert.Equal(1, w.anim!.GetInteger("state"));
        for (int i = 0; i < 300 && w.updateB; i++) d.Run(1);
        float x = w.Transform.Position.X;
        // The mark is at 10, so the stopping line is 12; the range leaves 0.2 for the distance
        // covered in the frame that crosses it.
        Assert.InRange(x, 11.8f, 12f);
        Assert.Equal(0, w.anim.GetInteger("state"));
        Assert.True(npc.dialogueBox!.ActiveSelf);
        Assert.False(w.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_right_walker_fades_by_the_frame_delta_and_speaks_only_when_gone()
    {
        using var d = new DialogueRig();
        var npc = d.Person(30f, new[] { "Farewell." });
        var (w, sprite) = Walker(d, 0f, right: true, Mark(d, 3f));
        w.npc = npc;
        w.GameObject.SetActive(true);
        d.Run(1, 0.02f);
        for (int i = 0; i < 300 && w.updateB; i++) d.Run(1, 0.02f);
        // A right walker goes all the way to its mark, without the two-unit gap that a left walker
        // keeps.
        Assert.True(w.Transform.Position.X >= 3f);
        Assert.False(npc.dialogueBox!.ActiveSelf);
        d.Run(10, 0.02f);
        // Ten frames of 0.02 are 0.2 of the one-second fade, which leaves about 0.8; the range
        // allows for a frame or two of fading more.
        Assert.InRange(sprite.color.a, 0.76f, 0.81f);
        Assert.False(npc.dialogueBox.ActiveSelf);
        // The fade has now had 1.1 seconds in all. The speaker is an object of its own, so it can
        // open its box although the walker has been destroyed.
        d.RunFor(0.9f, 0.02f);
        Assert.True(npc.dialogueBox.ActiveSelf);
        Assert.True(w.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_chain_runs_in_order_start_walk_talk_fight()
    {
        using var d = new DialogueRig();
        var captain = d.Rig.Guard(40f);
        captain.guard = true;
        captain.talkEnemy = true;
        var npc = d.Person(30f, new[] { "You should not have come.", "Guards!" });
        var (w, _) = Walker(d, 20f, right: false, Mark(d, 10f), speed: 20f);
        w.npc = npc;
        var fightObj = d.Scene.CreateObject("Fight");
        fightObj.SetActive(false);
        var fight = fightObj.AddComponent<Fight>();
        fight.guardArray = new OldMan?[] { captain };
        fight.time = 2f;
        // This slot links the talk to the fight: the object is on once the first talk is finished,
        // and its two-second wait starts from there.
        npc.tasks[0] = fightObj;
        var start = d.Scene.CreateObject("Start");
        start.SetActive(false);
        start.AddComponent<CutSceneStart>().CutSceneStarter = w.GameObject;

        var order = new List<string>();
        // The only switch thrown by hand. It sets the walker going, whose arrival opens the talk;
        // ending the talk then starts the fight.
        start.SetActive(true);
        for (int i = 0; i < 400 && !npc.dialogueBox!.ActiveSelf; i++) d.Run(1);
        order.Add(npc.dialogueBox!.ActiveSelf ? "talk" : "no talk");
        Assert.True(captain.guard);
        d.FinishTalk(npc);
        Assert.True(fightObj.ActiveSelf);
        d.RunFor(1.9f);
        order.Add(captain.guard ? "friendly" : "hostile");
        // Goes from 1.9 to 2.1 seconds, past the fight's time of 2. By then both guard and
        // talkEnemy must be cleared for the captain to count as hostile.
        d.RunFor(0.2f);
        order.Add(captain.guard || captain.talkEnemy ? "friendly" : "hostile");
        Assert.Equal(new[] { "talk", "friendly", "hostile" }, order);
    }

    [Fact]
    public void Paying_at_a_cut_scene_opens_the_dialogue_after_its_delay()
    {
        using var d = new DialogueRig();
        d.Hero.money = 10;
        var npc = d.Person(30f, new[] { "Thank you." });
        npc.cutSceneDialogTime = 1f;
        var start = d.Scene.CreateObject("Start").AddComponent<CutSceneStart>();
        start.player = d.Hero;
        start.npc = npc;
        start.payPrice = 4;
        d.Run(1);
        start.pay();
        // The 4 coins are taken at once, before a frame has run; only the dialogue waits for
        // cutSceneDialogTime.
        Assert.Equal(6, d.Hero.money);
        d.RunFor(0.9f);
        Assert.False(npc.dialogueBox!.ActiveSelf);
        d.RunFor(0.15f);
        Assert.True(npc.dialogueBox.ActiveSelf);
    }

    [Fact]
    public void A_thought_types_itself_after_a_space_once()
    {
        using var d = new DialogueRig();
        var bubble = d.Scene.CreateObject("Bubble");
        bubble.SetActive(false);
        var text = d.Scene.CreateObject("Text", bubble.Transform).AddComponent<Text>();
        var place = d.Scene.CreateObject("Place");
        var box = place.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector2(2f, 2f);
        var t = place.AddComponent<PlayerThinkScript>();
        t.think = "The tavern smells of woodsmoke";
        t.thinkText = text;
        t.thinkObject = bubble;
        // The times below depend on this length: thirty letters are still being typed after 0.8
        // seconds and are complete by about one second, so a different text needs different times.
        Assert.Equal(30, t.think.Length);
        d.Run(1);
        d.HeroTo(0f);
        Assert.True(bubble.ActiveSelf);
        Assert.StartsWith(" T", text.text);
        d.RunFor(0.8f);
        Assert.False(place.IsDestroyed);
        d.RunFor(0.2f);
        Assert.Equal(" " + t.think, text.text);
        // The place may outlast its last letter by a frame, so its removal is checked one frame
        // later.
        d.Run(1);
        Assert.True(place.IsDestroyed);
    }

    [Fact]
    public void A_second_thought_takes_the_bubble_from_one_still_typing()
    {
        using var d = new DialogueRig();
        var bubble = d.Scene.CreateObject("Bubble");
        var text = d.Scene.CreateObject("Text", bubble.Transform).AddComponent<Text>();
        // The spots share one text and one bubble, and their areas are one unit wide, so the hero
        // at 0 or at 4 stands in just one of them.
        PlayerThinkScript Spot(float x, string think)
        {
            var place = d.Scene.CreateObject("Place" + x);
            place.Transform.Position = new Vector2(x, 0f);
            var box = place.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector2(1f, 2f);
            var t = place.AddComponent<PlayerThinkScript>();
            (t.think, t.thinkText, t.thinkObject) = (think, text, bubble);
            return t;
        }
        var first = Spot(0f, "The first thought is a long one");
        Spot(4f, "Second");
        d.Run(1);
        d.HeroTo(0f);
        // Short enough that the first thought, at 31 letters, is still being typed when the hero
        // moves on.
        d.RunFor(0.2f);
        d.HeroTo(4f);
        d.RunFor(1f);
        // An exact match shows that no letters of the first thought got in after the second took
        // over; the first place must be gone too, though it never finished.
        Assert.Equal(" Second", text.text);
        Assert.True(first.GameObject.IsDestroyed);
    }
}
