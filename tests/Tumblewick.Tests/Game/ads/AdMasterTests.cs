/*
 * Drives AdMaster through a booted core harness and checks consent, offer timers, rewards, popup
 * input and the parsing of video settings. Tests use either the offline networks that the harness
 * provides, whose videos load and play on the clock, or ScriptedNetworks, where the test raises
 * each callback itself. Settings, failure flags and network registrations are put in place before
 * the boot, since the boot and the frames after it act on them. Callbacks and key presses are
 * followed by at least one frame before their effect is checked.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Core;

namespace Tumblewick.Tests.Ads;

/// <summary>Networks the test drives by hand: the test decides when a video loads, shows, pays and closes.</summary>
internal sealed class ScriptedNetworks : IAdUnitNetwork, IPlacementVideoNetwork
{
    /// <summary>
    /// Grows by one with each CreateRewardedAd call, in order of creation, so its last entry is the
    /// ad most recently asked for.
    /// </summary>
    public readonly List<ScriptedAd> ads = new();
    /// <summary>
    /// Placements with a video ready. Only the test adds to it, because CacheRewardedVideo does
    /// nothing here, so the second network has nothing to show until a test says so.
    /// </summary>
    public readonly HashSet<string> cached = new();
    public readonly List<string> shownAt = new();
    public event Action<string, int>? RewardedVideoCompleted;
    public event Action<string>? RewardedVideoDismissed;
    /// <summary>
    /// Completes within the call itself, so no test has to wait for the network to start.
    /// </summary>
    public void Initialize(Action completed) => completed();
    public IRewardedAd CreateRewardedAd(string adUnitId) { var a = new ScriptedAd(); ads.Add(a); return a; }
    public void SetGdprConsent(bool behavioural) { }
    public void SetCcpaConsent(bool optInToSale) { }
    public bool HasRewardedVideo(string placement) => cached.Contains(placement);
    /// <summary>
    /// Showing uses up the cached video: HasRewardedVideo is false for the placement until the test
    /// adds it again.
    /// </summary>
    public void ShowRewardedVideo(string placement) { cached.Remove(placement); shownAt.Add(placement); }
    public void CacheRewardedVideo(string placement) { }
    /// <summary>
    /// Raises the event whether or not a video was shown at that placement, which lets a test send
    /// stray or mismatched reports.
    /// </summary>
    public void Complete(string placement, int amount = 1) => RewardedVideoCompleted?.Invoke(placement, amount);
    public void Dismiss(string placement) => RewardedVideoDismissed?.Invoke(placement);
    /// <summary>
    /// Throws if no ad has been created yet, so a test boots and runs the game before using it.
    /// </summary>
    public ScriptedAd last => ads[^1];

    /// <summary>
    /// One ad of the first network. Its state changes only through Show and MakeLoaded, while Earn,
    /// Fail and Close just raise events and don't check that the ad is on screen.
    /// </summary>
    internal sealed class ScriptedAd : IRewardedAd
    {
        public bool loaded, shown;
        public AdRequest? request;
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action<string>? FailedToShow;
        public event Action? UserEarnedReward;
        public event Action? Closed;
        public void Load(AdRequest r) { request = r; }
        /// <summary>
        /// An ad can be shown once: after Show this is false even though loaded stays true, so
        /// another video needs another ad object.
        /// </summary>
        public bool IsLoaded() => loaded && !shown;
        /// <summary>
        /// The flag is set before the event, so a handler of Opening already sees IsLoaded as
        /// false.
        /// </summary>
        public void Show() { shown = true; Opening?.Invoke(); }
        /// <summary>
        /// FailedToLoad is only read here and never raised, so a scripted ad either loads or stays
        /// pending.
        /// </summary>
        public void MakeLoaded() { loaded = true; Loaded?.Invoke(); _ = FailedToLoad; }
        public void Earn() => UserEarnedReward?.Invoke();
        public void Fail(string m) => FailedToShow?.Invoke(m);
        public void Close() => Closed?.Invoke();
    }
}

public class AdMasterTests
{
    /// <summary>
    /// The cast holds only while the harness keeps its own network. After WithScripted it would
    /// throw, and the test uses the returned net instead.
    /// </summary>
    private static OfflineVideoNetworks Offline(CoreHarness h) => (OfflineVideoNetworks)h.engine.services.Get<IAdUnitNetwork>()!;
    private static AdMaster Ads(CoreHarness h) => h.gm.addi!;
    private static VideoShowcase Showcase(CoreHarness h) => (VideoShowcase)h.engine.services.Get<IVideoPresenter>()!;

    /// <summary>A harness on a data directory whose launch counter says this is not the first launch.</summary>
    private static CoreHarness Relaunch(string? dir = null, int storedConsent = -99)
    {
        // With a dir from an earlier harness, the consent stored there stays in force. The default
        // of -99 means "write no consent", which leaves other odd values such as -1 free to be
        // tested as stored ones.
        var h = new CoreHarness(dir);
        h.engine.settings.SetInt(SettingsKeys.Boots, 1);
        if (storedConsent != -99) h.engine.settings.SetInt(SettingsKeys.Consent, storedConsent);
        return h;
    }

    private static CoreHarness WithScripted(out ScriptedNetworks net)
    {
        // Both interfaces get the same object, and the harness comes back not yet booted, so the
        // scripted networks are registered before the caller's Boot.
        var h = Relaunch();
        net = new ScriptedNetworks();
        h.engine.services.Register<IAdUnitNetwork>(net);
        h.engine.services.Register<IPlacementVideoNetwork>(net);
        return h;
    }

    /// <summary>
    /// The stored number runs against the bool: a yes is stored as 0 and a no as 1. For given =
    /// false the settings hold 1 and each request must carry npa = "1"; for given = true the npa
    /// extra must be missing.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false, "gdpr behavioural", "ccpa opt-in")]
    [InlineData(false, 1, true, "gdpr non-behavioural", "ccpa opt-out")]
    public void Consent_is_asked_first_then_stored_applied_in_order_and_carried_by_every_later_request(
        bool given, int stored, bool npa, string gdpr, string ccpa)
    {
        // Two harnesses in turn use this directory, the second reading the consent the first one
        // stored. The test therefore owns it and deletes it in the finally block, after both are
        // disposed.
        var dir = Path.Combine(Path.GetTempPath(), "tw-ads-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new CoreHarness(dir))
            {
                h.Boot();
                h.Run(5f);
                var net = Offline(h);
                Assert.Empty(net.requests);             // first launch: nothing is asked for before the answer
                Assert.Empty(net.cacheRequests);
                Assert.Null(net.gdprBehavioural);
                h.engine.clock.timeScale = 0f;          // as the consent dialog leaves it
                Ads(h).Consent(given);
                Assert.Equal(1f, h.engine.clock.timeScale);
                Assert.Equal(stored, h.engine.settings.GetInt(SettingsKeys.Consent));
                // The array comparison checks order as well as content: the gdpr call has to come
                // before the ccpa call.
                Assert.Equal(new[] { gdpr, ccpa }, net.consentCalls);
                Assert.Equal(new[] { AdMaster.LevelCompletePlacement, AdMaster.DefaultPlacement }, net.cacheRequests);
                Assert.Equal(given, net.gdprBehavioural);

                // the ad is loaded, shown and closed: the next request carries the same choice
                h.RunUntil(() => Ads(h).uniadRdyCoins, 5f);
                Ads(h).ShowRewardCoin();
                Showcase(h).Close();
                // One request follows the answer and the second follows the closing of the video,
                // so the check below covers both a first and a renewed request.
                Assert.Equal(2, net.requests.Count);
                Assert.All(net.requests, r => Assert.Equal(npa, r.extras.TryGetValue("npa", out var v) && v == "1"));
                Assert.Equal(2, h.Count(LogLevel.Debug, "AAAAAAAAAAAAAA"));
                Assert.Equal(1, h.Count(LogLevel.Debug, "requesting new ad"));
            }
            // the next launch applies the stored choice by itself, 0.8 s after start
            using (var h = Relaunch(dir))
            {
                h.Boot();
                // 0.7 s lies before the 0.8 s mark and the further 0.2 s brings the run to 0.9 s,
                // so the two checks bracket the moment of the first request.
                h.Run(0.7f);
                Assert.Empty(Offline(h).requests);
                h.Run(0.2f);
                var r = Assert.Single(Offline(h).requests);
                Assert.Equal(npa, r.extras.ContainsKey("npa"));
                Assert.Equal(new[] { gdpr, ccpa }, Offline(h).consentCalls);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Anything but 0 or 1 is taken as 1, the refusal, and warned about once. A stored 7 gives
    /// userConsentGiven = 1, an npa extra and one warning; a stored 0 gives none of these.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(7, 1, true)]    // damaged: no consent given
    [InlineData(-1, 1, true)]
    public void A_stored_consent_other_than_0_or_1_reads_as_refused(int storedValue, int read, bool npa)
    {
        using var h = Relaunch(storedConsent: storedValue);
        h.Boot();
        h.Run(1f);
        Assert.Equal(read, Ads(h).userConsentGiven);
        Assert.Equal(npa, Assert.Single(Offline(h).requests).extras.ContainsKey("npa"));
        Assert.Equal(storedValue is 0 or 1 ? 0 : 1, h.Count(LogLevel.Warning, "neither 0 nor 1"));
    }

    [Fact]
    public void Offers_wait_60_and_100_s_of_game_time_and_a_coins_reward_pauses_the_next_for_30_s()
    {
        using var h = Relaunch();
        h.Boot();
        // Taken right after the boot, since both waits are measured from here. nextCoinsIn and
        // nextSkipIn hold points in game time, not seconds left.
        float start = h.time;
        var ads = Ads(h);
        h.Frame();
        Assert.Equal(start + 60f, ads.nextCoinsIn, 1);
        Assert.Equal(start + 100f, ads.nextSkipIn, 1);
        h.RunUntil(() => ads.uniadRdyCoins && ads.cbadRdyCoins && ads.cbadRdySkip, 5f);
        Assert.True(ads.uniadRdySkip);

        // real time passing while the game's time stands still brings no offer nearer
        h.engine.clock.timeScale = 0f;
        float frozen = h.time;
        // 90 s is more than the 60 s wait for coins, so an offer timed by real seconds would have
        // come due here.
        h.Run(90f);
        Assert.Equal(frozen, h.time, 3);
        h.engine.clock.timeScale = 1f;

        // the coins reward: granted, and the next coins offer 30 s of game time later
        int coins = GameMaster.totalCoins;
        // Only a few seconds of game time have passed, well short of the 60 s, and the video still
        // plays and pays: the timer does not hold back a direct call to ShowRewardCoin.
        ads.ShowRewardCoin();
        h.RunUntil(() => Showcase(h).finished, 20f);
        // One more frame after the video's end, so that the grant has been made before the coins
        // are counted.
        h.Frame();
        Assert.Equal(coins + BootScene.VideoRewardCoins, GameMaster.totalCoins);
        Assert.True(ads.coinreward!.activeSelf);
        Assert.Equal(h.time + ads.rvCoinsRate, ads.nextCoinsIn, 1);
        Assert.Equal(1, h.Count(LogLevel.Debug, "aua"));
    }

    [Fact]
    public void Rewards_come_at_most_once_per_frame_and_only_for_a_video_on_screen()
    {
        using var h = WithScripted(out var net);
        h.Boot();
        h.Run(1f);
        var ads = Ads(h);
        int coins = GameMaster.totalCoins;

        // a callback with no video on screen grants nothing
        net.last.MakeLoaded();
        // The ad is loaded but was never shown, so neither this report nor the second network's
        // may leave a reward waiting for the next frame.
        net.last.Earn();
        net.Complete(AdMaster.DefaultPlacement);
        h.Frame();
        Assert.Equal(coins, GameMaster.totalCoins);
        Assert.False(ads.coinreward!.activeSelf);

        // two reports for the one video on screen, in one frame: one grant
        ads.ShowRewardCoin();
        net.last.Earn();
        net.last.Earn();
        h.Frame();
        Assert.Equal(coins + BootScene.VideoRewardCoins, GameMaster.totalCoins);
        // A second frame shows that the extra report was dropped and not merely put off by a
        // frame.
        h.Frame();
        Assert.Equal(coins + BootScene.VideoRewardCoins, GameMaster.totalCoins);

        // the second network's video at its default placement pays too; a popup still open pays again
        net.last.Close();
        // The first network's ad has been shown and no new one has been made ready, so this cached
        // placement is the only video that ShowRewardCoin can pick.
        net.cached.Add(AdMaster.DefaultPlacement);
        ads.ShowRewardCoin();
        Assert.Equal(AdMaster.DefaultPlacement, Assert.Single(net.shownAt));
        net.Complete(AdMaster.LevelCompletePlacement); // not the video on screen
        net.Complete(AdMaster.DefaultPlacement);
        h.Frame();
        Assert.Equal(coins + 2 * BootScene.VideoRewardCoins, GameMaster.totalCoins);
        // Complete was called three times in this test: with nothing on screen, for the wrong
        // placement, and for the video showing. Only the last may get as far as this message.
        Assert.Equal(1, h.Count(LogLevel.Debug, "did finish qeusts"));
    }

    [Fact]
    public void The_Enter_that_closes_a_watched_video_leaves_the_reward_popup_and_the_next_Enter_closes_it()
    {
        using var h = Relaunch();
        h.Boot();
        h.Run(4f);
        var ads = Ads(h);
        ads.ShowRewardCoin();
        h.RunUntil(() => Showcase(h).finished, 20f);
        h.Frame();
        Assert.True(ads.coinreward!.activeSelf);
        // Holds the key for one frame and releases it for one, so two calls in a row count as two
        // separate presses.
        void Press(Key k) { h.engine.input.SetKey(k, true); h.Frame(); h.engine.input.SetKey(k, false); h.Frame(); }
        Press(Key.Enter);
        Assert.False(Showcase(h).presenting);
        Assert.True(ads.coinreward.activeSelf);
        Press(Key.Enter);
        Assert.False(ads.coinreward.activeSelf);
    }

    /// <summary>
    /// Each key is pressed twice, first to close the video and then to close the popup. Had either
    /// press leaked through, the menu would have left position 2, moved its focus or changed scene.
    /// </summary>
    [Theory]
    // on the world select, with the focus shown: Enter or A would enter a world, Escape or B go back
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadA)]
    [InlineData(Key.PadB)]
    public void The_key_that_closes_the_video_or_the_reward_popup_does_not_also_press_the_menu_behind(Key key)
    {
        using var h = new CoreHarness(realScenes: true);
        h.engine.settings.SetInt(SettingsKeys.Boots, 1);
        h.BootToMenu();
        h.Run(1f);
        h.gm.pressedPlay = true;
        var menu = MainMenu.Instance!;
        menu.But_Play();
        h.Run(1.5f);
        void Press(Key k) { h.engine.input.SetKey(k, true); h.Frame(); h.engine.input.SetKey(k, false); h.Frame(); }
        Press(Key.Down);                          // the focus frame shows
        Assert.True(menu.focus!.keyboardMode);
        var focused = menu.focus.focused;
        var ads = Ads(h);
        ads.ShowRewardCoin();
        Press(Key.Right);                         // the video holds the keys: the focus behind it stays
        h.RunUntil(() => Showcase(h).finished, 20f);
        Press(key);
        Assert.False(Showcase(h).presenting);
        Assert.True(ads.coinreward!.activeSelf);
        Press(key);
        Assert.False(ads.coinreward.activeSelf);
        // Gives a leaked press time to play out any menu or scene change before the position is
        // read.
        h.Run(3f);
        Assert.Equal(2, menu.currentPosition);
        Assert.Same(focused, menu.focus.focused);
        Assert.Equal("Menu", h.engine.scenes.activeScene.name);
    }

    [Theory]
    // the player's device: its arrow, its press | the popup's frame shows at once, an arrow leaves it on "Great!",
    // the press closes the popup, and nothing reaches the world select's focus behind it
    [InlineData(Key.Down, Key.Enter)]
    [InlineData(Key.PadDpadDown, Key.PadA)]
    public void The_reward_popup_shows_its_focus_frame_to_a_keyboard_or_pad_player(Key arrow, Key press)
    {
        using var h = new CoreHarness(realScenes: true);
        h.engine.settings.SetInt(SettingsKeys.Boots, 1);
        h.BootToMenu();
        h.Run(1f);
        h.gm.pressedPlay = true;
        var menu = MainMenu.Instance!;
        menu.But_Play();
        h.Run(1.5f);
        void Press(Key k) { h.engine.input.SetKey(k, true); h.Frame(); h.engine.input.SetKey(k, false); h.Frame(); }
        Press(arrow);
        var behind = menu.focus!.focused;
        // Without a focused item, the later checks against behind could compare null with null and
        // prove nothing.
        Assert.NotNull(behind);
        var ads = Ads(h);
        ads.ShowRewardCoin();
        h.RunUntil(() => Showcase(h).finished, 20f);
        Press(press);                              // closes the video: the popup is under it
        Assert.True(ads.coinreward!.activeSelf);
        // The popup must hold exactly one button, which is why an arrow or Tab has nowhere else to
        // take the frame.
        var great = Assert.Single(ads.coinreward.GetComponentsInChildren<Button>());
        var frame = great.transform.Find("FocusFrame");
        Assert.True(frame != null && frame.gameObject.activeInHierarchy, "no focus frame round \"Great!\"");
        Press(arrow);
        Press(Key.Tab);
        Assert.Same(great.transform, frame.parent);
        Assert.True(frame.gameObject.activeInHierarchy);
        Assert.Same(behind, menu.focus.focused);   // the arrows did not move the frame behind the popup
        Press(press);
        Assert.False(ads.coinreward.activeSelf);
        h.Run(2f);
        Assert.Equal(2, menu.currentPosition);
        Assert.Same(behind, menu.focus.focused);
    }

    /// <summary>
    /// The failure flags are set before the boot. For the second network to get its turn at all,
    /// the main one must have no video, hence mainNoFill together with secondFailShow.
    /// </summary>
    [Theory]
    [InlineData("close early")]
    [InlineData("main fails to show")]
    [InlineData("second fails to show")]
    public void A_video_closed_early_or_failing_to_show_grants_nothing_and_keeps_the_timers(string how)
    {
        using var h = Relaunch();
        if (how == "main fails to show") Offline(h).settings.mainFailShow = true;
        if (how == "second fails to show") { Offline(h).settings.mainNoFill = true; Offline(h).settings.secondFailShow = true; }
        h.Boot();
        h.Run(4f);
        var ads = Ads(h);
        float next = ads.nextCoinsIn;
        int coins = GameMaster.totalCoins;
        ads.ShowRewardCoin();
        if (how == "close early")
        {
            Assert.True(Showcase(h).presenting);
            // Still short of the video's end, so closing now counts as leaving early.
            h.Run(14f);
            Showcase(h).Close();
        }
        Assert.False(Showcase(h).presenting);
        // Time for a late reward to turn up, if one had been left pending.
        h.Run(20f);
        Assert.Equal(coins, GameMaster.totalCoins);
        Assert.False(ads.coinreward!.activeSelf);
        // Compared without tolerance: the value is a point in time, so it stays exactly the same
        // unless something books a new wait.
        Assert.Equal(next, ads.nextCoinsIn);
        if (how == "main fails to show") Assert.Equal(1, h.Count(LogLevel.Debug, "HandleRewardedAdFailedToShow event received with message: "));
    }

    [Fact]
    public void A_watched_skip_video_books_the_stage_as_skipped_and_loads_the_next()
    {
        using var h = WithScripted(out var net);
        var gm = h.BootToMenu();
        gm.ToStage(5, "Grass");
        h.RunUntil(() => h.sceneName == "Grass" && !gm.loadingScreen!.activeSelf);
        // Kept as an object so that the wait further down notices a newly loaded scene even if it
        // has the same name.
        var stageScene = h.engine.scenes.activeScene;
        var ads = Ads(h);
        net.last.MakeLoaded();
        h.Frame();
        Assert.True(ads.uniadRdySkip);
        ads.ShowRewardSkip();
        Assert.True(ads.isRewSkip);
        net.last.Earn();
        h.Frame();
        Assert.False(ads.isRewSkip);
        Assert.True(gm.skipped);
        // The array is indexed by stage number, and 4 marks a skipped stage. Stage 5 is the sixth
        // entry, hence the five zeros before the 4 in the saved text below.
        Assert.Equal(4, gm.worldGrass[5]);
        Assert.Contains("\"worldGrass\":[0,0,0,0,0,4,", EncryptionHelper.Decrypt(File.ReadAllText(h.SavePath)));
        Assert.Equal(h.time + ads.rvSkipRate, ads.nextSkipIn, 1);
        h.RunUntil(() => !ReferenceEquals(h.engine.scenes.activeScene, stageScene));
        Assert.Equal(6, GameMaster.stageID);
        Assert.True(GameObject.Find("Stage6")!.activeSelf);
    }

    /// <summary>
    /// A bad value costs one logged error and leaves its default. "soon" and "sometimes" give two
    /// errors and keep 2 s and no failures; 99 is a number but is refused too, for one error.
    /// "second" sets just the second network's flag, "both" sets the two.
    /// </summary>
    [Theory]
    [InlineData("video_load_seconds = 0.5\nvideo_no_fill = second\nvideo_fail_show = both\n", 0.5f, false, true, true, true, 0)]
    [InlineData("video_load_seconds = soon\nvideo_no_fill = sometimes\n", 2f, false, false, false, false, 2)]
    [InlineData("video_load_seconds = 99\n", 2f, false, false, false, false, 1)]
    public void Broken_video_settings_are_logged_and_the_defaults_kept(string cfg, float load, bool mainNoFill, bool secondNoFill,
        bool mainFail, bool secondFail, int errors)
    {
        using var h = new CoreHarness();
        File.WriteAllText(Path.Combine(h.dir, GameConfig.FileName), cfg);
        // Needs no boot: Apply reads the file just written, and the settings are then taken from
        // GameConfig.loaded, which is static and so shared beyond this harness.
        GameConfig.Apply(h.engine.storage);
        var s = GameConfig.VideoSettings(GameConfig.loaded);
        Assert.Equal((load, mainNoFill, secondNoFill, mainFail, secondFail), (s.loadSeconds, s.mainNoFill, s.secondNoFill, s.mainFailShow, s.secondFailShow));
        Assert.Equal(errors, h.Count(LogLevel.Error, GameConfig.FileName));
    }
}
