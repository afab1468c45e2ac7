using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>A stage of a fight in waves: its warning first, then its creatures, then the quest moves on.</summary>
public class FightStageTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Engine E = TestEngine.Create();
        public readonly FightStage Stage;
        public readonly GameObject Tell, A, B, Caster, Way;
        public readonly MainQuest_Collector Quest;

        public Rig()
        {
            GameObject Make(string name, bool active)
            {
                var o = E.Scene.CreateObject(name);
                o.SetActive(active);
                return o;
            }
            Quest = Make("Quests", true).AddComponent<MainQuest_Collector>();
            Quest.questList = [Make("Q1", true), Make("Q2", false)];
            Quest.activeQuestList = [true, false];
            Tell = Make("Tell", false);
            A = Make("A", false);
            B = Make("B", false);
            Caster = Make("Caster", false);
            Way = Make("Way", false);
            var host = Make("Stage", false);
            Stage = host.AddComponent<FightStage>();
            Stage.tell = Tell;
            Stage.tellSeconds = 1f;
            Stage.creatures = [A, B];
            Stage.companions = [Caster];
            Stage.openWhenWon = [Way];
            Stage.quest = Quest;
            Stage.compNum = 1;
            Stage.nextNum = 2;
            E.Run(1);
        }

        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void The_warning_shows_alone_for_its_time_before_the_creatures_come_out()
    {
        using var r = new Rig();
        r.Stage.GameObject.SetActive(true);
        r.E.Run(1);
        Assert.True(r.Tell.ActiveSelf);
        Assert.False(r.A.ActiveSelf || r.B.ActiveSelf || r.Caster.ActiveSelf);
        r.E.Run(50);
        Assert.False(r.A.ActiveSelf);
        r.E.Run(15);
        Assert.False(r.Tell.ActiveSelf);
        Assert.True(r.A.ActiveSelf && r.B.ActiveSelf && r.Caster.ActiveSelf && r.Stage.Awake);
    }

    [Fact]
    public void Only_when_every_creature_is_beaten_does_the_quest_move_on_and_the_way_open()
    {
        using var r = new Rig();
        r.Stage.GameObject.SetActive(true);
        r.E.Run(70);
        r.A.SetActive(false);                // switched off by its death
        r.E.Run(2);
        Assert.False(r.Stage.Won);
        Assert.True(r.Quest.activeQuestList[0]);
        r.E.Scene.Destroy(r.B);              // or gone
        r.E.Run(2);
        // The caster still stands: it is not needed to win.
        Assert.True(r.Caster.ActiveSelf);
        Assert.True(r.Stage.Won);
        Assert.Equal(new[] { false, true }, r.Quest.activeQuestList);
        Assert.True(r.Way.ActiveSelf);
        // Switched on again after a death, a stage won stays won.
        r.Stage.GameObject.SetActive(false);
        r.Stage.GameObject.SetActive(true);
        r.E.Run(2);
        Assert.False(r.Tell.ActiveSelf);
    }
}

/// <summary>A creature switched on where the camera already sees it wakes, as one walked into view does.</summary>
public class WakeInViewTests
{
    [Theory]
    [InlineData("RedCap2")]
    [InlineData("Brute2")]
    [InlineData("Guard3")]
    public void A_creature_switched_on_in_view_for_the_first_time_wakes(string name)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level8");
        e.Run(2);
        // The summit's fight creatures wait switched off; the hero stands among them before one comes out.
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var creature = e.Scene.Find(name)!;
        Assert.False(creature.ActiveSelf);
        hero.Transform.Position = creature.Transform.Position + new System.Numerics.Vector2(-3f, 0.5f);
        e.Run(90);
        // Switched on by a timed sequence, as a fight stage does: after the frame's first-frame work.
        hero.StartSequence(SwitchOn(creature));
        e.Run(5);
        var enemy = creature.GetComponent<Enemy>()!;
        Assert.True(creature.GetComponent<Renderer>()!.IsVisible);
        Assert.True(enemy.colid!.enabled, "it cannot be struck");
        Assert.True(enemy.anim!.enabled, "it does not move");
    }

    private static IEnumerator<Wait> SwitchOn(GameObject creature)
    {
        yield return Wait.Frame;
        creature.SetActive(true);
    }
}
