/*
 * Puts the hero, and at times a guard, at chosen spots in Level1, steps the engine so that
 * prompts, talk boxes and HUD pieces settle, and then compares rectangles. Prompt boxes and
 * picture boxes are compared in world units; talk boxes and HUD pieces are compared in canvas
 * units, which count from the middle of the screen, so world points go through the camera and the
 * canvas scale first. The order matters: move, step, lay the UI out where canvas edges are read,
 * then measure. Several tests also assert that their case really came up, so that a changed level
 * cannot let them pass without checking anything.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>The context prompts of Level1 sit above what they use and never over the hero or a creature.</summary>
public class ContextPromptTests
{
    /// <summary>
    /// Steps are a fixed sixtieth of a second, so 120 frames are two seconds of play whatever the
    /// machine's speed.
    /// </summary>
    private static void Run(Engine e, int frames) { for (int i = 0; i < frames; i++) e.Step(1f / 60f); }

    /// <summary>
    /// Gathers the doors, stalls and the lift from the scene itself, so new ones in Level1 are
    /// walked too, and stands the hero and a guard at each in turn.
    /// </summary>
    [Fact]
    public void At_every_door_stall_and_lift_with_a_guard_beside_him_the_prompt_clears_both()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        Run(e, 2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var prompts = e.Scene.FindFirst<ContextPrompts>()!;
        var guard = e.Scene.Find("GuardShield")!.GetComponent<OldMan>()!;
        // The area's collider tells where to stand the hero; the button is the key by which
        // ContextPrompts is asked for the placed box.
        var places = new List<(string name, Behaviour area, GameObject button)>();
        foreach (var d in e.Scene.FindAll<DoorButton>()) places.Add((d.GameObject.Name, d, d.doorButton!));
        foreach (var s in e.Scene.FindAll<ShopButton>()) places.Add((s.GameObject.Name, s, s.shopButton!));
        var zone = e.Scene.FindFirst<LiftCallZone>()!;
        places.Add(("lift", zone, zone.liftButton!));
        // A door area may switch a world object instead of showing a button.
        places.RemoveAll(p => p.button.GetComponent<RectTransform>() == null);
        Assert.True(places.Count > 10, "too few places to walk");
        int seen = 0;
        foreach (var (name, area, button) in places)
        {
            var b = area.GetComponent<Lanternvale.Platform.Physics.Collider>()!.Bounds;
            // The middle of the area's width, just above its floor: an area from x 10 to 14 puts
            // the hero at 12.
            var at = new Vector2((b.Min.X + b.Max.X) * 0.5f, b.Min.Y + 0.05f);
            hero.Transform.Position = at;
            // Speed left from the last spot would otherwise carry him away from this one during
            // the frames that follow.
            hero.rb!.Velocity = Vector2.Zero;
            // A guard right beside the hero, facing him, as in a fight at the door.
            guard.Transform.Position = at + new Vector2(1.2f, 0f);
            Run(e, 4);
            // A button may stay hidden at its place. It is passed over here, and the count at the
            // end limits how often that may happen.
            if (!button.ActiveInHierarchy) continue;
            seen++;
            Assert.True(prompts.TryGetPlaced(button, out var box), $"{name}: its prompt was not placed");
            var heroBox = ContextPrompts.PictureBox(hero.GameObject, hero.Transform.Position);
            var guardBox = ContextPrompts.PictureBox(guard.GameObject, guard.Transform.Position);
            Assert.False(box.Intersects(heroBox), $"{name}: the prompt {box} covers the hero {heroBox}");
            Assert.False(box.Intersects(guardBox), $"{name}: the prompt {box} covers the guard {guardBox}");
            // Above the thing, close to it: no more than a hero's height over the area's top.
            // The lift's is over its deck, at the hero's stop.
            if (name == "lift") b = e.Scene.FindFirst<LiftScript>()!.GetComponent<Lanternvale.Platform.Physics.Collider>()!.Bounds;
            // With the area's top at 3 and the guard's at 2, the prompt's bottom must lie from
            // 2.99 to 6.5. A guard reaching up to 4 raises the upper limit to 7.5, since the
            // prompt may have to clear him.
            Assert.InRange(box.Min.Y, b.Max.Y - 0.01f, MathF.Max(b.Max.Y, guardBox.Max.Y) + 3.5f);
            // The prompt's middle may stray at most half a unit past either side of the area, so
            // it still reads as belonging to it.
            Assert.InRange((box.Min.X + box.Max.X) * 0.5f, b.Min.X - 0.5f, b.Max.X + 0.5f);
        }
        // At most two places may have kept their prompt hidden; more would leave the checks above
        // largely unused.
        Assert.True(seen >= places.Count - 2, $"only {seen} of {places.Count} prompts showed");
    }

    /// <summary>
    /// Looks for the spots where several buttons can show at once, stands the hero on each and
    /// compares every pair of placed boxes.
    /// </summary>
    [Fact]
    public void Prompts_that_show_together_never_cover_each_other()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        Run(e, 2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var prompts = e.Scene.FindFirst<ContextPrompts>()!;
        var buttons = new List<GameObject>();
        // Holds door and stall areas only. The talk buttons join the list of buttons, but their
        // spots are taken from their own positions further down.
        var areas = new List<Lanternvale.Platform.Physics.Aabb>();
        foreach (var d in e.Scene.FindAll<DoorButton>())
            if (d.doorButton?.GetComponent<RectTransform>() != null) { buttons.Add(d.doorButton); areas.Add(d.GetComponent<Lanternvale.Platform.Physics.Collider>()!.Bounds); }
        foreach (var s in e.Scene.FindAll<ShopButton>()) { buttons.Add(s.shopButton!); areas.Add(s.GetComponent<Lanternvale.Platform.Physics.Collider>()!.Bounds); }
        foreach (var t in e.Scene.FindAll<NPC_Button>()) if (t.button != null) buttons.Add(t.button);
        // Where two areas overlap (the tavern's door inside its stall) both buttons show at once.
        var spots = new List<Vector2>();
        // Starting b after a takes each pair once. Areas from x 2 to 6 and 5 to 9 share 5 to 6,
        // which is wider than 0.2, so the hero is put at 5.5, just above the higher of the two
        // floors.
        for (int a = 0; a < areas.Count; a++)
            for (int b = a + 1; b < areas.Count; b++)
                if (MathF.Min(areas[a].Max.X, areas[b].Max.X) - MathF.Max(areas[a].Min.X, areas[b].Min.X) > 0.2f && areas[a].Overlaps(areas[b]))
                    spots.Add(new Vector2((MathF.Max(areas[a].Min.X, areas[b].Min.X) + MathF.Min(areas[a].Max.X, areas[b].Max.X)) * 0.5f, MathF.Max(areas[a].Min.Y, areas[b].Min.Y) + 0.05f));
        // Just left of each speaker, where a talk prompt may meet that of a door or stall nearby.
        foreach (var t in e.Scene.FindAll<NPC_Button>()) spots.Add(t.Transform.Position + new Vector2(-0.8f, 0.05f));
        int together = 0;
        foreach (var at in spots)
        {
            hero.Transform.Position = at;
            hero.rb!.Velocity = Vector2.Zero;
            Run(e, 4);
            var shown = new List<(string name, Bounds box)>();
            // An active button counts only if ContextPrompts has placed it; one that is active but
            // not placed covers nothing.
            foreach (var b in buttons)
                if (b.ActiveInHierarchy && prompts.TryGetPlaced(b, out var box)) shown.Add((b.Name, box));
            if (shown.Count > 1) together++;
            for (int i = 0; i < shown.Count; i++)
                for (int j = i + 1; j < shown.Count; j++)
                    Assert.False(shown[i].box.Intersects(shown[j].box), $"at {at}: {shown[i].name} {shown[i].box} covers {shown[j].name} {shown[j].box}");
        }
        // If no spot brings up two prompts, the pair loop never runs, and the test must fail
        // rather than pass empty.
        Assert.True(together > 0, "no spot showed two prompts at once");
    }

    /// <summary>
    /// Tries the lift's button against the pause and inventory buttons with the hero at two
    /// heights.
    /// </summary>
    [Fact]
    public void The_lift_prompt_keeps_off_the_hud_buttons()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        Run(e, 2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var zone = e.Scene.FindFirst<LiftCallZone>()!;
        var b = zone.GetComponent<Lanternvale.Platform.Physics.Collider>()!.Bounds;
        foreach (float y in new[] { 0.05f, 10.1f })
        {
            // Half a unit inside the right end of the call zone, so the button should show at
            // either height.
            hero.Transform.Position = new Vector2(b.Max.X - 0.5f, y);
            hero.rb!.Velocity = Vector2.Zero;
            Run(e, 6);
            e.Ui.Layout();
            var lift = zone.liftButton!.GetComponent<RectTransform>()!;
            Assert.True(zone.liftButton.ActiveInHierarchy);
            foreach (var hud in new[] { hero.pauseButton, hero.inventoryButton })
            {
                var r = hud!.GetComponent<RectTransform>()!;
                // Two boxes overlap only if they do so on both axes. The comparisons are strict,
                // so edges that merely touch are allowed.
                bool overlap = lift.CanvasMin.X < r.CanvasMax.X && lift.CanvasMax.X > r.CanvasMin.X && lift.CanvasMin.Y < r.CanvasMax.Y && lift.CanvasMax.Y > r.CanvasMin.Y;
                Assert.False(overlap, $"the lift's button covers {hud.GameObject.Name} with the hero at y {y}");
            }
        }
    }

    /// <summary>
    /// Brings the captain's talk about by its conditions instead of calling it, checks that active
    /// buttons have no placed prompt during it, then talks to the end and checks that a prompt
    /// comes back.
    /// </summary>
    [Fact]
    public void While_the_captains_talk_holds_the_hero_the_door_prompt_behind_him_waits_off_screen()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        Run(e, 2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var prompts = e.Scene.FindFirst<ContextPrompts>()!;
        // A missing button gives null on the left of the comparison and drops out, which is what
        // makes the null-forgiving select after it hold.
        var buttons = e.Scene.FindAll<DoorButton>().Select(d => d.doorButton).Concat(e.Scene.FindAll<ShopButton>().Select(s => s.shopButton))
            .Where(b => b?.GetComponent<RectTransform>() != null).Select(b => b!).ToList();
        // The captain's talk starts by itself once the market guard is down and his quest is on.
        e.Scene.Find("GuardFood")!.GetComponent<OldMan>()!.death();
        e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!.ActiveQuest(5);
        Run(e, 2);
        var captain = e.Scene.Find("CaptainFight")!.GetComponent<Fight>()!.guardArray[0]!;
        hero.Transform.Position = captain.Transform.Position - new Vector2(2.4f, 0f);
        hero.rb!.Velocity = Vector2.Zero;
        var talk = e.Scene.Find("CaptainTalk")!.GetComponent<NPC_Button>()!;
        // Steps one frame at a time and stops as soon as the talk starts, giving up after two
        // seconds; the assert then reports it.
        for (int i = 0; i < 120 && !talk.IsTalking; i++) Run(e, 1);
        Assert.True(talk.IsTalking, "the captain's talk did not start");
        Assert.True(hero.TalkHeld);
        Run(e, 3);
        // The buttons stay active during the talk, and only their placing is withheld. That is why
        // the list is taken by ActiveInHierarchy and checked by TryGetPlaced.
        var shown = buttons.Where(b => b.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shown);
        foreach (var b in shown)
            Assert.False(prompts.TryGetPlaced(b, out _), $"{b.Name}'s prompt shows over the talk");
        // Goes on one sentence call per frame. The limit of 600 turns a talk that never ends into
        // a failed assert on TalkHeld instead of an endless loop.
        for (int i = 0; i < 600 && talk.IsTalking; i++) { talk.ContinueDialogue(); Run(e, 1); }
        Run(e, 2);
        Assert.False(hero.TalkHeld);
        // The same buttons as before are asked again, and one placed prompt is enough.
        Assert.Contains(shown, b => prompts.TryGetPlaced(b, out _));
    }

    /// <summary>
    /// Opens Marta's talk and compares her place on the screen with the edges of the box, both in
    /// canvas units.
    /// </summary>
    [Fact]
    public void A_talk_box_sits_over_its_speaker()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        Run(e, 2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var marta = e.Scene.Find("Marta")!.GetComponent<NPC_Button>()!;
        hero.Transform.Position = marta.Transform.Position + new Vector2(-1f, 0.05f);
        Run(e, 3);
        marta.FirstSentence();
        Run(e, 3);
        e.Ui.Layout();
        var box = marta.dialogueBox!.GetComponent<RectTransform>()!;
        var cam = Camera.Main!;
        var screen = e.Render.Screen;
        var canvas = marta.wholeCanvas!.GetComponent<Canvas>()!;
        float s = canvas.ScaleFor(screen.Width, screen.Height);
        // The speaker's screen x lies under the box, and the box's bottom is near his head.
        var at = cam.WorldToScreenPoint(marta.Transform.Position);
        // From pixels to canvas units: take off half the screen, then divide by the scale. At a
        // width of 1280 and a scale of 2, pixel 840 becomes (840 - 640) / 2 = 100.
        float cx = (at.X - screen.Width * 0.5f) / s;
        Assert.InRange(cx, box.CanvasMin.X, box.CanvasMax.X);
        // The top of the speaker's picture, converted the same way as the x above, but by the
        // screen's height.
        float head = (cam.WorldToScreenPoint(ContextPrompts.PictureBox(marta.GameObject, marta.Transform.Position).Max).Y - screen.Height * 0.5f) / s;
        // Zero is the box resting on the head. Below zero it would cover the speaker, and above
        // 200 canvas units it would no longer seem to be his.
        Assert.InRange(box.CanvasMin.Y - head, 0f, 200f);
    }

    [Fact]
    public void A_talk_of_a_place_without_a_picture_opens_above_the_hero_not_over_him()
    {
        // The captain's yield is a talk of its own at his post: no sprite of its own to stand the box on.
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        Run(e, 2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var talk = e.Scene.Find("CaptainYield")!.GetComponent<NPC_Button>()!;
        // The case depends on this: with a sprite on the talk's own object, the box would have a
        // picture to stand on and the test would show something else.
        Assert.Null(talk.GetComponent<SpriteRenderer>());
        hero.Transform.Position = talk.Transform.Position + new Vector2(-1f, 0.05f);
        hero.rb!.Velocity = Vector2.Zero;
        Run(e, 3);
        talk.FirstSentence();
        Run(e, 3);
        e.Ui.Layout();
        var box = talk.dialogueBox!.GetComponent<RectTransform>()!;
        var cam = Camera.Main!;
        var screen = e.Render.Screen;
        float s = talk.wholeCanvas!.GetComponent<Canvas>()!.ScaleFor(screen.Width, screen.Height);
        // Measured on the hero, as the talk has no picture of its own to take a head from.
        float head = (cam.WorldToScreenPoint(ContextPrompts.PictureBox(hero.GameObject, hero.Transform.Position).Max).Y - screen.Height * 0.5f) / s;
        Assert.True(box.CanvasMin.Y >= head, $"the talk box's bottom {box.CanvasMin.Y:0} lies under the hero's head {head:0}");
    }
}

/// <summary>A talk box grown for large text or a long line still keeps off the hero.</summary>
public class TalkBoxClearanceTests
{
    /// <summary>
    /// The values are the text factor, how many times the longest sentence is joined to itself, and
    /// the hero's offset from Marta, negative to her left.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, -1f)]
    [InlineData(1.3333334f, 1, -1f)]
    [InlineData(1.3333334f, 1, 1f)]
    [InlineData(1.3333334f, 3, -1f)]   // so tall the screen's top pushes it down: it goes beside him
    [InlineData(1.3333334f, 3, 1f)]
    [InlineData(1.3333334f, 6, 1f)]    // too tall for beside him: as wide as the screen
    public void A_grown_talk_box_never_covers_the_hero(float factor, int repeat, float side)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        for (int i = 0; i < 2; i++) e.Step(1f / 60f);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        // Set before the talk opens, so that the box is laid out with the larger text from its
        // first sentence.
        hero.TextFactor = factor;
        var marta = e.Scene.Find("Marta")!.GetComponent<NPC_Button>()!;
        string longest = marta.sentences.OrderByDescending(l => l.Length).First();
        // Overwrites the sentence the talk stands at, so the first one shown is the long one. A
        // repeat of 3 gives three copies with spaces between them.
        marta.sentences[marta.sentenceNo] = string.Join(" ", Enumerable.Repeat(longest, repeat));
        hero.Transform.Position = marta.Transform.Position + new Vector2(side, 0.05f);
        // The camera settles on him first: the boxes are placed in the view of the frame before.
        for (int i = 0; i < 120; i++) e.Step(1f / 60f);
        marta.FirstSentence();
        for (int i = 0; i < 3; i++) e.Step(1f / 60f);
        e.Ui.Layout();
        var box = marta.dialogueBox!.GetComponent<RectTransform>()!;
        var cam = Camera.Main!;
        var screen = e.Render.Screen;
        var canvas = marta.wholeCanvas!.GetComponent<Canvas>()!;
        float s = canvas.ScaleFor(screen.Width, screen.Height);
        var heroBox = ContextPrompts.PictureBox(hero.GameObject, hero.Transform.Position);
        // The lower and upper corners of the hero's picture in canvas units, the same space as the
        // box's own edges.
        var lo = (cam.WorldToScreenPoint(heroBox.Min) - new Vector2(screen.Width, screen.Height) * 0.5f) / s;
        var hi = (cam.WorldToScreenPoint(heroBox.Max) - new Vector2(screen.Width, screen.Height) * 0.5f) / s;
        // Being clear on one side is enough, and touching edges count as clear. A box whose bottom
        // is at 50 is apart from a hero whose head is at 50, however much they share in width.
        bool apart = box.CanvasMax.X <= lo.X || box.CanvasMin.X >= hi.X || box.CanvasMax.Y <= lo.Y || box.CanvasMin.Y >= hi.Y;
        Assert.True(apart, $"the box {box.CanvasMin}-{box.CanvasMax} covers the hero {lo}-{hi}");
        // Checked as well because a box could keep off the hero simply by moving out of view.
        var half = canvas.SizeFor(screen.Width, screen.Height) * 0.5f;
        Assert.True(box.CanvasMin.X >= -half.X && box.CanvasMax.X <= half.X && box.CanvasMin.Y >= -half.Y && box.CanvasMax.Y <= half.Y, "the box leaves the screen");
    }
}

/// <summary>
/// Checks from both directions when HUD pieces fade: they must do so with the hero behind them, and
/// must not once he has left or when only a guard is behind the sword button.
/// </summary>
public class HudFadeTests
{
    [Fact]
    public void Hud_pieces_fade_while_the_hero_or_a_creature_is_behind_them_and_only_then()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        for (int i = 0; i < 2; i++) e.Step(1f / 60f);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var fade = e.Scene.Find("CombatCanvas/Hud")!.GetComponent<HudFade>()!;
        var panel = e.Scene.Find("CombatCanvas/Hud/Panel")!;
        var cam = Camera.Main!;
        // The hero drawn right under the health panel: the camera is held so he stands at the top left.
        hero.Transform.Position = new Vector2(10f, 0.05f);
        // Lets the camera settle at the new place before its view is read, as the hero's next
        // positions are worked out from that view.
        for (int i = 0; i < 40; i++) e.Step(1f / 60f);
        var view = cam.ViewBounds;
        // With the follow switched off the view stays where it was read. Otherwise the camera
        // would move after the hero and take him out from under the panel.
        cam.GetComponent<FollowCamera>()!.enabled = false;
        // A kinematic body is not pulled down by gravity, so he stays up in the corner where he is
        // put.
        hero.rb!.bodyType = Lanternvale.Platform.Physics.BodyType.Kinematic;
        hero.Transform.Position = new Vector2(view.Min.X + 2f, view.Max.Y - 3f);
        // Fading takes some frames, and the panel's edges come from the layout, so both run in
        // each round.
        for (int i = 0; i < 20; i++) { e.Step(1f / 60f); e.Ui.Layout(); }
        Assert.True(fade.IsFaded(panel), "the health panel stayed over the hero");
        hero.Transform.Position = new Vector2(view.Min.X + 2f, view.Min.Y + 1f);
        for (int i = 0; i < 20; i++) { e.Step(1f / 60f); e.Ui.Layout(); }
        Assert.False(fade.IsFaded(panel), "the panel stayed faded with nothing behind it");
        // Exactly 1 means that the panel has come all the way back within the twenty frames, not
        // just started to.
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
    }

    /// <summary>
    /// Compares each on-screen button's overlap with the hero's picture to its faded state, then
    /// puts a guard behind the sword button, which must not fade for him.
    /// </summary>
    [Fact]
    public void The_on_screen_buttons_fade_while_the_hero_stands_behind_one()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        // Where a death at the first stretch brings him back: at the map's left edge, low on the screen.
        hero.Transform.Position = e.Scene.Find("RespawnPoints/Start")!.Transform.Position;
        for (int i = 0; i < 60; i++) { e.Step(1f / 60f); e.Ui.Layout(); }
        var controls = e.Scene.Find("Canvas/TouchControls")!;
        // There can be more than one HudFade in the scene, so the one sitting on the touch
        // controls is picked by its object.
        var fade = e.Scene.FindAll<HudFade>().FirstOrDefault(f => f.GameObject == controls);
        Assert.NotNull(fade);
        var cam = Camera.Main!;
        var screen = e.Render.Screen;
        float s = controls.GetComponentInParent<Canvas>()!.ScaleFor(screen.Width, screen.Height);
        var pic = ContextPrompts.PictureBox(hero.GameObject, hero.Transform.Position);
        var half = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        var a = cam.WorldToScreenPoint(pic.Min);
        var b = cam.WorldToScreenPoint(pic.Max);
        // Taking the smaller and larger of both corners keeps min below max on each axis,
        // whichever way the camera maps them.
        var min = (Vector2.Min(a, b) - half) / s;
        var max = (Vector2.Max(a, b) - half) / s;
        int covering = 0;
        foreach (var child in controls.Transform.Children)
        {
            var r = child.GameObject.GetComponent<RectTransform>()!;
            bool over = r.CanvasMin.X < max.X && r.CanvasMax.X > min.X && r.CanvasMin.Y < max.Y && r.CanvasMax.Y > min.Y;
            if (over) covering++;
            // Equality tests both directions at once: a button over the hero must be faded, and
            // one clear of him must not be.
            Assert.True(over == fade!.IsFaded(child.GameObject), $"{child.GameObject.Name}: over the hero {over}, faded {fade.IsFaded(child.GameObject)}");
        }
        Assert.True(covering > 0, "no button lies over the hero here: the case shows nothing");

        // A guard behind the sword button leaves it as it is: faded, it would look switched off mid-fight.
        var sword = e.Scene.Find("Canvas/TouchControls/Sword")!.GetComponent<RectTransform>()!;
        var guard = e.Scene.Find("GuardPatrol")!.GetComponent<OldMan>()!;
        // Moves the hero to the guard's stretch, six units to his left, and the frames after it
        // let the camera follow.
        hero.Transform.Position = new Vector2(guard.Transform.Position.X - 6f, 0.05f);
        for (int i = 0; i < 60; i++) { e.Step(1f / 60f); e.Ui.Layout(); }
        // The reverse of the conversion above: the button's middle in canvas units times the
        // scale, plus half the screen, gives pixels for the camera.
        var mid = (sword.CanvasMin + sword.CanvasMax) * 0.5f * s + half;
        var world = cam.ScreenToWorldPoint(mid);
        // Only the x of the point behind the button is used; the guard stands at the hero's
        // height.
        guard.Transform.Position = new Vector2(world.X, hero.Transform.Position.Y);
        for (int i = 0; i < 20; i++) { e.Step(1f / 60f); e.Ui.Layout(); }
        // Makes sure the guard is still near the hero, so that the missing fade cannot be put down
        // to his being far away.
        Assert.True(Vector2.Distance(guard.Transform.Position, hero.Transform.Position) < 14f);
        Assert.False(fade!.IsFaded(sword.GameObject), "the sword button faded for a guard behind it");
    }
}
