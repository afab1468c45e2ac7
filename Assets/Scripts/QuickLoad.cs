using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The in-memory reload after a death without the rebirth skill: the hero comes back at the respawn point
/// of the highest active quest and that section's enemies come back to life. Nothing touches the save files.
/// </summary>
public class QuickLoad : Behaviour
{
    public MainQuest_Collector? mainQuest;
    /// <summary>One respawn point per main quest, indexed by quest number.</summary>
    public SaveEnemyList?[] enemyList = Array.Empty<SaveEnemyList?>();
    public MainQuest_Collector? sideQuestList;
    /// <summary>One respawn point per side quest.</summary>
    public SaveEnemyList?[] sideEnemyList = Array.Empty<SaveEnemyList?>();
    public Playermovement? player1;
    /// <summary>The chosen collector's active flags, kept from the last reload.</summary>
    public bool[] questBool = Array.Empty<bool>();
    public int len;
    /// <summary>The quest index used by the last reload.</summary>
    public int state;
    /// <summary>The last started quest is a side quest (written by the dialogue).</summary>
    public bool sideQuest;

    /// <summary>Called by the rebirth overlay (through <see cref="PauseMenu.LoadAll"/>).</summary>
    public void LoadGame()
    {
        // 1. The collector and its list.
        var collector = sideQuest ? sideQuestList : mainQuest;

        // 2. The highest active quest; with none active the last one is used again.
        if (collector != null)
        {
            questBool = collector.Return_ActiveQuestList();
            len = questBool.Length;
            for (int i = 0; i < len; i++)
                if (questBool[i]) state = i;
        }

        // 3. Respawn there, then the rebirth with the collector it belongs to.
        if (sideQuest)
        {
            RespawnSideQuestEnemy(state);
            player1?.Reborn(1);
        }
        else
        {
            RespawnEnemy(state);
            player1?.Reborn(0);
        }
    }

    public void SetSideQuestBool(bool sideQuestTemp) => sideQuest = sideQuestTemp;

    private void RespawnEnemy(int st) => Respawn(enemyList, st);

    private void RespawnSideQuestEnemy(int st) => Respawn(sideEnemyList, st);

    private void Respawn(SaveEnemyList?[] list, int st)
    {
        // A list without an entry for the quest leaves the hero where he fell (the scene data's gap).
        if (st < 0 || st >= list.Length || list[st] == null)
        {
            Engine?.Log.Error($"{GameObject.Path}: no respawn point for quest {st}");
            return;
        }
        var point = list[st]!;
        point.SpawnEnemy();
        if (player1 != null)
        {
            player1.backGroundNum = point.backNum;
            player1.Transform.Position = point.Transform.Position;
        }
    }
}
