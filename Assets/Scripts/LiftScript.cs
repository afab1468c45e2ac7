using System.Numerics;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>A lift platform that rides between a stop tagged "UpLevel" and one tagged "DownLevel" when told to.</summary>
public class LiftScript : Behaviour
{
    /// <summary>The lift stands at, or last reached, the upper stop.</summary>
    public bool upBool;
    public bool goDown;
    public bool goUp;
    /// <summary>The lift moves at half this value.</summary>
    public float speed;
    public Rigidbody? rb;
    public AudioSource? cogsSound;
    public AudioSource? liftStopSound;

    // Set up at creation: a stop may report before the first frame.
    protected override void OnCreate()
    {
        goDown = false;
        goUp = false;
        rb = GetComponent<Rigidbody>();
    }

    protected override void OnFrame()
    {
        if (goDown) rb!.Velocity = new Vector2(0f, -0.5f * speed);
        else if (goUp) rb!.Velocity = new Vector2(0f, 0.5f * speed);
    }

    /// <summary>Sends the lift to the other stop, or turns it round while it rides.</summary>
    public void Lift()
    {
        if (MathF.Abs(rb!.Velocity.Y) > 0.5f)
        {
            if (goUp) { goDown = true; goUp = false; }
            else { goDown = false; goUp = true; }
        }
        else if (upBool) goDown = true;
        else goUp = true;
        cogsSound?.Play();
        Captions.Tell(GameObject.Scene, "The lift moves", Transform.Position.X);
    }

    protected override void OnTriggerStart(Collider other)
    {
        if (other.CompareTag("UpLevel")) Arrive(upper: true);
        else if (other.CompareTag("DownLevel")) Arrive(upper: false);
    }

    private void Arrive(bool upper)
    {
        liftStopSound?.Play();
        rb!.Velocity = Vector2.Zero;
        upBool = upper;
        goDown = false;
        goUp = false;
        cogsSound?.Stop();
    }
}
