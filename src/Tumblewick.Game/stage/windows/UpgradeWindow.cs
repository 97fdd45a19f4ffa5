using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The fold-out upgrade panel: one arrow opens it, the other folds it away again.
/// </summary>
public sealed class UpgradeWindow : Component
{
    public GameObject? buttonArrowDown, buttonArrowUp;
    public Animator? anim;
    public bool isOpen;

    /// <summary>Flips the panel open or closed (the arrow buttons call it).</summary>
    public void OpenUpgrades()
    {
        isOpen = !isOpen;
        if (isOpen)
        {
            anim?.SetTrigger("open");
            buttonArrowDown?.SetActive(false);
            buttonArrowUp?.SetActive(true);
        }
        else
        {
            anim?.SetTrigger("close");
            buttonArrowDown?.SetActive(true);
            buttonArrowUp?.SetActive(false);
        }
    }
}
