using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The desktop's way into the panels: Escape (and the pad's Start) opens the pause menu or closes the
/// panel that is open; I or Tab (and the pad's Select) opens and closes the inventory. Keys open and
/// close through the same buttons the mouse presses, so the music follows either way. H opens and
/// closes the help page and N the letter, unless the player has given those keys to an action.
/// </summary>
public class PanelKeys : Behaviour
{
    public Playermovement? player;
    /// <summary>The HUD's help button (optional): what H presses.</summary>
    public Button? helpButton;
    /// <summary>The HUD's letter buttons (optional): N presses the first one shown.</summary>
    public GameObject?[] letterButtons = Array.Empty<GameObject?>();

    /// <summary>The help page's key and the letter's: no action of the default controls uses them.</summary>
    public const Key HelpKey = Key.H, LetterKey = Key.N;

    [NotCopied] private bool _helpFree = true, _letterFree = true;
    [NotCopied] private bool _hadFocus = true;

    // The pad's actions already reach the HUD buttons; they only close what was open before this frame.
    [NotCopied] private bool _wasOpen;

    protected override void OnCreate() => player ??= FindObjectOfType<Playermovement>();

    protected override void OnFirstFrame()
    {
        // A player who bound H or N to an action keeps it for that action.
        var b = HeroBindings.Load(Game);
        _helpFree = b.ActionOfKey(HelpKey) < 0;
        _letterFree = b.ActionOfKey(LetterKey) < 0;
    }

    private static void ClickShown(GameObject?[] slots)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null || !slot.ActiveInHierarchy) continue;
            slot.GetComponent<Button>()?.Click();
            return;
        }
    }

    protected override void OnFrame()
    {
        var hero = player;
        if (hero == null) return;
        // A player who looks away finds the game paused (and, if asked, silent) when he comes back.
        bool focus = Game.Render.Screen.HasFocus;
        Game.Audio.Muted = hero.MuteInBackground && !focus;
        if (!focus && _hadFocus && hero.PauseInBackground && !hero.death && !hero.PanelOpen && hero.resumeUI is { ActiveSelf: true })
            Press(hero.pauseButton, hero.ScenePause);
        _hadFocus = focus;
        if (hero.death) return;
        var input = Game.Input;
        var nav = Game.Ui.Navigation;
        bool open = hero.PanelOpen;
        // Escape that already went back in a panel (its cancel button) is spent.
        bool back = (input.GetKeyDown(Key.Escape) && !nav.CancelledThisFrame) || (_wasOpen && input.WasActionFired("Menue"));
        // Escape that just ended a talk is spent too.
        if (hero.TalkLeftFrame == Time.FrameCount) back = false;
        bool bag = input.GetKeyDown(Key.I) || input.GetKeyDown(Key.Tab) || (_wasOpen && input.WasActionFired("Inventory"));

        if (back)
        {
            if (open) CloseCurrent(hero);
            else if (!input.WasActionFired("Menue") && hero.resumeUI is { ActiveSelf: true }) Press(hero.pauseButton, hero.ScenePause);
        }
        else if (bag)
        {
            if (open && hero.Panels.Current == hero.InventoryUI) CloseCurrent(hero);
            else if (!open && !input.WasActionFired("Inventory") && hero.resumeUI is { ActiveSelf: true }) Press(hero.inventoryButton, hero.SceneInventory);
        }
        else if (_helpFree && input.GetKeyDown(HelpKey)) ToggleHelp(hero);
        else if (_letterFree && input.GetKeyDown(LetterKey)) ToggleLetter(hero);
        // Q eats and R drinks what the quick slots show (the pad's shoulders do it through the controls).
        if (!hero.PanelOpen && !nav.HasKeys)
        {
            if (input.GetKeyDown(Key.Q)) ClickShown(hero.foodsPlayerOnline);
            if (input.GetKeyDown(Key.R)) ClickShown(hero.poisionPlayerOnline);
        }
        _wasOpen = hero.PanelOpen;
    }

    // Each opens with the HUD's button; the same key closes the page (or the letter) it opened. No
    // lambdas here: a closure over the hero would be made every frame.
    private void ToggleHelp(Playermovement hero)
    {
        var current = hero.Panels.Current;
        if (current != null) { if (current == hero.infoShopUI) CloseCurrent(hero); }
        else if (hero.resumeUI is { ActiveSelf: true })
        {
            if (helpButton != null && helpButton.IsActiveAndEnabled) helpButton.Click();
            else hero.SceneInfoShop();
        }
    }

    private void ToggleLetter(Playermovement hero)
    {
        var current = hero.Panels.Current;
        if (current != null) { if (current == hero.letter1 || current == hero.letter2 || current == hero.letter3) CloseCurrent(hero); }
        else if (hero.resumeUI is { ActiveSelf: true }) ClickShown(letterButtons);
    }

    // The HUD's own button when the level has one (its wiring may do more than open), else the operation.
    private static void Press(Button? button, Action open)
    {
        if (button != null && button.IsActiveAndEnabled) button.Click();
        else open();
    }

    // The panel's back button (what Escape presses in it), else its close operation.
    private static void CloseCurrent(Playermovement hero)
    {
        var back = hero.Panels.Current?.GetComponent<NavigationScope>()?.cancelButton;
        if (back != null && back.IsInteractable()) back.Click();
        else hero.Panels.CloseCurrent();
    }
}
