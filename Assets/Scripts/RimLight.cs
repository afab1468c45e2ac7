using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Game;

/// <summary>
/// A one-pixel light outline around a sprite: four copies of its frame's flat pale silhouette (the same
/// cell of a silhouette sheet laid out like the sprite's own), a pixel out on each side and drawn just
/// behind it, so the hero stays readable on dark interior walls and under any room tint (the tint colours
/// him, never his outline).
/// </summary>
public class RimLight : Behaviour
{
    public SpriteRenderer? target;
    /// <summary>Any frame of the silhouette sheet: its texture is the one the copies draw from.</summary>
    public Sprite? silhouette;
    public Color rimColor = new(1f, 0.94f, 0.78f, 0.55f);
    /// <summary>The outline's width in the sprite's pixels.</summary>
    public float pixels = 1f;

    [NotCopied] private SpriteRenderer[] _copies = Array.Empty<SpriteRenderer>();
    // Each frame's silhouette, made once.
    [NotCopied] private readonly Dictionary<Sprite, Sprite> _flat = new();

    /// <summary>The four outline copies (tests, the debug view).</summary>
    public IReadOnlyList<SpriteRenderer> Copies => _copies;

    private static readonly Vector2[] Sides = { new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f) };

    protected override void OnFirstFrame()
    {
        target ??= GetComponent<SpriteRenderer>();
        if (target == null || GameObject.Scene == null) return;
        _copies = new SpriteRenderer[Sides.Length];
        for (int i = 0; i < Sides.Length; i++)
        {
            var obj = GameObject.Scene.CreateObject("Rim", target.Transform);
            var r = obj.AddComponent<SpriteRenderer>();
            r.sortingLayer = target.sortingLayer;
            r.orderInLayer = target.orderInLayer - 1;
            r.color = rimColor;
            _copies[i] = r;
        }
        MakeFlats(target.sprite);
        Follow();
    }

    // Every frame of the sheet the hero's picture comes from, made at the start: made as each frame first
    // showed, they were small allocations all through play.
    private void MakeFlats(Sprite? any)
    {
        var assets = Engine?.Assets;
        if (any == null || assets == null) return;
        int hash = any.Name.LastIndexOf('#');
        if (hash <= 0) return;
        SpriteSheet sheet;
        try { sheet = assets.Load<SpriteSheet>(any.Name[..hash]); }
        catch (Exception e) when (e is AssetLoadException or IOException) { return; }
        foreach (var frame in sheet.Frames) Flat(frame);
    }

    // After the animation has chosen this frame's picture.
    protected override void OnLateFrame() => Follow();

    private Sprite? Flat(Sprite? frame)
    {
        if (frame == null || silhouette == null) return null;
        if (_flat.TryGetValue(frame, out var flat)) return flat;
        flat = new Sprite(silhouette.Texture, frame.Rect, frame.PivotPixels, frame.Name + "#rim", frame.PixelsPerUnit);
        _flat[frame] = flat;
        return flat;
    }

    private void Follow()
    {
        if (target == null) return;
        var sprite = Flat(target.sprite);
        float ppu = sprite?.PixelsPerUnit ?? Sprite.DefaultPixelsPerUnit;
        var scale = target.Transform.LocalScale;
        bool shown = target.IsActiveAndEnabled && target.color.a > 0.05f;
        for (int i = 0; i < _copies.Length; i++)
        {
            var r = _copies[i];
            r.enabled = shown;
            r.sprite = sprite;
            r.flipX = target.flipX;
            r.flipY = target.flipY;
            r.color = new Color(rimColor.r, rimColor.g, rimColor.b, rimColor.a * target.color.a);
            // A pixel in the world, whatever the hero's own scale.
            var off = Sides[i] * (pixels / ppu);
            r.Transform.LocalPosition = new Vector2(off.X / MathF.Max(MathF.Abs(scale.X), 0.01f), off.Y / MathF.Max(MathF.Abs(scale.Y), 0.01f));
        }
    }
}
