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
        if (other.CompareTag(Tags.WeakPoint))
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
        if (other.CompareTag(Tags.WeakPoint)) { trigEnemyHit = false; trigGroundHit = false; }
        else if (other.gameObject.layer == GroundLayer) trigGroundHit = false;
        else if (other.CompareTag(Tags.Enemy)) trigGroundHit = false;
    }
}
