/*
 * Plays an input script through Level1 and checks that the camera's offset leaves zero just after
 * a guard's strike and comes back to it. A strike is read from the hero entering the hurt or block
 * state, so one caught on the shield counts too. The loop gathers counts and flags, which the
 * assertions after it judge.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Rendering;
using Xunit;
using S = Lanternvale.Game.Playermovement.State;

namespace Lanternvale.Tests.Combat;

public class CameraShakeTests
{
    [Fact]
    public void A_guards_strike_in_Level1_shakes_the_camera_and_the_view_settles_after()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture("combat/level1_fight.input"), e.Input.Actions));
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var cam = e.Scene.FindFirst<FollowCamera>()!;
        Assert.NotNull(ShakeCamera.Instance);

        // The level's opening shake has faded by then; from there on only strikes shake the view.
        e.Run(90);
        Assert.Equal(0f, cam.ShakeOffset.Length());
        int strikes = 0, shakenAfterStrike = 0;
        // int.MaxValue means no strike yet. It must not be incremented: it would wrap to a
        // negative number and pass the <= 3 check below.
        int sinceStrike = int.MaxValue;
        bool settledAfter = false;
        var last = hero.state;
        for (int f = 0; f < 2000 && !(strikes >= 2 && settledAfter); f++)
        {
            e.Step(1f / 60f);
            bool struck = (hero.state == S.hurt && last != S.hurt) || (hero.state == S.block && last != S.block);
            last = hero.state;
            if (struck) { strikes++; sinceStrike = 0; }
            else if (sinceStrike != int.MaxValue) sinceStrike++;
            // The strike's own frame is 0, so up to four frames are checked per strike.
            if (sinceStrike <= 3 && cam.ShakeOffset.Length() > 0f) shakenAfterStrike++;
            // A strike's shake lasts a tenth of a second; half a second on, the view is still again.
            if (strikes > 0 && sinceStrike == 30 && cam.ShakeOffset.Length() == 0f) settledAfter = true;
        }
        Assert.True(strikes >= 1, "no guard struck the hero");
        Assert.True(shakenAfterStrike > 0, "the camera did not shake at a strike");
        Assert.True(settledAfter, "the shake did not fade after the strike");
    }
}
