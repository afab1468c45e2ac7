/*
 * Steps a real engine through the first level at 60 frames a second. The Village helper loads the
 * level, switches the guards off and puts the hero at a door; two tests use it to follow Route
 * from door to door, and a third to visit the kid's house twice. Route is one continuous walk, so
 * each entry depends on where the previous one left the hero. The last test uses the engine
 * directly and plays a recorded walk to check the backdrop in each sampled frame.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>
/// The village of the first level walked through every door and back: each door's trigger shows its button,
/// the click takes the hero to the door's target (the map's marker of that name), the camera shows only the
/// area the hero landed in, and the room profile is the door's.
/// </summary>
public class VillageWalkTests
{
    // A route through every door, in the order a player could take them: operation, the target it lands on,
    // the area it lands in. Each door stands in the area the previous one landed in.
    private static readonly (string op, string target, string area)[] Route =
    {
        ("DoorTavernR", "door_Tavern_R", "TavernHall"), ("DoorTavernR3", "door_Tavern_R_UP", "TavernUpper"),
        ("DoorTavernL3", "door_Tavern_L_DOWN", "TavernHall"), ("DoorTavernR3R", "door_Tavern_R_R1", "TavernBack"),
        ("DoorTavernL3R", "door_Tavern_L_R1", "TavernHall"), ("DoorTavernL", "door_Tavern_L", "Village"),
        ("Door1R", "door1R", "House1"), ("Door3R", "door3R", "House1Back"), ("Door3L", "door3L", "House1"), ("Door1L", "door1L", "Village"),
        ("Well_R", "well_R", "WellBottom"), ("Well_L", "well_L", "Village"),
        ("Door2_1R", "door2_1R", "House2"), ("Door2R", "door2R", "House2Upper"), ("Door2L", "door2L", "House2"),
        ("Door2_2R", "door2_2R", "House2Cellar"), ("Door2_2L", "door2_2L", "House2"), ("Door2_1L", "door2_1L", "Village"),
        ("ChurchR", "officeR", "Church"), ("Door_ChurchR", "door_kidHouse_R", "KidHall"), ("Door_kidHouseL", "door_kidHouse_L", "Village"),
        ("OfficeR", "officeR", "Church"), ("OfficeL", "officeL", "Village"), ("ChurchR", "officeR", "Church"), ("ChurchL", "officeL", "Village"),
        ("Door_kidHouseR", "door_kidHouse_R", "KidHall"), ("Door_Stairs_R", "door_kidHouse_Stairs_R", "KidUpper"),
        ("DoorKidHouse_2_R", "DoorKidHouse_2R", "KidRoom2"), ("DoorKidHouse_2_L", "DoorKidHouse_2L", "KidUpper"),
        ("DoorKidHouse_3_R", "DoorKidHouse_3R", "KidRoom3"), ("DoorKidHouse_3_L", "DoorKidHouse_3L", "KidUpper"),
        ("Door_Stairs_L", "door_kidHouse_Stairs_L", "KidHall"), ("Door_kidHouseL", "door_kidHouse_L", "Village"),
        ("Luke_mainDoorR", "luke_doorR", "LukeHall"), ("Luke_stairsR", "luke_stairsUp", "LukeUpper"),
        ("Luke_room1R", "luke_door1R", "LukeRoom1"), ("Luke_room1L", "luke_door1L", "LukeUpper"),
        ("Luke_room2R", "luke_door2R", "LukeRoom2"), ("Luke_room2L", "luke_door2L", "LukeUpper"),
        ("Luke_stairsL", "luke_stairsDown", "LukeHall"), ("Luke_mainDoorL", "luke_doorL", "Village"),
        ("Door4Ln2", "door4L", "House4"), ("Door4Rn2", "door4R", "Village"), ("Door4L", "door4L", "House4"),
        ("Door4R", "door4R", "Village"), ("Door4L3", "door4L", "House4"), ("Door4R3", "door4R", "Village"),
    };

    /// <summary>
    /// Owns the engine, so each test disposes it with a using. Hero, Camera and Areas are looked up
    /// once after the load and belong to that scene only.
    /// </summary>
    private sealed class Village : IDisposable
    {
        public readonly Engine E = TestEngine.Create();
        public readonly Playermovement Hero;
        public readonly Camera Camera;
        public readonly List<CameraArea> Areas;

        public Village()
        {
            // The level must be loaded before the lookups below, which read from the current
            // scene.
            E.Scenes.LoadNow("Level1");
            Hero = E.Scene.FindFirst<Playermovement>()!;
            Camera = E.Render.MainCamera!;
            Areas = E.Scene.FindAll<CameraArea>();
            // The walk checks doors, not fights.
            foreach (var guard in E.Scene.FindAll<Enemy>()) guard.GameObject.SetActive(false);
            Run(0.2f);
        }

        public void Run(float seconds)
        {
            // The frame count is rounded up: 0.21 s is 12.6 frames and steps 13, any positive time
            // steps at least one, and zero steps none.
            for (int i = 0, n = (int)MathF.Ceiling(seconds * 60f); i < n; i++) E.Step(1f / 60f);
        }

        /// <summary>
        /// Where areas overlap, the one with the smallest width times height wins, so a room inside
        /// a larger area is reported as the room. First throws when no area holds the point, which
        /// fails the test.
        /// </summary>
        public CameraArea AreaAt(Vector2 p) =>
            Areas.Where(a => a.Bounds.Contains(p)).OrderBy(a => a.size.X * a.size.Y).First();

        // The hero steps into the door's trigger and its button appears.
        public Button StandAt(string op)
        {
            var door = E.Scene.Find("DoorAt_" + op) ?? throw new Xunit.Sdk.XunitException($"no door for {op}");
            var box = door.GetComponent<Lanternvale.Platform.Physics.BoxCollider>()!;
            // Puts him at the middle of the door's width, just above the lower edge of its box: a
            // door at y 1 with a box 2 high gives y 0.05.
            Hero.Transform.Position = new Vector2(door.Transform.Position.X, door.Transform.Position.Y - box.size.Y / 2f + 0.05f);
            // The trigger and the button react only as frames run, so the button is not ready to
            // check before this.
            Run(0.1f);
            return E.Scene.Find("DoorButtons/" + op)!.GetComponent<Button>()!;
        }

        public void Dispose() => E.Dispose();
    }

    /// <summary>
    /// Walks the whole route once and looks at what surrounds the hero on each pass: the prompt
    /// before the click, the thought bubble and the outline after it.
    /// </summary>
    [Fact]
    public void Through_every_door_the_prompt_clears_the_hero_his_thought_ends_and_his_outline_stays()
    {
        using var v = new Village();
        var hero = v.Hero;
        var prompts = v.E.Scene.FindFirst<ContextPrompts>()!;
        var rim = hero.GetComponent<RimLight>()!;
        var bubble = v.E.Scene.Find("HeroThoughts/Bubble")!;
        foreach (var (op, _, _) in Route)
        {
            var button = v.StandAt(op);
            v.Run(0.05f);
            // The box of the placed prompt comes back through the out parameter and is compared
            // with the hero's picture where he stands now.
            Assert.True(prompts.TryGetPlaced(button.GameObject, out var box), $"{op}: no prompt placed");
            var heroBox = ContextPrompts.PictureBox(hero.GameObject, hero.Transform.Position);
            Assert.False(box.Intersects(heroBox), $"{op}: the prompt {box} covers the hero {heroBox}");
            // The bubble is switched on by hand right before the click, so finding it off
            // afterwards shows that the pass ended it.
            bubble.SetActive(true);
            button.Click();
            // The door acts only after HeroDoors.Delay, so the wait is that delay and a few frames
            // more.
            v.Run(HeroDoors.Delay + 0.05f);
            Assert.False(bubble.ActiveSelf, $"{op}: the thought went on through the door");
            // Whatever the room's tint on the hero, his outline keeps its own light colour and his picture.
            Assert.Equal(4, rim.Copies.Count);
            // Each copy must show the same rectangle as the hero's current sprite but from a
            // different texture, so it follows his animation without being his own picture.
            foreach (var copy in rim.Copies)
            {
                Assert.Equal(hero.sprite!.sprite!.Rect, copy.sprite!.Rect);
                Assert.NotSame(hero.sprite.sprite.Texture, copy.sprite.Texture);
                Assert.True(copy.enabled);
                Assert.Equal(rim.rimColor.r, copy.color.r, 3);
                // The three channels add up to 3 at most; 0.8, 0.8 and 0.7 make 2.3 and pass.
                Assert.True(copy.color.r + copy.color.g + copy.color.b > 2.2f, $"{op}: the outline is too dark to read");
            }
        }
    }

    /// <summary>
    /// Follows Route from the village and checks each landing in full before taking the next door,
    /// so a wrong landing is reported at the door that caused it.
    /// </summary>
    [Fact]
    public void Every_door_leads_to_its_target_inside_its_area_with_its_room_profile_and_back()
    {
        using var v = new Village();
        var hero = v.Hero;
        Assert.Equal(0, v.E.BehaviourErrorCount);
        Assert.Same(hero.postProfileList[0], hero.volumePost!.profile);
        Assert.Equal("VillageArea", v.AreaAt(hero.Transform.Position).GameObject.Name);
        var used = new HashSet<string>();
        foreach (var (op, target, area) in Route)
        {
            // Gathered for the comparison with the door table after the loop.
            used.Add(op);
            // The door stands where the hero is: the route is walkable.
            var here = v.AreaAt(hero.Transform.Position).GameObject.Name;
            var button = v.StandAt(op);
            Assert.True(button.GameObject.ActiveInHierarchy, $"{op}: the button shows at the door");
            // Stepping to the door must not change the area, otherwise the route would have jumped
            // to a door the hero could not walk to.
            Assert.Equal(here, v.AreaAt(hero.Transform.Position).GameObject.Name);
            // Read before the click, because a door without a profile of its own must leave this
            // one in place.
            var profileBefore = hero.volumePost!.profile;

            button.Click();
            v.Run(HeroDoors.Delay + 0.05f);

            var landed = hero.Transform.Position;
            var marker = v.E.Scene.Find(target) ?? throw new Xunit.Sdk.XunitException($"no marker {target}");
            // The landing may differ from the marker by less than 0.2 units.
            Assert.True(Vector2.Distance(marker.Transform.Position, landed) < 0.2f, $"{op}: landed at {landed}, its target {target} is at {marker.Transform.Position}");
            var inArea = v.AreaAt(landed);
            Assert.Equal(area + "Area", inArea.GameObject.Name);
            // Half a unit below the landing must be in bounds as well: landing at y 0.1 also tests
            // y -0.4.
            Assert.True(inArea.Bounds.Contains(landed - new Vector2(0f, 0.5f)), $"{op}: the floor under {target} is outside {area}'s bounds");
            var view = v.Camera.ViewBounds;
            var b = inArea.Bounds;
            // All four edges of the view must lie within the area, with a slack of 0.001 for float
            // rounding.
            Assert.True(view.Min.X >= b.Min.X - 1e-3f && view.Max.X <= b.Max.X + 1e-3f && view.Min.Y >= b.Min.Y - 1e-3f && view.Max.Y <= b.Max.Y + 1e-3f,
                $"{op}: the view {view.Min}..{view.Max} leaves {area}'s bounds {b.Min}..{b.Max}");
            int profile = HeroDoors.Get(op).Profile;
            // A negative Profile means the door sets none, so the profile from before the click is
            // expected.
            Assert.Same(profile >= 0 ? hero.postProfileList[profile] : profileBefore, hero.volumePost.profile);
            Assert.False(button.GameObject.ActiveInHierarchy, $"{op}: the button hides once the hero has gone");
        }
        // Compared as sets, so doors the route takes repeatedly count once, and a table row the
        // route misses fails the test.
        Assert.Equal(HeroDoors.Table.Select(r => r.Operation).ToHashSet(), used);
        // Checked again here so that a behaviour error during any of the passes fails the test.
        Assert.Equal(0, v.E.BehaviourErrorCount);
    }

    [Fact]
    public void The_kid_s_house_lamps_light_once_the_hero_reaches_the_bedroom_and_stay_lit_for_later_visits()
    {
        using var v = new Village();
        var lamps = v.E.Scene.Find("KidLamps")!;
        v.StandAt("Door_kidHouseR").Click();
        v.Run(0.5f);
        // The same profile object is held to the end, so the later checks see the brightness
        // change on it.
        var kidProfile = v.Hero.postProfileList[4]!;
        Assert.False(lamps.ActiveSelf);
        Assert.Equal(HeroDoors.KidHouseDark, kidProfile.colorGrading!.brightness);

        var bed = v.E.Scene.Find("LampSwitch")!;
        // Only the switch's x is used; the hero is set near the floor at y 0.05.
        v.Hero.Transform.Position = new Vector2(bed.Transform.Position.X, 0.05f);
        v.Run(0.2f);
        Assert.True(lamps.ActiveSelf);
        Assert.True(v.Hero.horrorLampsOn);
        Assert.Equal(HeroDoors.KidHouseLit, kidProfile.colorGrading.brightness);

        // Out and back in: the house stays lit.
        v.StandAt("Door_kidHouseL").Click();
        v.Run(0.5f);
        v.StandAt("Door_kidHouseR").Click();
        v.Run(0.5f);
        Assert.True(lamps.ActiveSelf);
        Assert.Equal(HeroDoors.KidHouseLit, kidProfile.colorGrading.brightness);
    }

    [Fact]
    public void One_sun_and_seamless_hills_from_one_end_of_the_village_to_the_other()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Input.UseScript(Lanternvale.Platform.Input.InputScript.Load(TestEngine.Fixture("hero/walkthrough.input"), e.Input.Actions));
        var cam = e.Render.MainCamera!;
        var sky = e.Scene.Find("Backdrop/Sky")!;
        var layers = new[] { "Mountains", "Hills", "Trees" }.Select(n => e.Scene.Find("Backdrop/" + n)!).ToArray();
        // Starting from the opposite extremes lets the first sampled view replace both values.
        float minX = float.MaxValue, maxX = float.MinValue;
        var covered = new List<(float from, float to)>();
        var renderers = new List<SpriteRenderer>();
        for (int f = 1; f <= 620; f++)
        {
            e.Step(1f / 60f);
            // The first two frames are not sampled, so the camera and the backdrop have moved into
            // place.
            if (f < 3) continue;
            var view = cam.ViewBounds;
            minX = MathF.Min(minX, view.Min.X);
            maxX = MathF.Max(maxX, view.Max.X);
            // The sky is pinned to the view (a frame behind the camera at most), so its sun never scrolls away
            // and never shows twice.
            Assert.InRange(sky.Transform.Position.X - cam.Transform.Position.X, -0.5f, 0.5f);
            foreach (var layer in layers)
            {
                // Both lists are reused for each layer and frame, so they are emptied first.
                covered.Clear();
                renderers.Clear();
                layer.GetComponentsInChildren(renderers);
                foreach (var r in renderers)
                    if (r.enabled) covered.Add((r.Bounds.Min.X, r.Bounds.Max.X));
                // Sorted by left edge, which the single sweep below relies on.
                covered.Sort();
                // Reach is how far right the layer covers the view without a gap. With a view of
                // 10..30 and pieces 5..18, 18..27 and 28..40 it goes to 18, then 27, and stops
                // there, because 28 starts beyond it; 27 is short of 30, so the check fails.
                float reach = view.Min.X;
                foreach (var (from, to) in covered)
                    if (from <= reach + 1e-3f) reach = MathF.Max(reach, to);
                Assert.True(reach >= view.Max.X - 1e-3f, $"frame {f}: {layer.Name} leaves a gap at x {reach} in the view {view.Min.X}..{view.Max.X}");
            }
        }
        // Two more seconds let the camera come to rest, so the sky must now match it within 0.01
        // instead of 0.5.
        for (int f = 0; f < 120; f++) e.Step(1f / 60f);
        Assert.InRange(sky.Transform.Position.X - cam.Transform.Position.X, -0.01f, 0.01f);
        // The walk saw both ends of the street.
        Assert.InRange(minX, -0.01f, 1f);
        // The right edge of the view must get as far as 107 and never go beyond 108.01.
        Assert.InRange(maxX, 107f, 108.01f);
        Assert.False(e.Scene.Find("Sky")!.ActiveSelf);
    }
}
