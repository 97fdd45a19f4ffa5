using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A falling block: stepped on, it shakes for <see cref="fallTime"/>, drops, vanishes for
/// <see cref="spawnTime"/>, comes back where it was and can fall again.
/// </summary>
public class InstableBlock : Component, IStepped
{
    public BlockTrigger? triggi;
    public float spawnTime = 3f, fallTime = 1f;
    public BoxCollider2D? boxi, boxo;
    public bool canTrig;
    public Vector3 origPos;
    public Animator? anim;
    public Rigidbody2D? rigi;

    protected override void Start()
    {
        canTrig = true;
        rigi ??= GetComponent<Rigidbody2D>();
        anim ??= GetComponent<Animator>();
        origPos = transform.position;
    }

    protected override void Update()
    {
        if (triggi == null || !triggi.triggered || !canTrig) return;
        canTrig = false;
        triggi.triggered = false;
        StepSequence.Start(this, 0);
    }

    /// <summary>The fall, as steps of a pooled sequence (a block falls again and again: it allocates nothing).</summary>
    public float Step(int sequence, ref int step)
    {
        switch (step++)
        {
            case 0:
                anim?.SetTrigger("shake");
                if (GameMaster.isSoundOn == 0) SoundMaster.playRumble = true;
                return fallTime;
            case 1:
                if (rigi != null) rigi.bodyType = RigidbodyType2D.Dynamic;
                return 0.4f;
            case 2:
                SetColliders(false);
                return spawnTime;
            case 3:
                if (rigi != null) rigi.bodyType = RigidbodyType2D.Static;
                return 0.1f;
            case 4:
                if (rigi != null)
                {
                    rigi.bodyType = RigidbodyType2D.Kinematic;
                    rigi.velocity = Vector2.Zero;
                }
                transform.position = origPos;
                anim?.SetTrigger("spawn");
                SetColliders(true);
                return 0.3f;
            default:
                canTrig = true;
                if (triggi != null) triggi.triggered = false;
                return StepSequence.End;
        }
    }

    private void SetColliders(bool on)
    {
        if (boxi != null) boxi.enabled = on;
        if (boxo != null) boxo.enabled = on;
    }
}
