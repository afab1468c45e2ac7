using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The HUD's pieces fade while the hero or a creature near him is behind them, so our own panels never hide
/// who is fighting; they come back when the way is clear. It watches the HUD's pieces and, one level down,
/// the pieces of <see cref="groups"/> (the item strip with its buttons).
/// </summary>
public class HudFade : Behaviour
{
    public Playermovement? player;
    /// <summary>Pieces whose own pieces fade one by one.</summary>
    public GameObject?[] groups = Array.Empty<GameObject?>();
    /// <summary>How much of a piece shows while something is behind it.</summary>
    public float fadedAlpha = 0.3f;
    /// <summary>Alpha change per second.</summary>
    public float fadeSpeed = 5f;
    /// <summary>World units around the hero in which creatures are watched.</summary>
    public float watchRadius = 14f;
    /// <summary>Whether creatures near the hero fade pieces too; off where a faded piece would look switched off mid-fight.</summary>
    public bool watchCreatures = true;

    [NotCopied] private (RectTransform Rect, CanvasGroup Group)[] _pieces = Array.Empty<(RectTransform, CanvasGroup)>();
    [NotCopied] private readonly List<Enemy> _enemies = new(64);
    [NotCopied] private readonly List<(Vector2 Min, Vector2 Max)> _watched = new(32);

    /// <summary>True while the piece is faded or fading.</summary>
    public bool IsFaded(GameObject piece)
    {
        for (int i = 0; i < _pieces.Length; i++)
            if (_pieces[i].Rect.GameObject == piece) return _pieces[i].Group.alpha < 0.999f;
        return false;
    }

    protected override void OnFirstFrame()
    {
        player ??= FindObjectOfType<Playermovement>();
        var list = new List<(RectTransform, CanvasGroup)>();
        void Take(GameObject piece)
        {
            var rt = piece.GetComponent<RectTransform>();
            if (rt == null) return;
            var group = piece.GetComponent<CanvasGroup>() ?? piece.AddComponent<CanvasGroup>();
            list.Add((rt, group));
        }
        foreach (var child in GameObject.Transform.Children)
        {
            bool isGroup = Array.IndexOf(groups, child.GameObject) >= 0;
            if (!isGroup) { Take(child.GameObject); continue; }
            foreach (var inner in child.Children) Take(inner.GameObject);
        }
        _pieces = list.ToArray();
    }

    protected override void OnLateFrame()
    {
        var cam = Camera.Main;
        var screen = Engine?.Render.Screen;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (cam == null || screen == null || canvas == null || player == null) return;
        float s = canvas.ScaleFor(screen.Width, screen.Height);

        // What must stay seen, in the canvas' units.
        _watched.Clear();
        Watch(ContextPrompts.PictureBox(player.GameObject, player.Transform.Position), cam, screen, s);
        _enemies.Clear();
        if (watchCreatures) GameObject.Scene?.FindAll(_enemies);
        var hero = player.Transform.Position;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (!e.IsActiveAndEnabled || e.dim || Vector2.Distance(e.Transform.Position, hero) > watchRadius) continue;
            Watch(ContextPrompts.PictureBox(e.GameObject, e.Transform.Position), cam, screen, s);
        }
        _enemies.Clear();

        float step = fadeSpeed * Time.UnscaledDelta;
        for (int i = 0; i < _pieces.Length; i++)
        {
            var (rect, group) = _pieces[i];
            bool behind = false;
            for (int w = 0; w < _watched.Count && !behind; w++)
                behind = rect.CanvasMin.X < _watched[w].Max.X && rect.CanvasMax.X > _watched[w].Min.X &&
                         rect.CanvasMin.Y < _watched[w].Max.Y && rect.CanvasMax.Y > _watched[w].Min.Y;
            float target = behind ? fadedAlpha : 1f;
            if (group.alpha < target) group.alpha = MathF.Min(target, group.alpha + step);
            else if (group.alpha > target) group.alpha = MathF.Max(target, group.alpha - step);
        }
    }

    private void Watch(Bounds world, Camera cam, Screen screen, float s)
    {
        var a = cam.WorldToScreenPoint(world.Min);
        var b = cam.WorldToScreenPoint(world.Max);
        var half = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        _watched.Add(((Vector2.Min(a, b) - half) / s, (Vector2.Max(a, b) - half) / s));
    }
}
