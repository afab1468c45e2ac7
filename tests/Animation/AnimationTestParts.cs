using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;

namespace Lanternvale.Tests.Animation;

/// <summary>Receives the fixture clips' events and writes down what it was told, in order.</summary>
public sealed class ClipEventRecorder : Behaviour
{
    public readonly List<string> Calls = new();
    public void Step(int n) => Calls.Add("Step" + n);
    public void Hit() => Calls.Add("Hit");
    public void Done() => Calls.Add("Done");
}

/// <summary>The same operations without allocating (for the allocation check).</summary>
public sealed class EventCounter : Behaviour
{
    public int Count;
    public void Step(int n) => Count++;
    public void Hit() => Count++;
    public void Done() => Count++;
}

/// <summary>Stands in for a sprite renderer: keeps the frame, colour and alpha the animator writes.</summary>
public sealed class FrameProbe : Behaviour, ISpriteFrameTarget, IColorTarget, IAlphaTarget
{
    public SpriteAtlas? Atlas;
    public int Frame = -1;
    public int FrameChanges;
    public Color Color;
    public float Alpha = -1f;

    public void SetFrame(SpriteAtlas atlas, int frameIndex) { Atlas = atlas; Frame = frameIndex; FrameChanges++; }
    public void ApplyAnimatedColor(Color color) => Color = color;
    public void ApplyAnimatedAlpha(float alpha) => Alpha = alpha;
}
