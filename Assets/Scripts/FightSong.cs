using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Switched on when a fight begins: the level's song fades out over half a second and the fight's own song
/// fades in on the same source, so pausing and the level's other music rules go on working as before.
/// </summary>
public class FightSong : Behaviour
{
    public SongChange? music;
    public AudioClip? song;
    public float fadeSeconds = 0.5f;

    public bool Playing { get; private set; }

    protected override void OnEnable()
    {
        if (Playing || music?.gameSong is not { } source || song == null || source.clip == song) return;
        StartSequence(Swap(source));
    }

    private IEnumerator<Wait> Swap(AudioSource source)
    {
        float full = music!.gameSongVolSet;
        float start = source.volume;
        for (float t = 0f; t < fadeSeconds; t += Time.Delta)
        {
            source.volume = start * (1f - t / fadeSeconds);
            yield return Wait.Frame;
        }
        source.Stop();
        source.clip = song;
        source.loop = true;
        source.Play();
        Playing = true;
        for (float t = 0f; t < fadeSeconds; t += Time.Delta)
        {
            source.volume = full * (t / fadeSeconds);
            yield return Wait.Frame;
        }
        source.volume = full;
    }
}
