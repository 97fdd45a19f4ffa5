using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The rating request text: one object per language; each time it is enabled the player's language is shown.</summary>
public sealed class PlzRate : Component
{
    public GameObject?[] textis = Array.Empty<GameObject?>();

    protected override void OnEnable()
    {
        int id = GameMaster.langID;
        if ((uint)id >= (uint)textis.Length) id = 0;
        for (int i = 0; i < textis.Length; i++) textis[i]?.SetActive(i == id);
    }
}
