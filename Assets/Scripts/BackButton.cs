using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Closes a small notice: its text and its own back button.</summary>
public class BackButton : Behaviour
{
    public GameObject? back;
    public GameObject? Txt;

    public void Back()
    {
        Txt?.SetActive(false);
        back?.SetActive(false);
    }
}
