using System.Numerics;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// The guard captain: patrols, notices the hero in its watch box, pauses, chases and strikes on a timer
/// while the hero is within reach. It may carry a shield, be friendly, stand to talk, wait as a seeker or
/// walk a scripted stretch for a cut scene. At death it gives experience and food, once.
/// Enemy states: 0 idle, 1 walking, 2 strike, 3 second strike, 4 dying, 5 hurt, 6 block or seeker alert,
/// 7 seeker's waiting pose.
/// </summary>
public class OldMan : Enemy, IDrawGizmos
{
    public LayerMask playerLayer;
    public Transform? attackPoint;
    /// <summary>The hero's position.</summary>
    public Transform? player;
    public float attackRange;
    /// <summary>Damage of the first strike.</summary>
    public float damage;
    /// <summary>Damage of the second strike.</summary>
    public float damage2;
    public float leftCap;
    public float rightCap;
    public float upCap;
    public float downcap;
    public float upDistance;
    public float downDistance;
    /// <summary>Half the patrol length.</summary>
    public float distance = 10f;
    /// <summary>Length of the scripted walk.</summary>
    public float cutScene_Distance1;
    /// <summary>Patrol and scripted-walk speed.</summary>
    public float jumpLength = 10f;
    /// <summary>Chase speed.</summary>
    public float playerSpeed;
    /// <summary>Vertical velocity of every walking, chasing and scripted step.</summary>
    public float jumpHight;
    public AudioSource? crock;
    /// <summary>Remaining idle pause.</summary>
    public float idleTime;
    /// <summary>The pause length (the data's <see cref="idleTime"/>).</summary>
    public float idleTimeSave;
    public Enemy? enemy;
    /// <summary>The hero is within striking reach (set by <see cref="AttackCollider"/>).</summary>
    public bool playerTrigger;
    public float scaleX;
    public float scaleY;
    /// <summary>Delay before the first strike.</summary>
    public float attackTime1;
    /// <summary>Delay before the second strike.</summary>
    public float attackTime2;
    /// <summary>Delay before each later strike.</summary>
    public float attackTime3;
    /// <summary>Pause between noticing the hero and chasing him.</summary>
    public float turnTime;
    public float attckCounter1;
    public float attckCounter2;
    public float attckCounter3;
    public float turnTimecounter;
    public bool attack1bool;
    public bool attack2bool;
    public bool attack3bool;
    /// <summary>Chasing or fighting (not patrolling).</summary>
    public bool move;
    /// <summary>Left the screen while chasing; sleeps at its next patrol frame.</summary>
    public bool cameraCheck;
    /// <summary>The hero left the reach mid-sequence; the reset waits for the end of the strike.</summary>
    public bool offColCon;
    /// <summary>Pick-up spawned at death (optional).</summary>
    public GameObject? food;
    public float foodY;
    public int foodType;
    public int foodNo;
    /// <summary>Experience given at death.</summary>
    public int XP;
    public Playermovement? player1;
    public bool seeker;
    public bool talkEnemy;
    public AudioSource? attackSound1;
    public AudioSource? attackSound2;
    public AudioSource? attackSound3;
    /// <summary>Destroyed when the guard dies (optional).</summary>
    public GameObject? block;
    /// <summary>Single-strike guard.</summary>
    public bool quicMan;
    /// <summary>Struck while patrolling: turns about when the hurt animation ends.</summary>
    public bool hitOld;
    /// <summary>Friendly: patrols but never chases or strikes.</summary>
    public bool guard;
    /// <summary>Scripted cut-scene walk active.</summary>
    public bool SceneBool;
    public bool left_sceneBool;
    public GameObject? resumeUI;
    public float cap_scene;
    public bool scene_tempBool = true;
    public NPC_Button? npcButton;
    /// <summary>Walking-step counter of the stuck test, 1 to 10.</summary>
    public int updateCount;

    // Colliders found by a strike, reused.
    [NotCopied] private readonly List<Collider> _hits = new(8);

    protected override void OnFirstFrame()
    {
        // 1. The base set-up: dormant.
        base.OnFirstFrame();
        var pos = Transform.Position;

        // 2.
        idleTimeSave = idleTime;

        // 3. A scripted walk starts moving at once; the collider waits for the camera.
        if (SceneBool)
        {
            resumeUI?.SetActive(false);
            cap_scene = left_sceneBool ? pos.X - cutScene_Distance1 : pos.X + cutScene_Distance1;
            if (anim != null) anim.enabled = true;
            if (rb != null) rb.simulated = true;
        }

        // 4. Patrol ends and the watch box.
        leftCap = pos.X - distance;
        rightCap = pos.X + distance;
        upCap = pos.Y + upDistance;
        downcap = pos.Y - downDistance;

        // 5.
        var s = Transform.LocalScale;
        scaleX = MathF.Abs(s.X);
        scaleY = s.Y;

        // 6.
        enemy = GetComponent<Enemy>();
        attack1bool = true;
        attckCounter1 = attackTime1;
        attckCounter2 = attackTime2;
        attckCounter3 = attackTime3;
        turnTimecounter = turnTime;
        attackBool = false;

        // The food drop is copied now, while the scene loads: copying a template in the fight allocates.
        if (food != null) EffectPool.Prewarm(GameObject.Scene!, food, 1);
    }

    // ------------------------------------------------------------------ wake and sleep

    protected override void OnBecameVisible()
    {
        if (colid != null) colid.enabled = true;
        if (anim != null) anim.enabled = true;
        if (rb != null) rb.simulated = true;
        attackBool = true;
        cameraCheck = false;
    }

    protected override void OnBecameInvisible()
    {
        if (SceneBool) return;
        if (!move)
        {
            attackBool = false;
            if (anim != null) anim.enabled = false;
            if (rb != null) rb.simulated = false;
            if (colid != null) colid.enabled = false;
        }
        // A chasing guard goes on off screen and sleeps at its next patrol frame.
        else cameraCheck = true;
    }

    /// <summary>Goes to sleep after a chase that left the screen; the collider stays on.</summary>
    public void CameraCheck()
    {
        attackBool = false;
        if (anim != null) anim.enabled = false;
        if (rb != null) rb.simulated = false;
    }

    // ------------------------------------------------------------------ the frame

    protected override void OnFrame()
    {
        // 1. Scripted walk.
        if (SceneBool)
        {
            if (left_sceneBool) Move_Left();
            else Move_Right();
            return;
        }

        // 2. Asleep, blocking or dead: hit stays set.
        if (!attackBool) return;

        if (seeker)
        {
            // 3. A seeker waits until it spots the hero.
            if (HeroInWatchBox() && HeroTargetable())
            {
                if (EnemyState != EnemyStates.Alert) Captions.Tell(GameObject.Scene, "A guard spots you", Transform.Position.X);
                EnemyState = EnemyStates.Alert;
            }
        }
        else if (talkEnemy)
        {
            // 4. Talking: stands idle.
            EnemyState = EnemyStates.Idle;
        }
        else
        {
            // 5. Keep the bar readable, then the death test.
            if (healthBar != null)
            {
                if (Transform.LocalScale.X > 0f) healthBar.Local();
                else healthBar.Turn();
            }
            if (health <= 0f) Die();
            else ChooseMode();
        }

        // 7.
        hit = false;
    }

    private void Die()
    {
        if (block != null) Destroy(block);
        attackBool = false;
        player1?.XPcount(XP);
        JumpedOn();
        if (food != null)
        {
            player1?.FoodAdd(foodType, foodNo);
            var pos = Transform.Position;
            EffectPool.Spawn(GameObject.Scene!, food, new Vector2(pos.X, pos.Y + foodY));
            food = null;
        }
        // A respawned guard gives no experience and no food again.
        XP = 0;
    }

    // 6. Fight when the hero is within reach (or a strike is playing), chase when he is in the box, else patrol.
    private void ChooseMode()
    {
        int st = EnemyState;
        bool targetable = HeroTargetable() && !guard;
        if ((playerTrigger || st == EnemyStates.Attack || st == EnemyStates.SecondStrike) && targetable)
        {
            // Fight, standing: a guard that kept its chase speed would slide into the hero's body.
            if (st == EnemyStates.Walking) EnemyState = EnemyStates.Idle;
            SetVelocity(new Vector2(0f, Velocity.Y));
            move = true;
            Collis();
            turnTimecounter = turnTime;
        }
        else if (targetable && HeroInWatchBox())
        {
            // Chase, after a pause of about turnTime.
            move = true;
            if (turnTimecounter > 0.1f)
            {
                if (st == EnemyStates.Walking)
                {
                    SetVelocity(Vector2.Zero);
                    EnemyState = EnemyStates.Idle;
                }
                turnTimecounter -= Time.Delta;
            }
            else if (st != 5 && st != 2 && st != 3) PlayerMove();
        }
        else
        {
            // Patrol.
            if (hit) hitOld = true;
            move = false;
            if (cameraCheck) CameraCheck();
            if (st != 5)
            {
                if (st == EnemyStates.Idle && idleTime > 0.1f) idleTime -= Time.Delta;
                else EnemyState = EnemyStates.Walking;
                Move();
                turnTimecounter = turnTime;
            }
        }
    }

    private bool HeroTargetable() => player1 == null || (!player1.InvisibleBool && !player1.death && !player1.TalkHeld);

    /// <summary>The hero is strictly inside the watch box.</summary>
    private bool HeroInWatchBox()
    {
        if (player == null) return false;
        var p = player.Position;
        return leftCap < p.X && p.X < rightCap && downcap < p.Y && p.Y < upCap;
    }

    /// <summary>One chase step towards the hero.</summary>
    public void PlayerMove()
    {
        float heroX = player != null ? player.Position.X : Transform.Position.X;
        if (heroX > Transform.Position.X)
        {
            SetVelocity(new Vector2(playerSpeed, jumpHight));
            Transform.LocalScale = new Vector2(scaleX, scaleY);
        }
        else
        {
            SetVelocity(new Vector2(-playerSpeed, jumpHight));
            Transform.LocalScale = new Vector2(-scaleX, scaleY);
        }
        EnemyState = MathF.Abs(Velocity.X) > 0.1f ? EnemyStates.Walking : EnemyStates.Idle;
    }

    /// <summary>One patrol step: walk to a patrol end, turn about and pause; a wall turns it too.</summary>
    public void Move()
    {
        // 1.
        var dimFlag = enemy != null ? enemy.dim : dim;
        int st = EnemyState;
        if (dimFlag || st == EnemyStates.Idle || st == EnemyStates.Attack || st == EnemyStates.SecondStrike) return;

        // 2. Every walking step restarts the next pause.
        idleTime = idleTimeSave;
        float x = Transform.Position.X;

        if (Transform.LocalScale.X == scaleX)
        {
            // 3. Facing right.
            if (x >= rightCap) Turn(EnemyStates.Idle, -scaleX);
            else if (IsStuck(st)) { Turn(EnemyStates.Idle, -scaleX); updateCount = 0; }
            else { EnemyState = EnemyStates.Walking; SetVelocity(new Vector2(jumpLength, jumpHight)); }
        }
        else
        {
            // 4. Facing left.
            if (x <= leftCap) Turn(EnemyStates.Idle, scaleX);
            else if (IsStuck(st)) { Turn(EnemyStates.Idle, scaleX); updateCount = 0; }
            else { EnemyState = EnemyStates.Walking; SetVelocity(new Vector2(-jumpLength, jumpHight)); }
        }

        // 5. The stuck test bites once every ten walking steps.
        updateCount = updateCount >= 10 ? 1 : updateCount + 1;
    }


    private void Turn(int newState, float sx)
    {
        EnemyState = newState;
        Transform.LocalScale = new Vector2(sx, scaleY);
    }

    private bool IsStuck(int st) => st == EnemyStates.Walking && MathF.Abs(Velocity.X) <= 0.1f && updateCount >= 10;

    /// <summary>The strike timer: the first strike after attackTime1, the next after attackTime2, then every attackTime3.</summary>
    public void Collis()
    {
        // 1. Count down the delay that is running.
        float dt = Time.Delta;
        if (attack3bool) attckCounter3 -= dt;
        else if (attack2bool) attckCounter2 -= dt;
        else if (attack1bool) attckCounter1 -= dt;

        // 2. Hurt: no strike starts.
        if (EnemyState == EnemyStates.Hurt) return;

        if (attckCounter3 < 0.1f && attack3bool)
        {
            // 3.
            EnemyState = EnemyStates.Attack;
            attack2bool = false;
            attckCounter3 = attackTime3;
        }
        else if (attckCounter2 < 0.1f && attack2bool)
        {
            // 4.
            EnemyState = EnemyStates.Attack;
            attack3bool = true;
            attckCounter2 = attackTime2;
        }
        else if (attckCounter1 < 0.1f && attack1bool)
        {
            // 5.
            EnemyState = EnemyStates.Attack;
            attack1bool = false;
            attack2bool = true;
            attckCounter1 = attackTime1;
        }
    }

    // ------------------------------------------------------------------ animation events

    /// <summary>The first strike's hit frame.</summary>
    public void Attck() => Strike(damage);

    /// <summary>The second strike's hit frame.</summary>
    public void Attck2() => Strike(damage2);

    private void Strike(float amount)
    {
        if (attackPoint == null || Engine == null) return;
        _hits.Clear();
        Engine.Physics.OverlapCircleAll(attackPoint.Position, attackRange, playerLayer, _hits);
        float x = Transform.Position.X;
        for (int i = 0; i < _hits.Count; i++)
            _hits[i].GetComponentInParent<Playermovement>()?.TakeDamage(amount, x);
        _hits.Clear();
    }

    /// <summary>End of the first strike: the second follows unless this is a single-strike guard.</summary>
    public void Attck2True()
    {
        if (!attack1bool && !quicMan) EnemyState = EnemyStates.SecondStrike;
        else
        {
            EnemyState = EnemyStates.Idle;
            idleTime = 1.5f;
        }
    }

    /// <summary>End of a strike; a reset held back by the leaving rule happens now.</summary>
    public void AttackOff()
    {
        if (offColCon)
        {
            offColCon = false;
            ResetStrikes();
        }
        EnemyState = EnemyStates.Idle;
        idleTime = 1.5f;
    }

    /// <summary>End of the hurt animation.</summary>
    public void HurtOff()
    {
        if (hitOld)
        {
            Transform.LocalScale = new Vector2(-Transform.LocalScale.X, scaleY);
            hitOld = false;
        }
        EnemyState = stateInt;
    }

    /// <summary>End of the block.</summary>
    public void ShieldOff()
    {
        EnemyState = EnemyStates.Idle;
        attackBool = true;
    }

    /// <summary>End of the seeker's alert.</summary>
    public void SeekerOff()
    {
        EnemyState = EnemyStates.Idle;
        seeker = false;
    }

    /// <summary>The leaving rule, run for this guard.</summary>
    public void OffCollis() => LeavingRule();

    /// <summary>The hero left the striking reach: start again from the first delay, or wait for the strike's end.</summary>
    internal void LeavingRule()
    {
        if (!attack2bool || attack1bool || quicMan) ResetStrikes();
        else offColCon = true;
    }

    private void ResetStrikes()
    {
        playerTrigger = false;
        attack1bool = true;
        attack2bool = false;
        attack3bool = false;
    }

    public void Crock() => crock?.Play();
    public void AttackSound1() => attackSound1?.Play();
    public void AttackSound2() => attackSound2?.Play();
    public void AttackSound3() => attackSound3?.Play();

    // ------------------------------------------------------------------ modes set by others

    public void GuardAngry()
    {
        guard = false;
        talkEnemy = false;
    }

    public void GuardFriend()
    {
        guard = true;
        talkEnemy = true;
    }

    public void TalkEnemyFalse() => talkEnemy = false;

    public void SetOnEnableSeekerValues() => seeker = true;

    // ------------------------------------------------------------------ the scripted walk

    public void Move_Left()
    {
        if (!scene_tempBool) return;
        if (Transform.Position.X > cap_scene)
        {
            Transform.LocalScale = new Vector2(-scaleX, scaleY);
            EnemyState = EnemyStates.Walking;
            SetVelocity(new Vector2(-jumpLength, jumpHight));
        }
        else
        {
            Idle();
            scene_tempBool = false;
        }
    }

    public void Move_Right()
    {
        if (!scene_tempBool) return;
        if (Transform.Position.X < cap_scene)
        {
            Transform.LocalScale = new Vector2(scaleX, scaleY);
            EnemyState = EnemyStates.Walking;
            SetVelocity(new Vector2(jumpLength, jumpHight));
        }
        else
        {
            Idle();
            scene_tempBool = false;
        }
    }

    /// <summary>The end of the scripted walk: stand and let the person speak.</summary>
    public void Idle()
    {
        EnemyState = EnemyStates.Idle;
        SetVelocity(Vector2.Zero);
        npcButton?.DelayedFunction_DialoguePannel();
    }

    /// <summary>The cut scene is over: patrol around where the walk ended.</summary>
    public void EndScene()
    {
        SceneBool = false;
        float x = Transform.Position.X;
        leftCap = x - distance;
        rightCap = x + distance;
        // scaleX stays a magnitude (+scaleX faces right), whichever way the walk ended.
        var s = Transform.LocalScale;
        scaleX = MathF.Abs(s.X);
        scaleY = s.Y;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>The debug view: striking reach, patrol half-length and, in green, the scripted walk.</summary>
    public void DrawGizmos()
    {
        var pos = Transform.Position;
        if (attackPoint != null) DebugDraw.WireCircle(attackPoint.Position, attackRange);
        DebugDraw.WireCircle(pos, distance);
        DebugDraw.WireCircle(pos, cutScene_Distance1, new Color(0f, 1f, 0f, 1f));
    }

    private Vector2 Velocity => rb != null ? rb.Velocity : Vector2.Zero;

    private void SetVelocity(Vector2 v)
    {
        if (rb != null) rb.Velocity = v;
    }
}
