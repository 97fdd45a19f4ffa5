using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests;

public class TestEngineTests
{
    [Fact]
    public void Scripted_input_reaches_the_engine_before_the_frame_it_names()
    {
        var script = InputScript.Parse("2 press Jump\n4 release Jump\n", "t.input", Tumblewick.Game.GameControls.Table);
        using var t = new TestEngine(new TestEngineOptions { game = GameSetup.Engine, input = script });
        var down = new List<bool>();
        for (int i = 0; i < 6; i++) { t.Tick(); down.Add(t.engine.input.GetButton("Jump")); }
        Assert.Equal(new[] { false, false, true, true, false, false }, down);
        Assert.Equal(6, t.frameCount);
    }

    // A test whose game could not be made must not hand its content folder, start stage or seed to
    // the tests after it: they would read another folder's stages (or none) and fail for no fault of theirs.
    public static IEnumerable<object[]> FailedLaunches()
    {
        // the launch itself refused: a start stage that does not parse
        yield return new object[] { (Action<string>)(dir => new TestEngine(new TestEngineOptions
            { game = GameSetup.Full, launch = new GameLaunchOptions { startStage = "RGrass:1:0", contentDirectory = dir } }).Dispose()) };
        yield return new object[] { (Action<string>)(dir => new TestEngine(new TestEngineOptions
            { game = GameSetup.Services, launch = new GameLaunchOptions { startStage = "Nowhere:1", contentDirectory = dir } }).Dispose()) };
        // a preset whose own set-up fails after the game was configured
        yield return new object[] { (Action<string>)(dir => new StageWorld("RGrass:1:77", contentDirectory: dir, beforeBoot: () => throw new InvalidOperationException("set-up failed")).Dispose()) };
    }

    [Theory]
    [MemberData(nameof(FailedLaunches))]
    public void A_game_that_could_not_be_made_leaves_no_launch_for_the_next_test(Action<string> make)
    {
        using var folder = new TempFolder("tw-leak");
        Assert.ThrowsAny<Exception>(() => make(folder.dir));
        Assert.Null(LaunchLeftBehind.Describe());
        Assert.NotEqual(folder.dir, WorldScenes.ContentDirectory());
    }

    [Fact]
    public void A_test_that_leaves_a_launch_behind_fails_and_the_next_one_starts_without_it()
    {
        using var folder = new TempFolder("tw-leak");
        var engine = new Engine(new EngineOptions { dataDirectory = folder.dir });
        try
        {
            TumblewickGame.ConfigureServices(engine, new GameLaunchOptions { startStage = "RGrass:1:77", contentDirectory = folder.dir });
            var after = Assert.Throws<InvalidOperationException>(() => new LaunchLeftBehind().After(typeof(TestEngineTests).GetMethod(nameof(A_test_that_leaves_a_launch_behind_fails_and_the_next_one_starts_without_it))!));
            Assert.Contains(folder.dir, after.Message);
            Assert.Contains("seed 77", after.Message);
            Assert.Null(LaunchLeftBehind.Describe());
            Assert.NotEqual(folder.dir, WorldScenes.ContentDirectory());
        }
        finally { engine.Dispose(); }
    }

    [Fact]
    public void An_engine_an_earlier_test_never_disposed_is_gone_before_the_next_test_starts()
    {
        var left = new TestEngine(new TestEngineOptions { game = GameSetup.Engine });
        var dir = left.dataDirectory;
        new GameObject("left over");
        var check = new LaunchLeftBehind();
        var me = typeof(TestEngineTests).GetMethod(nameof(An_engine_an_earlier_test_never_disposed_is_gone_before_the_next_test_starts))!;
        check.After(me);    // the test that made it ends without disposing it
        var next = new TestEngine();   // the next test's class makes its own engine before it starts
        check.Before(me);
        Assert.Same(next.engine, Engine.CurrentOrNull);
        lock (TestEngine.Live) Assert.Equal(new[] { next }, TestEngine.Live);
        next.Dispose();
        Assert.Null(Engine.CurrentOrNull);
        Assert.False(Directory.Exists(dir));
        lock (TestEngine.Live) Assert.Empty(TestEngine.Live);
    }
}
