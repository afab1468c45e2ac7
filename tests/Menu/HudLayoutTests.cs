/*
 * Opens Level1 in a test engine and measures the HUD boxes named in Boxes at several picture
 * sizes. The boxes are shown together, the resolution is set, and Layout is run before any
 * rectangle is read, because CanvasMin and CanvasMax depend on that layout. One pass then compares
 * each box with the canvas edges, and a second compares each pair once.
 */
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Menu;

/// <summary>The level HUD's strips and buttons keep apart and on screen at every picture size.</summary>
public sealed class HudLayoutTests
{
    private static readonly string[] Boxes =
    {
        "CombatCanvas/Hud/Panel", "CombatCanvas/Hud/QuestBack", "CombatCanvas/Hud/SideQuest0", "CombatCanvas/Hud/SideQuest1",
        "CombatCanvas/Hud/Items/InfoButton", "CombatCanvas/Hud/Items/LetterButton", "CombatCanvas/Hud/Items/BagButton",
        "CombatCanvas/Hud/Items/PauseButton", "CombatCanvas/Hud/Items/Letter2Button", "CombatCanvas/Hud/Items/Letter3Button",
        "CombatCanvas/Hud/Items/SlotBack",
    };

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1480, 720)]
    [InlineData(1920, 1080)]
    public void Quest_strips_panels_and_buttons_never_overlap(int width, int height)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(3);
        // Boxes are switched on whatever the level start left hidden, so the check covers them
        // showing together.
        foreach (var path in Boxes) e.Scene.Find(path)!.SetActive(true);
        e.Render.Screen.SetResolution(width, height, false);
        e.Ui.Layout();
        var rects = Boxes.Select(p => (p, g: e.Scene.Find(p)!.GetComponent<Graphic>()!)).ToList();
        // Half the canvas size, because box corners are compared with minus and plus this value,
        // measured from the canvas centre.
        var canvas = e.Scene.Find("CombatCanvas")!.GetComponent<Canvas>()!.SizeFor(width, height) * 0.5f;
        foreach (var (p, g) in rects)
        {
            Assert.True(g.CanvasMin.X >= -canvas.X && g.CanvasMax.X <= canvas.X && g.CanvasMin.Y >= -canvas.Y && g.CanvasMax.Y <= canvas.Y, $"{p} leaves the screen");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, ga) = rects[i];
                var (b, gb) = rects[j];
                // One gap on either axis is enough. Touching edges pass: a box ending at 100 is
                // apart from one starting at 100.
                bool apart = ga.CanvasMax.X <= gb.CanvasMin.X || gb.CanvasMax.X <= ga.CanvasMin.X || ga.CanvasMax.Y <= gb.CanvasMin.Y || gb.CanvasMax.Y <= ga.CanvasMin.Y;
                Assert.True(apart, $"{a} and {b} overlap at {width}x{height}");
            }
    }
}
