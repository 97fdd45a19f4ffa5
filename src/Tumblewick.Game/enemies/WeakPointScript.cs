using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A foe's weak point: every hit reaches the foe through it. It only raises flags (a mailbox);
/// the foe's controller reads and clears them in its next frame.
/// </summary>
public class WeakPointScript : Component
{
    public bool hitFire;
    public bool isSpikey;
    public bool hitEFire;
    public bool hitPlayer;
    public bool hitBox;
    public bool canbeHit;
    public bool canBoost = true;
    public bool hasParticle;
    public bool playerStomped;
    public ParticleSystem? partFX;
    public Rigidbody2D? playerRigi;
    /// <summary>The foe's hurt box: off from the step a jump or stomp lands on this weak point, so the
    /// foe that was jumped on hurts nobody (its controller decides in its next frame what follows).</summary>
    public Collider2D? hurtBox;

    /// <summary>The push the hero gets when bouncing off a foe.</summary>
    public static readonly Vector2 BounceForce = new(0, 1300);

    protected override void Start()
    {
        playerRigi = GameObject.Find(ObjectNames.Player)?.GetComponent<Rigidbody2D>();
        canbeHit = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        switch (other.tag)
        {
            case Tags.EnemyKill:
                if (!canbeHit || isSpikey) return;
                hitPlayer = true;
                canbeHit = false;
                if (hurtBox != null) hurtBox.enabled = false;
                other.GetComponentInParent<PlayerHealth>()?.OpenStompWindow();
                if (canBoost)
                {
                    canBoost = false;
                    playerRigi ??= GameObject.Find(ObjectNames.Player)?.GetComponent<Rigidbody2D>();
                    if (playerRigi != null)
                    {
                        playerRigi.velocity = Vector2.Zero;
                        playerRigi.AddForce(BounceForce);
                    }
                }
                if (hasParticle) partFX?.Play();
                break;
            case Tags.EnemyKillerer:
                if (!canbeHit) return;
                canbeHit = false;
                playerStomped = true;
                if (hurtBox != null) hurtBox.enabled = false;
                if (hasParticle) partFX?.Play();
                break;
            case Tags.FireBall:
                hitFire = true;
                break;
            case Tags.EnemyFB:
                hitEFire = true;
                break;
            case Tags.BoxKiller:
                if (!canbeHit) return;
                hitBox = true;
                canbeHit = false;
                break;
        }
    }

    public void Destroy() => gameObject.SetActive(false);
    public void DestroyFast() => gameObject.SetActive(false);
}
