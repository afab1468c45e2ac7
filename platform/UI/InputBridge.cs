using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>Where the UI reads the input layer's pointers and scripted button events.</summary>
internal static class InputBridge
{
    public static void ReadPointers(Engine engine, List<UiPointer> into)
    {
        var pointers = engine.Input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.Down && !p.Pressed && !p.Released) continue;
            into.Add(new UiPointer(p.Id, p.Position, p.Pressed, p.Down, p.Released));
        }
    }

    /// <summary>Where the mouse is (window pixels), when the window has one.</summary>
    public static bool MousePosition(Engine engine, out System.Numerics.Vector2 at)
    {
        var pointers = engine.Input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == Lanternvale.Platform.Input.PointerState.MouseId) { at = pointers[i].Position; return true; }
        at = default;
        return false;
    }

    public static bool HasScriptedButtons(Engine engine) => engine.Input.ScriptedButtonEvents.Count > 0;

    /// <summary>Scripted presses and releases of on-screen buttons, by the button object's name, in order.</summary>
    public static void RouteScriptedButtons(Engine engine, UiSystem ui)
    {
        var events = engine.Input.ScriptedButtonEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool found = e.Pressed ? ui.PressButton(e.Button) : ui.ReleaseButton(e.Button);
            if (!found && ui.FindButton(e.Button) == null) engine.Log.Info($"Scripted input: no active button \"{e.Button}\"");
        }
    }
}
