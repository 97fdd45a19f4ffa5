namespace Tumblewick.Game.Stages;

/// <summary>
/// The limits of the stage-file format. The reader refuses anything past them with the file, the
/// line and the reason, so neither the game nor the checker ever works on a stage it cannot finish
/// building or checking quickly; docs/stages.md lists them. Each is far above what a stage needs
/// (the largest Hills stage is 327 × 18 tiles with about 300 objects).
/// </summary>
public static class StageLimits
{
    /// <summary>Largest stage file, in bytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>Every coordinate (points, grid corners and edges, camera bounds, fall zones) lies in −10000..10000.</summary>
    public const float MaxCoordinate = 10_000f;
    /// <summary>Rows of one grid.</summary>
    public const int MaxGridRows = 512;
    /// <summary>Cells in one grid row.</summary>
    public const int MaxGridColumns = 4096;
    /// <summary>Grids of one stage (the main one and its underground bands).</summary>
    public const int MaxGrids = 16;
    /// <summary>Placed objects of one stage.</summary>
    public const int MaxObjects = 4096;
    /// <summary>Decorations of one stage.</summary>
    public const int MaxDecos = 4096;
    /// <summary>Checkpoints of one stage (grid markers and lines together).</summary>
    public const int MaxCheckpoints = 64;
    /// <summary>Extra fall zones of one stage.</summary>
    public const int MaxFallZones = 256;
    /// <summary>Longest line outside a grid, in characters.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>True for a finite coordinate inside the limits.</summary>
    public static bool InStage(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;
}
