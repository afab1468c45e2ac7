/*
 * Drives the hero's door operations through a small hand-built scene and checks what a click
 * changes at once and what changes only after the wait. DoorRig gives the hero, camera, profiles
 * and backgrounds start values that a door's effect can be told apart from. The table in Rows
 * feeds the theory, which clicks by method name through reflection and compares the scene with the
 * row. The remaining tests call the doors directly to cover what a single row can't show: state
 * kept between visits, two waits running together, and waits under scaled time.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Tests.Combat;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>The 45 door operations against their table, on a hero with six room profiles and two backgrounds.</summary>
public class DoorTests
{
    /// <summary>
    /// Holds one fresh scene; a test must dispose it, which disposes the combat rig beneath. The
    /// fields are shared live objects, so a test reads results straight from them after stepping.
    /// </summary>
    private sealed class DoorRig : IDisposable
    {
        public readonly CombatRig Rig = new();
        public readonly Playermovement Hero;
        public readonly FollowCamera Vcam;
        public readonly GameObject[] Backgrounds;

        public DoorRig()
        {
            Hero = Rig.Hero();
            Vcam = Rig.Scene.CreateObject("Vcam").AddComponent<FollowCamera>();
            // 2 is neither of the dampings in the table (1 and 3.5), so a door that sets one is
            // told from a door that leaves it alone.
            Vcam.xDamping = 2f;
            Hero.vcam = Vcam;
            // The hero's volume is the same object his postHealth uses, so a profile swapped
            // through one is seen through the other.
            Hero.volumePost = Hero.postHealth!.volume;
            Hero.postProfileList = new PostProcessProfile?[6];
            for (int i = 0; i < 6; i++) Hero.postProfileList[i] = Profile("room" + i);
            // Rows that expect profile 0 already match this start reference, so for them it is the
            // bloom flag, off at the start, that shows the door has acted.
            Hero.volumePost!.profile = Hero.postProfileList[0];
            Backgrounds = new[] { Rig.Scene.CreateObject("Bg0"), Rig.Scene.CreateObject("Bg1") };
            Backgrounds[1].SetActive(false);
            Hero.backGroundList = Backgrounds;
            // Every target a different place: the field's index in the declaration order.
            var fields = typeof(Playermovement).GetFields();
            // Counts Vector3 fields only: the first gets (100, 50, 0), the next (101, 50, 0).
            // Landing on a neighbouring field's target therefore fails by at least one unit in X.
            int n = 0;
            foreach (var f in fields)
                if (f.FieldType == typeof(Vector3)) f.SetValue(Hero, new Vector3(100f + n++, 50f, 0f));
            // Matches no colour that Tint returns, so a row with "-" really proves the sprite was
            // left untouched.
            Hero.sprite!.color = new Color(0.1f, 0.2f, 0.3f, 1f);
            Rig.Run(1);
        }

        /// <summary>
        /// Builds new effect objects on each call, so a write to one room's grading can't show up
        /// in another's. Bloom starts disabled, which lets an enabled bloom be credited to the
        /// door.
        /// </summary>
        private static PostProcessProfile Profile(string name) => new(name)
        {
            colorGrading = new ColorGrading { brightness = 1f },
            bloom = new Bloom { enabled = false },
            depthOfField = new DepthOfField(),
            chromaticAberration = new ChromaticAberration(),
        };

        /// <summary>
        /// Needs a public method without overloads, named exactly as in the row; an unknown name
        /// gives a null method and a NullReferenceException here. An exception thrown inside the
        /// door arrives wrapped in a TargetInvocationException.
        /// </summary>
        public void Click(string op) => typeof(Playermovement).GetMethod(op)!.Invoke(Hero, null);
        /// <summary>
        /// Reads the field by name at the time of the call, so it returns whatever the rig's
        /// constructor or a test last stored there.
        /// </summary>
        public Vector3 Target(string field) => (Vector3)typeof(Playermovement).GetField(field)!.GetValue(Hero)!;
        public void Dispose() => Rig.Dispose();
    }

    // operation, damping (NaN: unchanged), tint, target field, profile (-1: none), backgrounds (0 none, 1 second shown, 2 first shown)
    public static TheoryData<string, float, string, string, int, int> Rows => new()
    {
        { "DoorTavernR", 3.5f, "cool", "door_Tavern_R", 3, 0 },
        { "DoorTavernL", 1f, "warm", "door_Tavern_L", 0, 0 },
        { "DoorTavernR3", 3.5f, "cool", "door_Tavern_R_UP", 3, 0 },
        { "DoorTavernL3", 1f, "cool", "door_Tavern_L_DOWN", 3, 0 },
        { "DoorTavernR3R", 3.5f, "cool", "door_Tavern_R_R1", 3, 0 },
        { "DoorTavernL3R", 1f, "cool", "door_Tavern_L_R1", 3, 0 },
        { "Door1R", 3.5f, "-", "door1R", 1, 0 },
        { "Door1L", 1f, "-", "door1L", 0, 0 },
        { "Door_kidHouseR", 3.5f, "cool", "door_kidHouse_R", 4, 0 },
        { "Door_kidHouseL", 1f, "warm", "door_kidHouse_L", 0, 0 },
        { "Door_ChurchR", 3.5f, "grey", "door_kidHouse_R", 4, 0 },
        { "Door2R", float.NaN, "-", "door2R", -1, 0 },
        { "Door2L", float.NaN, "-", "door2L", -1, 0 },
        { "Door_Stairs_R", float.NaN, "-", "door_kidHouse_Stairs_R", -1, 0 },
        { "Door_Stairs_L", float.NaN, "-", "door_kidHouse_Stairs_L", -1, 0 },
        { "DoorKidHouse_2_R", float.NaN, "-", "DoorKidHouse_2R", -1, 0 },
        { "DoorKidHouse_2_L", float.NaN, "-", "DoorKidHouse_2L", -1, 0 },
        { "DoorKidHouse_3_R", float.NaN, "-", "DoorKidHouse_3R", -1, 0 },
        { "DoorKidHouse_3_L", float.NaN, "-", "DoorKidHouse_3L", -1, 0 },
        { "Door4Rn2", 1f, "-", "door4R", 0, 0 },
        { "Door4Ln2", 3.5f, "-", "door4L", 1, 0 },
        { "Well_R", float.NaN, "-", "well_R", -1, 0 },
        { "Well_L", float.NaN, "-", "well_L", -1, 0 },
        { "Door3R", float.NaN, "-", "door3R", -1, 0 },
        { "Door3L", float.NaN, "-", "door3L", -1, 0 },
        { "Door4R", 1f, "white", "door4R", 2, 1 },
        { "Door4L", 3.5f, "cool", "door4L", 1, 2 },
        { "Door4R3", 1f, "grey", "door4R", 2, 0 },
        { "Door4L3", 3.5f, "cool", "door4L", 1, 0 },
        { "Door2_1R", 3.5f, "cool", "door2_1R", 1, 0 },
        { "Door2_1L", 1f, "warm", "door2_1L", 0, 0 },
        { "Door2_2R", float.NaN, "-", "door2_2R", -1, 0 },
        { "Door2_2L", float.NaN, "-", "door2_2L", -1, 0 },
        { "Luke_mainDoorR", 3.5f, "-", "luke_doorR", 5, 0 },
        { "Luke_mainDoorL", 1f, "-", "luke_doorL", 0, 0 },
        { "Luke_stairsR", float.NaN, "-", "luke_stairsUp", -1, 0 },
        { "Luke_stairsL", float.NaN, "-", "luke_stairsDown", -1, 0 },
        { "Luke_room1R", float.NaN, "-", "luke_door1R", -1, 0 },
        { "Luke_room1L", float.NaN, "-", "luke_door1L", -1, 0 },
        { "Luke_room2R", float.NaN, "-", "luke_door2R", -1, 0 },
        { "Luke_room2L", float.NaN, "-", "luke_door2L", -1, 0 },
        { "OfficeR", 3.5f, "-", "officeR", 5, 0 },
        { "OfficeL", 1f, "-", "officeL", 0, 0 },
        { "ChurchR", 3.5f, "grey", "officeR", 4, 0 },
        { "ChurchL", 1f, "warm", "officeL", 0, 0 },
    };

    /// <summary>
    /// "white" has no arm of its own and gets its value from the default, as would any unlisted
    /// name, so a new tint needs an arm. The caller handles "-" itself and never passes it here.
    /// </summary>
    private static Color Tint(string name) => name switch
    {
        "cool" => new Color(0.783f, 0.8064f, 0.9f),
        "warm" => new Color(1f, 0.9383f, 0.63f),
        "grey" => new Color(0.75f, 0.75f, 0.75f),
        _ => new Color(1f, 1f, 1f),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_door_does_what_its_row_says_after_its_wait(string op, float damping, string tint, string target, int profile, int backgrounds)
    {
        // A new rig per pass keeps the first pass's profile, position and bloom from leaking into
        // the second.
        foreach (bool bloomOff in new[] { false, true })
        {
            using var d = new DoorRig();
            d.Hero.bloomOffBool = bloomOff;
            var before = d.Hero.Transform.Position;
            var startColor = d.Hero.sprite!.color;
            var startProfile = d.Hero.volumePost!.profile;

            d.Click(op);
            // The damping changes at once; nothing else until 0.35 s of game time have passed.
            Assert.Equal(float.IsNaN(damping) ? 2f : damping, d.Vcam.xDamping);
            // 0.33 s must leave the hero in place and 0.36 s in total must have moved him, which
            // pins the 0.35 s wait between the two checks.
            d.Rig.RunFor(0.33f);
            Assert.Equal(before, d.Hero.Transform.Position);
            d.Rig.RunFor(0.03f);

            var t = d.Target(target);
            // The target is a Vector3 but the hero's position has two components, so Z is dropped
            // before an exact comparison.
            Assert.Equal(new Vector2(t.X, t.Y), d.Hero.Transform.Position);
            var c = d.Hero.sprite.color;
            var expected = tint == "-" ? startColor : Tint(tint);
            // Colours are compared to three decimals, and alpha is not compared.
            Assert.Equal(expected.r, c.r, 3);
            Assert.Equal(expected.g, c.g, 3);
            Assert.Equal(expected.b, c.b, 3);

            var active = d.Hero.volumePost.profile!;
            if (profile < 0)
            {
                // A door without a profile must leave the volume alone altogether: same object,
                // and bloom still off even when bloomOffBool would permit it.
                Assert.Same(startProfile, active);
                Assert.False(active.bloom!.enabled);
            }
            else
            {
                Assert.Same(d.Hero.postProfileList[profile], active);
                Assert.Equal(!bloomOff, active.bloom!.enabled);
            }

            // Code 0 expects the rig's start state, which has the first background shown, and code
            // 2 expects the door to show the first, so both lead to the same assertion.
            bool first = backgrounds switch { 1 => false, _ => true };
            Assert.Equal(first, d.Backgrounds[0].ActiveSelf);
            Assert.Equal(!first, d.Backgrounds[1].ActiveSelf);
        }
    }

    [Fact]
    public void The_kid_house_is_dark_until_its_lamps_are_lit_and_the_church_keeps_what_the_house_wrote()
    {
        using var d = new DoorRig();
        // Keeps a reference to room 4's grading, so the later checks see writes made to it in
        // place, whichever profile is active by then.
        var kid = d.Hero.postProfileList[4]!.colorGrading!;
        d.Hero.Door_kidHouseR();
        d.Rig.RunFor(0.4f);
        Assert.Equal(-25f, kid.brightness);
        // The church door switches to the same profile 4 but doesn't write its brightness, so the
        // -25 from the house door must survive.
        d.Hero.Door_ChurchR();
        d.Rig.RunFor(0.4f);
        Assert.Equal(-25f, kid.brightness);

        // The lamps light the room at once and every later pass through the door keeps it bright.
        var lamps = d.Rig.Scene.CreateObject("Lamps");
        lamps.SetActive(false);
        var haunting = d.Rig.Scene.CreateObject("Haunting");
        // The object stays inactive until the component's three fields are filled in, so that
        // activating it finds them set.
        haunting.SetActive(false);
        var h = haunting.AddComponent<Haunting_Lamps>();
        h.lampCollector = lamps;
        h.volume = d.Hero.volumePost;
        h.player = d.Hero;
        haunting.SetActive(true);
        d.Rig.Run(1);
        Assert.True(lamps.ActiveSelf);
        Assert.True(d.Hero.horrorLampsOn);
        // No door was used since the last check: the lamps reached the grading through the volume,
        // whose active profile is still room 4 from the church door.
        Assert.Equal(5f, kid.brightness);
        // Going out switches to profile 0, and coming back uses the very door that wrote -25
        // earlier; with horrorLampsOn set it must now end at 5.
        d.Hero.Door_kidHouseL();
        d.Rig.RunFor(0.4f);
        d.Hero.Door_kidHouseR();
        d.Rig.RunFor(0.4f);
        Assert.Equal(5f, kid.brightness);
    }

    [Fact]
    public void Two_doors_clicked_apart_land_in_click_order_and_the_later_one_wins()
    {
        using var d = new DoorRig();
        d.Hero.Door1R();
        d.Rig.RunFor(0.1f);
        d.Hero.Door1L();
        // The first door is due at 0.35 s and the second, clicked at 0.1 s, at 0.45 s. The checks
        // fall at 0.36 s, with only the first landed, and at 0.46 s, with both.
        d.Rig.RunFor(0.26f);
        Assert.Equal(new Vector2(d.Hero.door1R.X, d.Hero.door1R.Y), d.Hero.Transform.Position);
        Assert.Same(d.Hero.postProfileList[1], d.Hero.volumePost!.profile);
        d.Rig.RunFor(0.1f);
        Assert.Equal(new Vector2(d.Hero.door1L.X, d.Hero.door1L.Y), d.Hero.Transform.Position);
        Assert.Same(d.Hero.postProfileList[0], d.Hero.volumePost.profile);
        Assert.Equal(1f, d.Vcam.xDamping);
    }

    [Theory]
    [InlineData(0f, 1.0f, false)]   // paused: never, however long
    [InlineData(0.5f, 0.6f, false)] // slow time: 0.6 s of real time is 0.3 s of game time
    [InlineData(0.5f, 0.75f, true)]
    [InlineData(0.05f, 0.36f, false)] // a door taken during the hit-stop waits out the slowed time
    public void The_wait_is_game_time(float timeScale, float realSeconds, bool arrived)
    {
        using var d = new DoorRig();
        var before = d.Hero.Transform.Position;
        // Scaled before either click, so both waits run at this rate from their first step.
        d.Rig.Engine.Time.Scale = timeScale;
        // Well_R leaves the damping alone, so the 2 seen next is the rig's own and the 3.5 after
        // it can only come from OfficeR.
        d.Hero.Well_R();
        Assert.Equal(2f, d.Vcam.xDamping);
        d.Hero.OfficeR();
        Assert.Equal(3.5f, d.Vcam.xDamping); // the damping changes at once, paused or not
        // Steps the engine by real time. For 0.75 s at scale 0.5 that is 75 steps, or 0.375 s of
        // game time, just past the wait. Rounding keeps float division from losing a step.
        for (int i = 0; i < (int)MathF.Round(realSeconds / 0.01f); i++) d.Rig.Engine.Step(0.01f);
        Assert.Equal(arrived, d.Hero.Transform.Position != before);
        d.Rig.Engine.Time.Scale = 1f;
        // At normal speed 0.4 s covers even a wait that has not advanced at all, as in the paused
        // case. OfficeR was clicked last, so its target is the final one.
        d.Rig.RunFor(0.4f);
        Assert.Equal(new Vector2(d.Hero.officeR.X, d.Hero.officeR.Y), d.Hero.Transform.Position);
    }
}
