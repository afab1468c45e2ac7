using System.Numerics;
using Lanternvale.Platform.Audio;

namespace Lanternvale.Game;

/// <summary>
/// The small monster: patrols like the brute and plays its attack when the hero steps into its sensing
/// area. Its bite hurts through a <see cref="StrikeArea"/> that the attack clip switches on.
/// </summary>
public class SmallMonster : Enemy
{
    public float lastCallTime;
    public float bottomCap;
    public float upCap;
    public float distance = 10f;
    public float jumpLength;
    public AudioSource? crock1;
    public AudioSource? crock2;
    /// <summary>Attack sound.</summary>
    public AudioSource? attack;
    public AudioSource? deaths;
    public bool turn;
    public bool walk = true;
    /// <summary>Experience given when it falls; a respawned one gives none again.</summary>
    public int XP;
    public Enemy? enemy;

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
        if ((enemy != null && enemy.dim) || !walk) return;
        var x = Transform.Position.X;

        if (x <= bottomCap) turn = true;
        if (x <= bottomCap || turn) Head(BallAndChain.Size, jumpLength);

        if (x >= upCap) turn = false;
        if (x >= upCap || !turn) Head(-BallAndChain.Size, -jumpLength);

        lastCallTime = Time.TimeSinceStart;
    }

    private void Head(float scale, float vx)
    {
        Transform.LocalScale = new Vector2(scale, BallAndChain.Size);
        if (rb != null) rb.Velocity = new Vector2(vx, 0f);
    }

    /// <summary>The hero stepped into the sensing area.</summary>
    public void Attack()
    {
        walk = false;
        anim?.SetBool("attack", true);
    }

    public void EndAttack()
    {
        walk = true;
        anim?.SetBool("attack", false);
    }

    public void AttackSound() => attack?.Play();
    public void Death() => deaths?.Play();
    public void Crock1() => crock1?.Play();
    public void Crock2() => crock2?.Play();

    /// <summary>End of the hurt clip: back to the state it was struck in.</summary>
    public void HurtOff() => EnemyState = stateInt;
}
