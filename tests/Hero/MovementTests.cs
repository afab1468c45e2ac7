using System.Numerics;
using Lanternvale.Game;
using Xunit;
using S = Lanternvale.Game.Playermovement.State;

namespace Lanternvale.Tests.Hero;

/// <summary>The request table of movement() and the state rules of velocitystate(), case by case.</summary>
public class MovementTests
{
    private const int Unchanged = 99;

    // state, request, vx, vy, attackNo -> moveNo (99: unchanged), attackB, attackTrueNo, vx afterwards
    public static TheoryData<S, float, float, float, int, int, bool, int, float> Requests => new()
    {
        { S.idle, -1, 0, 0, 0, -1, false, 0, 0 },
        { S.idle, -1, -1, 0, 0, -2, false, 0, -1 },
        { S.idle, -1, 0, 0.2f, 0, -2, false, 0, 0 },
        { S.idle, -1, -0.5f, 0.05f, 0, -1, false, 0, -0.5f },
        { S.idle, 1, 0, 0, 0, 1, false, 0, 0 },
        { S.running, 1, 1, 0, 0, 2, false, 0, 1 },
        { S.falling, 1, 0, -3, 0, 2, false, 0, 0 },
        { S.idle, 3, 5, 0, 0, 3, false, 0, 5 },
        // attack: in a roll, a wall slide or hurt only the horizontal command stops
        { S.rolling, 4, 24, 0, 0, 0, false, 0, 24 },
        { S.wallSlide, 4, 0, -2, 0, 0, false, 0, 0 },
        { S.hurt, 4, 3, 0, 0, 0, false, 0, 3 },
        // in the air it is the downward strike and nothing else
        { S.jumping, 4, 20, 30, 0, 6, true, 0, 20 },
        { S.falling, 4, 20, -30, 0, 6, true, 0, 20 },
        // on the ground it stops the hero and starts the first strike ...
        { S.running, 4, 20, -1, 0, 4, true, 0, 0 },
        // ... or, while a later strike plays, only queues the next one
        { S.attack2, 4, 3, 0, 2, Unchanged, true, 2, 0 },
        { S.attack3, 4, 0, 0, 3, Unchanged, true, 3, 0 },
        // block
        { S.idle, 5, 0, 0, 0, 5, false, 0, 0 },
        { S.running, 5, 20, 0, 0, 5, false, 0, 20 },
        { S.jumping, 5, 0, 10, 0, 0, false, 0, 0 },
        { S.falling, 5, 0, -10, 0, 0, false, 0, 0 },
        { S.wallSlide, 5, 0, -2, 0, 0, false, 0, 0 },
        { S.rolling, 5, 24, 0, 0, 0, false, 0, 24 },
        // release: a strike plays on, anything else stops commanding
        { S.attack1, 0, 0, 0, 0, Unchanged, true, 0, 0 },
        { S.attack3, 0, 0, 0, 3, Unchanged, true, 0, 0 },
        { S.running, 0, 20, 0, 0, 0, false, 0, 20 },
        // a downward strike drops every request
        { S.attackFallStart, 1, 0, -35, 0, Unchanged, true, 0, 0 },
        { S.attackFallEnd, -1, 0, 0, 0, Unchanged, true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Movement_turns_a_request_into_a_command(S state, float request, float vx, float vy, int attackNo,
        int moveNo, bool attackB, int attackTrueNo, float vxAfter)
    {
        using var rig = new HeroRig(floor: false, gravityScale: 0f);
        rig.Run(1);
        var h = rig.Hero;
        h.state = state;
        h.hDirection = request;
        h.moveNo = Unchanged;
        h.attackB = true;
        h.attackNo = attackNo;
        h.attackTrueNo = 0;
        rig.Body.Velocity = new Vector2(vx, vy);

        h.movement();

        Assert.Equal((moveNo, attackB, attackTrueNo, vxAfter, vy), (h.moveNo, h.attackB, h.attackTrueNo, rig.Body.Velocity.X, rig.Body.Velocity.Y));
        if (!attackB) Assert.Equal((false, 0), (h.attack1not, h.attackNo));
    }

    [Fact]
    public void A_pending_request_acts_once_and_is_consumed()
    {
        using var rig = new HeroRig();
        rig.Run(3);
        rig.Hero.hDirection = 1;
        rig.Hero.buttons = true;
        rig.Run(1);
        Assert.False(rig.Hero.buttons);
        Assert.Equal(1, rig.Hero.moveNo);
        Assert.Equal(20f, rig.Body.Velocity.X, 3);
        Assert.True(rig.HeroObject.Transform.LocalScale.X > 0);

        // Holding right on flat ground at speed 20 reads as running.
        rig.Run(5);
        Assert.Equal(S.running, rig.Hero.state);

        // A held run button does not keep writing: releasing it leaves the body to slow down by itself.
        rig.Hero.hDirection = 0;
        rig.Hero.buttons = true;
        rig.Run(1);
        Assert.Equal(0, rig.Hero.moveNo);
        rig.RunUntil(() => rig.Hero.state == S.idle, 200);
    }

    [Fact]
    public void Running_left_faces_left_with_the_hero_scale()
    {
        using var rig = new HeroRig();
        rig.Run(3);
        rig.Hero.hDirection = -1;
        rig.Hero.buttons = true;
        rig.Run(1);
        Assert.Equal(new Vector2(-1.11f, 1.11f), rig.HeroObject.Transform.LocalScale);
        Assert.Equal(-20f, rig.Body.Velocity.X, 3);
    }

    [Fact]
    public void Requests_wait_while_the_hero_is_hurt()
    {
        using var rig = new HeroRig();
        rig.Run(3);
        rig.Hero.state = S.hurt;
        rig.Hero.hDirection = 1;
        rig.Hero.buttons = true;
        rig.Run(10);
        Assert.True(rig.Hero.buttons);
        Assert.Equal(0, rig.Hero.moveNo);
        Assert.Equal(S.hurt, rig.Hero.state);

        rig.Hero.state = S.idle;
        rig.Run(1);
        Assert.False(rig.Hero.buttons);
        Assert.Equal(1, rig.Hero.moveNo);
    }

    /// <summary>One velocitystate() case: the hero's state and inputs, and what the rule makes of them.</summary>
    public sealed record Case(S State, float Vx, float Vy, bool Ground, string Walls = "12", bool FootFree = true,
        float Request = 0, bool Held = false, bool Right = true, bool RollBefore = true)
    {
        public override string ToString() =>
            $"{State} v=({Vx},{Vy}) {(Ground ? "ground" : "air")} walls={Walls} footFree={FootFree} req={Request} held={Held} {(Right ? "right" : "left")}";
    }

    // expected: state, rollB, and for rolls hDirection
    public static TheoryData<Case, S, bool> States => new()
    {
        { new(S.jumping, 5, 10, false), S.jumping, false },
        { new(S.jumping, 5, 0.05f, false), S.falling, false },
        { new(S.falling, 0, -3, false), S.wallSlide, false },
        { new(S.falling, 0, 0.05f, false), S.falling, true },
        { new(S.falling, 0, -6, true, ""), S.falling, false },
        { new(S.falling, 0, -1, true, "", RollBefore: false), S.idle, true },
        { new(S.falling, 8, -1, true, "", RollBefore: false), S.idle, true },
        { new(S.falling, 0, -1, false, ""), S.falling, true },
        // wall slide: the foot sensor on the floor ends it ...
        { new(S.wallSlide, 0, -2, false, FootFree: false), S.idle, true },
        // ... and so does a sensor letting go, into whatever the body does
        { new(S.wallSlide, 0, -2, false, "1"), S.falling, false },
        { new(S.wallSlide, 3, -2, false, "2"), S.falling, false },
        { new(S.wallSlide, 3, 2, false, "1"), S.jumping, false },
        { new(S.wallSlide, 3, 0, false, "", RollBefore: false), S.running, true },
        { new(S.wallSlide, 0, 0, false, "", RollBefore: false), S.idle, true },
        { new(S.wallSlide, 0, 0.02f, false, ""), S.jumping, false },
        // moving up fast enough always ends it
        { new(S.wallSlide, 0, 0.1f, false), S.jumping, false },
        { new(S.wallSlide, 0, -2, false), S.wallSlide, true },
        // idle, walking and running by horizontal speed
        { new(S.idle, 20, 0, true, "", RollBefore: false), S.running, true },
        { new(S.idle, 20, 0, false, ""), S.falling, false },
        { new(S.idle, 20, 1, false, "", RollBefore: false), S.running, true },
        { new(S.running, 7, 0, true, "", RollBefore: false), S.walking, true },
        { new(S.running, 7, -1, false, ""), S.falling, false },
        { new(S.walking, 3, 0, true, "", RollBefore: false), S.idle, true },
        // an idle hero falls only when it drops faster than 5
        { new(S.idle, 0, -3, false, ""), S.idle, true },
        { new(S.idle, 0, -6, false, ""), S.falling, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Velocitystate_follows_the_body(Case c, S expected, bool rollB)
    {
        using var rig = Arrange(c);
        rig.Hero.velocitystate();
        Assert.Equal($"{c}: {expected} rollB={rollB}", $"{c}: {rig.Hero.state} rollB={rig.Hero.rollB}");
    }

    // state, vx, request, held, facing right -> state, hDirection, moveNo, velocity afterwards
    public static TheoryData<Case, S, float, int, Vector2> Rolls => new()
    {
        { new(S.rolling, 24, -0.5f, false, ""), S.falling, 0, 3, new(24, -0.5f) },
        { new(S.rolling, 0.05f, 0, true, ""), S.idle, 0, 3, new(0.05f, 0) },
        // the roll ended with no run button held: stop dead
        { new(S.rolling, 24, 0, true, ""), S.idle, 0, 3, Vector2.Zero },
        // with one held: walk on the way the hero faces
        { new(S.rolling, 24, 0, true, "", Held: true), S.walking, 1, 1, new(24, 0) },
        { new(S.rolling, -24, 0, true, "", Held: true, Right: false), S.walking, -1, -1, new(-24, 0) },
        // still rolling, or another request came in
        { new(S.rolling, 24, 0, true, "", Request: 3), S.rolling, 3, 3, new(24, 0) },
        { new(S.rolling, 24, 0, true, "", Request: 1), S.walking, 1, 3, new(24, 0) },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void Velocitystate_ends_a_roll(Case c, S expected, float hDirection, int moveNo, Vector2 velocity)
    {
        using var rig = Arrange(c);
        rig.Hero.moveNo = 3;
        rig.Hero.velocitystate();
        Assert.Equal($"{c}: {expected} h={hDirection} move={moveNo} v={velocity}",
            $"{c}: {rig.Hero.state} h={rig.Hero.hDirection} move={rig.Hero.moveNo} v={rig.Body.Velocity}");
    }

    [Fact]
    public void Landing_places_the_dust_by_how_the_hero_lands()
    {
        using var rig = Arrange(new Case(S.falling, 0, -1, true, ""));
        var dust = rig.Engine.Scene.CreateObject("JumpDust");
        var runDust = rig.Engine.Scene.CreateObject("JumpDustSlide");
        dust.SetActive(false);
        runDust.SetActive(false);
        runDust.Transform.LocalScale = new Vector2(0.3f, 0.4f);
        rig.Hero.jumpDust = dust;
        rig.Hero.jumpDustSlide = runDust;
        var p = rig.HeroObject.Transform.LocalPosition;

        rig.Hero.velocitystate();
        Assert.True(dust.ActiveSelf);
        Assert.False(runDust.ActiveSelf);
        Assert.Equal(new Vector2(p.X, p.Y - 0.6f), dust.Transform.LocalPosition);

        // Running landing facing right: the dust trails to the left.
        rig.Hero.state = S.falling;
        rig.Body.Velocity = new Vector2(8, -1);
        rig.Hero.velocitystate();
        Assert.True(runDust.ActiveSelf);
        Assert.Equal(new Vector2(-0.3f, 0.4f), runDust.Transform.LocalScale);
        Assert.Equal(new Vector2(p.X, p.Y - 1.0f), runDust.Transform.LocalPosition);

        rig.HeroObject.Transform.LocalScale = new Vector2(-1.11f, 1.11f);
        rig.Hero.state = S.falling;
        rig.Hero.velocitystate();
        Assert.Equal(0.3f, runDust.Transform.LocalScale.X);
    }

    private static HeroRig Arrange(Case c)
    {
        var rig = new HeroRig(floor: c.Ground, gravityScale: 0f);
        rig.Run(2);
        Assert.Equal(c.Ground, rig.Grounded);
        var h = rig.Hero;
        h.state = c.State;
        h.wallSlide = c.Walls.Contains('1');
        h.wallSlide2 = c.Walls.Contains('2');
        h.wallSlideButton = c.FootFree;
        h.hDirection = c.Request;
        h.notRoll = c.Held;
        h.rollB = c.RollBefore;
        rig.HeroObject.Transform.LocalScale = new Vector2(c.Right ? 1.11f : -1.11f, 1.11f);
        rig.Body.Velocity = new Vector2(c.Vx, c.Vy);
        return rig;
    }
}
