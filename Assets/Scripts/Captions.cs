using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// Captions for the sounds that warn (a guard's alert, a trap's rumble, a wizard's cast, a plant's shot, the
/// lift): a short line at the screen's edge on the side the sound comes from. Shown only when the player
/// turned captions on (the accessibility page).
/// </summary>
public class Captions : Behaviour
{
    /// <summary>The line at the left edge, for sounds left of the hero.</summary>
    public Text? left;
    /// <summary>The line at the right edge.</summary>
    public Text? right;
    /// <summary>The boxes shown and hidden with each line (optional: the line's own object otherwise).</summary>
    public GameObject? leftBox;
    public GameObject? rightBox;
    /// <summary>Real seconds a caption stays.</summary>
    public float showSeconds = 2.5f;

    [NotCopied] private bool _on;
    [NotCopied] private Playermovement? _hero;
    [NotCopied] private double _leftUntil = double.NaN, _rightUntil = double.NaN;

    /// <summary>True when captions show (the setting, read when the level starts).</summary>
    public bool On { get => _on; set => _on = value; }

    protected override void OnFirstFrame()
    {
        _on = AccessibilitySettings.Load(Game).Captions;
        _hero = FindObjectOfType<Playermovement>();
        Box(true)?.SetActive(false);
        Box(false)?.SetActive(false);
    }

    private GameObject? Box(bool onLeft) => onLeft ? leftBox ?? left?.GameObject : rightBox ?? right?.GameObject;

    /// <summary>Tells the scene's captions of a warning sound at <paramref name="worldX"/>.</summary>
    public static void Tell(Scene? scene, string text, float worldX) => scene?.FindFirst<Captions>()?.Say(text, worldX);

    public void Say(string text, float worldX)
    {
        if (!_on) return;
        _hero ??= FindObjectOfType<Playermovement>();
        bool onLeft = _hero != null && worldX < _hero.Transform.Position.X;
        var line = onLeft ? left : right;
        if (line == null) return;
        // The arrows towards the edge stand in the data beside each line; the text is the caller's own.
        line.text = text;
        Box(onLeft)?.SetActive(true);
        double until = Time.UnscaledTimeDouble + showSeconds;
        if (onLeft) _leftUntil = until; else _rightUntil = until;
    }

    protected override void OnFrame()
    {
        double now = Time.UnscaledTimeDouble;
        if (now >= _leftUntil) { Box(true)?.SetActive(false); _leftUntil = double.NaN; }
        if (now >= _rightUntil) { Box(false)?.SetActive(false); _rightUntil = double.NaN; }
    }
}
