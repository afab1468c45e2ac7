using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The end of a level says what was won (experience, coins, time, creatures beaten) and what comes next,
/// and offers the next level beside the way back to the menu. It stands on the skill tree panel that the
/// end zone opens.
/// </summary>
public class LevelSummary : Behaviour
{
    public Playermovement? player;
    public Text? summary;
    /// <summary>Starts the next level (hidden when there is none to start).</summary>
    public Button? nextButton;
    /// <summary>The scene of the next level; empty takes the scene of the level this one unlocks ("Level3"); unknown hides the button.</summary>
    public string nextLevelScene = "";
    /// <summary>The way back to the menu (optional): centred when it stands alone.</summary>
    public GameObject? menuButton;

    protected override void OnCreate() => player ??= FindObjectOfType<Playermovement>();

    protected override void OnEnable()
    {
        if (Engine == null) return;
        player ??= FindObjectOfType<Playermovement>();
        bool next = HasNext;
        nextButton?.GameObject.SetActive(next);
        if (menuButton != null && !next) menuButton.Transform.LocalPosition = new System.Numerics.Vector2(0f, menuButton.Transform.LocalPosition.Y);
        if (summary != null && player != null) summary.text = Text(player, Time.TimeDouble, next);
    }

    /// <summary>True when the next level's scene exists.</summary>
    public bool HasNext => NextScene.Length > 0 && Game.Scenes.Available.Contains(NextScene);

    /// <summary>The scene "Next level" starts: the one set here, else the one the level's settings unlock.</summary>
    public string NextScene
    {
        get
        {
            if (nextLevelScene.Length > 0) return nextLevelScene;
            var info = FindObjectOfType<LevelInfo>();
            return info is { Unlocks: > 0 } ? "Level" + CountText.Of(info.Unlocks) : "";
        }
    }

    /// <summary>The summary's text for a hero at the level's end.</summary>
    public static string Text(Playermovement p, double now, bool next)
    {
        int seconds = Math.Max(0, (int)(now - p.LevelStartTime));
        int coins = p.money - p.LevelCoinsAtStart;
        string won = "Experience +" + CountText.Of(p.LevelXp) + "     Coins " + (coins >= 0 ? "+" : "-") + CountText.Of(Math.Abs(coins)) +
            "     Time " + CountText.Of(seconds / 60) + ":" + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) +
            "     Creatures beaten " + CountText.Of(p.LevelDefeats);
        string then = next ? "Spend your points, then on to level " + CountText.Of(p.currentLevel) + "."
            : "Level " + CountText.Of(p.currentLevel) + " is open in the menu.";
        return won + "\n" + then;
    }

    /// <summary>Saves and goes on to the next level, as the menu button leaves for the menu.</summary>
    public void NextLevel()
    {
        if (player == null || !HasNext) return;
        player.nextSceneName = NextScene;
        player.MainMenue();
    }
}
