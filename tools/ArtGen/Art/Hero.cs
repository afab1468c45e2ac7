/*
 * Draws the hero's sprite frames and gathers them into an atlas, with a table of events for each
 * clip. Build is the entry point: it calibrates one HeroFigure with the standing pose, describes
 * each frame as a Pose of joint angles, and sends the rendered frames to the atlas. DrawBody
 * paints from the far side to the near side, so the order of its calls decides what covers what.
 * Some poses carry an Overlay, one of the small effect methods at the end, which paints extras
 * placed from the joints. Angles are in degrees: 0 points down, 90 the way he faces, 180 up.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The hero: a young swordsman in a teal tunic with a red scarf, a round wooden shield on the
/// far arm and a sword in the near hand. Faces right; the game mirrors him with a negative x scale.
/// </summary>
public sealed class HeroFigure : Figure
{
    public HeroFigure()
    {
        // The pivot lies on the middle column, two rows above the bottom of the cell. Curl takes
        // its centre from it, but the SpinCentre values in Ball and Lying repeat x = 36 as a
        // literal, so moving the pivot means changing those too.
        CellW = 72; CellH = 64; PivotX = 36; PivotY = 62;
        // These lengths set the skeleton only. The outlines in Body, Curl, Head and Shield use
        // pixel numbers of their own and do not grow or shrink with them.
        Thigh = 7.5f; Shin = 7.5f; Torso = 11; Upper = 5; Fore = 5; Blade = 15; FootH = 2;
    }

    // Head, facing right. h/H/d hair, s/S/k skin, e eye, m mouth.
    private const string HeadGrid = """
        ...dhhd...
        ..dhHHhhd.
        .dhHHHhhhh
        dhHhhhhhhh
        dhhhhhhhSh
        dhhhhSSSSS
        dhhkhSSSeS
        .dhkSSSSeS
        ..dkkSSSSk
        ...kkkSk..
        """;

    /// <summary>
    /// A letter used in HeadGrid needs an entry here. The dots have none: they mark the pixels
    /// around the head that Head leaves out of its silhouette through IsClear.
    /// </summary>
    private static readonly Dictionary<char, Rgba> HeadLegend = new()
    {
        ['d'] = Pal.Brown0, ['h'] = Pal.Brown1, ['H'] = Pal.Brown2,
        ['s'] = Pal.Skin1, ['S'] = Pal.Skin2, ['k'] = Pal.Skin1, ['e'] = Pal.Ink, ['m'] = Pal.Red0,
    };

    private static readonly Ramp Boots = new(Pal.Brown0, Pal.Brown0, Pal.Brown1, Pal.Brown2);

    /// <summary>
    /// Later calls paint over earlier ones: scarf tail, far arm, far leg, torso, near leg, head,
    /// near arm, hand. Far limbs use darkened ramps so that they read as further away.
    /// </summary>
    protected override void DrawBody(Canvas c, Pose p, Joints j)
    {
        Rgba seam = Pal.Ink;
        // A curled pose skips the limb drawing altogether. Curl reads nothing but Phase from the
        // pose, so limb angles, face and shield settings do not change what it paints.
        if (p.Curled) { Curl(c, p); return; }

        // Scarf tail trails behind everything.
        var tailA = Add(j.Neck, p.ScarfDir, 4);
        // The bend is at most 18 degrees and comes from Phase. At Phase 0 the tail is straight; at
        // Phase 1, sin(1.6) is about 1, so the second piece turns by +18 and the third by about
        // -11, which gives an S curve.
        float wave = MathF.Sin(p.Phase * 1.6f) * 18;
        var tailB = Add(tailA, p.ScarfDir + wave, 4);
        var tailC = Add(tailB, p.ScarfDir - wave * 0.6f, 3);
        // The three pieces share one mask, so they are shaded as a single shape. Each piece starts
        // with the radius the last one ended on (1.3, then 1.0), which avoids a step at the joins.
        var sm = NewMask().Taper(j.Neck.X, j.Neck.Y, tailA.X, tailA.Y, 1.5f, 1.3f)
            .Taper(tailA.X, tailA.Y, tailB.X, tailB.Y, 1.3f, 1.0f)
            .Taper(tailB.X, tailB.Y, tailC.X, tailC.Y, 1.0f, 0.6f);
        c.Shade(sm, Ramp.Scarf);

        // Far arm (shield arm), a shade darker.
        Limb(c, j.Shoulder, j.ElbowF, UpperR, UpperR, Ramp.Tunic.Darker(), null);
        Limb(c, j.ElbowF, j.HandF, ForeR, 1.0f, Ramp.Leather.Darker(), null);
        // A shield on the back is painted before the legs and torso, so they cover it. The Front
        // and Side holds wait until after the head and so lie over the body.
        if (p.Shield == ShieldHold.Back) Shield(c, p, j);

        // Far leg.
        Limb(c, j.Hip, j.KneeF, ThighR, 1.6f, Ramp.Trousers.Darker(), seam);
        Limb(c, j.KneeF, j.AnkleF, ShinR, 1.3f, Boots.Darker(), seam);
        Boot(c, j.AnkleF, p.FootF, Boots.Darker(), seam);

        Body(c, p, j, seam);

        // Near leg.
        Limb(c, j.Hip, j.KneeN, ThighR, 1.6f, Ramp.Trousers, seam);
        Limb(c, j.KneeN, j.AnkleN, ShinR, 1.3f, Boots, seam);
        Boot(c, j.AnkleN, p.FootN, Boots, seam);

        Head(c, p, j);

        if (p.Shield is ShieldHold.Front or ShieldHold.Side) Shield(c, p, j);

        // With a sword in hand, either this call or the one after the arm runs, never both. Here
        // the arm is painted over the sword, as the wind-up poses need; in the later call the
        // sword lies over the arm.
        if (!p.NoSword && p.SwordBehind) Sword(c, j.HandN, p.Sword, Blade, 1.0f, Ramp.Blade, Ramp.Gold, Ramp.Leather);
        Limb(c, j.Shoulder, j.ElbowN, UpperR, UpperR, Ramp.Tunic, seam);
        Limb(c, j.ElbowN, j.HandN, ForeR, 1.0f, Ramp.Leather, seam);
        if (!p.NoSword && !p.SwordBehind) Sword(c, j.HandN, p.Sword, Blade, 1.0f, Ramp.Blade, Ramp.Gold, Ramp.Leather);
        // The hand comes last so that it closes over the grip whichever side the sword was painted
        // on.
        c.Shade(NewMask().Disc(j.HandN.X, j.HandN.Y, 1.1f), Ramp.Skin, seam, false);
    }

    /// <summary>Tucked into a ball for the roll: shield on the back like a wheel, knees to the chest.</summary>
    private void Curl(Canvas c, Pose p)
    {
        // The ball's centre is (36, 52). Its body disc has radius 8.5 and so reaches down to y =
        // 60.5, just above the pivot row. The scarf tip drops by 2 pixels on odd phases, so
        // successive roll frames make it flick.
        float cx = PivotX, cy = PivotY - 10;
        // Scarf tail flicking behind.
        var tail = NewMask().Taper(cx, cy - 6, cx - 9, cy - 9 + p.Phase % 2 * 2, 1.4f, 0.6f);
        c.Shade(tail, Ramp.Scarf);
        // Back and shield.
        c.Shade(NewMask().Disc(cx, cy, 8.5f), Ramp.Tunic, null);
        // Three discs on one centre, painted from large to small: the wood covers the steel except
        // for a rim of 1.4 pixels, and the boss goes on top. The centre is shifted 3 pixels to the
        // left because his back is on that side.
        c.Shade(NewMask().Disc(cx - 3, cy - 1, 6.2f), Ramp.Steel, Pal.Ink);
        c.Shade(NewMask().Disc(cx - 3, cy - 1, 4.8f), Ramp.Wood, null);
        c.Shade(NewMask().Disc(cx - 3, cy - 1, 1.6f), Ramp.Gold, Pal.Brown0);
        // Head tucked in at the front top.
        var hair = NewMask().Disc(cx + 4.5f, cy - 5, 4.2f);
        c.Shade(hair, Ramp.Hair, Pal.Ink);
        c.Shade(NewMask().Ellipse(cx + 6.5f, cy - 3, 2.2f, 2.6f), Ramp.Skin, null);
        // This pixel is the eye, at (43, 48). It must follow the face ellipse, which would
        // otherwise paint over it.
        c[(int)(cx + 7), (int)(cy - 4)] = Pal.Ink;
        // Knees, shins and boots folded under.
        c.Shade(NewMask().Line(cx - 1, cy + 5, cx + 6, cy + 3, 1.8f), Ramp.Trousers, Pal.Ink);
        c.Shade(NewMask().Line(cx + 6, cy + 3, cx + 1, cy + 7, 1.5f), Boots, Pal.Ink);
        // Arm hugging the knees.
        c.Shade(NewMask().Line(cx + 2, cy - 1, cx + 7, cy + 2, 1.2f), Ramp.Tunic, Pal.Ink);
        c.Shade(NewMask().Disc(cx + 7.5f, cy + 2.5f, 1.1f), Ramp.Skin, null, false);
    }

    /// <summary>
    /// Builds the torso in axes that tilt with the body, so one set of offsets serves every lean.
    /// Chest points hang from the neck and waist and hem points from the hip, so the tunic
    /// stretches between the two joints.
    /// </summary>
    private void Body(Canvas c, Pose p, Joints j, Rgba seam)
    {
        // A positive Lean tips him forward. With Lean 90, "up" becomes Dir(90), the way he faces,
        // and "forward" becomes Dir(0), straight down.
        var up = Dir(180 - p.Lean);
        var fwd = Dir(90 - p.Lean);
        (float, float) At((float X, float Y) o, float f, float u) => (o.X + fwd.X * f + up.X * u, o.Y + fwd.Y * f + up.Y * u);

        // Tunic: chest, waist and a short flared hem.
        var tunic = NewMask().Polygon(
            At(j.Neck, -3.8f, 0.5f), At(j.Neck, 3.4f, 0.5f),
            At(j.Hip, 3.9f, 1), At(j.Hip, 4.8f, -3.5f),
            At(j.Hip, -4.9f, -3.5f), At(j.Hip, -4.3f, 1));
        // The hem is 9.7 pixels wide (4.8 + 4.9) against 8.2 at the waist (3.9 + 4.3), which makes
        // the flare. It ends 3.5 pixels below the hip, and the near leg is painted over it
        // afterwards.
        c.Shade(tunic, Ramp.Tunic, seam);

        // Belt with a brass buckle at the front.
        var b0 = At(j.Hip, -4.3f, 0.5f); var b1 = At(j.Hip, 3.9f, 0.5f);
        // The belt repeats the waist offsets -4.3 and 3.9 so that it ends at the tunic's edges.
        // Change them together with the polygon above.
        c.Shade(NewMask().Line(b0.Item1, b0.Item2, b1.Item1, b1.Item2, 0.9f), Ramp.Leather, null, false);
        var bk = At(j.Hip, 2.8f, 0.5f);
        c[(int)bk.Item1, (int)bk.Item2] = Pal.Gold2;

        // Scarf knot around the neck.
        var k = At(j.Neck, 0.5f, -0.5f);
        // Painted after the tunic so that it covers the collar. DrawBody draws the head later, so
        // the head overlaps the knot.
        c.Shade(NewMask().Ellipse(k.Item1, k.Item2, 3.6f, 1.8f), Ramp.Scarf, seam);
    }

    /// <summary>
    /// Works on a 10 by 10 scratch canvas: the grid is stamped, the expression is patched in, the
    /// result is turned if asked, and then it is copied to the cell around the head joint.
    /// </summary>
    private void Head(Canvas c, Pose p, Joints j)
    {
        var head = new Canvas(10, 10);
        head.Grid(0, 0, HeadGrid, HeadLegend);
        // In the grid the open eye is the two pixels (8, 6) and (8, 7), and the mouth patches fall
        // at row 8. A face without a case keeps the grid as drawn. If HeadGrid is redrawn, these
        // coordinates must move with it.
        switch (p.Face)
        {
            case Face.Blink:
                head[8, 6] = Pal.Skin2; head[8, 7] = Pal.Skin0;
                break;
            case Face.Hurt:
                head[8, 6] = Pal.Skin2; head[7, 6] = Pal.Ink; head[8, 7] = Pal.Ink;
                head[8, 8] = Pal.Red0; head[9, 8] = Pal.Red0;
                break;
            case Face.Shout:
                head[8, 8] = Pal.Red0; head[9, 8] = Pal.Ink;
                break;
            case Face.Dead:
                head[8, 6] = Pal.Skin0; head[8, 7] = Pal.Ink; head[7, 7] = Pal.Ink;
                break;
        }
        // The turn comes after the face patches, whose coordinates belong to the unturned grid.
        // The canvas is square, so a quarter turn keeps its size and the loops below still cover
        // it.
        if (p.HeadTurn != 0) head = head.Rotate90(p.HeadTurn);
        var hm = NewMask();
        // The mask and the final paste share this corner and must stay aligned. MathF.Round sends
        // halves to the even number, so 35.5 and 36.5 both give 36.
        int ox = (int)MathF.Round(j.HeadC.X - 5f), oy = (int)MathF.Round(j.HeadC.Y - 5.5f);
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (!head[x, y].IsClear) hm[ox + x, oy + y] = true;
        // Seam the head against the body, then paste the hand-drawn pixels.
        c.Shade(hm, Ramp.Skin, Pal.Ink, false);
        c.Draw(head, ox, oy);
    }

    /// <summary>
    /// Places the shield from the far hand, so it follows that arm. Front gets the narrow view; the
    /// other holds that DrawBody passes in, Side and Back, share the round one and differ only in
    /// when they are painted.
    /// </summary>
    private void Shield(Canvas c, Pose p, Joints j)
    {
        var h = j.HandF;
        if (p.Shield == ShieldHold.Front)
        {
            // Held toward the foe: seen almost edge-on, a tall oval with its rim and boss.
            float cx = h.X + 1.5f, cy = h.Y - 1;
            var m = NewMask().Ellipse(cx, cy, 3.0f, 7.0f);
            c.Shade(m, Ramp.Wood, Pal.Ink);
            // The hole is smaller than the oval and shifted back by 0.6, so the rim is uneven. At
            // mid height it is 0.4 pixels wide at the back and 1.6 at the front, which suggests
            // thickness on the side facing the foe.
            var rim = NewMask().Ellipse(cx, cy, 3.0f, 7.0f).Subtract(NewMask().Ellipse(cx - 0.6f, cy, 2.0f, 6.0f));
            c.Shade(rim, Ramp.Steel, null);
            c[(int)(cx + 1.5f), (int)cy] = Pal.Gold2;
            c[(int)(cx + 1.5f), (int)cy + 1] = Pal.Gold1;
        }
        else
        {
            // Hanging on the arm, face turned to us: a round shield behind the body.
            float cx = h.X - 1, cy = h.Y - 2;
            var m = NewMask().Disc(cx, cy, 5.2f);
            c.Shade(m, Ramp.Steel, Pal.Ink);
            // The smaller wooden disc leaves 1.2 pixels of steel showing as the rim.
            c.Shade(NewMask().Disc(cx, cy, 4.0f), Ramp.Wood, null);
            // Planks and the boss.
            c.VLine((int)cx - 2, (int)cy - 3, (int)cy + 3, Pal.Brown1);
            c.VLine((int)cx + 1, (int)cy - 3, (int)cy + 3, Pal.Brown1);
            // The boss follows the plank lines so that it covers them where they meet.
            c.Shade(NewMask().Disc(cx, cy, 1.6f), Ramp.Gold, Pal.Brown0);
        }
    }
}

/// <summary>The hero's clips: one tag per animation state, with the moments their events belong to.</summary>
public static class HeroArt
{
    /// <summary>
    /// The resting stance. It calibrates the figure and is the base for most grounded frames, which
    /// override what differs, so a change here shows in many clips.
    /// </summary>
    private static Pose Stand() => new()
    {
        ThighN = 14, ShinN = 2, ThighF = -12, ShinF = -6,
        UpperN = -8, ForeN = 30, UpperF = 25, ForeF = 75,
        Sword = 45, Shield = ShieldHold.Side, ScarfDir = -25,
    };

    /// <summary>
    /// One frame of the run cycle. Both legs read the same table of thigh and shin angles, and the
    /// arms swing on a cosine. Pass i from 0 to 7, because bob is indexed without wrapping.
    /// </summary>
    private static Pose Run(int i)
    {
        // Contact, down, passing, up; then the same with the legs swapped.
        (float t, float s)[] leg =
        [
            (38, 18), (22, -8), (-2, -28), (-28, -50),
            (-34, -78), (-10, -95), (22, -60), (44, -10),
        ];
        var n = leg[i % 8];
        // The far leg runs half a cycle behind. In frame 0 the near leg has (38, 18) and the far
        // leg (-34, -78); in frame 4 they have changed places.
        var f = leg[(i + 4) % 8];
        float[] bob = [0, 1, 0, -1, 0, 1, 0, -1];
        // Swing goes from 1 at frame 0 through 0 at frame 2 to -1 at frame 4. The near upper arm
        // is then at -20 in frame 0, while the near thigh is forward at 38, so arm and leg on one
        // side move against each other.
        float swing = MathF.Cos(i / 8f * MathF.PI * 2);
        // A foot turns from 90 to 150 while its shin is below -40. That holds for table rows 3 to
        // 6, so in each frame one foot is at 90 and the other at 150.
        return new Pose
        {
            Lean = 14, ThighN = n.t, ShinN = n.s, ThighF = f.t, ShinF = f.s, Bob = bob[i],
            FootN = n.s < -40 ? 150 : 90, FootF = f.s < -40 ? 150 : 90,
            UpperN = -25 * swing + 5, ForeN = 40 - 20 * swing, UpperF = 15 * swing + 5, ForeF = 60 + 15 * swing,
            Sword = -65 - 12 * swing, SwordBehind = false, Shield = ShieldHold.Side,
            ScarfDir = -80, Phase = i,
        };
    }

    /// <summary>
    /// Built like Run, with smaller leg angles, less lean and a gentler arm swing. Here too i must
    /// stay between 0 and 7 because of bob.
    /// </summary>
    private static Pose Walk(int i)
    {
        (float t, float s)[] leg =
        [
            (24, 10), (14, -4), (0, -12), (-14, -20),
            (-22, -34), (-8, -48), (10, -30), (22, -4),
        ];
        var n = leg[i % 8];
        var f = leg[(i + 4) % 8];
        float[] bob = [0, 1, 0, 0, 0, 1, 0, 0];
        float swing = MathF.Cos(i / 8f * MathF.PI * 2);
        return new Pose
        {
            Lean = 5, ThighN = n.t, ShinN = n.s, ThighF = f.t, ShinF = f.s, Bob = bob[i],
            UpperN = -15 * swing + 10, ForeN = 50 - 10 * swing, UpperF = 15 * swing, ForeF = 40 + 10 * swing,
            Sword = 125 - 10 * swing, Shield = ShieldHold.Side, ScarfDir = -55, Phase = i,
        };
    }

    /// <summary>
    /// Returns the atlas and, for each clip tag, a map from event name to zero-based frame index.
    /// </summary>
    public static (Atlas Atlas, Dictionary<string, Dictionary<string, int>> Events) Build()
    {
        var fig = new HeroFigure();
        // The stance goes to Calibrate before any clip is rendered. Keep this call ahead of the
        // clips.
        fig.Calibrate(Stand());
        var atlas = new Atlas("hero", fig.CellW, fig.CellH, fig.PivotX, fig.PivotY);
        var events = new Dictionary<string, Dictionary<string, int>>();

        // Clips that play once and hold; the rest loop.
        string[] once = ["jumping", "hurt", "rolling", "attack1", "attack2", "attack3", "death", "block", "attackFallEnd"];
        // Renders the poses and files them under the tag. A tag has to match its entry in the list
        // above exactly, including case, or the clip is added as a looping one. Clips without
        // events still get an empty map, so a lookup by tag succeeds. Event indices are written by
        // hand: inserting or removing a frame means shifting them.
        void Clip(string tag, IEnumerable<(Pose P, int Ms)> frames, Dictionary<string, int>? ev = null)
        {
            atlas.Add(tag, frames.Select(f => (fig.Render(f.P), f.Ms)), once.Contains(tag));
            events[tag] = ev ?? [];
        }
        // Edits a clone and returns it, so that a frame can be written as a base pose plus its
        // differences.
        Pose With(Pose b, Action<Pose> a) { var p = b.Clone(); a(p); return p; }

        // idle: a slow breath; the sword tip and scarf drift with it.
        float[] breath = [0, 0, 1, 1, 1, 0];
        Clip("idle", Enumerable.Range(0, 6).Select(i => (With(Stand(), p =>
        {
            // Body, forearms and sword all take their offset from breath and so move in step: at 1
            // the sword is at 42 instead of 45 and the far forearm at 71 instead of 75.
            p.Bob = breath[i];
            p.ForeN = 30 - breath[i] * 5;
            p.Sword = 45 - breath[i] * 3;
            p.ForeF = 75 - breath[i] * 4;
            p.Phase = i;
            // The scarf repeats every three frames (-25, -29, -33), twice in each six-frame
            // breath.
            p.ScarfDir = -25 - (i % 3) * 4;
            p.Face = i == 4 ? Face.Blink : Face.Normal;
        }), 150)));

        // The sounds sit on frames 0 and 4, where first the near and then the far leg reaches
        // forward with its thigh at 38. The cycle lasts 640 ms.
        Clip("running", Enumerable.Range(0, 8).Select(i => (Run(i), 80)),
            new() { ["RunSound1"] = 0, ["RunningSound1"] = 0, ["RunSound2"] = 4, ["RunningSound2"] = 4, ["GrassFoot"] = 4 });

        // jumping: stretched take-off, rising, knees coming up.
        Pose Air(float thN, float shN, float thF, float shF) => new()
        {
            HipY = -20, ThighN = thN, ShinN = shN, ThighF = thF, ShinF = shF, FootN = 140, FootF = 150,
            UpperN = 140, ForeN = 120, UpperF = 55, ForeF = 95, Sword = 150, Shield = ShieldHold.Side,
        };
        // The near thigh rises through -5, 10, 40 and 60 while the arm and sword come down from
        // overhead. The clip plays once, so the last pose, knees up, is the one that holds.
        Clip("jumping",
        [
            (With(Air(-5, -10, -20, -30), p => { p.HipY = -19; p.ScarfDir = -10; p.UpperN = 160; p.ForeN = 170; p.Sword = 175; p.Phase = 0; }), 70),
            (With(Air(10, -15, -15, -40), p => { p.ScarfDir = -15; p.Phase = 1; }), 80),
            (With(Air(40, -10, 0, -50), p => { p.ScarfDir = -20; p.Lean = 4; p.Phase = 2; p.UpperN = 120; p.ForeN = 100; p.Sword = 130; }), 90),
            (With(Air(60, -5, 30, -45), p => { p.ScarfDir = -30; p.Lean = 6; p.Phase = 3; p.UpperN = 100; p.ForeN = 90; p.Sword = 120; }), 100),
        ]);

        Clip("falling", Enumerable.Range(0, 3).Select(i => (With(Air(30 - i * 5, 10, -10, -30 + i * 5), p =>
        {
            // These lines replace Air's height, arms, sword and feet, leaving little more than its
            // leg angles. The scarf moves from -150 to -166, streaming up behind him as he drops.
            p.HipY = -21;
            p.ScarfDir = -150 - i * 8;
            p.UpperN = -75 - i * 4; p.ForeN = -50; p.UpperF = 70 + i * 5; p.ForeF = 100; p.Sword = -105 - i * 6;
            p.FootN = 100; p.FootF = 120; p.Phase = i * 2; p.HeadDY = 1;
        }), 100)));

        // hurt: a jolt back, then recovering to the stance.
        Clip("hurt",
        [
            (With(Stand(), p => { p.HipX = -2; p.Lean = -18; p.Face = Face.Hurt; p.HeadDX = -1; p.UpperN = -40; p.ForeN = -10; p.Sword = -60; p.UpperF = -50; p.ForeF = -20; p.ThighN = 30; p.ShinN = 10; p.ScarfDir = 20; }), 70),
            (With(Stand(), p => { p.HipX = -2; p.Lean = -12; p.Face = Face.Hurt; p.UpperN = -30; p.ForeN = 0; p.Sword = -40; p.UpperF = -35; p.ForeF = 0; p.ThighN = 25; p.Bob = 1; p.ScarfDir = 5; }), 100),
            (With(Stand(), p => { p.HipX = -1; p.Lean = -4; p.Face = Face.Blink; p.UpperN = 0; p.ForeN = 40; p.Sword = 60; p.Bob = 1; p.ScarfDir = -10; }), 100),
            (With(Stand(), p => { p.Lean = 0; p.ForeN = 60; p.Sword = 100; }), 100),
        ], new() { ["HurtOff"] = 3 });

        // wallSlide: pressed to the wall on the right, boot and hand dragging on it.
        Clip("wallSlide", Enumerable.Range(0, 3).Select(i => (new Pose
        {
            HipY = -18, HipX = 1, Lean = -8,
            ThighN = 75, ShinN = 10, FootN = 175, ThighF = 10, ShinF = -15, FootF = 130,
            UpperN = 20, ForeN = 0, Sword = -20,
            UpperF = 130, ForeF = 110, Shield = ShieldHold.Back,
            ScarfDir = -150 - i * 10, Phase = i, Bob = i == 1 ? 1 : 0, HeadDX = -1,
        }, 100)));

        // Events fall on frames 0 and 4 as in the run, when the near and then the far thigh is
        // furthest forward. The cycle lasts 880 ms.
        Clip("walking", Enumerable.Range(0, 8).Select(i => (Walk(i), 110)),
            new() { ["RunSound3"] = 0, ["RunningSound1"] = 0, ["RunSound1"] = 4, ["RunningSound2"] = 4 });

        // rolling: dip, a tucked somersault in quarter turns, and up again.
        Pose Ball() => new()
        {
            Curled = true,
            HipY = -12, Lean = 82, ThighN = 108, ShinN = -55, ThighF = 96, ShinF = -68, FootN = 20, FootF = 20,
            UpperN = 115, ForeN = 30, UpperF = 125, ForeF = 40, NoSword = true, Shield = ShieldHold.Back, HeadDY = 3, HeadDX = 1,
            ScarfDir = -100, SpinCentre = (36, 49), RestOnGround = true,
        };
        // Frames 1 to 5 are the ball, with Spin going 0, 1, 2, 3 and back to 0 for one full turn.
        // The dust events follow that span: on at frame 1, off at frame 6, where he is on his feet
        // again.
        Clip("rolling",
        [
            (With(Stand(), p => { p.Lean = 35; p.ThighN = 60; p.ShinN = -20; p.ThighF = 20; p.ShinF = -40; p.UpperN = 60; p.ForeN = 90; p.Sword = -100; p.ScarfDir = -70; p.Bob = 2; }), 50),
            (With(Ball(), p => { p.Spin = 0; p.Phase = 1; p.Overlay = (c, j) => RollArc(c, j, 0); }), 50),
            (With(Ball(), p => { p.Spin = 1; p.Phase = 2; p.Overlay = (c, j) => RollArc(c, j, 1); }), 50),
            (With(Ball(), p => { p.Spin = 2; p.Phase = 3; p.Overlay = (c, j) => RollArc(c, j, 2); }), 50),
            (With(Ball(), p => { p.Spin = 3; p.Phase = 4; p.Overlay = (c, j) => RollArc(c, j, 3); }), 50),
            (With(Ball(), p => { p.Spin = 0; p.Phase = 5; }), 50),
            (With(Stand(), p => { p.Lean = 30; p.ThighN = 70; p.ShinN = -10; p.ThighF = 10; p.ShinF = -50; p.UpperN = 40; p.ForeN = 80; p.Sword = -90; p.Bob = 3; p.ScarfDir = -90; }), 60),
            (With(Stand(), p => { p.Lean = 12; p.ThighN = 30; p.ShinN = 0; p.ForeN = 70; p.Sword = 100; p.Bob = 1; p.ScarfDir = -60; }), 70),
        ], new() { ["SlideDustOn"] = 1, ["SlideDustOff"] = 6, ["RollBool"] = 7 });

        // attack1: wind-up over the shoulder, a forward overhead cut, follow-through low.
        Pose Lunge() => With(Stand(), p => { p.ThighN = 35; p.ShinN = 5; p.ThighF = -25; p.ShinF = -20; });
        // In the two smear frames SmearTo equals Sword, so the trail ends on the blade. The first
        // starts at 215, the same direction as -145 and close to the wind-up's -150; written this
        // way, the numbers fall through 180, over his head, to 105 in front.
        Clip("attack1",
        [
            (With(Stand(), p => { p.Lean = -6; p.HipX = -1; p.UpperN = -150; p.ForeN = -170; p.Sword = -135; p.SwordBehind = true; p.Bob = 1; p.ScarfDir = -20; p.UpperF = 40; p.ForeF = 70; }), 90),
            (With(Stand(), p => { p.Lean = -8; p.HipX = -1; p.UpperN = -160; p.ForeN = 180; p.Sword = -150; p.SwordBehind = true; p.Bob = 1; p.ScarfDir = -25; p.Face = Face.Shout; p.UpperF = 45; p.ForeF = 75; }), 60),
            (With(Lunge(), p => { p.Lean = 12; p.HipX = 2; p.UpperN = 110; p.ForeN = 110; p.Sword = 105; p.SmearFrom = 215; p.SmearTo = 105; p.ScarfDir = -70; p.Face = Face.Shout; p.UpperF = -20; p.ForeF = 20; }), 50),
            (With(Lunge(), p => { p.Lean = 16; p.HipX = 3; p.Bob = 1; p.UpperN = 80; p.ForeN = 75; p.Sword = 55; p.SmearFrom = 140; p.SmearTo = 55; p.ScarfDir = -85; p.Face = Face.Shout; p.UpperF = -30; p.ForeF = 10; }), 60),
            (With(Lunge(), p => { p.Lean = 16; p.HipX = 3; p.Bob = 1; p.UpperN = 55; p.ForeN = 40; p.Sword = 25; p.ScarfDir = -70; p.UpperF = -25; p.ForeF = 15; }), 80),
            (With(Lunge(), p => { p.Lean = 8; p.HipX = 2; p.UpperN = 30; p.ForeN = 60; p.Sword = 80; p.ScarfDir = -50; }), 90),
            (With(Stand(), p => { p.Lean = 2; p.HipX = 1; p.UpperN = 20; p.ForeN = 70; p.Sword = 110; p.ScarfDir = -35; }), 100),
        ], new() { ["Attack1Not"] = 0, ["AttackSwingSound1"] = 2, ["Attck"] = 3, ["Attack2Start"] = 3, ["AttackOff"] = 6 });

        // attack2: blade dropped behind, then a rising cut that ends high.
        Clip("attack2",
        [
            (With(Lunge(), p => { p.Lean = 10; p.Bob = 2; p.UpperN = -30; p.ForeN = -50; p.Sword = -35; p.ScarfDir = -60; p.UpperF = 30; p.ForeF = 70; }), 70),
            (With(Lunge(), p => { p.Lean = 14; p.Bob = 2; p.UpperN = -40; p.ForeN = -60; p.Sword = -25; p.ScarfDir = -70; p.Face = Face.Shout; p.UpperF = 35; p.ForeF = 75; }), 50),
            (With(Lunge(), p => { p.Lean = 4; p.HipX = 2; p.UpperN = 100; p.ForeN = 120; p.Sword = 115; p.SmearFrom = -25; p.SmearTo = 115; p.ScarfDir = -80; p.Face = Face.Shout; p.UpperF = -10; p.ForeF = 20; }), 50),
            (With(Lunge(), p => { p.Lean = -4; p.HipX = 2; p.Bob = -1; p.UpperN = 150; p.ForeN = 165; p.Sword = 170; p.SmearFrom = 60; p.SmearTo = 170; p.ScarfDir = -60; p.Face = Face.Shout; p.UpperF = -20; p.ForeF = 10; }), 60),
            (With(Lunge(), p => { p.Lean = -6; p.HipX = 2; p.Bob = -1; p.UpperN = 165; p.ForeN = -170; p.Sword = -160; p.ScarfDir = -40; p.UpperF = -20; p.ForeF = 20; }), 80),
            (With(Lunge(), p => { p.Lean = 0; p.HipX = 1; p.UpperN = 60; p.ForeN = 120; p.Sword = 150; p.ScarfDir = -40; }), 90),
            (With(Stand(), p => { p.HipX = 1; p.UpperN = 25; p.ForeN = 75; p.Sword = 115; p.ScarfDir = -30; }), 100),
        ], new() { ["Attack2End"] = 0, ["AttackSwingSound2"] = 2, ["Attck"] = 3, ["Attack3Start"] = 3, ["AttackOff"] = 6 });

        // attack3: a hop and a heavy two-beat slam into the ground.
        Clip("attack3",
        [
            (With(Stand(), p => { p.Lean = -4; p.Bob = 3; p.ThighN = 45; p.ShinN = -15; p.ThighF = -20; p.ShinF = -45; p.UpperN = -165; p.ForeN = -175; p.Sword = -150; p.SwordBehind = true; p.ScarfDir = -20; p.UpperF = 60; p.ForeF = 90; }), 90),
            (With(Stand(), p => { p.HipY = -22; p.Lean = -8; p.ThighN = 40; p.ShinN = -20; p.ThighF = 0; p.ShinF = -40; p.FootN = 130; p.FootF = 140; p.UpperN = 175; p.ForeN = -170; p.Sword = -165; p.SwordBehind = true; p.ScarfDir = -10; p.Face = Face.Shout; p.UpperF = 70; p.ForeF = 100; }), 70),
            (With(Stand(), p => { p.HipY = -18; p.HipX = 2; p.Lean = 18; p.ThighN = 45; p.ShinN = 0; p.ThighF = -20; p.ShinF = -40; p.UpperN = 100; p.ForeN = 95; p.Sword = 90; p.SmearFrom = 200; p.SmearTo = 85; p.ScarfDir = -120; p.Face = Face.Shout; p.UpperF = -20; p.ForeF = 20; }), 40),
            (With(Stand(), p => { p.HipX = 3; p.Lean = 28; p.Bob = 4; p.ThighN = 70; p.ShinN = -5; p.ThighF = -35; p.ShinF = -60; p.UpperN = 60; p.ForeN = 45; p.Sword = 30; p.SmearFrom = 110; p.SmearTo = 30; p.ScarfDir = -110; p.Face = Face.Shout; p.UpperF = -30; p.ForeF = 0; p.Overlay = Impact; }), 70),
            (With(Stand(), p => { p.HipX = 3; p.Lean = 28; p.Bob = 4; p.ThighN = 70; p.ShinN = -5; p.ThighF = -35; p.ShinF = -60; p.UpperN = 60; p.ForeN = 45; p.Sword = 30; p.ScarfDir = -80; p.UpperF = -30; p.ForeF = 0; p.Overlay = Dust; }), 90),
            (With(Stand(), p => { p.HipX = 2; p.Lean = 16; p.Bob = 2; p.ThighN = 45; p.ShinN = 0; p.ThighF = -25; p.ShinF = -40; p.UpperN = 45; p.ForeN = 50; p.Sword = 60; p.ScarfDir = -50; }), 100),
            (With(Stand(), p => { p.HipX = 1; p.Lean = 6; p.Bob = 1; p.UpperN = 30; p.ForeN = 65; p.Sword = 95; p.ScarfDir = -35; }), 100),
            (With(Stand(), p => { p.UpperN = 18; p.ForeN = 70; p.Sword = 115; p.ScarfDir = -30; }), 100),
        ], new() { ["Attack3End"] = 1, ["AttackSwingSound1"] = 2, ["AttackShake"] = 3, ["AttackOff"] = 7 });

        // The sword leaves the hand in the fourth frame: NoSword and the DroppedSword overlay
        // start together, so that it is not drawn twice. Spin 3 then lays the upright Lying pose
        // flat, and the last three frames are identical to stretch the ending by 900 ms.
        Clip("death",
        [
            (With(Stand(), p => { p.HipX = -2; p.Lean = -18; p.Face = Face.Hurt; p.UpperN = -40; p.ForeN = -10; p.Sword = -60; p.UpperF = -50; p.ForeF = -20; p.ScarfDir = 20; }), 90),
            (With(Stand(), p => { p.HipX = -3; p.Lean = -10; p.Bob = 2; p.Face = Face.Hurt; p.ThighN = 40; p.ShinN = -10; p.UpperN = -20; p.ForeN = 10; p.Sword = 20; p.UpperF = -20; p.ForeF = 10; }), 110),
            (With(Stand(), p => { p.Lean = 15; p.ThighN = 90; p.ShinN = 0; p.ThighF = 10; p.ShinF = -85; p.FootF = 170; p.Face = Face.Blink; p.UpperN = 10; p.ForeN = 20; p.Sword = 60; p.UpperF = 0; p.ForeF = 10; p.HeadDY = 1; }), 140),
            (With(Stand(), p => { p.Lean = 30; p.ThighN = 90; p.ShinN = 0; p.ThighF = 10; p.ShinF = -85; p.FootF = 170; p.Face = Face.Dead; p.UpperN = 20; p.ForeN = 10; p.NoSword = true; p.UpperF = 10; p.ForeF = 0; p.HeadDY = 2; p.Overlay = DroppedSword; }), 160),
            (With(Lying(), p => { p.Spin = 3; p.Overlay = DroppedSword; p.Face = Face.Hurt; }), 120),
            (With(Lying(), p => { p.Spin = 3; p.Overlay = DroppedSword; }), 200),
            (With(Lying(), p => { p.Spin = 3; p.Overlay = DroppedSword; }), 300),
            (With(Lying(), p => { p.Spin = 3; p.Overlay = DroppedSword; }), 400),
        ]);

        // blockIdle: shield up in front, sword drawn back ready.
        Pose Guard() => new()
        {
            ThighN = 28, ShinN = 6, ThighF = -22, ShinF = -12, Lean = 4,
            UpperN = -35, ForeN = 10, Sword = -130, UpperF = 70, ForeF = 95, Shield = ShieldHold.Front,
            ScarfDir = -30,
        };
        // Frames 1 and 2 shift the body by one pixel and the scarf drifts from -30 to -39, a slow
        // sway over 560 ms.
        Clip("blockIdle", Enumerable.Range(0, 4).Select(i => (With(Guard(), p => { p.Bob = i is 1 or 2 ? 1 : 0; p.Phase = i; p.ScarfDir = -30 - i * 3; }), 140)));

        // The recoil eases out through HipX -3, -2 and -1, and the last frame is back at Guard's
        // own values. That is the stance blockIdle begins with, so the two clips join without a
        // jump.
        Clip("block",
        [
            (With(Guard(), p => { p.HipX = -3; p.Lean = -6; p.Bob = 1; p.Face = Face.Shout; p.ScarfDir = 0; p.Overlay = ShieldSpark; }), 60),
            (With(Guard(), p => { p.HipX = -2; p.Lean = -3; p.Bob = 1; p.ScarfDir = -10; }), 80),
            (With(Guard(), p => { p.HipX = -1; p.ScarfDir = -20; }), 90),
            (With(Guard(), p => { p.ScarfDir = -30; }), 90),
        ], new() { ["StillBlockOff"] = 3 });

        // attackFallStart: plunging point-down, knees tucked, wind rushing past.
        Clip("attackFallStart", Enumerable.Range(0, 3).Select(i => (new Pose
        {
            HipY = -24, ThighN = 70, ShinN = -30, ThighF = 50, ShinF = -45, FootN = 150, FootF = 160,
            UpperN = 30, ForeN = 10, Sword = 2, UpperF = 40, ForeF = 20, Shield = ShieldHold.Back,
            ScarfDir = 175 - i * 12, Phase = i, Face = Face.Shout, Overlay = (c, j) => SpeedLines(c, j, i),
        }, 70)), new() { ["AttackSwingSound2"] = 0, ["ArrowAttack"] = 1 });

        // The first two frames share the same body angles; the scarf, face, overlay and duration
        // change, so the dust settles around a still figure. The sword starts at 5, carrying on
        // from the 2 it has in the plunge.
        Clip("attackFallEnd",
        [
            (With(Stand(), p => { p.Bob = 6; p.Lean = 25; p.ThighN = 90; p.ShinN = -5; p.ThighF = -20; p.ShinF = -80; p.FootF = 160; p.UpperN = 50; p.ForeN = 20; p.Sword = 5; p.ScarfDir = 150; p.Face = Face.Shout; p.Overlay = SlamDust; }), 60),
            (With(Stand(), p => { p.Bob = 6; p.Lean = 25; p.ThighN = 90; p.ShinN = -5; p.ThighF = -20; p.ShinF = -80; p.FootF = 160; p.UpperN = 50; p.ForeN = 20; p.Sword = 5; p.ScarfDir = 60; p.Overlay = Dust; }), 100),
            (With(Stand(), p => { p.Bob = 5; p.Lean = 20; p.ThighN = 85; p.ShinN = -5; p.ThighF = -15; p.ShinF = -75; p.FootF = 160; p.UpperN = 45; p.ForeN = 25; p.Sword = 10; p.ScarfDir = -10; }), 120),
            (With(Stand(), p => { p.Bob = 2; p.Lean = 10; p.ThighN = 40; p.ShinN = 0; p.UpperN = 30; p.ForeN = 60; p.Sword = 80; p.ScarfDir = -30; }), 100),
            (With(Stand(), p => { p.ForeN = 70; p.Sword = 110; }), 100),
        ], new() { ["AttackFall"] = 0, ["AttackOff"] = 4 });

        return (atlas, events);
    }

    /// <summary>
    /// An upright body with almost straight limbs. It is the Spin value added by the death frames
    /// that puts him on his back, so these angles must be read before that turn.
    /// </summary>
    private static Pose Lying() => new()
    {
        ThighN = 5, ShinN = 0, ThighF = -5, ShinF = 0, UpperN = 10, ForeN = 0, UpperF = -10, ForeF = 5,
        NoSword = true, Shield = ShieldHold.Back, Face = Face.Dead, ScarfDir = 0,
        SpinCentre = (36, 44), RestOnGround = true,
    };

    /// <summary>A faint arc trailing the ball's top: the spin reads even in still frames.</summary>
    private static void RollArc(Canvas c, Joints j, int i)
    {
        // Measured from the ground joint, so the arc stays with the ball.
        float cx = j.Ground.X, cy = j.Ground.Y - 11;
        for (int k = 0; k < 14; k++)
        {
            // Fourteen dots spaced 6 degrees apart cover 78 degrees, and each later roll frame
            // shifts the whole arc by 4.
            float a = -100 - k * 6 + i * 4;
            var d = Figure.Dir(a + 180);
            int x = (int)(cx + d.X * 12), y = (int)(cy + d.Y * 12);
            // Only clear pixels are written, so the arc does not paint over the ball. Alpha falls
            // from 200 at k = 0 to 44 at k = 13, which stays within a byte; a longer loop would
            // need a smaller step.
            if (c[x, y].IsClear) c[x, y] = (k < 7 ? Pal.White : Pal.Sky).WithAlpha((byte)(200 - k * 12));
        }
    }

    /// <summary>
    /// Paints the sword lying ahead of him, its blade in the two rows above the ground joint's row.
    /// Frames that use it set NoSword.
    /// </summary>
    private static void DroppedSword(Canvas c, Joints j)
    {
        int y = j.Ground.Y is var gy ? (int)gy - 2 : 0;
        int x = (int)j.Ground.X + 8;
        c.HLine(x, x + 13, y, Pal.Slate3);
        c.HLine(x, x + 13, y + 1, Pal.Slate1);
        c[x + 14, y + 1] = Pal.Slate2;
        c.VLine(x - 1, y - 2, y + 1, Pal.Gold1);
        c.HLine(x - 4, x - 2, y + 1, Pal.Brown1);
        // The outline is applied to the whole canvas, not to a sword mask, so it has to come after
        // all the strokes above.
        c.Outline(Pal.Ink);
    }

    /// <summary>
    /// Adds sparks to the same puffs that Dust draws. The next attack3 frame uses Dust alone, so
    /// the sparks vanish while the dust stays in place.
    /// </summary>
    private static void Impact(Canvas c, Joints j)
    {
        int gx = (int)j.Ground.X + 20, gy = (int)j.Ground.Y - 1;
        Effects.Sparks(c, gx, gy, 7, 0xA11u);
        Dust(c, j);
    }

    /// <summary>
    /// The puffs are uneven on purpose of the pose: one lies 18 pixels ahead, where the blow lands,
    /// and the other 6 behind his feet.
    /// </summary>
    private static void Dust(Canvas c, Joints j)
    {
        int gx = (int)j.Ground.X, gy = (int)j.Ground.Y - 1;
        Effects.DustPuff(c, gx + 18, gy, 5, 0xD5u);
        Effects.DustPuff(c, gx - 6, gy, 3, 0xD6u);
    }

    /// <summary>
    /// For the landing after the plunge: the puffs spread to both sides, at -13 and +15, instead of
    /// gathering in front as in Dust.
    /// </summary>
    private static void SlamDust(Canvas c, Joints j)
    {
        int gx = (int)j.Ground.X, gy = (int)j.Ground.Y - 1;
        Effects.DustPuff(c, gx - 13, gy, 5, 0xE1u);
        Effects.DustPuff(c, gx + 15, gy, 5, 0xE2u);
        Effects.Sparks(c, gx + 9, gy, 5, 0xE3u);
    }

    /// <summary>
    /// Follows the far hand, not the ground. The front shield is centred 1.5 pixels ahead of that
    /// hand and is 3 wide on each side, so its edge is at 4.5 and the sparks at 5 start right in
    /// front of it.
    /// </summary>
    private static void ShieldSpark(Canvas c, Joints j) =>
        Effects.Sparks(c, (int)j.HandF.X + 5, (int)j.HandF.Y - 2, 6, 0x5Au);

    /// <summary>
    /// The lines keep fixed columns around the hip, while their height and length change with the
    /// frame, so they seem to rush past.
    /// </summary>
    private static void SpeedLines(Canvas c, Joints j, int i)
    {
        int x0 = (int)j.Hip.X;
        int[] xs = [-9, -4, 3, 8, 12];
        for (int k = 0; k < xs.Length; k++)
        {
            // Lengths run from 5 to 10 pixels. For i = 0 they are 5, 8, 5, 8, 5 and for i = 1 they
            // are 7, 10, 7, 10, 7. The remainder replaces random numbers, so the same frame comes
            // out the same on each build.
            int len = 5 + (k * 3 + i * 2) % 6;
            // The top lies between 16 and 9 pixels above the neck; for i = 0 the added offsets are
            // 0, 5, 2, 7 and 4.
            int top = (int)j.Neck.Y - 16 + (k * 5 + i * 3) % 8;
            c.VLine(x0 + xs[k], top, top + len, (k % 2 == 0 ? Pal.White : Pal.Sky).WithAlpha(200));
        }
    }
}
