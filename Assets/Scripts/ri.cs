using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Stands on an object of the menu's data; it has no work.</summary>
public class ri : Behaviour
{
}
