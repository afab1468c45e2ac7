using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// A person in a cut scene: walks to a mark as soon as it is switched on, then speaks, or fades away and
/// then speaks.
/// </summary>
public class NPC_Scene : Behaviour, IDrawGizmos
{
    [NotCopied] public Rigidbody? rb;
    [NotCopied] public Animator? anim;
    [NotCopied] public SpriteRenderer? spriteRenderer;
    /// <summary>Walking distance; recomputed from <see cref="stopSceneObject"/> when that is set.</summary>
    public float cutScene_Distance1;
    /// <summary>Walking speed, units per second.</summary>
    public float playerSpeed;
    /// <summary>Flip the walker at the start.</summary>
    public bool turn;
    /// <summary>Walk to the right (else to the left).</summary>
    public bool right;
    /// <summary>Fade time; counts down during the fade and is the sprite's alpha.</summary>
    public float fadeDuration;
    public NPC_Button? npc;
    public GameObject? resumeUI;
    /// <summary>Where the walk ends (optional).</summary>
    public Transform? stopSceneObject;
    /// <summary>A left-walker fades out at the end instead of speaking.</summary>
    public bool vanishBool;
    public float scaleX;
    /// <summary>The x where the walk ends.</summary>
    public float capDistance;
    /// <summary>Walking.</summary>
    public bool updateB;
    /// <summary>Fading.</summary>
    public bool shadeB;

    protected override void OnFirstFrame()
    {
        // 1.
        resumeUI?.SetActive(false);
        anim = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        spriteRenderer = GetComponent<SpriteRenderer>();

        // 2. Right-walkers end at the mark, left-walkers 2 units to its right.
        float x = Transform.Position.X;
        if (right)
        {
            if (stopSceneObject != null) cutScene_Distance1 = stopSceneObject.Position.X - x;
            capDistance = x + cutScene_Distance1;
        }
        else
        {
            if (stopSceneObject != null) cutScene_Distance1 = x - stopSceneObject.Position.X - 2f;
            capDistance = x - cutScene_Distance1;
        }

        // 3.
        SceneStart();
    }

    /// <summary>Starts the walk.</summary>
    public void SceneStart()
    {
        var s = Transform.LocalScale;
        scaleX = s.X;
        if (turn) Transform.LocalScale = new Vector2(-s.X, s.Y);
        updateB = true;
        anim?.SetInteger("state", 1);
    }

    protected override void OnFrame()
    {
        if (updateB) Walk();
        else if (shadeB) EndAnim();
    }

    /// <summary>One step of walking.</summary>
    public void Walk()
    {
        float x = Transform.Position.X;
        // 1.
        if (right && x < capDistance) { SetVelocity(new Vector2(playerSpeed, 0f)); return; }
        if (!right && x > capDistance) { SetVelocity(new Vector2(-playerSpeed, 0f)); return; }

        // 2.
        if (right) EndAnim();
        else if (vanishBool) EndAnim();
        else
        {
            shadeB = false;
            npc?.FirstSentence();
        }

        // 3.
        anim?.SetInteger("state", 0);
        SetVelocity(Vector2.Zero);
        updateB = false;
    }

    /// <summary>One step of fading out; at the end the person's dialogue opens and the walker is gone.</summary>
    public void EndAnim()
    {
        shadeB = true;
        fadeDuration -= Time.Delta;
        if (spriteRenderer != null)
        {
            var c = spriteRenderer.color;
            spriteRenderer.color = new Color(c.r, c.g, c.b, Math.Max(0f, fadeDuration));
        }
        if (fadeDuration > 0.01f) return;
        shadeB = false;
        npc?.FirstSentence();
        Destroy(GameObject);
    }

    private void SetVelocity(Vector2 v)
    {
        if (rb != null) rb.Velocity = v;
    }

    public void DrawGizmos() => DebugDraw.WireCircle(Transform.Position, cutScene_Distance1);
}
