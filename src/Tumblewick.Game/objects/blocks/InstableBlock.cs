using System.Collections;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A falling block: stepped on, it shakes for <see cref="fallTime"/>, drops, vanishes for
/// <see cref="spawnTime"/>, comes back where it was and can fall again.
/// </summary>
public class InstableBlock : Component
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
        StartCoroutine(Fall());
    }

    private IEnumerator Fall()
    {
        anim?.SetTrigger("shake");
        if (GameMaster.isSoundOn == 0) SoundMaster.playRumble = true;
        yield return Wait.Seconds(fallTime);
        if (rigi != null) rigi.bodyType = RigidbodyType2D.Dynamic;
        yield return Wait.Seconds(0.4f);
        SetColliders(false);
        yield return Wait.Seconds(spawnTime);
        if (rigi != null) rigi.bodyType = RigidbodyType2D.Static;
        yield return Wait.Seconds(0.1f);
        if (rigi != null)
        {
            rigi.bodyType = RigidbodyType2D.Kinematic;
            rigi.velocity = Vector2.Zero;
        }
        transform.position = origPos;
        anim?.SetTrigger("spawn");
        SetColliders(true);
        yield return Wait.Seconds(0.3f);
        canTrig = true;
        if (triggi != null) triggi.triggered = false;
    }

    private void SetColliders(bool on)
    {
        if (boxi != null) boxi.enabled = on;
        if (boxo != null) boxo.enabled = on;
    }
}
