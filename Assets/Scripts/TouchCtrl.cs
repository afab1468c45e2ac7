using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// Turns the on-screen buttons, the keyboard and the controller actions into requests to the hero. It
/// never moves the hero itself: it only writes the hero's request fields, which the hero's frame reads.
/// </summary>
public class TouchCtrl : Behaviour
{
    public Playermovement? thePlayer;
    public Button? pauseButton;
    public Button? inventoryButton;
    /// <summary>The food quick-slot objects, in food column order.</summary>
    public GameObject?[] foods = new GameObject?[18];
    public Button?[] foodsButt = new Button?[18];
    /// <summary>The potion quick-slot objects.</summary>
    public GameObject?[] poision = new GameObject?[12];
    public Button?[] poisionButt = new Button?[12];
    /// <summary>Shows the current resolution.</summary>
    public Text? res;

    private const int FoodSlots = 18;
    private const int PotionSlots = 12;

    // Found early as well, so that a button pressed in the very first frame already reaches the hero.
    protected override void OnCreate()
    {
        thePlayer ??= FindObjectOfType<Playermovement>();
        _keys = HeroBindings.Load(Game);
        Game.Input.UseActions(HeroBindings.ApplyPad(Game.Input.Actions, _keys));
        CacheKeys();
    }

    protected override void OnFirstFrame() => thePlayer = FindObjectOfType<Playermovement>() ?? thePlayer;

    // The keyboard, in a fixed order: when several keys change in one frame the later write wins.
    protected override void OnFrame()
    {
        var input = Game.Input;
        // While a panel has the keys they only let go: nothing pressed there waits for the hero.
        bool presses = !PanelHasKeys;
        if (thePlayer is { ToggleHolds: true })
        {
            // A press raises the shield, the next lowers it; letting go does nothing.
            if (presses && HeroBindings.AnyDown(input, _shield)) ToggleShield();
        }
        else
        {
            if (presses && HeroBindings.AnyDown(input, _shield)) BlockButton();
            if (HeroBindings.AnyUp(input, _shield)) UnpressedBlockButton();
        }
        if (presses && HeroBindings.AnyDown(input, _sword)) AttackButton();
        if (presses && HeroBindings.AnyDown(input, _roll)) RollButton();
        if (presses && HeroBindings.AnyDown(input, _right)) RightArrow();
        if (presses && HeroBindings.AnyDown(input, _left)) LeftArrow();
        if (presses && HeroBindings.AnyDown(input, _jump)) JumpButton();
        if (HeroBindings.AnyUp(input, _right)) UnpressedArrowRight();
        if (HeroBindings.AnyUp(input, _left)) UnpressedArrowLeft();
        _touchShow.Frame(Game, thePlayer);
    }

    [NotCopied] private Lanternvale.Platform.Input.InputBindings? _keys;
    [NotCopied] private Key[] _left = [], _right = [], _jump = [], _roll = [], _sword = [], _shield = [], _interact = [Key.E];

    /// <summary>The keys that press the context button the hero stands at (and open talks).</summary>
    public Key[] InteractKeys => _interact;
    [NotCopied] private readonly TouchButtonsShow _touchShow = new();

    private void CacheKeys()
    {
        var b = _keys!;
        _left = b.KeysOf(HeroBindings.Left);
        _right = b.KeysOf(HeroBindings.Right);
        _jump = b.KeysOf(HeroBindings.Jump);
        _roll = b.KeysOf(HeroBindings.Roll);
        _sword = b.KeysOf(HeroBindings.Sword);
        _shield = b.KeysOf(HeroBindings.Shield);
        _interact = b.KeysOf(HeroBindings.Interact);
    }

    // ------------------------------------------------------------------ requests

    public void LeftArrow() => Press(-1f);
    public void RightArrow() => Press(1f);

    public void UnpressedArrowLeft() => ReleaseRun();
    public void UnpressedArrowRight() => ReleaseRun();

    /// <summary>Stops the hero (also used by talks).</summary>
    public void UnpressedArrow()
    {
        var p = thePlayer!;
        p.hDirection = 0f;
        p.buttons = true;
    }

    public void BlockButton() => Press(5f);

    public void UnpressedBlockButton()
    {
        var p = thePlayer!;
        p.hDirection = 0f;
        p.buttons = true;
        p.notRoll = false;
    }

    public void AttackButton()
    {
        var p = thePlayer!;
        p.hDirection = 4f;
        p.buttons = true;
    }

    public void RollButton()
    {
        var p = thePlayer!;
        p.hDirection = 3f;
        p.buttons = true;
        p.rollB = true;
    }

    /// <summary>Buffers a pending jump now, then raises a new request for the hero's next frame.</summary>
    public void JumpButton()
    {
        var p = thePlayer!;
        p.JumpSpace();
        p.jumpb = true;
    }

    public void UnpressedJump() { }

    // A held run or shield button.
    private void Press(float code)
    {
        var p = thePlayer!;
        p.hDirection = code;
        p.buttons = true;
        p.notRoll = true;
    }

    // Releasing a run button never cancels a raised shield.
    private void ReleaseRun()
    {
        var p = thePlayer!;
        if (p.hDirection == 5f) return;
        p.hDirection = 0f;
        p.buttons = true;
        p.notRoll = false;
    }

    // ------------------------------------------------------------------ controller actions

    private void OnJump() { if (!PanelHasKeys) JumpButton(); }
    private void OnRoll() { if (!PanelHasKeys) RollButton(); }
    private void OnAttack() { if (!PanelHasKeys) AttackButton(); }
    private void OnShield()
    {
        if (PanelHasKeys) return;
        if (thePlayer is { ToggleHolds: true }) ToggleShield();
        else BlockButton();
    }

    private void OnOffShield() { if (thePlayer is not { ToggleHolds: true }) UnpressedBlockButton(); }

    // The held shield as a switch: up while the hero's request is the block, else down.
    private void ToggleShield()
    {
        if (thePlayer != null && thePlayer.hDirection == 5) UnpressedBlockButton();
        else BlockButton();
    }
    private void OnLaftRun() { if (!PanelHasKeys) LeftArrow(); }
    private void OnLeftRunUp() => ReleaseRun();
    private void OnRightRun() { if (!PanelHasKeys) RightArrow(); }
    private void OnRightRunUp() => ReleaseRun();
    private void OnMenue() => pauseButton?.Click();
    private void OnInventory() => inventoryButton?.Click();
    private void OnFood() { if (!PanelHasKeys) ClickFirstActive(foods, foodsButt, FoodSlots); }
    private void OnDrug() { if (!PanelHasKeys) ClickFirstActive(poision, poisionButt, PotionSlots); }

    // A panel of the hero is open, or a panel's keys are in use this frame (the death screen's too).
    private bool PanelHasKeys => Game.Ui.Navigation.HasKeys || (thePlayer != null && thePlayer.PanelOpen);

    // The lowest active quick slot is the one the action uses.
    private static void ClickFirstActive(GameObject?[] slots, Button?[] buttons, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (i >= slots.Length) return;
            var slot = slots[i];
            if (slot == null || !slot.ActiveSelf) continue;
            if (i < buttons.Length) buttons[i]?.Click();
            return;
        }
    }

    // ------------------------------------------------------------------ resolutions

    public void Res1() => SetResolution(2960, 1440);
    public void Res2() => SetResolution(1480, 720);
    public void Res3() => SetResolution(740, 360);
    public void Res4() => SetResolution(500, 360);

    private void SetResolution(int width, int height)
    {
        var screen = Game.Render.Screen;
        screen.SetResolution(width, height, true);
        if (res != null) res.text = screen.CurrentResolutionText;
    }
}
