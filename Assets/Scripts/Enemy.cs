using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// What every monster with health shares: taking the hero's strikes (alarm zones, shield, blood, hurt
/// state, health bar, the yield rule), the start and end of dying, and the reset when a dead enemy is
/// brought back. Movement, attacks, the death test and rewards belong to the subclasses.
/// The enemy state is the int "state" of the enemy's animation controller.
/// </summary>
public class Enemy : Behaviour
{
    /// <summary>An editor-wired event without arguments.</summary>
    [Serializable]
    public sealed class ButtonAction
    {
        /// <summary>The calls, run in order.</summary>
        public GameEvent calls = new();

        public void Invoke() => calls.Invoke();
    }

    public Animator? anim;
    public Rigidbody? rb;
    public Collider? colid;
    public Playermovement? player2;
    /// <summary>Set while the enemy is dying; subclasses stop moving.</summary>
    public bool dim;
    public float maxHealth;
    public float health;
    /// <summary>The state to return to when the hurt animation ends (0 or 1).</summary>
    public int stateInt;
    public HealthBar? healthBar;
    /// <summary>Blood for a strike from the left.</summary>
    public GameObject? effectBlood;
    /// <summary>Blood for a strike from the right.</summary>
    public GameObject? effectBloodLeft;
    /// <summary>Set by every strike; the guard reads and clears it.</summary>
    public bool hit;
    /// <summary>Height above the enemy at which blood appears.</summary>
    public float calibY;
    /// <summary>Blocks strikes from the side it faces.</summary>
    public bool shield;
    /// <summary>Cleared when a strike is blocked; the guard's active flag.</summary>
    public bool attackBool;
    public AudioSource? hitShieldSound;
    /// <summary>Its death advances the main quest.</summary>
    public bool objectiveEnemy;
    public GameObject? activatingObject;
    public GameObject? deactivatingObject;
    public NPC_Button? npcButton_AfterDead;
    /// <summary>The enemy's song zone; its box trigger is switched off at death.</summary>
    public GameObject? enemySong;
    public MainQuest_Collector? quest;
    /// <summary>1-based objective activated at death; 0 none.</summary>
    public int nextObjNumber;
    /// <summary>1-based objective completed at death; 0 none.</summary>
    public int completetObjNumber;
    /// <summary>Health at or below which the yield rule runs.</summary>
    public float healthLimit;
    public bool healthLimitEnemy;
    /// <summary>Set at set-up and at death: a later enable is a respawn.</summary>
    public bool deathBool;
    /// <summary>At death the object is deactivated (kept for respawn) instead of destroyed.</summary>
    public bool svaeEnemy;
    public OldMan? oldman;
    public OldMan? oldmanSeeker;
    public List<GameObject?>? objects;
    public bool isNewEvent;
    public ButtonAction events = new();
    public bool isSeeker;

    // Alarm zones found by a strike; reused so a strike allocates nothing.
    [NotCopied] private readonly List<GizmoScript> _zones = new();
    [NotCopied] private int _stateParam = -1;
    [NotCopied] private bool _killCounted;

    /// <summary>The enemy state (int "state" of the animation controller).</summary>
    protected int EnemyState
    {
        get
        {
            if (anim == null) return 0;
            if (_stateParam < 0) _stateParam = anim.GetParameterId("state");
            return anim.GetInteger(_stateParam);
        }
        set
        {
            if (anim == null) return;
            if (_stateParam < 0) _stateParam = anim.GetParameterId("state");
            anim.SetInteger(_stateParam, value);
        }
    }

    /// <summary>The enemy state as others see it (tests, the debug view).</summary>
    public int CurrentState => EnemyState;

    /// <summary>Set-up: the enemy starts dormant until its subclass wakes it.</summary>
    protected override void OnFirstFrame()
    {
        // 1. Its own parts.
        anim = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        colid = GetComponent<Collider>();
        _stateParam = -1;

        // 2. Dormant: no animation, no motion, cannot be struck.
        if (anim != null) anim.enabled = false;
        if (rb != null) rb.simulated = false;
        if (colid != null) colid.enabled = false;

        // 3. Full health.
        health = maxHealth;
        healthBar?.SetMaxHealth(maxHealth);

        // 4. From now on an enable is a respawn.
        deathBool = true;

        // Its blood waits in the pool, so the first strikes of a fight copy nothing.
        var scene = GameObject.Scene;
        if (scene != null && effectBlood != null) EffectPool.Reserve(scene, effectBlood, 1);
        if (scene != null && effectBloodLeft != null) EffectPool.Reserve(scene, effectBloodLeft, 1);

        // 5. Switched on where a camera sees it already: no change of visibility will come to wake it, so it
        // wakes a frame later, once its subclass has finished setting up.
        if (GetComponent<Lanternvale.Platform.Rendering.Renderer>() is { IsVisible: true } seen) StartSequence(WakeIfStillSeen(seen));
    }

    private IEnumerator<Wait> WakeIfStillSeen(Lanternvale.Platform.Rendering.Renderer seen)
    {
        yield return Wait.Frame;
        if (seen.IsVisible && !dim) OnBecameVisible();
    }

    /// <summary>The respawn reset, when a dead (or kept) enemy is switched on again.</summary>
    protected override void OnEnable()
    {
        if (!deathBool) return;

        // 1. Dormant again, but strikeable once its subclass wakes it.
        if (colid != null) colid.enabled = true;
        if (rb != null)
        {
            rb.bodyType = BodyType.Dynamic;
            rb.simulated = false;
        }
        if (anim != null) anim.enabled = false;

        // 2.
        health = maxHealth;
        healthBar?.SetMaxHealth(maxHealth);

        // 3. A seeker waits in its pose.
        if (isSeeker)
        {
            EnemyState = EnemyStates.Waiting;
            if (oldmanSeeker != null) oldmanSeeker.seeker = true;
        }
        else EnemyState = EnemyStates.Idle;

        // 4. The errand's count comes back with the enemy: its own kill, not the whole count, or the kills of
        // enemies that stay dead elsewhere would be lost and the errand could never be done.
        if (_killCounted)
        {
            _killCounted = false;
            npcButton_AfterDead?.KillReturned();
        }

        // 5.
        dim = false;
    }

    /// <summary>A strike of the hero, with its damage and the hero's x.</summary>
    public void TakeDamage(float damage, float XXposition)
    {
        var pos = Transform.Position;

        // 1. The first alarm zone around the enemy fires (once: the zone goes).
        _zones.Clear();
        GameObject.Scene!.FindAll(_zones);
        for (int i = 0; i < _zones.Count; i++)
        {
            var zone = _zones[i];
            // A zone that has fired this frame is still in the scene until the frame ends.
            if (!zone.IsActiveAndEnabled || zone.GameObject.IsDestroyPending) continue;
            if (zone.radius >= Vector2.Distance(pos, zone.Transform.Position))
            {
                zone.gizmoCheck();
                break;
            }
        }
        _zones.Clear();

        // 2.
        hit = true;

        // 3. A strike at exactly the enemy's x counts as from the right.
        bool fromRight = XXposition >= pos.X;
        float sx = Transform.LocalScale.X;
        int st = EnemyState;

        // 4. Block: facing the strike and not mid-attack.
        if (shield && (fromRight ? sx > 0f : sx < 0f) && st != 2 && st != 3)
        {
            hitShieldSound?.Play();
            EnemyState = EnemyStates.Alert;
            attackBool = false;
        }
        else
        {
            // 5-6.
            hitShieldSound?.Play();
            player2?.EnemeyHitSound();

            // 7. No lower clamp.
            health -= damage;

            // 8. Blood from the side of the strike.
            var blood = fromRight ? effectBloodLeft : effectBlood;
            if (blood != null) EffectPool.Spawn(GameObject.Scene!, blood, new Vector2(pos.X, pos.Y + calibY));

            // 9. Only an idle or walking enemy plays its hurt animation.
            if (st == EnemyStates.Idle) { stateInt = EnemyStates.Idle; EnemyState = EnemyStates.Hurt; }
            else if (st == EnemyStates.Walking) { stateInt = EnemyStates.Walking; EnemyState = EnemyStates.Hurt; }
        }

        // 10.
        healthBar?.SetHealth(health);

        // 11. Yield rule: runs on every strike while health stays at or below the limit.
        if (healthLimitEnemy && health <= healthLimit)
        {
            if (oldman != null)
            {
                oldman.guard = true;
                oldman.talkEnemy = true;
                npcButton_AfterDead?.FirstSentence();
                if (objects != null)
                    for (int i = 0; i < objects.Count; i++) objects[i]?.SetActive(true);
            }
            if (isNewEvent) events.Invoke();
        }
    }

    /// <summary>Starts dying: no more strikes reach it.</summary>
    public void JumpedOn()
    {
        dim = true;
        if (rb != null)
        {
            rb.Velocity = Vector2.Zero;
            rb.bodyType = BodyType.Static;
        }
        if (colid != null) colid.enabled = false;
        EnemyState = EnemyStates.Dying;
    }

    /// <summary>End of the dying animation: quest, song zone, kill count, removal.</summary>
    public void death()
    {
        deathBool = true;

        if (objectiveEnemy)
        {
            activatingObject?.SetActive(true);
            deactivatingObject?.SetActive(false);
            quest?.Advance(completetObjNumber - 1, nextObjNumber - 1);
        }

        if (enemySong != null)
        {
            var zone = enemySong.GetComponent<BoxCollider>();
            if (zone != null) zone.enabled = false;
        }

        if (npcButton_AfterDead != null)
        {
            npcButton_AfterDead.KillCount();
            _killCounted = true;
        }
        player2?.CountDefeat();

        if (svaeEnemy) GameObject.SetActive(false);
        else Destroy(GameObject);
    }

    /// <summary>A short, strong shake (an animation event).</summary>
    public void CameraShake() => ShakeCamera.Instance?.ShakerCamera(3f, 0.1f);
}
