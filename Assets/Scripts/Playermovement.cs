using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The hero: its record, its start-up, and the frame loop that turns the controls' requests into motion
/// and the body's motion into the animation state. Every level has exactly one; the menu has one too,
/// which only carries the settings and the save.
/// </summary>
public class Playermovement : Behaviour, IDrawGizmos
{
    /// <summary>The hero's motion and combat state; its number is the animation's int "state".</summary>
    public enum State
    {
        idle, running, jumping, falling, hurt, wallSlide, walking, rolling,
        attack1, attack2, attack3, death, blockIdle, block, attackFallStart, attackFallEnd,
    }

    // Links to the hero's own object, found before the first frame.
    public Rigidbody? rb;
    public Animator? anim;
    public Collider? coll;
    public SpriteRenderer? sprite;
    public ImpulseSource? impulseSource;

    // Motion. The controls and the wall sensors write the request fields between frames.
    public State state = State.idle;
    public float hDirection;
    public bool buttons;
    public int moveNo;
    public bool notRoll;
    public bool rollB = true;
    public bool wallSlide;
    public bool wallSlide2;
    public bool wallSlideButton;
    public bool jumpb;
    public float speed = 20f;
    public float jumpforce = 60f;
    public float scale = 1.11f;
    public float hangTime = 0.1f;
    public float hangCounter;
    public float jumpBufferSpace = 0.1f;
    public float jumpBufferCounter;
    public bool slideUpdateBool;
    public bool slideFloorDust;

    // Combat.
    public Transform? attackPoint;
    public float attackRange;
    public float damage;
    public LayerMask enemiesLayer;
    public LayerMask arrowLayer;
    public bool attackB;
    public bool attack1not;
    public int attackNo;
    public int attackTrueNo;
    public float blockForce;
    public bool stillBlock;
    public int shieldNo;
    public float attackStuckerTimeSet = 0.017f;
    public float attackStuckTimeCounter;
    public bool attackStuckerBool;
    public GameObject? effectBlood;
    public GameObject? effectBloodLeft;

    // Health, progress and rebirth (saved as `level` ... `xpPoints`).
    public float health;
    public float maxHealth;
    public int life = 3;
    public int currentLevel = 1;
    public int xpCount;
    public int xpLevel;
    public int xpPoints;
    /// <summary>Bought steps per branch: 0 sword, 1 shield, 2 health, 3 magic.</summary>
    public int[] skillTree = new int[4];
    public float skillSword;
    public float skillShield;
    public float skillHealth;
    public int money;
    public bool death;
    public bool rebornBool;
    public bool rebornCurrentBool;
    public bool singleRebornBool;
    public GameObject? skull;
    public GameObject? rebornObject;

    // Inventory.
    /// <summary>The inventory grid: row 0 food, 1 potions, 2 rocks; column the item kind; third index always 0.</summary>
    public int[,,] inventoryPlayer = new int[3, 25, 1];
    public GameObject?[] foodsPlayerOnline = new GameObject?[18];
    public GameObject?[] poisionPlayerOnline = new GameObject?[18];
    public int liveFood;
    public bool foodKill;

    // Timed effects.
    public float shieldPoisionVal = 1f;
    public float shieldTimeCount;
    public bool shieldBool;
    public float shieldPoisionEffect;
    public float attackPoisionVal;
    public float attackTimeCount;
    public bool attackBool;
    public float attackPoisionEffect;
    public float InvisibleTimeCount;
    public bool InvisibleBool;
    public float RangeTimeCount;
    public bool RangeBool;
    public bool slowbool;
    public float slowCounter;
    public bool healthBool;
    public float healthTimeSet;
    public float healthTimeCount;
    public float timeScale = 1f;

    // Settings, saved with the record.
    public float volume;
    public int text;
    public bool controllerBool;
    public bool isLarge;
    public int gameMode = 1;
    public bool bloomOffBool;

    // Master-volume fades: fade-in clock and fade-out clock.
    public float audCounter;
    public float audMinCounter;

    // Lighting of the hero: tint as hue, saturation, value, its ramp clocks and targets.
    public float Hc;
    public float Sc;
    public float Vc;
    public float ScCounter;
    public float VcCounter;
    public float ScL = 0.26f;
    public float VcL = 1f;
    public float ScD = 0.5f;
    public float VcD = 0.73f;
    public bool dark;
    public bool lightInc;

    // Layer masks of the ground and of the footstep surfaces.
    public LayerMask ground;
    public LayerMask wood;
    public LayerMask rock;
    public LayerMask grass;
    public LayerMask metal;

    // Sounds.
    public AudioSource? grassFootStep;
    public AudioSource? healthAudio;
    public AudioSource? clickButton;
    public AudioSource? jumpButton;
    public AudioSource? coinSound;
    public AudioSource? swordSwing1;
    public AudioSource? swordSwing2;
    public AudioSource? hitSound;
    public AudioSource? hitSound2;
    public AudioSource? shieldHitSound;
    public AudioSource? shieldHitSound2;
    public AudioSource? shieldHitSound3;
    public AudioSource? runSound1;
    public AudioSource? runSound2;
    public AudioSource? runSound3;
    public AudioSource? wood1;
    public AudioSource? wood2;
    public AudioSource? wood3;
    public AudioSource? rockSound;
    public AudioSource? metalSound;
    public AudioSource? enemeyHitSound;
    public AudioSource? drinkingSoundEffect;
    public AudioSource? BiteSoundEffect;
    public AudioSource? arrowCrack;

    // Bars of health, experience and the timed effects.
    /// <summary>The health bar; optional (the menu has none, and then no bar work runs at start).</summary>
    public HealthBar? healthBar;
    public HealthBar? xpBar;
    public HealthBar? slowBar;
    public HealthBar? healthIncreaseBar;
    public HealthBar? shieldBar;
    public HealthBar? InvisibleBar;
    public HealthBar? RangeBar;
    public HealthBar? attackBar;

    // Effect bars' objects and their animations.
    public GameObject? slowBarObject;
    public GameObject? shieldBbarObject;
    public GameObject? InvisibleBbarObject;
    public GameObject? RangeBbarObject;
    public GameObject? attackBbarObject;
    public GameObject? healthIncreaseBarObject;
    public Animator? slowBarAnim;
    public Animator? shieldBarAnim;
    public Animator? InvisibleBarAnim;
    public Animator? attackBarAnim;
    public Animator? healthIncreaseBarAnim;
    public Animator? RangeBarAnim;
    public Animator? slowAnim;

    // Labels.
    public Text? foodNumber;
    public Text? poisionNumber;
    public Text? lifeText;
    public Text? liveXp;
    public Text? maxXp;
    public Text? levelNo;
    public Text? liveHealthtxt;
    public Text? maxHealthtxt;
    public Text? moneyTxt;
    public Text? shopMoneyText;

    // Panels, the play HUD and the tabs of the inventory and the shop.
    public GameObject? pauseMenuUI;
    public GameObject? InventoryUI;
    public GameObject? shopUI;
    public GameObject? InfoArrowUI;
    public GameObject? infoSwordUI;
    public GameObject? infoInventoryUI;
    public GameObject? infoShopUI;
    public GameObject? letter1;
    public GameObject? letter2;
    public GameObject? letter3;
    public GameObject? skillUI;
    public GameObject? resumeUI;
    public GameObject? letter1Button;
    // What this visit of the level won, for the summary at its end (not saved).
    public int LevelXp { get; private set; }
    public int LevelDefeats { get; private set; }
    public int LevelCoinsAtStart { get; private set; }
    public double LevelStartTime { get; private set; }

    /// <summary>The accessibility assist: health stops at 1, food and potions do not run out.</summary>
    public bool Assist { get; set; }

    /// <summary>A creature of the level was beaten (its death at the end of the dying clip).</summary>
    public void CountDefeat() => LevelDefeats++;

    /// <summary>Beats while health is low and the picture keeps its colour (the accessibility page; optional).</summary>
    public AudioSource? heartbeatSound;
    /// <summary>Seconds of game time between two heartbeats.</summary>
    public float heartbeatInterval = 0.9f;
    [NotCopied] private float _heartbeatIn;

    /// <summary>Where the bag says why an item was not used (optional).</summary>
    public FadingLine? bagLine;
    /// <summary>The same line in play, for the quick slots (optional).</summary>
    public FadingLine? hudLine;
    public GameObject? letter2Button;
    public GameObject? letter3Button;
    public GameObject? foodMesh;
    public GameObject? poisionMesh;
    public GameObject? rockMesh;
    public GameObject? skillMesh;
    public GameObject? skillImage;
    public GameObject? foodButton;
    public GameObject? poisionButton;
    public GameObject? rockButton;
    public GameObject? skillButton;
    public GameObject? ShopFoodButton;
    public GameObject? ShopPoisionButton;
    public GameObject? ShopRockButton;
    public GameObject? ShopFoodMesh;
    public GameObject? ShopPoisionMesh;
    public GameObject? ShopRockMesh;
    public Button? pauseButton;
    public Button? inventoryButton;
    /// <summary>The on-screen controls; optional (the menu has none).</summary>
    public CanvasGroup? controllerCanvasGroup;

    // Icons of the last food or potion taken.
    public GameObject? healthImg;
    public GameObject? meatImg;
    public GameObject? smallHealthImg;
    public GameObject? shieldImg;
    public GameObject? slowImg;
    public GameObject? attackImg;
    public GameObject? invisibleImg;
    public GameObject? rangeImg;

    // Dust: wall slide, landing, running landing, floor slide.
    public GameObject? slide;
    public GameObject? jumpDust;
    public GameObject? jumpDustSlide;
    public GameObject? jumpDustSlideObject;

    // Scene-wide links.
    public PostPr? postHealth;
    public PauseMenu? paseMen;
    public QuickLoad? load;
    public MainQuest_Collector? questListPost;
    public MainQuest_Collector? sideQuestListPost;
    public FollowCamera? vcam;
    public PostProcessVolume? volumePost;
    public PostProcessProfile?[] postProfileList = Array.Empty<PostProcessProfile?>();
    public GameObject?[] backGroundList = Array.Empty<GameObject?>();
    public int backGroundNum;
    public bool horrorLampsOn;

    // Scene names: restart and the hell zone, the main-menu button, home.
    public string enemySceneName = "";
    public string nextSceneName = "";
    public string homeSceneName = "";

    /// <summary>Target frame rate.</summary>
    public int fps = 60;

    /// <summary>A talk holds the hero: he cannot act, so nothing may hurt him and guards leave him be.</summary>
    public bool TalkHeld { get; internal set; }
    /// <summary>The frame in which a talk was left with the back key, so that key opens nothing else.</summary>
    internal long TalkLeftFrame { get; set; } = -1;

    // Cached parameter id of the animation's int "state", so the late frame allocates nothing.
    [NotCopied] private int _stateParam = -1;

    // ------------------------------------------------------------------ creation and first frame

    protected override void OnCreate()
    {
        // The progress file is read (or written) before any other behaviour can ask for it.
        var storage = Game.Storage;
        string path = storage.PersistentDataPath + SaveSystem.FileName;
        PlayerData? data = storage.FileExists(path) ? SaveSystem.LoadPlayer(storage, Game.Log) : null;
        if (data != null)
        {
            inventoryPlayer = data.inventory;
            currentLevel = data.level;
            xpCount = data.xpCount;
            xpLevel = data.xpLevel;
            xpPoints = data.xpPoints;
            skillTree = data.skillTree;
            skillSword = data.skillSword;
            skillShield = data.skillShield;
            skillHealth = data.skillHealth;
            money = data.money;
            rebornBool = data.rebornBool;
            bloomOffBool = data.bloomOffBool;
            volume = data.volume;
            text = data.text;
            controllerBool = data.controllerBool;
            isLarge = data.isLarge;
            gameMode = data.gameMode;
        }
        else
        {
            // First run, or a file that did not load (already set aside): start fresh and write the defaults.
            volume = 1f;
            text = 0;
            SaveSystem.SavePlayer(this, storage, Game.Log);
            gameMode = 1;
        }
    }

    protected override void OnFirstFrame()
    {
        var screen = Game.Render.Screen;
        screen.SetResolution(1480, 720, true);
        screen.SleepTimeoutNever();
        screen.TargetFrameRate = fps;
        attackStuckTimeCounter = attackStuckerTimeSet;
        Time.Scale = 1f;

        rb = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        coll = GetComponent<Collider>();
        sprite = GetComponent<SpriteRenderer>();
        impulseSource = GetComponent<ImpulseSource>();
        _stateParam = anim != null ? anim.GetParameterId("state") : -1;

        // On-screen controls: hidden and deaf when the player chose a pad or keys.
        if (controllerCanvasGroup != null)
        {
            controllerCanvasGroup.alpha = controllerBool ? 0f : 1f;
            controllerCanvasGroup.blocksRaycasts = !controllerBool;
            controllerCanvasGroup.interactable = !controllerBool;
        }

        // The level's bars and counters; the menu's hero has none of them.
        if (healthBar != null)
        {
            healthBar.SetMaxHealth(maxHealth);
            slowBarAnim = slowBarObject?.GetComponent<Animator>();
            shieldBarAnim = shieldBbarObject?.GetComponent<Animator>();
            healthIncreaseBarAnim = healthIncreaseBarObject?.GetComponent<Animator>();
            attackBarAnim = attackBbarObject?.GetComponent<Animator>();
            InvisibleBarAnim = InvisibleBbarObject?.GetComponent<Animator>();
            // The frame loop fades the sound in from silence.
            Game.Audio.MasterVolume = 0f;
            slide?.SetActive(false);
            jumpDust?.SetActive(false);
            attackNo = 0;
            if (poisionNumber != null) poisionNumber.text = "0";
            XPcheck();
            // Bought skills count once per scene.
            maxHealth += skillHealth;
            health = maxHealth;
            healthBar.SetMaxHealth(maxHealth);
            string shown = Number(ShownHealth(maxHealth));
            if (maxHealthtxt != null) maxHealthtxt.text = shown;
            if (liveHealthtxt != null) liveHealthtxt.text = shown;
            blockForce += skillShield;
            Items.ShowFirstKinds();
            // Blood of the first hits waits in the pool, so being hurt copies nothing.
            if (effectBlood != null) EffectPool.Reserve(GameObject.Scene!, effectBlood, 2);
            if (effectBloodLeft != null) EffectPool.Reserve(GameObject.Scene!, effectBloodLeft, 2);
            LevelCoinsAtStart = money;
            LevelStartTime = Time.TimeDouble;
        }
        ApplyAccessibility();

        if (bloomOffBool) postHealth?.BloomOff();
        else postHealth?.BloomOn();
    }

    // The accessibility page's choices, from their own file: game speed, screen shake and flashing in a
    // level; the menu always runs at full speed.
    private void ApplyAccessibility()
    {
        var a = AccessibilitySettings.Load(Game);
        bool level = healthBar != null;
        Game.Time.Speed = level ? a.SpeedFactor : 1f;
        if (vcam != null) vcam.shakeScale = a.ShakeFactor;
        if (postHealth != null) { postHealth.flashing = a.Flashing; postHealth.keepColour = a.KeepColour; }
        Assist = level && a.Assist;
        ToggleHolds = a.ToggleHolds;
        PauseInBackground = a.PauseInBackground;
        MuteInBackground = a.MuteInBackground;
        TextFactor = a.TextFactor;
        // The level's panel keys mute in the background; a scene without them never stays silent.
        if (!level) Game.Audio.Muted = false;
    }

    /// <summary>The accessibility page's background choices (the panel keys and the sound act on them).</summary>
    public bool PauseInBackground { get; set; } = true;
    public bool MuteInBackground { get; set; }

    /// <summary>The accessibility page's text size: talks, quest lines and letters draw this much larger.</summary>
    public float TextFactor { get; set; } = 1f;

    /// <summary>The accessibility page's "shield by a press": the controls toggle the block.</summary>
    public bool ToggleHolds { get; set; }

    /// <summary>
    /// A number as the labels show it: decimal, no fixed digits (100, 62.5), three decimals at most, so a sum
    /// of fractional damage does not show as 124.100006.
    /// </summary>
    internal static string Number(float value) => value.ToString(LabelFormat, System.Globalization.CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ the frame

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        var audio = Game.Audio;

        // Fade-in: the master volume rises by 0.25 a second up to the setting.
        if (audCounter <= volume * 4f)
        {
            audio.MasterVolume = audCounter * 0.25f;
            audCounter += dt;
        }

        // Fade-out: leaving the scene runs it down over a second, then a new fade-in may start.
        if (audMinCounter >= 0.01f)
        {
            audio.MasterVolume = audMinCounter * volume;
            audMinCounter -= dt;
            if (audMinCounter <= 0.01f) audCounter = 0f;
        }

        // Requests wait while the hero is hurt; they act once the hurt state ends.
        if (state != State.hurt && state != State.death && rb != null)
        {
            if (buttons)
            {
                movement();
                buttons = false;
            }
            movementUpdate();
        }

        Hangtime();
        JumpSpace();

        // Timed effects, then the shadow colour ramps.
        EffectsAndLighting();

        // Health shown by sound as well as by the HUD when the picture keeps its colour.
        Heartbeat(dt);

        // The hit-stop counts down last.
        AttackStuck();
    }

    private void Heartbeat(float dt)
    {
        if (heartbeatSound == null || postHealth == null || !postHealth.keepColour || health >= 26f || health <= 0f || death)
        {
            _heartbeatIn = 0f;
            return;
        }
        _heartbeatIn -= dt;
        if (_heartbeatIn > 0f) return;
        heartbeatSound.Play();
        _heartbeatIn = heartbeatInterval;
    }

    protected override void OnLateFrame()
    {
        if (rb != null)
        {
            if (state == State.rolling) velocitystate();
            else
            {
                // Floor-slide dust only lives while a roll asks for it.
                if (slideFloorDust || slideUpdateBool)
                {
                    jumpDustSlideObject?.SetActive(false);
                    slideFloorDust = false;
                    slideUpdateBool = false;
                }
                if (state != State.hurt && state != State.death) velocitystate();
            }
        }
        if (anim != null) anim.SetInteger(_stateParam, (int)state);
    }

    // ------------------------------------------------------------------ movement

    /// <summary>Turns the pending request in <see cref="hDirection"/> into a movement command.</summary>
    internal void movement()
    {
        // A downward strike drops every request until it has landed.
        if (state == State.attackFallStart || state == State.attackFallEnd) return;

        var v = rb!.Velocity;
        if (hDirection == -1f)
        {
            moveNo = MathF.Abs(v.Y) > 0.1f || v.X <= -1f ? -2 : -1;
            ClearAttack();
        }
        else if (hDirection == 1f)
        {
            moveNo = MathF.Abs(v.Y) > 0.1f || v.X >= 1f ? 2 : 1;
            ClearAttack();
        }
        else if (hDirection == 3f)
        {
            moveNo = 3;
            ClearAttack();
        }
        else if (hDirection == 4f)
        {
            if (state == State.hurt || state == State.wallSlide || state == State.rolling) ReleaseRequest();
            else if (state == State.jumping || state == State.falling) moveNo = 6;
            else
            {
                rb.Velocity = new Vector2(0f, v.Y);
                attackB = true;
                // A press while a later combo strike plays only queues the next one.
                if (attackNo == 2 || attackNo == 3) attackTrueNo = attackNo;
                else moveNo = 4;
            }
        }
        else if (hDirection == 5f)
        {
            moveNo = IsAirborneOrBusy(state) ? 0 : 5;
            ClearAttack();
        }
        else ReleaseRequest();
    }

    private static bool IsAirborneOrBusy(State s) =>
        s == State.jumping || s == State.falling || s == State.hurt || s == State.wallSlide || s == State.rolling;

    // A released button never cuts a strike short.
    private void ReleaseRequest()
    {
        if (state == State.attack1 || state == State.attack2 || state == State.attack3) return;
        moveNo = 0;
        ClearAttack();
    }

    private void ClearAttack()
    {
        attackB = false;
        attack1not = false;
        attackNo = 0;
        attackTrueNo = 0;
    }

    /// <summary>Carries out the movement command, every frame.</summary>
    internal void movementUpdate()
    {
        if (state == State.hurt || state == State.death) return;
        var body = rb!;

        // Roll start, repeated every frame so the roll keeps its speed until its clip ends it.
        if (moveNo == 3 && IsTouching(ground) && rollB && state != State.wallSlide)
        {
            slide?.SetActive(false);
            state = State.rolling;
            body.Velocity = new Vector2(speed * (FacingRight ? 1.2f : -1.2f), body.Velocity.Y);
        }

        // The command.
        switch (moveNo)
        {
            case -2:
            case -1:
                body.Velocity = new Vector2(-speed, body.Velocity.Y);
                Face(right: false);
                break;
            case 1:
            case 2:
                body.Velocity = new Vector2(speed, body.Velocity.Y);
                Face(right: true);
                break;
            case 4:
                if (!attack1not) state = State.attack1;
                break;
            case 5:
                body.Velocity = Vector2.Zero;
                if (state != State.block) state = State.blockIdle;
                break;
            case 6:
                if (state != State.attackFallEnd)
                {
                    state = State.attackFallStart;
                    body.Velocity = new Vector2(0f, -35f);
                    return;
                }
                break;
        }

        // Jump: a buffered request within the grace time after touching the ground.
        if (jumpBufferCounter >= 0f && hangCounter > 0f)
        {
            if (hDirection == 5f || hDirection == 3f || hDirection == 4f) moveNo = 0;
            jumpButton?.Play();
            body.Velocity = new Vector2(body.Velocity.X, jumpforce);
            jumpBufferCounter = 0f;
            ClearAttack();
            state = State.jumping;
        }
        // Wall slide: held at a slow fall while both wall sensors hold.
        else if (wallSlide && wallSlide2 && state == State.wallSlide)
        {
            if (body.Velocity.Y > -0.2f) slide?.SetActive(false);
            slide?.SetActive(true);
            body.Velocity = new Vector2(body.Velocity.X, -2f);
            rollB = true;
        }
    }

    /// <summary>Coyote time: a jump is still accepted shortly after leaving the ground.</summary>
    internal void Hangtime()
    {
        if (IsTouching(ground)) hangCounter = hangTime;
        else hangCounter -= Time.Delta;
    }

    /// <summary>
    /// Jump buffer: turns a pending jump request into a short window in which a jump happens, or else
    /// lets the window run out by one frame's time.
    /// </summary>
    public void JumpSpace()
    {
        if (jumpb && state != State.jumping && state != State.wallSlide && state != State.attackFallStart && state != State.attackFallEnd)
        {
            jumpb = false;
            jumpBufferCounter = jumpBufferSpace;
            return;
        }
        jumpBufferCounter -= Time.Delta;
    }

    /// <summary>Derives the state from what the body really does, late each frame.</summary>
    internal void velocitystate()
    {
        var body = rb!;
        var v = body.Velocity;
        float vx = v.X, vy = v.Y;
        switch (state)
        {
            case State.jumping:
                slide?.SetActive(false);
                rollB = false;
                if (vy < 0.1f) state = State.falling;
                break;

            case State.falling:
                slide?.SetActive(false);
                if (wallSlide && wallSlide2 && MathF.Abs(vy) > 0.1f)
                {
                    state = State.wallSlide;
                    rollB = false;
                }
                else if (vy < -5f) rollB = false;
                else if (IsTouching(ground))
                {
                    Landing(vx);
                    state = State.idle;
                    rollB = true;
                }
                break;

            case State.wallSlide:
                // The foot sensor reached the floor.
                if (!wallSlideButton) state = State.idle;
                // A sensor let go of the wall: follow the body.
                if (!wallSlide || !wallSlide2)
                {
                    if (MathF.Abs(vx) > 0.001f)
                    {
                        if (vy > 0.001f) { state = State.jumping; rollB = false; }
                        else if (vy < -0.001f) { state = State.falling; rollB = false; }
                        else { state = State.running; rollB = true; }
                    }
                    else
                    {
                        if (vy < -0.01f) { state = State.falling; rollB = false; }
                        else if (vy > 0.01f) { state = State.jumping; rollB = false; }
                        else { state = State.idle; rollB = true; }
                    }
                }
                if (vy > 0.05f)
                {
                    state = State.jumping;
                    rollB = false;
                }
                break;

            case State.rolling:
                if (jumpDustSlideObject != null)
                {
                    if (slideFloorDust)
                    {
                        var t = jumpDustSlideObject.Transform;
                        t.LocalScale = new Vector2(0.27f, 0.27f);
                        jumpDustSlideObject.SetActive(true);
                    }
                    else jumpDustSlideObject.SetActive(false);
                }
                slide?.SetActive(false);
                if (vy < -0.1f)
                {
                    state = State.falling;
                    rollB = false;
                    hDirection = 0f;
                }
                else if (MathF.Abs(vx) < 0.1f)
                {
                    state = State.idle;
                    rollB = false;
                    hDirection = 0f;
                }
                else if (hDirection == 0f)
                {
                    if (!notRoll)
                    {
                        state = State.idle;
                        body.Velocity = Vector2.Zero;
                    }
                    else
                    {
                        // A run button is still held: walk on the way the hero faces.
                        int dir = FacingRight ? 1 : -1;
                        moveNo = dir;
                        hDirection = dir;
                        state = State.walking;
                    }
                }
                else if (hDirection != 3f) state = State.walking;
                break;

            case State.idle:
            case State.running:
            case State.walking:
                if (MathF.Abs(vx) > 10f)
                {
                    slide?.SetActive(false);
                    state = State.running;
                    rollB = true;
                    if (vy < 0.1f && !IsTouching(ground)) { state = State.falling; rollB = false; }
                }
                else if (MathF.Abs(vx) > 5f)
                {
                    slide?.SetActive(false);
                    state = State.walking;
                    rollB = true;
                    if (vy < 0.1f && !IsTouching(ground)) { state = State.falling; rollB = false; }
                }
                else
                {
                    slide?.SetActive(false);
                    if (state != State.idle)
                    {
                        state = State.idle;
                        rollB = true;
                    }
                    else if (vy < -5f)
                    {
                        state = State.falling;
                        rollB = false;
                    }
                }
                break;

            // Strikes end once AttackOff has cleared attackB.
            case State.attack1:
            case State.attack2:
            case State.attack3:
            case State.attackFallEnd:
                if (!attackB) EndStrike(vx);
                break;

            // The downward strike lands.
            case State.attackFallStart:
                if (IsTouching(ground))
                {
                    attackB = true;
                    body.Velocity = Vector2.Zero;
                    state = State.attackFallEnd;
                    if (jumpDust != null)
                    {
                        var p = Transform.LocalPosition;
                        jumpDust.Transform.LocalPosition = new Vector2(p.X, p.Y - 0.6f);
                        jumpDust.SetActive(true);
                    }
                }
                break;

            case State.block:
                if (!stillBlock && moveNo == 5) state = State.blockIdle;
                else ShieldDown(vx, vy);
                break;

            case State.blockIdle:
                ShieldDown(vx, vy);
                break;

            default:
                break;
        }
    }

    // The end of a strike: on into the queued next one, or back to walking or standing.
    private void EndStrike(float vx)
    {
        if (MathF.Abs(vx) > 0.1f) state = State.walking;
        else if (state == State.attack1 && attackTrueNo == 2)
        {
            state = State.attack2;
            attackB = true;
        }
        else if (state == State.attack2 && attackTrueNo == 3)
        {
            state = State.attack3;
            attackB = true;
        }
        else
        {
            state = State.idle;
            attack1not = false;
            attackNo = 0;
            moveNo = 0;
        }
    }

    // The shield comes down when the block button is released and the hero stands still, or when pushed along.
    private void ShieldDown(float vx, float vy)
    {
        if (moveNo == 0 && MathF.Abs(vy) < 0.001f) state = State.idle;
        else if (MathF.Abs(vx) > 5f)
        {
            slide?.SetActive(false);
            state = State.walking;
            rollB = true;
        }
    }

    /// <summary>Landing dust and the landing sound, standing or running.</summary>
    private void Landing(float vx)
    {
        var p = Transform.LocalPosition;
        if (MathF.Abs(vx) < 0.1f)
        {
            if (jumpDust != null)
            {
                jumpDust.Transform.LocalPosition = new Vector2(p.X, p.Y - 0.6f);
                jumpDust.SetActive(true);
            }
            RunningSound3();
        }
        else
        {
            if (jumpDustSlide != null)
            {
                var t = jumpDustSlide.Transform;
                var s = t.LocalScale;
                // The dust trails behind the hero.
                t.LocalScale = new Vector2(Transform.LocalScale.X >= 0f ? -0.3f : 0.3f, s.Y);
                t.LocalPosition = new Vector2(p.X, p.Y - 1.0f);
                jumpDustSlide.SetActive(true);
            }
            if (!IsTouching(wood)) RunningSound3();
        }
    }

    private bool FacingRight => Transform.LocalScale.X >= 0f;

    private void Face(bool right) => Transform.LocalScale = new Vector2(right ? scale : -scale, scale);

    private bool IsTouching(LayerMask mask) => coll != null && coll.IsTouchingLayers(mask);

    // ------------------------------------------------------------------ animation events and entry points

    /// <summary>End of the roll.</summary>
    public void RollBool()
    {
        rollB = false;
        hDirection = 0f;
    }

    public void SlideDustOn()
    {
        slideUpdateBool = true;
        slideFloorDust = true;
    }

    public void SlideDustOff() => slideFloorDust = false;

    public void RunSound1() => runSound1?.Play();
    public void RunSound2() => runSound2?.Play();
    public void RunSound3() => runSound3?.Play();

    public void GrassFoot()
    {
        if (IsTouching(ground)) grassFootStep?.Play();
    }

    /// <summary>Footstep by the surface under the hero.</summary>
    public void RunningSound1()
    {
        if (IsTouching(rock)) rockSound?.Play();
        else if (IsTouching(grass)) wood2?.Play();
        else if (IsTouching(wood)) wood1?.Play();
        else if (IsTouching(metal)) metalSound?.Play();
    }

    /// <summary>Second footstep: only wood sounds.</summary>
    public void RunningSound2()
    {
        if (IsTouching(rock) || IsTouching(grass)) return;
        if (IsTouching(wood)) wood2?.Play();
    }

    /// <summary>Landing sound by the surface under the hero.</summary>
    public void RunningSound3()
    {
        if (IsTouching(rock)) rockSound?.Play();
        else if (IsTouching(grass)) wood2?.Play();
        else if (IsTouching(wood)) wood3?.Play();
        else if (IsTouching(metal)) metalSound?.Play();
    }

    /// <summary>Entry point for bindings in the scene data: sets the request code.</summary>
    public void Move(float moveInput) => hDirection = moveInput;

    /// <summary>Entry point for bindings in the scene data: sets the jump request.</summary>
    public bool JumpBool1(bool jumpInput)
    {
        jumpb = jumpInput;
        return jumpb;
    }

    /// <summary>Entry point for bindings in the scene data: an immediate jump.</summary>
    public void Jump()
    {
        if (rb != null) rb.Velocity = new Vector2(rb.Velocity.X, jumpforce);
        state = State.jumping;
    }


    // ------------------------------------------------------------------ combat: strikes and hit-stop

    // Colliders found by a strike; reused so a strike allocates nothing.
    [NotCopied] private readonly List<Collider> _enemyHits = new(32);
    [NotCopied] private readonly List<Collider> _arrowHits = new(32);

    public void AttackSwingSound1() => swordSwing1?.Play();
    public void AttackSwingSound2() => swordSwing2?.Play();

    /// <summary>Hit frame of the first two strikes.</summary>
    public void Attck() => Strike(0f, enemies: true);
    /// <summary>Hit frame of the third strike: 5 more damage.</summary>
    public void AttackShake() => Strike(5f, enemies: true);
    /// <summary>Hit frame of the downward strike: 8 more damage.</summary>
    public void AttackFall() => Strike(8f, enemies: true);
    /// <summary>Cuts projectiles only.</summary>
    public void ArrowAttack() => Strike(0f, enemies: false);

    private void Strike(float extra, bool enemies)
    {
        // 1. Both circles are queried before either list is processed.
        var physics = Game.Physics;
        var centre = attackPoint != null ? attackPoint.Position : Transform.Position;
        _enemyHits.Clear();
        _arrowHits.Clear();
        if (enemies) physics.OverlapCircleAll(centre, attackRange, enemiesLayer, _enemyHits);
        physics.OverlapCircleAll(centre, attackRange, arrowLayer, _arrowHits);

        // 2. Every enemy in reach takes the strike; each hit freezes time for the hit-stop.
        float strike = skillSword + (damage + damage * attackPoisionVal + extra);
        float x = Transform.Position.X;
        for (int i = 0; i < _enemyHits.Count; i++)
        {
            var enemy = _enemyHits[i].GetComponentInParent<Enemy>();
            enemy?.TakeDamage(strike, x);
            impulseSource?.GenerateImpulse();
            Time.Scale = 0.05f;
            attackStuckerBool = true;
        }

        // 3. Projectiles in reach are cut.
        for (int i = 0; i < _arrowHits.Count; i++)
        {
            arrowCrack?.Play();
            _arrowHits[i].GetComponentInParent<PiranaBall>()?.Death();
            Time.Scale = 0.05f;
            attackStuckerBool = true;
        }
        _enemyHits.Clear();
        _arrowHits.Clear();
    }

    /// <summary>The hit-stop: 0.007 s of game time at scale 0.05, then back to normal (or slow) time.</summary>
    private void AttackStuck()
    {
        if (!attackStuckerBool) return;
        attackStuckTimeCounter -= Time.Delta;
        if (attackStuckTimeCounter <= 0.01f)
        {
            Time.Scale = slowbool ? 0.5f : 1f;
            attackStuckerBool = false;
            attackStuckTimeCounter = attackStuckerTimeSet;
        }
    }

    public void TimeScaleOff() => Time.Scale = 1f;

    // ------------------------------------------------------------------ combat: the combo's animation events

    public void Attack1Yes() => attack1not = false;
    public void Attack1Not() => attack1not = true;
    public void Attack2Start() => attackNo = 2;
    public void Attack3Start() => attackNo = 3;
    /// <summary>Clears a queued second strike but keeps a queued third.</summary>
    public void Attack2End()
    {
        if (attackTrueNo != 3) attackTrueNo = 0;
    }
    public void Attack3End() => attackTrueNo = 0;

    public void AttackOff()
    {
        attackNo = 0;
        attackB = false;
    }

    public void StillBlockOff() => stillBlock = false;

    /// <summary>End of the hurt clip.</summary>
    public void HurtOff()
    {
        state = State.idle;
        moveNo = 0;
        attackB = false;
        attack1not = false;
        attackNo = 0;
        attackTrueNo = 0;
        // A run or shield button still held acts again: a player holding right runs on after the hit.
        if (hDirection is 1f or -1f or 5f) buttons = true;
    }

    // ------------------------------------------------------------------ combat: damage, death and rebirth

    /// <summary>A hit from an enemy at <paramref name="xPosition"/>: the shield, the difficulty and death are the hero's own.</summary>
    public void TakeDamage(float damage, float xPosition)
    {
        // A hero held by a talk cannot defend himself.
        if (TalkHeld) return;
        float x = Transform.Position.X;
        bool blocking = state == State.blockIdle || state == State.block;
        bool facesAttacker = FacingRight ? xPosition >= x : xPosition <= x;

        if (blocking && facesAttacker)
        {
            // 1. On the shield: one of three sounds in turn, and the shield takes its share.
            switch (shieldNo)
            {
                case 0: shieldHitSound?.Play(); shieldNo = 1; break;
                case 1: shieldHitSound2?.Play(); shieldNo = 2; break;
                default: shieldHitSound3?.Play(); shieldNo = 0; break;
            }
            stillBlock = true;
            state = State.block;
            damage = damage - blockForce * damage;
        }
        else
        {
            // 2. A hit from behind while blocking gives no impulse; a dead hero ignores the rest.
            if (!blocking)
            {
                if (state == State.death) return;
                impulseSource?.GenerateImpulse();
            }

            // 3. Hurt: sounds, the hit flash, blood from the attacker's side. The velocity is kept.
            hitSound?.Play();
            hitSound2?.Play();
            postHealth?.Hit();
            var blood = xPosition >= x ? effectBloodLeft : effectBlood;
            if (blood != null) EffectPool.Spawn(GameObject.Scene!, blood, Transform.Position);
            state = State.hurt;
        }

        // 4. Difficulty.
        if (gameMode == 2) damage *= 1.25f;
        else if (gameMode == 0) damage *= 0.5f;

        // 5. The shield potion's factor.
        health -= damage * shieldPoisionVal;
        // Assist: the hero is never brought below 1.
        if (Assist && health < 1f) health = 1f;
        healthBar?.SetHealth(health);
        ShowHealth();

        // 6. The picture drains as health falls (no call at 26 or more).
        if (health < 26f) ApplyHealthLook();

        // 7. Death, with or without the rebirth skill.
        if (health <= 0f) Die();
    }

    private void Die()
    {
        ThoughtBubble.EndAll(GameObject.Scene);
        if (pauseButton != null) pauseButton.interactable = false;
        if (inventoryButton != null) inventoryButton.interactable = false;
        if (!rebornBool || rebornCurrentBool)
        {
            singleRebornBool = true;
            // A death while the last rebirth screen still fades starts that screen over, or no rebirth would follow.
            if (skull is { ActiveSelf: true }) skull.SetActive(false);
            skull?.SetActive(true);
            death = true;
            health = 0f;
            healthBar?.SetHealth(0f);
            ShowHealth();
            anim?.SetTrigger("death");
        }
        else
        {
            // The skill's one rebirth in this scene: full health now, the bar follows at the rebirth.
            anim?.SetTrigger("death");
            death = true;
            rebornObject?.SetActive(true);
            rebornCurrentBool = true;
            health = maxHealth;
        }
    }

    public void EnemeyHitSound() => enemeyHitSound?.Play();

    /// <summary>The death screen's event: fade the sound out and start the rebirth overlay.</summary>
    public void skullDeath()
    {
        audMinCounter = 1f;
        paseMen?.ReSpawn();
    }

    /// <summary>
    /// Back to life. After a death without the rebirth skill the room's look, background and tint come back
    /// from the highest active quest of the collector (1: side quests, else the main quests).
    /// </summary>
    public void Reborn(int sideQuestBool)
    {
        // 1.
        if (pauseButton != null) pauseButton.interactable = true;
        if (inventoryButton != null) inventoryButton.interactable = true;
        state = State.idle;

        // 2. Only after a death without rebirth in this scene.
        if (singleRebornBool)
        {
            var collector = sideQuestBool == 1 ? sideQuestListPost : questListPost;
            if (collector != null)
            {
                int room = collector.GetSatRef();
                if (volumePost != null && room >= 0 && room < postProfileList.Length) volumePost.profile = postProfileList[room];
                postHealth?.SetSatRef(room);
                for (int i = 0; i < backGroundList.Length; i++) backGroundList[i]?.SetActive(false);
                if (backGroundNum >= 0 && backGroundNum < backGroundList.Length) backGroundList[backGroundNum]?.SetActive(true);
                if (collector.ReturnInsideHouseBool()) SpawnOutsideHouse();
                else SpawnInsideHouse();
            }
        }

        // 3.
        if (bloomOffBool) postHealth?.BloomOff();
        else postHealth?.BloomOn();

        // 4.
        health = maxHealth;
        healthBar?.SetHealth(health);
        ShowHealth();
        death = false;
    }

    // ------------------------------------------------------------------ health looks and experience

    /// <summary>Applies the health look of the current health again (after a passing effect).</summary>
    public void RoomHealthCheck()
    {
        if (health >= 26f) postHealth?.Sat0();
        else ApplyHealthLook();
    }

    // One of the eight draining looks for health below 26.
    private void ApplyHealthLook()
    {
        var post = postHealth;
        if (post == null) return;
        float h = health;
        if (h <= 5f) post.Sat8();
        else if (h <= 8f) post.Sat7();
        else if (h <= 10f) post.Sat6();
        else if (h <= 12f) post.Sat5();
        else if (h <= 15f) post.Sat4();
        else if (h <= 20f) post.Sat3();
        else if (h <= 23f) post.Sat2();
        else post.Sat1();
    }

    // XP needed at each experience level for the next one; level 11 is the last.
    internal static readonly int[] XpNeeded = { 500, 750, 1000, 1250, 1500, 1750, 1750, 1750, 2000, 2000, 2000, 2000 };

    /// <summary>Experience gained: at most one level per call, the excess carries over, one skill point a level.</summary>
    public void XPcount(int xp)
    {
        if (xp > 0) LevelXp += xp;
        xpCount += xp;
        if (xpLevel >= 0 && xpLevel <= 10 && xpCount >= XpNeeded[xpLevel])
        {
            int needed = XpNeeded[xpLevel];
            xpLevel += 1;
            xpPoints += 1;
            xpCount -= needed;
            int need = XpNeeded[xpLevel];
            xpBar?.SetMaxHealth(need);
            SetLabel(maxXp, need);
            SetLabel(levelNo, xpLevel);
        }
        xpBar?.SetHealth(xpCount);
        SetLabel(liveXp, xpCount);
    }

    /// <summary>Shows the experience bar, its maximum and the level.</summary>
    public void XPcheck()
    {
        if (xpLevel >= 0 && xpLevel <= 11)
        {
            int need = XpNeeded[xpLevel];
            xpBar?.SetMaxHealth(need);
            SetLabel(maxXp, need);
        }
        xpBar?.SetHealth(xpCount);
        SetLabel(liveXp, xpCount);
        SetLabel(levelNo, xpLevel);
    }

    private void ShowHealth()
    {
        liveHealthtxt?.SetNumber(ShownHealth(health), LabelFormat);
    }

    /// <summary>
    /// Health as players read it: whole numbers, rounded up, so a hero who is still standing never reads 0
    /// and "58.375" reads 59.
    /// </summary>
    internal static float ShownHealth(float value) => value > 0f ? MathF.Ceiling(value - 0.0005f) : 0f;

    private void SetLabel(Text? label, int value)
    {
        label?.SetNumber(value, LabelFormat);
    }

    // Labels show at most three decimals; they are written without making a string.
    private const string LabelFormat = "0.###";

    // ------------------------------------------------------------------ rebirth tints

    /// <summary>Reborn inside a house: the cool tint, slow camera.</summary>
    public void SpawnInsideHouse()
    {
        if (sprite != null) sprite.color = Color.HSVToRGB(0.6333333f, 0.13f, 0.9f);
        if (vcam != null) vcam.xDamping = 3.5f;
    }

    /// <summary>Reborn outside: the warm tint, quick camera.</summary>
    public void SpawnOutsideHouse()
    {
        if (sprite != null) sprite.color = Color.HSVToRGB(0.1388889f, 0.37f, 1f);
        if (vcam != null) vcam.xDamping = 1f;
    }

    /// <summary>The debug view: the reach of the strikes.</summary>
    public void DrawGizmos()
    {
        if (attackPoint != null) DebugDraw.WireCircle(attackPoint.Position, attackRange);
    }

    // ================================================================== items, money, panels and zones
    // The work lives in HeroInventory, HeroPotions, HeroPanels and HeroZones; these are the names the
    // buttons, events and other behaviours bind.

    [NotCopied] private HeroInventory? _inventory;
    [NotCopied] private HeroPotions? _potions;
    [NotCopied] private HeroPanels? _panels;
    [NotCopied] private HeroZones? _zones;
    internal HeroInventory Items => _inventory ??= new HeroInventory(this);
    internal HeroPotions Potions => _potions ??= new HeroPotions(this);
    internal HeroPanels Panels => _panels ??= new HeroPanels(this);
    internal HeroZones Zones => _zones ??= new HeroZones(this);

    // The helpers work through the hero's engine.
    internal Engine Host => Game;
    internal GameTime Clock => Time;

    /// <summary>Shows a count on a label, without allocating once the number has been shown before.</summary>
    internal void ShowCount(Text? label, float value)
    {
        label?.SetNumber(value, LabelFormat);
    }

    internal void ShowHealthNow() => ShowHealth();
    internal void HealthLookNow()
    {
        if (health >= 26f) postHealth?.Sat0();
        else ApplyHealthLook();
    }

    // Frame-loop steps 5 and 6.
    private void EffectsAndLighting()
    {
        Rewind();
        ShieldOn();
        HealthdOn();
        AttackOn();
        InvisibledOn();
        RangeOn();
        Shadow();
        LightEnter();
    }

    // ------------------------------------------------------------------ the grid, food and quick slots

    /// <summary>An item handed over: food (type 0) into the grid, a rock (type 2) as from a chest.</summary>
    public void FoodAdd(int collectorType, int foodNo) => Items.FoodAdd(collectorType, foodNo);

    /// <summary>Shows the next kind of row <paramref name="z"/> the hero has, from column <paramref name="x"/> on.</summary>
    public void FoodCheck(int z, int x) => Items.FoodCheck(z, x);

    /// <summary>Eats food (or a healing drink) of cell [z, x].</summary>
    public void FoodHeal(float healthIncrease, int z, int x) => Items.FoodHeal(healthIncrease, z, x);

    // ------------------------------------------------------------------ potions and their countdowns

    public void AttackPoisionButtonGetDown(float attackTimeSet, int z, int x) => Potions.Start(HeroPotions.Effect.Attack, attackTimeSet, z, x);
    public void ShieldPoisionButtonGetDown(float shieldTimeSet, int z, int x) => Potions.Start(HeroPotions.Effect.Shield, shieldTimeSet, z, x);
    public void InvisiblePoisionButtonGetDown(float InvisibleTimeSet, int z, int x) => Potions.Start(HeroPotions.Effect.Invisible, InvisibleTimeSet, z, x);
    public void RangePoisionButtonGetDown(float RangeTimeSet, int z, int x) => Potions.Start(HeroPotions.Effect.Range, RangeTimeSet, z, x);
    public void SlowTimeButtonGetDown(float slowTimeSet, int z, int x) => Potions.StartSlow(slowTimeSet, z, x);

    /// <summary>Slow time's countdown.</summary>
    public void Rewind() => Potions.Tick(HeroPotions.Effect.Slow);
    public void ShieldOn() => Potions.Tick(HeroPotions.Effect.Shield);
    /// <summary>The eating cool-down.</summary>
    public void HealthdOn() => Potions.Tick(HeroPotions.Effect.Eating);
    public void AttackOn() => Potions.Tick(HeroPotions.Effect.Attack);
    public void InvisibledOn() => Potions.Tick(HeroPotions.Effect.Invisible);
    public void RangeOn() => Potions.Tick(HeroPotions.Effect.Range);

    // ------------------------------------------------------------------ money and trading

    public void ChestMoney(int coinCount) => Items.ChestMoney(coinCount);
    /// <summary>Pays coins away; a negative count pays the hero.</summary>
    public void PayCoin(int coinCount) => Items.PayCoin(coinCount);
    public void ChestRock(int chestNo) => Items.ChestRock(chestNo);
    public void Buy(int x, int y, int price) => Items.Buy(x, y, price);
    public void Sell(int x, int y, int price) => Items.Sell(x, y, price);

    // ------------------------------------------------------------------ panels

    public void ScenePause() => Panels.Open(pauseMenuUI);
    public void SceneResum() => Panels.Close(pauseMenuUI, restoreFirst: true);
    public void SceneInventory() => Panels.OpenInventory();
    public void SceneInventoryOff() => Panels.Close(InventoryUI, restoreFirst: false);
    public void SceneShop() => Panels.OpenShop();
    public void sceneShoppOFF() => Panels.Close(shopUI, restoreFirst: false);
    public void SceneInfoArrow() => Panels.Open(InfoArrowUI);
    public void sceneInfoArrowpOFF() => Panels.Close(InfoArrowUI, restoreFirst: false);
    public void SceneInfoSword() => Panels.Open(infoSwordUI);
    public void sceneInfoSwordOFF() => Panels.Close(infoSwordUI, restoreFirst: false);
    public void SceneInfoInventory() => Panels.Open(infoInventoryUI);
    public void sceneInfoInventoryOFF() => Panels.Close(infoInventoryUI, restoreFirst: false);
    public void SceneInfoShop() => Panels.Open(infoShopUI);
    public void sceneInfoShopOFF() => Panels.Close(infoShopUI, restoreFirst: false);
    public void SceneLetter() => Panels.OpenLetter(letter1, letter1Button);
    public void SceneLetterResum() => Panels.CloseLetter(letter1, letter1Button);
    public void SceneLetter2() => Panels.OpenLetter(letter2, letter2Button);
    public void SceneLetterResum2() => Panels.CloseLetter(letter2, letter2Button);
    public void SceneLetter3() => Panels.OpenLetter(letter3, letter3Button);
    public void SceneLetterResum3() => Panels.CloseLetter(letter3, letter3Button);

    // Tabs of the inventory and the shop.
    public void FoodMeh() => Panels.InventoryTab(foodButton, foodMesh);
    public void PoisionMeh() => Panels.InventoryTab(poisionButton, poisionMesh);
    public void RockMeh() => Panels.InventoryTab(rockButton, rockMesh);
    public void SkillMeh() => Panels.InventoryTab(skillButton, skillMesh);
    public void ShopFoodMeh() => Panels.ShopTab(ShopFoodButton, ShopFoodMesh);
    public void ShopPoisionMeh() => Panels.ShopTab(ShopPoisionButton, ShopPoisionMesh);
    public void ShopRockMeh() => Panels.ShopTab(ShopRockButton, ShopRockMesh);

    // Leaving the level.
    public void RestartButton() => Panels.Leave(ReloadSceneName);

    /// <summary>The scene a fall or the restart loads: <see cref="enemySceneName"/>, or the hero's own scene when it is empty.</summary>
    internal string ReloadSceneName => enemySceneName.Length > 0 ? enemySceneName : GameObject.Scene?.Name ?? "";
    public void HomeButton() => Panels.Leave(homeSceneName);
    public void MainMenue() => Panels.MainMenue();

    /// <summary>Runs the game for one more second while the sound fades, then loads <paramref name="levelIndex"/>.</summary>
    public void LoadLevel(string levelIndex) => Panels.StartLoad(levelIndex);

    /// <summary>True while one of the hero's panels holds the game stopped.</summary>
    public bool PanelOpen => _panels != null && _panels.IsOpen;

    // ------------------------------------------------------------------ contact zones and tints

    protected override void OnTriggerStart(Collider other) => Zones.Enter(other);
    protected override void OnTriggerStop(Collider other) => Zones.Leave(other);
    protected override void OnContactStart(Contact contact) => Zones.Bump(contact);

    /// <summary>The dark ramp inside a shadow zone.</summary>
    public void Shadow() => Zones.DarkRamp();
    /// <summary>The light ramp after leaving a shadow zone.</summary>
    public void LightEnter() => Zones.LightRamp();

    /// <summary>The background a rebirth shows.</summary>
    public void SetBAckGroundNum(int num) => backGroundNum = num;

    public void ChangeColorToWhite()
    {
        if (sprite != null) sprite.color = new Color(1f, 1f, 1f, 1f);
    }

    public void ChangeColorToLevel1()
    {
        if (sprite != null) sprite.color = new Color(1f, 0.935495f, 0.6273585f, 1f);
    }

    // ------------------------------------------------------------------ settings and music (menu)

    /// <summary>The level's music, faded by the menus and the tavern.</summary>
    public SongChange? songChange;

    /// <summary>Saves the whole progress record at once (every settings change in the menus).</summary>
    public void SavingBloom() => SaveSystem.SavePlayer(this, Game.Storage, Game.Log);

    // ------------------------------------------------------------------ doors

    // Where each door puts the hero; every level's scene gives its own places.
    public Vector3 door1R, door1L, door2R, door2L;
    public Vector3 door3R, door3L, door4R, door4L;
    public Vector3 door2_1R, door2_1L, door2_2R, door2_2L;
    public Vector3 door_Tavern_R, door_Tavern_L, door_Tavern_R_UP, door_Tavern_L_DOWN;
    public Vector3 door_Tavern_R_R1, door_Tavern_L_R1, door_kidHouse_R, door_kidHouse_L;
    public Vector3 door_kidHouse_Stairs_R, door_kidHouse_Stairs_L, DoorKidHouse_2R, DoorKidHouse_2L;
    public Vector3 DoorKidHouse_3R, DoorKidHouse_3L, well_R, well_L;
    public Vector3 luke_doorR, luke_doorL, luke_stairsUp, luke_stairsDown;
    public Vector3 luke_door1R, luke_door1L, luke_door2R, luke_door2L;
    public Vector3 officeR, officeL;

    // The door buttons bind these by name; the table in HeroDoors gives each one's values.
    public void DoorTavernR() => HeroDoors.Open(this, nameof(DoorTavernR));
    public void DoorTavernL() => HeroDoors.Open(this, nameof(DoorTavernL));
    public void DoorTavernR3() => HeroDoors.Open(this, nameof(DoorTavernR3));
    public void DoorTavernL3() => HeroDoors.Open(this, nameof(DoorTavernL3));
    public void DoorTavernR3R() => HeroDoors.Open(this, nameof(DoorTavernR3R));
    public void DoorTavernL3R() => HeroDoors.Open(this, nameof(DoorTavernL3R));
    public void Door1R() => HeroDoors.Open(this, nameof(Door1R));
    public void Door1L() => HeroDoors.Open(this, nameof(Door1L));
    public void Door_kidHouseR() => HeroDoors.Open(this, nameof(Door_kidHouseR));
    public void Door_kidHouseL() => HeroDoors.Open(this, nameof(Door_kidHouseL));
    public void Door_ChurchR() => HeroDoors.Open(this, nameof(Door_ChurchR));
    public void Door2R() => HeroDoors.Open(this, nameof(Door2R));
    public void Door2L() => HeroDoors.Open(this, nameof(Door2L));
    public void Door_Stairs_R() => HeroDoors.Open(this, nameof(Door_Stairs_R));
    public void Door_Stairs_L() => HeroDoors.Open(this, nameof(Door_Stairs_L));
    public void DoorKidHouse_2_R() => HeroDoors.Open(this, nameof(DoorKidHouse_2_R));
    public void DoorKidHouse_2_L() => HeroDoors.Open(this, nameof(DoorKidHouse_2_L));
    public void DoorKidHouse_3_R() => HeroDoors.Open(this, nameof(DoorKidHouse_3_R));
    public void DoorKidHouse_3_L() => HeroDoors.Open(this, nameof(DoorKidHouse_3_L));
    public void Door4Rn2() => HeroDoors.Open(this, nameof(Door4Rn2));
    public void Door4Ln2() => HeroDoors.Open(this, nameof(Door4Ln2));
    public void Well_R() => HeroDoors.Open(this, nameof(Well_R));
    public void Well_L() => HeroDoors.Open(this, nameof(Well_L));
    public void Door3R() => HeroDoors.Open(this, nameof(Door3R));
    public void Door3L() => HeroDoors.Open(this, nameof(Door3L));
    public void Door4R() => HeroDoors.Open(this, nameof(Door4R));
    public void Door4L() => HeroDoors.Open(this, nameof(Door4L));
    public void Door4R3() => HeroDoors.Open(this, nameof(Door4R3));
    public void Door4L3() => HeroDoors.Open(this, nameof(Door4L3));
    public void Door2_1R() => HeroDoors.Open(this, nameof(Door2_1R));
    public void Door2_1L() => HeroDoors.Open(this, nameof(Door2_1L));
    public void Door2_2R() => HeroDoors.Open(this, nameof(Door2_2R));
    public void Door2_2L() => HeroDoors.Open(this, nameof(Door2_2L));
    public void Luke_mainDoorR() => HeroDoors.Open(this, nameof(Luke_mainDoorR));
    public void Luke_mainDoorL() => HeroDoors.Open(this, nameof(Luke_mainDoorL));
    public void Luke_stairsR() => HeroDoors.Open(this, nameof(Luke_stairsR));
    public void Luke_stairsL() => HeroDoors.Open(this, nameof(Luke_stairsL));
    public void Luke_room1R() => HeroDoors.Open(this, nameof(Luke_room1R));
    public void Luke_room1L() => HeroDoors.Open(this, nameof(Luke_room1L));
    public void Luke_room2R() => HeroDoors.Open(this, nameof(Luke_room2R));
    public void Luke_room2L() => HeroDoors.Open(this, nameof(Luke_room2L));
    public void OfficeR() => HeroDoors.Open(this, nameof(OfficeR));
    public void OfficeL() => HeroDoors.Open(this, nameof(OfficeL));
    public void ChurchR() => HeroDoors.Open(this, nameof(ChurchR));
    public void ChurchL() => HeroDoors.Open(this, nameof(ChurchL));

    /// <summary>The kid's house lamps are lit: later passes through its door keep the room bright.</summary>
    public void HorrorLampOn() => horrorLampsOn = true;

    // ------------------------------------------------------------------ items found in the level

    /// <summary>Puts <paramref name="count"/> items of grid cell [z, x] found lying in the level into the bag.</summary>
    public void FindItem(int z, int x, int count) => Items.PickUp(z, x, count);

    // ------------------------------------------------------------------ dust in shadow

    /// <summary>The colour switches of the four dust effects (landing, running landing, wall slide, floor slide).</summary>
    public JumpDust? jumpDustScript, SlideJumpDustScript, SlideDustScript, SlideFloorDustScript;

    internal void DustDark()
    {
        jumpDustScript?.Dark();
        SlideJumpDustScript?.Dark();
        SlideDustScript?.Dark();
        SlideFloorDustScript?.Dark();
    }

    internal void DustLight()
    {
        jumpDustScript?.Light();
        SlideJumpDustScript?.Light();
        SlideDustScript?.Light();
        SlideFloorDustScript?.Light();
    }
}
