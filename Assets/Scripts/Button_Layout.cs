using System.Numerics;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// Large or small on-screen buttons. In the menu's layout panel (<see cref="edit"/> set) the choice is
/// saved and the two choice buttons offer the other size; in a level it lasts until the scene is left.
/// </summary>
public class Button_Layout : Behaviour
{
    public GameObject? left;
    public GameObject? right;
    public GameObject? jump;
    public GameObject? scroll;
    public GameObject? sword;
    public GameObject? shield;
    public Button? zoomInButton;
    public Button? zoomOutButton;
    public Playermovement? player;
    /// <summary>Scale of the large buttons.</summary>
    public float scale = 1.3f;
    public bool edit;
    public AudioSource? click;

    protected override void OnFirstFrame()
    {
        // A level's HUD template cannot name the level's hero: it finds the one of the scene.
        player ??= FindObjectOfType<Playermovement>();
        if (player == null) return;
        bool large = player.isLarge;
        if (large) Large(); else Small();
        if (edit) OfferOther(large);
    }

    public void Large__Button()
    {
        click?.Play();
        player!.isLarge = true;
        // Runs after isLarge has changed, so the new choice is already in place when saving.
        if (edit) player.SavingBloom();
        Large();
        if (edit) OfferOther(true);
    }

    public void Small__Button()
    {
        click?.Play();
        player!.isLarge = false;
        if (edit) player.SavingBloom();
        Small();
        if (edit) OfferOther(false);
    }

    private void OfferOther(bool large)
    {
        // Only the size not in use can be pressed: when large is true, zoomInButton is off and
        // zoomOutButton is on.
        if (zoomInButton != null) zoomInButton.interactable = !large;
        if (zoomOutButton != null) zoomOutButton.interactable = large;
    }

    private void Large()
    {
        var s = new Vector2(scale, scale);
        Place(left, -1175, -439, s);
        Place(right, -741, -439, s);
        Place(jump, 784, -94, s);
        Place(scroll, 784, -498, s);
        Place(sword, 421, -299, s);
        Place(shield, 1150, -299, s);
    }

    private void Small()
    {
        // Small ignores the scale field and uses exactly 1, so changing that field affects only
        // the large set.
        var s = Vector2.One;
        Place(left, -1208, -496, s);
        Place(right, -852, -496, s);
        Place(jump, 941, -218, s);
        Place(scroll, 941, -555, s);
        Place(sword, 631, -396, s);
        Place(shield, 1254, -396, s);
    }

    private static void Place(GameObject? button, float x, float y, Vector2 scale)
    {
        // An unassigned control is skipped and the others are still placed.
        if (button == null) return;
        button.Transform.LocalPosition = new Vector2(x, y);
        button.Transform.LocalScale = scale;
    }
}
