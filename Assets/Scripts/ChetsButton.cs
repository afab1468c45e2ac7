using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// An album button that stays locked until the album record shows one of the slots it watches as set.
/// Once unlocked it stays unlocked.
/// </summary>
public class ChetsButton : Behaviour
{
    /// <summary>The slots this button watches.</summary>
    public bool[] arr1 = new bool[16];
    /// <summary>The album record's flags (all false until the record is read).</summary>
    public bool[] saveB1 = new bool[16];
    public int j;

    [NotCopied] private Button? _button;

    protected override void OnFirstFrame()
    {
        _button = GetComponent<Button>();
        if (_button != null) _button.interactable = false;
        var record = ChestSaveSystem.LoadPlayer();
        if (record != null) saveB1 = record.boolNew;
    }

    protected override void OnFrame() => Le();

    /// <summary>Unlocks the button when a watched slot is set.</summary>
    public void Le()
    {
        int n = Math.Min(16, Math.Min(arr1.Length, saveB1.Length));
        for (j = 0; j < n; j++)
            if (arr1[j] && saveB1[j] && _button != null) _button.interactable = true;
    }
}
