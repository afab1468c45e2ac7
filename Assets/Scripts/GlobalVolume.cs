using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// A second post-processing volume, independent of the room's: a depth-of-field blur that grows behind the
/// pause menu and shrinks after it, and two toggles for chromatic aberration and strong desaturation.
/// </summary>
public class GlobalVolume : Behaviour
{
    public float pNum;
    /// <summary>Chromatic-aberration intensity applied before the first frame.</summary>
    public float cNum;
    /// <summary>Saturation applied before the first frame.</summary>
    public float bNum;
    public PostProcessVolume? volume;
    public bool post;
    public bool postB;
    public bool blurB;
    public bool noBlurB;
    /// <summary>Blur amount, 0 to 0.5.</summary>
    public float blurN;

    private PostProcessProfile? Profile => volume?.profile;

    protected override void OnFirstFrame()
    {
        blurN = 0f;
        var p = Profile;
        if (p?.chromaticAberration != null) p.chromaticAberration.intensity = cNum;
        if (p?.colorGrading != null) p.colorGrading.saturation = bNum;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;

        // The blur opens to a focal length of 250 in half a second of game time.
        if (blurB)
        {
            if (blurN <= 0.5f)
            {
                SetFocalLength(blurN * 500f);
                blurN += dt;
            }
            else
            {
                blurN = 0.5f;
                blurB = false;
            }
        }

        if (noBlurB)
        {
            if (blurN > 0f)
            {
                SetFocalLength(blurN * 500f);
                blurN -= dt;
            }
            else
            {
                // Closed all the way: the last step's focal length would otherwise stay as a faint blur.
                blurN = 0f;
                SetFocalLength(0f);
                noBlurB = false;
            }
        }
    }

    public void PauseButton() => blurB = true;

    public void ResumeButton() => noBlurB = true;

    public void Mushroom()
    {
        var ca = Profile?.chromaticAberration;
        if (ca != null) ca.intensity = post ? 0f : 1f;
        post = !post;
    }

    public void Black()
    {
        var cg = Profile?.colorGrading;
        if (cg != null) cg.saturation = postB ? -16.2f : -73f;
        postB = !postB;
    }

    private void SetFocalLength(float value)
    {
        var dof = Profile?.depthOfField;
        if (dof != null) dof.focalLength = value;
    }
}
