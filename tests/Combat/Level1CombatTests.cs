using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;
using S = Lanternvale.Game.Playermovement.State;

namespace Lanternvale.Tests.Combat;

/// <summary>The first fight of the level, played with the scripted input the screenshots use.</summary>
public class Level1CombatTests
{
    [Fact]
    public void The_hero_kills_the_first_guard_dies_at_the_shielded_one_and_is_reborn_at_the_tavern()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture("combat/level1_fight.input"), e.Input.Actions));
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var first = e.Scene.Find("GuardPatrol")!.GetComponent<OldMan>()!;
        var shielded = e.Scene.Find("GuardShield")!.GetComponent<OldMan>()!;
        var quests = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var grading = hero.postHealth!.volume!.profile!.colorGrading!;
        var skull = hero.skull!;
        float roomBase = grading.saturation;

        var caption = e.Scene.Find("CombatCanvas/Skull/Caption")!.GetComponent<Text>()!;
        var overlay = e.Scene.Find("CombatCanvas/Overlay")!.GetComponent<Image>()!;
        float captionOverWorld = 0f;
        bool blocked = false, hurt = false, guardFell = false, skullShown = false, died = false, shieldUp = false;
        float leastHealth = 100f, greyest = 100f;
        for (int f = 1; f <= 2400; f++)
        {
            e.Step(1f / 60f);
            blocked |= hero.state == S.block;
            hurt |= hero.state == S.hurt;
            guardFell |= first.dim;
            skullShown |= skull.ActiveSelf;
            died |= hero.death;
            leastHealth = MathF.Min(leastHealth, hero.health);
            greyest = MathF.Min(greyest, grading.saturation);
            shieldUp |= shielded.CurrentState == 6;
            // Once reborn and the cover lifts, the death screen's words are gone.
            if (died && !hero.death && overlay.color.a < 0.99f && caption.GameObject.ActiveInHierarchy)
                captionOverWorld = MathF.Max(captionOverWorld, caption.color.a);
        }

        Assert.Equal(0, e.BehaviourErrorCount);
        // The fight: a blocked hit, strikes that took the guard down, the quest moved on.
        Assert.True(blocked, "no hit landed on the shield");
        Assert.True(hurt);
        Assert.True(guardFell, "the first guard never fell");
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(new[] { false, true, false, false, false, false, false }, quests.activeQuestList);
        Assert.True(hero.xpCount >= 100);
        // The shielded guard raised its shield against a strike.
        Assert.True(shieldUp, "the shielded guard never blocked");
        // Hit until the picture drained, then death without the rebirth skill.
        Assert.Equal(0f, leastHealth);
        Assert.True(greyest < roomBase - 60f, $"the picture only went down to {greyest}");
        Assert.True(died && skullShown);
        // Reborn at the tavern's point with full health, the screen gone, the colour back.
        Assert.False(hero.death);
        Assert.Equal(S.idle, hero.state);
        Assert.Equal(hero.maxHealth, hero.health);
        Assert.False(skull.ActiveSelf);
        Assert.Equal(0f, captionOverWorld);
        // The tavern's point stands west of the first guard's beat, out of every creature's reach.
        Assert.Equal(e.Scene.Find("RespawnPoints/Tavern")!.Transform.Position.X, hero.Transform.Position.X, 1);
        Assert.Equal(1, hero.load!.state);
        Assert.Equal(50f, shielded.health);
        Assert.Equal(roomBase, grading.saturation, 3);
    }
}
