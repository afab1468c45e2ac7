/*
 * Checks components that react to the hero standing in a trigger area, and small ones that switch
 * objects on or off. Area builds the trigger and MoveHero teleports the hero in or out, running
 * frames so that entering and leaving are noticed. The tests then look at which objects are active
 * or how many copies the scene holds.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>The door and shop buttons that appear where the hero stands, the rustling bush and the small utilities.</summary>
public class WorldButtonTests
{
    /// <summary>
    /// Makes a two by two trigger box centred on (x, 1), so with x = 10 it spans 9 to 11 and a hero
    /// at 20 is well outside.
    /// </summary>
    private static GameObject Area(ItemRig r, string name, float x)
    {
        var o = r.Make(name);
        o.Layer = r.Engine.Layers.IndexOf("Trigger");
        o.Transform.LocalPosition = new Vector2(x, 1f);
        var c = o.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector2(2f, 2f);
        return o;
    }

    /// <summary>
    /// Setting the position alone tells no trigger anything; the two frames let physics report the
    /// contact or its end.
    /// </summary>
    private static void MoveHero(ItemRig r, float x)
    {
        r.Rig.HeroObject.Transform.LocalPosition = new Vector2(x, 0.01f);
        r.Rig.Run(2);
    }

    // Door or shop button, with or without the lag: shown while the hero stands there, hidden when he leaves unless it lags.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_world_button_shows_while_the_hero_stands_there(bool shop, bool lag)
    {
        using var r = new ItemRig();
        var button = r.Make("Button", false);
        var area = Area(r, "Area", 10f);
        Action hide;
        if (shop) { var s = area.AddComponent<ShopButton>(); s.shopButton = button; s.lagBool = lag; hide = s.Lag; }
        else { var d = area.AddComponent<DoorButton>(); d.doorButton = button; d.lagBool = lag; hide = d.Lag; }
        r.Rig.Run(1);
        Assert.False(button.ActiveSelf);
        MoveHero(r, 10f);
        Assert.True(button.ActiveSelf);
        MoveHero(r, 20f);
        // Without lag, leaving hides the button at once. With lag it stays until Lag is called,
        // which the next step does by hand.
        Assert.Equal(lag, button.ActiveSelf);
        hide();
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void A_bush_rustles_on_every_entry_and_the_rustle_removes_itself()
    {
        using var r = new ItemRig();
        // This is the template the bush copies. It is not made through the rig, and the count
        // below takes in only the copies: two entries, two rustles.
        var rustle = new GameObject("Rustle");
        rustle.AddComponent<BushPrefab>();
        var area = Area(r, "Bush", 10f);
        area.AddComponent<Bush>().bush = rustle;
        r.Rig.Run(1);
        MoveHero(r, 10f);
        MoveHero(r, 20f);
        MoveHero(r, 10f);
        var copies = r.Engine.Scene.FindAll<BushPrefab>();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.Equal(new Vector2(10f, 1f), c.Transform.Position));
        copies[0].EndAnim();
        // The removal shows in the scene only after a frame has run.
        r.Rig.Run(1);
        Assert.Single(r.Engine.Scene.FindAll<BushPrefab>());
    }

    [Fact]
    public void The_activator_switches_its_list_on_each_time_it_is_enabled_and_the_deactivator_switches_itself_off()
    {
        using var r = new ItemRig();
        var a = r.Make("A", false);
        var b = r.Make("B", false);
        // Created inactive so that the list is filled before the component is first enabled. The
        // null entry must be skipped without stopping b from being switched on.
        var holder = r.Make("Activator", false);
        holder.AddComponent<ObjectActivatorAtStart>().gameObjectCollector = new List<GameObject?> { a, null, b };
        holder.SetActive(true);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        a.SetActive(false);
        holder.SetActive(false);
        // Enabling the holder a second time must switch a on again, so the work belongs to
        // enabling and not to a single start.
        holder.SetActive(true);
        Assert.True(a.ActiveSelf);

        var self = r.Make("Self");
        self.AddComponent<DeactivateThisScript>().Deactiavte();
        Assert.False(self.ActiveSelf);
    }
}
