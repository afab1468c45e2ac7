/*
 * Tests the main menu's StartJungle operations: panel switching, level locks, settings, tips,
 * level loading, quitting and review requests. Tests go through MenuRig, which gives the menu, its
 * Player, the engine, the log and the record on disk as Saved. A test that needs stored state
 * writes it with FolderWithSave before the rig is built, because the menu reads it while starting.
 * Simulated time moves by Engine.Step and rig.Run, so anything spread over frames must be stepped
 * before it is checked. Several theories call operations by method name through reflection, so
 * renaming a method breaks them at run time.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Services;
using Xunit;

namespace Lanternvale.Tests.Menu;

public class MainMenuTests
{
    /// <summary>
    /// Maps the field names used in Switches to the scene objects they stand for. A panel missing
    /// here is neither prepared nor checked, so a new panel needs an entry.
    /// </summary>
    private static readonly Dictionary<string, string> Panels = new()
    {
        ["levelSelectUI"] = "LevelSelect1", ["playButtonUI"] = "PlayPanel", ["AlbumUI"] = "SettingsPanel",
        ["levelSelevtUI_02"] = "LevelSelect2", ["levelSelectUI_03"] = "LevelSelect3", ["ctrlLayout"] = "ControlsPanel",
        ["button_Layout"] = "ButtonSizePanel", ["loadingPanel"] = "LoadingPanel",
    };

    // Operation, panels it shows, panels it hides; every other panel is left as it was.
    public static TheoryData<string, string[], string[]> Switches => new()
    {
        { "SceneStart", ["levelSelectUI"], ["levelSelectUI_03", "playButtonUI", "AlbumUI", "levelSelevtUI_02"] },
        { "LevelSelect_02", ["levelSelevtUI_02"], ["playButtonUI", "levelSelectUI", "levelSelectUI_03", "AlbumUI"] },
        { "LevelSelect_03", ["levelSelectUI_03"], ["playButtonUI", "levelSelectUI", "levelSelevtUI_02", "AlbumUI"] },
        { "Back", ["playButtonUI"], ["levelSelectUI", "AlbumUI"] },
        { "Album", ["AlbumUI"], ["playButtonUI", "levelSelectUI"] },
        { "Ctrl_Layout", ["ctrlLayout"], ["levelSelectUI", "AlbumUI"] },
        { "Ctrl_back", ["AlbumUI"], ["levelSelectUI", "ctrlLayout"] },
        { "Button_Layout", ["button_Layout"], ["levelSelectUI", "AlbumUI"] },
        { "Button_Layout_Back", ["AlbumUI"], ["levelSelectUI", "button_Layout"] },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_operation_shows_and_hides_exactly_its_panels(string op, string[] shows, string[] hides)
    {
        using var rig = new MenuRig();
        // Every panel starts in the state opposite to what the operation sets; the others in a known mix.
        var before = new Dictionary<string, bool>();
        int k = 0;
        foreach (var (field, obj) in Panels)
        {
            // k advances just for panels the operation should not touch, so these alternate. For
            // SceneStart, ctrlLayout, button_Layout and loadingPanel start shown, hidden and
            // shown, which reveals an unwanted change in either direction.
            bool state = shows.Contains(field) ? false : hides.Contains(field) || k++ % 2 == 0;
            rig.Obj(obj).SetActive(state);
            before[field] = state;
        }
        // A name with no matching public method gives null here, and the test fails instead of
        // skipping the operation.
        typeof(StartJungle).GetMethod(op)!.Invoke(rig.Menu, null);
        foreach (var (field, obj) in Panels)
        {
            // And binds before or: a panel is expected on if the operation shows it, or if it is
            // not hidden by it and was on before.
            bool expected = shows.Contains(field) || !hides.Contains(field) && before[field];
            Assert.True(rig.Obj(obj).ActiveSelf == expected, $"{op}: {field} should be {(expected ? "shown" : "hidden")}");
        }
    }

    [Fact]
    public void Before_the_first_frame_only_the_opening_panel_shows_and_a_fresh_install_is_saved_with_defaults()
    {
        using var rig = new MenuRig();
        Assert.True(rig.Obj("PlayPanel").ActiveSelf);
        Assert.False(rig.Obj("LevelSelect1").ActiveSelf);
        Assert.False(rig.Obj("SettingsPanel").ActiveSelf);
        var saved = rig.Saved!;
        // The defaults are read back from the saved record, not from memory. Game mode 1 is the
        // one the level page marks as Medium, and text 0 is the first loading tip.
        Assert.Equal((1, 1, 1f, 0), (saved.level, saved.gameMode, saved.volume, saved.text));
    }

    /// <summary>
    /// The values run past both ends of the eight levels: 0 still leaves level 1 open, and 9 opens
    /// all of them.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    public void Level_buttons_open_once_the_saved_level_reaches_theirs(int savedLevel)
    {
        using var rig = new MenuRig(MenuRig.FolderWithSave(h => h.currentLevel = savedLevel));
        OpenEveryPage(rig);
        Assert.True(rig.Button("LevelSelect1/Level1Button").interactable);
        for (int n = 2; n <= 8; n++)
        {
            int page = n <= 3 ? 1 : n <= 6 ? 2 : 3;
            // Equality binds looser than the comparison, so this reads as interactable ==
            // (savedLevel >= n). With saved level 4, levels 2 to 4 must be open and 5 to 8 locked.
            Assert.True(rig.Button($"LevelSelect{page}/Level{n}Button").interactable == savedLevel >= n, $"level {n} with saved level {savedLevel}");
        }
    }

    /// <summary>
    /// The save first holds level 8, which would open every button, so the locks found here come
    /// from the failed read and not from a low saved level.
    /// </summary>
    [Fact]
    public void An_unreadable_record_keeps_levels_two_to_eight_locked()
    {
        // The hero made the file; it breaks before the buttons read it.
        using var rig = new MenuRig(MenuRig.FolderWithSave(h => h.currentLevel = 8),
            e => File.WriteAllBytes(e.Storage.PersistentDataPath + SaveSystem.FileName, [1, 2, 3]));
        OpenEveryPage(rig);
        Assert.True(rig.Button("LevelSelect1/Level1Button").interactable);
        for (int n = 2; n <= 8; n++)
        {
            int page = n <= 3 ? 1 : n <= 6 ? 2 : 3;
            Assert.False(rig.Button($"LevelSelect{page}/Level{n}Button").interactable);
        }
    }

    // The buttons read the saved level before their own first frame, when their page first shows.
    private static void OpenEveryPage(MenuRig rig)
    {
        foreach (var p in new[] { "LevelSelect1", "LevelSelect2", "LevelSelect3" }) rig.Obj(p).SetActive(true);
        rig.Engine.Step(MenuRig.Frame);
    }

    private const string Diff = "LevelSelect1/Difficulty/";

    /// <summary>
    /// Modes above 2 mark Hard as well, as the case with 7 shows, so an out-of-range value still
    /// leaves one button marked.
    /// </summary>
    [Theory]
    [InlineData(0, "Easy")]
    [InlineData(1, "Medium")]
    [InlineData(2, "Hard")]
    [InlineData(7, "Hard")]
    public void The_level_page_marks_the_saved_difficulty(int gameMode, string marked)
    {
        using var rig = new MenuRig(MenuRig.FolderWithSave(h => h.gameMode = gameMode));
        rig.Menu.SceneStart();
        foreach (var d in new[] { "Easy", "Medium", "Hard" })
        {
            var caption = rig.Obj(Diff + d + "Button/Caption").GetComponent<Lanternvale.Platform.UI.Text>()!;
            // The marked difficulty is the one that cannot be pressed, and its caption fades to
            // alpha 0.37 while the others stay at 1.
            Assert.Equal(d != marked, rig.Button(Diff + d + "Button").interactable);
            Assert.Equal(d == marked ? 0.37f : 1f, caption.color.a, 3);
        }
    }

    [Theory]
    [InlineData("Easy", 0)]
    [InlineData("Medium", 1)]
    [InlineData("Hard", 2)]
    public void Choosing_a_difficulty_marks_it_alone_and_saves_it(string op, int mode)
    {
        using var rig = new MenuRig();
        rig.Menu.SceneStart();
        // The operation name is also the button's prefix: "Hard" calls StartJungle.Hard and is
        // then compared with the HardButton path below.
        typeof(StartJungle).GetMethod(op)!.Invoke(rig.Menu, null);
        foreach (var d in new[] { "Easy", "Medium", "Hard" })
        {
            var caption = rig.Obj(Diff + d + "Button/Caption").GetComponent<Lanternvale.Platform.UI.Text>()!;
            Assert.Equal(d != op, rig.Button(Diff + d + "Button").interactable);
            Assert.Equal(d == op ? 0.37f : 1f, caption.color.a, 3);
            // Red is the same for marked and unmarked captions, so marking must change the alpha
            // and leave the colour alone.
            Assert.Equal(0.7075f, caption.color.r, 3);
        }
        Assert.Equal(mode, rig.Saved!.gameMode);
    }

    // Toggle pressed; then which of on/off can be pressed, and the saved flag.
    [Theory]
    [InlineData("BoolOffButton", true, false, true)]
    [InlineData("BoolOnButton", false, true, false)]
    [InlineData("ControllerOn", false, true, true)]
    [InlineData("ControllerOff", true, false, false)]
    public void Toggles_offer_only_the_state_that_is_not_current_and_save_it(string op, bool onInteractable, bool offInteractable, bool saved)
    {
        using var rig = new MenuRig();
        // The settings panel is opened first, as a player would have it, so the toggle changes
        // buttons that are already showing a state.
        rig.Menu.Album();
        typeof(StartJungle).GetMethod(op)!.Invoke(rig.Menu, null);
        // The first two operations act on the bloom pair and the others on the touch pair; the
        // prefix picks which buttons and which saved flag to read.
        bool bloom = op.StartsWith("Bool");
        var on = rig.Button(bloom ? "SettingsPanel/BloomOnButton" : "SettingsPanel/TouchHideButton");
        var off = rig.Button(bloom ? "SettingsPanel/BloomOffButton" : "SettingsPanel/TouchShowButton");
        Assert.Equal(onInteractable, on.interactable);
        Assert.Equal(offInteractable, off.interactable);
        // Mind the sense of the flags: bloomOffBool is true when bloom is off, so BoolOffButton
        // saves true. controllerBool true goes with TouchHideButton being the choice already made.
        Assert.Equal(saved, bloom ? rig.Saved!.bloomOffBool : rig.Saved!.controllerBool);
    }

    /// <summary>
    /// This is the reading direction of the toggle test: the flags are written to the save first,
    /// and opening the panel must show them. Both flags change together, since the two pairs are
    /// checked separately below.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_settings_panel_shows_the_saved_toggles_and_volume(bool bloomOff, bool controller)
    {
        using var rig = new MenuRig(MenuRig.FolderWithSave(h => { h.bloomOffBool = bloomOff; h.controllerBool = controller; h.volume = 0.4f; }));
        rig.Menu.Album();
        Assert.Equal(!bloomOff, rig.Button("SettingsPanel/BloomOffButton").interactable);
        Assert.Equal(bloomOff, rig.Button("SettingsPanel/BloomOnButton").interactable);
        Assert.Equal(!controller, rig.Button("SettingsPanel/TouchHideButton").interactable);
        Assert.Equal(controller, rig.Button("SettingsPanel/TouchShowButton").interactable);
        Assert.Equal(0.4f, rig.Menu.volumeSlider!.value, 3);
    }

    [Fact]
    public void Moving_the_volume_slider_sets_the_master_volume_and_saves_it()
    {
        using var rig = new MenuRig();
        rig.Menu.Album();
        // Assigning the value is enough to trigger the menu's handler, which must reach three
        // places: the audio engine, the player's field and the record on disk.
        rig.Menu.volumeSlider!.value = 0.3f;
        Assert.Equal(0.3f, rig.Engine.Audio.MasterVolume, 3);
        Assert.Equal(0.3f, rig.Player.volume, 3);
        Assert.Equal(0.3f, rig.Saved!.volume, 3);
    }

    /// <summary>
    /// The stored index is the tip to show now, and the one after it is saved, wrapping after five
    /// tips: saved 4 shows Tip4 and stores 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(3, 3, 4)]
    [InlineData(4, 4, 0)]
    [InlineData(9, 0, 1)] // an index no tip has (an edited file) starts the tips over
    public void Each_level_start_shows_the_next_tip_and_saves_the_one_after(int savedTip, int shown, int next)
    {
        using var rig = new MenuRig(MenuRig.FolderWithSave(h => h.text = savedTip));
        rig.Menu.Level01();
        for (int i = 0; i < 5; i++) Assert.Equal(i == shown, rig.Obj("LoadingPanel/Tip" + i).ActiveSelf);
        Assert.Equal(next, rig.Saved!.text);
    }

    [Fact]
    public void A_level_start_shows_the_loading_panel_holds_the_load_and_activates_after_three_seconds()
    {
        using var rig = new MenuRig();
        var menu = rig.Menu;
        var player = rig.Player;
        var transition = menu.transition!;
        // The third page is opened beforehand so that the check below sees it being hidden by the
        // level start.
        rig.Obj("LevelSelect3").SetActive(true);
        menu.Level01();
        // At once: the loading panel over every page, the third included.
        Assert.True(rig.Obj("LoadingPanel").ActiveSelf);
        foreach (var p in new[] { "PlayPanel", "LevelSelect1", "SettingsPanel", "LevelSelect2", "LevelSelect3" }) Assert.False(rig.Obj(p).ActiveSelf);

        // t adds up simulated frame time, so the result does not depend on the speed of the
        // machine. If a stage is never reached within 5 seconds, its time stays null and reading
        // Value below fails the test.
        double t = 0;
        double? loadAt = null, fadeAt = null, swapAt = null;
        while (t < 5)
        {
            rig.Engine.Step(MenuRig.Frame);
            t += MenuRig.Frame;
            if (rig.Engine.Scene.Name == "Level1") { swapAt = t; break; }
            if (loadAt == null && rig.Engine.Scenes.IsLoading) loadAt = t;
            // The start of the fades is recognised by the player's audMinCounter rising above 0.9.
            // The null check keeps the first such frame, so later frames do not move the recorded
            // time.
            if (fadeAt == null && player.audMinCounter > 0.9f)
            {
                fadeAt = t;
                Assert.Equal(6f, player.audCounter);
            }
            // The transition gets a tenth of a second to enter "cover", and must then stay there
            // on each frame until the new scene takes over.
            if (fadeAt != null && t > fadeAt + 0.1) Assert.True(transition.IsInState("cover"));
        }
        // 1 s to the load, 1 s more to the fades, 1 s more to the new scene (a frame or two of loading work).
        Assert.InRange(loadAt!.Value, 1.0, 1.0 + 2 * MenuRig.Frame);
        // The stages follow each other, so small delays add up; that is why the later two allow
        // six frames where the load start allows two.
        Assert.InRange(fadeAt!.Value, 2.0, 2.0 + 6 * MenuRig.Frame);
        Assert.InRange(swapAt!.Value, 3.0, 3.0 + 6 * MenuRig.Frame);
        Assert.NotNull(rig.Engine.Scene.Find("Hero"));
    }

    [Fact]
    public void A_level_start_spreads_its_work_over_frames_a_fixed_amount_at_a_time()
    {
        using var rig = new MenuRig();
        rig.Menu.Level01();
        // The cap of 400 frames keeps a load that never finishes from hanging the run; the scene
        // name check below then fails.
        for (int i = 0; i < 400 && rig.Engine.Scene.Name != "Level1"; i++) rig.Engine.Step(MenuRig.Frame);
        Assert.Equal("Level1", rig.Engine.Scene.Name);
        var op = rig.Engine.Scenes.LastAsyncLoad!;
        // Every object built, component bound or made ready counts; a frame stops at the budget, and
        // may finish the one step (at most sixteen units) that reaches it.
        int budget = Lanternvale.Platform.Scenes.SceneManager.MaxUnitsPerFrame;
        // A small level would fit the budget whatever the loader did, so the limits below mean
        // something only if the work is many times one frame's share.
        Assert.True(op.WorkUnits > 20 * budget, $"{op.WorkUnits} units: the level is far bigger than one frame's work");
        Assert.InRange(op.MaxFrameUnits, 1, budget + 16);
        // If no frame does more than budget + 16 units, the work needs at least this many frames.
        // With a budget of 84, for example, 2000 units need 20 frames or more. Integer division
        // rounds the bound down.
        Assert.True(op.WorkFrames >= op.WorkUnits / (budget + 16), $"{op.WorkUnits} units in {op.WorkFrames} frames");
    }

    [Fact]
    public void The_load_is_held_below_activation_until_the_fades_are_done()
    {
        using var rig = new MenuRig();
        // Runs the loading sequence directly, without the panel and tip work of Level01. The three
        // checks fall at about 1.1, 2.6 and 3.2 seconds: load started, fades under way, scene
        // activated.
        rig.Menu.StartSequence(rig.Menu.LoadLevel("Level1"));
        rig.Run(1.1f);
        var op = rig.Engine.Scenes.LastAsyncLoad!;
        // Progress must stop at 0.9 at most while activation is not allowed, which keeps the menu
        // scene alive under the fades.
        Assert.InRange(op.Progress, 0.7f, 0.9f);
        Assert.False(op.AllowActivation);
        Assert.False(op.IsDone);
        rig.Run(1.5f);
        Assert.Equal("MainMenu", rig.Engine.Scene.Name);
        Assert.False(op.IsDone);
        rig.Run(0.6f);
        Assert.True(op.IsDone);
        Assert.Equal("Level1", rig.Engine.Scene.Name);
    }

    [Fact]
    public void An_unknown_level_scene_is_logged_by_name_and_the_player_stays_on_the_level_page()
    {
        // The name is changed before the first frame because the menu checks its level names while
        // starting; the first log line is expected before any button is pressed.
        using var rig = new MenuRig(beforeFirstFrame: e => e.Scene.Find("Menu")!.GetComponent<StartJungle>()!.level_02 = "NoSuchLevel");
        Assert.Contains(rig.Log.Lines, l => l.Contains("level_02") && l.Contains("\"NoSuchLevel\""));
        rig.Menu.Level02();
        // Long enough to pass the one-second wait before the load, which is when the second
        // message appears.
        rig.Run(1.2f);
        Assert.Contains(rig.Log.Lines, l => l.Contains("cannot start the level \"NoSuchLevel\""));
        Assert.False(rig.Obj("LoadingPanel").ActiveSelf);
        // The test never opened this page, and a new rig starts with it hidden, so it is the
        // refused start that brings the player here.
        Assert.True(rig.Obj("LevelSelect1").ActiveSelf);
        Assert.Equal("MainMenu", rig.Engine.Scene.Name);
    }

    [Fact]
    public void Quitting_happens_on_the_first_frame_after_more_than_one_second()
    {
        using var rig = new MenuRig();
        rig.Menu.Exit();
        Assert.Equal((6f, 1f), (rig.Player.audCounter, rig.Player.audMinCounter));
        // One sixteenth is exact in binary, so the sum has no rounding error and can be compared
        // for equality: 18 frames give 1.125. A step such as 0.1 would not allow that.
        float elapsed = 0;
        while (!rig.Engine.QuitRequested && elapsed < 3)
        {
            rig.Engine.Step(0.0625f);
            elapsed += 0.0625f;
        }
        // Frames of 1/16 s: after 16 the counter is exactly 1, not more; the 17th takes it past, the 18th quits.
        Assert.Equal(1.125f, elapsed);
        Assert.Single(rig.Log.Lines, "EXIT");
    }

    /// <summary>
    /// A review service under the test's control. It either completes a request at once with the
    /// given error or leaves it in Pending for the test to complete, and its counters show how far
    /// the menu got.
    /// </summary>
    private sealed class FakeReview(int requestError, bool completeLater) : IReviewService
    {
        private readonly int _error = requestError;
        private readonly bool _later = completeLater;
        public int Clients, Launches;
        public readonly List<ReviewOperation> Pending = new();
        public IReviewClient CreateClient() { Clients++; return new Client(this); }

        /// <summary>
        /// Clients write to the counters of the service that made them, so the counts cover every
        /// client together.
        /// </summary>
        private sealed class Client(FakeReview f) : IReviewClient
        {
            public ReviewOperation RequestReviewFlow()
            {
                var op = new ReviewOperation();
                // A token is handed over even with an error, so a menu that ignored the error code
                // would go on to launch and be caught by the Launches count.
                if (f._later) f.Pending.Add(op); else op.Complete(f._error, new ReviewToken("t"));
                return op;
            }

            public ReviewOperation LaunchReviewFlow(ReviewToken token)
            {
                f.Launches++;
                var op = new ReviewOperation();
                op.Complete(0);
                return op;
            }
        }
    }

    [Fact]
    public void A_failed_review_request_ends_quietly_and_a_new_press_makes_a_new_client()
    {
        using var rig = new MenuRig();
        var fake = new FakeReview(requestError: 3, completeLater: false);
        rig.Engine.Review = fake;
        // Counted after the rig has started, so its own start-up lines do not matter and any line
        // added by the failed request shows as a difference.
        int lines = rig.Log.Lines.Count;
        rig.Menu.ReviewButtonPress();
        rig.Run(0.1f);
        Assert.Equal(0, fake.Launches);
        Assert.Null(rig.Menu._playReviewInfo);
        Assert.Equal(lines, rig.Log.Lines.Count);
        rig.Menu.ReviewButtonPress();
        rig.Run(0.1f);
        // One client for each of the two presses: the failed first request must not block the
        // second or leave its client in use.
        Assert.Equal(2, fake.Clients);
    }

    [Fact]
    public void A_review_request_that_completes_later_launches_with_its_token_then_clears_it()
    {
        using var rig = new MenuRig();
        var fake = new FakeReview(0, completeLater: true);
        rig.Engine.Review = fake;
        rig.Menu.ReviewButtonPress();
        rig.Run(0.2f);
        Assert.Equal(0, fake.Launches);
        // Completed between frames, as a slow service would do it. The waiting sequence notices on
        // its next step, so one frame is enough for the launch.
        fake.Pending[0].Complete(0, new ReviewToken("later"));
        rig.Engine.Step(MenuRig.Frame);
        Assert.Equal(1, fake.Launches);
        rig.Run(0.1f);
        Assert.Null(rig.Menu._playReviewInfo);
    }

    [Fact]
    public void The_desktop_review_service_completes_the_flow_and_says_so_in_the_log()
    {
        // Engine.Review is left as the rig set it up, so this runs the service the engine comes
        // with and follows it through its log lines.
        using var rig = new MenuRig();
        rig.Menu.ReviewButtonPress();
        rig.Run(0.1f);
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Review: requested"));
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Review: launched"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Button_size_in_the_menu_is_saved_and_offers_the_other_size(bool large)
    {
        using var rig = new MenuRig();
        var layout = rig.Obj("ButtonSizePanel").GetComponent<Button_Layout>()!;
        rig.Menu.Button_Layout();
        rig.Engine.Step(MenuRig.Frame);
        if (large) layout.Large__Button(); else layout.Small__Button();
        Assert.Equal(large, rig.Saved!.isLarge);
        Assert.Equal(!large, rig.Button("ButtonSizePanel/LargeButton").interactable);
        Assert.Equal(large, rig.Button("ButtonSizePanel/SmallButton").interactable);
        var jump = rig.Obj("ButtonSizePanel/Jump").Transform;
        // The large size both moves and scales the sample button, so position and scale are
        // checked together; the small size keeps scale 1.
        Assert.Equal(large ? new System.Numerics.Vector2(784, -94) : new System.Numerics.Vector2(941, -218), jump.LocalPosition);
        Assert.Equal(large ? 1.3f : 1f, jump.LocalScale.X, 3);
    }

    [Fact]
    public void Settings_chosen_in_one_run_are_there_in_the_next()
    {
        string folder;
        // The inner block disposes the first rig before the second opens the same folder, so the
        // values must travel through the file and not through a shared object.
        using (var rig = new MenuRig())
        {
            folder = rig.DataFolder;
            rig.Menu.SceneStart();
            rig.Menu.Hard();
            rig.Menu.Album();
            rig.Menu.volumeSlider!.value = 0.25f;
            rig.Menu.BoolOffButton();
        }
        using var again = new MenuRig(folder);
        // Mode 2 and volume 0.25 differ from the fresh defaults of 1 and 1, so a second run that
        // ignored the file would fail.
        Assert.Equal((2, 0.25f, true), (again.Player.gameMode, again.Player.volume, again.Player.bloomOffBool));
    }
}
