using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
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
    /// <summary>The button's picture: while locked it shows <see cref="lockedSprite"/>, the creature's dark shape.</summary>
    public Image? picture;
    public Sprite? lockedSprite;
    /// <summary>The creature's name, hidden while locked.</summary>
    public GameObject? label;

    [NotCopied] private Button? _button;
    [NotCopied] private Sprite? _openSprite;
    [NotCopied] private bool _open;

    protected override void OnFirstFrame()
    {
        _button = GetComponent<Button>();
        if (_button != null) _button.interactable = false;
        _openSprite = picture?.sprite;
        ShowLocked(true);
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
        if (!_open && _button is { interactable: true }) ShowLocked(false);
    }

    private void ShowLocked(bool locked)
    {
        _open = !locked;
        if (picture != null && lockedSprite != null) picture.sprite = locked ? lockedSprite : _openSprite;
        label?.SetActive(!locked);
    }
}
