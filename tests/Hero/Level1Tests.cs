using Lanternvale.Game;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Rendering;
using Xunit;
using S = Lanternvale.Game.Playermovement.State;

namespace Lanternvale.Tests.Hero;

/// <summary>The first level played through with the scripted walkthrough that the screenshots use.</summary>
public class Level1Tests
{
    private sealed class Trace
    {
        public bool OnLedge, GraceJump, Rolled, RollEndedWalking, RodeUp, Slid, FrontOpened, FrontClosedAgain, LandingDust;
        public float SlideTop;
        public Lanternvale.Platform.Core.Color FrontBefore, FrontAfter;
        public readonly HashSet<string> Heard = new();
    }

    private static Trace Play(int frames)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture("hero/walkthrough.input"), e.Input.Actions));
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var front = e.Scene.Find("HouseFront")!.GetComponent<TileMapRenderer>()!;
        var t = new Trace { FrontBefore = DrawnFront(e) };
        var sounds = new (string name, AudioSource? source)[]
        {
            ("wood1", hero.wood1), ("wood2", hero.wood2), ("wood3", hero.wood3), ("rockSound", hero.rockSound), ("metalSound", hero.metalSound),
        };
        bool leftLedge = false;
        for (int f = 1; f <= frames; f++)
        {
            e.Step(1f / 60f);
            var p = hero.Transform.Position;
            if (p.X is > 48.5f and < 57.5f && MathF.Abs(p.Y - 3f) < 0.05f) t.OnLedge = true;
            // Off the ledge's edge and already below its top: a jump now is a grace-time jump.
            if (t.OnLedge && p.X > 58.5f && p.Y < 3f) leftLedge = true;
            if (leftLedge && !t.GraceJump && hero.state == S.jumping && p.Y < 3f && p.Y > 1f) t.GraceJump = true;
            if (t.Rolled && hero.state == S.walking && !t.RodeUp) t.RollEndedWalking = true;
            if (hero.state == S.rolling) t.Rolled = true;
            if (hero.jumpDustSlide!.ActiveSelf) t.LandingDust = true;
            if (p.X is > 86f and < 90f && p.Y > 9.9f) t.RodeUp = true;
            if (hero.state == S.wallSlide) { t.SlideTop = MathF.Max(t.SlideTop, p.Y); t.Slid = true; }
            if (p.X is > 11f and < 17f && front.color.a < 0.1f) t.FrontOpened = true;
            if (t.FrontOpened && p.X > 22f && front.color.a > 0.9f) t.FrontClosedAgain = true;
            foreach (var (name, source) in sounds)
                if (source != null && source.isPlaying) t.Heard.Add(name + "@" + Surface(p.X, p.Y));
        }
        t.FrontAfter = DrawnFront(e);
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.Equal(S.idle, hero.state);
        // The state reaches the animation, and the landing dust switched itself off after playing.
        var anim = hero.anim!;
        Assert.Equal((int)S.idle, anim.GetInteger("state"));
        Assert.Equal("idle", anim.CurrentStateName);
        Assert.False(hero.jumpDustSlide!.ActiveSelf);
        Assert.InRange(hero.Transform.Position.X, 104f, 106f);
        Assert.InRange(hero.Transform.Position.Y, -0.05f, 0.05f);
        return t;
    }

    // The house front as drawn: its tint with every active map over it (sorting above, same cells) laid on top.
    private static Lanternvale.Platform.Core.Color DrawnFront(Lanternvale.Platform.Core.Engine e)
    {
        var front = e.Scene.Find("HouseFront")!.GetComponent<TileMapRenderer>()!;
        var c = front.color;
        var shade = e.Scene.Find("HouseShade")?.GetComponent<TileMapRenderer>();
        if (shade != null && shade.IsActiveAndEnabled)
        {
            // The shade tile's own alpha times its tint alpha darkens the front.
            float a = Math.Clamp(shade.color.a, 0f, 1f) * (0xB4 / 255f);
            c = new Lanternvale.Platform.Core.Color(c.r * (1 - a), c.g * (1 - a), c.b * (1 - a), c.a);
        }
        return c;
    }

    private static string Before(string surface) => surface switch
    {
        "grass" => "dirt", "wood" => "grass", "rock" => "wood", "metal" => "rock", _ => "",
    };

    private static string Surface(float x, float y) =>
        y > 8f ? "high" : x < 22f ? "dirt" : x < 36f ? "grass" : x < 48f ? "wood" : x < 68f ? "rock" : "metal";

    [Fact]
    public void The_walkthrough_runs_jumps_onto_the_ledge_rolls_rides_the_lift_and_slides_down_the_wall()
    {
        var t = Play(600);
        Assert.True(t.FrontOpened, "the house front did not fade out inside the house");
        Assert.True(t.FrontClosedAgain, "the house front did not fade back in after leaving");
        // Walked through and out, the house looks as it did (its tint, nothing darker laid over it).
        Assert.Equal(t.FrontBefore.r, t.FrontAfter.r, 3);
        Assert.Equal(t.FrontBefore.g, t.FrontAfter.g, 3);
        Assert.Equal(t.FrontBefore.b, t.FrontAfter.b, 3);
        Assert.True(t.OnLedge, "never stood on the ledge");
        Assert.True(t.GraceJump, "no jump after running off the ledge");
        Assert.True(t.Rolled, "never rolled");
        Assert.True(t.RollEndedWalking, "the roll's clip did not end it into a walk with the run key held");
        Assert.True(t.LandingDust, "no running-landing dust");
        Assert.True(t.RodeUp, "never rode the lift up");
        Assert.True(t.Slid, "never slid down the wall");
        Assert.True(t.SlideTop > 4f, $"the slide began only at {t.SlideTop}");

        // Each surface sounds like itself under the running hero's feet (grass and wood share wood2).
        Assert.Contains("wood2@grass", t.Heard);
        Assert.Contains("wood2@wood", t.Heard);
        Assert.Contains("rockSound@rock", t.Heard);
        Assert.Contains("metalSound@metal", t.Heard);
        foreach (var heard in t.Heard)
        {
            var (sound, surface) = (heard[..heard.IndexOf('@')], heard[(heard.IndexOf('@') + 1)..]);
            bool fits = surface switch
            {
                "grass" => sound == "wood2",
                "wood" => sound.StartsWith("wood"),
                "rock" => sound == "rockSound",
                "metal" or "high" => sound == "metalSound",
                _ => true,
            };
            // A sound still ringing from the stretch before may be heard a step into the next.
            Assert.True(fits || t.Heard.Contains(sound + "@" + Before(surface)), $"{sound} heard on {surface}");
        }
    }

    // Picture pixels of the on-screen buttons at 1480x720 (the canvas is 2960x1440, origin at the centre).
    [Theory]
    [InlineData("pointer down 136 608", "pointer up 136 608", -1f)]        // the mouse on Left
    [InlineData("pointer down 314 608 3", "pointer up 314 608 3", 1f)]    // a finger on Right
    public void The_on_screen_buttons_work_with_mouse_and_touch(string down, string up, float held)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Input.UseScript(InputScript.Parse(new StringReader($"5 {down}\n30 {up}"), "touch", e.Input.Actions));
        var hero = e.Scene.FindFirst<Playermovement>()!;
        for (int f = 1; f <= 20; f++) e.Step(1f / 60f);
        Assert.Equal((held, true), (hero.hDirection, hero.notRoll));
        Assert.Equal(held, MathF.Sign(hero.rb!.Velocity.X));
        for (int f = 21; f <= 32; f++) e.Step(1f / 60f);
        Assert.Equal((0f, false), (hero.hDirection, hero.notRoll));
    }

    [Fact]
    public void Two_fingers_hold_run_and_jump_at_once()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        // Right is held by finger 1 while finger 2 taps Jump (canvas 941, -218).
        e.Input.UseScript(InputScript.Parse(new StringReader("5 pointer down 314 608 1\n10 pointer down 1210 469 2\n12 pointer up 1210 469 2"), "touch", e.Input.Actions));
        var hero = e.Scene.FindFirst<Playermovement>()!;
        bool jumped = false;
        for (int f = 1; f <= 30; f++)
        {
            e.Step(1f / 60f);
            jumped |= hero.state == S.jumping;
        }
        Assert.True(jumped);
        Assert.Equal((1f, true), (hero.hDirection, hero.notRoll));
    }
}

public class Level1EdgeTests
{
    [Theory]
    // where the hero starts, high above the street or on it -> he stays inside the street's east edge
    [InlineData(106f, 30f)]
    [InlineData(106f, 12f)]
    public void The_hero_cannot_leave_the_street_past_its_east_edge(float x, float y)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        e.Run(5);
        hero.Transform.Position = new System.Numerics.Vector2(x, y);
        e.Input.UseScript(InputScript.Parse(new StringReader("1 key down D"), "run east", e.Input.Actions));
        for (int i = 0; i < 240; i++)
        {
            e.Step(1f / 60f);
            Assert.True(hero.Transform.Position.X < 108.1f, $"the hero left the street at {hero.Transform.Position}");
        }
    }
}
