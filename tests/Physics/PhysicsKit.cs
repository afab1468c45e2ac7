using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Physics;

/// <summary>Writes every physics report its object gets, as "start Zone", "keep Zone", "stop Zone", "contact Ground".</summary>
public sealed class ReportLog : Behaviour
{
    public readonly List<string> Lines = new();
    public readonly List<Contact> Contacts = new();
    public readonly List<(Vector2 normal, Vector2 relative)> ContactData = new();

    protected override void OnTriggerStart(Collider other) => Lines.Add("start " + other.Name);
    protected override void OnTriggerKeep(Collider other) => Lines.Add("keep " + other.Name);
    protected override void OnTriggerStop(Collider other) => Lines.Add("stop " + other.Name);

    protected override void OnContactStart(Contact contact)
    {
        Lines.Add("contact " + contact.Other.Name);
        ContactData.Add((contact.Normal, contact.RelativeVelocity));
    }

    /// <summary>The lines with keeps folded: "start Zone", "keep Zone x3", "stop Zone".</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        int run = 0;
        string? last = null;
        foreach (var l in Lines)
        {
            if (l == last && l.StartsWith("keep ")) { run++; continue; }
            if (run > 0) folded[^1] = last + " x" + (run + 1);
            run = 0;
            folded.Add(l);
            last = l;
        }
        if (run > 0) folded[^1] = last + " x" + (run + 1);
        return folded;
    }
}

/// <summary>Overrides every report and does nothing, so the delivery path itself is exercised.</summary>
public sealed class ReportLogQuiet : Behaviour
{
    public int count;
    protected override void OnTriggerStart(Collider other) => count++;
    protected override void OnTriggerKeep(Collider other) => count++;
    protected override void OnTriggerStop(Collider other) => count++;
    protected override void OnContactStart(Contact contact) => count++;
}

/// <summary>Sets a body's velocity at every fixed step, before the physics runs (what a controller does).</summary>
public sealed class Pusher : Behaviour
{
    public Vector2 velocity;
    public bool setX = true, setY;

    protected override void OnFixedStep()
    {
        var rb = GetComponent<Rigidbody>()!;
        var v = rb.Velocity;
        if (setX) v.X = velocity.X;
        if (setY) v.Y = velocity.Y;
        rb.Velocity = v;
    }
}

internal static class Phys
{
    public static string Scenes => TestEngine.Fixture("physics/scenes");

    public static Engine NewEngine() => TestEngine.Create(Scenes);

    /// <summary>Runs <paramref name="n"/> frames of exactly one physics step each.</summary>
    public static void Steps(this Engine e, int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            int before = e.Physics.StepCount;
            e.Step(GameTime.FixedStep);
            Assert.Equal(before + 1, e.Physics.StepCount);
        }
    }

    public static LayerMask Mask(this Engine e, params string[] layers) => e.Layers.Mask(layers);

    /// <summary>A tile level: rows top first, cells of one unit, the top-left corner at <paramref name="topLeft"/>.</summary>
    public static TileCollider Tiles(Engine e, Vector2 topLeft, string layer = "Ground", string name = "Ground", params string[] rows)
    {
        var obj = e.Scene.CreateObject(name);
        obj.Layer = e.Layers.IndexOf(layer);
        obj.Tag = "ground";
        var t = obj.AddComponent<TileCollider>();
        t.grid = new TileGrid { rows = rows, cellSize = 1f, origin = topLeft };
        t.Rebuild();
        return t;
    }

    /// <summary>A flat floor whose top is y = 0, from x = -50 to 50.</summary>
    public static TileCollider Floor(Engine e) => Tiles(e, new Vector2(-50f, 0f), "Ground", "Ground", new string('#', 100));

    public static Rigidbody Body(Engine e, string name, Vector2 position, string shape = "box", float size = 1f,
        BodyType type = BodyType.Dynamic, float gravityScale = 1f, string layer = "Default")
    {
        var obj = e.Scene.CreateObject(name);
        obj.Layer = e.Layers.IndexOf(layer);
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody>();
        rb.bodyType = type;
        rb.gravityScale = gravityScale;
        if (shape == "box") obj.AddComponent<BoxCollider>().size = new Vector2(size);
        else obj.AddComponent<CircleCollider>().radius = size * 0.5f;
        return rb;
    }

    public static BoxCollider StaticBox(Engine e, string name, Vector2 center, Vector2 size, string layer = "Default", bool trigger = false, string tag = "Untagged")
    {
        var obj = e.Scene.CreateObject(name);
        obj.Layer = e.Layers.IndexOf(layer);
        obj.Tag = tag;
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static Collider Collider(this Rigidbody rb) => rb.GetComponent<Collider>()!;
}

/// <summary>Sets a body's velocity in its frame work, once per frame, as the game's movers do.</summary>
public sealed class FramePusher : Behaviour
{
    public Vector2 velocity;
    public bool setY;

    protected override void OnFrame()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector2(velocity.X, setY ? velocity.Y : rb.Velocity.Y);
    }
}
