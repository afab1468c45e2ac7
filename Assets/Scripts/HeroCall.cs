using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Lets the buttons of a shared template (panels, HUD) reach the level's hero, which a template cannot
/// name: a button calls <see cref="Call"/> with the name of one of the hero's public operations without
/// arguments. Each name is bound once; an unknown one is reported once and ignored.
/// </summary>
public class HeroCall : Behaviour
{
    public Playermovement? player;

    [NotCopied] private readonly Dictionary<string, BoundCall?> _calls = new(StringComparer.Ordinal);

    protected override void OnCreate() => player ??= FindObjectOfType<Playermovement>();

    public void Call(string operation)
    {
        var hero = player ??= FindObjectOfType<Playermovement>();
        if (hero == null) return;
        if (!_calls.TryGetValue(operation, out var call))
        {
            var method = Operations.Find(typeof(Playermovement), operation, withArgument: false);
            call = method != null ? Operations.Bind(hero, method, null) : null;
            if (call == null) Game.Log.Error("The hero has no operation \"" + operation + "\" (called from " + GameObject.Path + ")");
            _calls[operation] = call;
        }
        call?.Invoke();
    }
}
