/*
 * Sells skill levels to the hero and keeps the panel's buttons in step with what is owned. A
 * node's but method goes through Open, which shows the matching confirmation panel and rechecks
 * that branch's upgrade buttons; the upgrade button then goes through Buy. All lasting state lives
 * in the hero: skillTree holds the level per branch, xpPoints the points to spend, and the skill
 * fields the resulting values. Buy changes these first and then calls ButtonInterCheck, which
 * derives the button states from them again.
 */
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The skill tree panel: four branches (sword, shield, health four levels each, one magic node that grants
/// a rebirth). A node opens its confirmation panel; the upgrade button there buys that level for one
/// point. Game time stops while the tree is shown.
/// </summary>
public class SkillTree : Behaviour
{
    /// <summary>
    /// These are indices into the hero's skillTree, so their order must match it; SkillFrameCheck
    /// reads the same positions by plain number.
    /// </summary>
    private const int Sword = 0, Shield = 1, Health = 2, MagicBranch = 3;
    private const int Levels = 4;

    public Playermovement? player1;
    public GameObject?[] SwordSkill = new GameObject?[4];
    public GameObject?[] ShieldSkill = new GameObject?[4];
    public GameObject?[] HealthSkill = new GameObject?[4];
    public GameObject?[] MagicSkill = new GameObject?[1];
    /// <summary>Confirmation panels: 0-3 sword, 4-7 shield, 8-11 health, 12 magic.</summary>
    public GameObject?[] confirm = new GameObject?[13];
    public GameObject?[] SwordUpgradeButton = new GameObject?[4];
    public GameObject?[] ShieldUpgradeButton = new GameObject?[4];
    public GameObject?[] HealthUpgradeButton = new GameObject?[4];
    public GameObject?[] MagicUpgradeButton = new GameObject?[1];
    public Text? xp;
    public Text? actXp;
    public GameObject? Txt;

    // What each level of a branch sets.
    private static readonly float[] SwordBonus = { 2f, 4f, 6f, 8f };
    /// <summary>
    /// Indexed by level minus one, as are the other two tables: shield level 3 reads entry 2, which
    /// is 0.3.
    /// </summary>
    private static readonly float[] ShieldBonus = { 0.1f, 0.2f, 0.3f, 0.4f };
    private static readonly float[] HealthBonus = { 10f, 25f, 35f, 50f };

    protected override void OnCreate() => player1 ??= FindObjectOfType<Playermovement>();

    protected override void OnFirstFrame()
    {
        Time.Scale = 0f;
        // Brings the buttons in line with levels the hero already had before the panel appeared.
        ButtonInterCheck();
        if (xp != null && player1 != null) xp.text = CountText.Of(player1.xpPoints);
    }

    /// <summary>
    /// Gives 0 when there is no hero or the array is too short for the branch, so the checks treat
    /// that branch as not bought.
    /// </summary>
    private int Level(int branch) => player1 != null && branch < player1.skillTree.Length ? player1.skillTree[branch] : 0;
    private int Points => player1?.xpPoints ?? 0;

    private static void SetInteractable(GameObject? obj, bool on)
    {
        var b = obj?.GetComponent<Button>();
        if (b != null) b.interactable = on;
    }

    // ------------------------------------------------------------------ nodes

    public void but0() => Open(0, UpgradeCheckSword);
    public void but1() => Open(1, UpgradeCheckSword);
    public void but2() => Open(2, UpgradeCheckSword);
    public void but3() => Open(3, UpgradeCheckSword);
    public void but4() => Open(4, UpgradeCheckShield);
    public void but5() => Open(5, UpgradeCheckShield);
    public void but6() => Open(6, UpgradeCheckShield);
    public void but7() => Open(7, UpgradeCheckShield);
    public void but8() => Open(8, UpgradeCheckHealth);
    public void but9() => Open(9, UpgradeCheckHealth);
    public void but10() => Open(10, UpgradeCheckHealth);
    public void but11() => Open(11, UpgradeCheckHealth);
    public void but12() => Open(12, UpgradeCheckMagic);

    /// <summary>
    /// Shows the panel and the current points, then runs the branch's check, so the upgrade button
    /// is already disabled or hidden if it cannot be used.
    /// </summary>
    private void Open(int panel, Action check)
    {
        if (panel < confirm.Length) confirm[panel]?.SetActive(true);
        Txt?.SetActive(true);
        if (actXp != null) actXp.text = CountText.Of(Points);
        check();
    }

    /// <summary>Closes every confirmation panel (their back buttons).</summary>
    public void CloseConfirm()
    {
        for (int i = 0; i < confirm.Length; i++) confirm[i]?.SetActive(false);
        Txt?.SetActive(false);
    }

    // ------------------------------------------------------------------ purchases

    public void Sword1() => Buy(Sword, 1);
    public void Sword2() => Buy(Sword, 2);
    public void Sword3() => Buy(Sword, 3);
    public void Sword4() => Buy(Sword, 4);
    public void Shield1() => Buy(Shield, 1);
    public void Shield2() => Buy(Shield, 2);
    public void Shield3() => Buy(Shield, 3);
    public void Shield4() => Buy(Shield, 4);
    public void Health1() => Buy(Health, 1);
    public void Health2() => Buy(Health, 2);
    public void Health3() => Buy(Health, 3);
    public void Health4() => Buy(Health, 4);
    public void Magic() => Buy(MagicBranch, 1);

    // Each level costs one point and sets its value outright. Without a point nothing is bought.
    private void Buy(int branch, int level)
    {
        var p = player1;
        // Leaves before anything is changed, so the point count cannot drop below zero here.
        if (p == null || p.xpPoints <= 0) return;
        switch (branch)
        {
            // The bonus replaces the old one and is not added to it: going from sword level 2 to 3
            // changes 4 to 6.
            case Sword: p.skillSword = SwordBonus[level - 1]; break;
            case Shield: p.skillShield = ShieldBonus[level - 1]; break;
            case Health: p.skillHealth = HealthBonus[level - 1]; break;
            // The magic branch has no table; its one level only raises this flag.
            default: p.rebornBool = true; break;
        }
        p.xpPoints -= 1;
        p.skillTree[branch] = level;
        string shown = CountText.Of(p.xpPoints);
        if (xp != null) xp.text = shown;
        if (actXp != null) actXp.text = shown;
        // Must come after the level and points are stored, because the checks read both back from
        // the hero.
        ButtonInterCheck();
    }

    // ------------------------------------------------------------------ button states

    /// <summary>Opens the owned levels and the next one of each branch; magic opens once a branch has level 2.</summary>
    public void ButtonInterCheck()
    {
        OpenNodes(SwordSkill, Level(Sword));
        OpenNodes(ShieldSkill, Level(Shield));
        OpenNodes(HealthSkill, Level(Health));
        UpgradeCheckSword();
        UpgradeCheckShield();
        UpgradeCheckHealth();
        UpgradeCheckMagic();
    }

    /// <summary>
    /// Enables one node more than the level: level 1 opens nodes 0 and 1. At level 4 the Levels
    /// bound stops the loop after node 3. Nodes are only ever enabled here, not disabled.
    /// </summary>
    private void OpenNodes(GameObject?[] nodes, int level)
    {
        for (int i = 0; i <= level && i < Levels && i < nodes.Length; i++) SetInteractable(nodes[i], true);
        // Runs for each of the three branches, so any one of them at level 2 is enough to open
        // magic.
        if (level >= 2 && MagicSkill.Length > 0) SetInteractable(MagicSkill[0], true);
    }

    public void UpgradeCheckSword() => UpgradeCheck(SwordUpgradeButton, Level(Sword));
    public void UpgradeCheckShield() => UpgradeCheck(ShieldUpgradeButton, Level(Shield));
    public void UpgradeCheckHealth() => UpgradeCheck(HealthUpgradeButton, Level(Health));

    /// <summary>
    /// Same two rules as UpgradeCheck, for a single button: no points disables it, and owning the
    /// level hides it.
    /// </summary>
    public void UpgradeCheckMagic()
    {
        var button = MagicUpgradeButton.Length > 0 ? MagicUpgradeButton[0] : null;
        if (Points <= 0) SetInteractable(button, false);
        if (Level(MagicBranch) > 0) button?.SetActive(false);
    }

    // Without points every upgrade button is dead; the buttons of owned levels disappear.
    private void UpgradeCheck(GameObject?[] buttons, int level)
    {
        if (Points <= 0)
            for (int i = 0; i < Levels && i < buttons.Length; i++) SetInteractable(buttons[i], false);
        // Level 2 hides buttons 0 and 1 and leaves 2 and 3 showing. Hiding does not depend on
        // points, so it also happens when none are left.
        for (int i = 0; i < Math.Min(level, Levels) && i < buttons.Length; i++) buttons[i]?.SetActive(false);
    }
}
