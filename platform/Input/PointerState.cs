using System.Numerics;

namespace Lanternvale.Platform.Input;

/// <summary>One pointer (the mouse or a touch) in this frame, in window pixels from the top-left.</summary>
public readonly struct PointerState
{
    /// <summary>The id the mouse has (touches have ids 0 and up).</summary>
    public const int MouseId = -1;

    internal PointerState(int id, Vector2 position, bool down, bool pressed, bool released)
    {
        Id = id; Position = position; Down = down; Pressed = pressed; Released = released;
    }

    public int Id { get; }
    public Vector2 Position { get; }
    /// <summary>Held down now.</summary>
    public bool Down { get; }
    /// <summary>Went down this frame.</summary>
    public bool Pressed { get; }
    /// <summary>Went up this frame (a tap is both pressed and released).</summary>
    public bool Released { get; }
    public bool IsMouse => Id == MouseId;

    public override string ToString() => $"pointer {Id} at {Position.X},{Position.Y}{(Down ? " down" : "")}{(Pressed ? " pressed" : "")}{(Released ? " released" : "")}";
}

/// <summary>An on-screen button event a script (or a backend) asks the UI to deliver, by the button's name.</summary>
public readonly record struct ScriptedButtonEvent(string Button, bool Pressed);
