using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The stage's pool of flying coins on "BoxGems". Blocks and defeated foes take an inactive coin,
/// place it, activate it and push it; a coin returns by deactivating itself.
/// </summary>
public class GemBox : Component
{
    public GameObject[] gemsToSpawn = Array.Empty<GameObject>();

    private static bool _dryReported;

    /// <summary>
    /// An inactive coin chosen at random, or null when every coin is out. Random draws first, as
    /// blocks always did; when a handful of draws all land on busy coins the pool is scanned, so a
    /// nearly empty pool never stalls the frame and a full one skips the coin (logged once).
    /// </summary>
    /// <summary>Every coin of the pool is complete by now: their animators build their state caches
    /// here, so a coin's first flight and pick-up in play allocate nothing.</summary>
    protected override void Awake()
    {
        foreach (var gem in gemsToSpawn)
            if (gem != null)
                foreach (var a in gem.GetComponentsInChildren<Animator>(includeInactive: true)) a.PrepareStates();
    }

    public GameObject? TakeInactive() => Pools.TakeInactive(gemsToSpawn, draws: 16) ?? ReportDry();

    private GameObject? ReportDry()
    {
        if (!_dryReported)
        {
            _dryReported = true;
            Log.Warning($"coin pool on '{gameObject.path}' ({gemsToSpawn.Length} coins) has no free coin; the coin is skipped");
        }
        return null;
    }

    /// <summary>Places a free coin, activates it and pushes it. False when the pool is dry.</summary>
    public bool Release(System.Numerics.Vector3 position, System.Numerics.Vector2 force)
    {
        var coin = TakeInactive();
        if (coin == null) return false;
        coin.transform.position = position;
        coin.SetActive(true);
        coin.GetComponent<Rigidbody2D>()?.AddForce(force);
        return true;
    }
}
