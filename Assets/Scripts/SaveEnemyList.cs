using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// A respawn point of one quest section: its position is where the hero comes back after a death, and it
/// lists the enemies and objects of the section that are brought back with him.
/// </summary>
public class SaveEnemyList : Behaviour
{
    /// <summary>The enemies and other objects of the section; entries may be empty.</summary>
    public GameObject?[] objectList = Array.Empty<GameObject?>();
    /// <summary>The person whose kill count belongs to the section (optional).</summary>
    public NPC_Button? npc;
    /// <summary>The background index of the section.</summary>
    public int backNum;

    /// <summary>Switches every object off and on again, which runs the enemies' respawn reset.</summary>
    public void SpawnEnemy()
    {
        for (int i = 0; i < objectList.Length; i++)
        {
            var obj = objectList[i];
            if (obj == null || obj.IsDestroyed) continue;
            obj.SetActive(false);
            obj.SetActive(true);
        }
        npc?.ResetKillCount();
    }

    public int GetBackNum() => backNum;
}
