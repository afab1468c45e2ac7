using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>An animation event switches its own object off.</summary>
public class DeactivateThisScript : Behaviour
{
    public void Deactiavte() => GameObject.SetActive(false);
}
