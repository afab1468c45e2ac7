/*
 * Shows the skill levels the hero already owns by making their buttons interactable, and prints
 * the points left. It reads the hero once, on the first frame, so later purchases are not picked
 * up by this class.
 */
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>A second view of the skill tree (the inventory's skill tab): marks the levels owned.</summary>
public class SkillFrameCheck : Behaviour
{
    public GameObject?[] SwordSkill = new GameObject?[4];
    public GameObject?[] ShieldSkill = new GameObject?[4];
    public GameObject?[] HealthSkill = new GameObject?[4];
    public GameObject?[] MagicSkill = new GameObject?[1];
    public Playermovement? player1;
    public Text? text1;

    protected override void OnCreate() => player1 ??= FindObjectOfType<Playermovement>();

    protected override void OnFirstFrame()
    {
        var p = player1;
        if (p == null) return;
        Mark(SwordSkill, p.skillTree[0]);
        Mark(ShieldSkill, p.skillTree[1]);
        Mark(HealthSkill, p.skillTree[2]);
        // Magic has a single node, so any level above zero opens it.
        if (p.skillTree[3] > 0 && MagicSkill.Length > 0)
        {
            var b = MagicSkill[0]?.GetComponent<Button>();
            if (b != null) b.interactable = true;
        }
        if (text1 != null) text1.text = CountText.Of(p.xpPoints);
    }

    /// <summary>
    /// Level 2 enables nodes 0 and 1 only; the rest keep the state they had. Empty entries and
    /// nodes without a Button are skipped.
    /// </summary>
    private static void Mark(GameObject?[] nodes, int level)
    {
        for (int i = 0; i < level && i < nodes.Length; i++)
        {
            var b = nodes[i]?.GetComponent<Button>();
            if (b != null) b.interactable = true;
        }
    }
}
