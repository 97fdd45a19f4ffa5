using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Desktop;

namespace Tumblewick.Tests.Levels;

/// <summary>From a world's list in the menu into its first stage: the world scene builds the stage from that world's files.</summary>
public sealed class WorldListTests : IDisposable
{
    private readonly TempFolder _tmp = new("tw-lists");
    public void Dispose() => _tmp.Dispose();

    [Theory]
    [InlineData("Winter", 2)]
    [InlineData("Jungle", 3)]
    [InlineData("Castle", 4)]
    public void The_world_list_opens_its_first_stage(string world, int n)
    {
        using var test = new TestEngine(new TestEngineOptions { seed = 5, dataDirectory = Path.Combine(_tmp.dir, world), game = GameSetup.Full, launch = new GameLaunchOptions { seed = 5 } });
        var engine = test.engine;
        engine.scenes.LoadSceneImmediate(0);
        var run = new HeadlessRunner(engine);
        Assert.True(run.RunUntil(() => engine.scenes.activeScene.name == "Menu", 60 * 6), "the menu");
        // the first launch asks about data use (and holds the game's time until answered)
        var consent = MenuScene.last!.menu.consentDialog!;
        Assert.True(run.RunUntil(() => consent.activeSelf, 60 * 2), "the consent question");
        for (int i = 0; i < 2; i++) { engine.input.SetKey(Key.Enter, true); run.Step(); engine.input.SetKey(Key.Enter, false); run.Step(); }
        Assert.False(consent.activeSelf);
        var buttons = MenuScene.last!.stageButtons[n];
        Assert.Equal(Enumerable.Range(1, WorldCatalogue.StagesPerWorld), buttons.Skip(1).Select(b => b.sbStageID));
        Assert.All(buttons.Skip(1), b => Assert.Equal(world, b.sbWorldID));
        var first = buttons[1];
        Assert.Equal(WorldCatalogue.BuildIndexOf(world), (int?)first.stageNr);
        // what the button does when it is pressed in the open list
        MenuScene.last.menu.But_Stage(first.stageNr, first.sbStageID, first.sbWorldID);
        var gm = GameObject.Find(ObjectNames.GameMaster)!.GetComponent<GameMaster>()!;
        Assert.True(run.RunUntil(() => engine.scenes.activeScene.name == world && !gm.loadingScreen!.activeSelf, 60 * 5),
            $"{world} 1 (scene {engine.scenes.activeScene.name}, world {gm.worldID}, stage {GameMaster.stageID}; {string.Join(" | ", test.log.Where(l => l.level >= LogLevel.Warning).Select(l => l.text).Take(5))})");
        Assert.Equal((world, 1), (gm.worldID, GameMaster.stageID));
        Assert.Equal($"{world} - 1", WorldScenes.last!.stage!.title);
        Assert.True(WorldScenes.last.loader.stages[1]!.activeSelf);
        // the world's own kind is there from its first stage
        int own = world switch
        {
            "Winter" => engine.FindObjectsOfType<SnailScript>().Count(),
            "Jungle" => engine.FindObjectsOfType<BeeScript>().Count() + engine.FindObjectsOfType<Quicksand>().Count(),
            _ => engine.FindObjectsOfType<StomperScript>().Count(),
        };
        Assert.True(own > 0, $"{world} 1 holds none of its world's own foes or traps");
    }
}
