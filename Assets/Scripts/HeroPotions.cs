using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The five potions and the eating cool-down: each a flag, a countdown in game time, a value while it
/// runs and a bar that fades near the end. Game time stops under a panel and halves under slow time, so
/// every countdown does too.
/// </summary>
internal sealed class HeroPotions
{
    public enum Effect { Attack, Shield, Invisible, Range, Slow, Eating }

    // Below these marks the bar starts to fade; below EndMark the effect ends.
    private const float FadeMark = 0.75f, SlowFadeMark = 0.5f, EndMark = 0.1f;
    private const float InvisibleAlpha = 0.45f;

    private readonly Playermovement _p;

    public HeroPotions(Playermovement hero) { _p = hero; }

    /// <summary>Fade off: the bar shows plainly.</summary>
    public static void ShowBar(Animator? anim)
    {
        if (anim == null) return;
        anim.enabled = true;
        anim.SetBool("Fade1", false);
    }

    /// <summary>Attack, shield, invisibility or range for <paramref name="d"/> seconds, from cell [z, x].</summary>
    public void Start(Effect effect, float d, int z, int x)
    {
        var p = _p;
        if (!p.Items.IsCell(z, x) || p.Items.Count(z, x) <= 0) return;

        // 1. Sound and icon (the icon marks the usual duration).
        p.drinkingSoundEffect?.Play();
        var icon = effect switch { Effect.Attack => p.attackImg, Effect.Shield => p.shieldImg, Effect.Invisible => p.invisibleImg, _ => p.rangeImg };
        icon?.SetActive(false);
        if (d == (effect == Effect.Invisible ? 10f : 30f)) icon?.SetActive(true);

        // 2. Potions show their count on the potion slot whatever the row.
        p.Items.UseOne(z, x, p.poisionNumber);

        // 3. The value while it runs; drinking again restarts the countdown, the bonus does not add up.
        switch (effect)
        {
            case Effect.Attack: p.attackPoisionVal = p.attackPoisionEffect; break;
            case Effect.Shield: p.shieldPoisionVal = p.shieldPoisionEffect; break;
            case Effect.Invisible: SetAlpha(InvisibleAlpha); break;
        }

        // 4. Flag, countdown and bar.
        switch (effect)
        {
            case Effect.Attack: p.attackBool = true; p.attackTimeCount = d; break;
            case Effect.Shield: p.shieldBool = true; p.shieldTimeCount = d; break;
            case Effect.Invisible: p.InvisibleBool = true; p.InvisibleTimeCount = d; break;
            default: p.RangeBool = true; p.RangeTimeCount = d; break;
        }
        Bar(effect, out var bar, out var obj, out var anim);
        bar?.SetMaxHealth(d);
        obj?.SetActive(true);
        ShowBar(anim);
    }

    /// <summary>Slow time for <paramref name="d"/> seconds of game time (twice that in real time).</summary>
    public void StartSlow(float d, int z, int x)
    {
        var p = _p;
        if (!p.Items.IsCell(z, x) || p.Items.Count(z, x) <= 0) return;

        // 1.
        p.drinkingSoundEffect?.Play();
        p.slowImg?.SetActive(false);
        if (d == 10f) p.slowImg?.SetActive(true);

        // 2. Drunk from an open panel, the game stays stopped and closing the panel brings the slow time.
        p.postHealth?.ChromeActive();
        if (!p.PanelOpen) p.Clock.Scale = 0.5f;
        p.timeScale = 0.5f;

        // 3. Running out of row 0 here writes no label.
        p.Items.UseOne(z, x, z == HeroInventory.FoodRow ? null : p.poisionNumber);

        // 4.
        p.slowbool = true;
        p.slowCounter = d;
        p.slowBar?.SetMaxHealth(d);
        p.slowBarObject?.SetActive(true);
        ShowBar(p.slowBarAnim);
    }

    /// <summary>One frame of an effect's countdown.</summary>
    public void Tick(Effect effect)
    {
        var p = _p;
        ref bool flag = ref Flag(effect);
        if (!flag) return;
        float dt = p.Clock.Delta;
        ref float count = ref Countdown(effect);
        Bar(effect, out var bar, out var obj, out var anim);

        // 1.
        if (effect == Effect.Slow && p.slowAnim != null) p.slowAnim.speed = 2f;

        // 2.
        count -= dt;
        bar?.SetHealth(count);

        // 3.
        if (count < (effect == Effect.Slow ? SlowFadeMark : FadeMark)) anim?.SetBool("Fade1", true);

        // 4. The end.
        if (count >= EndMark) return;
        switch (effect)
        {
            case Effect.Attack: p.attackPoisionVal = 0f; break;
            case Effect.Shield: p.shieldPoisionVal = 1f; break;
            case Effect.Invisible: SetAlpha(1f); break;
            case Effect.Eating: p.Items.SetFoodSlotsInteractable(true); break;
            case Effect.Slow:
                p.Clock.Scale = 1f;
                p.timeScale = 1f;
                if (p.slowAnim != null) p.slowAnim.speed = 1f;
                p.postHealth?.ChromeDeactivate();
                break;
        }
        obj?.SetActive(false);
        if (anim != null) anim.enabled = false;
        flag = false;
    }

    private void SetAlpha(float alpha)
    {
        var sprite = _p.sprite;
        if (sprite == null) return;
        var c = sprite.color;
        c.a = alpha;
        sprite.color = c;
    }

    private ref bool Flag(Effect e)
    {
        var p = _p;
        switch (e)
        {
            case Effect.Attack: return ref p.attackBool;
            case Effect.Shield: return ref p.shieldBool;
            case Effect.Invisible: return ref p.InvisibleBool;
            case Effect.Range: return ref p.RangeBool;
            case Effect.Slow: return ref p.slowbool;
            default: return ref p.healthBool;
        }
    }

    private ref float Countdown(Effect e)
    {
        var p = _p;
        switch (e)
        {
            case Effect.Attack: return ref p.attackTimeCount;
            case Effect.Shield: return ref p.shieldTimeCount;
            case Effect.Invisible: return ref p.InvisibleTimeCount;
            case Effect.Range: return ref p.RangeTimeCount;
            case Effect.Slow: return ref p.slowCounter;
            default: return ref p.healthTimeCount;
        }
    }

    private void Bar(Effect e, out HealthBar? bar, out GameObject? obj, out Animator? anim)
    {
        var p = _p;
        switch (e)
        {
            case Effect.Attack: bar = p.attackBar; obj = p.attackBbarObject; anim = p.attackBarAnim; break;
            case Effect.Shield: bar = p.shieldBar; obj = p.shieldBbarObject; anim = p.shieldBarAnim; break;
            case Effect.Invisible: bar = p.InvisibleBar; obj = p.InvisibleBbarObject; anim = p.InvisibleBarAnim; break;
            case Effect.Range: bar = p.RangeBar; obj = p.RangeBbarObject; anim = p.RangeBarAnim; break;
            case Effect.Slow: bar = p.slowBar; obj = p.slowBarObject; anim = p.slowBarAnim; break;
            default: bar = p.healthIncreaseBar; obj = p.healthIncreaseBarObject; anim = p.healthIncreaseBarAnim; break;
        }
    }
}
