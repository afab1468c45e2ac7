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
        // People who wait switched off (a walker, a speaker a fight switches on) talk later in the same box.
        var talks = new List<NPC_Button>();
        foreach (var root in GameObject.Scene!.Roots) root.GameObject.GetComponentsInChildren(talks, includeInactive: true);
        _talks = talks.ToArray();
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
            // An open panel (pause, bag, shop) or a talk has the hero's keys: prompts wait off screen till it ends.
            if (player.PanelOpen || player.TalkHeld) { rt.anchoredPosition = OffScreen; continue; }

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

        PlaceTalkBoxes(cam, screen, heroBox);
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

    // The talk box's design in its own units: the portrait on the left, the name over the line, the
    // "next" hint under it. The box grows with the line so no line leaves it, at either text size.
    private const float BoxW = 2200f, BoxH = 440f, PadTop = 28f, NameGap = 18f, HintGap = 4f, PadBottom = 16f;
    private const float TextLeft = 425f, TextRight = 125f, PortraitLeft = 225f, PortraitTop = 60f, HintRight = 40f, HintW = 260f;

    private struct TalkParts
    {
        public RectTransform? Name, Line, Hint, Portrait, Continue;
        public Text? NameText, LineText, HintText;
    }

    [NotCopied] private TalkParts[] _parts = Array.Empty<TalkParts>();

    private static TalkParts PartsOf(NPC_Button t)
    {
        var box = t.dialogueBox;
        if (box == null) return default;
        RectTransform? Child(string name) => box.Transform.Find(name)?.GameObject.GetComponent<RectTransform>();
        var p = new TalkParts
        {
            Name = t.nameTagText?.GetComponent<RectTransform>(), Line = t.displayDialogue?.GetComponent<RectTransform>(),
            Hint = Child("Hint"), Portrait = t.portrait?.GetComponent<RectTransform>(), Continue = Child("Continue"),
            NameText = t.nameTagText, LineText = t.displayDialogue,
        };
        p.HintText = p.Hint?.GetComponent<Text>();
        // Only a box laid out as ours (its labels its own children) is resized.
        if (p.Line == null || p.Line.Transform.Parent != box.Transform || p.Name == null || p.Name.Transform.Parent != box.Transform) return default;
        return p;
    }

    /// <summary>Sizes a talk's box for a whole line and its speaker at the text size; returns the box's size in its own units.</summary>
    public Vector2 FitTalkBox(NPC_Button t, string name, string line, float pxPerCanvas, float windowScale, float canvasWidth, bool screenWide = false)
    {
        var rt = t.dialogueBox?.GetComponent<RectTransform>();
        if (rt == null) return Vector2.Zero;
        int i = Array.IndexOf(_talks, t);
        var p = i >= 0 && i < _parts.Length ? _parts[i] : PartsOf(t);
        if (p.Line == null || p.LineText == null || p.Name == null || p.NameText == null) return rt.sizeDelta;
        float factor = player?.TextFactor ?? 1f;
        p.LineText.sizeFactor = p.NameText.sizeFactor = factor;
        if (p.HintText != null) p.HintText.sizeFactor = factor;

        // Picture pixels per box unit; measured a little narrower than drawn, so a rounding never wraps one more line.
        float u = pxPerCanvas * talkBoxScale;
        float widest = MathF.Max(BoxW, canvasWidth / talkBoxScale - 80f);
        float w = screenWide ? widest : MathF.Min(BoxW * factor, widest);
        float textW = w - TextLeft - TextRight;
        float nameH = p.NameText.MeasureHeight(name, textW * u - 0.5f, pxPerCanvas, windowScale, out _) / u + 2f;
        float lineH = p.LineText.MeasureHeight(line, textW * u - 0.5f, pxPerCanvas, windowScale, out _) / u + 2f;
        // The hint keeps to one line: its box widens in a small window where the letters round up.
        float hintW = p.HintText != null ? MathF.Max(HintW, p.HintText.MeasureWidth(p.HintText.text, pxPerCanvas, windowScale) / u + 4f) : HintW;
        float hintH = p.HintText != null ? p.HintText.MeasureHeight(p.HintText.text, hintW * u, pxPerCanvas, windowScale, out _) / u + 2f : 0f;
        float h = MathF.Max(BoxH, PadTop + nameH + NameGap + lineH + HintGap + hintH + PadBottom);

        rt.sizeDelta = new Vector2(w, h);
        float left = -w * 0.5f + TextLeft, top = h * 0.5f - PadTop;
        Place(p.Name, new Vector2(left + textW * 0.5f, top - nameH * 0.5f), new Vector2(textW, nameH));
        top -= nameH + NameGap;
        Place(p.Line, new Vector2(left + textW * 0.5f, top - lineH * 0.5f), new Vector2(textW, lineH));
        if (p.Hint != null) Place(p.Hint, new Vector2(w * 0.5f - HintRight - hintW * 0.5f, -h * 0.5f + PadBottom + hintH * 0.5f), new Vector2(hintW, hintH));
        if (p.Portrait != null) p.Portrait.anchoredPosition = new Vector2(-w * 0.5f + PortraitLeft, h * 0.5f - PortraitTop - p.Portrait.sizeDelta.Y * 0.5f);
        if (p.Continue != null) Place(p.Continue, Vector2.Zero, new Vector2(w, h));
        return rt.sizeDelta;

        static void Place(RectTransform r, Vector2 at, Vector2 size)
        {
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0.5f, 0.5f);
            if (r.anchoredPosition != at) r.anchoredPosition = at;
            r.sizeDelta = size;
        }
    }

    // The open talk's box above its speaker, kept on screen and off the hero.
    private void PlaceTalkBoxes(Camera cam, Screen screen, in Bounds heroBox)
    {
        if (_parts.Length != _talks.Length)
        {
            _parts = new TalkParts[_talks.Length];
            for (int i = 0; i < _talks.Length; i++) _parts[i] = _talks[i] != null ? PartsOf(_talks[i]) : default;
        }
        for (int i = 0; i < _talks.Length; i++)
        {
            var t = _talks[i];
            if (t == null || t.IsDestroyed || t.dialogueBox == null || !t.dialogueBox.ActiveInHierarchy) continue;
            var rt = t.dialogueBox.GetComponent<RectTransform>();
            var canvas = CanvasOf(t.dialogueBox);
            if (rt == null || canvas == null) continue;
            float pxPerCanvas = canvas.ScaleFor(screen.Width, screen.Height);
            var half = canvas.SizeFor(screen.Width, screen.Height) * 0.5f;
            FitTalkBox(t, t.ShownName, t.ShownLine, pxPerCanvas, Engine!.Render.WindowScale, half.X * 2f);
            var at = cam.WorldToScreenPoint(new Vector2(t.Transform.Position.X, HeadOf(t, heroBox) + margin));
            var c = new Vector2(at.X - screen.Width * 0.5f, at.Y - screen.Height * 0.5f) / pxPerCanvas;
            var size = rt.sizeDelta * talkBoxScale;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.pivot = new Vector2(0.5f, 0f);
            c = OnScreen(c, size, half);

            // The hero's picture on this canvas, with the clearance kept round prompts.
            var lo = (cam.WorldToScreenPoint(heroBox.Min - new Vector2(clearance)) - new Vector2(screen.Width, screen.Height) * 0.5f) / pxPerCanvas;
            var hi = (cam.WorldToScreenPoint(heroBox.Max + new Vector2(clearance)) - new Vector2(screen.Width, screen.Height) * 0.5f) / pxPerCanvas;
            // Lifted clear of him like the prompts; where the screen's top stops that, beside him on the
            // speaker's side, else the other side, else under his feet, else as wide as the screen.
            if (Covers(c, size, lo, hi)) c = OnScreen(new Vector2(c.X, hi.Y), size, half);
            if (Covers(c, size, lo, hi))
            {
                bool speakerLeft = t.Transform.Position.X < player!.Transform.Position.X;
                var left = OnScreen(new Vector2(lo.X - size.X * 0.5f, c.Y), size, half);
                var right = OnScreen(new Vector2(hi.X + size.X * 0.5f, c.Y), size, half);
                var under = OnScreen(new Vector2(c.X, lo.Y - size.Y), size, half);
                var first = speakerLeft ? left : right;
                var second = speakerLeft ? right : left;
                c = !Covers(first, size, lo, hi) ? first : !Covers(second, size, lo, hi) ? second : under;
                if (Covers(c, size, lo, hi))
                {
                    // A line too long for either side: as wide as the screen, so it is lower, over his head.
                    FitTalkBox(t, t.ShownName, t.ShownLine, pxPerCanvas, Engine.Render.WindowScale, half.X * 2f, screenWide: true);
                    size = rt.sizeDelta * talkBoxScale;
                    c = OnScreen(new Vector2(c.X, hi.Y), size, half);
                    if (Covers(c, size, lo, hi)) c = OnScreen(new Vector2(c.X, lo.Y - size.Y), size, half);
                }
            }
            rt.anchoredPosition = c;
        }
    }

    // A box (bottom-centre pivot) kept inside the canvas, 40 units clear of its top.
    private static Vector2 OnScreen(Vector2 c, Vector2 size, Vector2 half)
    {
        c.X = Math.Clamp(c.X, -half.X + size.X * 0.5f, MathF.Max(-half.X + size.X * 0.5f, half.X - size.X * 0.5f));
        c.Y = Math.Clamp(c.Y, -half.Y, MathF.Max(-half.Y, half.Y - size.Y - 40f));
        return c;
    }

    private static bool Covers(Vector2 c, Vector2 size, Vector2 lo, Vector2 hi) =>
        c.X - size.X * 0.5f < hi.X && c.X + size.X * 0.5f > lo.X && c.Y < hi.Y && c.Y + size.Y > lo.Y;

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
