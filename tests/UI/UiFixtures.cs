using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;

namespace Lanternvale.Tests.UI;

/// <summary>Mouse and fingers for UI tests, fed through the input layer like the window's.</summary>
public sealed class FakePointers : IInputBackend
{
    private readonly Dictionary<int, (Vector2 pos, bool down)> _now = new();

    public void Down(int id, Vector2 at) => _now[id] = (at, true);
    public void Move(int id, Vector2 at) => _now[id] = (at, _now.TryGetValue(id, out var p) && p.down);
    public void Up(int id) { if (_now.TryGetValue(id, out var p)) _now[id] = (p.pos, false); }

    public void Poll(InputFeed feed)
    {
        foreach (var (id, (pos, down)) in _now)
            if (id == PointerState.MouseId || down) feed.SetPointer(id, pos, down);
        foreach (var id in _now.Where(p => p.Key != PointerState.MouseId && !p.Value.down).Select(p => p.Key).ToList()) _now.Remove(id);
    }
}

public static class UiFixtures
{
    /// <summary>A font of plain metrics: 8 px lines, every glyph 5x6 with an advance of 6, spaces 4.</summary>
    public static BitmapFont Font()
    {
        var glyphs = new Dictionary<int, Glyph>();
        for (int c = 33; c < 127; c++) glyphs[c] = new Glyph(0, 0, 5, 6, 6, 1);
        glyphs[' '] = new Glyph(0, 0, 0, 0, 4, 0);
        return new BitmapFont("test", null, 8, 7, glyphs);
    }

    public static (Engine e, GameObject canvas, FakePointers pointers) Canvas()
    {
        var e = TestEngine.Create(Lanternvale.Tests.Rendering.RenderFixtures.Scenes());
        e.Ui.DefaultFont = Font();
        var pointers = new FakePointers();
        e.Input.AddBackend(pointers);
        var canvas = e.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return (e, canvas, pointers);
    }

    /// <summary>An element under a parent: anchors at one point, a size, a position in canvas units.</summary>
    public static GameObject Element(Engine e, GameObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var obj = e.Scene.CreateObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return obj;
    }

    /// <summary>A button with a plain image, recording its events in <paramref name="log"/>.</summary>
    public static Button Button(Engine e, GameObject parent, string name, Vector2 position, List<string> log, Vector2? size = null)
    {
        var obj = Element(e, parent, name, position, size ?? new Vector2(200, 100));
        obj.AddComponent<Image>();
        var b = obj.AddComponent<Button>();
        b.onPress.AddListener(() => log.Add(name + " press"));
        b.onRelease.AddListener(() => log.Add(name + " release"));
        b.onClick.AddListener(() => log.Add(name + " click"));
        return b;
    }

    /// <summary>The picture point (top-left origin) of a canvas point, for a 1480x720 picture (canvas scale 0.5).</summary>
    public static Vector2 At(float canvasX, float canvasY) => new(740 + canvasX * 0.5f, 360 - canvasY * 0.5f);
}
