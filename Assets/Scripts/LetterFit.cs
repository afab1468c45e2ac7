/*
 * Fits a letter's box, text and close button to the player's text factor. The first frame records
 * the authored sizes and two edge gaps; each late frame then computes the layout from those
 * records, not from the current sizes, so growth does not accumulate and a smaller factor shrinks
 * the page again. Screen size and scale come from the nearest canvas above the object.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// A letter's page grows with its text at the player's text size: wider first, then taller, the text at the
/// top and the close button under it, so no line leaves the parchment.
/// </summary>
public class LetterFit : Behaviour
{
    public Text? label;
    public RectTransform? close;

    [NotCopied] private RectTransform? _box, _text;
    [NotCopied] private Vector2 _boxSize, _textSize;
    [NotCopied] private float _padTop, _closeBottom;
    [NotCopied] private Playermovement? _hero;

    protected override void OnFirstFrame()
    {
        _box = GetComponent<RectTransform>();
        _text = label?.GetComponent<RectTransform>();
        _hero = FindObjectOfType<Playermovement>();
        if (_box == null || _text == null || close == null) return;
        _boxSize = _box.sizeDelta;
        _textSize = _text.sizeDelta;
        // Gap from the box's top edge to the text's, taking positions as centre-based: box height
        // 400, text height 300 at y 20 gives 200 - 170 = 30.
        _padTop = _boxSize.Y * 0.5f - (_text.anchoredPosition.Y + _textSize.Y * 0.5f);
        _closeBottom = close.anchoredPosition.Y - close.sizeDelta.Y * 0.5f + _boxSize.Y * 0.5f;
    }

    protected override void OnLateFrame()
    {
        var screen = Engine?.Render.Screen;
        // A zero width means the first frame recorded no sizes.
        if (_box == null || _text == null || close == null || label == null || screen == null || _boxSize.X <= 0f) return;
        float factor = _hero?.TextFactor ?? 1f;
        label.sizeFactor = factor;
        var canvas = CanvasOf(GameObject);
        if (canvas == null) return;
        float scale = canvas.ScaleFor(screen.Width, screen.Height);
        var room = canvas.SizeFor(screen.Width, screen.Height) - new Vector2(80f);
        // The room limits growth but never forces the box below its authored width: 600 at factor
        // 1.5 with room 800 gives 800.
        float w = MathF.Min(_boxSize.X * factor, MathF.Max(_boxSize.X, room.X));
        float textW = _textSize.X + (w - _boxSize.X);
        // Measured in screen pixels, then divided by the scale back to canvas units.
        float textH = MathF.Max(_textSize.Y, label.MeasureHeight(label.text, textW * scale - 0.5f, scale, Engine!.Render.WindowScale, out _) / scale + 2f);
        float h = MathF.Max(_boxSize.Y, _boxSize.Y + (textH - _textSize.Y));
        var size = new Vector2(w, h);
        if (_box.sizeDelta != size) _box.sizeDelta = size;
        var textSize = new Vector2(textW, textH);
        if (_text.sizeDelta != textSize) _text.sizeDelta = textSize;
        var textAt = new Vector2(_text.anchoredPosition.X, h * 0.5f - _padTop - textH * 0.5f);
        if (_text.anchoredPosition != textAt) _text.anchoredPosition = textAt;
        // Inverts the first frame's gap formula, keeping the button's distance from the bottom
        // edge.
        var closeAt = new Vector2(close.anchoredPosition.X, -h * 0.5f + _closeBottom + close.sizeDelta.Y * 0.5f);
        if (close.anchoredPosition != closeAt) close.anchoredPosition = closeAt;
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
