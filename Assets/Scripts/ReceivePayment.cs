using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The first time it is active, pays the hero or charges him. A charge he cannot afford is refused (his
/// coins never go below 0): nothing is taken and <see cref="refusedObject"/> is switched on instead.
/// </summary>
public class ReceivePayment : Behaviour
{
    public Playermovement? player;
    public int payPrice;
    /// <summary>True pays the hero; false charges him.</summary>
    public bool gettingMoney;
    /// <summary>Switched on when the payment went through (optional).</summary>
    public GameObject? paidObject;
    /// <summary>Switched on when the hero had too little money (optional).</summary>
    public GameObject? refusedObject;

    protected override void OnFirstFrame()
    {
        if (!Payments.Settle(player, payPrice, gettingMoney, Game.Log))
        {
            refusedObject?.SetActive(true);
            return;
        }
        paidObject?.SetActive(true);
    }
}
