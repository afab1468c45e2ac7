using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Each time it is switched on, a person's dialogue starts over; it switches itself off again.</summary>
public class Reset_Dialogue_Script : Behaviour
{
    public NPC_Button? npc;

    protected override void OnEnable()
    {
        Game.Log.Debug("enabled");
        npc?.Retry();
        GameObject.SetActive(false);
    }
}
