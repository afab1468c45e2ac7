/*
 * Poses an arrow object when a collider tagged Player enters, setting scale and rotation outright
 * so that entering again gives the same pose.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>A guide sign's trigger area: the hero walking in turns the sign's arrow.</summary>
public class ArrowColl_Script : Behaviour
{
    public GameObject? arrow;
    public bool rightArrow;

    protected override void OnTriggerStart(Collider other)
    {
        if (arrow == null || !other.CompareTag("Player")) return;
        if (rightArrow)
        {
            arrow.Transform.LocalScale = new Vector2(-1.6f, 1.6f);
            arrow.Transform.LocalRotation = 0f;
        }
        else
        {
            // Both values are set in each branch, so a mirrored x of -1.6 left earlier is undone
            // here.
            arrow.Transform.LocalRotation = -90f;
            arrow.Transform.LocalScale = new Vector2(1.6f, 1.6f);
        }
    }
}
