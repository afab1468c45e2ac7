using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The bar of every value the game shows: hero health and experience, the effect countdowns and the bars
/// above the enemies. A HUD bar drives a UI slider; a bar in the world (above an enemy) stretches a fill
/// sprite instead. An enemy's bar turns with its enemy, so the enemy flips it back each frame.
/// </summary>
public class HealthBar : Behaviour
{
    /// <summary>The UI slider of a HUD bar.</summary>
    public Slider? slider;
    /// <summary>For a bar in the world: the fill, whose x scale follows the value (its full scale is taken before the first frame).</summary>
    public Transform? fill;
    /// <summary>The bar object's own local x scale, recorded before its first frame.</summary>
    public float scaleX;
    /// <summary>The bar object's own local y scale, recorded before its first frame.</summary>
    public float scaleY;

    [NotCopied] private float _max = 1f;
    [NotCopied] private float _value = 1f;
    [NotCopied] private float _fillFull = float.NaN;
    [NotCopied] private float _posX = float.NaN;

    /// <summary>The value shown now.</summary>
    public float Value => slider != null ? slider.value : _value;
    /// <summary>The maximum shown now.</summary>
    public float Max => slider != null ? slider.maxValue : _max;

    protected override void OnFirstFrame()
    {
        var s = Transform.LocalScale;
        scaleX = s.X;
        scaleY = s.Y;
        CaptureFill();
        UpdateFill();
    }

    /// <summary>Maximum and value both become <paramref name="health"/>: the bar is full.</summary>
    public void SetMaxHealth(float health)
    {
        _max = health;
        _value = health;
        if (slider != null)
        {
            slider.maxValue = health;
            slider.value = health;
        }
        UpdateFill();
    }

    public void SetHealth(float health)
    {
        _value = health;
        if (slider != null) slider.value = health;
        UpdateFill();
    }

    public void Local() => Face(1f);

    public void Turn() => Face(-1f);

    // Flipped back under a mirrored enemy, the bar's left end is mirrored too: it keeps the place it has
    // under an unmirrored one instead of jumping beside the enemy by its own width.
    private void Face(float sign)
    {
        var p = Transform.LocalPosition;
        if (float.IsNaN(_posX)) _posX = p.X;
        Transform.LocalScale = new Vector2(sign * scaleX, scaleY);
        Transform.LocalPosition = new Vector2(sign * _posX, p.Y);
    }

    private void CaptureFill()
    {
        if (fill != null && float.IsNaN(_fillFull)) _fillFull = fill.LocalScale.X;
    }

    private void UpdateFill()
    {
        if (fill == null) return;
        CaptureFill();
        float share = _max > 0f ? Math.Clamp(_value / _max, 0f, 1f) : 0f;
        fill.LocalScale = new Vector2(_fillFull * share, fill.LocalScale.Y);
    }
}
