using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>
/// The interact key and the pad's top button on the first level: they press the context button the hero
/// stands at (a door's, the lift's, the shop's), never behind an open panel, never together with a talk,
/// and the button they would press wears the key's glyph.
/// </summary>
public class InteractKeyTests
{
    private sealed class Village : IDisposable
    {
        public readonly Engine E = TestEngine.Create();
        public readonly Playermovement Hero;
        public readonly InteractKey Key;

        public Village()
        {
            E.Scenes.LoadNow("Level1");
            Hero = E.Scene.FindFirst<Playermovement>()!;
            Key = E.Scene.FindFirst<InteractKey>()!;
            foreach (var guard in E.Scene.FindAll<Enemy>()) guard.GameObject.SetActive(false);
            Run(10);
        }

        public void Run(int frames) { for (int i = 0; i < frames; i++) E.Step(1f / 60f); }

        public void StandAt(Vector2 p)
        {
            Hero.Transform.Position = p;
            Hero.rb!.Velocity = Vector2.Zero;
            Run(6);
        }

        // Counts the clicks of a button from here on.
        public Func<int> Clicks(string path)
        {
            int n = 0;
            E.Scene.Find(path)!.GetComponent<Button>()!.onClick.AddListener(() => n++);
            return () => n;
        }

        public void Press(bool pad)
        {
            string s = pad ? "1 action Interact\n" : "1 key down E\n2 key up E\n";
            E.Input.UseScript(InputScript.Parse(new StringReader(s), "press", E.Input.Actions));
            Run(3);
        }

        public void Dispose() => E.Dispose();
    }

    // Where each context stands and the button it shows (the shop's spot is clear of the tavern door).
    private static readonly Dictionary<string, (Vector2 at, string button)> Contexts = new()
    {
        ["door"] = (new Vector2(23f, 0.1f), "DoorButtons/Door1R"),
        ["shop"] = (new Vector2(33f, 0.1f), "CombatCanvas/Hud/Items/ShopButton"),
        ["lift"] = (new Vector2(88f, 0.4f), "Canvas/LiftButton"),
    };

    public static TheoryData<string, bool, bool> Cases()
    {
        var d = new TheoryData<string, bool, bool>();
        foreach (var c in new[] { "door", "lift", "shop" })
            foreach (var pad in new[] { false, true })
                foreach (var panel in new[] { false, true })
                    d.Add(c, pad, panel);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_key_and_the_pad_press_the_context_button_the_hero_stands_at_unless_a_panel_is_open(string context, bool pad, bool panel)
    {
        using var v = new Village();
        var (at, path) = Contexts[context];
        v.StandAt(at);
        Assert.Same(v.E.Scene.Find(path)!.GetComponent<Button>(), v.Key.Target);
        var clicks = v.Clicks(path);
        if (panel) { v.Hero.ScenePause(); v.Run(2); }

        v.Press(pad);

        Assert.Equal(panel ? 0 : 1, clicks());
    }

    [Fact]
    public void Away_from_every_context_button_the_key_presses_nothing()
    {
        using var v = new Village();
        v.StandAt(new Vector2(12f, 0.1f));
        Assert.Null(v.Key.Target);
        var door = v.Clicks("DoorButtons/Door1R");
        var lift = v.Clicks("Canvas/LiftButton");
        v.Press(pad: false);
        Assert.Equal(0, door() + lift());
    }

    [Fact]
    public void Where_the_tavern_door_and_the_shop_overlap_the_nearer_one_is_pressed_once()
    {
        using var v = new Village();
        v.StandAt(new Vector2(29f, 0.1f));
        var door = v.Clicks("DoorButtons/DoorTavernR");
        var shop = v.Clicks("CombatCanvas/Hud/Items/ShopButton");
        v.Press(pad: false);
        Assert.Equal((1, 0), (door(), shop()));
    }

    [Fact]
    public void A_talk_offered_at_a_door_keeps_the_key_while_it_opens_runs_and_closes_and_the_door_gets_it_after()
    {
        using var v = new Village();
        var pip = v.E.Scene.Find("Pip")!;
        var talk = pip.GetComponent<NPC_Button>()!;
        pip.Transform.Position = new Vector2(23f, 0f);
        v.StandAt(new Vector2(23f, 0.1f));
        var door = v.Clicks("DoorButtons/Door1R");
        Assert.Null(v.Key.Target);

        v.Press(pad: false);
        Assert.True(talk.IsTalking);
        // Every press through the talk, the one that closes it included, is the talk's.
        for (int i = 0; i < 20 && talk.IsTalking; i++) { v.Run(30); v.Press(pad: i % 2 == 0); }
        Assert.False(talk.IsTalking);
        Assert.Equal(0, door());

        v.Press(pad: false);
        Assert.Equal(1, door());
    }

    [Fact]
    public void The_glyph_sits_on_the_button_the_key_would_press_after_the_keyboard_and_hides_after_a_touch()
    {
        using var v = new Village();
        var glyph = v.Key.glyphObject!;
        v.StandAt(new Vector2(23f, 0.1f));
        // A key that is not the interact key tells the glyph the keyboard is in use.
        v.E.Input.UseScript(InputScript.Parse(new StringReader("1 key down Q\n2 key up Q\n"), "k", null));
        v.Run(3);
        Assert.True(glyph.ActiveInHierarchy);
        Assert.Same(v.E.Scene.Find("DoorButtons/Door1R")!.Transform, glyph.Transform.Parent);

        v.E.Input.UseScript(InputScript.Parse(new StringReader("1 pointer down 5 5\n2 pointer up 5 5\n"), "t", null));
        v.Run(3);
        Assert.False(glyph.ActiveInHierarchy);

        v.StandAt(new Vector2(12f, 0.1f));
        Assert.False(glyph.ActiveInHierarchy);
    }
}
