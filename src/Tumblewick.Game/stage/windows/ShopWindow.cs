using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The coin shop window's page switcher. The menu sets <see cref="currentShop"/> before it switches
/// the window on; each time the window comes on with page 1 the coin-goods page opens and its tab lights.
/// Any other page number leaves the pages as they are.
/// </summary>
public sealed class ShopWindow : Component
{
    public int currentShop;
    public GameObject? shopGem;
    public Color butActive = Color.White;
    public Image? shopGemButton;

    protected override void OnEnable()
    {
        if (currentShop == 1) OpenGemShop();
    }

    /// <summary>Shows the coin-goods page and lights its tab.</summary>
    public void OpenGemShop()
    {
        if (shopGemButton != null) shopGemButton.color = butActive;
        shopGem?.SetActive(true);
    }
}
