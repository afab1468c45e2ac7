using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The first time it is active, pays the hero or charges him. A charge he cannot afford is refused (his
/// coins never go below 0): nothing is taken, <see cref="refusedObject"/> is switched on, and the object
/// switches itself off so that switching it on again asks once more.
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

    [NotCopied] private bool _askAgain;

    protected override void OnFirstFrame() => Settle();

    protected override void OnEnable()
    {
        if (!_askAgain) return;
        _askAgain = false;
        Settle();
    }

    private void Settle()
    {
        if (Payments.Settle(player, payPrice, gettingMoney, Game.Log))
        {
            paidObject?.SetActive(true);
            return;
        }
        _askAgain = true;
        refusedObject?.SetActive(true);
        GameObject.SetActive(false);
    }
}
