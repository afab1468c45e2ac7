using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Platform.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine pieces: corners kept at their size, edges and middle stretched (panels, buttons).</summary>
    Sliced,
    /// <summary>A share of the sprite from the left, by <see cref="Image.fillAmount"/> (bars).</summary>
    Filled,
}

/// <summary>A sprite or a plain colour over the element's rectangle; a panel when sliced.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.color"/>.</summary>
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>The sliced borders in sprite pixels: left, bottom, right, top; zero takes the sprite's own nine-slice.</summary>
    public Vector4 border;
    /// <summary>Canvas units per sprite pixel for the sliced borders.</summary>
    public float pixelScale = 4f;
    /// <summary>Share shown for <see cref="ImageType.Filled"/>, 0..1.</summary>
    public float fillAmount = 1f;
    /// <summary>Keep the sprite's proportions inside the rectangle (simple images).</summary>
    public bool preserveAspect;

    internal override void Emit(UiDrawList list, in CanvasMapping map)
    {
        var c = EffectiveColor();
        if (c.a <= 0f) return;
        var s = Tinter != null && Tinter.IsActiveAndEnabled ? Tinter.CurrentSprite(sprite) : sprite;
        var tl = map.ToPicture(new Vector2(RectMin.X, RectMax.Y));
        var br = map.ToPicture(new Vector2(RectMax.X, RectMin.Y));
        float x = tl.X, y = tl.Y, w = br.X - tl.X, h = br.Y - tl.Y;
        if (s == null) { list.AddFill(x, y, w, h, c); return; }
        var r = s.Rect;
        float sx = r.X, sy = r.Y, sw = r.Width, sh = r.Height;
        switch (type)
        {
            case ImageType.Sliced when border != Vector4.Zero || s.Border != Vector4.Zero:
                EmitSliced(list, s, border != Vector4.Zero ? border : s.Border, x, y, w, h, c, map.Scale);
                return;
            case ImageType.Filled:
            {
                float f = Math.Clamp(fillAmount, 0f, 1f);
                if (FlipX) { sx += sw * (1f - f); }
                sw *= f;
                if (FlipX) x += w * (1f - f);
                w *= f;
                break;
            }
            default:
                if (preserveAspect && sw > 0 && sh > 0)
                {
                    float k = Math.Min(w / sw, h / sh);
                    float nw = sw * k, nh = sh * k;
                    x += (w - nw) * 0.5f; y += (h - nh) * 0.5f; w = nw; h = nh;
                }
                break;
        }
        list.Add(s.Texture, sx, sy, FlipX ? -sw : sw, FlipY ? -sh : sh, x, y, w, h, c);
    }

    private void EmitSliced(UiDrawList list, Sprite s, Vector4 border, float x, float y, float w, float h, Color c, float canvasScale)
    {
        var r = s.Rect;
        // Borders in sprite pixels (left, bottom, right, top) and their size on the picture.
        float bl = border.X, bb = border.Y, br = border.Z, bt = border.W;
        float k = pixelScale * canvasScale;
        float dl = bl * k, dr = br * k, dt = bt * k, db = bb * k;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (dl + dr > w && dl + dr > 0) { float f = w / (dl + dr); dl *= f; dr *= f; }
        if (dt + db > h && dt + db > 0) { float f = h / (dt + db); dt *= f; db *= f; }
        Span<float> sxs = [r.X, r.X + bl, r.X + r.Width - br, r.X + r.Width];
        Span<float> sys = [r.Y, r.Y + bt, r.Y + r.Height - bb, r.Y + r.Height];
        Span<float> dxs = [x, x + dl, x + w - dr, x + w];
        Span<float> dys = [y, y + dt, y + h - db, y + h];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float sw = sxs[col + 1] - sxs[col], sh = sys[row + 1] - sys[row];
                float dw = dxs[col + 1] - dxs[col], dh = dys[row + 1] - dys[row];
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                list.Add(s.Texture, sxs[col], sys[row], sw, sh, dxs[col], dys[row], dw, dh, c);
            }
    }
}
