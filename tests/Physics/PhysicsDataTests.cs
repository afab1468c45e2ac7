/*
 * Checks that physics settings read from data files reach the running engine, and that template
 * bodies are copied properly. Scenes are loaded from the fixture folder, their components are
 * compared with the expected values, and then steps show that those values act in the simulation.
 * Bad data must stop the load with an error that names the field. The template tests build an
 * object outside the scene and drop two copies of it onto a floor.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Physics;

public class PhysicsDataTests
{
    [Fact]
    public void A_scene_file_binds_bodies_colliders_and_tile_grids()
    {
        using var e = Phys.NewEngine();
        e.Scenes.LoadNow("Level");
        var level = e.Scene.Find("Level")!.GetComponent<TileCollider>()!;
        var planks = e.Scene.Find("Level/Planks")!.GetComponent<TileCollider>()!;
        var hero = e.Scene.Find("Hero")!;
        var rb = hero.GetComponent<Rigidbody>()!;
        var body = hero.GetComponent<BoxCollider>()!;
        var feet = e.Scene.Find("Hero/Feet")!.GetComponent<BoxCollider>()!;
        var lift = e.Scene.Find("Lift")!;
        var coin = e.Scene.Find("Coin")!.GetComponent<CircleCollider>()!;

        Assert.Equal(4, level.grid!.rows.Length);
        Assert.Equal(new Vector2(-6f, 4f), level.grid.origin);
        Assert.Equal(0.2f, level.friction);
        // Planks holds no grid of its own here: its Grid is the very object of the level it names
        // as source, so both colliders read the same rows.
        Assert.Same(level, planks.source);
        Assert.Same(level.grid, planks.Grid);
        Assert.Equal((BodyType.Dynamic, 3f, 2f, 0.5f), (rb.bodyType, rb.gravityScale, rb.mass, rb.drag));
        Assert.Equal(new Vector2(0.8f, 1.6f), body.size);
        Assert.Equal(new Vector2(0f, 0.3f), body.offset);
        Assert.True(feet.isTrigger);
        // Feet is a child without its own body, so its collider attaches to the hero's.
        Assert.Same(rb, feet.AttachedRigidbody);
        Assert.Equal(BodyType.Kinematic, lift.GetComponent<Rigidbody>()!.bodyType);
        // The lift is switched off in the file in two places, which shows that false values are
        // bound as well.
        Assert.False(lift.GetComponent<Rigidbody>()!.simulated);
        Assert.False(lift.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(0.3f, coin.radius);
        Assert.True(coin.isTrigger);

        // The hero drops onto the floor (top at y = 1): the box's bottom is 0.5 below its position.
        e.Steps(100);
        Assert.Equal(1.5f, hero.Transform.Position.Y, 0.005f);
        Assert.True(body.IsTouchingLayers(e.Mask("Ground")));
        Assert.False(body.IsTouchingLayers(e.Mask("Wood")));
        // The whole log is one line. A contact that lasts is reported once, and the trigger report
        // of the feet goes to the feet's own log, not to the hero's.
        Assert.Equal(new[] { "contact Level" }, hero.GetComponent<ReportLog>()!.Lines);
        Assert.Equal("start Level", feet.GetComponent<ReportLog>()!.Lines[0]);
        Assert.True(feet.IsTouchingLayers(e.Mask("Ground")));

        // Walking right onto the planks: two cells of the floor's row, on their own layer.
        hero.AddComponent<Pusher>().velocity = new Vector2(3f, 0f);
        e.Steps(50);
        // The height is unchanged after 3 * 0.02 * 50 = 3 units of walking at most, so crossing
        // from one tile collider to the other neither drops nor lifts the body.
        Assert.Equal(1.5f, hero.Transform.Position.Y, 0.005f);
        Assert.True(hero.Transform.Position.X > -0.5f);
        Assert.True(body.IsTouchingLayers(e.Mask("Wood")), "should stand on the planks");
    }

    /// <summary>
    /// A wrong name inside the nested grid is reported under the component's field, grid, with the
    /// inner name in the message. A wrong enum value is reported under the field that holds it.
    /// </summary>
    [Theory]
    [InlineData("BadGrid", "grid", "TileGrid has no field \"rowz\"")]
    [InlineData("BadBody", "bodyType", "Floating")]
    public void Bad_physics_fields_are_load_errors_naming_the_field(string scene, string field, string problem)
    {
        using var e = Phys.NewEngine();
        // The engine itself is created without trouble; the error comes from loading the one
        // scene.
        var ex = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow(scene));
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void The_layer_collision_table_comes_from_the_data()
    {
        using var e = Phys.NewEngine();
        int ghost = e.Layers.IndexOf("Ghost"), ground = e.Layers.IndexOf("Ground"), player = e.Layers.IndexOf("Player");
        Assert.False(e.Physics.LayersCollide(ghost, ground));
        Assert.False(e.Physics.LayersCollide(player, ghost));
        Assert.True(e.Physics.LayersCollide(player, ground));
        // Ignoring is per pair: ghosts pass through players and the ground but still collide with
        // each other.
        Assert.True(e.Physics.LayersCollide(ghost, ghost));

        // A ghost falls through the floor; a player's body does not.
        Phys.Floor(e);
        var g = Phys.Body(e, "Ghost", new Vector2(0f, 2f), layer: "Ghost");
        var p = Phys.Body(e, "Player", new Vector2(3f, 2f), layer: "Player");
        e.Steps(100);
        // Two seconds of free fall cover almost 20 units, so -5 is far below anything a held body
        // could reach.
        Assert.True(g.Position.Y < -5f);
        Assert.Equal(0.5f, p.Position.Y, 0.005f);

        // Changed by code for the run.
        e.Physics.SetLayersCollide(ghost, ground, true);
        // Set as (ghost, ground) and read as (ground, ghost): one call must change the pair in
        // both orders.
        Assert.True(e.Physics.LayersCollide(ground, ghost));
    }

    [Fact]
    public void An_unknown_layer_in_the_collision_table_stops_the_engine_naming_the_entry()
    {
        // The collision table is read while the engine is created, so this fails before any scene
        // is loaded. The index counts from 0 and points at the second entry.
        var ex = Assert.Throws<SceneLoadException>(() => TestEngine.Create(TestEngine.Fixture("physics/badlayers")));
        Assert.Equal("collisions.ignore[1]", ex.Field);
        Assert.Contains("\"Lava\"", ex.Message);
        Assert.Contains("layers.json", ex.Message);
    }
}

public class PhysicsTemplateTests
{
    [Fact]
    public void Copies_of_a_template_body_start_at_rest_and_move_on_their_own()
    {
        using var e = Phys.NewEngine();
        Phys.Floor(e);
        // Built with new and never added to the scene, so the template should take no part in the
        // simulation.
        var template = new GameObject("Crate");
        var rb = template.AddComponent<Rigidbody>();
        rb.gravityScale = 2f;
        // Set so that a copied velocity would show: the gravity scale must carry over to the
        // copies, the motion must not.
        rb.Velocity = new Vector2(9f, 9f);
        template.AddComponent<BoxCollider>().size = new Vector2(1f, 1f);
        var sensorObj = new GameObject("Sensor");
        sensorObj.Transform.SetParent(template.Transform);
        var sensor = sensorObj.AddComponent<BoxCollider>();
        sensor.isTrigger = true;
        sensor.size = new Vector2(0.5f, 0.2f);
        // The sensor covers 0.6 to 0.4 below the crate's centre, so it sticks out 0.1 under the
        // crate and overlaps the floor once the crate lands.
        sensorObj.Transform.LocalPosition = new Vector2(0f, -0.5f);
        sensorObj.AddComponent<ReportLog>();

        var a = e.Scene.Instantiate(template, new Vector2(-3f, 4f));
        var b = e.Scene.Instantiate(template, new Vector2(3f, 8f));
        var ra = a.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector2.Zero, ra.Velocity);
        Assert.Equal(2f, ra.gravityScale);
        e.Steps(30);
        // After 0.6 s both have fallen about 3.6 units, leaving one at the floor and the other
        // still near y = 4.4.
        Assert.True(a.Transform.Position.Y < b.Transform.Position.Y);
        e.Steps(150);
        Assert.Equal(0.5f, a.Transform.Position.Y, 0.005f);
        Assert.Equal(0.5f, b.Transform.Position.Y, 0.005f);
        Assert.Equal(-3f, a.Transform.Position.X);
        Assert.Equal("start Ground", a.Find("Sensor")!.GetComponent<ReportLog>()!.Lines[0]);
        Assert.Equal("start Ground", b.Find("Sensor")!.GetComponent<ReportLog>()!.Lines[0]);
        // The copies rest 3 units away and the floor is on another layer, so a hit around the
        // origin would have to be the template itself.
        Assert.Equal(0, e.Physics.OverlapCircleAll(new Vector2(0f, 0f), 0.4f, e.Mask("Default"), new List<Collider>()));
    }
}
