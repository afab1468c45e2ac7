using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// Puts every context button that shows (a door's, the shop's, the lift's, a person's talk button) in the
/// world, small, just above the thing it uses, and the talk box beside the person who speaks, so none of
/// them covers the hero or a creature in a fight. Each button keeps its own canvas; only its place and
/// size change, so the mouse and touch press it where it is drawn.
/// </summary>
public class ContextPrompts : Behaviour
{
    public Playermovement? player;
    /// <summary>The buttons' size against the one their data gives.</summary>
    public float scale = 0.55f;
    /// <summary>World units between the thing's top and the prompt.</summary>
    public float margin = 0.5f;
    /// <summary>World units kept between the prompt and the hero's or a creature's picture.</summary>
    public float clearance = 0.25f;
    /// <summary>The talk box's size against the one its data gives.</summary>
    public float talkBoxScale = 0.6f;

    private readonly struct Prompt
    {
        public Prompt(GameObject button, Behaviour source) { Button = button; Source = source; }
        public readonly GameObject Button;
        public readonly Behaviour Source;
    }

    [NotCopied] private Prompt[] _prompts = Array.Empty<Prompt>();
    [NotCopied] private NPC_Button[] _talks = Array.Empty<NPC_Button>();
    [NotCopied] private LiftCallZone?[] _liftZones = Array.Empty<LiftCallZone?>();
    [NotCopied] private readonly List<Enemy> _enemies = new();

    /// <summary>The last placed prompt's world box per button (for tests and the debug view).</summary>
    public bool TryGetPlaced(GameObject button, out Bounds box)
    {
        for (int i = 0; i < _prompts.Length; i++)
            if (_prompts[i].Button == button && _placed[i].HasValue) { box = _placed[i]!.Value; return true; }
        box = default;
        return false;
    }

    [NotCopied] private Bounds?[] _placed = Array.Empty<Bounds?>();

    protected override void OnFirstFrame()
    {
        player ??= FindObjectOfType<Playermovement>();
        var list = new List<Prompt>();
        var zones = new List<LiftCallZone?>();
        foreach (var d in FindObjectsOfType<DoorButton>()) if (d.doorButton != null) Add(d.doorButton, d, null);
        foreach (var s in FindObjectsOfType<ShopButton>()) if (s.shopButton != null) Add(s.shopButton, s, null);
        _talks = FindObjectsOfType<NPC_Button>().ToArray();
        foreach (var t in _talks) if (t.button != null) Add(t.button, t, null);
        foreach (var zone in FindObjectsOfType<LiftCallZone>())
        {
            var b = zone.liftButton?.GetComponent<Button>();
            if (b == null) continue;
            foreach (var call in b.onClick.Calls)
                if (call.Target is LiftScript lift) { Add(b.GameObject, lift, zone); break; }
        }
        _prompts = list.ToArray();
        _liftZones = zones.ToArray();
        _placed = new Bounds?[_prompts.Length];
        // Smaller once, here: a scale written each frame would fight the buttons' own press animation.
        for (int i = 0; i < _prompts.Length; i++)
        {
            var rt = _prompts[i].Button.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.localScale = new Vector2(scale, scale);
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.pivot = new Vector2(0.5f, 0f);
        }
        foreach (var t in _talks)
        {
            var box = t.dialogueBox?.GetComponent<RectTransform>();
            if (box != null) box.localScale = new Vector2(talkBoxScale, talkBoxScale);
        }

        void Add(GameObject button, Behaviour source, LiftCallZone? zone)
        {
            for (int i = 0; i < list.Count; i++) if (list[i].Button == button) return;
            list.Add(new Prompt(button, source));
            zones.Add(zone);
        }
    }

    private static readonly Vector2 OffScreen = new(0f, -100000f);

    protected override void OnLateFrame()
    {
        var cam = Camera.Main;
        var screen = Engine?.Render.Screen;
        if (cam == null || screen == null || player == null) return;
        var heroBox = PictureBox(player.GameObject, player.Transform.Position);
        CollectEnemies(player.Transform.Position);

        for (int i = 0; i < _prompts.Length; i++)
        {
            var p = _prompts[i];
            _placed[i] = null;
            if (!p.Button.ActiveInHierarchy || p.Source.IsDestroyed) continue;
            var rt = p.Button.GetComponent<RectTransform>();
            var canvas = CanvasOf(p.Button);
            if (rt == null || canvas == null) continue;
            // An open panel (pause, bag, shop) has the hero's keys: its prompts wait off screen till it closes.
            if (player.PanelOpen) { rt.anchoredPosition = OffScreen; continue; }

            // The prompt's size in world units, from its canvas size.
            float pxPerCanvas = canvas.ScaleFor(screen.Width, screen.Height);
            float worldPerCanvas = pxPerCanvas / cam.PixelsPerUnit;
            var size = rt.sizeDelta * scale * worldPerCanvas;

            // Above the thing itself, and never over the hero or a creature near it.
            var top = TopOf(p, i, heroBox);
            var box = new Bounds(new Vector2(top.X - size.X * 0.5f, top.Y + margin), new Vector2(top.X + size.X * 0.5f, top.Y + margin + size.Y));
            box = Lift(box, heroBox);
            // Two buttons side by side (the tavern's door and its stall) stack instead of hiding each other.
            for (int pass = 0; pass < 3; pass++)
            {
                for (int e = 0; e < _enemies.Count; e++)
                    box = Lift(box, PictureBox(_enemies[e].GameObject, _enemies[e].Transform.Position));
                for (int j = 0; j < i; j++)
                    if (_placed[j].HasValue) box = Lift(box, _placed[j]!.Value);
            }
            _placed[i] = box;

            // World to the button's canvas (origin at its centre), kept on screen.
            var at = cam.WorldToScreenPoint(new Vector2((box.Min.X + box.Max.X) * 0.5f, box.Min.Y));
            var c = new Vector2(at.X - screen.Width * 0.5f, at.Y - screen.Height * 0.5f) / pxPerCanvas;
            var half = canvas.SizeFor(screen.Width, screen.Height) * 0.5f;
            float w = rt.sizeDelta.X * scale * 0.5f, h = rt.sizeDelta.Y * scale;
            c.X = Math.Clamp(c.X, -half.X + w, MathF.Max(-half.X + w, half.X - w));
            c.Y = Math.Clamp(c.Y, -half.Y, MathF.Max(-half.Y, half.Y - h));
            rt.anchoredPosition = c;
        }

        PlaceTalkBoxes(cam, screen);
    }

    // The top centre of what a prompt uses: a door's or the stall's area, a person, the lift at the hero's stop.
    private Vector2 TopOf(in Prompt p, int index, in Bounds heroBox)
    {
        if (p.Source is LiftScript lift)
        {
            var deck = lift.GetComponent<Collider>()?.Bounds;
            float x = lift.Transform.Position.X;
            if (deck == null) return lift.Transform.Position;
            // Called from the other stop, the prompt shows where the hero waits, not where the lift is.
            float y = MathF.Abs(deck.Value.Max.Y - heroBox.Min.Y) < 3f ? deck.Value.Max.Y : heroBox.Min.Y;
            return new Vector2(x, y + 2.6f);
        }
        if (p.Source is NPC_Button npc) return new Vector2(npc.Transform.Position.X, HeadOf(npc, heroBox));
        var area = p.Source.GetComponent<Collider>()?.Bounds;
        if (area != null) return new Vector2((area.Value.Min.X + area.Value.Max.X) * 0.5f, area.Value.Max.Y);
        return p.Source.Transform.Position;
    }

    // The top of a person's picture. A talk of its own at a place (the captain's yield at his post) has no
    // picture: it takes a person's height, the hero's, so its box and button stand above heads, not on the ground.
    private static float HeadOf(NPC_Button npc, in Bounds heroBox)
    {
        var box = PictureBox(npc.GameObject, npc.Transform.Position);
        if (box.Max.Y - box.Min.Y > 0.01f) return box.Max.Y;
        return npc.Transform.Position.Y + (heroBox.Max.Y - heroBox.Min.Y);
    }

    // A box overlapping a picture moves up until it clears it.
    private Bounds Lift(Bounds box, Bounds picture)
    {
        var grown = new Bounds(picture.Min - new Vector2(clearance), picture.Max + new Vector2(clearance));
        if (!box.Intersects(grown)) return box;
        float dy = grown.Max.Y - box.Min.Y;
        return new Bounds(box.Min + new Vector2(0f, dy), box.Max + new Vector2(0f, dy));
    }

    /// <summary>What an object's pictures cover in the world (its own sprite, else a point).</summary>
    public static Bounds PictureBox(GameObject obj, Vector2 fallback)
    {
        var sprite = obj.GetComponent<SpriteRenderer>();
        if (sprite != null && sprite.sprite != null) return sprite.Bounds;
        return new Bounds(fallback, fallback);
    }

    // The creatures near the hero: a prompt is always near him.
    private void CollectEnemies(Vector2 hero)
    {
        _enemies.Clear();
        GameObject.Scene?.FindAll(_enemies);
        for (int i = _enemies.Count - 1; i >= 0; i--)
        {
            var e = _enemies[i];
            if (!e.IsActiveAndEnabled || e.dim || Vector2.Distance(e.Transform.Position, hero) > 12f) _enemies.RemoveAt(i);
        }
    }

    // The open talk's box above its speaker, kept on screen.
    private void PlaceTalkBoxes(Camera cam, Screen screen)
    {
        for (int i = 0; i < _talks.Length; i++)
        {
            var t = _talks[i];
            if (t == null || t.IsDestroyed || t.dialogueBox == null || !t.dialogueBox.ActiveInHierarchy) continue;
            var rt = t.dialogueBox.GetComponent<RectTransform>();
            var canvas = CanvasOf(t.dialogueBox);
            if (rt == null || canvas == null) continue;
            float pxPerCanvas = canvas.ScaleFor(screen.Width, screen.Height);
            var heroBox = PictureBox(player!.GameObject, player.Transform.Position);
            var at = cam.WorldToScreenPoint(new Vector2(t.Transform.Position.X, HeadOf(t, heroBox) + margin));
            var c = new Vector2(at.X - screen.Width * 0.5f, at.Y - screen.Height * 0.5f) / pxPerCanvas;
            var half = canvas.SizeFor(screen.Width, screen.Height) * 0.5f;
            var size = rt.sizeDelta * talkBoxScale;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.pivot = new Vector2(0.5f, 0f);
            c.X = Math.Clamp(c.X, -half.X + size.X * 0.5f, MathF.Max(-half.X + size.X * 0.5f, half.X - size.X * 0.5f));
            c.Y = Math.Clamp(c.Y, -half.Y, MathF.Max(-half.Y, half.Y - size.Y - 40f));
            rt.anchoredPosition = c;
        }
    }

    private static Canvas? CanvasOf(GameObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }
}
