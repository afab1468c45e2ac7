using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Physics;

/// <summary>The 2D physics of the loaded scene. (Filled in by the physics layer.)</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    internal PhysicsWorld(Engine engine) { _engine = engine; }

    /// <summary>One fixed step: integration, contact resolution, then trigger and contact reports.</summary>
    internal void Simulate(float dt) { }

    /// <summary>Forgets every body and collider (a scene was replaced).</summary>
    internal void Clear() { }
}
