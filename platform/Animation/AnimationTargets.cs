using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Animation;

/// <summary>
/// A component that shows the animator's current frame, usually the sprite renderer of the same object.
/// The animator calls <see cref="SetFrame"/> when the shown frame changes (and when a state starts);
/// the renderer draws <c>atlas.Frame(frameIndex)</c>. Animation never draws.
/// </summary>
public interface ISpriteFrameTarget
{
    /// <summary>Show frame <paramref name="frameIndex"/> of <paramref name="atlas"/>.</summary>
    void SetFrame(SpriteAtlas atlas, int frameIndex);
}

/// <summary>A component whose colour a clip's "color" track drives (a sprite, a UI image or label).</summary>
public interface IColorTarget
{
    /// <summary>Sets the colour, alpha included.</summary>
    void ApplyAnimatedColor(Color color);
}

/// <summary>A component whose alpha a clip's "alpha" track drives (a sprite's colour alpha, a UI group).</summary>
public interface IAlphaTarget
{
    /// <summary>Sets the alpha, 0..1.</summary>
    void ApplyAnimatedAlpha(float alpha);
}
