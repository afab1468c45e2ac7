using System.Numerics;
using System.Runtime.CompilerServices;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Keeps the copies of short effects (blood, marks) for reuse: a hit takes a spent copy of the same
/// template and plays it again instead of copying the template, so fights allocate nothing. One pool
/// per scene, made on first use.
/// </summary>
public sealed class EffectPool : Behaviour
{
    // A cache per scene, not a singleton: a replaced scene takes its pool with it.
    private static readonly ConditionalWeakTable<Scene, EffectPool> Pools = new();

    [NotCopied] private readonly Dictionary<GameObject, Stack<GameObject>> _spent = new(ReferenceEqualityComparer.Instance);

    /// <summary>A copy of <paramref name="template"/> at <paramref name="position"/>, unrotated: a spent one again, or a new one.</summary>
    public static GameObject Spawn(Scene scene, GameObject template, Vector2 position)
    {
        if (!Pools.TryGetValue(scene, out var pool) || pool.IsDestroyed)
        {
            pool = scene.CreateObject("EffectPool").AddComponent<EffectPool>();
            Pools.AddOrUpdate(scene, pool);
        }
        return pool.Take(template, position);
    }

    private GameObject Take(GameObject template, Vector2 position)
    {
        if (_spent.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (copy.IsDestroyed || copy.IsDestroyPending) continue;
                copy.Transform.Position = position;
                copy.Transform.LocalRotation = 0f;
                copy.SetActive(true);
                return copy;
            }
        }
        var fresh = GameObject.Scene!.Instantiate(template, position);
        var life = fresh.GetComponent<EffectLifetime>();
        if (life != null)
        {
            life.Pool = this;
            life.Template = template;
        }
        return fresh;
    }

    /// <summary>A copy has played: it waits, switched off, for the next hit.</summary>
    internal void Return(GameObject copy, GameObject template)
    {
        copy.SetActive(false);
        if (!_spent.TryGetValue(template, out var stack)) _spent[template] = stack = new Stack<GameObject>();
        stack.Push(copy);
    }
}
