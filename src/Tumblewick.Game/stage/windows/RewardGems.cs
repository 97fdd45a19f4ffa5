using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A coin grant: every time the object is switched on it adds its coins and asks for a save.</summary>
public sealed class RewardGems : Component
{
    public int gemAmount;

    /// <summary>How often this object has paid out (tests, diagnostics).</summary>
    public int grants { get; private set; }

    protected override void OnEnable()
    {
        GameMaster.totalCoins += gemAmount;
        GameMaster.doSave = true;
        grants++;
    }
}
