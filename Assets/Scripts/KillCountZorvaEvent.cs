using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Counts kills reported to it and runs its event once enough have come, and at every kill after.</summary>
public class KillCountZorvaEvent : Behaviour
{
    /// <summary>An editor-wired event without arguments.</summary>
    [Serializable]
    public sealed class ButtonAction
    {
        /// <summary>The calls, run in order.</summary>
        public GameEvent calls = new();

        public void Invoke() => calls.Invoke();
    }

    public int maxKillCount;
    public int currentKillCount;
    public ButtonAction events = new();

    protected override void OnFirstFrame() => currentKillCount = 0;

    public void AddKillCount()
    {
        currentKillCount += 1;
        if (currentKillCount >= maxKillCount) events.Invoke();
    }
}
