using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The one rule for coins asked by people and scenes: gains always, charges only when affordable.</summary>
internal static class Payments
{
    /// <summary>Pays or charges <paramref name="price"/>; false when the hero cannot afford the charge.</summary>
    public static bool Settle(Playermovement? player, int price, bool gettingMoney, Log log)
    {
        if (player == null) return false;
        if (gettingMoney)
        {
            player.PayCoin(-price);
            return true;
        }
        if (player.money < price)
        {
            log.Info("not enough money");
            return false;
        }
        player.PayCoin(price);
        return true;
    }
}
