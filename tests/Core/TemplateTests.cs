/*
 * Checks what Scene.Instantiate duplicates and what it keeps shared, where a copy is placed, and
 * when a delayed destroy takes effect. The main test builds a template by hand with references
 * inward, outward and through an event, then examines the copy for identity and independence.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Core;

public class TemplateTests
{
    [Fact]
    public void A_copy_points_inside_itself_and_shares_nothing_mutable_with_its_template()
    {
        using var e = TestEngine.Create();
        var outside = e.Scene.CreateObject("Outside");

        // Built with new and not through the scene, so the template has no Scene, and
        // instantiating it must not give it one.
        var template = new GameObject("Guard") { Tag = "Enemy", Layer = 7 };
        // A non-zero rotation makes the later check meaningful, because the copy has to come out
        // at 0.
        template.Transform.LocalRotation = 30f;
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(template.Transform);
        hand.Transform.LocalPosition = new Vector2(0.5f, 1f);
        var handSample = hand.AddComponent<Sample>();
        var s = template.AddComponent<Sample>();
        s.point = hand.Transform;
        s.other = handSample;
        s.target = outside;
        s.numbers = new[] { 1, 2, 3 };
        s.names = new List<string> { "a" };
        s.lines = new[] { new Line { text = "hi", delay = 0.5f } };
        s.speed = 7f;
        // The event is bound to the hand's Sample, a reference inside the template, so copying
        // must redirect it. The argument is null because Hit takes none.
        s.onHit.Add(Operations.Bind(handSample, typeof(Sample).GetMethod(nameof(Sample.Hit))!, null));

        var copy = e.Scene.Instantiate(template, new Vector2(10, 2));
        var cs = copy.GetComponent<Sample>()!;
        var copyHand = copy.Find("Hand")!;

        Assert.Equal("Guard", copy.Name);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(7, copy.Layer);
        Assert.Equal(new Vector2(10, 2), copy.Transform.Position);
        Assert.Equal(0f, copy.Transform.Rotation); // copies come unrotated
        // The hand's local offset is added to the copy's position: 10 + 0.5 and 2 + 1. The
        // template's 30 degree rotation would turn that offset if it were carried over.
        Assert.Equal(new Vector2(10.5f, 3f), copyHand.Transform.Position);
        Assert.Same(copyHand.Transform, cs.point);
        Assert.Same(copyHand.GetComponent<Sample>(), cs.other);
        Assert.Same(outside, cs.target); // outside references stay
        Assert.Equal(7f, cs.speed);
        Assert.NotSame(s.numbers, cs.numbers);
        Assert.Equal(s.numbers, cs.numbers);
        Assert.NotSame(s.names, cs.names);
        // A new array alone is not enough, since both arrays could still hold the same Line
        // objects.
        Assert.NotSame(s.lines[0], cs.lines[0]);
        Assert.Equal("hi", cs.lines[0].text);

        // The copied event calls the copy's hand, not the template's.
        cs.onHit.Invoke();
        Assert.Equal(1, copyHand.GetComponent<Sample>()!.hits);
        Assert.Equal(0, handSample.hits);

        // Writing to the copy's array and reading the template's proves the separation by effect
        // as well as by identity.
        cs.numbers[0] = 99;
        Assert.Equal(1, s.numbers[0]);
        Assert.Null(template.Scene); // the template never joins the scene
        Assert.Same(e.Scene, copy.Scene);
    }

    [Fact]
    public void A_copy_made_under_a_parent_lands_at_the_world_position()
    {
        using var e = TestEngine.Create();
        var parent = e.Scene.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector2(5, 5);
        var copy = e.Scene.Instantiate(new GameObject("Fx"), new Vector2(6, 4), parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector2(6, 4), copy.Transform.Position);
        // The position passed in is a world position, so the local one is what remains after the
        // parent: 6 - 5 = 1 and 4 - 5 = -1.
        Assert.Equal(new Vector2(1, -1), copy.Transform.LocalPosition);
    }

    [Fact]
    public void Timed_destroy_waits_for_game_time()
    {
        using var e = TestEngine.Create();
        var fx = e.Scene.CreateObject("Fx");
        e.Scene.DestroyAfter(fx, 0.5f);
        // At 60 frames per second, 29 frames are about 0.483 s and 31 are about 0.517 s. Frame 30
        // is not checked, because summed float steps may land on either side of 0.5.
        e.Run(29);
        Assert.False(fx.IsDestroyed);
        e.Run(2);
        Assert.True(fx.IsDestroyed);
    }
}
