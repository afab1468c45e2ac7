using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// One of the hero's dust effects: light dust in the open, dark dust in shadow zones.
/// </summary>
public class JumpDust : Behaviour
{
    public SpriteRenderer? sprite;
    public Color spColor;
    public Color darkColor;
    public float red;
    public float green;
    public float blue;

    // Dust authored semi-transparent turns to this sand colour in the light, nearly opaque.
    private static readonly Color SandColor = new(0.7264f, 0.622f, 0.4283f, 0.9998f);

    [NotCopied] private bool _read;

    protected override void OnFirstFrame() => ReadColours();

    // The hero may walk into a shadow while the dust is still switched off (before its first frame): the
    // sprite's own colour is read at the first call, before anything paints it dark.
    private void ReadColours()
    {
        if (_read) return;
        _read = true;
        sprite ??= GetComponent<SpriteRenderer>();
        spColor = sprite?.color ?? Color.White;
        darkColor = new Color(red, green, blue, 1f);
    }

    public void Dark()
    {
        ReadColours();
        if (spColor.a < 0.9999f) darkColor = new Color(red, green, blue, 0.9998f);
        if (sprite != null) sprite.color = darkColor;
    }

    public void Light()
    {
        ReadColours();
        if (spColor.a < 0.9999f) spColor = SandColor;
        if (sprite != null) sprite.color = spColor;
    }

    /// <summary>Switches the dust object off (the end of its clip).</summary>
    public void Off() => GameObject.SetActive(false);
}
