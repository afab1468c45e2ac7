using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The food pick-up effect removes its object at the end of its animation.</summary>
public class FoodAnim : Behaviour
{
    public GameObject? foodObject;

    // Back to the pool the pick-up took it from (an object from elsewhere is destroyed).
    public void Destroy()
    {
        if (foodObject != null) EffectPool.Release(foodObject);
    }
}
