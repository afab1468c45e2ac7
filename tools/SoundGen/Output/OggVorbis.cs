using System.Diagnostics;

namespace Lanternvale.SoundGen.Output;

/// <summary>
/// The songs are kept as Ogg Vorbis, a tenth of their WAV size. Encoding and the check decode use the
/// Vorbis reference tools (Debian's vorbis-tools: oggenc, oggdec) with fixed settings and a fixed stream
/// serial number, so the same sources give the same bytes.
/// </summary>
public static class OggVorbis
{
    /// <summary>Vorbis quality -1..10; 4 keeps the synth's highs clean at about 64 kbit/s mono.</summary>
    public const string Quality = "4";
    /// <summary>The Ogg stream serial; oggenc picks a random one otherwise.</summary>
    public const string Serial = "1480720";

    public static void Encode(string wavPath, string oggPath) =>
        Run("oggenc", ["--quiet", "--quality", Quality, "--serial", Serial, "--output", oggPath, wavPath]);

    /// <summary>Decodes to 16-bit WAV, to check what the game will really play.</summary>
    public static void Decode(string oggPath, string wavPath) =>
        Run("oggdec", ["--quiet", "--bits", "16", "--output", wavPath, oggPath]);

    private static void Run(string tool, string[] args)
    {
        string path = File.Exists("/usr/bin/" + tool) ? "/usr/bin/" + tool : tool;
        var psi = new ProcessStartInfo(path) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi) ?? throw new InvalidOperationException(tool + " did not start"); }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException($"{tool} is needed for the songs (apt-get install -y vorbis-tools)");
        }
        using (p)
        {
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {err.Trim()}");
        }
    }
}
