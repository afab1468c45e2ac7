using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;

namespace Lanternvale.Platform.UI;

/// <summary>
/// Keyboard and game-pad focus for the UI. Each frame, after pointers are routed, it moves the focus
/// inside the active <see cref="NavigationScope"/>, presses the focused control or cancels; it draws a
/// frame around the focused control after the rest of the UI.
/// </summary>
public sealed class FocusNavigator
{
    private const int PadDirections = 8;
    private static readonly GamepadControl[] PadControls =
    {
        GamepadControl.DpadUp, GamepadControl.DpadDown, GamepadControl.DpadLeft, GamepadControl.DpadRight,
        GamepadControl.LeftStickUp, GamepadControl.LeftStickDown, GamepadControl.LeftStickLeft, GamepadControl.LeftStickRight,
    };

    private readonly Engine _engine;
    private readonly UiSystem _ui;
    private readonly List<NavigationScope> _scopes = new();
    private readonly List<Selectable> _candidates = new();
    private readonly bool[] _padWasDown = new bool[PadDirections];
    private bool _southWasDown, _eastWasDown;
    private NavigationScope? _scope;
    private long _order;
    // Input frames in which a scope had the keys, and in which its cancel button was clicked.
    private long _heldFrame = -1, _cancelFrame = -1;
    private bool _settle;
    // The scope that had the keys last and its focus then (kept across the frame in which panels swap).
    private NavigationScope? _lastScope;
    private Selectable? _lastFocus;
    private Selectable? _entry;

    internal FocusNavigator(Engine engine, UiSystem ui) { _engine = engine; _ui = ui; }

    /// <summary>The focused control, or null.</summary>
    public Selectable? Focused { get; private set; }
    /// <summary>The scope that has the keys now, or null.</summary>
    public NavigationScope? ActiveScope => _scope;
    /// <summary>While set, the navigator leaves every key alone (a settings screen waiting for a key to bind).</summary>
    public bool Suspended { get; set; }
    /// <summary>
    /// True while a scope has the keys, and for the rest of a frame in which one had them (the key that
    /// closed a panel is not also the game's): the game leaves its own keys alone then.
    /// </summary>
    public bool HasKeys => TopScope() != null || _heldFrame == _engine.Input.Frame;

    /// <summary>True in a frame in which Escape or the pad's east button clicked a scope's cancel button.</summary>
    public bool CancelledThisFrame => _cancelFrame == _engine.Input.Frame;

    /// <summary>The highlight's colour.</summary>
    public Color HighlightColor { get; set; } = new(1f, 0.84f, 0.35f, 1f);

    internal void AddScope(NavigationScope s)
    {
        s.EnabledOrder = ++_order;
        if (!_scopes.Contains(s)) _scopes.Add(s);
    }

    internal void RemoveScope(NavigationScope s)
    {
        _scopes.Remove(s);
        if (_scope == s) { _lastScope = s; _lastFocus = Focused; _scope = null; Focused = null; }
    }

    /// <summary>Moves the focus to a control (a click with the mouse focuses what it clicked).</summary>
    public void Focus(Selectable? s) { Focused = s; _settle = false; }

    internal void PointerPressed(Selectable target)
    {
        if (_scope != null && IsUnder(target, _scope)) Focus(target);
    }

    /// <summary>Step 1 of the frame, after the pointers: focus moves, presses and cancels.</summary>
    internal void Update()
    {
        var scope = TopScope();
        if (scope == null) { _scope = null; Focused = null; _lastScope = null; ReadPadEdges(out _, out _, out _, out _, out _, out _); return; }
        if (_scope != null) { _lastScope = _scope; _lastFocus = Focused; }

        var input = _engine.Input;
        _heldFrame = input.Frame;
        ReadPadEdges(out bool pUp, out bool pDown, out bool pLeft, out bool pRight, out bool pSouth, out bool pEast);
        if (Suspended) return;
        bool up = input.GetKeyDown(Key.Up) || pUp;
        bool down = input.GetKeyDown(Key.Down) || pDown;
        bool left = input.GetKeyDown(Key.Left) || pLeft;
        bool right = input.GetKeyDown(Key.Right) || pRight;
        bool tab = input.GetKeyDown(Key.Tab);
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space) || pSouth;
        bool cancel = input.GetKeyDown(Key.Escape) || pEast;
        bool changed = scope != _scope;
        bool focusGone = Focused != null && (!Focused.IsActiveAndEnabled || Focused.IsDestroyed || !IsUnder(Focused, scope));
        // A panel's controls lock and unlock themselves before their first frame, after the focus was
        // chosen: the frame after a panel takes the keys, the first choice is made again.
        if (_settle && !changed) focusGone = true;
        _settle = false;
        if (!changed && !focusGone && Focused != null && !(up || down || left || right || tab || submit || cancel)) return;

        _ui.Layout();
        Collect(scope);
        if (changed || focusGone || Focused == null)
        {
            bool settling = !changed && focusGone && _entry != null;
            _scope = scope;
            if (changed) _entry = EntryFocus(scope);
            else if (!settling) _entry = null;
            Focused = _entry != null && _candidates.Contains(_entry) && CanReach(_entry) ? _entry : FirstFocus(scope);
            if (!changed) _entry = null;
            _settle = changed;
            // The key that opened a panel does not also press in it.
            if (changed) return;
        }

        if (cancel)
        {
            var c = scope.cancelButton;
            if (c != null && c.IsInteractable())
            {
                _cancelFrame = input.Frame;
                c.Click();
            }
            return;
        }
        if (submit)
        {
            if (Focused is { ExplainsLock: true } locked) _ui.Run(locked, locked.onLockedPress);
            else Focused?.Submit();
            return;
        }
        if (tab)
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            Focused = Step(back ? -1 : 1) ?? Focused;
            return;
        }
        if (Focused is Slider slider && (left || right))
        {
            float step = (slider.maxValue - slider.minValue) * 0.1f;
            if (slider.wholeNumbers && MathF.Abs(step) < 1f) step = MathF.Sign(step);
            slider.value += right ? step : -step;
            return;
        }
        var dir = up ? new Vector2(0, 1) : down ? new Vector2(0, -1) : left ? new Vector2(-1, 0) : right ? new Vector2(1, 0) : Vector2.Zero;
        if (dir != Vector2.Zero) Focused = Nearest(dir) ?? Focused;
    }

    // Back on the page a sub-page was opened from: the item that opened it; otherwise none (the first).
    private Selectable? EntryFocus(NavigationScope scope)
    {
        var from = _lastScope;
        if (from == null || from == scope) return null;
        from.ReturnFocus = _lastFocus;
        if (from.OpenedFrom == scope) return scope.ReturnFocus;
        scope.OpenedFrom = from;
        return null;
    }

    private NavigationScope? TopScope()
    {
        NavigationScope? best = null;
        for (int i = 0; i < _scopes.Count; i++)
        {
            var s = _scopes[i];
            if (!s.IsActiveAndEnabled) continue;
            if (best == null || s.EnabledOrder > best.EnabledOrder) best = s;
        }
        return best;
    }

    private void ReadPadEdges(out bool up, out bool down, out bool left, out bool right, out bool south, out bool east)
    {
        var input = _engine.Input;
        Span<bool> edge = stackalloc bool[PadDirections];
        for (int i = 0; i < PadDirections; i++)
        {
            bool now = input.IsControlDown(PadControls[i]);
            edge[i] = now && !_padWasDown[i];
            _padWasDown[i] = now;
        }
        up = edge[0] || edge[4];
        down = edge[1] || edge[5];
        left = edge[2] || edge[6];
        right = edge[3] || edge[7];
        bool s = input.IsControlDown(GamepadControl.South), e = input.IsControlDown(GamepadControl.East);
        south = s && !_southWasDown;
        east = e && !_eastWasDown;
        _southWasDown = s;
        _eastWasDown = e;
    }

    private void Collect(NavigationScope scope)
    {
        _candidates.Clear();
        var all = _ui.LaidOutSelectables;
        for (int i = 0; i < all.Count; i++)
            if (IsUnder(all[i], scope)) _candidates.Add(all[i]);
    }

    private static bool IsUnder(Selectable s, NavigationScope scope)
    {
        for (var t = s.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, scope.GameObject)) return true;
        return false;
    }

    private Selectable? FirstFocus(NavigationScope scope)
    {
        var f = scope.firstSelected;
        if (f != null && f.IsInteractable() && _candidates.Contains(f)) return f;
        for (int i = 0; i < _candidates.Count; i++) if (_candidates[i].IsInteractable()) return _candidates[i];
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    // Tab order is the panel's own order; it wraps round.
    private Selectable? Step(int by)
    {
        int n = _candidates.Count;
        if (n == 0) return null;
        int at = Focused != null ? _candidates.IndexOf(Focused) : -1;
        for (int k = 1; k <= n; k++)
        {
            var s = _candidates[(((at + by * k) % n) + n) % n];
            if (CanReach(s)) return Reveal(s);
        }
        return null;
    }

    // The closest control whose centre lies that way, sideways distance counting double; a control in the
    // same row (or column) as the focused one comes before any other, so Left from an option reaches its
    // neighbour option and not a nearer button in the row below.
    private Selectable? Nearest(Vector2 dir)
    {
        if (Focused == null) return null;
        var from = Centre(Focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        bool bestInLine = false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var s = _candidates[i];
            if (ReferenceEquals(s, Focused) || !CanReach(s)) continue;
            var d = Centre(s) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + side * 2f;
            bool inLine = InLine(Focused, s, dir);
            if (inLine != bestInLine ? inLine : score < bestScore) { bestScore = score; best = s; bestInLine = inLine; }
        }
        return best != null ? Reveal(best) : null;
    }

    // The two rectangles overlap across the direction of the move.
    private static bool InLine(Selectable a, Selectable b, Vector2 dir) =>
        dir.X != 0f
            ? a.Rect.Min.Y < b.Rect.Max.Y && b.Rect.Min.Y < a.Rect.Max.Y
            : a.Rect.Min.X < b.Rect.Max.X && b.Rect.Min.X < a.Rect.Max.X;

    // A control in a scroll view's rows that is only scrolled out of sight can still be reached: the
    // view follows the focus there.
    private static bool CanReach(Selectable s) =>
        s.IsInteractable() || s.ExplainsLock || (s.interactable && s.IsActiveAndEnabled && RowOf(s, out _) != null);

    private static Selectable Reveal(Selectable s)
    {
        if (!s.IsInteractable() && RowOf(s, out var view) is { } row) view!.ScrollTo(row);
        return s;
    }

    // The row (a child of a scroll view's content) that holds the control, or null.
    private static RectTransform? RowOf(Selectable s, out ScrollView? view)
    {
        view = null;
        for (var t = s.Transform.Parent; t != null; t = t.Parent)
        {
            var v = t.GameObject.GetComponent<ScrollView>();
            if (v?.content == null) continue;
            var content = v.content.Transform;
            for (var u = s.Transform; u != null && !ReferenceEquals(u, t); u = u.Parent)
            {
                if (!ReferenceEquals(u.Parent, content)) continue;
                view = v;
                return u.GameObject.GetComponent<RectTransform>();
            }
            return null;
        }
        return null;
    }

    private static Vector2 Centre(Selectable s) => (s.Rect.Min + s.Rect.Max) * 0.5f;

    /// <summary>A frame round the focused control, drawn over the UI.</summary>
    internal void Emit(UiDrawList list, ReadOnlySpan<CanvasMapping> mappings)
    {
        var f = Focused;
        if (f == null || _scope == null || !f.IsActiveAndEnabled || (uint)f.CanvasIndex >= (uint)mappings.Length) return;
        var map = mappings[f.CanvasIndex];
        var tl = map.ToPicture(new Vector2(f.Rect.Min.X, f.Rect.Max.Y));
        var br = map.ToPicture(new Vector2(f.Rect.Max.X, f.Rect.Min.Y));
        float t = MathF.Max(2f, MathF.Round(6f * map.Scale * 2f));
        float pad = t;
        float x = tl.X - pad, y = tl.Y - pad, w = br.X - tl.X + 2 * pad, h = br.Y - tl.Y + 2 * pad;
        var c = HighlightColor;
        // A slow pulse, so the eye finds it.
        c.a *= 0.75f + 0.25f * MathF.Sin((float)_engine.Time.UnscaledTimeDouble * 5f);
        list.AddFill(x, y, w, t, c);
        list.AddFill(x, y + h - t, w, t, c);
        list.AddFill(x, y + t, t, h - 2 * t, c);
        list.AddFill(x + w - t, y + t, t, h - 2 * t, c);
    }

    internal void Clear()
    {
        _scopes.Clear();
        _candidates.Clear();
        _scope = null;
        Focused = null;
        _lastScope = null;
        _lastFocus = null;
        _entry = null;
        Suspended = false;
    }
}
