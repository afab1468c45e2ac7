/*
 * Checks how sound zones fade an audio source as a tagged body enters and leaves their trigger.
 * World builds one zone with a looping source and lets a factory attach the behaviour under test,
 * then parks the hero outside. Tests call Enter or Leave, which only set the position, and must
 * then run frames for the trigger and the fade to act.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>Rain and lava zones: a kinematic "hero" body moved in and out of a trigger area.</summary>
public class SoundZoneTests
{
    private const float Frame = 1f / 60f;

    private sealed class World : IDisposable
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly GameObject Hero;
        public readonly AudioSource Sound;

        /// <summary>
        /// The factory runs after the source has its clip and volume, so the zone behaviour starts
        /// with 0.68 in place. Its return value isn't used; attaching the component is what counts.
        /// </summary>
        public World(Func<GameObject, AudioSource, Behaviour> zoneFactory, string heroTag = "Player")
        {
            var zone = Engine.Scene.CreateObject("Zone");
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector2(4f, 4f);
            Sound = zone.AddComponent<AudioSource>();
            Sound.clip = AudioClip.FromSamples("loop", new short[22050], 1, 22050);
            Sound.loop = true;
            Sound.volume = 0.68f;
            zoneFactory(zone, Sound);

            Hero = Engine.Scene.CreateObject("Hero");
            Hero.Tag = heroTag;
            // Far outside the 4 by 4 zone, so the two settling frames below pass without an entry.
            Hero.Transform.Position = new Vector2(20f, 0f);
            var body = Hero.AddComponent<Rigidbody>();
            body.bodyType = BodyType.Kinematic;
            Hero.AddComponent<BoxCollider>().size = new Vector2(1f, 1f);
            Engine.Run(2, Frame);
        }

        public void Enter() => Hero.Transform.Position = Vector2.Zero;
        public void Leave() => Hero.Transform.Position = new Vector2(20f, 0f);
        public void RunFor(float seconds) => Engine.Run((int)MathF.Round(seconds * 60f), Frame);
        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Standing_in_a_rain_shelter_lowers_the_rain_to_0_2_and_leaving_brings_it_back()
    {
        using var w = new World((zone, sound) => { var r = zone.AddComponent<RainVolume>(); r.rain = sound; return r; });
        w.Enter();
        w.RunFor(0.25f);
        Assert.InRange(w.Sound.volume, 0.4f, 0.5f);   // about halfway down after a quarter second
        w.RunFor(0.5f);
        // The fade may pass its goal by up to one frame's worth, 1/60, hence the lower bound; the
        // check a second later shows that it stays there.
        Assert.InRange(w.Sound.volume, 0.2f - Frame, 0.2f);
        w.RunFor(1f);
        Assert.InRange(w.Sound.volume, 0.2f - Frame, 0.2f);

        w.Leave();
        w.RunFor(0.6f);
        Assert.InRange(w.Sound.volume, 0.68f, 0.68f + Frame);
    }

    [Fact]
    public void Leaving_a_lava_area_lowers_its_sound_then_stops_it_and_the_next_entry_starts_it_from_there()
    {
        using var w = new World((zone, sound) => { var l = zone.AddComponent<LavaVolume>(); l.rain = sound; return l; });
        // The source was given 0.68, so the lava behaviour itself must have silenced it before
        // anyone entered.
        Assert.Equal(0f, w.Sound.volume);
        Assert.False(w.Sound.isPlaying);

        w.Enter();
        w.RunFor(0.8f);
        Assert.True(w.Sound.isPlaying);
        Assert.InRange(w.Sound.volume, 0.68f, 0.68f + Frame);

        w.Leave();
        w.RunFor(0.8f);
        Assert.False(w.Sound.isPlaying);
        Assert.InRange(w.Sound.volume, 0.2f - Frame, 0.2f);

        w.Enter();
        w.RunFor(2 * Frame);
        Assert.True(w.Sound.isPlaying);
        // Two frames after re-entry the volume is still near 0.2, which shows that the rise
        // resumes from the level it stopped at, not from 0 or the full 0.68.
        Assert.InRange(w.Sound.volume, 0.2f, 0.26f);
    }

    [Fact]
    public void Zones_ignore_everything_but_the_hero()
    {
        // Body, collider and movement are the same as in the other tests; only the tag differs, so
        // an unchanged volume is down to the tag.
        using var w = new World((zone, sound) => { var r = zone.AddComponent<RainVolume>(); r.rain = sound; return r; }, heroTag: "Enemy");
        w.Enter();
        w.RunFor(0.5f);
        Assert.Equal(0.68f, w.Sound.volume);
    }
}
