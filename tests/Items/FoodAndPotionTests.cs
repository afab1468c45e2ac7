/*
 * Checks what eating and drinking do to the hero's item grid, quick slots, bars and timed effects.
 * In the grid, row 0 holds food, row 1 potions and row 2 rocks, with one kind per column. A test
 * fills cells through an ItemRig, calls the hero's method with an amount or duration, a row and a
 * column, and compares the cell with the slot and label shown. RunSeconds then passes real time,
 * while the countdowns run in game time, so a slow-time potion stretches them.
 */
using Lanternvale.Game;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>The grid, the quick slots moving on, eating and the five potions with their countdowns.</summary>
public class FoodAndPotionTests
{
    // Food filled per column, the column eaten (its last item), and the slot shown afterwards (-1 none).
    public static TheoryData<int[], int, int, bool> LastFood() => new()
    {
        { new[] { 2, 9 }, 5, 9, true },      // on to the next kind above
        { new[] { 3 }, 17, 3, true },        // wraps round from the last column
        { new int[0], 4, -1, false },        // nothing left: the slot stays empty, the choice is cleared
        { new[] { 0 }, 0, -1, false },       // column 0 was the only kind
    };

    /// <summary>
    /// The search for the next kind starts above the eaten column and wraps round: from 5 it finds
    /// 9 although 2 also has food, and from 17, the last column, it goes on at 0 and finds 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(LastFood))]
    public void Eating_the_last_item_moves_the_food_slot_on(int[] others, int eaten, int shownAfter, bool stillChosen)
    {
        using var r = new ItemRig();
        // Each other kind gets 2 items, which is the "2" the label must show after the move. The
        // eaten column is skipped, so in the last case it holds a single item and nothing else is
        // left.
        foreach (var c in others) if (c != eaten) r.Set(0, c, 2);
        r.Set(0, eaten, 1);
        r.FoodSlots[eaten].SetActive(true);
        r.Hero.foodKill = true;
        r.Hero.liveFood = eaten;
        r.Hero.health = 50f; // at full health the meal would be kept

        r.Hero.FoodHeal(20f, 0, eaten);

        Assert.Equal(0, r.Cell(0, eaten));
        Assert.Equal(shownAfter, r.Shown(r.FoodSlots));
        Assert.Equal(stillChosen, r.Hero.foodKill);
        if (shownAfter >= 0)
        {
            Assert.Equal(shownAfter, r.Hero.liveFood);
            Assert.Equal("2", r.FoodLabel.text);
        }
        else Assert.Equal("0", r.FoodLabel.text);
    }

    [Fact]
    public void The_potion_slot_moves_on_and_an_empty_row_changes_nothing()
    {
        using var r = new ItemRig();
        r.Set(1, 4, 1);
        r.Set(1, 1, 3);
        r.PotionSlots[4].SetActive(true);
        // Drinks the only potion in column 4. The search wraps round to column 1, whose 3 items
        // are shown but not used up.
        r.Hero.ShieldPoisionButtonGetDown(30f, 1, 4);
        Assert.Equal(1, r.Shown(r.PotionSlots));
        Assert.Equal("3", r.PotionLabel.text);

        // A potion slot with nothing left anywhere: hidden, nothing else shown.
        r.Set(1, 1, 1);
        r.Hero.ShieldPoisionButtonGetDown(30f, 1, 1);
        Assert.Equal(-1, r.Shown(r.PotionSlots));
        Assert.Equal("0", r.PotionLabel.text);
        // No item, no drink: the count never goes below zero.
        r.Hero.ShieldPoisionButtonGetDown(30f, 1, 1);
        Assert.Equal(0, r.Cell(1, 1));
    }

    [Fact]
    public void Eating_heals_up_to_the_maximum_and_holds_the_food_slots_for_the_cool_down()
    {
        using var r = new ItemRig();
        r.Hero.health = 60f;
        r.Set(0, 2, 3);
        r.FoodSlots[2].SetActive(true);
        r.Hero.FoodHeal(80f, 0, 2);
        // 60 + 80 would be 140; health stops at 100.
        Assert.Equal(100f, r.Hero.health);
        Assert.Equal(2, r.Cell(0, 2));
        Assert.True(r.Hero.healthBool);
        Assert.True(r.Hero.healthIncreaseBarObject!.ActiveSelf);
        // Eating locks the whole food row, not only the slot that was used.
        Assert.All(r.FoodSlots, s => Assert.False(s.GetComponent<Lanternvale.Platform.UI.Button>()!.interactable));

        r.RunSeconds(2.1f);
        Assert.False(r.Hero.healthBool);
        Assert.False(r.Hero.healthIncreaseBarObject.ActiveSelf);
        Assert.All(r.FoodSlots, s => Assert.True(s.GetComponent<Lanternvale.Platform.UI.Button>()!.interactable));
    }

    [Fact]
    public void A_food_picked_up_shows_on_the_slot_only_while_a_food_is_chosen_and_rocks_go_to_row_2()
    {
        using var r = new ItemRig();
        r.Hero.liveFood = 3;
        r.Hero.FoodAdd(0, 3);
        // The item is counted in the grid, but the label stays empty: liveFood names column 3, yet
        // foodKill says no food is chosen.
        Assert.Equal((1, ""), (r.Cell(0, 3), r.FoodLabel.text));
        r.Hero.foodKill = true;
        r.Hero.FoodAdd(0, 3);
        Assert.Equal((2, "2"), (r.Cell(0, 3), r.FoodLabel.text));
        r.Hero.FoodAdd(2, 6);
        // FoodAdd does not fill the potion row, and the column 99 below lies outside the grid;
        // both calls must change nothing and not throw.
        r.Hero.FoodAdd(1, 6);
        r.Hero.FoodAdd(0, 99);
        Assert.Equal((1, 0), (r.Cell(2, 6), r.Cell(1, 6)));
    }

    /// <summary>
    /// Slow time is left out because it changes the speed of the countdowns themselves; it has its
    /// own test below.
    /// </summary>
    public enum Potion { Attack, Shield, Invisible, Range }

    // The value while the potion runs and after it, and where its bar starts to fade.
    [Theory]
    [InlineData(Potion.Attack, 30f)]
    [InlineData(Potion.Shield, 30f)]
    [InlineData(Potion.Invisible, 10f)]
    [InlineData(Potion.Range, 30f)]
    public void Each_potion_runs_for_its_duration_with_a_bar_that_counts_down_then_ends(Potion potion, float d)
    {
        using var r = new ItemRig();
        r.Set(1, 0, 1);
        var h = r.Hero;
        switch (potion)
        {
            case Potion.Attack: h.AttackPoisionButtonGetDown(d, 1, 0); break;
            case Potion.Shield: h.ShieldPoisionButtonGetDown(d, 1, 0); break;
            case Potion.Invisible: h.InvisiblePoisionButtonGetDown(d, 1, 0); break;
            case Potion.Range: h.RangePoisionButtonGetDown(d, 1, 0); break;
        }
        var (bar, obj) = potion switch
        {
            Potion.Attack => (h.attackBar!, h.attackBbarObject!),
            Potion.Shield => (h.shieldBar!, h.shieldBbarObject!),
            Potion.Invisible => (h.InvisibleBar!, h.InvisibleBbarObject!),
            _ => (h.RangeBar!, h.RangeBbarObject!),
        };
        Assert.True(obj.ActiveSelf);
        // The bar's maximum is the potion's own duration, so a full bar means all of the time is
        // left.
        Assert.Equal(d, bar.Max);

        r.RunSeconds(d / 2f);
        // Compared to one decimal, since whole frames need not add up to exactly half the
        // duration.
        Assert.Equal(d / 2f, bar.Value, 1);
        // Running puts the expected value in the place of each potion not drunk. For Shield the
        // tuple is (0.5, shieldPoisionVal, 0.45, true), so only the shield's value is really
        // tested.
        Assert.Equal((0.5f, 0.3f, 0.45f, true), Running());

        r.RunSeconds(d / 2f);
        // After the end all four values must be back at rest, whichever potion was drunk.
        Assert.Equal((0f, 1f, 1f, false), (h.attackPoisionVal, h.shieldPoisionVal, h.sprite == null ? 1f : h.sprite.color.a, h.RangeBool));
        Assert.False(obj.ActiveSelf);

        // Only the potion drunk shows its value while it runs.
        (float, float, float, bool) Running() => (
            potion == Potion.Attack ? h.attackPoisionVal : 0.5f,
            potion == Potion.Shield ? h.shieldPoisionVal : 0.3f,
            potion == Potion.Invisible && h.sprite != null ? h.sprite.color.a : 0.45f,
            potion == Potion.Range ? h.RangeBool : true);
    }

    [Fact]
    public void Slow_time_halves_the_game_and_every_countdown_and_ends_at_its_own_time()
    {
        using var r = new ItemRig();
        var h = r.Hero;
        r.Set(1, 0, 1);
        r.Set(1, 1, 2);
        h.SlowTimeButtonGetDown(10f, 1, 0);
        Assert.Equal((0.5f, 0.5f), (r.Engine.Time.Scale, h.timeScale));
        h.AttackPoisionButtonGetDown(30f, 1, 1);

        // 10 s of real time is 5 s of game time for both.
        r.RunSeconds(10f);
        Assert.Equal(5f, h.slowCounter, 1);
        Assert.Equal(25f, h.attackTimeCount, 1);

        // A second attack potion restarts the countdown; the bonus does not add up.
        h.AttackPoisionButtonGetDown(30f, 1, 1);
        // The countdown is back at 30, not 25 + 30, and the bonus is still 0.5, not 1.
        Assert.Equal((30f, 0.5f), (h.attackTimeCount, h.attackPoisionVal));

        // 10.2 s of real time is 5.1 s of game time, just over the 5 s the slow potion had left.
        // The attack potion, restarted at 30, must go on running.
        r.RunSeconds(10.2f);
        Assert.False(h.slowbool);
        Assert.Equal((1f, 1f), (r.Engine.Time.Scale, h.timeScale));
        Assert.True(h.attackBool);
    }

    [Fact]
    public void A_slow_potion_during_the_hit_stop_leaves_the_game_at_half_speed_when_the_stop_ends()
    {
        using var r = new ItemRig();
        var h = r.Hero;
        r.Set(1, 0, 1);
        // Sets up a hit stop by hand: the game almost stands still, and attackStuckerBool marks
        // the stop as running.
        r.Engine.Time.Scale = 0.05f;
        h.attackStuckerBool = true;
        h.SlowTimeButtonGetDown(10f, 1, 0);
        r.Rig.Run(3);
        Assert.False(h.attackStuckerBool);
        // The end of the stop must bring back the potion's 0.5 and not full speed, or the slow
        // effect would be lost while its countdown runs on.
        Assert.Equal(0.5f, r.Engine.Time.Scale);
    }

    [Fact]
    public void The_bar_fades_near_the_end()
    {
        using var r = new ItemRig();
        var h = r.Hero;
        h.attackBbarObject!.AddComponent<Lanternvale.Platform.UI.CanvasGroup>();
        var anim = h.attackBbarObject.AddComponent<Lanternvale.Platform.Animation.Animator>();
        anim.controller = r.Engine.Assets.Load<Lanternvale.Platform.Animation.AnimatorController>("anim/hud_effectbar.controller.json");
        // The hero sets Fade1 on the animator in this field, so the one built here has to be
        // assigned.
        h.attackBarAnim = anim;
        r.Set(1, 0, 1);
        h.AttackPoisionButtonGetDown(2f, 1, 0);
        Assert.False(anim.GetBool("Fade1"));
        // With 2 s in all, 0.8 s are left here and 0.6 s after the next run, so the fade has to
        // begin between those two points.
        r.RunSeconds(1.2f);
        Assert.False(anim.GetBool("Fade1"));
        r.RunSeconds(0.2f);
        Assert.True(anim.GetBool("Fade1"));
    }
}
