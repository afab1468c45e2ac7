/*
 * Starts the game with something wrong in its surroundings or options and checks the exit code and
 * what it prints. RunInProcess calls Program.Run directly with string writers, which is enough
 * where only the answer matters; GameProcess starts a real process where permissions, possible
 * hangs, redirected output or the raw error stream count. An unusable data folder must end with
 * code 8 and an unusable input file with code 5, each with one line on standard error.
 */
using Lanternvale.Platform.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Reliability;

/// <summary>The executable against unusable data folders, FIFOs, a full standard output and bad options.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartupFaultTests
{
    private readonly ITestOutputHelper _out;
    public StartupFaultTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Fit only for arguments that parse: a parse error fails the test here, before the game is
    /// run.
    /// </summary>
    private static (int code, string stdout, string stderr) RunInProcess(params string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(cl, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The second case has several missing levels below a file, and the message must name that
    /// file, not the deepest folder. The third has one name of 300 characters, above the usual
    /// limit of 255. The fourth has short names but 300 times 17, or 5100 characters in all, above
    /// Linux's path limit of 4096.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders()
    {
        var root = TestEngine.TempFolder();
        File.WriteAllText(Path.Combine(root, "afile"), "x");
        return new()
        {
            { Path.Combine(root, "afile"), "a file is in its place" },
            { Path.Combine(root, "afile", "saves", "deeper"), "cannot be created: " + Path.Combine(root, "afile") + " is a file, not a folder" },
            { Path.Combine(root, new string('n', 300)), "too long" },
            { root + string.Concat(Enumerable.Repeat("/deep-folder-name", 300)), "too long" },
        };
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_one_line_naming_it_and_why_and_a_failure(string folder, string why)
    {
        var (code, _, stderr) = RunInProcess("--headless", "--frames", "1", "--data-dir", folder);

        Assert.Equal(8, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The message gives the full path, so the expected text is put through GetFullPath as
        // well.
        Assert.StartsWith("The data folder " + Path.GetFullPath(folder) + " cannot be used: ", line);
        Assert.Contains(why, line);
    }

    [Fact]
    public void An_empty_data_folder_name_is_refused()
    {
        var (code, _, stderr) = RunInProcess("--headless", "--frames", "1", "--data-dir", "");
        Assert.Equal(8, code);
        Assert.Equal("The data folder \"\" cannot be used: the folder name is empty", stderr.Trim());
    }

    /// <summary>
    /// The lookup answers null to whatever it is asked, so the home passed in is all there is to go
    /// on. A home such as relative/home would put the saves under whatever directory the game was
    /// started from; the refusal must point to --data-dir instead.
    /// </summary>
    [Theory]
    [InlineData("linux", "")]
    [InlineData("linux", "relative/home")]
    [InlineData("macos", "")]
    public void Without_an_absolute_home_the_default_folder_is_refused_never_made_relative(string os, string home)
    {
        var e = Assert.Throws<DataFolderException>(() => PersistentStorage.DefaultDataFolder(os, _ => null, home));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void A_data_folder_without_write_permission_is_refused()
    {
        var prefix = GameProcess.PermissionsCountPrefix();
        if (prefix == null) { _out.WriteLine("skipped: running as root without setpriv, so permissions cannot be made to count"); return; }
        var folder = TestEngine.TempFolder();
        // Reading and entering still work, so the folder looks usable until a file is to be
        // created in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (code, _, stderr) = GameProcess.Run(new[] { "--headless", "--frames", "1", "--data-dir", folder }, prefix);
            Assert.Equal(8, code);
            Assert.StartsWith($"The data folder {folder} cannot be used: files cannot be written in it", stderr.Trim());
        }
        finally { File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    /// <summary>
    /// Opening a FIFO for reading normally blocks until a writer comes, so a careless start would
    /// hang. Run then kills the process after 30 seconds and fails the test.
    /// </summary>
    [Fact]
    public void Fifos_in_place_of_the_save_files_neither_hang_the_start_nor_get_written_over()
    {
        var folder = TestEngine.TempFolder();
        GameProcess.MakeFifo(Path.Combine(folder, "Hnew8.fun"));
        GameProcess.MakeFifo(Path.Combine(folder, "Hnew6E.fun"));

        var (code, stdout, stderr) = GameProcess.Run(new[] { "--headless", "--frames", "5", "--scene", "Level1", "--data-dir", folder }, timeoutMs: 30_000);

        Assert.True(code == 0, stderr);
        Assert.Contains("Hnew8.fun is a FIFO, not a regular file", stdout);
        var (_, kinds, _) = GameProcess.Shell("stat -c %F " + GameProcess.Quote(Path.Combine(folder, "Hnew8.fun")));
        Assert.Equal("fifo", kinds.Trim());
    }

    /// <summary>
    /// Goes through the shell because Run reads standard output through a pipe and cannot point it
    /// at /dev/full. The game must say once that the console fails, and still fill its log file.
    /// </summary>
    [Fact]
    public void A_full_standard_output_ends_the_run_normally()
    {
        if (!File.Exists("/dev/full")) { _out.WriteLine("skipped: no /dev/full here"); return; }
        var folder = TestEngine.TempFolder();
        var (code, _, stderr) = GameProcess.Shell(
            $"dotnet {GameProcess.Quote(GameProcess.Executable)} --headless --frames 30 --scene Level1 --data-dir {GameProcess.Quote(folder)} > /dev/full");

        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("Unhandled exception", stderr);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("console log cannot be written"));
        Assert.True(new FileInfo(Path.Combine(folder, "Lanternvale.log")).Length > 0);
    }

    [Fact]
    public void A_binary_input_file_is_quoted_safely()
    {
        var folder = TestEngine.TempFolder();
        var input = Path.Combine(folder, "input.bin");
        var bytes = new byte[4000];
        // The fixed seed gives the same bytes on each run. The terminal escape sequences are then
        // copied over the start, so they are the first thing the parser meets.
        new Random(7).NextBytes(bytes);
        "1 key down \u001b]0;pwned\u0007\u001b[2J\0"u8.ToArray().CopyTo(bytes, 0);
        File.WriteAllBytes(input, bytes);

        var (code, _, stderr) = GameProcess.Run(new[] { "--headless", "--frames", "1", "--data-dir", folder, "--input", input });

        Assert.Equal(5, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Covers the control characters below the space, DEL, and the range from 0x80 to 0x9F,
        // which some terminals also obey.
        Assert.DoesNotContain(line, c => c < ' ' || c == '\u007f' || (c >= '\u0080' && c < '\u00a0'));
        Assert.Contains("\\u001B]0;pwned\\u0007", line);
        // The input is 4000 bytes, so a line this short means that only a part of it is quoted.
        Assert.True(line.Length < 400, line);
    }

    /// <summary>
    /// The limit is int.MaxValue: 2147483647 passes and one more is refused as too large, not as
    /// malformed. Zero written as 00 has only digits but is still not positive.
    /// </summary>
    [Theory]
    [InlineData("99999999999", "--frames 99999999999 is too large (at most 2147483647)")]
    [InlineData("2147483648", "--frames 2147483648 is too large (at most 2147483647)")]
    [InlineData("2147483647", null)]
    [InlineData("-5", "--frames needs a positive whole number")]
    [InlineData("00", "--frames needs a positive whole number")]
    public void Frame_counts_are_judged_by_size_as_well_as_form(string value, string? expected)
    {
        var cl = CommandLine.Parse(new[] { "--frames", value }, out var error);
        Assert.Equal(expected, error);
        if (expected == null) Assert.Equal(int.MaxValue, cl.Frames);
    }
}
