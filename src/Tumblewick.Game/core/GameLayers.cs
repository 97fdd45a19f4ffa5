using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The game's physics layers, handed to the engine in <see cref="TumblewickGame.ConfigureServices"/>:
/// their names and which of them pass through one another. <see cref="Ground"/> is what every
/// walker, hero and block test looks for. Only the solid parts of foes (their feet) and of loose
/// pickups (the bouncing body) get layers of their own, which pass through the hero and one
/// another; every trigger stays on the default layer, so contacts with the hero are always reported.
/// </summary>
public static class GameLayers
{
    public const int Player = 8, Foe = 10, CoinBody = 11, Ground = 12;
    /// <summary>A random stage's segment probes and checkpoint markers: they meet only one another.</summary>
    public const int Probe = 14;

    public static readonly (int layer, string name)[] Names =
    {
        (Player, "Player"), (Foe, "Foe"), (CoinBody, "CoinBody"), (Ground, "Ground"), (Probe, "Probe"),
    };

    /// <summary>Foes and pickups do not bump into one another or into the hero's body.</summary>
    public static readonly (int a, int b)[] PassThrough =
    {
        (Foe, Foe), (Foe, CoinBody), (CoinBody, CoinBody), (Player, Foe), (Player, CoinBody),
    };

    /// <summary>Names the layers (process-wide) and sets the engine's layer matrix.</summary>
    public static void Apply(Engine engine)
    {
        foreach (var (layer, name) in Names) LayerMask.SetName(layer, name);
        foreach (var (a, b) in PassThrough) engine.physics.IgnoreLayerCollision(a, b);
        for (int i = 0; i < 32; i++) if (i != Probe) engine.physics.IgnoreLayerCollision(Probe, i);
    }
}
