/*
 * Checks how songs fade when menus, the tavern and the shop are entered and left, and when the
 * game's time scale is set to zero. Most tests use the nested Rig, which wires two looping sources
 * to a SongChange, calls one of its button methods and steps frames through the fade of about a
 * second. Volumes are checked against a window half way and exactly once the fade is over. The
 * remaining tests build a door or a shop by hand, or load Level1 to see that its hero is wired to
 * the songs.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Menu;

public class MusicTests
{
    /// <summary>
    /// Fifty frames of this length make one second, the length of a fade.
    /// </summary>
    private const float Dt = 0.02f;

    private sealed class Rig : IDisposable
    {
        public readonly Engine E = TestEngine.Create();
        public readonly SongChange Songs;
        public readonly AudioSource Game, Menu;

        public Rig()
        {
            // Thirty seconds of silence in mono at 44100 samples per second. Both sources share
            // it, and only their volume and playing state matter here.
            var clip = AudioClip.FromSamples("tune", new short[44100 * 30], 1, 44100);
            var o = E.Scene.CreateObject("Music");
            Game = E.Scene.CreateObject("Game", o.Transform).AddComponent<AudioSource>();
            Menu = E.Scene.CreateObject("Menu", o.Transform).AddComponent<AudioSource>();
            Game.clip = clip;
            Menu.clip = clip;
            Game.loop = Menu.loop = true;
            Songs = o.AddComponent<SongChange>();
            Songs.gameSong = Game;
            Songs.menueSong = Menu;
            Songs.gameSongVolSet = 0.8f;
            Songs.menueSongVolSet = 0.5f;
            // The first frame runs after the fields are set, so SongChange starts with its sources
            // and target volumes in place. The game song is then put at its full 0.8 and started,
            // which gives each test the same state: game playing, menu not started.
            E.Step(Dt);
            Game.volume = 0.8f;
            Game.Play();
        }

        /// <summary>
        /// Rounds the quotient because a float division may land just under a whole number, and a
        /// plain cast would then lose a frame.
        /// </summary>
        public void Run(float seconds) { for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) E.Step(Dt); }
        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void Opening_a_menu_cross_fades_for_a_second_and_only_then_stops_the_game()
    {
        using var r = new Rig();
        r.Songs.MenueButton();
        r.Run(0.5f);
        Assert.Equal(1f, r.E.Time.Scale);
        // Half way the game song should be near 0.4 and the menu song near 0.25. The window of 45
        // to 55 percent allows for a frame or two of offset.
        Assert.InRange(r.Game.volume, 0.8f * 0.45f, 0.8f * 0.55f);
        Assert.InRange(r.Menu.volume, 0.5f * 0.45f, 0.5f * 0.55f);
        // Brings the total to 52 frames, or 1.04 s, just past the end of the fade. The time scale
        // was still 1 at the half and must be 0 now.
        r.Run(0.54f);
        Assert.Equal(0f, r.E.Time.Scale);
        Assert.False(r.Songs.volmenue);
        Assert.False(r.Game.isPlaying);
        Assert.Equal((0f, 0.5f), (r.Game.volume, r.Menu.volume));
    }

    [Fact]
    public void Closing_the_menu_brings_the_game_song_back_and_stops_the_menu_song()
    {
        using var r = new Rig();
        r.Songs.MenueButton();
        r.Run(1.1f);
        r.Songs.GameButton();
        // Checked before another frame runs: GameButton has to restart time itself.
        Assert.Equal(1f, r.E.Time.Scale);
        r.Run(1.1f);
        Assert.False(r.Songs.volgame);
        Assert.True(r.Game.isPlaying);
        Assert.False(r.Menu.isPlaying);
        Assert.Equal((0.8f, 0f), (r.Game.volume, r.Menu.volume));
    }

    [Fact]
    public void In_the_tavern_a_menu_leaves_the_game_running_and_the_game_song_silent()
    {
        using var r = new Rig();
        r.Songs.TaverInButton();
        r.Run(1.1f);
        Assert.Equal(0f, r.Game.volume);
        r.Songs.MenueButton();
        r.Run(1.1f);
        // Inside the tavern the menu song still rises to its full 0.5, but time must go on.
        Assert.Equal(1f, r.E.Time.Scale);
        Assert.Equal(0.5f, r.Menu.volume);
        // Back from the menu: the song starts again but stays silent until the tavern is left.
        r.Songs.GameButton();
        r.Run(1.1f);
        Assert.True(r.Game.isPlaying);
        Assert.Equal(0f, r.Game.volume);
    }

    [Fact]
    public void Leaving_the_tavern_half_way_restarts_the_fade_in_from_silence()
    {
        using var r = new Rig();
        r.Songs.TaverInButton();
        r.Run(0.5f);
        Assert.InRange(r.Game.volume, 0.8f * 0.45f, 0.8f * 0.55f);
        // The volume is near 0.4 at this moment and must drop to 0 at once. Half a second later it
        // is near 0.4 again; a one-second fade that went on from 0.4 would by then be near 0.6 and
        // miss the window.
        r.Songs.TavernOutButton();
        Assert.False(r.Songs.insideOnlineTavern);
        Assert.Equal(0f, r.Game.volume);
        r.Run(0.5f);
        Assert.InRange(r.Game.volume, 0.8f * 0.45f, 0.8f * 0.55f);
        r.Run(0.56f);
        Assert.Equal(0.8f, r.Game.volume);
        Assert.False(r.Songs.outsideOnlineTavern);
    }

    [Fact]
    public void A_muted_door_is_silent_once_and_the_stripes_swap_with_the_panel()
    {
        using var e = TestEngine.Create();
        var o = e.Scene.CreateObject("Door");
        var src = o.AddComponent<AudioSource>();
        src.clip = AudioClip.FromSamples("creak", new short[4410], 1, 44100);
        var door = o.AddComponent<DoorSound>();
        door.doorSound = src;
        door.BlckStripe1 = e.Scene.CreateObject("S1");
        door.BlckStripe2 = e.Scene.CreateObject("S2");
        door.resumeUI = e.Scene.CreateObject("Hud");
        // Both stripes start hidden while the hud is visible, so each call to BlackStipes must
        // flip all three objects together.
        door.BlckStripe1.SetActive(false);
        door.BlckStripe2.SetActive(false);
        e.Step(Dt);

        // The mute lasts for one call: the first DoorSoundf uses it up without playing, and the
        // second plays.
        door.QuietDoorBoolSet();
        door.DoorSoundf();
        Assert.False(src.isPlaying);
        door.DoorSoundf();
        Assert.True(src.isPlaying);

        door.BlackStipes();
        Assert.Equal((true, true, false), (door.BlckStripe1.ActiveSelf, door.BlckStripe2.ActiveSelf, door.resumeUI.ActiveSelf));
        door.BlackStipes();
        Assert.Equal((false, false, true), (door.BlckStripe1.ActiveSelf, door.BlckStripe2.ActiveSelf, door.resumeUI.ActiveSelf));
    }

    [Fact]
    public void The_shop_fade_always_stops_the_game_when_its_song_is_up()
    {
        using var e = TestEngine.Create();
        var clip = AudioClip.FromSamples("tune", new short[44100 * 5], 1, 44100);
        var o = e.Scene.CreateObject("Shop");
        var shop = o.AddComponent<ShopSongChange>();
        shop.gameSong = e.Scene.CreateObject("G").AddComponent<AudioSource>();
        shop.menueSong = e.Scene.CreateObject("M").AddComponent<AudioSource>();
        shop.gameSong.clip = shop.menueSong.clip = clip;
        shop.gameSongVolSet = 0.6f;
        shop.menueSongVolSet = 0.9f;
        e.Step(Dt);
        shop.MenueButton();
        // 52 frames are 1.04 s, just past the one-second fade. The shop has no tavern state set up
        // here, so time must stop once its song is at 0.9.
        for (int i = 0; i < 52; i++) e.Step(Dt);
        Assert.Equal(0f, e.Time.Scale);
        Assert.Equal(0.9f, shop.menueSong.volume);
    }

    /// <summary>
    /// Uses the real level to check wiring that the rigs above do by hand: the hero's songChange
    /// and both of its sources must be set. The game song must be playing from a streamed clip
    /// while the menu song is still stopped.
    /// </summary>
    [Fact]
    public void Level1_plays_its_song_and_its_hero_holds_the_fades()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(2);
        var hero = e.Scene.Find("Hero")!.GetComponent<Playermovement>()!;
        var songs = hero.songChange!;
        Assert.True(songs.gameSong!.isPlaying);
        Assert.True(songs.gameSong.clip!.Streamed);
        Assert.False(songs.menueSong!.isPlaying);
    }
}
