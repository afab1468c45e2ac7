using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Switches on a cut scene's objects; <see cref="pay"/> settles a payment and opens a dialogue.</summary>
public class CutSceneStart : Behaviour
{
    public GameObject? CutSceneStarter;
    public GameObject? enemyCollector;
    public Playermovement? player;
    public NPC_Button? npc;
    public int payPrice;
    public bool gettingMoney;

    protected override void OnFirstFrame()
    {
        CutSceneStarter?.SetActive(true);
        enemyCollector?.SetActive(true);
    }

    /// <summary>Settles the payment, then the person speaks after its delay. A charge the hero cannot afford takes nothing.</summary>
    public void pay()
    {
        Payments.Settle(player, payPrice, gettingMoney, Game.Log);
        npc?.DelayedFunction_DialoguePannel();
    }
}
