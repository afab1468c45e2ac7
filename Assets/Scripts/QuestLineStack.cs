using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// Keeps a collector's shown quest lines one under the other, from where the first line stands, so a new
/// side quest never hides one already shown. Each line grows to hold its text at the player's text size
/// (a long quest wraps onto a second line rather than leaving its strip), and with <see cref="above"/> the
/// main quest's line and its band come first and push these lines down as they grow.
/// </summary>
public class QuestLineStack : Behaviour
{
    public MainQuest_Collector? collector;
    /// <summary>Canvas units from one line's top to the next one's.</summary>
    public float step = 70f;
    /// <summary>The main quests, shown above this collector's lines with the band behind them (optional).</summary>
    public MainQuest_Collector? above;
    /// <summary>The band behind the main quest's line (optional: else the HUD's "QuestBack").</summary>
    public RectTransform? back;

    // What each line was made as: its place, its height and its label's.
    private sealed class Strip
    {
        public GameObject Line = null!;
        public RectTransform? Rect, LabelRect;
        public Text? Label;
        public Vector2 First;
        public float Height, LabelHeight;
        public string? MeasuredText;
        public float MeasuredFactor, MeasuredScale, MeasuredHeight;
    }

    [NotCopied] private Strip?[] _mine = Array.Empty<Strip?>();
    [NotCopied] private Strip?[] _main = Array.Empty<Strip?>();
    [NotCopied] private Vector2 _backAt;
    [NotCopied] private float _backHeight, _backPadTop, _gapUnderBack;
    [NotCopied] private bool _ready;
    [NotCopied] private Playermovement? _hero;

    protected override void OnFirstFrame()
    {
        collector ??= GetComponent<MainQuest_Collector>();
        _hero = FindObjectOfType<Playermovement>();
    }

    protected override void OnLateFrame()
    {
        if (collector == null) return;
        if (!_ready && !Prepare()) return;
        float factor = _hero?.TextFactor ?? 1f;
        var screen = Engine?.Render.Screen;
        float ws = Engine?.Render.WindowScale ?? 1f;

        float y = _mine.Length > 0 && _mine[0] != null ? _mine[0]!.First.Y : 0f;
        if (_main.Length > 0 && _main[0] != null)
        {
            // The main quest's lines under each other, the band round them, this collector's lines under it.
            float top = _main[0]!.First.Y, at = top;
            bool any = false;
            foreach (var s in _main)
            {
                if (s == null || !s.Line.ActiveSelf) continue;
                float h = Fit(s, factor, screen, ws);
                Move(s, new Vector2(s.First.X, at));
                at -= h;
                any = true;
            }
            if (back != null && any)
            {
                float h = MathF.Max(_backHeight, _backPadTop + (top - at) + (_backHeight - _backPadTop - _main[0]!.Height));
                if (back.sizeDelta.Y != h) back.sizeDelta = new Vector2(back.sizeDelta.X, h);
                y = MathF.Min(y, _backAt.Y - h - _gapUnderBack);
            }
            else if (any) y = MathF.Min(y, at - (step - (_mine.Length > 0 && _mine[0] != null ? _mine[0]!.Height : 0f)));
        }
        foreach (var s in _mine)
        {
            if (s == null || !s.Line.ActiveSelf) continue;
            float h = Fit(s, factor, screen, ws);
            Move(s, new Vector2(s.First.X, y));
            y -= MathF.Max(step, h + step - s.Height);
        }
    }

    private bool Prepare()
    {
        // A level may have main quests and no side quests, or the other way round.
        _mine = Strips(collector!.questList);
        _main = above != null ? Strips(above.questList) : Array.Empty<Strip?>();
        if (back == null && _main.Length > 0 && _main[0] != null)
            back = _main[0]!.Line.Transform.Parent?.Find("QuestBack")?.GameObject.GetComponent<RectTransform>();
        if (back != null && _main.Length > 0 && _main[0] != null)
        {
            _backAt = back.anchoredPosition;
            _backHeight = back.sizeDelta.Y;
            _backPadTop = _backAt.Y - _main[0]!.First.Y;
            _gapUnderBack = _mine.Length > 0 && _mine[0] != null ? _backAt.Y - _backHeight - _mine[0]!.First.Y : 0f;
        }
        _ready = true;
        return true;
    }

    private static Strip?[] Strips(GameObject?[] lines)
    {
        var strips = new Strip?[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line == null) continue;
            var label = line.GetComponent<Text>() ?? line.GetComponentInChildren<Text>(includeInactive: true);
            var rect = line.GetComponent<RectTransform>();
            var labelRect = label?.GetComponent<RectTransform>();
            strips[i] = new Strip
            {
                Line = line, Rect = rect, Label = label, LabelRect = labelRect, First = line.Transform.LocalPosition,
                Height = rect?.sizeDelta.Y ?? 0f, LabelHeight = labelRect?.sizeDelta.Y ?? 0f,
            };
        }
        return strips;
    }

    private static void Move(Strip s, Vector2 at)
    {
        if (s.Line.Transform.LocalPosition != at) s.Line.Transform.LocalPosition = at;
    }

    // The line's height for its text now, in canvas units: the design height, or more for a wrapped line.
    private float Fit(Strip s, float factor, Screen? screen, float windowScale)
    {
        if (s.Label == null || s.Rect == null || s.LabelRect == null || screen == null) return s.Height;
        s.Label.sizeFactor = factor;
        var canvas = CanvasOf(s.Line);
        float scale = canvas?.ScaleFor(screen.Width, screen.Height) ?? 1f;
        string text = s.Label.text;
        if (!ReferenceEquals(text, s.MeasuredText) || factor != s.MeasuredFactor || scale != s.MeasuredScale)
        {
            // A little narrower than drawn, so a rounding never wraps one more line than measured.
            float px = s.Label.MeasureHeight(text, s.LabelRect.sizeDelta.X * scale - 0.5f, scale, windowScale, out _);
            s.MeasuredText = text; s.MeasuredFactor = factor; s.MeasuredScale = scale;
            s.MeasuredHeight = px / scale + 2f;
        }
        float labelH = MathF.Max(s.LabelHeight, s.MeasuredHeight);
        float h = s.Height + (labelH - s.LabelHeight);
        if (s.LabelRect != s.Rect && s.LabelRect.sizeDelta.Y != labelH) s.LabelRect.sizeDelta = new Vector2(s.LabelRect.sizeDelta.X, labelH);
        if (s.Rect.sizeDelta.Y != h) s.Rect.sizeDelta = new Vector2(s.Rect.sizeDelta.X, h);
        return h;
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
