using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Presents in the menu: the present button and its badge, opening the next present, the daily present of the chest.</summary>
public sealed partial class MainMenu
{
    /// <summary>The present screens: the first, the second (it starts the item tutorial) and every later one.</summary>
    public Template? firstPresent, secondPresent, dailyPresesnt;
    public GameObject? presentButton, presentNotif;
    public Text? presentAvailableText;
    /// <summary>The timed chest, shown once two presents have been opened.</summary>
    public GameObject? dailyPresButton;
    public TimedReward? chest;
    /// <summary>The present screen open now (the last one made).</summary>
    public PresentScreenScript? openPresent { get; private set; }
    private int _shownPresents = -1;

    /// <summary>The present button: opens the next present.</summary>
    public void GetPresent()
    {
        int opened = GameMaster.presentsOpened;
        if (opened < 0) return;
        var t = opened == 0 ? firstPresent : opened == 1 ? secondPresent : dailyPresesnt;
        if (t == null) { Log.Warning($"no present screen for present {opened + 1}; the present stays unopened"); return; }
        GameMaster.presentsAvailable--;
        if (opened == 1)
        {
            GameMaster.itemTutorial = 1;
            engine.settings.SetInt(SettingsKeys.ItemTutorial, 1);
        }
        Open(t);
    }

    /// <summary>The chest's present: a daily present, the counters unchanged.</summary>
    public void GetDailyPresent()
    {
        if (dailyPresesnt != null) Open(dailyPresesnt);
    }

    private void Open(Template t)
    {
        var go = engine.Instantiate(t, transform.position);
        openPresent = go.GetComponent<PresentScreenScript>();
        openPresent?.JoinFocus(GetComponent<MenuFocus>());
    }

    partial void UpdatePresentNotice()
    {
        int n = GameMaster.presentsAvailable;
        if (n < 0) { GameMaster.presentsAvailable = 0; return; }
        bool show = n > 0;
        if (presentNotif != null && presentNotif.activeSelf != show) presentNotif.SetActive(show);
        if (presentButton != null && presentButton.activeSelf != show) presentButton.SetActive(show);
        if (show && presentAvailableText != null && _shownPresents != n)
        {
            _shownPresents = n;
            presentAvailableText.text = n.ToString();
        }
    }

    partial void UpdateDailyPresentButton()
    {
        bool show = GameMaster.presentsOpened > 1;
        if (dailyPresButton != null && dailyPresButton.activeSelf != show) dailyPresButton.SetActive(show);
    }
}
