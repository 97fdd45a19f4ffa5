using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// On a foe made during play from a template (the walker a lord leaves): once the foe has been
/// taken out of the stage it is never used again, so it is destroyed, with its pop-ups beside it.
/// </summary>
public class SpawnedCopy : Component
{
    public GameObject[] alongWith = Array.Empty<GameObject>();

    protected override void OnDisable()
    {
        if (!gameObject.isAlive) return;
        foreach (var g in alongWith) if (g != null && g.isAlive) GameObject.Destroy(g);
        GameObject.Destroy(gameObject);
    }
}
