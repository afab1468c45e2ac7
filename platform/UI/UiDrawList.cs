using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Platform.UI;

/// <summary>One textured (or plain) rectangle of the UI, in picture pixels (origin top-left, y down).</summary>
public struct UiQuad
{
    /// <summary>The image, or null for a plain colour.</summary>
    public Texture? Texture;
    public float SrcX, SrcY, SrcW, SrcH;
    public float X, Y, W, H;
    public Color Color;
}

/// <summary>The UI of a frame as rectangles in draw order; reused frame after frame.</summary>
public sealed class UiDrawList
{
    private UiQuad[] _quads = new UiQuad[512];

    public int Count { get; private set; }
    public ref UiQuad this[int i] => ref _quads[i];

    public void Clear() => Count = 0;

    public void Add(Texture? texture, float sx, float sy, float sw, float sh, float x, float y, float w, float h, Color color)
    {
        if (w == 0f || h == 0f || color.a <= 0f) return;
        if (Count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[Count++] = new UiQuad { Texture = texture, SrcX = sx, SrcY = sy, SrcW = sw, SrcH = sh, X = x, Y = y, W = w, H = h, Color = color };
    }

    /// <summary>A plain rectangle.</summary>
    public void AddFill(float x, float y, float w, float h, Color color) => Add(null, 0, 0, 0, 0, x, y, w, h, color);
}
