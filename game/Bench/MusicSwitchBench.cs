using Lanternvale.Game;
using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>Opens and closes the menu music every second and a half in Level1, noting the frames it switched in.</summary>
public sealed class BenchMusicSwitcher : Behaviour
{
    internal static readonly List<long> SwitchFrames = new();
    private int _frames;
    private bool _menu;

    protected override void OnFrame()
    {
        if (++_frames % 90 != 0) return;
        var songs = FindObjectOfType<SongChange>()!;
        _menu = !_menu;
        if (_menu) songs.MenueButton(); else songs.GameButton();
        SwitchFrames.Add(Time.FrameCount);
    }
}

/// <summary>Music switches in a level: the frames that start a cross-fade against the others.</summary>
public sealed class MusicSwitchBench : IBenchScenario
{
    public string Name => "bench-music";
    public int DefaultFrames => 1200;

    public void Build(Engine engine)
    {
        BenchMusicSwitcher.SwitchFrames.Clear();
        engine.Scenes.LoadNow("Level1");
        engine.Scene.CreateObject("BenchMusic").AddComponent<BenchMusicSwitcher>();
    }

    public void Report(Engine engine, FrameProfiler p, BenchReport report)
    {
        double most = 0, sum = 0;
        int n = 0;
        foreach (long f in BenchMusicSwitcher.SwitchFrames)
        {
            int i = (int)f - 1;
            if (i < 120 || i >= p.Count) continue;
            // The switch runs in the frame work of its frame; the fade goes on in the frames after it.
            double ms = p.PhaseMs(FramePhase.Frame, i);
            most = Math.Max(most, ms);
            sum += ms;
            n++;
        }
        report.Add("music_switches", n, "count");
        report.Add("music_switch_frame_work_mean", n > 0 ? sum / n : double.NaN, "ms");
        report.Add("music_switch_frame_work_max", most, "ms");
    }
}
