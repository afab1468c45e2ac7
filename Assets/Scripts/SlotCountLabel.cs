using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// A quick slot's count shows only while the slot shows a kind: an empty slot reads as empty, not as "0".
/// Checked each frame, since eating, trading, the bag and pick-ups all switch the slots.
/// </summary>
public class SlotCountLabel : Behaviour
{
    public List<GameObject?> slots = new();
    public Text? label;

    protected override void OnFirstFrame() => label ??= GetComponent<Text>();

    protected override void OnLateFrame()
    {
        if (label == null) return;
        bool any = false;
        for (int i = 0; i < slots.Count && !any; i++) any = slots[i] is { ActiveSelf: true };
        if (label.enabled != any) label.enabled = any;
    }
}
