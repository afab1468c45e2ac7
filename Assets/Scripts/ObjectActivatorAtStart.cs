using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Switches a list of objects on each time it is enabled, in list order.</summary>
public class ObjectActivatorAtStart : Behaviour
{
    public List<GameObject?> gameObjectCollector = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < gameObjectCollector.Count; i++) gameObjectCollector[i]?.SetActive(true);
    }
}
