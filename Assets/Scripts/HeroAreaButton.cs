using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// A trigger area that shows an on-screen button while the hero stands in it (a door's, the shop's).
/// The subclasses name the button's field as the scene data binds it.
/// </summary>
public abstract class HeroAreaButton : Behaviour
{
    /// <summary>Keep the button after the hero walks away, until <see cref="Lag"/> hides it.</summary>
    public bool lagBool;

    /// <summary>The hero stands in the area (the interact key presses the button then).</summary>
    public bool HeroInside => _heroInside > 0;
    [NotCopied] private int _heroInside;

    /// <summary>The button shown while the hero is inside.</summary>
    protected abstract GameObject? Shown { get; }

    protected override void OnTriggerStart(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        _heroInside++;
        Shown?.SetActive(true);
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        if (_heroInside > 0) _heroInside--;
        if (!lagBool) Shown?.SetActive(false);
    }

    public void Lag() => Shown?.SetActive(false);
}
