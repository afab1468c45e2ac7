using System.Numerics;
using RL = Raylib_cs;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// Notes the raylib calls of a frame as they are made, by GPU texture and shader ids; the backend turns
/// them into a <see cref="FrameDump"/>. Only exists while a dump is asked for, so an ordinary frame pays
/// one null check per call.
/// </summary>
internal sealed class FrameRecorder
{
    public readonly List<DumpCommand> Commands = new(8192);
    /// <summary>The pictures drawn, by GPU texture id.</summary>
    public readonly Dictionary<uint, Texture> Pictures = new();
    public int WindowWidth, WindowHeight;
    /// <summary>True once a whole frame has been noted.</summary>
    public bool HasFrame;

    public void BeginFrame()
    {
        Commands.Clear();
        // A GPU id freed by a reload may come back as another picture or a target: only this frame's count.
        Pictures.Clear();
        HasFrame = false;
    }

    public void Op(DumpOp op, int a = 0, int b = 0) => Commands.Add(new DumpCommand { Op = op, A = a, B = b });

    public void Clear(RL.Color c) => Commands.Add(new DumpCommand { Op = DumpOp.Clear, Color = Pack(c) });

    public void Blend(int srcRgb, int dstRgb, int srcA, int dstA, int eqRgb, int eqA) =>
        Commands.Add(new DumpCommand { Op = DumpOp.BlendSeparate, A = srcRgb, B = dstRgb, C = srcA, D = dstA, E = eqRgb, F = eqA });

    public void Quad(uint texture, RL.Rectangle src, RL.Rectangle dst, Vector2 origin, float rotation, RL.Color tint)
    {
        var c = new DumpCommand { Op = DumpOp.Quad, A = (int)texture, Color = Pack(tint) };
        c.V[0] = src.X; c.V[1] = src.Y; c.V[2] = src.Width; c.V[3] = src.Height;
        c.V[4] = dst.X; c.V[5] = dst.Y; c.V[6] = dst.Width; c.V[7] = dst.Height;
        c.V[8] = origin.X; c.V[9] = origin.Y; c.V[10] = rotation;
        Commands.Add(c);
    }

    public void Fill(RL.Rectangle r, RL.Color tint)
    {
        var c = new DumpCommand { Op = DumpOp.Fill, Color = Pack(tint) };
        c.V[0] = r.X; c.V[1] = r.Y; c.V[2] = r.Width; c.V[3] = r.Height;
        Commands.Add(c);
    }

    /// <summary>A quad of four corners (u, v, x, y each) in <paramref name="corners"/>.</summary>
    public void Corners(uint texture, ReadOnlySpan<float> corners, RL.Color tint)
    {
        var c = new DumpCommand { Op = DumpOp.QuadCorners, A = (int)texture, Color = Pack(tint) };
        for (int i = 0; i < 16; i++) c.V[i] = corners[i];
        Commands.Add(c);
    }

    public void Uniform(uint shader, string name, ReadOnlySpan<float> values)
    {
        var c = new DumpCommand { Op = DumpOp.Uniform, A = (int)shader, B = values.Length, Name = name };
        for (int i = 0; i < values.Length; i++) c.V[i] = values[i];
        Commands.Add(c);
    }

    public void UniformTexture(uint shader, string name, uint texture) =>
        Commands.Add(new DumpCommand { Op = DumpOp.UniformTexture, A = (int)shader, B = (int)texture, Name = name });

    public void Shape(DumpOp op, int a, ReadOnlySpan<float> values, RL.Color tint)
    {
        var c = new DumpCommand { Op = op, A = a, Color = Pack(tint) };
        for (int i = 0; i < values.Length; i++) c.V[i] = values[i];
        Commands.Add(c);
    }

    private static uint Pack(RL.Color c) => FrameDump.Pack(c.R, c.G, c.B, c.A);
}
