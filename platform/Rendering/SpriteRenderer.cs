using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// Draws one sprite at its object's transform: pivot at the position, flipped by a negative scale (or
/// <see cref="flipX"/>/<see cref="flipY"/>), tinted by <see cref="Renderer.color"/>. An animator on the
/// object writes its current frame into <see cref="sprite"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer, ISpriteFrameTarget, IColorTarget, IAlphaTarget
{
    /// <summary>The picture drawn now (null draws nothing).</summary>
    public Sprite? sprite;
    public bool flipX;
    public bool flipY;

    // Placement of the last visibility pass, so drawing does not walk the hierarchy again.
    [NotCopied] internal Vector2 DrawPosition;
    [NotCopied] internal Vector2 DrawScale;
    [NotCopied] internal float DrawRotation;
    [NotCopied] private SpriteAtlas? _lastAtlas;
    [NotCopied] private SpriteSheet? _lastSheet;

    /// <summary>Shows a frame of an atlas (the animator calls this; the sheet is looked up once per atlas).</summary>
    public void SetFrame(SpriteAtlas atlas, int frameIndex)
    {
        if (!ReferenceEquals(atlas, _lastAtlas))
        {
            var assets = Engine?.Assets ?? Core.Engine.Current?.Assets;
            if (assets == null) return;
            _lastSheet = assets.Load<SpriteSheet>(atlas.Path);
            _lastAtlas = atlas;
        }
        var frames = _lastSheet!.Frames;
        if ((uint)frameIndex < (uint)frames.Length) sprite = frames[frameIndex];
    }

    public void ApplyAnimatedColor(Color c) => color = c;
    public void ApplyAnimatedAlpha(float alpha) => color.a = alpha;

    internal override bool TryComputeBounds(out Bounds bounds)
    {
        var s = sprite;
        if (s == null || !IsAttached) { bounds = default; return false; }
        var t = Transform;
        DrawPosition = t.Position;
        var physics = Engine?.Physics;
        if (physics != null) DrawPosition += physics.DrawOffset(t);
        DrawScale = t.LossyScale;
        if (flipX) DrawScale.X = -DrawScale.X;
        if (flipY) DrawScale.Y = -DrawScale.Y;
        DrawRotation = t.Rotation;
        s.LocalExtents(out var min, out var max);
        bounds = TransformRect(min, max, DrawPosition, DrawScale, DrawRotation);
        return true;
    }
}
