using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The controls panel: shows the keys and pad controls of the hero's six actions and rebinds them. A
/// button of a row waits for the next key (or pad control); Escape (or the pad's Start) gives up. Each
/// change is saved at once in the bindings file, apart from the save record.
/// </summary>
public class KeyRebinding : Behaviour
{
    /// <summary>One per action, in the order of <see cref="HeroBindings.Defaults"/>: the label showing the keys.</summary>
    public Text?[] keyTexts = Array.Empty<Text?>();
    public Text?[] padTexts = Array.Empty<Text?>();
    /// <summary>Says what the panel waits for.</summary>
    public Text? prompt;
    public AudioSource? click;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadControl[] AllControls = Enum.GetValues<GamepadControl>();
    private const string Idle = "Choose an action to change its key or pad button.";

    [NotCopied] private InputBindings? _bindings;
    [NotCopied] private int _waitingAction = -1;
    [NotCopied] private bool _waitingForPad;
    [NotCopied] private long _waitFrom;
    [NotCopied] private readonly bool[] _padWas = new bool[Enum.GetValues<GamepadControl>().Length];

    /// <summary>The bindings shown (loaded when the panel opens).</summary>
    public InputBindings Bindings => _bindings ??= HeroBindings.Load(Game);

    /// <summary>True while the panel waits for a key or a pad control.</summary>
    public bool Waiting => _waitingAction >= 0;

    protected override void OnEnable()
    {
        if (Engine == null) return;
        _bindings = HeroBindings.Load(Game);
        Refresh();
        SetPrompt(Idle);
    }

    protected override void OnDisable()
    {
        if (Waiting) StopWaiting();
    }

    public void RebindKey(int action) => BeginWait(action, pad: false);
    public void RebindPad(int action) => BeginWait(action, pad: true);

    /// <summary>Back to the game's own controls.</summary>
    public void ResetDefaults()
    {
        click?.Play();
        if (Waiting) StopWaiting();
        _bindings = HeroBindings.Defaults();
        Store();
        SetPrompt("The default controls are back.");
    }

    private void BeginWait(int action, bool pad)
    {
        click?.Play();
        if (action < 0 || action >= Bindings.Actions.Count) return;
        _waitingAction = action;
        _waitingForPad = pad;
        // The press that chose the row must not be taken as the new key.
        _waitFrom = Time.FrameCount + 1;
        Game.Ui.Navigation.Suspended = true;
        string what = HeroBindings.Caption(Bindings.Actions[action]);
        SetPrompt(pad ? $"Press a pad button for {what} (Start gives up)" : $"Press a key for {what} (Esc gives up)");
    }

    protected override void OnFrame()
    {
        var input = Game.Input;
        bool[] edges = PadEdges(input);
        if (!Waiting || Time.FrameCount < _waitFrom) return;
        string action = Bindings.Actions[_waitingAction];
        if (input.GetKeyDown(Key.Escape) || edges[(int)GamepadControl.Start])
        {
            StopWaiting();
            SetPrompt(Idle);
            return;
        }
        if (_waitingForPad)
        {
            for (int i = 0; i < AllControls.Length; i++)
            {
                var c = AllControls[i];
                if (!edges[(int)c]) continue;
                if (c is GamepadControl.Select or GamepadControl.Guide) { SetPrompt("That button is kept for the menus."); return; }
                int swappedPad = Bindings.SwapPad(action, c);
                Finish(action, HeroBindings.PadName(c), swappedPad, pad: true);
                return;
            }
            return;
        }
        for (int i = 0; i < AllKeys.Length; i++)
        {
            var k = AllKeys[i];
            if (!input.GetKeyDown(k)) continue;
            if (IsReserved(k)) { SetPrompt("That key is kept for the menus and the window."); return; }
            int swapped = Bindings.SwapKey(action, k);
            Finish(action, HeroBindings.KeyName(k), swapped, pad: false);
            return;
        }
    }

    /// <summary>Keys the menus and the window need for themselves.</summary>
    internal static bool IsReserved(Key k) =>
        k is Key.Escape or Key.Tab or Key.Enter or Key.KeypadEnter or Key.LeftAlt or Key.RightAlt || k >= Key.F1 && k <= Key.F12;

    // Says the new binding, and the swap when another action gave the key up.
    private void Finish(string action, string what, int swapped, bool pad)
    {
        StopWaiting();
        Store();
        string line = $"{HeroBindings.Caption(action)}: {what}";
        if (swapped >= 0)
        {
            var b = Bindings;
            string now = pad ? HeroBindings.PadText(b.PadOf(swapped)) : HeroBindings.KeysText(b.KeysOf(swapped));
            line += $"  -  swapped: {HeroBindings.Caption(b.Actions[swapped])} is now {now}";
        }
        SetPrompt(line);
    }

    private void StopWaiting()
    {
        _waitingAction = -1;
        if (Engine != null) Game.Ui.Navigation.Suspended = false;
    }

    private void Store()
    {
        HeroBindings.Save(Game, Bindings);
        Game.Input.UseActions(HeroBindings.ApplyPad(Game.Input.Actions, Bindings));
        Refresh();
    }

    private void Refresh()
    {
        var b = Bindings;
        for (int i = 0; i < b.Actions.Count; i++)
        {
            if (i < keyTexts.Length && keyTexts[i] != null) keyTexts[i]!.text = HeroBindings.KeysText(b.KeysOf(i));
            if (i < padTexts.Length && padTexts[i] != null) padTexts[i]!.text = HeroBindings.PadText(b.PadOf(i));
        }
    }

    private void SetPrompt(string s)
    {
        if (prompt != null) prompt.text = s;
    }

    [NotCopied] private readonly bool[] _edges = new bool[Enum.GetValues<GamepadControl>().Length];

    private bool[] PadEdges(InputSystem input)
    {
        for (int i = 0; i < AllControls.Length; i++)
        {
            bool now = input.IsControlDown(AllControls[i]);
            _edges[i] = now && !_padWas[i];
            _padWas[i] = now;
        }
        return _edges;
    }
}
