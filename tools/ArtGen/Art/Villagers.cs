/*
 * Draws the village people as pixel art and packs them into three atlases: body clips, portraits
 * and talk button glyphs. Build walks the Looks table, and for each look AddClips makes one
 * VillagerFigure, calibrates it on the standing pose and renders the idle, walk and talk frames
 * from Pose values. HeadImage turns a look's text grid into a head for both the figure and
 * Portrait, so an edit to a grid changes both. MouthOpen lies outside the pose and must be set
 * before the Render it is meant for.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>How one villager looks: head grid and colours, clothes, build.</summary>
public sealed record VillagerLook(
    string Id,
    string Head,
    Dictionary<char, Rgba> Legend,
    Ramp Top,
    Ramp Legs,
    Ramp Shoes,
    Ramp? Apron = null,
    bool Robe = false,
    bool Small = false,
    bool Broad = false,
    Ramp? Scarf = null);

/// <summary>
/// A villager: the character skeleton without a sword, in everyday clothes; robes and aprons are drawn
/// over the legs, a kid is built smaller.
/// </summary>
public sealed class VillagerFigure : Figure
{
    private readonly VillagerLook _look;
    /// <summary>Mouth open this frame (talking).</summary>
    public bool MouthOpen;

    /// <summary>
    /// Cell and pivot repeat the numbers Build gives the "villagers" atlas (56, 64, 28, 62), so
    /// they have to change together.
    /// </summary>
    public VillagerFigure(VillagerLook look)
    {
        _look = look;
        CellW = 56; CellH = 64; PivotX = 28; PivotY = 62;
        if (look.Small)
        {
            // A small figure's leg is 5.5 + 5 = 10.5 long against 15.5 for the others. Small is
            // tested first here and in DrawBody, so Broad has no effect on a look that sets both.
            Thigh = 5.5f; Shin = 5; Torso = 8; Upper = 4; Fore = 4; FootH = 2;
            ThighR = 1.6f; ShinR = 1.4f; UpperR = 1.3f; ForeR = 1.1f;
        }
        else
        {
            Thigh = 8; Shin = 7.5f; Torso = look.Broad ? 12 : 11.5f; Upper = 5.5f; Fore = 5.5f; FootH = 2;
            ThighR = look.Broad ? 2.3f : 1.9f; ShinR = 1.7f; UpperR = look.Broad ? 1.9f : 1.6f; ForeR = 1.4f;
        }
    }

    /// <summary>
    /// Paints from back to front, because each part covers what is already there: far limbs in
    /// darker tones, near leg, clothes, head, near arm. The seam colour only lands on painted
    /// pixels next to the new shape, so it separates overlapping parts and depends on this order
    /// too.
    /// </summary>
    protected override void DrawBody(Canvas c, Pose p, Joints j)
    {
        Rgba seam = Pal.Ink;
        var up = Dir(180 - p.Lean);
        // With up, this forms a frame that tilts with the lean. At(o, f, u) steps f forward and u
        // up from a joint, so a negative u lies below it.
        var fwd = Dir(90 - p.Lean);
        (float X, float Y) At((float X, float Y) o, float f, float u) => (o.X + fwd.X * f + up.X * u, o.Y + fwd.Y * f + up.Y * u);
        // Half the body's width; the tunic, robe, apron, scarf and belt are measured from it, so
        // they fit all three builds.
        float w = _look.Small ? 3.2f : _look.Broad ? 5.4f : 4.3f;

        // Far arm and leg.
        Limb(c, j.Shoulder, j.ElbowF, UpperR, UpperR, _look.Top.Darker(), null);
        Limb(c, j.ElbowF, j.HandF, ForeR, 1.1f, Ramp.Skin.Darker(), null);
        Limb(c, j.Hip, j.KneeF, ThighR, 1.7f, _look.Legs.Darker(), seam);
        Limb(c, j.KneeF, j.AnkleF, ShinR, 1.4f, _look.Legs.Darker(), seam);
        Boot(c, j.AnkleF, p.FootF, _look.Shoes.Darker(), seam, 4);

        // Near leg.
        Limb(c, j.Hip, j.KneeN, ThighR, 1.7f, _look.Legs, seam);
        Limb(c, j.KneeN, j.AnkleN, ShinR, 1.4f, _look.Legs, seam);
        Boot(c, j.AnkleN, p.FootN, _look.Shoes, seam, 4);

        // Body: a tunic to the hips, or a robe to the ankles that sways as the person walks.
        var torso = NewMask().Polygon(
            At(j.Neck, -w, 0.5f), At(j.Neck, w - 0.3f, 0.5f), At(j.Hip, w + 0.3f, 1.5f),
            At(j.Hip, w + 0.6f, -2.5f), At(j.Hip, -w - 0.4f, -2.5f), At(j.Hip, -w, 1.5f));
        c.Shade(torso, _look.Top, seam);
        if (_look.Robe)
        {
            // The hem follows a quarter of the distance between the knees: a near knee 8 pixels
            // ahead of the far one moves it 2 pixels forward.
            float sway = (j.KneeN.X - j.KneeF.X) * 0.25f;
            // Y grows downwards, so Max picks the lower ankle, and the hem stays 2 pixels above it
            // while the other foot lifts.
            float foot = MathF.Max(j.AnkleN.Y, j.AnkleF.Y) - 2;
            // The waist corners tilt with the body, but the hem corners use plain canvas
            // coordinates and stay level.
            var robe = NewMask().Polygon(At(j.Hip, -w - 0.5f, 1.5f), At(j.Hip, w + 0.5f, 1.5f),
                (j.Hip.X + w + 2.5f + sway, foot), (j.Hip.X - w - 2.5f + sway, foot));
            c.Shade(robe, _look.Top, seam);
            // The shadow line stops 1.5 pixels short of the hem corners on both sides, because
            // HLine paints without regard to the robe's shape.
            c.HLine((int)(j.Hip.X - w - 1 + sway), (int)(j.Hip.X + w + 1 + sway), (int)foot - 1, _look.Top.Shadow);
        }
        if (_look.Apron is { } apron)
        {
            // Covers the front half only, from just ahead of the spine, and ends 5 below the hip,
            // past the tunic's edge at 2.5. Without a rim it is flat and uses just the ramp's base
            // tone.
            var front = NewMask().Polygon(At(j.Neck, 0.5f, -3), At(j.Neck, w + 0.2f, -3), At(j.Hip, w + 1.2f, -5f), At(j.Hip, 0f, -5f));
            c.Shade(front, apron, null, false);
        }
        if (_look.Scarf is { } scarf)
            c.Shade(NewMask().Ellipse(j.Neck.X, j.Neck.Y + 0.5f, w - 0.5f, 1.6f), scarf, seam);
        // A belt.
        var b0 = At(j.Hip, -w - 0.4f, 1); var b1 = At(j.Hip, w + 0.3f, 1);
        // A robe runs unbroken from the hips down, so only tunics get the belt.
        if (!_look.Robe) c.Shade(NewMask().Line(b0.X, b0.Y, b1.X, b1.Y, 0.9f), Ramp.Leather, null, false);

        // The head goes over the collar and scarf but under the near arm, so a hand raised while
        // talking passes in front of the face.
        Head(c, p, j);

        // Near arm.
        Limb(c, j.Shoulder, j.ElbowN, UpperR, UpperR, _look.Top, seam);
        Limb(c, j.ElbowN, j.HandN, ForeR, 1.2f, Ramp.Skin, seam);
        c.Shade(NewMask().Disc(j.HandN.X, j.HandN.Y, 1.2f), Ramp.Skin, seam, false);
    }

    private void Head(Canvas c, Pose p, Joints j)
    {
        var head = HeadImage(_look, p.Face, MouthOpen);
        // Centres the grid on the head joint and lifts it one pixel. An 11 wide head at X 28 gives
        // 22.5, which MathF.Round takes to the even 22.
        int ox = (int)MathF.Round(j.HeadC.X - head.Width / 2f), oy = (int)MathF.Round(j.HeadC.Y - head.Height / 2f - 1);
        var hm = NewMask();
        for (int y = 0; y < head.Height; y++)
            for (int x = 0; x < head.Width; x++)
                if (!head[x, y].IsClear) hm[ox + x, oy + y] = true;
        // This call is here for the seam: it inks painted pixels that touch the head, such as the
        // collar. The skin it fills in is then covered by the real head.
        c.Shade(hm, Ramp.Skin, Pal.Ink, false);
        c.Draw(head, ox, oy);
    }

    /// <summary>The head facing right; 'e' is the eye, 'm' the mouth (drawn open when talking).</summary>
    public static Canvas HeadImage(VillagerLook look, Face face, bool mouthOpen)
    {
        var (w, h) = SpriteText.Size(look.Head);
        var head = new Canvas(w, h);
        head.Grid(0, 0, look.Head, look.Legend);
        // Lines trims blank rows and the common indent just as Size and Grid do, so row and column
        // here are the pixel's own coordinates.
        var rows = SpriteText.Lines(look.Head);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                // A blink paints the eye over with skin, so the grid needs no second version.
                if (rows[y][x] == 'e' && face == Face.Blink) head[x, y] = Pal.Skin1;
                // The legend must still hold 'm', since Grid throws on a character it lacks, but
                // the colour given there is replaced here in both states.
                if (rows[y][x] == 'm') head[x, y] = mouthOpen ? Pal.Red0 : Pal.Skin1;
            }
        return head;
    }
}

/// <summary>The people of the village: idle, walk and talk clips, and a portrait each for the dialogue box.</summary>
public static class Villagers
{
    /// <summary>
    /// Legend shared by the head grids. 'x' and 'X' are free for whatever a person needs, such as a
    /// beard, cap or spectacles, and fall back to white and slate when not given.
    /// </summary>
    internal static Dictionary<char, Rgba> Face(Rgba hair, Rgba hairLight, Rgba? extra = null, Rgba? extra2 = null) => new()
    {
        ['h'] = hair, ['H'] = hairLight, ['S'] = Pal.Skin2, ['k'] = Pal.Skin1, ['e'] = Pal.Ink, ['m'] = Pal.Skin1,
        ['n'] = Pal.Skin1, ['x'] = extra ?? Pal.White, ['X'] = extra2 ?? Pal.Slate3,
    };

    /// <summary>
    /// Makes a four-tone ramp from three colours by using the first one twice.
    /// </summary>
    private static Ramp R(Rgba a, Rgba b, Rgba c) => new(a, a, b, c);

    /// <summary>
    /// The Id starts the clip names ("keeper_idle") and names the portrait, so it must be unique,
    /// and renaming one renames its output. Grids may differ in size, as the head is centred from
    /// its measured size.
    /// </summary>
    public static readonly VillagerLook[] Looks =
    [
        // Marta keeps the tavern: hair in a bun, a cream apron over a red dress.
        new("keeper", """
            ...hHh.....
            ..hHHhh....
            ...hhhh....
            .hhHHHHhh..
            hhHhhhhhhh.
            hhhhkSSSSS.
            hhhkSSSSeSn
            .hhkSSSSSSn
            ..hkSSSSmS.
            ...kkSSSS..
            ....kkkk...
            """, Face(Pal.Red0, Pal.Orange), R(Pal.Red0, Pal.Red1, Pal.Red2), R(Pal.Red0, Pal.Red1, Pal.Red1), R(Pal.Brown0, Pal.Brown1, Pal.Brown2),
            Apron: R(Pal.Tan, Pal.Cream, Pal.White), Robe: true),
        // Father Osric: bald crown, grey fringe and beard, a purple robe.
        new("priest", """
            ...kkkk....
            ..kSSSSk...
            .kSSSSSSk..
            .XSSSSSSSS.
            XXkSSSSeSSn
            XXkSSSSSSSn
            .XkSSSSSmS.
            ..XxxxxxxX.
            ..XxxxxxX..
            ...XxxxX...
            ....XXX....
            """, Face(Pal.Slate2, Pal.Slate3, Pal.White, Pal.Slate2), R(Pal.Purple0, Pal.Purple1, Pal.Purple2), R(Pal.Purple0, Pal.Purple1, Pal.Purple1), R(Pal.Brown0, Pal.Brown1, Pal.Brown2),
            Robe: true, Scarf: new Ramp(Pal.Gold0, Pal.Gold0, Pal.Gold1, Pal.Gold2)),
        // Pip, the kid: a green cap, freckles.
        new("kid", """
            ..xxxxx...
            .xXXXXXx..
            xxxxxxxxxx
            .hhkSSSSS.
            .hkSSSSeSn
            .hkSmSSSSn
            ..kSSSSmS.
            ...kkkkk..
            """, Face(Pal.Brown1, Pal.Brown2, Pal.Green1, Pal.Green2), R(Pal.Green0, Pal.Green1, Pal.Green2), R(Pal.Brown0, Pal.Brown1, Pal.Brown2), R(Pal.Brown0, Pal.Brown0, Pal.Brown1),
            Small: true),
        // Luke: a young farmhand, tousled hair, a blue shirt and a yellow scarf.
        new("luke", """
            ..h.hH.h...
            .hhHHHhhh..
            hhHHhhhhhh.
            hhhhhhhhhh.
            hhhkSSSSSS.
            hhkSSSSSeSn
            .hkSSSSSSSn
            ..kSSSSSmS.
            ...kkSSSS..
            ....kkkk...
            """, Face(Pal.Brown1, Pal.Brown2), R(Pal.Blue0, Pal.Blue1, Pal.Blue2), R(Pal.Brown0, Pal.Brown1, Pal.Brown2), R(Pal.Brown0, Pal.Brown0, Pal.Brown1),
            Scarf: new Ramp(Pal.Gold0, Pal.Gold1, Pal.Gold2, Pal.Cream)),
        // Edda at the village office: grey hair, round spectacles, a teal dress.
        new("clerk", """
            ...hhhh....
            ..hHHHHh...
            .hHhhhhhh..
            hhhhhhhhhh.
            hhhkSSSSSS.
            hhkSSSxexSn
            hhkSSSSSSSn
            .hkSSSSSmS.
            ..hkkSSSS..
            ....kkkk...
            """, Face(Pal.Slate2, Pal.Slate3, Pal.Gold1), R(Pal.Teal0, Pal.Teal1, Pal.Teal2), R(Pal.Teal0, Pal.Teal1, Pal.Teal1), R(Pal.Brown0, Pal.Brown0, Pal.Brown1),
            Robe: true),
        // Bram the shopkeeper: broad, a bald head with a big moustache, a gold vest.
        new("shop", """
            ...kkkk....
            ..kSSSSk...
            .kSSSSSSS..
            .kSSSSSSSS.
            hkSSSSSSeSn
            hkSSSSSSSSn
            .kSSSxxxxx.
            ..kSxxSSmx.
            ...kkSSSS..
            ....kkkk...
            """, Face(Pal.Brown0, Pal.Brown1, Pal.Brown0), R(Pal.Gold0, Pal.Gold1, Pal.Gold2), R(Pal.Brown0, Pal.Brown1, Pal.Brown2), R(Pal.Ink, Pal.Brown0, Pal.Brown1),
            Broad: true),
    ];

    // The hero and the captain speak too: portraits only, their bodies are drawn elsewhere.
    private static readonly VillagerLook HeroFace = new("hero", """
        ...hhHh....
        ..hHHHhhh..
        .hHhhhhhhh.
        hhhhhhhhSh.
        hhhhhSSSSS.
        hhhkhSSSeSn
        .hhkSSSSSSn
        ..hkSSSSmS.
        ...kkkSSk..
        """, Face(Pal.Brown0, Pal.Brown1), Ramp.Tunic, Ramp.Trousers, Ramp.Leather, Scarf: Ramp.Scarf);

    /// <summary>
    /// Has its own legend because the beard needs 'g' and 'G', which Face does not supply, and 'n'
    /// is white here instead of skin.
    /// </summary>
    private static readonly VillagerLook CaptainFace = new("captain", """
        ...xXx.....
        ..xXXxx....
        ..hHHHHhh..
        .hHHhhhhhh.
        .hhhhhhhhh.
        .hhkSSnnnn.
        .hkkSSSeSn.
        .hkSSSSSSn.
        ..kgGGGGg..
        ..ggGmGGg..
        ...gGGGg...
        ....ggg....
        """, new Dictionary<char, Rgba>
        {
            ['x'] = Pal.Red1, ['X'] = Pal.Red2, ['H'] = Pal.Slate2, ['h'] = Pal.Slate1, ['S'] = Pal.Skin2, ['k'] = Pal.Skin1,
            ['e'] = Pal.Ink, ['n'] = Pal.White, ['g'] = Pal.Slate3, ['G'] = Pal.White, ['m'] = Pal.Slate3,
        }, Ramp.Cloth, Ramp.Steel, Ramp.Leather);

    /// <summary>
    /// Returns a new pose on each call; a small figure stands upright while the others lean by 2.
    /// </summary>
    private static Pose Stand(bool small) => new()
    {
        ThighN = 6, ShinN = 0, ThighF = -6, ShinF = -2,
        UpperN = 6, ForeN = 18, UpperF = 12, ForeF = 22, NoSword = true, Shield = ShieldHold.None,
        Lean = small ? 0 : 2,
    };

    /// <summary>
    /// One step cycle in eight frames. The leg table wraps but bob does not, so i must stay within
    /// 0 to 7.
    /// </summary>
    private static Pose Walk(int i)
    {
        (float t, float s)[] leg =
        [
            (22, 10), (12, 0), (0, -8), (-12, -16),
            (-20, -28), (-6, -40), (10, -26), (20, -2),
        ];
        var n = leg[i % 8];
        // The far leg runs half a cycle apart: in frame 0 the near thigh is at 22 and the far one
        // at -20.
        var f = leg[(i + 4) % 8];
        float[] bob = [0, 1, 0, 0, 0, 1, 0, 0];
        // Arms swing against the legs. In frame 0 swing is 1, so the near upper arm is at -14
        // while the near thigh is at 22; in frame 4 swing is -1 and the arm is at 22.
        float swing = MathF.Cos(i / 8f * MathF.PI * 2);
        return new Pose
        {
            Lean = 3, ThighN = n.t, ShinN = n.s, ThighF = f.t, ShinF = f.s, Bob = bob[i],
            UpperN = -18 * swing + 4, ForeN = 20 - 10 * swing, UpperF = 18 * swing + 4, ForeF = 22,
            NoSword = true, Shield = ShieldHold.None, Phase = i,
        };
    }

    public static IEnumerable<Atlas> Build()
    {
        var people = new Atlas("villagers", 56, 64, 28, 62);
        foreach (var look in Looks) AddClips(people, look);

        // Portraits are square cells with the pivot in the middle. The hero and captain are added
        // by hand because they are not in Looks and so get no body clips here.
        var faces = new Atlas("portraits", PortraitS, PortraitS, PortraitS / 2, PortraitS / 2);
        foreach (var look in Looks) faces.Add(look.Id, Portrait(look));
        faces.Add(HeroFace.Id, Portrait(HeroFace));
        faces.Add(CaptainFace.Id, Portrait(CaptainFace));
        return [people, faces, TalkUi()];
    }

    internal static void AddClips(Atlas atlas, VillagerLook look)
    {
        var fig = new VillagerFigure(look);
        // Calibration uses the same standing pose that idle and talk start from, and comes before
        // the first Render.
        fig.Calibrate(Stand(look.Small));
        // Changes a clone, so the pose passed in stays as it was.
        Pose With(Pose b, Action<Pose> a) { var p = b.Clone(); a(p); return p; }

        // Frames 2 to 4 are the raised part of the breath: Bob is 1 and the near forearm goes from
        // 18 to 14.
        float[] breath = [0, 0, 1, 1, 1, 0];
        atlas.Add(look.Id + "_idle", Enumerable.Range(0, 6).Select(i => (fig.Render(With(Stand(look.Small), p =>
        {
            // The eyes close in frame 3 only. Art.Face is written out because plain Face means the
            // legend method in this class.
            p.Bob = breath[i]; p.ForeN = 18 - breath[i] * 4; p.Phase = i; p.Face = i == 3 ? Art.Face.Blink : Art.Face.Normal;
        })), 170)));

        atlas.Add(look.Id + "_walk", Enumerable.Range(0, 8).Select(i => (fig.Render(Walk(i)), 110)));

        // Talking: the mouth opens and closes, the near hand gestures.
        var talk = new List<(Canvas, int)>();
        // Forearm angles for the gesture; the upper arm follows at 0.3 of them, from 25.4 in frame
        // 0 to 48.5 in frame 2.
        float[] hand = [18, 60, 95, 70];
        for (int i = 0; i < 4; i++)
        {
            // Open in frames 1 and 3. The frames are rendered straight into a list because each
            // needs the flag as it stands at that moment.
            fig.MouthOpen = i % 2 == 1;
            talk.Add((fig.Render(With(Stand(look.Small), p => { p.UpperN = 20 + hand[i] * 0.3f; p.ForeN = hand[i]; p.Bob = i == 2 ? 1 : 0; })), 140));
        }
        // Closes the mouth again, as the figure would otherwise keep the last frame's state.
        fig.MouthOpen = false;
        atlas.Add(look.Id + "_talk", talk);
    }

    /// <summary>
    /// Heads are tripled, so an 11 column grid takes 33 of these 40 pixels; 14 columns would make
    /// 42 and be clipped at the sides.
    /// </summary>
    public const int PortraitS = 40;

    /// <summary>The head at three times its size on a warm plate with a frame.</summary>
    internal static Canvas Portrait(VillagerLook look)
    {
        var c = new Canvas(PortraitS, PortraitS);
        c.FillRect(1, 1, PortraitS - 2, PortraitS - 2, Pal.Brown1);
        c.FillRect(2, 2, PortraitS - 4, PortraitS - 4, Pal.Tan);
        for (int y = 2; y < PortraitS - 2; y++)
            if (y % 4 == 0) c.HLine(2, PortraitS - 3, y, Pal.Cream);
        // Shoulders in the person's clothes.
        var shoulders = new Mask(PortraitS, PortraitS).Ellipse(PortraitS / 2f, PortraitS - 2, 15, 8);
        // The shoulders get their own canvas because Outline only inks transparent pixels, and the
        // plate has none around them.
        var body = new Canvas(PortraitS, PortraitS);
        body.Shade(shoulders, look.Top, Pal.Ink);
        body.Outline(Pal.Ink);
        // Leaves out the bottom two rows, where the frame goes.
        c.Draw(body.Crop(0, 0, PortraitS, PortraitS - 2), 0, 0);
        var head = VillagerFigure.HeadImage(look, Art.Face.Normal, false);
        var big = head.Scale(3);
        // Outlining after scaling keeps the line one pixel thick instead of three.
        big.Outline(Pal.Ink);
        // An 8 row head is 24 high and sits at 8. The captain's 12 rows make 36, which would give
        // -4, so Max holds the top at 1.
        c.Draw(big, (PortraitS - big.Width) / 2, Math.Max(1, PortraitS - 8 - big.Height));
        // The frame comes last so that it covers a tall head reaching into the border.
        c.RectOutline(0, 0, PortraitS, PortraitS, Pal.Ink);
        c.RectOutline(1, 1, PortraitS - 2, PortraitS - 2, Pal.Gold1);
        return c;
    }

    /// <summary>The talk button's glyphs (touch, the E key, the pad's top button) and the hero's thought bubble.</summary>
    private static Atlas TalkUi()
    {
        const int s = 56;
        var a = new Atlas("talk_ui", s, s, s / 2, s / 2);
        a.Add("key_e", KeyCap(s, false));
        a.Add("key_e_pressed", KeyCap(s, true));
        a.Add("pad_north", PadButton(s, false));
        a.Add("pad_north_pressed", PadButton(s, true));
        a.Add("thought", ThoughtBubble(s));
        a.Add("think_dots", Dots(s));
        return a;
    }

    private static readonly string LetterE = """
        #####
        #....
        #....
        ####.
        #....
        #....
        #####
        """;

    private static Canvas KeyCap(int s, bool down)
    {
        var c = new Canvas(s, s);
        // The dark base stays put and the cap moves: raised, it covers rows 6 to 41 of a base
        // ending at 49 and shows 8 rows of side; pressed, it shows 4.
        int top = down ? 10 : 6, h = s - 16;
        c.FillRect(8, 10, s - 16, h, Pal.Slate0);
        c.FillRect(8, top, s - 16, h - 4, down ? Pal.Slate2 : Pal.Slate3);
        c.FillRect(10, top + 2, s - 20, h - 10, Pal.White);
        var glyph = new Canvas(5, 7);
        glyph.Grid(0, 0, LetterE, new Dictionary<char, Rgba> { ['#'] = Pal.Ink });
        var big = glyph.Scale(3);
        // Placed from top, so the letter travels with the cap.
        c.Draw(big, (s - big.Width) / 2, top + 5);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas PadButton(int s, bool down)
    {
        var c = new Canvas(s, s);
        var m = new Mask(s, s);
        // Four face buttons, the top one lit.
        (float x, float y)[] at = [(s / 2f, 13), (s / 2f, s - 13), (13, s / 2f), (s - 13, s / 2f)];
        for (int i = 0; i < 4; i++)
        {
            // Only the top button is larger and moves, by one pixel, when pressed.
            var b = new Mask(s, s).Disc(at[i].x, at[i].y + (i == 0 && down ? 1 : 0), i == 0 ? 9 : 6);
            c.Shade(b, i == 0 ? new Ramp(Pal.Gold0, Pal.Gold0, Pal.Gold1, Pal.Gold2) : Ramp.Stone, Pal.Ink);
            m.Union(b);
        }
        var tri = new Canvas(7, 6);
        tri.Grid(0, 0, """
            ...#...
            ..#.#..
            .#...#.
            #######
            """, new Dictionary<char, Rgba> { ['#'] = Pal.Ink });
        // Centres the 7 wide triangle on the top button and applies the same one pixel shift, so
        // the two stay together.
        c.Draw(tri, s / 2 - 3, 10 + (down ? 1 : 0));
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas ThoughtBubble(int s)
    {
        var c = new Canvas(s, s);
        var m = new Mask(s, s).Ellipse(s / 2f, s / 2f - 4, s / 2f - 3, s / 2f - 10)
            .Union(new Mask(s, s).Disc(14, 16, 10)).Union(new Mask(s, s).Disc(s - 14, 16, 10))
            .Union(new Mask(s, s).Disc(s / 2f, 12, 11));
        // The ellipse and three discs are joined into one mask, so the outline at the end follows
        // the cloud's outer edge with no lines inside.
        c.FillMask(m, Pal.White);
        c.FillMask(new Mask(s, s).Ellipse(s / 2f, s / 2f + 2, s / 2f - 6, 8), Pal.Cream);
        // The trailing puffs lie clear of the cloud, which ends at row 42 while this one starts at
        // 44.5, so each gets an outline of its own.
        c.FillMask(new Mask(s, s).Disc(s / 2f - 8, s - 8, 3.5f), Pal.White);
        c.FillMask(new Mask(s, s).Disc(s / 2f - 13, s - 3, 2), Pal.White);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Dots(int s)
    {
        var c = new Canvas(s, s);
        // Centres fall at 14, 28 and 42, even about the middle of the cell. The bubble has the
        // same cell and pivot, so the dots land inside it when both are drawn at one position.
        for (int i = 0; i < 3; i++) c.FillMask(new Mask(s, s).Disc(14 + i * 14, s / 2f, 4), Pal.Ink);
        return c;
    }
}
