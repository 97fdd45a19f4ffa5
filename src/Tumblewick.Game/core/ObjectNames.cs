namespace Tumblewick.Game;

/// <summary>
/// The names of the objects other components look up by name (once, when they start): the
/// templates and scene builders give these names, the look-ups ask for them.
/// </summary>
public static class ObjectNames
{
    public const string GameMaster = "GameMaster";
    public const string Hud = "HUD";
    public const string Player = "Player";
    /// <summary>The rating trigger of a stage.</summary>
    public const string RateEnabler = "RateEnabler";
    public const string MainCamera = "Main Camera";
    /// <summary>The stage's shared pool of flying coins.</summary>
    public const string CoinPool = "BoxGems";
    public const string MainMenu = "MainMenu";
    /// <summary>The stage's boxes that projectiles may fly in.</summary>
    public const string ShotBounds = "ShotBounds";
    /// <summary>A random stage's pools (<see cref="FloorManager"/>).</summary>
    public const string Floor = "Blocks";
}
