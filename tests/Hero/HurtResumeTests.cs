using Lanternvale.Game;
using Xunit;
using S = Lanternvale.Game.Playermovement.State;

namespace Lanternvale.Tests.Hero;

/// <summary>A button held through a hit acts again when the hurt ends; one let go meanwhile does not.</summary>
public class HurtResumeTests
{
    [Theory]
    // held right through the hit -> runs on right; held left -> left; let go during the hurt -> stands
    [InlineData(true, true, 1)]
    [InlineData(false, true, -1)]
    [InlineData(true, false, 0)]
    public void After_a_hit_the_held_run_button_runs_on(bool right, bool stillHeld, int direction)
    {
        using var rig = new HeroRig();
        var controls = rig.AddControls();
        rig.Run(5);
        if (right) controls.RightArrow(); else controls.LeftArrow();
        rig.Run(20);
        Assert.True(rig.Hero.state is S.running or S.walking, $"not running before the hit: {rig.Hero.state}");

        float x = rig.Position.X;
        rig.Hero.TakeDamage(1f, x + (right ? 1f : -1f));
        Assert.Equal(S.hurt, rig.Hero.state);
        if (!stillHeld) { if (right) controls.UnpressedArrowRight(); else controls.UnpressedArrowLeft(); }
        rig.Hero.HurtOff();
        rig.Run(1);
        float after = rig.Position.X;
        rig.Run(15);
        float moved = rig.Position.X - after;
        // Let go, he only slides out the hit's speed; held, he runs (20 units a second).
        if (direction == 0) Assert.InRange(MathF.Abs(moved), 0f, 2f);
        else Assert.True(moved * direction > 4f, $"moved {moved} after the hurt ended with the button held");
    }
}
