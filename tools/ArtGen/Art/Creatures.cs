/*
 * Draws the creatures' animation frames in code and records at which frame of a clip each named
 * event falls. Build calls one method per atlas; those that have events add them to a shared
 * dictionary, and Album comes last because it copies frames out of the finished atlases. A pose
 * function turns a few pose numbers into one frame on a new canvas, painting far parts first and
 * ending with an outline. Event marks, clip lengths and pose numbers are written separately, so a
 * frame added or removed in one must be followed in the others.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// Every creature besides the hero and the guard: the field critters, the plants, the brute, the wizard
/// and his magic, the ceiling trap, the pacing villager, their projectiles, and the album's portraits.
/// Each attack starts with frames that wind it up, so a player can read it coming.
/// </summary>
public static class CreatureArt
{
    /// <summary>
    /// Events are keyed by atlas name, then clip, then event name, and hold a zero-based frame
    /// index. The walker, creature_fx and album atlases have no entry, so a reader must allow for a
    /// missing key.
    /// </summary>
    public static (List<Atlas> Atlases, Dictionary<string, Dictionary<string, Dictionary<string, int>>> Events) Build()
    {
        var events = new Dictionary<string, Dictionary<string, Dictionary<string, int>>>();
        var critters = Critters(events);
        var brute = Brute(events);
        var plants = Plants(events);
        var wizard = Wizard(events);
        // The marks for this atlas are written by Wizard under the key "magic", not by MagicAtlas
        // itself.
        var magic = MagicAtlas();
        var trap = Trap(events);
        var walker = Walker();
        var fx = Projectiles();
        // Looks up clips by tag in the atlases above, so a clip renamed there must be renamed in
        // the album's slot table too.
        var album = Album(critters, plants, brute, wizard, trap);
        return ([critters, brute, plants, wizard, magic, trap, walker, fx, album], events);
    }

    // ------------------------------------------------------------------ helpers

    private static IEnumerable<(Canvas, int)> Frames(int n, int ms, Func<int, Canvas> draw) =>
        Enumerable.Range(0, n).Select(i => (draw(i), ms));

    /// <summary>
    /// The length of ms sets the number of frames, and each entry is that frame's duration. The
    /// sequence is lazy: draw runs when a frame is enumerated.
    /// </summary>
    private static IEnumerable<(Canvas, int)> Frames(int[] ms, Func<int, Canvas> draw) =>
        ms.Select((d, i) => (draw(i), d));

    /// <summary>
    /// Shapes add up inside a mask, so each body part starts from a new empty one; reusing a mask
    /// would shade the earlier parts again.
    /// </summary>
    private static Mask M(Canvas c) => new(c.Width, c.Height);

    /// <summary>
    /// The point (x, y) is the top left of a 2x2 eye whose dark half is on the right. The hurt eye
    /// also uses the row above, and shut wins when both flags are set.
    /// </summary>
    private static void Eye(Canvas c, int x, int y, bool shut = false, bool hurt = false)
    {
        if (shut) { c[x, y] = Pal.Ink; c[x + 1, y] = Pal.Ink; return; }
        if (hurt) { c[x, y - 1] = Pal.Ink; c[x + 1, y] = Pal.Ink; c[x, y + 1] = Pal.Ink; c[x + 1, y - 1] = Pal.Ink; c[x, y] = Pal.White; return; }
        c[x, y] = Pal.White; c[x + 1, y] = Pal.Ink; c[x, y + 1] = Pal.White; c[x + 1, y + 1] = Pal.Ink;
    }

    /// <summary>A shape drawn dying: squashed towards the ground and broken into a puff at the end.</summary>
    private static void DeathPuff(Canvas c, int f, int n, int cx, int gy, uint seed)
    {
        // Adds just the dust, in the last three frames of the clip. With n = 7 those are frames 4,
        // 5 and 6, with sizes 4, 6 and 8.
        if (f < n - 3) return;
        Effects.DustPuff(c, cx, gy - 2, 4 + (f - (n - 3)) * 2, seed + (uint)f, (f - (n - 3)) / 3f);
    }

    /// <summary>
    /// Scales a picture vertically while row pivotY stays in place, so a creature sinks towards its
    /// feet rather than its middle.
    /// </summary>
    private static Canvas Squash(Canvas src, float sy, int pivotY)
    {
        var c = new Canvas(src.Width, src.Height);
        for (int y = 0; y < src.Height; y++)
        {
            // Works backwards from target row to source row, so squashing leaves no gaps. With
            // pivot 38 and sy 0.5, row 28 shows source row 18. The 0.05 floor prevents a division
            // by zero.
            int sy0 = pivotY - (int)MathF.Round((pivotY - y) / Math.Max(sy, 0.05f));
            if (sy0 < 0 || sy0 >= src.Height) continue;
            for (int x = 0; x < src.Width; x++) c[x, y] = src[x, sy0];
        }
        return c;
    }

    private static Canvas Faded(Canvas src, float keep, uint seed)
    {
        var rng = new Rng(seed);
        var c = new Canvas(src.Width, src.Height);
        // A random number is drawn for opaque pixels only, so the pattern depends on the shape as
        // well as the seed. keep is the share of pixels that should survive: 0.4 leaves roughly
        // two in five.
        for (int i = 0; i < src.Pixels.Length; i++)
            if (!src.Pixels[i].IsClear && rng.Float() < keep) c.Pixels[i] = src.Pixels[i];
        return c;
    }

    private static Canvas Tint(Canvas src, Rgba to)
    {
        var c = new Canvas(src.Width, src.Height);
        for (int i = 0; i < src.Pixels.Length; i++)
        {
            var p = src.Pixels[i];
            if (p.IsClear) continue;
            // Reduces the picture to three tones: ink stays, so the outline still reads, bright
            // pixels become white, and everything else takes the flash colour.
            c.Pixels[i] = p == Pal.Ink ? Pal.Ink : ((p.R + p.G + p.B) > 300 ? Pal.White : to);
        }
        return c;
    }

    private static Canvas Shift(Canvas src, int dx, int dy)
    {
        var c = new Canvas(src.Width, src.Height);
        c.Draw(src, dx, dy);
        return c;
    }

    /// <summary>The usual four clips of a struck creature drawn from one pose function.</summary>
    private static void HurtAndDying(Atlas a, string prefix, Func<Canvas> pose, int pivotY, uint seed)
    {
        // Flashes red, jerks one pixel left, then returns. pose is called anew for each frame, so
        // it must give the same picture every time.
        a.Add(prefix + "_hurt", Frames([60, 90, 90], i => i == 0 ? Tint(pose(), Pal.Red2) : Shift(pose(), i == 1 ? -1 : 0, 0)), once: true);
        a.Add(prefix + "_dying", Frames(7, 90, i =>
        {
            // Two red frames come first, then the squash: height 0.86 at frame 2, down by 0.14 a
            // frame to 0.30 at frame 6.
            var c = i < 2 ? Tint(pose(), i == 0 ? Pal.Red2 : Pal.Red1) : Squash(pose(), 1f - (i - 1) * 0.14f, pivotY);
            // Frames 4, 5 and 6 keep about 70, 40 and 10 percent of the pixels. The dust is added
            // afterwards so that it is not thinned out too.
            if (i >= 4) c = Faded(c, 1f - (i - 3) * 0.3f, seed + (uint)i);
            DeathPuff(c, i, 7, c.Width / 2, pivotY, seed);
            return c;
        }), once: true);
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so an event name can occur once per clip. Names
    /// differing only in case, such as Death and death, are separate events.
    /// </summary>
    private static Dictionary<string, int> Ev(params (string Op, int Frame)[] marks) =>
        marks.ToDictionary(m => m.Op, m => m.Frame);

    // ------------------------------------------------------------------ critters

    private const int CW = 48, CH = 40, CPX = 24, CPY = 38;

    private static Atlas Critters(Dictionary<string, Dictionary<string, Dictionary<string, int>>> events)
    {
        // The pivot is two rows above the bottom of the cell. Poses measure from CPX and CPY, so
        // feet stay on the same ground line from clip to clip.
        var a = new Atlas("critters", CW, CH, CPX, CPY);
        var ev = new Dictionary<string, Dictionary<string, int>>();

        // The toad: a fat walker that croaks.
        a.Add("toad_idle", Frames(4, 180, i => Toad(i == 2 ? 1 : 0, 0, i == 3)));
        // The body dips in frames 1 and 4, twice per stride, while i itself moves the feet.
        a.Add("toad_walk", Frames(6, 90, i => Toad(i % 3 == 1 ? 1 : 0, i, false)));
        HurtAndDying(a, "toad", () => Toad(0, 0, false, hurt: true), CPY, 0x70ADu);
        // Frame 2 is the dip just before the throat swells in frame 3, so the event comes 180 ms
        // ahead of the open croak.
        ev["toad_idle"] = Ev(("Crock", 2));

        // The white-capped mushroom walker.
        a.Add("capwalker_idle", Frames(4, 200, i => CapWalker(i % 2, 0, i == 3, hurt: false)));
        a.Add("capwalker_walk", Frames(6, 100, i => CapWalker(i % 3 == 1 ? 1 : 0, i, false, hurt: false)));
        HurtAndDying(a, "capwalker", () => CapWalker(0, 0, false, hurt: true), CPY, 0xCA9Du);
        ev["capwalker_walk"] = Ev(("Crock", 3));

        // The snail (drawn looking left).
        a.Add("snail_crawl", Frames(6, 140, i => Snail(i, false)));
        HurtAndDying(a, "snail", () => Snail(0, true), CPY, 0x5A11u);

        // The bee, wings beating.
        a.Add("bee_fly", Frames(4, 60, i => Bee(i, false)));
        // The pivot is 10 rows higher than for the walkers, so the bee collapses in the air near
        // the underside of its body and not on the ground.
        HurtAndDying(a, "bee", () => Bee(0, true), CPY - 10, 0xBEEu);
        ev["bee_fly"] = Ev(("Crock", 0));

        // The red-capped small monster: crouches, then lunges with its teeth.
        a.Add("redcap_walk", Frames(6, 100, i => RedCap(i, 0)));
        // Passes i + 1 because attack 0 means walking. Three crouching frames take 330 ms, then
        // attack 4 and 5 (frames 3 and 4) bite, which is why the strike marks below are 3 and 5.
        a.Add("redcap_attack", Frames([110, 110, 110, 70, 70, 120, 120], i => RedCap(0, i + 1)), once: true);
        HurtAndDying(a, "redcap", () => RedCap(0, 0, hurt: true), CPY, 0x12EDu);
        // The teeth reach out in frames 3 and 4 only: the crouch before is the warning.
        ev["redcap_attack"] = Ev(("Crock1", 0), ("AttackSound", 3), ("StrikeOn", 3), ("StrikeOff", 5), ("EndAttack", 6));
        // Written apart from the loop below because this clip starts with Death where the others
        // start with Crock.
        ev["redcap_dying"] = Ev(("Death", 0), ("death", 6));

        foreach (var p in new[] { "toad", "capwalker", "snail", "bee" })
        {
            // HurtOff falls on the last of the three hurt frames, 150 ms in. The death mark at 6
            // is likewise the last of the seven dying frames, 540 ms in.
            ev[p + "_hurt"] = Ev(("HurtOff", 2));
            ev[p + "_dying"] = Ev(("Crock", 0), ("death", 6));
        }
        ev["redcap_hurt"] = Ev(("HurtOff", 2));
        events["critters"] = ev;
        return a;
    }

    private static readonly Ramp ToadSkin = new(Pal.Green0, Pal.Green1, Pal.Green2, Pal.Green3);
    /// <summary>
    /// The first colour is repeated, so the four-step ramp shows three tones and the belly gets no
    /// deep shadow.
    /// </summary>
    private static readonly Ramp Belly = new(Pal.Brown3, Pal.Brown3, Pal.Tan, Pal.Cream);

    private static Canvas Toad(int bob, int step, bool croak, bool hurt = false)
    {
        var c = new Canvas(CW, CH);
        // A bob of 1 lowers the body by a row, while the feet below are placed from CPY and do not
        // move.
        float by = CPY - 9 + bob;
        // Feet, far then near, stepping in turn.
        int s = step % 6;
        // Steps 1 and 2 draw the feet 4 pixels closer together, 4 and 5 spread them by as much,
        // and 0 and 3 are neutral. The two feet get opposite signs, so they move against each
        // other.
        float fl = s is 1 or 2 ? -2 : s is 4 or 5 ? 2 : 0;
        c.Shade(M(c).Ellipse(CPX - 6 - fl, CPY - 1.5f, 4, 2), ToadSkin.Darker());
        c.Shade(M(c).Ellipse(CPX + 6 + fl, CPY - 1.5f, 4, 2), ToadSkin, Pal.Ink);
        // Round body and pale belly.
        c.Shade(M(c).Ellipse(CPX, by, 12, 9 - bob * 0.5f), ToadSkin, Pal.Ink);
        c.Shade(M(c).Ellipse(CPX + 3, by + 3, 7, 5), Belly, null);
        // Warts.
        c[CPX - 6, (int)by - 4] = Pal.Green1; c[CPX - 2, (int)by - 6] = Pal.Green1; c[CPX - 8, (int)by] = Pal.Green1;
        // Eyes on top, the mouth towards the front (right).
        c.Shade(M(c).Disc(CPX + 4, by - 8, 3), ToadSkin, Pal.Ink);
        c.Shade(M(c).Disc(CPX + 9, by - 7, 3), ToadSkin, Pal.Ink);
        Eye(c, CPX + 4, (int)by - 9, hurt: hurt);
        Eye(c, CPX + 9, (int)by - 8, hurt: hurt);
        c.HLine(CPX + 4, CPX + 11, (int)by - 2, Pal.Green0);
        // Painted after the face, so the swollen throat covers part of the belly and mouth line.
        if (croak) c.Shade(M(c).Ellipse(CPX + 8, by + 1, 4, 3), new Ramp(Pal.Red1, Pal.Pink, Pal.Pink, Pal.Cream), Pal.Ink);
        c.Outline(Pal.Ink);
        return c;
    }

    private static readonly Ramp WhiteCap = new(Pal.Slate2, Pal.Slate2, Pal.Slate3, Pal.White);
    private static readonly Ramp Stem = new(Pal.Brown2, Pal.Brown3, Pal.Tan, Pal.Cream);

    private static Canvas CapWalker(int bob, int step, bool blink, bool hurt)
    {
        var c = new Canvas(CW, CH);
        int s = step % 6;
        // Holds each leg forward for two frames and passes through the middle at steps 0 and 3.
        // The near foot adds the swing and the far one subtracts it.
        float swing = s switch { 1 => 3, 2 => 2, 4 => -3, 5 => -2, _ => 0 };
        // Little legs.
        c.Shade(M(c).Line(CPX - 2, CPY - 6, CPX - 2 - swing, CPY - 1, 1.5f), Stem.Darker(), Pal.Ink);
        c.Shade(M(c).Line(CPX + 3, CPY - 6, CPX + 3 + swing, CPY - 1, 1.5f), Stem, Pal.Ink);
        // Stem body with its face.
        float top = CPY - 20 + bob;
        // The lower edge is fixed and the upper one follows top, so a bob shortens the stem
        // instead of lifting the creature off its legs.
        c.Shade(M(c).Polygon((CPX - 6, CPY - 5), (CPX + 7, CPY - 5), (CPX + 6, top + 4), (CPX - 5, top + 4)), Stem, Pal.Ink);
        Eye(c, CPX + 2, (int)top + 8, blink, hurt);
        Eye(c, CPX + 5, (int)top + 8, blink, hurt);
        c[CPX + 4, (int)top + 12] = Pal.Brown1;
        c[CPX + 3, (int)top + 12] = Pal.Brown1;
        // A broad white cap, a little tipped.
        var cap = M(c).Ellipse(CPX + 1, top + 2, 15, 7).Subtract(M(c).Rect(0, (int)top + 4, CW, 20));
        // The dome was cut flat below; joining a thin ellipse to it gives the cap a rounded brim
        // and shades both as one piece.
        c.Shade(cap.Union(M(c).Ellipse(CPX + 1, top + 3, 15, 2.5f)), WhiteCap, Pal.Ink);
        c.Shade(M(c).Ellipse(CPX - 6, top - 1, 2.5f, 1.5f), new Ramp(Pal.Slate2, Pal.Slate2, Pal.Slate2, Pal.Slate3), null, false);
        c.Shade(M(c).Ellipse(CPX + 6, top - 2, 2, 1.3f), new Ramp(Pal.Slate2, Pal.Slate2, Pal.Slate2, Pal.Slate3), null, false);
        c.HLine(CPX - 10, CPX + 12, (int)top + 4, Pal.Slate2);
        c.Outline(Pal.Ink);
        return c;
    }

    private static readonly Ramp Shell = new(Pal.Brown0, Pal.Brown1, Pal.Brown2, Pal.Gold1);
    private static readonly Ramp Slug = new(Pal.Skin0, Pal.Skin1, Pal.Skin2, Pal.Cream);

    private static Canvas Snail(int f, bool hurt)
    {
        var c = new Canvas(CW, CH);
        // Runs 0, 1.7, 1.7, 0, -1.7, -1.7 over the six frames. It moves just the head, stalks and
        // front of the foot, so the snail reaches out and draws in under a still shell.
        float stretch = MathF.Sin(f / 6f * MathF.PI * 2) * 2;
        // Foot and head to the left.
        var foot = M(c).Polygon((CPX - 14 - stretch, CPY - 1), (CPX + 12, CPY - 1), (CPX + 10, CPY - 6), (CPX - 10 - stretch, CPY - 6), (CPX - 14 - stretch, CPY - 9));
        c.Shade(foot, Slug, Pal.Ink);
        c.Shade(M(c).Line(CPX - 12 - stretch, CPY - 8, CPX - 15 - stretch, CPY - 16, 1), Slug, Pal.Ink);
        c.Shade(M(c).Line(CPX - 9 - stretch, CPY - 8, CPX - 10 - stretch, CPY - 15, 1), Slug.Darker(), Pal.Ink);
        Eye(c, CPX - 16 - (int)stretch, CPY - 17, hurt: hurt);
        Eye(c, CPX - 11 - (int)stretch, CPY - 16, hurt: hurt);
        // The shell with its spiral.
        c.Shade(M(c).Disc(CPX + 2, CPY - 13, 10), Shell, Pal.Ink);
        for (int k = 0; k < 40; k++)
        {
            // The spiral winds inward about one and a half turns, its radius shrinking from 8 to
            // about 1.
            float t = k / 40f * MathF.PI * 3.2f, r = 8 - k * 0.18f;
            c[(int)(CPX + 2 + MathF.Cos(t) * r), (int)(CPY - 13 + MathF.Sin(t) * r)] = Pal.Brown0;
        }
        c.Outline(Pal.Ink);
        return c;
    }

    private static readonly Ramp BeeBody = new(Pal.Gold0, Pal.Gold1, Pal.Gold2, Pal.Cream);

    private static Canvas Bee(int f, bool hurt)
    {
        var c = new Canvas(CW, CH);
        // The body drops one row on odd frames, when the wings are down too, so a two-picture beat
        // fills the four-frame clip.
        float cy = CPY - 16 + (f % 2);
        // Wings beat up and down.
        float wy = f % 2 == 0 ? -7 : -3;
        var wing = new Ramp(Pal.Blue3, Pal.Blue3, Pal.Sky, Pal.White);
        // The wings go first so that the body covers their roots.
        c.Shade(M(c).Ellipse(CPX - 3, cy + wy, 5, 3), wing, null);
        c.Shade(M(c).Ellipse(CPX + 3, cy + wy - 1, 5, 3), wing, null);
        // Striped body and stinger.
        c.Shade(M(c).Ellipse(CPX, cy, 10, 7), BeeBody, Pal.Ink);
        // Three stripes, four columns apart. The loop paints a taller band than the body, and the
        // test for clear and ink pixels trims it to the body's inside.
        for (int x = CPX - 5; x <= CPX + 3; x += 4)
            for (int y = (int)cy - 6; y <= (int)cy + 6; y++)
                if (!c[x, y].IsClear && c[x, y] != Pal.Ink) { c[x, y] = Pal.Plum; c[x + 1, y] = Pal.Ink; }
        c.Line(CPX - 10, (int)cy + 1, CPX - 13, (int)cy + 2, Pal.Ink);
        Eye(c, CPX + 6, (int)cy - 2, hurt: hurt);
        c.Outline(Pal.Ink);
        return c;
    }

    private static readonly Ramp RedCapRamp = new(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Orange);

    /// <summary>attack 0 walks; 1-3 crouch (wind-up), 4-5 lunge and bite, 6-7 recover.</summary>
    private static Canvas RedCap(int step, int attack, bool hurt = false)
    {
        var c = new Canvas(CW, CH);
        int s = step % 6;
        // Legs swing only while walking; in an attack the step is ignored.
        float swing = attack == 0 ? s switch { 1 => 2, 2 => 1, 4 => -2, 5 => -1, _ => 0 } : 0;
        // Deepens through the wind-up: 1.2, 2.4, then 3.6 pixels. At attack 4 it drops to 0 as the
        // lunge begins, so the creature springs up and forward in one frame.
        float crouch = attack is >= 1 and <= 3 ? attack * 1.2f : 0;
        float lunge = attack is 4 or 5 ? 6 : attack == 6 ? 3 : 0;
        float top = CPY - 16 + crouch;
        float x0 = CPX + lunge;
        // In a lunge this far foot trails by half the distance: with lunge 6 it is planted 3
        // pixels behind its hip.
        c.Shade(M(c).Line(x0 - 2, CPY - 5, x0 - 2 - swing - lunge * 0.5f, CPY - 1, 1.4f), Stem.Darker(), Pal.Ink);
        c.Shade(M(c).Line(x0 + 3, CPY - 5, x0 + 3 + swing, CPY - 1, 1.4f), Stem, Pal.Ink);
        // Centre and height change together so that the underside stays put: at crouch 3.6 the
        // centre is 1.08 lower and the radius 1.08 smaller, which leaves the bottom at CPY - 3.
        c.Shade(M(c).Ellipse(x0, CPY - 8 + crouch * 0.3f, 7, 5 - crouch * 0.3f), Stem, Pal.Ink);
        // Angry eyes and, in the bite, a mouth of teeth.
        Eye(c, (int)x0 + 1, (int)(CPY - 10 + crouch * 0.4f), hurt: hurt);
        Eye(c, (int)x0 + 4, (int)(CPY - 10 + crouch * 0.4f), hurt: hurt);
        c[(int)x0, (int)(CPY - 12 + crouch * 0.4f)] = Pal.Ink; c[(int)x0 + 5, (int)(CPY - 12 + crouch * 0.4f)] = Pal.Ink;
        if (attack is 4 or 5)
        {
            // The mouth has to be filled before the teeth, which are single pixels on top of it.
            c.FillMask(M(c).Ellipse(x0 + 4, CPY - 6, 3, 2.5f), Pal.Red0);
            c[(int)x0 + 3, CPY - 8] = Pal.White; c[(int)x0 + 5, CPY - 8] = Pal.White; c[(int)x0 + 4, CPY - 4] = Pal.White;
        }
        else c.HLine((int)x0 + 2, (int)x0 + 5, CPY - 6, Pal.Brown1);
        // The red cap with white spots.
        var cap = M(c).Ellipse(x0, top + 2, 11, 7).Subtract(M(c).Rect(0, (int)top + 3, CW, 20));
        // The cap moves by the full crouch but the eyes by only 0.4 of it, so the cap sinks
        // towards the eyes in the wind-up.
        c.Shade(cap.Union(M(c).Ellipse(x0, top + 2.5f, 11, 2)), RedCapRamp, Pal.Ink);
        c.Shade(M(c).Disc(x0 - 4, top - 1, 1.6f), WhiteCap, null, false);
        c.Shade(M(c).Disc(x0 + 3, top - 2, 1.3f), WhiteCap, null, false);
        c.Shade(M(c).Disc(x0 + 7, top + 1, 1.1f), WhiteCap, null, false);
        if (attack is 1 or 2 or 3) Effects.Twinkle(c, (int)x0 - 10, (int)top - 2, attack == 3);
        c.Outline(Pal.Ink);
        return c;
    }

    // ------------------------------------------------------------------ the brute

    private const int BW = 72, BH = 48, BPX = 30, BPY = 46;
    private static readonly Ramp Hide = new(Pal.Purple0, Pal.Purple1, Pal.Purple2, Pal.Pink);
    private static readonly Ramp Fur = new(Pal.Brown0, Pal.Brown0, Pal.Brown1, Pal.Brown2);

    private static Atlas Brute(Dictionary<string, Dictionary<string, Dictionary<string, int>>> events)
    {
        // The pivot is left of the middle, which leaves 42 columns in front of the brute for the
        // swung ball.
        var a = new Atlas("brute", BW, BH, BPX, BPY);
        a.Add("brute_walk", Frames(6, 120, i => BrutePose(i, -1, 0, false)));
        // Charge: the ball is swung round overhead, faster each frame (the wind-up).
        a.Add("brute_charge", Frames([160, 130, 110, 90, 90], i => BrutePose(0, i, 0, false)), once: true);
        // Attack: the ball comes down in front and the ground shakes.
        a.Add("brute_attack", Frames([70, 70, 160, 160, 120, 120], i => BrutePose(0, -1, i + 1, false)), once: true);
        // Gives the same seven-frame dying clip as the critters, so the death mark at 6 below is
        // again its last frame.
        HurtAndDying(a, "brute", () => BrutePose(0, -1, 0, true), BPY, 0xB2u);
        // All five frames of brute_charge are overhead swinging and its Attack mark is on the
        // last; the strike window belongs to the separate brute_attack clip.
        events["brute"] = new()
        {
            ["brute_walk"] = Ev(("Crock1", 3)),
            ["brute_charge"] = Ev(("Crock2", 0), ("Swing1", 1), ("Swing2", 3), ("Attack", 4)),
            // The ball is down in front from frame 1 to 3, after the whole overhead wind-up.
            ["brute_attack"] = Ev(("Swing1", 0), ("StrikeOn", 1), ("CameraShake", 2), ("StrikeOff", 4), ("EndAttack", 5)),
            ["brute_hurt"] = Ev(("HurtOff", 2)),
            ["brute_dying"] = Ev(("Death", 0), ("death", 6)),
        };
        return a;
    }

    /// <summary>walk: leg step; charge 0-4 or -1; attack 1-6 or 0.</summary>
    private static Canvas BrutePose(int step, int charge, int attack, bool hurt)
    {
        var c = new Canvas(BW, BH);
        int s = step % 6;
        float stride = s switch { 1 => 2, 2 => 3, 4 => -2, 5 => -3, _ => 0 };
        float bob = s is 1 or 4 ? 1 : 0;
        // Leans 3 pixels into the first three attack frames and 1 pixel back while charging. Body,
        // head and arm are all placed from hx, so they shift together.
        float lean = attack is >= 1 and <= 3 ? 3 : charge >= 0 ? -1 : 0;
        float hx = BPX + lean, hy = BPY - 14 + bob;
        // Legs.
        c.Shade(M(c).Line(hx - 4, hy + 2, hx - 5 - stride, BPY - 1, 2.6f), Fur.Darker(), Pal.Ink);
        c.Shade(M(c).Line(hx + 4, hy + 2, hx + 5 + stride, BPY - 1, 2.6f), Fur, Pal.Ink);
        // Hunched body, fur loincloth, small horned head.
        c.Shade(M(c).Ellipse(hx, hy - 6, 11, 10), Hide, Pal.Ink);
        c.Shade(M(c).Polygon((hx - 9, hy), (hx + 9, hy), (hx + 7, hy + 5), (hx - 7, hy + 5)), Fur, Pal.Ink);
        float headX = hx + 8, headY = hy - 15;
        c.Shade(M(c).Disc(headX, headY, 5), Hide, Pal.Ink);
        c.Shade(M(c).Taper(headX - 3, headY - 3, headX - 6, headY - 9, 1.4f, 0.4f), new Ramp(Pal.Slate3, Pal.Slate3, Pal.White, Pal.White), Pal.Ink);
        c.Shade(M(c).Taper(headX + 2, headY - 4, headX + 3, headY - 10, 1.4f, 0.4f), new Ramp(Pal.Slate3, Pal.Slate3, Pal.White, Pal.White), Pal.Ink);
        Eye(c, (int)headX + 1, (int)headY - 1, hurt: hurt);
        c.HLine((int)headX + 1, (int)headX + 4, (int)headY + 2, Pal.Ink);
        c[(int)headX + 2, (int)headY + 3] = Pal.White;

        // Arm, chain and spiked ball.
        var shoulder = (X: hx + 5, Y: hy - 10);
        // Angles are in degrees from straight down: 90 points forward and 180 up. The charge turns
        // the arm 75 degrees a frame from -40 to 260; the attack brings it from 150, high in
        // front, down to 30.
        float ang = charge >= 0 ? -40 + charge * 75 : attack switch { 1 => 150, 2 => 110, 3 => 95, 4 => 95, 5 => 60, 6 => 30, _ => 20 };
        float arm = 9, chain = attack is >= 2 and <= 4 ? 16 : charge >= 0 ? 13 : 10;
        var hand = (X: shoulder.X + MathF.Sin(ang * MathF.PI / 180) * arm, Y: shoulder.Y + MathF.Cos(ang * MathF.PI / 180) * arm);
        // While charging, the ball circles the hand on its own: above at frame 0, then behind,
        // below, in front, and above again at frame 4. Otherwise it continues the line of the arm.
        float ballAng = charge >= 0 ? 180 + charge * 90 : ang;
        var ball = (X: hand.X + MathF.Sin(ballAng * MathF.PI / 180) * chain, Y: hand.Y + MathF.Cos(ballAng * MathF.PI / 180) * chain);
        // For the strike the ball is set level with the reach of the chain and not by angle. At
        // attack 3 its centre is near x = 63 and the spikes reach about 70.5, so the 72-wide cell
        // has no room for a longer chain.
        if (attack is 2 or 3 or 4) ball = (hand.X + chain, Math.Min(BPY - 5f, hand.Y + 6));
        for (int k = 0; k <= 8; k++)
        {
            // Nine links are spread evenly from hand to ball. Ball and arm are drawn afterwards
            // and hide both ends.
            float t = k / 8f;
            int x = (int)(hand.X + (ball.X - hand.X) * t), y = (int)(hand.Y + (ball.Y - hand.Y) * t);
            c[x, y] = k % 2 == 0 ? Pal.Slate2 : Pal.Slate1;
        }
        float br = 4.5f;
        var spikes = M(c);
        for (int k = 0; k < 8; k++)
        {
            float t = k / 8f * MathF.PI * 2;
            // The spikes are joined in one mask and shaded once, so no ink lines appear where they
            // meet under the ball.
            spikes.Union(M(c).Taper(ball.X, ball.Y, ball.X + MathF.Cos(t) * (br + 3), ball.Y + MathF.Sin(t) * (br + 3), 1.2f, 0.3f));
        }
        c.Shade(spikes, Ramp.Steel, Pal.Ink);
        c.Shade(M(c).Disc(ball.X, ball.Y, br), Ramp.Steel, Pal.Ink);
        c.Shade(M(c).Line(shoulder.X, shoulder.Y, hand.X, hand.Y, 2.4f), Hide, Pal.Ink);
        // Attack 3 is frame 2 of the clip, the same frame that carries the CameraShake mark.
        if (attack == 3) { Effects.DustPuff(c, (int)ball.X - 4, BPY, 4, 0xD057u); Effects.DustPuff(c, (int)ball.X + 5, BPY, 3, 0xD058u); }
        if (charge >= 2) Effects.Twinkle(c, (int)ball.X, (int)ball.Y - 7, charge == 4);
        c.Outline(Pal.Ink);
        return c;
    }

    // ------------------------------------------------------------------ plants

    private const int PW = 48, PH = 48, PPX = 24, PPY = 46;
    private static readonly Ramp Leaf = new(Pal.Green0, Pal.Green1, Pal.Green2, Pal.Green3);
    private static readonly Ramp Lips = new(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Pink);

    private static Atlas Plants(Dictionary<string, Dictionary<string, Dictionary<string, int>>> events)
    {
        var a = new Atlas("plants", PW, PH, PPX, PPY);
        // The sway runs 0, 1, 0, -1, so the last frame leads back into the first without a jump.
        a.Add("piranha_idle", Frames(4, 160, i => Piranha(MathF.Sin(i / 4f * MathF.PI * 2), 0, false)));
        // The shot: it rears back and swells (three frames to read), spits, then settles.
        a.Add("piranha_attack", Frames([120, 120, 120, 90, 110, 110], i => Piranha(0, i + 1, false)), once: true);
        // Moves the plant through its sway and not with Shift, so the head jerks while the root
        // stays in the ground.
        a.Add("piranha_hurt", Frames([60, 90, 90], i => i == 0 ? Tint(Piranha(0, 0, true), Pal.Red2) : Piranha(i == 1 ? 1 : 0, 0, true)), once: true);
        a.Add("piranha_dying", Frames(7, 100, i =>
        {
            // Flattens to 0.35 of its height by frame 6, around the root at PPY.
            var c = i < 2 ? Tint(Piranha(0, 0, true), Pal.Red1) : Squash(Piranha(0, 0, true), 1f - (i - 1) * 0.13f, PPY);
            if (i >= 4) c = Faded(c, 1f - (i - 3) * 0.3f, 0x9A17u + (uint)i);
            DeathPuff(c, i, 7, PPX, PPY, 0x9A1u);
            return c;
        }), once: true);
        a.Add("snapper_idle", Frames(4, 200, i => Snapper(i % 2 == 0 ? 0.3f : 0.4f)));
        // In Snapper a higher number means the jaws are closer together: they shut over frames 0
        // and 1, then fall back to level and stay there for the long last frame.
        a.Add("snapper_snap", Frames([80, 80, 60, 60, 200], i => Snapper(i switch { 0 => 0.8f, 1 => 1f, 2 => 0.4f, _ => 0f })), once: true);
        // The tell: jaws thrown wide and shivering before the bite.
        a.Add("snapper_gape", Frames(4, 70, i => Snapper(i % 2 == 0 ? -0.25f : -0.12f)));
        // The shot mark at 3 matches attack 4, the spitting pose, after 360 ms of rearing back.
        // The snapper's clips have no marks here.
        events["plants"] = new()
        {
            ["piranha_attack"] = Ev(("LoadingSound", 0), ("Attck", 3), ("ShootSound", 3), ("AttackEnd", 5)),
            ["piranha_hurt"] = Ev(("HurtEnd", 2)),
            ["piranha_dying"] = Ev(("death", 6)),
        };
        return a;
    }

    /// <summary>sway -1..1; attack 1-3 rear back (wind-up), 4 spit, 5-6 settle. The plant looks left.</summary>
    private static Canvas Piranha(float sway, int attack, bool hurt)
    {
        var c = new Canvas(PW, PH);
        // The plant looks left, so positive values pull the head away from its target. The step
        // from 5 to -4 is a 9-pixel snap forward in the spitting frame.
        float back = attack switch { 1 => 2, 2 => 4, 3 => 5, 4 => -4, 5 => -1, _ => 0 };
        float swell = attack switch { 2 => 1, 3 => 2, _ => 0 };
        float hx = PPX - 4 + back + sway, hy = PPY - 24 - (attack == 3 ? 1 : 0);
        // Leaves at the root, the curving stem.
        c.Shade(M(c).Polygon((PPX, PPY - 1), (PPX - 12, PPY - 6), (PPX - 4, PPY - 2)), Leaf, Pal.Ink);
        c.Shade(M(c).Polygon((PPX, PPY - 1), (PPX + 13, PPY - 7), (PPX + 5, PPY - 1)), Leaf.Darker(), Pal.Ink);
        for (int k = 0; k <= 10; k++)
        {
            float t = k / 10f;
            // Runs from the root at t = 0 to just under the head at t = 1, with a bend of up to 4
            // pixels in the middle. The end is taken from hx and hy, so the stem follows every
            // head movement.
            float x = PPX + (hx + 4 - PPX) * t + MathF.Sin(t * MathF.PI) * 4, y = PPY - 1 + (hy + 6 - PPY + 1) * t;
            c.Shade(M(c).Disc(x, y, 2), Leaf, null);
        }
        // The head: a round bulb with a wide mouth to the left.
        c.Shade(M(c).Ellipse(hx, hy, 9 + swell, 8 + swell), Lips, Pal.Ink);
        for (int k = 0; k < 5; k++) c[(int)hx + 2 - k * 2, (int)(hy - 5 - swell) + (k % 2)] = Pal.White;
        // Half the height of the mouth at the lips, which are the wide end of a triangle narrowing
        // towards hx + 1. It peaks at 6 in the spitting frame.
        float open = attack switch { 3 => 4, 4 => 6, 5 => 3, _ => 1.5f };
        var mouth = M(c).Polygon((hx - 10 - swell, hy - open), (hx + 1, hy), (hx - 10 - swell, hy + open));
        c.FillMask(mouth, Pal.Red0);
        for (int k = 0; k < 3; k++) { c[(int)(hx - 8 + k * 3), (int)(hy - open * 0.6f)] = Pal.White; c[(int)(hx - 7 + k * 3), (int)(hy + open * 0.6f)] = Pal.White; }
        Eye(c, (int)hx + 2, (int)hy - 3, hurt: hurt);
        if (attack == 4) Effects.DustPuff(c, (int)(hx - 14), (int)hy + 3, 2, 0x5917u);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Snapper(float open)
    {
        var c = new Canvas(PW, PH);
        c.Shade(M(c).Polygon((PPX, PPY - 1), (PPX - 10, PPY - 4), (PPX - 3, PPY - 1)), Leaf, Pal.Ink);
        c.Shade(M(c).Polygon((PPX, PPY - 1), (PPX + 10, PPY - 5), (PPX + 4, PPY - 1)), Leaf.Darker(), Pal.Ink);
        c.Shade(M(c).Line(PPX, PPY - 1, PPX, PPY - 14, 1.6f), Leaf, Pal.Ink);
        // Degrees by which each jaw rises from level. An open of 1 leaves the jaws 35 degrees
        // either side of upright, 0 lays them flat, and -0.25 lets them hang almost 14 degrees
        // below level.
        float a = open * 55;
        float cy = PPY - 16;
        const float jawLength = 14f;
        // Two jaws hinged at the stem, lashes along their rims.
        foreach (int side in new[] { -1, 1 })
        {
            // Measured from straight up and mirrored by side, so one calculation serves both jaws.
            float ang = (90 - a) * side;
            float sin = MathF.Sin(ang * MathF.PI / 180), cos = MathF.Cos(ang * MathF.PI / 180);
            var tip = (X: PPX + sin * jawLength, Y: cy - cos * jawLength);
            var jaw = M(c).Taper(PPX, cy, tip.X, tip.Y, 5f, 2f);
            c.Shade(jaw, side < 0 ? Leaf : Leaf.Darker(), Pal.Ink);
            c.Line((int)PPX, (int)cy, (int)tip.X, (int)tip.Y, Pal.Red1);
            // Teeth along the jaw's inner rim.
            for (int k = 3; k < (int)jawLength; k += 3)
                c[(int)(PPX + sin * k - cos * side), (int)(cy - cos * k - sin * side * 0f)] = Pal.White;
            // The tip is placed after the red midline, which would otherwise paint over it.
            c[(int)tip.X, (int)tip.Y - 1] = Pal.White;
        }
        c.Outline(Pal.Ink);
        return c;
    }

    // ------------------------------------------------------------------ the wizard and his magic

    private const int WW = 56, WH = 64, WPX = 28, WPY = 62;
    private static readonly Ramp Robe = new(Pal.Purple0, Pal.Purple0, Pal.Purple1, Pal.Purple2);
    private static readonly Ramp Orb = new(Pal.Teal0, Pal.Teal1, Pal.Teal2, Pal.White);
    private static readonly Ramp Arcane = new(Pal.Purple1, Pal.Purple2, Pal.Pink, Pal.White);

    private static Atlas Wizard(Dictionary<string, Dictionary<string, Dictionary<string, int>>> events)
    {
        var a = new Atlas("wizard", WW, WH, WPX, WPY);
        a.Add("wizard_idle", Frames(4, 180, i => WizardPose(i, 0, 1)));
        // The cast: the staff rises and the orb gathers light (four frames), the flash, then down.
        a.Add("wizard_cast", Frames([140, 140, 140, 140, 90, 120, 120, 120], i => WizardPose(0, i + 1, 1)), once: true);
        // Blinks pink, purple, pink, then thins from about 82 percent of the pixels at frame 3 to
        // 10 at frame 7. The figure keeps its full height.
        a.Add("wizard_dying", Frames(8, 110, i => i < 3 ? Tint(WizardPose(0, 0, 1), i % 2 == 0 ? Pal.Pink : Pal.Purple2) : Faded(WizardPose(0, 0, 1), 1f - (i - 2) * 0.18f, 0x3123u + (uint)i)), once: true);
        // The magic: runes on the ground first (harmless, a warning), then the blast, then it fades.
        events["wizard"] = new()
        {
            ["wizard_cast"] = Ev(("Scream", 0), ("MagicSound", 1), ("MagicSound2", 3), ("MagicCollOn", 4), ("CameraShake", 4), ("Idle", 7)),
            ["wizard_dying"] = Ev(("DeathSound", 0), ("Death", 7)),
        };
        // These frames must agree with MagicBurst, which draws the column of light for f 3 to 7.
        // CollOn comes with its first frame, 330 ms in, after the ground ring has grown.
        events["magic"] = new() { ["magic_burst"] = Ev(("CollOn", 3), ("CollOff", 7), ("MagicCollOn", 8)) };
        return a;
    }

    private static Atlas MagicAtlas()
    {
        // Cell size and pivot are repeated as plain numbers in MagicBurst and FloorRune; all three
        // must change together.
        var m = new Atlas("magic", 40, 80, 20, 78);
        m.Add("magic_burst", Frames([110, 110, 110, 70, 70, 70, 70, 90, 90], MagicBurst), once: true);
        // A rune that stays on the ground between casts, pale so a room can tint each row its own colour.
        m.Add("magic_rune", Frames(1, 500, _ => FloorRune()));
        return m;
    }

    /// <summary>cast 0 idle, 1-4 raise and gather, 5 flash, 6-8 lower.</summary>
    private static Canvas WizardPose(int f, int cast, int _)
    {
        var c = new Canvas(WW, WH);
        float bob = f is 1 or 2 ? 1 : 0;
        // The height of the staff through the cast: quick at first, held at 12 for cast 4 and the
        // flash, then lowered to 1 so the return to idle is smooth.
        float raise = cast switch { 1 => 4, 2 => 8, 3 => 11, 4 => 12, 5 => 12, 6 => 8, 7 => 4, 8 => 1, _ => 0 };
        float top = WPY - 38 + bob;
        // Robe to the ground, wide sleeves.
        c.Shade(M(c).Polygon((WPX - 4, top + 8), (WPX + 5, top + 8), (WPX + 12, WPY - 1), (WPX - 12, WPY - 1)), Robe, Pal.Ink);
        c.HLine(WPX - 11, WPX + 11, WPY - 3, Pal.Gold1);
        // Long white beard and a pointed hood.
        c.Shade(M(c).Polygon((WPX - 1, top + 6), (WPX + 6, top + 6), (WPX + 3, top + 20)), new Ramp(Pal.Slate2, Pal.Slate3, Pal.White, Pal.White), Pal.Ink);
        c.Shade(M(c).Disc(WPX + 2, top + 3, 4.5f), Ramp.Skin, Pal.Ink);
        c.Shade(M(c).Polygon((WPX - 5, top + 4), (WPX + 8, top + 2), (WPX - 2, top - 14 - raise * 0.2f)), Robe, Pal.Ink);
        c.Shade(M(c).Ellipse(WPX + 1, top + 3, 7, 2), Robe, Pal.Ink);
        bool glow = cast is >= 2 and <= 5;
        Eye(c, WPX + 3, (int)top + 4);
        // Recolours the white half of the eye, so it has to follow the Eye call.
        if (glow) { c[WPX + 3, (int)top + 4] = Pal.Teal2; c[WPX + 3, (int)top + 5] = Pal.Teal2; }
        // The staff in the front hand, raised for the cast.
        float sx = WPX + 11, sy0 = WPY - 2 - raise, sy1 = top - 4 - raise;
        c.Shade(M(c).Line(sx, sy0, sx, sy1, 1), Ramp.Wood, Pal.Ink);
        c.Shade(M(c).Ellipse(WPX + 8, top + 14 - raise * 0.6f, 3.5f, 3), Robe, Pal.Ink);
        // Grows by half a pixel a frame from 3 at cast 1 to 5 at cast 5, then falls back to 2.5.
        float orb = 2.5f + (cast is >= 1 and <= 5 ? cast * 0.5f : 0);
        c.Shade(M(c).Disc(sx, sy1 - 2, orb), cast == 5 ? Arcane : Orb, Pal.Ink);
        if (cast is >= 2 and <= 4) Effects.Twinkle(c, (int)sx + 4, (int)(sy1 - 6), cast == 4);
        if (cast == 5)
        {
            for (int k = 0; k < 8; k++)
            {
                float t = k / 8f * MathF.PI * 2;
                c.Line((int)(sx + MathF.Cos(t) * 5), (int)(sy1 - 2 + MathF.Sin(t) * 5), (int)(sx + MathF.Cos(t) * 9), (int)(sy1 - 2 + MathF.Sin(t) * 9), Pal.Pink);
            }
        }
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas MagicBurst(int f)
    {
        var c = new Canvas(40, 80);
        const int cx = 20, gy = 78;
        // Warning runes on the ground grow first.
        if (f <= 3)
        {
            // The ring's radius grows 6, 9, 12, 15. Frame 3 shows both the full ring and the first
            // thin column, which links the warning to the blast.
            float r = 6 + f * 3;
            c.FillMask(M(c).Ellipse(cx, gy - 2, r, 2).Subtract(M(c).Ellipse(cx, gy - 2, r - 2, 1)), Pal.Purple2);
            for (int k = 0; k < 4; k++) c[cx - (int)r + 3 + k * (int)(r / 2), gy - 4] = Pal.Pink;
        }
        if (f is >= 3 and <= 7)
        {
            // The blast: a column of light, widest in the middle of its life.
            float w = f switch { 3 => 3, 4 => 8, 5 => 9, 6 => 7, _ => 3 };
            // The tallest column, 76 at frame 5, ends two rows below the top of the cell.
            float h = f switch { 3 => 40, 4 => 72, 5 => 76, 6 => 70, _ => 50 };
            c.Shade(M(c).Polygon((cx - w, gy), (cx + w, gy), (cx + w * 0.6f, gy - h), (cx - w * 0.6f, gy - h)), Arcane, null);
            // A narrower, brighter core inside the column, 40 percent of its width.
            c.Shade(M(c).Polygon((cx - w * 0.4f, gy), (cx + w * 0.4f, gy), (cx + w * 0.2f, gy - h + 4), (cx - w * 0.2f, gy - h + 4)), new Ramp(Pal.Pink, Pal.Cream, Pal.White, Pal.White), null, false);
            // Seeding with the frame number gives each frame its own sparks and the same ones on
            // every run.
            var rng = new Rng(0x3A61u + (uint)f);
            for (int k = 0; k < 10; k++) c[(int)(cx - w - 2 + rng.Float() * (w * 2 + 4)), (int)(gy - rng.Float() * h)] = Pal.Pink;
        }
        if (f >= 7)
        {
            var rng = new Rng(0x3A70u + (uint)f);
            // Leaves 14 sparks at frame 7 and 8 at frame 8, drifting 6 rows up between them. A
            // clip longer than ten frames would get none, as the count falls below zero.
            for (int k = 0; k < 14 - (f - 7) * 6; k++) c[(int)(cx - 8 + rng.Float() * 16), (int)(gy - 10 - rng.Float() * 50 - (f - 7) * 6)] = f == 7 ? Pal.Pink : Pal.Purple2;
        }
        c.Outline(Pal.Purple0);
        return c;
    }

    private static Canvas FloorRune()
    {
        var c = new Canvas(40, 80);
        const int cx = 20, gy = 78;
        // Taking a smaller ellipse out of the larger one leaves a flat ring, as in the burst, but
        // at a fixed size.
        c.FillMask(M(c).Ellipse(cx, gy - 2, 13, 2.6f).Subtract(M(c).Ellipse(cx, gy - 2, 10.5f, 1.4f)), Pal.Cream);
        // Four marks on the ring, bright, so the rune reads on grass and stone alike.
        for (int k = 0; k < 4; k++)
        {
            // The marks sit at columns 11, 17, 23 and 29, each a small plus sign made by the line
            // and the two side pixels below.
            int x = cx - 9 + k * 6;
            c.VLine(x, gy - 6, gy - 4, Pal.White);
            c[x - 1, gy - 5] = Pal.White;
            c[x + 1, gy - 5] = Pal.White;
        }
        c.Outline(Pal.Slate1);
        return c;
    }

    // ------------------------------------------------------------------ the ceiling trap

    private const int TW = 40, TH = 80, TPX = 20, TPY = 2;

    private static Atlas Trap(Dictionary<string, Dictionary<string, Dictionary<string, int>>> events)
    {
        // Pivot at the top: the trap hangs from the ceiling.
        var a = new Atlas("trap", TW, TH, TPX, TPY);
        // Passes -1 as the frame, which matches none of the shake, grit or dust cases, so the trap
        // hangs still.
        a.Add("trap_rest", Frames(1, 500, _ => TrapPose(0, -1)));
        // The drop: it shakes and sheds grit (three frames to read), falls, slams, waits, winds up again.
        a.Add("trap_drop", Frames([110, 110, 110, 50, 160, 160, 120, 120, 120, 120], i => TrapPose(i switch { 3 => 30, 4 or 5 or 6 => 52, 7 => 38, 8 => 24, 9 => 10, _ => 0 }, i)), once: true);
        // Attck is at frame 4, where the drop reaches its full 52 pixels after 330 ms of shaking
        // and a single 50 ms frame of fall. AttackOff waits for frame 9, when it is nearly wound
        // up.
        events["trap"] = new() { ["trap_drop"] = Ev(("HitSound", 0), ("Attck", 4), ("HitSound2", 4), ("AttackOff", 9)) };
        return a;
    }

    private static Canvas TrapPose(float drop, int f)
    {
        var c = new Canvas(TW, TH);
        float shake = f is 0 or 2 ? -1 : f == 1 ? 1 : 0;
        // y is the top of the block. At drop 52 it is 56, which puts the spike tips on row 75 of
        // an 80-row cell, so there is little room to fall further.
        float x = TPX + shake, y = TPY + 2 + drop;
        // The chain it hangs on, link by link.
        for (int yy = TPY; yy < y; yy += 2) c[(int)x + (yy % 4 == 0 ? 0 : 1), yy] = yy % 4 == 0 ? Pal.Slate2 : Pal.Slate1;
        c.Shade(M(c).Rect((int)x - 9, (int)y, 18, 14), Ramp.Stone, Pal.Ink);
        c.HLine((int)x - 8, (int)x + 8, (int)y + 5, Pal.Slate0);
        c.VLine((int)x - 3, (int)y + 1, (int)y + 4, Pal.Slate0);
        c.VLine((int)x + 4, (int)y + 6, (int)y + 12, Pal.Slate0);
        // Spikes along its underside.
        for (int k = 0; k < 5; k++)
            c.Shade(M(c).Polygon((x - 9 + k * 3.6f, y + 14), (x - 5.4f + k * 3.6f, y + 14), (x - 7.2f + k * 3.6f, y + 19)), Ramp.Blade, Pal.Ink);
        // Two crumbs fall further with each warning frame, one by 4 rows and the other by 3.
        if (f is >= 0 and < 3) { c[(int)x - 6 + f * 4, (int)y + 22 + f * 4] = Pal.Tan; c[(int)x + 5 - f * 2, (int)y + 26 + f * 3] = Pal.Brown3; }
        if (f == 4) { Effects.DustPuff(c, (int)x - 9, (int)y + 20, 3, 0x7A9u); Effects.DustPuff(c, (int)x + 9, (int)y + 20, 3, 0x7AAu); }
        c.Outline(Pal.Ink);
        return c;
    }

    // ------------------------------------------------------------------ the pacing villager

    private static Atlas Walker()
    {
        var a = new Atlas("walker", 32, 48, 16, 46);
        a.Add("walker_idle", Frames(4, 220, i => Villager(0, i == 3, i % 2)));
        // Starts at step 1 because step 0 is the standing pose. Step 6 ends the sine wave at zero,
        // so the clip loops cleanly.
        a.Add("walker_walk", Frames(6, 110, i => Villager(i + 1, false, i % 3 == 1 ? 1 : 0)));
        return a;
    }

    private static readonly Ramp Smock = new(Pal.Teal0, Pal.Blue1, Pal.Blue2, Pal.Blue3);

    private static Canvas Villager(int step, bool blink, int bob)
    {
        var c = new Canvas(32, 48);
        const int px = 16, py = 46;
        // Gives about 2.6, 2.6, 0, -2.6, -2.6, 0 for steps 1 to 6; the legs use it with opposite
        // signs.
        float stride = step == 0 ? 0 : MathF.Sin(step / 6f * MathF.PI * 2) * 3;
        c.Shade(M(c).Line(px - 1, py - 12, px - 1 - stride, py - 1, 1.6f), Ramp.Trousers.Darker(), Pal.Ink);
        c.Shade(M(c).Line(px + 1, py - 12, px + 1 + stride, py - 1, 1.6f), Ramp.Trousers, Pal.Ink);
        float top = py - 30 + bob;
        // The hem stays at a fixed row while the shoulders follow top, so a bob squeezes the smock
        // and leaves the legs alone.
        c.Shade(M(c).Polygon((px - 5, top + 7), (px + 5, top + 7), (px + 6, py - 10), (px - 6, py - 10)), Smock, Pal.Ink);
        c.Shade(M(c).Line(px + 3, top + 9, px + 4 + stride * 0.5f, top + 17, 1.4f), Smock, Pal.Ink);
        c.Shade(M(c).Disc(px + 1, top + 3, 4.5f), Ramp.Skin, Pal.Ink);
        Eye(c, px + 3, (int)top + 2, blink);
        // A wide straw hat.
        c.Shade(M(c).Ellipse(px + 1, top - 1, 8, 1.6f).Union(M(c).Ellipse(px + 1, top - 3, 4, 2.5f)), new Ramp(Pal.Gold0, Pal.Gold1, Pal.Tan, Pal.Cream), Pal.Ink);
        c.Outline(Pal.Ink);
        return c;
    }

    // ------------------------------------------------------------------ projectiles and the sign

    private static Atlas Projectiles()
    {
        // The pivot is in the middle of the cell, so turning or mirroring one of these pictures
        // keeps it in place.
        var a = new Atlas("creature_fx", 24, 24, 12, 12);
        a.Add("seed_ball", Frames(4, 70, SeedBall));
        a.Add("fireball", Frames(4, 60, FireBall));
        a.Add("arrow_sign", Frames(1, 500, _ => ArrowSign()));
        return a;
    }

    private static Canvas SeedBall(int f)
    {
        var c = new Canvas(24, 24);
        // Flies left (a negative scale turns it): a short trail behind it.
        for (int k = 1; k <= 3; k++) c[12 + 4 + k * 2, 12 + (k + f) % 2] = k == 1 ? Pal.Green2 : Pal.Green1;
        c.Shade(M(c).Disc(11, 12, 4), Leaf, Pal.Ink);
        int[] ox = [0, 1, 0, -1], oy = [-1, 0, 1, 0];
        // The dark spot moves up, right, down, left over frames 0 to 3, which makes the seed seem
        // to roll. The offset arrays have four entries, so f must stay below 4.
        c[11 + ox[f] * 2, 12 + oy[f] * 2] = Pal.Green0;
        c[10, 10] = Pal.Green3;
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas FireBall(int f)
    {
        var c = new Canvas(24, 24);
        // A falling flame: the tail licks upward, flickering.
        float sway = f % 2 == 0 ? -1 : 1;
        // Painted from the outside in: dark tail, ball, bright inner flame, core. The inner flame
        // leans against the tail, so the two flicker in opposition.
        c.Shade(M(c).Polygon((7, 15), (17, 15), (12 + sway, 1 + f % 2)), new Ramp(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Orange), null);
        c.Shade(M(c).Disc(12, 16, 5), new Ramp(Pal.Red1, Pal.Red2, Pal.Orange, Pal.Gold2), null);
        c.Shade(M(c).Polygon((10, 15), (14, 15), (12 - sway, 7)), new Ramp(Pal.Orange, Pal.Gold1, Pal.Gold2, Pal.Cream), null, false);
        c.Shade(M(c).Disc(12, 17, 2.5f), new Ramp(Pal.Gold2, Pal.Gold2, Pal.Cream, Pal.White), null, false);
        // Outlined in dark red where the other creature pictures mostly use ink, so the flame has
        // no black edge.
        c.Outline(Pal.Red0);
        return c;
    }

    private static Canvas ArrowSign()
    {
        var c = new Canvas(24, 24);
        // A plank pointing left; the sign turns it with its scale and rotation.
        c.Shade(M(c).Polygon((3, 12), (9, 6), (9, 9), (20, 9), (20, 15), (9, 15), (9, 18)), Ramp.Wood, Pal.Ink);
        c.HLine(10, 18, 12, Pal.Brown1);
        c.Outline(Pal.Ink);
        return c;
    }

    // ------------------------------------------------------------------ the album

    private const int AW = 112, AH = 88;

    /// <summary>One animated portrait per album slot, each on its framed card.</summary>
    private static Atlas Album(Atlas critters, Atlas plants, Atlas brute, Atlas wizard, Atlas trap)
    {
        var a = new Atlas("album", AW, AH, AW / 2, AH / 2);
        // The guard is drawn elsewhere, so its atlas is built here just for the idle clip, and its
        // second result is dropped.
        var (guard, _) = GuardArt.Build();
        (string Name, Atlas Src, string Tag, int Scale)[] slots =
        [
            ("album_fatMan", critters, "toad_idle", 2), ("album_snail", critters, "snail_crawl", 2),
            ("album_bee", critters, "bee_fly", 2), ("album_whiteMushroom", critters, "capwalker_walk", 2),
            ("album_smallPlants", plants, "piranha_attack", 2), ("album_oldMan", guard, "idle", 1),
            ("album_redMushroom", critters, "redcap_attack", 2), ("album_house", trap, "trap_drop", 1),
            ("album_brute", brute, "brute_walk", 1), ("album_wizard", wizard, "wizard_idle", 1),
            ("album_snapper", plants, "snapper_idle", 2),
        ];
        // Each slot becomes a clip named after the album entry, which is unrelated to the source
        // tag: album_fatMan shows toad_idle and album_house shows trap_drop.
        foreach (var (name, src, tag, scale) in slots) a.Add(name, Portrait(src, tag, scale));
        // A creature not met yet shows only its shape, dark on the card.
        foreach (var (name, src, tag, scale) in slots)
            a.Add(name + "_locked", Portrait(src, tag, scale).Take(1).Select(f => (Shadow(f.Item1), 100)));
        return a;
    }

    private static Canvas Shadow(Canvas card)
    {
        // An empty card made by the same Portrait code is the reference: pixels that match it are
        // kept and the others turn to ink. A change to the card's look therefore needs no change
        // here.
        var plain = Portrait(Empty.Value, "none", 1).First().Item1;
        var c = new Canvas(AW, AH);
        for (int y = 0; y < AH; y++)
            for (int x = 0; x < AW; x++)
                c[x, y] = card[x, y] == plain[x, y] ? card[x, y] : Pal.Ink;
        return c;
    }

    // A one-frame atlas with a clear frame: the card alone, to tell the creature's pixels from it.
    private static readonly Lazy<Atlas> Empty = new(() =>
    {
        // Made on first use and then shared by all the locked portraits.
        var a = new Atlas("empty", 4, 4, 0, 0);
        var dot = new Canvas(4, 4);
        dot[0, 0] = Rgba.Clear;
        a.Add("none", dot);
        return a;
    });

    private static IEnumerable<(Canvas, int)> Portrait(Atlas src, string tag, int scale)
    {
        var t = src.Tag(tag);
        // The tag's range includes its last frame, hence the <=.
        for (int i = t.From; i <= t.To; i++)
        {
            var card = new Canvas(AW, AH);
            card.FillRect(2, 2, AW - 4, AH - 4, Pal.Blue0);
            card.FillRect(4, 4, AW - 8, AH - 8, Pal.Slate0);
            card.FillRect(4, AH - 20, AW - 8, 16, Pal.Green0);
            card.HLine(4, AW - 5, AH - 21, Pal.Green1);
            card.RectOutline(1, 1, AW - 2, AH - 2, Pal.Gold1);
            card.RectOutline(0, 0, AW, AH, Pal.Ink);
            var img = src.Frames[i].Image;
            // A frame with no visible pixels has no bounds; the whole image is used then, which is
            // the path the empty atlas takes.
            var b = img.Bounds() ?? (0, 0, img.Width, img.Height);
            // Each frame is cut to its own bounds, so the creature is centred and set on the
            // ground anew in every frame and its travel within the cell is lost.
            var crop = img.Crop(b.X, b.Y, b.W, b.H);
            if (scale > 1) crop = crop.Scale(scale);
            int fit = Math.Min(AW - 12, crop.Width), fitH = Math.Min(AH - 12, crop.Height);
            // Limits the picture to 100 by 76, trimming the sides evenly but height from the top
            // alone: one 90 rows tall starts at row 14, so the feet stay in view.
            crop = crop.Crop(Math.Max(0, (crop.Width - fit) / 2), Math.Max(0, crop.Height - fitH), fit, fitH);
            // Feet rest at row 78, inside the green strip that covers rows 68 to 83.
            card.Draw(crop, (AW - crop.Width) / 2, AH - 10 - crop.Height);
            // Frames shorter than 100 ms are slowed for the album: the bee's 60 ms wingbeat
            // becomes 100.
            yield return (card, Math.Max(src.Frames[i].Duration, 100));
        }
    }
}
