/*
 * Plays Level7 from recorded input with the hero saved by Level6PlayTests.SeasonedHero, and checks
 * both the end state and what happened on the way. After each engine step the loop samples quests,
 * speakers, lava sound, fireballs, the wizard's two cast groups and the weather into lists and
 * flags, since these come and go and the final scene no longer shows them. It stops once the
 * hero's skillUI is active or after 2400 frames, and the asserts then judge what was gathered.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>The sunken gate played through from a scripted input file, start to end zone, on medium.</summary>
public class Level7PlayTests
{
    [Fact]
    public void The_rift_is_played_quest_by_quest_through_its_gate_and_unlocks_level_8()
    {
        using var e = TestEngine.Create(dataFolder: Level6PlayTests.SeasonedHero(7));
        e.Scenes.LoadNow("Level7");
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture("levels/level7_play.input"), e.Input.Actions));
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var post = e.Scene.FindFirst<PostPr>()!;
        var dark = e.Scene.Find("DarkHall")!.GetComponent<BoxCollider>()!;
        var wizard = e.Scene.Find("RiftWizard/Wizard")!.GetComponent<Wizard>()!;
        var magicA = e.Scene.Find("RiftWizard/MagicA")!;
        var magicB = e.Scene.Find("RiftWizard/MagicB")!;
        var steps = new List<int> { 0 };
        var groups = new List<char>();
        var speakers = new HashSet<string>();
        bool lavaLoud = false, fireFell = false, darkWithoutLightning = true, inDark = false, lightningAfter = false;
        for (int f = 0; f < 2400 && !hero.skillUI!.ActiveSelf; f++)
        {
            e.Step(1f / 60f);
            int active = Array.IndexOf(main.activeQuestList, true);
            if (active != steps[^1]) steps.Add(active);
            foreach (var npc in e.Scene.FindAll<NPC_Button>())
                if (npc.IsTalking && npc.nameTagText!.text.Length > 0) speakers.Add(npc.nameTagText.text);
            // One frame above 0.5 at any pool is enough, as the flag is never cleared again.
            foreach (var lava in e.Scene.FindAll<LavaVolume>()) lavaLoud |= lava.rain!.volume > 0.5f;
            foreach (var ball in e.Scene.FindAll<FireBallScript>()) fireFell |= ball.GameObject.ActiveInHierarchy;
            // A group is added only when it differs from the last entry, so frames showing B, B,
            // A, A, B are kept as B, A, B.
            if (magicA.ActiveSelf && (groups.Count == 0 || groups[^1] != 'A')) groups.Add('A');
            if (magicB.ActiveSelf && (groups.Count == 0 || groups[^1] != 'B')) groups.Add('B');
            var p = hero.Transform.Position;
            var box = dark.Bounds;
            // Half a unit at either end is left out, so a hall from x 10 to 30 counts only between
            // 10.5 and 29.5; the 0.1 below the floor allows for a hero standing right on its edge.
            bool nowDark = p.X > box.Min.X + 0.5f && p.X < box.Max.X - 0.5f && p.Y >= box.Min.Y - 0.1f && p.Y < box.Max.Y;
            // Starts true, and a single frame with post.rain set inside the hall clears it for
            // good; frames outside leave it alone.
            if (nowDark) darkWithoutLightning &= !post.rain;
            inDark |= nowDark;
            // Counts only after the hero has been inside and is 1.5 past the right edge, so
            // lightning seen before the hall does not pass for its return.
            if (inDark && p.X > box.Max.X + 1.5f) lightningAfter |= post.rain;
        }

        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, -1 }, steps);
        Assert.True(hero.skillUI!.ActiveSelf, $"the end zone was not reached; the hero stands at {hero.Transform.Position}");
        Assert.Equal(8, hero.currentLevel);
        Assert.Equal(8, SaveSystem.LoadPlayer(e.Storage, e.Log)!.level);
        foreach (var who in new[] { "Ilsa", "Bren", "Tobin" }) Assert.Contains(who, speakers);
        // The lava's sound swelled near a pool; fireballs fell in the halls.
        Assert.True(lavaLoud, "no lava sound rose near the pools");
        Assert.True(fireFell, "no fireball fell");
        // The dark hall kept the lightning out, and it came back on leaving.
        Assert.True(darkWithoutLightning, "lightning ran inside the dark hall");
        // This also fails if the hero never entered the hall, a case in which the check above
        // would still hold.
        Assert.True(lightningAfter, "the lightning did not come back after the dark hall");
        // The double wizard cast with its second group first, then the two in turn, and died at its exit.
        Assert.True(groups.Count >= 2, $"the wizard's groups: {string.Join(",", groups)}");
        Assert.Equal('B', groups[0]);
        for (int i = 1; i < groups.Count; i++) Assert.NotEqual(groups[i - 1], groups[i]);
        Assert.True(wizard == null || wizard.GameObject.IsDestroyPending || e.Scene.Find("RiftWizard/Wizard") == null, "the wizard outlived its exit");
    }
}
