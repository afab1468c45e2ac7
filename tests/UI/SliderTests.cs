/*
 * Checks how a slider's value is limited, announced, drawn and dragged. Setup builds a 400-wide
 * slider with a fill rectangle and a listener that logs the value at each change event. The tests
 * then set values directly or move a fake mouse, with a frame after each pointer step, and compare
 * the value, the fill and the log.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;
using static Lanternvale.Tests.UI.UiFixtures;

namespace Lanternvale.Tests.UI;

public class SliderTests
{
    private static (Engine e, Slider s, RectTransform fill, FakePointers p, List<float> changes) Setup()
    {
        var (e, canvas, p) = Canvas();
        var obj = Element(e, canvas, "Volume", Vector2.Zero, new Vector2(400, 60));
        obj.AddComponent<Image>();
        var fillObj = e.Scene.CreateObject("Fill", obj.Transform);
        var fill = fillObj.AddComponent<RectTransform>();
        // The fill starts stretched over the whole slider; the slider then shows its value by
        // moving anchorMax.X.
        fill.anchorMax = Vector2.One; fill.anchorMin = Vector2.Zero; fill.sizeDelta = Vector2.Zero;
        var s = obj.AddComponent<Slider>();
        s.fillRect = fill;
        var changes = new List<float>();
        s.onValueChanged.AddListener(() => changes.Add(s.value));
        return (e, s, fill, p, changes);
    }

    [Fact]
    public void The_value_stays_in_range_and_only_a_change_is_announced()
    {
        var (e, s, fill, _, changes) = Setup();
        s.value = 0.25f;
        s.value = 0.25f;
        s.value = 7f;
        s.SetValueWithoutNotify(0.5f);
        // The repeated 0.25 adds no entry, 7 is limited to 1, and the silent 0.5 moves the fill
        // without being logged.
        Assert.Equal(new[] { 0.25f, 1f }, changes);
        Assert.Equal(0.5f, fill.anchorMax.X);

        // A bar: the range set after the value keeps the value asked for.
        s.SetValueWithoutNotify(0f);
        changes.Clear();
        s.value = 62.5f;
        s.maxValue = 100f;
        // 62.5 was set while the maximum was still below it, so the slider has to remember the
        // request and not just the limited value.
        Assert.Equal(62.5f, s.value);
        Assert.Equal(0.625f, s.normalizedValue);
        s.wholeNumbers = true;
        s.value = 40.4f;
        Assert.Equal(40f, s.value);
        e.Dispose();
    }

    [Fact]
    public void Dragging_sets_the_value_from_the_pointer_and_a_filled_image_is_cut_to_it()
    {
        var (e, s, fill, p, changes) = Setup();
        var image = fill.GameObject.AddComponent<Image>();
        image.type = ImageType.Filled;
        // The slider spans canvas x -200..200.
        p.Down(PointerState.MouseId, At(-100, 0));
        e.Run(1);
        Assert.Equal(0.25f, s.value, 3);
        p.Move(PointerState.MouseId, At(150, 10));
        e.Run(1);
        // Canvas x 150 is 350 units from the left end at -200, and 350 / 400 = 0.875; the
        // pointer's y of 10 plays no part.
        Assert.Equal(0.875f, s.value, 3);
        Assert.Equal(0.875f, image.fillAmount, 3);
        p.Move(PointerState.MouseId, At(900, 0));
        e.Run(1);
        Assert.Equal(1f, s.value);
        p.Up(PointerState.MouseId);
        e.Run(1);
        // Rounded because the drag values are floats and the array comparison is exact. The
        // release adds no fourth entry.
        Assert.Equal(new[] { 0.25f, 0.875f, 1f }, changes.Select(c => MathF.Round(c, 3)));

        s.interactable = false;
        p.Down(PointerState.MouseId, At(-200, 0));
        e.Run(1);
        // A press at the left end would give 0 if the slider still listened.
        Assert.Equal(1f, s.value);
        e.Dispose();
    }
}
