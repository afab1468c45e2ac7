using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The interact key (E, the pad's top button, rebindable) presses the context button the hero stands at:
/// a door's, the lift's or the shop's, the nearest one when several show. A talk offered or open at the
/// same spot keeps the key for itself. The button it would press wears the key's glyph while the
/// keyboard or the pad was used last.
/// </summary>
public class InteractKey : Behaviour
{
    public Playermovement? player;
    public TouchCtrl? touchCtrl;
    /// <summary>Tracks the device used last and holds the glyph's sprites; its image is <see cref="glyphObject"/>'s.</summary>
    public InputGlyph? glyph;
    /// <summary>The glyph, moved onto the button the key would press.</summary>
    public GameObject? glyphObject;
    /// <summary>How far around the lift's platform (world units) the hero counts as standing at it.</summary>
    public float liftReach = 1f;

    /// <summary>Keys used when no bindings were loaded.</summary>
    public static readonly Key[] DefaultKeys = { Key.E };
    private const string PadAction = "Interact";

    [NotCopied] private DoorButton[] _doors = Array.Empty<DoorButton>();
    [NotCopied] private ShopButton[] _shops = Array.Empty<ShopButton>();
    [NotCopied] private NPC_Button[] _talks = Array.Empty<NPC_Button>();
    [NotCopied] private (Button Button, LiftScript Lift)[] _lifts = Array.Empty<(Button, LiftScript)>();
    [NotCopied] private LiftCallZone?[] _liftZones = Array.Empty<LiftCallZone?>();
    [NotCopied] private Button? _glyphOn;

    /// <summary>The button the key would press now (null: none, or a talk has the key).</summary>
    public Button? Target { get; private set; }

    /// <summary>True in the frame the pad's interact control went down (through the action map, so order-free).</summary>
    public static bool PadPressed(InputSystem input) => input.WasActionFired(PadAction);

    protected override void OnFirstFrame()
    {
        player ??= FindObjectOfType<Playermovement>();
        touchCtrl ??= GetComponent<TouchCtrl>() ?? FindObjectOfType<TouchCtrl>();
        _doors = FindObjectsOfType<DoorButton>().ToArray();
        _shops = FindObjectsOfType<ShopButton>().ToArray();
        _talks = FindObjectsOfType<NPC_Button>().ToArray();
        // A lift is whatever a button's click sends: the lift that button calls.
        var lifts = new List<(Button, LiftScript)>();
        void AddLifts(Button? b)
        {
            if (b == null) return;
            foreach (var call in b.onClick.Calls)
                if (call.Target is LiftScript lift && !lifts.Contains((b, lift))) lifts.Add((b, lift));
        }
        foreach (var b in FindObjectsOfType<Button>()) AddLifts(b);
        // A lift button hidden until the hero reaches the shaft is not among the active buttons yet.
        foreach (var zone in FindObjectsOfType<LiftCallZone>()) AddLifts(zone.liftButton?.GetComponent<Button>());
        _lifts = lifts.ToArray();
        // The shaft a lift's button belongs to: standing anywhere in it, at either stop, the key calls the lift.
        var zones = FindObjectsOfType<LiftCallZone>().ToArray();
        _liftZones = new LiftCallZone?[_lifts.Length];
        for (int i = 0; i < _lifts.Length; i++)
            foreach (var zone in zones)
                if (zone.liftButton != null && zone.liftButton == _lifts[i].Button.GameObject) _liftZones[i] = zone;
        glyphObject?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var input = Game.Input;
        bool pressed = PadPressed(input) || HeroBindings.AnyDown(input, touchCtrl?.InteractKeys ?? DefaultKeys);
        bool panel = Game.Ui.Navigation.HasKeys || (player != null && player.PanelOpen);
        Target = panel || TalkHasKey() ? null : Nearest();
        ShowGlyph();
        if (pressed && Target != null) Target.Click();
    }

    private bool TalkHasKey()
    {
        for (int i = 0; i < _talks.Length; i++)
            if (_talks[i] != null && !_talks[i].IsDestroyed && _talks[i].HasInteractKey) return true;
        return false;
    }

    private Button? Nearest()
    {
        if (player == null) return null;
        var hero = player.Transform.Position;
        Button? best = null;
        float bestDistance = float.MaxValue;
        void Consider(GameObject? shown, Vector2 at)
        {
            if (shown == null || !shown.ActiveInHierarchy) return;
            var button = shown.GetComponent<Button>();
            if (button == null || !button.IsInteractable()) return;
            float d = MathF.Abs(at.X - hero.X);
            if (d < bestDistance) { bestDistance = d; best = button; }
        }
        for (int i = 0; i < _doors.Length; i++)
        {
            var door = _doors[i];
            if (door != null && !door.IsDestroyed && door.HeroInside) Consider(door.doorButton, door.Transform.Position);
        }
        for (int i = 0; i < _shops.Length; i++)
        {
            var shop = _shops[i];
            if (shop != null && !shop.IsDestroyed && shop.HeroInside) Consider(shop.shopButton, shop.Transform.Position);
        }
        for (int i = 0; i < _lifts.Length; i++)
        {
            var (button, lift) = _lifts[i];
            if (lift == null || lift.IsDestroyed) continue;
            bool inShaft = _liftZones[i] is { IsDestroyed: false, HeroInside: true };
            if (!inShaft && !AtLift(lift, hero)) continue;
            // Called from a stop, the button counts as right where the hero stands.
            Consider(button.GameObject, inShaft ? new Vector2(hero.X, lift.Transform.Position.Y) : lift.Transform.Position);
        }
        return best;
    }

    // On the platform or right beside it.
    private bool AtLift(LiftScript lift, Vector2 hero)
    {
        var box = lift.GetComponent<Lanternvale.Platform.Physics.Collider>();
        if (box == null) return false;
        var b = box.Bounds;
        return hero.X >= b.Min.X - liftReach && hero.X <= b.Max.X + liftReach &&
               hero.Y >= b.Min.Y - liftReach && hero.Y <= b.Max.Y + 2f * liftReach;
    }

    private void ShowGlyph()
    {
        bool show = Target != null && glyph != null && glyph.LastDevice != InputGlyph.Device.Touch;
        var on = show ? Target : null;
        if (on == _glyphOn || glyphObject == null) return;
        _glyphOn = on;
        if (on == null) { glyphObject.SetActive(false); return; }
        // Just left of the button, vertically centred, whatever the button's own anchors.
        glyphObject.Transform.SetParent(on.Transform, keepWorldPosition: false);
        var rect = glyphObject.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.anchorMin = rect.anchorMax = new Vector2(0f, 0.5f);
            rect.pivot = new Vector2(1f, 0.5f);
            rect.anchoredPosition = new Vector2(-12f, 0f);
        }
        glyphObject.SetActive(true);
    }
}
