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
    /// <summary>The hero, whose place decides whether a press rides the lift or calls it (found when empty).</summary>
    public Playermovement? player;
    /// <summary>How far above the deck (world units) the hero still counts as standing on it.</summary>
    public float boardHeight = 2f;

    // Set up at creation: a stop may report before the first frame.
    protected override void OnCreate()
    {
        goDown = false;
        goUp = false;
        rb = GetComponent<Rigidbody>();
    }

    protected override void OnFrame()
    {
        if (goDown) { rb!.Velocity = new Vector2(0f, -0.5f * speed); TakeOnHeroBelow(); }
        else if (goUp) rb!.Velocity = new Vector2(0f, 0.5f * speed);
    }

    /// <summary>How tall the hero stands (world units): a deck coming down within this of his feet reaches him.</summary>
    public float heroHeight = 2.2f;

    // A hero waiting in the shaft under a deck that comes down is taken onto it, never pressed through the
    // floor beneath (he would fall out of the level).
    private void TakeOnHeroBelow()
    {
        if (player == null || player.death) return;
        var box = GetComponent<Collider>();
        if (box == null) return;
        var b = box.Bounds;
        var p = player.Transform.Position;
        if (p.X < b.Min.X || p.X > b.Max.X) return;
        if (p.Y >= b.Max.Y - 0.05f || p.Y < b.Min.Y - heroHeight) return;
        player.Transform.Position = new Vector2(p.X, b.Max.Y);
        if (player.rb != null) player.rb.Velocity = new Vector2(player.rb.Velocity.X, 0f);
    }

    protected override void OnFirstFrame() => player ??= FindObjectOfType<Playermovement>();

    /// <summary>
    /// A press at the lift. The hero on the deck (or level with it) rides it to the other stop, or turns it
    /// round while it rides; the hero waiting at a stop above or below calls it to him, from wherever it
    /// stands or rides, so the lift can never be left out of his reach.
    /// </summary>
    public void Lift()
    {
        if (player != null && Call(player.Transform.Position.X, player.Transform.Position.Y))
        {
            cogsSound?.Play();
            return;
        }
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

    // True when the hero is off the deck, at a stop: the lift heads for him, or waits there for him.
    private bool Call(float heroX, float heroY)
    {
        var box = GetComponent<Collider>();
        if (box == null) return false;
        var b = box.Bounds;
        bool moving = goUp || goDown;
        if (heroY > b.Max.Y + boardHeight)
        {
            // Resting at the upper stop it is already at his stop.
            if (moving || !upBool) { goUp = true; goDown = false; }
            return true;
        }
        if (heroY < b.Min.Y - 1f)
        {
            if (moving || upBool) { goDown = true; goUp = false; }
            return true;
        }
        // Level with a resting lift but not on its deck: it is at his stop already, so it waits for him.
        return !moving && (heroX < b.Min.X || heroX > b.Max.X);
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
