using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>What one prize of a present gives: a hat, a jacket, a pack of one item, a pack of every item, or coins.</summary>
public sealed class priceStats : Component
{
    public bool isHat, isJacket, isItem, isMultipleItems, isGems;
    public int hatID, jacketID, itemID;
    /// <summary>Not read by the game.</summary>
    public int[] itemIDs = Array.Empty<int>();
    public int itemAmount, gemAmount;
}
