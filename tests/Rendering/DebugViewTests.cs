using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Rendering;

/// <summary>Draws the reach of a strike as a wire circle, as the game's gizmos do.</summary>
public sealed class ReachGizmo : Behaviour, IDrawGizmos
{
    public float radius = 1.5f;
    public void DrawGizmos() => DebugDraw.WireCircle(Transform.Position, radius);
    protected override void OnFrame() => DebugDraw.Line(Vector2.Zero, Transform.Position, Color.Red);
}

public class DebugViewTests
{
    [Fact]
    public void Gizmos_and_debug_shapes_are_collected_only_while_the_debug_view_is_on()
    {
        using var e = RenderFixtures.Engine();
        e.Scene.CreateObject("Hero").AddComponent<ReachGizmo>();
        var hidden = e.Scene.CreateObject("Hidden");
        hidden.AddComponent<ReachGizmo>();
        hidden.SetActive(false);
        e.Run(2);
        Assert.Equal(0, e.Render.Debug.LastFrameCount);

        e.Render.Debug.Enabled = true;
        e.Run(1);
        // The line from the frame work and the circle of the active object's gizmo.
        Assert.Equal(2, e.Render.Debug.LastFrameCount);
    }
}
