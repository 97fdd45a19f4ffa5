/*
 * Writes small stage files into a temporary folder, most of them broken in one way, and reads each
 * with both the game's loader and the stage checker. BothOn is the meeting point: it takes the one
 * error the game logs and the one problem the checker returns, and the tests demand that they are
 * equal and begin with the expected path, line and reason. The game's side is caught through the
 * static log listener, which the constructor sets and Dispose clears. The last test instead runs a
 * whole test engine on a content folder of its own and reads that engine's log.
 */
using System.Text;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Stage;

/// <summary>Broken object parameters, the format's limits, and files that cannot be read: the game and the
/// stage checker refuse the same file with the same file:line reason, and neither hangs nor crashes.</summary>
public sealed class StageLimitTests : IDisposable
{
    private const string Base = "stage Grass 1\ngrid 0 -3\n|.S..............G.|\n|##################|\nend\n";
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-stagelimits-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = new();

    public StageLimitTests()
    {
        Directory.CreateDirectory(_dir);
        // The listener is static and holds this instance's list, so it must be taken off again in
        // Dispose. Only errors are kept, since BothOn expects exactly one entry and a warning
        // would break that count.
        Log.listener = (l, t) => { if (l == LogLevel.Error) lock (_errors) _errors.Add(t); };
    }

    public void Dispose()
    {
        Log.listener = null;
        // A folder that cannot be removed does not turn a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>What the game says when its world scene reads the file, and what check-stages prints for it.</summary>
    private (string game, string tool) BothOn(string path)
    {
        // Starts from an empty list, so the single error asserted below can only come from this
        // load.
        _errors.Clear();
        Assert.Null(WorldScenes.LoadStage(path));
        var game = Assert.Single(_errors);
        Assert.StartsWith("broken stage: ", game);
        var (problems, passed) = StageReach.CheckFiles(StageFile.Find(new[] { path }));
        Assert.Equal(0, passed);
        // Cuts the game's prefix off, leaving path, line and reason in the form the checker's
        // problem prints, so callers can compare the two strings directly.
        return (game["broken stage: ".Length..], Assert.Single(problems).ToString());
    }

    private string Write(string text, string name = "01.stage")
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each line breaks one rule, and the reason tells which check must catch it. For example 1e39
    /// is too large for a float and is refused as no point, while 1e30 fits in a float and is
    /// refused for lying outside the stage. The last row has no object kind before its reason
    /// because it is a start line.
    /// </summary>
    [Theory]
    [InlineData("object platform 4 -1 to=0", "platform: 'to=0' is not a point X,Y")]
    [InlineData("object platform 4 -1 to=a,b", "platform: 'to=a,b' is not a point X,Y")]
    [InlineData("object pipe 4 -1 exit=", "pipe: 'exit=' is not a point X,Y")]
    [InlineData("object pipe 4 -1", "pipe: 'exit=X,Y' (where the hero comes out) is missing")]
    [InlineData("object platform 4 -1 w=0x10", "platform: 'w=0x10' is not a whole number")]
    [InlineData("object platform 4 -1 to=1e39,0", "platform: 'to=1e39,0' is not a point X,Y")]
    [InlineData("object platform 4 -1 to=1e30,0", "platform: 'to=1e30,0' lies outside the stage")]
    [InlineData("object pipe 4 -1 exit=1e30,1e30", "pipe: 'exit=1e30,1e30' lies outside the stage")]
    [InlineData("object platform 4 -1 w=2147483647", "platform: 'w=2147483647' is outside 1..64")]
    [InlineData("object platform 4 -1 w=100000", "platform: 'w=100000' is outside 1..64")]
    [InlineData("object spikewall 4 -1 h=0", "spikewall: 'h=0' is outside 1..64")]
    [InlineData("object pipe 4 -1 exit=9,-1 down=flase", "pipe: 'down=flase' is not true or false")]
    [InlineData("object coinblock 4 0 content=dragon", "coinblock: 'content=dragon' is not one of coins, super, heart, mana or empty")]
    [InlineData("object coin 4 0 worth=1.5", "coin: 'worth=1.5' is not a whole number")]
    [InlineData("object spring 4 -1 power=0", "spring: 'power=0' must be above 0")]
    [InlineData("object fallblock 4 -1 respawn=0", "fallblock: 'respawn=0' must be above 0")]
    [InlineData("object walker 4 -1 right=nope", "walker: 'right=nope' is not true or false")]
    [InlineData("object walker 4 -1 slot=8", "walker: 'slot=8' is outside 0..7")]
    [InlineData("object walker 4 -1 speed=-1", "walker: 'speed=-1' is outside 0..100")]
    [InlineData("object hint 4 -1 topic=jump w=1e30", "hint: 'w=1e30' must be above 0 and at most 64")]
    [InlineData("object walker 4 -1 colour=red", "walker: unknown parameter 'colour' (known: hp, speed, right, edges, score, slot)")]
    [InlineData("object star 4 0 shiny=true", "star: takes no parameters, found 'shiny'")]
    [InlineData("object platform 4 -1 speed=NaN", "platform: 'speed=NaN' is not a number")]
    [InlineData("start 1e30 1e30", "start x 1e30 lies outside the stage")]
    public void A_bad_object_parameter_is_refused_by_the_game_and_the_checker_alike(string line, string reason)
    {
        var path = Write(Base + line + "\n");
        var (game, tool) = BothOn(path);
        Assert.Equal(game, tool);
        Assert.StartsWith($"{path}:6: {reason}", tool);
    }

    /// <summary>A grid of the given rows and columns at a corner, with the start and goal on its lowest open row.</summary>
    private static string Grid(int rows, int columns, int x = 0, int y = -9)
    {
        var sb = new StringBuilder($"stage Grass 1\ngrid {x} {y}\n");
        // Writes rows - 1 open rows; the last of them, r == rows - 2, carries S and G just above
        // the floor. Its four fixed characters plus columns - 4 dots make it as wide as the
        // others, so columns must be at least 4.
        for (int r = 0; r < rows - 1; r++)
            sb.Append('|').Append(r == rows - 2 ? ".S" + new string('.', columns - 4) + "G." : new string('.', columns)).Append("|\n");
        sb.Append('|').Append('#', columns).Append("|\nend\n");
        return sb.ToString();
    }

    private static string Many(string line, int count)
        => Base + string.Concat(Enumerable.Repeat(line + "\n", count));

    public static TheoryData<string, string, int, string> Limits => new()
    {
        // what, file text, line of the refusal, reason
        { "513 rows", Grid(StageLimits.MaxGridRows + 1, 20), 3 + StageLimits.MaxGridRows, $"grid 'main' has more than {StageLimits.MaxGridRows} rows" },
        { "20,000 rows", Grid(20_000, 40), 3 + StageLimits.MaxGridRows, $"more than {StageLimits.MaxGridRows} rows" },
        { "a row too wide", Grid(3, StageLimits.MaxGridColumns + 1), 3, $"a row may have at most {StageLimits.MaxGridColumns}" },
        { "a grid past the edge", Grid(3, 40, x: 9980), 2, "grid 'main' (40 x 3 from 9980 -9) lies outside the stage" },
        { "a corner past the edge", Grid(3, 40, y: -10001), 2, "grid corner 0 -10001 lies outside the stage" },
        { "an object past the edge", Base + "object coin 10001 0\n", 6, "object x 10001 lies outside the stage" },
        { "17 grids", Base + string.Concat(Enumerable.Range(1, 16).Select(i => $"grid {i * 100} -3 g{i}\n|##|\nend\n")), 51, $"more than {StageLimits.MaxGrids} grids" },
        { "too many objects", Many("object coin 3 0", StageLimits.MaxObjects + 1), 6 + StageLimits.MaxObjects, $"more than {StageLimits.MaxObjects} objects" },
        { "too many checkpoints", Many("checkpoint 3 -1", StageLimits.MaxCheckpoints + 1), 6 + StageLimits.MaxCheckpoints, $"more than {StageLimits.MaxCheckpoints} checkpoints" },
        { "too many fall zones", Many("fallzone 0 -20 5 2", StageLimits.MaxFallZones + 1), 6 + StageLimits.MaxFallZones, $"more than {StageLimits.MaxFallZones} fall zones" },
        { "a line too long", Base + "title \"" + new string('x', StageLimits.MaxLineLength) + "\"\n", 6, $"a line may have at most {StageLimits.MaxLineLength}" },
        { "a file too large", Base + "// " + new string('x', (int)StageLimits.MaxFileBytes) + "\n", 0, $"a stage file may have at most {StageLimits.MaxFileBytes}" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_stage_past_the_format_limits_is_refused_with_its_line_and_reason(string what, string text, int line, string reason)
    {
        var path = Write(text);
        var (game, tool) = BothOn(path);
        Assert.Equal(game, tool);
        Assert.StartsWith(line > 0 ? $"{path}:{line}: " : $"{path}: ", tool);
        // The label only serves to name the failing case; the reason may stand anywhere in the
        // message.
        Assert.True(tool.Contains(reason), $"{what}: {tool}");
    }

    /// <summary>
    /// The counterpart of the refusals: exactly the limit must still be accepted, so a check that
    /// refuses one too early fails here.
    /// </summary>
    [Fact]
    public void A_stage_at_the_limits_is_read_whole()
    {
        // The corner is 64 short of the largest coordinate and the grid 64 wide, so its right edge
        // falls exactly on the limit.
        var s = StageFile.Parse(Grid(StageLimits.MaxGridRows, 64, x: (int)StageLimits.MaxCoordinate - 64), "tall.stage");
        Assert.Equal((StageLimits.MaxGridRows, 64), (s.main!.height, s.main.width));
        Assert.Equal(StageLimits.MaxObjects, StageFile.Parse(Many("object coin 3 0", StageLimits.MaxObjects), "many.stage").objects.Count);
    }

    /// <summary>
    /// Finding and reading are tested apart: the search must list all four names, even those that
    /// cannot be opened, and go round the looping folder only once. Reading then refuses three and
    /// passes the fourth.
    /// </summary>
    [Fact]
    public void A_directory_an_unreadable_file_and_link_loops_are_named_and_the_search_ends()
    {
        var world = Path.Combine(_dir, "hills");
        Directory.CreateDirectory(Path.Combine(world, "01.stage"));           // a directory named like a stage
        File.CreateSymbolicLink(Path.Combine(world, "02.stage"), Path.Combine(world, "02.stage"));   // a link to itself
        File.CreateSymbolicLink(Path.Combine(world, "03.stage"), Path.Combine(world, "gone.stage"));  // a link to nothing
        Directory.CreateSymbolicLink(Path.Combine(world, "again"), world);    // a folder that holds itself
        File.WriteAllText(Path.Combine(world, "04.stage"), Base);

        var files = StageFile.Find(new[] { _dir });
        Assert.Equal(new[] { "01.stage", "02.stage", "03.stage", "04.stage" }, files.Select(Path.GetFileName));
        var (problems, passed) = StageReach.CheckFiles(files);
        Assert.Equal(1, passed);
        Assert.Equal(3, problems.Count);
        Assert.Equal($"{Path.Combine(world, "01.stage")}: is a directory, not a stage file", problems[0].ToString());
        // The check stops at the bracket because the text after it is the cause of the failed
        // read, which is not pinned down here.
        Assert.StartsWith($"{Path.Combine(world, "02.stage")}: cannot be read (", problems[1].ToString());
        Assert.StartsWith($"{Path.Combine(world, "03.stage")}: cannot be read (", problems[2].ToString());
        // the game reads the same paths and says the same, without throwing
        for (int i = 0; i < 3; i++)
        {
            _errors.Clear();
            Assert.Null(WorldScenes.LoadStage(files[i]));
            // Problems come in the order of the files, and the three bad ones sort before
            // 04.stage, so index i means the same file in both lists.
            Assert.Equal("broken stage: " + problems[i], Assert.Single(_errors));
        }
    }

    [Fact]
    public void The_game_names_a_directory_in_place_of_its_stage_file_and_counts_the_stages_it_holds()
    {
        // a content folder whose Hills 1 is a directory and whose other stages are the game's own
        var content = Path.Combine(_dir, "content");
        var hills = Path.Combine(content, "stages", "hills");
        Directory.CreateDirectory(hills);
        // Copies all but stage 1, so the directory made below takes its place without a clash of
        // names.
        foreach (var f in Directory.GetFiles(Path.Combine(ContentLoader.FindContentDirectory()!, "stages", "hills"), "*.stage"))
            if (!f.EndsWith("01.stage", StringComparison.Ordinal)) File.Copy(f, Path.Combine(hills, Path.GetFileName(f)));
        Directory.CreateDirectory(Path.Combine(hills, "01.stage"));
        // The engine is disposed when the method ends, before the class's Dispose deletes the
        // content folder it reads from.
        using var t = new TestEngine(new TestEngineOptions
        {
            content = true, analytics = true, game = GameSetup.Full, frame = 1f / 60f,
            launch = new GameLaunchOptions { startStage = "Grass:1", contentDirectory = content },
        });
        t.engine.scenes.LoadSceneImmediate(0);
        Assert.True(t.RunUntil(() => t.sceneName == "Grass", 10), "the world scene did not load");
        t.Run(0.5f);
        Assert.Contains(t.log, l => l.level == LogLevel.Error && l.text == $"broken stage: {Path.Combine(hills, "01.stage")}: is a directory, not a stage file");
        // The directory must not count as a stage: 17 copied files are held, not 18.
        Assert.Contains(t.log, l => l.level == LogLevel.Error && l.text.Contains("has no stage 1 (it holds 17 of 18;"));
        Assert.DoesNotContain(t.log, l => l.text.Contains(" failed: "));
    }
}
