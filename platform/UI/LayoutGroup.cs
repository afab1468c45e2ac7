using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>
/// Places the active children of its object one after another, so lists are laid out from data rather
/// than by hand-placed rectangles. Children are pinned to the group's top-left corner; the group
/// re-arranges late in a frame in which its children changed (added, removed, shown or hidden).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>Space inside the edges: left, right, top, bottom.</summary>
    public Vector4 padding;
    /// <summary>Space between two children.</summary>
    public float spacing;

    [NotCopied] private int _signature = -1;

    protected override void OnEnable() => _signature = -1;

    protected override void OnLateFrame()
    {
        int sig = Signature();
        if (sig == _signature) return;
        _signature = sig;
        Arrange();
    }

    // Changes when a child comes, goes, or is shown or hidden.
    private int Signature()
    {
        var children = Transform.ChildList;
        int sig = children.Count;
        for (int i = 0; i < children.Count; i++) sig = sig * 31 + (children[i].GameObject.ActiveSelf ? i + 1 : 0);
        return sig;
    }

    /// <summary>Lays the children out now.</summary>
    public void Arrange()
    {
        var children = Transform.ChildList;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
            rt.anchoredPosition = new Vector2(padding.X, -padding.Z) + Place(n++, rt);
        }
    }

    /// <summary>The offset of the n-th laid-out child from the padded top-left corner (y up, so negative down).</summary>
    protected abstract Vector2 Place(int n, RectTransform child);
}

/// <summary>Children in a column, top to bottom, each as tall as it is.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    [NotCopied] private float _y;

    protected override Vector2 Place(int n, RectTransform child)
    {
        if (n == 0) _y = 0f;
        var at = new Vector2(0f, -_y);
        _y += child.sizeDelta.Y + spacing;
        return at;
    }
}

/// <summary>Children in a row, left to right, each as wide as it is.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    [NotCopied] private float _x;

    protected override Vector2 Place(int n, RectTransform child)
    {
        if (n == 0) _x = 0f;
        var at = new Vector2(_x, 0f);
        _x += child.sizeDelta.X + spacing;
        return at;
    }
}

/// <summary>Children in cells of one size, row by row, <see cref="columns"/> to a row.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    /// <summary>Cells per row (at least 1).</summary>
    public int columns = 4;
    /// <summary>Space between rows; <see cref="LayoutGroup.spacing"/> is the space between columns.</summary>
    public float rowSpacing;

    protected override Vector2 Place(int n, RectTransform child)
    {
        int cols = Math.Max(1, columns);
        child.sizeDelta = cellSize;
        return new Vector2(n % cols * (cellSize.X + spacing), -(n / cols) * (cellSize.Y + rowSpacing));
    }
}
