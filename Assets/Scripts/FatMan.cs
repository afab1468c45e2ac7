using System.Numerics;
using Lanternvale.Platform.Audio;

namespace Lanternvale.Game;

/// <summary>
/// A walking critter: walks to one end of its stretch, pauses 1.5 s, turns about and walks to the other.
/// It has no attack of its own; the hero can strike it through the enemy base.
/// </summary>
public class FatMan : Enemy
{
    public float leftCap;
    public float rightCap;
    /// <summary>Half the patrol length.</summary>
    public float distance = 6f;
    /// <summary>Walking speed.</summary>
    public float jumpLength = 10f;
    /// <summary>Vertical velocity held while walking.</summary>
    public float jumpHight;
    public AudioSource? crock;
    /// <summary>Remaining pause at a turn.</summary>
    public float idleTime = 1.5f;
    public Enemy? enemy;
    /// <summary>Walking left; it walks right first.</summary>
    public bool facingLeft;

    // The fixed pause at each end.
    private const float PauseAtEnd = 1.5f;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var x = Transform.Position.X;
        leftCap = x - distance;
        rightCap = x + distance;
        enemy = GetComponent<Enemy>();
        CritterLife.FindHero(this);
    }

    protected override void OnBecameVisible() => CritterLife.Wake(this);
    protected override void OnBecameInvisible() => CritterLife.Sleep(this);

    protected override void OnFrame()
    {
        if (CritterLife.DeathCheck(this)) return;

        // 1. Pausing at an end.
        if (anim != null && anim.GetBool("idle") && idleTime > 0f)
        {
            idleTime -= Time.Delta;
            Move();
            return;
        }

        // 2.
        anim?.SetBool("idle", false);
        Move();
    }

    /// <summary>The patrol step.</summary>
    public void Move()
    {
        // 1.
        if (enemy != null && enemy.dim) return;
        if (anim != null && anim.GetBool("idle")) return;

        // 2. Every walking step restarts the pause length.
        idleTime = PauseAtEnd;

        var x = Transform.Position.X;
        float sx = Transform.LocalScale.X;
        if (facingLeft)
        {
            // 3.
            if (x > leftCap)
            {
                if (sx == 1f) return;
                Walk(-jumpLength);
            }
            else TurnAbout(false, 1f);
        }
        else
        {
            // 4.
            if (x < rightCap)
            {
                if (sx == -1f) return;
                Walk(jumpLength);
            }
            else TurnAbout(true, -1f);
        }
    }

    private void Walk(float vx)
    {
        anim?.SetBool("idle", false);
        anim?.SetBool("walking", true);
        if (rb != null) rb.Velocity = new Vector2(vx, jumpHight);
    }

    private void TurnAbout(bool left, float scale)
    {
        anim?.SetBool("idle", true);
        anim?.SetBool("walking", false);
        facingLeft = left;
        Transform.LocalScale = new Vector2(scale, 1f);
    }

    /// <summary>Animation event: the critter's call.</summary>
    public void Crock() => crock?.Play();

    /// <summary>End of the hurt clip: back to the state it was struck in.</summary>
    public void HurtOff() => EnemyState = stateInt;
}
