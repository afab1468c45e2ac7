using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Tests.Combat;

namespace Lanternvale.Tests.Creatures;

/// <summary>Creatures built in code next to the combat rig's hero, with a controller holding every parameter they use.</summary>
internal sealed class CreatureRig : IDisposable
{
    public CreatureRig()
    {
        Rig = new CombatRig();
        Controller = Rig.Engine.Assets.Load<AnimatorController>("anim/creature.controller.json");
    }

    public CombatRig Rig { get; }
    public AnimatorController Controller { get; }
    public Scene Scene => Rig.Scene;
    public Engine Engine => Rig.Engine;

    public void Run(int frames, float delta = CombatRig.Frame) => Rig.Run(frames, delta);

    /// <summary>A creature at (x, y), configured before its set-up runs, then set up (and woken unless asked not to).</summary>
    public T Add<T>(float x, float y = 0f, Action<T>? configure = null, bool wake = true, float health = 30f) where T : Behaviour, new()
    {
        var obj = Scene.CreateObject(typeof(T).Name);
        obj.Layer = Rig.Layer("Enemy");
        obj.Transform.Position = new Vector2(x, y);
        var c = obj.AddComponent<T>();
        var body = obj.AddComponent<Rigidbody>();
        body.gravityScale = 0f;
        obj.AddComponent<BoxCollider>().size = new Vector2(1f, 1f);
        var a = obj.AddComponent<Animator>();
        a.controller = Controller;
        a.keepStateOnDisable = true;
        if (c is Enemy e)
        {
            e.maxHealth = health;
            e.healthBar = Scene.CreateObject("Bar", obj.Transform).AddComponent<HealthBar>();
        }
        configure?.Invoke(c);
        Run(1);
        if (wake) c.InvokeBecameVisible();
        return c;
    }

    public void Dispose() => Rig.Dispose();
}
