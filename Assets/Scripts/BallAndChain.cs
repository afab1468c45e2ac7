using System.Numerics;
using Lanternvale.Platform.Audio;

namespace Lanternvale.Game;

/// <summary>
/// The brute with the ball and chain: patrols like the crawler (scale 1.7, facing right when positive) and
/// breaks off to charge and swing when the hero steps into its sensing area. The swing is animation and
/// sound; its <see cref="StrikeArea"/>, switched on by the swing clip, is what hurts the hero.
/// </summary>
public class BallAndChain : Enemy
{
    public float lastCallTime;
    public float bottomCap;
    public float upCap;
    public float distance = 10f;
    public float jumpLength;
    public AudioSource? crock1;
    public AudioSource? crock2;
    public AudioSource? deaths;
    public AudioSource? swing1;
    public AudioSource? swing2;
    public Enemy? enemy;
    /// <summary>Heading right.</summary>
    public bool turn;
    /// <summary>Patrol allowed (false during the attack).</summary>
    public bool walk = true;
    /// <summary>Experience given when it falls; a respawned one gives none again.</summary>
    public int XP;

    // The brute is drawn at this size.
    internal const float Size = 1.7f;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var x = Transform.Position.X;
        bottomCap = x - distance;
        turn = true;
        upCap = x + distance;
        enemy = GetComponent<Enemy>();
        CritterLife.FindHero(this);
    }

    protected override void OnBecameVisible() => CritterLife.Wake(this);
    protected override void OnBecameInvisible() => CritterLife.Sleep(this);

    protected override void OnFrame()
    {
        bool wasDying = dim;
        if (CritterLife.DeathCheck(this))
        {
            if (!wasDying) XP = CritterLife.Reward(this, XP);
            return;
        }
        if (Time.TimeSinceStart - lastCallTime >= Snail.Tick) Move();
    }

    public void Move()
    {
        // 1. Stopped or dying: the tick is kept and the body keeps its velocity.
        if ((enemy != null && enemy.dim) || !walk) return;
        var x = Transform.Position.X;

        if (x <= bottomCap) turn = true;
        if (x <= bottomCap || turn) Head(Size, jumpLength);

        if (x >= upCap) turn = false;
        if (x >= upCap || !turn) Head(-Size, -jumpLength);

        lastCallTime = Time.TimeSinceStart;
    }

    private void Head(float scale, float vx)
    {
        Transform.LocalScale = new Vector2(scale, Size);
        if (rb != null) rb.Velocity = new Vector2(vx, 0f);
    }

    /// <summary>The hero stepped into the sensing area.</summary>
    public void Charge()
    {
        walk = false;
        anim?.SetTrigger("charge");
    }

    /// <summary>Animation event: the charge turns into the swing.</summary>
    public void Attack() => anim?.SetBool("attack", true);

    /// <summary>Animation event: the swing is over, the patrol resumes at the next tick.</summary>
    public void EndAttack()
    {
        walk = true;
        anim?.SetBool("attack", false);
    }

    public void Death() => deaths?.Play();
    public void Swing1() => swing1?.Play();
    public void Swing2() => swing2?.Play();
    public void Crock1() => crock1?.Play();
    public void Crock2() => crock2?.Play();

    /// <summary>End of the hurt clip: back to the state it was struck in.</summary>
    public void HurtOff() => EnemyState = stateInt;
}
