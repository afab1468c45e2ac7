using Lanternvale.Platform.Storage;

namespace Lanternvale.Game;

/// <summary>
/// The progress record: the hero's progress and settings as the progress file stores them. The member
/// names, their order and their types are the file format; do not rename or reorder them.
/// </summary>
public class PlayerData
{
    public int level;
    public int money;
    public int xpCount;
    public int xpLevel;
    public int xpPoints;
    public int[,,] inventory;
    public int[] skillTree;
    public float skillSword;
    public float skillShield;
    public float skillHealth;
    public bool rebornBool;
    public bool bloomOffBool;
    public float volume;
    public int text;
    public bool controllerBool;
    public bool isLarge;
    public int gameMode;

    /// <summary>Copies the hero's progress; the grid and the skill array are the hero's own, not copies.</summary>
    public PlayerData(Playermovement player1)
    {
        level = player1.currentLevel;
        money = player1.money;
        xpCount = player1.xpCount;
        xpLevel = player1.xpLevel;
        xpPoints = player1.xpPoints;
        inventory = player1.inventoryPlayer;
        skillTree = player1.skillTree;
        skillSword = player1.skillSword;
        skillShield = player1.skillShield;
        skillHealth = player1.skillHealth;
        rebornBool = player1.rebornBool;
        bloomOffBool = player1.bloomOffBool;
        volume = player1.volume;
        text = player1.text;
        controllerBool = player1.controllerBool;
        isLarge = player1.isLarge;
        gameMode = player1.gameMode;
    }

    private PlayerData(NrbfRecord r)
    {
        level = r.Get<int>(nameof(level));
        money = r.Get<int>(nameof(money));
        xpCount = r.Get<int>(nameof(xpCount));
        xpLevel = r.Get<int>(nameof(xpLevel));
        xpPoints = r.Get<int>(nameof(xpPoints));
        inventory = r.Get<int[,,]>(nameof(inventory));
        skillTree = r.Get<int[]>(nameof(skillTree));
        skillSword = r.Get<float>(nameof(skillSword));
        skillShield = r.Get<float>(nameof(skillShield));
        skillHealth = r.Get<float>(nameof(skillHealth));
        rebornBool = r.Get<bool>(nameof(rebornBool));
        bloomOffBool = r.Get<bool>(nameof(bloomOffBool));
        volume = r.Get<float>(nameof(volume));
        text = r.Get<int>(nameof(text));
        controllerBool = r.Get<bool>(nameof(controllerBool));
        isLarge = r.Get<bool>(nameof(isLarge));
        gameMode = r.Get<int>(nameof(gameMode));
    }

    internal const string ClassName = "PlayerData";

    /// <summary>What a progress file must hold to load.</summary>
    internal static readonly NrbfRecordShape Shape = new(ClassName,
        NrbfMemberShape.Value(nameof(level), NrbfPrimitive.Int32),
        NrbfMemberShape.Value(nameof(money), NrbfPrimitive.Int32),
        NrbfMemberShape.Value(nameof(xpCount), NrbfPrimitive.Int32),
        NrbfMemberShape.Value(nameof(xpLevel), NrbfPrimitive.Int32),
        NrbfMemberShape.Value(nameof(xpPoints), NrbfPrimitive.Int32),
        NrbfMemberShape.Array(nameof(inventory), NrbfPrimitive.Int32, 3, 25, 1),
        NrbfMemberShape.Array(nameof(skillTree), NrbfPrimitive.Int32, 4),
        NrbfMemberShape.Value(nameof(skillSword), NrbfPrimitive.Single),
        NrbfMemberShape.Value(nameof(skillShield), NrbfPrimitive.Single),
        NrbfMemberShape.Value(nameof(skillHealth), NrbfPrimitive.Single),
        NrbfMemberShape.Value(nameof(rebornBool), NrbfPrimitive.Boolean),
        NrbfMemberShape.Value(nameof(bloomOffBool), NrbfPrimitive.Boolean),
        NrbfMemberShape.Value(nameof(volume), NrbfPrimitive.Single),
        NrbfMemberShape.Value(nameof(text), NrbfPrimitive.Int32),
        NrbfMemberShape.Value(nameof(controllerBool), NrbfPrimitive.Boolean),
        NrbfMemberShape.Value(nameof(isLarge), NrbfPrimitive.Boolean),
        NrbfMemberShape.Value(nameof(gameMode), NrbfPrimitive.Int32));

    internal NrbfClass ToRecord() => new NrbfClass(ClassName)
        .Int32(nameof(level), level)
        .Int32(nameof(money), money)
        .Int32(nameof(xpCount), xpCount)
        .Int32(nameof(xpLevel), xpLevel)
        .Int32(nameof(xpPoints), xpPoints)
        .RectangularArray(nameof(inventory), NrbfPrimitive.Int32, 3, inventory)
        .Int32Array(nameof(skillTree), skillTree)
        .Single(nameof(skillSword), skillSword)
        .Single(nameof(skillShield), skillShield)
        .Single(nameof(skillHealth), skillHealth)
        .Boolean(nameof(rebornBool), rebornBool)
        .Boolean(nameof(bloomOffBool), bloomOffBool)
        .Single(nameof(volume), volume)
        .Int32(nameof(text), text)
        .Boolean(nameof(controllerBool), controllerBool)
        .Boolean(nameof(isLarge), isLarge)
        .Int32(nameof(gameMode), gameMode);

    /// <summary>A record read back from a file that passed <see cref="Shape"/>.</summary>
    internal static PlayerData FromRecord(NrbfRecord record) => new(record);

    // What the game itself can produce: nine levels, experience levels 0 to 11 with one point each, four
    // steps in the sword, shield and health branches and one in magic, the tips 0 to 4, three difficulties.
    internal const int MaxLevel = 9, MaxXpLevel = 11, MaxTip = 4, MaxGameMode = 2;
    internal static readonly int[] BranchSteps = { 4, 4, 4, 1 };
    internal const float MaxSkillSword = 8f, MaxSkillShield = 0.4f, MaxSkillHealth = 50f;

    /// <summary>
    /// Brings every value into the range the game produces (a hand-edited or damaged file must not give
    /// negative health or an invincible hero) and returns what was changed, as "name old -> new".
    /// </summary>
    internal List<string> BringIntoRange()
    {
        var changed = new List<string>();
        level = Clamp(nameof(level), level, 1, MaxLevel, changed);
        money = Clamp(nameof(money), money, 0, int.MaxValue, changed);
        xpLevel = Clamp(nameof(xpLevel), xpLevel, 0, MaxXpLevel, changed);
        // Below the last level a count at its threshold levels up at the next gain, as the game does.
        xpCount = Clamp(nameof(xpCount), xpCount, 0, xpLevel < MaxXpLevel ? Playermovement.XpNeeded[xpLevel] : int.MaxValue, changed);
        xpPoints = Clamp(nameof(xpPoints), xpPoints, 0, MaxXpLevel, changed);
        for (int kind = 0; kind < inventory.GetLength(0); kind++)
            for (int slot = 0; slot < inventory.GetLength(1); slot++)
                for (int k = 0; k < inventory.GetLength(2); k++)
                    inventory[kind, slot, k] = Clamp($"inventory[{kind},{slot},{k}]", inventory[kind, slot, k], 0, int.MaxValue, changed);
        for (int b = 0; b < skillTree.Length && b < BranchSteps.Length; b++)
            skillTree[b] = Clamp($"skillTree[{b}]", skillTree[b], 0, BranchSteps[b], changed);
        skillSword = Clamp(nameof(skillSword), skillSword, 0f, MaxSkillSword, changed);
        skillShield = Clamp(nameof(skillShield), skillShield, 0f, MaxSkillShield, changed);
        skillHealth = Clamp(nameof(skillHealth), skillHealth, 0f, MaxSkillHealth, changed);
        volume = Clamp(nameof(volume), volume, 0f, 1f, changed);
        // A tip index no tip has starts the tips over, as the menu does with it.
        if (text is < 0 or > MaxTip) { changed.Add(FormattableString.Invariant($"{nameof(text)} {text} -> 0")); text = 0; }
        gameMode = Clamp(nameof(gameMode), gameMode, 0, MaxGameMode, changed);
        return changed;
    }

    private static int Clamp(string name, int value, int min, int max, List<string> changed)
    {
        int v = Math.Clamp(value, min, max);
        if (v != value) changed.Add(FormattableString.Invariant($"{name} {value} -> {v}"));
        return v;
    }

    private static float Clamp(string name, float value, float min, float max, List<string> changed)
    {
        // NaN cannot pass the reader, but a value of no size at all is safest as the bottom of the range.
        float v = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        if (BitConverter.SingleToInt32Bits(v) != BitConverter.SingleToInt32Bits(value))
            changed.Add(FormattableString.Invariant($"{name} {value:R} -> {v:R}"));
        return v;
    }
}
