using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Platform.Rendering;

/// <summary>What the debug view (F3) shows besides the shapes behaviours draw: the colliders and trigger areas.</summary>
internal static class DebugView
{
    public static readonly Color SolidColor = new(0.3f, 1f, 0.4f, 1f);
    public static readonly Color TriggerColor = new(0.3f, 0.75f, 1f, 1f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.35f);

    [ThreadStatic] private static List<Physics.DebugShape>? _shapes;

    /// <summary>Adds every switched-on collider as an outline: solid ones green, trigger areas blue, unsimulated ones faint.</summary>
    public static void CollectPhysics(Engine engine, DebugShapes shapes)
    {
        var list = _shapes ??= new List<Physics.DebugShape>(256);
        engine.Physics.GetDebugShapes(list);
        foreach (var s in list)
        {
            var color = s.IsTrigger ? TriggerColor : SolidColor;
            if (!s.Simulated) color *= Dim;
            if (s.Kind == ShapeKind.Circle) shapes.AddCircle(s.Center, s.Radius, color);
            else shapes.AddBox(s.Center, s.HalfSize * 2f, color);
        }
    }
}
