using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Audio;

/// <summary>Audio sources and the master volume. (Filled in by the audio layer.)</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Engine _engine;
    internal AudioSystem(Engine engine) { _engine = engine; }

    /// <summary>The global listener volume, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    internal void SceneUnloaded() { }
    public void Dispose() { }
}
