namespace Lanternvale.Platform.Input;

/// <summary>
/// Puts together what the window library says of the mouse's main button (its state once a frame) with
/// what a hook below it saw (every press and release, in order), so a click that began and ended between
/// two frames, which the library's state cannot show, still counts, and a click the library did see
/// counts once.
/// </summary>
/// <remarks>
/// The hook reads its events just after the library read its own, so at a frame the hook has seen at
/// least what the library has. Every click the hook saw either shows in the library as a release, now or
/// a frame later, or never does: the ones that never do are the clicks to add. While the two disagree on
/// whether the button is held, the library has not read the hook's last events yet and the count waits a
/// frame; a disagreement that lasts is the hook's loss (a grab, a missed event) and the library is taken
/// as right.
/// </remarks>
public sealed class ClickMerge
{
    /// <summary>Frames the two may disagree before the library's state is taken as right.</summary>
    public const int MaxWaitFrames = 2;
    private const int MaxPending = 8;

    private bool _hookDown;
    private bool _synced;
    private int _clicks;
    private int _pending;
    private int _waited;
    // A release the library showed before the hook had its click (only if the two read in the other order).
    private bool _credit;

    /// <summary>The hook saw the button go down; <paramref name="ours"/> is false for a press outside our window or while it lacks focus.</summary>
    public void Press(bool ours)
    {
        if (ours) _hookDown = true;
    }

    /// <summary>The hook saw the button go up: a click, if its press was ours.</summary>
    public void Release()
    {
        if (!_hookDown) return;
        _hookDown = false;
        if (_clicks < MaxPending) _clicks++;
    }

    /// <summary>
    /// Ends a frame: the library's state now (<paramref name="down"/>, and <paramref name="released"/>
    /// when it saw the button go up this frame). Returns the clicks to add, at the pointer, this frame.
    /// </summary>
    public int Resolve(bool down, bool released)
    {
        if (!_synced)
        {
            // The hook starts where the library is: a button held as the window opened is no click of ours.
            _synced = true;
            _hookDown = down;
            _clicks = 0;
            return 0;
        }
        _pending = Math.Min(_pending + _clicks, MaxPending);
        _clicks = 0;
        if (_credit && _pending > 0) { _pending--; _credit = false; }
        else _credit = false;
        if (released)
        {
            if (_pending > 0) _pending--;
            else _credit = _hookDown;
        }
        if (down == _hookDown)
        {
            _waited = 0;
            int add = _pending;
            _pending = 0;
            return add;
        }
        if (++_waited <= MaxWaitFrames) return 0;
        _waited = 0;
        _hookDown = down;
        _pending = 0;
        return 0;
    }

    /// <summary>Forgets everything (the hook lost its connection and starts over).</summary>
    public void Reset()
    {
        _synced = false;
        _hookDown = false;
        _clicks = _pending = _waited = 0;
        _credit = false;
    }
}
