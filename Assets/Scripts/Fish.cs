using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// A pacing villager: walks to each end of its stretch and pauses there, or stands idle. For a cut scene it
/// walks a scripted stretch first and then opens its dialogue. A positive scale faces right.
/// </summary>
public class Fish : Behaviour
{
    public Rigidbody? rb;
    public Animator? anim;
    public float bottomCap;
    public float upCap;
    public float distance = 10f;
    public float jumpLength;
    /// <summary>Remaining pause at an end.</summary>
    public float idleTime;
    /// <summary>The pause length (the data's idleTime).</summary>
    public float idleTimeSave;
    public float cutScene_Distance1;
    /// <summary>Scripted walk active.</summary>
    public bool SceneBool;
    public bool left_sceneBool;
    public bool isIdleGuy;
    public float cap_scene;
    /// <summary>Scripted walk not finished.</summary>
    public bool scene_tempBool = true;
    public NPC_Button? npcButton;

    protected override void OnFirstFrame()
    {
        // 1.
        rb = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        var x = Transform.Position.X;

        // 2. A scripted walk starts moving at once.
        if (SceneBool)
        {
            cap_scene = left_sceneBool ? x - cutScene_Distance1 : x + cutScene_Distance1;
            SetAwake(true);
        }
        else SetAwake(false);

        // 3.
        bottomCap = x - distance;
        upCap = x + distance;
        idleTimeSave = idleTime;

        // 4.
        anim?.SetBool("idle", isIdleGuy);
        anim?.SetBool("walking", !isIdleGuy);
    }

    private void SetAwake(bool on)
    {
        if (anim != null) anim.enabled = on;
        if (rb != null) rb.simulated = on;
    }

    protected override void OnBecameVisible() => SetAwake(true);

    protected override void OnBecameInvisible()
    {
        if (!SceneBool) SetAwake(false);
    }

    protected override void OnFrame()
    {
        if (SceneBool)
        {
            if (left_sceneBool) Move_Left();
            else Move_Right();
        }
        else if (!isIdleGuy) Move();
    }

    /// <summary>Pacing between the ends.</summary>
    public void Move()
    {
        var x = Transform.Position.X;
        var s = Transform.LocalScale;

        // 1. Walking on.
        if (s.X > 0f && x < upCap) { Velocity(jumpLength); return; }
        if (s.X <= 0f && x > bottomCap) { Velocity(-jumpLength); return; }

        // 2. At an end: pause.
        Velocity(0f);
        anim?.SetBool("idle", true);
        anim?.SetBool("walking", false);
        idleTime -= Time.Delta;

        // 3. Turn about.
        if (idleTime <= 0.1f)
        {
            Transform.LocalScale = new Vector2(-s.X, s.Y);
            anim?.SetBool("idle", false);
            anim?.SetBool("walking", true);
            idleTime = idleTimeSave;
        }
    }

    public void Move_Left()
    {
        if (!scene_tempBool) return;
        if (Transform.Position.X > cap_scene)
        {
            var s = Transform.LocalScale;
            if (s.X > 0f) Transform.LocalScale = new Vector2(-s.X, s.Y);
            Walking();
            Velocity(-jumpLength);
        }
        else
        {
            Idle();
            scene_tempBool = false;
        }
    }

    public void Move_Right()
    {
        if (!scene_tempBool) return;
        if (Transform.Position.X < cap_scene)
        {
            var s = Transform.LocalScale;
            if (s.X < 0f) Transform.LocalScale = new Vector2(-s.X, s.Y);
            Walking();
            Velocity(jumpLength);
        }
        else
        {
            Idle();
            scene_tempBool = false;
        }
    }

    /// <summary>Stands and, at the end of a scripted walk, opens its dialogue.</summary>
    public void Idle()
    {
        anim?.SetBool("idle", true);
        anim?.SetBool("walking", false);
        Velocity(0f);
        npcButton?.DelayedFunction_DialoguePannel();
    }

    /// <summary>Back to pacing or standing (wired in the scene data).</summary>
    public void EndScene() => SceneBool = false;

    private void Walking()
    {
        anim?.SetBool("idle", false);
        anim?.SetBool("walking", true);
    }

    private void Velocity(float vx)
    {
        if (rb != null) rb.Velocity = new Vector2(vx, 0f);
    }
}
