using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// On the camera: turns each background layer into a row of copies of its sprite wide enough to fill the
/// screen, wraps the copies around as the camera moves so a layer never ends, and moves each layer with the
/// camera at a rate that depends on its depth. It can also let the camera drift sideways on its own.
/// </summary>
public class backroundLoop : Behaviour
{
    public GameObject?[] levels = Array.Empty<GameObject?>();
    public Camera? mainCamera;
    public Vector2 screenBounds;
    /// <summary>Overlap between neighbouring copies, in world units.</summary>
    public float choke;
    /// <summary>Sideways drift per physics step; 0 keeps the camera where it is.</summary>
    public float scrollSpeed;
    /// <summary>Share of the parallax offset applied each frame, clamped to 0..1.</summary>
    public float smoothTime;
    public Vector3 lastScreenPosition;

    // The drift's smoothing time, seconds.
    private const float DriftSmoothTime = 0.3f;

    // A layer's position objects in hierarchy order, reused so the late step allocates nothing.
    [NotCopied] private readonly List<Transform> _children = new();

    protected override void OnFirstFrame() => StartLoop();

    /// <summary>Tiles every layer once; the only overridable step.</summary>
    protected virtual void StartLoop()
    {
        mainCamera = GetComponent<Camera>();
        screenBounds = ScreenCorner(mainCamera);
        for (int i = 0; i < levels.Length; i++)
        {
            var layer = levels[i];
            // A layer named twice is tiled once: a second pass would copy the copies, doubling each time.
            if (layer != null && Array.IndexOf(levels, layer) == i) loadChildObjects(layer);
        }
        lastScreenPosition = CameraPosition();
    }

    // The screen's top-right corner as an offset from the camera. Measured from the camera rather than the
    // world origin, so a level whose camera starts far from x = 0 still gets a row that covers the screen.
    internal static Vector2 ScreenCorner(Camera? camera)
    {
        if (camera == null) return Vector2.Zero;
        return camera.ViewSize * 0.5f;
    }

    private void loadChildObjects(GameObject layer)
    {
        var sprite = layer.GetComponent<SpriteRenderer>();
        if (sprite == null) return;

        // 1-2. How many copies fill twice the half screen; a width of 0 or less gives none.
        float objectWidth = sprite.Bounds.Size.X - choke;
        double quotient = Math.Ceiling(2.0 * screenBounds.X / objectWidth);
        if (objectWidth <= 0f || double.IsNaN(quotient) || double.IsInfinity(quotient) || quotient < 0 || quotient > 10000)
            return;
        int count = (int)quotient;

        // 3. Copies of a hidden template, so a copy never carries the copies made before it.
        var scene = layer.Scene!;
        var template = scene.Instantiate(layer, layer.Transform.Position);
        template.SetActive(false);
        float y = layer.Transform.Position.Y;
        for (int i = 0; i <= count; i++)
        {
            var copy = scene.Instantiate(template, new Vector2(objectWidth * i, y), layer.Transform);
            copy.Name = layer.Name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.SetActive(true);
        }

        // 4. Only the copies are drawn from now on.
        scene.Destroy(template);
        sprite.enabled = false;
        scene.Destroy(sprite);
    }

    protected override void OnFixedStep()
    {
        if (scrollSpeed == 0f) return;
        // A critically damped step towards p + scrollSpeed, starting from rest each step.
        float omega = 2f / DriftSmoothTime;
        float x = omega * Time.Delta;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var p = Transform.Position;
        float target = p.X + scrollSpeed;
        Transform.Position = new Vector2(target - scrollSpeed * (1f + x) * e, p.Y);
    }

    protected override void OnLateFrame()
    {
        var cam = CameraPosition();
        float blend = Math.Clamp(smoothTime, 0f, 1f);
        if (float.IsNaN(smoothTime)) blend = 0f;
        for (int i = 0; i < levels.Length; i++)
        {
            var layer = levels[i];
            if (layer == null || Array.IndexOf(levels, layer) != i) continue;
            repositionChildObjects(layer, cam.X);

            // Near layers (camera z over layer z at 1 or more) follow the camera by the blend, far ones by twice it.
            float ratio = MathF.Abs(cam.Z / DepthOf(layer));
            float factor = 2f - (float.IsNaN(ratio) ? 1f : Math.Clamp(ratio, 0f, 1f));
            float difference = cam.X - lastScreenPosition.X;
            var p = layer.Transform.Position;
            layer.Transform.Position = new Vector2(p.X + difference * factor * blend, p.Y);
        }
        lastScreenPosition = cam;
    }

    private void repositionChildObjects(GameObject layer, float cameraX)
    {
        _children.Clear();
        CollectHierarchy(layer.Transform, _children);
        if (_children.Count < 2) return;
        var first = _children[1];
        var last = _children[^1];
        var lastSprite = last.GameObject.GetComponent<SpriteRenderer>();
        if (lastSprite == null) return;
        float half = lastSprite.Bounds.Extents.X - choke;

        // At most one copy moves per layer and frame.
        if (cameraX + screenBounds.X > last.Position.X + half)
        {
            first.SetAsLastSibling();
            first.Position = new Vector2(last.Position.X + 2f * half, last.Position.Y);
        }
        else if (cameraX - screenBounds.X < first.Position.X - half)
        {
            last.SetAsFirstSibling();
            last.Position = new Vector2(first.Position.X - 2f * half, first.Position.Y);
        }
    }

    private static void CollectHierarchy(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) CollectHierarchy(t.GetChild(i), into);
    }

    private Vector3 CameraPosition()
    {
        var p = Transform.Position;
        return new Vector3(p.X, p.Y, mainCamera?.z ?? 0f);
    }

    private static float DepthOf(GameObject layer) => layer.GetComponent<Depth>()?.z ?? 0f;
}
