using System.Numerics;
using Lanternvale.Game;
using Xunit;
using S = Lanternvale.Game.Playermovement.State;

namespace Lanternvale.Tests.Hero;

/// <summary>Jump buffer, coyote time, wall slides and rolls, played out frame by frame with real physics.</summary>
public class JumpAndSlideTests
{
    // A jump is "performed" when the hero leaves the ground at jump speed.
    private static bool Jumped(HeroRig rig) => rig.Hero.state == S.jumping && rig.Body.Velocity.Y > 40f;

    /// <summary>Drops the hero from a height and returns the first frame at which it touches the floor.</summary>
    private static int LandingFrame()
    {
        using var rig = new HeroRig(start: new Vector2(0, 16));
        rig.Run(1);
        return 1 + rig.RunUntil(() => rig.Grounded);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]   // 0.08 s before landing
    [InlineData(7, false)]  // 0.14 s: the request has run out
    [InlineData(12, false)]
    public void A_jump_pressed_shortly_before_landing_is_performed_after_it(int framesEarly, bool performed)
    {
        int landing = LandingFrame();
        Assert.True(landing > framesEarly + 2, "the drop is too short for this case");
        using var rig = new HeroRig(start: new Vector2(0, 16));
        var controls = rig.AddControls();
        rig.Run(landing - framesEarly);
        Assert.False(rig.Grounded);
        controls.JumpButton();

        bool jumped = false;
        for (int i = 0; i < framesEarly + 10 && !jumped; i++)
        {
            rig.Run(1);
            jumped = Jumped(rig);
        }
        Assert.Equal(performed, jumped);
    }

    /// <summary>Runs the hero right off a ledge; returns the last frame it still touched the ledge.</summary>
    private static (HeroRig rig, TouchCtrl controls, int lastGrounded) RunOffLedge(int stopAfterLeaving)
    {
        var rig = new HeroRig(floor: false, start: new Vector2(-3, 0.001f));
        rig.AddBlock("Ledge", new Vector2(-40, -2), new Vector2(0, 0));
        rig.AddBlock("Pit", new Vector2(-40, -60), new Vector2(40, -58));
        var controls = rig.AddControls();
        rig.Run(3);
        controls.RightArrow();
        int frame = 3 + rig.RunUntil(() => !rig.Grounded) - 1;
        rig.Run(stopAfterLeaving);
        return (rig, controls, frame);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]   // 0.06 s after the last frame on the ledge
    [InlineData(7, false)]  // 0.16 s: too late, and there is no double jump
    public void A_jump_pressed_shortly_after_leaving_a_ledge_is_still_performed(int framesLate, bool performed)
    {
        var (rig, controls, _) = RunOffLedge(framesLate);
        using var _rig = rig;
        Assert.False(rig.Grounded);
        Assert.Equal(S.falling, rig.Hero.state);
        controls.JumpButton();
        bool jumped = false;
        for (int i = 0; i < 10 && !jumped; i++)
        {
            rig.Run(1);
            jumped = Jumped(rig);
        }
        Assert.Equal(performed, jumped);
    }

    [Fact]
    public void A_jump_pressed_while_jumping_waits_and_runs_out_in_the_air()
    {
        using var rig = new HeroRig();
        var controls = rig.AddControls();
        rig.Run(5);
        controls.JumpButton();
        rig.RunUntil(() => Jumped(rig), 5);
        rig.Run(3);
        // Pressed again on the way up: it stays pending while jumping ...
        controls.JumpButton();
        rig.Run(2);
        Assert.True(rig.Hero.jumpb);
        // ... is buffered when the state turns to falling, high above the floor, and runs out there.
        rig.RunUntil(() => rig.Hero.state == S.falling, 100);
        rig.Run(1);
        Assert.False(rig.Hero.jumpb);
        rig.RunUntil(() => rig.Grounded, 200);
        rig.Run(10);
        Assert.NotEqual(S.jumping, rig.Hero.state);
    }

    /// <summary>A floor and a tall wall at x 3..4; the hero stands at x 0 facing it.</summary>
    private static (HeroRig rig, TouchCtrl controls) WallRig()
    {
        var rig = new HeroRig();
        rig.AddBlock("Wall", new Vector2(3, 0), new Vector2(4, 30));
        var controls = rig.AddControls();
        rig.Run(3);
        Assert.False(rig.Hero.wallSlideButton);
        return (rig, controls);
    }

    [Fact]
    public void Jumping_against_a_wall_slides_down_it_and_the_floor_ends_the_slide()
    {
        var (rig, controls) = WallRig();
        using var _ = rig;
        controls.RightArrow();
        controls.JumpButton();
        rig.RunUntil(() => rig.Hero.state == S.wallSlide, 100);
        Assert.True(rig.Hero.wallSlide && rig.Hero.wallSlide2 && rig.Hero.wallSlideButton);
        float top = rig.Position.Y;
        Assert.True(top > 1f, $"the slide should start high up, at {top}");

        // Held against the wall: each frame holds the fall at the slide's speed (free fall would reach
        // 50 units/s in 0.17 s).
        for (int f = 0; f < 10; f++)
        {
            rig.Run(1);
            Assert.Equal(S.wallSlide, rig.Hero.state);
            Assert.Equal(-2f, rig.Body.Velocity.Y, 3);
        }
        int frames = 10 + rig.RunUntil(() => rig.Hero.state != S.wallSlide, 400);
        Assert.True(frames > 10, $"slid only {frames} frames");
        Assert.Equal(S.idle, rig.Hero.state);
        Assert.False(rig.Hero.wallSlideButton);
        Assert.True(rig.Position.Y < 0.5f, $"ended at {rig.Position.Y}");
    }

    [Fact]
    public void Turning_away_from_the_wall_lets_the_sensors_go_and_the_hero_falls()
    {
        var (rig, controls) = WallRig();
        using var _ = rig;
        controls.RightArrow();
        controls.JumpButton();
        rig.RunUntil(() => rig.Hero.state == S.wallSlide, 100);
        rig.Run(3);
        Assert.True(rig.Body.Velocity.Y > -15f, $"sliding at {rig.Body.Velocity.Y}");

        controls.UnpressedArrowRight();
        controls.LeftArrow();
        rig.RunUntil(() => !rig.Hero.wallSlide, 5);
        rig.Run(1);
        Assert.Equal(S.falling, rig.Hero.state);
        Assert.False(rig.Hero.rollB);
    }

    [Theory]
    [InlineData(false, S.idle)]
    [InlineData(true, S.running)]
    public void A_roll_ends_standing_or_running_on_by_the_held_run_button(bool holdRight, S after)
    {
        using var rig = new HeroRig();
        var controls = rig.AddControls();
        rig.Run(3);
        if (holdRight) controls.RightArrow();
        controls.RollButton();
        rig.Run(1);
        Assert.Equal(S.rolling, rig.Hero.state);
        Assert.Equal(24f, rig.Body.Velocity.X, 3);
        rig.Run(10);
        Assert.Equal(S.rolling, rig.Hero.state);

        // The clip's last frame ends the roll.
        rig.Hero.RollBool();
        rig.Run(1);
        if (!holdRight)
        {
            Assert.Equal(S.idle, rig.Hero.state);
            Assert.Equal(Vector2.Zero, rig.Body.Velocity);
        }
        else
        {
            Assert.Equal(S.walking, rig.Hero.state);
            Assert.Equal(1f, rig.Hero.hDirection);
        }
        rig.Run(5);
        Assert.Equal(after, rig.Hero.state);
    }

    [Fact]
    public void A_roll_pressed_in_the_air_starts_on_landing()
    {
        using var rig = new HeroRig(start: new Vector2(0, 4));
        var controls = rig.AddControls();
        rig.Run(3);
        controls.RollButton();
        rig.Run(2);
        Assert.Equal(3, rig.Hero.moveNo);
        Assert.NotEqual(S.rolling, rig.Hero.state);
        rig.RunUntil(() => rig.Hero.state == S.rolling, 100);
        Assert.True(rig.Grounded);
    }
}
