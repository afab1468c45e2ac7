using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>
/// What a pass through the first level's doors sounds and looks like (the door sound, the letterbox stripes
/// with the HUD hidden between them), the tavern's own ambience over all three of its rooms, and the hero's
/// dust turning dark in the trees' shadow.
/// </summary>
public class VillagePassTests
{
    private sealed class Village : IDisposable
    {
        public readonly Engine E = TestEngine.Create();
        public readonly Playermovement Hero;

        public Village()
        {
            E.Scenes.LoadNow("Level1");
            Hero = E.Scene.FindFirst<Playermovement>()!;
            foreach (var guard in E.Scene.FindAll<Enemy>()) guard.GameObject.SetActive(false);
            Run(0.2f);
        }

        public void Run(float seconds) { for (int i = 0, n = (int)MathF.Ceiling(seconds * 60f); i < n; i++) E.Step(1f / 60f); }

        public GameObject Obj(string path) => E.Scene.Find(path) ?? throw new Xunit.Sdk.XunitException("no " + path);

        // Into the door's area, then its button, as a player would.
        public void Through(string op)
        {
            var door = Obj("DoorAt_" + op);
            var box = door.GetComponent<Lanternvale.Platform.Physics.BoxCollider>()!;
            Hero.Transform.Position = new Vector2(door.Transform.Position.X, door.Transform.Position.Y - box.size.Y / 2f + 0.05f);
            Run(0.1f);
            Obj("DoorButtons/" + op).GetComponent<Button>()!.Click();
        }

        public void Dispose() => E.Dispose();
    }

    [Theory]
    // door, whether it sounds
    [InlineData("Door1R", true)]
    [InlineData("Well_R", false)]
    public void A_door_click_sounds_and_brings_the_stripes_in_over_the_hidden_hud_then_takes_them_away(string op, bool sounds)
    {
        using var v = new Village();
        var pass = v.Obj("DoorButtons/DoorPass");
        var sound = pass.GetComponent<AudioSource>()!;
        var hud = v.Obj("CombatCanvas/Hud");
        v.Through(op);
        v.Run(0.05f);
        Assert.Equal(sounds, sound.isPlaying);
        Assert.True(v.Obj("DoorButtons/DoorPass/StripeTop").ActiveInHierarchy);
        Assert.True(v.Obj("DoorButtons/DoorPass/StripeBottom").ActiveInHierarchy);
        Assert.False(hud.ActiveSelf);

        v.Run(1f);
        Assert.False(pass.ActiveSelf);
        Assert.False(v.Obj("DoorButtons/DoorPass/StripeTop").ActiveSelf);
        Assert.True(hud.ActiveSelf);

        // The well's silence was for its own pass only; the way back takes the stripes again.
        Assert.False(pass.GetComponent<DoorSound>()!.quietDoorBool);
        v.Through(op[..^1] + "L");
        v.Run(0.05f);
        Assert.Equal(sounds, sound.isPlaying);
        Assert.False(hud.ActiveSelf);
    }

    [Fact]
    public void The_tavern_has_its_ambience_in_all_three_rooms_with_the_song_faded_out_and_gives_both_back_outside()
    {
        using var v = new Village();
        var zone = v.Obj("TavernAmbience").GetComponent<Ambient_On_Off>()!;
        var music = v.Hero.songChange!;
        var post = v.E.Scene.FindFirst<PostPr>()!;
        var heroSprite = v.Hero.GetComponent<SpriteRenderer>()!;

        v.Through("DoorTavernR");
        v.Run(2f);
        Assert.True(zone.villageAmbient!.isPlaying);
        Assert.Equal(0.5f, zone.villageAmbient.volume, 3);
        Assert.True(music.insideTavern);
        Assert.Equal(0f, music.gameSong!.volume);
        Assert.True(post.isRoom);
        Assert.Equal(0.78f, heroSprite.color.r, 1);

        // Upstairs and the back room are the same zone: nothing fades on the way.
        foreach (var op in new[] { "DoorTavernR3", "DoorTavernL3", "DoorTavernR3R", "DoorTavernL3R" })
        {
            v.Through(op);
            v.Run(0.6f);
            Assert.True(music.insideTavern, op);
            Assert.Equal(0.5f, zone.villageAmbient.volume, 3);
        }

        v.Through("DoorTavernL");
        v.Run(2.5f);
        Assert.False(music.insideTavern);
        Assert.False(zone.villageAmbient.isPlaying);
        Assert.Equal(music.gameSongVolSet, music.gameSong.volume, 3);
        Assert.False(post.isRoom);
        Assert.Equal(1f, heroSprite.color.r, 2);
    }

    [Fact]
    public void The_heros_four_dusts_turn_dark_in_the_trees_shadow_and_back_to_their_own_colour_outside()
    {
        using var v = new Village();
        var h = v.Hero;
        var dusts = new[] { h.jumpDustScript, h.SlideJumpDustScript, h.SlideDustScript, h.SlideFloorDustScript };
        Assert.All(dusts, d => Assert.NotNull(d));
        var shadow = v.Obj("ShadowTrees").Transform.Position;

        // Still switched off, as before the hero's first landing: the dark must not become their light colour.
        Assert.False(h.jumpDustScript!.GameObject.ActiveInHierarchy);
        h.Transform.Position = new Vector2(shadow.X, shadow.Y - 1.5f);
        v.Run(0.1f);
        foreach (var d in dusts) Assert.Equal(new Color(d!.red, d.green, d.blue, 1f), d.sprite!.color);

        h.Transform.Position = new Vector2(shadow.X + 12f, shadow.Y - 1.5f);
        v.Run(0.1f);
        foreach (var d in dusts) Assert.Equal(Color.White, d!.sprite!.color);
    }
}
