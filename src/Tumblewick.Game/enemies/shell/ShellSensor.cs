using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A kick sensor on one side of a shell: the hero's striking trigger ("EnemyKill") fires it, once.</summary>
public class ShellSensor : Component
{
    public bool gotHit;
    public bool cangethit = true;
    public BoxCollider2D? boxi;

    protected override void Start() { boxi ??= GetComponent<BoxCollider2D>(); }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!cangethit || !other.CompareTag(Tags.EnemyKill)) return;
        boxi ??= GetComponent<BoxCollider2D>();
        if (boxi != null) boxi.enabled = false;
        gotHit = true;
        cangethit = false;
    }
}
