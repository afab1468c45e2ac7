using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Scenes;

/// <summary>An asynchronous scene load: progress 0 to 1, held at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }
    /// <summary>0 to 1; stays at 0.9 while the scene is ready but activation is not allowed.</summary>
    public float Progress { get; internal set; }
    /// <summary>With activation allowed the load completes by itself; without, it holds at 0.9.</summary>
    public bool AllowActivation { get; set; } = true;
    /// <summary>True once the new scene is in place (or the load failed).</summary>
    public bool IsDone { get; internal set; }
    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; internal set; }

    /// <summary>The frame (engine frame count) in which the new scene took over, or 0.</summary>
    public long ActivatedFrame { get; internal set; }
    /// <summary>Time spent reading, building, binding and swapping in the scene, added over its frames.</summary>
    public double WorkMilliseconds { get; internal set; }

    /// <summary>The most work (objects built, components bound or made ready) one frame of this load did, a preload before it included.</summary>
    public int MaxFrameUnits { get; internal set; }

    /// <summary>All the work of the load in units (objects built, components bound or made ready).</summary>
    public int WorkUnits => Prepared?.WorkUnits ?? 0;

    /// <summary>Frames in which this load (or the preload before it) did work.</summary>
    public int WorkFrames { get; internal set; }

    internal void NoteFrameUnits(int units)
    {
        if (units <= 0) return;
        WorkFrames++;
        if (units > MaxFrameUnits) MaxFrameUnits = units;
    }

    internal SceneLoader.PreparedScene? Prepared;
}

/// <summary>
/// Loads scenes by name from the scene folder, one at a time. A load replaces the current scene at the
/// end of a frame; nothing of the old scene survives and the time scale goes back to 1.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private string? _pendingName;
    private SceneLoadOperation? _async;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Loader = new SceneLoader(engine);
        // A load hands work to the thread pool; starting the pool then took a level start's first frame 5-10 ms.
        if (!engine.Headless) Task.Run(static () => { });
        // The warm-up's thread starts with the window (a thread's start waits for the system to run it,
        // which took a level start's first frame several milliseconds on a busy machine).
        if (!engine.Headless) WarmCode(delayMs: 500);
    }

    public SceneLoader Loader { get; }

    /// <summary>The names of the scenes that can be loaded.</summary>
    public IReadOnlyList<string> Available => Loader.SceneNames();

    /// <summary>The loaded scene's name.</summary>
    public string ActiveSceneName => _engine.Scene.Name;

    /// <summary>True while a load is waiting for the end of the frame or for its activation.</summary>
    public bool IsLoading => _pendingName != null || _async != null;

    /// <summary>Replaces the scene at the end of this frame. An unknown name throws at once.</summary>
    public void Load(string name)
    {
        EnsureExists(name);
        _pendingName = name;
        _async = null;
        _preload = null;
    }

    /// <summary>
    /// Starts an asynchronous load; the scene is read over the next frames, a stage a frame. What a
    /// <see cref="Preload"/> of the same scene did already is not done again.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        EnsureExists(name);
        WarmCode();
        _pendingName = null;
        _async = new SceneLoadOperation(name);
        // Work done ahead for this scene carries over; a preload that failed is done again, so the
        // error comes at the stage and with the words it always has.
        if (_preload is { Error: null, Prepared: { } ahead } && _preload.SceneName == name)
        {
            _async.Prepared = ahead;
            _async.WorkMilliseconds = _preload.WorkMilliseconds;
            _async.MaxFrameUnits = _preload.MaxFrameUnits;
            _async.WorkFrames = _preload.WorkFrames;
        }
        else _toUpload = null;
        _preload = null;
        LastAsyncLoad = _async;
        return _async;
    }

    private SceneLoadOperation? _preload;

    /// <summary>
    /// Starts reading, building and binding a scene in the frames ahead, a few milliseconds of each,
    /// without replacing anything; a later <see cref="LoadAsync"/> of the same scene goes on from there.
    /// </summary>
    public void Preload(string name)
    {
        EnsureExists(name);
        WarmCode();
        if (_preload?.SceneName == name) return;
        _preload = new SceneLoadOperation(name) { AllowActivation = false };
        _toUpload = null;
    }

    // The first level met in a run would otherwise compile its code in the frames that load and start it.
    private void WarmCode(int delayMs = 0)
    {
        if (!CodeWarmer.Started) CodeWarmer.Start(_engine.Options.ComponentAssemblies.Prepend(typeof(Engine).Assembly), delayMs);
    }

    private List<Lanternvale.Platform.Rendering.Texture>? _toUpload;

    // The pictures loaded so far are decoded on a worker while the load goes on, so that sending them to
    // the GPU later (ahead, or in the level's first frame) is only the copy.
    private void DecodeAhead()
    {
        if (_engine.Headless) return;
        foreach (var t in _engine.Assets.Loaded<Lanternvale.Platform.Rendering.Texture>()) _engine.Render.DecodeAhead(t);
    }

    // Once bound, the pictures the new scene loaded go to the GPU, a few a frame, so its first frame
    // does not upload them all; one still being decoded waits for a later frame.
    private void UploadAhead(SceneLoadOperation op)
    {
        if (_engine.Headless) return;
        if (_toUpload == null)
        {
            _toUpload = _engine.Assets.Loaded<Lanternvale.Platform.Rendering.Texture>();
            foreach (var t in _toUpload) _engine.Render.DecodeAhead(t);
        }
        if (_toUpload.Count == 0) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = _toUpload.Count - 1; i >= 0; i--)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= UploadBudgetMilliseconds) break;
            var t = _toUpload[i];
            if (_engine.Render.IsDecoding(t)) continue;
            _engine.Render.UploadAhead(t);
            _toUpload.RemoveAt(i);
        }
        op.WorkMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void AdvancePreload(SceneLoadOperation op)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (op.Prepared == null) op.Prepared = Loader.Prepare(op.SceneName);
            else
            {
                int before = op.Prepared.WorkUnits;
                if (!op.Prepared.Built) op.Prepared.BuildStep(TimeCap, FrameBudgetUnits);
                else if (!op.Prepared.Bound) op.Prepared.BindStep(TimeCap, FrameBudgetUnits);
                LastFrameLoadUnits = op.Prepared.WorkUnits - before;
                op.NoteFrameUnits(LastFrameLoadUnits);
            }
        }
        catch (Exception e) when (e is SceneLoadException or SceneNotFoundException or AssetLoadException)
        {
            op.Error = e.Message;
        }
        finally
        {
            op.WorkMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }

    /// <summary>
    /// A cap in milliseconds on a <see cref="Preload"/>'s work per frame (it stops after the step that passes
    /// it), besides the counted <see cref="FrameBudgetUnits"/>. Unset (NaN), it is 3 ms with a window and none
    /// headless, so headless runs and replays take the same frames on every machine.
    /// </summary>
    public double FrameBudgetMilliseconds { get; set; } = double.NaN;

    private double WindowCap => _engine.Headless ? double.PositiveInfinity : 3.0;
    private double TimeCap => !double.IsNaN(FrameBudgetMilliseconds) ? FrameBudgetMilliseconds : WindowCap;

    // Pictures sent to the GPU ahead of a level, per frame.
    private const double UploadBudgetMilliseconds = 2.0;

    /// <summary>
    /// Work a load does per frame, in objects built, components bound and components made ready (it stops
    /// after the step that reaches it). Counted, not timed, so an asynchronous load takes the same frames on
    /// every machine.
    /// </summary>
    public int FrameBudgetUnits { get; set; } = MaxUnitsPerFrame;

    /// <summary>The default <see cref="FrameBudgetUnits"/>: about 3 ms of this machine's work, which a menu frame can spare.</summary>
    public const int MaxUnitsPerFrame = 150;

    /// <summary>Units of work the load did in the last frame that worked on one (tests and benchmarks read it).</summary>
    public int LastFrameLoadUnits { get; private set; }

    /// <summary>The asynchronous load started last (benchmarks read its figures).</summary>
    public SceneLoadOperation? LastAsyncLoad { get; private set; }

    /// <summary>Loads a scene right now, outside the frame (start-up and tests). Errors throw.</summary>
    public void LoadNow(string name)
    {
        EnsureExists(name);
        var roots = Loader.LoadAll(name);
        _engine.SwapScene(new Scene(_engine, name), roots);
    }

    private void EnsureExists(string name)
    {
        var names = Loader.SceneNames();
        if (!SceneLoader.IsValidSceneName(name) || !names.Contains(name)) throw new SceneNotFoundException(name, names);
    }

    /// <summary>Tags of the objects that keep their place when the scene is reloaded in place.</summary>
    public string[] KeepPlaceTags { get; set; } = { "Player", "MainCamera" };

    private bool _reloadInPlace;
    private string? _flash;
    private double _flashUntil;

    /// <summary>How long the window shows why a reload failed.</summary>
    public const double FlashSeconds = 6;

    /// <summary>The one-line reason the last reload in place failed, while the window still shows it; else null.</summary>
    public string? ReloadNotice => _flash != null && _engine.Time.UnscaledTimeDouble < _flashUntil ? _flash : null;

    /// <summary>
    /// Reads the current scene again from its files (scene file, map, templates, art) at the end of this
    /// frame; objects with a <see cref="KeepPlaceTags"/> tag keep their positions. A broken file leaves
    /// the scene as it is and logs why.
    /// </summary>
    public void ReloadInPlace()
    {
        _reloadInPlace = true;
        _pendingName = null;
        _async = null;
        _preload = null;
    }

    private void Reload()
    {
        var kept = new List<(string path, System.Numerics.Vector2 position)>();
        foreach (var o in _engine.Scene.AllObjects())
            if (Array.IndexOf(KeepPlaceTags, o.Tag) >= 0) kept.Add((PathOf(o), o.Transform.Position));
        var name = ActiveSceneName;
        try
        {
            Loader.ClearTemplates();
            _engine.Assets.ClearCache();
            var roots = Loader.LoadAll(name);
            _engine.SwapScene(new Scene(_engine, name), roots);
        }
        catch (Exception e) when (e is SceneLoadException or SceneNotFoundException or AssetLoadException)
        {
            _engine.Log.Error("Scene reload failed: " + e.Message);
            // Whoever pressed the key is looking at the window, not the log.
            _flash = "Reload failed: " + e.Message;
            _flashUntil = _engine.Time.UnscaledTimeDouble + FlashSeconds;
            return;
        }
        _flash = null;
        foreach (var (path, position) in kept)
            if (_engine.Scene.Find(path) is { } o) o.Transform.Position = position;
        // The old scene, its maps and pictures are garbage now; hand the memory back before play goes on,
        // so a designer's hundred reloads cost no more than the first.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        _engine.Log.Info($"Reloaded {name} from its files");
    }

    private static string PathOf(GameObject o)
    {
        var path = o.Name;
        for (var p = o.Transform.Parent; p != null; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return path;
    }

    /// <summary>The last step of a frame: a pending switch, or the next stage of an asynchronous load.</summary>
    internal void FinishFrame()
    {
        if (_reloadInPlace)
        {
            _reloadInPlace = false;
            Reload();
            return;
        }
        if (_pendingName != null)
        {
            var name = _pendingName;
            _pendingName = null;
            try
            {
                var roots = Loader.LoadAll(name);
                _engine.SwapScene(new Scene(_engine, name), roots);
            }
            catch (Exception e) when (e is SceneLoadException or SceneNotFoundException)
            {
                // A broken scene must not take the running game down; the player stays where they are.
                _engine.Log.Error("Scene load failed: " + e.Message);
            }
            return;
        }
        if (_async != null) AdvanceAsync(_async);
        else if (_preload is { Error: null } ahead)
        {
            if (!(ahead.Prepared?.Bound ?? false)) { AdvancePreload(ahead); DecodeAhead(); }
            else UploadAhead(ahead);
        }
    }

    private void AdvanceAsync(SceneLoadOperation op)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            AdvanceAsyncStage(op);
        }
        finally
        {
            op.WorkMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        if (op.IsDone && op.Error == null)
            _engine.Log.Info($"Scene {op.SceneName} loaded in {op.WorkMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms of work");
    }

    private void AdvanceAsyncStage(SceneLoadOperation op)
    {
        try
        {
            if (op.Progress < 0.3f) { op.Prepared ??= Loader.Prepare(op.SceneName); op.Progress = 0.3f; return; }
            // One stage a frame, whatever is left of it (a preload has usually done it all), so a load takes
            // the same frames on every machine and recorded input plays back alike.
            // A stage takes as many frames as its work needs at the frame's budget (a preload has usually done it all).
            var p = op.Prepared!;
            int before = p.WorkUnits;
            try
            {
                if (op.Progress < 0.6f) { if (p.BuildStep(WindowCap, FrameBudgetUnits)) op.Progress = 0.6f; return; }
                // Ready at 0.9 in one frame, activated at the earliest in the next, so a caller that watches the
                // progress once a frame always sees it before its scene is replaced.
                if (op.Progress < 0.9f) { if (p.BindStep(WindowCap, FrameBudgetUnits)) op.Progress = 0.9f; DecodeAhead(); return; }
            }
            finally
            {
                LastFrameLoadUnits = p.WorkUnits - before;
                op.NoteFrameUnits(LastFrameLoadUnits);
            }
            if (!op.AllowActivation) { UploadAhead(op); return; }
            _async = null;
            _engine.SwapScene(new Scene(_engine, op.SceneName), p.Roots);
            op.Progress = 1f;
            op.IsDone = true;
            op.ActivatedFrame = _engine.Time.FrameCount;
        }
        catch (Exception e) when (e is SceneLoadException or SceneNotFoundException)
        {
            _async = null;
                op.Error = e.Message;
            op.IsDone = true;
            _engine.Log.Error("Scene load failed: " + e.Message);
        }
    }
}
