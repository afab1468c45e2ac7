using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// A barred gate: drawn shut and solid until the object that opens it is switched on (the last quest's
/// area), then drawn open and passable, for good.
/// </summary>
public class GateBars : Behaviour
{
    /// <summary>The gate opens once this object is active.</summary>
    public GameObject? opener;
    public Sprite? openSprite;
    public AudioSource? openSound;

    /// <summary>The gate stands open.</summary>
    public bool IsOpen { get; private set; }

    protected override void OnFrame()
    {
        if (IsOpen || opener == null || !opener.ActiveInHierarchy) return;
        IsOpen = true;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null && openSprite != null) sprite.sprite = openSprite;
        var bars = GetComponent<Collider>();
        if (bars != null) bars.enabled = false;
        openSound?.Play();
    }
}
