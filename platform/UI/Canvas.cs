using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>
/// The root of a UI: a rectangle of <see cref="referenceWidth"/> x <see cref="referenceHeight"/> canvas
/// units with its origin at the centre, scaled to the picture. The UI is drawn after post-processing;
/// canvases with a higher <see cref="sortingOrder"/> are drawn later and take pointers first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public float referenceWidth = 2960f;
    public float referenceHeight = 1440f;
    /// <summary>0 scales by the width, 1 by the height, in between a blend (0.5 by default).</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>Picture pixels per canvas unit for a picture of the given size.</summary>
    public float ScaleFor(int pictureWidth, int pictureHeight)
    {
        if (referenceWidth <= 0 || referenceHeight <= 0 || pictureWidth <= 0 || pictureHeight <= 0) return 1f;
        float lw = MathF.Log2(pictureWidth / referenceWidth);
        float lh = MathF.Log2(pictureHeight / referenceHeight);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The canvas' size in canvas units for a picture of the given size.</summary>
    public Vector2 SizeFor(int pictureWidth, int pictureHeight)
    {
        float s = ScaleFor(pictureWidth, pictureHeight);
        return new Vector2(pictureWidth / s, pictureHeight / s);
    }

    protected override void OnEnable() => Engine?.Ui.AddCanvas(this);
    protected override void OnDisable() => Engine?.Ui.RemoveCanvas(this);
}

/// <summary>
/// Fades and locks a UI branch: its alpha multiplies into everything below; without
/// <see cref="interactable"/> its buttons do not react; without <see cref="blocksRaycasts"/> pointers pass
/// through it.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Start afresh instead of combining with the groups above.</summary>
    public bool ignoreParentGroups;

    public void ApplyAnimatedAlpha(float a) => alpha = a;
}
