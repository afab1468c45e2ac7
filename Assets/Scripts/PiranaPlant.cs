namespace Lanternvale.Game;

/// <summary>
/// The rooted archer. For now only its friendly mode, which alarm zones turn off; the shooting, the bite
/// and its death grow around this.
/// </summary>
public class PiranaPlant : Enemy
{
    /// <summary>Friendly: never shoots.</summary>
    public bool guard;

    public void GuardAngry() => guard = false;
}
