/*
 * Follows the accessibility choices from the settings page to their file, and from the file or a
 * component's field to what they change in time, camera shake, picture, sound, text and combat.
 * Tests of persistence write through one engine or menu rig, dispose it, and read the same
 * temporary folder through another object, so the values can only have come from disk. Tests that
 * need a level with given settings go through Level1With, which saves them before the scene loads;
 * several effect tests skip the file and set the component's field directly. Time moves by
 * stepping the engine, so frame counts stand for durations, and peaks, swings and sound starts are
 * found by sampling after each step.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Tests.Combat;
using Lanternvale.Tests.Menu;
using Lanternvale.Tests.UI;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>The accessibility page's choices: kept in their own file, and what each does to the play.</summary>
public sealed class AccessibilityTests
{
    [Fact]
    public void The_page_keeps_its_choices_across_a_restart_and_a_broken_file_is_set_aside()
    {
        // The folder outlives the rig and is the one link between the three stages: write by the
        // page, read by a new engine, then read of a file broken on purpose.
        var folder = TestEngine.TempFolder();
        using (var rig = new MenuRig(folder))
        {
            var page = rig.Obj("AccessibilityPanel").GetComponent<AccessibilityPage>()!;
            page.Open();
            rig.Engine.Step(MenuRig.Frame);
            Presses.Click(rig.Engine, rig.Button("AccessibilityPanel/FlashOffButton"));
            page.shakeSlider!.value = 50;
            // The speed slider counts in tens of percent, so 7 shows as 70% and is stored as 70,
            // while the shake slider holds the percentage itself.
            page.speedSlider!.value = 7;
            Assert.True(rig.Button("AccessibilityPanel/FlashOffButton").ShowsChosen);
            Assert.Equal("70%", page.speedText!.text);
        }
        using (var again = TestEngine.Create(dataFolder: folder))
        {
            // The flash mode was set by a click and the other two by slider values, so this one
            // comparison shows that both ways of changing the page reach the file.
            var s = AccessibilitySettings.Load(again);
            Assert.Equal((FlashMode.Off, 50, 70), (s.Flashing, s.Shake, s.Speed));
        }
        // A file the game did not write (a speed it does not offer) is kept aside and the defaults play.
        File.WriteAllText(folder + AccessibilitySettings.FileName, "{\"version\": 1, \"speed\": 10}");
        var log = Log.Capturing();
        // This overload takes the storage, the path and the log, so the refusal can be read back
        // from the capturing log without starting an engine.
        var back = AccessibilitySettings.Load(new Lanternvale.Platform.Storage.PersistentStorage(folder), folder + AccessibilitySettings.FileName, log);
        Assert.Equal(100, back.Speed);
        // The refused file must survive under the added suffix, so a player's choices are not lost
        // when the defaults take over.
        Assert.True(File.Exists(folder + AccessibilitySettings.FileName + ".corrupt"));
        Assert.Contains(log.Lines, l => l.Contains("speed must be one of"));
    }

    /// <summary>
    /// Members may be left out, as a version alone is accepted, but a missing version, an unknown
    /// member, a number out of range or a number in quotes refuses the whole file. The values "1"
    /// and "Normal, Large" are there because .NET's own enum parsing accepts a number or a
    /// comma-joined list as text, so a reader leaning on it alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"flashing\": \"Reduced\", \"shake\": 0, \"speed\": 50}", true)]
    [InlineData("{\"version\": 1}", true)]
    [InlineData("{\"version\": 1, \"flashing\": \"1\"}", false)]
    [InlineData("{\"version\": 1, \"shake\": 101}", false)]
    [InlineData("{\"version\": 1, \"shake\": \"50\"}", false)]
    [InlineData("{\"version\": 1, \"volume\": 1}", false)]
    [InlineData("{\"shake\": 50}", false)]
    [InlineData("[1]", false)]
    [InlineData("{\"version\": 1, \"textSize\": \"Large\"}", true)]
    [InlineData("{\"version\": 1, \"textSize\": \"Huge\"}", false)]
    [InlineData("{\"version\": 1, \"textSize\": 1}", false)]
    [InlineData("{\"version\": 1, \"textSize\": \"Normal, Large\"}", false)]
    public void The_reader_takes_only_what_the_page_writes(string json, bool ok)
    {
        // A refusal is a null result, so this compares null or not null with the row; the values
        // that were read are not looked at here.
        Assert.Equal(ok, AccessibilitySettings.Parse(json, out _) != null);
    }

    // The text size row works as the other rows: keys, the pad and the mouse, and is kept in the file.
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void The_text_size_row_is_chosen_by_keys_pad_or_mouse_and_kept_across_a_restart(string way)
    {
        var folder = TestEngine.TempFolder();
        using (var rig = new MenuRig(folder))
        {
            var e = rig.Engine;
            var pad = new TapPad();
            // The pad is added for all three rows, so the keyboard and mouse cases also run with a
            // pad backend present.
            e.Input.AddBackend(pad);
            var page = rig.Obj("AccessibilityPanel").GetComponent<AccessibilityPage>()!;
            page.Open();
            e.Step(MenuRig.Frame);
            var normal = rig.Button("AccessibilityPanel/TextNormalButton");
            var large = rig.Button("AccessibilityPanel/TextLargeButton");
            Assert.True(normal.ShowsChosen && !large.ShowsChosen);
            // Focus starts on Normal so that a single step to the right lands on Large. The mouse
            // row does not depend on it, since it clicks Large directly.
            e.Ui.Navigation.Focus(normal);
            // Keys and pad need two presses, one to move the focus and one to choose; moving alone
            // is not expected to change the setting.
            switch (way)
            {
                case "keys": Presses.Keys(e, Lanternvale.Platform.Input.Key.Right, Lanternvale.Platform.Input.Key.Enter); break;
                case "pad": Presses.Pad(e, pad, Lanternvale.Platform.Input.GamepadButton.DpadRight); Presses.Pad(e, pad, Lanternvale.Platform.Input.GamepadButton.South); break;
                default: Presses.Click(e, large); break;
            }
            // Both buttons are checked, because the row must show exactly one choice: marking
            // Large without clearing Normal would fail here.
            Assert.True(large.ShowsChosen && !normal.ShowsChosen);
        }
        using (var again = TestEngine.Create(dataFolder: folder))
            Assert.Equal(TextSize.Large, AccessibilitySettings.Load(again).TextSize);
    }

    [Fact]
    public void Large_text_chosen_in_the_pause_menu_grows_an_open_quest_line_at_once()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(5);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var quest = e.Scene.Find("CombatCanvas/Hud/Quest0")!.GetComponent<Lanternvale.Platform.UI.Text>()!;
        var font = e.Ui.DefaultFont;
        // The drawn glyph scale is measured rather than a stored setting, so the test fails if the
        // factor is kept but never reaches text that is already on screen. The same font and
        // second argument are used for all three readings, to keep them comparable.
        float before = quest.GlyphScale(font, 0.5f);
        hero.ScenePause();
        e.Run(2);
        // The clicks take the player's route, from the pause menu to the accessibility page to the
        // size button, with the level and its quest line still loaded behind.
        Presses.Click(e, e.Scene.Find("GamePanels/Pause/Box/Buttons/Accessibility")!.GetComponent<Lanternvale.Platform.UI.Button>()!);
        Presses.Click(e, e.Scene.Find("GamePanels/Accessibility/TextLargeButton")!.GetComponent<Lanternvale.Platform.UI.Button>()!);
        Assert.Equal(AccessibilitySettings.LargeTextFactor, hero.TextFactor);
        Assert.True(quest.GlyphScale(font, 0.5f) > before, "the quest line kept its size");
        Presses.Click(e, e.Scene.Find("GamePanels/Accessibility/TextNormalButton")!.GetComponent<Lanternvale.Platform.UI.Button>()!);
        // Exact equality is meant: going back to Normal has to restore the first scale, which
        // would fail if each change multiplied the size already in force.
        Assert.Equal(before, quest.GlyphScale(font, 0.5f));
    }

    // The shake slider scales the camera's noise and impulses together.
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(50, 0.5f)]
    [InlineData(100, 1f)]
    public void The_shake_slider_scales_the_shake(int shake, float share)
    {
        // Measures the shake's length after 20 frames in a fresh engine. Both calls sample the
        // same moment from the same start, so the scale is the one thing that differs, and the
        // comparison relies on the noise repeating from run to run.
        float Offset(float scale)
        {
            using var e = TestEngine.Create();
            var camObj = e.Scene.CreateObject("Cam");
            var cam = camObj.AddComponent<Camera>();
            var follow = camObj.AddComponent<FollowCamera>();
            follow.amplitudeGain = 3f;
            follow.shakeScale = scale;
            e.Run(20);
            return follow.ShakeOffset.Length();
        }
        float full = Offset(1f);
        // Without this guard a camera that never shook would pass every row, as 0 times any share
        // is 0.
        Assert.True(full > 0f);
        // ShakeFactor turns the stored percentage into the camera's scale: 50 becomes 0.5, so the
        // offset must be half as long as the full one, to three decimals.
        Assert.Equal(full * share, Offset(new AccessibilitySettings { Shake = shake }.ShakeFactor), 3);
    }

    // Game speed multiplies into the game delta with slow time and the hit-stop alike.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]      // slow time
    [InlineData(0.05f, 1f)]     // the hit-stop
    [InlineData(1f, 0.7f)]
    [InlineData(0.5f, 0.7f)]
    [InlineData(0.05f, 0.5f)]
    public void Game_speed_composes_with_slow_time_and_the_hit_stop(float scale, float speed)
    {
        using var e = TestEngine.Create();
        e.Time.Scale = scale;
        e.Time.Speed = speed;
        e.Step(1 / 60f);
        // The two factors multiply, and neither replaces the other: slow time 0.5 with speed 0.7
        // gives 0.35 / 60, about 0.00583 s for a frame of 1/60 s. Scale and Speed are separate
        // fields so that one can change without losing the other.
        Assert.Equal(scale * speed / 60f, e.Time.Delta, 6);
    }

    // Hits every frame for a second, then the flash's look measured each frame.
    [Theory]
    // mode, the most flashes started in a second, the deepest saturation dip, the biggest change in one frame
    [InlineData(FlashMode.Full, 60, 55f, 100f)]   // the depth, overshot by its last step
    [InlineData(FlashMode.Reduced, 3, 22f, 1f)]   // the picture follows at 60 a second
    [InlineData(FlashMode.Off, 3, 0f, 0f)]
    public void Each_flashing_mode_limits_a_hits_flash(FlashMode mode, int mostFlashes, float deepest, float biggestStep)
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        // One frame lets the component start before the mode is set and the resting values are
        // read; everything below is measured against those.
        rig.Run(1);
        post.flashing = mode;
        var grading = post.volume!.profile!.colorGrading!;
        var vignette = post.volume!.profile!.vignette!;
        // The lowest saturation, the biggest step and the strongest vignette start from the
        // resting look, so a mode that changes nothing yields 0 for the dip and the step.
        float before = grading.saturation, lowest = before, step = 0f, last = before, vigMost = vignette.intensity, vignetteBefore = vignette.intensity;
        for (int i = 0; i < 60; i++)
        {
            // The hit comes before the step, so each of the 60 frames brings a new hit while an
            // earlier flash may still be running. This is the worst case for a limit on flashes.
            post.Hit();
            rig.Run(1);
            lowest = MathF.Min(lowest, grading.saturation);
            // The change is taken in either direction, so a sudden return to the resting colour
            // counts as much as a sudden dip.
            step = MathF.Max(step, MathF.Abs(grading.saturation - last));
            last = grading.saturation;
            vigMost = MathF.Max(vigMost, vignette.intensity);
        }
        int started = post.FlashesStarted;
        Assert.True(started <= mostFlashes, $"{started} flashes in a second");
        // In the Off row the allowed dip is 0 although up to three flashes may start: the
        // saturation has to hold still, and the hit is told by the vignette alone. The 0.01 is
        // slack for float rounding.
        Assert.True(before - lowest <= deepest + 0.01f, $"dipped {before - lowest}");
        Assert.True(step <= biggestStep + 0.01f, $"a step of {step} in one frame");
        // A hit still shows, in every mode: the vignette darkens (slowly, where the flashing is limited).
        Assert.True(vigMost > vignetteBefore + 0.03f, $"the vignette only reached {vigMost} from {vignetteBefore}");
    }

    [Fact]
    public void The_pause_menus_page_applies_a_change_at_once_and_goes_back_to_the_pause_menu()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(5);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        hero.ScenePause();
        e.Run(2);
        Presses.Click(e, e.Scene.Find("GamePanels/Pause/Box/Buttons/Accessibility")!.GetComponent<Lanternvale.Platform.UI.Button>()!);
        Assert.True(e.Scene.Find("GamePanels/Accessibility")!.ActiveSelf);
        Assert.False(e.Scene.Find("GamePanels/Pause")!.ActiveSelf);
        var page = e.Scene.Find("GamePanels/Accessibility")!.GetComponent<AccessibilityPage>()!;
        page.speedSlider!.value = 6;
        page.shakeSlider!.value = 0;
        Presses.Click(e, e.Scene.Find("GamePanels/Accessibility/FlashReducedButton")!.GetComponent<Lanternvale.Platform.UI.Button>()!);
        // The pause holds Time.Scale at 0 while the chosen speed goes to Time.Speed, so slider
        // value 6 can arrive as 0.6 at once without setting the paused level moving.
        Assert.Equal(0.6f, e.Time.Speed, 3);
        // Read straight after the changes with no resume in between: the camera and the post
        // effects must be updated by the page itself, not at the next level load.
        Assert.Equal(0f, hero.vcam!.shakeScale);
        Assert.Equal(FlashMode.Reduced, hero.postHealth!.flashing);
        // Escape steps back one panel, to the pause menu, instead of resuming; the zero time scale
        // at the end tells the two apart.
        Presses.Key(e, Lanternvale.Platform.Input.Key.Escape);
        Assert.True(e.Scene.Find("GamePanels/Pause")!.ActiveSelf);
        Assert.False(e.Scene.Find("GamePanels/Accessibility")!.ActiveSelf);
        Assert.Equal(0f, e.Time.Scale); // still paused
    }

    /// <summary>
    /// Starts the first level with the given settings. They are saved to a new folder before the
    /// scene loads, because the level's objects take them up from there; the five frames then let
    /// the hero and the panels start. The caller owns the returned engine and must dispose it.
    /// </summary>
    private static (Engine e, Playermovement hero) Level1With(AccessibilitySettings a)
    {
        var folder = TestEngine.TempFolder();
        var e = TestEngine.Create(dataFolder: folder);
        a.Save(e);
        e.Scenes.LoadNow("Level1");
        e.Run(5);
        return (e, e.Scene.FindFirst<Playermovement>()!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_assist_keeps_the_hero_at_1_and_his_food_and_potions_never_run_out(bool assist)
    {
        var (e, hero) = Level1With(new AccessibilitySettings { Assist = assist });
        using var _ = e;
        // One of each item is the smallest stock that tells the cases apart: a use leaves either 1
        // or 0.
        hero.inventoryPlayer[0, 0, 0] = 1;
        hero.inventoryPlayer[1, 0, 0] = 1;
        // The hits add up to 620, and the last one alone is 500, so the assist must hold against
        // many small hits and against a single huge one. The source stands one unit to the hero's
        // right, and a frame runs after each hit.
        foreach (var hit in new[] { 40f, 40f, 40f, 500f }) { hero.TakeDamage(hit, hero.Transform.Position.X + 1f); e.Run(1); }
        Assert.Equal(assist, hero.health >= 1f);
        Assert.Equal(assist, !hero.death);
        // Health is set by hand so that both rows use the items from the same value, whatever the
        // hits left behind.
        hero.health = 50f;
        hero.FoodHeal(10f, 0, 0);
        // The last two arguments pick the slot, and here they match the first two indices below:
        // (0, 0) uses inventoryPlayer[0, 0, 0] and (1, 0) uses [1, 0, 0].
        hero.ShieldPoisionButtonGetDown(5f, 1, 0);
        Assert.Equal(assist ? 1 : 0, hero.inventoryPlayer[0, 0, 0]);
        Assert.Equal(assist ? 1 : 0, hero.inventoryPlayer[1, 0, 0]);
    }

    [Theory]
    [InlineData(false, -50f)]
    [InlineData(true, 0f)]
    public void Low_health_can_keep_the_pictures_colour_while_the_vignette_still_says_it(bool keep, float saturation)
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        rig.Run(1);
        post.keepColour = keep;
        // Sat5 is called directly, so no health value takes part. It is expected to set saturation
        // and vignette together, and keepColour may hold back only the first.
        post.Sat5();
        Assert.Equal(saturation, post.volume!.profile!.colorGrading!.saturation, 3);
        Assert.Equal(0.35f, post.volume!.profile!.vignette!.intensity, 3);
        // A hit's flash comes back to the kept colour, not to the drained one.
        Assert.Equal(keep ? 0f : -77f, post.preLiveSaturation, 3);
    }

    [Theory]
    [InlineData(false, new[] { 5, 0, 0 })]   // held: the release lowers the shield
    [InlineData(true, new[] { 5, 5, 0 })]    // toggled: up after the first press, down after the second
    public void The_shield_key_can_be_a_toggle(bool toggle, int[] afterEach)
    {
        var (e, hero) = Level1With(new AccessibilitySettings { ToggleHolds = toggle });
        using var _ = e;
        // Hold J, let go, then tap it again.
        e.Input.UseScript(Lanternvale.Platform.Input.InputScript.Parse(new StringReader("1 key down J\n20 key up J\n40 key down J\n41 key up J\n"), "t", null));
        // The samples fall between the script's events: the first while J is down, the second
        // after it is released, the third after the short tap. A value of 5 means the shield is up
        // and 0 that it is down.
        e.Run(10);
        Assert.Equal(afterEach[0], hero.hDirection);
        e.Run(20);
        Assert.Equal(afterEach[1], hero.hDirection);
        e.Run(20);
        Assert.Equal(afterEach[2], hero.hDirection);
    }

    [Theory]
    // pause setting, mute setting -> paused after looking away, muted while away
    [InlineData(true, false, true, false)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, true, true)]
    public void A_window_in_the_background_pauses_the_level_and_mutes_it_when_asked(bool pause, bool mute, bool paused, bool muted)
    {
        var (e, hero) = Level1With(new AccessibilitySettings { PauseInBackground = pause, MuteInBackground = mute });
        using var _ = e;
        e.Run(60); // the level's own start settles its time first (as the pause menu's tests do)
        // The override stands in for the window losing focus, so the test does not depend on the
        // real desktop.
        e.Render.Screen.FocusOverride = false;
        // The pause menu's music fades over a second before the game stops, as for a pause by Escape.
        e.Run(80);
        Assert.Equal(paused, hero.Panels.Current == hero.pauseMenuUI);
        // In the row with pausing off the scale must stay 1, which shows the level playing on
        // behind another window.
        Assert.Equal(paused ? 0f : 1f, e.Time.Scale);
        // Muting is its own choice: the first row pauses with the sound left on, the third does
        // both.
        Assert.Equal(muted, e.Audio.Muted);
        // Back in front: still paused (the player resumes), and the sound is back.
        e.Render.Screen.FocusOverride = true;
        e.Run(2);
        Assert.Equal(paused, hero.Panels.Current == hero.pauseMenuUI);
        Assert.False(e.Audio.Muted);
    }

    // One lightning strike outdoors, contrast sampled every 10 ms: how many flashes, how bright, and the thunder.
    [Theory]
    [InlineData(FlashMode.Full, 2, 100f)]
    [InlineData(FlashMode.Reduced, 1, 26f)]   // a swell towards two fifths of the way from 7 to 100, at 60 a second for 0.32 s
    [InlineData(FlashMode.Off, 0, 7f)]
    public void Each_flashing_mode_limits_the_lightning(FlashMode mode, int flashes, float brightest)
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        post.thunder = CombatRig.AddSound(post.GameObject, 2f);
        // The resting contrast and the mode are set before the first frame, so the component
        // starts with them; 7 is the level that the strike is measured from.
        post.contrastStatic = 7f;
        post.flashing = mode;
        rig.Run(1);
        var grading = post.volume!.profile!.colorGrading!;
        post.SetRain(true);
        double start = rig.Engine.Time.TimeDouble;
        int count = 0;
        float most = 7f;
        bool lit = false, thunder = false;
        while (rig.Engine.Time.TimeDouble - start < 10.1)
        {
            rig.Engine.Step(0.01f);
            // The strike comes late in the ten seconds after the rain starts. Earlier frames are
            // stepped but not sampled, so whatever the rain does to the contrast at first is not
            // taken for a flash.
            if (rig.Engine.Time.TimeDouble - start < 9.3) continue;
            bool now = grading.contrast > 7.5f;
            // A flash is counted when the contrast rises past 7.5, just above its rest of 7, and
            // not again until it has fallen back. One that lasts many samples therefore counts
            // once, and two that never part would count as one.
            if (now && !lit) count++;
            lit = now;
            most = MathF.Max(most, grading.contrast);
            thunder |= post.thunder.isPlaying;
        }
        Assert.Equal(flashes, count);
        // In the Reduced row, two fifths of the way is 7 + 0.4 × 93 = 44.2; the expected peak of
        // 26 is lower because the swell's time runs out before it gets there.
        Assert.Equal(brightest, most, 1);
        // The thunder tells of the strike in every mode.
        Assert.True(thunder);
    }

    // The low-health pulse of the vignette over three seconds: its swing and how often it turns.
    [Theory]
    [InlineData(FlashMode.Full, 0.19f)]
    [InlineData(FlashMode.Reduced, 0.09f)]
    [InlineData(FlashMode.Off, 0f)]
    public void Each_flashing_mode_limits_the_low_health_pulse(FlashMode mode, float leastSwing)
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        post.flashing = mode;
        rig.Run(1);
        // Sat6 starts the pulse directly, without lowering anyone's health.
        post.Sat6();
        rig.Run(90); // the pulse takes over from the profile's own softness (gliding there, where limited)
        var vig = post.volume!.profile!.vignette!;
        // The last value is read after the settling frames, so the glide into the pulse counts
        // neither towards the swing nor as a step.
        float lo = float.MaxValue, hi = float.MinValue, step = 0f, last = vig.smoothness;
        for (int i = 0; i < 180; i++)
        {
            rig.Run(1);
            lo = MathF.Min(lo, vig.smoothness);
            hi = MathF.Max(hi, vig.smoothness);
            step = MathF.Max(step, MathF.Abs(vig.smoothness - last));
            last = vig.smoothness;
        }
        // The swing is held from both sides: for Full it must lie between 0.19 and 0.21, so a
        // pulse that is too weak fails as well as one that is too strong. For Off anything up to
        // 0.02 passes.
        Assert.True(hi - lo >= leastSwing && hi - lo <= leastSwing + 0.02f, $"a swing of {hi - lo}");
        // A slow change: never more than a hundredth of the whole range in one frame.
        Assert.True(step <= 0.01f, $"a step of {step}");
    }

    [Fact]
    public void A_level_finished_with_the_assist_is_marked_in_the_level_select_and_nothing_else_changes()
    {
        var folder = TestEngine.TempFolder();
        var settings = new AccessibilitySettings { Assist = true };
        // Level 3 is already marked and level 1 is not, so finishing level 1 has to add to the
        // list without losing what was there.
        settings.AssistLevels.Add(3);
        using (var e = TestEngine.Create(dataFolder: folder))
        {
            settings.Save(e);
            e.Scenes.LoadNow("Level1");
            e.Run(5);
            var hero = e.Scene.FindFirst<Playermovement>()!;
            var end = e.Scene.CreateObject("End");
            // The tag on a trigger box is what ends the level. The box is laid over the hero, so
            // the physics steps that follow report the touch without him having to walk.
            end.Tag = "MissHouse";
            var box = end.AddComponent<Lanternvale.Platform.Physics.BoxCollider>();
            box.size = new Vector2(3f, 3f);
            box.isTrigger = true;
            end.Transform.Position = hero.Transform.Position;
            e.Run(5);
            Assert.Equal(2, hero.currentLevel);
        }
        var a = AccessibilitySettings.Load(new Lanternvale.Platform.Storage.PersistentStorage(folder), folder + AccessibilitySettings.FileName, Log.Capturing());
        // The list comes back in level order, although 3 was in it before 1 was added.
        Assert.Equal(new[] { 1, 3 }, a.AssistLevels);
        using var rig = new MenuRig(folder);
        rig.Obj("LevelSelect1").SetActive(true);
        // The level select must be active for a frame before the marks are read, as they are
        // brought up to date while it is shown.
        rig.Engine.Step(MenuRig.Frame);
        Assert.True(rig.Obj("LevelSelect1/Level1Button/AssistMark").ActiveSelf);
        // Level 2 lies between two marked levels, so marks set for a range or for all levels would
        // be caught here.
        Assert.False(rig.Obj("LevelSelect1/Level2Button/AssistMark").ActiveSelf);
        Assert.True(rig.Obj("LevelSelect1/Level3Button/AssistMark").ActiveSelf);
        // The rest of the menu is as without the assist: level 2 is open as any finished level 1 opens it.
        Assert.True(rig.Button("LevelSelect1/Level2Button").interactable);
    }

    [Theory]
    // keep colour, health -> heartbeats in three seconds of play
    [InlineData(true, 20f, 4)]
    [InlineData(true, 60f, 0)]
    [InlineData(false, 20f, 0)]
    public void A_heartbeat_tells_of_low_health_when_the_picture_keeps_its_colour(bool keep, float health, int beats)
    {
        var (e, hero) = Level1With(new AccessibilitySettings { KeepColour = keep });
        using var _ = e;
        // Health is set directly, so no hit sound or flash takes part. The row at 60 is above the
        // point where the beat starts, and the row at 20 without kept colour is silent because the
        // drained picture gives the warning.
        hero.health = health;
        int heard = 0;
        bool was = false;
        for (int i = 0; i < 180; i++)
        {
            e.Run(1);
            bool now = hero.heartbeatSound!.isPlaying;
            // A beat counts when the sound goes from silent to playing, so one that lasts several
            // frames counts once. This needs at least one silent frame between beats.
            if (now && !was) heard++;
            was = now;
        }
        Assert.Equal(beats, heard);
    }

    // Each warning sound's caption, to the left and to the right of the hero.
    [Theory]
    [InlineData("PiranaPlant", "A plant shoots")]
    [InlineData("Wizard", "A wizard casts")]
    [InlineData("CeelinTrap", "Rumble above")]
    [InlineData("LiftScript", "The lift moves")]
    [InlineData("GizmoScript", "Guards alerted")]
    public void A_warning_sound_is_captioned_on_the_side_it_comes_from(string source, string said)
    {
        var (e, hero) = Level1With(new AccessibilitySettings { Captions = true });
        using var _ = e;
        float x = hero.Transform.Position.X;
        // The left source comes first and its caption must be gone before the right one speaks, so
        // the two passes do not disturb each other.
        foreach (var side in new[] { -6f, 6f })
        {
            var obj = e.Scene.CreateObject(source + side);
            obj.Transform.Position = new Vector2(x + side, 0f);
            // The sound methods are called directly, so no attack or trap has to play out first.
            // The lift is given a Rigidbody before its script is added and started.
            switch (source)
            {
                case "PiranaPlant": obj.AddComponent<PiranaPlant>().ShootSound(); break;
                case "Wizard": obj.AddComponent<Wizard>().MagicSound(); break;
                case "CeelinTrap": obj.AddComponent<CeelinTrap>().HitSound(); break;
                case "LiftScript": obj.AddComponent<Lanternvale.Platform.Physics.Rigidbody>(); obj.AddComponent<LiftScript>().Lift(); break;
                default: obj.AddComponent<GizmoScript>().gizmoCheck(); break;
            }
            string box = side < 0 ? "CaptionLeft" : "CaptionRight";
            string other = side < 0 ? "CaptionRight" : "CaptionLeft";
            Assert.True(e.Scene.Find("CombatCanvas/Hud/" + box)!.ActiveSelf, box);
            Assert.Equal(said, e.Scene.Find("CombatCanvas/Hud/" + box + "/Text")!.GetComponent<Lanternvale.Platform.UI.Text>()!.text);
            // The other box needs checking on the left pass only; by the right pass, the left box
            // has already been seen to close.
            if (side < 0) Assert.False(e.Scene.Find("CombatCanvas/Hud/" + other)!.ActiveSelf);
            // 200 frames, a little over three seconds, are enough for the caption to time out by
            // itself.
            e.Run(200);
            Assert.False(e.Scene.Find("CombatCanvas/Hud/" + box)!.ActiveSelf);
        }
    }

    [Fact]
    public void Without_captions_on_nothing_is_shown()
    {
        var (e, hero) = Level1With(new AccessibilitySettings());
        using var _ = e;
        // Tell is called directly, five units to the right, where a caption would show in the
        // right box; with default settings it must do nothing.
        Captions.Tell(e.Scene, "A plant shoots", hero.Transform.Position.X + 5f);
        Assert.False(e.Scene.Find("CombatCanvas/Hud/CaptionRight")!.ActiveSelf);
    }

    // A 40-letter line: frames of 1/60 s until it stands whole (a letter's wait ends on a whole frame:
    // 0.04 s takes three, 0.02 s two, 0.01 s one).
    [Theory]
    [InlineData(TypingSpeed.Slow, 110, 125)]
    [InlineData(TypingSpeed.Normal, 72, 84)]
    [InlineData(TypingSpeed.Fast, 36, 44)]
    [InlineData(TypingSpeed.Instant, 0, 1)]
    public void Talks_type_at_the_chosen_speed(TypingSpeed speed, int least, int most)
    {
        var folder = TestEngine.TempFolder();
        using var e = TestEngine.Create(dataFolder: folder);
        // The speed is saved before the speaker exists, so it is in the file by the time the talk
        // starts.
        new AccessibilitySettings { Typing = speed }.Save(e);
        var obj = e.Scene.CreateObject("Bram");
        var npc = obj.AddComponent<NPC_Button>();
        const string line = "The east gate is shut, and the lamps out";
        npc.sentences = new[] { line };
        npc.sentencesName = new[] { "Bram" };
        npc.displayDialogue = e.Scene.CreateObject("Line").AddComponent<Lanternvale.Platform.UI.Text>();
        // One frame lets the speaker start before its typing sequence is run by hand.
        e.Step(1 / 60f);
        npc.StartSequence(npc.TypeText(0));
        int frames = 0;
        // The cap of 500 frames turns a line that never completes into a failed assertion instead
        // of an endless loop.
        while (npc.displayDialogue.text != line && frames < 500) { e.Step(1 / 60f); frames++; }
        Assert.Equal(line, npc.displayDialogue.text);
        // The ranges sit around 40 letters times the whole frames per letter: 120 for Slow, 80 for
        // Normal and 40 for Fast. Instant may take 0, which means the line stood whole before any
        // frame ran.
        Assert.InRange(frames, least, most);
    }
}
