/*
 * Puts the hero in contact zones and buys skills in an ItemRig, then checks the state each leaves
 * behind. The zone tests lay a tagged trigger box over the hero, run a few frames so that physics
 * reports the contact, and read colour, lives, body type or the save. The tree tests build the
 * panel's buttons in code through the Tree helper, call SkillTree's purchase methods and read the
 * hero's fields and the buttons. Where something must outlast a hero, a data folder is shared and
 * the saved state is read back from it.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>The hero's contact zones, the end of a level and the skill tree.</summary>
public class ZoneAndSkillTests
{
    /// <summary>
    /// Kinds of zone differ by their tag alone; place and width are the test's choice. The box is 2
    /// high and centred at y 1, so it covers y 0 to 2, where the hero stands.
    /// </summary>
    private static GameObject Zone(ItemRig r, string tag, float x, float width = 2f)
    {
        var o = r.Make(tag + "Zone");
        o.Tag = tag;
        o.Layer = r.Engine.Layers.IndexOf("Trigger");
        o.Transform.LocalPosition = new Vector2(x, 1f);
        var c = o.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector2(width, 2f);
        return o;
    }

    private static ItemRig WithSprite(string? folder = null)
    {
        var r = new ItemRig(folder);
        r.Hero.sprite = r.Rig.HeroObject.AddComponent<SpriteRenderer>();
        // The starting saturation of 0.37 lies between the ends of the two ramps, 0.5 for dark and
        // 0.26 for light, so either ramp has some way to go.
        r.Hero.sprite.color = Color.HSVToRGB(0.1388889f, 0.37f, 1f);
        return r;
    }

    [Fact]
    public void A_shadow_darkens_the_warm_tint_past_its_targets_and_leaving_brightens_it_back()
    {
        using var r = WithSprite();
        var h = r.Hero;
        Zone(r, "Shadow", 0f);
        r.Rig.Run(2);
        Assert.True(h.dark);
        // The dark flag drops by itself once the targets are passed, with the hero still in the
        // zone. The frame count checks the pace too: a jump straight to the dark colour, or a ramp
        // longer than 40 frames, fails.
        int frames = r.Rig.RunUntil(() => !h.dark, 100);
        Assert.InRange(frames, 2, 40);
        Assert.True(h.Sc > 0.5f && h.Vc < 0.73f);

        // Walk out: the light ramp runs until saturation is below 0.26 and value above 1.
        r.Rig.HeroObject.Transform.LocalPosition = new Vector2(10f, 0.01f);
        // The zone reaches only from x -1 to 1, so at x 10 the hero is well outside; the frames
        // let physics report that he left.
        r.Rig.Run(2);
        Assert.True(h.lightInc);
        r.Rig.RunUntil(() => !h.lightInc, 100);
        Assert.True(h.Sc < 0.26f && h.Vc > 1f);
    }

    [Fact]
    public void Leaving_a_shadow_mid_ramp_brightens_from_the_colour_reached()
    {
        using var r = WithSprite();
        var h = r.Hero;
        Zone(r, "Shadow", 0f);
        // Three frames start the darkening without finishing it, which the check of the dark flag
        // confirms.
        r.Rig.Run(3);
        Assert.True(h.dark);
        // Kept because the brightening must begin from this saturation. Two frames later it may be
        // at most 0.1 higher, which leaves room for a last step of darkening, and not under 0.26,
        // where the light ramp ends.
        float sc = h.Sc;
        r.Rig.HeroObject.Transform.LocalPosition = new Vector2(10f, 0.01f);
        r.Rig.Run(2);
        Assert.False(h.dark);
        Assert.True(h.lightInc);
        // The ramp started from the sprite's colour, not from the warm tint.
        Assert.InRange(h.Sc, 0.26f, sc + 0.1f);
    }

    [Fact]
    public void A_heart_adds_one_life_and_goes_a_second_heart_another()
    {
        using var r = WithSprite();
        var h = r.Hero;
        h.lifeText = r.Make("Life").AddComponent<Text>();
        int before = h.life;
        var first = Zone(r, "Heart", 0f, 0.5f);
        // The hero stands on the heart for three frames and still gains one life, so a lasting
        // contact must not count twice.
        r.Rig.Run(3);
        Assert.Equal(before + 1, h.life);
        Assert.True(first.IsDestroyed);
        Zone(r, "Heart", 0.2f, 0.5f);
        r.Rig.Run(3);
        Assert.Equal(before + 2, h.life);
        Assert.Equal((before + 2).ToString(), h.lifeText.text);
    }

    [Fact]
    public void The_pit_stops_the_hero_fades_out_and_reloads_the_level()
    {
        using var r = WithSprite();
        var h = r.Hero;
        // The pit loads the scene named here, so it has to be one the game has.
        h.enemySceneName = "Level1";
        Zone(r, "Hell", 0f);
        r.Rig.Run(2);
        // A static body is not moved by gravity or forces, which holds the hero in place while the
        // fade runs.
        Assert.Equal(BodyType.Static, h.rb!.bodyType);
        Assert.True(h.audMinCounter > 0.9f);
        // The load comes only after the fade, so it gets 55 more frames.
        r.Rig.Run(55);
        Assert.Equal("Level1", r.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_end_zone_unlocks_the_next_level_grants_experience_once_saves_and_opens_the_tree()
    {
        string folder = TestEngine.TempFolder();
        using var r = WithSprite(folder);
        var h = r.Hero;
        h.skillUI = r.Make("SkillTree", false);
        // A second entry into the end zone leads to this scene; the last assertion waits for it.
        h.homeSceneName = "Level1";
        h.money = 120;
        // One filled cell shows that the save carries the inventory array as well as the single
        // numbers.
        h.inventoryPlayer[1, 2, 0] = 3;
        var zone = Zone(r, "MissHouse", 0f);
        r.Rig.Run(2);

        Assert.Equal(2, h.currentLevel);
        Assert.Equal(300, h.xpCount);
        Assert.True(h.skillUI.ActiveSelf);
        Assert.False(h.resumeUI!.ActiveSelf);
        // Reads the save back from the folder, so the check does not rest on the hero's memory. It
        // must be there two frames after the contact, before anything is chosen on the tree.
        var saved = SaveSystem.LoadPlayer(folder, Log.Capturing())!;
        Assert.Equal((2, 300, 120, 3), (saved.level, saved.xpCount, saved.money, saved.inventory[1, 2, 0]));

        // A second time: home, no second experience, nothing saved.
        h.money = 999;
        // Switching the zone off for a frame ends the contact, so switching it on again counts as
        // a new entry. The 999 coins exist only in memory: 120 in the save proves that this entry
        // wrote nothing.
        zone.SetActive(false);
        r.Rig.Run(1);
        zone.SetActive(true);
        r.Rig.Run(2);
        Assert.Equal(300, h.xpCount);
        Assert.Equal(120, SaveSystem.LoadPlayer(folder, Log.Capturing())!.money);
        r.Rig.Run(55);
        Assert.Equal("Level1", r.Engine.Scenes.ActiveSceneName);
    }

    // ------------------------------------------------------------------ the skill tree

    private sealed class Tree
    {
        public readonly SkillTree T;
        public readonly GameObject[] Sword = new GameObject[4], SwordUp = new GameObject[4], HealthUp = new GameObject[4], ShieldUp = new GameObject[4];
        public readonly GameObject Magic, MagicUp;

        /// <summary>
        /// Sets up the hero and every button array while the tree's object is inactive, and
        /// switches it on last, so that SkillTree starts with all of it in place. The frame after
        /// that lets it set the buttons.
        /// </summary>
        public Tree(ItemRig r, int points, int[] levels)
        {
            r.Hero.xpPoints = points;
            // Four entries are expected, in the order sword, shield, health, magic.
            r.Hero.skillTree = levels;
            var o = r.Make("Tree", false);
            T = o.AddComponent<SkillTree>();
            // Nodes start locked and upgrade buttons start usable, the opposite of what the tests
            // mostly look for, so a change seen later comes from SkillTree and not from this
            // setup.
            GameObject B(string n, bool on = false) { var b = r.Make(n); b.AddComponent<Button>().interactable = on; return b; }
            for (int i = 0; i < 4; i++)
            {
                Sword[i] = B("S" + i);
                SwordUp[i] = B("SU" + i, true);
                ShieldUp[i] = B("HU" + i, true);
                HealthUp[i] = B("LU" + i, true);
            }
            T.SwordSkill = Sword;
            T.SwordUpgradeButton = SwordUp;
            T.ShieldUpgradeButton = ShieldUp;
            T.HealthUpgradeButton = HealthUp;
            T.ShieldSkill = new[] { B("h0"), B("h1"), B("h2"), B("h3") };
            T.HealthSkill = new[] { B("l0"), B("l1"), B("l2"), B("l3") };
            T.MagicSkill = new[] { Magic = B("M") };
            T.MagicUpgradeButton = new[] { MagicUp = B("MU", true) };
            T.xp = r.Make("Xp").AddComponent<Text>();
            o.SetActive(true);
            r.Rig.Run(1);
        }

        public static bool On(GameObject o) => o.GetComponent<Button>()!.interactable;
    }

    [Fact]
    public void A_fresh_tree_opens_the_first_nodes_and_a_purchase_opens_the_next()
    {
        using var r = new ItemRig();
        var t = new Tree(r, 2, new int[4]);
        // The open tree stops game time, yet the engine still runs frames.
        Assert.Equal(0f, r.Engine.Time.Scale);
        Assert.Equal((true, false, false), (Tree.On(t.Sword[0]), Tree.On(t.Sword[1]), Tree.On(t.Magic)));
        Assert.Equal("2", t.T.xp!.text);

        t.T.Sword1();
        // One of the two points is spent, the branch stands at level 1, and that level is worth 2
        // sword damage.
        Assert.Equal((1, 1, 2f), (r.Hero.xpPoints, r.Hero.skillTree[0], r.Hero.skillSword));
        Assert.True(Tree.On(t.Sword[1]));
        // The upgrade button of a learned level is hidden, whereas a lack of points only makes
        // buttons unusable.
        Assert.False(t.SwordUp[0].ActiveSelf);
        Assert.Equal("1", t.T.xp.text);

        // Level 2 of any branch opens the magic node; the last point kills every upgrade button.
        t.T.Sword2();
        Assert.True(Tree.On(t.Magic));
        Assert.Equal(0, r.Hero.xpPoints);
        foreach (var b in t.SwordUp.Concat(t.ShieldUp).Concat(t.HealthUp).Append(t.MagicUp)) Assert.False(Tree.On(b));
        // No points: no purchase.
        t.T.Shield1();
        // Without points the call must change nothing: points do not fall below 0, and neither
        // level nor value moves.
        Assert.Equal((0, 0, 0f), (r.Hero.xpPoints, r.Hero.skillTree[1], r.Hero.skillShield));
    }

    [Fact]
    public void A_full_branch_hides_its_buttons_and_the_rebirth_is_bought_once()
    {
        using var r = new ItemRig();
        // Health at 4 is a full branch. It also meets the level 2 that opens the magic node, so
        // Magic can be bought at once.
        var t = new Tree(r, 3, new[] { 0, 0, 4, 0 });
        Assert.All(t.HealthUp, b => Assert.False(b.ActiveSelf));
        Assert.All(t.T.HealthSkill, n => Assert.True(Tree.On(n!)));

        t.T.Magic();
        Assert.True(r.Hero.rebornBool);
        Assert.False(t.MagicUp.ActiveSelf);
        Assert.Equal((2, 1), (r.Hero.xpPoints, r.Hero.skillTree[3]));
    }

    [Fact]
    public void Skills_bought_after_the_end_zone_reach_the_next_hero_through_the_main_menu_save()
    {
        string folder = TestEngine.TempFolder();
        using (var r = new ItemRig(folder))
        {
            var t = new Tree(r, 1, new int[4]);
            t.T.Health1();
            r.Hero.nextSceneName = "Level1";
            r.Hero.MainMenue();
        }
        // The first rig is disposed by now, so this hero can have the skill only from the save
        // that MainMenue wrote into the shared folder.
        using var next = new ItemRig(folder);
        Assert.Equal((1, 10f, 0), (next.Hero.skillTree[2], next.Hero.skillHealth, next.Hero.xpPoints));
    }

    // The operation a level's upgrade button is bound to, and what it sets.
    public static TheoryData<string, int, float> Purchases => new()
    {
        { "Sword1", 0, 2f }, { "Sword2", 0, 4f }, { "Sword3", 0, 6f }, { "Sword4", 0, 8f },
        { "Shield1", 1, 0.1f }, { "Shield2", 1, 0.2f }, { "Shield3", 1, 0.3f }, { "Shield4", 1, 0.4f },
        { "Health1", 2, 10f }, { "Health2", 2, 25f }, { "Health3", 2, 35f }, { "Health4", 2, 50f },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Each_level_sets_its_own_value_and_the_health_reaches_the_next_levels_hero(string operation, int branch, float value)
    {
        string folder = TestEngine.TempFolder();
        // The last character of the name is the level: for "Sword3", '3' - '0' gives 3. This holds
        // only while levels have one digit.
        int level = operation[^1] - '0';
        using (var r = new ItemRig(folder))
        {
            // Each operation meets an empty tree and a single point, so Sword4 takes the branch
            // from 0 straight to 4 and sets 8. The operations do not ask for the levels below; the
            // order is kept by which nodes are open.
            var t = new Tree(r, 1, new int[4]);
            // Called by name, as the button's binding in the panel's data calls it.
            typeof(SkillTree).GetMethod(operation)!.Invoke(t.T, null);
            float set = branch switch { 0 => r.Hero.skillSword, 1 => r.Hero.skillShield, _ => r.Hero.skillHealth };
            Assert.Equal((value, level, 0), (set, r.Hero.skillTree[branch], r.Hero.xpPoints));
            r.Hero.nextSceneName = "Level1";
            r.Hero.MainMenue();
        }
        // Only the health branch shows in maxHealth, so the other branches are done here.
        if (branch != 2) return;
        float Max(string data)
        {
            using var e = TestEngine.Create(dataFolder: data);
            e.Scenes.LoadNow("Level1");
            e.Run(2);
            return e.Scene.FindFirst<Playermovement>()!.maxHealth;
        }
        // Subtracting the maxHealth of a hero with a fresh folder leaves just the bought bonus, so
        // the test need not know the base value: Health2 has to make a difference of 25.
        Assert.Equal(value, Max(folder) - Max(TestEngine.TempFolder()), 0.001f);
    }

    [Fact]
    public void The_second_view_marks_the_owned_levels_only()
    {
        using var r = new ItemRig();
        r.Hero.skillTree = new[] { 2, 0, 0, 1 };
        var o = r.Make("Frame", false);
        var f = o.AddComponent<SkillFrameCheck>();
        // The nodes start locked, so a usable one can only have been marked by SkillFrameCheck.
        GameObject B(string n) { var b = r.Make(n); b.AddComponent<Button>().interactable = false; return b; }
        f.SwordSkill = new[] { B("a"), B("b"), B("c"), B("d") };
        f.MagicSkill = new[] { B("m") };
        o.SetActive(true);
        r.Rig.Run(1);
        Assert.Equal((true, true, false, true), (Tree.On(f.SwordSkill[0]!), Tree.On(f.SwordSkill[1]!), Tree.On(f.SwordSkill[2]!), Tree.On(f.MagicSkill[0]!)));
    }
}
