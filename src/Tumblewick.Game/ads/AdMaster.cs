using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The ad controller on the persistent "GameMaster" object. For now it keeps the counters and the
/// readiness fields the rest of the game reads; the rewarded-video networks and the consent flow
/// come with the ads work.
/// </summary>
public partial class AdMaster : Component
{
    public GameMaster? gmObject;
    /// <summary>Stage starts since installation, read from "cScene" at start; the HUD adds 1 per stage start and stores it back.</summary>
    public int counterScene;
    public int userConsentGiven;
    public float rvCoinsRate = 30f, rvSkipRate = 30f;
    public float nextCoinsIn, nextSkipIn;
    public bool uniadRdyCoins, uniadRdySkip, cbadRdyCoins, cbadRdySkip;

    protected override void Start()
    {
        gmObject ??= GetComponent<GameMaster>();
        counterScene = engine.settings.GetInt(SettingsKeys.StageStarts);
        nextCoinsIn = engine.clock.time + 60f;
        nextSkipIn = engine.clock.time + 100f;
        int boots = engine.settings.GetInt(SettingsKeys.AdBoots) + 1;
        if (gmObject != null) gmObject.nrBU = boots;
        engine.settings.SetInt(SettingsKeys.AdBoots, boots);
        userConsentGiven = engine.settings.GetInt(SettingsKeys.Consent);
    }

    /// <summary>Shows a coins video when one is ready; no network is connected yet, so none ever is.</summary>
    public void ShowRewardCoin() { }
    /// <summary>Shows a stage-skip video when one is ready; no network is connected yet, so none ever is.</summary>
    public void ShowRewardSkip() { }
}
