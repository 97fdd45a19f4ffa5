using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Per-stage settings on each stage root object, read when the stage is switched on.</summary>
public class BGSet : Component
{
    public bool normalStage;
    public bool undergroundStage;
    public bool dungeonStage;
    /// <summary>Scene information only; nothing reads it.</summary>
    public bool hasLava;
    /// <summary>Music track of the stage, 1..6.</summary>
    public int musicID = 1;
}
