/*
 * Checks the order in which sprites are drawn, and that a scene file can set up the drawing
 * components. The first test adds renderers by code, calls SortForDrawing itself and reads the
 * order back from the Renderers list, so nothing needs to be drawn. The second writes one good and
 * one bad scene into the fixture folder, loads both through the engine and compares the resulting
 * components, or the error, with the JSON. Both rely on the fixture's sorting layers, which run
 * Back, Default, Front.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Rendering;

public class DrawOrderTests
{
    [Fact]
    public void Renderers_draw_by_sorting_layer_then_order_in_layer_then_scene_order()
    {
        using var e = RenderFixtures.Engine();
        SpriteRenderer Add(string name, string layer, int order)
        {
            var r = e.Scene.CreateObject(name).AddComponent<SpriteRenderer>();
            r.sortingLayer = layer;
            r.orderInLayer = order;
            return r;
        }
        Add("front", "Front", -5);
        Add("default-2", "Default", 2);
        Add("back", "Back", 100);
        Add("default-1a", "Default", 1);
        Add("default-1b", "Default", 1);

        e.Render.SortForDrawing();
        // The layer outranks the number: "back" with 100 comes before "front" with -5. The two
        // renderers with equal layer and order stay in the order they were created.
        Assert.Equal(new[] { "back", "default-1a", "default-1b", "default-2", "front" }, e.Render.Renderers.Select(r => r.Name));

        // Orders changed by code take effect at the next draw.
        e.Scene.Find("default-2")!.GetComponent<SpriteRenderer>()!.orderInLayer = -1;
        // It keeps its order of 100, so within the Front layer it now lands after "front" with -5.
        e.Scene.Find("back")!.GetComponent<SpriteRenderer>()!.sortingLayer = "Front";
        e.Render.SortForDrawing();
        Assert.Equal(new[] { "default-2", "default-1a", "default-1b", "front", "back" }, e.Render.Renderers.Select(r => r.Name));
    }

    [Fact]
    public void A_scene_file_binds_the_drawing_components_and_rejects_an_unknown_sorting_layer()
    {
        var scenes = RenderFixtures.Scenes();
        File.WriteAllText(Path.Combine(scenes, "Good.json"), """
            {"objects": [
              {"name": "Cam", "tag": "MainCamera", "components": [{"type": "Camera", "fields": {"orthographicSize": 6}}, {"type": "FollowCamera", "fields": {"target": "Hero", "xDamping": 3.5}}]},
              {"name": "Hero", "position": [2, 1], "scale": [-1, 1], "components": [
                {"type": "SpriteRenderer", "fields": {"sprite": "art/sheet.json#walk", "sortingLayer": "Front", "orderInLayer": 3, "color": "#FF000080"}},
                {"type": "ImpulseSource", "fields": {"amplitude": 0.5}}]},
              {"name": "Post", "components": [{"type": "PostProcessVolume", "fields": {"profile": "data/profiles/room.json", "priority": 2}}]}
            ]}
            """);
        File.WriteAllText(Path.Combine(scenes, "Bad.json"), """
            {"objects": [{"name": "Hero", "components": [{"type": "SpriteRenderer", "fields": {"sortingLayer": "Nowhere"}}]}]}
            """);
        using var e = RenderFixtures.Engine(scenes);
        e.Scenes.LoadNow("Good");
        e.Run(2);
        var hero = e.Scene.Find("Hero")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Front", hero.sortingLayer);
        // The last two digits of #FF000080 are the alpha: 0x80 is 128 of 255, about 0.502, hence
        // the comparison to two decimals.
        Assert.Equal(0.5f, hero.color.a, 2);
        // The tag "walk" holds only frame 3, whose trimmed rectangle in the sheet is 12x14 at (50,
        // 2).
        Assert.Equal(new PixelRect(50, 2, 12, 14), hero.sprite!.Rect);
        Assert.Equal(3.5f, e.Scene.Find("Cam")!.GetComponent<FollowCamera>()!.xDamping);
        // The camera names "Hero" as its target although that object comes later in the file. It
        // already stands on the hero despite the damping of 3.5.
        Assert.Equal(new Vector2(2, 1), e.Render.MainCamera!.Transform.Position);
        Assert.Equal(-20f, e.Render.Volumes.Single().profile!.colorGrading!.saturation);

        // The bad value is reported while loading, with the field's name kept apart from the
        // message.
        var error = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Bad"));
        Assert.Equal("sortingLayer", error.Field);
        Assert.Contains("Nowhere", error.Message);
    }
}
