/*
 * Fades the level's song against the menu song, and fades it out and in around the tavern. The
 * button methods set the counters and raise a flag; OnFrame runs the step for each raised flag,
 * and each step lowers its flag when its counters reach their ends. The tavern fades and the menu
 * fades share gameSongCounter. insideTavern outlasts the fades and tells the menu steps to leave
 * the game song alone while the hero is inside.
 */
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The level's song and the menu song: a one-second cross-fade when a menu opens (the game stops once
/// it is done) or closes, and a one-second fade of the game song out in the tavern and back in after.
/// </summary>
public class SongChange : Behaviour
{
    public AudioSource? gameSong;
    public AudioSource? menueSong;
    public float gameSongVolSet;
    public float menueSongVolSet = 1f;
    public float gameSongCounter;
    public float menueSongCounter;
    public bool volmenue;
    public bool volgame;
    public bool insideTavern;
    /// <summary>
    /// Raised only while the fade out runs, unlike insideTavern, which stays set until
    /// TavernOutButton.
    /// </summary>
    public bool insideOnlineTavern;
    public bool outsideOnlineTavern;

    protected override void OnFirstFrame() => insideTavern = false;

    protected override void OnFrame()
    {
        if (volmenue) Menue();
        if (volgame) Game();
        if (insideOnlineTavern) TavernIn();
        if (outsideOnlineTavern) TavernOut();
    }

    public void MenueButton()
    {
        Time.Scale = 1f;
        StartAtZero(menueSong);
        volmenue = true;
        volgame = false;
        gameSongCounter = 1f;
        menueSongCounter = 0f;
    }

    public void Menue()
    {
        float dt = Time.Delta;
        if (gameSongCounter >= 0f)
        {
            // Inside the tavern the song is already fading or silent, so no volume is written, but
            // the counter still runs down because the end test below needs it.
            if (!insideTavern) SetVolume(gameSong, gameSongCounter * gameSongVolSet);
            gameSongCounter -= dt;
        }
        if (menueSongCounter <= 1f)
        {
            SetVolume(menueSong, menueSongCounter * menueSongVolSet);
            menueSongCounter += dt;
        }
        if (gameSongCounter <= 0f && menueSongCounter >= 1f)
        {
            gameSong?.Pause();
            SetVolume(gameSong, 0f);
            SetVolume(menueSong, menueSongVolSet);
            volmenue = false;
            // The game stops only now, a second after the button.
            if (!insideTavern) Time.Scale = 0f;
        }
    }

    public void GameButton()
    {
        Time.Scale = 1f;
        // Inside the tavern this starts the song at volume zero, and Game then leaves it there.
        StartAtZero(gameSong);
        volmenue = false;
        volgame = true;
        gameSongCounter = 0f;
        menueSongCounter = 1f;
    }

    public new void Game()
    {
        float dt = Time.Delta;
        if (gameSongCounter <= 1f)
        {
            // At counter 0.5 and a set volume of 0.8 this writes 0.4.
            if (!insideTavern) SetVolume(gameSong, gameSongCounter * gameSongVolSet);
            gameSongCounter += dt;
        }
        if (menueSongCounter >= 0f)
        {
            SetVolume(menueSong, menueSongCounter * menueSongVolSet);
            menueSongCounter -= dt;
        }
        if (gameSongCounter >= 1f && menueSongCounter <= 0f)
        {
            menueSong?.Stop();
            SetVolume(menueSong, 0f);
            if (!insideTavern) SetVolume(gameSong, gameSongVolSet);
            volgame = false;
        }
    }

    public void TaverInButton()
    {
        // Cancels a fade in that is still running, so the two tavern steps do not pull the counter
        // both ways.
        outsideOnlineTavern = false;
        insideTavern = true;
        insideOnlineTavern = true;
        gameSongCounter = 1f;
    }

    public void TavernIn()
    {
        if (gameSongCounter >= 0f)
        {
            SetVolume(gameSong, gameSongCounter * gameSongVolSet);
            gameSongCounter -= Time.Delta;
        }
        // Tested after the step, so the frame that uses up the counter also pauses the song.
        if (gameSongCounter <= 0f)
        {
            gameSong?.Pause();
            SetVolume(gameSong, 0f);
            insideOnlineTavern = false;
        }
    }

    public void TavernOutButton()
    {
        insideTavern = false;
        insideOnlineTavern = false;
        outsideOnlineTavern = true;
        StartAtZero(gameSong);
        gameSongCounter = 0f;
    }

    public void TavernOut()
    {
        if (gameSongCounter <= 1f)
        {
            SetVolume(gameSong, gameSongCounter * gameSongVolSet);
            gameSongCounter += Time.Delta;
        }
        if (gameSongCounter >= 1f)
        {
            SetVolume(gameSong, gameSongVolSet);
            outsideOnlineTavern = false;
        }
    }

    /// <summary>
    /// The volume goes to zero before Play, so the song is not heard at its old level before the
    /// fade begins.
    /// </summary>
    internal static void StartAtZero(AudioSource? song)
    {
        if (song == null) return;
        song.volume = 0f;
        song.Play();
    }

    internal static void SetVolume(AudioSource? song, float v)
    {
        if (song != null) song.volume = v;
    }
}
