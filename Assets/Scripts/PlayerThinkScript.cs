using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>A place where the hero thinks a line: it types itself into the thought bubble, once.</summary>
public class PlayerThinkScript : Behaviour
{
    /// <summary>The thought.</summary>
    public string think = "";
    public Text? thinkText;
    /// <summary>The bubble.</summary>
    public GameObject? thinkObject;
    public GameObject? actiavteObject;

    [NotCopied] private bool _thinking;
    [NotCopied] private Sequence? _typing;
    private const float LetterSeconds = 0.03f;

    // One list for every look, so a thought starting makes none.
    // One list per engine thread (engines run side by side in tests).
    [ThreadStatic] private static List<PlayerThinkScript>? _others;

    // The bubble's text has room for this thought from the start: a long first thought typed letter by
    // letter would otherwise grow its buffer mid-play.
    protected override void OnFirstFrame()
    {
        _others ??= new List<PlayerThinkScript>(16);
        ThoughtBubble.MakeRoom();
        thinkText?.ReserveLetters(think.Length + 1);
    }

    protected override void OnTriggerStart(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || _thinking) return;
        _thinking = true;
        // A thought still typing into the same bubble gives way, or the two would interleave letter by letter.
        var others = _others ??= new List<PlayerThinkScript>(16);
        GameObject.Scene!.FindAll(others);
        foreach (var earlier in others)
            if (earlier != this && earlier._thinking && earlier.thinkText == thinkText) earlier.GiveWay();
        others.Clear();
        // 1.
        actiavteObject?.SetActive(true);
        // 2. Off and on again restarts the bubble's show animation.
        if (thinkObject != null)
        {
            thinkObject.GetComponent<ThoughtBubble>()?.SizeFor(think);
            if (thinkObject.ActiveSelf) thinkObject.SetActive(false);
            thinkObject.SetActive(true);
        }
        // 3.
        if (thinkText != null) thinkText.text = " ";
        _typing = StartSequence(TypeThink());
    }

    // Cut short by a newer thought: this one is told as far as it got.
    private void GiveWay()
    {
        StopSequence(_typing);
        _thinking = false;
        Destroy(GameObject);
    }

    private IEnumerator<Wait> TypeThink()
    {
        for (int i = 0; i < think.Length; i++)
        {
            if (thinkText != null) thinkText.Append(think[i]);
            yield return Wait.Seconds(LetterSeconds);
        }
        Destroy(GameObject);
    }
}
