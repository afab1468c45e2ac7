using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// What the walking creatures share beyond the enemy base: they wake when a camera sees them, sleep when
/// none does, and start dying once their health is gone. The brute and the red cap give experience as they fall.
/// </summary>
internal static class CritterLife
{
    public static void Wake(Enemy e)
    {
        if (e.dim) return;
        if (e.colid != null) e.colid.enabled = true;
        if (e.anim != null) e.anim.enabled = true;
        if (e.rb != null) e.rb.simulated = true;
    }

    // A dying critter keeps animating so its death event still comes.
    public static void Sleep(Enemy e)
    {
        if (e.dim) return;
        if (e.anim != null) e.anim.enabled = false;
        if (e.rb != null) e.rb.simulated = false;
        if (e.colid != null) e.colid.enabled = false;
    }

    /// <summary>True once it has started dying; starts it the first time health is gone.</summary>
    public static bool DeathCheck(Enemy e)
    {
        if (e.dim) return true;
        if (e.health > 0f || e.anim == null || !e.anim.enabled) return false;
        e.JumpedOn();
        return true;
    }

    /// <summary>Gives the hero the experience once; returns what is left to give (nothing).</summary>
    public static int Reward(Enemy e, int xp)
    {
        if (xp > 0) e.player2?.XPcount(xp);
        return 0;
    }

    public static void FindHero(Enemy e)
    {
        if (e.player2 == null && e.GameObject.Scene != null) e.player2 = e.GameObject.Scene.FindFirst<Playermovement>();
    }
}
