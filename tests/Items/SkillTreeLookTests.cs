/*
 * Checks the panel shown at the end of a level, in the real Level1 scene: the look of each skill
 * node, the line a focused node writes, and the summary of what was won. The tests all start from
 * EndOfLevel, which loads the scene, lets the test set the hero's state and only then switches the
 * panel on. After that they read sprites, texts and buttons by their scene paths, and run frames
 * where a change needs time to show.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>The level-end tree: learned, open and locked nodes look apart, each says what it gives, and the summary says what was won.</summary>
public sealed class SkillTreeLookTests
{
    private const string Box = "GamePanels/SkillTree/Box/";

    /// <summary>
    /// The engine is returned still running and belongs to the caller, so each test takes it into a
    /// using.
    /// </summary>
    private static (Engine e, Playermovement hero) EndOfLevel(Action<Playermovement> before)
    {
        var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(5);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        // The callback has to run before skillUI is switched on, so that levels, points and
        // winnings are in place when the panel first shows them.
        before(hero);
        hero.resumeUI?.SetActive(false);
        hero.skillUI!.SetActive(true);
        e.Run(2);
        return (e, hero);
    }

    [Fact]
    public void Learned_open_and_locked_nodes_look_apart()
    {
        // Node names count from 0 and levels from 1: with two sword levels, Sword0 and Sword1 are
        // learned, Sword2 is open, and Sword3 stays locked until level 3 is owned.
        var (e, hero) = EndOfLevel(h => { h.skillTree = new[] { 2, 0, 0, 0 }; h.xpPoints = 1; });
        using var _ = e;
        var tree = e.Scene.Find("GamePanels/SkillTree")!.GetComponent<SkillTree>()!;
        Sprite? Look(string node) => e.Scene.Find(Box + node)!.GetComponent<Image>()!.sprite;
        Button B(string node) => e.Scene.Find(Box + node)!.GetComponent<Button>()!;
        Assert.Same(tree.ownedSprite, Look("SwordRow/Sword0"));
        Assert.Same(tree.ownedSprite, Look("SwordRow/Sword1"));
        Assert.NotSame(tree.ownedSprite, Look("SwordRow/Sword2"));
        Assert.True(B("SwordRow/Sword2").interactable);
        Assert.False(B("SwordRow/Sword3").interactable);
        Assert.NotSame(tree.ownedSprite, Look("ShieldRow/Shield0"));
        // Buying a level gives it the learned look at once.
        hero.xpPoints = 1;
        // Sword3 buys the node named Sword2. No frame runs before the next check, so the purchase
        // itself has to change the sprite.
        tree.Sword3();
        Assert.Same(tree.ownedSprite, Look("SwordRow/Sword2"));
    }

    [Theory]
    // sword, shield, health, magic levels, points; the node; what its line says
    [InlineData(0, 0, 0, 0, 2, "SwordRow/Sword0", "Sword 1: every strike does 2 more damage  -  learn it for one point")]
    [InlineData(1, 0, 0, 0, 2, "SwordRow/Sword0", "Sword 1: every strike does 2 more damage  -  learned")]
    [InlineData(0, 0, 0, 0, 2, "SwordRow/Sword2", "Sword 3: every strike does 6 more damage  -  learn level 2 first")]
    [InlineData(0, 1, 0, 0, 0, "ShieldRow/Shield1", "Shield 2: a block stops 20% more of a hit  -  no points left")]
    [InlineData(0, 0, 3, 0, 1, "HealthRow/Health3", "Health 4: 50 more health in every level  -  learn it for one point")]
    [InlineData(1, 1, 1, 0, 1, "Magic0", "Rebirth: rise again once after a fall  -  opens at level 2 of any branch")]
    [InlineData(2, 0, 0, 1, 1, "Magic0", "Rebirth: rise again once after a fall  -  learned")]
    public void Each_node_says_what_it_gives_and_its_state_when_focused(int sword, int shield, int health, int magic, int points, string node, string said)
    {
        var (e, _) = EndOfLevel(h => { h.skillTree = new[] { sword, shield, health, magic }; h.xpPoints = points; });
        using var _e = e;
        // The description follows navigation focus, so the button is focused rather than pressed;
        // a press could spend the point.
        e.Ui.Navigation.Focus(e.Scene.Find(Box + node)!.GetComponent<Button>());
        e.Run(1);
        Assert.Equal(said, e.Scene.Find(Box + "Describe")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_summary_says_what_the_level_won_and_offers_the_next_level_only_when_there_is_one()
    {
        // The hero touches no end zone here, so currentLevel is raised by hand to the level the
        // summary is to offer.
        var (e, hero) = EndOfLevel(h =>
        {
            h.money += 35;
            h.XPcount(120);
            h.CountDefeat();
            h.CountDefeat();
            h.currentLevel = 2;
        });
        using var _ = e;
        var text = e.Scene.Find(Box + "Summary")!.GetComponent<Text>()!.text;
        Assert.Contains("Experience +120", text);
        Assert.Contains("Coins +35", text);
        Assert.Contains("Creatures beaten 2", text);
        // Level1 unlocks level 2, whose scene the game has: the next level is offered.
        Assert.True(e.Scene.Find(Box + "Next")!.ActiveSelf);
        // The test has not touched nextLevelScene yet; the two cases below set it to steer the
        // choice.
        var summary = e.Scene.Find("GamePanels/SkillTree")!.GetComponent<LevelSummary>()!;
        Assert.Equal("Level2", summary.NextScene);

        // A next scene the build lacks: only the way to the menu shows, and the text says where the level is.
        summary.nextLevelScene = "NoSuchLevel";
        // Switching the panel off and on makes the summary work out its text and its Next button
        // again from the changed field.
        hero.skillUI!.SetActive(false);
        hero.skillUI.SetActive(true);
        e.Run(1);
        Assert.False(e.Scene.Find(Box + "Next")!.ActiveSelf);
        Assert.Contains("Level 2 is open in the menu", e.Scene.Find(Box + "Summary")!.GetComponent<Text>()!.text);

        summary.nextLevelScene = "Arena";
        hero.skillUI!.SetActive(false);
        hero.skillUI.SetActive(true);
        e.Run(1);
        Assert.True(e.Scene.Find(Box + "Next")!.ActiveSelf);
        Assert.Contains("on to level 2", e.Scene.Find(Box + "Summary")!.GetComponent<Text>()!.text);
        summary.NextLevel();
        // The scene change need not happen within the call, so it gets 70 frames before the name
        // is read.
        e.Run(70);
        Assert.Equal("Arena", e.Scene.Name);
    }
}
