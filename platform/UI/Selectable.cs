using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Platform.UI;

/// <summary>
/// Base of the UI controls that pointers press (buttons, sliders). Not <see cref="interactable"/>, or
/// in a group that is not, it ignores pointers and its graphic is drawn dimmed.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the control's state; null uses the <see cref="Graphic"/> on the same object.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>The dimmed look while not interactable.</summary>
    public Color disabledColor = new(0.55f, 0.55f, 0.55f, 0.5f);
    /// <summary>Shown instead of the graphic's sprite while pressed (optional).</summary>
    public Sprite? pressedSprite;
    /// <summary>Shown instead of the graphic's sprite while not interactable (optional).</summary>
    public Sprite? disabledSprite;
    /// <summary>
    /// When set, the control is one option of a choice (a two-option setting, a tab) and "not interactable"
    /// means "the current choice": it is drawn with this sprite at full colour and a check mark, never dimmed.
    /// </summary>
    public Sprite? chosenSprite;
    /// <summary>
    /// Runs when the player presses the control while it is locked (not interactable by itself). A control
    /// with something here can be focused while locked, so keys can reach it and learn why it is shut.
    /// </summary>
    public GameEvent onLockedPress = new();

    [NotCopied] private Graphic? _target;
    [NotCopied] internal int PressCount;
    [NotCopied] internal bool GroupInteractable = true;
    [NotCopied] internal Vector2Box Rect;
    [NotCopied] internal int CanvasIndex;

    /// <summary>Enter, Space or the pad's south button on the focused control (a button clicks).</summary>
    public virtual void Submit() { }

    /// <summary>Interactable itself and in every canvas group above it (as of the last layout).</summary>
    public bool IsInteractable() => interactable && GroupInteractable && IsActiveAndEnabled;

    /// <summary>True while at least one pointer (or a scripted press) holds the control.</summary>
    public bool IsPressed => PressCount > 0;

    /// <summary>Locked, but pressing it says why (see <see cref="onLockedPress"/>).</summary>
    public bool ExplainsLock => !interactable && GroupInteractable && IsActiveAndEnabled && onLockedPress.Count > 0;

    /// <summary>True while the control shows itself as the chosen option of its choice.</summary>
    public bool ShowsChosen => chosenSprite != null && !interactable && GroupInteractable && IsActiveAndEnabled;

    internal Color CurrentTint => ShowsChosen ? normalColor : !interactable || !GroupInteractable ? disabledColor : PressCount > 0 ? pressedColor : normalColor;

    internal Sprite? CurrentSprite(Sprite? normal)
    {
        if (ShowsChosen) return chosenSprite;
        if ((!interactable || !GroupInteractable) && disabledSprite != null) return disabledSprite;
        if (PressCount > 0 && pressedSprite != null) return pressedSprite;
        return normal;
    }

    protected override void OnEnable()
    {
        _target = targetGraphic ?? GetComponent<Graphic>();
        if (_target != null) _target.Tinter = this;
    }

    protected override void OnDisable()
    {
        if (_target != null && _target.Tinter == this) _target.Tinter = null;
        Engine?.Ui.ReleaseAll(this);
    }

    /// <summary>A pointer went down on the control (its point in canvas units).</summary>
    internal abstract void PointerDown(System.Numerics.Vector2 canvasPoint);
    /// <summary>A pointer that went down on the control moved while held.</summary>
    internal virtual void PointerDrag(System.Numerics.Vector2 canvasPoint) { }
    /// <summary>A pointer that went down on the control went up; <paramref name="over"/> when it is still over it.</summary>
    internal abstract void PointerUp(bool over);
    /// <summary>The control can no longer be held (hidden, locked): let go without a click.</summary>
    internal virtual void ForceRelease() => PointerUp(false);
}

/// <summary>A rectangle in canvas units.</summary>
internal struct Vector2Box
{
    public System.Numerics.Vector2 Min, Max;
    public readonly bool Contains(System.Numerics.Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
