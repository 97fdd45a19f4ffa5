using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A hint zone: while the hero stands in its trigger area its hint is shown, and it goes when he leaves.</summary>
public sealed class Tutorial : Component
{
    public GameObject? content;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Player) && content != null && !content.activeSelf) content.SetActive(true);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Player)) content?.SetActive(false);
    }
}
