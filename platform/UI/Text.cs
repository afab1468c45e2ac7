using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label in the project's pixel font. <see cref="fontSize"/> is the line height in canvas units.
/// The glyph layout is rebuilt only when the text, the size, the alignment, the wrapping or the
/// rectangle change; drawing an unchanged label does no layout work.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    /// <summary>The font; null uses the game's font.</summary>
    public BitmapFont? font;
    /// <summary>Line height in canvas units.</summary>
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>Line distance as a share of the line height.</summary>
    public float lineSpacing = 1f;
    /// <summary>Draw glyph pixels at whole picture pixels, so the pixel font stays crisp.</summary>
    public bool pixelSnap = true;
    /// <summary>
    /// Drawn this many times larger (a reader's larger text). Above 1 the glyphs are always at least one
    /// whole font pixel larger than at 1, so a small window still shows the difference.
    /// </summary>
    public float sizeFactor = 1f;

    public Text() { raycastTarget = false; }

    /// <summary>The text shown; "\n" starts a new line.</summary>
    public string text
    {
        get
        {
            if (_inBuffer) { _text = new string(_buf!, 0, _len); _inBuffer = false; }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_inBuffer && (ReferenceEquals(value, _text) || value == _text)) return;
            _inBuffer = false;
            _text = value;
            _dirty = true;
        }
    }

    // Letters typed one at a time and numbers go into a buffer, so neither makes a string per change;
    // the string is made only when someone reads it.
    [NotCopied] private char[]? _buf;
    [NotCopied] private int _len;
    [NotCopied] private bool _inBuffer;

    /// <summary>Adds one character to the end, without making a new string (typing a line letter by letter).</summary>
    public void Append(char c)
    {
        if (!_inBuffer)
        {
            Reserve(_text.Length + 1);
            _text.CopyTo(0, _buf!, 0, _text.Length);
            _len = _text.Length;
            _inBuffer = true;
        }
        else Reserve(_len + 1);
        _buf![_len++] = c;
        _dirty = true;
    }

    /// <summary>Shows a number in <paramref name="format"/> (invariant culture) without making a string: a health or a count label.</summary>
    public void SetNumber(float value, string format)
    {
        Span<char> digits = stackalloc char[48];
        if (!value.TryFormat(digits, out int n, format, System.Globalization.CultureInfo.InvariantCulture))
        {
            text = value.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        if (Chars.SequenceEqual(digits[..n])) return;
        if (!_inBuffer) _len = 0;
        Reserve(n);
        digits[..n].CopyTo(_buf);
        _len = n;
        _inBuffer = true;
        _dirty = true;
    }

    // The buffer is made with the label at load, so its first number or typed letter allocates nothing.
    internal override void PrepareForPlay() => Reserve(Math.Max(32, _text.Length + 1));

    /// <summary>Makes room for <paramref name="letters"/> typed letters now, so typing them later allocates nothing.</summary>
    public void ReserveLetters(int letters) => Reserve(Math.Max(letters, _text.Length) + 1);

    private void Reserve(int length)
    {
        if (_buf != null && _buf.Length >= length) return;
        var grown = new char[Math.Max(64, length * 2)];
        if (_inBuffer && _buf != null) Array.Copy(_buf, grown, _len);
        _buf = grown;
    }

    private ReadOnlySpan<char> Chars => _inBuffer ? _buf.AsSpan(0, _len) : _text.AsSpan();

    private struct GlyphQuad
    {
        public float X, Y, W, H;
        public int SrcX, SrcY, SrcW, SrcH;
    }

    [NotCopied] private GlyphQuad[] _quads = Array.Empty<GlyphQuad>();
    [NotCopied] private int _quadCount;
    [NotCopied] private bool _dirty = true;
    [NotCopied] private float _laidW, _laidH, _laidScale, _laidWindow, _laidSize, _laidSpacing, _laidFactor;
    [NotCopied] private TextAnchor _laidAlign;
    [NotCopied] private bool _laidWrap, _laidSnap;
    [NotCopied] private BitmapFont? _laidFont;
    [NotCopied] private int _lineCount;
    [NotCopied] private float _preferredWidth;

    /// <summary>Times the layout was rebuilt (for checks that an unchanged label costs nothing).</summary>
    public int LayoutBuilds { get; private set; }
    /// <summary>Lines of the last layout.</summary>
    public int LineCount => _lineCount;
    /// <summary>Width of the widest line of the last layout, in picture pixels.</summary>
    public float PreferredWidth => _preferredWidth;

    private BitmapFont Font => font ?? Engine?.Ui.DefaultFont ?? BitmapFont.Fallback;

    internal override void Emit(UiDrawList list, in CanvasMapping map)
    {
        var c = EffectiveColor();
        if (c.a <= 0f || Chars.Length == 0) return;
        var tl = map.ToPicture(new Vector2(RectMin.X, RectMax.Y));
        var br = map.ToPicture(new Vector2(RectMax.X, RectMin.Y));
        var f = Font;
        float ws = map.WindowScale;
        Layout(f, br.X - tl.X, br.Y - tl.Y, map.Scale, ws);
        float ox = pixelSnap ? MathF.Round(tl.X * ws) / ws : tl.X, oy = pixelSnap ? MathF.Round(tl.Y * ws) / ws : tl.Y;
        for (int i = 0; i < _quadCount; i++)
        {
            ref var q = ref _quads[i];
            list.Add(f.Texture, q.SrcX, q.SrcY, q.SrcW, q.SrcH, ox + q.X, oy + q.Y, q.W, q.H, c);
        }
    }

    /// <summary>Lays the text out for a rectangle of <paramref name="width"/> x <paramref name="height"/> picture pixels.</summary>
    internal void Layout(BitmapFont f, float width, float height, float canvasScale, float windowScale = 1f)
    {
        if (!(windowScale > 0f)) windowScale = 1f;
        if (!_dirty && width == _laidW && height == _laidH && canvasScale == _laidScale && windowScale == _laidWindow && fontSize == _laidSize && sizeFactor == _laidFactor && alignment == _laidAlign &&
            wrap == _laidWrap && lineSpacing == _laidSpacing && pixelSnap == _laidSnap && ReferenceEquals(f, _laidFont)) return;
        _dirty = false;
        _laidW = width; _laidH = height; _laidScale = canvasScale; _laidWindow = windowScale; _laidSize = fontSize; _laidFactor = sizeFactor; _laidAlign = alignment;
        _laidWrap = wrap; _laidSpacing = lineSpacing; _laidSnap = pixelSnap; _laidFont = f;
        LayoutBuilds++;

        float k = GlyphScale(f, canvasScale, windowScale);
        float lineStep = LineStep(f, k);
        float maxWidth = wrap ? width : float.PositiveInfinity;

        _quadCount = 0;
        _lineCount = 0;
        _preferredWidth = 0;
        var s = Chars;
        int lineStart = 0;
        int firstQuadOfLine = 0;
        float y = 0;
        // First pass per line: find the break, place glyphs at x from 0; then shift the line for alignment.
        while (lineStart <= s.Length)
        {
            int lineEnd = FindLineEnd(f, s, lineStart, maxWidth, k, out int next);
            float x = 0;
            for (int i = lineStart; i < lineEnd; i++)
            {
                char ch = s[i];
                if (ch == ' ') { x += f.SpaceAdvance * k; continue; }
                if (!f.TryGetGlyph(ch, out var g) && !f.TryGetGlyph('?', out g)) { x += f.SpaceAdvance * k; continue; }
                if (g.Width > 0 && g.Height > 0)
                    AddQuad(new GlyphQuad { X = x, Y = y + g.OffsetY * k, W = g.Width * k, H = g.Height * k, SrcX = g.X, SrcY = g.Y, SrcW = g.Width, SrcH = g.Height });
                x += g.Advance * k;
            }
            float lineWidth = TrimmedWidth(f, s, lineStart, lineEnd, k);
            _preferredWidth = Math.Max(_preferredWidth, lineWidth);
            float shift = alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (width - lineWidth) * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => width - lineWidth,
                _ => 0f,
            };
            if (pixelSnap) shift = MathF.Round(shift * windowScale) / windowScale;
            for (int i = firstQuadOfLine; i < _quadCount; i++) _quads[i].X += shift;
            firstQuadOfLine = _quadCount;
            _lineCount++;
            y += lineStep;
            if (next > s.Length) break;
            lineStart = next;
        }
        float blockHeight = _lineCount * lineStep - (lineStep - f.LineHeight * k);
        float dy = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (height - blockHeight) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => height - blockHeight,
            _ => 0f,
        };
        if (pixelSnap) dy = MathF.Round(dy * windowScale) / windowScale;
        for (int i = 0; i < _quadCount; i++) _quads[i].Y += dy;
    }

    /// <summary>
    /// Picture pixels per font pixel for a canvas scale, chosen when snapping so that a font pixel is a
    /// whole number of window pixels (at least one): a small window shows smaller letters, never letters
    /// with pixel rows dropped out.
    /// </summary>
    public float GlyphScale(BitmapFont f, float canvasScale, float windowScale = 1f)
    {
        if (!(windowScale > 0f)) windowScale = 1f;
        float k = Snapped(fontSize * canvasScale / f.LineHeight, windowScale);
        if (sizeFactor > 1f)
        {
            float larger = Snapped(fontSize * sizeFactor * canvasScale / f.LineHeight, windowScale);
            k = MathF.Max(larger, pixelSnap ? k + 1f / windowScale : k * sizeFactor);
        }
        return k > 0f ? k : 1f;
    }

    private float Snapped(float k, float windowScale)
    {
        if (!pixelSnap) return k;
        float inWindow = k * windowScale;
        return inWindow >= 1f || windowScale < 1f ? MathF.Max(1f, MathF.Round(inWindow)) / windowScale : k;
    }

    private float LineStep(BitmapFont f, float k) => f.LineHeight * k * (lineSpacing > 0 ? lineSpacing : 1f);

    /// <summary>
    /// The picture-pixel height <paramref name="s"/> would take in this label laid out <paramref name="width"/>
    /// picture pixels wide, and its lines; the label itself is not changed (a box sized for a whole line
    /// before it is typed).
    /// </summary>
    public float MeasureHeight(string s, float width, float canvasScale, float windowScale, out int lines)
    {
        var f = Font;
        float k = GlyphScale(f, canvasScale, windowScale);
        float maxWidth = wrap ? width : float.PositiveInfinity;
        lines = 0;
        int start = 0;
        while (start <= s.Length)
        {
            FindLineEnd(f, s, start, maxWidth, k, out int next);
            lines++;
            if (next > s.Length) break;
            start = next;
        }
        float step = LineStep(f, k);
        return lines * step - (step - f.LineHeight * k);
    }

    /// <summary>The picture-pixel width a label needs to hold each line of <paramref name="s"/> unwrapped (every letter's full advance).</summary>
    public float MeasureWidth(string s, float canvasScale, float windowScale)
    {
        var f = Font;
        float k = GlyphScale(f, canvasScale, windowScale), widest = 0f;
        int start = 0;
        while (start <= s.Length)
        {
            int end = s.IndexOf('\n', start);
            if (end < 0) end = s.Length;
            float x = 0f;
            for (int i = start; i < end; i++)
                x += s[i] == ' ' ? f.SpaceAdvance * k : (f.TryGetGlyph(s[i], out var g) || f.TryGetGlyph('?', out g) ? g.Advance * k : f.SpaceAdvance * k);
            widest = MathF.Max(widest, x);
            start = end + 1;
        }
        return widest;
    }

    // The end (exclusive) of the line starting at start, and where the next line starts (past the break).
    private static int FindLineEnd(BitmapFont f, ReadOnlySpan<char> s, int start, float maxWidth, float k, out int next)
    {
        float x = 0;
        int lastSpace = -1;
        for (int i = start; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n') { next = i + 1; return i; }
            float adv = ch == ' ' ? f.SpaceAdvance * k : (f.TryGetGlyph(ch, out var g) || f.TryGetGlyph('?', out g) ? g.Advance * k : f.SpaceAdvance * k);
            if (ch == ' ') lastSpace = i;
            else if (x + adv > maxWidth && i > start)
            {
                // Break at the last space of the line; a word longer than the line breaks where it must.
                if (lastSpace > start) { next = lastSpace + 1; return lastSpace; }
                next = i;
                return i;
            }
            x += adv;
        }
        next = s.Length + 1;
        return s.Length;
    }

    private static float TrimmedWidth(BitmapFont f, ReadOnlySpan<char> s, int start, int end, float k)
    {
        while (end > start && s[end - 1] == ' ') end--;
        float x = 0, lastRight = 0;
        for (int i = start; i < end; i++)
        {
            char ch = s[i];
            if (ch == ' ') { x += f.SpaceAdvance * k; continue; }
            if (!f.TryGetGlyph(ch, out var g) && !f.TryGetGlyph('?', out g)) { x += f.SpaceAdvance * k; continue; }
            lastRight = x + g.Width * k;
            x += g.Advance * k;
        }
        return lastRight;
    }

    private void AddQuad(in GlyphQuad q)
    {
        if (_quadCount == _quads.Length) Array.Resize(ref _quads, Math.Max(16, _quads.Length * 2));
        _quads[_quadCount++] = q;
    }
}
