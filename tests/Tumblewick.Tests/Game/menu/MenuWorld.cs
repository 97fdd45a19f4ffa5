using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Menu;

/// <summary>The game state is class-wide, so menu tests run alone, never beside other tests.</summary>
[CollectionDefinition("MenuGameState", DisableParallelization = true)]
public sealed class MenuGameStateCollection { }

/// <summary>
/// A preset of <see cref="TestEngine"/> (kept so tests written against it compile; a later pass may
/// fold it in): a running game with the menu loaded: a fresh data directory, the real boot when
/// the game registers one (else a bare "GameMaster" with a new save's state), then the "Menu" scene.
/// </summary>
public sealed class MenuWorld : TestEngine
{
    public new const float Frame = 1f / 60f;
    public string dataDir => dataDirectory;
    public MenuScene.Built built = null!;
    public MainMenu menu => built.menu;

    /// <param name="everyWorldHasStages">Give every hand-built world stage files, as if all four were made
    /// (by default only the worlds the game's content holds can be bought and entered).</param>
    public MenuWorld(bool everyWorldHasStages = false) : this(everyWorldHasStages ? new StageFolder() : null) { }

    /// <summary>A menu over the game's stages with one hand-built world left out, as if still being made.</summary>
    public static MenuWorld Without(string world) => new(new StageFolder(without: world));

    private readonly StageFolder? _stages;

    private MenuWorld(StageFolder? stages)
        : base(new TestEngineOptions { seed = 7, game = GameSetup.Full, launch = new GameLaunchOptions { contentDirectory = stages?.dir ?? "", seed = 7 }, frame = Frame })
    {
        _stages = stages;
        SetUp(() =>
        {
            engine.scenes.LoadSceneImmediate(0);
            // the boot sequence runs until the menu is up; the first launch's consent question is answered
            for (int i = 0; i < 60 * 10 && SceneManager.GetActiveScene().name != "Menu"; i++) engine.Tick(Frame);
            Assert.Equal("Menu", SceneManager.GetActiveScene().name);
            built = MenuScene.last!;
            Run(0.5f);
            if (menu.consentDialog!.activeSelf) menu.ConsentGiven(true);
        });
    }

    /// <summary>Recounts the world star totals from the stage scores (a 4 counts nothing).</summary>
    public void Recount()
    {
        static int Sum(int[] a) { int s = 0; foreach (var v in a) if (v != 4) s += v; return s; }
        GameMaster.toGrassStars = Sum(gm.worldGrass);
        GameMaster.toWinterStars = Sum(gm.worldWinter);
        GameMaster.toJungleStars = Sum(gm.worldJungle);
        GameMaster.toCastleStars = Sum(gm.worldDungeon);
    }

    /// <summary>Loads the menu scene opening at a position and runs its first frame (start-up).</summary>
    public MainMenu OpenMenu(int menuPoint = 1)
    {
        GameMaster.menuPoint = menuPoint;
        engine.scenes.LoadSceneImmediate("Menu");
        built = MenuScene.last!;
        built.menu.triggerTrail = new();
        engine.Tick(Frame);
        return built.menu;
    }

    /// <summary>Answers the first launch's consent question once it is up.</summary>
    public void AnswerConsent(bool given = true)
    {
        Run(0.45f);
        Assert.True(menu.consentDialog!.activeSelf);
        menu.ConsentGiven(given);
    }

    /// <summary>The triggers fired since the last call, as "menu:X", "sky:X" or "padlockN:X".</summary>
    public List<string> TakeTriggers()
    {
        var list = new List<string>();
        foreach (var (a, t) in menu.triggerTrail!)
        {
            string who = a == menu.anim ? "menu" : a == menu.skies ? "sky" : "?";
            for (int n = 0; n < menu.padlocks.Length; n++) if (menu.padlocks[n] == a) who = "padlock" + n;
            list.Add(who + ":" + t);
        }
        menu.triggerTrail.Clear();
        return list;
    }

    public override void Dispose()
    {
        base.Dispose();
        _stages?.Dispose();
    }
}
