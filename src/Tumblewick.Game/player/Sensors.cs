using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Feet sensor: notices landing on a foe's weak point (the health opens its stomp window) and
/// resting on the ground layer (foes that carry one use it as their ground sensor).
/// </summary>
public class SensorBot : Component
{
    public const int GroundLayer = GameLayers.Ground;
    public bool trigEnemyHit;
    public bool trigGroundHit;
    /// <summary>Weak-point contacts only play the effect, they open no stomp window.</summary>
    public bool isStomper;
    public ParticleSystem? stompFX;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("WeakPoint"))
        {
            if (!isStomper) { trigEnemyHit = true; trigGroundHit = false; }
            stompFX?.Play();
        }
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.gameObject.layer == GroundLayer) trigGroundHit = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("WeakPoint")) { trigEnemyHit = false; trigGroundHit = false; }
        else if (other.gameObject.layer == GroundLayer) trigGroundHit = false;
        else if (other.CompareTag("Enemy")) trigGroundHit = false;
    }
}

/// <summary>Side sensor: a foe or foe fire touching the hero's body, and from which side.</summary>
public class SensorSides : Component
{
    public bool trigEnemy;
    public bool hitRight;
    public bool hitLeft;

    private void Touch(Collider2D other)
    {
        trigEnemy = true;
        if (other.transform.position.X >= transform.position.X) hitRight = true;
        else hitLeft = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Enemy") || other.CompareTag("EnemyFB")) Touch(other);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag("Enemy")) Touch(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Enemy")) trigEnemy = false;
    }
}

/// <summary>Head sensor: bumping a block from below cuts the rise; the bump sound at most every 0.3 s.</summary>
public class TopTrigger : Component
{
    public bool boxTriggered;
    public bool canHit = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Block")) return;
        if (canHit && GameMaster.isSoundOn == 0) SoundMaster.playBox = true;
        canHit = false;
        boxTriggered = true;
        // a delayed call with a delegate made once: bumping a block allocates nothing
        Invoke(nameof(HitAgain), _hitAgain ??= HitAgain, 0.3f);
    }

    private Action? _hitAgain;

    private void HitAgain() => canHit = true;
}

/// <summary>Puffs dust once, the first time its object touches something tagged "ground".</summary>
public class StompDust : Component
{
    public ParticleSystem? partiFx;
    public bool canDust = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("ground") && canDust)
        {
            canDust = false;
            partiFx?.Play();
        }
    }
}
