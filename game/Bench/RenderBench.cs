using System.Diagnostics;
using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;
using RL = Raylib_cs;

namespace Lanternvale.Bench;

/// <summary>
/// Draws the same tiles and sprites as the engine with plain raylib calls into a render texture of the
/// same size, right before the engine draws, and times both: our drawing against the library's own.
/// Runs only in the second half of the bench, so the frame times of the first half are the engine's alone.
/// </summary>
public sealed class RawSpriteBaseline : Behaviour
{
    [NotCopied] internal readonly List<SpriteRenderer> Sprites = new();
    [NotCopied] internal TileMapRenderer? Tiles;
    [NotCopied] internal Camera? View;
    [NotCopied] internal int StartFrame;
    [NotCopied] internal readonly List<double> RawMs = new(4096);
    [NotCopied] internal readonly List<double> OursMs = new(4096);
    [NotCopied] private readonly Dictionary<Texture, RL.Texture2D> _textures = new();
    [NotCopied] private RL.RenderTexture2D _target;
    [NotCopied] private bool _ready;
    [NotCopied] private int _frame;

    protected override void OnLateFrame()
    {
        _frame++;
        if (Game.Headless || View == null) return;
        // The engine's world pass of the previous frame (measured the same way: submission plus the flush).
        if (_frame > StartFrame + 1) OursMs.Add(Game.Render.Stats.WorldSubmitMs);
        if (_frame <= StartFrame) return;
        if (!_ready) Prepare();

        var view = View.ViewBounds;
        float h = _target.Texture.Height, w = _target.Texture.Width;
        float ppu = h / (View.orthographicSize * 2f);
        var c = view.Center;
        long start = Stopwatch.GetTimestamp();
        RL.Raylib.BeginTextureMode(_target);
        RL.Raylib.ClearBackground(new RL.Color(40, 60, 90, 255));
        var white = new RL.Color(255, 255, 255, 255);
        if (Tiles?.atlas != null)
        {
            var tex = _textures[Tiles.atlas.Texture];
            var grid = Tiles.Grid!;
            var tl = Tiles.Transform.Position + grid.origin;
            for (int row = 0; row < Tiles.RowCount; row++)
                for (int col = 0; col < Tiles.Columns; col++)
                {
                    int f = Tiles.FrameAt(col, row);
                    if (f < 0) continue;
                    var r = Tiles.atlas.Frames[f].Rect;
                    float x = MathF.Round((tl.X + col * grid.cellSize - c.X) * ppu + w * 0.5f);
                    float y = MathF.Round(h * 0.5f - (tl.Y - row * grid.cellSize - c.Y) * ppu);
                    RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(r.X, r.Y, r.Width, r.Height), new RL.Rectangle(x, y, grid.cellSize * ppu, grid.cellSize * ppu), Vector2.Zero, 0f, white);
                }
        }
        for (int i = 0; i < Sprites.Count; i++)
        {
            var sr = Sprites[i];
            var s = sr.sprite;
            if (s == null) continue;
            var pos = sr.Transform.Position;
            var scale = sr.Transform.LossyScale;
            float k = ppu / s.PixelsPerUnit, kx = MathF.Abs(scale.X) * k, ky = MathF.Abs(scale.Y) * k;
            float ox = scale.X < 0 ? (s.Rect.Width - s.PivotPixels.X) * kx : s.PivotPixels.X * kx;
            float oy = s.PivotPixels.Y * ky;
            var src = new RL.Rectangle(s.Rect.X, s.Rect.Y, scale.X < 0 ? -s.Rect.Width : s.Rect.Width, s.Rect.Height);
            var dest = new RL.Rectangle((pos.X - c.X) * ppu + w * 0.5f, h * 0.5f - (pos.Y - c.Y) * ppu, s.Rect.Width * kx, s.Rect.Height * ky);
            RL.Raylib.DrawTexturePro(_textures[s.Texture], src, dest, new Vector2(ox, oy), 0f, white);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RawMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        RL.Raylib.EndTextureMode();
    }

    private void Prepare()
    {
        _ready = true;
        var textures = new HashSet<Texture>();
        if (Tiles?.atlas != null) textures.Add(Tiles.atlas.Texture);
        foreach (var s in Sprites) if (s.sprite != null) textures.Add(s.sprite.Texture);
        foreach (var t in textures)
        {
            // The window's end frees these with its GPU context.
            _textures[t] = RL.Raylib.LoadTexture(Game.Assets.FullPath(t.Name));
        }
        // The same order as the engine's: grouped by texture, so both draw with as many batches.
        var ordered = Sprites.OrderBy(s => s.sprite?.Texture.Name, StringComparer.Ordinal).ToList();
        Sprites.Clear();
        Sprites.AddRange(ordered);
        var screen = Game.Render.Screen;
        int scale = Math.Max(1, (int)(screen.Height / (View!.orthographicSize * 2f * Sprite.DefaultPixelsPerUnit)));
        _target = RL.Raylib.LoadRenderTexture(screen.Width / scale, screen.Height / scale);
    }
}

/// <summary>
/// "bench-render": 2,000 animated sprites over a tile map with every post effect on, at 1480x720 with a
/// window (run it without --headless, under Xvfb on a machine without a display). Reports the frame
/// times of the engine alone, then our world drawing against the same tiles and sprites drawn by plain
/// raylib calls in the same run.
/// </summary>
public sealed class RenderBench : IBenchScenario
{
    public const int SpriteCount = 2000;
    private const int ComparisonStart = 700;
    public string Name => "bench-render";
    public int DefaultFrames => 1400;

    public void Build(Engine engine)
    {
        var scene = engine.Scene;
        engine.Render.Screen.SetResolution(1480, 720, false);
        engine.Render.Screen.TargetFrameRate = 0;

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector2(18.5f, 9f);
        var cam = camObj.AddComponent<Camera>();

        // The post-processing with every effect on.
        var profile = new PostProcessProfile("bench")
        {
            colorGrading = new ColorGrading { saturation = -10, contrast = 12, brightness = 4, colorFilter = new Color(1f, 0.95f, 0.9f) },
            vignette = new Vignette { intensity = 0.35f, smoothness = 0.4f },
            bloom = new Bloom { intensity = 1f, threshold = 0.7f, diffusion = 0.6f },
            chromaticAberration = new ChromaticAberration { intensity = 0.3f },
            depthOfField = new DepthOfField { focalLength = 60f },
        };
        scene.CreateObject("Post").AddComponent<PostProcessVolume>().profile = profile;

        // A tile map filling the view: ground in the lower third, platforms above.
        var rows = new string[18];
        for (int r = 0; r < rows.Length; r++)
            rows[r] = r < 12 ? (r % 4 == 2 ? new string(' ', 6) + new string('-', 10) + new string(' ', 8) + new string('-', 10) + new string(' ', 6) : new string(' ', 40))
                             : r == 12 ? new string('=', 40) : new string('#', 40);
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector2(0, 18);
        var tiles = ground.AddComponent<TileMapRenderer>();
        tiles.grid = new TileGrid { rows = rows };
        tiles.atlas = engine.Assets.Load<SpriteSheet>("art/village.json");
        tiles.tiles = new[]
        {
            new TileEntry { symbol = "=", tile = "grass_top" }, new TileEntry { symbol = "#", tile = "grass_inner" }, new TileEntry { symbol = "-", tile = "plank" },
        };
        tiles.Rebuild();

        // 2,000 animated characters and coins spread over the view, each with its own animator.
        var controllers = new[]
        {
            ("art/hero.json#walking", engine.Assets.Load<AnimatorController>("demo/heroWalk.controller.json")),
            ("art/guard.json#walk", engine.Assets.Load<AnimatorController>("demo/guardWalk.controller.json")),
            ("art/effects.json#coin", engine.Assets.Load<AnimatorController>("demo/coin.controller.json")),
        };
        var rng = new Random(7);
        var baseline = scene.CreateObject("RawBaseline").AddComponent<RawSpriteBaseline>();
        baseline.View = cam;
        baseline.Tiles = tiles;
        baseline.StartFrame = ComparisonStart;
        for (int i = 0; i < SpriteCount; i++)
        {
            var (sprite, controller) = controllers[i % controllers.Length];
            var obj = scene.CreateObject("Sprite" + i);
            obj.Transform.Position = new Vector2((float)rng.NextDouble() * 37f, 1f + (float)rng.NextDouble() * 16f);
            if (rng.Next(2) == 0) obj.Transform.LocalScale = new Vector2(-1, 1);
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.sprite = engine.Assets.Load<Sprite>(sprite);
            sr.sortingLayer = "Characters";
            var anim = obj.AddComponent<Animator>();
            anim.controller = controller;
            anim.speed = 0.8f + (float)rng.NextDouble() * 0.4f;
            baseline.Sprites.Add(sr);
        }
    }

    public void Report(Engine engine, FrameProfiler p, BenchReport report)
    {
        // The engine alone: frames after the warm-up and before the comparison starts.
        int warm = Math.Min(120, p.Count / 2), end = Math.Min(p.Count, ComparisonStart);
        var frames = new List<double>();
        for (int i = warm; i < end; i++) frames.Add(p.FrameMs(i));
        frames.Sort();
        report.Add("render_sprites", SpriteCount, "count");
        report.Add("render_sprites_drawn_last_frame", engine.Render.Stats.SpritesDrawn, "count");
        report.Add("render_post_passes", engine.Render.Stats.PostPasses, "passes");
        if (frames.Count > 0)
        {
            report.Add("render_frame_median", frames[frames.Count / 2], "ms");
            report.Add("render_frame_p99", frames[Math.Min(frames.Count - 1, (int)(frames.Count * 0.99))], "ms");
        }

        var baseline = engine.Scene.FindFirst<RawSpriteBaseline>();
        if (baseline == null || baseline.RawMs.Count == 0 || baseline.OursMs.Count == 0)
        {
            report.Add("render_comparison_frames", 0, "frames");
            return;
        }
        double ours = Median(baseline.OursMs), raw = Median(baseline.RawMs);
        report.Add("render_comparison_frames", baseline.RawMs.Count, "frames");
        report.Add("render_world_ours_median", ours, "ms");
        report.Add("render_world_raw_raylib_median", raw, "ms");
        report.Add("render_world_ratio", raw > 0 ? ours / raw : 0, "x");
    }

    private static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
