namespace Lanternvale.Game;

/// <summary>
/// The eight enemy states, named once. The numbers are the enemy animation controllers' int "state",
/// so they stay as the clip data has them.
/// </summary>
public static class EnemyStates
{
    public const int Idle = 0;
    public const int Walking = 1;
    public const int Attack = 2;
    public const int SecondStrike = 3;
    public const int Dying = 4;
    public const int Hurt = 5;
    /// <summary>Blocking, or a seeker's alert.</summary>
    public const int Alert = 6;
    /// <summary>A seeker's waiting pose.</summary>
    public const int Waiting = 7;
}
