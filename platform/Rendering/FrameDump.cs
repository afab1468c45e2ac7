using System.Runtime.CompilerServices;
using System.Text;

namespace Lanternvale.Platform.Rendering;

// One drawn frame as data: the pictures it drew from, its render targets, its shaders and every drawing
// call in order. The window writes it; the frame peer under tools/ reads it and redraws it with plain
// raylib calls. This file stands alone (nothing but the framework) because the peer compiles it too.

/// <summary>What a dumped texture is.</summary>
internal enum DumpTextureKind : byte
{
    /// <summary>A picture from a PNG file; the file's bytes are in the dump.</summary>
    Png = 1,
    /// <summary>A picture made in code; its RGBA8 pixels are in the dump.</summary>
    Rgba = 2,
    /// <summary>A render target the frame draws into (its colour texture).</summary>
    Target = 3,
}

internal sealed class DumpTexture
{
    public DumpTextureKind Kind;
    /// <summary>Where the picture came from, for people reading a dump; never used as a path.</summary>
    public string Name = "";
    public int Width, Height;
    /// <summary>raylib's texture filter and wrap at the start of the frame.</summary>
    public int Filter, Wrap;
    /// <summary>PNG file bytes or RGBA8 pixels; null for a target.</summary>
    public byte[]? Data;
}

internal sealed class DumpShader
{
    public string Name = "";
    public string Vertex = "", Fragment = "";
}

internal enum DumpOp : byte
{
    /// <summary>A = target texture.</summary>
    BeginTarget = 1,
    EndTarget,
    /// <summary>The window's own frame buffer (raylib's BeginDrawing).</summary>
    BeginScreen,
    /// <summary>Presents (raylib's EndDrawing).</summary>
    EndScreen,
    Clear,
    /// <summary>A..F = the six factors and equations of rlSetBlendFactorsSeparate, then the custom blend mode.</summary>
    BlendSeparate,
    EndBlend,
    /// <summary>A = 0 off, 1 on.</summary>
    ColorBlend,
    Flush,
    /// <summary>A = texture; V = source x, y, w, h, dest x, y, w, h, origin x, y, rotation.</summary>
    Quad,
    /// <summary>V = x, y, w, h.</summary>
    Fill,
    /// <summary>A = texture; V = u, v, x, y of four corners in drawing order.</summary>
    QuadCorners,
    /// <summary>A = texture, B = raylib texture filter.</summary>
    Filter,
    /// <summary>A = shader.</summary>
    BeginShader,
    EndShader,
    /// <summary>A = shader, B = number of floats (1 to 4) in V; Name = the uniform.</summary>
    Uniform,
    /// <summary>A = shader, B = texture; Name = the uniform.</summary>
    UniformTexture,
    /// <summary>A = stage (0 world, 1 post-processing, 2 compose): where a bench may wait for the GPU.</summary>
    StageEnd,
    /// <summary>A = segments; V = centre x, y, inner, outer radius, start and end angle.</summary>
    Ring,
    /// <summary>V = x, y, w, h, thickness.</summary>
    RectLines,
    /// <summary>V = from x, y, to x, y, thickness.</summary>
    Line,
}

[InlineArray(16)]
internal struct DumpValues
{
    private float _first;
}

internal struct DumpCommand
{
    public DumpOp Op;
    public int A, B, C, D, E, F;
    /// <summary>RGBA, red in the lowest byte.</summary>
    public uint Color;
    public DumpValues V;
    public string? Name;
}

/// <summary>A frame as data, and its reader and writer.</summary>
internal sealed class FrameDump
{
    private static ReadOnlySpan<byte> Magic => "LVFRAME\0"u8;
    public const int Version = 1;

    // Bounds of the reader: a dump is outside input to the peer.
    public const int MaxSide = 16384, MaxTextures = 4096, MaxShaders = 64, MaxCommands = 4_000_000;
    public const int MaxPngBytes = 64 << 20, MaxShaderText = 256 << 10, MaxName = 256;
    public const long MaxFileBytes = 1L << 30;

    public int WindowWidth, WindowHeight;
    public readonly List<DumpTexture> Textures = new();
    public readonly List<DumpShader> Shaders = new();
    public readonly List<DumpCommand> Commands = new();

    // What each operation carries: ints among A..F, floats of V, a colour, a name.
    private static (int ints, int floats, bool color, bool name) Shape(DumpOp op) => op switch
    {
        DumpOp.BeginTarget => (1, 0, false, false),
        DumpOp.EndTarget or DumpOp.BeginScreen or DumpOp.EndScreen or DumpOp.EndBlend or DumpOp.Flush or DumpOp.EndShader => (0, 0, false, false),
        DumpOp.Clear => (0, 0, true, false),
        DumpOp.BlendSeparate => (6, 0, false, false),
        DumpOp.ColorBlend => (1, 0, false, false),
        DumpOp.Quad => (1, 11, true, false),
        DumpOp.Fill => (0, 4, true, false),
        DumpOp.QuadCorners => (1, 16, true, false),
        DumpOp.Filter => (2, 0, false, false),
        DumpOp.BeginShader => (1, 0, false, false),
        DumpOp.Uniform => (2, 4, false, true),
        DumpOp.UniformTexture => (2, 0, false, true),
        DumpOp.StageEnd => (1, 0, false, false),
        DumpOp.Ring => (1, 6, true, false),
        DumpOp.RectLines => (0, 5, true, false),
        DumpOp.Line => (0, 5, true, false),
        _ => throw new InvalidDataException($"unknown drawing operation {(int)op}"),
    };

    private static int Int(in DumpCommand c, int i) => i switch { 0 => c.A, 1 => c.B, 2 => c.C, 3 => c.D, 4 => c.E, _ => c.F };

    private static void SetInt(ref DumpCommand c, int i, int v)
    {
        switch (i)
        {
            case 0: c.A = v; break;
            case 1: c.B = v; break;
            case 2: c.C = v; break;
            case 3: c.D = v; break;
            case 4: c.E = v; break;
            default: c.F = v; break;
        }
    }

    /// <summary>Writes the dump; the same checks as the reader's run first, so a dump written is one the peer reads.</summary>
    public void Write(Stream stream)
    {
        Validate();
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(Version);
        w.Write(WindowWidth);
        w.Write(WindowHeight);
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write((byte)t.Kind);
            w.Write(t.Name);
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Filter);
            w.Write(t.Wrap);
            if (t.Kind == DumpTextureKind.Target) continue;
            w.Write(t.Data!.Length);
            w.Write(t.Data);
        }
        w.Write(Shaders.Count);
        foreach (var s in Shaders)
        {
            w.Write(s.Name);
            w.Write(s.Vertex);
            w.Write(s.Fragment);
        }
        w.Write(Commands.Count);
        foreach (var c in Commands)
        {
            var (ints, floats, color, name) = Shape(c.Op);
            w.Write((byte)c.Op);
            for (int i = 0; i < ints; i++) w.Write(Int(c, i));
            for (int i = 0; i < floats; i++) w.Write(c.V[i]);
            if (color) w.Write(c.Color);
            if (name) w.Write(c.Name ?? "");
        }
    }

    /// <summary>Reads a dump; anything malformed, out of bounds or inconsistent is an <see cref="InvalidDataException"/>.</summary>
    public static FrameDump Read(Stream stream)
    {
        var d = new FrameDump();
        try
        {
            using var r = new BinaryReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true), leaveOpen: true);
            Span<byte> magic = stackalloc byte[8];
            r.BaseStream.ReadExactly(magic);
            if (!magic.SequenceEqual(Magic)) throw new InvalidDataException("not a frame dump");
            int version = r.ReadInt32();
            if (version != Version) throw new InvalidDataException($"frame dump version {version}; this reads {Version}");
            d.WindowWidth = r.ReadInt32();
            d.WindowHeight = r.ReadInt32();
            int textures = Count(r, MaxTextures, "textures");
            for (int i = 0; i < textures; i++)
            {
                var t = new DumpTexture { Kind = (DumpTextureKind)r.ReadByte(), Name = Text(r, MaxName, "texture name"), Width = r.ReadInt32(), Height = r.ReadInt32(), Filter = r.ReadInt32(), Wrap = r.ReadInt32() };
                if (t.Kind is not (DumpTextureKind.Png or DumpTextureKind.Rgba or DumpTextureKind.Target)) throw new InvalidDataException($"texture {i}: unknown kind {(int)t.Kind}");
                if (t.Kind != DumpTextureKind.Target)
                {
                    int n = Count(r, MaxPngBytes, "picture bytes");
                    t.Data = r.ReadBytes(n);
                    if (t.Data.Length != n) throw new EndOfStreamException();
                }
                d.Textures.Add(t);
            }
            int shaders = Count(r, MaxShaders, "shaders");
            for (int i = 0; i < shaders; i++)
                d.Shaders.Add(new DumpShader { Name = Text(r, MaxName, "shader name"), Vertex = Text(r, MaxShaderText, "vertex shader"), Fragment = Text(r, MaxShaderText, "fragment shader") });
            int commands = Count(r, MaxCommands, "drawing operations");
            d.Commands.Capacity = commands;
            for (int i = 0; i < commands; i++)
            {
                var c = new DumpCommand { Op = (DumpOp)r.ReadByte() };
                var (ints, floats, color, name) = Shape(c.Op);
                for (int k = 0; k < ints; k++) SetInt(ref c, k, r.ReadInt32());
                for (int k = 0; k < floats; k++) c.V[k] = r.ReadSingle();
                if (color) c.Color = r.ReadUInt32();
                if (name) c.Name = Text(r, MaxName, "uniform name");
                d.Commands.Add(c);
            }
            if (r.BaseStream.ReadByte() != -1) throw new InvalidDataException("data after the last drawing operation");
        }
        catch (EndOfStreamException) { throw new InvalidDataException("the frame dump ends early"); }
        catch (DecoderFallbackException) { throw new InvalidDataException("a text of the frame dump is not UTF-8"); }
        d.Validate();
        return d;
    }

    // Each item takes at least a byte, so a count beyond what is left of the file is refused before
    // anything is made for it.
    private static int Count(BinaryReader r, int max, string what)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"{n} {what}; at most {max}");
        if (r.BaseStream.CanSeek && n > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException($"{n} {what}, more than the rest of the file holds");
        return n;
    }

    private static string Text(BinaryReader r, int maxBytes, string what)
    {
        // BinaryWriter's length prefix: seven bits a byte.
        int length = 0, shift = 0;
        while (true)
        {
            byte b = r.ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
            if (shift > 28) throw new InvalidDataException($"the {what}'s length is malformed");
        }
        if (length < 0 || length > maxBytes) throw new InvalidDataException($"the {what} is {(uint)length} bytes; at most {maxBytes}");
        if (r.BaseStream.CanSeek && length > r.BaseStream.Length - r.BaseStream.Position) throw new EndOfStreamException();
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException();
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }

    /// <summary>
    /// Everything the replay relies on: sizes in range, references to textures and shaders that exist, a
    /// target drawn into only as a target, targets outside the window's pass, and exactly one window pass,
    /// which ends the frame.
    /// </summary>
    public void Validate()
    {
        if (WindowWidth is < 1 or > MaxSide || WindowHeight is < 1 or > MaxSide) throw new InvalidDataException($"window size {WindowWidth}x{WindowHeight} out of range");
        for (int i = 0; i < Textures.Count; i++)
        {
            var t = Textures[i];
            if (t.Width is < 1 or > MaxSide || t.Height is < 1 or > MaxSide) throw new InvalidDataException($"texture {i} ({t.Name}): size {t.Width}x{t.Height} out of range");
            if (t.Filter is < 0 or > 5 || t.Wrap is < 0 or > 3) throw new InvalidDataException($"texture {i} ({t.Name}): unknown filter or wrap");
            if (t.Kind == DumpTextureKind.Rgba && t.Data?.Length != t.Width * t.Height * 4) throw new InvalidDataException($"texture {i} ({t.Name}): expected {t.Width}x{t.Height}x4 pixel bytes");
            if (t.Kind == DumpTextureKind.Png && (t.Data == null || t.Data.Length < 8 || t.Data[0] != 0x89 || t.Data[1] != (byte)'P')) throw new InvalidDataException($"texture {i} ({t.Name}): not a PNG");
            if (t.Kind == DumpTextureKind.Target && t.Data != null) throw new InvalidDataException($"texture {i} ({t.Name}): a target has no pixels");
        }
        foreach (var s in Shaders)
            if (s.Vertex.Length == 0 || s.Fragment.Length == 0) throw new InvalidDataException($"shader {s.Name} has no source");
        int target = -1, shader = -1;
        bool inScreen = false, screenDone = false;
        for (int i = 0; i < Commands.Count; i++)
        {
            var c = Commands[i];
            string at = $"drawing operation {i} ({c.Op})";
            if (screenDone) throw new InvalidDataException($"{at} comes after the frame was presented");
            var (_, floats, _, name) = Shape(c.Op);
            for (int k = 0; k < floats; k++)
                if (!float.IsFinite(c.V[k])) throw new InvalidDataException($"{at}: a number that is not finite");
            if (name && (string.IsNullOrEmpty(c.Name) || c.Name.Length > MaxName)) throw new InvalidDataException($"{at}: no uniform name");
            bool drawing = target >= 0 || inScreen;
            switch (c.Op)
            {
                case DumpOp.BeginTarget:
                    if (drawing) throw new InvalidDataException($"{at}: a target begins inside another pass");
                    Texture(c.A, at, wantTarget: true);
                    target = c.A;
                    break;
                case DumpOp.EndTarget:
                    if (target < 0) throw new InvalidDataException($"{at}: no target to end");
                    target = -1;
                    break;
                case DumpOp.BeginScreen:
                    if (drawing) throw new InvalidDataException($"{at}: the window's pass begins inside another pass");
                    inScreen = true;
                    break;
                case DumpOp.EndScreen:
                    if (!inScreen) throw new InvalidDataException($"{at}: the window's pass never began");
                    inScreen = false;
                    screenDone = true;
                    break;
                case DumpOp.Quad or DumpOp.QuadCorners:
                    if (!drawing) throw new InvalidDataException($"{at}: drawn outside any pass");
                    Texture(c.A, at, wantTarget: null);
                    if (c.A == target) throw new InvalidDataException($"{at}: a target drawn into itself");
                    break;
                case DumpOp.Fill or DumpOp.Clear or DumpOp.Ring or DumpOp.RectLines or DumpOp.Line:
                    if (!drawing) throw new InvalidDataException($"{at}: drawn outside any pass");
                    if (c.Op == DumpOp.Ring && c.A is < 3 or > 1024) throw new InvalidDataException($"{at}: {c.A} segments");
                    break;
                case DumpOp.ColorBlend:
                    if (c.A is not (0 or 1)) throw new InvalidDataException($"{at}: on or off expected");
                    break;
                case DumpOp.Filter:
                    Texture(c.A, at, wantTarget: null);
                    if (c.B is < 0 or > 5) throw new InvalidDataException($"{at}: unknown filter {c.B}");
                    break;
                case DumpOp.BeginShader:
                    Shader(c.A, at);
                    shader = c.A;
                    break;
                case DumpOp.EndShader:
                    shader = -1;
                    break;
                case DumpOp.Uniform or DumpOp.UniformTexture:
                    Shader(c.A, at);
                    if (c.A != shader) throw new InvalidDataException($"{at}: a uniform of a shader that is not on");
                    if (c.Op == DumpOp.Uniform && c.B is < 1 or > 4) throw new InvalidDataException($"{at}: {c.B} floats");
                    if (c.Op == DumpOp.UniformTexture) Texture(c.B, at, wantTarget: null);
                    break;
                case DumpOp.StageEnd:
                    if (c.A is < 0 or > 2) throw new InvalidDataException($"{at}: unknown stage {c.A}");
                    break;
            }
        }
        if (!screenDone) throw new InvalidDataException("the frame is never presented");
    }

    private void Texture(int index, string at, bool? wantTarget)
    {
        if (index < 0 || index >= Textures.Count) throw new InvalidDataException($"{at}: texture {index} does not exist");
        if (wantTarget == true && Textures[index].Kind != DumpTextureKind.Target) throw new InvalidDataException($"{at}: texture {index} is not a target");
    }

    private void Shader(int index, string at)
    {
        if (index < 0 || index >= Shaders.Count) throw new InvalidDataException($"{at}: shader {index} does not exist");
    }

    /// <summary>Colour packed red in the lowest byte.</summary>
    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | (g << 8) | (b << 16) | (a << 24));
}
