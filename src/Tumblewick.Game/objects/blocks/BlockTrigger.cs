using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The trigger zone of a block. It only records what touched it; the block polls the flags.
/// A bump from below ("KillBox"), a fireball or an enemy fireball counts as a hit; the stomp
/// attack's box ("Killbox2") as a stomp. As the step sensor of a falling block it reacts to the
/// hero alone.
/// </summary>
public class BlockTrigger : Component
{
    public bool beFallblock;
    public bool triggered;
    public bool triggeredStomp;
    public bool destroyyourself;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        switch (other.tag)
        {
            case Tags.KillBox:
                Hit();
                break;
            case Tags.Killbox2:
                triggeredStomp = true;
                gameObject.SetActive(false);
                break;
            case Tags.FireBall:
            case Tags.EnemyFB:
                if (!beFallblock) Hit();
                break;
            case Tags.Player:
                if (beFallblock) triggered = true;
                break;
        }
    }

    private void Hit()
    {
        triggered = true;
        if (destroyyourself) gameObject.SetActive(false);
    }
}
