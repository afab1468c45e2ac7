using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// The wizard's tower played from its start to its end zone on medium with a fresh hero, from the input
/// tools/LevelBot recorded: every main quest in turn, the wizard's casts shaking the camera while the hero
/// crosses his room, the end zone unlocking the caves and saving it.
/// </summary>
// The camera shake is one service for the whole process (a static instance), so this replay runs alone.
[Collection(AllocationMeasurements.Name)]
public class Level4PlayTests
{
    [Fact]
    public void The_tower_is_climbed_quest_by_quest_past_the_wizard_to_the_trapdoor_which_unlocks_the_caves()
    {
        var data = TestEngine.TempFolder();
        SaveSystem.SavePlayer(new Playermovement { gameMode = 1, money = 0 }, data, Log.Capturing());
        using var e = TestEngine.Create(dataFolder: data);
        e.Scenes.LoadNow("Level4");
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture("levels/level4.input"), e.Input.Actions));
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var wizard = e.Scene.Find("WizardRoom/Wizard")!.GetComponent<Wizard>()!;
        var magicB = e.Scene.Find("WizardRoom/MagicB")!;
        var caps = new[] { "HallCap", "StairCap", "LibCap" }.Select(n => e.Scene.Find(n)!.GetComponent<Enemy>()!).ToArray();
        Assert.Equal("Talk to Wend, the tower's keeper", main.questList[0]!.GetComponent<Text>()!.text);
        Assert.Equal("MissHouse4", e.Scene.Find("EndZone")!.Tag);

        var steps = new List<int> { 0 };
        bool castBeforeExit = false, shook = false, felled = false;
        for (int f = 0; f < 2400 && !hero.skillUI!.ActiveSelf; f++)
        {
            e.Step(1f / 60f);
            Assert.False(hero.death, $"the hero died at frame {f}, at {hero.Transform.Position}");
            int active = Array.IndexOf(main.activeQuestList, true);
            if (active != steps[^1]) steps.Add(active);
            if (magicB.ActiveSelf && !wizard.IsDestroyed) castBeforeExit = true;
            felled |= wizard.IsDestroyed || wizard.anim?.IsInState("dying") == true;
            if (ShakeCamera.Instance is { shakerTimer: > 0f, startingIntensity: >= 6f }) shook = true;
        }
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, -1 }, steps);
        Assert.True(castBeforeExit, "the wizard never cast while the hero crossed his room");
        Assert.True(shook, "no cast shook the camera");
        Assert.True(felled, "the wizard never fell at his exit");
        // The red caps on the way fell, each with its experience (the snail gives none, the end zone none past level 4).
        int fallen = caps.Count(c => c.dim || !c.GameObject.ActiveSelf);
        Assert.True(fallen >= 2, $"only {fallen} red caps fell");
        Assert.Equal((0, 40 * fallen), (hero.xpLevel, hero.xpCount));

        Assert.True(hero.skillUI!.ActiveSelf, $"the end zone was not reached; the hero stands at {hero.Transform.Position}");
        Assert.Equal(5, hero.currentLevel);
        Assert.Equal(5, SaveSystem.LoadPlayer(e.Storage, e.Log)!.level);
    }
}
