using Lanternvale.Platform.Core;
using System.Globalization;
using System.Numerics;

namespace Lanternvale.Platform.Input;

/// <summary>
/// Scripted input (the <c>--input FILE</c> of the game): one event per line, the first frame is 1.
/// <code>
/// # comments and blank lines are skipped
/// 12 key down D
/// 40 key up D
/// 41 button press Jump
/// 43 button release Jump
/// 55 action Jump
/// 60 pointer down 100 200      (an optional 5th number is the touch id, default 0)
/// 61 pointer move 120 200
/// 62 pointer up 120 200
/// </code>
/// Keys are <see cref="Key"/> names (any case); actions are names of the action map; button names are the
/// on-screen buttons' object names (the rest of the line). A key or pointer that goes down and up in the
/// same frame counts as a tap. As a backend it replays its events frame by frame.
/// </summary>
public sealed class InputScript : IInputBackend
{
    /// <summary>Longest script accepted.</summary>
    public const int MaxLines = 1_000_000;
    private const long MaxBytes = 32L * 1024 * 1024;

    private enum Kind : byte { KeyDown, KeyUp, ButtonPress, ButtonRelease, Action, PointerDown, PointerMove, PointerUp }

    private readonly record struct Entry(int Frame, Kind Kind, int Value, string? Name, Vector2 Position);

    private readonly Entry[] _entries;
    private int _next;
    private readonly bool[] _held = new bool[InputCounts.Keys];
    private readonly bool[] _tapped = new bool[InputCounts.Keys];
    private readonly bool[] _wentDown = new bool[InputCounts.Keys];
    private readonly List<(int id, Vector2 pos, bool down, bool tap, bool wentDown)> _pointers = new();

    private InputScript(string name, Entry[] entries) { Name = name; _entries = entries; }

    /// <summary>The script's name (its file) for messages.</summary>
    public string Name { get; }
    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }
    /// <summary>Events in the script.</summary>
    public int EventCount => _entries.Length;
    /// <summary>True once every event was played.</summary>
    public bool Finished => _next >= _entries.Length;
    /// <summary>The frame of the last event.</summary>
    public int LastFrame => _entries.Length == 0 ? 0 : _entries[^1].Frame;

    /// <summary>Reads a script file; bad lines are a <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Load(string path, ActionMap? actions)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"no input file \"{path}\"", path);
        if (info.Length > MaxBytes) throw new FormatException($"{path}: the input file is larger than {MaxBytes / (1024 * 1024)} MB");
        using var reader = new StreamReader(Lanternvale.Platform.Storage.SafeFile.OpenRead(path));
        return Parse(reader, Path.GetFileName(path), actions);
    }

    /// <summary>Reads script text; <paramref name="name"/> appears in error messages.</summary>
    public static InputScript Parse(TextReader reader, string name, ActionMap? actions)
    {
        var entries = new List<Entry>();
        int lineNo = 0;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            lineNo++;
            if (lineNo > MaxLines) throw new FormatException($"{name} line {lineNo}: more than {MaxLines} lines");
            var text = line.Trim();
            if (text.Length == 0 || text[0] == '#') continue;
            entries.Add(ParseLine(text, name, lineNo, actions));
        }
        // Events of one frame keep their written order.
        var sorted = entries.OrderBy(e => e.Frame).ToArray();
        return new InputScript(name, sorted);
    }

    private static Entry ParseLine(string text, string name, int lineNo, ActionMap? actions)
    {
        // The line may be anything (a binary file): quoted with its control bytes escaped and cut short.
        FormatException Bad(string problem) => new($"{SafeText.Escape(name)} line {lineNo}: {SafeText.Escape(problem, 160)} in \"{SafeText.Escape(text, 60)}\"");
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw Bad("expected \"<frame> key|button|action|pointer ...\"");
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw Bad($"\"{parts[0]}\" is not a frame number");
        if (frame < 1) throw Bad("frames count from 1 (the first frame)");
        switch (parts[1])
        {
            case "key":
            {
                if (parts.Length != 4) throw Bad("expected \"<frame> key down|up <Key>\"");
                bool down = parts[2] switch { "down" => true, "up" => false, _ => throw Bad("a key goes \"down\" or \"up\"") };
                if (!Enum.TryParse<Key>(parts[3], ignoreCase: true, out var key) || !Enum.IsDefined(key) || key == Key.None || char.IsDigit(parts[3][0]) || parts[3].Contains(','))
                    throw Bad($"unknown key \"{parts[3]}\"");
                return new Entry(frame, down ? Kind.KeyDown : Kind.KeyUp, (int)key, null, default);
            }
            case "button":
            {
                if (parts.Length < 4) throw Bad("expected \"<frame> button press|release <name>\"");
                bool press = parts[2] switch { "press" => true, "release" => false, _ => throw Bad("a button is \"press\"ed or \"release\"d") };
                // The name is the rest of the line, so button names may hold spaces.
                int at = text.IndexOf(parts[2], text.IndexOf("button", StringComparison.Ordinal) + 6, StringComparison.Ordinal) + parts[2].Length;
                string button = text[at..].Trim();
                return new Entry(frame, press ? Kind.ButtonPress : Kind.ButtonRelease, 0, button, default);
            }
            case "action":
            {
                if (parts.Length != 3) throw Bad("expected \"<frame> action <name>\"");
                if (actions == null) throw Bad("there is no action map (scenes/data/actions.json)");
                int id = actions.IndexOf(parts[2]);
                if (id < 0) throw Bad($"unknown action \"{parts[2]}\" (one of {string.Join(", ", actions.Names)})");
                return new Entry(frame, Kind.Action, id, parts[2], default);
            }
            case "pointer":
            {
                if (parts.Length is < 5 or > 6) throw Bad("expected \"<frame> pointer down|move|up <x> <y> [id]\"");
                var kind = parts[2] switch
                {
                    "down" => Kind.PointerDown,
                    "move" => Kind.PointerMove,
                    "up" => Kind.PointerUp,
                    _ => throw Bad("a pointer goes \"down\", \"move\" or \"up\""),
                };
                if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x) ||
                    !float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
                    throw Bad("a pointer position is two numbers (window pixels)");
                int id = 0;
                if (parts.Length == 6 && (!int.TryParse(parts[5], NumberStyles.None, CultureInfo.InvariantCulture, out id) || id > 1000))
                    throw Bad("a touch id is a whole number 0..1000");
                return new Entry(frame, kind, id, null, new Vector2(x, y));
            }
            default:
                throw Bad($"unknown event \"{parts[1]}\" (key, button, action, pointer)");
        }
    }

    /// <summary>Plays the next frame's events and reports what the script holds.</summary>
    public void Poll(InputFeed feed)
    {
        Frame++;
        Array.Clear(_tapped);
        Array.Clear(_wentDown);
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            _pointers[i] = (p.id, p.pos, p.down, false, false);
        }

        while (_next < _entries.Length && _entries[_next].Frame <= Frame)
        {
            ref readonly var e = ref _entries[_next++];
            switch (e.Kind)
            {
                case Kind.KeyDown: _held[e.Value] = true; _wentDown[e.Value] = true; break;
                case Kind.KeyUp:
                    if (_wentDown[e.Value]) _tapped[e.Value] = true;
                    _held[e.Value] = false;
                    break;
                case Kind.ButtonPress: feed.ButtonEvent(e.Name!, true); break;
                case Kind.ButtonRelease: feed.ButtonEvent(e.Name!, false); break;
                case Kind.Action: feed.TriggerAction(e.Value); break;
                case Kind.PointerDown: SetPointer(e.Value, e.Position, down: true); break;
                case Kind.PointerMove: MovePointer(e.Value, e.Position); break;
                case Kind.PointerUp: SetPointer(e.Value, e.Position, down: false); break;
            }
        }

        for (int k = 1; k < _held.Length; k++)
        {
            if (_held[k]) feed.SetKey((Key)k, true);
            else if (_tapped[k]) feed.TapKey((Key)k);
        }
        int kept = 0;
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (p.down) { feed.SetPointer(p.id, p.pos, true); _pointers[kept++] = p; }
            else if (p.tap) feed.TapPointer(p.id, p.pos);
            else feed.SetPointer(p.id, p.pos, false);
        }
        _pointers.RemoveRange(kept, _pointers.Count - kept);
    }

    private void SetPointer(int id, Vector2 pos, bool down)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].id != id) continue;
            var p = _pointers[i];
            _pointers[i] = (id, pos, down, p.tap || (!down && p.wentDown), p.wentDown || down);
            return;
        }
        _pointers.Add((id, pos, down, false, down));
    }

    private void MovePointer(int id, Vector2 pos)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].id != id) continue;
            var p = _pointers[i];
            _pointers[i] = (id, pos, p.down, p.tap, p.wentDown);
            return;
        }
    }
}
