using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>Fades a doorway's covering tile map out when the hero walks in, revealing the interior.</summary>
public class MaskOpen : Behaviour
{
    public TileMapRenderer? tileMask;
    /// <summary>Optional second map faded together with <see cref="tileMask"/>.</summary>
    public TileMapRenderer? tileMaskDark;
    /// <summary>Remaining fade time; 0 when no fade runs.</summary>
    public float timeCounter;
    /// <summary>Fade length in seconds.</summary>
    public float TimeSet = 0.25f;

    protected override void OnFrame()
    {
        if (timeCounter <= 0f) return;
        timeCounter -= Time.Delta;
        MaskFade.SetAlpha(tileMask!, tileMaskDark, 4f * timeCounter);
    }

    protected override void OnTriggerStart(Collider other)
    {
        // Only a covering map that is (nearly) opaque starts to open.
        if (other.CompareTag("Player") && tileMask!.color.a >= 0.9f) timeCounter = TimeSet;
    }
}
