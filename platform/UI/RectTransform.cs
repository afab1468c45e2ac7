using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>
/// Where a UI element sits in its parent's rectangle, in canvas units (y up). The anchors are points of
/// the parent's rectangle (0..1); <see cref="sizeDelta"/> is added to the anchors' span; the pivot is the
/// element's own point that <see cref="anchoredPosition"/> places. The anchored position and the scale
/// are the object's local position and local scale. An element without one fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size added to the anchors' span; with both anchors at one point, the size itself.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The pivot's offset from the anchors' reference point (the object's local position).</summary>
    public Vector2 anchoredPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>The object's local scale, about the pivot.</summary>
    public Vector2 localScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Sets a fixed size (both anchors at one point keep it as it is).</summary>
    public void SetSize(Vector2 size) => sizeDelta = size - (anchorMax - anchorMin) * LastParentSize;

    /// <summary>The element's size in its own units, as of the last layout.</summary>
    public Vector2 Size { get; internal set; }
    /// <summary>The element's rectangle in canvas units as of the last layout (bottom-left, top-right).</summary>
    public Vector2 CanvasMin { get; internal set; }
    public Vector2 CanvasMax { get; internal set; }
    internal Vector2 LastParentSize;

    /// <summary>Places the element in a parent space: its rectangle's local min corner in canvas units and its local size.</summary>
    internal static void Place(RectTransform? rt, Transform t, in UiSpace parent, out UiSpace child, out Vector2 aabbMin, out Vector2 aabbMax)
    {
        Vector2 aMin, aMax, pv, delta;
        if (rt != null) { aMin = rt.anchorMin; aMax = rt.anchorMax; pv = rt.pivot; delta = rt.sizeDelta; }
        else { aMin = Vector2.Zero; aMax = Vector2.One; pv = new Vector2(0.5f, 0.5f); delta = Vector2.Zero; }
        var scale = t.LocalScale;
        var size = (aMax - aMin) * parent.Size + delta;
        var reference = (aMin + (aMax - aMin) * pv) * parent.Size;
        var pivotPos = reference + t.LocalPosition;
        var localMin = pivotPos - size * pv * scale;
        child = parent;
        child.Min = parent.Min + localMin * parent.Scale;
        child.Size = size;
        child.Scale = parent.Scale * scale;
        var far = child.Min + size * child.Scale;
        aabbMin = Vector2.Min(child.Min, far);
        aabbMax = Vector2.Max(child.Min, far);
        if (rt != null)
        {
            rt.Size = size;
            rt.CanvasMin = aabbMin;
            rt.CanvasMax = aabbMax;
            rt.LastParentSize = parent.Size;
        }
    }
}

/// <summary>A parent's rectangle during the layout pass, and the group state inherited from it.</summary>
internal struct UiSpace
{
    /// <summary>Canvas position of the local rectangle's min corner.</summary>
    public Vector2 Min;
    /// <summary>Size of the local rectangle in local units.</summary>
    public Vector2 Size;
    /// <summary>Canvas units per local unit (negative when mirrored).</summary>
    public Vector2 Scale;
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
}
