/*
 * Checks that EffectPool reuses copies of a template instead of making new ones. The main test
 * follows two copies through prewarming, spawning, early release and the end of their lifetime,
 * and compares the spare count with the number of copies in the scene at each stage.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Core;

public class EffectPoolTests
{
    /// <summary>
    /// Counts waiting copies as well as active ones. The template itself is never added to the
    /// scene, so it doesn't count.
    /// </summary>
    private static int Copies(Engine e, string name) => e.Scene.AllObjects().Count(o => o.Name == name);

    [Fact]
    public void Prewarmed_copies_are_reused_and_a_released_one_waits_once()
    {
        using var e = TestEngine.Create();
        var template = new GameObject("Spark");
        template.AddComponent<EffectLifetime>().seconds = 0.5f;

        EffectPool.Prewarm(e.Scene, template, 2);
        EffectPool.Prewarm(e.Scene, template, 2); // tops up, does not add
        var pool = EffectPool.Of(e.Scene);
        Assert.Equal(2, pool.SpareCount(template));
        Assert.Equal(2, Copies(e, "Spark"));

        var a = EffectPool.Spawn(e.Scene, template, new Vector2(3f, 4f));
        var b = EffectPool.Spawn(e.Scene, template, Vector2.Zero);
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.Equal(new Vector2(3f, 4f), a.Transform.Position);
        Assert.Equal(2, Copies(e, "Spark"));

        // A projectile that hit goes back early; given back twice it still waits only once.
        EffectPool.Release(a);
        EffectPool.Release(a);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, pool.SpareCount(template));
        // Getting the same object back proves reuse; a second entry from the double release could
        // have handed it to two users.
        Assert.Same(a, EffectPool.Spawn(e.Scene, template, Vector2.Zero));

        // Its lifetime over, a copy goes back by itself.
        e.Run(40);
        // At a sixtieth of a second each, 40 frames last about 0.67 seconds, longer than the 0.5
        // set on the template.
        Assert.Equal(2, pool.SpareCount(template));
        Assert.Equal(2, Copies(e, "Spark"));
    }

    [Fact]
    public void Releasing_an_object_the_pool_did_not_make_destroys_it()
    {
        using var e = TestEngine.Create();
        var stray = e.Scene.CreateObject("Stray");
        EffectPool.Release(stray);
        // Destruction waits for the end of a frame, so one has to pass before the check.
        e.Run(1);
        Assert.True(stray.IsDestroyed);
    }
}
