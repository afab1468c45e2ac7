using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>A panel that hides the play HUD while it is open and, if asked, locks its pay button when the hero is short of coins.</summary>
public class ResumeUIRemover : Behaviour
{
    public GameObject? resumeUI;
    public bool moneyCheck;
    public int price;
    public Playermovement? player;
    public Button? payButton;

    protected override void OnEnable()
    {
        resumeUI?.SetActive(false);
        if (moneyCheck && payButton != null && player != null) payButton.interactable = player.money >= price;
    }
}
