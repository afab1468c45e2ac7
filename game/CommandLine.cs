/*
 * Turns the argument array into one options object in a single left-to-right pass. Flags set a
 * field directly, while options with a value pull the next argument through a local helper that
 * moves the loop index. The first problem ends the pass and leaves the object partly filled, so
 * callers must check the error before using any field, as Program.Main does. A repeated option
 * keeps its last value.
 */
using System.Globalization;

namespace Lanternvale;

/// <summary>The options the executable takes.</summary>
public sealed class CommandLine
{
    public string? DataDir;
    public string? Scene;
    public string? Check;
    public bool Headless;
    /// <summary>
    /// Null when not given; Program.Run then uses the scenario's default under --bench, or
    /// int.MaxValue.
    /// </summary>
    public int? Frames;
    public string? InputFile;
    public string? Screenshot;
    public string? DumpFrame;
    public bool Peer;
    public int? Rounds;
    public bool Bench;
    /// <summary>
    /// Three states: null means neither --fullscreen nor --windowed was given, and of the two the
    /// later one wins.
    /// </summary>
    public bool? Fullscreen;
    public bool Help;
    public bool Version;

    /// <summary>
    /// Kept by hand apart from the switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage =
        "Usage: Lanternvale [options]\n" +
        "  --data-dir DIR      keep saves and the log in DIR\n" +
        "  --scene NAME        start in scene NAME instead of the main menu\n" +
        "  --check NAME        check level NAME (its maps, settings, menu button) and exit\n" +
        "  --headless          no window, no audio, fixed 1/60 s frames\n" +
        "  --frames N          quit after N frames\n" +
        "  --input FILE        play scripted input from FILE\n" +
        "  --screenshot FILE   save the last frame as a PNG\n" +
        "  --dump-frame FILE   save the last frame as drawing data (for the frame peer)\n" +
        "  --bench             print per-frame timings and allocations at exit\n" +
        "  --peer              with --bench: run the game, then the frame peer on its last frame, and compare\n" +
        "  --rounds N          with --peer: how many times (5)\n" +
        "  --fullscreen        start full screen\n" +
        "  --windowed          start in a window\n" +
        "  --version           print the game's version\n" +
        "  --help              this text";

    /// <summary>Parses the arguments; a problem is returned as one line in <paramref name="error"/>.</summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advancing the shared index keeps the loop from reading the value again as an option.
            // Only a leading "--" marks the next argument as an option: in "--scene --bench" the
            // scene has no value, but "--frames -5" does take "-5", which the digit test then
            // rejects.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": cl.DataDir = Value() ?? Missing(a, out error); break;
                case "--scene": cl.Scene = Value() ?? Missing(a, out error); break;
                case "--check": cl.Check = Value() ?? Missing(a, out error); break;
                case "--headless": cl.Headless = true; break;
                case "--frames":
                {
                    // "12" gives 12, "0" and "abc" fail as not positive whole numbers, and
                    // "3000000000" passes the digit test but overflows int, so it is reported as
                    // too large.
                    var v = Value();
                    // Digits only: a count too large for the frame counter is not "not a number".
                    if (v == null || v.Length == 0 || !v.All(char.IsAsciiDigit)) error = "--frames needs a positive whole number";
                    else if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) error = $"--frames {(v.Length > 20 ? v[..20] + "..." : v)} is too large (at most {int.MaxValue})";
                    else if (n == 0) error = "--frames needs a positive whole number";
                    else cl.Frames = n;
                    break;
                }
                case "--input": cl.InputFile = Value() ?? Missing(a, out error); break;
                case "--screenshot": cl.Screenshot = Value() ?? Missing(a, out error); break;
                case "--dump-frame": cl.DumpFrame = Value() ?? Missing(a, out error); break;
                case "--peer": cl.Peer = true; break;
                case "--rounds":
                {
                    var v = Value();
                    // The order matters: at most three digits are let through before int.Parse
                    // runs, so it cannot throw or overflow.
                    if (v == null || v.Length is 0 or > 3 || !v.All(char.IsAsciiDigit) || int.Parse(v, CultureInfo.InvariantCulture) is < 1 or > 100) error = "--rounds needs a whole number from 1 to 100";
                    else cl.Rounds = int.Parse(v, CultureInfo.InvariantCulture);
                    break;
                }
                case "--bench": cl.Bench = true; break;
                case "--fullscreen": cl.Fullscreen = true; break;
                case "--windowed": cl.Fullscreen = false; break;
                case "--help": case "-h": cl.Help = true; break;
                case "--version": cl.Version = true; break;
                default: error = $"unknown option \"{a}\" (see --help)"; break;
            }
            if (error != null) break;
        }
        return cl;
    }

    /// <summary>
    /// Takes the error as an out parameter because a local function such as Value cannot capture
    /// one; returning null lets it stand on the right of ??.
    /// </summary>
    private static string? Missing(string option, out string? error)
    {
        error = $"{option} needs a value";
        return null;
    }
}
