/*
 * Receives animation frames as an atlas and an index and shows the matching sprite on an Image,
 * loading a sheet only when the atlas changes.
 */
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>Lets an animator play on a UI image: the album's portrait shows the chosen creature moving.</summary>
public class AlbumPortrait : Behaviour, ISpriteFrameTarget
{
    public Image? image;

    [NotCopied] private SpriteAtlas? _atlas;
    [NotCopied] private SpriteSheet? _sheet;

    protected override void OnCreate() => image ??= GetComponent<Image>();

    public void SetFrame(SpriteAtlas atlas, int frameIndex)
    {
        image ??= GetComponent<Image>();
        if (image == null) return;
        if (!ReferenceEquals(atlas, _atlas))
        {
            var assets = Engine?.Assets ?? Platform.Core.Engine.Current?.Assets;
            if (assets == null) return;
            _sheet = assets.Load<SpriteSheet>(atlas.Path);
            // Remembered only once the sheet is loaded, so a call that returned early for lack of
            // assets is retried on the next frame.
            _atlas = atlas;
        }
        var frames = _sheet!.Frames;
        // The unsigned cast turns -1 into a huge number, so one test rejects both ends and the
        // image keeps its sprite.
        if ((uint)frameIndex < (uint)frames.Length) image.sprite = frames[frameIndex];
    }
}
