/*
 * Checks the player's control bindings from the data up to a playing level: binding and swapping
 * keys and pad buttons, the JSON file they are kept in, the pad map built from them, and the menu
 * panel that changes them. The data tests work on HeroBindings.Defaults and InputBindings.Parse
 * directly. The panel tests drive a MenuRig with scripted keys, whose frame numbers count from the
 * UseScript call, and then load the file again to see what was really saved.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Xunit;

namespace Lanternvale.Tests.Menu;

public class BindingsTests
{
    [Fact]
    public void A_key_bound_to_a_second_action_leaves_the_first_and_the_file_keeps_it()
    {
        var b = HeroBindings.Defaults();
        // K is Roll's only default key, so taking it leaves Roll with none. Binding also replaces
        // the whole list: Jump's W, Up and Space are gone afterwards. The panel behaves
        // differently, as it swaps keys.
        b.BindKey(HeroBindings.Jump, Key.K);
        Assert.Equal(new[] { Key.K }, b.KeysOf(HeroBindings.Jump));
        Assert.Empty(b.KeysOf(HeroBindings.Roll));
        b.BindPad(HeroBindings.Jump, GamepadControl.North);
        Assert.Equal(new[] { GamepadControl.LeftTrigger }, b.PadOf(HeroBindings.Shield));

        var back = InputBindings.Parse(b.ToJson(), HeroBindings.Defaults(), null, out var problem);
        Assert.Null(problem);
        Assert.Equal(new[] { Key.K }, back!.KeysOf(HeroBindings.Jump));
        // Roll must read back empty and not regain K from the defaults passed to Parse.
        Assert.Empty(back.KeysOf(HeroBindings.Roll));
        Assert.Equal(new[] { GamepadControl.North }, back.PadOf(HeroBindings.Jump));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_leaves_nothing_behind()
    {
        using var e = TestEngine.Create();
        var b = HeroBindings.Load(e);
        Assert.Equal(new[] { Key.W, Key.Up, Key.Space }, b.KeysOf(HeroBindings.Jump));
        // The pattern also catches names that only begin like the bindings file, such as a copy
        // set aside, so loading must not write anything.
        Assert.Empty(Directory.GetFiles(e.Storage.PersistentDataPath, "Bindings*"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"version": 1, "actions": {"fly": {"keys": ["F"]}}}""")]
    [InlineData("""{"version": 1, "actions": {"jump": {"keys": ["NoSuchKey"]}}}""")]
    [InlineData("""{"version": 2, "actions": {}}""")]
    [InlineData("""{"version": 1, "actions": {"jump": {"keys": ["1"]}}}""")]
    [InlineData("""[1, 2]""")]
    public void A_broken_file_is_set_aside_logged_and_the_defaults_are_used(string content)
    {
        // The cases cover text that is not JSON, an unknown action, an unknown key, another
        // version, a number as a key name and a root that is not an object. .NET's enum parsing
        // accepts numeric text, so "1" needs refusing even where key names are checked that way.
        using var e = TestEngine.Create();
        string path = HeroBindings.PathIn(e);
        File.WriteAllText(path, content);
        var b = HeroBindings.Load(e);
        Assert.Equal(new[] { Key.L }, b.KeysOf(HeroBindings.Sword));
        Assert.False(File.Exists(path));
        // The player's text survives unchanged under the new name, so a hand-edited file can still
        // be repaired.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.Contains(((Log)e.Log).Lines, l => l.Contains("Bindings file") && l.Contains("default controls"));
    }

    [Fact]
    public void A_key_given_twice_in_a_file_stays_with_the_first_action()
    {
        var log = Log.Capturing();
        // A repeated key does not spoil the file: Roll loses only X and keeps R, and the log names
        // the action that kept the key.
        var b = InputBindings.Parse("""{"version": 1, "actions": {"jump": {"keys": ["X"]}, "roll": {"keys": ["X", "R"]}}}""", HeroBindings.Defaults(), log, out _)!;
        Assert.Equal(new[] { Key.X }, b.KeysOf(HeroBindings.Jump));
        Assert.Equal(new[] { Key.R }, b.KeysOf(HeroBindings.Roll));
        Assert.Contains(log.Lines, l => l.Contains("kept for jump"));
    }

    [Fact]
    public void Pad_bindings_rebind_the_hero_actions_and_keep_the_others_and_every_action_id()
    {
        using var e = TestEngine.Create();
        var map = e.Input.Actions!;
        var b = HeroBindings.Defaults();
        b.BindPad(HeroBindings.Jump, GamepadControl.East);
        var mapped = HeroBindings.ApplyPad(map, b)!;
        // Bindings refer to actions by id, and NameOf turns an id into a name, so the list of
        // names must stay the same for the ids to keep their meaning.
        Assert.Equal(map.Names, mapped.Names);
        var jump = mapped.Bindings.Where(x => mapped.NameOf(x.Action) == "Jump").Select(x => x.Control);
        var roll = mapped.Bindings.Where(x => mapped.NameOf(x.Action) == "Roll").Select(x => x.Control);
        var menu = mapped.Bindings.Where(x => mapped.NameOf(x.Action) == "Menue").Select(x => x.Control);
        Assert.Equal(new[] { GamepadControl.East }, jump);
        Assert.DoesNotContain(GamepadControl.East, roll);
        Assert.Equal(new[] { GamepadControl.Start }, menu);
    }

    [Fact]
    public void The_controls_panel_takes_the_next_key_saves_it_and_the_level_obeys_it()
    {
        using var rig = new MenuRig();
        rig.Menu.Album();
        rig.Menu.Ctrl_Layout();
        rig.Engine.Step(MenuRig.Frame);
        var panel = rig.Obj("ControlsPanel").GetComponent<KeyRebinding>()!;
        rig.Engine.Input.UseScript(InputScript.Parse(new StringReader("2 key down X\n3 key up X\n"), "test", null));
        // The jump row's key button, pressed with Enter in the same frame the new key then must not be.
        panel.RebindKey(2);
        Assert.True(panel.Waiting);
        // Menu navigation is held off while the panel waits, so the key being chosen does not also
        // work the menu.
        Assert.True(rig.Engine.Ui.Navigation.Suspended);
        // X goes down on script frame 2, so the first step passes with no key and the second one
        // delivers it.
        rig.Engine.Step(MenuRig.Frame);
        rig.Engine.Step(MenuRig.Frame);
        Assert.False(panel.Waiting);
        Assert.False(rig.Engine.Ui.Navigation.Suspended);
        Assert.Equal("X", rig.Obj("ControlsPanel/Key2/Label").GetComponent<Lanternvale.Platform.UI.Text>()!.text);
        Assert.Equal(new[] { Key.X }, HeroBindings.Load(rig.Engine).KeysOf(HeroBindings.Jump));

        // A level started afterwards reads the file.
        rig.Engine.Scenes.LoadNow("Level1");
        // W (no longer jump) once the hero stands, then X.
        rig.Engine.Input.UseScript(InputScript.Parse(new StringReader("90 key down W\n92 key up W\n120 key down X\n122 key up X\n"), "test2", null));
        var hero = rig.Engine.Scene.Find("Hero")!.GetComponent<Playermovement>()!;
        // Returns the highest upward speed seen over the given frames, or 0 if the hero never
        // rises.
        float Rise(int frames)
        {
            float most = 0;
            for (int i = 0; i < frames; i++) { rig.Engine.Step(MenuRig.Frame); most = MathF.Max(most, hero.rb!.Velocity.Y); }
            return most;
        }
        // The first 89 frames let the hero settle. The next 30 are frames 90 to 119 and hold only
        // the W press; the last 20 start at 120, where X goes down. A peak below 1 means no jump,
        // one above 10 means a jump.
        Rise(89);
        Assert.True(Rise(30) < 1f);
        Assert.True(Rise(20) > 10f);
    }

    [Fact]
    public void Escape_gives_up_waiting_and_reserved_keys_are_refused()
    {
        using var rig = new MenuRig();
        rig.Menu.Ctrl_Layout();
        rig.Engine.Step(MenuRig.Frame);
        var panel = rig.Obj("ControlsPanel").GetComponent<KeyRebinding>()!;
        rig.Engine.Input.UseScript(InputScript.Parse(new StringReader("2 key down F5\n3 key up F5\n4 key down Escape\n"), "t", null));
        panel.RebindKey(0);
        // These two frames bring F5, which is refused with a prompt while the panel goes on
        // waiting. The next two bring Escape on frame 4, which ends the wait and leaves row 0, run
        // left, with its defaults.
        rig.Engine.Run(2);
        Assert.True(panel.Waiting);
        Assert.Contains("kept for", panel.prompt!.text);
        rig.Engine.Run(2);
        Assert.False(panel.Waiting);
        Assert.Equal(new[] { Key.A, Key.Left }, HeroBindings.Load(rig.Engine).KeysOf(HeroBindings.Left));
    }

    [Fact]
    public void A_file_from_before_the_interact_key_keeps_its_controls_and_the_new_action_takes_only_what_is_free()
    {
        // Written when the shield still had the top face button and there was no interact action.
        var b = InputBindings.Parse("""{"version": 1, "actions": {"shield": {"keys": ["J"], "pad": ["North", "LeftTrigger"]}, "jump": {"keys": ["E"], "pad": ["South"]}}}""",
            HeroBindings.Defaults(), null, out var problem)!;
        Assert.Null(problem);
        Assert.Equal(new[] { GamepadControl.North, GamepadControl.LeftTrigger }, b.PadOf(HeroBindings.Shield));
        // Interact's defaults, North and E, are already held by the file's shield and jump. The
        // player's own choices win, so Interact is left empty.
        Assert.Empty(b.PadOf(HeroBindings.Interact));
        Assert.Empty(b.KeysOf(HeroBindings.Interact));
        // Saved and read again, nothing moves between actions.
        var back = InputBindings.Parse(b.ToJson(), HeroBindings.Defaults(), null, out _)!;
        Assert.Equal(b.PadOf(HeroBindings.Shield), back.PadOf(HeroBindings.Shield));
        Assert.Equal(new[] { Key.E }, back.KeysOf(HeroBindings.Jump));
    }

    [Fact]
    public void The_interact_pad_button_drives_its_own_action_and_a_rebinding_takes_it_from_the_sword()
    {
        using var e = TestEngine.Create();
        var b = HeroBindings.Defaults();
        Assert.Equal(new[] { Key.E }, b.KeysOf(HeroBindings.Interact));
        b.BindPad(HeroBindings.Interact, GamepadControl.West);
        var mapped = HeroBindings.ApplyPad(e.Input.Actions!, b)!;
        // Collects the pad controls that the new map gives to a named action. A name the map lacks
        // gives an empty array, not an error.
        GamepadControl[] Of(string action) => mapped.Bindings.Where(x => mapped.NameOf(x.Action) == action).Select(x => x.Control).ToArray();
        Assert.Equal(new[] { GamepadControl.West }, Of("Interact"));
        Assert.Equal(new[] { GamepadControl.LeftTrigger }, Of("Shield"));
        Assert.Equal(new[] { GamepadControl.RightTrigger }, Of("Attack"));
    }

    // Rebinding in the panel: a key another action has swaps the two, and the panel says so.
    [Theory]
    // action row, key pressed -> the action's keys, the other action, its keys after, the prompt's tail
    [InlineData(3, "L", "L", HeroBindings.Sword, "K", "Sword is now K")]          // roll takes the sword's L; the sword gets K
    [InlineData(2, "K", "K", HeroBindings.Roll, "W", "Roll is now W")]            // jump takes K; roll gets W, jump keeps none of its others
    [InlineData(0, "D", "D", HeroBindings.Right, "Right / A", "Run right is now Right / A")]
    [InlineData(3, "X", "X", null, null, "Roll: X")]                               // a free key: nothing to swap
    public void A_key_already_in_use_swaps_the_two_actions_and_says_so(int row, string pressed, string ownKeys, string? other, string? otherKeys, string said)
    {
        using var rig = new MenuRig();
        rig.Menu.Ctrl_Layout();
        rig.Engine.Step(MenuRig.Frame);
        var panel = rig.Obj("ControlsPanel").GetComponent<KeyRebinding>()!;
        rig.Engine.Input.UseScript(InputScript.Parse(new StringReader($"2 key down {pressed}\n3 key up {pressed}\n"), "t", null));
        panel.RebindKey(row);
        rig.Engine.Run(3);
        var saved = HeroBindings.Load(rig.Engine);
        // The other action gives up the pressed key and gets the first key of the action being
        // bound. With row 0 and D, run left goes from A and Left to D alone, while run right loses
        // D, keeps Right and gains A.
        Assert.Equal(ownKeys, HeroBindings.KeysText(saved.KeysOf(row)));
        if (other != null)
        {
            Assert.Equal(otherKeys, HeroBindings.KeysText(saved.KeysOf(other)));
            // Label objects are numbered by action index, so the other action's row must be
            // redrawn too, not only the one being bound.
            int o = saved.IndexOf(other);
            Assert.Equal(otherKeys, rig.Obj($"ControlsPanel/Key{o}/Label").GetComponent<Lanternvale.Platform.UI.Text>()!.text);
        }
        Assert.EndsWith(said, panel.prompt!.text);
        // Every action keeps at least one key.
        for (int a = 0; a < saved.Actions.Count; a++) Assert.NotEmpty(saved.KeysOf(a));
    }

    [Fact]
    public void A_pad_button_already_in_use_swaps_too()
    {
        var b = HeroBindings.Defaults();
        // SwapPad returns the index of the action it swapped with, or -1 if nothing changed. Jump
        // gives its South to Roll in return for East, where BindPad would only take the button
        // away.
        int other = b.SwapPad(HeroBindings.Jump, GamepadControl.East);
        Assert.Equal(b.IndexOf(HeroBindings.Roll), other);
        Assert.Equal(new[] { GamepadControl.East }, b.PadOf(HeroBindings.Jump));
        Assert.Equal(new[] { GamepadControl.South }, b.PadOf(HeroBindings.Roll));
        // The same button again changes nothing.
        Assert.Equal(-1, b.SwapPad(HeroBindings.Jump, GamepadControl.East));
        Assert.Equal(new[] { GamepadControl.South }, b.PadOf(HeroBindings.Roll));
    }
}
