using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>A start-up-only form of the background tiling: it measures the screen and names its layers in the log.</summary>
public class loop : Behaviour
{
    public GameObject?[] levels = Array.Empty<GameObject?>();
    public Camera? mainCamera;
    public Vector2 screenBounds;

    protected override void OnFirstFrame()
    {
        mainCamera = GetComponent<Camera>();
        screenBounds = backroundLoop.ScreenCorner(mainCamera);
        for (int i = 0; i < levels.Length; i++)
        {
            var layer = levels[i];
            if (layer != null) Game.Log.Debug(layer.Name);
        }
    }
}
