/*
 * The first frame swaps the choice object for the cut scene's and starts a timed sequence, which
 * releases the captains, then the optional second group, then the archers.
 */
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Turns a scene's captains and archers hostile a while after it is switched on.</summary>
public class Fight : Behaviour
{
    public OldMan?[] guardArray = Array.Empty<OldMan?>();
    public OldMan?[] npc_enemyArray = Array.Empty<OldMan?>();
    public PiranaPlant?[] archerCollector = Array.Empty<PiranaPlant?>();
    public bool npcEnemyBool;
    public GameObject? cutSceneChoice;
    public GameObject? cutSceneStart;
    /// <summary>Seconds before the fight starts.</summary>
    public float time;

    protected override void OnFirstFrame()
    {
        cutSceneStart?.SetActive(true);
        cutSceneChoice?.SetActive(false);
        StartSequence(Wait());
    }

    private IEnumerator<Wait> Wait()
    {
        // Qualified because plain Wait in an expression here means this method, not the type.
        yield return Platform.Core.Wait.Seconds(time);
        foreach (var captain in guardArray)
        {
            if (captain == null) continue;
            captain.EndScene();
            // Clears the same two flags that Enemy's yield rule sets on its oldman.
            captain.guard = false;
            captain.talkEnemy = false;
        }
        // This group loses only talkEnemy: guard stays as it was and EndScene is not called.
        if (npcEnemyBool)
            foreach (var e in npc_enemyArray)
                if (e != null) e.talkEnemy = false;
        foreach (var archer in archerCollector) archer?.GuardAngry();
    }
}
