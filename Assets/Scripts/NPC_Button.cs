using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// A person of the village. For now only what the enemies and the quick reload use: the kill count of an
/// errand with its kill stages, and the opening of a talk; the dialogue itself grows around these.
/// </summary>
public class NPC_Button : Behaviour
{
    /// <summary>The quests this person advances.</summary>
    public MainQuest_Collector? quest;
    /// <summary>The talk canvas, shown while a talk is open.</summary>
    public GameObject? wholeCanvas;
    /// <summary>The mark above the person while a talk is offered (optional).</summary>
    public GameObject? punchMark;
    /// <summary>A talk is offered.</summary>
    public bool isButton;
    /// <summary>The person speaks by itself when the hero comes near.</summary>
    public bool noTalkButtonBool;
    /// <summary>Seconds before a scripted dialogue opens.</summary>
    public float cutSceneDialogTime;
    /// <summary>Kills still needed before the next talk is offered.</summary>
    public int killCount;
    /// <summary><see cref="killCount"/> as it stood before the first frame.</summary>
    public int saveKillCount;
    /// <summary>Per kill stage: the 1-based quest to activate.</summary>
    public int[] killobjectiveNumber = Array.Empty<int>();
    /// <summary>Per kill stage: the 1-based quest to complete.</summary>
    public int[] kill_deactivateObject = Array.Empty<int>();
    /// <summary>The current kill stage.</summary>
    public int killObjectcount;
    public GameObject? activateAfterKillCount;
    public GameObject? deactivateAfterKillCount;

    protected override void OnFirstFrame()
    {
        killObjectcount = 0;
        saveKillCount = killCount;
    }

    /// <summary>Opens a talk.</summary>
    public void FirstSentence()
    {
        wholeCanvas?.SetActive(true);
        punchMark?.SetActive(false);
    }

    /// <summary>Offers the next talk.</summary>
    public void Set_isButtonBool()
    {
        isButton = true;
        punchMark?.SetActive(true);
    }

    /// <summary>An enemy that names this person died.</summary>
    public void KillCount()
    {
        killCount -= 1;
        Game.Log.Info("kill");
        if (killCount > 0) return;

        Game.Log.Info("killssss");
        if (!noTalkButtonBool) Set_isButtonBool();
        if (activateAfterKillCount != null)
        {
            activateAfterKillCount.SetActive(true);
            Game.Log.Info("Activate");
        }
        deactivateAfterKillCount?.SetActive(false);

        // One kill stage per call once the count has run out.
        if (killObjectcount < kill_deactivateObject.Length && killObjectcount < killobjectiveNumber.Length)
        {
            quest?.ComepleteQuest(kill_deactivateObject[killObjectcount] - 1);
            quest?.ActiveQuest(killobjectiveNumber[killObjectcount] - 1);
            killObjectcount += 1;
        }
    }

    public void ResetKillCount() => killCount = saveKillCount;

    /// <summary>Opens the dialogue after <see cref="cutSceneDialogTime"/> seconds of game time.</summary>
    public void DelayedFunction_DialoguePannel() => StartSequence(DelayedDialogue());

    private IEnumerator<Wait> DelayedDialogue()
    {
        yield return Wait.Seconds(cutSceneDialogTime);
        wholeCanvas?.SetActive(true);
        FirstSentence();
    }
}
