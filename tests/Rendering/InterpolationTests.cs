using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Rendering;

/// <summary>Bodies are drawn between their last two fixed steps: smooth at any frame rate, snapped on a teleport.</summary>
public class InterpolationTests
{
    private sealed class Level
    {
        public readonly Engine Engine;
        public readonly Playermovement Hero;
        public readonly SpriteRenderer Sprite;
        public readonly Transform Camera;

        public Level(float fps)
        {
            Engine = TestEngine.Create();
            Engine.Scenes.LoadNow("Level1");
            Hero = Engine.Scene.FindFirst<Playermovement>()!;
            Sprite = Hero.GetComponent<SpriteRenderer>() ?? Hero.GetComponentInChildren<SpriteRenderer>()!;
            Camera = Engine.Render.MainCamera!.Transform;
            // The village's bounds hold the camera still near the street's west end; this is about smoothness.
            var follow = Camera.GameObject.GetComponent<FollowCamera>()!;
            follow.useAreas = false;
            follow.confine = false;
            // Land and stand still first.
            Engine.Run((int)(fps * 1.5f), 1f / fps);
        }

        public void Hold(Key key, int fromFrame) =>
            Engine.Input.UseScript(InputScript.Parse(new StringReader($"{fromFrame} key down {key}"), "hold", Engine.Input.Actions));

        public float DrawnX => Sprite.DrawPosition.X;
    }

    [Theory]
    [InlineData(60f, 1.25f)]
    [InlineData(75f, 1.25f)]
    [InlineData(144f, 1.25f)]
    [InlineData(30f, 1.25f)]
    public void A_running_hero_advances_by_nearly_the_same_amount_every_frame(float fps, float maxRatio)
    {
        var l = new Level(fps);
        using var _ = l.Engine;
        l.Hold(Key.D, 1);
        // Up to speed first, then a steady stretch of 0.6 s.
        l.Engine.Run((int)(fps * 0.3f), 1f / fps);
        var steps = new List<float>();
        var camSteps = new List<float>();
        float last = l.DrawnX, lastCam = l.Camera.Position.X;
        for (int f = 0; f < (int)(fps * 0.6f); f++)
        {
            l.Engine.Step(1f / fps);
            steps.Add(l.DrawnX - last);
            camSteps.Add(l.Camera.Position.X - lastCam);
            last = l.DrawnX;
            lastCam = l.Camera.Position.X;
        }
        Assert.Equal(Playermovement.State.running, l.Hero.state);
        float min = steps.Min(), max = steps.Max();
        Assert.True(min > 0f, $"at {fps} fps the drawn hero stood still: steps {string.Join(", ", steps)}");
        Assert.True(max / min <= maxRatio, $"at {fps} fps the steps range {min}..{max}: {string.Join(", ", steps)}");
        // The camera follows the drawn hero, so it never stands still either.
        Assert.True(camSteps.Min() > 0f, $"at {fps} fps the camera stood still: {string.Join(", ", camSteps)}");
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(144f)]
    [InlineData(30f)]
    public void A_key_press_moves_the_drawn_hero_on_the_next_frame_with_a_fixed_step(float fps)
    {
        // Every phase of the frame against the fixed step, so no phase gets a late start.
        int phases = (int)MathF.Ceiling(fps * GameTime.FixedStep) + 5;
        int nextFrame = 0;
        for (int phase = 0; phase < phases; phase++)
        {
            var l = new Level(fps);
            using var _ = l.Engine;
            l.Engine.Run(phase, 1f / fps);
            float before = l.DrawnX;
            // The press is read in its frame and the hero's frame work sets off; the next fixed step moves him.
            l.Hold(Key.D, 1);
            l.Engine.Step(1f / fps);
            int steps = l.Engine.Physics.StepCount;
            int frames = 0;
            do
            {
                l.Engine.Step(1f / fps);
                frames++;
            } while (l.Engine.Physics.StepCount == steps && frames < 10);
            Assert.True(l.DrawnX > before, $"at {fps} fps, phase {phase}: not drawn moving on the frame of the first step after the press");
            if (frames == 1) nextFrame++;
        }
        // Frames at or below the step rate always have a step; faster ones have one at least every 20 ms.
        if (fps <= 1f / GameTime.FixedStep) Assert.Equal(phases, nextFrame);
        else Assert.True(nextFrame >= phases * (1f / GameTime.FixedStep) / fps - 1, $"next frame in {nextFrame} of {phases} phases");
    }

    [Fact]
    public void A_body_put_somewhere_by_code_is_drawn_there_at_once()
    {
        var l = new Level(60f);
        using var _ = l.Engine;
        l.Hold(Key.D, 1);
        l.Engine.Run(30);
        var body = l.Hero.rb!;
        // Mid-step (the frame rate is not the step rate), so drawing would otherwise lag behind.
        Assert.NotEqual(body.Position, body.DrawnPosition);
        var door = body.Position + new Vector2(-30f, 0f);
        l.Hero.Transform.Position = door;
        l.Engine.Step(1f / 60f);
        // Drawn exactly where it was put, not a part-step behind it.
        Assert.Equal(door, body.DrawnPosition);
        // And from there it runs on without a trail back to where it was.
        for (int f = 0; f < 6; f++)
        {
            l.Engine.Step(1f / 60f);
            Assert.True(MathF.Abs(l.DrawnX - door.X) < 2f, $"frame {f}: drawn at {l.DrawnX}, put at {door.X}");
        }
    }
}
