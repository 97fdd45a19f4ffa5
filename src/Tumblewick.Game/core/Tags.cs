namespace Tumblewick.Game;

/// <summary>The tags objects carry, by name.</summary>
public static class Tags
{
    public const string Player = "Player";
}
