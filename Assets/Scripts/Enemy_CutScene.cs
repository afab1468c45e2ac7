using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Marks an enemy that belongs to a cut scene; it does nothing itself.</summary>
public class Enemy_CutScene : Behaviour
{
}
