/*
 * Loads the game's real levels and drives the hero through them to see that small behaviours work
 * where they are placed. Load builds an engine and lets the scene run a few frames, Obj finds
 * objects by path and Walk feeds in scripted keys. A test then sets up a position, a quest or a
 * panel, steps the engine and looks at what changed. Frame counts stand for time at 60 to the
 * second, so the waits depend on clip lengths and delays in the levels. Each test owns and
 * disposes its engine, so no state passes between them.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.UI;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>The small behaviours where the levels use them: each does its job in the real level.</summary>
public class PlacedBehaviourTests
{
    /// <summary>
    /// The caller has to dispose the engine. The frames run after the load give the scene's
    /// behaviours time to start before a test reads them.
    /// </summary>
    private static Engine Load(string scene, int frames = 2)
    {
        var e = TestEngine.Create();
        e.Scenes.LoadNow(scene);
        e.Run(frames);
        return e;
    }

    /// <summary>
    /// Throws with the path in the message, so an object renamed in a level shows up by name and
    /// not as a null reference further on.
    /// </summary>
    private static GameObject Obj(Engine e, string path) => e.Scene.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// Each script line is a frame number followed by a key event, so a key stays held until its
    /// "key up" line.
    /// </summary>
    private static void Walk(Engine e, string script) =>
        e.Input.UseScript(InputScript.Parse(new StringReader(script), "walk", e.Input.Actions));

    // ------------------------------------------------------------------ a taken item sparkles, then the sparkle is gone

    [Theory]
    [InlineData("FindFoodStreet")]
    [InlineData("FindPotionLedge")]
    public void A_taken_item_leaves_a_sparkle_that_plays_and_removes_itself_at_its_end(string item)
    {
        using var e = Load("Level1");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var at = Obj(e, item).Transform.Position;
        // No sparkle exists yet, so the one found after the pick-up must come from this item.
        Assert.Empty(e.Scene.FindAll<FoodAnim>());
        // Puts the hero on the item instead of walking him there. His speed is cleared so that
        // leftover motion does not carry him off before the pick-up is noticed.
        hero.Transform.Position = at - new Vector2(0f, 0.3f);
        if (hero.rb != null) hero.rb.Velocity = Vector2.Zero;
        e.Run(3);
        Assert.Null(e.Scene.Find(item));
        var sparkle = Assert.Single(e.Scene.FindAll<FoodAnim>());
        var shownAt = sparkle.Transform.Position;
        // The sparkle must appear straight above the item, less than one unit up; sideways it may
        // be off by less than 0.01.
        Assert.True(MathF.Abs(shownAt.X - at.X) < 0.01f && shownAt.Y >= at.Y && shownAt.Y < at.Y + 1f, $"the sparkle shows at {shownAt}, the item lay at {at}");
        var sprite = sparkle.GetComponent<SpriteRenderer>()!;
        // Collects distinct sprite names: a sparkle frozen on one picture would leave a single
        // entry, however many frames run.
        var frames = new HashSet<string>();
        // Its clip is about half a second; its last event takes the object away.
        for (int f = 0; f < 24; f++)
        {
            Assert.True(sparkle.GameObject.ActiveInHierarchy, $"gone after {f} frames, before its clip ended");
            frames.Add(sprite.sprite?.Name ?? "");
            e.Run(1);
        }
        Assert.True(frames.Count >= 4, "the sparkle does not animate: " + string.Join(", ", frames));
        // Together with the loop this makes 36 frames, or 0.6 seconds: the sparkle must last
        // through the first 0.4 and be gone by the end. A clip of another length needs both
        // numbers changed.
        e.Run(12);
        Assert.False(sparkle.GameObject.ActiveInHierarchy, "the sparkle outlives its clip");
        // Gone back to the scene's pool for the next item, not destroyed: taking an item allocates nothing.
        Assert.False(sparkle.GameObject.IsDestroyed);
        // The pooled sparkle still exists but is inactive, and the search passes over it. That is
        // why the same search can come back empty before and after a pick-up.
        Assert.Empty(e.Scene.FindAll<FoodAnim>());
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    // ------------------------------------------------------------------ the cave's glow keeps to the hero

    [Fact]
    public void In_the_caves_a_glow_follows_the_hero_frame_by_frame_and_lies_behind_him()
    {
        using var e = Load("Level5");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var glow = Obj(e, "HeroGlow");
        var start = hero.Transform.Position;
        // Walks right until frame 80, stands, then jumps at frame 100, so the 150 frames below
        // cover walking, standing and a jump.
        Walk(e, "1 key down D\n80 key up D\n100 key down W\n104 key up W\n");
        for (int f = 0; f < 150; f++)
        {
            e.Run(1);
            // Exact equality on purpose: a glow that trailed the hero by one frame would differ as
            // soon as he moves.
            Assert.Equal(hero.Transform.Position, glow.Transform.Position);
        }
        // Had the hero stayed put, the comparison above would hold even for a glow that never
        // follows, so he must have covered real ground.
        Assert.True(hero.Transform.Position.X - start.X > 5f, "the hero did not walk");
        var light = glow.GetComponentInChildren<SpriteRenderer>()!;
        Assert.True(light.enabled && light.sprite != null && light.IsVisible);
        var heroSprite = hero.GetComponent<SpriteRenderer>()!;
        // Layers are drawn in list order, so a lower index lies behind.
        Assert.True(e.Render.SortingLayers.IndexOf(light.sortingLayer) < e.Render.SortingLayers.IndexOf(heroSprite.sortingLayer),
            $"the glow ({light.sortingLayer}) draws over the hero ({heroSprite.sortingLayer})");
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    // ------------------------------------------------------------------ a stage's warning marks blink, go out, and come back

    [Fact]
    public void A_fight_stage_warning_marks_blink_and_go_out_before_the_foes_come_and_show_again_after_a_fall()
    {
        using var e = Load("Level8");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var main = Obj(e, "Quests/Main").GetComponent<MainQuest_Collector>()!;
        var stage = Obj(e, "Stage1/Stage1Fight").GetComponent<FightStage>()!;
        var marks = new[] { Obj(e, "Stage1Tell/Stage1Mark0"), Obj(e, "Stage1Tell/Stage1Mark1") };
        var foes = new[] { Obj(e, "Guard1A"), Obj(e, "Guard1B") };
        // Moves the hero to the summit before the quest is switched on, so that he is already at
        // the stage when its warning begins.
        hero.Transform.Position = Obj(e, "RespawnPoints/Summit1").Transform.Position;
        e.Run(5);
        main.ActiveQuest(4);

        // While it warns: the marks blink and the foes are not out.
        var shown = new HashSet<string>();
        // Two seconds of warning, in which a mark that goes out early or a foe that comes early
        // fails at the frame where it happens.
        for (int f = 0; f < 120; f++)
        {
            e.Run(1);
            Assert.All(marks, m => Assert.True(m.ActiveInHierarchy, $"{m.Name} off after {f} frames"));
            Assert.All(foes, g => Assert.False(g.ActiveSelf, $"{g.Name} out after {f} frames"));
            shown.Add(marks[0].GetComponent<SpriteRenderer>()!.sprite?.Name ?? "");
        }
        Assert.True(shown.Count >= 3, "the marks do not blink");
        // Each mark's clip switches it off just before the foes come where it stood.
        e.Run(28);
        Assert.All(marks, m => Assert.False(m.ActiveSelf, $"{m.Name} still on at the clip's end"));
        // The order matters here: 148 frames after the quest starts the marks are off but the
        // stage still sleeps, and by frame 158 it is awake. A change to the clip or to the stage's
        // delay has to keep that gap.
        Assert.False(stage.Awake);
        e.Run(10);
        Assert.True(stage.Awake);
        Assert.All(foes, g => Assert.True(g.ActiveSelf));

        // A fall: the foes come back with the hero, and the marks show again where they stand, and go out.
        foes[0].GetComponent<OldMan>()!.death();
        // Damage far beyond the hero's health, dealt from one unit to his right. The first foe was
        // killed just before, so the checks below cover the return of a dead foe as well as a
        // living one.
        hero.TakeDamage(100000f, hero.Transform.Position.X + 1f);
        // Waits for the rebirth and for the skull to disappear, at most 1800 frames or 30 seconds,
        // so a hero who stays dead ends in a failed check and not in an endless loop.
        for (int i = 0; i < 1800 && (hero.death || hero.skull!.ActiveSelf); i++) e.Run(1);
        Assert.False(hero.death, "no rebirth");
        Assert.All(foes, g => Assert.True(g.ActiveSelf, $"{g.Name} is not back"));
        Assert.All(marks, m => Assert.True(m.ActiveInHierarchy, $"{m.Name} does not show after the fall"));
        // A little longer than the 148 frames after which the marks were off the first time, so
        // the second showing gets its full run.
        e.Run(150);
        Assert.All(marks, m => Assert.False(m.ActiveSelf, $"{m.Name} stays on after its clip"));
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    // ------------------------------------------------------------------ the captain: an enemy of a cut scene

    [Fact]
    public void The_cut_scenes_enemy_stands_by_while_the_talk_holds_the_hero_and_fights_once_it_ends()
    {
        using var e = Load("Level1");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var marked = e.Scene.FindAll<Enemy_CutScene>();
        // The cut scene's enemies are the ones its fight starter wakes.
        var fight = Obj(e, "CaptainFight").GetComponent<Fight>()!;
        // Both sides are sorted by name, so the order of the guard array does not matter, but an
        // enemy in one list and missing from the other fails.
        Assert.Equal(fight.guardArray.Select(g => g!.GameObject).OrderBy(g => g.Name), marked.Select(m => m.GameObject).OrderBy(g => g.Name));
        var captain = Assert.Single(marked).GetComponent<OldMan>()!;
        Assert.True(captain.talkEnemy, "the captain fights before his talk");
        // The market guard is down: a talk that starts by itself waits while a creature is near.
        Obj(e, "GuardFood").GetComponent<OldMan>()!.death();

        Obj(e, "Quests/Main").GetComponent<MainQuest_Collector>()!.ActiveQuest(5);
        e.Run(2);
        // Stands the hero 2.4 units left of the captain, near enough for the talk to start without
        // a key press.
        hero.Transform.Position = captain.Transform.Position - new Vector2(2.4f, 0f);
        if (hero.rb != null) hero.rb.Velocity = Vector2.Zero;
        var talk = Obj(e, "CaptainTalk").GetComponent<NPC_Button>()!;
        for (int i = 0; i < 120 && !talk.IsTalking; i++) e.Run(1);
        Assert.True(talk.IsTalking, "the captain's talk did not start");

        // Held by the talk for four seconds: nothing strikes him.
        float health = hero.health;
        for (int f = 0; f < 240; f++)
        {
            e.Run(1);
            Assert.True(talk.IsTalking);
            // Compared on each frame, so a blow that was healed again before the talk ended would
            // still be caught.
            Assert.Equal(health, hero.health);
            Assert.True(captain.talkEnemy, "the captain turned hostile during the talk");
        }
        // Asks for the next line once per frame until the talk closes; the limit of 600 stops a
        // talk that never ends from hanging the test.
        for (int i = 0; i < 600 && talk.IsTalking; i++)
        {
            talk.ContinueDialogue();
            e.Run(1);
        }
        Assert.False(talk.IsTalking);
        // The fight starter wakes him a moment after the last line, and then he strikes.
        e.Run(40);
        Assert.False(captain.talkEnemy, "the captain did not start to fight");
        // Leaves the loop at any change in health, up or down; the check after it accepts only a
        // loss, so healing does not count as a strike.
        for (int i = 0; i < 600 && hero.health == health; i++) e.Run(1);
        Assert.True(hero.health < health, "the captain never struck");
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    // ------------------------------------------------------------------ the skill tree's confirmation closes by its back button

    [Theory]
    [InlineData("SwordRow/Sword0", "Confirm0")]
    [InlineData("ShieldRow/Shield0", "Confirm4")]
    [InlineData("HealthRow/Health0", "Confirm8")]
    public void A_skill_confirmation_and_its_points_line_close_by_the_back_button_and_nothing_is_learnt(string node, string confirm)
    {
        using var e = Load("Level1", 5);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        // Points in hand make a purchase possible, so an unchanged count afterwards shows that
        // going back spent nothing.
        hero.xpPoints = 2;
        hero.resumeUI!.SetActive(false);
        hero.skillUI!.SetActive(true);
        e.Run(3);
        var panel = Obj(e, "GamePanels/SkillTree/Box/" + confirm);
        var points = Obj(e, "GamePanels/SkillTree/Box/Txt");
        Presses.Click(e, Obj(e, "GamePanels/SkillTree/Box/" + node).GetComponent<Button>()!);
        Assert.True(panel.ActiveSelf && points.ActiveSelf, $"{node} did not ask");
        // Copies the skills now, because comparing hero.skillTree with itself later would hide a
        // change made in place.
        var skills = hero.skillTree.ToArray();
        Presses.Click(e, panel.Find("Back")!.GetComponent<Button>()!);
        Assert.False(panel.ActiveSelf, "the confirmation stays open");
        Assert.False(points.ActiveSelf, "the points line stays open");
        Assert.True(hero.skillUI.ActiveSelf, "the tree closed too");
        Assert.Equal(2, hero.xpPoints);
        Assert.Equal(skills, hero.skillTree);
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    // ------------------------------------------------------------------ the ending's still backdrop

    [Fact]
    public void The_endings_still_backdrop_names_its_layers_once_and_is_not_tiled()
    {
        using var e = Load("Ending", 3);
        var backdrop = Obj(e, "Backdrop");
        // ToList takes the names at this moment; a lazy query would be read again after the 60
        // frames and would always match.
        var names = backdrop.Transform.Children.Select(c => c.GameObject.Name).ToList();
        var stub = Obj(e, "Main Camera").GetComponent<loop>()!;
        Assert.Equal(["Sky0", "Valley0", "Mist0"], stub.levels.Select(l => l!.Name));
        // Picks out log lines by their ending, so any text may stand before the layer's name. A
        // line from elsewhere that ends in the same name would be counted too.
        var logged = e.Log.Lines.Where(l => stub.levels.Any(x => l.EndsWith(x!.Name, StringComparison.Ordinal))).ToList();
        Assert.Equal(3, logged.Count);
        Assert.True(logged[0].EndsWith("Sky0") && logged[1].EndsWith("Valley0") && logged[2].EndsWith("Mist0"), string.Join(" | ", logged));
        // The camera's half height and half width, as the screen shows them.
        var cam = stub.mainCamera!;
        // The orthographic size is half the view's height, so it must equal the corner's Y; a
        // larger X means the view is wider than it is tall.
        Assert.Equal(cam.orthographicSize, stub.screenBounds.Y, 3);
        Assert.True(stub.screenBounds.X > stub.screenBounds.Y, $"screen corner {stub.screenBounds}");
        e.Run(60);
        // Copies made to tile the backdrop would show up as extra children here.
        Assert.Equal(names, backdrop.Transform.Children.Select(c => c.GameObject.Name).ToList());
        // Still three after a second of play, so the names are logged once and not again on later
        // frames.
        Assert.Equal(3, e.Log.Lines.Count(l => stub.levels.Any(x => l.EndsWith(x!.Name, StringComparison.Ordinal))));
    }
}
