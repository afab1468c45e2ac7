using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>A bush that rustles (spawns its rustle effect) each time the hero or an arrow goes through it.</summary>
public class Bush : Behaviour
{
    public GameObject? bush;
    public Vector2 bushPos;

    protected override void OnFirstFrame()
    {
        bushPos = Transform.Position;
        // Rustles come from the scene's pool: a copy made in play allocates.
        if (bush != null && GameObject.Scene != null) EffectPool.Prewarm(GameObject.Scene, bush, 2);
    }

    protected override void OnTriggerStart(Collider other)
    {
        if (bush == null) return;
        var obj = other.GameObject;
        if (obj.CompareTag("Player") || obj.CompareTag("Arrow")) EffectPool.Spawn(GameObject.Scene!, bush, bushPos);
    }
}
