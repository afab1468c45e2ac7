using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>
/// A window onto a longer list: <see cref="content"/> (usually with a layout group) moves up by
/// <see cref="offset"/>, and the rows of the content that fall outside this object's rectangle are faded
/// out and let pointers through, so only the rows in view can be seen and pressed.
/// </summary>
public sealed class ScrollView : Behaviour
{
    public RectTransform? content;
    /// <summary>How far the content is scrolled, in canvas units (0 shows its top).</summary>
    public float offset;
    /// <summary>One step of <see cref="ScrollDown"/> and <see cref="ScrollUp"/>.</summary>
    public float step = 120f;

    [NotCopied] private RectTransform? _viewport;

    protected override void OnFirstFrame() => _viewport = GetComponent<RectTransform>();

    public void ScrollDown() => offset = Math.Min(offset + step, MaxOffset());
    public void ScrollUp() => offset = Math.Max(offset - step, 0f);

    /// <summary>Scrolls just enough for <paramref name="row"/> (a child of the content) to be in view.</summary>
    public void ScrollTo(RectTransform row)
    {
        if (_viewport == null) return;
        float top = -row.anchoredPosition.Y, height = row.sizeDelta.Y, view = ViewHeight;
        if (top < offset) offset = top;
        else if (top + height > offset + view) offset = top + height - view;
        offset = Math.Clamp(offset, 0f, MaxOffset());
    }

    /// <summary>The furthest the content can scroll: its rows' extent beyond the window.</summary>
    public float MaxOffset()
    {
        if (content == null || _viewport == null) return 0f;
        float bottom = 0f;
        var rows = content.Transform.ChildList;
        for (int i = 0; i < rows.Count; i++)
        {
            var rt = rows[i].GameObject.GetComponent<RectTransform>();
            if (rt == null || !rows[i].GameObject.ActiveSelf) continue;
            bottom = Math.Max(bottom, -rt.anchoredPosition.Y + rt.sizeDelta.Y);
        }
        return Math.Max(0f, bottom - ViewHeight);
    }

    protected override void OnLateFrame()
    {
        if (content == null || _viewport == null) return;
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0f, 1f);
        content.anchoredPosition = new Vector2(0f, offset);
        float view = ViewHeight;
        var rows = content.Transform.ChildList;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i].GameObject;
            var rt = row.GetComponent<RectTransform>();
            if (rt == null) continue;
            float top = -rt.anchoredPosition.Y - offset, bottom = top + rt.sizeDelta.Y;
            bool inView = top >= -0.5f && bottom <= view + 0.5f;
            var g = row.GetComponent<CanvasGroup>() ?? AddGroup(row);
            g.alpha = inView ? 1f : 0f;
            g.blocksRaycasts = inView;
            g.interactable = inView;
        }
    }

    private static CanvasGroup AddGroup(GameObject row) => row.AddComponent<CanvasGroup>();

    // The window's height as last laid out, or as set before any layout ran.
    private float ViewHeight => _viewport == null ? 0f : _viewport.Size.Y > 0f ? _viewport.Size.Y : _viewport.sizeDelta.Y;
}
