/*
 * Builds the game's sound files and checks them. Main gathers the sounds, checks their names,
 * renders them in parallel into memory, and only then lets WriteFiles replace the files and the
 * manifest. Report reads the written audio back and measures it, so its figures include rounding
 * and Ogg compression. The list of sounds and the array of rendered samples share one index
 * throughout. The exit code is 0 for success, 1 for problems and 2 for bad arguments.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lanternvale.SoundGen.Output;
using Lanternvale.SoundGen.Sounds;

namespace Lanternvale.SoundGen;

/// <summary>
/// Regenerates every sound of the game into scenes/audio, with sounds.json listing them by name.
///   dotnet run --project tools/SoundGen                        write all sounds and print their levels
///   dotnet run --project tools/SoundGen -- --gallery FILE.png  also draw the contact sheet
///   --out DIR  write somewhere else than scenes/audio
/// Exits non-zero when a file breaks a level rule or a loop's seam would click.
/// </summary>
public static partial class Program
{
    /// <summary>
    /// Compared with the size of the file on disk, so for a compressed song it limits the Ogg, not
    /// the PCM.
    /// </summary>
    private const long MaxSongBytes = 4_000_000;

    public static int Main(string[] args)
    {
        string? outDir = null, gallery = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // With no value after it, the option fails the guard and ends in the usage error
                // below.
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--gallery" when i + 1 < args.Length: gallery = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'\nusage: SoundGen [--out DIR] [--gallery FILE.png]");
                    return 2;
            }
        }
        // The search for the checkout runs only when no --out was given.
        outDir = Path.GetFullPath(outDir ?? Path.Combine(FindRoot(), "scenes", "audio"));

        // This order carries through to the manifest, the printed table and the gallery.
        var sounds = Effects.All().Concat(Voices.All()).Concat(CreatureSounds.All()).Concat(Ambience.All()).Concat(Songs.All()).ToList();
        // Names are checked first because they become file names and manifest keys, and a bad one
        // should not cost a full render.
        var problems = CheckNames(sounds);
        if (problems.Count > 0) return Fail(problems);

        var rendered = new float[sounds.Count][];
        try
        {
            Parallel.For(0, sounds.Count, i =>
            {
                // Wrapping these errors puts the sound's name in front of the message. Each pass
                // writes only its own slot.
                try { rendered[i] = sounds[i].Render(); }
                catch (Exception e) when (e is FormatException or ArgumentException or KeyNotFoundException)
                {
                    throw new InvalidOperationException($"{sounds[i].Name}: {e.Message}", e);
                }
            });
        }
        catch (AggregateException e)
        {
            // A typo in a song or a bad layer names the sound and the line; nothing is written.
            return Fail(e.Flatten().InnerExceptions.Select(x => x.Message).ToList());
        }

        // Songs pass through a staging folder: PCM in, Ogg out, and the Ogg decoded again for the checks.
        var stage = Path.Combine(Path.GetTempPath(), "soundgen-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // A failing encoder or decoder ends the run here. Files written before that point stay
            // in the output folder.
            try { WriteFiles(outDir, stage, sounds, rendered); }
            catch (InvalidOperationException e) { return Fail([e.Message]); }
            // Must run before the finally block, which deletes the decoded songs it measures.
            problems.AddRange(Report(outDir, stage, sounds, rendered));

            if (gallery != null)
            {
                // Drawn even when Report found problems, so a faulty sound can be looked at. The
                // picture comes from the written audio, the caption's levels from the samples in
                // memory.
                var entries = sounds.Select((s, i) => new Gallery.Entry(s.Name, PcmPath(outDir, stage, s), Caption(rendered[i], s), s.Folder == "music", s.Loop, s.SampleRate)).ToList();
                Gallery.Draw(entries, Path.GetFullPath(gallery));
                Console.WriteLine($"gallery: {Path.GetFullPath(gallery)}");
            }
        }
        finally
        {
            // The folder is missing if writing failed before creating it.
            if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        }
        // Rule breaks are reported after writing, so the files are there to listen to although the
        // exit code is 1.
        return problems.Count > 0 ? Fail(problems) : 0;
    }

    private static List<string> CheckNames(List<Sound> sounds)
    {
        var problems = new List<string>();
        foreach (var s in sounds)
            if (!SnakeCase().IsMatch(s.Name)) problems.Add($"{s.Name}: not lower_snake_case");
        // Names must be unique across folders too, because the manifest lists them all in one
        // object.
        foreach (var g in sounds.GroupBy(s => s.Name).Where(g => g.Count() > 1))
            problems.Add($"{g.Key}: defined {g.Count()} times");
        return problems;
    }

    /// <summary>
    /// Clears old files and creates the folders first, since the encoder and the staging writes
    /// need them. The manifest comes last, once the sounds it lists are written.
    /// </summary>
    private static void WriteFiles(string outDir, string stage, List<Sound> sounds, float[][] rendered)
    {
        foreach (var folder in sounds.Select(s => s.Folder).Distinct())
        {
            var dir = Path.Combine(outDir, folder);
            Directory.CreateDirectory(dir);
            Directory.CreateDirectory(Path.Combine(stage, folder));
            // The folder is ours: a sound that was renamed or dropped must not linger.
            var keep = sounds.Where(s => s.Folder == folder).Select(s => Path.GetFileName(s.File)).ToHashSet();
            // Looks only at .wav and .ogg files directly in the folder. A sound that switches from
            // WAV to Ogg loses its old WAV, since keep holds the new file name.
            foreach (var stale in Directory.GetFiles(dir).Where(f => f.EndsWith(".wav", StringComparison.Ordinal) || f.EndsWith(".ogg", StringComparison.Ordinal)).Where(f => !keep.Contains(Path.GetFileName(f))))
                File.Delete(stale);
        }
        for (int i = 0; i < sounds.Count; i++)
        {
            var s = sounds[i];
            var wav = Wav.Encode(rendered[i], s.SampleRate);
            if (!s.Compressed) { File.WriteAllBytes(Path.Combine(outDir, s.File), wav); continue; }
            string pcm = Path.Combine(stage, s.PcmFile);
            File.WriteAllBytes(pcm, wav);
            OggVorbis.Encode(pcm, Path.Combine(outDir, s.File));
            // Decodes the Ogg just written, under a name that differs from the staged PCM so both
            // can exist side by side.
            OggVorbis.Decode(Path.Combine(outDir, s.File), Path.Combine(stage, s.Folder, s.Name + ".decoded.wav"));
        }
        // The encoding is UTF-8 without a byte order mark.
        File.WriteAllText(Path.Combine(outDir, "sounds.json"), Manifest(sounds), new UTF8Encoding(false));
    }

    // The PCM to measure: the file itself, or for a song its Ogg decoded again.
    private static string PcmPath(string outDir, string stage, Sound s) =>
        s.Compressed ? Path.Combine(stage, s.Folder, s.Name + ".decoded.wav") : Path.Combine(outDir, s.File);

    /// <summary>{"sounds":{"name":{"file":"sfx/name.wav","volume":0.8,"loop":false}}} in definition order.</summary>
    private static string Manifest(List<Sound> sounds)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer, so this block has to end before the stream is
        // read.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("sounds");
            foreach (var s in sounds)
            {
                w.WriteStartObject(s.Name);
                w.WriteString("file", s.File);
                w.WriteNumber("volume", Math.Round(s.Volume, 2));
                w.WriteBoolean("loop", s.Loop);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Line endings are made the same on each platform, so the manifest does not differ between
        // machines.
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    /// <summary>Prints the levels of every file (as written, after 16-bit rounding) and collects rule breaks.</summary>
    private static List<string> Report(string outDir, string stage, List<Sound> sounds, float[][] rendered)
    {
        var problems = new List<string>();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "{0,-24} {1,7} {2,8} {3,8} {4,8}", "sound", "sec", "peak dB", "rms dB", "loud dB"));
        for (int i = 0; i < sounds.Count; i++)
        {
            var s = sounds[i];
            string path = Path.Combine(outDir, s.File);
            // A compressed song is measured from its decoded copy, because lossy coding can move
            // peaks and the loop seam.
            var (x, sr) = Wav.DecodeMono16(File.ReadAllBytes(PcmPath(outDir, stage, s)));
            double peak = Levels.Db(Levels.Peak(x)), rms = Levels.Db(Levels.Rms(x)), loud = Levels.Db(Levels.LoudestWindowRms(x, sr));
            Console.WriteLine(string.Format(inv, "{0,-24} {1,7:F2} {2,8:F2} {3,8:F2} {4,8:F2}", s.Name, (double)x.Length / sr, peak, rms, loud));
            if (peak > -1.0) problems.Add($"{s.Name}: peak {peak:F2} dBFS is above -1 dBFS");
            if (s.Folder == "music" && new FileInfo(path).Length > MaxSongBytes) problems.Add($"{s.Name}: {new FileInfo(path).Length} bytes, over 4 MB");
            // Counts samples: at 44100 Hz a song needs at least 1984500.
            if (s.Folder == "music" && x.Length < 45 * sr) problems.Add($"{s.Name}: shorter than 45 s");
            if (s.Loop)
            {
                // Seam takes 50 ms from each end, so a looping sound must be at least that long.
                var seam = Levels.Seam(x, sr);
                Console.WriteLine(string.Format(inv,
                    "  seam: last {0:F5} first {1:F5} step {2:F5} = {3:F2}x the file's p99.9 step, bend {4:F2}x p99.9; rms 50 ms before {5:F2} dB, after {6:F2} dB",
                    x[^1], x[0], seam.Step, seam.StepRatio, seam.BendRatio, Levels.Db(seam.RmsBefore), Levels.Db(seam.RmsAfter)));
                // A seam step of 0.020 against a 99.9th percentile of 0.016 gives 1.25 and fails;
                // exactly 1 passes.
                if (seam.StepRatio > 1 || seam.BendRatio > 1)
                    problems.Add($"{s.Name}: the loop seam clicks");
            }
        }
        return problems;
    }

    private static string Caption(float[] x, Sound s)
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv, "{0:F2} s  peak {1:F1}  rms {2:F1} dBFS{3}", (double)x.Length / s.SampleRate,
            Levels.Db(Levels.Peak(x)), Levels.Db(Levels.Rms(x)), s.Loop ? "  loop" : "");
    }

    private static int Fail(List<string> problems)
    {
        foreach (var p in problems) Console.Error.WriteLine($"error: {p}");
        return 1;
    }

    /// <summary>The checkout root: the folder holding the solution, searched upward from here and from the tool.</summary>
    private static string FindRoot()
    {
        // Tries the working directory and its parents before the tool's own folder, so the
        // checkout you stand in wins.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Lanternvale.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("cannot find the checkout (Lanternvale.slnx); pass --out DIR");
    }

    /// <summary>
    /// "door_open2" passes; "Door", "_door" and "door__open" do not, as each underscore needs a
    /// letter or digit on both sides.
    /// </summary>
    [GeneratedRegex("^[a-z0-9]+(_[a-z0-9]+)*$")]
    private static partial Regex SnakeCase();
}
