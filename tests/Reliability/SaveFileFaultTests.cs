/*
 * Puts a fault into a temporary data folder, lets the save, storage, display or log code meet it,
 * then checks what is left on disk and, where it matters, what was logged or shown to the player.
 * xUnit builds a new instance for each test case, so _folder and _log start fresh and Dispose
 * removes the folder afterwards. The fault has to be in place before a PersistentStorage or an
 * engine is made on the folder, because that start already clears stale files. Only the permission
 * test launches the real executable, since root's rights can be dropped for a child process but
 * not for the test itself.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;
using Lanternvale.Platform.UI;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Reliability;

/// <summary>
/// Save files that are there but cannot be used as they are: files we cannot open, links, stale
/// temporary files, values out of range. None of them may cost the player their progress.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SaveFileFaultTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _folder = TestEngine.TempFolder();
    /// <summary>
    /// Loads and saves of one test write to this same log, so a check for a single line covers
    /// every step before it, not just the last call.
    /// </summary>
    private readonly Log _log = Log.Capturing();

    public SaveFileFaultTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Links are skipped because setting a mode follows the link: it would change the target, or
    /// throw where the target does not exist, as with dangling.txt.
    /// </summary>
    public void Dispose()
    {
        // A folder left without permissions would stop the clean-up.
        foreach (var f in Directory.EnumerateFileSystemEntries(_folder))
            if (new FileInfo(f).LinkTarget == null) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Plain concatenation, so the separator has to come from one of the two parts; Path.Combine is
    /// not used here.
    /// </summary>
    private string ProgressPath => _folder + SaveSystem.FileName;

    /// <summary>
    /// The defaults are values a new game would hardly have, so finding level 6 and money 4321
    /// after a load shows that the saved progress itself came back.
    /// </summary>
    private static Playermovement Hero(int level = 6, int money = 4321) => new() { currentLevel = level, money = money, volume = 0.5f, gameMode = 2 };

    // --- a file that exists but cannot be opened ---

    public static TheoryData<string> Unopenable() => new() { "fifo", "link to a fifo" };

    /// <summary>
    /// The two kinds leave different numbers of entries: a FIFO is one, a link and the FIFO it
    /// points to are two. The entry count in the test below relies on that.
    /// </summary>
    private void MakeUnopenable(string kind, string path)
    {
        if (kind == "fifo") { GameProcess.MakeFifo(path); return; }
        GameProcess.MakeFifo(path + ".pipe");
        File.CreateSymbolicLink(path, path + ".pipe");
    }

    /// <summary>
    /// Two loads and one save against the same storage: both loads must give null, yet the open
    /// failure is logged once, and the save must be skipped instead of replacing the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unopenable))]
    public void A_file_that_cannot_be_opened_is_left_alone_said_once_and_never_saved_over(string kind)
    {
        MakeUnopenable(kind, ProgressPath);
        var storage = new PersistentStorage(_folder);

        Assert.Null(SaveSystem.LoadPlayer(storage, _log));
        Assert.Null(SaveSystem.LoadPlayer(storage, _log));
        // A level 1 hero without money stands for the new game that begins after a failed load;
        // writing it would wipe out the real progress.
        SaveSystem.SavePlayer(Hero(1, 0), storage, _log);

        Assert.True(File.Exists(ProgressPath));
        // No temporary file and no set-aside copy may appear beside what the test made: one entry
        // for the FIFO, two for the link with its .pipe target.
        Assert.Equal(kind == "fifo" ? 1 : 2, Directory.GetFileSystemEntries(_folder).Length);
        Assert.Single(_log.Lines, l => l.Contains("could not be opened") && l.Contains("not saved over"));
        Assert.Single(_log.Lines, l => l.StartsWith("Save skipped", StringComparison.Ordinal));
        Assert.True(storage.IsLeftAlone(ProgressPath));
        Assert.Equal("Cannot open Hnew8.fun: progress is not saved this run", Assert.Single(storage.Notices));
    }

    /// <summary>
    /// The same rule through the whole engine: the level is loaded and run on a folder whose
    /// progress file is a FIFO, so a load or save that opened it carelessly would block the test.
    /// </summary>
    [Fact]
    public void The_hero_of_a_level_keeps_away_from_an_unopenable_file_and_the_player_sees_a_notice()
    {
        GameProcess.MakeFifo(ProgressPath);
        using var e = TestEngine.Create(dataFolder: _folder);
        e.Scenes.LoadNow("Level1");
        e.Run(3);

        Assert.True(File.Exists(ProgressPath));
        // The pattern also matches a copy set aside under a longer name, such as
        // Hnew8.fun.corrupt, so a single match means the FIFO was neither moved nor copied.
        Assert.Single(Directory.GetFileSystemEntries(_folder, "Hnew8*"));
        Assert.Single(e.Storage.Notices);
        // The notice line is drawn over every canvas: a band across the bottom, then its glyphs.
        var list = new UiDrawList();
        e.Ui.BuildDrawList(list);
        int band = -1;
        // The band is known by its shape: no texture, starting at the left edge, as wide as the
        // screen and ending exactly at its bottom. The loop keeps the last match, because the
        // notice is drawn after the canvases and one of them could hold a similar rectangle.
        for (int i = 0; i < list.Count; i++)
            if (list[i].Texture == null && list[i].X == 0f && list[i].Y + list[i].H == e.Render.Screen.Height && list[i].W == e.Render.Screen.Width) band = i;
        Assert.True(band >= 0, "no notice band");
        // The band itself is counted, so at least 20 items must follow it: with the band at index
        // 100 the list needs 121 items or more.
        Assert.True(list.Count - band > 20, "the notice has no text");
    }

    /// <summary>
    /// Saves a good file, takes all permissions from it and lets a child process start on it. The
    /// child must end normally, report the file and leave its bytes as they were.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_be_read_for_lack_of_permission_keeps_its_progress()
    {
        var prefix = GameProcess.PermissionsCountPrefix();
        // Null means that permissions cannot be enforced here, so the test ends early with a line
        // in its output. An empty prefix is different: the user is not root, and the test goes on.
        if (prefix == null) { _out.WriteLine("skipped: running as root without setpriv, so permissions cannot be made to count"); return; }
        var storage = new PersistentStorage(_folder);
        SaveSystem.SavePlayer(Hero(), storage, _log);
        // Read before the permissions go, since afterwards a test process that is not root could
        // not read the file either.
        var saved = File.ReadAllBytes(ProgressPath);
        File.SetUnixFileMode(ProgressPath, UnixFileMode.None);

        var (code, stdout, stderr) = GameProcess.Run(new[] { "--headless", "--frames", "5", "--scene", "Level1", "--data-dir", _folder }, prefix);

        Assert.True(code == 0, stderr);
        Assert.Contains("Save file could not be opened: " + ProgressPath, stdout);
        // The owner's rights have to come back before the comparison and the load below can open
        // the file.
        File.SetUnixFileMode(ProgressPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(saved, File.ReadAllBytes(ProgressPath));
        // An unreadable file is not a damaged one, so it must not be set aside as corrupt.
        Assert.Empty(Directory.GetFiles(_folder, "*.corrupt*"));
        var back = SaveSystem.LoadPlayer(_folder, _log)!;
        Assert.Equal((6, 4321), (back.level, back.money));
    }

    [Fact]
    public void A_fifo_in_place_of_the_display_choice_is_ignored_with_a_line()
    {
        GameProcess.MakeFifo(Path.Combine(_folder, "display.json"));
        using var e = TestEngine.Create(dataFolder: _folder);

        Assert.Null(Lanternvale.Platform.Rendering.DisplaySettings.ReadFullscreen(e));

        Assert.Contains(((Log)e.Log).Lines, l => l.StartsWith("display.json cannot be read", StringComparison.Ordinal) && l.Contains("a FIFO"));
        // What could not be opened is not replaced by a later choice either.
        Lanternvale.Platform.Rendering.DisplaySettings.WriteFullscreen(e, true);
        // Asks for the file type, because File.Exists would be just as true of a regular file
        // written in the FIFO's place.
        var (_, kind, _) = GameProcess.Shell("stat -c %F " + GameProcess.Quote(Path.Combine(_folder, "display.json")));
        Assert.Equal("fifo", kind.Trim());
    }

    // --- links ---

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Files_we_create_never_follow_a_link(bool createNew)
    {
        string target = Path.Combine(_folder, "precious.txt");
        File.WriteAllText(target, "keep me");
        string link = Path.Combine(_folder, "made.txt");
        File.CreateSymbolicLink(link, target);
        // A link to nothing is a case of its own: opening it for creation in the ordinary way
        // would make nowhere.txt at the other end.
        string dangling = Path.Combine(_folder, "dangling.txt");
        File.CreateSymbolicLink(dangling, Path.Combine(_folder, "nowhere.txt"));

        // Over an existing name: a link is refused; a new file must not exist at all.
        Assert.ThrowsAny<IOException>(() => SafeFile.CreateForWrite(link, createNew));
        // Assert.Throws wants this exact type, while ThrowsAny also accepts derived ones. With
        // createNew the name being taken is reason enough to fail, so the exact type is asked for
        // only without it.
        if (!createNew) Assert.Throws<NotRegularFileException>(() => SafeFile.CreateForWrite(link, createNew));
        Assert.ThrowsAny<IOException>(() => SafeFile.CreateForWrite(dangling, createNew));

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.False(File.Exists(Path.Combine(_folder, "nowhere.txt")));
    }

    /// <summary>
    /// A hard link has no target to look up: both names are the same file, so emptying the log
    /// would empty precious.txt too. The refusal must therefore come before anything is truncated.
    /// </summary>
    [Fact]
    public void A_log_that_is_a_hard_link_is_not_emptied()
    {
        string target = Path.Combine(_folder, "precious.txt");
        File.WriteAllText(target, "keep me");
        var (code, _, err) = GameProcess.Shell($"ln {GameProcess.Quote(target)} {GameProcess.Quote(Path.Combine(_folder, "Lanternvale.log"))}");
        Assert.True(code == 0, err);

        Assert.Throws<NotRegularFileException>(() => SafeFile.CreateForWrite(Path.Combine(_folder, "Lanternvale.log"), createNew: false));

        Assert.Equal("keep me", File.ReadAllText(target));
    }

    [Fact]
    public void A_log_file_that_is_a_link_leaves_its_target_alone()
    {
        string target = Path.Combine(_folder, "precious.txt");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(Path.Combine(_folder, "Lanternvale.log"), target);
        var errors = new StringWriter();

        // The constructor must not throw on the link; the log lives on without its file. Leaving
        // the block disposes it first, so anything still buffered for the file would show in the
        // target below.
        using (var log = new Log(Path.Combine(_folder, "Lanternvale.log"), console: null, errors: errors))
        {
            log.Info("a line");
            Assert.False(log.WritesFile);
        }

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Contains("symbolic link", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    // --- a full disk under the log ---

    [Fact]
    public void Logging_to_a_full_disk_never_throws_and_says_so_once()
    {
        if (!File.Exists("/dev/full")) { _out.WriteLine("skipped: no /dev/full here"); return; }
        var errors = new StringWriter();
        // /dev/full opens normally and fails on writing. AutoFlush sends each line to the device
        // at once, so the failure comes up during logging and not at some later flush.
        var console = new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write)) { AutoFlush = true };
        using var log = new Log(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), console, errors);

        for (int i = 0; i < 5; i++) { log.Info("line " + i); log.Error("error " + i); }

        Assert.False(log.WritesFile);
        var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Ten messages go to two failing outputs, yet only two complaints are allowed: one for the
        // file and one for the console.
        Assert.Equal(2, said.Length);
        Assert.Contains(said, l => l.Contains("log file cannot be written"));
        Assert.Contains(said, l => l.Contains("console log cannot be written"));
    }

    // --- leftovers of a run killed while saving ---

    [Fact]
    public void Stale_temporary_files_of_ours_are_cleared_at_start_and_fresh_or_foreign_ones_kept()
    {
        // A name counts as ours when it is a dot, a known file name, eight lowercase hex digits
        // and .tmp. The variants below each break one condition: .notes.tmp lacks the pattern,
        // 0123ABCD is upper case, and 89abcdef fits but is fresh.
        string stale1 = Path.Combine(_folder, ".Hnew8.fun.0123abcd.tmp");
        string stale2 = Path.Combine(_folder, ".display.json.ffff0000.tmp");
        string future = Path.Combine(_folder, ".Hnew6E.fun.00000001.tmp");
        string foreign = Path.Combine(_folder, ".notes.tmp");
        string upper = Path.Combine(_folder, ".Hnew8.fun.0123ABCD.tmp");
        // Another game writing its save right now: its temporary file is seconds old at most.
        string live = Path.Combine(_folder, ".Hnew6E.fun.89abcdef.tmp");
        foreach (var f in new[] { stale1, stale2, future, foreign, upper, live }) File.WriteAllText(f, "x");
        // Times are set after the writing, which would reset them. The foreign and upper-case
        // files are aged as well, so it is their names and not their age that must save them.
        foreach (var f in new[] { stale1, stale2, foreign, upper }) File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddHours(-1));
        // Three days ahead gives a negative age, so a plain check for old files would keep this
        // one until its date had passed; it must be cleared as well.
        File.SetLastWriteTimeUtc(future, DateTime.UtcNow.AddDays(3));
        string target = Path.Combine(_folder, "precious.txt");
        File.WriteAllText(target, "keep me");
        string linked = Path.Combine(_folder, ".Hnew8.fun.aaaabbbb.tmp");
        File.CreateSymbolicLink(linked, target);

        // The start clears them; a second look finds nothing more to clear.
        int removedAgain = new PersistentStorage(_folder).RemoveStaleTemporaries();

        Assert.False(File.Exists(stale1));
        Assert.False(File.Exists(stale2));
        Assert.False(File.Exists(future));
        Assert.True(File.Exists(foreign));
        Assert.True(File.Exists(upper));
        Assert.True(File.Exists(live));
        // LinkTarget is read from the link itself, so a value here means that the link is still
        // there, whatever became of its target.
        Assert.NotNull(new FileInfo(linked).LinkTarget);
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(0, removedAgain);
    }

    // --- values out of range ---

    public static TheoryData<string, Action<Playermovement>, string[]> OutOfRange() => new()
    {
        { "health far below zero", h => h.skillHealth = -1e9f, new[] { "skillHealth -1E+09 -> 0" } },
        { "invincible", h => h.skillHealth = 1e38f, new[] { "skillHealth 1E+38 -> 50" } },
        { "level beyond the last", h => { h.xpLevel = 1_000_000_000; h.xpCount = 5000; }, new[] { "xpLevel 1000000000 -> 11" } },
        { "negative experience", h => { h.xpLevel = -4; h.xpCount = -1; h.xpPoints = -2; }, new[] { "xpLevel -4 -> 0", "xpCount -1 -> 0", "xpPoints -2 -> 0" } },
        { "experience past the threshold", h => { h.xpLevel = 2; h.xpCount = 99999; }, new[] { "xpCount 99999 -> 1000" } },
        { "debts and negative items", h => { h.money = -50; h.inventoryPlayer[1, 7, 0] = -3; }, new[] { "money -50 -> 0", "inventory[1,7,0] -3 -> 0" } },
        { "skills beyond their branch", h => { h.skillTree = new[] { 9, -1, 4, 2 }; h.skillSword = 80f; h.skillShield = -0.5f; },
            new[] { "skillTree[0] 9 -> 4", "skillTree[1] -1 -> 0", "skillTree[3] 2 -> 1", "skillSword 80 -> 8", "skillShield -0.5 -> 0" } },
        { "settings out of range", h => { h.volume = 7f; h.text = 9; h.gameMode = -1; h.currentLevel = 0; },
            new[] { "level 0 -> 1", "volume 7 -> 1", "text 9 -> 0", "gameMode -1 -> 0" } },
    };

    /// <summary>
    /// Spoils one hero per case, saves and loads it, and expects one log line listing each
    /// correction as old -&gt; new. The save must write the bad values as they are and log nothing,
    /// or the single line would not hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Out_of_range_values_load_brought_back_logged_and_the_file_kept(string what, Action<Playermovement> spoil, string[] expected)
    {
        var hero = Hero();
        spoil(hero);
        SaveSystem.SavePlayer(hero, _folder, _log);
        Assert.True(File.Exists(ProgressPath), what);
        var written = File.ReadAllBytes(ProgressPath);

        var loaded = SaveSystem.LoadPlayer(_folder, _log)!;

        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("Save file values out of range, brought back", line);
        foreach (var change in expected) Assert.Contains(change, line);
        // Each correction holds one '>', so the count shows that nothing else was changed. The
        // case "skills beyond their branch" expects five: skillTree[2] is 4 and must not be
        // listed.
        Assert.Equal(expected.Length, line.Count(c => c == '>'));
        // Loading corrects the values in memory only; the file keeps what was written until a
        // later save.
        Assert.Equal(written, File.ReadAllBytes(ProgressPath));
        Assert.InRange(loaded.skillHealth, 0f, 50f);
        Assert.InRange(loaded.xpLevel, 0, 11);
        Assert.InRange(loaded.volume, 0f, 1f);
        Assert.InRange(loaded.level, 1, 9);
    }
}
