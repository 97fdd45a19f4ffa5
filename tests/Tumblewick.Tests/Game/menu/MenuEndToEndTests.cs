using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Menu;

/// <summary>
/// The game as a player meets it, run headless with keyboard input only: two launches of the real
/// game on one data directory, from process start through the boot sequence into the menu's screens
/// and stages, and back.
/// </summary>
[Collection("MenuGameState")]
public class MenuEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-e2e-" + Guid.NewGuid().ToString("N"));
    private TestEngine? _test;
    private Engine? _engine;
    private HeadlessRunner _run = null!;

    public void Dispose()
    {
        _test?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A process start: a new engine on the same data directory, the game configured, scene 0 loaded.</summary>
    private void Launch()
    {
        _test?.Dispose();
        _test = new TestEngine(new TestEngineOptions { seed = 11, dataDirectory = _dir, game = GameSetup.Full, launch = new GameLaunchOptions { seed = 11 } });
        _engine = _test.engine;
        _engine.scenes.LoadSceneImmediate(0);
        _run = new HeadlessRunner(_engine);
    }

    private string Scene => _engine!.scenes.activeScene.name;
    private GameMaster Gm => GameObject.Find(ObjectNames.GameMaster)!.GetComponent<GameMaster>()!;
    private MenuScene.Built Menu => MenuScene.last!;

    private void Until(Func<bool> condition, float seconds, string what)
        => Assert.True(_run.RunUntil(condition, (int)(seconds * 60)), $"not reached within {seconds} s: {what} (scene '{Scene}')");

    /// <summary>One key tap: down for a frame, then up.</summary>
    private void Tap(Key key)
    {
        _engine!.input.SetKey(key, true);
        _run.Step();
        _engine.input.SetKey(key, false);
        _run.Step();
    }

    [Fact]
    public void From_process_start_through_boot_title_and_world_select_into_hills_stage_2_and_back()
    {
        // ----- first launch: boot, the consent question, and play goes straight into Hills stage 1
        Launch();
        Assert.Equal("Boot", Scene);
        Until(() => Scene == "Forward", 3.2f, "scene 1 after 2.3 s and the fade");
        Until(() => Scene == "Menu", 1f, "the menu");
        Assert.InRange(_engine!.clock.time, 3.9f - 0.02f, 3.9f + 0.05f);
        Assert.True(Menu.title.activeInHierarchy);
        Until(() => Menu.menu.consentDialog!.activeSelf, 1f, "the consent question");

        Tap(Key.Enter);                                         // the focus shows up inside the question
        Assert.True(Menu.focus.focused!.transform.IsChildOf(Menu.menu.consentDialog!.transform));
        Tap(Key.Enter);
        Assert.False(Menu.menu.consentDialog.activeSelf);
        Assert.Equal(1f, _engine.clock.timeScale);

        Tap(Key.Enter);
        Assert.Same(Menu.play, Menu.focus.focused);
        Assert.True(Menu.focus.frame!.activeInHierarchy);
        Tap(Key.Enter);
        Until(() => Scene == "Grass" && !Gm.loadingScreen!.activeSelf, 3f, "Hills stage 1");
        Assert.Equal(1, GameMaster.stageID);
        // the stage is cleared with two stars and saved, as the stage's end does it
        Gm.LoadStageScore();
        Gm.SaveStageScore(2);
        Gm.SaveGame();

        // ----- second launch: title, world select, the hills' stage list, stage 2
        Launch();
        Until(() => Scene == "Menu", 4.2f, "the menu");
        Assert.Equal(2, Gm.worldGrass[1]);
        var menu = Menu.menu;
        Assert.Equal(1, menu.currentPosition);
        Tap(Key.Escape);                                        // back on the title screen: nothing
        _run.Run(60);
        Assert.Equal(1, menu.currentPosition);
        Assert.False(menu.topBar!.activeSelf);
        Assert.False(menu.consentDialog!.activeSelf);

        Tap(Key.Enter);
        Tap(Key.Enter);                                         // play
        Until(() => menu.currentPosition == 2 && Menu.worldSelect.activeInHierarchy && !Menu.title.activeInHierarchy, 2f, "the world-select screen");
        Assert.True(menu.topBar.activeSelf && menu.backButton!.activeSelf);
        Until(() => Menu.focus.focused == Menu.worldButtons[1], 1f, "the focus on the hills");
        Assert.Equal("2 / 54", menu.butWorldStars[1]!.text);
        Assert.Equal("2", menu.totalStars!.text);

        Tap(Key.Enter);                                         // the hills
        Until(() => menu.currentPosition == 3 && Menu.stageLists[1].activeInHierarchy, 3f, "the hills' stage list");
        Assert.Equal(3, GameMaster.menuPoint);
        // stage 1 is cleared: the focus starts on stage 2, the one to play next
        Until(() => Menu.focus.focused == Menu.stageButtons[1][2].GetComponent<Button>(), 1f, "the focus on stage 2");
        Assert.True(Menu.stageButtons[1][2].isUnlocked);
        Tap(Key.Enter);
        Until(() => Scene == "Grass" && !Gm.loadingScreen!.activeSelf, 3f, "Hills stage 2");
        Assert.Equal(2, GameMaster.stageID);
        Assert.Equal("Grass", Gm.worldID);
        Assert.Equal(2, _engine!.scenes.activeScene.buildIndex);
        // once the world scene holds its stages, the loader has switched on stage 2 and only that one
        foreach (var loader in _engine.FindObjectsOfType<StageLoader>())
            for (int i = 1; i < loader.stages.Length; i++)
                if (loader.stages[i] is { } st) Assert.Equal(i == 2, st.activeSelf);

        // ----- the stage's stage-select button: back to the hills' stage list
        GameMaster.cameOutofStage = true;
        Gm.StartCoroutine(Gm.GoMain());
        Until(() => Scene == "Menu", 1f, "the menu after stage select");
        _run.Run(5);
        menu = Menu.menu;
        Assert.Equal(3, menu.currentPosition);
        Assert.True(Menu.stageLists[1].activeInHierarchy);
        Assert.False(Menu.title.activeInHierarchy);
        Assert.True(menu.skies!.IsInState("IdleHill"));
        Assert.Equal(2, Menu.stageButtons[1][1].nrOfStars);

        // ----- into stage 2 again, then the home button: back to the title screen
        Tap(Key.Down);                                          // shows the focus on stage 2
        Assert.Same(Menu.stageButtons[1][2].GetComponent<Button>(), Menu.focus.focused);
        Tap(Key.Enter);
        Until(() => Scene == "Grass" && !Gm.loadingScreen!.activeSelf, 3f, "Hills stage 2 again");
        Assert.Equal(2, GameMaster.stageID);
        GameMaster.menuPoint = 1;
        Gm.StartCoroutine(Gm.GoMain());
        Until(() => Scene == "Menu", 1f, "the menu after home");
        _run.Run(5);
        Assert.Equal(1, Menu.menu.currentPosition);
        Assert.True(Menu.title.activeInHierarchy);
        Assert.False(Menu.stageLists[1].activeInHierarchy);
        Assert.False(Menu.menu.topBar!.activeSelf);
        Assert.Single(_engine.FindObjectsOfType<GameMaster>());
        GameMaster.cameOutofStage = false;
        // the process ends: its launch goes with it
        _test!.Dispose();
        _test = null;
    }
}
