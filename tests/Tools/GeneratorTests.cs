using Xunit;

namespace Lanternvale.Tests.Tools;

/// <summary>A test that runs a program: skipped, saying so, when the program is not on the PATH.</summary>
public sealed class NeedsProgramFactAttribute : FactAttribute
{
    public NeedsProgramFactAttribute(string program, string package)
    {
        if (Missing(program)) Skip = $"{program} is not on the PATH (install {package}), so this check cannot run";
    }

    public static bool Missing(string program) => !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Where(d => d.Length > 0).Any(d => File.Exists(Path.Combine(d, program)) || File.Exists(Path.Combine(d, program + ".exe")));
}

/// <summary>
/// The art and sound in scenes/ are what the generators make today, byte for byte: a change to a
/// generator that is not followed by a regeneration, or a hand edit of a generated file, fails here.
/// </summary>
public class GeneratorTests
{
    [Fact]
    public void The_art_generator_reproduces_scenes_art()
    {
        var dir = TestEngine.TempFolder();
        Lanternvale.ArtGen.ArtSet.Build().Write(dir);
        AssertSameFiles(dir, Path.Combine(RepoScenes(), "art"), "dotnet run --project tools/ArtGen");
    }

    // The songs are encoded with the Vorbis reference encoder.
    [NeedsProgramFact("oggenc", "vorbis-tools")]
    public void The_sound_generator_reproduces_scenes_audio()
    {
        var dir = TestEngine.TempFolder();
        Assert.Equal(0, Lanternvale.SoundGen.Program.Main(["--out", dir]));
        AssertSameFiles(dir, Path.Combine(RepoScenes(), "audio"), "dotnet run --project tools/SoundGen");
    }

    private static void AssertSameFiles(string made, string checkedIn, string regenerate)
    {
        static List<string> Files(string root) => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        var ours = Files(made);
        var theirs = Files(checkedIn);
        var problems = new List<string>();
        problems.AddRange(ours.Except(theirs).Select(f => $"{f} is made but not checked in"));
        problems.AddRange(theirs.Except(ours).Select(f => $"{f} is checked in but no longer made"));
        foreach (var f in ours.Intersect(theirs))
            if (!File.ReadAllBytes(Path.Combine(made, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(checkedIn, f))))
                problems.Add($"{f} differs");
        Assert.True(problems.Count == 0, $"{checkedIn} is not what the generator makes ({regenerate} to regenerate):\n" + string.Join("\n", problems));
    }

    // The checkout's own scenes folder (the copy beside the test binaries may lag behind a regeneration).
    private static string RepoScenes()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lanternvale.slnx"))) return Path.Combine(d.FullName, "scenes");
        return TestEngine.GameScenes;
    }
}
