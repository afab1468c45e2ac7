/*
 * Takes the hero through a door by looking up the operation's name in a fixed table and carrying
 * out the row found. Open is the way in: it sets the camera damping, ends the thoughts in the
 * scene and starts Pass as a sequence on the hero, which moves him and changes the look of the
 * place after a short wait. The class holds only constant data; what changes lives on the
 * Playermovement passed in, whose fields also supply the targets, profiles and backgrounds. A row
 * may leave out damping, tint, profile or backgrounds, and that part then stays as the previous
 * door left it.
 */
using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The hero's doors: every door operation is one row of a table (damping, tint, target, room profile,
/// backgrounds) run through one pattern, so the 45 operations share one implementation.
/// </summary>
internal static class HeroDoors
{
    /// <summary>The hero's tints for rooms and the village.</summary>
    internal enum Tint { None, Cool, Warm, Grey, White }

    /// <summary>Which background entries a door switches: none, 0 off and 1 on, or 0 on and 1 off.</summary>
    internal enum Backgrounds { None, SecondShown, FirstShown }

    internal const float Delay = 0.35f;
    internal const float InsideDamping = 3.5f;
    /// <summary>
    /// Damping is chosen per row, independently of the profile: DoorTavernL3 takes this value yet
    /// stays on profile 3.
    /// </summary>
    internal const float OutsideDamping = 1f;
    // The kid's house is dark until its lamps are lit.
    internal const float KidHouseDark = -25f;
    /// <summary>
    /// Haunting_Lamps writes this same value when the lamps come on, so a change here alters both
    /// that moment and later entries through the door.
    /// </summary>
    internal const float KidHouseLit = 5f;
    /// <summary>
    /// Marks a row that leaves the camera damping alone. NaN is unequal even to itself, so test it
    /// through HasDamping and not with ==.
    /// </summary>
    private const float Keep = float.NaN;

    /// <summary>
    /// Target is a function, not a position, so one static table serves whichever hero is passed
    /// and his field is read only when he is moved. Profile is an index into the hero's
    /// postProfileList; -1 means no change, which also skips the brightness, NewVolume and bloom
    /// steps.
    /// </summary>
    internal sealed record Row(
        string Operation, string Sequence, float Damping, Tint Tint, Func<Playermovement, Vector3> Target,
        int Profile, Backgrounds Backgrounds = Backgrounds.None, bool KidHouseBrightness = false)
    {
        public bool HasDamping => !float.IsNaN(Damping);
    }

    private const float In = InsideDamping, Out = OutsideDamping;

    /// <summary>Every door, by its operation's name (the names the door buttons bind).</summary>
    internal static readonly Row[] Table =
    {
        new("DoorTavernR", "Door_TavernR_wait", In, Tint.Cool, h => h.door_Tavern_R, 3),
        new("DoorTavernL", "Door_TavernL_wait", Out, Tint.Warm, h => h.door_Tavern_L, 0),
        new("DoorTavernR3", "Door_TavernR_wait3", In, Tint.Cool, h => h.door_Tavern_R_UP, 3),
        new("DoorTavernL3", "Door_TavernL_wait3", Out, Tint.Cool, h => h.door_Tavern_L_DOWN, 3),
        new("DoorTavernR3R", "Door_TavernR_wait3R", In, Tint.Cool, h => h.door_Tavern_R_R1, 3),
        new("DoorTavernL3R", "Door_TavernL_wait3R", Out, Tint.Cool, h => h.door_Tavern_L_R1, 3),
        new("Door1R", "Door1R_wait", In, Tint.None, h => h.door1R, 1),
        new("Door1L", "Door1L_wait", Out, Tint.None, h => h.door1L, 0),
        new("Door_kidHouseR", "Door_kidHouseR_wait", In, Tint.Cool, h => h.door_kidHouse_R, 4, KidHouseBrightness: true),
        new("Door_kidHouseL", "Door_kidHouseL_wait", Out, Tint.Warm, h => h.door_kidHouse_L, 0),
        new("Door_ChurchR", "Door_ChurchR_wait", In, Tint.Grey, h => h.door_kidHouse_R, 4),
        new("Door2R", "Door2R_wait", Keep, Tint.None, h => h.door2R, -1),
        new("Door2L", "Door2L_wait", Keep, Tint.None, h => h.door2L, -1),
        new("Door_Stairs_R", "Door_Stairs_R_wait", Keep, Tint.None, h => h.door_kidHouse_Stairs_R, -1),
        new("Door_Stairs_L", "Door_Stairs_L_wait", Keep, Tint.None, h => h.door_kidHouse_Stairs_L, -1),
        new("DoorKidHouse_2_R", "DoorKidHouse_2_R_wait", Keep, Tint.None, h => h.DoorKidHouse_2R, -1),
        new("DoorKidHouse_2_L", "DoorKidHouse_2_L_wait", Keep, Tint.None, h => h.DoorKidHouse_2L, -1),
        new("DoorKidHouse_3_R", "DoorKidHouse_3_R_wait", Keep, Tint.None, h => h.DoorKidHouse_3R, -1),
        new("DoorKidHouse_3_L", "DoorKidHouse_3_L_wait", Keep, Tint.None, h => h.DoorKidHouse_3L, -1),
        new("Door4Rn2", "Door4Rn2_wait", Out, Tint.None, h => h.door4R, 0),
        new("Door4Ln2", "Door4Ln2_wait", In, Tint.None, h => h.door4L, 1),
        new("Well_R", "Well_R_wait", Keep, Tint.None, h => h.well_R, -1),
        new("Well_L", "Well_L_wait", Keep, Tint.None, h => h.well_L, -1),
        new("Door3R", "Door3R_wait", Keep, Tint.None, h => h.door3R, -1),
        new("Door3L", "Door3L_wait", Keep, Tint.None, h => h.door3L, -1),
        new("Door4R", "Door4R_wait", Out, Tint.White, h => h.door4R, 2, Backgrounds.SecondShown),
        new("Door4L", "Door4L_wait", In, Tint.Cool, h => h.door4L, 1, Backgrounds.FirstShown),
        new("Door4R3", "Door4R_wait3", Out, Tint.Grey, h => h.door4R, 2),
        new("Door4L3", "Door4L_wait3", In, Tint.Cool, h => h.door4L, 1),
        new("Door2_1R", "Door2_1R_wait", In, Tint.Cool, h => h.door2_1R, 1),
        new("Door2_1L", "Door2_1L_wait", Out, Tint.Warm, h => h.door2_1L, 0),
        new("Door2_2R", "Door2_2R_wait", Keep, Tint.None, h => h.door2_2R, -1),
        new("Door2_2L", "Door2_2L_wait", Keep, Tint.None, h => h.door2_2L, -1),
        new("Luke_mainDoorR", "Luke_mainDoorR_wait", In, Tint.None, h => h.luke_doorR, 5),
        new("Luke_mainDoorL", "Luke_mainDoorL_wait", Out, Tint.None, h => h.luke_doorL, 0),
        new("Luke_stairsR", "Luke_stairsR_wait", Keep, Tint.None, h => h.luke_stairsUp, -1),
        new("Luke_stairsL", "Luke_stairsL_wait", Keep, Tint.None, h => h.luke_stairsDown, -1),
        new("Luke_room1R", "Luke_room1R_wait", Keep, Tint.None, h => h.luke_door1R, -1),
        new("Luke_room1L", "Luke_room1L_wait", Keep, Tint.None, h => h.luke_door1L, -1),
        new("Luke_room2R", "Luke_room2R_wait", Keep, Tint.None, h => h.luke_door2R, -1),
        new("Luke_room2L", "Luke_room2L_wait", Keep, Tint.None, h => h.luke_door2L, -1),
        new("OfficeR", "OfficeR_wait", In, Tint.None, h => h.officeR, 5),
        new("OfficeL", "OfficeL_wait", Out, Tint.None, h => h.officeL, 0),
        new("ChurchR", "ChurchR_wait", In, Tint.Grey, h => h.officeR, 4),
        new("ChurchL", "ChurchL_wait", Out, Tint.Warm, h => h.officeL, 0),
    };

    /// <summary>
    /// Must stay below Table: static fields are initialised in textual order, and BuildIndex would
    /// otherwise loop over a null array.
    /// </summary>
    private static readonly Dictionary<string, Row> ByName = BuildIndex();

    private static Dictionary<string, Row> BuildIndex()
    {
        var d = new Dictionary<string, Row>(StringComparer.Ordinal);
        // Add throws on a repeated operation name, so a duplicate row stops the class from
        // initialising instead of silently replacing the first.
        foreach (var r in Table) d.Add(r.Operation, r);
        return d;
    }

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name throws KeyNotFoundException, which in
    /// Open happens before anything has changed.
    /// </summary>
    internal static Row Get(string operation) => ByName[operation];

    /// <summary>
    /// None and White both reach the last branch, full white, but Pass tests for None first and so
    /// leaves the sprite's colour untouched.
    /// </summary>
    internal static Color ColorOf(Tint tint) => tint switch
    {
        Tint.Cool => Color.HSVToRGB(0.6333333f, 0.13f, 0.9f),
        Tint.Warm => Color.HSVToRGB(0.1388889f, 0.37f, 1f),
        Tint.Grey => Color.HSVToRGB(0f, 0f, 0.75f),
        _ => Color.HSVToRGB(0f, 0f, 1f),
    };

    /// <summary>The click: the damping changes at once, the rest after the door's wait.</summary>
    internal static void Open(Playermovement hero, string operation)
    {
        var row = Get(operation);
        if (row.HasDamping && hero.vcam != null) hero.vcam.xDamping = row.Damping;
        // A thought belongs to the place it was had: it ends at the door.
        ThoughtBubble.EndAll(hero.Host.Scene);
        hero.StartSequence(Pass(hero, row));
    }

    /// <summary>
    /// Everything after the single wait runs in one step, so no frame shows the hero moved but the
    /// old profile still in place.
    /// </summary>
    private static IEnumerator<Wait> Pass(Playermovement hero, Row row)
    {
        // 1. Game time: slow motion stretches the wait and a pause holds it.
        yield return Wait.Seconds(Delay);

        // 2. Tint, move, profile, the kid's house brightness, re-read, backgrounds, bloom.
        if (row.Tint != Tint.None && hero.sprite != null) hero.sprite.color = ColorOf(row.Tint);
        var target = row.Target(hero);
        hero.Transform.Position = new Vector2(target.X, target.Y);

        // An index beyond the level's list counts as no profile, so a door still moves the hero
        // where fewer profiles are set up.
        bool hasProfile = row.Profile >= 0 && row.Profile < hero.postProfileList.Length;
        if (hasProfile && hero.volumePost != null) hero.volumePost.profile = hero.postProfileList[row.Profile];
        if (hasProfile && row.KidHouseBrightness)
        {
            // Read only after the profile was assigned above, so the brightness lands on the
            // room's profile and not the one being left. Door_kidHouseR gives -25 before the lamps
            // are lit and 5 after.
            var grading = hero.volumePost?.profile?.colorGrading;
            if (grading != null) grading.brightness = hero.horrorLampsOn ? KidHouseLit : KidHouseDark;
        }
        if (hasProfile) hero.postHealth?.NewVolume();

        // Needs both entries in the list; with fewer, neither is switched. Door4R turns entry 0
        // off and 1 on, and Door4L reverses that.
        if (row.Backgrounds != Backgrounds.None && hero.backGroundList.Length >= 2)
        {
            bool firstShown = row.Backgrounds == Backgrounds.FirstShown;
            hero.backGroundList[0]?.SetActive(firstShown);
            hero.backGroundList[1]?.SetActive(!firstShown);
        }

        if (hasProfile)
        {
            // Comes after the profile switch and NewVolume, so the hero's bloom choice is applied
            // again for the new room.
            if (hero.bloomOffBool) hero.postHealth?.BloomOff();
            else hero.postHealth?.BloomOn();
        }
    }
}
