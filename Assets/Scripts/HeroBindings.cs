using System.Text;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Game;

/// <summary>
/// The hero's seven actions and their keys and pad controls, rebindable and kept in "Bindings.json" of
/// the data folder (never in the save records). The pad controls become the action map's bindings of
/// the matching controller actions.
/// </summary>
internal static class HeroBindings
{
    public const string FileName = "/Bindings.json";
    public const string Left = "left", Right = "right", Jump = "jump", Roll = "roll", Sword = "sword", Shield = "shield", Interact = "interact";

    public static InputBindings Defaults() => new(new (string, Key[], GamepadControl[])[]
    {
        (Left, new[] { Key.A, Key.Left }, new[] { GamepadControl.DpadLeft, GamepadControl.LeftStickLeft }),
        (Right, new[] { Key.D, Key.Right }, new[] { GamepadControl.DpadRight, GamepadControl.LeftStickRight }),
        (Jump, new[] { Key.W, Key.Up, Key.Space }, new[] { GamepadControl.South }),
        (Roll, new[] { Key.K }, new[] { GamepadControl.East }),
        (Sword, new[] { Key.L }, new[] { GamepadControl.West, GamepadControl.RightTrigger }),
        // The top face button presses the context button (door, lift, shop, talk); the shield keeps the trigger.
        (Shield, new[] { Key.J }, new[] { GamepadControl.LeftTrigger }),
        (Interact, new[] { Key.E }, new[] { GamepadControl.North }),
    });

    /// <summary>What the menus show for each action.</summary>
    public static string Caption(string action) => action switch
    {
        Left => "Run left",
        Right => "Run right",
        Jump => "Jump",
        Roll => "Roll",
        Sword => "Sword",
        Shield => "Shield",
        Interact => "Use / talk",
        _ => action,
    };

    public static string PathIn(Engine engine) => engine.Storage.PersistentDataPath + FileName;

    public static InputBindings Load(Engine engine) => InputBindings.Load(engine.Storage, PathIn(engine), Defaults(), engine.Log);

    public static void Save(Engine engine, InputBindings b) => b.Save(engine.Storage, PathIn(engine), engine.Log);

    // Controller actions each hero action drives: pressing, and (for the held ones) letting go.
    private static (string Press, string? Release) ActionsOf(string action) => action switch
    {
        Left => ("LaftRun", "LeftRunUp"),
        Right => ("RightRun", "RightRunUp"),
        Jump => ("Jump", null),
        Roll => ("Roll", null),
        Sword => ("Attack", null),
        Interact => ("Interact", null),
        _ => ("Shield", "OffShield"),
    };

    /// <summary>
    /// Runs <see cref="ApplyPad"/> once on a worker with the default controls and drops the result: its
    /// first run compiles code (enum parsing, the map reader) that took the frame a level comes in 8-10 ms.
    /// Only reads the map, so it may run while the game goes on.
    /// </summary>
    public static void WarmUp(ActionMap? map)
    {
        if (map == null) return;
        Task.Run(() =>
        {
            try { ApplyPad(map, Defaults()); }
            catch (Exception) { /* a warm-up only: the real call reports what is wrong */ }
        });
    }

    /// <summary>
    /// The scene folder's action map with the hero's actions bound to the player's pad controls; the
    /// other actions (menu, inventory, food) keep theirs.
    /// </summary>
    public static ActionMap? ApplyPad(ActionMap? map, InputBindings b)
    {
        if (map == null) return null;
        var owned = new Dictionary<string, (GamepadControl[] Pad, bool Release)>();
        foreach (var a in b.Actions)
        {
            var (press, release) = ActionsOf(a);
            owned[press] = (b.PadOf(a), false);
            if (release != null) owned[release] = (b.PadOf(a), true);
        }
        var json = new StringBuilder();
        json.Append("{\"deadZone\": ").Append(map.DeadZone.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(", \"actions\": {");
        bool first = true;
        for (int id = 0; id < map.Count; id++)
        {
            string name = map.NameOf(id);
            var presses = new List<GamepadControl>();
            var releases = new List<GamepadControl>();
            if (owned.TryGetValue(name, out var o)) (o.Release ? releases : presses).AddRange(o.Pad);
            else
                foreach (var bind in map.Bindings)
                    if (bind.Action == id) (bind.OnRelease ? releases : presses).Add(bind.Control);
            // Action ids must not move (scripts and handlers use them): an action left without a control
            // waits on the guide button, which the game uses for nothing.
            if (presses.Count == 0 && releases.Count == 0) (o.Release ? releases : presses).Add(GamepadControl.Guide);
            if (!first) json.Append(", ");
            first = false;
            json.Append('"').Append(name).Append("\": {");
            if (presses.Count > 0) json.Append("\"press\": [").Append(string.Join(", ", presses.Select(c => "\"" + c + "\""))).Append(']');
            if (releases.Count > 0) json.Append(presses.Count > 0 ? ", " : "").Append("\"release\": [").Append(string.Join(", ", releases.Select(c => "\"" + c + "\""))).Append(']');
            json.Append('}');
        }
        json.Append("}}");
        try { return ActionMap.Parse(json.ToString(), "player bindings"); }
        catch (SceneLoadException) { return map; }
    }

    /// <summary>True when any of the keys went down this frame.</summary>
    public static bool AnyDown(InputSystem input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    public static bool AnyUp(InputSystem input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (input.GetKeyUp(keys[i])) return true;
        return false;
    }

    public static string KeysText(Key[] keys) => keys.Length == 0 ? "-" : string.Join(" / ", keys.Select(KeyName));
    public static string PadText(GamepadControl[] pad) => pad.Length == 0 ? "-" : string.Join(" / ", pad.Select(PadName));

    public static string KeyName(Key k) => k switch
    {
        Key.Left => "Left", Key.Right => "Right", Key.Up => "Up", Key.Down => "Down",
        _ when k >= Key.Digit0 && k <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    public static string PadName(GamepadControl c) => c switch
    {
        GamepadControl.South => "Pad A", GamepadControl.East => "Pad B", GamepadControl.West => "Pad X", GamepadControl.North => "Pad Y",
        GamepadControl.LeftShoulder => "LB", GamepadControl.RightShoulder => "RB", GamepadControl.LeftTrigger => "LT", GamepadControl.RightTrigger => "RT",
        GamepadControl.DpadLeft => "D-pad left", GamepadControl.DpadRight => "D-pad right", GamepadControl.DpadUp => "D-pad up", GamepadControl.DpadDown => "D-pad down",
        GamepadControl.LeftStickLeft => "Stick left", GamepadControl.LeftStickRight => "Stick right", GamepadControl.LeftStickUp => "Stick up", GamepadControl.LeftStickDown => "Stick down",
        _ => c.ToString(),
    };
}
