using System.Text;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The help page lists every key as the player has bound it: the hero's actions from the bindings file,
/// then the fixed keys of the panels. Rebuilt each time the page opens, so a rebinding shows at once.
/// </summary>
public class HelpKeys : Behaviour
{
    /// <summary>The page's text.</summary>
    public Text? text;
    /// <summary>Lines shown above the keys (how the game is played).</summary>
    public string intro = "";

    protected override void OnEnable()
    {
        if (Engine == null || text == null) return;
        text.text = Build(HeroBindings.Load(Game), intro);
    }

    /// <summary>The page's text for these bindings.</summary>
    public static string Build(Lanternvale.Platform.Input.InputBindings b, string intro)
    {
        string K(string action) => HeroBindings.KeysText(b.KeysOf(action));
        var s = new StringBuilder();
        if (intro.Length > 0) s.Append(intro).Append("\n\n");
        s.Append("Run: ").Append(K(HeroBindings.Left)).Append("  and  ").Append(K(HeroBindings.Right))
         .Append("     Jump: ").Append(K(HeroBindings.Jump)).Append('\n');
        s.Append("Sword: ").Append(K(HeroBindings.Sword)).Append("     Shield (hold): ").Append(K(HeroBindings.Shield))
         .Append("     Roll: ").Append(K(HeroBindings.Roll)).Append('\n');
        s.Append("Door, lift, shop, talk: ").Append(K(HeroBindings.Interact)).Append("     Next line of a talk: Space or Enter\n");
        s.Append("Eat: Q     Drink: R     Bag: I or Tab     Pause: Esc\n");
        s.Append("Help: ").Append(FreeKey(b, PanelKeys.HelpKey)).Append("     Letter: ").Append(FreeKey(b, PanelKeys.LetterKey))
         .Append("     Full screen: F11");
        return s.ToString();
    }

    // A panel key the player gave to an action no longer opens its page.
    private static string FreeKey(Lanternvale.Platform.Input.InputBindings b, Lanternvale.Platform.Input.Key k) =>
        b.ActionOfKey(k) < 0 ? HeroBindings.KeyName(k) : "the HUD button";
}
