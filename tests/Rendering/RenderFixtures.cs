using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Tests.Rendering;

/// <summary>Small scene folders for the drawing tests, written into a temporary folder.</summary>
public static class RenderFixtures
{
    /// <summary>
    /// A scene folder with sorting layers, a 4-frame atlas ("art/sheet.json": tags "idle" 0..1, "panel" 2,
    /// "walk" 3; frames 16x16, pivot at the feet; frame 3 trimmed), a plain image and two profiles.
    /// </summary>
    public static string Scenes()
    {
        var root = TestEngine.TempFolder();
        Directory.CreateDirectory(Path.Combine(root, "data", "profiles"));
        Directory.CreateDirectory(Path.Combine(root, "art"));
        File.WriteAllText(Path.Combine(root, "data", "layers.json"), "{\"layers\": [\"Default\", \"Ground\", \"UI\"]}");
        File.WriteAllText(Path.Combine(root, "data", "sorting_layers.json"), "{\"sortingLayers\": [\"Back\", \"Default\", \"Front\"]}");
        WritePng(Path.Combine(root, "art", "sheet.png"), 64, 16);
        WritePng(Path.Combine(root, "art", "plain.png"), 40, 20);
        File.WriteAllText(Path.Combine(root, "art", "sheet.json"), """
            {"frames": [
              {"filename": "s 0", "frame": {"x": 0, "y": 0, "w": 16, "h": 16}, "duration": 100},
              {"filename": "s 1", "frame": {"x": 16, "y": 0, "w": 16, "h": 16}, "duration": 100},
              {"filename": "s 2", "frame": {"x": 32, "y": 0, "w": 16, "h": 16}, "duration": 100},
              {"filename": "s 3", "frame": {"x": 50, "y": 2, "w": 12, "h": 14}, "spriteSourceSize": {"x": 2, "y": 2, "w": 12, "h": 14}, "sourceSize": {"w": 16, "h": 16}, "duration": 100}],
             "meta": {"image": "sheet.png", "size": {"w": 64, "h": 16},
               "frameTags": [{"name": "idle", "from": 0, "to": 1}, {"name": "panel", "from": 2, "to": 2}, {"name": "walk", "from": 3, "to": 3}],
               "slices": [{"name": "pivot", "keys": [{"frame": 0, "bounds": {"x": 0, "y": 0, "w": 16, "h": 16}, "pivot": {"x": 8, "y": 16}}]},
                          {"name": "panel", "keys": [{"frame": 2, "bounds": {"x": 0, "y": 0, "w": 16, "h": 16}, "center": {"x": 3, "y": 4, "w": 9, "h": 10}}]}]}}
            """);
        File.WriteAllText(Path.Combine(root, "data", "profiles", "room.json"), """
            {"colorGrading": {"saturation": -20, "contrast": 10, "brightness": 5, "colorFilter": "#FFEEDD"},
             "vignette": {"intensity": 0.3, "smoothness": 0.4},
             "bloom": {"enabled": true, "intensity": 1.5, "threshold": 0.8},
             "chromaticAberration": {"enabled": false, "intensity": 0.5},
             "depthOfField": {"enabled": false, "focalLength": 120}}
            """);
        File.WriteAllText(Path.Combine(root, "data", "profiles", "neutral.json"), """
            {"colorGrading": {}, "bloom": {"enabled": false}}
            """);
        return root;
    }

    public static Engine Engine(string? scenes = null) => TestEngine.Create(scenes ?? Scenes());

    /// <summary>A camera at a point (tagged as the main camera).</summary>
    public static Lanternvale.Platform.Rendering.Camera AddCamera(Engine e, Vector2 at)
    {
        var obj = e.Scene.CreateObject("Camera");
        obj.Tag = "MainCamera";
        obj.Transform.Position = at;
        return obj.AddComponent<Lanternvale.Platform.Rendering.Camera>();
    }

    /// <summary>Writes a real PNG (RGBA8) of a flat colour, or of the given pixels.</summary>
    public static void WritePng(string path, int w, int h, byte[]? rgba = null) =>
        Lanternvale.Imaging.Png.Write(path, w, h, rgba ?? Enumerable.Repeat((byte)200, w * h * 4).ToArray());

    /// <summary>Reads a PNG (our screenshots) into RGBA pixels.</summary>
    public static (int width, int height, byte[] rgba) ReadPng(string path) => Lanternvale.Imaging.Png.Read(path);
}
