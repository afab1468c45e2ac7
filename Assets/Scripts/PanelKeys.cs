using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;

namespace Lanternvale.Game;

/// <summary>
/// The desktop's way into the panels: Escape (and the pad's Start) opens the pause menu or closes the
/// panel that is open; I or Tab (and the pad's Select) opens and closes the inventory.
/// </summary>
public class PanelKeys : Behaviour
{
    public Playermovement? player;

    // The pad's actions already reach the HUD buttons; they only close what was open before this frame.
    [NotCopied] private bool _wasOpen;

    protected override void OnCreate() => player ??= FindObjectOfType<Playermovement>();

    private static void ClickShown(GameObject?[] slots)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null || !slot.ActiveInHierarchy) continue;
            slot.GetComponent<Lanternvale.Platform.UI.Button>()?.Click();
            return;
        }
    }

    protected override void OnFrame()
    {
        var hero = player;
        if (hero == null || hero.death) return;
        var input = Game.Input;
        bool open = hero.PanelOpen;
        bool back = input.GetKeyDown(Key.Escape) || (_wasOpen && input.WasActionFired("Menue"));
        bool bag = input.GetKeyDown(Key.I) || input.GetKeyDown(Key.Tab) || (_wasOpen && input.WasActionFired("Inventory"));

        if (back)
        {
            if (open) hero.Panels.CloseCurrent();
            else if (!input.WasActionFired("Menue") && hero.resumeUI is { ActiveSelf: true }) hero.ScenePause();
        }
        else if (bag)
        {
            if (open && hero.Panels.Current == hero.InventoryUI) hero.SceneInventoryOff();
            else if (!open && !input.WasActionFired("Inventory") && hero.resumeUI is { ActiveSelf: true }) hero.SceneInventory();
        }
        // Q eats and R drinks what the quick slots show (the pad's shoulders do it through the controls).
        if (!hero.PanelOpen)
        {
            if (input.GetKeyDown(Key.Q)) ClickShown(hero.foodsPlayerOnline);
            if (input.GetKeyDown(Key.R)) ClickShown(hero.poisionPlayerOnline);
        }
        _wasOpen = hero.PanelOpen;
    }
}
