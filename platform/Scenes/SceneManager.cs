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
    }

    /// <summary>Starts an asynchronous load; the scene is read over the next frames.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        EnsureExists(name);
        _pendingName = null;
        _async = new SceneLoadOperation(name);
        return _async;
    }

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
            return;
        }
        foreach (var (path, position) in kept)
            if (_engine.Scene.Find(path) is { } o) o.Transform.Position = position;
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
    }

    private void AdvanceAsync(SceneLoadOperation op)
    {
        try
        {
            if (op.Prepared == null) { op.Prepared = Loader.Prepare(op.SceneName); op.Progress = 0.3f; return; }
            if (!op.Prepared.Built) { op.Prepared.Build(); op.Progress = 0.6f; return; }
            if (!op.Prepared.Bound) { op.Prepared.Bind(); op.Progress = 0.9f; }
            if (!op.AllowActivation) return;
            _async = null;
            _engine.SwapScene(new Scene(_engine, op.SceneName), op.Prepared.Roots);
            op.Progress = 1f;
            op.IsDone = true;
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
