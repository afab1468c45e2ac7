using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Steps through a list of objective objects, showing one at a time.</summary>
public class ObjectiveChanger : Behaviour
{
    public GameObject?[] objectiveList = Array.Empty<GameObject?>();
    /// <summary>Index of the next objective to show.</summary>
    public int number;

    public void GameObjectChanger()
    {
        if (number != 0 && number - 1 < objectiveList.Length) objectiveList[number - 1]?.SetActive(false);
        if (number >= 0 && number < objectiveList.Length)
        {
            objectiveList[number]?.SetActive(true);
            number += 1;
        }
    }

    public void GameObjectChanger_skip() => number += 1;
}
