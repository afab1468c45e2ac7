using System.Numerics;
using Lanternvale.Platform.Audio;

namespace Lanternvale.Game;

/// <summary>
/// The crawler: heads right and left between its ends, refreshing its velocity every 0.3 s of game time.
/// Its art faces left, so heading right shows a negative scale.
/// </summary>
public class Snail : Enemy
{
    public float lastCallTime;
    /// <summary>Left end.</summary>
    public float bottomCap;
    /// <summary>Right end.</summary>
    public float upCap;
    public float distance = 10f;
    public float jumpLength;
    public AudioSource? crock;
    /// <summary>Heading right.</summary>
    public bool turn;
    public Enemy? enemy;

    // The patrol refreshes at most this often.
    internal const float Tick = 0.3f;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var x = Transform.Position.X;
        bottomCap = x - distance;
        upCap = x + distance;
        turn = true;
        enemy = GetComponent<Enemy>();
        CritterLife.FindHero(this);
    }

    protected override void OnBecameVisible() => CritterLife.Wake(this);
    protected override void OnBecameInvisible() => CritterLife.Sleep(this);

    protected override void OnFrame()
    {
        if (CritterLife.DeathCheck(this)) return;
        if (Time.TimeSinceStart - lastCallTime >= Tick) Move();
    }

    public void Move()
    {
        // 1. A dying snail does not use up the tick.
        if (enemy != null && enemy.dim) return;
        var x = Transform.Position.X;

        // 2.
        if (x <= bottomCap) turn = true;
        if (x <= bottomCap || turn) Head(-1f, jumpLength);

        // 3. Wins over step 2 when both apply.
        if (x >= upCap) turn = false;
        if (x >= upCap || !turn) Head(1f, -jumpLength);

        // 4.
        lastCallTime = Time.TimeSinceStart;
    }

    private void Head(float scale, float vx)
    {
        Transform.LocalScale = new Vector2(scale, 1f);
        if (rb != null) rb.Velocity = new Vector2(vx, 0f);
    }

    public void Crock() => crock?.Play();

    /// <summary>End of the hurt clip: back to the state it was struck in.</summary>
    public void HurtOff() => EnemyState = stateInt;
}
