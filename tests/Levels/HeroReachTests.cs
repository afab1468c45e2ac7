using System.Numerics;
using Lanternvale.Tests.Hero;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// The hero's reach, measured with the game's own physics: the gaps and ledges of the road and marsh maps
/// are laid out within these figures, so a tuning change that shortens a jump fails here first.
/// </summary>
public class HeroReachTests(ITestOutputHelper output)
{
    // What the maps rely on: the widest ditch is 6 units, the highest step 4 units.
    private const float WidestGap = 6f, HighestStep = 4f;

    private static (float Height, float Length) Jump(bool running)
    {
        using var rig = new HeroRig(start: new Vector2(-40, 0.001f));
        var controls = rig.AddControls();
        rig.Run(5);
        if (running)
        {
            controls.RightArrow();
            rig.Run(30);
        }
        float startX = rig.Position.X, startY = rig.Position.Y, top = startY;
        controls.JumpButton();
        rig.Run(3);
        rig.RunUntil(() =>
        {
            top = MathF.Max(top, rig.Position.Y);
            return rig.Grounded && rig.Body.Velocity.Y <= 0;
        });
        return (top - startY, rig.Position.X - startX);
    }

    [Fact]
    public void A_running_jump_clears_the_widest_ditch_and_a_standing_one_the_highest_step()
    {
        var standing = Jump(running: false);
        var running = Jump(running: true);
        output.WriteLine($"standing jump: height {standing.Height:0.00}; running jump: height {running.Height:0.00}, length {running.Length:0.00}");
        Assert.True(standing.Height > HighestStep + 1f, $"standing jump height {standing.Height}");
        Assert.True(running.Length > WidestGap + 1.5f, $"running jump length {running.Length}");
        Assert.True(running.Height > HighestStep + 1f, $"running jump height {running.Height}");
    }
}
