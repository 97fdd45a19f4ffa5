using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The data-use consent dialog of the first launch, and the coins-video button.</summary>
public sealed partial class MainMenu
{
    /// <summary>The coins-video button, shown while a video is ready and the coins pause is over.</summary>
    public GameObject? rewardButton;

    /// <summary>Menu frame, step 1: the coins-video button follows the ad controller's readiness and its timer (game time).</summary>
    partial void UpdateRewardButton()
    {
        var ads = gmObject?.addi;
        if (rewardButton == null || ads == null) return;
        float now = engine.clock.time;
        bool show = (ads.uniadRdyCoins && now > ads.nextCoinsIn) || (ads.cbadRdyCoins && now > ads.nextCoinsIn);
        if (rewardButton.activeSelf != show) rewardButton.SetActive(show);
    }

    /// <summary>The coins-video button.</summary>
    public void GemReward() => gmObject?.addi?.ShowRewardCoin();

    /// <summary>Run 0.4 s after the first menu start of the very first launch: asks for the data-use consent.</summary>
    public void JustStarted() => OpenConsentDialog(true);

    /// <summary>Shows or hides the consent dialog; the game's time stands still while it is shown.</summary>
    public void OpenConsentDialog(bool open)
    {
        consentDialog?.SetActive(open);
        engine.clock.timeScale = open ? 0f : 1f;
    }

    /// <summary>The consent dialog's answer buttons.</summary>
    public void ConsentGiven(bool given)
    {
        gmObject?.addi?.Consent(given);
        OpenConsentDialog(false);
    }
}
