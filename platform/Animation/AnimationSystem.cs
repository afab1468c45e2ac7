using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Animation;

/// <summary>
/// Advances every enabled <see cref="Animator"/> of the scene once per frame (after the timed sequences),
/// and registers the animation asset kinds (atlases, clip files, controllers) with the engine's assets.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    // Animators switched off mid-frame leave a hole; holes are closed after the frame's pass.
    private readonly List<Animator?> _animators = new();
    private int _holes;
    private bool _advancing;

    /// <summary>True while the animators are being advanced (events run inside this).</summary>
    internal bool Advancing => _advancing;

    internal AnimationSystem(Engine engine)
    {
        _engine = engine;
        RegisterAssets(engine.Assets);
    }

    /// <summary>Lets scene fields of type <see cref="SpriteAtlas"/>, <see cref="AnimationClipSet"/> and <see cref="AnimatorController"/> bind from paths.</summary>
    public static void RegisterAssets(AssetRegistry assets)
    {
        assets.Register<SpriteAtlas>(SpriteAtlas.Load);
        assets.Register<AnimationClipSet>(AnimationClipSet.Load);
        assets.Register<AnimatorController>(AnimatorController.Load);
    }

    /// <summary>Animators that advance each frame.</summary>
    public int ActiveCount => _animators.Count - _holes;

    internal void Register(Animator a)
    {
        if (a.Slot >= 0) return;
        a.Slot = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (a.Slot < 0) return;
        _animators[a.Slot] = null;
        a.Slot = -1;
        _holes++;
    }

    internal void Advance(float gameDelta)
    {
        float unscaled = _engine.Time.UnscaledDelta;
        if (_holes > 0) Compact();
        _advancing = true;
        // Animators switched on by an event start with the next frame.
        int count = _animators.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var a = _animators[i];
                if (a == null) continue;
                a.Tick(a.unscaledTime ? unscaled : gameDelta);
            }
        }
        finally
        {
            _advancing = false;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            a.Slot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }

    internal void Clear()
    {
        foreach (var a in _animators) if (a != null) a.Slot = -1;
        _animators.Clear();
        _holes = 0;
    }
}
