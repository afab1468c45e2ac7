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
}
