using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Walks a foe sideways and turns it at walls and, if asked, at ledges. The three sensor points
/// are children of the sprite, so mirroring the sprite on a turn moves them to the new front.
/// </summary>
public class EnemyWalker : Component
{
    public float walkSpeed = 1.5f;
    public bool facingRight;
    public Transform? groundSensor;
    public bool grounded;
    public Transform? wallSensor;
    public bool wallDetected;
    public Transform? edgeSensor;
    public bool edgeDetected;
    public bool useEdgeDetection = true;
    public bool isHit;
    public bool isDead;
    public Transform? spriteTrans;

    private int _groundMask;

    protected override void Awake() { _groundMask = 1 << GameLayers.Ground; }

    protected override void Update()
    {
        if (isDead) return;
        var from = transform.position.XY();
        if (groundSensor != null) grounded = Physics2D.Linecast(from, groundSensor.position.XY(), _groundMask);
        if (wallSensor != null)
        {
            // A foe driven backwards (a kicked shell runs at a negative speed) meets walls behind
            // its sprite: the wall test looks the way it moves.
            var end = wallSensor.position.XY();
            if (walkSpeed < 0) end.X = 2 * from.X - end.X;
            wallDetected = Physics2D.Linecast(from, end, _groundMask);
        }
        if (edgeSensor != null) edgeDetected = Physics2D.Linecast(from, edgeSensor.position.XY(), _groundMask);
        if (wallDetected) Flip();
        else if (!edgeDetected && useEdgeDetection && grounded) Flip();
    }

    public void Flip()
    {
        if (isDead) return;
        facingRight = !facingRight;
        Mirror(spriteTrans);
    }

    /// <summary>Mirrors a foe's sprite node sideways: what hangs under it (its sensors) turns with it.</summary>
    internal static void Mirror(Transform? sprite)
    {
        if (sprite == null) return;
        var s = sprite.localScale;
        sprite.localScale = new Vector3(-s.X, s.Y, s.Z);
    }

    protected override void FixedUpdate()
    {
        float dx = walkSpeed * Time.fixedDeltaTime * (facingRight ? 1f : -1f);
        if (dx != 0) transform.Translate(dx, 0);
    }
}
