/*
 * Checks what the hero takes from the progress file when created, what the first frames apply from
 * it, and how the master volume follows its counters. Each test builds a HeroRig, which loads or
 * creates the record during construction, before any frame has run. Fields set on the hero after
 * that and before the first Run therefore override the loaded values and are what the first frame
 * sees. A test that needs a saved record must write it to the folder before building the rig. Time
 * advances only through Run, at 0.02 seconds a frame.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Hero;

/// <summary>The hero's creation (the progress file), its first frame and the master-volume fades.</summary>
public class HeroStartTests
{
    /// <summary>
    /// Reads the record back from disk, so the assertions see what was written and not the hero's
    /// own fields; null means that no record could be read.
    /// </summary>
    private static PlayerData? Load(string folder) => SaveSystem.LoadPlayer(folder, Log.Capturing());

    [Fact]
    public void The_first_run_writes_a_fresh_record_and_plays_with_the_defaults()
    {
        string folder = TestEngine.TempFolder();
        using var rig = new HeroRig(dataFolder: folder);
        // No frame has run yet, so finding a record here shows that creating the hero is enough to
        // write it.
        var saved = Load(folder);
        Assert.NotNull(saved);
        Assert.Equal((1, 0, 0, 0, 1f, 0, 1), (saved.level, saved.money, saved.xpCount, saved.xpLevel, saved.volume, saved.text, saved.gameMode));
        Assert.All(saved.skillTree, s => Assert.Equal(0, s));
        Assert.Equal((1f, 1, 1), (rig.Hero.volume, rig.Hero.gameMode, rig.Hero.currentLevel));
        // The hero looked before loading: a first run is not an error.
        Assert.DoesNotContain(rig.Engine.Log.Lines, l => l.StartsWith("Save file not found in "));
    }

    [Fact]
    public void A_saved_record_is_copied_into_the_hero()
    {
        string folder = TestEngine.TempFolder();
        // This hero belongs to no engine and only carries values into SavePlayer. They differ from
        // the first-run defaults (level 4 against 1, volume 0.4 against 1), so a field that was
        // not copied shows up.
        var before = new Playermovement
        {
            currentLevel = 4, money = 77, xpCount = 12, xpLevel = 3, xpPoints = 2, skillTree = new[] { 1, 2, 0, 1 },
            skillSword = 2.5f, skillShield = 0.1f, skillHealth = 20f, rebornBool = true, bloomOffBool = true,
            volume = 0.4f, text = 3, controllerBool = true, isLarge = true, gameMode = 2,
        };
        // The three indices differ, so an inventory saved or loaded with its axes swapped would
        // not put the 5 back in this cell.
        before.inventoryPlayer[1, 7, 0] = 5;
        SaveSystem.SavePlayer(before, folder, Log.Capturing());

        using var rig = new HeroRig(dataFolder: folder);
        var h = rig.Hero;
        Assert.Equal((4, 77, 12, 3, 2), (h.currentLevel, h.money, h.xpCount, h.xpLevel, h.xpPoints));
        Assert.Equal(new[] { 1, 2, 0, 1 }, h.skillTree);
        Assert.Equal((2.5f, 0.1f, 20f, true, true), (h.skillSword, h.skillShield, h.skillHealth, h.rebornBool, h.bloomOffBool));
        Assert.Equal((0.4f, 3, true, true, 2), (h.volume, h.text, h.controllerBool, h.isLarge, h.gameMode));
        Assert.Equal(5, h.inventoryPlayer[1, 7, 0]);
    }

    [Fact]
    public void A_progress_file_that_does_not_load_is_set_aside_and_the_hero_starts_as_on_a_first_run()
    {
        string folder = TestEngine.TempFolder();
        string path = folder + SaveSystem.FileName;
        File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0 });

        using var rig = new HeroRig(dataFolder: folder);
        Assert.Equal((1f, 1, 1, 0), (rig.Hero.volume, rig.Hero.gameMode, rig.Hero.currentLevel, rig.Hero.money));
        // The unreadable bytes are kept under the suffixed name, while a new record that loads
        // takes the original name.
        Assert.True(File.Exists(path + PersistentStorage.CorruptSuffix));
        Assert.NotNull(Load(folder));
        rig.Run(3);
        Assert.Equal(0, rig.Engine.BehaviourErrorCount);
    }

    [Fact]
    public void Bought_skills_are_added_once_and_only_where_there_is_a_health_bar()
    {
        string folder = TestEngine.TempFolder();
        SaveSystem.SavePlayer(new Playermovement { volume = 1f, skillHealth = 25f, skillShield = 0.1f }, folder, Log.Capturing());

        // A level: the bars are there.
        using (var rig = new HeroRig(dataFolder: folder))
        {
            var h = rig.Hero;
            // Set after loading but before the first frame, because the bonuses are added in the
            // frames and need the bar to be present by then.
            h.maxHealth = 100f;
            h.blockForce = 0.5f;
            h.healthBar = rig.Engine.Scene.CreateObject("HealthBar").AddComponent<HealthBar>();
            h.maxHealthtxt = rig.Engine.Scene.CreateObject("Max").AddComponent<Text>();
            h.liveHealthtxt = rig.Engine.Scene.CreateObject("Live").AddComponent<Text>();
            rig.Run(5);
            // 100 + 25 from the record. Five frames have run, so a bonus added in each of them
            // would have given 225; current health starts at the raised maximum.
            Assert.Equal((125f, 125f), (h.maxHealth, h.health));
            Assert.Equal(0.6f, h.blockForce, 5);
            Assert.Equal("125", h.maxHealthtxt.text);
            Assert.Equal("125", h.liveHealthtxt.text);
        }

        // The menu: no bar, so nothing is added and nothing fails.
        using (var rig = new HeroRig(dataFolder: folder))
        {
            // The same record with its 25 extra health is loaded again, so only the missing bar
            // keeps the maximum at 100.
            rig.Hero.maxHealth = 100f;
            rig.Run(5);
            Assert.Equal(100f, rig.Hero.maxHealth);
            Assert.Equal(0, rig.Engine.BehaviourErrorCount);
        }
    }

    /// <summary>
    /// Alpha alone would leave an invisible group still taking touches, so both input flags have to
    /// change along with it.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(true, 0f, false)]
    public void The_controller_setting_shows_or_hides_the_touch_controls(bool hidden, float alpha, bool receives)
    {
        string folder = TestEngine.TempFolder();
        SaveSystem.SavePlayer(new Playermovement { volume = 1f, controllerBool = hidden }, folder, Log.Capturing());
        using var rig = new HeroRig(dataFolder: folder);
        var group = rig.Engine.Scene.CreateObject("Controls").AddComponent<CanvasGroup>();
        rig.Hero.controllerCanvasGroup = group;
        rig.Run(1);
        Assert.Equal((alpha, receives, receives), (group.alpha, group.blocksRaycasts, group.interactable));
    }

    [Fact]
    public void The_first_frame_asks_for_the_picture_and_the_frame_rate()
    {
        using var rig = new HeroRig();
        rig.Hero.fps = 50;
        // Starts away from 1 so that the later check proves the first frame restores normal speed.
        rig.Engine.Time.Scale = 0.5f;
        rig.Run(1);
        var screen = rig.Engine.Render.Screen;
        Assert.Equal((1480, 720, true, true, 50), (screen.Width, screen.Height, screen.RequestedFullScreen, screen.SleepDisabled, screen.TargetFrameRate));
        Assert.Equal(1f, rig.Engine.Time.Scale);
        Assert.Equal(rig.Hero.attackStuckerTimeSet, rig.Hero.attackStuckTimeCounter);
        Assert.Same(rig.Body, rig.Hero.rb);
    }

    private static float Master(HeroRig rig) => rig.Engine.Audio.MasterVolume;

    [Fact]
    public void The_master_volume_fades_in_to_the_setting()
    {
        using var rig = new HeroRig();
        rig.Hero.volume = 0.5f;
        rig.Run(1);
        // The first frame leaves the sound silent, so the 50 frames that follow add one second of
        // fade: 50 x 0.02 x 0.25 = 0.25.
        Assert.Equal(0f, Master(rig));
        // 0.25 a second: half volume after about two seconds, and no further.
        rig.Run(50);
        Assert.Equal(0.25f, Master(rig), 2);
        rig.Run(100);
        float top = Master(rig);
        // A frame adds 0.005, so the fade may stop a step short of the setting; what matters is
        // that it then holds exactly still.
        Assert.InRange(top, 0.49f, 0.5f);
        rig.Run(50);
        Assert.Equal(top, Master(rig));
    }

    [Fact]
    public void With_volume_zero_the_fade_in_runs_once_and_stays_silent()
    {
        using var rig = new HeroRig();
        rig.Hero.volume = 0f;
        rig.Run(100);
        Assert.Equal(0f, Master(rig));
        // The counter advanced by a single frame and then stopped, since the target of zero was
        // already reached; counting on for 100 frames would have given 2 seconds.
        Assert.Equal(HeroRig.Frame, rig.Hero.audCounter, 5);
    }

    [Fact]
    public void A_fade_out_runs_down_in_a_second_and_then_a_new_fade_in_starts_from_silence()
    {
        using var rig = new HeroRig();
        rig.Hero.volume = 1f;
        // Five seconds, one more than the four that a fade from 0 to 1 takes at 0.25 a second.
        rig.Run(250);
        Assert.InRange(Master(rig), 0.99f, 1f);

        // Leaving a scene: the fade-in is held off while the sound runs down.
        rig.Hero.audMinCounter = 1f;
        rig.Hero.audCounter = 6f;
        rig.Run(25);
        Assert.Equal(0.5f, Master(rig), 1);
        rig.Run(25);
        // The fade loses 0.02 a frame, so the margin allows for about one frame left over.
        Assert.True(Master(rig) <= 0.03f, $"master {Master(rig)} after a second");
        Assert.Equal(0f, rig.Hero.audCounter);

        // With the fade-in counter back at 0, one second brings about 0.25 again; resuming from
        // the old position would be far louder.
        rig.Run(50);
        Assert.InRange(Master(rig), 0.2f, 0.3f);
    }
}
