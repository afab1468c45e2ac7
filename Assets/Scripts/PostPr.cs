using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// Animates the active room profile of the post-processing volume: the picture drains of colour as the
/// hero's health falls, dips grey and darkens on a hit, pulses its vignette at low health, flashes with
/// lightning in the rain and fades chromatic aberration in and out for slow time. Every write goes into the
/// profile object itself, so it lasts until something writes that setting again.
/// </summary>
public class PostPr : Behaviour
{
    public PostProcessVolume? volume;
    public AudioSource? thunder;
    /// <summary>The lightning cycle runs while set.</summary>
    public bool rain;
    /// <summary>Start value of the low-health pulse counter.</summary>
    public float hTime;
    public float hTimeCounter;
    public DepthOfField? depth;
    public ChromaticAberration? chrom;
    public Bloom? bloom;
    /// <summary>Seconds from one lightning strike to the next.</summary>
    public float timeInterval = 10f;
    public float timeCounter;
    public float contrast;
    public float brightness;
    /// <summary>The profile's base saturation.</summary>
    public float saturation;
    /// <summary>The profile's base vignette intensity.</summary>
    public float vignate;
    public bool healthLow;
    public bool timeB;
    public float liveSaturation;
    public float liveVig;
    public float preLiveSaturation;
    public float preLiveVig;
    public bool hit;
    public bool hitVig;
    public float oneHitTime;
    public float upTime;
    public float oneHitCounter;
    public bool high;
    public bool highVig;
    public bool low;
    public float upTimeCounter;
    public float oneHitTimeVig;
    public float upTimeVig;
    public float oneHitTimeVigCounter;
    public float upTimeVigCounter;
    public float updateSat;
    public bool chromeStartBool;
    public bool chromeEndBool;
    public float chromeTime = 0.5f;
    public float chromTimeCounter;
    /// <summary>The door-transition overlay.</summary>
    public GameObject? doorAnim;
    /// <summary>Base saturation of each room, by room profile index.</summary>
    public float[] satValues = Array.Empty<float>();
    /// <summary>The current room profile index.</summary>
    public int satReference;
    public Playermovement? player;
    /// <summary>Sky sprites recoloured by lightning while the hero is in a room.</summary>
    public SpriteRenderer?[] sky = Array.Empty<SpriteRenderer?>();
    public string hexNormalColor = "";
    public string hexLightningColor = "";
    public bool isRoom;
    /// <summary>Colour-grading contrast outside a flash, outdoors.</summary>
    public float contrastStatic;

    // Parsed sky colours, kept until the strings change so a flash allocates nothing.
    [NotCopied] private string? _parsedHex1, _parsedHex2;
    [NotCopied] private Color _parsedColor1, _parsedColor2;
    [NotCopied] private bool _warnedSatReference;

    private PostProcessProfile? Profile => volume?.profile;

    protected override void OnFirstFrame() => ReadBaseValues();

    /// <summary>Re-reads the base values after a door swapped the profile.</summary>
    public void NewVolume() => ReadBaseValues();

    private void ReadBaseValues()
    {
        var p = Profile;
        // 1. Cache the effects the controller switches; depth of field starts off.
        chrom = p?.chromaticAberration;
        depth = p?.depthOfField;
        if (depth != null) depth.enabled = false;

        // 2. A room change restarts the lightning countdown.
        timeCounter = timeInterval;

        // 3-4. The room's base look.
        var vig = p?.vignette;
        if (vig != null) vignate = vig.intensity;
        var cg = p?.colorGrading;
        if (cg != null)
        {
            contrast = cg.contrast;
            brightness = cg.brightness;
            saturation = cg.saturation;
        }

        // 5.
        hTimeCounter = hTime;
        liveVig = vignate;
        preLiveSaturation = saturation;
        _satWant = _contrastWant = _vigWant = _softWant = float.NaN;
    }

    // ------------------------------------------------------------------ bloom, depth, chromatic aberration

    public void BloomOff()
    {
        bloom = Profile?.bloom;
        if (bloom != null) bloom.enabled = false;
    }

    public void BloomOn()
    {
        bloom = Profile?.bloom;
        if (bloom != null) bloom.enabled = true;
    }

    public void DepthActive()
    {
        if (depth != null) depth.enabled = true;
    }

    public void DepthDeactive()
    {
        if (depth != null) depth.enabled = false;
    }

    /// <summary>Slow time begins: a 0.25 s ramp up to full chromatic aberration.</summary>
    public void ChromeActive()
    {
        chromTimeCounter = 0f;
        if (chrom != null) chrom.enabled = true;
        chromeStartBool = true;
    }

    /// <summary>Slow time ends: a ramp down from twice <see cref="chromeTime"/>.</summary>
    public void ChromeDeactivate()
    {
        chromeEndBool = true;
        chromTimeCounter = chromeTime * 2f;
    }

    // ------------------------------------------------------------------ the hit flash and the health looks

    /// <summary>Starts the hit flash from the look the picture has now.</summary>
    public void Hit()
    {
        // Reduced and off: no new flash within a third of a second of the last (three a second at most);
        // the one running goes on, so a hit still shows.
        double now = Time.UnscaledTimeDouble;
        if (flashing != FlashMode.Full && now - _lastFlash < MinFlashGap) return;
        _lastFlash = now;
        FlashesStarted++;
        var p = Profile;
        if (p?.vignette != null) liveVig = p.vignette.intensity;
        if (p?.colorGrading != null) liveSaturation = p.colorGrading.saturation;
        low = false;
        high = true;
        highVig = true;
        oneHitCounter = oneHitTime;
        upTimeCounter = upTime;
        oneHitTimeVigCounter = oneHitTimeVig;
        upTimeVigCounter = upTimeVig;
        // Off keeps only the vignette's short darkening: the picture never dips grey.
        hit = flashing != FlashMode.Off;
        hitVig = true;
    }

    /// <summary>The player's flashing setting (the accessibility page); the hero sets it when a level starts.</summary>
    public FlashMode flashing = FlashMode.Full;
    /// <summary>The accessibility page's "keep colour at low health".</summary>
    public bool keepColour;
    private const double MinFlashGap = 1.0 / 3.0;
    [NotCopied] private double _lastFlash = double.NegativeInfinity;
    /// <summary>Hit flashes started since the scene began (the flashing setting drops some hits).</summary>
    public int FlashesStarted { get; private set; }

    // How far a hit's flash goes, and how fast, for the flashing setting.
    private float DipDepth => flashing == FlashMode.Full ? 50f : 20f;
    private float FlashRate => flashing == FlashMode.Full ? 1f : 0.5f;
    private float VignetteRise => flashing switch { FlashMode.Full => 0.12f, FlashMode.Reduced => 0.08f, _ => 0.06f };

    public void Sat0()
    {
        healthLow = false;
        WriteVignette(0f);
        WriteSaturation(BaseSaturation());
        preLiveSaturation = saturation;
        preLiveVig = vignate;
    }

    public void Sat1() => ApplyLevel(0.1f, 0.1f, -37f);
    public void Sat2() => ApplyLevel(0.2f, 0.2f, -47f);
    public void Sat3() => ApplyLevel(0.3f, 0.25f, -57f);
    public void Sat4() => ApplyLevel(0.4f, 0.3f, -67f);
    public void Sat5() => ApplyLevel(0.5f, 0.35f, -77f);
    public void Sat6() => ApplyLevel(0.6f, 0.4f, -87f);
    public void Sat7() => ApplyLevel(0.7f, 0.45f, -97f);
    // The deepest look goes nine tenths of the way, and returns the flash to the same value as level 7.
    public void Sat8() => ApplyLevel(0.9f, 0.5f, -97f);

    // A level moves the room's base saturation a fraction of the way to -100; the flash's return values are absolute.
    private void ApplyLevel(float towardsGrey, float vignette, float flashReturn)
    {
        healthLow = true;
        WriteVignette(vignette);
        float b = BaseSaturation();
        // Kept colour: the level shows in the vignette and on the HUD, not by draining the picture.
        WriteSaturation(keepColour ? b : b + (-100f - b) * towardsGrey);
        preLiveSaturation = keepColour ? b : flashReturn;
        preLiveVig = vignette;
    }

    private float BaseSaturation()
    {
        if (satReference >= 0 && satReference < satValues.Length) return satValues[satReference];
        // A room without a base in the data falls back to its profile's own, and says so once.
        if (!_warnedSatReference)
        {
            _warnedSatReference = true;
            Engine?.Log.Error($"{GameObject.Path}: no base saturation for room {satReference} ({satValues.Length} given)");
        }
        return saturation;
    }

    public void SatLow()
    {
        var cg = Profile?.colorGrading;
        if (cg != null) cg.saturation -= 10f;
    }

    public void SatUp() => WriteSaturation(saturation);

    // ------------------------------------------------------------------ rooms, doors and weather

    public void door1R() => doorAnim?.SetActive(true);

    /// <summary>Tells the controller the current room; the health look follows 0.45 s later.</summary>
    public void SetSatRef(int i)
    {
        satReference = i;
        StartSequence(DoorCheckwait());
    }

    public void SetRain(bool rainBool) => rain = rainBool;

    public void SetRoom(bool isRoomInside) => isRoom = isRoomInside;

    private IEnumerator<Wait> DoorCheckwait()
    {
        yield return Wait.Seconds(0.45f);
        player?.RoomHealthCheck();
    }

    // ------------------------------------------------------------------ the frame

    protected override void OnFrame()
    {
        float dt = Time.Delta;

        // 1. Saturation flash: an accelerating dip, then an accelerating recovery.
        if (hit)
        {
            if (high && liveSaturation >= -95f && liveSaturation >= preLiveSaturation - DipDepth)
            {
                oneHitCounter += dt;
                liveSaturation -= 2f * FlashRate * oneHitCounter;
                WriteSaturation(liveSaturation);
                if ((liveSaturation <= -95f || liveSaturation <= preLiveSaturation - DipDepth) && !Limited) high = false;
            }
            // Limited: the dip is shown whole, slowly, before the picture comes back.
            else if (high && Limited && !float.IsNaN(_satWant)) { }
            else if (liveSaturation <= preLiveSaturation)
            {
                high = false;
                upTimeCounter += dt;
                liveSaturation += 3f * FlashRate * upTimeCounter;
                WriteSaturation(liveSaturation);
                if (liveSaturation >= preLiveSaturation)
                {
                    player?.RoomHealthCheck();
                    hit = false;
                }
            }
        }

        // 2. Vignette flash: a quick rise, then a slow fall.
        if (hitVig)
        {
            if (highVig && liveVig <= 0.5f && liveVig <= preLiveVig + VignetteRise)
            {
                oneHitTimeVigCounter += dt;
                liveVig += 5f * FlashRate * oneHitTimeVigCounter;
                WriteVignette(liveVig);
                if ((liveVig >= 0.5f || liveVig >= preLiveVig + VignetteRise) && !Limited)
                {
                    highVig = false;
                    player?.RoomHealthCheck();
                }
            }
            else if (highVig && Limited)
            {
                // Limited: the darkening is shown whole, slowly, before it fades.
                if (float.IsNaN(_vigWant))
                {
                    highVig = false;
                    player?.RoomHealthCheck();
                }
            }
            else if (liveVig >= preLiveVig)
            {
                upTimeVigCounter += dt;
                liveVig -= upTimeVigCounter / 100f;
                WriteVignette(liveVig);
                if (liveVig <= preLiveVig)
                {
                    hitVig = false;
                    player?.RoomHealthCheck();
                }
            }
        }

        // 3. Lightning.
        if (rain) Lightning();

        // 4. Low-health pulse of the vignette's softness.
        if (healthLow)
        {
            if (timeB)
            {
                hTimeCounter += dt;
                if (hTimeCounter >= 0.49f) timeB = false;
            }
            else
            {
                hTimeCounter -= dt;
                if (hTimeCounter <= 0.01f) timeB = true;
            }
            // Reduced: half as deep; off: the vignette stays, without pulsing.
            float depth = flashing switch { FlashMode.Full => 0.4f, FlashMode.Reduced => 0.2f, _ => 0f };
            var vig = Profile?.vignette;
            if (vig != null) WriteSoftness(hTimeCounter * depth + 0.5f);
        }

        // 5. Chromatic aberration fading in.
        if (chromeStartBool)
        {
            chromTimeCounter += dt;
            if (chrom != null) chrom.intensity = 4f * chromTimeCounter;
            if (chromTimeCounter >= 0.25f)
            {
                if (chrom != null) chrom.intensity = 1f;
                chromeStartBool = false;
            }
        }

        // 6. Reduced and off: the picture follows what was written above at a capped rate.
        if (Limited) Follow(Time.UnscaledDelta);

        // 7. Chromatic aberration fading out.
        if (chromeEndBool)
        {
            chromTimeCounter -= dt;
            if (chrom != null) chrom.intensity = chromTimeCounter;
            if (chromTimeCounter <= 0.01f)
            {
                if (chrom != null)
                {
                    chrom.intensity = 0f;
                    chrom.enabled = false;
                }
                chromeEndBool = false;
            }
        }
    }

    /// <summary>One step of the lightning cycle: two flashes, the second with thunder, every interval.</summary>
    private void Lightning()
    {
        timeCounter -= Time.Delta;
        float t = timeCounter;
        if (t > 0.65f) return;
        // Reduced and off: one flash a strike, the one with the thunder.
        if (t > 0.4f) { if (flashing == FlashMode.Full) LightOn(); }
        // Reduced: the one flash lasts from here to the thunder's end, so the capped swell still shows.
        else if (t > 0.19f) { if (flashing == FlashMode.Full) LightOff(); else LightOn(); }
        else if (t > 0.05f)
        {
            LightOn();
            thunder?.Play();
        }
        else
        {
            LightOff();
            timeCounter = timeInterval;
        }
    }

    private void LightOn()
    {
        // Off: the thunder alone tells of the strike. Reduced: a flash two fifths as strong.
        if (flashing == FlashMode.Off) return;
        float k = flashing == FlashMode.Full ? 1f : 0.4f;
        if (isRoom) { if (Limited) _skyWant = k; else PaintSky(HexToColor(hexLightningColor)); }
        else WriteContrast(contrastStatic + (100f - contrastStatic) * k);
    }

    private void LightOff()
    {
        if (isRoom) { if (Limited) _skyWant = 0f; else PaintSky(HexToColor(hexNormalColor)); }
        else WriteContrast(contrastStatic);
    }

    // ------------------------------------------------------------------ the flashing limit

    // Reduced and off: saturation, contrast and the vignette move at most this much a real second, so a swing
    // of a tenth of a value's range up and back takes at least two thirds of a second (the usual guideline
    // allows three flashes a second); the lightning's sky fades as slowly.
    private const float SatPerSecond = 60f, ContrastPerSecond = 60f, VignettePerSecond = 0.3f, SkyPerSecond = 1.5f;
    [NotCopied] private float _satWant = float.NaN, _contrastWant = float.NaN, _vigWant = float.NaN, _softWant = float.NaN;
    [NotCopied] private float _skyWant, _skyNow;

    private bool Limited => flashing != FlashMode.Full;

    private void Follow(float dt)
    {
        var p = Profile;
        if (p?.colorGrading is { } cg)
        {
            cg.saturation = Towards(cg.saturation, ref _satWant, SatPerSecond * dt);
            cg.contrast = Towards(cg.contrast, ref _contrastWant, ContrastPerSecond * dt);
        }
        if (p?.vignette is { } vig)
        {
            vig.intensity = Towards(vig.intensity, ref _vigWant, VignettePerSecond * dt);
            vig.smoothness = Towards(vig.smoothness, ref _softWant, VignettePerSecond * dt);
        }
        if (_skyNow != _skyWant)
        {
            float step = SkyPerSecond * dt;
            _skyNow = MathF.Abs(_skyWant - _skyNow) <= step ? _skyWant : _skyNow + MathF.Sign(_skyWant - _skyNow) * step;
            PaintSky(Color.Lerp(HexToColor(hexNormalColor), HexToColor(hexLightningColor), _skyNow));
        }
    }

    // One capped step of a shown value towards the one wanted; reached, the want is let go.
    private static float Towards(float now, ref float want, float step)
    {
        if (float.IsNaN(want)) return now;
        if (MathF.Abs(want - now) <= step) { float w = want; want = float.NaN; return w; }
        return now + MathF.Sign(want - now) * step;
    }

    private void PaintSky(Color c)
    {
        for (int i = 0; i < sky.Length; i++)
            if (sky[i] != null) sky[i]!.color = c;
    }

    /// <summary>Hex digits without the "#" to a colour; anything that does not parse is transparent black.</summary>
    private Color HexToColor(string hexColor)
    {
        // Two slots: the normal and the lightning colour alternate during a strike.
        if (ReferenceEquals(hexColor, _parsedHex1)) return _parsedColor1;
        if (ReferenceEquals(hexColor, _parsedHex2)) return _parsedColor2;
        var c = Color.FromHexDigits(hexColor);
        _parsedHex2 = _parsedHex1;
        _parsedColor2 = _parsedColor1;
        _parsedHex1 = hexColor;
        _parsedColor1 = c;
        return c;
    }

    // The plain countdown rule of the lightning; the cycle above does its own counting and nothing calls this.
    private void LightningCounter()
    {
        if (timeCounter <= 0.01f) timeCounter = timeInterval;
        else timeCounter -= Time.Delta;
    }

    private void WriteSaturation(float value)
    {
        var cg = Profile?.colorGrading;
        if (cg == null) return;
        if (Limited) _satWant = value;
        else cg.saturation = value;
    }

    private void WriteContrast(float value)
    {
        var cg = Profile?.colorGrading;
        if (cg == null) return;
        if (Limited) _contrastWant = value;
        else cg.contrast = value;
    }

    private void WriteVignette(float intensity)
    {
        var vig = Profile?.vignette;
        if (vig == null) return;
        if (Limited) _vigWant = intensity;
        else vig.intensity = intensity;
    }

    private void WriteSoftness(float value)
    {
        var vig = Profile?.vignette;
        if (vig == null) return;
        if (Limited) _softWant = value;
        else vig.smoothness = value;
    }
}
