using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Placed on shadow casters in the scene data; it has no work of its own.</summary>
public class ShadowMaker : Behaviour
{
}
