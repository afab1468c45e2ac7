/*
 * Asks the physics world which colliders lie in a circle, in a box, at a point or along a ray, and
 * checks who is found and in what order. The tests share Arena, a fixed set of shapes around the
 * origin, and step once before asking. Enemies are placed so that each could be found or missed
 * for a different reason: distance, a switched-off collider or an unsimulated body. Expected names
 * follow the order in which Arena creates the objects.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Builds a new engine on each call, and the caller must dispose it. Bodies have no gravity, so
    /// they stay where they are put until a test moves them.
    /// </summary>
    private static Engine Arena()
    {
        var e = Phys.NewEngine();
        // Made in this order; their distances from the origin are in another.
        Phys.Body(e, "FarEnemy", new Vector2(3f, 0f), gravityScale: 0f, layer: "Enemy");
        Phys.Body(e, "NearEnemy", new Vector2(1f, 0f), "circle", gravityScale: 0f, layer: "Enemy");
        var ball = Phys.Body(e, "Ball", new Vector2(-2f, 0f), "circle", 0.4f, BodyType.Kinematic, layer: "Projectile");
        ball.Collider().isTrigger = true;
        Phys.Tiles(e, new Vector2(-10f, -1f), "Ground", "Ground", new string('#', 20));
        Phys.Body(e, "Sleeper", new Vector2(0f, 1f), gravityScale: 0f, layer: "Enemy").simulated = false;
        Phys.StaticBox(e, "Off", new Vector2(-1f, 0f), Vector2.One, "Enemy").enabled = false;
        // Its lower edge is at 4.6 - 0.5 = 4.1, just beyond the radius of 4 used by the circle
        // queries.
        Phys.Body(e, "Outside", new Vector2(0f, 4.6f), gravityScale: 0f, layer: "Enemy");
        return e;
    }

    [Theory]
    [InlineData("Enemy", "FarEnemy,NearEnemy")]
    [InlineData("Projectile", "Ball")]
    [InlineData("Enemy,Projectile", "FarEnemy,NearEnemy,Ball")]
    [InlineData("Ground", "Ground")]
    [InlineData("Player", "")]
    public void Overlap_circles_find_the_mask_s_colliders_in_scene_order(string layers, string expected)
    {
        using var e = Arena();
        e.Steps();
        var hits = new List<Collider>();
        int n = e.Physics.OverlapCircleAll(Vector2.Zero, 4f, e.Mask(layers.Split(',')), hits);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Name)));
        Assert.Equal(hits.Count, n);
        // The single-result form must agree with the list: its first entry, or null when the list
        // is empty, as in the Player case.
        Assert.Equal(hits.FirstOrDefault(), e.Physics.OverlapCircle(Vector2.Zero, 4f, e.Mask(layers.Split(','))));
    }

    [Fact]
    public void Overlap_circles_follow_changes_made_since_the_last_step()
    {
        using var e = Arena();
        e.Steps();
        var enemies = e.Mask("Enemy");
        var hits = new List<Collider>();

        // No step comes between these changes and the query, so switching a collider or body on or
        // off must count at once. The result keeps creation order, not the order of switching.
        e.Scene.Find("Off")!.GetComponent<Collider>()!.enabled = true;
        e.Scene.Find("Sleeper")!.GetComponent<Rigidbody>()!.simulated = true;
        e.Scene.Find("FarEnemy")!.GetComponent<Collider>()!.enabled = false;
        e.Physics.OverlapCircleAll(Vector2.Zero, 4f, enemies, hits);
        Assert.Equal("NearEnemy,Sleeper,Off", string.Join(",", hits.Select(h => h.Name)));

        // A body that moved is found where the last step left it.
        var near = e.Scene.Find("NearEnemy")!.GetComponent<Rigidbody>()!;
        near.Velocity = new Vector2(50f, 0f);
        // Five steps at speed 50 make 5 units, from x = 1 to 6. FarEnemy stood in the way at 3 but
        // was switched off above.
        e.Steps(5);
        Assert.Null(e.Physics.OverlapCircle(new Vector2(1f, 0f), 0.4f, enemies));
        Assert.Same(near.Collider(), e.Physics.OverlapCircle(new Vector2(6f, 0f), 0.4f, enemies));

        // Triggers can be left out of queries.
        e.Physics.QueriesHitTriggers = false;
        // The ball lies at the centre of this circle and on the asked layer, so being a trigger is
        // the one thing that hides it.
        Assert.Null(e.Physics.OverlapCircle(new Vector2(-2f, 0f), 1f, e.Mask("Projectile")));
    }

    [Fact]
    public void Overlap_box_point_and_raycast_agree_with_the_shapes()
    {
        using var e = Arena();
        e.Steps();
        var hits = new List<Collider>();
        // The size is the full extent: 2 plus or minus 1.1 reaches from 0.9 to 3.1 and cuts into
        // both enemies.
        e.Physics.OverlapBoxAll(new Vector2(2f, 0f), new Vector2(2.2f, 0.5f), e.Mask("Enemy"), hits);
        Assert.Equal("FarEnemy,NearEnemy", string.Join(",", hits.Select(h => h.Name)));
        Assert.Equal("NearEnemy", e.Physics.OverlapPoint(new Vector2(1.3f, 0.3f), e.Mask("Enemy"))?.Name);
        // This point is inside the circle's bounding square but 0.64 from its centre, beyond the
        // radius of 0.5; the point above, at 0.42, is inside. The test must use the true shape.
        Assert.Null(e.Physics.OverlapPoint(new Vector2(1.45f, 0.45f), e.Mask("Enemy")));

        Assert.True(e.Physics.Raycast(new Vector2(-5f, 0f), new Vector2(1f, 0f), 20f, e.Mask("Enemy"), out var hit));
        Assert.Equal("NearEnemy", hit.Collider.Name);
        // The ray passes the ball, which is not in the mask, and Off, which is disabled, and meets
        // the circle at 1 - 0.5.
        Assert.Equal(new Vector2(0.5f, 0f), hit.Point);
        Assert.Equal(new Vector2(-1f, 0f), hit.Normal);
        Assert.True(e.Physics.Raycast(new Vector2(0f, 3f), new Vector2(0f, -1f), 10f, e.Mask("Ground"), out hit));
        Assert.Equal(-1f, hit.Point.Y, 0.0001f);
        Assert.Equal(new Vector2(0f, 1f), hit.Normal);
        // The ground is 4 units below the start, so a ray of 3.5 ends short of it.
        Assert.False(e.Physics.Raycast(new Vector2(0f, 3f), new Vector2(0f, -1f), 3.5f, e.Mask("Ground"), out _));
    }

    [Fact]
    public void The_debug_view_lists_every_switched_on_shape()
    {
        using var e = Arena();
        e.Steps();
        var shapes = new List<DebugShape>();
        e.Physics.GetDebugShapes(shapes);
        // Off is missing because its collider is disabled, while Sleeper is listed and marked as
        // not simulated. Sorting by name keeps the listing order out of the check.
        Assert.Equal(new[] { "Ball", "FarEnemy", "Ground", "NearEnemy", "Outside", "Sleeper" }, shapes.Select(s => s.Collider.Name).OrderBy(n => n));
        var ball = shapes.Single(s => s.Collider.Name == "Ball");
        Assert.Equal(ShapeKind.Circle, ball.Kind);
        Assert.True(ball.IsTrigger);
        Assert.Equal(0.2f, ball.Radius, 0.0001f);
        Assert.False(shapes.Single(s => s.Collider.Name == "Sleeper").Simulated);
        // The 20 floor cells come back as one rectangle of 20 by 1; a shape per cell would make
        // Single throw.
        Assert.Equal(new Vector2(10f, 0.5f), shapes.Single(s => s.Collider.Name == "Ground").HalfSize);
    }

    [Fact]
    public void Bad_query_arguments_find_nothing()
    {
        using var e = Arena();
        e.Steps();
        // Filled beforehand to show that a query clears the caller's list even when its arguments
        // are unusable.
        var hits = new List<Collider> { null! };
        Assert.Equal(0, e.Physics.OverlapCircleAll(new Vector2(float.NaN, 0f), 2f, e.Mask("Enemy"), hits));
        Assert.Empty(hits);
        Assert.Null(e.Physics.OverlapCircle(Vector2.Zero, -1f, e.Mask("Enemy")));
        Assert.False(e.Physics.Raycast(Vector2.Zero, Vector2.Zero, 5f, e.Mask("Enemy"), out _));
    }
}
