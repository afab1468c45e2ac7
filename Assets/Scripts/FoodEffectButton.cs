/*
 * Passes the press of a food or potion button to the hero, along with the amount or duration set
 * on this button and its inventory cell. Each handler reads only its own value, so the button's
 * binding decides which field counts.
 */
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The use button of a food or potion: eats or drinks one item of cell [z, x].</summary>
public class FoodEffectButton : Behaviour
{
    public Playermovement? player1;
    public float healthIncrease;
    public float slowTime;
    public float shieldTime;
    public float attackTime;
    public float InvisibleTime;
    public float RangeTime;
    public int z;
    public int x;

    /// <summary>
    /// A hero already assigned is kept and the search fills only an empty reference. If neither
    /// gives one, presses do nothing.
    /// </summary>
    protected override void OnCreate() => player1 ??= FindObjectOfType<Playermovement>();

    public void ButtonGetDown() => player1?.FoodHeal(healthIncrease, z, x);
    public void SlowButtonGetDown() => player1?.SlowTimeButtonGetDown(slowTime, z, x);
    public void ShieldButtonGet() => player1?.ShieldPoisionButtonGetDown(shieldTime, z, x);
    public void AttackButtonGet() => player1?.AttackPoisionButtonGetDown(attackTime, z, x);
    public void InvisibleButtonGet() => player1?.InvisiblePoisionButtonGetDown(InvisibleTime, z, x);
    public void RangeButtonGet() => player1?.RangePoisionButtonGetDown(RangeTime, z, x);
}
