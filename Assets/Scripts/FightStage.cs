using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// One stage of a fight in waves. Switched on (by its quest), it first shows its tell (a warning that
/// stays on screen for <see cref="tellSeconds"/>, with an optional camera shake), and only then wakes its
/// creatures, so nothing new attacks unannounced. Once every creature of the stage is beaten it completes
/// quest <see cref="compNum"/> and starts <see cref="nextNum"/> (1-based, 0 none).
/// </summary>
public class FightStage : Behaviour
{
    public GameObject? tell;
    public float tellSeconds = 2f;
    public float shakeIntensity;
    public GameObject?[] creatures = [];
    /// <summary>Woken with the creatures but not needed to win the stage (a caster that cannot be struck).</summary>
    public GameObject?[] companions = [];
    /// <summary>Switched on once the stage is won (the way on).</summary>
    public GameObject?[] openWhenWon = [];
    public MainQuest_Collector? quest;
    public int compNum;
    public int nextNum;

    public bool Awake { get; private set; }
    public bool Won { get; private set; }

    protected override void OnEnable()
    {
        if (Won) return;
        Awake = false;
        StartSequence(Announce());
    }

    private IEnumerator<Wait> Announce()
    {
        tell?.SetActive(true);
        if (shakeIntensity > 0f) ShakeCamera.Instance?.ShakerCamera(shakeIntensity, 0.6f);
        yield return Wait.Seconds(tellSeconds);
        tell?.SetActive(false);
        foreach (var c in creatures) c?.SetActive(true);
        foreach (var c in companions) c?.SetActive(true);
        Awake = true;
    }

    protected override void OnFrame()
    {
        if (!Awake || Won) return;
        foreach (var c in creatures)
            if (!Beaten(c)) return;
        Won = true;
        foreach (var o in openWhenWon) o?.SetActive(true);
        if (compNum > 0 || nextNum > 0) quest?.Advance(compNum - 1, nextNum - 1);
    }

    /// <summary>Gone, switched off by its death, or dying.</summary>
    public static bool Beaten(GameObject? creature)
    {
        if (creature == null || creature.IsDestroyed || creature.IsDestroyPending || !creature.ActiveSelf) return true;
        var enemy = creature.GetComponent<Enemy>();
        return enemy != null && (enemy.dim || enemy.health <= 0f);
    }
}
