using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="minValue"/> to <see cref="maxValue"/>. The fill rectangle's right
/// anchor (or, for a filled image, its fill amount) and the handle's anchors follow the value. Setting <see cref="value"/> (by code or by dragging)
/// runs <see cref="onValueChanged"/> when the value changes; <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;
    private float _requested;
    private float _min;
    private float _max = 1f;

    /// <summary>Stretched from the left to the value (its anchorMax.x is set).</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value (its anchors' x are set).</summary>
    public RectTransform? handleRect;
    /// <summary>Only whole numbers.</summary>
    public bool wholeNumbers;
    public GameEvent onValueChanged = new();

    // A new range keeps the value asked for last where it fits, whatever order the data sets them in.
    public float minValue { get => _min; set { _min = value; Set(_requested, notify: true); } }
    public float maxValue { get => _max; set { _max = value; Set(_requested, notify: true); } }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        _requested = v;
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify && Engine != null) Engine.Ui.Run(this, onValueChanged);
    }

    /// <summary>Moves the fill and the handle to the value; a filled image is cut rather than stretched.</summary>
    internal void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            var image = fillRect.GetComponent<Image>();
            if (image != null && image.type == ImageType.Filled) image.fillAmount = n;
            else { fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y); fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y); }
        }
        if (handleRect != null) { handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y); handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y); }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    internal override void PointerDown(Vector2 canvasPoint)
    {
        PressCount++;
        PointerDrag(canvasPoint);
    }

    internal override void PointerDrag(Vector2 canvasPoint)
    {
        float w = Rect.Max.X - Rect.Min.X;
        if (w <= 0f) return;
        normalizedValue = (canvasPoint.X - Rect.Min.X) / w;
    }

    internal override void PointerUp(bool over)
    {
        if (PressCount > 0) PressCount--;
    }
}
