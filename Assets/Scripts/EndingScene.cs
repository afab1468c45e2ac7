using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The game's ending, a scene of its own: the great lantern flares, the picture's colour comes back, the
/// valley's lamps light one by one, the people met on the way say a closing line each, the credits show
/// page by page, and the main menu follows. Space, Enter, E or the pad's bottom button moves on to the next
/// line or page at once; Escape leaves for the menu. Every step also moves on by itself, so nobody waits on
/// a key they do not know.
/// </summary>
public class EndingScene : Behaviour
{
    public enum Stage { Lighting, Lamps, Lines, Credits, Leaving }

    public SpriteRenderer? lantern;
    /// <summary>The lit lantern's frames, shown in turn.</summary>
    public Sprite[] lanternLit = [];
    public float lanternFrameSeconds = 0.14f;
    public PostProcessVolume? post;
    /// <summary>Colour grading saturation at the start (drained) and once the colour is back.</summary>
    public float startSaturation = -100f, endSaturation = 8f;
    public float colourSeconds = 3f;
    /// <summary>The valley's lamps in the order they light.</summary>
    public SpriteRenderer[] lamps = [];
    public Sprite? lampLit;
    public float lampSeconds = 0.45f;
    /// <summary>The closing lines: who speaks and what, one entry each (two lists of the same length).</summary>
    public string[] speakers = [];
    public string[] lines = [];
    public float lineSeconds = 4.5f;
    public GameObject? lineBox;
    public Text? speakerText;
    public Text? lineText;
    /// <summary>The credit pages: a heading and its text each.</summary>
    public string[] creditTitles = [];
    public string[] creditTexts = [];
    public float creditSeconds = 3.5f;
    public GameObject? creditsPanel;
    public Text? creditTitleText;
    public Text? creditBodyText;
    /// <summary>A full-screen overlay faded in before the menu loads.</summary>
    public Image? fade;
    public AudioSource? lampSound;
    public Playermovement? player;
    public string menuScene = "MainMenu";

    public Stage stage { get; private set; }
    public int LampsLit { get; private set; }
    public int LinesShown { get; private set; }
    public int PagesShown { get; private set; }

    private bool _skip, _southWasDown;
    private float _lanternClock;
    private int _lanternFrame;

    protected override void OnFirstFrame()
    {
        post?.SetSaturation(startSaturation);
        lineBox?.SetActive(false);
        creditsPanel?.SetActive(false);
        if (fade != null) fade.color.a = 0f;
        StartSequence(Play());
    }

    protected override void OnFrame()
    {
        var input = Game.Input;
        bool south = input.IsControlDown(GamepadControl.South);
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.E) ||
            (south && !_southWasDown))
            _skip = true;
        _southWasDown = south;
        if (input.GetKeyDown(Key.Escape) && stage != Stage.Leaving) Leave();

        if (lantern != null && lanternLit.Length > 0 && stage != Stage.Lighting)
        {
            _lanternClock += Time.Delta;
            if (_lanternClock >= lanternFrameSeconds)
            {
                _lanternClock = 0f;
                _lanternFrame = (_lanternFrame + 1) % lanternLit.Length;
                lantern.sprite = lanternLit[_lanternFrame];
            }
        }
    }

    private IEnumerator<Wait> Play()
    {
        stage = Stage.Lighting;
        yield return Wait.Seconds(1.5f);
        if (lantern != null && lanternLit.Length > 0) lantern.sprite = lanternLit[0];
        stage = Stage.Lamps;

        // The colour returns while the lamps come on; both run on the same clock.
        float t = 0f;
        float nextLamp = 0.5f;
        while (t < colourSeconds || LampsLit < lamps.Length)
        {
            t += Time.Delta;
            float k = colourSeconds > 0f ? Math.Clamp(t / colourSeconds, 0f, 1f) : 1f;
            post?.SetSaturation(startSaturation + (endSaturation - startSaturation) * k);
            if (LampsLit < lamps.Length && t >= nextLamp)
            {
                LightLamp(LampsLit);
                nextLamp += lampSeconds;
            }
            yield return Wait.Frame;
        }
        post?.SetSaturation(endSaturation);
        yield return Wait.Seconds(1f);

        stage = Stage.Lines;
        int count = Math.Min(speakers.Length, lines.Length);
        lineBox?.SetActive(count > 0);
        for (int i = 0; i < count; i++)
        {
            if (speakerText != null) speakerText.text = speakers[i];
            if (lineText != null) lineText.text = lines[i];
            LinesShown = i + 1;
            yield return Hold(lineSeconds);
        }
        lineBox?.SetActive(false);

        stage = Stage.Credits;
        int pages = Math.Min(creditTitles.Length, creditTexts.Length);
        creditsPanel?.SetActive(pages > 0);
        for (int i = 0; i < pages; i++)
        {
            if (creditTitleText != null) creditTitleText.text = creditTitles[i];
            if (creditBodyText != null) creditBodyText.text = creditTexts[i];
            PagesShown = i + 1;
            yield return Hold(creditSeconds);
        }
        // Run on inside this routine: stopping the sequence that is running would cut it mid-step.
        stage = Stage.Leaving;
        var fadeOut = FadeAndLoad();
        while (fadeOut.MoveNext()) yield return fadeOut.Current;
    }

    /// <summary>Waits the given time or until the player moves on, whichever comes first.</summary>
    private Wait Hold(float seconds)
    {
        _skip = false;
        double until = Time.TimeDouble + seconds;
        return Wait.Until(() => _skip || Time.TimeDouble >= until);
    }

    private void LightLamp(int i)
    {
        var lamp = lamps[i];
        if (lamp != null && lampLit != null) lamp.sprite = lampLit;
        LampsLit = i + 1;
        lampSound?.Play();
    }

    /// <summary>Fades the picture and the sound out and loads the menu a second later (Escape).</summary>
    public void Leave()
    {
        if (stage == Stage.Leaving) return;
        stage = Stage.Leaving;
        StopAllSequences();
        StartSequence(FadeAndLoad());
    }

    private IEnumerator<Wait> FadeAndLoad()
    {
        if (player != null)
        {
            player.audCounter = 6f;
            player.audMinCounter = 1f;
        }
        float t = 0f;
        while (t < 1f)
        {
            t += Time.Delta;
            if (fade != null) fade.color.a = Math.Clamp(t, 0f, 1f);
            yield return Wait.Frame;
        }
        var scenes = Game.Scenes;
        scenes.Load(scenes.Available.Contains(menuScene) ? menuScene : scenes.ActiveSceneName);
    }
}
