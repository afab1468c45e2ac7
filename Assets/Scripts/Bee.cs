using System.Numerics;
using Lanternvale.Platform.Audio;

namespace Lanternvale.Game;

/// <summary>The flyer: up and down between its ends on a 0.3 s tick; it never turns its sprite.</summary>
public class Bee : Enemy
{
    /// <summary>Lower end.</summary>
    public float bottomCap;
    public float lastCallTime;
    /// <summary>Upper end.</summary>
    public float upCap;
    public float distance = 10f;
    /// <summary>Vertical speed.</summary>
    public float jumpHight;
    public AudioSource? crock;
    public Enemy? enemy;
    /// <summary>Heading up.</summary>
    public bool turn;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var y = Transform.Position.Y;
        bottomCap = y - distance;
        upCap = y + distance;
        turn = true;
        enemy = GetComponent<Enemy>();
        CritterLife.FindHero(this);
    }

    protected override void OnBecameVisible() => CritterLife.Wake(this);
    protected override void OnBecameInvisible() => CritterLife.Sleep(this);

    protected override void OnFrame()
    {
        if (CritterLife.DeathCheck(this)) return;
        if (Time.TimeSinceStart - lastCallTime >= Snail.Tick) Move();
    }

    public void Move()
    {
        if (enemy != null && enemy.dim) return;
        var y = Transform.Position.Y;

        if (y <= bottomCap) turn = true;
        if (y <= bottomCap || turn) Fly(jumpHight);

        if (y >= upCap) turn = false;
        if (y >= upCap || !turn) Fly(-jumpHight);

        lastCallTime = Time.TimeSinceStart;
    }

    private void Fly(float vy)
    {
        if (rb != null) rb.Velocity = new Vector2(0f, vy);
    }

    public void Crock() => crock?.Play();

    /// <summary>End of the hurt clip: back to the state it was struck in.</summary>
    public void HurtOff() => EnemyState = stateInt;
}
