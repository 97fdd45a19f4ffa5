using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A world's stage list: a stage button starts its stage.</summary>
public sealed partial class MainMenu
{
    public void But_Stage(int levelnr, int stageID, string worldID)
    {
        ClickSound();
        if (gmObject == null) return;
        gmObject.levelToLoad = levelnr;
        gmObject.ToStage(stageID, worldID);
    }
}
