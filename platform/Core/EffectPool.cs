using System.Numerics;
using System.Runtime.CompilerServices;
using Lanternvale.Platform.Animation;

namespace Lanternvale.Platform.Core;

/// <summary>
/// Keeps the copies of short-lived template objects (blood, marks, pick-ups, projectiles) for reuse: a
/// spawn takes a spent copy of the same template and plays it again instead of copying the template,
/// so steady play allocates nothing. A copy goes back when its <see cref="EffectLifetime"/> runs out, or
/// when its owner calls <see cref="Release"/>. One pool per scene, made on first use.
/// </summary>
public sealed class EffectPool : Behaviour
{
    // A cache per scene, not a singleton: a replaced scene takes its pool with it.
    private static readonly ConditionalWeakTable<Scene, EffectPool> Pools = new();

    [NotCopied] private readonly Dictionary<GameObject, Stack<GameObject>> _spent = new(ReferenceEqualityComparer.Instance);
    // Which template each copy was made from, so a copy can be given back without its template.
    [NotCopied] private readonly Dictionary<GameObject, GameObject> _templateOf = new(ReferenceEqualityComparer.Instance);
    [NotCopied] private readonly List<Animator> _animators = new();
    // Copies made of each template, and how many its spawners have asked to keep at hand.
    [NotCopied] private readonly Dictionary<GameObject, int> _made = new(ReferenceEqualityComparer.Instance);
    [NotCopied] private readonly Dictionary<GameObject, int> _reserved = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pool of <paramref name="scene"/>, made on first use.</summary>
    public static EffectPool Of(Scene scene)
    {
        if (!Pools.TryGetValue(scene, out var pool) || pool.IsDestroyed)
        {
            pool = scene.CreateObject("EffectPool").AddComponent<EffectPool>();
            Pools.AddOrUpdate(scene, pool);
        }
        return pool;
    }

    /// <summary>A copy of <paramref name="template"/> at <paramref name="position"/>, unrotated: a spent one again, or a new one.</summary>
    public static GameObject Spawn(Scene scene, GameObject template, Vector2 position) => Of(scene).Take(template, position);

    /// <summary>
    /// Makes sure at least <paramref name="count"/> spent copies of <paramref name="template"/> wait in the
    /// pool, so the first spawns in play copy nothing (copying a template allocates). Call it at set-up.
    /// </summary>
    public static void Prewarm(Scene scene, GameObject template, int count)
    {
        var pool = Of(scene);
        pool._spent.TryGetValue(template, out var stack);
        for (int have = stack?.Count ?? 0; have < count; have++) pool.MakeSpare(template);
    }

    private void MakeSpare(GameObject template)
    {
        var copy = Copy(template, Vector2.Zero);
        // Its clips are bound now too: a copy switched off before its first frame has bound nothing.
        copy.GetComponentsInChildren(_animators);
        for (int i = 0; i < _animators.Count; i++) _animators[i].PrepareClips();
        _animators.Clear();
        Return(copy, template);
    }

    /// <summary>
    /// Adds <paramref name="count"/> to the copies of <paramref name="template"/> the pool keeps, and makes
    /// them now. Each spawner reserves its own share (a plant its balls in flight), so many spawners of one
    /// template firing together still find spare copies. Call it at set-up.
    /// </summary>
    public static void Reserve(Scene scene, GameObject template, int count)
    {
        var pool = Of(scene);
        pool._reserved.TryGetValue(template, out int want);
        want += Math.Max(0, count);
        pool._reserved[template] = want;
        pool._made.TryGetValue(template, out int made);
        for (; made < want; made++) pool.MakeSpare(template);
    }

    /// <summary>Copies of <paramref name="template"/> the pool has made (spare and in play).</summary>
    public int MadeCount(GameObject template) => _made.TryGetValue(template, out int n) ? n : 0;

    /// <summary>Spent copies of <paramref name="template"/> waiting for reuse.</summary>
    public int SpareCount(GameObject template) => _spent.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Gives a copy made by the pool back before its lifetime ends (a projectile that hit). Other objects are destroyed.</summary>
    public static void Release(GameObject copy)
    {
        var scene = copy.Scene;
        if (scene != null && Pools.TryGetValue(scene, out var pool) && !pool.IsDestroyed
            && pool._templateOf.TryGetValue(copy, out var template))
            pool.Return(copy, template);
        else copy.Scene?.Destroy(copy);
    }

    private GameObject Take(GameObject template, Vector2 position)
    {
        if (_spent.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (copy.IsDestroyed || copy.IsDestroyPending) { Forget(copy, template); continue; }
                copy.Transform.Position = position;
                copy.Transform.LocalRotation = 0f;
                copy.SetActive(true);
                return copy;
            }
        }
        return Copy(template, position);
    }

    private GameObject Copy(GameObject template, Vector2 position)
    {
        var fresh = GameObject.Scene!.Instantiate(template, position);
        _templateOf[fresh] = template;
        _made.TryGetValue(template, out int made);
        _made[template] = made + 1;
        var life = fresh.GetComponent<EffectLifetime>();
        if (life != null)
        {
            life.Pool = this;
            life.Template = template;
        }
        return fresh;
    }

    private void Forget(GameObject copy, GameObject template)
    {
        _templateOf.Remove(copy);
        if (_made.TryGetValue(template, out int made) && made > 0) _made[template] = made - 1;
    }

    /// <summary>A copy has played: it waits, switched off, for the next spawn.</summary>
    internal void Return(GameObject copy, GameObject template)
    {
        if (!copy.ActiveSelf && IsSpare(copy, template)) return;
        copy.SetActive(false);
        if (!_spent.TryGetValue(template, out var stack)) _spent[template] = stack = new Stack<GameObject>();
        stack.Push(copy);
    }

    // A copy given back twice must not wait twice (two spawns would share it).
    private bool IsSpare(GameObject copy, GameObject template) => _spent.TryGetValue(template, out var s) && s.Contains(copy);
}
