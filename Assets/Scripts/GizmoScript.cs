using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// An alarm zone: a circle around a group of guards and archers. The first strike on an enemy inside it
/// turns them all hostile, and the zone is gone.
/// </summary>
public class GizmoScript : Behaviour, IDrawGizmos
{
    /// <summary>Radius in world units.</summary>
    public float radius = 1f;
    /// <summary>Colour of the circle in the debug view.</summary>
    public Color color = new(1f, 0f, 0f, 1f);
    public OldMan?[] enemyCollector = Array.Empty<OldMan?>();
    public PiranaPlant?[] archerCollector = Array.Empty<PiranaPlant?>();

    /// <summary>Turns the zone's guards and archers hostile, then removes the zone so it fires once.</summary>
    public void gizmoCheck()
    {
        Captions.Tell(GameObject.Scene, "Guards alerted", Transform.Position.X);
        for (int i = 0; i < enemyCollector.Length; i++)
        {
            var guard = enemyCollector[i];
            if (guard == null) continue;
            guard.guard = false;
            guard.talkEnemy = false;
        }
        for (int i = 0; i < archerCollector.Length; i++)
            archerCollector[i]?.GuardAngry();
        Destroy(GameObject);
    }

    public void DrawGizmos() => DebugDraw.WireCircle(Transform.Position, radius, color);
}
