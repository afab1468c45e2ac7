/*
 * Builds the guard captain's animation atlas, and a table of which frame in each clip raises which
 * named event. GuardArt.Build creates a plain and a shielded figure, calibrates both on the
 * standing pose, then runs AddClips for each, so the same clips exist with and without the
 * "shield_" prefix. A clip is a list of poses with durations: a base pose is copied, its angles
 * are edited, and Render, inherited from Figure, turns it into a frame, with DrawBody painting the
 * body back to front. Event numbers are zero-based positions in the clip, so inserting or removing
 * a frame means renumbering them.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The guard captain: an old soldier with a grey beard, a plumed helmet, a steel breastplate
/// under a red tabard, a dark cape and a broadsword; the shield variant carries a kite shield.
/// </summary>
public sealed class GuardFigure : Figure
{
    /// <summary>
    /// Decides whether a shield is painted at all. The shared poses name a shield hold for both
    /// variants, and the plain figure ignores it.
    /// </summary>
    private readonly bool _shield;

    public GuardFigure(bool shield)
    {
        _shield = shield;
        // The pivot is at mid-width, two pixels above the cell's bottom edge. That leaves 44
        // pixels on either side for an arm and blade reaching 5.5 + 5.5 + 19 = 30 from the
        // shoulder, before lean and hip shift are added.
        CellW = 88; CellH = 72; PivotX = 44; PivotY = 70;
        Thigh = 8.5f; Shin = 8; Torso = 12; Upper = 5.5f; Fore = 5.5f; Blade = 19; FootH = 2;
        ThighR = 2.0f; ShinR = 1.7f; UpperR = 1.6f; ForeR = 1.4f;
    }

    // Head facing right: r/R plume, T/t/u helmet, S/k skin, e eye, b brow, g/G beard, n nose.
    private const string HeadGrid = """
        ...rRr.....
        ..rRRrr....
        ..uTTTTtu..
        .uTTttttttu
        .utttttttuu
        .uttkSSbbb.
        .utkkSSSeSn
        .utkSSSSSSn
        ..ukgGGGGg.
        ..ggGGGGGg.
        ...gGGGGg..
        ....gggg...
        """;

    /// <summary>
    /// Keys must cover the letters used in HeadGrid. Head also repaints the eye, brow and mouth by
    /// fixed column and row, so moving those in the grid means changing the numbers there.
    /// </summary>
    private static readonly Dictionary<char, Rgba> HeadLegend = new()
    {
        ['r'] = Pal.Red1, ['R'] = Pal.Red2, ['T'] = Pal.Slate2, ['t'] = Pal.Slate1, ['u'] = Pal.Slate0,
        ['S'] = Pal.Skin2, ['k'] = Pal.Skin1, ['e'] = Pal.Ink, ['b'] = Pal.White, ['n'] = Pal.Skin1,
        ['g'] = Pal.Slate3, ['G'] = Pal.White,
    };

    /// <summary>
    /// In this ramp and the four below, the first two entries are the same colour, so four shading
    /// steps give three tones.
    /// </summary>
    private static readonly Ramp Tabard = new(Pal.Red0, Pal.Red0, Pal.Red1, Pal.Red2);
    private static readonly Ramp Cape = new(Pal.Purple0, Pal.Purple0, Pal.Red0, Pal.Red1);
    private static readonly Ramp Boots = new(Pal.Brown0, Pal.Brown0, Pal.Brown1, Pal.Brown2);
    private static readonly Ramp Mail = new(Pal.Slate0, Pal.Slate0, Pal.Slate1, Pal.Slate2);
    private static readonly Ramp Hose = new(Pal.Plum, Pal.Plum, Pal.Brown0, Pal.Brown1);

    /// <summary>
    /// Later shapes cover earlier ones, so the order of the calls is the depth order: cape, far
    /// limbs, torso, near leg, head, held shield, near arm. Moving a call changes what hides what.
    /// </summary>
    protected override void DrawBody(Canvas c, Pose p, Joints j)
    {
        Rgba seam = Pal.Ink;
        var up = Dir(180 - p.Lean);
        // Both axes turn with Lean and stay at right angles, so offsets given through At follow
        // the torso. A lean of 18 gives directions 162 and 72 instead of 180 and 90.
        var fwd = Dir(90 - p.Lean);
        (float X, float Y) At((float X, float Y) o, float f, float u) => (o.X + fwd.X * f + up.X * u, o.Y + fwd.Y * f + up.Y * u);

        // Cape from the shoulders, trailing with the motion.
        var c0 = At(j.Neck, -3.5f, 0);
        var c1 = Add(c0, p.ScarfDir, 10);
        // The wave stays between -2 and 2, so the lower cape segment bends 2 to 18 degrees from
        // the upper one and the hem shifts by up to two pixels. Phase 0 gives no wave.
        float wave = MathF.Sin(p.Phase * 1.4f) * 2;
        var c2 = Add(c1, p.ScarfDir + 10 + wave * 4, 8);
        // The points go down one edge of the cape and back up the other; in another order the
        // outline would cross itself.
        var cape = NewMask().Polygon(c0, At(j.Neck, -0.5f, 0), (c1.X + 2, c1.Y + 1), (c2.X + 2 + wave, c2.Y), (c2.X - 3 + wave, c2.Y - 1), (c1.X - 3, c1.Y));
        c.Shade(cape, Cape);

        // Far arm.
        Limb(c, j.Shoulder, j.ElbowF, UpperR, UpperR, Mail.Darker(), null);
        // Far limbs use darkened ramps so they can be told apart from the near ones when they
        // cross.
        Limb(c, j.ElbowF, j.HandF, ForeR, 1.2f, Ramp.Steel.Darker(), null);
        // A shield on the back is painted this early so that legs, torso and head cover it; the
        // other holds wait until after the head.
        if (_shield && p.Shield == ShieldHold.Back) Shield(c, p, j);

        // Far leg.
        Limb(c, j.Hip, j.KneeF, ThighR, 1.8f, Hose.Darker(), seam);
        Limb(c, j.KneeF, j.AnkleF, ShinR, 1.5f, Boots.Darker(), seam);
        Boot(c, j.AnkleF, p.FootF, Boots.Darker(), seam, 5);

        // Breastplate and tabard.
        var chest = NewMask().Polygon(
            At(j.Neck, -4.5f, 0.5f), At(j.Neck, 4.2f, 0.5f), At(j.Neck, 5.2f, -4f),
            At(j.Hip, 4.4f, 2), At(j.Hip, -4.6f, 2));
        c.Shade(chest, Ramp.Steel, seam);
        // The cloth reaches six pixels below the hip. It is painted after the far leg and before
        // the near one, so it hangs between them.
        var tabard = NewMask().Polygon(
            At(j.Neck, -3.6f, -1), At(j.Neck, 3.8f, -1), At(j.Hip, 4.4f, 1.5f),
            At(j.Hip, 4.6f, -6f), At(j.Hip, -3.5f, -6f), At(j.Hip, -3.8f, 1.5f));
        c.Shade(tabard, Tabard, null);
        // A gold lantern badge on the tabard.
        var badge = At(j.Hip, 1.2f, 5.5f);
        c[(int)badge.X, (int)badge.Y] = Pal.Gold2;
        c[(int)badge.X, (int)badge.Y + 1] = Pal.Gold1;
        // The belt runs one pixel above the hip, across the seam between breastplate and skirt,
        // and must come after the tabard to be seen.
        var b0 = At(j.Hip, -4.6f, 1); var b1 = At(j.Hip, 4.4f, 1);
        c.Shade(NewMask().Line(b0.X, b0.Y, b1.X, b1.Y, 1.0f), Ramp.Leather, null, false);
        var bk = At(j.Hip, 3.2f, 1);
        c[(int)bk.X, (int)bk.Y] = Pal.Gold2;

        // Near leg.
        Limb(c, j.Hip, j.KneeN, ThighR, 1.8f, Hose, seam);
        Limb(c, j.KneeN, j.AnkleN, ShinR, 1.5f, Boots, seam);
        // The knee plate follows both leg segments because it covers the joint where they meet.
        c.Shade(NewMask().Disc(j.KneeN.X + 0.5f, j.KneeN.Y, 1.6f), Ramp.Steel, seam);
        Boot(c, j.AnkleN, p.FootN, Boots, seam, 5);

        Head(c, p, j);

        // Held in front or at the side, the shield covers the head and torso but is still crossed
        // by the near arm and the sword.
        if (_shield && p.Shield != ShieldHold.Back && p.Shield != ShieldHold.None) Shield(c, p, j);

        // With SwordBehind set, the sword goes in before the arm and pauldron, which then cover
        // it, as in the overhead wind-up. Otherwise it is painted after them, further down.
        if (!p.NoSword && p.SwordBehind) Sword(c, j.HandN, p.Sword, Blade, 1.3f, Ramp.Blade, Ramp.Gold, Ramp.Leather);
        Limb(c, j.Shoulder, j.ElbowN, UpperR, UpperR, Mail, seam);
        Limb(c, j.ElbowN, j.HandN, ForeR, 1.3f, Ramp.Steel, seam);
        // Pauldron over the near shoulder.
        c.Shade(NewMask().Ellipse(j.Shoulder.X, j.Shoulder.Y + 0.5f, 3.2f, 2.6f), Ramp.Steel, seam);
        if (!p.NoSword && !p.SwordBehind) Sword(c, j.HandN, p.Sword, Blade, 1.3f, Ramp.Blade, Ramp.Gold, Ramp.Leather);
        // The glove comes last, so it closes over the grip whichever way the sword was layered.
        c.Shade(NewMask().Disc(j.HandN.X, j.HandN.Y, 1.3f), Ramp.Steel, seam, false);
    }

    private void Head(Canvas c, Pose p, Joints j)
    {
        var head = new Canvas(11, 12);
        head.Grid(0, 0, HeadGrid, HeadLegend);
        // Expressions are painted on the upright grid, before any turn, so the coordinates hold
        // for each head position. Column 8, row 6 is the eye; a blink covers it with skin. A face
        // without a case keeps the grid as drawn.
        switch (p.Face)
        {
            case Face.Blink: head[8, 6] = Pal.Skin1; break;
            case Face.Hurt: head[8, 6] = Pal.Ink; head[7, 6] = Pal.Ink; head[7, 5] = Pal.White; head[9, 8] = Pal.Red0; break;
            case Face.Shout: head[9, 8] = Pal.Red0; head[8, 8] = Pal.Red0; break;
            case Face.Dead: head[8, 6] = Pal.Skin1; head[7, 6] = Pal.Ink; head[8, 7] = Pal.Ink; break;
        }
        // A turn of 2 mirrors the head so that he looks behind him; it is not an upside-down head.
        // Other non-zero values are passed on as quarter turns, which swap the 11 by 12 size,
        // hence the loops below read head.Width and head.Height.
        if (p.HeadTurn == 2) head = head.FlipX();
        else if (p.HeadTurn != 0) head = head.Rotate90(p.HeadTurn);
        // Half the width is 5.5, but 6.5 is half a pixel more than half the height, so the head
        // sits slightly above its joint. MathF.Round takes halves to the even number: a joint at x
        // = 44 gives 38.5 and so column 38.
        int ox = (int)MathF.Round(j.HeadC.X - 5.5f), oy = (int)MathF.Round(j.HeadC.Y - 6.5f);
        var hm = NewMask();
        for (int y = 0; y < head.Height; y++)
            for (int x = 0; x < head.Width; x++)
                if (!head[x, y].IsClear) hm[ox + x, oy + y] = true;
        // The silhouette is shaded first to set the head off from what is behind it; the real head
        // pixels then cover the skin fill.
        c.Shade(hm, Ramp.Skin, Pal.Ink, false);
        c.Draw(head, ox, oy);
    }

    private static readonly Ramp ShieldFace = new(Pal.Red0, Pal.Red0, Pal.Red1, Pal.Red2);

    /// <summary>
    /// The shield follows the far hand, and both views are 19 pixels tall, so turning it does not
    /// change its apparent height. Front is the narrow edge-on view, 5 pixels wide; the other holds
    /// share the 12-pixel face.
    /// </summary>
    private void Shield(Canvas c, Pose p, Joints j)
    {
        var h = j.HandF;
        if (p.Shield == ShieldHold.Front)
        {
            float cx = h.X + 2, cy = h.Y - 1;
            var m = NewMask().Polygon((cx - 2.5f, cy - 9), (cx + 2.5f, cy - 9), (cx + 2.5f, cy + 4), (cx, cy + 10), (cx - 2.5f, cy + 4));
            c.Shade(m, Ramp.Steel, Pal.Ink);
            // The red face is a smaller copy of the outline, and the steel left uncovered around
            // it becomes the rim.
            var face = NewMask().Polygon((cx - 1.5f, cy - 8), (cx + 1.5f, cy - 8), (cx + 1.5f, cy + 3.5f), (cx, cy + 8), (cx - 1.5f, cy + 3.5f));
            c.Shade(face, ShieldFace, null);
            c.VLine((int)cx, (int)cy - 7, (int)cy + 6, Pal.Gold1);
        }
        else
        {
            // Kite shield seen face on.
            float cx = h.X, cy = h.Y - 3;
            var m = NewMask().Polygon((cx - 6, cy - 8), (cx + 6, cy - 8), (cx + 6, cy + 2), (cx, cy + 11), (cx - 6, cy + 2));
            c.Shade(m, Ramp.Steel, Pal.Ink);
            var face = NewMask().Polygon((cx - 4.6f, cy - 6.8f), (cx + 4.6f, cy - 6.8f), (cx + 4.6f, cy + 1.6f), (cx, cy + 9), (cx - 4.6f, cy + 1.6f));
            c.Shade(face, ShieldFace, null);
            // A gold cross, the captain's mark.
            c.VLine((int)cx, (int)cy - 6, (int)cy + 7, Pal.Gold2);
            c.HLine((int)cx - 4, (int)cx + 4, (int)cy - 3, Pal.Gold2);
            // These strokes repeat the cross one pixel to the right and down as its shadow. Coming
            // later, they win where they meet the bright ones.
            c.VLine((int)cx + 1, (int)cy - 5, (int)cy + 6, Pal.Gold0);
            c.HLine((int)cx - 3, (int)cx + 4, (int)cy - 2, Pal.Gold0);
        }
    }
}

/// <summary>The guard captain's clips (plain and shield variants) and their event frames.</summary>
public static class GuardArt
{
    /// <summary>
    /// Returns a new pose on each call. It is the base for the clips other than walk and for
    /// calibration too, so changing an angle here shifts them all except where a frame sets its own
    /// value. Limb angles count from 0 straight down through 90 forward to 180 up.
    /// </summary>
    private static Pose Stand() => new()
    {
        ThighN = 12, ShinN = 0, ThighF = -10, ShinF = -4,
        UpperN = 10, ForeN = 55, Sword = 25, UpperF = 20, ForeF = 60, Shield = ShieldHold.Side,
        ScarfDir = -12,
    };

    private static Pose Walk(int i)
    {
        (float t, float s)[] leg =
        [
            (24, 12), (14, 0), (0, -10), (-14, -18),
            (-22, -32), (-8, -46), (10, -30), (22, -2),
        ];
        // Both legs read the same eight-step cycle half a turn apart: at step 1 the near leg has
        // (14, 0) and the far leg takes entry 5, (-8, -46). The bob table is read without
        // wrapping, so i must stay within 0 to 7.
        var n = leg[i % 8];
        var f = leg[(i + 4) % 8];
        float[] bob = [0, 1, 0, 0, 0, 1, 0, 0];
        // The arms swing against the legs. At step 0 the near thigh is forward at 24 while the
        // near upper arm is at 0 and the far one at 30; by step 4 the arms are at 20 and 10.
        float swing = MathF.Cos(i / 8f * MathF.PI * 2);
        return new Pose
        {
            Lean = 4, ThighN = n.t, ShinN = n.s, ThighF = f.t, ShinF = f.s, Bob = bob[i],
            UpperN = -10 * swing + 10, ForeN = 60 - 8 * swing, Sword = 30 - 6 * swing,
            UpperF = 10 * swing + 20, ForeF = 60, Shield = ShieldHold.Side, ScarfDir = -30, Phase = i,
        };
    }

    public static (Atlas Atlas, Dictionary<string, Dictionary<string, int>> Events) Build()
    {
        var plain = new GuardFigure(false);
        var shielded = new GuardFigure(true);
        // Both figures are calibrated on the same pose before a frame is rendered, and this must
        // stay ahead of AddClips.
        plain.Calibrate(Stand());
        shielded.Calibrate(Stand());
        // The plain figure's cell and pivot serve both variants, which works because the
        // constructor sets the same numbers whatever the shield flag is.
        var atlas = new Atlas("guard", plain.CellW, plain.CellH, plain.PivotX, plain.PivotY);
        var events = new Dictionary<string, Dictionary<string, int>>();
        // The prefix doubles as the switch: a non-empty one marks the shield variant and keeps its
        // clip names apart in the shared atlas.
        foreach (var (prefix, fig) in new[] { ("", plain), ("shield_", shielded) })
            AddClips(atlas, events, prefix, fig, prefix.Length > 0);
        return (atlas, events);
    }

    private static void AddClips(Atlas atlas, Dictionary<string, Dictionary<string, int>> events, string prefix, GuardFigure fig, bool shield)
    {
        // Tags are matched without the prefix, so one list serves both variants. Idle, walk and
        // wait are left out because they repeat.
        string[] once = ["attack", "attack2", "dying", "hurt", "block", "alert"];
        void Clip(string tag, IEnumerable<(Pose P, int Ms)> frames, Dictionary<string, int>? ev = null)
        {
            atlas.Add(prefix + tag, frames.Select(f => (fig.Render(f.P), f.Ms)), once.Contains(tag));
            // Clips without events still get an empty entry, so each tag added here can be looked
            // up in the table.
            events[prefix + tag] = ev ?? [];
        }
        // Edits go to a clone, so the pose passed in is left as it was.
        Pose With(Pose b, Action<Pose> a) { var p = b.Clone(); a(p); return p; }

        // One breath over six frames: where the value is 1 the body moves by one bob step, the
        // forearm goes from 55 to 51 and the sword from 25 to 22. It starts and ends at 0, so the
        // loop has no jump.
        float[] breath = [0, 0, 1, 1, 1, 0];
        Clip("idle", Enumerable.Range(0, 6).Select(i => (With(Stand(), p =>
        {
            p.Bob = breath[i]; p.ForeN = 55 - breath[i] * 4; p.Sword = 25 - breath[i] * 3; p.Phase = i;
            p.ScarfDir = -12 - (i % 3) * 3; p.Face = i == 3 ? Face.Blink : Face.Normal;
        }), 160)));

        Clip("walk", Enumerable.Range(0, 8).Select(i => (Walk(i), 110)));

        // attack: a big overhead chop.
        Pose Lunge() => With(Stand(), p => { p.ThighN = 32; p.ShinN = 4; p.ThighF = -24; p.ShinF = -18; });
        // Two slow frames raise the sword behind the body, then two fast ones bring it down with
        // smears, and the rest recover to a near stand. Angles wrap at 360: the wind-up ends at
        // -155, the same as 205, close to where the first smear starts at 215. Attck falls on the
        // second smear frame and Attck2True on the last frame.
        Clip("attack",
        [
            (With(Stand(), p => { p.Lean = -6; p.HipX = -2; p.Bob = 1; p.UpperN = -150; p.ForeN = -165; p.Sword = -140; p.SwordBehind = true; p.UpperF = 40; p.ForeF = 80; p.ScarfDir = -5; }), 120),
            (With(Stand(), p => { p.Lean = -9; p.HipX = -2; p.Bob = 1; p.UpperN = -160; p.ForeN = 180; p.Sword = -155; p.SwordBehind = true; p.UpperF = 45; p.ForeF = 85; p.Face = Face.Shout; p.ScarfDir = -5; }), 160),
            (With(Lunge(), p => { p.Lean = 12; p.HipX = 2; p.UpperN = 110; p.ForeN = 110; p.Sword = 100; p.SmearFrom = 215; p.SmearTo = 100; p.Face = Face.Shout; p.UpperF = -10; p.ForeF = 30; p.ScarfDir = -50; }), 60),
            (With(Lunge(), p => { p.Lean = 18; p.HipX = 3; p.Bob = 1; p.UpperN = 80; p.ForeN = 70; p.Sword = 50; p.SmearFrom = 130; p.SmearTo = 50; p.Face = Face.Shout; p.UpperF = -20; p.ForeF = 20; p.ScarfDir = -60; }), 80),
            (With(Lunge(), p => { p.Lean = 18; p.HipX = 3; p.Bob = 1; p.UpperN = 50; p.ForeN = 35; p.Sword = 20; p.UpperF = -20; p.ForeF = 20; p.ScarfDir = -40; }), 120),
            (With(Lunge(), p => { p.Lean = 8; p.HipX = 2; p.UpperN = 25; p.ForeN = 50; p.Sword = 30; p.ScarfDir = -25; }), 120),
            (With(Stand(), p => { p.HipX = 1; p.ScarfDir = -15; }), 120),
        ], new() { ["AttackSound1"] = 1, ["Attck"] = 3, ["Attck2True"] = 6 });

        // attack2: a straight lunge thrust.
        Clip("attack2",
        [
            (With(Stand(), p => { p.Lean = -4; p.HipX = -2; p.ThighN = 20; p.UpperN = -60; p.ForeN = 20; p.Sword = 95; p.UpperF = 50; p.ForeF = 90; p.ScarfDir = -10; }), 120),
            (With(Stand(), p => { p.Lean = -6; p.HipX = -3; p.ThighN = 20; p.UpperN = -70; p.ForeN = 30; p.Sword = 95; p.UpperF = 55; p.ForeF = 95; p.Face = Face.Shout; p.ScarfDir = -10; }), 140),
            (With(Lunge(), p => { p.Lean = 16; p.HipX = 4; p.ThighN = 45; p.ShinN = 10; p.ThighF = -35; p.ShinF = -35; p.UpperN = 85; p.ForeN = 92; p.Sword = 93; p.UpperF = -30; p.ForeF = 10; p.Face = Face.Shout; p.ScarfDir = -70; p.Overlay = (c, j) => Thrust(c, j); }), 60),
            (With(Lunge(), p => { p.Lean = 18; p.HipX = 5; p.ThighN = 45; p.ShinN = 10; p.ThighF = -35; p.ShinF = -35; p.UpperN = 88; p.ForeN = 92; p.Sword = 92; p.UpperF = -30; p.ForeF = 10; p.Face = Face.Shout; p.ScarfDir = -80; }), 100),
            (With(Lunge(), p => { p.Lean = 14; p.HipX = 4; p.ThighN = 40; p.ShinN = 8; p.ThighF = -30; p.ShinF = -30; p.UpperN = 75; p.ForeN = 85; p.Sword = 88; p.UpperF = -20; p.ForeF = 20; p.ScarfDir = -50; }), 120),
            (With(Lunge(), p => { p.Lean = 6; p.HipX = 2; p.UpperN = 30; p.ForeN = 60; p.Sword = 50; p.ScarfDir = -25; }), 120),
            (With(Stand(), p => { p.HipX = 1; p.ScarfDir = -15; }), 120),
        ], new() { ["AttackSound2"] = 1, ["Attck2"] = 3, ["AttackSound3"] = 3, ["AttackOff"] = 6 });

        // dying: hit, stagger, knees, and face down on the ground.
        Clip("dying",
        [
            (With(Stand(), p => { p.HipX = -2; p.Lean = -16; p.Face = Face.Hurt; p.UpperN = -40; p.ForeN = -10; p.Sword = -50; p.UpperF = -40; p.ForeF = -10; p.ScarfDir = 20; }), 100),
            (With(Stand(), p => { p.HipX = -3; p.Lean = -10; p.Bob = 2; p.Face = Face.Hurt; p.ThighN = 35; p.ShinN = -10; p.UpperN = -10; p.ForeN = 20; p.Sword = 20; p.ScarfDir = 10; }), 140),
            (With(Stand(), p => { p.Lean = 12; p.ThighN = 90; p.ShinN = 0; p.ThighF = 10; p.ShinF = -85; p.FootF = 170; p.Face = Face.Blink; p.UpperN = 10; p.ForeN = 20; p.Sword = 5; p.ScarfDir = -5; p.HeadDY = 1; }), 180),
            (With(Stand(), p => { p.Lean = 35; p.ThighN = 90; p.ShinN = 0; p.ThighF = 10; p.ShinF = -85; p.FootF = 170; p.Face = Face.Dead; p.UpperN = 30; p.ForeN = 20; p.NoSword = true; p.HeadDY = 2; p.ScarfDir = -20; p.Overlay = DroppedSword; }), 180),
            (With(Lying(), p => { p.Face = Face.Hurt; p.Overlay = DroppedSword; }), 120),
            (With(Lying(), p => { p.Overlay = (c, j) => { DroppedSword(c, j); Effects.DustPuff(c, (int)j.Ground.X + 2, (int)j.Ground.Y - 1, 4, 0x77u); }; }), 140),
            (With(Lying(), p => { p.Overlay = DroppedSword; }), 300),
            (With(Lying(), p => { p.Overlay = DroppedSword; }), 400),
        ], new() { ["Crock"] = 0, ["CameraShake"] = 5, ["death"] = 7 });

        // The recoil dies away frame by frame, lean going -15, -10, -4, 0, so HurtOff on frame 3
        // comes when he is standing again.
        Clip("hurt",
        [
            (With(Stand(), p => { p.HipX = -2; p.Lean = -15; p.Face = Face.Hurt; p.HeadDX = -1; p.UpperN = -35; p.ForeN = 0; p.Sword = -30; p.UpperF = -30; p.ForeF = 0; p.ThighN = 25; p.ScarfDir = 20; }), 80),
            (With(Stand(), p => { p.HipX = -2; p.Lean = -10; p.Bob = 1; p.Face = Face.Hurt; p.UpperN = -20; p.ForeN = 20; p.Sword = 0; p.ScarfDir = 5; }), 110),
            (With(Stand(), p => { p.HipX = -1; p.Lean = -4; p.Bob = 1; p.Face = Face.Blink; p.UpperN = 0; p.ForeN = 40; p.Sword = 15; }), 110),
            (With(Stand(), p => { p.ScarfDir = -10; }), 110),
        ], new() { ["HurtOff"] = 3 });

        // block: the shield takes the blow; without one the blade parries.
        Pose Block() => shield
            ? With(Stand(), p => { p.ThighN = 25; p.ShinN = 5; p.ThighF = -20; p.ShinF = -10; p.UpperF = 70; p.ForeF = 95; p.Shield = ShieldHold.Front; p.UpperN = -30; p.ForeN = 10; p.Sword = -120; })
            : With(Stand(), p => { p.ThighN = 25; p.ShinN = 5; p.ThighF = -20; p.ShinF = -10; p.UpperN = 60; p.ForeN = 120; p.Sword = 170; });
        // Sparks appear on the first frame alone, at the far hand for the shield or above the near
        // hand for the parrying blade. The hips then return from -3 to 0, and both variants raise
        // ShieldOff on the last frame.
        Clip("block",
        [
            (With(Block(), p => { p.HipX = -3; p.Lean = -6; p.Face = Face.Shout; p.ScarfDir = 5; p.Overlay = (c, j) => Effects.Sparks(c, shield ? (int)j.HandF.X + 5 : (int)j.HandN.X + 2, shield ? (int)j.HandF.Y - 3 : (int)j.HandN.Y - 8, 7, 0x61u); }), 80),
            (With(Block(), p => { p.HipX = -2; p.Lean = -3; p.ScarfDir = -5; }), 110),
            (With(Block(), p => { p.HipX = -1; p.ScarfDir = -10; }), 120),
            (With(Block(), p => { p.ScarfDir = -12; }), 120),
        ], new() { ["ShieldOff"] = 3 });

        // alert: the seeker spots the hero: a start, a hop back, weapon up.
        Clip("alert",
        [
            (With(Stand(), p => { p.HipX = -1; p.Lean = -10; p.Face = Face.Shout; p.UpperN = 40; p.ForeN = 100; p.Sword = 120; p.UpperF = 60; p.ForeF = 120; p.ScarfDir = 0; }), 90),
            (With(Stand(), p => { p.HipY = -24; p.HipX = -2; p.Lean = -12; p.ThighN = 30; p.ShinN = -20; p.ThighF = -10; p.ShinF = -40; p.FootN = 130; p.FootF = 140; p.Face = Face.Shout; p.UpperN = 60; p.ForeN = 130; p.Sword = 150; p.UpperF = 70; p.ForeF = 130; p.ScarfDir = 20; }), 100),
            (With(Stand(), p => { p.HipX = -2; p.Bob = 2; p.Lean = 6; p.ThighN = 35; p.ShinN = -5; p.ThighF = -25; p.ShinF = -30; p.UpperN = 50; p.ForeN = 100; p.Sword = 130; p.UpperF = 60; p.ForeF = 90; p.ScarfDir = -30; }), 120),
            (With(Stand(), p => { p.HipX = -1; p.Bob = 1; p.Lean = 8; p.ThighN = 30; p.ShinN = 0; p.ThighF = -22; p.ShinF = -20; p.UpperN = 40; p.ForeN = 95; p.Sword = 120; p.UpperF = 60; p.ForeF = 90; p.ScarfDir = -25; }), 160),
            (With(Stand(), p => { p.Lean = 6; p.ThighN = 28; p.ShinN = 0; p.ThighF = -20; p.ShinF = -15; p.UpperN = 35; p.ForeN = 90; p.Sword = 110; p.UpperF = 55; p.ForeF = 85; p.ScarfDir = -20; }), 200),
        ], new() { ["Crock"] = 0, ["SeekerOff"] = 4 });

        // wait: the seeker leans on his sword and looks about.
        Pose Lean() => With(Stand(), p => { p.UpperN = 55; p.ForeN = 20; p.Sword = 2; p.UpperF = 60; p.ForeF = 20; p.Lean = 6; p.ThighN = 8; p.ThighF = -6; });
        // A 1.4-second loop in two halves: he looks ahead and blinks, then the head is mirrored
        // and shifted two pixels back to look behind.
        Clip("wait",
        [
            (With(Lean(), p => { p.Phase = 0; }), 400),
            (With(Lean(), p => { p.Bob = 1; p.Phase = 1; p.Face = Face.Blink; }), 200),
            (With(Lean(), p => { p.HeadTurn = 2; p.HeadDX = -2; p.Phase = 2; }), 500),
            (With(Lean(), p => { p.HeadTurn = 2; p.HeadDX = -2; p.Bob = 1; p.Phase = 3; }), 300),
        ]);
    }

    /// <summary>
    /// The angles describe a straight body with the arms stretched past the head; Spin and
    /// RestOnGround lay it down. The sword is left out because DroppedSword paints it, and the
    /// shield goes on the back so the body covers it.
    /// </summary>
    private static Pose Lying() => new()
    {
        ThighN = 5, ShinN = 0, ThighF = -5, ShinF = 0, UpperN = 170, ForeN = 175, UpperF = 160, ForeF = 170,
        NoSword = true, Face = Face.Dead, ScarfDir = 10, Spin = 1, RestOnGround = true, Shield = ShieldHold.Back,
    };

    /// <summary>
    /// Use it with NoSword poses, or two swords would show. Outline works on the whole canvas, so
    /// anything that should stay without an ink edge, like the dust in the dying clip, has to be
    /// drawn after this call.
    /// </summary>
    private static void DroppedSword(Canvas c, Joints j)
    {
        int y = (int)j.Ground.Y - 2;
        // The sword spans 22 columns, blade tip to the left, from 30 to 9 pixels left of the
        // ground point.
        int x = (int)j.Ground.X - 30;
        c.HLine(x, x + 16, y, Pal.Slate3);
        c.HLine(x, x + 16, y + 1, Pal.Slate1);
        c.VLine(x + 17, y - 2, y + 1, Pal.Gold1);
        c.HLine(x + 18, x + 21, y + 1, Pal.Brown1);
        c.Outline(Pal.Ink);
    }

    /// <summary>
    /// Speed lines for the single 60 ms frame in which the thrust shoots out: two translucent
    /// streaks trail behind the hand, above and below the arm.
    /// </summary>
    private static void Thrust(Canvas c, Joints j)
    {
        int y = (int)j.HandN.Y;
        int x = (int)j.HandN.X;
        c.HLine(x - 10, x - 3, y - 4, Pal.Sky.WithAlpha(200));
        c.HLine(x - 14, x - 4, y + 3, Pal.White.WithAlpha(200));
        // This glint starts 22 pixels ahead of the hand, just past the 19-pixel blade, so it has
        // to move if the blade length changes.
        c.HLine(x + 22, x + 25, y - 1, Pal.White);
    }
}
