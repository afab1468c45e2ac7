using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>A short line that shows for a few seconds of real time (panels stop game time) and hides again.</summary>
public class FadingLine : Behaviour
{
    public Text? text;
    /// <summary>Seconds the line stays.</summary>
    public float showSeconds = 2.5f;

    [NotCopied] private double _until = double.NaN;

    protected override void OnCreate() => text ??= GetComponent<Text>();

    /// <summary>Shows <paramref name="line"/> for <see cref="showSeconds"/>.</summary>
    public void Say(string line)
    {
        text ??= GetComponent<Text>();
        if (text != null) text.text = line;
        GameObject.SetActive(true);
        _until = Game.Time.UnscaledTimeDouble + showSeconds;
    }

    protected override void OnFrame()
    {
        if (Time.UnscaledTimeDouble < _until) return;
        _until = double.NaN;
        GameObject.SetActive(false);
    }
}
