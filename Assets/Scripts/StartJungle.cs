using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;
using Lanternvale.Platform.Services;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The main menu: switches its panels, starts a level behind the loading panel, keeps the difficulty,
/// bloom, controller and volume settings (in the menu's hero, saved at once), asks for a review and
/// quits. Every public operation is bound to a button, or to the volume slider.
/// </summary>
public class StartJungle : Behaviour
{
    public GameObject? levelSelectUI;
    public GameObject? playButtonUI;
    /// <summary>The settings panel.</summary>
    public GameObject? AlbumUI;
    public GameObject? levelSelevtUI_02;
    public GameObject? levelSelectUI_03;
    public GameObject? loadingPanel;
    public GameObject? ctrlLayout;
    public GameObject? button_Layout;
    public Playermovement? player;
    public AudioSource? click;
    public Animator? transition;
    public string level_01 = "";
    public string level_02 = "";
    public string level_03 = "";
    public string level_04 = "";
    public string level_05 = "";
    public string level_06 = "";
    public string level_07 = "";
    public string level_08 = "";
    public bool exit;
    public float counter;
    public GameObject? boolOnButton;
    public GameObject? boolOffButton;
    public Slider? volumeSlider;
    public Button? controllerOn;
    public Button? controllerOff;
    public GameObject? easyButt;
    public GameObject? mediumButt;
    public GameObject? hardButt;
    /// <summary>Where the thank-you line shows when the review service shows nothing itself (the desktop); optional.</summary>
    public Text? reviewLine;
    /// <summary>Seconds of the thank-you line before the line's own text is back.</summary>
    public float reviewLineTime = 5f;
    [NotCopied] public IReviewClient? _reviewManager;
    [NotCopied] public ReviewToken? _playReviewInfo;
    public Text? easyText;
    public Text? mediumText;
    public Text? hardText;
    /// <summary>The loading tips; entries 0 to 4 are shown.</summary>
    public GameObject?[] txtArray = Array.Empty<GameObject?>();

    private const int TipCount = 5;
    // Both captions stay fully legible: the chosen button's own look (lit, with a check mark) says which
    // one is chosen; a faded caption read as "not available".
    private static readonly Color Caption = new(1f, 0.957f, 0.839f, 1f);
    private static readonly Color CaptionSelected = new(1f, 1f, 1f, 1f);

    [NotCopied] private bool _quitDone;

    protected override void OnFirstFrame()
    {
        playButtonUI?.SetActive(true);
        levelSelectUI?.SetActive(false);
        AlbumUI?.SetActive(false);
        // A level name that names no scene is a data fault: say which, now, not when the player presses it.
        var scenes = Game.Scenes.Available;
        for (int n = 1; n <= 8; n++)
        {
            string name = LevelName(n);
            if (!scenes.Contains(name)) Game.Log.Error($"Main menu: level_0{n} names the scene \"{name}\", which does not exist");
        }
    }

    protected override void OnFrame()
    {
        if (_reviewLineUntil <= Time.UnscaledTimeDouble && reviewLine != null)
        {
            reviewLine.text = _reviewLineText ?? reviewLine.text;
            _reviewLineUntil = double.NaN;
        }
        if (!exit || _quitDone) return;
        if (counter <= 1f) counter += Time.Delta;
        else
        {
            _quitDone = true;
            Game.Quit();
            Game.Log.Debug("EXIT");
        }
    }

    // ------------------------------------------------------------------ panels

    public void SceneStart()
    {
        Click();
        levelSelectUI?.SetActive(true);
        levelSelectUI_03?.SetActive(false);
        playButtonUI?.SetActive(false);
        AlbumUI?.SetActive(false);
        levelSelevtUI_02?.SetActive(false);
        if (easyButt == null) return;
        // Only the current difficulty is marked; the other two keep their state.
        int mode = player!.gameMode;
        var (button, caption) = mode == 1 ? (mediumButt, mediumText) : mode == 0 ? (easyButt, easyText) : (hardButt, hardText);
        SetInteractable(button, false);
        if (caption != null) caption.color = CaptionSelected;
    }

    public void LevelSelect_02()
    {
        Click();
        levelSelevtUI_02?.SetActive(true);
        playButtonUI?.SetActive(false);
        levelSelectUI?.SetActive(false);
        levelSelectUI_03?.SetActive(false);
        AlbumUI?.SetActive(false);
    }

    public void LevelSelect_03()
    {
        Click();
        levelSelectUI_03?.SetActive(true);
        playButtonUI?.SetActive(false);
        levelSelectUI?.SetActive(false);
        levelSelevtUI_02?.SetActive(false);
        AlbumUI?.SetActive(false);
    }

    public void Back()
    {
        Click();
        playButtonUI?.SetActive(true);
        levelSelectUI?.SetActive(false);
        AlbumUI?.SetActive(false);
    }

    /// <summary>Opens the settings panel, showing the saved settings.</summary>
    public void Album()
    {
        Click();
        AlbumUI?.SetActive(true);
        playButtonUI?.SetActive(false);
        levelSelectUI?.SetActive(false);
        volumeSlider?.SetValueWithoutNotify(player!.volume);
        var data = SaveSystem.LoadPlayer(Game.Storage, Game.Log);
        if (data == null) return;
        // Each toggle offers only the state that is not current.
        SetInteractable(boolOffButton, !data.bloomOffBool);
        SetInteractable(boolOnButton, data.bloomOffBool);
        if (controllerOn != null) controllerOn.interactable = !data.controllerBool;
        if (controllerOff != null) controllerOff.interactable = data.controllerBool;
    }

    public void Ctrl_Layout()
    {
        Click();
        ctrlLayout?.SetActive(true);
        levelSelectUI?.SetActive(false);
        AlbumUI?.SetActive(false);
    }

    public void Ctrl_back()
    {
        Click();
        AlbumUI?.SetActive(true);
        levelSelectUI?.SetActive(false);
        ctrlLayout?.SetActive(false);
    }

    public void Button_Layout()
    {
        Click();
        button_Layout?.SetActive(true);
        levelSelectUI?.SetActive(false);
        AlbumUI?.SetActive(false);
    }

    public void Button_Layout_Back()
    {
        Click();
        AlbumUI?.SetActive(true);
        levelSelectUI?.SetActive(false);
        button_Layout?.SetActive(false);
    }

    // ------------------------------------------------------------------ levels

    public void Level01() => StartLevel(level_01);
    public void Level02() => StartLevel(level_02);
    public void Level03() => StartLevel(level_03);
    public void Level04() => StartLevel(level_04);
    public void Level05() => StartLevel(level_05);
    public void Level06() => StartLevel(level_06);
    public void Level07() => StartLevel(level_07);
    public void Level08() => StartLevel(level_08);

    private void StartLevel(string sceneName)
    {
        StartSequence(LoadLevel(sceneName));
        Click();
        TipText();
        GetComponent<LevelNames>()?.ShowTip(sceneName);
    }

    /// <summary>The scene of level <paramref name="n"/> (1 ... 8).</summary>
    public string LevelScene(int n) => LevelName(n);

    private string LevelName(int n) => n switch
    {
        1 => level_01, 2 => level_02, 3 => level_03, 4 => level_04,
        5 => level_05, 6 => level_06, 7 => level_07, _ => level_08,
    };

    /// <summary>Shows the next loading tip and saves the index of the one after it.</summary>
    public void TipText()
    {
        int i = player!.text;
        // A saved index outside the tips (an edited file) starts them over rather than failing the start.
        if (i < 0 || i >= TipCount) i = 0;
        if (i < txtArray.Length) txtArray[i]?.SetActive(true);
        player.text = i + 1 >= TipCount ? 0 : i + 1;
        player.SavingBloom();
    }

    /// <summary>The loading panel, the held asynchronous load, the fades and the activation.</summary>
    public IEnumerator<Wait> LoadLevel(string levelIndex)
    {
        // 1. The loading panel replaces every page, the third too, so no second level can start.
        loadingPanel?.SetActive(true);
        playButtonUI?.SetActive(false);
        levelSelectUI?.SetActive(false);
        AlbumUI?.SetActive(false);
        levelSelevtUI_02?.SetActive(false);
        levelSelectUI_03?.SetActive(false);
        // The level is read and built a little each frame while the panel shows, so no frame stalls.
        if (Game.Scenes.Available.Contains(levelIndex)) Game.Scenes.Preload(levelIndex);
        if (!Game.Headless) HeroBindings.WarmUp(Game.Input.Actions);
        yield return Wait.Seconds(1f);

        // 2.
        SceneLoadOperation op;
        try { op = Game.Scenes.LoadAsync(levelIndex); }
        catch (SceneNotFoundException)
        {
            Game.Log.Error($"Main menu: cannot start the level \"{levelIndex}\": no such scene");
            ReturnToLevels();
            yield break;
        }

        // 3. Held back at 0.7 until the fades are done.
        while (!op.IsDone)
        {
            if (op.Progress >= 0.7f) { op.AllowActivation = false; break; }
            yield return Wait.Frame;
        }
        if (op.Error != null)
        {
            Game.Log.Error($"Main menu: the level \"{levelIndex}\" did not load: {op.Error}");
            ReturnToLevels();
            yield break;
        }

        // 4.
        yield return Wait.Seconds(1f);

        // 5.
        player!.audCounter = 6f;
        player.audMinCounter = 1f;
        transition?.SetTrigger("Start");

        // 6.
        yield return Wait.Seconds(1f);

        // 7.
        op.AllowActivation = true;
    }

    // A level that cannot load leaves the player on the level page, not behind a loading panel for ever.
    private void ReturnToLevels()
    {
        loadingPanel?.SetActive(false);
        levelSelectUI?.SetActive(true);
    }

    // ------------------------------------------------------------------ settings

    public void Easy() => ChooseDifficulty(0);
    public void Medium() => ChooseDifficulty(1);
    public void Hard() => ChooseDifficulty(2);

    private void ChooseDifficulty(int mode)
    {
        Click();
        player!.gameMode = mode;
        player.SavingBloom();
        SetInteractable(easyButt, mode != 0);
        SetInteractable(mediumButt, mode != 1);
        SetInteractable(hardButt, mode != 2);
        if (easyText != null) easyText.color = mode == 0 ? CaptionSelected : Caption;
        if (mediumText != null) mediumText.color = mode == 1 ? CaptionSelected : Caption;
        if (hardText != null) hardText.color = mode == 2 ? CaptionSelected : Caption;
    }

    public void BoolOnButton()
    {
        Click();
        SetInteractable(boolOffButton, true);
        SetInteractable(boolOnButton, false);
        player!.bloomOffBool = false;
        player.SavingBloom();
    }

    public void BoolOffButton()
    {
        Click();
        SetInteractable(boolOffButton, false);
        SetInteractable(boolOnButton, true);
        player!.bloomOffBool = true;
        player.SavingBloom();
    }

    public void ControllerOn()
    {
        Click();
        if (controllerOn != null) controllerOn.interactable = false;
        if (controllerOff != null) controllerOff.interactable = true;
        player!.controllerBool = true;
        player.SavingBloom();
    }

    public void ControllerOff()
    {
        Click();
        if (controllerOn != null) controllerOn.interactable = true;
        if (controllerOff != null) controllerOff.interactable = false;
        player!.controllerBool = false;
        player.SavingBloom();
    }

    /// <summary>The volume slider moved: the master volume follows, and the setting is saved.</summary>
    public void VolumeChange()
    {
        var audio = Game.Audio;
        audio.MasterVolume = volumeSlider!.value;
        player!.volume = audio.MasterVolume;
        player.SavingBloom();
    }

    public void Buttonsoun() => Click();

    // ------------------------------------------------------------------ review and quitting

    public void ReviewButtonPress()
    {
        Click();
        StartSequence(RequesReviews());
    }

    /// <summary>Asks the store for a review flow and launches it; a failed request ends quietly.</summary>
    public IEnumerator<Wait> RequesReviews()
    {
        _reviewManager = Game.Review.CreateClient();
        var request = _reviewManager.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.ErrorCode != 0 || request.Token == null) yield break;
        _playReviewInfo = request.Token;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return Wait.Until(() => launch.IsDone);
        _playReviewInfo = null;
        // The desktop has no store dialog: without a word the button seemed to do nothing.
        if (Game.Review.ShowsStoreDialog || reviewLine == null) yield break;
        _reviewLineText ??= reviewLine.text;
        reviewLine.text = ThanksLine;
        _reviewLineUntil = Time.UnscaledTimeDouble + reviewLineTime;
    }

    internal const string ThanksLine = "Thank you! A few kind words where you found Lanternvale help it most.";
    [NotCopied] private string? _reviewLineText;
    [NotCopied] private double _reviewLineUntil = double.NaN;

    /// <summary>Quits after the volume has faded and the transition has closed.</summary>
    public void Exit()
    {
        Click();
        player!.audCounter = 6f;
        player.audMinCounter = 1f;
        transition?.SetTrigger("Start");
        exit = true;
    }

    // ------------------------------------------------------------------

    private void Click() => click?.Play();

    private static void SetInteractable(GameObject? obj, bool value)
    {
        var b = obj?.GetComponent<Selectable>();
        if (b != null) b.interactable = value;
    }
}
