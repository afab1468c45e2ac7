using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// A person (or a talking enemy) who speaks to the hero. Lines are typed letter by letter with the
/// speaker's name, one line per press of continue, grouped into talks: each time the person is spoken to
/// the next talk follows, and its end may complete and activate quests, switch objects, and leave the
/// person silent until kills, a scripted event or a retry arm the next talk.
/// </summary>
public class NPC_Button : Behaviour
{
    /// <summary>The talk button shown while the hero stands in the area and a talk is offered (optional).</summary>
    public GameObject? button;
    /// <summary>The dialogue box's continue button (bound to <see cref="ContinueDialogue"/>).</summary>
    public GameObject? continueButton;
    /// <summary>The dialogue box's close button (bound to <see cref="LeaveTalk"/>), so a talk can be left by mouse or touch too.</summary>
    public GameObject? closeButton;
    /// <summary>The guard captain this person speaks for (optional).</summary>
    public OldMan? oldMan;
    public TouchCtrl? touchCtrl;
    /// <summary>The play HUD, hidden during a talk.</summary>
    public GameObject? resumeUI;
    /// <summary>A talk is offered.</summary>
    public bool isButton;

    public string[] sentences = Array.Empty<string>();
    public string[] sentencesName = Array.Empty<string>();
    /// <summary>Lines per talk.</summary>
    public int[] all_Talk_No_arrayNO = Array.Empty<int>();
    public string[] alt_Sentences = Array.Empty<string>();
    public string[] alt_sentencesName = Array.Empty<string>();
    public int[] alt_all_Talk_No_arrayNO = Array.Empty<int>();

    public GameObject? dialogueBox;
    /// <summary>This person's own UI layer (talk button and dialogue box).</summary>
    public GameObject? wholeCanvas;
    public Text? displayDialogue;
    public Text? nameTagText;
    public AudioSource? clickSound;
    public MainQuest_Collector? quest;

    /// <summary>Index of the next line to show.</summary>
    public int sentenceNo;
    /// <summary>Lines of the current dialogue.</summary>
    public int maxSentence;
    /// <summary>Lines of the current talk shown so far.</summary>
    public int subTalkNo;
    /// <summary>Index of the current talk.</summary>
    public int talk_num;
    public GameObject? punchMark;

    /// <summary>Per talk: switched on when the talk ends (entries may be empty).</summary>
    public GameObject?[] tasks = Array.Empty<GameObject?>();
    /// <summary>Per talk: switched off when the talk ends (entries may be empty).</summary>
    public GameObject?[] removeTasks = Array.Empty<GameObject?>();
    /// <summary>Per talk: the 1-based quest activated when the talk ends.</summary>
    public int[] objectiveNumber = Array.Empty<int>();
    /// <summary>Per talk: the 1-based quest completed when the talk ends.</summary>
    public int[] completeObjectNum = Array.Empty<int>();
    public GameObject?[] alt_tasks = Array.Empty<GameObject?>();
    public GameObject?[] alt_removeTasks = Array.Empty<GameObject?>();
    public int[] alt_objectiveNumber = Array.Empty<int>();
    public int[] alt_completeObjectNum = Array.Empty<int>();

    /// <summary>Per kill stage: the 1-based quest to activate.</summary>
    public int[] killobjectiveNumber = Array.Empty<int>();
    /// <summary>Per kill stage: the 1-based quest to complete.</summary>
    public int[] kill_deactivateObject = Array.Empty<int>();
    /// <summary>The current kill stage.</summary>
    public int killObjectcount;

    /// <summary>The two typing sequences now running.</summary>
    [NotCopied] public Sequence? myTypeName;
    [NotCopied] public Sequence? myTypeText;

    /// <summary>Speaks by itself when the hero enters the area (no talk button).</summary>
    public bool noTalkButtonBool;
    /// <summary>Seconds before a scripted dialogue opens.</summary>
    public float cutSceneDialogTime;
    /// <summary>Kills still needed before the next talk is offered.</summary>
    public int killCount;
    /// <summary>A self-speaking person stays after its talk; its trigger area is switched off instead.</summary>
    public bool noDelete;
    /// <summary>A self-speaking person keeps its area and object after its talk.</summary>
    public bool retryBool;
    public GameObject? activateAfterKillCount;
    public GameObject? deactivateAfterKillCount;

    // The primary dialogue as it stood before the first frame, restored by a retry.
    [NotCopied] public string[] sentences_save = Array.Empty<string>();
    [NotCopied] public string[] sentencesName_save = Array.Empty<string>();
    [NotCopied] public int[] all_Talk_No_arrayNO_save = Array.Empty<int>();
    [NotCopied] public GameObject?[] tasks_save = Array.Empty<GameObject?>();
    [NotCopied] public GameObject?[] removeTasks_save = Array.Empty<GameObject?>();
    [NotCopied] public int[] objectiveNum_save = Array.Empty<int>();
    [NotCopied] public int[] completeObjNum_save = Array.Empty<int>();

    /// <summary>This person's own trigger area, kept when it is switched off.</summary>
    public Collider? coll;
    public int saveKillCount;
    /// <summary>Quests started here are side quests (the quick reload's respawn list).</summary>
    public bool sideQuestBool;
    public QuickLoad? quickLoad;
    /// <summary>A cut scene switched on the first time the hero enters a self-speaking person's area.</summary>
    public GameObject? startCuScene;

    // ---- beyond the touch screen: keys, the pad and the speakers' voices ----

    /// <summary>Per speaker name: the voice whose blip plays for each typed letter.</summary>
    public string[] voiceNames = Array.Empty<string>();
    public AudioSource?[] voices = Array.Empty<AudioSource?>();
    /// <summary>The blip for speakers without a voice of their own (optional).</summary>
    public AudioSource? letterSound;
    /// <summary>Per speaker name: the face shown in <see cref="portrait"/> while that speaker's line is typed.</summary>
    public Sprite?[] faces = Array.Empty<Sprite?>();
    public Image? portrait;
    /// <summary>This person's own animation: int "state" 2 while a talk is open, 0 after (optional).</summary>
    public Animator? speakerAnim;
    /// <summary>Where the errand's kills show as they are made (optional), e.g. the quest's line.</summary>
    public Text? killCountText;
    /// <summary>The line shown there: {0} kills made, {1} kills asked.</summary>
    public string killCountFormat = "";
    /// <summary>A talk that opens by itself waits while a hostile creature is this close to the hero (world units).</summary>
    public float enemyClearance = 8f;

    /// <summary>A talk is open (the dialogue box is showing).</summary>
    public bool IsTalking => dialogueBox != null ? dialogueBox.ActiveInHierarchy : _talking;
    /// <summary>Lines are left to tell.</summary>
    public bool HasLineLeft => sentenceNo < maxSentence && sentenceNo < sentences.Length;

    /// <summary>The line being typed is not whole yet.</summary>
    public bool IsTyping => myTypeText is { IsRunning: true } || myTypeName is { IsRunning: true };

    [NotCopied] private bool _talking;
    [NotCopied] private bool _heroInside;
    [NotCopied] private long _openedFrame = -1;
    [NotCopied] private bool _southWasDown;
    [NotCopied] private long _closedFrame = -1;
    [NotCopied] private int _typingLine = -1;

    /// <summary>The whole line being told and its speaker (the box is sized for all of it before it is typed).</summary>
    public string ShownLine => _typingLine >= 0 ? At(sentences, _typingLine) ?? "" : "";
    public string ShownName => _typingLine >= 0 ? At(sentencesName, _typingLine) ?? "" : "";
    [NotCopied] private bool _armAfterTalk;
    [NotCopied] private bool _eastWasDown;
    [NotCopied] private bool _killsDone;
    [NotCopied] private int _shownKills = -1;
    [NotCopied] private bool _openWhenSafe;
    [NotCopied] private bool _selfStarted;
    [NotCopied] private Playermovement? _hero;
    [NotCopied] private readonly List<Enemy> _enemies = new();

    private const int TalkingState = 2;
    private const float NameLetterSeconds = 0.002f;
    private const float LineLetterSeconds = 0.02f;

    protected override void OnFirstFrame()
    {
        killObjectcount = 0;
        talk_num = 0;
        maxSentence = sentences.Length;
        sentences_save = sentences;
        sentencesName_save = sentencesName;
        all_Talk_No_arrayNO_save = all_Talk_No_arrayNO;
        tasks_save = tasks;
        removeTasks_save = removeTasks;
        objectiveNum_save = objectiveNumber;
        completeObjNum_save = completeObjectNum;
        saveKillCount = killCount;
        ShowKills();
        touchCtrl ??= FindObjectOfType<TouchCtrl>();
        quickLoad ??= FindObjectOfType<QuickLoad>();
        coll ??= GetComponent<Collider>();
        _hero = touchCtrl?.thePlayer ?? FindObjectOfType<Playermovement>();

        // A talk offered from the start shows its mark like one armed later.
        if (isButton) punchMark?.SetActive(true);

        // The shared dialogue template cannot name its person; its buttons are bound here when the data left them empty.
        var talk = button?.GetComponent<Button>();
        if (talk != null && talk.onClick.Count == 0) talk.onClick.AddListener(FirstSentence);
        var next = continueButton?.GetComponent<Button>();
        if (next != null && next.onClick.Count == 0) next.onClick.AddListener(ContinueDialogue);
        var close = closeButton?.GetComponent<Button>();
        if (close != null && close.onClick.Count == 0) close.onClick.AddListener(LeaveTalk);
    }

    // ------------------------------------------------------------------ opening and continuing

    /// <summary>Opens a talk: the next line of the dialogue, typed with its speaker's name.</summary>
    public void FirstSentence()
    {
        // With every line told there is nothing to open (an enemy's yield rule calls this on each strike).
        if (sentenceNo >= maxSentence || sentenceNo >= sentences.Length) return;

        // 1.
        wholeCanvas?.SetActive(true);
        subTalkNo = 1;
        clickSound?.Play();
        resumeUI?.SetActive(false);
        button?.SetActive(false);

        // 2.
        dialogueBox?.SetActive(true);
        continueButton?.SetActive(true);
        ClearLabels();

        // 3.
        StartTyping(sentenceNo);

        // 4.
        sentenceNo += 1;
        punchMark?.SetActive(false);

        _talking = true;
        _openedFrame = Engine?.Time.FrameCount ?? -1;
        HoldHero(true);
        speakerAnim?.SetInteger("state", TalkingState);
    }

    /// <summary>The continue button: the next line of the talk, or the end of the talk.</summary>
    public void ContinueDialogue()
    {
        // 1. A half-typed line is abandoned.
        ClearLabels();
        StopTyping();
        clickSound?.Play();

        // 2. The next line of this talk.
        if (sentenceNo < maxSentence && talk_num < all_Talk_No_arrayNO.Length && subTalkNo < all_Talk_No_arrayNO[talk_num])
        {
            StartTyping(sentenceNo);
            sentenceNo += 1;
            subTalkNo += 1;
            return;
        }

        // 3. The talk ends.
        _closedFrame = Engine?.Time.FrameCount ?? -1;
        _selfStarted = false;
        talk_num += 1;
        resumeUI?.SetActive(true);
        dialogueBox?.SetActive(false);
        continueButton?.SetActive(false);
        wholeCanvas?.SetActive(false);
        isButton = false;
        _talking = false;
        HoldHero(false);
        speakerAnim?.SetInteger("state", 0);
        int t = talk_num - 1;

        // 3.1
        var task = At(tasks, t);
        task?.SetActive(true);
        // 3.2
        Engine?.Log.Debug((t + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // 3.3-3.4 Complete, then activate.
        int complete = At(completeObjectNum, t);
        int next = At(objectiveNumber, t);
        if (quest != null && (complete != 0 || next != 0)) quest.Advance(complete - 1, next - 1);
        if (next != 0 && quest != null && quickLoad != null) quickLoad.sideQuest = sideQuestBool;
        // 3.5
        At(removeTasks, t)?.SetActive(false);

        // Kills that ran out while this talk was still to be heard arm the next one, not this one.
        if (_armAfterTalk)
        {
            _armAfterTalk = false;
            if (HasLineLeft)
            {
                Set_isButtonBool();
                if (_heroInside)
                {
                    wholeCanvas?.SetActive(true);
                    button?.SetActive(true);
                }
            }
        }

        // 3.6 A self-speaking person is done: its area goes off, or a captain's speaker goes and he fights.
        if (noTalkButtonBool && !retryBool)
        {
            if (noDelete)
            {
                coll ??= GetComponent<Collider>();
                if (coll != null) coll.enabled = false;
            }
            else if (oldMan != null)
            {
                Destroy(GameObject);
                oldMan.talkEnemy = false;
            }
        }
    }

    /// <summary>A press of continue from the keyboard or the pad: a line still typing is shown whole first.</summary>
    public void ContinuePressed()
    {
        if (IsTyping) ShowWholeLine();
        else ContinueDialogue();
    }

    // ------------------------------------------------------------------ offering, kills, retry

    /// <summary>Offers the next talk.</summary>
    public void Set_isButtonBool()
    {
        isButton = true;
        punchMark?.SetActive(true);
    }

    public void SetRetryBool(bool booll) => retryBool = booll;

    /// <summary>Puts the alternative dialogue in place and opens it; the talk number runs on.</summary>
    public void ChangeDialogue()
    {
        sentences = alt_Sentences;
        sentencesName = alt_sentencesName;
        all_Talk_No_arrayNO = alt_all_Talk_No_arrayNO;
        tasks = alt_tasks;
        removeTasks = alt_removeTasks;
        objectiveNumber = alt_objectiveNumber;
        completeObjectNum = alt_completeObjectNum;
        sentenceNo = 0;
        maxSentence = alt_Sentences.Length;
        wholeCanvas?.SetActive(true);
        FirstSentence();
    }

    /// <summary>An enemy that names this person died.</summary>
    public void KillCount()
    {
        // 1.
        killCount -= 1;
        Game.Log.Debug("kill");
        ShowKills();
        if (killCount > 0) return;
        _killsDone = true;

        // 2.
        Game.Log.Debug("killssss");
        if (!noTalkButtonBool)
        {
            // A talk already offered (or open) is the one that asks for these kills: the next is armed after it.
            if (isButton || IsTalking) _armAfterTalk = true;
            Set_isButtonBool();
        }

        // 3.
        if (activateAfterKillCount != null)
        {
            activateAfterKillCount.SetActive(true);
            Game.Log.Debug("Activate");
        }
        deactivateAfterKillCount?.SetActive(false);

        // 4. One kill stage per call once the count has run out.
        if (killObjectcount < kill_deactivateObject.Length && killObjectcount < killobjectiveNumber.Length)
        {
            quest?.Advance(kill_deactivateObject[killObjectcount] - 1, killobjectiveNumber[killObjectcount] - 1);
            killObjectcount += 1;
        }
    }

    public void ResetKillCount()
    {
        killCount = saveKillCount;
        _killsDone = false;
        ShowKills();
    }

    /// <summary>An enemy whose kill counted here came back: that kill is to be made again, unless the errand is done.</summary>
    public void KillReturned()
    {
        if (_killsDone) return;
        killCount = Math.Min(killCount + 1, saveKillCount);
        ShowKills();
    }

    // The count on its line, rebuilt only when it changes.
    private void ShowKills()
    {
        if (killCountText == null || killCountFormat.Length == 0) return;
        int made = Math.Clamp(saveKillCount - killCount, 0, saveKillCount);
        if (made == _shownKills) return;
        _shownKills = made;
        killCountText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, killCountFormat, made, saveKillCount);
    }

    /// <summary>Restarts the primary dialogue half a second from now.</summary>
    public void Retry() => StartSequence(Delayed_retry());

    private IEnumerator<Wait> Delayed_retry()
    {
        yield return Wait.Seconds(0.5f);
        sentences = sentences_save;
        sentencesName = sentencesName_save;
        all_Talk_No_arrayNO = all_Talk_No_arrayNO_save;
        tasks = tasks_save;
        removeTasks = removeTasks_save;
        objectiveNumber = objectiveNum_save;
        completeObjectNum = completeObjNum_save;
        talk_num = 0;
        sentenceNo = 0;
        maxSentence = sentences.Length;
        Set_isButtonBool();
    }

    /// <summary>Opens the dialogue after <see cref="cutSceneDialogTime"/> seconds.</summary>
    public void CutScene_DialoguePannel() => StartSequence(DelayedFunction_DialoguePannelRoutine());

    /// <summary>Opens the dialogue after <see cref="cutSceneDialogTime"/> seconds of game time.</summary>
    public void DelayedFunction_DialoguePannel() => StartSequence(DelayedFunction_DialoguePannelRoutine());

    private IEnumerator<Wait> DelayedFunction_DialoguePannelRoutine()
    {
        yield return Wait.Seconds(cutSceneDialogTime);
        OpenWhenSafe();
    }

    // A talk that starts by itself opens only once no hostile creature is near the hero, so he is never
    // held still within a strike's reach; until then it waits.
    private void OpenWhenSafe()
    {
        if (EnemyNearHero())
        {
            _openWhenSafe = true;
            return;
        }
        _openWhenSafe = false;
        if (noTalkButtonBool && startCuScene != null)
        {
            startCuScene.SetActive(true);
            startCuScene = null;
        }
        wholeCanvas?.SetActive(true);
        FirstSentence();
        _selfStarted = IsTalking;
        // Entered before its first frame counted the lines: it opens at that frame instead.
        if (!IsTalking && maxSentence == 0 && sentences.Length > 0) _openWhenSafe = true;
        StopHero();
    }

    /// <summary>A creature that could hurt the hero is within <see cref="enemyClearance"/> of him.</summary>
    public bool EnemyNearHero()
    {
        var hero = _hero ?? touchCtrl?.thePlayer;
        if (hero == null || GameObject.Scene == null) return false;
        var at = hero.Transform.Position;
        _enemies.Clear();
        GameObject.Scene.FindAll(_enemies);
        bool near = false;
        for (int i = 0; i < _enemies.Count && !near; i++)
        {
            var e = _enemies[i];
            if (!e.IsActiveAndEnabled || e.dim || e.health <= 0f) continue;
            // A friendly or talking guard (the speaker himself, a yielded captain) is no threat.
            if (e is OldMan { guard: true } or OldMan { talkEnemy: true }) continue;
            // A rooted plant cannot come to him and its shots cannot hurt a held hero: only its bite counts.
            if (e is PiranaPlant plant)
            {
                var mouth = plant.attackPoint != null ? plant.attackPoint.Position : plant.Transform.Position;
                near = !plant.guard && System.Numerics.Vector2.Distance(mouth, at) < plant.attackRange + 1f;
            }
            else near = System.Numerics.Vector2.Distance(e.Transform.Position, at) < enemyClearance;
        }
        _enemies.Clear();
        return near;
    }

    /// <summary>
    /// The back key (Escape, the pad's east) ends the open talk. A talk offered by a button is left unheard
    /// and offered again; one that opened by itself skips to its end, so the story it carries goes on.
    /// </summary>
    public void LeaveTalk()
    {
        if (!IsTalking) return;
        if (_hero != null) _hero.TalkLeftFrame = Time.FrameCount;
        int shown = Math.Max(subTalkNo, 0);
        int start = Math.Max(sentenceNo - shown, 0);
        int lines = talk_num < all_Talk_No_arrayNO.Length ? all_Talk_No_arrayNO[talk_num] : shown;
        if (_selfStarted || noTalkButtonBool)
        {
            sentenceNo = Math.Min(start + lines, maxSentence);
            subTalkNo = lines;
            ContinueDialogue();
            return;
        }
        StopTyping();
        ClearLabels();
        sentenceNo = start;
        subTalkNo = 0;
        _talking = false;
        dialogueBox?.SetActive(false);
        continueButton?.SetActive(false);
        resumeUI?.SetActive(true);
        HoldHero(false);
        speakerAnim?.SetInteger("state", 0);
        Set_isButtonBool();
        bool offer = _heroInside && HasLineLeft;
        wholeCanvas?.SetActive(offer);
        button?.SetActive(offer);
    }

    // ------------------------------------------------------------------ typing

    /// <summary>Types a speaker's name, about one letter a frame.</summary>
    public IEnumerator<Wait> TypeName(int sentenceNo)
    {
        var s = At(sentencesName, sentenceNo) ?? "";
        for (int i = 0; i < s.Length; i++)
        {
            if (nameTagText != null) nameTagText.Append(s[i]);
            yield return Wait.Seconds(NameLetterSeconds);
        }
    }

    /// <summary>Types a line, one letter each 0.02 s, with the speaker's blip.</summary>
    public IEnumerator<Wait> TypeText(int sentenceNo)
    {
        var s = At(sentences, sentenceNo) ?? "";
        var voice = VoiceFor(At(sentencesName, sentenceNo));
        // The accessibility page's typing speed (read once, at the first line this person types).
        _typing ??= AccessibilitySettings.Load(Game).TypingFactor;
        if (_typing == 0f)
        {
            if (displayDialogue != null) displayDialogue.text = s;
            voice?.Play();
            yield break;
        }
        float letter = LineLetterSeconds * _typing.Value;
        for (int i = 0; i < s.Length; i++)
        {
            if (displayDialogue != null) displayDialogue.Append(s[i]);
            // Every other letter, so the blips read as speech rather than a buzz.
            if (voice != null && (i & 1) == 0 && char.IsLetterOrDigit(s[i])) voice.Play();
            yield return Wait.Seconds(letter);
        }
    }

    [NotCopied] private float? _typing;

    private void StartTyping(int line)
    {
        _typingLine = line;
        ShowFace(At(sentencesName, line));
        myTypeName = StartSequence(TypeName(line));
        myTypeText = StartSequence(TypeText(line));
    }

    private void StopTyping()
    {
        StopSequence(myTypeName);
        StopSequence(myTypeText);
    }

    private void ShowWholeLine()
    {
        StopTyping();
        if (_typingLine < 0) return;
        if (nameTagText != null) nameTagText.text = At(sentencesName, _typingLine) ?? "";
        if (displayDialogue != null) displayDialogue.text = At(sentences, _typingLine) ?? "";
    }

    private void ClearLabels()
    {
        if (displayDialogue != null) displayDialogue.text = "";
        if (nameTagText != null) nameTagText.text = "";
    }

    private void ShowFace(string? name)
    {
        if (portrait == null || name == null) return;
        for (int i = 0; i < voiceNames.Length && i < faces.Length; i++)
            if (voiceNames[i] == name && faces[i] != null) { portrait.sprite = faces[i]; return; }
    }

    private AudioSource? VoiceFor(string? name)
    {
        if (name != null)
            for (int i = 0; i < voiceNames.Length && i < voices.Length; i++)
                if (voiceNames[i] == name) return voices[i];
        return letterSound;
    }

    // ------------------------------------------------------------------ the area

    protected override void OnTriggerStart(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        _heroInside = true;

        // 1. A self-speaking person speaks and stops the hero, once no enemy is near him.
        if (noTalkButtonBool) OpenWhenSafe();

        // 2. A person with nothing left to say offers no button (a yielded captain struck again).
        if (isButton && HasLineLeft)
        {
            wholeCanvas?.SetActive(true);
            button?.SetActive(true);
        }
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        _heroInside = false;
        // A self-speaking person waiting for the way to clear speaks at the next entry instead.
        if (noTalkButtonBool) _openWhenSafe = false;
        if (!isButton) return;
        button?.SetActive(false);
        wholeCanvas?.SetActive(false);
        // A talk cut off this way must not leave the hero held and the HUD hidden.
        if (_talking && !IsTalking)
        {
            StopTyping();
            _talking = false;
            resumeUI?.SetActive(true);
            HoldHero(false);
        }
    }

    // ------------------------------------------------------------------ keys and the pad

    /// <summary>The interact key belongs to this talk now: it is open, was closed this frame, or is offered here.</summary>
    public bool HasInteractKey =>
        IsTalking || _closedFrame == Time.FrameCount || (_heroInside && isButton && button != null && button.ActiveInHierarchy);

    // Continue with Space, Enter, the pad's south button or the interact key (E, the pad's north); the talk
    // button with the interact key.
    protected override void OnFrame()
    {
        var input = Game.Input;
        bool south = input.IsControlDown(GamepadControl.South);
        bool southPressed = south && !_southWasDown, northPressed = InteractKey.PadPressed(input);
        _southWasDown = south;
        bool east = input.IsControlDown(GamepadControl.East);
        bool eastPressed = east && !_eastWasDown;
        _eastWasDown = east;
        bool interactKey = HeroBindings.AnyDown(input, touchCtrl?.InteractKeys ?? InteractKey.DefaultKeys);
        // An open panel (pause, bag, shop) has the keys: no talk opens or moves on behind it.
        if (Game.Ui.Navigation.HasKeys || touchCtrl?.thePlayer is { PanelOpen: true }) return;

        if (_openWhenSafe && !IsTalking && !EnemyNearHero()) OpenWhenSafe();

        if (IsTalking)
        {
            if (input.GetKeyDown(Key.Escape) || eastPressed)
            {
                LeaveTalk();
                return;
            }
            // The press that opened the talk does not also skip its first line.
            if (Time.FrameCount == _openedFrame) return;
            if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) ||
                interactKey || southPressed || northPressed)
                ContinuePressed();
            return;
        }

        if (_heroInside && isButton && button != null && button.ActiveInHierarchy && (interactKey || northPressed))
        {
            StopHero();
            FirstSentence();
        }
    }

    // While a talk is shown the hero's controls rest, so keys that continue the talk do not also jump or strike.
    private void HoldHero(bool hold)
    {
        var hero = touchCtrl?.thePlayer ?? _hero;
        if (hero != null) hero.TalkHeld = hold;
        if (hold) ThoughtBubble.EndAll(GameObject.Scene);
        if (touchCtrl == null) return;
        if (hold) StopHero();
        touchCtrl.enabled = !hold;
        if (!hold) ResumeHeldRun();
    }

    // A run key held through the talk runs on after it, as if pressed now.
    private void ResumeHeldRun()
    {
        if (touchCtrl?.thePlayer == null || Engine == null) return;
        var input = Engine.Input;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right) || input.IsControlDown(GamepadControl.DpadRight) || input.IsControlDown(GamepadControl.LeftStickRight))
            touchCtrl.RightArrow();
        else if (input.GetKey(Key.A) || input.GetKey(Key.Left) || input.IsControlDown(GamepadControl.DpadLeft) || input.IsControlDown(GamepadControl.LeftStickLeft))
            touchCtrl.LeftArrow();
    }

    private void StopHero()
    {
        if (touchCtrl?.thePlayer != null) touchCtrl.UnpressedArrow();
    }

    private static T? At<T>(T[] array, int i) => i >= 0 && i < array.Length ? array[i] : default;
}
