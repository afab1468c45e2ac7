using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// An indoor ambience zone: entering fades its own sound in, tells the music and the post-processing that
/// the hero is in a room (or stops the lightning, for zones without it) and tints the hero; leaving undoes
/// all of it.
/// </summary>
public class Ambient_On_Off : Behaviour
{
    public AudioSource? villageAmbient;
    /// <summary>Length of the fades; also the fade-out's counter, restored after each fade-out.</summary>
    public float fadeTime = 1f;
    public float fadeTimeSave;
    public float fadeIn;
    public bool enter;
    public bool exit;
    public SongChange? songChange;
    public float musicVolume;
    public float musicVol2;
    public PostPr? camera;
    public SpriteRenderer? playerSprite;
    public string hexNormalColor = "FFFFFF";
    public string hexRoomColor = "FFFFFF";
    public bool IsNoLighiting;

    protected override void OnFirstFrame()
    {
        musicVolume = villageAmbient?.volume ?? 0f;
        enter = exit = false;
        fadeTimeSave = fadeTime;
    }

    protected override void OnTriggerStart(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // 1.
        if (villageAmbient != null) { villageAmbient.Play(); villageAmbient.volume = 0f; }
        enter = true;
        exit = false;
        // 2-4.
        songChange?.TaverInButton();
        if (IsNoLighiting) { if (camera != null) camera.rain = false; }
        else if (camera != null) camera.isRoom = true;
        if (playerSprite != null) playerSprite.color = HexToColor(hexRoomColor);
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        enter = false;
        exit = true;
        songChange?.TavernOutButton();
        if (IsNoLighiting) { if (camera != null) camera.rain = true; }
        else if (camera != null) camera.isRoom = false;
        if (playerSprite != null) playerSprite.color = HexToColor(hexNormalColor);
    }

    protected override void OnFrame()
    {
        if (enter) Enter();
        else if (exit) Exit();
    }

    /// <summary>One step of the fade-in: a ramp from 0 over the fade time, held once it passes the sound's level.</summary>
    public void Enter()
    {
        fadeIn += Time.Delta;
        if (villageAmbient != null && villageAmbient.volume <= musicVolume) villageAmbient.volume = fadeIn / fadeTimeSave;
        if (fadeIn >= fadeTimeSave)
        {
            fadeIn = 0f;
            if (villageAmbient != null) villageAmbient.volume = musicVolume;
            enter = false;
        }
    }

    /// <summary>One step of the fade-out: the sound keeps its level until the falling ramp passes below it.</summary>
    public void Exit()
    {
        fadeTime -= Time.Delta;
        musicVol2 = fadeTime / fadeTimeSave;
        if (villageAmbient != null && musicVol2 <= musicVolume) villageAmbient.volume = musicVol2;
        if (fadeTime <= 0.05f)
        {
            fadeTime = fadeTimeSave;
            if (villageAmbient != null) { villageAmbient.volume = 0f; villageAmbient.Pause(); }
            exit = false;
        }
    }

    // Hex digits without "#"; one that does not parse paints the hero transparent black.
    private static Color HexToColor(string hexColor) => Color.FromHexDigits(hexColor);
}
