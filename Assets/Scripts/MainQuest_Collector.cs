using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// A level's numbered quest list (0-based indices; callers holding 1-based numbers pass number - 1, so -1
/// means none). Only one quest's objective display is shown at a time. The highest active quest also
/// decides how and where the hero is reborn.
/// </summary>
public class MainQuest_Collector : Behaviour
{
    /// <summary>Per quest: its objective display, shown while it is the displayed quest.</summary>
    public GameObject?[] questList = Array.Empty<GameObject?>();
    /// <summary>Per quest: the room profile index that belongs to it.</summary>
    public int[] postVolumeRefNumColl = Array.Empty<int>();
    /// <summary>Per quest: active now; starts as the scene data sets it.</summary>
    public bool[] activeQuestList = Array.Empty<bool>();
    /// <summary>Per quest: its respawn point lies outside a house.</summary>
    public bool[] outsideTrueBool = Array.Empty<bool>();
    /// <summary>Index of the displayed quest; -1 when none is displayed.</summary>
    public int state;
    /// <summary>Index of the quest found by the last <see cref="GetSatRef"/>.</summary>
    public int count;

    /// <summary>
    /// The quests follow each other: a goal met before its quest is reached (the market guard felled before
    /// anyone asked) is remembered, and the quest completes the moment it becomes active. A goal met again
    /// after its quest is done changes nothing.
    /// </summary>
    public bool inOrder;
    /// <summary>Per quest: switched on the first time it becomes active, unless its goal is met already (entries may be empty).</summary>
    public GameObject?[] questTasks = Array.Empty<GameObject?>();
    /// <summary>Per quest: switched off the first time it becomes active (entries may be empty).</summary>
    public GameObject?[] questRemoveTasks = Array.Empty<GameObject?>();

    /// <summary>Every active quest keeps its line (side quests run side by side); otherwise one line at a time.</summary>
    public bool showAll;

    [NotCopied] private bool[] _started = Array.Empty<bool>();
    [NotCopied] private bool[] _done = Array.Empty<bool>();
    [NotCopied] private bool[] _metEarly = Array.Empty<bool>();
    [NotCopied] private int[] _nextAfterEarly = Array.Empty<int>();

    /// <summary>The quest was completed while it was active.</summary>
    public bool IsDone(int no) => no >= 0 && no < _done.Length && _done[no];

    /// <summary>The quest's goal was met before the quest was reached; it completes when it becomes active.</summary>
    public bool IsMetEarly(int no) => no >= 0 && no < _metEarly.Length && _metEarly[no];

    /// <summary>
    /// One step of the story: completes quest <paramref name="complete"/>, then activates quest
    /// <paramref name="next"/> (0-based, negative none). With <see cref="inOrder"/> a step whose quest is not
    /// reached yet waits for it, and one whose quest is done already is ignored.
    /// </summary>
    public void Advance(int complete, int next)
    {
        if (inOrder && complete >= 0 && Known(complete) && !activeQuestList[complete])
        {
            Track();
            if (_done[complete]) return;
            _metEarly[complete] = true;
            _nextAfterEarly[complete] = next;
            return;
        }
        ComepleteQuest(complete);
        if (inOrder && next >= 0 && IsDone(next)) return;
        ActiveQuest(next);
    }

    public void ActiveQuest(int no)
    {
        if (no < 0 || !Known(no)) return;

        // Only one display at a time: every active quest's display is hidden, the quests stay active.
        if (!showAll)
            for (int i = 0; i < activeQuestList.Length; i++)
                if (activeQuestList[i]) Show(i, false);

        activeQuestList[no] = true;
        Show(no, true);
        state = no;

        // Its set-up runs once; a quest whose goal is met already needs none (a yielded captain does not talk again).
        Track();
        if (!_started[no])
        {
            _started[no] = true;
            if (!_metEarly[no])
            {
                Switch(questTasks, no, true);
                Switch(questRemoveTasks, no, false);
            }
        }
        // Its goal was met on the way here: done at once, and the story moves on.
        if (_metEarly[no])
        {
            _metEarly[no] = false;
            Advance(no, _nextAfterEarly[no]);
        }
    }

    public void ComepleteQuest(int no)
    {
        if (no < 0 || !Known(no)) return;

        Track();
        if (activeQuestList[no]) _done[no] = true;
        activeQuestList[no] = false;
        Show(no, false);
        state = -1;

        // The lowest quest still active becomes the current one, but its display stays hidden.
        for (int i = 0; i < activeQuestList.Length; i++)
        {
            if (!activeQuestList[i]) continue;
            state = i;
            if (!showAll) Show(i, false);
            break;
        }
    }

    /// <summary>Shows another active quest (a button): the highest one above, else the lowest below.</summary>
    public void ChangeQuest()
    {
        if (state == -1) return;

        // Forward pass: it does not stop at the first hit, so it ends on the highest active quest above.
        bool found = false;
        for (int i = state + 1; i < activeQuestList.Length; i++)
        {
            if (!activeQuestList[i]) continue;
            Show(state, false);
            Show(i, true);
            state = i;
            found = true;
        }
        if (found || state == 0) return;

        // Wrap-around to the lowest active quest below.
        for (int j = 0; j < state; j++)
        {
            if (!activeQuestList[j]) continue;
            Show(state, false);
            Show(j, true);
            state = j;
            return;
        }
    }

    /// <summary>The room profile index of the highest active quest, or 0 when none is active.</summary>
    public int GetSatRef()
    {
        int value = 0;
        for (int i = 0; i < activeQuestList.Length; i++)
        {
            if (!activeQuestList[i]) continue;
            value = i < postVolumeRefNumColl.Length ? postVolumeRefNumColl[i] : 0;
            count = i;
        }
        return value;
    }

    /// <summary>True when the respawn point of the quest found by the last <see cref="GetSatRef"/> is outside.</summary>
    public bool ReturnInsideHouseBool() => count >= 0 && count < outsideTrueBool.Length && outsideTrueBool[count];

    public bool[] Return_ActiveQuestList() => activeQuestList;

    // A quest number beyond the list is a fault of the scene data: logged, never a crash mid-death.
    private bool Known(int no)
    {
        if (no < activeQuestList.Length) return true;
        Engine?.Log.Error($"{GameObject.Path}: quest {no} is beyond the list of {activeQuestList.Length}");
        return false;
    }

    // The progress arrays follow the quest list's length (the scene data may set it after the first frame).
    private void Track()
    {
        int n = activeQuestList.Length;
        if (_done.Length == n) return;
        Array.Resize(ref _started, n);
        Array.Resize(ref _done, n);
        Array.Resize(ref _metEarly, n);
        Array.Resize(ref _nextAfterEarly, n);
    }

    private static void Switch(GameObject?[] objects, int i, bool on)
    {
        if (i < objects.Length) objects[i]?.SetActive(on);
    }

    private void Show(int i, bool on)
    {
        if (i >= 0 && i < questList.Length) questList[i]?.SetActive(on);
    }
}
