/*
 * Lists the looping music as deferred recipes: enumerating it builds only Sound records, while
 * loading, rendering and levelling a song wait until its Render delegate is called, and repeat on
 * each call.
 */
using Lanternvale.SoundGen.Music;

namespace Lanternvale.SoundGen.Sounds;

/// <summary>The looping songs, mono at 32 kHz so a minute of music stays under 4 MB.</summary>
public static class Songs
{
    public static IEnumerable<Sound> All()
    {
        yield return Song("music_village", "village.song", 0.7);
        yield return Song("music_menu", "menu.song", 0.7);
        yield return Song("music_road", "road.song", 0.7);
        yield return Song("music_marsh", "marsh.song", 0.7);
        yield return Song("music_merchant", "merchant.song", 0.7);
        yield return Song("music_tower", "tower.song", 0.7);
        yield return Song("music_caves", "caves.song", 0.7);
        yield return Song("music_keep", "keep.song", 0.7);
        yield return Song("music_rift", "rift.song", 0.7);
        yield return Song("music_summit", "summit.song", 0.7);
        yield return Song("music_final_fight", "final_fight.song", 0.7);
    }

    /// <summary>
    /// The "music" folder makes Sound.Compressed true, so "music_village" gets the File path
    /// music/music_village.ogg. MusicRate is passed twice and must stay equal, so the declared rate
    /// matches the rendered samples.
    /// </summary>
    private static Sound Song(string name, string source, double volume) =>
        new(name, "music", volume, true, Mastering.MusicRate,
            () => Mastering.Song(SongRenderer.Render(SongRenderer.Load(source), Mastering.MusicRate)));
}
