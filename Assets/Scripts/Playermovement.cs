using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The hero. For now only the fields that the progress record copies, with their constructed defaults;
/// the rest of the behaviour grows around them.
/// </summary>
public class Playermovement : Behaviour
{
    // Progress (saved as `level` ... `xpPoints`).
    public int currentLevel = 1;
    public int money;
    public int xpCount;
    public int xpLevel;
    public int xpPoints;

    /// <summary>The inventory grid: row 0 food, 1 potions, 2 rocks; column the item kind; third index always 0.</summary>
    public int[,,] inventoryPlayer = new int[3, 25, 1];

    // Skill tree: bought steps per branch (0 sword, 1 shield, 2 health, 3 magic) and their bonuses.
    public int[] skillTree = new int[4];
    public float skillSword;
    public float skillShield;
    public float skillHealth;
    public bool rebornBool;

    // Settings.
    public bool bloomOffBool;
    public float volume;
    public int text;
    public bool controllerBool;
    public bool isLarge;
    public int gameMode = 1;
}
