using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Animation;

/// <summary>Advances every animation controller of the scene. (Filled in by the animation layer.)</summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    internal AnimationSystem(Engine engine) { _engine = engine; }

    internal void Advance(float gameDelta) { }
    internal void Clear() { }
}
