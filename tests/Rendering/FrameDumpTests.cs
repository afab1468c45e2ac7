/*
 * Checks the frame dump format in memory and the frame peer on a display. SmallFrame builds a
 * valid frame, which Bytes writes and Read parses; the tests compare the round trip, break one
 * rule at a time, and cut or damage the bytes, where InvalidDataException is the accepted refusal.
 * FramePeerTests starts the game to write a dump and a screenshot, has the peer redraw the dump in
 * a second process, and compares the two pictures pixel by pixel.
 */
using System.Diagnostics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Tests.Reliability;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Rendering;

/// <summary>The frame dump's writer and its strict reader (the peer reads dumps as outside input).</summary>
public class FrameDumpTests
{
    // A frame with every kind of operation: a picture drawn into the world, a post pass with its uniforms,
    // the result composed into the window with the UI and the debug shapes over it.
    internal static FrameDump SmallFrame()
    {
        var d = new FrameDump { WindowWidth = 64, WindowHeight = 32 };
        // 4 by 4 pixels of 4 bytes are 64 bytes. The cast wraps at 256 (37 * 7 = 259 becomes 3),
        // and since 7 is odd no two of the 64 are equal, so shifted or swapped bytes would show in
        // the round trip.
        var rgba = new byte[4 * 4 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        // Commands name textures by their position in this list: 0 the PNG, 1 the raw pixels, 2
        // "world", 3 "pass A". The broken frames below count on this order. The two targets carry
        // no data, as they are filled by drawing.
        d.Textures.Add(new DumpTexture { Kind = DumpTextureKind.Png, Name = "art/hero.png", Width = 4, Height = 4, Filter = 0, Wrap = 1, Data = Lanternvale.Imaging.Png.Encode(4, 4, rgba) });
        d.Textures.Add(new DumpTexture { Kind = DumpTextureKind.Rgba, Name = "made", Width = 4, Height = 4, Filter = 0, Wrap = 1, Data = rgba });
        d.Textures.Add(new DumpTexture { Kind = DumpTextureKind.Target, Name = "world", Width = 32, Height = 16, Filter = 1, Wrap = 1 });
        d.Textures.Add(new DumpTexture { Kind = DumpTextureKind.Target, Name = "pass A", Width = 32, Height = 16, Filter = 1, Wrap = 1 });
        d.Shaders.Add(new DumpShader { Name = "post-processing", Vertex = "#version 330\nvoid main() {}", Fragment = "#version 330\nuniform float stageB;\nvoid main() {}" });

        // Has to stay the first command: one broken frame turns its target into picture 0, and
        // another puts a quad in front of it.
        d.Commands.Add(new DumpCommand { Op = DumpOp.BeginTarget, A = 2 });
        d.Commands.Add(new DumpCommand { Op = DumpOp.BlendSeparate, A = 0x302, B = 0x303, C = 1, D = 0x303, E = 0x8006, F = 0x8006 });
        d.Commands.Add(new DumpCommand { Op = DumpOp.Clear, Color = FrameDump.Pack(10, 20, 30, 255) });
        // The first Quad in the list, which the broken frames look up and alter. It draws picture
        // 0 while target 2 is open.
        d.Commands.Add(Values(new DumpCommand { Op = DumpOp.Quad, A = 0, Color = FrameDump.Pack(255, 255, 255, 128) }, 0, 0, -4, 4, 3.5f, 2.25f, 8, 8, 1, 2, -12.5f));
        // Fills the sixteen values with 0, 0.5 and so on up to 7.5, so a value lost or moved by
        // the writer is noticed.
        d.Commands.Add(Values(new DumpCommand { Op = DumpOp.QuadCorners, A = 1, Color = 0xFFFFFFFF }, Enumerable.Range(0, 16).Select(i => i * 0.5f).ToArray()));
        d.Commands.Add(new DumpCommand { Op = DumpOp.Flush });
        d.Commands.Add(new DumpCommand { Op = DumpOp.EndBlend });
        d.Commands.Add(new DumpCommand { Op = DumpOp.EndTarget });
        d.Commands.Add(new DumpCommand { Op = DumpOp.StageEnd, A = 0 });
        d.Commands.Add(new DumpCommand { Op = DumpOp.BeginTarget, A = 3 });
        d.Commands.Add(new DumpCommand { Op = DumpOp.BeginShader, A = 0 });
        d.Commands.Add(new DumpCommand { Op = DumpOp.UniformTexture, A = 0, B = 2, Name = "bloomNear" });
        d.Commands.Add(Values(new DumpCommand { Op = DumpOp.Uniform, A = 0, B = 3, Name = "bloomTint" }, 1f, 0.5f, 0.25f, 0f));
        // Reads target 2 while target 3 is open. The first pass has ended by then, so no target is
        // drawn into itself.
        d.Commands.Add(Values(new DumpCommand { Op = DumpOp.Quad, A = 2, Color = 0xFFFFFFFF }, 0, 0, 32, -16, 0, 0, 32, 16, 0, 0, 0));
        d.Commands.Add(new DumpCommand { Op = DumpOp.EndShader });
        d.Commands.Add(new DumpCommand { Op = DumpOp.EndTarget });
        d.Commands.Add(new DumpCommand { Op = DumpOp.StageEnd, A = 1 });
        d.Commands.Add(new DumpCommand { Op = DumpOp.BeginScreen });
        d.Commands.Add(new DumpCommand { Op = DumpOp.Filter, A = 3, B = 0 });
        d.Commands.Add(new DumpCommand { Op = DumpOp.ColorBlend, A = 0 });
        // Draws the 32 by 16 result of the second pass over the whole 64 by 32 window.
        d.Commands.Add(Values(new DumpCommand { Op = DumpOp.Quad, A = 3, Color = 0xFFFFFFFF }, 0, 0, 32, -16, 0, 0, 64, 32, 0, 0, 0));
        d.Commands.Add(new DumpCommand { Op = DumpOp.ColorBlend, A = 1 });
        d.Commands.Add(Values(new DumpCommand { Op = DumpOp.Fill, Color = FrameDump.Pack(0, 0, 0, 153) }, 4, 4, 20, 6));
        d.Commands.Add(Values(new DumpCommand { Op = DumpOp.Ring, A = 16, Color = 0xFF00FF00 }, 30, 16, 3, 4, 0, 360));
        d.Commands.Add(Values(new DumpCommand { Op = DumpOp.RectLines, Color = 0xFF0000FF }, 1, 1, 10, 10, 1));
        d.Commands.Add(Values(new DumpCommand { Op = DumpOp.Line, Color = 0xFFFF0000 }, 0, 0, 63, 31, 2));
        d.Commands.Add(new DumpCommand { Op = DumpOp.StageEnd, A = 2 });
        // Must stay last: the "never presented" case removes the final command, and the "after the
        // present" case adds one behind it.
        d.Commands.Add(new DumpCommand { Op = DumpOp.EndScreen });
        return d;
    }

    /// <summary>
    /// Fills V from index 0 and leaves the later values as they were; the comparison below covers
    /// 16. Use the returned command, as the calls above do.
    /// </summary>
    private static DumpCommand Values(DumpCommand c, params float[] v)
    {
        for (int i = 0; i < v.Length; i++) c.V[i] = v[i];
        return c;
    }

    /// <summary>
    /// Goes through the writer's own validation, so a broken frame throws here and gives no bytes.
    /// </summary>
    private static byte[] Bytes(FrameDump d)
    {
        using var ms = new MemoryStream();
        d.Write(ms);
        return ms.ToArray();
    }

    private static FrameDump Read(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes, writable: false);
        return FrameDump.Read(ms);
    }

    [Fact]
    public void A_frame_written_and_read_back_is_the_same_frame_call_for_call()
    {
        var original = SmallFrame();
        var back = Read(Bytes(original));

        Assert.Equal((64, 32), (back.WindowWidth, back.WindowHeight));
        Assert.Equal(original.Textures.Count, back.Textures.Count);
        for (int i = 0; i < original.Textures.Count; i++)
        {
            var (a, b) = (original.Textures[i], back.Textures[i]);
            Assert.Equal((a.Kind, a.Name, a.Width, a.Height, a.Filter, a.Wrap), (b.Kind, b.Name, b.Width, b.Height, b.Filter, b.Wrap));
            Assert.Equal(a.Data, b.Data);
        }
        Assert.Equal(original.Shaders.Select(s => (s.Name, s.Vertex, s.Fragment)), back.Shaders.Select(s => (s.Name, s.Vertex, s.Fragment)));
        Assert.Equal(original.Commands.Count, back.Commands.Count);
        for (int i = 0; i < original.Commands.Count; i++)
        {
            var (a, b) = (original.Commands[i], back.Commands[i]);
            Assert.Equal((a.Op, a.A, a.B, a.C, a.D, a.E, a.F, a.Color, a.Name), (b.Op, b.A, b.B, b.C, b.D, b.E, b.F, b.Color, b.Name));
            // Compares the unused values as well, so rubbish written past an operation's own
            // values would show. The message names the operation and the value, which a comparison
            // of whole arrays would not.
            for (int k = 0; k < 16; k++) Assert.True(a.V[k] == b.V[k], $"operation {i} ({a.Op}) value {k}: {a.V[k]} written, {b.V[k]} read");
        }
        // The same frame again gives the same bytes: nothing of the writer depends on more than the frame.
        Assert.Equal(Bytes(original), Bytes(back));
    }

    /// <summary>
    /// The first text selects a case in the switch below and the second must appear in the error. A
    /// name without a case would leave the frame valid, and the test would fail for want of an
    /// exception.
    /// </summary>
    public static TheoryData<string, string> BrokenFrames => new()
    {
        { "texture out of range", "does not exist" },
        { "drawn outside a pass", "outside any pass" },
        { "target drawn into itself", "into itself" },
        { "not finite", "not finite" },
        { "uniform with the shader off", "not on" },
        { "never presented", "never presented" },
        { "drawn after the present", "after the frame was presented" },
        { "picture used as a target", "is not a target" },
        { "pixels of the wrong size", "pixel bytes" },
        { "target inside the window's pass", "inside another pass" },
    };

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public void A_frame_the_replay_cannot_draw_is_refused_with_what_is_wrong(string fault, string said)
    {
        var d = SmallFrame();
        var c = d.Commands;
        int quad = c.FindIndex(x => x.Op == DumpOp.Quad);
        switch (fault)
        {
            // "with" makes a changed copy, which has to be put back into the list. The frame has
            // textures 0 to 3, so 9 names none.
            case "texture out of range": c[quad] = c[quad] with { A = 9 }; break;
            case "drawn outside a pass": c.Insert(0, c[quad]); break;
            // Texture 2 is the target that is open at this quad.
            case "target drawn into itself": c[quad] = c[quad] with { A = 2 }; break;
            case "not finite": { var q = c[quad]; q.V[6] = float.NaN; c[quad] = q; break; }
            // The uniforms that follow then name a shader that was never switched on.
            case "uniform with the shader off": c.RemoveAt(c.FindIndex(x => x.Op == DumpOp.BeginShader)); break;
            case "never presented": c.RemoveAt(c.Count - 1); break;
            case "drawn after the present": c.Add(new DumpCommand { Op = DumpOp.Flush }); break;
            case "picture used as a target": c[0] = c[0] with { A = 0 }; break;
            // A 4 by 4 picture needs 64 bytes, not 10.
            case "pixels of the wrong size": d.Textures[1].Data = new byte[10]; break;
            case "target inside the window's pass": c.Insert(c.FindIndex(x => x.Op == DumpOp.BeginScreen) + 1, new DumpCommand { Op = DumpOp.BeginTarget, A = 2 }); break;
        }
        var e = Assert.Throws<InvalidDataException>(d.Validate);
        Assert.Contains(said, e.Message);
        // The writer checks the same, so no such dump is ever written.
        Assert.Throws<InvalidDataException>(() => Bytes(d));
    }

    [Fact]
    public void A_cut_or_damaged_dump_is_refused_as_bad_data_and_never_breaks_the_reader()
    {
        var good = Bytes(SmallFrame());
        // Every cut: each ends early somewhere different.
        for (int n = 0; n < good.Length; n++)
        {
            var cut = good[..n];
            var e = Record.Exception(() => Read(cut));
            // Record.Exception gives null when the read succeeds, and that fails here too: a cut
            // file must not pass as a frame. An EndOfStreamException from a short read would not
            // do either.
            Assert.True(e is InvalidDataException, $"cut at {n} of {good.Length}: {e?.GetType().Name ?? "read as a frame"} {e?.Message}");
        }
        // A single byte too many is refused as well, so the reader has to check that the file ends
        // where the frame does.
        Assert.Contains("after the last", Assert.Throws<InvalidDataException>(() => Read([.. good, 0])).Message);

        // Damaged bytes: anything but a frame or bad data (an index error, a huge allocation) is a fault of the reader.
        var rng = new Random(28);
        for (int round = 0; round < 3000; round++)
        {
            var bad = (byte[])good.Clone();
            int flips = 1 + rng.Next(4);
            // One to four bytes are overwritten in a fresh copy. A byte may get its old value, or
            // land where any value is valid, so a frame that reads well is accepted below.
            for (int f = 0; f < flips; f++) bad[rng.Next(bad.Length)] = (byte)rng.Next(256);
            var e = Record.Exception(() => Read(bad));
            Assert.True(e is null or InvalidDataException, $"round {round}: {e?.GetType().Name}: {e?.Message}");
        }
    }

    [Fact]
    public void Counts_larger_than_the_file_are_refused_before_anything_is_made_for_them()
    {
        var good = Bytes(SmallFrame());
        // The texture count follows the magic, the version and the window size.
        var bad = (byte[])good.Clone();
        // Offset 20: 8 bytes of magic, 4 of version, and 4 each for width and height. MaxTextures
        // is within the limit itself, so the refusal has to come from comparing the count with the
        // bytes that are left.
        BitConverter.GetBytes(FrameDump.MaxTextures).CopyTo(bad, 8 + 4 + 8);
        Assert.Contains("more than the rest of the file", Assert.Throws<InvalidDataException>(() => Read(bad)).Message);
        // Overwrites the same four bytes. A negative count must already fail the range check,
        // hence the other message.
        BitConverter.GetBytes(-1).CopyTo(bad, 8 + 4 + 8);
        Assert.Contains("at most", Assert.Throws<InvalidDataException>(() => Read(bad)).Message);
    }
}

/// <summary>The frame peer's redraw of a dumped frame against the game's own picture of it, under a real display.</summary>
[Collection(VirtualDisplay.Collection)]
public class FramePeerTests
{
    private readonly ITestOutputHelper _out;
    public FramePeerTests(ITestOutputHelper output) { _out = output; }

    [DisplayFact]
    public void The_peer_redraws_the_games_last_frame_of_Level1_as_the_game_drew_it()
    {
        var runner = WindowSmokeTests.DisplayRunner()!;
        var dir = TestEngine.TempFolder();
        string dump = Path.Combine(dir, "level1.lvframe"), game = Path.Combine(dir, "game.png"), peer = Path.Combine(dir, "peer.png");
        // An empty runner means that a display is already there: none is started and the children
        // inherit DISPLAY. Otherwise both programs share one virtual display.
        using (var display = runner.Length == 0 ? null : VirtualDisplay.Start(runner, _out))
        {
            // The game has to finish first, because the peer reads the dump it writes. Both
            // pictures are on disk before the display is closed.
            Run(display?.Name, GameProcess.Executable, "--scene", "Level1", "--windowed", "--frames", "90", "--data-dir", Path.Combine(dir, "data"), "--dump-frame", dump, "--screenshot", game);
            Run(display?.Name, Path.Combine(AppContext.BaseDirectory, "FramePeer.dll"), dump, "--frames", "3", "--screenshot", peer);
        }

        var (gw, gh, g) = RenderFixtures.ReadPng(game);
        var (pw, ph, p) = RenderFixtures.ReadPng(peer);
        Assert.Equal((1480, 720), (gw, gh));
        Assert.Equal((gw, gh), (pw, ph));
        // A real picture, so two blank ones cannot agree.
        var colours = new HashSet<int>();
        // Packs red, green and blue into one number, so colours that differ only in alpha count
        // once.
        for (int i = 0; i < g.Length; i += 4) colours.Add(g[i] << 16 | g[i + 1] << 8 | g[i + 2]);
        Assert.True(colours.Count > 500, $"the game's picture has only {colours.Count} colours");

        // Edges of half-transparent quads may land a pixel apart (the game's picture is taken from a
        // render target, the peer's from the window); anything more is a different picture.
        int off = 0;
        long sum = 0;
        for (int i = 0; i < g.Length; i += 4)
        {
            // A pixel's difference is that of its worst channel: (10, 20, 30) against (12, 20, 45)
            // gives 15, which is more than 8 and counts as off. Alpha is not compared.
            int d = Math.Max(Math.Abs(g[i] - p[i]), Math.Max(Math.Abs(g[i + 1] - p[i + 1]), Math.Abs(g[i + 2] - p[i + 2])));
            sum += d;
            if (d > 8) off++;
        }
        int pixels = gw * gh;
        _out.WriteLine($"{off} of {pixels} pixels differ by more than 8; mean difference {(double)sum / pixels:0.000}");
        // At 1480 by 720 there are 1,065,600 pixels, so fewer than 1065 may be off. The sum below
        // must stay under 266,400, a mean of a quarter of a level, which catches a slight shift
        // over the whole picture that no single pixel shows.
        Assert.True(off < pixels / 1000, $"{off} pixels differ by more than 8 levels");
        Assert.True(sum < pixels / 4, $"mean difference {(double)sum / pixels:0.000} levels");
    }

    /// <summary>
    /// Runs a dll under the dotnet host and fails the test unless it exits with 0. A null display
    /// leaves the inherited DISPLAY in place.
    /// </summary>
    private void Run(string? display, string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        // Both pipes are read while the process runs; waiting first could hang, as a child blocks
        // once a pipe is full.
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(180_000))
        {
            // The whole tree is killed, so that no child of the host is left holding the display.
            proc.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(dll)} did not finish within 3 minutes");
        }
        _out.WriteLine(stdout.Result);
        Assert.True(proc.ExitCode == 0, $"{Path.GetFileName(dll)} exited with {proc.ExitCode}: {stderr.Result}\n{stdout.Result}");
    }
}
