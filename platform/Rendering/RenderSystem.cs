using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>Camera, visibility and drawing of the scene. (Filled in by the presentation layer.)</summary>
public sealed class RenderSystem : IDisposable
{
    private readonly Engine _engine;
    internal RenderSystem(Engine engine) { _engine = engine; }

    internal void UpdateCamera(float gameDelta) { }
    internal void ReportVisibility() { }
    internal void Draw() { }
    internal void Clear() { }
    public void Dispose() { }
}
