using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The hero's thought bubble: each time it is shown it stays a while, then hides itself. It grows upwards
/// (away from the hero under it) to hold the whole thought at the player's text size.
/// </summary>
public class ThoughtBubble : Behaviour
{
    /// <summary>Seconds the bubble stays.</summary>
    public float showSeconds = 4f;

    [NotCopied] private float _left;
    [NotCopied] private string _whole = "";
    [NotCopied] private bool _ready;
    [NotCopied] private RectTransform? _rect, _labelRect, _dots;
    [NotCopied] private Text? _label;
    [NotCopied] private Vector2 _size, _at, _labelSize, _dotsAt;
    [NotCopied] private Playermovement? _hero;

    protected override void OnEnable() => _left = showSeconds;

    // One list per engine thread (engines run side by side in tests), made with room when a scene with
    // thoughts is built, so ending them in play allocates nothing.
    [ThreadStatic] private static List<ThoughtBubble>? _shown;

    protected override void OnCreate() => MakeRoom();

    /// <summary>Makes this thread's list now (the thought spots do it at the level's start; a bubble waits switched off).</summary>
    public static void MakeRoom() => _shown ??= new List<ThoughtBubble>(16);

    protected override void OnFirstFrame()
    {
        if (!_ready) Ready();
    }

    /// <summary>
    /// Ends every thought on show: a thought belongs to the moment it was had, so it ends at a door, when a
    /// talk opens (two texts at once, and the talk's is the one to read) and at a fall.
    /// </summary>
    public static void EndAll(Scene? scene)
    {
        if (scene == null) return;
        var shown = _shown ??= new List<ThoughtBubble>(16);
        scene.FindAll(shown);
        foreach (var bubble in shown) bubble.GameObject.SetActive(false);
        shown.Clear();
    }

    protected override void OnFrame()
    {
        _left -= Time.Delta;
        if (_left <= 0f) GameObject.SetActive(false);
    }

    /// <summary>The whole thought about to be typed (its first letter a space): the bubble is sized for it before the letters come.</summary>
    public void SizeFor(string whole) => _whole = whole;

    protected override void OnLateFrame()
    {
        var screen = Engine?.Render.Screen;
        if (screen == null) return;
        var canvas = CanvasOf(GameObject);
        if (canvas == null) return;
        Fit(canvas.ScaleFor(screen.Width, screen.Height), Engine!.Render.WindowScale, canvas.SizeFor(screen.Width, screen.Height).X);
    }

    // Its parts, found once (when the scene is built, so the first thought's frame finds nothing).
    private void Ready()
    {
        _ready = true;
        _rect = GetComponent<RectTransform>();
        _label = GameObject.GetComponentInChildren<Text>(includeInactive: true);
        _labelRect = _label?.GetComponent<RectTransform>();
        _dots = Transform.Find("Dots")?.GameObject.GetComponent<RectTransform>();
        _hero = GameObject.Scene?.FindFirst<Playermovement>();
        if (_rect != null) { _size = _rect.sizeDelta; _at = _rect.anchoredPosition; }
        if (_labelRect != null) _labelSize = _labelRect.sizeDelta;
        if (_dots != null) _dotsAt = _dots.anchoredPosition;
    }

    /// <summary>Sizes the bubble for the thought at a picture scale (picture pixels per canvas unit).</summary>
    public void Fit(float scale, float windowScale, float canvasWidth)
    {
        if (!_ready) Ready();
        if (_rect == null || _label == null || _labelRect == null) return;
        float factor = _hero?.TextFactor ?? 1f;
        _label.sizeFactor = factor;
        var font = Engine?.Ui.DefaultFont ?? BitmapFont.Fallback;
        float w = MathF.Min(_size.X * factor, MathF.Max(_size.X, canvasWidth - 80f));
        float labelW = _labelSize.X + (w - _size.X);
        // The typed line starts with a space the thought itself does not hold.
        float space = font.SpaceAdvance * _label.GlyphScale(font, scale, windowScale);
        float textH = _label.MeasureHeight(_whole, labelW * scale - space - 0.5f, scale, windowScale, out _) / scale + 2f;
        float labelH = MathF.Max(_labelSize.Y, textH);
        float h = _size.Y + (labelH - _labelSize.Y);
        var size = new Vector2(w, h);
        if (_rect.sizeDelta != size) _rect.sizeDelta = size;
        var at = new Vector2(_at.X, _at.Y + (h - _size.Y) * 0.5f);
        if (_rect.anchoredPosition != at) _rect.anchoredPosition = at;
        var labelSize = new Vector2(labelW, labelH);
        if (_labelRect.sizeDelta != labelSize) _labelRect.sizeDelta = labelSize;
        if (_dots != null)
        {
            var dotsAt = new Vector2(_dotsAt.X - (w - _size.X) * 0.5f, _dotsAt.Y - (h - _size.Y) * 0.5f);
            if (_dots.anchoredPosition != dotsAt) _dots.anchoredPosition = dotsAt;
        }
    }

    private static Canvas? CanvasOf(GameObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }
}
