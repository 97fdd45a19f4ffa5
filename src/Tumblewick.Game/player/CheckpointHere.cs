using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>What a random-stage segment's probe offers a checkpoint marker.</summary>
public interface ICheckpointProbe
{
    bool spawnCheckP { get; set; }
}

/// <summary>A checkpoint marker inside a random-stage segment: tells the segment's probe to place a checkpoint, then goes.</summary>
public class CheckpointHere : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.CpSpawn)) return;
        if (other.GetComponentInParent<ICheckpointProbe>() is { } probe) probe.spawnCheckP = true;
        GameObject.Destroy(gameObject);
    }
}
