/*
 * Replays a recorded list of drawing commands through raylib and reports how long each frame takes
 * and how much memory the process uses. Main parses the arguments, reads the dump, opens the
 * window, has Load put the textures and shaders on the GPU, then calls Replay once per frame and
 * hands the times to Report. The window must exist before Load and stay open until the GPU objects
 * are released, because they belong to its graphics context. Load fills the static arrays that
 * Replay indexes with the numbers stored in the commands, so their order must match the dump's.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Lanternvale.Platform.Rendering;
using RL = Raylib_cs;

namespace Lanternvale.FramePeer;

/// <summary>
/// A plain raylib program that redraws one frame the game dumped (--dump-frame), every frame, with the
/// frame cap off, timed the way the game's windowed bench times its own: the yardstick for the game's
/// frame and memory budgets. Prints the figures as "BENCH name value unit" lines.
/// </summary>
public static unsafe class Program
{
    private const string Usage = "Usage: FramePeer DUMP [--frames N] [--screenshot FILE]";
    // The game's windowed bench waits for the GPU at each drawing stage of one frame in ten.
    private const int WaitEvery = 10;

    /// <summary>
    /// Indexed like the dump's textures. For a render target the entry is a copy of the target's
    /// colour texture, so a command can draw from a picture or a target by the same number.
    /// </summary>
    private static RL.Texture2D[] _textures = [];
    /// <summary>
    /// Also indexed like the dump's textures; entries for plain pictures stay at their default and
    /// are not drawn to.
    /// </summary>
    private static RL.RenderTexture2D[] _targets = [];
    private static RL.Shader[] _shaders = [];
    /// <summary>
    /// Indexed by command, not by shader: entry i belongs to command i and has meaning only for the
    /// two uniform operations.
    /// </summary>
    private static int[] _locations = [];

    /// <summary>
    /// Exit codes: 0 for success or help, 2 for bad arguments, 4 for a dump that cannot be read or
    /// loaded, 6 when no window opens.
    /// </summary>
    public static int Main(string[] args)
    {
        string? dumpPath = null, screenshot = null;
        int frames = 600;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // NumberStyles.None takes digits only, so a sign or a space is refused. When the
                // guard fails, the option drops to the default case and is reported as unexpected.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    // Catches a second dump path as well as an unknown option or one lacking its
                    // value.
                    if (dumpPath != null || args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        Console.Error.WriteLine($"unexpected \"{args[i]}\"; {Usage}");
                        return 2;
                    }
                    dumpPath = args[i];
                    break;
            }
        }
        if (dumpPath == null) { Console.Error.WriteLine(Usage); return 2; }

        FrameDump dump;
        // The filter covers what ReadDump throws itself and the usual file errors; other
        // exceptions leave Main.
        try { dump = ReadDump(dumpPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"Cannot read the frame dump {dumpPath}: {e.Message}");
            return 4;
        }

        // raylib logs to standard output, where its information lines would mix with the BENCH
        // lines.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(dump.WindowWidth, dump.WindowHeight, "Lanternvale frame peer");
        if (!RL.Raylib.IsWindowReady()) { Console.Error.WriteLine("no window could be made on this display"); return 6; }
        RL.Raylib.SetTargetFPS(0);
        try
        {
            // Returning from inside the try still runs the finally block, so a partly finished
            // load is released too.
            if (!Load(dump)) return 4;
            var times = new double[frames];
            int drawn = 0;
            // Closing the window ends the run early. The drawn count then keeps the unused zeros
            // at the end of the array out of the report.
            for (int f = 0; f < frames && !RL.Raylib.WindowShouldClose(); f++)
            {
                long start = Stopwatch.GetTimestamp();
                // With WaitEvery at 10, the waiting frames are f = 9, 19, 29 and so on. The
                // screenshot is tied to the last planned frame, so a run closed early writes none.
                Replay(dump, wait: (f + 1) % WaitEvery == 0, screenshot: f == frames - 1 ? screenshot : null);
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                drawn++;
            }
            Report(times.AsSpan(0, drawn), dump);
            return 0;
        }
        finally
        {
            foreach (var s in _shaders) RL.Raylib.UnloadShader(s);
            for (int i = 0; i < _textures.Length; i++)
            {
                // A target owns its colour texture, so it is released through the target alone;
                // unloading the copy in _textures as well would free it twice.
                if (dump.Textures[i].Kind == DumpTextureKind.Target) RL.Raylib.UnloadRenderTexture(_targets[i]);
                else if (_textures[i].Id != 0) RL.Raylib.UnloadTexture(_textures[i]);
            }
            RL.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Checks the file's size before opening it and signals each refusal with an exception type
    /// that Main turns into exit code 4.
    /// </summary>
    private static FrameDump ReadDump(string path)
    {
        // A FIFO or a device reports no length: refused before it is opened, so it cannot hang the read.
        var info = new FileInfo(path);
        if (!info.Exists) throw new IOException("no such file");
        if (info.Length == 0) throw new InvalidDataException("the file is empty or not a regular file");
        if (info.Length > FrameDump.MaxFileBytes) throw new InvalidDataException($"the file is {info.Length} bytes; at most {FrameDump.MaxFileBytes}");
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return FrameDump.Read(f);
    }

    // Pictures, targets and shaders go to the GPU once; the pictures' bytes are let go afterwards.
    private static bool Load(FrameDump dump)
    {
        // Returns false after printing the reason, and leaves what was loaded so far in the static
        // arrays for Main to release.
        int n = dump.Textures.Count;
        _textures = new RL.Texture2D[n];
        _targets = new RL.RenderTexture2D[n];
        for (int i = 0; i < n; i++)
        {
            var t = dump.Textures[i];
            if (t.Kind == DumpTextureKind.Target)
            {
                _targets[i] = RL.Raylib.LoadRenderTexture(t.Width, t.Height);
                _textures[i] = _targets[i].Texture;
            }
            else
            {
                RL.Image img;
                if (t.Kind == DumpTextureKind.Png)
                {
                    // raylib picks the decoder from the extension and reads it as a C string,
                    // hence the closing zero. Both pointers are pinned only for the call, during
                    // which the bytes are decoded into raylib's own memory.
                    fixed (byte* p = t.Data)
                    fixed (byte* type = ".png\0"u8)
                        img = RL.Raylib.LoadImageFromMemory((sbyte*)type, p, t.Data!.Length);
                    if (img.Data == null) { Console.Error.WriteLine($"texture {i} ({t.Name}) is not a readable PNG"); return false; }
                    // Brings each PNG to four bytes a pixel, the size Report assumes when it
                    // counts texture bytes.
                    RL.Raylib.ImageFormat(&img, RL.PixelFormat.UncompressedR8G8B8A8);
                    _textures[i] = RL.Raylib.LoadTextureFromImage(img);
                    RL.Raylib.UnloadImage(img);
                }
                else
                {
                    // The image borrows the managed array, which must stay pinned until the upload
                    // is done. It is not passed to UnloadImage, which would free memory raylib did
                    // not allocate.
                    fixed (byte* p = t.Data)
                    {
                        img = new RL.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                        _textures[i] = RL.Raylib.LoadTextureFromImage(img);
                    }
                }
                // Lets the collector reclaim the bytes, so the pictures need not count in the
                // managed heap. It also means a dump can be loaded only once.
                t.Data = null;
            }
            // Zero is the id raylib leaves when creation fails, and the test covers targets as
            // well as pictures.
            if (_textures[i].Id == 0) { Console.Error.WriteLine($"texture {i} ({t.Name}) cannot be put on the GPU"); return false; }
            RL.Raylib.SetTextureFilter(_textures[i], (RL.TextureFilter)t.Filter);
            RL.Raylib.SetTextureWrap(_textures[i], (RL.TextureWrap)t.Wrap);
        }
        _shaders = new RL.Shader[dump.Shaders.Count];
        for (int i = 0; i < _shaders.Length; i++)
        {
            var s = dump.Shaders[i];
            _shaders[i] = RL.Raylib.LoadShaderFromMemory(s.Vertex, s.Fragment);
            // raylib falls back to its default shader when compilation fails, and that one counts
            // as valid, so the id is compared too.
            if (!RL.Raylib.IsShaderValid(_shaders[i]) || _shaders[i].Id == RL.Rlgl.GetShaderIdDefault())
            {
                Console.Error.WriteLine($"the {s.Name} shader does not compile here");
                return false;
            }
        }
        // Uniform locations looked up once, by name, as any raylib program would.
        _locations = new int[dump.Commands.Count];
        // A name the compiled shader does not use gives location -1.
        for (int i = 0; i < _locations.Length; i++)
        {
            var c = dump.Commands[i];
            if (c.Op is DumpOp.Uniform or DumpOp.UniformTexture) _locations[i] = RL.Raylib.GetShaderLocation(_shaders[c.A], c.Name!);
        }
        return true;
    }

    /// <summary>
    /// Runs the commands in recorded order, which matters because targets, blending, shaders and
    /// filters stay in force until another command changes them. The operand fields A to F and V
    /// mean something different for each operation.
    /// </summary>
    private static void Replay(FrameDump dump, bool wait, string? screenshot)
    {
        // The span looks straight into the list's storage, so no command may be added or removed
        // while it is in use.
        var commands = CollectionsMarshal.AsSpan(dump.Commands);
        for (int i = 0; i < commands.Length; i++)
        {
            ref var c = ref commands[i];
            switch (c.Op)
            {
                case DumpOp.BeginTarget: RL.Raylib.BeginTextureMode(_targets[c.A]); break;
                case DumpOp.EndTarget: RL.Raylib.EndTextureMode(); break;
                case DumpOp.BeginScreen: RL.Raylib.BeginDrawing(); break;
                case DumpOp.EndScreen:
                    // Must come before EndDrawing, which swaps the buffers and so presents the
                    // picture.
                    if (screenshot != null) SaveScreen(screenshot);
                    RL.Raylib.EndDrawing();
                    break;
                case DumpOp.Clear: RL.Raylib.ClearBackground(Colour(c.Color)); break;
                case DumpOp.BlendSeparate:
                    // The factors are set first because starting the custom blend mode is what
                    // applies them.
                    RL.Rlgl.SetBlendFactorsSeparate(c.A, c.B, c.C, c.D, c.E, c.F);
                    RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
                    break;
                case DumpOp.EndBlend: RL.Raylib.EndBlendMode(); break;
                case DumpOp.ColorBlend:
                    if (c.A == 1) RL.Rlgl.EnableColorBlend();
                    else RL.Rlgl.DisableColorBlend();
                    break;
                // raylib gathers shapes into a batch. This sends the waiting ones now, under the
                // current state, so a later state change cannot affect them.
                case DumpOp.Flush: RL.Rlgl.DrawRenderBatchActive(); break;
                case DumpOp.Quad:
                    // V holds the source rectangle in 0 to 3, the destination in 4 to 7, the
                    // origin in 8 and 9, and the rotation in degrees in 10.
                    RL.Raylib.DrawTexturePro(_textures[c.A], new RL.Rectangle(c.V[0], c.V[1], c.V[2], c.V[3]), new RL.Rectangle(c.V[4], c.V[5], c.V[6], c.V[7]),
                        new Vector2(c.V[8], c.V[9]), c.V[10], Colour(c.Color));
                    break;
                case DumpOp.Fill: RL.Raylib.DrawRectangleRec(new RL.Rectangle(c.V[0], c.V[1], c.V[2], c.V[3]), Colour(c.Color)); break;
                case DumpOp.QuadCorners:
                {
                    // V holds four corners of four floats each: texture u and v, then position x
                    // and y. Corner 2, for example, has its u and v at 8 and 9 and its position at
                    // 10 and 11. Colour and normal are set once, since rlgl applies them to the
                    // vertices that follow.
                    var tint = Colour(c.Color);
                    RL.Rlgl.SetTexture(_textures[c.A].Id);
                    RL.Rlgl.Begin(RL.DrawMode.Quads);
                    RL.Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                    RL.Rlgl.Normal3f(0f, 0f, 1f);
                    for (int k = 0; k < 4; k++)
                    {
                        RL.Rlgl.TexCoord2f(c.V[k * 4], c.V[k * 4 + 1]);
                        RL.Rlgl.Vertex2f(c.V[k * 4 + 2], c.V[k * 4 + 3]);
                    }
                    RL.Rlgl.End();
                    RL.Rlgl.SetTexture(0);
                    break;
                }
                // The filter stays on the texture for later commands and for later frames.
                case DumpOp.Filter: RL.Raylib.SetTextureFilter(_textures[c.A], (RL.TextureFilter)c.B); break;
                case DumpOp.BeginShader: RL.Raylib.BeginShaderMode(_shaders[c.A]); break;
                case DumpOp.EndShader: RL.Raylib.EndShaderMode(); break;
                case DumpOp.Uniform:
                {
                    // B is the number of floats in the value; anything but 1, 2 or 3 is sent as
                    // four.
                    var type = c.B switch { 1 => RL.ShaderUniformDataType.Float, 2 => RL.ShaderUniformDataType.Vec2, 3 => RL.ShaderUniformDataType.Vec3, _ => RL.ShaderUniformDataType.Vec4 };
                    fixed (float* v = &c.V[0]) RL.Raylib.SetShaderValue(_shaders[c.A], _locations[i], v, type);
                    break;
                }
                // Here A picks the shader and B the texture.
                case DumpOp.UniformTexture: RL.Raylib.SetShaderValueTexture(_shaders[c.A], _locations[i], _textures[c.B]); break;
                case DumpOp.StageEnd:
                    // glFinish waits only for work already handed to OpenGL, so raylib's batch has
                    // to be sent first. In the other frames a stage end does nothing.
                    if (wait)
                    {
                        RL.Rlgl.DrawRenderBatchActive();
                        GlFinish();
                    }
                    break;
                case DumpOp.Ring: RL.Raylib.DrawRing(new Vector2(c.V[0], c.V[1]), c.V[2], c.V[3], c.V[4], c.V[5], c.A, Colour(c.Color)); break;
                case DumpOp.RectLines: RL.Raylib.DrawRectangleLinesEx(new RL.Rectangle(c.V[0], c.V[1], c.V[2], c.V[3]), c.V[4], Colour(c.Color)); break;
                case DumpOp.Line: RL.Raylib.DrawLineEx(new Vector2(c.V[0], c.V[1]), new Vector2(c.V[2], c.V[3]), c.V[4], Colour(c.Color)); break;
            }
        }
    }

    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest: 0x80402010 gives R 16, G 32, B 64, A
    /// 128.
    /// </summary>
    private static RL.Color Colour(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    // The window's picture as drawn, read back before it is presented.
    private static void SaveScreen(string path)
    {
        // Shapes still in the batch are not in the framebuffer yet and would be missing from the
        // picture.
        RL.Rlgl.DrawRenderBatchActive();
        var img = RL.Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A failed export is only printed; the run goes on and the exit code does not change.
            if (!RL.Raylib.ExportImage(img, full)) Console.Error.WriteLine($"cannot write the screenshot {full}");
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    private static void Report(ReadOnlySpan<double> times, FrameDump dump)
    {
        var w = Console.Out;
        // Leaves out the first frames as warm-up: 120 at most, and no more than half. 600 frames
        // leave 480, 50 leave 25, and a single frame is kept.
        int warm = Math.Min(120, times.Length / 2), n = times.Length - warm;
        // The invariant culture keeps the decimal point a dot, with at most four decimals.
        void Line(string name, double value, string unit) => w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"BENCH {name} {value:0.####} {unit}"));
        Line("peer_drawing_operations", dump.Commands.Count, "operations");
        long pictureBytes = 0;
        int pictures = 0;
        // Counts pictures at four bytes a pixel and leaves targets out, so 256 by 256 adds 0.25
        // MB. The cast to long comes before the product so that large sizes cannot overflow an
        // int.
        foreach (var t in dump.Textures)
            if (t.Kind != DumpTextureKind.Target) { pictures++; pictureBytes += (long)t.Width * t.Height * 4; }
        Line("peer_textures", pictures, "count");
        Line("peer_texture_bytes", pictureBytes / (1024.0 * 1024.0), "MB");
        if (n > 0)
        {
            // Sorts a copy, as the span is read-only. With n = 480 the median is entry 240, p10
            // entry 48 and p99 entry 475. For an even count the median is the upper of the two
            // middle values.
            var sorted = times[warm..].ToArray();
            Array.Sort(sorted);
            Line("frames_measured", n, "frames");
            Line("frame_median", sorted[n / 2], "ms");
            Line("frame_p10", sorted[n / 10], "ms");
            Line("frame_p99", sorted[Math.Min(n - 1, (int)(n * 0.99))], "ms");
            Line("frame_max", sorted[n - 1], "ms");
        }
        var status = PeakMemory();
        // Zero means the peak could not be found, and the line is then left out.
        if (status > 0) Line("memory_peak_rss", status / 1024.0, "MB");
        // Describes the heap as of the latest garbage collection, not at this moment.
        var gc = GC.GetGCMemoryInfo();
        Line("memory_managed_heap", gc.HeapSizeBytes / (1024.0 * 1024.0), "MB");
    }

    // The process's peak resident memory in kB.
    private static long PeakMemory()
    {
        if (OperatingSystem.IsLinux())
        {
            // The line looks like "VmHWM:   51234 kB". Skipping the 6 characters of the label and
            // dropping the 3 of " kB" accounts for the 9, and Trim removes the padding, which the
            // strict number style would refuse.
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal) && long.TryParse(line.AsSpan(6, line.Length - 9).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                    return kb;
            return 0;
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / 1024;
    }

    /// <summary>
    /// Set once the OpenGL library or its glFinish cannot be found. Later calls then return at once
    /// instead of failing again, and the run continues without the wait.
    /// </summary>
    private static bool _noFinish;

    /// <summary>
    /// Blocks until the GPU has finished the commands issued so far. It needs the window's context,
    /// so it may be called only while the window is open.
    /// </summary>
    private static void GlFinish()
    {
        if (_noFinish) return;
        try
        {
            if (OperatingSystem.IsWindows()) GlFinishWindows();
            else if (OperatingSystem.IsMacOS()) GlFinishMac();
            else GlFinishLinux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noFinish = true; }
    }

    /// <summary>
    /// The runtime looks up each of these imports at its first call, so the libraries of the other
    /// platforms need not exist.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinishLinux();

    [DllImport("opengl32.dll", EntryPoint = "glFinish")]
    private static extern void GlFinishWindows();

    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFinish")]
    private static extern void GlFinishMac();
}
