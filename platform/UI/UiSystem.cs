using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>The UI canvas: pointer and touch routing to buttons, and drawing after post-processing. (Filled in by the UI layer.)</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    internal UiSystem(Engine engine) { _engine = engine; }

    /// <summary>Routes this frame's pointer and touch events to the UI buttons (press, release, click).</summary>
    internal void RoutePointers() { }

    internal void Clear() { }
}
