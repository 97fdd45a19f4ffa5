using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The settings screen's links and the rating requests.</summary>
public sealed partial class MainMenu
{
    /// <summary>The rating request dialog ("Rate" / "Later").</summary>
    public GameObject? rateDialog;
    /// <summary>The window of the game's records (achievements and the star leaderboard).</summary>
    public GameObject? recordsWindow;
    public Text? recordsText;

    /// <summary>Rating request: remembered as rated, then a copy of the review template runs one review request.</summary>
    public void Rate()
    {
        GameMaster.rated = 1;
        engine.settings.SetInt(SettingsKeys.Rated, 1);
        rateDialog?.SetActive(false);
        if (gmObject?.revManager != null) GameObject.Instantiate(gmObject.revManager, transform.position);
    }

    public void OpenRateDialog() => rateDialog?.SetActive(true);

    public void RateLater()
    {
        ClickSound();
        rateDialog?.SetActive(false);
    }

    /// <summary>A new mail to the support address with the game's name as its subject.</summary>
    public void MailMe()
    {
        Links.Open("mailto:" + Links.SupportMail + "?subject=" + MyEscapeURL("Tumblewick") + "&body=" + MyEscapeURL(" "));
    }

    public static string MyEscapeURL(string url) => Links.MyEscapeURL(url);

    public void PrivacyPol() => Links.Open(Links.PrivacyPage);

    /// <summary>Hooks kept for buttons (the switches do their own work).</summary>
    public void FaceLike() { }
    public void Sound() { }
    public void Music() { }

    /// <summary>Signs in to the game's local records (kept in the data directory).</summary>
    public void GPSLogin()
    {
        if (GameMaster.gpsLoggedIn == 1) return;
        GameMaster.gpsLoggedIn = 1;
        engine.settings.SetInt(SettingsKeys.GameServicesLoggedIn, 1);
        gmObject?.GPSPostStarScoreToLeaderboard(grandStarTotal);
    }

    public void GPSLeaderboards() => ShowRecords();
    public void GPSAchievement() => ShowRecords();

    private void ShowRecords()
    {
        if (GameMaster.gpsLoggedIn != 1) GPSLogin();
        var records = LocalRecords.Load(engine.storage);
        if (recordsText != null) recordsText.text = records.Describe();
        recordsWindow?.SetActive(true);
    }
}
