using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

public enum Face { Normal, Blink, Hurt, Shout, Dead }

public enum ShieldHold { Back, Side, Front, None }

/// <summary>
/// One frame of a character: joint angles and a few flags. Angles are absolute degrees:
/// 0 points down, 90 forward (the facing side, +x), 180 up, -90 backward.
/// </summary>
public sealed class Pose
{
    /// <summary>Hip offset from the ground point; NaN stands the figure on its lowest foot.</summary>
    public float HipX, HipY = float.NaN;
    /// <summary>Extra vertical offset added after standing (breathing, bobbing); negative is up.</summary>
    public float Bob;
    /// <summary>Torso lean forward in degrees.</summary>
    public float Lean;
    public float ThighN, ShinN, ThighF, ShinF;
    /// <summary>Foot direction: 90 is flat and pointing forward, larger values point the toes down.</summary>
    public float FootN = 90, FootF = 90;
    public float UpperN, ForeN = 0, UpperF, ForeF;
    public float Sword = 160;
    public bool SwordBehind;
    public bool NoSword;
    public ShieldHold Shield = ShieldHold.Side;
    public float? SmearFrom, SmearTo;
    public Face Face = Face.Normal;
    public float HeadDX, HeadDY;
    /// <summary>0: scarf or cape hangs; 1: streams straight back.</summary>
    public float Flow;
    public int Phase;
    /// <summary>Quarter turns of the whole figure (rolling), about <see cref="SpinCentre"/>.</summary>
    public int Spin;
    public (float X, float Y) SpinCentre;
    /// <summary>Lying poses draw the head turned a quarter (death).</summary>
    public int HeadTurn;
    /// <summary>Direction the scarf or cape trails from the neck (absolute degrees).</summary>
    public float ScarfDir = -30;
    /// <summary>After spinning, drop the picture so its lowest pixel rests on the ground row.</summary>
    public bool RestOnGround;
    /// <summary>Draw the figure curled into a ball (rolling) instead of from its skeleton.</summary>
    public bool Curled;
    /// <summary>Small decorations drawn after the outline: dust, sparks.</summary>
    public Action<Canvas, Joints>? Overlay;
    public Action<Canvas, Joints>? Underlay;

    public Pose Clone() => (Pose)MemberwiseClone();
}

/// <summary>Joint positions of a posed figure, in cell pixels.</summary>
public sealed class Joints
{
    public (float X, float Y) Ground, Hip, Neck, Shoulder, HeadC, KneeN, AnkleN, KneeF, AnkleF,
        ElbowN, HandN, ElbowF, HandF;
}

/// <summary>
/// A skeleton drawn with pixel primitives, part by part from back to front, each part shaded
/// with light from the upper left and seamed against what lies behind it, then outlined.
/// </summary>
public abstract class Figure
{
    public int CellW, CellH, PivotX, PivotY;
    /// <summary>Vertical correction so a standing figure's soles sit on the row just above the pivot.</summary>
    public int ShiftY;
    protected float Thigh = 7, Shin = 7, Torso = 10, Upper = 5, Fore = 5, Blade = 15, FootH = 2;
    protected float ThighR = 1.8f, ShinR = 1.5f, UpperR = 1.3f, ForeR = 1.2f;

    public static (float X, float Y) Dir(float deg)
    {
        float a = deg * MathF.PI / 180f;
        return (MathF.Sin(a), MathF.Cos(a));
    }

    protected static (float X, float Y) Add((float X, float Y) p, float deg, float len)
    {
        var d = Dir(deg);
        return (p.X + d.X * len, p.Y + d.Y * len);
    }

    protected static (float X, float Y) Snap((float X, float Y) p) =>
        (MathF.Floor(p.X) + 0.5f, MathF.Floor(p.Y) + 0.5f);

    public Joints Solve(Pose p)
    {
        var j = new Joints { Ground = (PivotX, PivotY) };
        float hipY = p.HipY;
        if (float.IsNaN(hipY))
        {
            float dropN = Dir(p.ThighN).Y * Thigh + Dir(p.ShinN).Y * Shin;
            float dropF = Dir(p.ThighF).Y * Thigh + Dir(p.ShinF).Y * Shin;
            hipY = -(MathF.Max(dropN, dropF) + FootH);
        }
        j.Hip = Snap((PivotX + p.HipX, PivotY + hipY + p.Bob));
        j.Neck = Snap(Add(j.Hip, 180 - p.Lean, Torso));
        j.Shoulder = Snap(Add(j.Neck, -p.Lean, 2));
        j.HeadC = (j.Neck.X + p.HeadDX + Dir(180 - p.Lean).X * 3, j.Neck.Y - 4 + p.HeadDY);
        j.KneeN = Snap(Add(j.Hip, p.ThighN, Thigh));
        j.AnkleN = Snap(Add(j.KneeN, p.ShinN, Shin));
        j.KneeF = Snap(Add(j.Hip, p.ThighF, Thigh));
        j.AnkleF = Snap(Add(j.KneeF, p.ShinF, Shin));
        j.ElbowN = Snap(Add(j.Shoulder, p.UpperN, Upper));
        j.HandN = Snap(Add(j.ElbowN, p.ForeN, Fore));
        j.ElbowF = Snap(Add(j.Shoulder, p.UpperF, Upper));
        j.HandF = Snap(Add(j.ElbowF, p.ForeF, Fore));
        return j;
    }

    /// <summary>Measures a standing pose once and sets <see cref="ShiftY"/> from it.</summary>
    public void Calibrate(Pose standing)
    {
        ShiftY = 0;
        var b = Render(standing).Bounds();
        if (b is { } bb) ShiftY = PivotY - (bb.Y + bb.H);
    }

    public Canvas Render(Pose p)
    {
        var j = Solve(p);
        var c = new Canvas(CellW, CellH);
        DrawBody(c, p, j);
        c.Outline(Pal.Ink);

        var final = new Canvas(CellW, CellH);
        p.Underlay?.Invoke(final, j);
        if (p.SmearFrom is { } a0 && p.SmearTo is { } a1) DrawSmear(final, j, a0, a1);
        final.Draw(c, 0, 0);
        if (p.Spin != 0) final = Spin(final, p);
        if (ShiftY != 0 && !p.RestOnGround)
        {
            var moved = new Canvas(CellW, CellH);
            moved.Draw(final, 0, ShiftY);
            final = moved;
        }
        if (p.RestOnGround && final.Bounds() is { } bb)
        {
            var moved = new Canvas(CellW, CellH);
            moved.Draw(final, 0, PivotY - (bb.Y + bb.H));
            final = moved;
        }
        p.Overlay?.Invoke(final, j);
        return final;
    }

    private Canvas Spin(Canvas src, Pose p)
    {
        const int box = 56;
        // Spin about the middle of the drawn shape so the ball turns in place.
        var bb = src.Bounds() ?? (0, 0, CellW, CellH);
        int cx = bb.X + bb.W / 2, cy = bb.Y + bb.H / 2;
        var sq = src.Crop(cx - box / 2, cy - box / 2, box, box).Rotate90(p.Spin);
        var outC = new Canvas(CellW, CellH);
        outC.Draw(sq, cx - box / 2, cy - box / 2);
        return outC;
    }

    /// <summary>Draws the figure's parts back to front (no outer outline yet).</summary>
    protected abstract void DrawBody(Canvas c, Pose p, Joints j);

    protected Mask NewMask() => new(CellW, CellH);

    protected void Limb(Canvas c, (float X, float Y) a, (float X, float Y) b, float r0, float r1, Ramp ramp, Rgba? seam)
    {
        var m = NewMask().Taper(a.X, a.Y, b.X, b.Y, r0, r1);
        c.Shade(m, ramp, seam);
    }

    protected void Boot(Canvas c, (float X, float Y) ankle, float footDir, Ramp ramp, Rgba? seam, int len = 4)
    {
        var toe = Add(ankle, footDir, len - 1);
        var m = NewMask().Line(ankle.X - 0.5f, ankle.Y, toe.X, toe.Y, 1.1f);
        m.Rect((int)MathF.Floor(ankle.X) - 1, (int)MathF.Floor(ankle.Y) - 2, 3, 2);
        c.Shade(m, ramp, seam);
    }

    /// <summary>A blade from the hand along <paramref name="deg"/>, with grip, guard and pommel.</summary>
    protected void Sword(Canvas c, (float X, float Y) hand, float deg, float length, float width, Ramp blade, Ramp guard, Ramp grip)
    {
        var back = Add(hand, deg + 180, 2.5f);
        c.Shade(NewMask().Line(hand.X, hand.Y, back.X, back.Y, 0.6f), grip, null, false);
        c.Shade(NewMask().Disc(back.X, back.Y, 1.0f), guard, null, false);
        var g = Add(hand, deg, 1.5f);
        var g1 = Add(g, deg + 90, 2.6f);
        var g2 = Add(g, deg - 90, 2.6f);
        c.Shade(NewMask().Line(g1.X, g1.Y, g2.X, g2.Y, 0.75f), guard, Pal.Ink, false);
        var b0 = Add(hand, deg, 2.5f);
        var tip = Add(hand, deg, 2.5f + length);
        var bm = NewMask().Taper(b0.X, b0.Y, tip.X, tip.Y, width, 0.55f);
        c.Shade(bm, blade, Pal.Ink);
        // A bright edge line down the blade catches the light.
        var e0 = Add(b0, deg - 90, 0.0f);
        var e1 = Add(tip, deg + 180, 2f);
        c.Line((int)e0.X, (int)e0.Y, (int)e1.X, (int)e1.Y, blade.Light);
    }

    /// <summary>The pale arc the blade sweeps through in one frame.</summary>
    protected virtual void DrawSmear(Canvas c, Joints j, float from, float to)
    {
        var o = j.Shoulder;
        float reach = MathF.Sqrt((j.HandN.X - o.X) * (j.HandN.X - o.X) + (j.HandN.Y - o.Y) * (j.HandN.Y - o.Y));
        float rIn = reach + 1, rOut = reach + Blade + 3;
        float span = to - from;
        for (int y = 0; y < CellH; y++)
            for (int x = 0; x < CellW; x++)
            {
                float dx = x + 0.5f - o.X, dy = y + 0.5f - o.Y;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > rOut || d < rIn - 6) continue;
                float a = MathF.Atan2(dx, dy) * 180f / MathF.PI;
                // Unwrap the angle into the sweep's range.
                float t = (a - from) / span;
                for (int k = -1; k <= 1 && (t < 0 || t > 1); k++) t = (a + 360 * k - from) / span;
                if (t < 0 || t > 1) continue;
                // Thick at the leading edge, a thin sliver at the tail.
                float inner = rOut - (rOut - rIn + 2) * (0.25f + 0.75f * t);
                if (d < inner) continue;
                Rgba col = t > 0.72f ? Pal.White : t > 0.38f ? Pal.Sky : Pal.Blue3;
                if (d > rOut - 1.2f && t > 0.3f) col = Pal.White;
                c[x, y] = t < 0.2f ? col.WithAlpha(150) : col;
            }
    }

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
