using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// Rain over the camera's view: a fixed set of drop sprites, copied once from a template, that fall and
/// come back at the top, so a rainy frame allocates nothing. It shows while the post-processing controller
/// says it rains outdoors.
/// </summary>
public class RainFall : Behaviour
{
    /// <summary>A drop: an object with a sprite, copied <see cref="drops"/> times at start.</summary>
    public GameObject? dropTemplate;
    public int drops = 140;
    /// <summary>Fall speed in units per second; each drop varies it by up to a quarter.</summary>
    public float fallSpeed = 30f;
    /// <summary>Sideways speed in units per second (negative: to the left, like the streaks lean).</summary>
    public float drift = -6f;
    /// <summary>The controller whose `rain` and `isRoom` say whether it rains where the hero is.</summary>
    public PostPr? post;
    /// <summary>The camera whose view the rain fills; the main camera if empty.</summary>
    public Camera? view;
    /// <summary>Where it rains: drops show only while the camera's centre is inside this area; everywhere if empty.</summary>
    public Collider? area;

    [NotCopied] private Transform[] _drops = Array.Empty<Transform>();
    [NotCopied] private Vector2[] _offsets = Array.Empty<Vector2>();
    [NotCopied] private float[] _speeds = Array.Empty<float>();
    [NotCopied] private uint _seed = 0x9E3779B9u;
    [NotCopied] private bool _shown = true;

    /// <summary>Whether the drops are drawn now.</summary>
    public bool Showing => _shown;

    protected override void OnFirstFrame()
    {
        if (dropTemplate == null || drops <= 0) return;
        int n = Math.Min(drops, 2000);
        _drops = new Transform[n];
        _offsets = new Vector2[n];
        _speeds = new float[n];
        var size = ViewSize();
        for (int i = 0; i < n; i++)
        {
            var copy = Instantiate(dropTemplate, Transform.Position, Transform);
            copy.SetActive(true);
            _drops[i] = copy.Transform;
            _offsets[i] = new Vector2((Next() - 0.5f) * size.X, (Next() - 0.5f) * size.Y);
            _speeds[i] = 0.75f + 0.25f * Next();
        }
        dropTemplate.SetActive(false);
        Place();
    }

    protected override void OnLateFrame()
    {
        if (_drops.Length == 0) return;
        bool show = (post == null || (post.rain && !post.isRoom)) && InArea();
        if (show != _shown)
        {
            _shown = show;
            for (int i = 0; i < _drops.Length; i++) _drops[i].GameObject.SetActive(show);
        }
        if (!show) return;

        // Drops live in camera space and wrap around the view, so the rain never runs out however far the
        // camera goes.
        float dt = Time.Delta;
        var size = ViewSize();
        var half = size * 0.5f;
        for (int i = 0; i < _offsets.Length; i++)
        {
            var o = _offsets[i];
            o.Y -= fallSpeed * _speeds[i] * dt;
            o.X += drift * _speeds[i] * dt;
            if (o.Y < -half.Y) { o.Y += size.Y; o.X = (Next() - 0.5f) * size.X; }
            if (o.X < -half.X) o.X += size.X;
            else if (o.X > half.X) o.X -= size.X;
            _offsets[i] = o;
        }
        Place();
    }

    private void Place()
    {
        var centre = Camera()?.Transform.Position ?? Transform.Position;
        for (int i = 0; i < _drops.Length; i++) _drops[i].Position = centre + _offsets[i];
    }

    private Camera? Camera() => view ?? Engine?.Render.MainCamera;

    private bool InArea()
    {
        if (area == null) return true;
        var c = Camera()?.Transform.Position ?? Transform.Position;
        var b = area.Bounds;
        return c.X >= b.Min.X && c.X <= b.Max.X && c.Y >= b.Min.Y && c.Y <= b.Max.Y;
    }

    // A margin beyond the view so drops do not pop in at its edges.
    private Vector2 ViewSize() => (Camera()?.ViewSize ?? new Vector2(37f, 18f)) + new Vector2(2f, 2f);

    // xorshift: deterministic and allocation-free.
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }
}
