/*
 * Plays short scenes in Level1 to check what a talk does to the hero, the keys and the enemies
 * around it. Each test builds its own Village, which saves a hero with the wanted difficulty,
 * starts an engine on that save and loads the level. The test then sets people in place, feeds
 * scripted keys or calls the talk directly, steps the engine at sixty frames a second and looks at
 * the talk, the hero and the screen. Several tests first prove that the danger or the text is
 * really there, so that a later absence means something.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Dialogue;

/// <summary>A talk in Level1 holds the hero, so it must keep him safe and let him go when he asks.</summary>
public class TalkSafetyTests
{
    /// <summary>
    /// Owns the engine, so a test holds it in a using declaration. Hero is looked up once, after
    /// the level has loaded, and belongs to that scene.
    /// </summary>
    private sealed class Village : IDisposable
    {
        public readonly Engine E;
        public readonly Playermovement Hero;

        public Village(int gameMode = 1)
        {
            var data = TestEngine.TempFolder();
            // The save has to be written before the engine and the level are made, since the
            // level's hero takes his difficulty from it.
            SaveSystem.SavePlayer(new Playermovement { gameMode = gameMode }, data, Log.Capturing());
            E = TestEngine.Create(dataFolder: data);
            E.Scenes.LoadNow("Level1");
            E.Run(2);
            Hero = E.Scene.FindFirst<Playermovement>()!;
        }

        public T Comp<T>(string path) where T : Component => E.Scene.Find(path)!.GetComponent<T>()!;

        public void Put(Transform t, float x)
        {
            // Sets a character down at street height. Clearing the velocity keeps earlier movement
            // from carrying him off the spot; something without a rigidbody is just moved.
            t.Position = new Vector2(x, 0.05f);
            var rb = t.GameObject.GetComponent<Lanternvale.Platform.Physics.Rigidbody>();
            if (rb != null) rb.Velocity = Vector2.Zero;
        }

        /// <summary>
        /// Each script line is a frame number and a key event. The numbers count from the moment
        /// the script is set, not from the engine's start: a test can ask for Escape at 2 after
        /// hundreds of frames and see it within the next five.
        /// </summary>
        public void Keys(string script) => E.Input.UseScript(InputScript.Parse(new StringReader(script), "test", E.Input.Actions));

        public void Run(int frames) { for (int i = 0; i < frames; i++) E.Step(1f / 60f); }

        public void Dispose() => E.Dispose();
    }

    [Theory]
    // the difficulty: a hostile guard beside Marta for all of her talk never draws blood
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_guard_beside_a_talk_never_hurts_the_held_hero(int gameMode)
    {
        using var v = new Village(gameMode);
        var marta = v.Comp<NPC_Button>("Marta");
        var guard = v.Comp<OldMan>("GuardShield");
        v.Put(v.Hero.Transform, marta.Transform.Position.X);
        v.Put(guard.Transform, marta.Transform.Position.X + 1.5f);
        v.Run(30);
        // The control: standing there without a talk, the guard does strike.
        float before = v.Hero.health;
        v.Run(240);
        Assert.True(v.Hero.health < before, "the guard never struck, so the test shows nothing");

        // The control has cost the hero health, so he is filled up again; the loop below compares
        // against the full value on each frame.
        v.Hero.health = v.Hero.maxHealth;
        marta.isButton = true;
        marta.FirstSentence();
        bool struck = false;
        // Up to ten seconds of talk, one frame at a time, so that a brief swing or a wound is seen
        // when it happens. The loop also stops if the talk closes, which is why IsTalking is
        // asserted after it.
        for (int f = 0; f < 600 && marta.IsTalking; f++)
        {
            v.Run(1);
            // Kept apart from the health check, because a swing that misses or is blocked would
            // leave the health full and still be wrong.
            struck |= guard.CurrentState is EnemyStates.Attack or EnemyStates.SecondStrike;
            Assert.Equal(v.Hero.maxHealth, v.Hero.health);
        }
        Assert.True(marta.IsTalking, "the talk ended by itself");
        Assert.False(struck, "the guard swung at a hero held by a talk");
        Assert.True(v.Hero.TalkHeld);
    }

    [Theory]
    // the back key -> the talk closes, the pause menu stays shut, the talk is offered again from its start
    [InlineData("key down Escape", "key up Escape")]
    public void The_back_key_leaves_an_offered_talk_unheard(string down, string up)
    {
        using var v = new Village();
        var marta = v.Comp<NPC_Button>("Marta");
        marta.Set_isButtonBool();
        v.Put(v.Hero.Transform, marta.Transform.Position.X);
        v.Run(5);
        Assert.True(marta.button!.ActiveInHierarchy, "Marta offers no talk");
        long f = v.E.Time.FrameCount;
        // E opens the talk, Space reads on, and the back key comes at frame 60 in mid-talk; the 70
        // frames run below take in the key's release at 61.
        v.Keys($"2 key down E\n3 key up E\n40 key down Space\n41 key up Space\n60 {down}\n61 {up}");
        v.Run(70);
        Assert.False(marta.IsTalking);
        Assert.False(v.Hero.TalkHeld);
        Assert.False(v.Hero.PanelOpen, "the same Escape also opened the pause menu");
        Assert.True(v.Hero.resumeUI!.ActiveSelf, "the HUD stayed hidden");
        // Leaving does not count the talk as heard, so the number stays at 0. A talk that opened
        // by itself moves on to 1 instead, as the LukeCall test shows.
        Assert.Equal(0, marta.talk_num);
        Assert.True(marta.button.ActiveInHierarchy, "the talk is not offered again");
        // Heard again, it starts from its first line.
        marta.FirstSentence();
        // The words are typed out over time, so the full first line can be compared after these
        // frames.
        v.Run(200);
        Assert.Equal(marta.sentences[0], marta.displayDialogue!.text);
        // And a second Escape with no talk open is the pause menu's again.
        marta.LeaveTalk();
        // LeaveTalk has closed the talk without a key, so this Escape meets no open talk and must
        // reach the pause menu.
        v.Keys("2 key down Escape\n3 key up Escape");
        v.Run(5);
        Assert.True(v.Hero.PanelOpen, "Escape no longer opens the pause menu");
    }

    [Fact]
    public void The_talk_boxs_close_button_leaves_the_talk_like_the_back_key_and_takes_no_key_of_its_own()
    {
        using var v = new Village();
        var marta = v.Comp<NPC_Button>("Marta");
        marta.Set_isButtonBool();
        v.Put(v.Hero.Transform, marta.Transform.Position.X);
        v.Run(5);
        // Space and Enter are both pressed while the talk is open. If the close button answered to
        // either, the talk would be shut by frame 90.
        v.Keys("2 key down E\n3 key up E\n40 key down Space\n41 key up Space\n80 key down Enter\n81 key up Enter");
        v.Run(90);
        Assert.True(marta.IsTalking, "reading on by keys closed the talk");
        // In the box's corner, clear of the words.
        v.E.Ui.Layout();
        // The corner positions compared below come from the layout, so it is brought up to date
        // first.
        var box = marta.dialogueBox!.GetComponent<Image>()!;
        var close = marta.closeButton!.GetComponent<Image>()!;
        Assert.True(close.CanvasMin.X >= box.CanvasMin.X && close.CanvasMax.X <= box.CanvasMax.X && close.CanvasMin.Y >= box.CanvasMin.Y && close.CanvasMax.Y <= box.CanvasMax.Y, "the close button leaves the box");
        // The button is clear of a text if it lies wholly to its right, or wholly past it on the
        // vertical axis; touching edges pass. Words ending at x 200 and a button starting at 210
        // pass on the first condition, whatever their heights.
        foreach (var words in new Graphic[] { marta.displayDialogue!, marta.nameTagText! })
            Assert.True(close.CanvasMin.X >= words.CanvasMax.X || close.CanvasMax.Y <= words.CanvasMin.Y || close.CanvasMin.Y >= words.CanvasMax.Y, $"the close button covers {words.GameObject.Name}");

        Lanternvale.Tests.UI.Presses.Click(v.E, marta.closeButton!.GetComponent<Button>()!);
        v.Run(3);
        Assert.False(marta.IsTalking);
        Assert.False(v.Hero.TalkHeld);
        Assert.False(v.Hero.PanelOpen);
        Assert.True(v.Hero.resumeUI!.ActiveSelf, "the HUD stayed hidden");
        Assert.True(marta.button!.ActiveInHierarchy, "the talk is not offered again");
    }

    [Fact]
    public void The_back_key_skips_a_talk_that_opened_by_itself_to_its_end()
    {
        using var v = new Village();
        var call = v.Comp<NPC_Button>("LukeCall");
        call.GameObject.SetActive(true);
        // The call was just switched on, so it gets a frame of its own before the hero is put on
        // its spot.
        v.Run(1);
        v.Put(v.Hero.Transform, call.Transform.Position.X);
        v.Run(5);
        Assert.True(call.IsTalking, "Luke did not call");
        v.Keys("2 key down Escape\n3 key up Escape");
        v.Run(5);
        Assert.False(call.IsTalking);
        // The skipped talk counts as heard, unlike an offered talk that is left.
        Assert.Equal(1, call.talk_num);
        // Its end ran: Luke's walk-in began.
        Assert.True(v.E.Scene.Find("LukeScene")!.ActiveSelf, "the story stalled");
        Assert.False(v.Hero.PanelOpen);
    }

    [Fact]
    public void A_talk_that_starts_by_itself_waits_until_no_enemy_is_near()
    {
        using var v = new Village();
        var call = v.Comp<NPC_Button>("LukeCall");
        call.GameObject.SetActive(true);
        v.Run(1);
        var guard = v.Comp<OldMan>("GuardQuick");
        float x = call.Transform.Position.X;
        // Guard and hero are both placed before the next step, so there is no frame in which the
        // hero stands there alone and the call could start.
        v.Put(guard.Transform, x + 3f);
        v.Put(v.Hero.Transform, x);
        v.Run(30);
        Assert.False(call.IsTalking, "Luke called with a guard beside the hero");
        // The guard felled, the call comes while the hero still stands there.
        guard.JumpedOn();
        guard.death();
        // The hero has not moved since the guard fell, so the call must look for enemies again
        // while he stands there, not just when he arrives.
        v.Run(5);
        Assert.True(call.IsTalking, "the call never came");
    }

    [Theory]
    // what ends a thought on show: a talk opening (two texts at once) or a fall
    [InlineData("talk")]
    [InlineData("fall")]
    public void A_thought_on_show_ends_when_a_talk_opens_or_the_hero_falls(string what)
    {
        using var v = new Village();
        var bubble = v.E.Scene.Find("HeroThoughts/Bubble")!;
        var marta = v.Comp<NPC_Button>("Marta");
        // The hero walks into the thought by the tavern, next to Marta.
        var spot = v.E.Scene.FindAll<PlayerThinkScript>().First(t => t.think.Contains("shield"));
        v.Put(v.Hero.Transform, spot.Transform.Position.X);
        v.Run(20);
        Assert.True(bubble.ActiveInHierarchy, "the thought never showed, so the test shows nothing");
        if (what == "talk")
        {
            v.Put(v.Hero.Transform, marta.Transform.Position.X - 0.5f);
            v.Run(2);
            marta.FirstSentence();
        }
        else v.Hero.TakeDamage(100000f, v.Hero.Transform.Position.X + 1f);
        // Two frames are allowed, so the thought has to end with the event itself and not some
        // time later.
        v.Run(2);
        Assert.False(bubble.ActiveInHierarchy, $"the thought stayed on show after the {what}");
    }
}
