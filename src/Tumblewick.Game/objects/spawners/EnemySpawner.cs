using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// An ambush: its foes, placed in the stage, are kept out of it (inactive) from the start until the
/// hero first enters its zone; then the zone switches itself off, so it opens once, and every foe
/// comes in.
/// </summary>
public class EnemySpawner : Component
{
    public GameObject?[] foes = Array.Empty<GameObject?>();
    public BoxCollider2D? boxi;

    protected override void Awake()
    {
        boxi ??= GetComponent<BoxCollider2D>();
        foreach (var f in foes) f?.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || (boxi != null && !boxi.enabled)) return;
        if (boxi != null) boxi.enabled = false;
        foreach (var f in foes) f?.SetActive(true);
    }
}
