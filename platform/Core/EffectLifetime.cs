namespace Lanternvale.Platform.Core;

/// <summary>Ends a copied effect (blood, an alert mark, a pick-up flash) once it has played.</summary>
public class EffectLifetime : Behaviour
{
    /// <summary>Seconds of game time the effect shows.</summary>
    public float seconds = 1f;

    // Set when the copy came from an effect pool: it goes back there instead of being destroyed.
    [NotCopied] internal EffectPool? Pool;
    [NotCopied] internal GameObject? Template;
    [NotCopied] private float _left;

    protected override void OnEnable() => _left = seconds;

    protected override void OnFrame()
    {
        _left -= Time.Delta;
        if (_left > 0f) return;
        if (Pool != null && !Pool.IsDestroyed && Template != null) Pool.Return(GameObject, Template);
        else Destroy(GameObject);
    }
}
