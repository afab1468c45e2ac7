using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// Food, a potion or a gem lying in the level: the hero takes it by touching it, once. The grid cell is
/// row <see cref="z"/> (0 food, 1 potions, 2 rocks), column <see cref="x"/>.
/// </summary>
public class ItemPickup : Behaviour
{
    public Playermovement? player;
    public int z;
    public int x;
    public int count = 1;
    /// <summary>The little flash left where the item lay.</summary>
    public GameObject? effect;
    public float effectY;

    [NotCopied] private bool _taken;

    // The sparkles come from the scene's pool, made here, so taking an item allocates nothing.
    protected override void OnFirstFrame()
    {
        if (effect != null && GameObject.Scene != null) EffectPool.Prewarm(GameObject.Scene, effect, 2);
    }

    public bool Taken => _taken;

    protected override void OnTriggerStart(Collider other)
    {
        // The hero's body and its sensors may all touch in one step: the item goes once.
        if (_taken || GameObject.IsDestroyPending || !other.GameObject.CompareTag("Player")) return;
        var hero = player ?? other.GameObject.GetComponent<Playermovement>() ?? FindObjectOfType<Playermovement>();
        if (hero == null) return;
        _taken = true;
        hero.FindItem(z, x, count);
        var p = Transform.Position;
        if (effect != null) EffectPool.Spawn(GameObject.Scene!, effect, new Vector2(p.X, p.Y + effectY));
        // The hero's own sounds: this object is gone before a sound of its own could finish.
        (z == HeroInventory.RockRow ? hero.coinSound : hero.healthAudio)?.Play();
        Destroy(GameObject);
    }
}
