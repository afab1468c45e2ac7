using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Lets the buttons of a shared template (panels, HUD) reach the level's hero, which a template cannot
/// name: a button calls <see cref="Call"/> with the name of one of the hero's public operations without
/// arguments, or <see cref="Song"/> with one of the level music's (the hero's `songChange`). Each name
/// is bound once; an unknown one is reported once and ignored.
/// </summary>
public class HeroCall : Behaviour
{
    public Playermovement? player;

    [NotCopied] private readonly Dictionary<string, BoundCall?> _calls = new(StringComparer.Ordinal);
    [NotCopied] private readonly Dictionary<string, BoundCall?> _songCalls = new(StringComparer.Ordinal);

    protected override void OnCreate() => player ??= FindObjectOfType<Playermovement>();

    public void Call(string operation)
    {
        var hero = player ??= FindObjectOfType<Playermovement>();
        if (hero == null) return;
        Relay(_calls, hero, operation);
    }

    /// <summary>The music's cross-fades (`MenueButton`, `GameButton`); a level without music skips them.</summary>
    public void Song(string operation)
    {
        var music = (player ??= FindObjectOfType<Playermovement>())?.songChange;
        if (music == null) return;
        Relay(_songCalls, music, operation);
    }

    private void Relay(Dictionary<string, BoundCall?> calls, Component target, string operation)
    {
        if (!calls.TryGetValue(operation, out var call) || (call != null && !ReferenceEquals(call.Target, target)))
        {
            var method = Operations.Find(target.GetType(), operation, withArgument: false);
            call = method != null ? Operations.Bind(target, method, null) : null;
            if (call == null) Game.Log.Error("The " + target.GetType().Name + " has no operation \"" + operation + "\" (called from " + GameObject.Path + ")");
            calls[operation] = call;
        }
        call?.Invoke();
    }
}
