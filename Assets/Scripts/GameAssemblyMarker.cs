namespace Lanternvale.Game;

/// <summary>Lets the executable find the game's behaviours without naming one of them.</summary>
public static class GameAssemblyMarker { }
