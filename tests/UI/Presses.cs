using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;

namespace Lanternvale.Tests.UI;

/// <summary>A pad that holds the buttons it is told to for one frame each.</summary>
internal sealed class TapPad : IInputBackend
{
    public readonly List<GamepadButton> Next = new();
    public void Poll(InputFeed feed)
    {
        feed.SetGamepadConnected(0);
        foreach (var b in Next) feed.SetGamepadButton(0, b, true);
        Next.Clear();
    }
}

/// <summary>The player's presses on a headless engine: a key, a pad button or a mouse click, each followed by a frame without it.</summary>
internal static class Presses
{
    public static void Key(Engine e, Key key)
    {
        e.Input.UseScript(InputScript.Parse(new StringReader($"1 key down {key}\n2 key up {key}"), "press", null));
        e.Step(1 / 60f);
        e.Step(1 / 60f);
    }

    public static void Keys(Engine e, params Key[] keys)
    {
        foreach (var k in keys) Key(e, k);
    }

    public static void Pad(Engine e, TapPad pad, GamepadButton b)
    {
        pad.Next.Add(b);
        e.Step(1 / 60f);
        e.Step(1 / 60f);
    }

    /// <summary>A mouse click at the middle of the control, wherever it was laid out.</summary>
    public static void Click(Engine e, Selectable s)
    {
        e.Ui.Layout();
        var at = e.Ui.PictureCentreOf(s);
        e.Ui.InjectPointer(0, at, pressed: true, held: true, released: false);
        e.Step(1 / 60f);
        e.Ui.InjectPointer(0, at, pressed: false, held: false, released: true);
        e.Step(1 / 60f);
    }
}
