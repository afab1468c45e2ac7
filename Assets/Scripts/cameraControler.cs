using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Keeps its object on the hero's position.</summary>
public class cameraControler : Behaviour
{
    public Transform? player;

    protected override void OnFrame() => Follow();

    /// <summary>Moves this object onto the hero.</summary>
    public void Follow()
    {
        if (player != null) Transform.Position = player.Position;
    }
}
