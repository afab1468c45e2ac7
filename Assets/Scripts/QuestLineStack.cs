using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Keeps a collector's shown quest lines one under the other, from where the first line stands, so a new
/// side quest never hides one already shown.
/// </summary>
public class QuestLineStack : Behaviour
{
    public MainQuest_Collector? collector;
    /// <summary>Canvas units from one line's top to the next one's.</summary>
    public float step = 70f;

    [NotCopied] private Vector2 _first;
    [NotCopied] private bool _haveFirst;

    protected override void OnFirstFrame() => collector ??= GetComponent<MainQuest_Collector>();

    protected override void OnLateFrame()
    {
        var lines = collector?.questList;
        if (lines == null || lines.Length == 0) return;
        if (!_haveFirst)
        {
            if (lines[0] == null) return;
            _first = lines[0]!.Transform.LocalPosition;
            _haveFirst = true;
        }
        int shown = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line == null || !line.ActiveSelf) continue;
            var at = new Vector2(_first.X, _first.Y - shown * step);
            if (line.Transform.LocalPosition != at) line.Transform.LocalPosition = at;
            shown++;
        }
    }
}
