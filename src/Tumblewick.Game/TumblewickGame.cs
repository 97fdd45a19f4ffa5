using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>How the host starts the game.</summary>
public sealed class GameLaunchOptions
{
    /// <summary>Start straight in a stage, "Grass:1" (from --stage).</summary>
    public string? startStage;
    public string contentDirectory = "";
    public int? seed;
}

/// <summary>The game's entry point: registers services and every scene.</summary>
public static class TumblewickGame
{
    public static GameLaunchOptions? options { get; private set; }

    public static void Configure(Engine engine, GameLaunchOptions options)
    {
        TumblewickGame.options = options;
    }
}
