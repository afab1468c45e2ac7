/*
 * Runs a one-second cross-fade in either direction between two songs, with the volumes worked out
 * by two counters. MenueButton and GameButton each start a fade by setting the counters to their
 * ends and raising one flag while clearing the other, so the two directions do not fight over the
 * volumes. OnFrame then calls Menue or Game each frame until that method clears its own flag. The
 * static helpers of SongChange do the volume writes and accept a missing song.
 */
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The one-second cross-fade between the level's song and the shop's; the game stops once the shop song is up.</summary>
public class ShopSongChange : Behaviour
{
    public AudioSource? gameSong;
    /// <summary>The shop's song.</summary>
    public AudioSource? menueSong;
    /// <summary>
    /// Full volume of the game song; the counter, running between 0 and 1, scales it, so 0.5 gives
    /// half of this.
    /// </summary>
    public float gameSongVolSet;
    public float menueSongVolSet;
    public float gameSongCounter;
    public float menueSongCounter;
    public bool volmenue;
    public bool volgame;

    protected override void OnFrame()
    {
        if (volmenue) Menue();
        if (volgame) Game();
    }

    public void MenueButton()
    {
        // Undoes the 0 that an earlier Menue left behind.
        Time.Scale = 1f;
        SongChange.StartAtZero(menueSong);
        volmenue = true;
        volgame = false;
        gameSongCounter = 1f;
        menueSongCounter = 0f;
    }

    public void Menue()
    {
        float dt = Time.Delta;
        // The volume is written before the counter steps, so with frames of 0.25 s the last faded
        // value is a quarter, not zero; the end branch below then sets the exact volumes.
        if (gameSongCounter >= 0f)
        {
            SongChange.SetVolume(gameSong, gameSongCounter * gameSongVolSet);
            gameSongCounter -= dt;
        }
        if (menueSongCounter <= 1f)
        {
            SongChange.SetVolume(menueSong, menueSongCounter * menueSongVolSet);
            menueSongCounter += dt;
        }
        if (gameSongCounter <= 0f && menueSongCounter >= 1f)
        {
            gameSong?.Pause();
            SongChange.SetVolume(gameSong, 0f);
            SongChange.SetVolume(menueSong, menueSongVolSet);
            volmenue = false;
            Time.Scale = 0f;
        }
    }

    public void GameButton()
    {
        Time.Scale = 1f;
        SongChange.StartAtZero(gameSong);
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
            SongChange.SetVolume(gameSong, gameSongCounter * gameSongVolSet);
            gameSongCounter += dt;
        }
        if (menueSongCounter >= 0f)
        {
            SongChange.SetVolume(menueSong, menueSongCounter * menueSongVolSet);
            menueSongCounter -= dt;
        }
        if (gameSongCounter >= 1f && menueSongCounter <= 0f)
        {
            menueSong?.Stop();
            SongChange.SetVolume(menueSong, 0f);
            SongChange.SetVolume(gameSong, gameSongVolSet);
            volgame = false;
        }
    }
}
