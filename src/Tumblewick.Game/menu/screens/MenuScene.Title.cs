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
        if (logo != null) ImageRect("Logo", title.transform, 0, 95, logo.rect.width, logo.rect.height, Color.White, logo);
        else Label("Logo", title.transform, 0, 95, 400, 60, "Tumblewick", "large", Gold);
        Label("Tagline", title.transform, 0, 60, 400, 16, "a tumbling little adventure", "small", Paper);
        b.play = Button("PlayButton", title.transform, 0, -5, 150, 46, ButtonGreen, "Play", menu.But_Play, S("ui/button_play"), null, "large");
        b.settings = Button("SettingsButton", title.transform, -120, -80, 100, 30, ButtonBlue, "Settings", null, S("ui/button"));
        b.info = Button("InfoButton", title.transform, 0, -80, 100, 30, ButtonBlue, "Info", () => menu.But_info(true), S("ui/button"));
        b.exit = Button("ExitButton", title.transform, 120, -80, 100, 30, ButtonRed, "Exit", menu.Exit, S("ui/button"));
        // said once per launch when progress cannot be saved (MainMenu.ShowSaveNotice)
        var notice = Label("SaveNotice", title.transform, 0, -124, 600, 36, "", "small", Gold);
        notice.wrap = true;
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
        Button("Close", panel.transform, 0, -100, 100, 28, ButtonBlue, "OK", () => menu.But_info(false), S("ui/button"));
        menu.infoDialog = win;
        win.AddComponent<Animator>();
    }

    /// <summary>A switch of the settings window: a button whose <see cref="SoundButtons"/> flips the sound or the music.</summary>
    private static SoundButtons Switch(string name, Transform panel, float y, bool isMusic, Func<string, Sprite?> S)
    {
        var button = Button(name, panel, 80, y, 60, 26, Color.White, "On", null, S("ui/button"));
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

    private static GameObject BuildSettings(Transform root, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("Settings", root, 300, 230, "Settings", S);
        var p = panel.transform;
        Label("SoundLabel", p, -50, 56, 120, 20, "Sound", "large", Paper, TextAnchor.MiddleLeft);
        Label("MusicLabel", p, -50, 24, 120, 20, "Music", "large", Paper, TextAnchor.MiddleLeft);
        b.soundSwitch = Switch("SoundSwitch", p, 56, isMusic: false, S);
        b.musicSwitch = Switch("MusicSwitch", p, 24, isMusic: true, S);
        BuildPlayChoices(p, menu, -12, S);
        Button("Close", p, 0, -90, 100, 28, ButtonBlue, "OK", () => { menu.ClickSound(); win.SetActive(false); }, S("ui/button"));
        b.settings.onClick.AddListener(() => { menu.ClickSound(); menu.ShowPlayChoices(); win.SetActive(true); });
        win.AddComponent<Animator>();
        return win;
    }
}
