/*
 * Raises warnings through Captions.Tell in a Level1 loaded with captions switched on, at a point
 * left or right of the hero, and looks at the HUD boxes CaptionLeft and CaptionRight. One class
 * lays each caption out at several screen sizes and gathers every misfit before a single assert;
 * the other repeats a few captions until all have been seen, then counts allocations. Both save
 * the settings before the level loads and step a few frames before they look for the hero.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Presentation;

/// <summary>Each warning's caption reads on a dark band inside the screen at every picture size.</summary>
public sealed class CaptionBandTests
{
    /// <summary>
    /// Each text is tried on both sides, twelve captions per screen size. A new warning is only
    /// checked here once its text is in this list.
    /// </summary>
    private static readonly string[] Said = { "A plant shoots", "A wizard casts", "Rumble above", "The lift moves", "Guards alerted", "A guard spots you" };

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1480, 720)]
    [InlineData(1920, 1080)]
    public void Every_caption_sits_on_a_dark_band_that_holds_it_whole(int width, int height)
    {
        var folder = TestEngine.TempFolder();
        using var e = TestEngine.Create(dataFolder: folder);
        new AccessibilitySettings { Captions = true }.Save(e);
        e.Scenes.LoadNow("Level1");
        e.Run(3);
        e.Render.Screen.SetResolution(width, height, false);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var problems = new List<string>();
        var font = e.Ui.DefaultFont;
        foreach (var said in Said)
            foreach (var (side, box) in new[] { (-6f, "CaptionLeft"), (6f, "CaptionRight") })
            {
                // The sign of the offset from the hero's x picks the box. The layout must run
                // after the text is set, as the edges read below come from it.
                Captions.Tell(e.Scene, said, hero.Transform.Position.X + side);
                e.Ui.Layout();
                var band = e.Scene.Find("CombatCanvas/Hud/" + box)!.GetComponent<Image>()!;
                // The weights add up to 1, so a grey of 0.15 sits right on the limit. Full red
                // gives 0.2126 and fails, while full blue gives 0.0722 and passes.
                var c = band.color;
                // Dark and mostly opaque: a bright sky behind it stays behind it.
                if (c.a < 0.6f || 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b > 0.15f) problems.Add($"{box}: band {c} is not a dark band");
                var labels = new List<Text>();
                band.GameObject.GetComponentsInChildren(labels);
                foreach (var label in labels)
                {
                    // Label edges are in canvas units; the scale turns them into pixels, the unit
                    // in which the font is measured below.
                    float scale = label.GameObject.GetComponentInParent<Canvas>()!.ScaleFor(width, height);
                    float w = (label.CanvasMax.X - label.CanvasMin.X) * scale, h = (label.CanvasMax.Y - label.CanvasMin.Y) * scale;
                    label.Layout(font, w, h, scale);
                    float textH = label.LineCount * font.LineHeight * label.GlyphScale(font, scale);
                    // A second line counts as a failure even if it would fit. The 0.01 only
                    // absorbs rounding.
                    if (label.LineCount > 1 || label.PreferredWidth > w + 0.01f || textH > h + 0.01f)
                        problems.Add($"{box} at {width}x{height}: \"{label.text}\" {label.PreferredWidth:F0}x{textH:F0} px in {w:F0}x{h:F0}");
                    if (label.CanvasMin.X < band.CanvasMin.X - 0.01f || label.CanvasMax.X > band.CanvasMax.X + 0.01f) problems.Add($"{box}: \"{label.text}\" leaves its band");
                }
                // Canvas coordinates start at the middle of the screen, so half the canvas size is
                // the distance to each edge.
                var half = band.GameObject.GetComponentInParent<Canvas>()!.SizeFor(width, height) * 0.5f;
                if (band.CanvasMin.X < -half.X || band.CanvasMax.X > half.X) problems.Add($"{box} leaves the screen at {width}x{height}");
            }
        Assert.Empty(problems);
    }
}

/// <summary>Warnings that repeat, from either side, build no new text once each caption has been shown.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class CaptionAllocationTests
{
    [Fact]
    public void Captions_said_again_and_again_from_both_sides_allocate_nothing()
    {
        var folder = TestEngine.TempFolder();
        using var e = TestEngine.Create(dataFolder: folder);
        new AccessibilitySettings { Captions = true }.Save(e);
        e.Scenes.LoadNow("Level1");
        e.Run(3);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        float x = hero.Transform.Position.X;
        string[] said = { "A plant shoots", "A wizard casts", "The lift moves" };
        // Six frames go through every pairing of text and side: plant left, wizard right, lift
        // left, plant right, wizard left, lift right.
        void Frame(int f)
        {
            // Plants and the wizard take turns on one side, the lift on the other.
            Captions.Tell(e.Scene, said[f % 3], x + (f % 2 == 0 ? -6f : 6f));
            e.Step(1f / 60f);
        }
        // Ten full rounds of the six pairings, so that text built on first showing is already
        // there when the counting starts.
        for (int f = 0; f < 60; f++) Frame(f);
        // Without both boxes showing, a count of zero would prove nothing.
        Assert.True(e.Scene.Find("CombatCanvas/Hud/CaptionLeft")!.ActiveSelf && e.Scene.Find("CombatCanvas/Hud/CaptionRight")!.ActiveSelf);
        Assert.Equal(0, Allocations.InSteadyFrames(60, 120, Frame));
    }
}
