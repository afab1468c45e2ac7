using System.Diagnostics;
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering.Shaders;
using Lanternvale.Platform.UI;
using RL = Raylib_cs;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// The drawing on raylib. The world is drawn into a render texture at the art's own pixel size (20 pixels
/// per unit: 740x360 for 18 units of height at the 1480x720 picture), sorted by sorting layer and order in
/// layer; each active post-processing volume runs as GLSL passes on it (bloom at a quarter and an eighth
/// of that size, the depth-of-field blur at half). The result is scaled up by a whole factor into the letterboxed window, and
/// the UI and the debug view are drawn over it at the window's full resolution. Working at the art's size
/// keeps pixel art exact and costs a quarter of the pixels, which software OpenGL needs. The only code
/// besides the window that calls raylib.
/// </summary>
internal sealed unsafe class RaylibBackend : IRenderBackend
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly Engine _engine;
    private readonly RenderSystem _render;
    /// <summary>
    /// GPU textures by texture id. Failed uploads are stored too, with Id 0, so a broken image is
    /// tried and logged once and then skipped by the drawing code.
    /// </summary>
    private readonly Dictionary<int, RL.Texture2D> _gpu = new();
    private readonly UiDrawList _ui = new();
    /// <summary>
    /// Reused from frame to frame; CollectActiveVolumes refills it in drawing order.
    /// </summary>
    private readonly List<PostProcessVolume> _activeVolumes = new();
    private readonly Stopwatch _watch = new();
    /// <summary>
    /// A one-entry cache in front of _gpu: neighbouring quads often share a texture, and then Gpu
    /// skips the dictionary lookup. -1 stands for nothing remembered yet.
    /// </summary>
    private int _lastTextureId = -1;
    private RL.Texture2D _lastTexture;

    /// <summary>
    /// Volumes read one of these targets and write another, since a texture cannot be read while it
    /// is being drawn into. _world is read by the first volume and the two ping targets alternate
    /// after that.
    /// </summary>
    private RL.RenderTexture2D _world, _pingA, _pingB;
    private RL.RenderTexture2D _bloomNear, _bloomFar, _blurHalf;
    // The picture (the screen resolution the game asked for) and the world's render size (the picture
    // divided by a whole art scale).
    private int _pictureW, _pictureH, _width, _height, _artScale = 1, _resolutionVersion = -1;
    /// <summary>
    /// The camera size the targets were built for. EnsureTargets replaces sizes that are not
    /// positive, so -1 never matches and the first frame builds the targets.
    /// </summary>
    private float _orthoSize = -1f;
    /// <summary>
    /// _final is a copy of the handle of _world, _pingA or _pingB, so it is never unloaded on its
    /// own. _shot is a real target, made at the first screenshot.
    /// </summary>
    private RL.RenderTexture2D _final, _shot;
    /// <summary>
    /// _hasFrame drops to false when the targets are remade, because _final then still names an
    /// unloaded texture until the next frame is finished.
    /// </summary>
    private bool _hasFrame, _hasShotTarget;
    /// <summary>
    /// The camera and its pixel-snapped centre as the world was drawn, kept so that the debug
    /// shapes land exactly on the sprites.
    /// </summary>
    private Camera? _frameCamera;
    private Vector2 _frameCenter;

    private readonly RL.Shader _bright, _widen, _defocus, _uber;
    /// <summary>
    /// Uniform locations are looked up once in the constructor, as a lookup by name for each pass
    /// would be wasted work.
    /// </summary>
    private readonly int _brightTexel, _brightThreshold, _brightSpread, _widenTexel, _widenSpread, _defocusTexel, _defocusRadius;
    private readonly int _uBloomNear, _uBloomFar, _uBlurred, _uCa, _uDof, _uBloomIntensity, _uBloomTint, _uStageB;
    // Per stage (a volume, and one more folded over it): grading, colour filter, vignette (with the weight), vignette colour.
    private readonly int[] _uGrade = new int[2], _uFilter = new int[2], _uVig = new int[2], _uVigColor = new int[2];

    /// <summary>
    /// Window pixels per picture pixel and the top-left corner of the letterboxed picture. Until
    /// the first frame the values map window positions to themselves.
    /// </summary>
    private float _boxScale = 1f, _boxX, _boxY;

    // A frame dump: the recorder notes the calls of a frame while RecordFrames is on.
    private FrameRecorder? _recorder, _rec;
    private readonly Dictionary<(uint shader, int location), string> _uniformNames = new();
    private readonly Dictionary<uint, (string name, string fragment)> _shaderSources = new();

    public RaylibBackend(Engine engine)
    {
        _engine = engine;
        _render = engine.Render;
        engine.Assets.Cleared += ReleaseTextures;
        _bright = LoadShader(PostShaders.Bright, "bloom threshold");
        _widen = LoadShader(PostShaders.Widen, "wide bloom");
        _defocus = LoadShader(PostShaders.Defocus, "depth of field");
        _uber = LoadShader(PostShaders.Uber, "post-processing");
        _brightTexel = Location(_bright, "sourceTexel");
        _brightThreshold = Location(_bright, "threshold");
        _brightSpread = Location(_bright, "spread");
        _widenTexel = Location(_widen, "sourceTexel");
        _widenSpread = Location(_widen, "spread");
        _defocusTexel = Location(_defocus, "sourceTexel");
        _defocusRadius = Location(_defocus, "radius");
        _uBloomNear = Location(_uber, "bloomNear");
        _uBloomFar = Location(_uber, "bloomFar");
        _uBlurred = Location(_uber, "blurred");
        _uCa = Location(_uber, "caIntensity");
        _uDof = Location(_uber, "dofAmount");
        _uBloomIntensity = Location(_uber, "bloomIntensity");
        _uBloomTint = Location(_uber, "bloomTint");
        _uStageB = Location(_uber, "stageB");
        for (int i = 0; i < 2; i++)
        {
            string n = i == 0 ? "A" : "B";
            _uGrade[i] = Location(_uber, "grade" + n);
            _uFilter[i] = Location(_uber, "filter" + n);
            _uVig[i] = Location(_uber, "vig" + n);
            _uVigColor[i] = Location(_uber, "vigColor" + n);
        }
        _shaderSources[_bright.Id] = ("bloom threshold", PostShaders.Bright);
        _shaderSources[_widen.Id] = ("wide bloom", PostShaders.Widen);
        _shaderSources[_defocus.Id] = ("depth of field", PostShaders.Defocus);
        _shaderSources[_uber.Id] = ("post-processing", PostShaders.Uber);
    }

    private int Location(RL.Shader shader, string name)
    {
        int loc = RL.Raylib.GetShaderLocation(shader, name);
        _uniformNames[(shader.Id, loc)] = name;
        return loc;
    }

    private static RL.Shader LoadShader(string fragment, string what)
    {
        var s = RL.Raylib.LoadShaderFromMemory(PostShaders.Vertex, fragment);
        // raylib can hand back its default shader when compilation fails, which passes the
        // validity test, so the id is compared with the default one as well.
        if (!RL.Raylib.IsShaderValid(s) || s.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {what} shader does not compile on this GPU");
        return s;
    }

    // --- render targets ---

    private void EnsureTargets(Camera? cam)
    {
        var screen = _render.Screen;
        float ortho = cam?.orthographicSize ?? 9f;
        // Written as a negated comparison so that NaN is caught along with zero and negative
        // sizes. 9 is half the view's height, giving 18 units.
        if (!(ortho > 0f)) ortho = 9f;
        // The size is compared exactly: any change of the camera's orthographic size or of the
        // resolution releases and remakes all the targets.
        if (screen.ResolutionVersion == _resolutionVersion && _pictureW == screen.Width && _pictureH == screen.Height && ortho == _orthoSize) return;
        // Must come before _width and _height are overwritten, since UnloadTargets reads _width to
        // know whether there are targets to release.
        UnloadTargets();
        _resolutionVersion = screen.ResolutionVersion;
        _pictureW = screen.Width;
        _pictureH = screen.Height;
        _orthoSize = ortho;
        // The largest whole scale that keeps at least one picture pixel per art pixel.
        float artHeight = ortho * 2f * Sprite.DefaultPixelsPerUnit;
        // With size 9 and 20 pixels per unit the art is 360 pixels high, so a 720 high picture
        // gets scale 2 and a 300 high one, whose quotient floors to 0, gets 1. The small addition
        // keeps a quotient such as 1.9999 from flooring one step too low.
        _artScale = Math.Max(1, (int)MathF.Floor(_pictureH / artHeight + 1e-3f));
        _width = Math.Max(1, (int)MathF.Round(_pictureW / (float)_artScale));
        _height = Math.Max(1, (int)MathF.Round(_pictureH / (float)_artScale));
        _world = MakeTarget(_width, _height);
        _pingA = MakeTarget(_width, _height);
        _pingB = MakeTarget(_width, _height);
        // Whole-number division: a 740x360 world gives 185x90 for the near glow, 92x45 for the far
        // one and 370x180 for the blur. The lower bound of 1 keeps a tiny picture from asking for
        // an empty texture.
        int qw = Math.Max(1, _width / 4), qh = Math.Max(1, _height / 4);
        _bloomNear = MakeTarget(qw, qh);
        _bloomFar = MakeTarget(Math.Max(1, qw / 2), Math.Max(1, qh / 2));
        _blurHalf = MakeTarget(Math.Max(1, _width / 2), Math.Max(1, _height / 2));
        _hasFrame = false;
    }

    private static RL.RenderTexture2D MakeTarget(int w, int h)
    {
        var rt = RL.Raylib.LoadRenderTexture(w, h);
        if (!RL.Raylib.IsRenderTextureValid(rt)) throw new InvalidOperationException($"cannot make a {w}x{h} render texture");
        // Bilinear filtering lets the smaller passes average neighbouring texels, and clamping
        // makes blur samples beyond the border repeat the edge pixel instead of bringing in the
        // opposite side. Compose changes the filter for a moment and relies on this being the
        // normal state.
        RL.Raylib.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(rt.Texture, RL.TextureWrap.Clamp);
        return rt;
    }

    private void UnloadTargets()
    {
        // The screenshot target has the picture's size, so it goes whenever the resolution may
        // have changed; its own flag is needed because it is made on demand.
        if (_hasShotTarget) { RL.Raylib.UnloadRenderTexture(_shot); _hasShotTarget = false; }
        // A width of 0 means no targets exist, both before the first frame and after an unload, so
        // a second call does nothing.
        if (_width == 0) return;
        foreach (var rt in new[] { _world, _pingA, _pingB, _bloomNear, _bloomFar, _blurHalf })
            RL.Raylib.UnloadRenderTexture(rt);
        _width = _height = 0;
    }

    // --- the frame ---

    public void DrawFrame()
    {
        long start = Stopwatch.GetTimestamp();
        if (_render.RenderersAdded != _uploadedFor) UploadNewTextures();
        var cam = _render.MainCamera;
        EnsureTargets(cam);
        if (!_postWarmed) WarmPost();
        var stats = _render.Stats;
        _frameCamera = cam;
        _rec = RecordFrames ? _recorder ??= new FrameRecorder() : null;
        _rec?.BeginFrame();

        // World, at the art's pixel size; the view is snapped to whole pixels so the picture moves as one.
        BeginTarget(_world);
        BeginOpaqueBlend();
        Clear(ToRl(cam?.backgroundColor ?? Color.Black, forceOpaque: true));
        _watch.Restart();
        _render.SortForDrawing();
        if (cam != null)
        {
            float ppu = _height / (cam.orthographicSize * 2f);
            var c = cam.ViewBounds.Center;
            _frameCenter = new Vector2(MathF.Round(c.X * ppu) / ppu, MathF.Round(c.Y * ppu) / ppu);
            stats.SpritesDrawn = DrawWorld(cam, _frameCenter, ppu);
        }
        else stats.SpritesDrawn = 0;
        Flush();
        stats.WorldSubmitMs = _watch.Elapsed.TotalMilliseconds;
        EndBlend();
        EndTarget();
        long staged = Stopwatch.GetTimestamp();
        _rec?.Op(DumpOp.StageEnd, 0);
        if (stats.WaitForGpu) staged = StageDone(start, out stats.StageWorldMs);

        // Letterboxed to keep the picture's aspect.
        int ww = RL.Raylib.GetScreenWidth(), wh = RL.Raylib.GetScreenHeight();
        _boxScale = Math.Min(ww / (float)_pictureW, wh / (float)_pictureH);
        if (!(_boxScale > 0)) _boxScale = 1f;
        _boxX = MathF.Floor((ww - _pictureW * _boxScale) * 0.5f);
        _boxY = MathF.Floor((wh - _pictureH * _boxScale) * 0.5f);

        // Post-processing, lowest priority first, each volume over the result of the one before. The last
        // pass stays a pass of its own at the art's size: folded into the compose step it would run once per
        // window pixel (four times as many at 1480x720), which measured slower under software OpenGL.
        _watch.Restart();
        var src = _world;
        int passes = 0;
        CollectActiveVolumes();
        for (int i = 0; i < _activeVolumes.Count; i++)
        {
            var dst = src.Id == _pingA.Id ? _pingB : _pingA;
            // A volume over this one with only per-pixel effects is folded into the same pass.
            var folded = i + 1 < _activeVolumes.Count && IsPerPixelOnly(_activeVolumes[i + 1].profile!) ? _activeVolumes[i + 1] : null;
            passes += ApplyVolume(_activeVolumes[i], folded, src, dst);
            if (folded != null) i++;
            src = dst;
        }
        stats.PostPasses = passes;
        stats.PostMs = _watch.Elapsed.TotalMilliseconds;
        _rec?.Op(DumpOp.StageEnd, 1);
        if (stats.WaitForGpu) staged = StageDone(staged, out stats.StagePostMs);
        _final = src;
        _hasFrame = true;

        // The UI and the debug view of this frame, kept for a screenshot of it.
        _engine.Ui.BuildDrawList(_ui);
        if (_render.Debug.Enabled) DebugView.CollectPhysics(_engine, _render.Debug);
        BuildDebugLists(stats);

        // Present.
        RL.Raylib.BeginDrawing();
        _rec?.Op(DumpOp.BeginScreen);
        Clear(new RL.Color(0, 0, 0, 255));
        Compose(_boxX, _boxY, _boxScale);
        _rec?.Op(DumpOp.StageEnd, 2);
        if (stats.WaitForGpu) StageDone(staged, out stats.StageComposeMs);
        stats.FrameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        RL.Raylib.EndDrawing();
        if (_rec != null)
        {
            _rec.Op(DumpOp.EndScreen);
            _rec.WindowWidth = ww;
            _rec.WindowHeight = wh;
            _rec.HasFrame = true;
            _rec = null;
        }
    }

    // The window keeps showing what it showed: no drawing and no swap this frame, only the events read
    // (a swap would cost a whole present). The next present's frame time then spans both frames.
    public void PresentLast()
    {
        if (!_hasFrame) { DrawFrame(); return; }
        _render.Stats.FrameMs = 0;
        RL.Raylib.PollInputEvents();
    }

    // Benchmarks only: waits until the GPU has done what was submitted, so a stage's time is its own
    // (software OpenGL does the work late, wherever the next wait happens to be).
    private static long StageDone(long since, out double ms)
    {
        // raylib's own batch has to be sent first, as glFinish waits only for commands OpenGL has
        // already received. The returned time is the start of the next stage.
        RL.Rlgl.DrawRenderBatchActive();
        GlFinish();
        long now = Stopwatch.GetTimestamp();
        ms = Stopwatch.GetElapsedTime(since, now).TotalMilliseconds;
        return now;
    }

    /// <summary>
    /// Set when the OpenGL library or its entry point is not found. Later calls then return at
    /// once, and the stage times cover submission without the wait.
    /// </summary>
    private static bool _noFinish;

    private static void GlFinish()
    {
        if (_noFinish) return;
        try
        {
            if (OperatingSystem.IsWindows()) GlFinishWindows();
            else if (OperatingSystem.IsMacOS()) GlFinishMac();
            else GlFinishLinux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noFinish = true; }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinishLinux();

    [System.Runtime.InteropServices.DllImport("opengl32.dll", EntryPoint = "glFinish")]
    private static extern void GlFinishWindows();

    [System.Runtime.InteropServices.DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFinish")]
    private static extern void GlFinishMac();

    /// <summary>The finished world scaled into a box of the target, then the debug shapes, the UI and the overlay.</summary>
    private void Compose(float x, float y, float pictureScale)
    {
        float k = pictureScale * _pictureW / _width;
        bool whole = MathF.Abs(k - MathF.Round(k)) < 1e-3f;
        Filter(_final.Texture, whole ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        // The picture is opaque: no blending for its million pixels.
        Flush();
        ColorBlend(false);
        Quad(_final.Texture, new RL.Rectangle(0, 0, _width, -_height), new RL.Rectangle(x, y, _width * k, _height * k), Vector2.Zero, 0f, new RL.Color(255, 255, 255, 255));
        Flush();
        ColorBlend(true);
        Filter(_final.Texture, RL.TextureFilter.Bilinear);
        BeginOpaqueBlend();
        if (_debugShapes.Count > 0) DrawDebugShapes(x, y, pictureScale);
        DrawUi(_ui, x, y, pictureScale);
        if (_overlay.Count > 0) DrawUi(_overlay, x, y, pictureScale);
        EndBlend();
    }

    // Blending that keeps the target opaque: colours blend by alpha, the target's alpha only grows.
    private void BeginOpaqueBlend()
    {
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
        _rec?.Blend(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
    }

    // --- drawing calls, each noted when a frame is being recorded ---

    private void BeginTarget(RL.RenderTexture2D rt)
    {
        RL.Raylib.BeginTextureMode(rt);
        _rec?.Op(DumpOp.BeginTarget, (int)rt.Texture.Id);
    }

    private void EndTarget()
    {
        RL.Raylib.EndTextureMode();
        _rec?.Op(DumpOp.EndTarget);
    }

    private void Clear(RL.Color c)
    {
        RL.Raylib.ClearBackground(c);
        _rec?.Clear(c);
    }

    private void Flush()
    {
        RL.Rlgl.DrawRenderBatchActive();
        _rec?.Op(DumpOp.Flush);
    }

    private void EndBlend()
    {
        RL.Raylib.EndBlendMode();
        _rec?.Op(DumpOp.EndBlend);
    }

    private void ColorBlend(bool on)
    {
        if (on) RL.Rlgl.EnableColorBlend();
        else RL.Rlgl.DisableColorBlend();
        _rec?.Op(DumpOp.ColorBlend, on ? 1 : 0);
    }

    private void Filter(RL.Texture2D tex, RL.TextureFilter filter)
    {
        RL.Raylib.SetTextureFilter(tex, filter);
        _rec?.Op(DumpOp.Filter, (int)tex.Id, (int)filter);
    }

    private void Quad(RL.Texture2D tex, RL.Rectangle src, RL.Rectangle dst, Vector2 origin, float rotation, RL.Color tint)
    {
        RL.Raylib.DrawTexturePro(tex, src, dst, origin, rotation, tint);
        _rec?.Quad(tex.Id, src, dst, origin, rotation, tint);
    }

    // A picture's quad: the recording also learns which picture the GPU texture holds.
    private void Quad(Texture picture, RL.Texture2D tex, RL.Rectangle src, RL.Rectangle dst, Vector2 origin, float rotation, RL.Color tint)
    {
        RL.Raylib.DrawTexturePro(tex, src, dst, origin, rotation, tint);
        if (_rec == null) return;
        _rec.Pictures[tex.Id] = picture;
        _rec.Quad(tex.Id, src, dst, origin, rotation, tint);
    }

    private void BeginShader(RL.Shader shader)
    {
        RL.Raylib.BeginShaderMode(shader);
        _rec?.Op(DumpOp.BeginShader, (int)shader.Id);
    }

    private void EndShader()
    {
        RL.Raylib.EndShaderMode();
        _rec?.Op(DumpOp.EndShader);
    }

    public float WindowScale => _boxScale;

    /// <summary>
    /// The inverse of the placement in Compose, using the box of the last drawn frame. Points in
    /// the letterbox bars give coordinates outside the picture: with a bar of 60 pixels at scale 1,
    /// window x 0 becomes -60.
    /// </summary>
    public Vector2 WindowToPicture(Vector2 window) => new((window.X - _boxX) / _boxScale, (window.Y - _boxY) / _boxScale);

    // --- world ---

    private int DrawWorld(Camera cam, Vector2 center, float ppu)
    {
        // Built from the snapped centre rather than the camera's own bounds, so culling tests the
        // same view that is drawn.
        var view = Bounds.FromCenter(center, cam.ViewSize);
        float halfW = _width * 0.5f, halfH = _height * 0.5f;
        var list = _render.Renderers;
        // Counts quads rather than renderers, as a tile map adds one for each tile it draws.
        // Renderers are drawn in list order, so later ones cover earlier ones.
        int drawn = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CachedBounds.Intersects(view) || r.color.a <= 0f) continue;
            if (r is SpriteRenderer sr) drawn += DrawSprite(sr, center, ppu, halfW, halfH);
            else if (r is TileMapRenderer tm) drawn += DrawTiles(tm, view, center, ppu, halfW, halfH);
        }
        return drawn;
    }

    private int DrawSprite(SpriteRenderer sr, Vector2 center, float ppu, float halfW, float halfH)
    {
        var s = sr.sprite;
        if (s == null) return 0;
        var tex = Gpu(s.Texture);
        if (tex.Id == 0) return 0;
        if (s.OpaqueState == 0) FindOpaqueRect(s);
        if (s.OpaqueState == 2) return 0;
        // Only the visible part of the frame is drawn; the pivot moves with it.
        var rect = s.OpaqueRect;
        float pivotX = s.PivotPixels.X - (rect.X - s.Rect.X), pivotY = s.PivotPixels.Y - (rect.Y - s.Rect.Y);
        var scale = sr.DrawScale;
        float k = ppu / s.PixelsPerUnit;
        float kx = MathF.Abs(scale.X) * k, ky = MathF.Abs(scale.Y) * k;
        float w = rect.Width * kx, h = rect.Height * ky;
        if (w <= 0f || h <= 0f) return 0;
        float ox = scale.X < 0 ? (rect.Width - pivotX) * kx : pivotX * kx;
        float oy = scale.Y < 0 ? (rect.Height - pivotY) * ky : pivotY * ky;
        float px = (sr.DrawPosition.X - center.X) * ppu + halfW;
        float py = halfH - (sr.DrawPosition.Y - center.Y) * ppu;
        float rot = -sr.DrawRotation;
        if (rot == 0f)
        {
            // Whole picture pixels for the top-left corner, so pixel art does not shimmer as it moves.
            px = MathF.Round(px - ox) + ox;
            py = MathF.Round(py - oy) + oy;
        }
        var src = new RL.Rectangle(rect.X, rect.Y, scale.X < 0 ? -rect.Width : rect.Width, scale.Y < 0 ? -rect.Height : rect.Height);
        Quad(s.Texture, tex, src, new RL.Rectangle(px, py, w, h), new Vector2(ox, oy), rot, ToRl(sr.color));
        return 1;
    }

    private int DrawTiles(TileMapRenderer tm, Bounds view, Vector2 center, float ppu, float halfW, float halfH)
    {
        var sheet = tm.atlas;
        if (sheet == null) return 0;
        var tex = Gpu(sheet.Texture);
        if (tex.Id == 0) return 0;
        var cell = tm.DrawCell;
        if (cell.X <= 0f || cell.Y <= 0f) return 0;
        var tl = tm.DrawTopLeft;
        int cols = tm.Columns, rows = tm.RowCount;
        int c0 = Math.Max(0, (int)MathF.Floor((view.Min.X - tl.X) / cell.X));
        int c1 = Math.Min(cols - 1, (int)MathF.Ceiling((view.Max.X - tl.X) / cell.X));
        int r0 = Math.Max(0, (int)MathF.Floor((tl.Y - view.Max.Y) / cell.Y));
        int r1 = Math.Min(rows - 1, (int)MathF.Ceiling((tl.Y - view.Min.Y) / cell.Y));
        var tint = ToRl(tm.color);
        var frames = sheet.Frames;
        int drawn = 0;
        for (int row = r0; row <= r1; row++)
        {
            float top = MathF.Round(halfH - (tl.Y - row * cell.Y - center.Y) * ppu);
            float bottom = MathF.Round(halfH - (tl.Y - (row + 1) * cell.Y - center.Y) * ppu);
            for (int col = c0; col <= c1; col++)
            {
                int f = tm.FrameAt(col, row);
                if (f < 0 || f >= frames.Length) continue;
                var r = frames[f].Rect;
                float left = MathF.Round((tl.X + col * cell.X - center.X) * ppu + halfW);
                float right = MathF.Round((tl.X + (col + 1) * cell.X - center.X) * ppu + halfW);
                int flips = tm.FlipsAt(col, row);
                if (flips == 0) Quad(sheet.Texture, tex, new RL.Rectangle(r.X, r.Y, r.Width, r.Height), new RL.Rectangle(left, top, right - left, bottom - top), Vector2.Zero, 0f, tint);
                else DrawFlippedTile(sheet.Texture, tex, r, left, top, right, bottom, flips, tint);
                drawn++;
            }
        }
        return drawn;
    }

    // A mirrored tile: each corner samples the frame where Tiled's flips (diagonal first, then
    // horizontal, then vertical) put it.
    private void DrawFlippedTile(Texture picture, RL.Texture2D tex, PixelRect r, float left, float top, float right, float bottom, int flips, RL.Color tint)
    {
        float u0 = (float)r.X / tex.Width, v0 = (float)r.Y / tex.Height;
        float du = (float)r.Width / tex.Width, dv = (float)r.Height / tex.Height;
        Span<float> corners = stackalloc float[16];
        Corner(0, 0, 0, left, top, corners);
        Corner(1, 0, 1, left, bottom, corners);
        Corner(2, 1, 1, right, bottom, corners);
        Corner(3, 1, 0, right, top, corners);
        DrawCorners(tex, corners, tint);
        if (_rec == null) return;
        _rec.Pictures[tex.Id] = picture;
        _rec.Corners(tex.Id, corners, tint);

        void Corner(int i, float x, float y, float px, float py, Span<float> into)
        {
            if ((flips & TileMapRenderer.FlipVertical) != 0) y = 1f - y;
            if ((flips & TileMapRenderer.FlipHorizontal) != 0) x = 1f - x;
            if ((flips & TileMapRenderer.FlipDiagonal) != 0) (x, y) = (y, x);
            into[i * 4] = u0 + x * du;
            into[i * 4 + 1] = v0 + y * dv;
            into[i * 4 + 2] = px;
            into[i * 4 + 3] = py;
        }
    }

    // Four corners (u, v, x, y each) as one quad.
    private static void DrawCorners(RL.Texture2D tex, ReadOnlySpan<float> c, RL.Color tint)
    {
        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        RL.Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i < 4; i++)
        {
            RL.Rlgl.TexCoord2f(c[i * 4], c[i * 4 + 1]);
            RL.Rlgl.Vertex2f(c[i * 4 + 2], c[i * 4 + 3]);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    public bool UploadAhead(Texture texture)
    {
        // True means an upload was attempted by this call, even if it failed; false means the
        // texture was already known.
        if (_gpu.ContainsKey(texture.Id)) return false;
        _gpu[texture.Id] = Upload(texture);
        return true;
    }

    /// <summary>The GPU texture of a texture, uploaded the first time it is drawn.</summary>
    internal RL.Texture2D Gpu(Texture t)
    {
        if (t.Id == _lastTextureId) return _lastTexture;
        if (!_gpu.TryGetValue(t.Id, out var gpu))
        {
            gpu = Upload(t);
            _gpu[t.Id] = gpu;
        }
        _lastTextureId = t.Id;
        _lastTexture = gpu;
        return gpu;
    }

    private RL.Texture2D Upload(Texture t)
    {
        RL.Texture2D gpu;
        if (t.Pixels != null)
        {
            fixed (byte* p = t.Pixels)
            {
                var img = new RL.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                gpu = RL.Raylib.LoadTextureFromImage(img);
                KeepCoverage(t, p);
            }
        }
        else
        {
            var d = TakeDecoded(t) ?? Decode(t);
            if (d.Image.Data == null) gpu = default;
            else
            {
                if (d.Coverage != null) StoreCoverage(t, d.Coverage);
                gpu = RL.Raylib.LoadTextureFromImage(d.Image);
                RL.Raylib.UnloadImage(d.Image);
            }
        }
        if (gpu.Id == 0) _engine.Log.Error($"The image {t.Name} cannot be loaded on the GPU; it is not drawn");
        else
        {
            RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Point);
            RL.Raylib.SetTextureWrap(gpu, RL.TextureWrap.Clamp);
            var stats = _render.Stats;
            stats.TexturesOnGpu++;
            stats.TextureGpuBytes += (long)t.Width * t.Height * 4;
            stats.TexturesOnGpuPeak = Math.Max(stats.TexturesOnGpuPeak, stats.TexturesOnGpu);
            stats.TextureGpuBytesPeak = Math.Max(stats.TextureGpuBytesPeak, stats.TextureGpuBytes);
        }
        return gpu;
    }

    // Which pixels are not wholly transparent, one bit each (an eighth of an alpha copy), for the
    // visible-part rectangles of the picture's sprites. Pure, so a decoding worker may make it.
    private static byte[] CoverageOf(int pixels, byte* rgba)
    {
        var bits = new byte[(pixels + 7) >> 3];
        for (int i = 0; i < pixels; i++)
            if (rgba[i * 4 + 3] != 0) bits[i >> 3] |= (byte)(1 << (i & 7));
        return bits;
    }

    private void KeepCoverage(Texture t, byte* rgba) => StoreCoverage(t, CoverageOf(t.Width * t.Height, rgba));

    private void StoreCoverage(Texture t, byte[] bits)
    {
        if (_coverage.TryGetValue(t.Id, out var old)) _coverageBytes -= old.Length;
        _coverage[t.Id] = bits;
        _coverageBytes += bits.Length;
        _render.Stats.TextureCpuBytesPeak = Math.Max(_render.Stats.TextureCpuBytesPeak, _coverageBytes);
    }

    // A PNG decoded into RGBA8 (no GPU involved, so any thread may do it), with its coverage for the sprites' visible parts.
    private readonly record struct DecodedImage(RL.Image Image, byte[]? Coverage);

    private static DecodedImage Decode(Texture t)
    {
        var img = RL.Raylib.LoadImage(t.FullPath!);
        if (img.Data == null) return new DecodedImage(img, null);
        RL.Raylib.ImageFormat(&img, RL.PixelFormat.UncompressedR8G8B8A8);
        byte[]? coverage = img.Width == t.Width && img.Height == t.Height ? CoverageOf(t.Width * t.Height, (byte*)img.Data) : null;
        return new DecodedImage(img, coverage);
    }

    // Pictures being decoded on a worker, and those done, waiting for their upload (guarded by _decodeLock).
    private readonly Lock _decodeLock = new();
    private readonly HashSet<int> _decoding = new();
    private readonly Dictionary<int, DecodedImage> _decoded = new();

    public void DecodeAhead(Texture t)
    {
        if (t.Pixels != null || t.FullPath == null || _gpu.ContainsKey(t.Id)) return;
        lock (_decodeLock)
            if (_decoded.ContainsKey(t.Id) || !_decoding.Add(t.Id)) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            var d = Decode(t);
            lock (_decodeLock)
            {
                // Uploaded meanwhile (decoded again on the main thread), or dropped by a reload: not wanted.
                if (_decoding.Remove(t.Id)) { _decoded[t.Id] = d; return; }
            }
            if (d.Image.Data != null) RL.Raylib.UnloadImage(d.Image);
        }, null);
    }

    public bool IsDecoding(Texture t)
    {
        lock (_decodeLock) return _decoding.Contains(t.Id);
    }

    private DecodedImage? TakeDecoded(Texture t)
    {
        lock (_decodeLock)
        {
            if (_decoded.Remove(t.Id, out var d)) return d;
            _decoding.Remove(t.Id);
            return null;
        }
    }

    private void DropDecoded()
    {
        lock (_decodeLock)
        {
            foreach (var d in _decoded.Values) if (d.Image.Data != null) RL.Raylib.UnloadImage(d.Image);
            _decoded.Clear();
            _decoding.Clear();
        }
    }

    /// <summary>
    /// The render system's RenderersAdded count at the last scan; DrawFrame scans again when it
    /// differs. A texture given later to an existing renderer does not change the count and is
    /// uploaded by Gpu when first drawn.
    /// </summary>
    private int _uploadedFor = -1;

    // New renderers' textures go to the GPU now, not in the frame they first come into view.
    private void UploadNewTextures()
    {
        _uploadedFor = _render.RenderersAdded;
        var list = _render.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i] switch { SpriteRenderer sr => sr.sprite?.Texture, TileMapRenderer tm => tm.atlas?.Texture, _ => null };
            if (t != null) Gpu(t);
        }
    }

    // Coverage of every texture uploaded (see KeepCoverage).
    private readonly Dictionary<int, byte[]> _coverage = new();
    private long _coverageBytes;

    private void FindOpaqueRect(Sprite s)
    {
        var r = s.Rect;
        s.OpaqueRect = r;
        s.OpaqueState = 1;
        if (!_coverage.TryGetValue(s.Texture.Id, out var coverage)) return;
        int w = s.Texture.Width, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = r.Y; y < r.Y + r.Height; y++)
            for (int x = r.X; x < r.X + r.Width; x++)
            {
                int i = y * w + x;
                if ((coverage[i >> 3] & (1 << (i & 7))) == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (maxX < 0) { s.OpaqueState = 2; return; }
        s.OpaqueRect = new PixelRect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    // --- post-processing ---

    private void CollectActiveVolumes()
    {
        _activeVolumes.Clear();
        var volumes = _render.Volumes;
        for (int i = 0; i < volumes.Count; i++)
            if (volumes[i].IsActive) _activeVolumes.Add(volumes[i]);
        // An insertion sort in place, without allocating. The strict comparison keeps volumes of
        // equal priority in the render system's order, so priorities 5, 0, 5 become 0, first 5,
        // second 5.
        for (int i = 1; i < _activeVolumes.Count; i++)
        {
            var x = _activeVolumes[i];
            int j = i - 1;
            while (j >= 0 && _activeVolumes[j].priority > x.priority) { _activeVolumes[j + 1] = _activeVolumes[j]; j--; }
            _activeVolumes[j + 1] = x;
        }
    }

    /// <summary>
    /// Decides whether a volume can be folded as a second stage. Bloom, blur and colour fringes
    /// need neighbouring pixels of the finished picture below, and SetUber takes those three from
    /// the first volume alone, so a folded volume having one would lose it.
    /// </summary>
    private static bool IsPerPixelOnly(PostProcessProfile p) =>
        !(p.bloom is { enabled: true } b && b.intensity > 0f) &&
        !(p.depthOfField is { enabled: true } d && d.BlurAmount > 0f) &&
        !(p.chromaticAberration is { enabled: true } c && c.intensity > 0f);

    /// <summary>Runs a volume's passes (and a folded one's) from <paramref name="src"/> into <paramref name="dst"/>; returns the number of passes.</summary>
    private int ApplyVolume(PostProcessVolume v, PostProcessVolume? folded, RL.RenderTexture2D src, RL.RenderTexture2D dst)
    {
        int passes = PrePasses(v, src);
        BeginTarget(dst);
        BeginShader(_uber);
        SetUber(v, folded);
        DrawFull(src.Texture, dst.Texture);
        EndShader();
        EndTarget();
        return passes + 1;
    }

    /// <summary>The passes a volume's final one reads: the glow and the depth-of-field blur; returns how many ran.</summary>
    private int PrePasses(PostProcessVolume v, RL.RenderTexture2D src)
    {
        var p = v.profile!;
        int passes = 0;
        var bloom = BloomOf(p);
        var dof = DofOf(p);
        if (bloom != null)
        {
            // The bright parts, blurred, at a quarter of the size; the wider glow at an eighth, made from
            // the quarter one, so only one pass reads the whole picture. Its taps are in quarter-size texels.
            float spread = 1f + Math.Clamp(bloom.diffusion, 0f, 1f) * 1.5f;
            Bright(src, _bloomNear, bloom.threshold, spread);
            Widen(_bloomNear, _bloomFar, spread * 2.5f * _bloomNear.Texture.Width / _width);
            passes += 2;
        }
        if (dof != null)
        {
            // Up to 12 picture pixels of blur, at half size, in one pass.
            BeginTarget(_blurHalf);
            BeginShader(_defocus);
            SetVec2(_defocus, _defocusTexel, new Vector2(1f / _width, 1f / _height));
            SetFloat(_defocus, _defocusRadius, 1.5f + dof.BlurAmount * 10f);
            DrawFull(src.Texture, _blurHalf.Texture);
            EndShader();
            EndTarget();
            passes += 1;
        }
        return passes;
    }

    /// <summary>
    /// PrePasses and SetUber both use these two tests, so the final pass turns on an effect exactly
    /// when its input was drawn. IsPerPixelOnly and the profile's AnyActive repeat the conditions
    /// and must stay in step.
    /// </summary>
    private static Bloom? BloomOf(PostProcessProfile p) => p.bloom is { enabled: true } b && b.intensity > 0f ? b : null;
    private static DepthOfField? DofOf(PostProcessProfile p) => p.depthOfField is { enabled: true } d && d.BlurAmount > 0f ? d : null;

    /// <summary>The final pass's inputs and settings (the shader must be on).</summary>
    private void SetUber(PostProcessVolume v, PostProcessVolume? folded)
    {
        var p = v.profile!;
        var bloom = BloomOf(p);
        var dof = DofOf(p);
        var ca = p.chromaticAberration is { enabled: true } c && c.intensity > 0f ? c : null;
        SetTexture(_uber, _uBloomNear, _bloomNear.Texture);
        SetTexture(_uber, _uBloomFar, _bloomFar.Texture);
        SetTexture(_uber, _uBlurred, _blurHalf.Texture);
        SetFloat(_uber, _uCa, ca != null ? Math.Clamp(ca.intensity, 0f, 1f) : 0f);
        SetFloat(_uber, _uDof, dof != null ? Math.Clamp(dof.BlurAmount * 4f, 0f, 1f) : 0f);
        SetFloat(_uber, _uBloomIntensity, bloom?.intensity ?? 0f);
        SetVec3(_uber, _uBloomTint, bloom != null ? new Vector3(bloom.tint.r, bloom.tint.g, bloom.tint.b) : Vector3.One);
        SetStage(0, p, v.weight);
        if (folded != null) SetStage(1, folded.profile!, folded.weight);
        SetFloat(_uber, _uStageB, folded != null ? 1f : 0f);
    }

    private void SetStage(int i, PostProcessProfile p, float weight)
    {
        var grade = p.colorGrading is { enabled: true } g ? g : null;
        var vig = p.vignette is { enabled: true } vg && vg.intensity > 0f ? vg : null;
        if (grade != null)
        {
            // Maps -100..100 to factors 0..2, in the order brightness, contrast, saturation: a
            // saturation of -40 becomes 0.6. The last component is 1 with grading and 0 without,
            // where the filter colour is left as it was.
            SetVec4(_uber, _uGrade[i], new Vector4(
                Math.Max(0f, 1f + Math.Clamp(grade.brightness, -100f, 100f) / 100f),
                Math.Max(0f, 1f + Math.Clamp(grade.contrast, -100f, 100f) / 100f),
                Math.Max(0f, 1f + Math.Clamp(grade.saturation, -100f, 100f) / 100f), 1f));
            SetVec3(_uber, _uFilter[i], new Vector3(grade.colorFilter.r, grade.colorFilter.g, grade.colorFilter.b));
        }
        else SetVec4(_uber, _uGrade[i], new Vector4(1f, 1f, 1f, 0f));
        // Holds strength, smoothness, the volume's weight and a vignette switch. Smoothness 0.2
        // becomes 1, and 0 becomes 0.05 so that it never reaches zero. The weight applies to the
        // whole stage, so it is written even without a vignette.
        SetVec4(_uber, _uVig[i], new Vector4(
            vig != null ? Math.Clamp(vig.intensity, 0f, 1f) * 3f : 0f,
            vig != null ? Math.Max(0.01f, Math.Clamp(vig.smoothness, 0f, 1f)) * 5f : 1f,
            Math.Clamp(weight, 0f, 1f), vig != null ? 1f : 0f));
        if (vig != null) SetVec3(_uber, _uVigColor[i], new Vector3(vig.color.r, vig.color.g, vig.color.b));
    }

    private void Bright(RL.RenderTexture2D src, RL.RenderTexture2D dst, float threshold, float spread)
    {
        BeginTarget(dst);
        BeginShader(_bright);
        SetVec2(_bright, _brightTexel, new Vector2(1f / src.Texture.Width, 1f / src.Texture.Height));
        SetFloat(_bright, _brightThreshold, threshold);
        SetFloat(_bright, _brightSpread, spread);
        DrawFull(src.Texture, dst.Texture);
        EndShader();
        EndTarget();
    }

    private void Widen(RL.RenderTexture2D src, RL.RenderTexture2D dst, float spread)
    {
        BeginTarget(dst);
        BeginShader(_widen);
        SetVec2(_widen, _widenTexel, new Vector2(1f / src.Texture.Width, 1f / src.Texture.Height));
        SetFloat(_widen, _widenSpread, spread);
        DrawFull(src.Texture, dst.Texture);
        EndShader();
        EndTarget();
    }

    private bool _postWarmed;

    // Every post-processing pass run once in the first frame (the menu's, before any level): software
    // OpenGL compiles a shader's drawing code when it first draws with it, which otherwise fell in the
    // first frame of the first level with glow. The targets written are all drawn over before use.
    private void WarmPost()
    {
        _postWarmed = true;
        Bright(_world, _bloomNear, 1f, 1f);
        Widen(_bloomNear, _bloomFar, 1f);
        RL.Raylib.BeginTextureMode(_blurHalf);
        RL.Raylib.BeginShaderMode(_defocus);
        SetVec2(_defocus, _defocusTexel, new Vector2(1f / _width, 1f / _height));
        SetFloat(_defocus, _defocusRadius, 1.5f);
        DrawFull(_world.Texture, _blurHalf.Texture);
        RL.Raylib.EndShaderMode();
        RL.Raylib.EndTextureMode();
        RL.Raylib.BeginTextureMode(_pingA);
        RL.Raylib.BeginShaderMode(_uber);
        RL.Raylib.SetShaderValueTexture(_uber, _uBloomNear, _bloomNear.Texture);
        RL.Raylib.SetShaderValueTexture(_uber, _uBloomFar, _bloomFar.Texture);
        RL.Raylib.SetShaderValueTexture(_uber, _uBlurred, _blurHalf.Texture);
        DrawFull(_world.Texture, _pingA.Texture);
        RL.Raylib.EndShaderMode();
        RL.Raylib.EndTextureMode();
    }

    // Render textures are stored upside down; every pass flips its source, so all of them agree.
    private void DrawFull(RL.Texture2D src, RL.Texture2D dst) =>
        Quad(src, new RL.Rectangle(0, 0, src.Width, -src.Height), new RL.Rectangle(0, 0, dst.Width, dst.Height), Vector2.Zero, 0f, new RL.Color(255, 255, 255, 255));

    private void SetFloat(RL.Shader s, int loc, float v)
    {
        RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Float);
        NoteUniform(s, loc, new ReadOnlySpan<float>(&v, 1));
    }

    private void SetVec2(RL.Shader s, int loc, Vector2 v)
    {
        RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec2);
        NoteUniform(s, loc, new ReadOnlySpan<float>((float*)&v, 2));
    }

    private void SetVec3(RL.Shader s, int loc, Vector3 v)
    {
        RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec3);
        NoteUniform(s, loc, new ReadOnlySpan<float>((float*)&v, 3));
    }

    private void SetVec4(RL.Shader s, int loc, Vector4 v)
    {
        RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec4);
        NoteUniform(s, loc, new ReadOnlySpan<float>((float*)&v, 4));
    }

    private void SetTexture(RL.Shader s, int loc, RL.Texture2D texture)
    {
        RL.Raylib.SetShaderValueTexture(s, loc, texture);
        // A uniform the shader compiled away (location -1) is left out of the dump too.
        if (_rec != null && _uniformNames.TryGetValue((s.Id, loc), out var name) && loc >= 0) _rec.UniformTexture(s.Id, name, texture.Id);
    }

    private void NoteUniform(RL.Shader s, int loc, ReadOnlySpan<float> values)
    {
        if (_rec != null && loc >= 0 && _uniformNames.TryGetValue((s.Id, loc), out var name)) _rec.Uniform(s.Id, name, values);
    }

    // --- UI and debug ---

    private void DrawUi(UiDrawList list, float ox, float oy, float k)
    {
        for (int i = 0; i < list.Count; i++)
        {
            ref var q = ref list[i];
            var dest = new RL.Rectangle(ox + q.X * k, oy + q.Y * k, q.W * k, q.H * k);
            var tint = ToRl(q.Color);
            if (q.Texture == null)
            {
                RL.Raylib.DrawRectangleRec(dest, tint);
                _rec?.Fill(dest, tint);
                continue;
            }
            var tex = Gpu(q.Texture);
            if (tex.Id == 0) continue;
            Quad(q.Texture, tex, new RL.Rectangle(q.SrcX, q.SrcY, q.SrcW, q.SrcH), dest, Vector2.Zero, 0f, tint);
        }
    }

    // The debug view's shapes of the frame, in picture pixels.
    private readonly List<DebugPrimitive> _debugShapes = new();
    private readonly char[] _overlayText = new char[64];
    private readonly UiDrawList _overlay = new();

    private void BuildDebugLists(RenderStats stats)
    {
        // Cleared even with the debug view off, since Compose draws whatever these lists hold.
        _debugShapes.Clear();
        _overlay.Clear();
        if (!_render.Debug.Enabled) return;
        var cam = _frameCamera;
        if (cam != null)
        {
            var c = _frameCenter;
            // Picture pixels per unit, not the world target's: 720 / 18 = 40 where the world uses
            // 20. Shapes are therefore drawn at full resolution but still about the snapped
            // centre.
            float ppu = _pictureH / (cam.orthographicSize * 2f);
            float hw = _pictureW * 0.5f, hh = _pictureH * 0.5f;
            Vector2 P(Vector2 w) => new((w.X - c.X) * ppu + hw, hh - (w.Y - c.Y) * ppu);
            var shapes = _render.Debug;
            for (int i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                switch (s.Kind)
                {
                    case DebugPrimitiveKind.Circle: _debugShapes.Add(new DebugPrimitive { Kind = s.Kind, A = P(s.A), Radius = s.Radius * ppu, Color = s.Color }); break;
                    // A world box is a centre and a size, and the stored one starts at its
                    // top-left corner: centre (2,3) with size (4,2) gives (0,4) before conversion.
                    case DebugPrimitiveKind.Box: _debugShapes.Add(new DebugPrimitive { Kind = s.Kind, A = P(s.A + new Vector2(-s.B.X, s.B.Y) * 0.5f), B = s.B * ppu, Color = s.Color }); break;
                    case DebugPrimitiveKind.Line: _debugShapes.Add(new DebugPrimitive { Kind = s.Kind, A = P(s.A), B = P(s.B), Color = s.Color }); break;
                }
            }
        }

        // "frame 16.7 ms  draw 4.2 ms  sprites 2000", formatted into a reused buffer.
        int n = 0;
        n = Append(_overlayText, n, "frame ");
        n = AppendNumber(_overlayText, n, _engine.Time.UnscaledDelta * 1000f);
        n = Append(_overlayText, n, " ms  draw ");
        // FrameMs is written at the end of DrawFrame, so this is the previous frame's time, while
        // the sprite count beside it is from this frame.
        n = AppendNumber(_overlayText, n, (float)stats.FrameMs);
        n = Append(_overlayText, n, " ms  drawn ");
        n = AppendWhole(_overlayText, n, stats.SpritesDrawn);
        var font = _engine.Ui.DefaultFont;
        float k = Math.Max(1f, MathF.Round(_pictureH / 360f));
        float x = 8, y = 8, width = 0;
        // Measures the text with the same advances as the drawing loop below, skipping missing
        // glyphs alike. The two must agree for the background to fit, and the background must be
        // added first to lie under the letters.
        for (int i = 0; i < n; i++)
        {
            char ch = _overlayText[i];
            if (ch == ' ') { width += font.SpaceAdvance * k; continue; }
            if (font.TryGetGlyph(ch, out var g)) width += g.Advance * k;
        }
        _overlay.AddFill(x - 4, y - 4, width + 8, font.LineHeight * k + 8, new Color(0f, 0f, 0f, 0.6f));
        for (int i = 0; i < n; i++)
        {
            char ch = _overlayText[i];
            if (ch == ' ') { x += font.SpaceAdvance * k; continue; }
            if (!font.TryGetGlyph(ch, out var g)) continue;
            if (font.Texture != null) _overlay.Add(font.Texture, g.X, g.Y, g.Width, g.Height, x, y + g.OffsetY * k, g.Width * k, g.Height * k, new Color(1f, 1f, 0.6f, 1f));
            else _overlay.AddFill(x, y + g.OffsetY * k, g.Width * k, g.Height * k, new Color(1f, 1f, 0.6f, 1f));
            x += g.Advance * k;
        }
    }

    private void DrawDebugShapes(float ox, float oy, float k)
    {
        var o = new Vector2(ox, oy);
        float thick = Math.Max(1f, MathF.Round(_pictureH / 360f)) * k;
        foreach (var s in _debugShapes)
        {
            var col = ToRl(s.Color);
            switch (s.Kind)
            {
                case DebugPrimitiveKind.Circle:
                    float r = s.Radius * k;
                    var centre = o + s.A * k;
                    float inner = Math.Max(0f, r - thick * 0.5f), outer = r + thick * 0.5f;
                    int segments = Math.Clamp((int)(r * 0.5f), 16, 96);
                    RL.Raylib.DrawRing(centre, inner, outer, 0f, 360f, segments, col);
                    _rec?.Shape(DumpOp.Ring, segments, [centre.X, centre.Y, inner, outer, 0f, 360f], col);
                    break;
                case DebugPrimitiveKind.Box:
                    var box = new RL.Rectangle(ox + s.A.X * k, oy + s.A.Y * k, s.B.X * k, s.B.Y * k);
                    RL.Raylib.DrawRectangleLinesEx(box, thick, col);
                    _rec?.Shape(DumpOp.RectLines, 0, [box.X, box.Y, box.Width, box.Height, thick], col);
                    break;
                case DebugPrimitiveKind.Line:
                    var from = o + s.A * k;
                    var to = o + s.B * k;
                    RL.Raylib.DrawLineEx(from, to, thick, col);
                    _rec?.Shape(DumpOp.Line, 0, [from.X, from.Y, to.X, to.Y, thick], col);
                    break;
            }
        }
    }

    private static int Append(char[] buf, int n, string s)
    {
        // Returns the new length; text that does not fit in the buffer is cut off.
        foreach (var ch in s) if (n < buf.Length) buf[n++] = ch;
        return n;
    }

    private static int AppendWhole(char[] buf, int n, int v)
    {
        // A number that does not fit is left out whole and the length stays as it was.
        if (n < buf.Length && v.TryFormat(buf.AsSpan(n), out int written, default, System.Globalization.CultureInfo.InvariantCulture)) n += written;
        return n;
    }

    private static int AppendNumber(char[] buf, int n, float v)
    {
        if (n < buf.Length && v.TryFormat(buf.AsSpan(n), out int written, "0.0", System.Globalization.CultureInfo.InvariantCulture)) n += written;
        return n;
    }

    // --- frame dump ---

    /// <summary>While on, each frame drawn is recorded (only the last one is kept) for <see cref="WriteFrameDump"/>.</summary>
    public bool RecordFrames { get; set; }

    /// <summary>Writes the last recorded frame as a <see cref="FrameDump"/>: written whole to a temporary file, then put in place.</summary>
    public void WriteFrameDump(string path)
    {
        var rec = _recorder;
        if (rec == null || !rec.HasFrame) throw new InvalidOperationException("no frame has been recorded");
        var dump = new FrameDump { WindowWidth = rec.WindowWidth, WindowHeight = rec.WindowHeight };
        var textures = new Dictionary<uint, int>();
        var shaders = new Dictionary<uint, int>();
        foreach (var command in rec.Commands)
        {
            var c = command;
            switch (c.Op)
            {
                case DumpOp.BeginTarget or DumpOp.Quad or DumpOp.QuadCorners or DumpOp.Filter:
                    c.A = TextureIndex((uint)c.A);
                    break;
                case DumpOp.BeginShader or DumpOp.Uniform:
                    c.A = ShaderIndex((uint)c.A);
                    break;
                case DumpOp.UniformTexture:
                    c.A = ShaderIndex((uint)c.A);
                    c.B = TextureIndex((uint)c.B);
                    break;
            }
            dump.Commands.Add(c);
        }

        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var f = Storage.SafeFile.CreateForWrite(temp, createNew: true))
            {
                dump.Write(f);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }

        int TextureIndex(uint id)
        {
            if (textures.TryGetValue(id, out int index)) return index;
            var t = DescribeTexture(rec, id);
            textures[id] = dump.Textures.Count;
            dump.Textures.Add(t);
            return dump.Textures.Count - 1;
        }

        int ShaderIndex(uint id)
        {
            if (shaders.TryGetValue(id, out int index)) return index;
            if (!_shaderSources.TryGetValue(id, out var src)) throw new InvalidOperationException($"shader {id} is not one of the post-processing's");
            shaders[id] = dump.Shaders.Count;
            dump.Shaders.Add(new DumpShader { Name = src.name, Vertex = PostShaders.Vertex, Fragment = src.fragment });
            return dump.Shaders.Count - 1;
        }
    }

    // A GPU texture of the recorded frame: one of the pictures it drew, or a render target.
    private DumpTexture DescribeTexture(FrameRecorder rec, uint id)
    {
        if (rec.Pictures.TryGetValue(id, out var picture))
        {
            var t = new DumpTexture { Name = picture.Name, Width = picture.Width, Height = picture.Height, Filter = (int)RL.TextureFilter.Point, Wrap = (int)RL.TextureWrap.Clamp };
            if (picture.Pixels != null)
            {
                t.Kind = DumpTextureKind.Rgba;
                t.Data = picture.Pixels;
            }
            else
            {
                t.Kind = DumpTextureKind.Png;
                var info = new FileInfo(picture.FullPath!);
                if (info.Length > FrameDump.MaxPngBytes) throw new IOException($"{picture.Name} is too large for a frame dump");
                t.Data = File.ReadAllBytes(picture.FullPath!);
            }
            return t;
        }
        (RL.RenderTexture2D rt, string name)[] targets = [(_world, "world"), (_pingA, "pass A"), (_pingB, "pass B"), (_bloomNear, "bloom near"), (_bloomFar, "bloom far"), (_blurHalf, "blur")];
        foreach (var (rt, name) in targets)
            if (rt.Texture.Id == id)
                return new DumpTexture { Kind = DumpTextureKind.Target, Name = name, Width = rt.Texture.Width, Height = rt.Texture.Height, Filter = (int)RL.TextureFilter.Bilinear, Wrap = (int)RL.TextureWrap.Clamp };
        throw new InvalidOperationException($"texture {id} of the recorded frame is neither a picture nor a target");
    }

    // --- screenshot ---

    /// <summary>Saves the last frame (world, post-processing, UI, debug view) at the picture's resolution as a PNG.</summary>
    public void SaveLastFrame(string path)
    {
        // Also refuses after the targets were remade, when _final no longer names a living
        // texture.
        if (!_hasFrame) throw new InvalidOperationException("no frame has been drawn yet");
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!_hasShotTarget)
        {
            // Kept for later screenshots until UnloadTargets releases it.
            _shot = MakeTarget(_pictureW, _pictureH);
            _hasShotTarget = true;
        }
        // The same composition as the window's, without the letterbox.
        RL.Raylib.BeginTextureMode(_shot);
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        Compose(0, 0, 1f);
        RL.Raylib.EndTextureMode();
        var img = RL.Raylib.LoadImageFromTexture(_shot.Texture);
        try
        {
            // Texture rows come back bottom first, so the image is turned over before writing.
            RL.Raylib.ImageFlipVertical(&img);
            // ExportImage chooses the format from the file extension, so the path has to end in
            // .png to get a PNG. The finally block frees the native image even when this throws.
            if (!RL.Raylib.ExportImage(img, full)) throw new IOException($"cannot write the screenshot {full}");
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Clamping comes first because a value outside 0..1 would not fit in a byte. Adding 0.5 rounds
    /// to nearest: 0.5 becomes 128.
    /// </summary>
    private static RL.Color ToRl(Color c, bool forceOpaque = false) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        forceOpaque ? (byte)255 : (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    // A reload reads every picture anew: the GPU copies of the old ones would otherwise stay for good.
    // Pictures still in use are uploaded again when next drawn.
    private void ReleaseTextures()
    {
        foreach (var t in _gpu.Values) if (t.Id != 0) RL.Raylib.UnloadTexture(t);
        _gpu.Clear();
        _coverage.Clear();
        _coverageBytes = 0;
        _render.Stats.TexturesOnGpu = 0;
        _render.Stats.TextureGpuBytes = 0;
        DropDecoded();
        _lastTextureId = -1;
        _lastTexture = default;
    }

    public void Dispose()
    {
        _engine.Assets.Cleared -= ReleaseTextures;
        UnloadTargets();
        ReleaseTextures();
        RL.Raylib.UnloadShader(_bright);
        RL.Raylib.UnloadShader(_widen);
        RL.Raylib.UnloadShader(_defocus);
        RL.Raylib.UnloadShader(_uber);
    }
}
