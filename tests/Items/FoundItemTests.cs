/*
 * Drops the hero at chosen places in a running Level1 and checks what changes: counts, labels,
 * objects that vanish or show. Each test takes a new engine and hero from Level1, which also
 * attaches a key script, and disposes the engine itself. Put moves the hero and runs the steps in
 * which contacts take effect, so state is read after it. Counts are read from
 * hero.inventoryPlayer[kind, item, 0], with kind 0 for food, 1 for potions and 2 for gems.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>The food, potions and second chest lying in Level1, the quick slots' counts and the lift button.</summary>
public class FoundItemTests
{
    /// <summary>
    /// The script goes through a temporary file because InputScript.Load takes a path; with the
    /// default empty text no key is pressed. Two steps have already run when the caller gets the
    /// hero, so script times count those too.
    /// </summary>
    private static (Engine e, Playermovement hero) Level1(string script = "")
    {
        var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var path = Path.Combine(TestEngine.TempFolder(), "play.input");
        File.WriteAllText(path, script);
        e.Input.UseScript(InputScript.Load(path, e.Input.Actions));
        e.Run(2);
        return (e, e.Scene.FindFirst<Playermovement>()!);
    }

    /// <summary>
    /// Clears the velocity so that a fall from the last place does not carry on at the new one,
    /// then runs three steps so that the move has its effect before the caller asserts.
    /// </summary>
    private static void Put(Engine e, Playermovement hero, float x, float y)
    {
        hero.Transform.LocalPosition = new Vector2(x, y);
        if (hero.rb != null) hero.rb.Velocity = Vector2.Zero;
        e.Run(3);
    }

    private static Text Label(Engine e, string name) => e.Scene.Find("CombatCanvas/Hud/Items/" + name)!.GetComponent<Text>()!;

    [Fact]
    public void Every_item_in_the_level_is_taken_once_and_adds_one_to_its_cell()
    {
        var (e, hero) = Level1();
        using var _ = e;
        // Copied to plain values up front, because a taken item leaves the scene and could not be
        // asked for its place or cell later.
        var items = e.Scene.FindAll<ItemPickup>().Select(i => (i.GameObject.Name, i.z, i.x, pos: i.Transform.Position)).ToList();
        // Without a minimum, a level with no items would pass the loop below unchecked.
        Assert.True(items.Count(i => i.z == 0) >= 3 && items.Count(i => i.z == 1) >= 3, "too few food or potions to find");
        Assert.Contains(items, i => i.pos.X < 110f);
        Assert.Contains(items, i => i.pos.X > 130f);
        foreach (var (name, z, x, pos) in items)
        {
            // Read anew for each item, since several items may add to the same cell.
            int before = hero.inventoryPlayer[z, x, 0];
            Put(e, hero, pos.X, pos.Y - 0.4f);
            // The lookup is by name, so item names must be unique in the level, or a twin would be
            // found here.
            Assert.True(e.Scene.Find(name) == null, name + " is still lying there");
            // Leaving by 6 units and coming back gives a second touch at the same spot; the count
            // must still be before + 1.
            Put(e, hero, pos.X + 6f, pos.Y - 0.4f);
            Put(e, hero, pos.X, pos.Y - 0.4f);
            Assert.Equal((name, before + 1), (name, hero.inventoryPlayer[z, x, 0]));
        }
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    [Fact]
    public void An_item_touched_by_two_of_the_heros_colliders_in_one_step_counts_once()
    {
        var (e, hero) = Level1();
        using var _ = e;
        // A second collider on the hero lets both touch the item in one step; counting per contact
        // would give 2 instead of 1.
        var extra = hero.GameObject.AddComponent<Lanternvale.Platform.Physics.BoxCollider>();
        extra.size = new Vector2(0.6f, 0.6f);
        extra.offset = new Vector2(0f, 0.6f);
        var find = e.Scene.Find("FindFoodStreet")!.GetComponent<ItemPickup>()!;
        Put(e, hero, find.Transform.Position.X, 0.2f);
        Assert.Equal(1, hero.inventoryPlayer[0, find.x, 0]);
    }

    [Fact]
    public void An_empty_quick_slot_shows_no_count_until_an_item_is_found_and_hides_it_when_the_last_is_eaten()
    {
        var (e, hero) = Level1();
        using var _ = e;
        var food = Label(e, "FoodNumber");
        var potion = Label(e, "PotionNumber");
        Assert.False(food.enabled);
        Assert.False(potion.enabled);

        var find = e.Scene.Find("FindFoodStreet")!.GetComponent<ItemPickup>()!;
        Put(e, hero, find.Transform.Position.X, 0.2f);
        Assert.True(hero.foodsPlayerOnline[find.x]!.ActiveSelf);
        Assert.Equal((true, "1", find.x), (food.enabled, food.text, hero.liveFood));
        Assert.False(potion.enabled);

        hero.health = 50f; // a hero at full health keeps his food
        // Eats the one apple-street find: the cell goes from 1 to 0, and the step after it lets
        // the slot and label follow.
        hero.FoodHeal(10f, 0, find.x);
        e.Run(1);
        Assert.False(hero.foodsPlayerOnline[find.x]!.ActiveSelf);
        Assert.False(food.enabled);
    }

    [Fact]
    public void A_found_kind_waits_behind_the_kind_the_slot_already_shows()
    {
        var (e, hero) = Level1();
        using var _ = e;
        // Arguments are kind, item and amount. Potion 3 comes first and keeps the slot, so the
        // label reads "1", its own count, and not potion 0's 2 or the sum 3.
        hero.FindItem(1, 3, 1);
        hero.FindItem(1, 0, 2);
        e.Run(1);
        Assert.True(hero.poisionPlayerOnline[3]!.ActiveSelf);
        Assert.False(hero.poisionPlayerOnline[0]!.ActiveSelf);
        Assert.Equal("1", Label(e, "PotionNumber").text);
        // Numbers the data may get wrong change nothing.
        hero.FindItem(1, 40, 1);
        hero.FindItem(7, 0, 1);
        hero.FindItem(0, 0, 0);
        Assert.Equal(0, hero.inventoryPlayer[0, 0, 0]);
    }

    [Fact]
    public void The_second_chest_gives_its_coins_and_gem_once()
    {
        // Walks right for 50 steps, back for 10 and right again for 50, so the hero reaches the
        // chest twice. The 5 steps before the long run and its 150 go past the last key at 140.
        var (e, hero) = Level1("10 key down D\n60 key up D\n70 key down A\n80 key up A\n90 key down D\n140 key up D\n");
        using var _ = e;
        var chest = e.Scene.Find("ChestHouse1Back")!.GetComponent<Chest>()!;
        int money = hero.money, gems = hero.inventoryPlayer[2, chest.gemNum, 0];
        var p = chest.Transform.Position;
        Put(e, hero, p.X - 2f, p.Y + 0.01f);
        e.Run(150);
        Assert.True(chest.IsOpen);
        Assert.Equal((money + chest.coins, gems + 1), (hero.money, hero.inventoryPlayer[2, chest.gemNum, 0]));
        // With zero coins the sum above would hold even if the chest paid nothing.
        Assert.True(chest.coins > 0);
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    [Fact]
    public void The_lift_button_shows_only_while_the_hero_is_at_the_lift_and_never_over_a_panel()
    {
        var (e, hero) = Level1();
        using var _ = e;
        var button = e.Scene.Find("Canvas/LiftButton")!;
        var lift = e.Scene.Find("Lift")!.Transform.Position;
        Assert.False(button.ActiveSelf);
        Put(e, hero, 20f, 0.01f);
        Assert.False(button.ActiveSelf);

        Put(e, hero, lift.X, lift.Y + 0.5f);
        Assert.True(button.ActiveSelf);
        // The hero stays at the lift while the panel opens and closes, so the panel alone decides
        // whether the button shows.
        hero.ScenePause();
        e.Run(2);
        Assert.False(button.ActiveSelf);
        hero.Panels.CloseCurrent();
        e.Run(2);
        Assert.True(button.ActiveSelf);

        // Anywhere in the shaft, up by the top stop too, the lift can be called.
        Put(e, hero, lift.X, 9f);
        Assert.True(button.ActiveSelf);
        Put(e, hero, lift.X - 12f, 0.01f);
        Assert.False(button.ActiveSelf);
        Assert.Equal(0, e.BehaviourErrorCount);
    }
}
