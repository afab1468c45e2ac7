using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.UI;

/// <summary>A pointer of this frame as the UI sees it: a mouse button or a finger, in window pixels.</summary>
public readonly record struct UiPointer(int Id, Vector2 WindowPosition, bool Pressed, bool Held, bool Released);

/// <summary>
/// The UI canvases: lays them out, routes this frame's mouse and touch pointers to their buttons and
/// sliders (press, release, click; one control per finger, several at once), and lists what to draw after
/// post-processing. Everything but the drawing itself runs without a window.
/// </summary>
public sealed class UiSystem
{
    private const int MaxPointers = 16;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<int> _graphicCanvas = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<UiPointer> _pointers = new();
    private readonly List<UiPointer> _injected = new();
    private CanvasMapping[] _mappings = new CanvasMapping[4];
    private readonly Held[] _held = new Held[MaxPointers];
    private BitmapFont? _defaultFont;
    private bool _fontTried;

    private struct Held
    {
        public bool Active;
        public int Id;
        public Selectable? Target;
        public bool Scripted;
    }

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        Navigation = new FocusNavigator(engine, this);
        engine.Assets.Register((registry, path) => BitmapFont.Load(registry, path));
    }

    /// <summary>The game's font ("art/font.json"), or a block font when the file is missing.</summary>
    public BitmapFont DefaultFont
    {
        get
        {
            if (_defaultFont != null) return _defaultFont;
            if (!_fontTried)
            {
                _fontTried = true;
                try
                {
                    if (File.Exists(_engine.Assets.FullPath(BitmapFont.DefaultPath))) _defaultFont = _engine.Assets.Load<BitmapFont>(BitmapFont.DefaultPath);
                }
                catch (AssetLoadException e) { _engine.Log.Error("The game's font cannot be used: " + e.Message); }
                if (_defaultFont == null) _engine.Log.Info("No font at scenes/" + BitmapFont.DefaultPath + "; text is drawn as blocks");
            }
            return _defaultFont ?? BitmapFont.Fallback;
        }
        set => _defaultFont = value;
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Keyboard and game-pad focus.</summary>
    public FocusNavigator Navigation { get; }

    /// <summary>The buttons and sliders of the last layout, in draw order.</summary>
    internal IReadOnlyList<Selectable> LaidOutSelectables => _selectables;

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// Adds a pointer event for the next frame, on top of the input layer's (tests and tools; a picture point,
    /// top-left origin).
    /// </summary>
    public void InjectPointer(int id, Vector2 picturePoint, bool pressed, bool held, bool released) =>
        _injected.Add(new UiPointer(id, picturePoint, pressed, held, released));

    // --- layout ---

    /// <summary>Lays every canvas out for the current picture size: rectangles, group alpha and locks, draw order.</summary>
    internal void Layout()
    {
        int w = _engine.Render.Screen.Width, h = _engine.Render.Screen.Height;
        _graphics.Clear();
        _graphicCanvas.Clear();
        _selectables.Clear();
        _ordered.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && !HasCanvasAbove(c)) _ordered.Add(c);
        // Stable by sorting order: insertion sort (few canvases).
        for (int i = 1; i < _ordered.Count; i++)
        {
            var x = _ordered[i];
            int j = i - 1;
            while (j >= 0 && _ordered[j].sortingOrder > x.sortingOrder) { _ordered[j + 1] = _ordered[j]; j--; }
            _ordered[j + 1] = x;
        }
        if (_mappings.Length < _ordered.Count) _mappings = new CanvasMapping[_ordered.Count * 2];
        for (int ci = 0; ci < _ordered.Count; ci++)
        {
            var canvas = _ordered[ci];
            float scale = canvas.ScaleFor(w, h);
            _mappings[ci] = new CanvasMapping(scale, w, h);
            var size = new Vector2(w / scale, h / scale);
            var space = new UiSpace { Min = -size * 0.5f, Size = size, Scale = Vector2.One, Alpha = 1f, Interactable = true, BlocksRaycasts = true };
            // The canvas itself covers the whole picture; its children lay out inside it.
            var rt = canvas.GetComponent<RectTransform>();
            if (rt != null) { rt.Size = size; rt.CanvasMin = space.Min; rt.CanvasMax = -space.Min; rt.LastParentSize = size; }
            LayoutChildrenOf(canvas.GameObject, space, ci, applyOwnGroup: true);
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var other = t.GameObject.GetComponent<Canvas>();
            if (other != null && other.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private void LayoutChildrenOf(GameObject obj, UiSpace space, int canvasIndex, bool applyOwnGroup)
    {
        if (applyOwnGroup) ApplyComponents(obj, space, space.Min, space.Min + space.Size * space.Scale, canvasIndex, ref space);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            RectTransform.Place(child.GetComponent<RectTransform>(), child.Transform, space, out var inner, out var min, out var max);
            ApplyComponents(child, inner, min, max, canvasIndex, ref inner);
            LayoutChildrenOf(child, inner, canvasIndex, applyOwnGroup: false);
        }
    }

    // The object's group first (it applies to the object's own graphics too), then its graphics and controls.
    private void ApplyComponents(GameObject obj, UiSpace space, Vector2 min, Vector2 max, int canvasIndex, ref UiSpace inherited)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            if (g.ignoreParentGroups) { inherited.Alpha = 1f; inherited.Interactable = true; inherited.BlocksRaycasts = true; }
            inherited.Alpha *= Math.Clamp(g.alpha, 0f, 1f);
            inherited.Interactable &= g.interactable;
            inherited.BlocksRaycasts &= g.blocksRaycasts;
        }
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Graphic gr when gr.IsActiveAndEnabled:
                    gr.RectMin = min;
                    gr.RectMax = max;
                    gr.FlipX = space.Scale.X < 0;
                    gr.FlipY = space.Scale.Y < 0;
                    gr.GroupAlpha = inherited.Alpha;
                    gr.GroupBlocksRaycasts = inherited.BlocksRaycasts;
                    _graphics.Add(gr);
                    _graphicCanvas.Add(canvasIndex);
                    break;
                case Selectable s when s.IsActiveAndEnabled:
                    s.Rect = new Vector2Box { Min = min, Max = max };
                    s.GroupInteractable = inherited.Interactable;
                    s.CanvasIndex = canvasIndex;
                    _selectables.Add(s);
                    break;
            }
        }
    }

    // --- pointers ---

    /// <summary>Step 1: this frame's pointers and scripted button events go to the controls under them.</summary>
    internal void RoutePointers()
    {
        _pointers.Clear();
        InputBridge.ReadPointers(_engine, _pointers);
        _pointers.AddRange(_injected);
        _injected.Clear();
        bool scripted = InputBridge.HasScriptedButtons(_engine);
        if (_pointers.Count > 0 || scripted || AnyHeld())
        {
            Layout();
            ReleaseIneligible();
            for (int i = 0; i < _pointers.Count; i++) Route(_pointers[i]);
            if (scripted) InputBridge.RouteScriptedButtons(_engine, this);
        }
        Navigation.Update();
    }

    private bool AnyHeld()
    {
        for (int i = 0; i < MaxPointers; i++) if (_held[i].Active) return true;
        return false;
    }

    private void Route(in UiPointer p)
    {
        var picture = _engine.Render.WindowToPicture(p.WindowPosition);
        int slot = FindHeld(p.Id, scripted: false);
        if (p.Pressed && slot < 0)
        {
            var target = Raycast(picture, out var canvasPoint);
            if (target != null && target.IsInteractable())
            {
                slot = FreeSlot();
                if (slot >= 0)
                {
                    _held[slot] = new Held { Active = true, Id = p.Id, Target = target };
                    Navigation.PointerPressed(target);
                    target.PointerDown(canvasPoint);
                }
            }
        }
        else if (slot >= 0 && (p.Held || p.Pressed) && !p.Released)
        {
            var t = _held[slot].Target!;
            t.PointerDrag(ToCanvasOf(t, picture));
        }
        if (p.Released && slot >= 0)
        {
            var t = _held[slot].Target!;
            _held[slot] = default;
            var over = Raycast(picture, out _);
            t.PointerUp(ReferenceEquals(over, t));
        }
    }

    /// <summary>Controls hidden, locked or destroyed while held let go, without a click.</summary>
    private void ReleaseIneligible()
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var h = ref _held[i];
            if (!h.Active) continue;
            var t = h.Target!;
            if (t.IsDestroyed || !t.IsAttached || !t.IsInteractable() || !_selectables.Contains(t))
            {
                h = default;
                t.ForceRelease();
            }
        }
    }

    /// <summary>Lets every pointer holding <paramref name="s"/> go (the control was switched off).</summary>
    internal void ReleaseAll(Selectable s)
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            if (!_held[i].Active || !ReferenceEquals(_held[i].Target, s)) continue;
            _held[i] = default;
            s.ForceRelease();
        }
    }

    /// <summary>Presses a button by its object's name as a scripted finger would (press now, release later).</summary>
    public bool PressButton(string objectName)
    {
        var b = FindButton(objectName);
        if (b == null || !b.IsInteractable() || FindHeldTarget(b, scripted: true) >= 0) return false;
        int slot = FreeSlot();
        if (slot < 0) return false;
        _held[slot] = new Held { Active = true, Id = -1, Target = b, Scripted = true };
        b.PointerDown(Vector2.Zero);
        return true;
    }

    /// <summary>Releases a scripted press of a button by its object's name (a click when it is still there).</summary>
    public bool ReleaseButton(string objectName)
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var h = ref _held[i];
            if (!h.Active || !h.Scripted || h.Target!.Name != objectName) continue;
            var t = h.Target;
            h = default;
            t.PointerUp(over: t.IsInteractable());
            return true;
        }
        return false;
    }

    /// <summary>The first active button (in draw order) on an object of that name, or null.</summary>
    public Button? FindButton(string objectName)
    {
        if (_selectables.Count == 0) Layout();
        for (int i = 0; i < _selectables.Count; i++)
            if (_selectables[i] is Button b && b.Name == objectName) return b;
        return null;
    }

    private int FindHeld(int id, bool scripted)
    {
        for (int i = 0; i < MaxPointers; i++) if (_held[i].Active && _held[i].Id == id && _held[i].Scripted == scripted) return i;
        return -1;
    }

    private int FindHeldTarget(Selectable s, bool scripted)
    {
        for (int i = 0; i < MaxPointers; i++) if (_held[i].Active && _held[i].Scripted == scripted && ReferenceEquals(_held[i].Target, s)) return i;
        return -1;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < MaxPointers; i++) if (!_held[i].Active) return i;
        return -1;
    }

    /// <summary>
    /// The control under a picture point (top-left origin): the topmost graphic that takes pointers, then
    /// the nearest button or slider on it or above it. A graphic without a control still stops the pointer.
    /// Uses the last layout.
    /// </summary>
    public Selectable? Raycast(Vector2 picturePoint) => Raycast(picturePoint, out _);

    private Selectable? Raycast(Vector2 picturePoint, out Vector2 canvasPoint)
    {
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (!g.raycastTarget || !g.GroupBlocksRaycasts || !g.IsActiveAndEnabled) continue;
            var p = _mappings[_graphicCanvas[i]].ToCanvas(picturePoint);
            if (!g.Contains(p)) continue;
            canvasPoint = p;
            for (var t = g.Transform; t != null; t = t.Parent)
            {
                var s = t.GameObject.GetComponent<Selectable>();
                if (s != null && s.IsActiveAndEnabled) return s;
                if (t.GameObject.GetComponent<Canvas>() != null) break;
            }
            return null;
        }
        canvasPoint = default;
        return null;
    }

    /// <summary>The centre of a control as a picture point, as of the last layout (tests and tools aim pointers with it).</summary>
    internal Vector2 PictureCentreOf(Selectable s)
    {
        var c = (s.Rect.Min + s.Rect.Max) * 0.5f;
        return (uint)s.CanvasIndex < (uint)_ordered.Count ? _mappings[s.CanvasIndex].ToPicture(c) : c;
    }

    private Vector2 ToCanvasOf(Selectable s, Vector2 picture)
    {
        for (int i = 0; i < _graphics.Count; i++)
            if (ReferenceEquals(_graphics[i].GameObject, s.GameObject)) return _mappings[_graphicCanvas[i]].ToCanvas(picture);
        return _ordered.Count > 0 ? _mappings[0].ToCanvas(picture) : picture;
    }

    /// <summary>Runs a control's event with the engine's error policy.</summary>
    internal void Run(Behaviour owner, GameEvent ev)
    {
        if (ev.Count == 0) return;
        if (!_engine.CatchBehaviourExceptions) { ev.Invoke(); return; }
        try { ev.Invoke(); }
        catch (Exception e) { _engine.ReportBehaviourError(owner, "UI event", e); }
    }

    // --- drawing ---

    /// <summary>Lays the UI out and lists its rectangles in draw order (the window draws them after post-processing).</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        Layout();
        for (int i = 0; i < _graphics.Count; i++) _graphics[i].Emit(list, _mappings[_graphicCanvas[i]]);
        Navigation.Emit(list, _mappings.AsSpan(0, _ordered.Count));
        var notices = _engine.Storage.Notices;
        var line = _engine.Scenes.ReloadNotice ?? (notices.Count > 0 ? notices[^1] : null);
        if (line != null) NoticeLine.Emit(list, DefaultFont, line, _engine.Render.Screen.Width, _engine.Render.Screen.Height);
    }

    /// <summary>A scene was replaced: forget its canvases and any held pointers.</summary>
    internal void Clear()
    {
        _canvases.Clear();
        _ordered.Clear();
        _graphics.Clear();
        _graphicCanvas.Clear();
        _selectables.Clear();
        _injected.Clear();
        Array.Clear(_held);
        Navigation.Clear();
    }
}
