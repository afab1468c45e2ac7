using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>A marker for billboards; it has no work of its own.</summary>
public class BillBoard : Behaviour
{
}
