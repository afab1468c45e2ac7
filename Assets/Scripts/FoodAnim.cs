using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The food pick-up effect removes its object at the end of its animation.</summary>
public class FoodAnim : Behaviour
{
    public GameObject? foodObject;

    public void Destroy() => Destroy(foodObject);
}
