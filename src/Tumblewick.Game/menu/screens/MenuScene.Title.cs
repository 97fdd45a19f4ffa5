/*
 * Builds the title screen and the windows for information, settings, records and rating. Buttons
 * whose action belongs to the menu call it directly, while the settings and records windows close
 * themselves. BuildTitle must run before BuildSettings, which attaches the opening action to the
 * settings button that BuildTitle left in b. Texts that follow the player's language are built
 * empty or with a stand-by word and then given to LangDisplay with a text id.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the title screen and the windows it opens: the information panel and the settings.</summary>
public static partial class MenuScene
{
    private static GameObject BuildTitle(Transform screens, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var title = Fill("TitleScreen", screens);
        var logo = S("ui/logo");
        // The logo is drawn at its own pixel size; if the picture is missing, the game's name is
        // written in its place.
        if (logo != null) ImageRect("Logo", title.transform, 0, 95, logo.rect.width, logo.rect.height, Color.White, logo);
        else Label("Logo", title.transform, 0, 95, 400, 60, "Tumblewick", "large", Gold);
        Label("Tagline", title.transform, 0, 60, 400, 16, "a tumbling little adventure", "small", Paper);
        b.play = Button("PlayButton", title.transform, 0, -5, 150, 46, ButtonGreen, "Play", menu.But_Play, S("ui/button_play"), null, "large");
        // No action is given here because the settings window does not exist yet; BuildSettings
        // adds the listener once it has the window.
        b.settings = Button("SettingsButton", title.transform, -120, -80, 100, 30, ButtonBlue, "Settings", null, S("ui/button"));
        b.info = Button("InfoButton", title.transform, 0, -80, 100, 30, ButtonBlue, "Info", () => menu.But_info(true), S("ui/button"));
        var reward = Button("RewardButton", title.transform, 215, -5, 130, 34, ButtonFace, "Free coins", menu.GemReward, S("ui/button"));
        ImageRect("Coin", reward.transform, -50, 0, 18, 18, Color.White, S("obj/coin_0"));
        Label("Video", reward.transform, 0, -24, 130, 12, "watch a video", "small", Paper);
        // Hidden from the start, so the offer appears only when something switches rewardButton
        // on.
        reward.gameObject.SetActive(false);
        menu.rewardButton = reward.gameObject;
        b.exit = Button("ExitButton", title.transform, 120, -80, 100, 30, ButtonRed, "Exit", menu.Exit, S("ui/button"));
        // said once per launch when progress cannot be saved (MainMenu.ShowSaveNotice)
        var notice = Label("SaveNotice", title.transform, 0, -124, 600, 36, "", "small", Gold);
        notice.wrap = true;
        // Built empty and switched off; the menu needs the Text itself to fill in the message.
        notice.gameObject.SetActive(false);
        menu.saveNotice = notice;
        return title;
    }

    private static void BuildInfoPanel(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("InfoPanel", root, 420, 250, "About Tumblewick", S);
        var t = Label("Text", panel.transform, 0, 10, 380, 150,
            "Run, jump and stomp through four worlds.\n" +
            "Find the three stars of every stage.\n\n" +
            "Keys: arrows move, Space jumps.\n" +
            "Menus: arrows choose, Enter presses,\nEscape goes back.\n\n" +
            "Made with care by the Tumblewick team.",
            "small", Paper, TextAnchor.UpperCenter);
        t.wrap = true;
        // The same menu method opens the panel with true, from the title's Info button, and closes
        // it with false here.
        Button("Close", panel.transform, 0, -100, 100, 28, ButtonBlue, "OK", () => menu.But_info(false), S("ui/button"));
        menu.infoDialog = win;
        win.AddComponent<Animator>();
    }

    /// <summary>A switch of the settings window: a button whose <see cref="SoundButtons"/> flips the sound or the music.</summary>
    private static SoundButtons Switch(string name, Transform panel, float y, bool isMusic, Func<string, Sprite?> S)
    {
        // The button is built without an action, since the component that handles the press has to
        // be attached to the button first.
        var button = Button(name, panel, 80, y, 60, 26, Color.White, "On", null, S("ui/button"));
        // isSound is the opposite of isMusic, so one switch drives exactly one of the two. The
        // caption is looked up by the child name "Caption"; if no such child exists, caption stays
        // null instead of the lookup throwing.
        var sw = button.gameObject.AddComponent(new SoundButtons
        {
            isMusic = isMusic,
            isSound = !isMusic,
            enableCol = ButtonGreen,
            disableCol = ButtonRed,
            sprite = button.targetGraphic as Image,
            caption = button.transform.Find("Caption")?.gameObject.GetComponent<Text>(),
        });
        button.onClick.AddListener(sw.ButtonClicked);
        return sw;
    }

    /// <summary>The settings screen: the sound and music switches and the play choices on the left; rating,
    /// the support mail, the privacy page and the game's records on the right.</summary>
    private static GameObject BuildSettings(Transform root, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("Settings", root, 480, 270, "Settings", S);
        // This relies on Window creating a child named "Heading" that carries a Text. The
        // exclamation marks only quiet the compiler, so renaming that child would make this line
        // or the next one fail.
        var heading = panel.transform.Find("Heading")!.gameObject.GetComponent<Text>()!;
        LangDisplay.For(heading, "settings.title");
        // Both columns are groups of their own, so the positions inside them count from the
        // group's centre and a whole column can be moved by one number.
        var left = Rect("Switches", panel.transform, -105, 0, 260, 200).transform;
        LangDisplay.For(Label("SoundLabel", left, -50, 60, 140, 20, "", "small", Paper, TextAnchor.MiddleLeft), "settings.sound");
        LangDisplay.For(Label("MusicLabel", left, -50, 28, 140, 20, "", "small", Paper, TextAnchor.MiddleLeft), "settings.music");
        b.soundSwitch = Switch("SoundSwitch", left, 60, isMusic: false, S);
        b.musicSwitch = Switch("MusicSwitch", left, 28, isMusic: true, S);
        // Continues the column's step of 32: sound at 60, music at 28, touch controls at -4. The
        // scaling row then follows at -34.
        BuildPlayChoices(left, menu, -4, S);

        var right = Rect("Links", panel.transform, 140, 0, 160, 200).transform;
        b.rateLink = LinkButton(right, "RateButton", 60, "settings.rate", () => { menu.ClickSound(); menu.OpenRateDialog(); }, S);
        b.mailLink = LinkButton(right, "MailButton", 28, "settings.mail", () => { menu.ClickSound(); menu.MailMe(); }, S);
        b.privacyLink = LinkButton(right, "PrivacyButton", -4, "settings.privacy", () => { menu.ClickSound(); menu.PrivacyPol(); }, S);
        b.recordsLink = LinkButton(right, "RecordsButton", -36, "settings.records", () => { menu.ClickSound(); menu.GPSAchievement(); }, S);
        // Sits on the records button itself and carries two colours for it. The logged-out one is
        // blended 60 percent of the way to grey, so 40 percent of the normal colour remains.
        var tint = b.recordsLink.gameObject.AddComponent<GPSButtons>();
        tint.loggedinColor = ButtonFace;
        tint.loggedoutColor = Color.Lerp(ButtonFace, Color.Gray, 0.6f);

        Button("Close", panel.transform, 0, -108, 100, 28, ButtonBlue, "OK", () => { menu.ClickSound(); win.SetActive(false); }, S("ui/button"));
        // ShowPlayChoices comes before the window is shown because the two choice buttons are
        // built with empty captions, and the player would otherwise see them blank or out of date.
        b.settings.onClick.AddListener(() => { menu.ClickSound(); menu.ShowPlayChoices(); win.SetActive(true); });
        win.AddComponent<Animator>();
        return win;
    }

    /// <summary>
    /// Makes one entry of the right-hand column. The caption starts empty because LangDisplay
    /// supplies the text for textId.
    /// </summary>
    private static Button LinkButton(Transform parent, string name, float y, string textId, Action onClick, Func<string, Sprite?> S)
    {
        var button = Button(name, parent, 0, y, 150, 26, ButtonFace, "", onClick, S("ui/button"));
        // Inactive objects are searched too, so the caption is found even if a parent is switched
        // off while the menu is being built.
        LangDisplay.For(button.GetComponentInChildren<Text>(includeInactive: true)!, textId);
        return button;
    }

    /// <summary>The records window: achievements and the star leaderboard, as text.</summary>
    private static void BuildRecordsWindow(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("RecordsWindow", root, 360, 300, "Records", S);
        // Uses the same text id as the button that leads here, so the button and the heading
        // cannot drift apart.
        LangDisplay.For(panel.transform.Find("Heading")!.gameObject.GetComponent<Text>()!, "settings.records");
        // Starts empty; the menu keeps this Text as recordsText so that the records can be written
        // into it.
        var t = Label("Text", panel.transform, 0, 4, 320, 220, "", "small", Paper, TextAnchor.UpperLeft);
        t.wrap = true;
        Button("Close", panel.transform, 0, -126, 100, 26, ButtonBlue, "OK", () => { menu.ClickSound(); win.SetActive(false); }, S("ui/button"));
        menu.recordsWindow = win;
        menu.recordsText = t;
        win.AddComponent<Animator>();
    }

    /// <summary>The rating request dialog of the menu: the request in the player's language, "Rate" and "Later".</summary>
    private static void BuildRateDialog(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("RateDialog", root, 380, 170, "Tumblewick", S);
        // One label per language is laid on the same spot, and PlzRate receives them all in
        // language order. AllForms must return at least LanguageCount entries, or the index below
        // runs out of range.
        var texts = new GameObject?[GameTexts.LanguageCount];
        var forms = GameTexts.AllForms("rate.please");
        for (int i = 0; i < texts.Length; i++)
        {
            var t = Label("Text" + i, panel.transform, 0, 14, 340, 60, forms[i], "small", Paper);
            t.wrap = true;
            texts[i] = t.gameObject;
        }
        panel.AddComponent<PlzRate>().textis = texts;
        // Both answers go straight to the menu, and neither handler here hides the dialog.
        var rate = Button("Rate", panel.transform, -70, -52, 120, 30, ButtonGreen, "", menu.Rate, S("ui/button"));
        LangDisplay.For(rate.GetComponentInChildren<Text>(includeInactive: true)!, "rate.now");
        var later = Button("Later", panel.transform, 70, -52, 120, 30, ButtonBlue, "", menu.RateLater, S("ui/button"));
        LangDisplay.For(later.GetComponentInChildren<Text>(includeInactive: true)!, "rate.later");
        menu.rateDialog = win;
        win.AddComponent<Animator>();
    }
}
