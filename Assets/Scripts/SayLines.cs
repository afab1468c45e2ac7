using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Each time it is switched on, a person says these lines as a talk of its own (what follows a payment,
/// a refusal, a deed), then the object after them is switched on; it switches itself off again.
/// </summary>
public class SayLines : Behaviour
{
    public NPC_Button? npc;
    public string[] sentences = Array.Empty<string>();
    public string[] sentencesName = Array.Empty<string>();
    /// <summary>Switched on when the lines have been said (optional).</summary>
    public GameObject? after;

    [NotCopied] private bool _pending;

    // Said on a frame of its own: switched on while a talk is closing, it waits until that talk has closed.
    protected override void OnEnable() => _pending = true;

    protected override void OnFrame()
    {
        if (!_pending) return;
        _pending = false;
        var who = npc;
        if (who == null || sentences.Length == 0)
        {
            after?.SetActive(true);
            GameObject.SetActive(false);
            return;
        }
        // The person's talk number runs on through an alternative dialogue: its arrays are indexed by it.
        int at = Math.Max(who.talk_num, 0), n = at + 1;
        who.alt_Sentences = sentences;
        who.alt_sentencesName = sentencesName.Length == sentences.Length ? sentencesName : Fill(sentences.Length, sentencesName.Length > 0 ? sentencesName[0] : who.GameObject.Name);
        who.alt_all_Talk_No_arrayNO = new int[n];
        who.alt_all_Talk_No_arrayNO[at] = sentences.Length;
        who.alt_tasks = new GameObject?[n];
        who.alt_tasks[at] = after;
        who.alt_removeTasks = new GameObject?[n];
        who.alt_objectiveNumber = new int[n];
        who.alt_completeObjectNum = new int[n];
        who.ChangeDialogue();
        GameObject.SetActive(false);
    }

    private static string[] Fill(int count, string name)
    {
        var names = new string[count];
        Array.Fill(names, name);
        return names;
    }
}
