/*
 * Checks how a person's talks open, type out, advance and end, and what they leave behind in
 * quests, HUD, hero controls and switched objects. A test builds a disposable DialogueRig, adds a
 * person with one string array per talk, sets fields before the first frame, then opens a talk
 * through FirstSentence, the hero's arrival or a key. The lines of a person's talks run on as one
 * sequence: sentenceNo counts through them while talk_num picks the entries that belong to a talk.
 * Game time advances when the rig runs frames, so an assertion straight after a call sees what
 * that call did at once.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Dialogue;

public class TypingTests
{
    /// <summary>
    /// Nine frames make 0.09 s, which holds four whole steps of 0.02 s; with the letter shown at
    /// once that gives five. At 22 frames it is 11 + 1 = 12, the full length, and 60 frames must
    /// not run past it.
    /// </summary>
    [Theory]
    // frames of 0.01 s after the talk opened -> letters of "Good evening" shown (one each 0.02 s, the first at once)
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 5)]
    [InlineData(22, 12)]
    [InlineData(60, 12)]
    public void A_line_is_typed_one_letter_each_two_hundredths(int frames, int letters)
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "Good evening" });
        d.Run(1);
        npc.FirstSentence();
        d.Run(frames, 0.01f);
        Assert.Equal("Good evening"[..letters], npc.displayDialogue!.text);
    }

    [Fact]
    public void The_name_is_typed_about_a_letter_a_frame()
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "Hello" });
        d.Run(1);
        npc.FirstSentence();
        // Checked before a frame has run, because the first letter must appear in the same call
        // that opens the talk.
        Assert.Equal("M", npc.nameTagText!.text);
        // Three frames add three letters to the first. In the same 0.03 s the line itself would
        // reach only two letters, so the name and the line type at different speeds.
        d.Run(3, 0.01f);
        Assert.Equal("Mart", npc.nameTagText.text);
    }

    [Theory]
    // what a press does while a line is half typed: the button abandons it, a key shows it whole first
    [InlineData(false, "T", "Take")]
    [InlineData(true, "Welcome to the Lantern Inn.", "Welcome to the Lantern Inn.")]
    public void A_press_mid_line(bool key, string afterPress, string afterSecondPress)
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "Welcome to the Lantern Inn.", "Take a seat." });
        d.Run(1);
        npc.FirstSentence();
        // After 0.04 s three letters stand, "Wel", so the press falls in the middle of the line.
        d.Run(4, 0.01f);
        if (key) npc.ContinuePressed(); else npc.ContinueDialogue();
        Assert.Equal(afterPress, npc.displayDialogue!.text);
        // For the button, 0.06 s of the next line gives 3 + 1 = 4 letters, "Take", with no second
        // press. For the key, the same frames show that typing does not start again on a line
        // already completed.
        d.Run(6, 0.01f);
        if (key)
        {
            // Whole already: it stays so, and the next press goes on to the next line.
            Assert.Equal(afterSecondPress, npc.displayDialogue.text);
            npc.ContinuePressed();
            Assert.Equal("T", npc.displayDialogue.text);
        }
        else Assert.Equal(afterSecondPress, npc.displayDialogue.text);
    }

    [Fact]
    public void An_empty_line_shows_nothing_and_the_talk_goes_on()
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "", "..." });
        d.Run(1);
        npc.FirstSentence();
        d.Run(10);
        Assert.Equal("", npc.displayDialogue!.text);
        // ContinuePressed completes a line that is still typing and moves on otherwise. An empty
        // line must therefore count as finished, or the press below would be spent on it instead
        // of reaching the dots.
        Assert.False(npc.IsTyping);
        npc.ContinuePressed();
        Assert.Equal(".", npc.displayDialogue.text);
    }

    [Fact]
    public void The_last_line_closes_the_box_shows_the_hud_and_logs_the_talk()
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "One.", "Two.", "Three." }, new[] { "Later." });
        d.Run(1);
        npc.FirstSentence();
        Assert.False(d.Hud.ActiveSelf);
        Assert.False(d.Controls.enabled);
        // No frames are needed between these calls: ContinueDialogue drops a half typed line, so
        // two calls lead from the first line to the third and one more ends the talk.
        npc.ContinueDialogue();
        npc.ContinueDialogue();
        Assert.Equal("T", npc.displayDialogue!.text);
        Assert.True(npc.dialogueBox!.ActiveSelf);
        npc.ContinueDialogue();
        Assert.False(npc.dialogueBox.ActiveSelf);
        Assert.False(npc.wholeCanvas!.ActiveSelf);
        Assert.True(d.Hud.ActiveSelf);
        Assert.True(d.Controls.enabled);
        Assert.Equal((1, 3, false), (npc.talk_num, npc.sentenceNo, npc.isButton));
        Assert.Contains("1", d.Log);
    }

    [Fact]
    public void Opening_with_every_line_told_does_nothing()
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "Enough!" });
        d.Run(1);
        npc.FirstSentence();
        d.FinishTalk(npc);
        // No line is left at this index, so the call must return before it hides the HUD or shows
        // the canvas.
        npc.FirstSentence();
        Assert.False(npc.wholeCanvas!.ActiveSelf);
        Assert.True(d.Hud.ActiveSelf);
    }
}

public class TalkOrderTests
{
    [Fact]
    public void Talks_come_in_order_and_each_end_runs_its_hooks()
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "A1", "A2" }, new[] { "B1" });
        var on = d.Scene.CreateObject("On");
        on.SetActive(false);
        var off = d.Scene.CreateObject("Off");
        // These arrays are indexed by talk number: the end of talk 0 switches "On" on, and the end
        // of talk 1 switches "Off" off.
        npc.tasks[0] = on;
        npc.removeTasks[1] = off;
        // Quest numbers here count from 1 while activeQuestList counts from 0, so 2 clears index 1
        // and 3 sets index 2.
        npc.completeObjectNum = new[] { 2, 0 };
        npc.objectiveNumber = new[] { 3, 0 };
        npc.sideQuestBool = true;
        d.Quests.activeQuestList[1] = true;
        d.Run(1);

        npc.FirstSentence();
        Assert.Equal("A", npc.displayDialogue!.text);
        d.FinishTalk(npc);
        // Quest index 1 completed, then index 2 activated and shown; the reload remembers a side quest.
        Assert.Equal(new[] { false, false, true, false, false, false }, d.Quests.activeQuestList);
        Assert.Equal(new[] { 2 }, d.VisibleQuests());
        Assert.True(d.Load.sideQuest);
        Assert.True(on.ActiveSelf);
        // Still on, because its entry belongs to talk 1, which has not been told yet.
        Assert.True(off.ActiveSelf);

        // Opens although nothing has rearmed the person: isButton governs the offer to the player,
        // not a direct call of FirstSentence.
        npc.FirstSentence();
        Assert.Equal("B", npc.displayDialogue.text);
        d.FinishTalk(npc);
        Assert.False(off.ActiveSelf);
        Assert.Equal(2, npc.talk_num);
    }

    [Fact]
    public void Kills_rearm_the_next_talk_and_advance_the_kill_stage()
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "Kill three." }, new[] { "Well done." });
        // KillCount counts this down. The first two calls change neither the offer nor the quests;
        // the third reaches zero and does all the rest in that same call.
        npc.killCount = 3;
        // Numbered from 1 like the talk quests: 1 clears index 0 and 2 sets index 1.
        // killObjectcount then moves to 1, the position of the next kill stage.
        npc.kill_deactivateObject = new[] { 1 };
        npc.killobjectiveNumber = new[] { 2 };
        var reward = d.Scene.CreateObject("Reward");
        reward.SetActive(false);
        npc.activateAfterKillCount = reward;
        d.Quests.activeQuestList[0] = true;
        d.Run(1);

        npc.KillCount();
        npc.KillCount();
        Assert.False(npc.isButton);
        Assert.False(npc.punchMark!.ActiveSelf);
        Assert.True(d.Quests.activeQuestList[0]);
        npc.KillCount();
        Assert.True(npc.isButton);
        Assert.True(npc.punchMark.ActiveSelf);
        Assert.True(reward.ActiveSelf);
        Assert.Equal(new[] { false, true }, d.Quests.activeQuestList[..2]);
        Assert.Equal(1, npc.killObjectcount);
        // The filter keeps just these three words, so the check fixes their order and number
        // whatever else is logged: one "kill" per call, then the two end messages once.
        Assert.Equal(new[] { "kill", "kill", "kill", "killssss", "Activate" }, d.Log.Where(l => l is "kill" or "killssss" or "Activate"));

        // The quick reload gives the errand its count back.
        npc.ResetKillCount();
        Assert.Equal(3, npc.killCount);
    }

    [Fact]
    public void Kill_count_runs_out_with_the_hero_inside_the_button_waits_for_a_new_entry()
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "Go." }, new[] { "Done." });
        npc.killCount = 1;
        d.Run(1);
        d.HeroTo(0f);
        // The hero has arrived, but no talk is offered yet, so the button stays hidden.
        Assert.False(npc.button!.ActiveSelf);
        npc.KillCount();
        Assert.True(npc.punchMark!.ActiveSelf);
        Assert.False(npc.button.ActiveSelf);
        // The button is decided when the hero enters the area. The mark appears at once on the
        // last kill, but the hero has to leave and come back to get the button.
        d.HeroTo(-20f);
        d.HeroTo(0f);
        Assert.True(npc.button.ActiveSelf);
    }

    [Fact]
    public void A_scripted_event_rearms_once_and_a_retry_restarts_the_dialogue()
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "First." }, new[] { "Second." });
        var arm = d.Scene.CreateObject("Arm");
        // Switched off before the component is added, so that it cannot act while its npc is still
        // unset.
        arm.SetActive(false);
        arm.AddComponent<Activate_NPC_button>().npc = npc;
        var reset = d.Scene.CreateObject("Reset");
        reset.SetActive(false);
        reset.AddComponent<Reset_Dialogue_Script>().npc = npc;
        d.Run(1);

        npc.FirstSentence();
        d.FinishTalk(npc);
        arm.SetActive(true);
        d.Run(1);
        Assert.True(npc.isButton);
        npc.FirstSentence();
        d.FinishTalk(npc);
        Assert.False(npc.isButton);
        // Switched on again it does not act again.
        arm.SetActive(false);
        arm.SetActive(true);
        d.Run(1);
        Assert.False(npc.isButton);

        // The reset switches itself off and the dialogue starts over half a second later.
        reset.SetActive(true);
        Assert.False(reset.ActiveSelf);
        Assert.Contains("enabled", d.Log);
        // 0.4 s falls short of the half second, so the old state still holds; 0.15 s more makes
        // 0.55 s and passes it.
        d.RunFor(0.4f);
        Assert.Equal((2, false), (npc.talk_num, npc.isButton));
        d.RunFor(0.15f);
        Assert.Equal((0, 0, true), (npc.talk_num, npc.sentenceNo, npc.isButton));
        npc.FirstSentence();
        Assert.Equal("F", npc.displayDialogue!.text);
    }

    [Fact]
    public void ChangeDialogue_starts_the_alternative_at_line_0_with_the_current_talk_number()
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "P1" }, new[] { "P2" });
        npc.alt_Sentences = new[] { "Alt one.", "Alt two." };
        npc.alt_sentencesName = new[] { "Luke", "Luke" };
        npc.alt_all_Talk_No_arrayNO = new[] { 9, 9, 2 };
        npc.alt_objectiveNumber = new[] { 1, 2, 4 };
        npc.alt_completeObjectNum = new int[3];
        npc.alt_tasks = new GameObject?[3];
        npc.alt_removeTasks = new GameObject?[3];
        d.Run(1);
        for (int i = 0; i < 2; i++) { npc.FirstSentence(); d.FinishTalk(npc); }

        // Opens the talk by itself, with no FirstSentence. At its end objective 4 sets quest index
        // 3, and the talk number goes on from 2 to 3.
        npc.ChangeDialogue();
        Assert.Equal("A", npc.displayDialogue!.text);
        Assert.Equal("L", npc.nameTagText!.text);
        d.FinishTalk(npc);
        Assert.True(d.Quests.activeQuestList[3]);
        Assert.Equal(3, npc.talk_num);
    }
}

public class SelfSpeakingTests
{
    /// <summary>
    /// noDelete turns the area off and keeps the person. A linked captain makes the person go and
    /// stops his own talking. With neither, nothing changes, and in the last row retry leaves
    /// everything in place although both are set.
    /// </summary>
    [Theory]
    // noDelete, a captain, retry -> after the talk: area still on, person still there, captain still talking
    [InlineData(true, false, false, false, true, true)]
    [InlineData(false, true, false, true, false, false)]
    [InlineData(false, false, false, true, true, true)]
    [InlineData(true, true, true, true, true, true)]
    public void After_its_talk(bool noDelete, bool captain, bool retry, bool areaOn, bool personThere, bool captainTalks)
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "Halt!", "Who goes there?" });
        npc.noTalkButtonBool = true;
        npc.noDelete = noDelete;
        npc.retryBool = retry;
        // The guard exists in every row but is linked only when captain is true, so the third row
        // shows that an unlinked one keeps talking.
        var guard = d.Rig.Guard(5f);
        guard.talkEnemy = true;
        if (captain) npc.oldMan = guard;
        d.Run(1);

        d.HeroTo(0f);
        Assert.True(npc.dialogueBox!.ActiveSelf);
        Assert.StartsWith("H", npc.displayDialogue!.text);
        Assert.Equal((0f, false), (d.Hero.hDirection, d.Controls.enabled));
        d.FinishTalk(npc);
        // Gives the removal of the person frames in which to take effect before it is checked.
        d.Run(2);
        Assert.Equal(areaOn, npc.coll!.enabled);
        Assert.Equal(personThere, !npc.GameObject.IsDestroyed);
        Assert.Equal(captainTalks, guard.talkEnemy);
        Assert.True(d.Controls.enabled);
    }

    [Fact]
    public void With_noDelete_reentering_does_nothing_and_the_cut_scene_starts_once()
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "Ah, a stranger." });
        npc.noTalkButtonBool = true;
        npc.noDelete = true;
        var scene = d.Scene.CreateObject("Scene");
        scene.SetActive(false);
        npc.startCuScene = scene;
        d.Run(1);
        d.HeroTo(0f);
        Assert.True(scene.ActiveSelf);
        d.FinishTalk(npc);
        // Switched off by hand, so that a second start on re-entry would be visible.
        scene.SetActive(false);
        d.HeroTo(-20f);
        d.HeroTo(0f);
        Assert.False(npc.dialogueBox!.ActiveSelf);
        Assert.False(scene.ActiveSelf);
    }
}

public class TalkKeyTests
{
    [Theory]
    // keys after the hero stands at the offered talk -> (talk open, line shown)
    [InlineData("5 key down E\n6 key up E", true, "T")]
    [InlineData("5 key down E\n6 key up E\n8 key down Space\n9 key up Space", true, "Third time lucky.")]
    [InlineData("5 key down E\n6 key up E\n8 key down Enter\n9 key up Enter\n10 key down E\n11 key up E", true, "A")]
    [InlineData("5 key down Space\n6 key up Space", false, "")]
    public void Keys_open_and_continue_a_talk(string script, bool open, string line)
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "Third time lucky.", "And again." }, new[] { "Later." });
        // Must be set before the hero arrives, because the button is decided on entry.
        npc.isButton = true;
        d.Run(1);
        d.HeroTo(0f);
        d.Keys(script);
        d.Run(12);
        Assert.Equal(open, npc.dialogueBox!.ActiveSelf);
        // Typing goes on while the frames run, so only the expected beginning is compared. The Min
        // keeps the slice in range when less text is shown, which then fails as a mismatch and not
        // as an exception.
        Assert.Equal(line, npc.displayDialogue!.text[..Math.Min(line.Length, npc.displayDialogue.text.Length)]);
        // The keys that talk never reach the hero.
        if (open) Assert.NotEqual(Playermovement.State.jumping, d.Hero.state);
    }
}

public class TalkButtonGlyphTests
{
    private sealed class Pad : Lanternvale.Platform.Input.IInputBackend
    {
        /// <summary>
        /// The button reported as held at each poll; null reports none, while the pad stays
        /// connected.
        /// </summary>
        public Lanternvale.Platform.Input.GamepadButton? Held;
        public void Poll(Lanternvale.Platform.Input.InputFeed feed)
        {
            feed.SetGamepadConnected(0);
            if (Held is { } b) feed.SetGamepadButton(0, b, true);
        }
    }

    [Theory]
    // what the player used last -> the sprite the talk button shows
    [InlineData("", "touch")]
    [InlineData("2 key down K\n3 key up K", "key")]
    [InlineData("2 key down K\n3 key up K\n4 pointer down 10 10\n5 pointer up 10 10", "touch")]
    [InlineData("pad", "pad")]
    [InlineData("pad\n6 key down J\n7 key up J", "key")]
    public void The_talk_button_names_what_to_press(string script, string shown)
    {
        using var d = new DialogueRig();
        var npc = d.Person(0f, new[] { "Hello." });
        var image = npc.button!.AddComponent<Lanternvale.Platform.UI.Image>();
        var glyph = npc.GameObject.AddComponent<InputGlyph>();
        glyph.image = image;
        var sprites = new Dictionary<string, Lanternvale.Platform.Rendering.Sprite>();
        var texture = Lanternvale.Platform.Rendering.Texture.FromPixels("glyphs", 4, 4, new byte[64]);
        foreach (var name in new[] { "touch", "key", "pad" })
            sprites[name] = new Lanternvale.Platform.Rendering.Sprite(texture, new Lanternvale.Platform.Rendering.PixelRect(0, 0, 4, 4), default, name);
        (glyph.touchSprite, glyph.keySprite, glyph.padSprite) = (sprites["touch"], sprites["key"], sprites["pad"]);
        // "pad" is not a key script line, so it is played through the backend: connected for two
        // frames, West held for one, then let go. What follows the word is left over as an
        // ordinary key script, as in the last row.
        if (script.StartsWith("pad"))
        {
            var pad = new Pad();
            d.Engine.Input.AddBackend(pad);
            d.Run(2);
            pad.Held = Lanternvale.Platform.Input.GamepadButton.West;
            d.Run(1);
            pad.Held = null;
            script = script[3..].Trim();
        }
        if (script.Length > 0) d.Keys(script);
        d.Run(10);
        Assert.Equal(shown, image.sprite!.Name);
    }

    [Fact]
    public void A_run_key_held_through_a_talk_runs_on_after_it()
    {
        using var d = new DialogueRig();
        var npc = d.Person(-20f, new[] { "Off you go." });
        d.Run(1);
        // The script has no key up, so D stays down throughout. The talk must hold the direction
        // at 0, and closing it must bring back 1 without a new press.
        d.Keys("2 key down D");
        d.Run(3);
        npc.FirstSentence();
        d.Run(5);
        Assert.Equal(0f, d.Hero.hDirection);
        d.FinishTalk(npc);
        Assert.Equal(1f, d.Hero.hDirection);
    }
}
