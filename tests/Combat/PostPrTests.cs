/*
 * Checks the full-screen effects: PostPr, which greys the picture as health falls and adds hit
 * flashes, lightning and chromatic fades, and GlobalVolume with its toggles and blur. Each test
 * builds a rig, attaches a volume profile and runs a frame before using the effects, then steps
 * time and reads the profile's settings or the component's counters. The Sat methods set the
 * lasting look together with the values a flash returns to, so the order of Hit and a Sat call
 * matters. The "room" profile supplies starting values, while "bare" has no grading or vignette.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Xunit;

namespace Lanternvale.Tests.Combat;

public class PostPrTests
{
    /// <summary>
    /// Lets a theory pass the health level as a number: 0 is the healthy look and 8 the most
    /// drained. Any other number does nothing.
    /// </summary>
    private static void Level(PostPr post, int level)
    {
        switch (level)
        {
            case 0: post.Sat0(); break;
            case 1: post.Sat1(); break;
            case 2: post.Sat2(); break;
            case 3: post.Sat3(); break;
            case 4: post.Sat4(); break;
            case 5: post.Sat5(); break;
            case 6: post.Sat6(); break;
            case 7: post.Sat7(); break;
            case 8: post.Sat8(); break;
        }
    }

    // base, level -> saturation, vignette, the flash's return saturation and vignette
    [Theory]
    [InlineData(0f, 1, -10f, 0.1f, -37f, 0.1f)]
    [InlineData(0f, 3, -30f, 0.25f, -57f, 0.25f)]
    [InlineData(0f, 7, -70f, 0.45f, -97f, 0.45f)]
    [InlineData(0f, 8, -90f, 0.5f, -97f, 0.5f)]
    [InlineData(20f, 5, -40f, 0.35f, -77f, 0.35f)]
    [InlineData(20f, 8, -88f, 0.5f, -97f, 0.5f)]
    [InlineData(-50f, 2, -60f, 0.2f, -47f, 0.2f)]
    [InlineData(-50f, 6, -80f, 0.4f, -87f, 0.4f)]
    public void Health_levels_drain_the_rooms_base_towards_grey(float roomBase, int level, float sat, float vig, float returnSat, float returnVig)
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { roomBase });
        rig.Run(1);
        Level(post, level);
        var p = post.volume!.profile!;
        // Levels 1 to 7 move the room's base that many tenths of the way to -100, and level 8
        // moves it nine tenths. Base 20 at level 5 gives 20 - 120 x 0.5 = -40, and at level 8 it
        // gives 20 - 120 x 0.9 = -88.
        Assert.Equal(sat, p.colorGrading!.saturation, 3);
        Assert.Equal(vig, p.vignette!.intensity, 3);
        // The return saturation ignores the room's base: it is -27 less 10 for each level, so
        // level 3 gives -57, and level 8 shares level 7's -97.
        Assert.Equal(returnSat, post.preLiveSaturation, 3);
        Assert.Equal(returnVig, post.preLiveVig, 3);
        Assert.True(post.healthLow);
    }

    [Fact]
    public void Level_0_restores_the_room_base_and_returns_to_the_profiles_own_values()
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f, 20f });
        // Index 1 picks base 20 out of the two, which differs from the profile's own 10, so the
        // assertions can tell the two sources apart.
        post.satReference = 1;
        rig.Run(1);
        post.Sat6();
        post.Sat0();
        var p = post.volume!.profile!;
        Assert.False(post.healthLow);
        Assert.Equal(20f, p.colorGrading!.saturation);
        Assert.Equal(0f, p.vignette!.intensity);
        // The profile file says saturation 10 and vignette 0.05.
        Assert.Equal(10f, post.preLiveSaturation);
        Assert.Equal(0.05f, post.preLiveVig, 4);
    }

    [Fact]
    public void A_profile_without_grading_or_vignette_still_sets_the_flash_values()
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f }, profile: "bare");
        rig.Run(1);
        post.Sat4();
        // With no grading or vignette to write to, the flash must still run for 30 frames without
        // throwing, and the return value is still worked out as -27 - 40 = -67.
        post.Hit();
        rig.Run(30);
        Assert.True(post.healthLow);
        Assert.Equal(-67f, post.preLiveSaturation);
        Assert.Null(post.volume!.profile!.colorGrading);
    }

    [Fact]
    public void The_hit_flash_dips_accelerating_then_recovers_and_the_health_check_reapplies_the_level()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero();
        var post = hero.postHealth!;
        var grading = post.volume!.profile!.colorGrading!;
        // Health 22 gives level 2, a saturation of -20, and 18 gives level 3, so the second check
        // changes both the look and the return value.
        hero.health = 22f;
        hero.RoomHealthCheck();
        Assert.Equal(-20f, grading.saturation);

        // The hero's damage: the flash starts from the old look, then the new level sets the return values.
        hero.health = 18f;
        // Hit has to come before the health check, because it takes the saturation on screen as
        // its start. The other way round the flash would begin from -30 instead of -20.
        post.Hit();
        hero.RoomHealthCheck();
        Assert.Equal(-20f, post.liveSaturation);
        Assert.Equal(-57f, post.preLiveSaturation);

        var trace = new List<float>();
        // The limit of 200 steps, or 2 s, ends the loop if the flash never finishes, and the next
        // assertion then fails.
        for (int i = 0; i < 200 && post.hit; i++)
        {
            rig.Engine.Step(0.01f);
            trace.Add(post.liveSaturation);
        }
        Assert.False(post.hit);

        int bottom = trace.IndexOf(trace.Min());
        // The dip stops on the first step that passes -95, and since the steps keep growing it can
        // overshoot, here by up to 12.
        Assert.InRange(trace[bottom], -107f, -95f);
        // The dip accelerates: each step down is larger than the one before.
        for (int i = 2; i <= bottom; i++)
            Assert.True(trace[i - 2] - trace[i - 1] < trace[i - 1] - trace[i], $"step {i} did not grow");
        // Then it climbs back to at least the return value.
        for (int i = bottom + 1; i < trace.Count; i++) Assert.True(trace[i] > trace[i - 1]);
        // The flash by itself ends near -57, well below level 3's -30, so the final look depends
        // on the health check that follows it.
        Assert.True(trace[^1] >= -57f);
        // The health check put the exact level back.
        Assert.Equal(-30f, grading.saturation, 3);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void At_levels_7_and_8_the_saturation_flash_sticks_below_the_dip_floor(int level)
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        // Small dip steps, so the dip ends just past -95 and above the return value -97.
        post.oneHitTime = 0f;
        rig.Run(1);
        // The flash starts from the level before, -60 or -70, and only then is the tested level
        // set, in the same order as when the hero is hurt.
        Level(post, level - 1);
        post.Hit();
        Level(post, level);
        // Both levels return to -97. A dip that ends between -95 and -97 is already above that, so
        // the value stays put and hit stays set. Two runs of 3 s show that it has stopped and is
        // not just slow.
        rig.RunFor(3f);
        float stuckAt = post.liveSaturation;
        rig.RunFor(3f);

        Assert.True(post.hit);
        Assert.False(post.high);
        Assert.InRange(stuckAt, -97f, -95f);
        Assert.Equal(stuckAt, post.liveSaturation);
    }

    [Fact]
    public void The_vignette_flash_rises_quickly_and_falls_back_to_the_level()
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        rig.Run(1);
        post.Sat2();
        post.Hit();
        // Setting the level again after Hit puts the vignette back to 0.2 and makes 0.2 the value
        // the flash falls back to.
        post.Sat2();
        var vig = post.volume!.profile!.vignette!;
        float peak = 0f;
        // Peak keeps the highest value seen, since the rise is over long before the loop ends; 400
        // steps of 0.01 s allow 4 s for the whole flash.
        for (int i = 0; i < 400 && post.hitVig; i++)
        {
            rig.Engine.Step(0.01f);
            peak = MathF.Max(peak, vig.intensity);
        }
        Assert.False(post.hitVig);
        Assert.InRange(peak, 0.32f, 0.5f);
        Assert.True(vig.intensity <= 0.2f + 1e-4f);
    }

    [Fact]
    public void Low_health_pulses_the_vignette_softness_between_its_bounds()
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        rig.Run(1);
        post.Sat5();
        var vig = post.volume!.profile!.vignette!;
        // The bounds start the wrong way round, so the first reading replaces both. Two seconds of
        // steps are enough for the softness to come within 0.01 of each end, 0.5 and 0.7.
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 200; i++)
        {
            rig.Engine.Step(0.01f);
            lo = MathF.Min(lo, vig.smoothness);
            hi = MathF.Max(hi, vig.smoothness);
        }
        Assert.InRange(lo, 0.5f, 0.51f);
        Assert.InRange(hi, 0.69f, 0.7f);
    }

    [Fact]
    public void Lightning_flashes_twice_with_thunder_every_interval()
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        post.thunder = CombatRig.AddSound(post.GameObject, 2f);
        // Contrast 7 is the dark value between flashes. It differs from the profile's 5, so the
        // test can tell a picture not yet touched from one that has been reset.
        post.contrastStatic = 7f;
        rig.Run(1);
        var grading = post.volume!.profile!.colorGrading!;
        post.SetRain(true);
        double start = rig.Engine.Time.TimeDouble;

        // Steps on to a time counted from the start of the rain, so calls must go in rising order.
        // The 1e-6 keeps rounding in the summed steps from adding one step too many.
        float At(double t)
        {
            while (rig.Engine.Time.TimeDouble - start < t - 1e-6) rig.Engine.Step(0.01f);
            return grading.contrast;
        }

        Assert.Equal(5f, At(9.30));       // the profile's own contrast before the first strike
        Assert.Equal(100f, At(9.40));     // first flash
        Assert.Equal(100f, At(9.58));
        Assert.False(post.thunder.isPlaying);
        Assert.Equal(7f, At(9.65));       // dark between the flashes
        Assert.Equal(100f, At(9.85));     // second flash, with thunder
        Assert.True(post.thunder.isPlaying);
        Assert.Equal(7f, At(9.97));       // off, and the countdown starts again
        // The countdown runs from 10 to 0 with both flashes in its last 0.7 s. A value just under
        // 10 shows that it has started again, so the next flash is due about ten seconds after the
        // first.
        Assert.InRange(post.timeCounter, 9.9f, 10f);
        Assert.Equal(7f, At(19.20));
        Assert.Equal(100f, At(19.45));
    }

    [Fact]
    public void In_a_room_lightning_recolours_the_sky_and_leaves_the_contrast()
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        var sky = rig.Scene.CreateObject("Sky").AddComponent<SpriteRenderer>();
        // The empty slot checks that a missing sky sprite is passed over while the other one is
        // still coloured.
        post.sky = new SpriteRenderer?[] { sky, null };
        post.hexLightningColor = "FFFFFF";
        post.hexNormalColor = "not a colour";
        rig.Run(1);
        post.SetRoom(true);
        post.SetRain(true);
        // Setting the counter by hand skips the long wait: a step from 0.6 falls in the first
        // flash, and one from 0.3 in the dark gap after it.
        post.timeCounter = 0.6f;
        rig.Engine.Step(0.01f);
        Assert.Equal(Color.White, sky.color);
        Assert.Equal(5f, post.volume!.profile!.colorGrading!.contrast);
        post.timeCounter = 0.3f;
        rig.Engine.Step(0.01f);
        // A colour text that can't be parsed gives transparent black, so the sprite disappears
        // between flashes.
        Assert.Equal(new Color(0, 0, 0, 0), sky.color);
    }

    [Fact]
    public void Chromatic_fade_in_cut_short_by_a_fade_out_runs_down_from_1_in_a_second()
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        rig.Run(1);
        var chrom = post.volume!.profile!.chromaticAberration!;
        post.ChromeActive();
        // The fade-out is asked for before any frame has run. The next step drops the fade-in and
        // starts from full strength, then loses 1 per second: 0.5 after half a second.
        post.ChromeDeactivate();
        Assert.True(chrom.enabled);
        rig.Engine.Step(0.01f);
        Assert.False(post.chromeStartBool);
        Assert.Equal(1f, chrom.intensity, 2);
        rig.RunFor(0.5f);
        Assert.Equal(0.5f, chrom.intensity, 2);
        rig.RunFor(0.52f);
        Assert.Equal(0f, chrom.intensity);
        Assert.False(chrom.enabled);
        Assert.False(post.chromeEndBool);
    }

    [Fact]
    public void Chromatic_fade_in_takes_a_quarter_second()
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        rig.Run(1);
        var chrom = post.volume!.profile!.chromaticAberration!;
        post.ChromeActive();
        rig.RunFor(0.1f);
        // The fade-in gains 4 per second, so 0.1 s gives 0.4. It would pass 1 after 0.25 s and is
        // held there.
        Assert.Equal(0.4f, chrom.intensity, 2);
        rig.RunFor(0.2f);
        Assert.Equal(1f, chrom.intensity);
        Assert.False(post.chromeStartBool);
    }

    [Fact]
    public void SetSatRef_reapplies_the_health_look_against_the_new_room_after_045_seconds()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero();
        var post = hero.postHealth!;
        var grading = post.volume!.profile!.colorGrading!;
        hero.health = 20f;
        hero.RoomHealthCheck();
        Assert.Equal(-30f, grading.saturation, 3);

        // Index 2 selects base -50. The saturation keeps the old room's value until the delay is
        // over: unchanged at 0.4 s, reapplied by 0.5 s.
        post.SetSatRef(2);
        rig.RunFor(0.4f);
        Assert.Equal(-30f, grading.saturation, 3);
        rig.RunFor(0.1f);
        Assert.Equal(-65f, grading.saturation, 3); // -50 + (-50) x 3/10
    }

    [Fact]
    public void NewVolume_reads_the_swapped_profile_and_switches_depth_off()
    {
        using var rig = new CombatRig();
        // Starting from a profile without grading means that the saturation, contrast and
        // brightness read below can only come from the swapped one.
        var post = rig.Post(new[] { 0f }, profile: "bare");
        rig.Run(1);
        // The counter is moved away from 10 first, so that its reset by NewVolume can be seen.
        post.timeCounter = 2f;
        post.volume!.profile = rig.Profile("room");
        post.NewVolume();
        Assert.Equal(10f, post.saturation);
        Assert.Equal(5f, post.contrast);
        Assert.Equal(2f, post.brightness);
        Assert.Equal(0.05f, post.vignate, 4);
        Assert.Equal(10f, post.timeCounter);
        Assert.Same(post.volume.profile.depthOfField, post.depth);
        Assert.False(post.depth!.enabled);
        post.DepthActive();
        Assert.True(post.volume.profile.depthOfField!.enabled);
    }

    [Fact]
    public void Bloom_switches_the_active_profiles_bloom()
    {
        using var rig = new CombatRig();
        var post = rig.Post(new[] { 0f });
        rig.Run(1);
        post.BloomOff();
        Assert.False(post.volume!.profile!.bloom!.enabled);
        post.BloomOn();
        Assert.True(post.volume.profile.bloom.enabled);
    }
}

/// <summary>
/// Covers the toggles and the pause blur, which write to the profile of the volume they are given.
/// </summary>
public class GlobalVolumeTests
{
    [Fact]
    public void Black_and_Mushroom_toggle_and_the_blur_opens_and_closes_in_half_a_second()
    {
        using var rig = new CombatRig();
        var obj = rig.Scene.CreateObject("Global");
        var volume = obj.AddComponent<PostProcessVolume>();
        volume.profile = rig.Profile("room");
        var g = obj.AddComponent<GlobalVolume>();
        g.volume = volume;
        g.cNum = 0.3f;
        g.bNum = -5f;
        rig.Run(1);
        var p = volume.profile;
        Assert.Equal(0.3f, p.chromaticAberration!.intensity);
        Assert.Equal(-5f, p.colorGrading!.saturation);

        g.Black();
        Assert.Equal(-73f, p.colorGrading.saturation);
        // The second call does not go back to bNum but to a fixed -16.2. Mushroom likewise ends at
        // 0, not at the 0.3 taken from cNum.
        g.Black();
        Assert.Equal(-16.2f, p.colorGrading.saturation);
        g.Mushroom();
        Assert.Equal(1f, p.chromaticAberration.intensity);
        g.Mushroom();
        Assert.Equal(0f, p.chromaticAberration.intensity);

        g.PauseButton();
        // Each blur lasts 0.5 s, counted in blurN, so 0.6 s is enough to finish it and clear its
        // flag. The focal length climbs to about 250 and then comes back down close to 0.
        rig.RunFor(0.6f);
        Assert.False(g.blurB);
        Assert.Equal(0.5f, g.blurN);
        Assert.InRange(p.depthOfField!.focalLength, 245f, 250f);
        g.ResumeButton();
        rig.RunFor(0.6f);
        Assert.False(g.noBlurB);
        Assert.Equal(0f, g.blurN);
        Assert.InRange(p.depthOfField.focalLength, 0f, 5.01f);
    }
}
