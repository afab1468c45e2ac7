using Lanternvale.Platform.Rendering;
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
    /// <summary>Shows what the focused (or hovered) node gives and whether it is learned (optional).</summary>
    public Text? describe;
    /// <summary>The look of a learned node, apart from the ones that can be learned and the locked ones (optional).</summary>
    public Sprite? ownedSprite;

    [NotCopied] private Selectable? _described;
    [NotCopied] private Sprite?[]? _nodeSprites;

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

    // The line follows the focus, which the mouse moves too; rebuilt only when the focus changes.
    protected override void OnFrame()
    {
        if (describe == null) return;
        var f = Game.Ui.Navigation.Focused;
        if (ReferenceEquals(f, _described)) return;
        _described = f;
        int node = NodeIndex(f?.GameObject);
        if (node >= 0) describe.text = Describe(node);
    }

    // 0-3 sword, 4-7 shield, 8-11 health, 12 magic; -1 for anything else.
    private int NodeIndex(GameObject? obj)
    {
        if (obj == null) return -1;
        for (int i = 0; i < Levels; i++)
        {
            if (i < SwordSkill.Length && SwordSkill[i] == obj) return i;
            if (i < ShieldSkill.Length && ShieldSkill[i] == obj) return Levels + i;
            if (i < HealthSkill.Length && HealthSkill[i] == obj) return 2 * Levels + i;
        }
        return MagicSkill.Length > 0 && MagicSkill[0] == obj ? 3 * Levels : -1;
    }

    /// <summary>What a node gives, and its state: learned, can be learned, or what it waits for.</summary>
    public string Describe(int node)
    {
        int branch = node / Levels, n = node % Levels + 1;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string what = branch switch
        {
            Sword => string.Create(inv, $"Sword {n}: every strike does {SwordBonus[n - 1]:0.#} more damage"),
            Shield => string.Create(inv, $"Shield {n}: a block stops {ShieldBonus[n - 1] * 100f:0}% more of a hit"),
            Health => string.Create(inv, $"Health {n}: {HealthBonus[n - 1]:0} more health in every level"),
            _ => "Rebirth: rise again once after a fall",
        };
        return what + "  -  " + StateOf(branch, n);
    }

    private string StateOf(int branch, int n)
    {
        if (branch == MagicBranch)
        {
            if (Level(MagicBranch) > 0) return "learned";
            if (Level(Sword) < 2 && Level(Shield) < 2 && Level(Health) < 2) return "opens at level 2 of any branch";
        }
        else
        {
            if (Level(branch) >= n) return "learned";
            if (Level(branch) < n - 1) return "learn level " + (n - 1) + " first";
        }
        return Points > 0 ? "learn it for one point" : "no points left";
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
        _described = null;
        OpenNodes(SwordSkill, Level(Sword));
        OpenNodes(ShieldSkill, Level(Shield));
        OpenNodes(HealthSkill, Level(Health));
        UpgradeCheckSword();
        UpgradeCheckShield();
        UpgradeCheckHealth();
        UpgradeCheckMagic();
    }

    private void OpenNodes(GameObject?[] nodes, int level)
    {
        for (int i = 0; i <= level && i < Levels && i < nodes.Length; i++) SetInteractable(nodes[i], true);
        if (level >= 2 && MagicSkill.Length > 0) SetInteractable(MagicSkill[0], true);
        for (int i = 0; i < Levels && i < nodes.Length; i++) ShowOwned(nodes[i], i < level);
    }

    // A learned node wears the owned look; the others keep their own (bright to learn, dim when locked).
    private void ShowOwned(GameObject? node, bool owned)
    {
        var img = node?.GetComponent<Image>();
        if (img == null || ownedSprite == null) return;
        _nodeSprites ??= new Sprite?[3 * Levels + 1];
        int k = NodeIndex(node);
        if (k < 0) return;
        if (img.sprite != ownedSprite) _nodeSprites[k] = img.sprite;
        img.sprite = owned ? ownedSprite : _nodeSprites[k] ?? img.sprite;
    }

    public void UpgradeCheckSword() => UpgradeCheck(SwordUpgradeButton, Level(Sword));
    public void UpgradeCheckShield() => UpgradeCheck(ShieldUpgradeButton, Level(Shield));
    public void UpgradeCheckHealth() => UpgradeCheck(HealthUpgradeButton, Level(Health));

    public void UpgradeCheckMagic()
    {
        if (MagicSkill.Length > 0) ShowOwned(MagicSkill[0], Level(MagicBranch) > 0);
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
