using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Head sensor: bumping a block from below cuts the rise; the bump sound at most every 0.3 s.</summary>
public class TopTrigger : Component
{
    public bool boxTriggered;
    public bool canHit = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Block)) return;
        if (canHit && GameMaster.isSoundOn == 0) SoundMaster.playBox = true;
        canHit = false;
        boxTriggered = true;
        // a delayed call with a delegate made with the sensor: bumping a block allocates nothing
        Invoke(nameof(HitAgain), _hitAgain, 0.3f);
    }

    private readonly Action _hitAgain;

    public TopTrigger() { _hitAgain = HitAgain; }

    private void HitAgain() => canHit = true;
}
