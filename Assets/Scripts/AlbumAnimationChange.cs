using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The monster album's page: the selection panel's buttons open the detail page with that creature
/// animated beside its description; the back button returns to the selection.
/// </summary>
public class AlbumAnimationChange : Behaviour
{
    /// <summary>The album's creatures; the value is the portrait's int "albums".</summary>
    public enum Albums
    {
        fatMan = 0,
        snail = 1,
        bee = 2,
        whiteMushroom = 3,
        smallPlants = 4,
        oldMan = 5,
        redMushroom = 6,
        house = 7,
        // Added after the first eight: the album record has sixteen slots, so these keep it as it is.
        brute = 8,
        wizard = 9,
        snapper = 10,
    }

    /// <summary>The portrait's animation controller.</summary>
    public Animator? anim;
    public Albums albums;
    public AudioSource? click;
    /// <summary>The detail page.</summary>
    public GameObject? AlbumCanvas;
    public GameObject? StartPanel;
    public GameObject? LevelSelect;
    /// <summary>The selection panel.</summary>
    public GameObject? AlbumSelect;
    /// <summary>What all the detail texts share.</summary>
    public GameObject? AllText;
    public GameObject? FatManText;
    public GameObject? Slag;
    public GameObject? beeText;
    public GameObject? whiteM;
    public GameObject? smallPlantText;
    public GameObject? oldManText;
    public GameObject? redMText;
    public GameObject? houseText;
    public GameObject? bruteText;
    public GameObject? wizardText;
    public GameObject? snapperText;

    protected override void OnFrame()
    {
        if (anim != null) anim.SetInteger("albums", (int)albums);
    }

    public void FatmanAlbum() => Choose(FatManText, Albums.fatMan);
    public void Snaillbum() => Choose(Slag, Albums.snail);
    public void BeeAlbum() => Choose(beeText, Albums.bee);
    public void WhiteMushroom() => Choose(whiteM, Albums.whiteMushroom);
    public void SmallPlant() => Choose(smallPlantText, Albums.smallPlants);
    public void OldMan() => Choose(oldManText, Albums.oldMan);
    public void RedMushroom() => Choose(redMText, Albums.redMushroom);
    public void House() => Choose(houseText, Albums.house);
    public void BruteAlbum() => Choose(bruteText, Albums.brute);
    public void WizardAlbum() => Choose(wizardText, Albums.wizard);
    public void SnapperAlbum() => Choose(snapperText, Albums.snapper);

    private void Choose(GameObject? text, Albums which)
    {
        AlbumCanvas?.SetActive(true);
        AllText?.SetActive(true);
        click?.Play();
        AlbumSelect?.SetActive(false);
        text?.SetActive(true);
        albums = which;
    }

    /// <summary>Back to the selection panel; the last creature stays chosen.</summary>
    public void BackAl()
    {
        click?.Play();
        FatManText?.SetActive(false);
        Slag?.SetActive(false);
        beeText?.SetActive(false);
        whiteM?.SetActive(false);
        smallPlantText?.SetActive(false);
        oldManText?.SetActive(false);
        redMText?.SetActive(false);
        houseText?.SetActive(false);
        bruteText?.SetActive(false);
        wizardText?.SetActive(false);
        snapperText?.SetActive(false);
        AllText?.SetActive(false);
        AlbumCanvas?.SetActive(false);
        AlbumSelect?.SetActive(true);
    }
}
