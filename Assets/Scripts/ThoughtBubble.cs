using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The hero's thought bubble: each time it is shown it stays a while, then hides itself.</summary>
public class ThoughtBubble : Behaviour
{
    /// <summary>Seconds the bubble stays.</summary>
    public float showSeconds = 4f;

    [NotCopied] private float _left;

    protected override void OnEnable() => _left = showSeconds;

    protected override void OnFrame()
    {
        _left -= Time.Delta;
        if (_left <= 0f) GameObject.SetActive(false);
    }
}
