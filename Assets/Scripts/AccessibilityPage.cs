using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The accessibility page: flashing (full, reduced, off), screen shake, game speed and the rest of its rows. Each change is
/// saved at once in the accessibility file and takes effect when the next level starts (or at once in a
/// level, for the pause menu's page).
/// </summary>
public class AccessibilityPage : Behaviour
{
    /// <summary>The page this one opens from and returns to.</summary>
    public GameObject? backTo;
    public Button? flashFull;
    public Button? flashReduced;
    public Button? flashOff;
    /// <summary>0 to 100, whole numbers.</summary>
    public Slider? shakeSlider;
    public Text? shakeText;
    /// <summary>5 to 10, whole numbers: tenths of full speed, so a key press is one step of 10%.</summary>
    public Slider? speedSlider;
    public Text? speedText;
    public AudioSource? click;

    [NotCopied] private AccessibilitySettings? _settings;
    [NotCopied] private bool _showing;

    /// <summary>The settings shown (loaded when the page opens).</summary>
    public AccessibilitySettings Settings => _settings ??= AccessibilitySettings.Load(Game);

    protected override void OnEnable()
    {
        if (Engine == null) return;
        _settings = AccessibilitySettings.Load(Game);
        Show();
    }

    /// <summary>Opens the page in place of <see cref="backTo"/>.</summary>
    public void Open()
    {
        click?.Play();
        backTo?.SetActive(false);
        GameObject.SetActive(true);
    }

    public void Back()
    {
        click?.Play();
        GameObject.SetActive(false);
        backTo?.SetActive(true);
    }

    public Button? colourDrain;
    public Button? colourKeep;
    public Button? assistOff;
    public Button? assistOn;
    public Button? shieldHold;
    public Button? shieldToggle;

    public Button? typeSlow;
    public Button? typeNormal;
    public Button? typeFast;
    public Button? typeInstant;
    public void TypingSlow() => Set(() => Settings.Typing = TypingSpeed.Slow);
    public void TypingNormal() => Set(() => Settings.Typing = TypingSpeed.Normal);
    public void TypingFast() => Set(() => Settings.Typing = TypingSpeed.Fast);
    public void TypingInstant() => Set(() => Settings.Typing = TypingSpeed.Instant);

    public Button? captionsOff;
    public Button? captionsOn;
    public void CaptionsOff() => Set(() => Settings.Captions = false);
    public void CaptionsOn() => Set(() => Settings.Captions = true);

    public Button? textNormal;
    public Button? textLarge;
    public void TextNormal() => Set(() => Settings.TextSize = TextSize.Normal);
    public void TextLarge() => Set(() => Settings.TextSize = TextSize.Large);

    public Button? pauseBgOn;
    public Button? pauseBgOff;
    public Button? soundBgOn;
    public Button? soundBgMuted;

    public void PauseBackgroundOn() => Set(() => Settings.PauseInBackground = true);
    public void PauseBackgroundOff() => Set(() => Settings.PauseInBackground = false);
    public void SoundBackgroundOn() => Set(() => Settings.MuteInBackground = false);
    public void SoundBackgroundMuted() => Set(() => Settings.MuteInBackground = true);

    public void ColourDrain() => Set(() => Settings.KeepColour = false);
    public void ColourKeep() => Set(() => Settings.KeepColour = true);
    public void AssistOff() => Set(() => Settings.Assist = false);
    public void AssistOn() => Set(() => Settings.Assist = true);
    public void ShieldHold() => Set(() => Settings.ToggleHolds = false);
    public void ShieldToggle() => Set(() => Settings.ToggleHolds = true);

    private void Set(Action change)
    {
        click?.Play();
        change();
        Store();
    }

    public void FlashFull() => SetFlash(FlashMode.Full);
    public void FlashReduced() => SetFlash(FlashMode.Reduced);
    public void FlashOff() => SetFlash(FlashMode.Off);

    private void SetFlash(FlashMode mode)
    {
        click?.Play();
        Settings.Flashing = mode;
        Store();
    }

    /// <summary>The shake slider moved.</summary>
    public void ShakeChanged()
    {
        if (_showing || shakeSlider == null) return;
        Settings.Shake = Math.Clamp((int)MathF.Round(shakeSlider.value), 0, 100);
        Store();
    }

    /// <summary>The speed slider moved: its whole steps are the offered speeds (50% to 100%).</summary>
    public void SpeedChanged()
    {
        if (_showing || speedSlider == null) return;
        int v = (int)MathF.Round(speedSlider.value) * 10;
        Settings.Speed = Math.Clamp(v, 50, 100);
        Store();
    }

    private void Store()
    {
        Settings.Save(Game);
        Apply();
        Show();
    }

    // In a level the change takes effect at once.
    private void Apply()
    {
        var hero = FindObjectOfType<Playermovement>();
        if (hero == null || hero.healthBar == null) return;
        var s = Settings;
        Game.Time.Speed = s.SpeedFactor;
        if (hero.vcam != null) hero.vcam.shakeScale = s.ShakeFactor;
        if (hero.postHealth != null) { hero.postHealth.flashing = s.Flashing; hero.postHealth.keepColour = s.KeepColour; }
        hero.Assist = s.Assist;
        hero.ToggleHolds = s.ToggleHolds;
        hero.PauseInBackground = s.PauseInBackground;
        var captions = Game.Scene?.FindFirst<Captions>();
        if (captions != null) captions.On = s.Captions;
        hero.MuteInBackground = s.MuteInBackground;
        hero.TextFactor = s.TextFactor;
    }

    // A two-option row: the current option is the chosen (locked) one.
    private static void Offer(Button? off, Button? on, bool isOn)
    {
        if (off != null) off.interactable = isOn;
        if (on != null) on.interactable = !isOn;
    }

    private void Show()
    {
        var s = Settings;
        _showing = true;
        if (flashFull != null) flashFull.interactable = s.Flashing != FlashMode.Full;
        if (flashReduced != null) flashReduced.interactable = s.Flashing != FlashMode.Reduced;
        if (flashOff != null) flashOff.interactable = s.Flashing != FlashMode.Off;
        Offer(colourDrain, colourKeep, s.KeepColour);
        Offer(assistOff, assistOn, s.Assist);
        Offer(shieldHold, shieldToggle, s.ToggleHolds);
        Offer(pauseBgOff, pauseBgOn, s.PauseInBackground);
        Offer(captionsOff, captionsOn, s.Captions);
        if (typeSlow != null) typeSlow.interactable = s.Typing != TypingSpeed.Slow;
        if (typeNormal != null) typeNormal.interactable = s.Typing != TypingSpeed.Normal;
        if (typeFast != null) typeFast.interactable = s.Typing != TypingSpeed.Fast;
        if (typeInstant != null) typeInstant.interactable = s.Typing != TypingSpeed.Instant;
        Offer(soundBgOn, soundBgMuted, s.MuteInBackground);
        Offer(textNormal, textLarge, s.TextSize == TextSize.Large);
        if (shakeSlider != null) shakeSlider.value = s.Shake;
        if (speedSlider != null) speedSlider.value = s.Speed / 10;
        if (shakeText != null) shakeText.text = CountText.Of(s.Shake) + "%";
        if (speedText != null) speedText.text = CountText.Of(s.Speed) + "%";
        _showing = false;
    }
}
