using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// The on-screen lift button shows only while the hero stands in the lift's shaft, at either stop or
/// riding, and never over an open panel.
/// </summary>
public class LiftCallZone : Behaviour
{
    public GameObject? liftButton;
    public Playermovement? player;

    // The hero may touch with more than one collider; it has left when the last one has.
    [NotCopied] private int _inside;

    public bool HeroInside => _inside > 0;

    protected override void OnFirstFrame()
    {
        player ??= FindObjectOfType<Playermovement>();
        Apply();
    }

    protected override void OnTriggerStart(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) _inside++;
        Apply();
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && _inside > 0) _inside--;
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        if (liftButton == null) return;
        bool show = _inside > 0 && !(player?.PanelOpen ?? false);
        if (liftButton.ActiveSelf != show) liftButton.SetActive(show);
    }
}
