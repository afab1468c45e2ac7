/*
 * Adds memory rows to a bench report from three sources: the kernel's per-process status, the
 * garbage collector and the engine's own asset counters. Add drives it and asks ReadStatus for a
 * name-to-kB table; a name missing from that table costs only its own row, except the peak, which
 * has a fallback. Byte and kB sources are both converted to MB, so their divisors differ.
 */
using System.Diagnostics;
using System.Globalization;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>What the process holds at the end of a bench: its peak and current resident memory, and the managed heap's share.</summary>
public static class MemoryFigures
{
    public static void Add(BenchReport report, Engine engine)
    {
        var status = ReadStatus();
        // The kernel reports kB, so one division by 1024 gives MB; Process reports bytes and needs
        // two. Either branch writes the same row name, which PeerBench looks up in the game's
        // output.
        if (status.TryGetValue("VmHWM", out long peak)) report.Add("memory_peak_rss", peak / 1024.0, "MB");
        else
        {
            using var self = Process.GetCurrentProcess();
            report.Add("memory_peak_rss", self.PeakWorkingSet64 / (1024.0 * 1024.0), "MB");
        }
        if (status.TryGetValue("VmRSS", out long rss)) report.Add("memory_rss", rss / 1024.0, "MB");
        if (status.TryGetValue("RssAnon", out long anon)) report.Add("memory_rss_anonymous", anon / 1024.0, "MB");
        if (status.TryGetValue("RssFile", out long file)) report.Add("memory_rss_files", file / 1024.0, "MB");
        // These numbers describe the heap as of the last garbage collection, not this instant.
        var gc = GC.GetGCMemoryInfo();
        report.Add("memory_managed_heap", gc.HeapSizeBytes / (1024.0 * 1024.0), "MB");
        report.Add("memory_managed_committed", gc.TotalCommittedBytes / (1024.0 * 1024.0), "MB");

        // What the assets hold: pictures on the GPU (in main memory too under software OpenGL), their
        // coverage masks, and the sound clips held decoded.
        var stats = engine.Render.Stats;
        if (stats.TexturesOnGpuPeak > 0)
        {
            report.Add("memory_gpu_textures_peak", stats.TexturesOnGpuPeak, "count");
            report.Add("memory_gpu_texture_peak", stats.TextureGpuBytesPeak / (1024.0 * 1024.0), "MB");
            report.Add("memory_texture_coverage_peak", stats.TextureCpuBytesPeak / (1024.0 * 1024.0), "MB");
        }
        long samples = 0;
        int held = 0, streamed = 0;
        foreach (var clip in engine.Assets.Loaded<AudioClip>())
        {
            // Two bytes per sample per channel: 44,100 samples in stereo count as 176,400 bytes.
            // Streamed clips add nothing to the total.
            if (clip.Streamed) streamed++;
            else { held++; samples += clip.Samples * clip.Channels * 2; }
        }
        report.Add("memory_sound_clips_held", held, "count");
        report.Add("memory_sound_clips_streamed", streamed, "count");
        report.Add("memory_sound_samples", samples / (1024.0 * 1024.0), "MB");
    }

    /// <summary>The kB figures of /proc/self/status (Linux); empty elsewhere.</summary>
    public static Dictionary<string, long> ReadStatus()
    {
        var figures = new Dictionary<string, long>();
        if (!OperatingSystem.IsLinux()) return figures;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                int colon = line.IndexOf(':');
                if (colon <= 0 || !line.EndsWith(" kB", StringComparison.Ordinal)) continue;
                // The slice drops the colon and the three characters of " kB"; Trim is needed
                // because NumberStyles.None refuses the padding. "VmRSS:", a tab and "2048 kB"
                // give 2048.
                if (long.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                    figures[line[..colon]] = kb;
            }
        }
        catch (IOException) { }
        return figures;
    }
}
