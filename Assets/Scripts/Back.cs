using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Stands on a back button of the menu's data; it has no work (the button calls the menu).</summary>
public class Back : Behaviour
{
}
