using System.Diagnostics;
using System.Reflection;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.Scenes;
using Lanternvale.Platform.Storage;
using Lanternvale.Platform.UI;

namespace Lanternvale.Platform.Core;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder holding the scene data (scene files, templates, art, sound).</summary>
    public string ScenesFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "scenes");
    /// <summary>Persistent data folder; null picks the operating system's default. A folder that cannot be used throws <see cref="DataFolderException"/>.</summary>
    public string? DataFolder { get; set; }
    /// <summary>No window and no audio.</summary>
    public bool Headless { get; set; } = true;
    /// <summary>The log to use; null makes one writing to standard output and the data folder.</summary>
    public Log? Log { get; set; }
    /// <summary>Assemblies whose component classes scene files may name (the platform's own are always in).</summary>
    public List<Assembly> ComponentAssemblies { get; } = new();
    /// <summary>Log an exception thrown by a behaviour and go on (the game), or let it through (tests).</summary>
    public bool CatchBehaviourExceptions { get; set; } = true;
}

/// <summary>
/// The engine: owns the clock, the loaded scene, the subsystems and the frame. <see cref="Step"/> runs
/// one frame in the fixed order the game relies on.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;
    private readonly bool _ownsLog;

    /// <summary>The engine running on this thread (the last one made or stepped here).</summary>
    public static Engine? Current => _current;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _current = this;
        Storage = new PersistentStorage(Options.DataFolder ?? PersistentStorage.DefaultDataFolder());
        if (Options.Log != null) Log = Options.Log;
        else
        {
            Log = new Log(Path.Combine(Storage.PersistentDataPath, "Lanternvale.log"), Console.Out);
            _ownsLog = true;
            // A bug report's log says which build wrote it.
            Log.FileOnly(BuildInfo.Banner);
        }
        CatchBehaviourExceptions = Options.CatchBehaviourExceptions;
        Time = new GameTime();
        Sequences = new SequenceScheduler(this);
        Types = new ComponentTypes(Options.ComponentAssemblies);
        Assets = new AssetRegistry(Options.ScenesFolder);
        Layers = LayerTable.Load(Options.ScenesFolder);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Input = new InputSystem(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Render = new RenderSystem(this);
        Scenes = new SceneManager(this);
        Scene = new Scene(this, "");
        Review = new Services.DesktopReviewService(Log);
    }

    public EngineOptions Options { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public SequenceScheduler Sequences { get; }
    public PersistentStorage Storage { get; }
    public ComponentTypes Types { get; }
    public AssetRegistry Assets { get; }
    public LayerTable Layers { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public InputSystem Input { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public RenderSystem Render { get; }
    public SceneManager Scenes { get; }
    /// <summary>The in-app review service (tests put a fake in).</summary>
    public Services.IReviewService Review { get; set; }
    /// <summary>The loaded scene (an empty one before the first load).</summary>
    public Scene Scene { get; internal set; }
    public bool Headless => Options.Headless;
    public bool CatchBehaviourExceptions { get; set; }
    /// <summary>Exceptions thrown by behaviours and logged so far.</summary>
    public int BehaviourErrorCount { get; private set; }
    /// <summary>Set by <see cref="Quit"/>; the host ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Per-phase timings and allocations, when the host measures them.</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>Asks the app to end after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        _current = this;
        var p = Profiler;
        p?.BeginFrame();
        Time.BeginFrame(realDelta);
        var life = Scene.Lifecycle;

        // 1. Input: keys, pointer and touch routed to buttons, controller actions to their handlers.
        Input.BeginFrame();
        Ui.RoutePointers();
        p?.Mark(FramePhase.Input);

        // 2. Physics: as many fixed steps as the game time allows.
        RunFixedSteps(life);
        p?.Mark(FramePhase.Physics);

        // 3. Before-first-frame work of behaviours enabled since the last frame.
        life.MergePending();
        life.RunFirstFrames();
        p?.Mark(FramePhase.FirstFrame);

        // 4. Frame work, in scene order.
        RunList(life.FrameList, LifecycleCall.Frame);
        p?.Mark(FramePhase.Frame);

        // 5. Timed sequences.
        Sequences.ResumeAll();
        p?.Mark(FramePhase.Sequences);

        // 6. Animation: controllers advance and fire the events of every frame passed.
        Animation.Advance(Time.Delta);
        p?.Mark(FramePhase.Animation);

        // 7. Late frame work.
        RunList(life.LateList, LifecycleCall.LateFrame);
        p?.Mark(FramePhase.LateFrame);

        // 8. Camera, then visibility reports; both see the bodies between their last two fixed steps.
        Physics.PrepareDrawing((float)(Time.FixedAccumulator / GameTime.FixedStep), Time.FrameCount);
        Render.UpdateCamera(Time.Delta);
        Render.ReportVisibility();
        p?.Mark(FramePhase.Camera);

        // 9. Drawing: world, post-processing, UI; present.
        Render.Draw();
        Audio.Update();
        p?.Mark(FramePhase.Draw);

        // 10. Deferred destroys, then a pending scene switch.
        Scene.RunDeferredDestroys();
        Scenes.FinishFrame();
        p?.Mark(FramePhase.EndOfFrame);
        p?.EndFrame();
    }

    private void RunFixedSteps(Lifecycle life)
    {
        const int maxStepsPerFrame = 8;
        int steps = 0;
        while (Time.FixedAccumulator >= GameTime.FixedStep - 1e-7 && steps < maxStepsPerFrame)
        {
            Time.FixedAccumulator -= GameTime.FixedStep;
            steps++;
            Time.EnterFixedStep();
            RunList(life.FixedList, LifecycleCall.FixedStep);
            Physics.Simulate(GameTime.FixedStep);
            Time.ExitFixedStep();
        }
        if (steps > 0) Physics.ReleaseHolds();
        // Never build up a debt the game can't pay back.
        if (steps == maxStepsPerFrame && Time.FixedAccumulator > GameTime.FixedStep) Time.FixedAccumulator = 0;
    }

    private void RunList(List<Behaviour> list, LifecycleCall call)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            Invoke(b, call);
        }
    }

    internal void Invoke(Behaviour b, LifecycleCall call)
    {
        if (!CatchBehaviourExceptions) { Dispatch(b, call); return; }
        try { Dispatch(b, call); }
        catch (Exception e) { ReportBehaviourError(b, call.ToString(), e); }
    }

    private static void Dispatch(Behaviour b, LifecycleCall call)
    {
        switch (call)
        {
            case LifecycleCall.Create: b.InvokeCreate(); break;
            case LifecycleCall.Enable: b.InvokeEnable(); break;
            case LifecycleCall.FirstFrame: b.InvokeFirstFrame(); break;
            case LifecycleCall.Frame: b.InvokeFrame(); break;
            case LifecycleCall.LateFrame: b.InvokeLateFrame(); break;
            case LifecycleCall.FixedStep: b.InvokeFixedStep(); break;
            case LifecycleCall.Disable: b.InvokeDisable(); break;
            case LifecycleCall.Destroy: b.InvokeDestroy(); break;
        }
    }

    /// <summary>Runs a contact or visibility report on a behaviour, with the engine's error policy.</summary>
    public void Report(Behaviour b, Action<Behaviour> report)
    {
        if (!CatchBehaviourExceptions) { report(b); return; }
        try { report(b); }
        catch (Exception e) { ReportBehaviourError(b, "report", e); }
    }

    internal void ReportBehaviourError(Behaviour b, string where, Exception e)
    {
        BehaviourErrorCount++;
        string owner = b.IsAttached ? b.GameObject.Path : "?";
        Log.Error($"{b.GetType().Name} on {owner} failed in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>Replaces the scene now (used by the scene manager at the end of a frame).</summary>
    internal void SwapScene(Scene next, IReadOnlyList<GameObject> roots)
    {
        var old = Scene;
        old.UnloadAll();
        Sequences.Clear();
        Physics.Clear();
        Animation.Clear();
        Render.Clear();
        Ui.Clear();
        Audio.SceneUnloaded();
        Time.Scale = 1f;
        Scene = next;
        // The new scene's colliders, awake or not, size the physics' spare pairs before play.
        int colliders = 0;
        for (int i = 0; i < roots.Count; i++) colliders += roots[i].CountInChildren<Collider>();
        Physics.ExpectColliders(colliders);
        next.AddDetachedRoots(roots);
        Physics.Prime();
        Render.HoldPictureOneFrame();
    }

    /// <summary>Makes this the engine of the current thread (for code reached outside <see cref="Step"/>).</summary>
    public void MakeCurrent() => _current = this;

    public void Dispose()
    {
        Scene.UnloadAll();
        Audio.Dispose();
        Render.Dispose();
        if (_ownsLog) Log.Dispose();
        if (_current == this) _current = null;
    }
}
