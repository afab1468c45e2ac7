using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>A shop entry: the grid cell it trades and its price.</summary>
public class SellButton : Behaviour
{
    public Playermovement? player;
    /// <summary>Row traded: 0 food, 1 potions, 2 rocks.</summary>
    public int x;
    /// <summary>Column (kind) traded.</summary>
    public int y;
    public int price;
    public int publicPrise;

    protected override void OnCreate() => player ??= FindObjectOfType<Playermovement>();

    protected override void OnFirstFrame() => publicPrise = price;

    public void Buy() => player?.Buy(x, y, price);

    public void Sell() => player?.Sell(x, y, price);
}
