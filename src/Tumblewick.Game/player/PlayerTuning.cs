using System.Numerics;

namespace Tumblewick.Game;

/// <summary>
/// The hero's tuned movement values (docs/tuning.md explains each). The player template puts them
/// on the hero, and the stage checker flies the same arcs over the tile grid, so a stage that the
/// checker passes is one the hero can play.
/// </summary>
public static class PlayerTuning
{
    /// <summary>World gravity is the engine's default -9.81; the hero's body scales it.</summary>
    public const float worldGravity = -9.81f;
    public const float gravityScale = 7f;
    /// <summary>Vertical velocity of a jump from the ground: about 4.5 tiles with the button held.</summary>
    public const float jumpForce = 25f;
    /// <summary>Cap when the jump button is let go during the rise: a tap clears about 1.5 tiles.</summary>
    public const float jumpShort = 10f;
    /// <summary>Falling adds (fallMulti - 1) × world gravity: the fall is snappier than the rise.</summary>
    public const float fallMulti = 4f;
    public const float lowJumpMulti = 5f;
    public const float maxSpeed = 5f;
    public const float groundRadius = 0.27f;
    /// <summary>Walking step per physics step at full ramp, outside and in quicksand; the ramp's
    /// growth per physics step. The hero's control and the checker both read them here.</summary>
    public const float walkStep = 0.25f;
    public const float qsandStep = 0.14f;
    /// <summary>Linear drag of the hero's body in quicksand.</summary>
    public const float qsandDrag = 8f;
    public const float rampStep = 0.035f;
    public const float graScale = 1.5f;
    public const float jForce = 9f;
    public const float csPwrHit = 0.35f;

    /// <summary>The hero's body box; the object's position is the middle of the feet.</summary>
    public static readonly Vector2 bodySize = new(0.8f, 1.4f);
    /// <summary>The side sensor, the part of the hero that foes and traps hurt: its bottom over the feet, its size.</summary>
    public const float hurtFrom = 0.75f;
    public static readonly Vector2 hurtSize = new(bodySize.X + 0.1f, 0.9f);
    /// <summary>Ground test point, relative to the feet.</summary>
    public static readonly Vector2 groundCheck = new(0f, -0.05f);
    public static readonly Vector2 sensorRayStomp = new(0f, 0.5f);
    /// <summary>Wall-test ends, relative to the feet, in front of the hero (they turn with him).</summary>
    public static readonly Vector2 rayOrigin = new(0.55f, 0.25f), rayOrigin2 = new(0.55f, 1.2f);
}
