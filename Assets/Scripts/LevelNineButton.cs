using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Stands on a button of the menu's data; it has no work.</summary>
public class LevelNineButton : Behaviour
{
}
