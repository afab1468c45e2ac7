using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// On a transition object: its door sound (which can be muted once), switching itself off, and the two
/// black letterbox stripes, shown exactly while the in-game panel is hidden. Animation events and
/// buttons call it.
/// </summary>
public class DoorSound : Behaviour
{
    public AudioSource? doorSound;
    public GameObject? BlckStripe1;
    public GameObject? BlckStripe2;
    public GameObject? resumeUI;
    public bool quietDoorBool;

    public void DoorSoundf()
    {
        if (doorSound != null && !quietDoorBool) doorSound.Play();
        quietDoorBool = false;
    }

    public void QuietDoorBoolSet() => quietDoorBool = true;

    public void DeactiveThis() => GameObject.SetActive(false);

    public void BlackStipes()
    {
        if (BlckStripe1 != null && BlckStripe1.ActiveSelf)
        {
            resumeUI?.SetActive(true);
            BlckStripe1.SetActive(false);
            BlckStripe2?.SetActive(false);
        }
        else
        {
            resumeUI?.SetActive(false);
            BlckStripe1?.SetActive(true);
            BlckStripe2?.SetActive(true);
        }
    }
}
