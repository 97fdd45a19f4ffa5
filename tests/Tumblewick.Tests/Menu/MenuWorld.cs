using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Menu;

/// <summary>The game state is class-wide, so menu tests run alone, never beside other tests.</summary>
[CollectionDefinition("MenuGameState", DisableParallelization = true)]
public sealed class MenuGameStateCollection { }

/// <summary>
/// A running game with the menu loaded: a fresh data directory, the real boot when the game
/// registers one (else a bare "GameMaster" with a new save's state), then the "Menu" scene.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Engine engine;
    public readonly string dataDir;
    public GameMaster gm = null!;
    public MenuScene.Built built = null!;
    public MainMenu menu => built.menu;

    public MenuWorld()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "tw-menu-" + Guid.NewGuid().ToString("N"));
        engine = new Engine(new EngineOptions { seed = 7, dataDirectory = dataDir });
        TumblewickGame.Configure(engine, new GameLaunchOptions { contentDirectory = "", seed = 7 });
        engine.scenes.LoadSceneImmediate(0);
        // the boot sequence runs until the menu is up; the first launch's consent question is answered
        for (int i = 0; i < 60 * 10 && SceneManager.GetActiveScene().name != "Menu"; i++) engine.Tick(Frame);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        gm = GameObject.Find(ObjectNames.GameMaster)!.GetComponent<GameMaster>()!;
        built = MenuScene.last!;
        Run(0.5f);
        if (menu.consentDialog!.activeSelf) menu.ConsentGiven(true);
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

    /// <summary>Runs frames for this much game time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        for (int i = 0; i < frames; i++) engine.Tick(Frame);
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

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
