/*
 * Assembles fights in code for the combat tests: a headless engine, a hero, enemies and the
 * interface parts they write to. A builder creates the object, adds its components, fills in the
 * fields and, for hero and enemies, runs one frame so that their set-up sees those values. That
 * frame advances the whole scene, so objects built earlier move on too. Guards come back asleep
 * and need Wake, while plain enemies are switched on at once. Disposing the rig disposes the
 * engine with everything built on it.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;

namespace Lanternvale.Tests.Combat;

/// <summary>
/// Builds the pieces of a fight in code on a headless engine over the combat fixture folder: a hero, enemies,
/// the post-processing controller with a room profile, bars and labels.
/// </summary>
internal sealed class CombatRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public CombatRig()
    {
        Engine = TestEngine.Create(TestEngine.Fixture("combat"));
        // One controller is loaded here and shared by the animators that AddAnimator makes.
        Controller = Engine.Assets.Load<AnimatorController>("anim/params.controller.json");
    }

    public Engine Engine { get; }
    public Scene Scene => Engine.Scene;
    public AnimatorController Controller { get; }

    /// <summary>
    /// Turns a layer's index into a single bit: index 3 gives 1 &lt;&lt; 3 = 8. Masks select what a
    /// strike can hit, while Layer gives the plain index an object is placed on.
    /// </summary>
    public LayerMask Mask(string layer) => new(1 << Engine.Layers.IndexOf(layer));
    public int Layer(string layer) => Engine.Layers.IndexOf(layer);

    public void Run(int frames, float delta = Frame) => Engine.Run(frames, delta);

    /// <summary>Runs frames until the game time has advanced by <paramref name="seconds"/>.</summary>
    public void RunFor(float seconds, float delta = 0.01f)
    {
        // The small allowance keeps rounding from adding a step: fifty float steps of 0.01 can sum
        // to just under 0.5 and would otherwise need a fifty-first. Time may overshoot by up to
        // one step, and delta must be above zero for the loop to end.
        double end = Engine.Time.TimeDouble + seconds - 1e-6;
        while (Engine.Time.TimeDouble < end) Engine.Step(delta);
    }

    public Animator AddAnimator(GameObject obj)
    {
        var a = obj.AddComponent<Animator>();
        a.controller = Controller;
        a.keepStateOnDisable = true;
        return a;
    }

    public static AudioSource AddSound(GameObject obj, float seconds = 0.5f)
    {
        var s = obj.AddComponent<AudioSource>();
        // The clip is silent: new arrays hold zeros. Half a second makes 11025 samples, enough for
        // a test to see the source playing and then finished.
        s.clip = AudioClip.FromSamples("test", new short[(int)(22050 * seconds)], 1, 22050);
        return s;
    }

    // ------------------------------------------------------------------ post-processing

    public PostProcessProfile Profile(string name = "room") => Engine.Assets.Load<PostProcessProfile>("data/profiles/" + name + ".json");

    /// <summary>A volume with the room profile and a controller over it, started.</summary>
    public PostPr Post(float[]? satValues = null, string profile = "room")
    {
        var obj = Scene.CreateObject("Post");
        var volume = obj.AddComponent<PostProcessVolume>();
        volume.profile = Profile(profile);
        var post = obj.AddComponent<PostPr>();
        post.volume = volume;
        // Leaving satValues out gives this three-step default; a test passes its own array to try
        // other levels.
        post.satValues = satValues ?? new[] { 0f, 20f, -50f };
        post.oneHitTime = 1f;
        post.upTime = 1f;
        post.oneHitTimeVig = 0f;
        post.upTimeVig = 1f;
        post.hTime = 0.2f;
        return post;
    }

    // ------------------------------------------------------------------ bars and labels

    public HealthBar Bar(string name)
    {
        var obj = Scene.CreateObject(name);
        var bar = obj.AddComponent<HealthBar>();
        // The slider sits on the same object as the bar, so both share one lifetime.
        bar.slider = obj.AddComponent<Slider>();
        return bar;
    }

    public Text Label(string name) => Scene.CreateObject(name).AddComponent<Text>();

    // ------------------------------------------------------------------ the hero

    /// <summary>A hero standing at <paramref name="x"/>, 0 with its strike circle one unit ahead.</summary>
    public Playermovement Hero(float x = 0f, bool withPost = true)
    {
        var obj = Scene.CreateObject("Hero");
        obj.Tag = "Player";
        obj.Layer = Layer("Player");
        obj.Transform.Position = new Vector2(x, 0f);
        obj.Transform.LocalScale = new Vector2(1.11f, 1.11f);
        var hero = obj.AddComponent<Playermovement>();
        var body = obj.AddComponent<Rigidbody>();
        // There is no ground in the rig, so without gravity the hero stays where it was placed.
        body.gravityScale = 0f;
        obj.AddComponent<BoxCollider>().size = new Vector2(1f, 2f);
        AddAnimator(obj);
        obj.AddComponent<ImpulseSource>();
        obj.AddComponent<SpriteRenderer>();

        var point = Scene.CreateObject("AttackPoint", obj.Transform);
        point.Transform.LocalPosition = new Vector2(1f, 0f);
        // The strike point is a child of the hero, so it follows the hero's movement.
        hero.attackPoint = point.Transform;
        hero.attackRange = 1f;
        hero.damage = 10f;
        hero.enemiesLayer = Mask("Enemy");
        hero.arrowLayer = Mask("Projectile");
        hero.blockForce = 0.5f;
        hero.maxHealth = 100f;
        hero.healthBar = Bar("HealthBar");
        hero.xpBar = Bar("XpBar");
        hero.liveHealthtxt = Label("LiveHealth");
        hero.maxHealthtxt = Label("MaxHealth");
        hero.liveXp = Label("LiveXp");
        hero.maxXp = Label("MaxXp");
        hero.levelNo = Label("LevelNo");
        hero.poisionNumber = Label("PoisionNumber");
        if (withPost)
        {
            hero.postHealth = Post();
            // The link runs both ways: the hero holds the controller and the controller holds the
            // hero. With withPost false, postHealth is left unset.
            hero.postHealth.player = hero;
        }
        // Runs after the fields above are filled, because set-up happens in the first frame and
        // reads them.
        Run(1);
        // Set after that frame, so the hero is returned at full health, 100, whatever set-up left
        // there.
        hero.health = hero.maxHealth;
        return hero;
    }

    // ------------------------------------------------------------------ enemies

    /// <summary>An enemy base (no frame work of its own), awake and strikeable, facing right.</summary>
    public Enemy Enemy(float x, float health = 50f) => Awake(Add<Enemy>("Enemy", x, health));

    /// <summary>A guard with a reach trigger, set up and asleep; call <see cref="Wake"/> to start it.</summary>
    public OldMan Guard(float x, float y = 0f, float health = 50f) => Add<OldMan>("Guard", x, health, y, guard =>
    {
        // Add calls this before the first frame, so the guard's set-up already finds its ranges
        // and times.
        guard.playerLayer = Mask("Player");
        guard.attackRange = 1.2f;
        guard.damage = 10f;
        guard.damage2 = 15f;
        guard.distance = 10f;
        guard.upDistance = 5f;
        guard.downDistance = 5f;
        guard.jumpLength = 10f;
        guard.playerSpeed = 8f;
        guard.idleTime = 1f;
        // The three attack times and the idle time differ from one another, so a test can tell by
        // elapsed time which one applied.
        guard.attackTime1 = 0.5f;
        guard.attackTime2 = 0.8f;
        guard.attackTime3 = 1f;
        guard.turnTime = 0.5f;
        var point = Scene.CreateObject("AttackPoint", guard.Transform);
        point.Transform.LocalPosition = new Vector2(1f, 0f);
        guard.attackPoint = point.Transform;
    });

    // The enemy is configured before its set-up runs in the first frame.
    private T Add<T>(string name, float x, float health, float y = 0f, Action<T>? configure = null) where T : Enemy, new()
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = Layer("Enemy");
        obj.Transform.Position = new Vector2(x, y);
        var e = obj.AddComponent<T>();
        var body = obj.AddComponent<Rigidbody>();
        body.gravityScale = 0f;
        obj.AddComponent<BoxCollider>().size = new Vector2(1f, 2f);
        AddAnimator(obj);
        e.maxHealth = health;
        var barObj = Scene.CreateObject("Bar", obj.Transform);
        // This bar gets no slider, unlike those made by Bar.
        e.healthBar = barObj.AddComponent<HealthBar>();
        configure?.Invoke(e);
        // Must stay after configure; a field changed later would be missed by whatever set-up has
        // already read it.
        Run(1);
        return e;
    }

    /// <summary>What becoming visible does for a guard: animation, body and collider on.</summary>
    public static T Awake<T>(T e) where T : Enemy
    {
        // The parts are looked up on the enemy itself, and one that is null is skipped. Call this
        // after the first frame, as Enemy does through Add.
        if (e.colid != null) e.colid.enabled = true;
        if (e.anim != null) e.anim.enabled = true;
        if (e.rb != null) e.rb.simulated = true;
        return e;
    }

    /// <summary>
    /// Goes through the guard's own visibility callback, so its wake-up code runs, where Awake just
    /// switches the parts on from outside.
    /// </summary>
    public static void Wake(OldMan guard) => guard.InvokeBecameVisible();

    /// <summary>
    /// Writes the animator parameter directly, forcing a state without waiting for the enemy's
    /// logic. The animator field must already be set.
    /// </summary>
    public static void SetState(Enemy e, int state) => e.anim!.SetInteger("state", state);

    public void Dispose() => Engine.Dispose();
}
