/*
 * Checks quest progress and what depends on it: which quest object is visible, where the hero
 * comes back after a reload, and how health bars draw their value. Tests build a CombatRig, put
 * real components into its scene, set their public fields by hand and call their methods directly,
 * so few of them advance a frame. The reload tests share a private fixture that ties two quest
 * collectors, their respawn points and a hero to one QuickLoad. Each test disposes its rig at its
 * end through a using declaration.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Combat;

public class MainQuestCollectorTests
{
    /// <summary>
    /// The arrays run in parallel, indexed by quest number. All quest objects start hidden, even
    /// those whose flag is active, so a test that needs one displayed must switch it on itself. The
    /// caller owns the returned rig and has to dispose it.
    /// </summary>
    private static (CombatRig rig, MainQuest_Collector q, GameObject[] shown) Quests(params bool[] active)
    {
        var rig = new CombatRig();
        var q = rig.Scene.CreateObject("Quests").AddComponent<MainQuest_Collector>();
        var shown = new GameObject[active.Length];
        for (int i = 0; i < active.Length; i++)
        {
            shown[i] = rig.Scene.CreateObject("Quest" + i);
            shown[i].SetActive(false);
        }
        q.questList = shown;
        q.activeQuestList = active;
        // Quest i gets 10 + i, so a returned reference number can't be mistaken for a quest index.
        q.postVolumeRefNumColl = Enumerable.Range(10, active.Length).ToArray();
        // Even quest numbers get true and odd ones false, so the answer shows which quest was
        // read.
        q.outsideTrueBool = Enumerable.Range(0, active.Length).Select(i => i % 2 == 0).ToArray();
        return (rig, q, shown);
    }

    private static int[] Visible(GameObject[] shown) => Enumerable.Range(0, shown.Length).Where(i => shown[i].ActiveSelf).ToArray();

    [Fact]
    public void Activating_shows_only_the_new_quest_and_negative_numbers_do_nothing()
    {
        var (rig, q, shown) = Quests(true, false, false);
        using var _ = rig;
        shown[0].SetActive(true);
        q.ActiveQuest(2);
        Assert.Equal(new[] { 2 }, Visible(shown));
        // Activating quest 2 leaves quest 0 active; only the display moves on.
        Assert.Equal(new[] { true, false, true }, q.activeQuestList);
        Assert.Equal(2, q.state);
        q.ActiveQuest(-1);
        q.ComepleteQuest(-1);
        Assert.Equal(2, q.state);
    }

    [Fact]
    public void Completing_leaves_the_lowest_active_quest_current_but_hidden()
    {
        var (rig, q, shown) = Quests(true, false, true);
        using var _ = rig;
        q.state = 2;
        shown[2].SetActive(true);
        q.ComepleteQuest(2);
        Assert.False(q.activeQuestList[2]);
        // The flags are now { true, false, false }, so state falls back to 0, the one quest still
        // active. Its object stays hidden, because completing a quest shows nothing by itself.
        Assert.Equal(0, q.state);
        Assert.Empty(Visible(shown));
    }

    [Fact]
    public void ChangeQuest_goes_to_the_highest_active_above_then_wraps_to_the_lowest()
    {
        var (rig, q, shown) = Quests(false, true, false, true, false, true);
        using var _ = rig;
        q.state = 1;
        q.ChangeQuest();
        // Quests 1, 3 and 5 are active. From 1 both 3 and 5 lie above, and the highest wins, so 3
        // is passed over. From 5 nothing lies above, so the next call wraps to 1.
        Assert.Equal(5, q.state);
        Assert.Equal(new[] { 5 }, Visible(shown));
        q.ChangeQuest();
        Assert.Equal(1, q.state);
        Assert.Equal(new[] { 1 }, Visible(shown));
    }

    [Fact]
    public void ChangeQuest_with_quest_0_alone_or_none_displayed_does_nothing()
    {
        var (rig, q, shown) = Quests(true, false);
        using var _ = rig;
        q.state = 0;
        shown[0].SetActive(true);
        q.ChangeQuest();
        Assert.Equal(0, q.state);
        Assert.Equal(new[] { 0 }, Visible(shown));
        // With no quest displayed, the call must not pick quest 0 although its flag is active.
        q.state = -1;
        q.ChangeQuest();
        Assert.Equal(-1, q.state);
    }

    [Fact]
    public void GetSatRef_takes_the_highest_active_quest_and_0_when_none()
    {
        var (rig, q, _) = Quests(false, true, false, false, true);
        using var __ = rig;
        // Quests 1 and 4 are active. The higher one gives 10 + 4 = 14, puts its index in count,
        // and has an even number, so the house flag is true.
        Assert.Equal(14, q.GetSatRef());
        Assert.Equal(4, q.count);
        Assert.True(q.ReturnInsideHouseBool());
        q.activeQuestList = new bool[5];
        Assert.Equal(0, q.GetSatRef());
        // Finding no active quest returns 0 but leaves count at the last quest found.
        Assert.Equal(4, q.count);
    }

    [Fact]
    public void A_quest_number_beyond_the_list_is_logged_not_thrown()
    {
        var (rig, q, _) = Quests(true, false);
        using var __ = rig;
        q.ActiveQuest(7);
        q.ComepleteQuest(7);
        // Seven is past the end of two entries: both calls must return normally and leave the
        // flags as they were.
        Assert.Equal(new[] { true, false }, q.activeQuestList);
        Assert.Contains(rig.Engine.Log.Lines, l => l.Contains("quest 7"));
    }
}

public class QuickLoadTests
{
    /// <summary>
    /// Wires one complete reload setup. QuickLoad and the hero get the same two collectors, so a
    /// flag set on Main or Side is seen by both. No quest is active at the start; each test sets
    /// the flags it needs before calling LoadGame.
    /// </summary>
    private sealed class Reload : IDisposable
    {
        public readonly CombatRig Rig = new();
        public readonly Playermovement Hero;
        public readonly QuickLoad Load;
        public readonly MainQuest_Collector Main, Side;
        public readonly SaveEnemyList[] MainPoints, SidePoints;

        public Reload()
        {
            Hero = Rig.Hero(0f);
            Main = Collector("Main", 3);
            Side = Collector("Side", 2);
            MainPoints = Points("MainPoint", 3);
            SidePoints = Points("SidePoint", 2);
            Load = Rig.Scene.CreateObject("QuickLoad").AddComponent<QuickLoad>();
            Load.mainQuest = Main;
            Load.sideQuestList = Side;
            Load.enemyList = MainPoints;
            Load.sideEnemyList = SidePoints;
            Load.player1 = Hero;
            Hero.questListPost = Main;
            Hero.sideQuestListPost = Side;
            // The hero's volume is the very one its postHealth holds, so a profile change through
            // either reference shows in both.
            Hero.volumePost = Hero.postHealth!.volume;
            Hero.postProfileList = new[] { Rig.Profile("room"), Rig.Profile("bare") };
        }

        private MainQuest_Collector Collector(string name, int n)
        {
            var c = Rig.Scene.CreateObject(name).AddComponent<MainQuest_Collector>();
            c.activeQuestList = new bool[n];
            c.postVolumeRefNumColl = new int[n];
            c.outsideTrueBool = new bool[n];
            return c;
        }

        private SaveEnemyList[] Points(string name, int n)
        {
            var points = new SaveEnemyList[n];
            for (int i = 0; i < n; i++)
            {
                var p = Rig.Scene.CreateObject(name + i).AddComponent<SaveEnemyList>();
                // Point i stands at x = 100 * (i + 1), so the hero's position tells which index
                // was used. The main and side lists use equal positions, so a test that must tell
                // them apart needs different quest numbers in each.
                p.Transform.Position = new Vector2(100f * (i + 1), 5f);
                p.backNum = i;
                points[i] = p;
            }
            return points;
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_hero_respawns_at_the_highest_active_main_quest()
    {
        using var r = new Reload();
        r.Main.activeQuestList[0] = true;
        r.Main.activeQuestList[2] = true;
        r.Load.LoadGame();
        // Quests 0 and 2 are active and the highest wins: state is 2, x is 100 * 3 = 300, and the
        // background number comes from that point's backNum.
        Assert.Equal(2, r.Load.state);
        Assert.Equal(3, r.Load.len);
        Assert.Equal(new Vector2(300f, 5f), r.Hero.Transform.Position);
        Assert.Equal(2, r.Hero.backGroundNum);
        Assert.Equal(r.Hero.maxHealth, r.Hero.health);
    }

    [Fact]
    public void A_side_quest_started_last_respawns_at_the_side_list_and_takes_the_room_from_the_side_collector()
    {
        using var r = new Reload();
        // The main quest would lead to x = 300 and the first profile, the side quest to x = 200
        // and the second, so taking either from the wrong collector fails an assertion.
        r.Main.activeQuestList[2] = true;
        r.Main.postVolumeRefNumColl[2] = 0;
        r.Side.activeQuestList[1] = true;
        r.Side.postVolumeRefNumColl[1] = 1;
        r.Hero.singleRebornBool = true;
        r.Load.SetSideQuestBool(true);
        r.Load.LoadGame();
        Assert.Equal(new Vector2(200f, 5f), r.Hero.Transform.Position);
        Assert.Same(r.Hero.postProfileList[1], r.Hero.volumePost!.profile);
        Assert.Equal(1, r.Hero.postHealth!.satReference);
    }

    [Fact]
    public void With_no_active_quest_the_last_point_is_used_again()
    {
        using var r = new Reload();
        r.Main.activeQuestList[1] = true;
        r.Load.LoadGame();
        r.Main.activeQuestList[1] = false;
        // Moving the hero away first shows that the second load really places him again, rather
        // than leaving him where the first one did.
        r.Hero.Transform.Position = Vector2.Zero;
        r.Load.LoadGame();
        Assert.Equal(1, r.Load.state);
        Assert.Equal(new Vector2(200f, 5f), r.Hero.Transform.Position);
    }

    [Fact]
    public void A_missing_point_is_logged_and_the_hero_is_still_reborn()
    {
        using var r = new Reload();
        // Quest 2 is active but its entry is null. The hero then keeps his position, while death
        // is still cleared.
        r.Load.enemyList = new SaveEnemyList?[] { r.MainPoints[0], null, null };
        r.Main.activeQuestList[2] = true;
        r.Hero.health = 0f;
        r.Hero.death = true;
        r.Load.LoadGame();
        Assert.False(r.Hero.death);
        Assert.Equal(Vector2.Zero, r.Hero.Transform.Position);
        Assert.Contains(r.Rig.Engine.Log.Lines, l => l.Contains("no respawn point"));
    }

    [Fact]
    public void The_sections_enemies_come_back_killed_or_not_and_empty_entries_are_skipped()
    {
        using var r = new Reload();
        var killed = r.Rig.Enemy(10f, health: 30f);
        killed.svaeEnemy = true;
        var standing = r.Rig.Enemy(12f, health: 30f);
        var npc = r.Rig.Scene.CreateObject("Npc").AddComponent<NPC_Button>();
        npc.killCount = 2;
        r.Rig.Run(1);
        killed.npcButton_AfterDead = npc;
        // 40 damage against 30 health is enough to kill. The kill lowers the npc's count from 2 to
        // 1 and switches the enemy off, whereas the other enemy only loses 10.
        killed.TakeDamage(40f, 0f);
        killed.JumpedOn();
        killed.death();
        standing.TakeDamage(10f, 0f);
        Assert.Equal(1, npc.killCount);
        Assert.False(killed.GameObject.ActiveSelf);

        // The null sits between the two enemies, so the standing one is restored only if the loop
        // goes on past it.
        r.MainPoints[0].objectList = new GameObject?[] { killed.GameObject, null, standing.GameObject };
        r.MainPoints[0].npc = npc;
        r.Main.activeQuestList[0] = true;
        r.Load.LoadGame();

        Assert.True(killed.GameObject.ActiveSelf);
        Assert.Equal(30f, killed.health);
        Assert.False(killed.dim);
        Assert.Equal(30f, standing.health);
        // The reload also gives back the kill that was counted, so the npc again needs both.
        Assert.Equal(2, npc.killCount);
    }
}

public class HealthBarTests
{
    [Fact]
    public void A_bar_shows_its_value_on_a_slider_or_stretches_a_world_fill_and_turns_with_its_enemy()
    {
        using var rig = new CombatRig();
        var hud = rig.Bar("Hud");
        var world = rig.Scene.CreateObject("WorldBar").AddComponent<HealthBar>();
        world.Transform.LocalScale = new Vector2(0.5f, 0.25f);
        var fill = rig.Scene.CreateObject("Fill", world.Transform);
        // A fill scale of 2 stands for a full bar, so the result must be a share of that and not
        // of 1.
        fill.Transform.LocalScale = new Vector2(2f, 1f);
        world.fill = fill.Transform;
        rig.Run(1);

        hud.SetMaxHealth(80f);
        Assert.Equal((80f, 80f), (hud.slider!.maxValue, hud.slider.value));
        hud.SetHealth(62.5f);
        Assert.Equal(62.5f, hud.slider.value);

        world.SetMaxHealth(40f);
        world.SetHealth(10f);
        // 10 of 40 is a quarter, and a quarter of the full scale 2 is 0.5. Health below zero must
        // stop at scale 0, since a negative scale would mirror the fill.
        Assert.Equal(0.5f, fill.Transform.LocalScale.X, 4);
        world.SetHealth(-5f);
        Assert.Equal(0f, fill.Transform.LocalScale.X);
        world.Turn();
        // Turn flips only the sign of x and keeps the size; Local brings the unflipped scale back.
        Assert.Equal(new Vector2(-0.5f, 0.25f), world.Transform.LocalScale);
        world.Local();
        Assert.Equal(new Vector2(0.5f, 0.25f), world.Transform.LocalScale);
    }
}
