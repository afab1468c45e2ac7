using System.Diagnostics;
using System.Globalization;

namespace Lanternvale.Bench;

/// <summary>What the process holds at the end of a bench: its peak and current resident memory, and the managed heap's share.</summary>
public static class MemoryFigures
{
    public static void Add(BenchReport report)
    {
        var status = ReadStatus();
        if (status.TryGetValue("VmHWM", out long peak)) report.Add("memory_peak_rss", peak / 1024.0, "MB");
        else
        {
            using var self = Process.GetCurrentProcess();
            report.Add("memory_peak_rss", self.PeakWorkingSet64 / (1024.0 * 1024.0), "MB");
        }
        if (status.TryGetValue("VmRSS", out long rss)) report.Add("memory_rss", rss / 1024.0, "MB");
        if (status.TryGetValue("RssAnon", out long anon)) report.Add("memory_rss_anonymous", anon / 1024.0, "MB");
        if (status.TryGetValue("RssFile", out long file)) report.Add("memory_rss_files", file / 1024.0, "MB");
        var gc = GC.GetGCMemoryInfo();
        report.Add("memory_managed_heap", gc.HeapSizeBytes / (1024.0 * 1024.0), "MB");
        report.Add("memory_managed_committed", gc.TotalCommittedBytes / (1024.0 * 1024.0), "MB");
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
                if (long.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                    figures[line[..colon]] = kb;
            }
        }
        catch (IOException) { }
        return figures;
    }
}
