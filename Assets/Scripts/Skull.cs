using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// The death and rebirth screens: their animations call these operations to lead the hero to a rebirth
/// and to step the picture through the nine health looks.
/// </summary>
public class Skull : Behaviour
{
    public Playermovement? player1;
    public PostPr? post;
    public AudioSource? darkSoundEffect;

    public void Death() => player1?.skullDeath();
    public void RebornButton() => player1?.Reborn(1);

    public void Sat8() => post?.Sat8();
    public void Sat7() => post?.Sat7();
    public void Sat6() => post?.Sat6();
    public void Sat5() => post?.Sat5();
    public void Sat4() => post?.Sat4();
    public void Sat3() => post?.Sat3();
    public void Sat2() => post?.Sat2();
    public void Sat1() => post?.Sat1();
    public void Sat0() => post?.Sat0();

    public void DarkSound() => darkSoundEffect?.Play();

    /// <summary>Hides the screen at the end of its animation.</summary>
    public void RebornEnd() => GameObject.SetActive(false);
}
