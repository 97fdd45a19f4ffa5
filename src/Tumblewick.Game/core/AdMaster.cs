using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The ad controller on the persistent "GameMaster" object. This holds the two counters the rest
/// of the game reads; the rewarded-video networks and the consent flow come with the ads work.
/// </summary>
public partial class AdMaster : Component
{
    /// <summary>Stage starts since installation, read from "cScene" at start; the HUD adds 1 per stage start.</summary>
    public int counterScene;
    /// <summary>Launches counted by the ad controller ("nrbu").</summary>
    public int nrBU;
}
