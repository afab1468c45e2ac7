using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// A level button of levels 2 to 8: locked until the saved level reaches its own. The saved level is
/// read once, before the first frame; an unreadable record leaves the button locked. A locked button
/// wears a lock and a line naming the level that opens it; it can still be focused and pressed, and a
/// press says again what opens it.
/// </summary>
public abstract class LevelButton : Behaviour
{
    /// <summary>The saved level.</summary>
    public int lenumber;
    /// <summary>The lock picture, shown while locked (optional).</summary>
    public GameObject? lockMark;
    /// <summary>The line saying what opens the level, shown while locked (optional).</summary>
    public Text? lockLine;
    /// <summary>How long the line stays lit after a press on the locked button, in real seconds.</summary>
    public float lockFlashTime = 1.2f;

    private static readonly Color LineColor = new(0.77f, 0.8f, 0.88f, 1f);
    private static readonly Color LineLit = new(1f, 0.84f, 0.36f, 1f);

    [NotCopied] private float _flash;
    [NotCopied] private bool _listening;

    /// <summary>The level this button starts (2 ... 8).</summary>
    protected abstract int Level { get; }

    /// <summary>True while the saved level does not open this button's level.</summary>
    public bool IsLocked => lenumber <= Level - 1;

    protected override void OnFirstFrame()
    {
        var button = GetComponent<Button>();
        if (button != null) button.interactable = false;
        lenumber = SaveSystem.LoadPlayer(Game.Storage, Game.Log)?.level ?? 0;
        Le();
    }

    /// <summary>Level N opens once the saved level is N or more.</summary>
    public void Le()
    {
        var button = GetComponent<Button>();
        if (button != null) button.interactable = lenumber > Level - 1;
        ShowLock();
        if (button != null && !_listening)
        {
            _listening = true;
            button.onLockedPress.AddListener(SayLocked);
        }
    }

    /// <summary>A press on the locked button: the line says it again, lit for a moment.</summary>
    public void SayLocked()
    {
        if (!IsLocked || lockLine == null) return;
        lockLine.text = "Finish level " + (Level - 1) + " first";
        _flash = lockFlashTime;
        lockLine.color = LineLit;
    }

    protected override void OnFrame()
    {
        if (_flash <= 0f || lockLine == null) return;
        _flash -= Game.Time.UnscaledDelta;
        if (_flash <= 0f) { lockLine.color = LineColor; lockLine.text = "Finish level " + (Level - 1); }
    }

    private void ShowLock()
    {
        bool locked = IsLocked;
        lockMark?.SetActive(locked);
        if (lockLine == null) return;
        lockLine.GameObject.SetActive(locked);
        if (locked) { lockLine.text = "Finish level " + (Level - 1); lockLine.color = LineColor; }
    }
}
