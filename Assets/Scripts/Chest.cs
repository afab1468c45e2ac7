using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// A treasure chest: the hero bumps into it and it opens once, shows its treasure and hands over its gem.
/// Its animation runs only while it is on screen.
/// </summary>
public class Chest : Behaviour
{
    /// <summary>One flag per album slot (taken by the chest record).</summary>
    public bool[] saveB = new bool[16];
    public Animator? anim;
    public AudioSource? chestOp;
    public AudioSource? chestPlaySong;
    public Playermovement? player3;
    public GameObject? moneyBag;
    public float moneyY;
    public int gemNum;
    /// <summary>Coins the chest holds besides its gem.</summary>
    public int coins;
    public bool[] arr = new bool[16];

    [NotCopied] private bool _opened;

    /// <summary>True once the chest has been opened.</summary>
    public bool IsOpen => _opened || (anim != null && anim.HasParameter("chestOpen") && anim.GetBool("chestOpen"));

    protected override void OnFirstFrame()
    {
        anim = GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
        player3 ??= FindObjectOfType<Playermovement>();
    }

    protected override void OnBecameVisible() { if (anim != null) anim.enabled = true; }
    protected override void OnBecameInvisible() { if (anim != null) anim.enabled = false; }

    public void chestPlay()
    {
        if (IsOpen) return;
        _opened = true;
        var p = Transform.Position;
        if (moneyBag != null) Instantiate(moneyBag, new Vector2(p.X, p.Y + moneyY));
        chestOp?.Play();
        chestPlaySong?.Stop();
        anim?.SetBool("chestOpen", true);
        player3?.ChestRock(gemNum);
        if (coins > 0) player3?.ChestMoney(coins);
    }

    /// <summary>An animation event target; nothing to do.</summary>
    public void chestopen() { }
}
