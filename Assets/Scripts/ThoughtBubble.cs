using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The hero's thought bubble: each time it is shown it stays a while, then hides itself.</summary>
public class ThoughtBubble : Behaviour
{
    /// <summary>Seconds the bubble stays.</summary>
    public float showSeconds = 4f;

    [NotCopied] private float _left;

    protected override void OnEnable() => _left = showSeconds;

    private static readonly List<ThoughtBubble> Shown = new();

    /// <summary>
    /// Ends every thought on show: a thought belongs to the moment it was had, so it ends at a door, when a
    /// talk opens (two texts at once, and the talk's is the one to read) and at a fall.
    /// </summary>
    public static void EndAll(Scene? scene)
    {
        if (scene == null) return;
        scene.FindAll(Shown);
        foreach (var bubble in Shown) bubble.GameObject.SetActive(false);
        Shown.Clear();
    }

    protected override void OnFrame()
    {
        _left -= Time.Delta;
        if (_left <= 0f) GameObject.SetActive(false);
    }
}
