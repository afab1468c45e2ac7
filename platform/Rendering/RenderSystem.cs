using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Rendering;

/// <summary>What the window's drawing does each frame (the only code that talks to the GPU).</summary>
internal interface IRenderBackend : IDisposable
{
    /// <summary>Draws the world, the post-processing, the UI and the debug view, and presents.</summary>
    void DrawFrame();
    /// <summary>Presents the last finished picture again, drawing nothing new (the first frame when there is none).</summary>
    void PresentLast();
    /// <summary>A point of the window in pixels (top-left origin) to a point of the picture (top-left origin).</summary>
    Vector2 WindowToPicture(Vector2 window);
    /// <summary>Puts a texture on the GPU ahead of its first drawing; false when it was there already.</summary>
    bool UploadAhead(Texture texture);
    /// <summary>Starts decoding a texture's file on a worker, so its upload later is only the copy to the GPU.</summary>
    void DecodeAhead(Texture texture);
    /// <summary>True while a worker still decodes the texture.</summary>
    bool IsDecoding(Texture texture);
    /// <summary>Window pixels per picture pixel (the letterbox's scale) as of the last frame.</summary>
    float WindowScale { get; }
}

/// <summary>
/// The cameras, renderers and post-processing volumes of the scene: follows and shakes the cameras,
/// reports what became visible or invisible, and hands the frame to the window's backend to draw. All
/// of it but the drawing runs without a window.
/// </summary>
public sealed class RenderSystem : IDisposable
{
    private const int MaxImpulses = 32;

    private readonly Engine _engine;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<FollowCamera> _followCameras = new();
    private readonly List<CameraArea> _cameraAreas = new();
    private readonly List<PostProcessVolume> _volumes = new();
    // Room for a level's worth of renderers going out of sight in one frame (a death, a door), so it never grows mid-play.
    private readonly List<Renderer> _pendingInvisible = new(64);
    private readonly List<(Renderer renderer, bool visible)> _transitions = new();
    private readonly List<PostProcessProfile> _loadedProfiles = new();
    private readonly List<IDrawGizmos> _gizmos = new();
    private Bounds[] _views = new Bounds[4];
    private readonly Impulse[] _impulses = new Impulse[MaxImpulses];
    private Camera? _mainCamera;
    private bool _mainDirty = true;
    private bool _sortDirty = true;

    private static readonly Action<Behaviour> BecameVisible = b => b.InvokeBecameVisible();
    private static readonly Action<Behaviour> BecameInvisible = b => b.InvokeBecameInvisible();

    private struct Impulse
    {
        public Vector2 Amplitude;
        public float Duration, Frequency, Time;
    }

    internal RenderSystem(Engine engine)
    {
        _engine = engine;
        Screen = new Screen(engine);
        SortingLayers = SortingLayers.Load(engine.Options.ScenesFolder);
        Debug = new DebugShapes();
        engine.Assets.Register((registry, path) => LoadTexture(registry, path));
        engine.Assets.Register((registry, path) => SpriteLoader.LoadSheet(registry, path));
        engine.Assets.Register((registry, path) => SpriteLoader.Load(registry, path));
        engine.Assets.Register((registry, path) =>
        {
            var p = PostProcessProfile.Load(registry, path);
            _loadedProfiles.Add(p);
            return p;
        });
    }

    /// <summary>Resolution, target frame rate and the sleep time-out.</summary>
    public Screen Screen { get; }
    /// <summary>The sorting layers, back to front.</summary>
    public SortingLayers SortingLayers { get; }
    /// <summary>The debug view's shapes (F3).</summary>
    public DebugShapes Debug { get; }
    /// <summary>The window's drawing, when there is a window.</summary>
    internal IRenderBackend? Backend { get; set; }

    /// <summary>The camera that draws the world: the first enabled one tagged "MainCamera", or the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_mainDirty)
            {
                _mainCamera = null;
                foreach (var c in _cameras)
                    if (c.GameObject.CompareTag(Camera.MainCameraTag)) { _mainCamera = c; break; }
                if (_mainCamera == null && _cameras.Count > 0) _mainCamera = _cameras[0];
                _mainDirty = false;
            }
            return _mainCamera;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<PostProcessVolume> Volumes => _volumes;
    /// <summary>Enabled renderers (in draw order after the last draw or <see cref="SortForDrawing"/>).</summary>
    internal IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Counts renderers switched on, so the window can upload their textures before they come into view.</summary>
    internal int RenderersAdded { get; private set; }

    /// <summary>Figures of the last drawn frame (zero without a window).</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>Picture point (top-left origin) of a window point; the same point without a window.</summary>
    public Vector2 WindowToPicture(Vector2 window) => Backend?.WindowToPicture(window) ?? window;

    /// <summary>Window pixels per picture pixel; 1 without a window. Text sizes its pixels by it.</summary>
    public float WindowScale => Backend?.WindowScale ?? 1f;

    /// <summary>
    /// Puts a loaded texture on the GPU now rather than in the frame that first draws it (a scene read
    /// ahead does this while the old scene plays). False without a window or when it was there already.
    /// </summary>
    public bool UploadAhead(Texture texture) => Backend?.UploadAhead(texture) ?? false;

    /// <summary>Starts decoding a loaded texture's picture on a worker (nothing without a window).</summary>
    public void DecodeAhead(Texture texture) => Backend?.DecodeAhead(texture);

    /// <summary>True while a worker still decodes the texture's picture.</summary>
    public bool IsDecoding(Texture texture) => Backend?.IsDecoding(texture) ?? false;

    // --- registration (components call these from their enable and disable) ---

    internal void AddRenderer(Renderer r)
    {
        if (r.Registered) return;
        r.Registered = true;
        _renderers.Add(r);
        // Every renderer may change its visibility in one frame (a door, a respawn): room for all, made now.
        if (_transitions.Capacity < _renderers.Count) _transitions.Capacity = _renderers.Capacity;
        _sortDirty = true;
        RenderersAdded++;
    }

    internal void RemoveRenderer(Renderer r)
    {
        if (!r.Registered) return;
        r.Registered = false;
        _renderers.Remove(r);
        if (r.Visible)
        {
            r.Visible = false;
            _pendingInvisible.Add(r);
        }
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); _mainDirty = true; }
    internal void RemoveCamera(Camera c) { _cameras.Remove(c); _mainDirty = true; }
    internal void AddFollowCamera(FollowCamera f) { if (!_followCameras.Contains(f)) _followCameras.Add(f); }
    internal void RemoveFollowCamera(FollowCamera f) => _followCameras.Remove(f);
    internal void AddCameraArea(CameraArea a) { if (!_cameraAreas.Contains(a)) _cameraAreas.Add(a); }
    internal void RemoveCameraArea(CameraArea a) => _cameraAreas.Remove(a);

    /// <summary>The smallest enabled camera area that holds the point, or null.</summary>
    internal CameraArea? CameraAreaAt(Vector2 p)
    {
        CameraArea? best = null;
        float bestSize = float.MaxValue;
        for (int i = 0; i < _cameraAreas.Count; i++)
        {
            var a = _cameraAreas[i];
            var b = a.Bounds;
            if (!b.Contains(p)) continue;
            float s = b.Size.X * b.Size.Y;
            if (s < bestSize) { best = a; bestSize = s; }
        }
        return best;
    }
    internal void AddVolume(PostProcessVolume v) { if (!_volumes.Contains(v)) _volumes.Add(v); }
    internal void RemoveVolume(PostProcessVolume v) => _volumes.Remove(v);

    /// <summary>Starts a camera impulse: a displacement that oscillates and fades out over <paramref name="duration"/> seconds.</summary>
    internal void AddImpulse(Vector2 amplitude, float duration, float frequency)
    {
        if (!(duration > 0f) || !float.IsFinite(amplitude.X) || !float.IsFinite(amplitude.Y)) return;
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < MaxImpulses; i++)
        {
            ref var im = ref _impulses[i];
            if (im.Time >= im.Duration) { slot = i; oldest = float.MaxValue; break; }
            if (im.Time / im.Duration > oldest) { oldest = im.Time / im.Duration; slot = i; }
        }
        _impulses[slot] = new Impulse { Amplitude = amplitude, Duration = duration, Frequency = frequency, Time = 0f };
    }

    /// <summary>The summed displacement of the running impulses now.</summary>
    internal Vector2 ImpulseOffset()
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < MaxImpulses; i++)
        {
            ref var im = ref _impulses[i];
            if (im.Time >= im.Duration) continue;
            float left = 1f - im.Time / im.Duration;
            sum += im.Amplitude * (left * left * MathF.Cos(MathF.PI * 2f * im.Frequency * im.Time));
        }
        return sum;
    }

    // --- the frame ---

    /// <summary>Step 8: impulses age, then every follow camera moves.</summary>
    internal void UpdateCamera(float gameDelta)
    {
        if (gameDelta < 0f || !float.IsFinite(gameDelta)) gameDelta = 0f;
        for (int i = 0; i < MaxImpulses; i++)
        {
            ref var im = ref _impulses[i];
            if (im.Time < im.Duration) im.Time += gameDelta;
        }
        var impulse = ImpulseOffset();
        for (int i = 0; i < _followCameras.Count; i++)
        {
            var f = _followCameras[i];
            if (f.IsActiveAndEnabled) f.Step(gameDelta, impulse);
        }
    }

    /// <summary>Step 8: each renderer's bounds against the cameras' views; changes are reported to its object.</summary>
    internal void ReportVisibility()
    {
        int views = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (views == _views.Length) Array.Resize(ref _views, views * 2);
            _views[views++] = c.ViewBounds;
        }
        _transitions.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            bool has = r.TryComputeBounds(out var b);
            r.CachedBounds = b;
            bool visible = false;
            if (has)
                for (int v = 0; v < views; v++)
                    if (_views[v].Intersects(b)) { visible = true; break; }
            if (visible != r.Visible)
            {
                r.Visible = visible;
                _transitions.Add((r, visible));
            }
        }
        // Renderers switched off while seen: they became invisible.
        for (int i = 0; i < _pendingInvisible.Count; i++) Deliver(_pendingInvisible[i], false);
        _pendingInvisible.Clear();
        for (int i = 0; i < _transitions.Count; i++) Deliver(_transitions[i].renderer, _transitions[i].visible);
        _transitions.Clear();
    }

    private void Deliver(Renderer r, bool visible)
    {
        if (r.IsDestroyed || !r.IsAttached) return;
        var go = r.GameObject;
        if (go.IsDestroyed) return;
        var list = go.ComponentList;
        var report = visible ? BecameVisible : BecameInvisible;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.Hooks == null || !b.Hooks.Visibility || !b.IsActiveAndEnabled) continue;
            _engine.Report(b, report);
        }
    }

    /// <summary>
    /// Puts the renderers in draw order: sorting layer, order in layer, then (among equals) grouped by
    /// texture so raylib draws them in one batch, then scene order.
    /// </summary>
    internal void SortForDrawing()
    {
        var list = _renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            int texture = r switch { SpriteRenderer sr => sr.sprite?.Texture.Id ?? 0, TileMapRenderer tm => tm.atlas?.Texture.Id ?? 0, _ => 0 };
            long key = ((long)(r.SortingLayerIndex & 0x7F) << 56) | ((long)(Math.Clamp(r.orderInLayer, -32768, 32767) + 32768) << 40) |
                       ((long)(texture & 0xFF) << 32) | (r.Order & 0xFFFF_FFFF);
            if (key != r.SortKey) { r.SortKey = key; _sortDirty = true; }
        }
        if (!_sortDirty) return;
        // Insertion sort: stable, allocation-free and linear when the order barely changes.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortKey > x.SortKey) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
        _sortDirty = false;
    }

    /// <summary>Step 9: the gizmos of the debug view are collected, then the window draws the frame.</summary>
    internal void Draw()
    {
        if (Debug.Enabled) CollectGizmos();
        if (_holdPicture) { _holdPicture = false; Backend?.PresentLast(); }
        else Backend?.DrawFrame();
        Debug.Clear();
    }

    // A scene switched in runs its behaviours' first-frame work in its first frame; that frame shows the
    // picture before the switch (the loading panel) once more, and the new scene is drawn from the next,
    // so the two costs never fall in one frame.
    private bool _holdPicture;

    /// <summary>Frames drawn from the last finished picture since the window opened (one after each scene switch).</summary>
    public int HeldFrames { get; private set; }

    internal void HoldPictureOneFrame()
    {
        if (Backend == null) return;
        _holdPicture = true;
        HeldFrames++;
    }

    private void CollectGizmos()
    {
        _gizmos.Clear();
        _engine.Scene.FindAll(_gizmos);
        foreach (var g in _gizmos)
        {
            if (g is Behaviour b && !b.IsActiveAndEnabled) continue;
            if (!_engine.CatchBehaviourExceptions) { g.DrawGizmos(); continue; }
            try { g.DrawGizmos(); }
            catch (Exception e) { _engine.Log.Error($"{g.GetType().Name} failed in DrawGizmos: {e.Message}"); }
        }
        _gizmos.Clear();
    }

    /// <summary>A scene was replaced: forget its objects; loaded profiles go back to their files' values.</summary>
    internal void Clear()
    {
        _renderers.Clear();
        _cameras.Clear();
        _followCameras.Clear();
        _cameraAreas.Clear();
        _volumes.Clear();
        _pendingInvisible.Clear();
        _transitions.Clear();
        Array.Clear(_impulses);
        _mainCamera = null;
        _mainDirty = true;
        _sortDirty = true;
        Debug.Clear();
        foreach (var p in _loadedProfiles) p.ResetToLoaded();
    }

    private static Texture LoadTexture(AssetRegistry registry, string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new AssetLoadException($"\"{path}\" is not a PNG image");
        var full = registry.FullPath(path);
        if (!File.Exists(full)) throw new AssetLoadException($"no image \"{path}\"");
        return Texture.FromPngFile(path, full);
    }

    public void Dispose()
    {
        Backend?.Dispose();
        Backend = null;
    }
}

/// <summary>Figures of the last drawn frame.</summary>
public sealed class RenderStats
{
    /// <summary>Sprites and tiles drawn.</summary>
    public int SpritesDrawn { get; internal set; }
    /// <summary>Post-processing passes run.</summary>
    public int PostPasses { get; internal set; }
    /// <summary>Milliseconds spent sorting and submitting the world's sprites and tiles (with the batch's flush).</summary>
    public double WorldSubmitMs { get; internal set; }
    /// <summary>Milliseconds of the post-processing passes (submission).</summary>
    public double PostMs { get; internal set; }
    /// <summary>Milliseconds of the whole frame's drawing (submission and present).</summary>
    public double FrameMs { get; internal set; }

    /// <summary>
    /// Benchmarks: wait for the GPU after the world, the post-processing and the compose step, so the
    /// three stage times below are each stage's whole cost (this slows the frame a little).
    /// </summary>
    public bool WaitForGpu { get; set; }
    /// <summary>With <see cref="WaitForGpu"/>: the world's drawing, done.</summary>
    public double StageWorldMs;
    /// <summary>With <see cref="WaitForGpu"/>: every post-processing pass, done.</summary>
    public double StagePostMs;
    /// <summary>With <see cref="WaitForGpu"/>: the picture scaled into the window, the UI and the debug view, done.</summary>
    public double StageComposeMs;

    /// <summary>Pictures on the GPU now, and the most there were at once.</summary>
    public int TexturesOnGpu { get; internal set; }
    public int TexturesOnGpuPeak { get; internal set; }
    /// <summary>Bytes of the pictures on the GPU (4 a pixel) now, and the most at once.</summary>
    public long TextureGpuBytes { get; internal set; }
    public long TextureGpuBytesPeak { get; internal set; }
    /// <summary>Bytes the drawing keeps in main memory beside the GPU's copies (the pictures' coverage), the most at once.</summary>
    public long TextureCpuBytesPeak { get; internal set; }
}
