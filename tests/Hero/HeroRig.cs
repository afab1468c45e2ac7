using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Tests.Hero;

/// <summary>
/// A hero built in code the way Level1 builds it: a dynamic body with a box, the three wall sensors as
/// children, and a floor to stand on. Frames are 0.02 s so every frame runs exactly one physics step.
/// </summary>
internal sealed class HeroRig : IDisposable
{
    public const float Frame = 0.02f;
    // Surface layers that the game's layer table leaves unnamed; tests only need distinct bits.
    public const int WoodLayer = 12, RockLayer = 13, GrassLayer = 14, MetalLayer = 15;

    public readonly Engine Engine;
    public readonly GameObject HeroObject;
    public readonly Playermovement Hero;
    public readonly Rigidbody Body;
    public readonly int GroundLayer;

    public HeroRig(bool floor = true, float gravityScale = 30f, Vector2? start = null, string? dataFolder = null)
    {
        Engine = TestEngine.Create(dataFolder: dataFolder);
        GroundLayer = Engine.Layers.IndexOf("Ground");
        if (floor) AddBlock("Floor", new Vector2(-50f, -2f), new Vector2(50f, 0f));

        HeroObject = Engine.Scene.CreateObject("Hero");
        HeroObject.Tag = "Player";
        HeroObject.Layer = Engine.Layers.IndexOf("Player");
        HeroObject.Transform.LocalPosition = start ?? new Vector2(0f, 0.001f);
        HeroObject.Transform.LocalScale = new Vector2(1.11f, 1.11f);
        Body = HeroObject.AddComponent<Rigidbody>();
        Body.gravityScale = gravityScale;
        var box = HeroObject.AddComponent<BoxCollider>();
        box.size = new Vector2(0.8f, 1.8f);
        box.offset = new Vector2(0f, 0.9f);
        Hero = HeroObject.AddComponent<Playermovement>();
        int all = (1 << GroundLayer) | (1 << WoodLayer) | (1 << RockLayer) | (1 << GrassLayer) | (1 << MetalLayer);
        Hero.ground = all;
        Hero.wood = 1 << WoodLayer;
        Hero.rock = 1 << RockLayer;
        Hero.grass = 1 << GrassLayer;
        Hero.metal = 1 << MetalLayer;

        // Two sensors in front (upper and lower) and one under the feet.
        Sensor<WallSlide>("WallSlide", new Vector2(0.5f, 1.4f), new Vector2(0.3f, 0.4f)).player = Hero;
        Sensor<WallSlide2>("WallSlide2", new Vector2(0.5f, 0.6f), new Vector2(0.3f, 0.4f)).player = Hero;
        Sensor<WallSlideUnCheck>("WallSlideUnCheck", new Vector2(0f, 0f), new Vector2(0.6f, 0.2f)).player = Hero;
    }

    private T Sensor<T>(string name, Vector2 at, Vector2 size) where T : Behaviour, new()
    {
        var o = Engine.Scene.CreateObject(name, HeroObject.Transform);
        o.Transform.LocalPosition = at;
        var c = o.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        return o.AddComponent<T>();
    }

    /// <summary>A static block tagged "ground" from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public GameObject AddBlock(string name, Vector2 min, Vector2 max, int? layer = null)
    {
        var o = Engine.Scene.CreateObject(name);
        o.Tag = "ground";
        o.Layer = layer ?? GroundLayer;
        o.Transform.LocalPosition = (min + max) / 2f;
        o.AddComponent<BoxCollider>().size = max - min;
        return o;
    }

    public TouchCtrl AddControls()
    {
        var o = Engine.Scene.CreateObject("Controls");
        var t = o.AddComponent<TouchCtrl>();
        t.thePlayer = Hero;
        return t;
    }

    public void Run(int frames) => Engine.Run(frames, Frame);

    /// <summary>Runs frames until the condition holds (at most <paramref name="limit"/>); returns how many ran.</summary>
    public int RunUntil(Func<bool> condition, int limit = 500)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            Engine.Step(Frame);
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {limit} frames; state {Hero.state}, at {HeroObject.Transform.Position}, v {Body.Velocity}");
    }

    public bool Grounded => Hero.coll!.IsTouchingLayers(Hero.ground);
    public Vector2 Position => HeroObject.Transform.Position;

    public void Dispose() => Engine.Dispose();
}
