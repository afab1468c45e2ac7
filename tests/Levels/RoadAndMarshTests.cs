/*
 * Loads levels 2 and 3 in a test engine and checks what their scenes wire together: weather that
 * depends on where the hero stands, music that changes hands at a stall, plants that wake, a
 * critter quest and a wall slide. Each test gets its own engine and hero from Load, then moves him
 * into place with Put. The scene reacts only as frames are stepped, so an action is followed by
 * some frames before its effect is asserted.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>The old road's storm and stall, and the marsh's sleeping plants, as the levels wire them.</summary>
public class RoadAndMarshTests
{
    /// <summary>
    /// The hero's save is written before the engine is created on the same folder, so the level
    /// starts with him. The scene name must be "Level" and digits, since the text after the fifth
    /// character is parsed: "Level3" gives 3. The caller must dispose the engine.
    /// </summary>
    private static (Engine e, Playermovement hero) Load(string scene)
    {
        var data = TestEngine.TempFolder();
        LevelReplay.WriteBroughtHero(data, int.Parse(scene.AsSpan(5)));
        var e = TestEngine.Create(dataFolder: data);
        e.Scenes.LoadNow(scene);
        e.Run(3);
        return (e, e.Scene.FindFirst<Playermovement>()!);
    }

    /// <summary>
    /// Clears the old velocity so that no momentum survives the jump, then runs 90 frames for the
    /// surroundings to catch up. Physics runs too, so a hero placed in the air may end lower.
    /// </summary>
    private static void Put(Engine e, Playermovement hero, float x, float y = 0.01f)
    {
        hero.Transform.Position = new Vector2(x, y);
        hero.rb!.Velocity = Vector2.Zero;
        e.Run(90);
    }

    [Fact]
    public void The_storm_breaks_past_the_dry_stretch_and_falls_quiet_under_the_shelters_roof()
    {
        var (e, hero) = Load("Level2");
        using var _ = e;
        var post = e.Scene.FindFirst<PostPr>()!;
        var rain = e.Scene.Find("RainSound")!.GetComponent<AudioSource>()!;
        var drops = e.Scene.FindFirst<RainFall>()!;
        // Where the hero stands: lightning, the rain's loudness, the drops on screen.
        (float x, bool lightning, float volume, bool drops)[] places =
        [
            (20, false, 0.2f, false), (110, true, 0.68f, true), (147, true, 0.2f, true), (200, true, 0.68f, true), (40, false, 0.2f, false),
        ];
        // One engine serves the whole list, so each place also tests the change from the one
        // before. At 147 only the sound drops, from 0.68 to 0.2, while the storm goes on; the
        // final 40 shows that it ends on the way back.
        foreach (var (x, lightning, volume, shown) in places)
        {
            Put(e, hero, x);
            Assert.True(lightning == post.rain, $"lightning {post.rain} at x {x}");
            Assert.True(MathF.Abs(rain.volume - volume) < 0.05f, $"rain volume {rain.volume} at x {x}");
            Assert.True(rain.isPlaying);
            Assert.True(shown == drops.Showing, $"drops showing {drops.Showing} at x {x}");
        }
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    [Fact]
    public void At_the_merchants_stall_his_tune_takes_over_while_the_shop_is_open_and_gives_the_road_back_after_escape()
    {
        var (e, hero) = Load("Level2");
        using var _ = e;
        var road = e.Scene.Find("LevelMusic/GameSong")!.GetComponent<AudioSource>()!;
        var tune = e.Scene.Find("StallSong/Song")!.GetComponent<AudioSource>()!;
        Assert.Equal("music_road", road.clip?.Name);
        Put(e, hero, 160);
        hero.SceneShop();
        e.Run(80);
        Assert.True(tune.isPlaying);
        Assert.True(MathF.Abs(tune.volume - 0.7f) < 0.01f, $"the merchant's tune at {tune.volume}");
        Assert.True(road.volume < 0.01f, $"the road's song at {road.volume}");
        Assert.Equal(0f, e.Time.Scale);

        // Escape goes down on the first frame after this call and up on the second; the other 78
        // let the road's song return to 0.6.
        e.Input.UseScript(InputScript.Parse(new StringReader("1 key down Escape\n2 key up Escape\n"), "test", e.Input.Actions));
        e.Run(80);
        Assert.False(e.Scene.Find("GamePanels/Shop")!.ActiveSelf);
        Assert.False(tune.isPlaying);
        Assert.True(road.isPlaying);
        Assert.True(MathF.Abs(road.volume - 0.6f) < 0.01f, $"the road's song at {road.volume}");
        Assert.Equal(1f, e.Time.Scale);
    }

    [Fact]
    public void The_hollows_plants_sleep_until_something_near_them_is_struck()
    {
        var (e, hero) = Load("Level3");
        using var _ = e;
        Put(e, hero, 90, -5.99f);
        var plants = new[] { "Plant2", "Plant3" }.Select(n => e.Scene.Find(n)!.GetComponent<PiranaPlant>()!).ToArray();
        Assert.All(plants, p => Assert.True(p.guard));
        // Far from the hollow, a strike wakes nobody; in it, the first strike wakes both.
        e.Scene.Find("Plant1")!.GetComponent<Enemy>()!.TakeDamage(1f, 60f);
        e.Run(2);
        // The plants get the same two frames here as after the snail is struck, so staying asleep
        // is not just a matter of too short a wait.
        Assert.All(plants, p => Assert.True(p.guard));
        e.Scene.Find("Snail1")!.GetComponent<Enemy>()!.TakeDamage(1f, 90f);
        e.Run(2);
        Assert.All(plants, p => Assert.False(p.guard));
        Assert.Equal(0, e.BehaviourErrorCount);
    }
    [Fact]
    public void Hob_asks_for_three_of_the_woods_critters_and_pays_thirty_coins_once_they_are_gone()
    {
        var (e, hero) = Load("Level2");
        using var _ = e;
        var hob = e.Scene.Find("Hob")!.GetComponent<NPC_Button>()!;
        var side = e.Scene.Find("Quests/Side")!.GetComponent<MainQuest_Collector>()!;
        // Talks a dialogue through to its end. The cap of eight rounds stops one that never
        // finishes from hanging the test.
        void Talk()
        {
            hob.FirstSentence();
            for (int i = 0; i < 8 && hob.IsTalking; i++) { e.Run(10); hob.ContinueDialogue(); }
            e.Run(2);
        }
        Put(e, hero, 199);
        Talk();
        Assert.True(side.activeQuestList[0]);
        Assert.False(hob.isButton);
        // Read after the quest is taken and before the kills: the final check wants exactly 30
        // more, so any other coins gained on the way would fail it.
        int money = hero.money;
        foreach (var name in new[] { "Toad2", "Snail2", "Cap2" })
        {
            Assert.False(hob.isButton, $"Hob offers his reward before {name} is gone");
            var critter = e.Scene.Find(name)!.GetComponent<Enemy>()!;
            // Critters sleep off screen: stand by each one.
            Put(e, hero, critter.Transform.Position.X - 6f, 3f);
            critter.TakeDamage(500f, hero.Transform.Position.X);
            e.Run(120);
            Assert.False(critter.GameObject.ActiveSelf, $"{name} did not die");
        }
        Assert.True(hob.isButton);
        Assert.False(side.activeQuestList[0]);
        Talk();
        Assert.Equal(money + 30, hero.money);
        Assert.Equal(0, e.BehaviourErrorCount);
    }
    [Fact]
    public void Walking_into_the_shaft_by_the_dead_tree_slides_the_hero_down_its_face()
    {
        var (e, hero) = Load("Level3");
        using var _ = e;
        // Walking east off the shaft's lip, the hero drops against the dead tree's face and slides.
        Put(e, hero, 86, 4.01f);
        e.Input.UseScript(InputScript.Parse(new StringReader("1 key down D\n"), "test", e.Input.Actions));
        bool slid = false;
        for (int f = 0; f < 120 && !slid; f++)
        {
            e.Step(1f / 60f);
            // State and speed must match in the same frame: a fall of 1.9 to 2.1 units per second.
            // Stepping singly catches even a short slide.
            slid = hero.state == Playermovement.State.wallSlide && MathF.Abs(hero.rb!.Velocity.Y + 2f) < 0.1f;
        }
        Assert.True(slid, $"no slide: state {hero.state}, at {hero.Transform.Position}, v {hero.rb!.Velocity}");
        // Still walking east: down the face, then out under the tree's rotten base into the hollow.
        e.Run(420);
        Assert.True(hero.Transform.Position.X > 92.5f && hero.Transform.Position.Y < -5f, $"the hero is at {hero.Transform.Position}, not in the hollow");
        Assert.Equal(0, e.BehaviourErrorCount);
    }
}
