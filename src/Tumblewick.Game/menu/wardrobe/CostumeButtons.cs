using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Marks a wardrobe catalogue button as owned (the mark shown, bright) or for sale (the price shown, dimmed).</summary>
public sealed class CostumeButtons : Component
{
    public int costumeID;
    public bool isjacket;
    /// <summary>The owned mark.</summary>
    public GameObject? purchased;
    public GameObject? priceTag;
    public Image? butImage;
    public Color enCol = Color.White, disCol = Color.Gray;

    protected override void Update()
    {
        var owned = isjacket ? GameMaster.unlockedJackets : GameMaster.unlockedHats;
        bool has = costumeID >= 0 && costumeID < owned.Length && owned[costumeID];
        if (purchased != null && purchased.activeSelf != has) purchased.SetActive(has);
        if (priceTag != null && priceTag.activeSelf == has) priceTag.SetActive(!has);
        if (butImage != null) butImage.color = has ? enCol : disCol;
    }
}
