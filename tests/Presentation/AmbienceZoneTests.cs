/*
 * Drives an ambience zone by moving a hero in and out of its trigger and watching the sound, the
 * post-processing flags and the sprite colour. The nested World builds the scene on a CombatRig,
 * and Enter and Leave merely set the hero's position, so nothing changes until RunFor advances the
 * engine and the trigger reports arrive. Times in the tests are therefore counted from the first
 * run after a move, with small margins for the step in which the report comes.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Tests.Combat;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>An indoor ambience zone: its sound's fades, the room flag, the lightning switch and the hero's tint.</summary>
public class AmbienceZoneTests
{
    private const float Step = 0.01f;

    private sealed class World : IDisposable
    {
        public readonly CombatRig Rig = new();
        public readonly Ambient_On_Off Zone;
        public readonly AudioSource Sound;
        public readonly GameObject Hero;
        public readonly PostPr Post;
        public readonly SpriteRenderer HeroSprite;

        /// <summary>
        /// Wires up the zone with the hero 30 units away, far beyond the trigger's half width of 2,
        /// then runs two frames so that the components have started before a test moves anything.
        /// </summary>
        public World(bool noLightning = false)
        {
            Post = Rig.Post();
            var zone = Rig.Scene.CreateObject("Tavern");
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector2(4f, 4f);
            Sound = CombatRig.AddSound(zone, 5f);
            Sound.loop = true;
            Sound.volume = 0.5f;
            Zone = zone.AddComponent<Ambient_On_Off>();
            Zone.villageAmbient = Sound;
            Zone.fadeTime = 2f;
            Zone.camera = Post;
            Zone.IsNoLighiting = noLightning;
            Zone.hexRoomColor = "C8CDE6";
            Zone.hexNormalColor = "FFEFA0";

            Hero = Rig.Scene.CreateObject("Hero");
            Hero.Tag = "Player";
            Hero.Transform.Position = new Vector2(30f, 0f);
            // A kinematic body lets the hero set off the static trigger while staying exactly
            // where the tests put it.
            Hero.AddComponent<Rigidbody>().bodyType = BodyType.Kinematic;
            Hero.AddComponent<BoxCollider>().size = new Vector2(1f, 1f);
            HeroSprite = Hero.AddComponent<SpriteRenderer>();
            Zone.playerSprite = HeroSprite;
            Rig.Run(2);
        }

        public void Enter() => Hero.Transform.Position = Vector2.Zero;
        public void Leave() => Hero.Transform.Position = new Vector2(30f, 0f);
        public void RunFor(float s) => Rig.RunFor(s, Step);
        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The ramp is time / fadeTime and heads for 1, not for the sound's own 0.5: after 0.5 s it is
    /// 0.5 / 2 = 0.25, and it reaches 0.5 after 1 s. Leaving runs the same line backwards: after
    /// 0.9 s it would be 1.1 / 2 = 0.55, so the volume still holds at 0.5, and after 1.5 s it is
    /// 0.25.
    /// </summary>
    [Fact]
    public void Entering_ramps_up_to_the_sounds_level_and_leaving_holds_it_then_ramps_down_and_pauses()
    {
        using var w = new World();
        w.Enter();
        w.RunFor(0.5f);
        Assert.InRange(w.Sound.volume, 0.2f, 0.3f);
        Assert.True(w.Post.isRoom);
        w.RunFor(1.0f);
        // The ramp passed 0.5: held just above it until the end of the fade.
        Assert.InRange(w.Sound.volume, 0.5f, 0.52f);
        w.RunFor(0.6f);
        Assert.Equal(0.5f, w.Sound.volume);
        Assert.False(w.Zone.enter);

        w.Leave();
        w.RunFor(0.9f);
        Assert.Equal(0.5f, w.Sound.volume);
        Assert.False(w.Post.isRoom);
        w.RunFor(0.6f);
        Assert.InRange(w.Sound.volume, 0.2f, 0.3f);
        w.RunFor(0.5f);
        Assert.Equal(0f, w.Sound.volume);
        Assert.False(w.Sound.isPlaying);
        // The way out counts fadeTime itself down, so it must be back at 2 for the next visit.
        Assert.Equal(2f, w.Zone.fadeTime);
    }

    /// <summary>
    /// Half a second in leaves fadeIn near 0.5, and half a second out takes fadeTime from 2 to 1.5.
    /// Coming back must resume fadeIn from there instead of restarting it, and must leave fadeTime
    /// where it stopped.
    /// </summary>
    [Fact]
    public void Leaving_mid_fade_and_coming_back_keeps_both_counters()
    {
        using var w = new World();
        w.Enter();
        w.RunFor(0.5f);
        w.Leave();
        w.RunFor(0.5f);
        Assert.Equal(1.5f, w.Zone.fadeTime, 2);
        w.Enter();
        w.RunFor(Step * 2);
        Assert.InRange(w.Zone.fadeIn, 0.5f, 0.55f);
        Assert.Equal(1.5f, w.Zone.fadeTime, 2);
    }

    /// <summary>
    /// In this mode the zone drives rain and leaves isRoom false, unlike the plain zone above. Rain
    /// is false before the hero enters, so the true at the end comes from leaving.
    /// </summary>
    [Fact]
    public void A_zone_without_lightning_stops_it_inside_and_starts_it_again_outside()
    {
        using var w = new World(noLightning: true);
        w.Post.rain = false;
        w.Enter();
        w.RunFor(0.1f);
        Assert.False(w.Post.rain);
        Assert.False(w.Post.isRoom);
        w.Leave();
        w.RunFor(0.1f);
        Assert.True(w.Post.rain);
    }

    [Theory]
    // inside tint, outside tint -> hero colour inside, outside
    [InlineData("C8CDE6", "FFEFA0", 0.784f, 1f)]
    [InlineData("nothex", "FFEFA0", 0f, 1f)]
    public void The_hero_takes_the_zones_tint_and_a_bad_hex_paints_it_transparent_black(string room, string normal, float insideRed, float outsideRed)
    {
        // The colours are replaced after World has already run two frames, so the zone has to read
        // them when the hero crosses its edge. C8 is 200, and 200 / 255 = 0.784.
        using var w = new World();
        w.Zone.hexRoomColor = room;
        w.Zone.hexNormalColor = normal;
        w.Enter();
        w.RunFor(0.05f);
        Assert.Equal(insideRed, w.HeroSprite.color.r, 2);
        if (insideRed == 0f) Assert.Equal(0f, w.HeroSprite.color.a);
        w.Leave();
        w.RunFor(0.05f);
        Assert.Equal(outsideRed, w.HeroSprite.color.r, 2);
    }
}
