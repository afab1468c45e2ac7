/*
 * Draws a contact sheet with one tile per sound. Draw builds the tiles in parallel, each from a
 * label, a waveform and a spectrogram saved as temporary PNGs and stacked by ImageMagick, then a
 * single montage call lays them out in the output file. Waveform paints the pixels and Opaque adds
 * the alpha channel, while Run starts sox and ImageMagick and turns a failing exit code into an
 * exception. The temporary folder is removed whether or not drawing succeeds.
 */
using System.Diagnostics;
using System.Globalization;

namespace Lanternvale.SoundGen.Output;

/// <summary>
/// One contact sheet of every sound: a label, our own waveform strip and sox's spectrogram,
/// tiled with ImageMagick. A quick way to see that each sound looks like what it should be.
/// </summary>
public static class Gallery
{
    private const int Width = 480;
    private const int WaveHeight = 80;

    /// <summary>
    /// Path must point to a mono 16-bit WAV, since DecodeMono16 rejects other formats. SampleRate
    /// is used to work out the duration.
    /// </summary>
    public sealed record Entry(string Name, string Path, string Caption, bool Music, bool Loop, int SampleRate);

    public static void Draw(IReadOnlyList<Entry> entries, string outputPng)
    {
        string convert = Tool("convert"), montage = Tool("montage");
        var temp = Directory.CreateTempSubdirectory("soundgen-gallery-").FullName;
        try
        {
            var tiles = new string[entries.Count];
            Parallel.For(0, entries.Count, i =>
            {
                // The index in the file names keeps parallel passes apart, and tiles[i] keeps the
                // sheet in entry order whichever pass ends first.
                var e = entries[i];
                string wave = System.IO.Path.Combine(temp, $"{i:D3}_wave.png");
                string spectrogram = System.IO.Path.Combine(temp, $"{i:D3}_spec.png");
                string label = System.IO.Path.Combine(temp, $"{i:D3}_label.png");
                tiles[i] = System.IO.Path.Combine(temp, $"{i:D3}_tile.png");
                var (samples, _) = Wav.DecodeMono16(File.ReadAllBytes(e.Path));
                // Music is blue, other loops orange and the rest green. Music is tested first, so
                // a looping song is still blue.
                Lanternvale.Imaging.Png.Write(wave, Width, WaveHeight, Opaque(Waveform(samples, e.Music ? (90, 160, 255) : e.Loop ? (255, 170, 60) : (110, 220, 120))));
                // Very short sounds are padded with silence: sox cannot stretch 50 ms across the strip.
                double seconds = (double)samples.Length / e.SampleRate;
                // A 0.05 s sound gets 0.150 s of padding; anything over 0.19 s gets the minimum of
                // 0.01 s.
                string pad = Math.Max(0.01, 0.2 - seconds).ToString("F3", CultureInfo.InvariantCulture);
                Run("sox", [e.Path, "-n", "pad", "0", pad, "spectrogram", "-r", "-x", (Width + 4).ToString(CultureInfo.InvariantCulture), "-y", "129", "-z", "90", "-o", spectrogram]);
                // sox leaves a blank last column; keep the strip exactly as wide as the waveform.
                Run(convert, [spectrogram, "-crop", $"{Width}x129+0+0", "+repage", spectrogram]);
                Run(convert, ["-size", $"{Width}x22", "xc:#202020", "-fill", "white", .. Font(), "-pointsize", "13",
                    "-annotate", "+5+16", $"{e.Name}   {e.Caption}", label]);
                // Stacks top to bottom: 22 + 80 + 129 makes a tile 231 pixels high.
                Run(convert, [label, wave, spectrogram, "-append", tiles[i]]);
            });
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(outputPng));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Needs the finished tiles, so it runs after the parallel loop. Four columns put ten
            // sounds on three rows.
            Run(montage, [.. tiles, "-tile", "4x", "-geometry", "+6+6", "-background", "#101010", outputPng]);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>Min/max per pixel column, with faint lines at -1 dBFS (the ceiling) and -6 dBFS.</summary>
    private static byte[] Waveform(float[] s, (int R, int G, int B) colour)
    {
        var rgb = new byte[Width * WaveHeight * 3];
        void Put(int x, int y, int r, int g, int b)
        {
            int o = (y * Width + x) * 3;
            rgb[o] = (byte)r; rgb[o + 1] = (byte)g; rgb[o + 2] = (byte)b;
        }
        // Rows count downward: level 1 is row 0, level 0 is row 40 and level -1 is row 79. Louder
        // values are clamped to the edge.
        int Row(double v) => Math.Clamp((int)Math.Round((1 - v) * 0.5 * (WaveHeight - 1)), 0, WaveHeight - 1);
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < WaveHeight; y++) Put(x, y, 24, 24, 28);
        foreach (double level in new[] { Levels.Linear(-1), Levels.Linear(-6) })
            for (int x = 0; x < Width; x += 2) { Put(x, Row(level), 70, 50, 50); Put(x, Row(-level), 70, 50, 50); }
        for (int x = 0; x < Width; x++)
        {
            // Column x covers samples a up to b. With 48000 samples that is 100 a column; with
            // 240, neighbouring columns repeat a sample because b is at least a + 1. The long
            // product avoids int overflow on long songs.
            int a = (int)((long)x * s.Length / Width), b = Math.Max(a + 1, (int)((long)(x + 1) * s.Length / Width));
            // Starting both at zero ties each bar to the centre line, and an empty sound draws as
            // a flat line.
            double lo = 0, hi = 0;
            for (int i = a; i < b && i < s.Length; i++) { lo = Math.Min(lo, s[i]); hi = Math.Max(hi, s[i]); }
            for (int y = Row(hi); y <= Row(lo); y++) Put(x, y, colour.R, colour.G, colour.B);
        }
        return rgb;
    }

    /// <summary>
    /// Without this font file no font argument is passed and ImageMagick picks its default.
    /// </summary>
    private static string[] Font()
    {
        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(dejaVu) ? ["-font", dejaVu] : [];
    }

    // The real ImageMagick lives in /usr/bin; a same-named helper earlier on PATH may not be it.
    private static string Tool(string name) => File.Exists($"/usr/bin/{name}") ? $"/usr/bin/{name}" : name;

    private static void Run(string tool, string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        // Passing arguments as a list avoids quoting, so paths and captions with spaces arrive
        // whole.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {tool}");
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // When thrown inside the parallel loop this reaches Draw's caller wrapped in an
        // AggregateException.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {err.Trim()}");
    }

    private static byte[] Opaque(byte[] rgb)
    {
        var rgba = new byte[rgb.Length / 3 * 4];
        // Three bytes in, four out: pixel 2 is read from offset 6 and written at offset 8.
        for (int i = 0, o = 0; i + 2 < rgb.Length; i += 3, o += 4)
        {
            rgba[o] = rgb[i]; rgba[o + 1] = rgb[i + 1]; rgba[o + 2] = rgb[i + 2]; rgba[o + 3] = 255;
        }
        return rgba;
    }
}
