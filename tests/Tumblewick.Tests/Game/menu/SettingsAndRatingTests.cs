/*
 * Checks how the menu sends links out of the game, when it asks for a rating and how that request
 * is answered, and how a sound switch stores its state. The escaping theory calls a static method
 * directly, and the link theory needs only the filter and a recording opener. The others build a
 * CoreHarness, put settings or services in place, boot, and then advance time with Run or Frame
 * before they look. The flags in GameMaster are static and outlive a harness, so a test that
 * depends on one sets it first.
 */
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;
using Tumblewick.Tests.Core;

namespace Tumblewick.Tests.Menu;

public class SettingsAndRatingTests
{
    /// <summary>
    /// Escaped bytes come out in lower-case hex, one %xx for each UTF-8 byte: ü is C3 BC, so it
    /// becomes %c3%bc. A space must give %20 and a real plus %2b, so the two stay distinct.
    /// Uri.EscapeDataString would fail these rows, because it writes upper-case hex and also
    /// escapes !*().
    /// </summary>
    [Theory]
    [InlineData("Tumblewick", "Tumblewick")]
    [InlineData(" ", "%20")]
    [InlineData("a b+c", "a%20b%2bc")]
    [InlineData("x&y=z?#", "x%26y%3dz%3f%23")]
    [InlineData("keep-_.!*()", "keep-_.!*()")]
    [InlineData("Grüße", "Gr%c3%bc%c3%9fe")]
    [InlineData("設定", "%e8%a8%ad%e5%ae%9a")]
    [InlineData("", "")]
    public void MyEscapeURL_form_encodes_utf8_with_spaces_as_percent_20(string text, string expected)
        => Assert.Equal(expected, MainMenu.MyEscapeURL(text));

    /// <summary>
    /// The scheme is compared without regard to case, but a permitted scheme alone is not enough: a
    /// space, a line break or a quote refuses the address, as does http without a host or mailto
    /// without a full mail address.
    /// </summary>
    [Theory]
    [InlineData("https://tumblewick.game/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:support@tumblewick.game?subject=Tumblewick&body=%20", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--new-window", false)]
    [InlineData("https://example.org/\"", false)]
    [InlineData("http:/no-host", false)]
    [InlineData("mailto:", false)]
    [InlineData("mailto:nobody", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_http_https_and_mailto_addresses_leave_the_game(string url, bool allowed)
    {
        Assert.Equal(allowed, LinkFilter.IsAllowed(url));
        // The address also goes through an opener, so a correct filter that Open did not consult
        // would still fail. Open must return the same verdict and record the address only when it
        // is allowed.
        var opener = new RecordingUrlOpener();
        Assert.Equal(allowed, opener.Open(url));
        Assert.Equal(allowed ? 1 : 0, opener.opened.Count);
    }

    [Fact]
    public void Mail_and_privacy_links_use_their_settings_and_a_link_of_another_kind_is_refused()
    {
        using var h = new CoreHarness(realScenes: true);
        var opener = new RecordingUrlOpener();
        // The recording opener has to be registered before the menu boots and its links are
        // pressed, so that both end up in this list.
        h.engine.services.Register<IUrlOpener>(opener);
        // The mail address is read from the config file, so the file must be written before Apply.
        File.WriteAllText(Path.Combine(h.dir, GameConfig.FileName), "support_mail = help@example.org\n");
        GameConfig.Apply(h.engine.storage);
        GameMaster.rated = 1;
        h.engine.settings.SetInt(SettingsKeys.Rated, 1);
        h.engine.settings.SetInt(SettingsKeys.Boots, 1);
        h.BootToMenu();
        h.Run(0.5f);
        var menu = MainMenu.Instance!;
        menu.MailMe();
        menu.PrivacyPol();
        Assert.Equal(new[] { "mailto:help@example.org?subject=Tumblewick&body=%20", TumblewickGame.PrivacyUrl }, opener.opened);
        var link = new GameObject("Link").AddComponent<OpenURL>();
        link.urlString = "file:///etc/passwd";
        link.OpenString();
        // The refused link adds nothing to the two addresses already recorded, and it leaves one
        // warning in the log.
        Assert.Equal(2, opener.opened.Count);
        Assert.Equal(1, h.Count(LogLevel.Warning, "link refused"));
    }

    /// <summary>
    /// The count stored before the boot decides: 2 stays silent and 3 asks. The neighbours of 7 and
    /// 12 show that the match is exact and not "at least", and the row with rated 1 shows that the
    /// flag wins over a matching count.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(3, 1, false)]
    [InlineData(4, 0, false)]
    [InlineData(7, 0, true)]
    [InlineData(11, 0, false)]
    [InlineData(12, 0, true)]
    [InlineData(13, 0, false)]
    public void The_menu_asks_for_a_rating_on_the_launches_counted_3_7_and_12_unless_rated(int bootsBefore, int rated, bool asked)
    {
        using var h = new CoreHarness(realScenes: true);
        h.engine.settings.SetInt(SettingsKeys.Boots, bootsBefore);
        h.engine.settings.SetInt(SettingsKeys.Rated, rated);
        h.BootToMenu();
        h.Run(0.5f);
        // If the consent dialog is up it is answered first, and the next 0.2 s give the request
        // time to appear.
        if (MainMenu.Instance!.consentDialog!.activeSelf) MainMenu.Instance.ConsentGiven(true);
        h.Run(0.2f);
        var review = (InGameReview)h.engine.services.Get<IReviewService>()!;
        Assert.Equal(asked, GameObject.Find("ReviewRequest") != null);
        Assert.Equal(asked, review.showing);
        // Rated is stored when the request appears, not when it is answered: Answer is called only
        // further down, yet the value is already 1 for an asked row.
        Assert.Equal(asked || rated == 1 ? 1 : 0, h.engine.settings.GetInt(SettingsKeys.Rated));
        if (!asked) return;
        review.Answer(4);
        h.Frame();
        Assert.True(GameObject.Find("ReviewRequest")!.GetComponent<iarManager>()!.done);
        Assert.Equal(4, h.engine.settings.GetInt(InGameReview.StarsKey));
    }

    /// <summary>
    /// The first Tab only shows the frame on "Later", so four Tabs reach the third star and Enter
    /// gives 3. A digit key needs no frame and answers at once.
    /// </summary>
    [Theory]
    // keys pressed in turn over the rating request on the world select screen | stars given (0: "later") |
    // the menu behind saw none of them (it stays on the world select)
    [InlineData("Enter,Enter", 0)]                               // the first key shows the frame on "Later"
    [InlineData("PadA,PadA", 0)]
    [InlineData("Down,Left,Enter", 1)]                            // Left from "Later": the first star
    [InlineData("PadDpadUp,PadDpadRight,PadA", 5)]
    [InlineData("Tab,Tab,Tab,Tab,Enter", 3)]
    [InlineData("Escape", 0)]                                     // not also the menu's back key
    [InlineData("PadB", 0)]
    [InlineData("D4", 4)]
    public void The_rating_request_is_answered_with_keys_or_pad_alone_and_keeps_them_from_the_menu(string keys, int stars)
    {
        using var h = new CoreHarness(realScenes: true);
        h.engine.settings.SetInt(SettingsKeys.Boots, 7);
        h.BootToMenu();
        h.Run(0.5f);
        var menu = MainMenu.Instance!;
        if (menu.consentDialog!.activeSelf) menu.ConsentGiven(true);
        menu.gmObject!.pressedPlay = true;
        menu.But_Play();
        h.Run(1.5f);
        Assert.Equal(2, menu.currentPosition);
        var review = (InGameReview)h.engine.services.Get<IReviewService>()!;
        // The request came with the launch at count 7 and must still be up after the menu has
        // moved to the world select.
        Assert.True(review.showing);
        foreach (var k in keys.Split(','))
        {
            var key = Enum.Parse<Key>(k);
            // Press and release get a frame each, otherwise a repeated key such as Tab,Tab would
            // look like one long press.
            h.engine.input.SetKey(key, true);
            h.Frame();
            h.engine.input.SetKey(key, false);
            h.Frame();
            Assert.Null(menu.focus!.focused);              // the menu's own frame never moved under the dialog
        }
        Assert.False(review.showing);
        Assert.Equal(stars, h.engine.settings.GetInt(InGameReview.StarsKey));
        // A key that leaked through could start a menu move that takes time to show, so the
        // position is read again only after 1.2 s.
        h.Run(1.2f);
        Assert.Equal(2, menu.currentPosition);
    }

    [Fact]
    public void The_rating_trigger_of_Hills_4_once_passed_is_gone_and_rate_buttons_appear_from_then_on()
    {
        // This ties the test to the real stage data: the trigger used below is built by hand and
        // would pass even if the stage file had lost its own.
        Assert.Contains(StageFile.Load(Path.Combine(RepoPaths.Content, "stages", "hills", "04.stage")).objects, o => o.kind == "rateenabler");

        using var h = new CoreHarness();
        h.Boot();
        h.Frame();
        GameMaster.rateEnabled = 0;
        var button = new GameObject("RateButton").AddComponent<openReviewManager>();
        var trigger = ObjectTemplates.RateEnablerAt(new GameObject("Stage").transform, System.Numerics.Vector2.Zero, 8f);
        h.Frame();
        Assert.False(button.gameObject.activeSelf);
        var hero = new GameObject("hero") { tag = Tags.Player }.AddComponent<BoxCollider2D>();
        var foe = new GameObject("foe") { tag = Tags.Enemy }.AddComponent<BoxCollider2D>();
        var rater = trigger.GetComponent<RateEnabler>()!;
        // An enemy passing through must change nothing. Only the hero's entry sets the flag, and
        // it reaches the settings at once.
        rater.CallTriggerEnter(foe);
        Assert.Equal(0, GameMaster.rateEnabled);
        rater.CallTriggerEnter(hero);
        Assert.Equal(1, GameMaster.rateEnabled);
        Assert.Equal(1, h.engine.settings.GetInt(SettingsKeys.RateEnabled));

        // the next visit: the trigger removes itself, a rate button shows and rests 3 s after a press
        var again = ObjectTemplates.RateEnablerAt(new GameObject("Stage").transform, System.Numerics.Vector2.Zero, 8f);
        // A new button is needed because the first one has already switched itself off while the
        // flag was 0.
        var shown = new GameObject("RateButton2").AddComponent<openReviewManager>();
        h.Frame();
        h.Frame();
        Assert.True(again.isDestroyed);
        Assert.True(shown.gameObject.activeSelf);
        GameMaster.rated = 0;
        shown.Clicked();
        Assert.False(shown.btnRdy);
        Assert.Equal(1, GameMaster.rated);
        // The two checks bracket the rest period: still blocked after 2.9 s, ready after 3.1 s.
        h.Run(2.9f);
        Assert.False(shown.btnRdy);
        h.Run(0.2f);
        Assert.True(shown.btnRdy);
    }

    [Fact]
    public void A_sound_switch_pressed_while_muted_turns_effects_on_stores_it_and_tints_enabled()
    {
        using var h = new CoreHarness();
        h.Boot();
        h.Frame();
        // The stored state is inverted: 1 means muted and 0 means on. The press therefore has to
        // turn 1 into 0, and the tint follows on the next frame.
        GameMaster.isSoundOn = 1;
        var go = new GameObject("SoundSwitch");
        var img = go.AddComponent<Image>();
        var sw = go.AddComponent<SoundButtons>();
        sw.isSound = true;
        sw.enableCol = Color.FromHex("#00ff00");
        sw.disableCol = Color.FromHex("#ff0000");
        h.Frame();
        Assert.Equal(sw.disableCol, img.color);
        sw.ButtonClicked();
        h.Frame();
        Assert.Equal(0, GameMaster.isSoundOn);
        Assert.Equal(0, h.engine.settings.GetInt(SettingsKeys.Sound));
        Assert.Equal(sw.enableCol, img.color);
    }
}
