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
    private const float LetterSeconds = 0.03f;

    protected override void OnTriggerStart(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || _thinking) return;
        _thinking = true;
        // 1.
        actiavteObject?.SetActive(true);
        // 2. Off and on again restarts the bubble's show animation.
        if (thinkObject != null)
        {
            if (thinkObject.ActiveSelf) thinkObject.SetActive(false);
            thinkObject.SetActive(true);
        }
        // 3.
        if (thinkText != null) thinkText.text = " ";
        StartSequence(TypeThink());
    }

    private IEnumerator<Wait> TypeThink()
    {
        for (int i = 0; i < think.Length; i++)
        {
            if (thinkText != null) thinkText.text += think[i];
            yield return Wait.Seconds(LetterSeconds);
        }
        Destroy(GameObject);
    }
}
