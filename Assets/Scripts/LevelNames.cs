using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The level select shows each level's own name, read from the level's map, and the loading panel its
/// own tip. A button whose scene is not that level (its map gives another number, or none) keeps the
/// label the menu has.
/// </summary>
public class LevelNames : Behaviour
{
    public StartJungle? menu;
    /// <summary>The name label of each level button, level 1 first.</summary>
    public Text?[] names = Array.Empty<Text?>();
    /// <summary>The loading panel's line for the level's own tip.</summary>
    public Text? tip;

    [NotCopied] private readonly Dictionary<string, LevelCatalog.Entry?> _read = new(StringComparer.Ordinal);

    protected override void OnFirstFrame()
    {
        if (menu == null) return;
        for (int n = 1; n <= names.Length && n <= 8; n++)
        {
            // Only a level that says it is this one names the button (unmade levels still start Level1).
            if (names[n - 1] is { } label && Entry(menu.LevelScene(n)) is { Title.Length: > 0 } e && e.Number == n) label.text = e.Title;
        }
        tip?.GameObject.SetActive(false);
    }

    /// <summary>Shows the level's own tip on the loading panel, if it has one.</summary>
    public void ShowTip(string sceneName)
    {
        if (tip == null) return;
        var text = Entry(sceneName)?.Tip ?? "";
        tip.text = text;
        tip.GameObject.SetActive(text.Length > 0);
    }

    private LevelCatalog.Entry? Entry(string sceneName)
    {
        if (sceneName.Length == 0) return null;
        if (!_read.TryGetValue(sceneName, out var e)) _read[sceneName] = e = LevelCatalog.Read(Game.Assets, sceneName);
        return e;
    }
}
