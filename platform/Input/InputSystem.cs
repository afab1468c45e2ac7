using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Input;

/// <summary>Keys, pointers, touches and controller actions of the frame. (Filled in by the input layer.)</summary>
public sealed class InputSystem
{
    private readonly Engine _engine;
    internal InputSystem(Engine engine) { _engine = engine; }

    internal void BeginFrame() { }

    /// <summary>Plays the scripted input of a file (per frame: keys, on-screen buttons, actions).</summary>
    public void LoadScript(string path) => throw new FormatException("scripted input is not supported yet");
}
