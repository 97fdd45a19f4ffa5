/*
 * Checks the stage file reader and the reach checker on short stage texts written inline, and on
 * the stages in the content folder. Text goes through StageFile.Parse, which returns a stage or
 * throws a StageFormatException carrying file, line and reason; a parsed stage then goes to
 * StageReach, which returns a list of problems, empty when the stage can be played through. The
 * expected line numbers are counted from 1 in the inline texts, so adding or removing a line there
 * moves them. One test adds a kind to the static StageObjectKinds table and has to take it out
 * again.
 */
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Xunit;

namespace Tumblewick.Tests.Stage;

/// <summary>Stage files: what a good file gives, what a broken one says (file, line, reason), and the reach checker.</summary>
public class StageFormatTests
{
    private const string Good = """
        stage Grass 4
        title "Hills - 4"
        backdrop underground
        music 2
        reportDeath true
        noLevelSkip true
        funnelThis true
        levelID "Hills 4 Completed"
        // a comment line
        grid 0 -3
        |.S....K....G.|   
        |#############|
        |#############|
        end
        grid 40 -3 underground
        |....|
        |####|
        end
        object sign 3 -1 icon=jump
        deco tiles/hills/tree 5 -1 z=0.3 order=-7
        fallzone 100 -20 10 2
        """;

    [Fact]
    public void A_good_file_gives_its_settings_grids_markers_and_objects()
    {
        var s = StageFile.Parse(Good, "good.stage");
        Assert.Equal(("Grass", 4, "Hills - 4"), (s.world, s.number, s.title));
        Assert.True(s.undergroundStage && !s.normalStage);
        Assert.Equal(2, s.musicID);
        Assert.True(s.reportDeath && s.noLevelSkip && s.funnelThis);
        Assert.Equal("Hills 4 Completed", s.levelID);
        Assert.Equal(2, s.bands.Count);
        // A marker's x is its column plus half a tile, and its y is the bottom of its row. The S
        // is in column 1 of a grid at x 0, giving 1.5; the grid's lowest row is at y -3, so the
        // top one of three is at -1. K in column 6 and G in column 11 follow the same sum.
        Assert.Equal(new System.Numerics.Vector2(1.5f, -1), s.start);
        Assert.Equal(new System.Numerics.Vector2(11.5f, -1), s.goal);
        Assert.Equal(new System.Numerics.Vector2(6.5f, -1), Assert.Single(s.checkpoints));
        var sign = Assert.Single(s.objects);
        Assert.Equal(("sign", "jump", 19), (sign.kind, sign.Get("icon"), sign.line));
        // The bounds sit 16 units in from the outer edges of the grids taken together: 0 + 16 = 16
        // and 44 - 16 = 28.
        Assert.Equal(0.3f, Assert.Single(s.decos).z);
        // automatic fall zones under both grids, plus the one given
        Assert.Equal(3, StageBuilder.FallZones(s).Count);
        // the camera's default bounds cover every grid: 0..13 and the underground band at 40..44
        Assert.Equal((16f, 28f), (s.cameraMin.X, s.cameraMax.X));
    }

    /// <summary>
    /// A fault within a line is reported before the checks on the whole stage, which is why many
    /// cases need no grid, start or goal. A missing start, goal or main grid is reported on the
    /// last line, an unclosed grid on the line that opens it, and an object outside the grids on
    /// its own line. In the first ambush case the foes begin at x 3 with a gap of 3, so the second
    /// stands at 6, past a grid that ends at 5.
    /// </summary>
    [Theory]
    [InlineData("", 1, "expected 'stage WORLD NUMBER'")]
    [InlineData("title \"x\"", 1, "the first line must be 'stage WORLD NUMBER'")]
    [InlineData("stage Mars 1", 1, "'Mars' is not a hand-built world")]
    [InlineData("stage RGrass 1", 1, "not a hand-built world")]
    [InlineData("stage Grass 19", 1, "outside 1..18")]
    [InlineData("stage Grass one", 1, "stage number 'one' is not a whole number")]
    [InlineData("stage Grass 1\nmusic 9", 2, "music 9 is outside 1..6")]
    [InlineData("stage Grass 1\nbackdrop space", 2, "expected normal, underground or dungeon")]
    [InlineData("stage Grass 1\nreportDeath maybe", 2, "'maybe' is not true or false")]
    [InlineData("stage Grass 1\nwobble 3", 2, "unknown line 'wobble'")]
    [InlineData("stage Grass 1\ngrid 0 0\n|.S..G|\n|##x##|\nend", 4, "grid character 'x' is not in the legend")]
    [InlineData("stage Grass 1\ngrid 0 0\n|.S..G|\n###", 4, "a grid row is written between two '|'")]
    [InlineData("stage Grass 1\ngrid 0 0\n|.S..G|", 2, "grid 'main' is not closed with 'end'")]
    [InlineData("stage Grass 1\ngrid 0 0\n|.S.SG|\n|#####|\nend", 3, "a second start (the first is on line 3)")]
    [InlineData("stage Grass 1\ngrid 0 0\n|.S...|\n|#####|\nend", 5, "the stage has no goal")]
    [InlineData("stage Grass 1\ngrid 0 0\n|....G|\n|#####|\nend", 5, "the stage has no start")]
    [InlineData("stage Grass 1\nstart 1 1\ngoal 3 1", 3, "the stage has no main grid")]
    [InlineData("stage Grass 1\nobject dragon 1 1", 2, "unknown object kind 'dragon' (known: ")]
    [InlineData("stage Grass 1\nobject sign 1 1 icon", 2, "'icon': parameters are written key=value")]
    [InlineData("stage Grass 1\nobject sign 1 1 a=1 a=2", 2, "parameter 'a' given twice")]
    [InlineData("stage Grass 1\nobject sign one 1", 2, "object x 'one' is not a number")]
    [InlineData("stage Grass 1\ntile S solid tiles/x", 2, "'S' is reserved")]
    [InlineData("stage Grass 1\ntile ab solid tiles/x", 2, "one character expected")]
    [InlineData("stage Grass 1\ntitle \"open", 2, "a quoted text is not closed")]
    [InlineData("stage Grass 1\nfallzone 0 0 -1 2", 2, "positive width and height")]
    [InlineData("stage Grass 1\ncamera 30 10", 2, "the maximum is below the minimum")]
    [InlineData("stage Grass 1\nstage Grass 2", 2, "'stage' given twice")]
    [InlineData("stage Grass 1\ngrid 0 0\n|S...G|\n|#####|\nend\nobject mummy 2 1 speed=3", 6, "mummy: unknown parameter 'speed' (known: hp, right, delay")]
    [InlineData("stage Grass 1\ngrid 0 0\n|S...G|\n|#####|\nend\nobject shell 2 1 right=true", 6, "shell: unknown parameter 'right' (known: mirrored, speed)")]
    [InlineData("stage Grass 1\nobject heart 2 1 worth=2", 2, "heart: takes no parameters, found 'worth'")]
    [InlineData("stage Grass 1\ngrid 0 0\n|S...G|\n|#####|\nend\nobject snail 40 1", 6, "snail at (40, 1) is outside every grid")]
    [InlineData("stage Grass 1\ngrid 0 0\n|S...G|\n|#####|\nend\nobject walker 2 -3", 6, "walker at (2, -3) is outside every grid")]
    [InlineData("stage Castle 1\ngrid 0 0\n|S...G|\n|#####|\nend\nobject ambush 2 1 foes=walker,walker at=3,1 gap=3", 6, "ambush: its foe 2 at (6, 1) is outside every grid")]
    [InlineData("stage Castle 1\ngrid 0 0\n|S...G|\n|#####|\nend\nobject ambush 2 1 foes=walker at=2,-4", 6, "ambush: its foe 1 at (2, -4) is outside every grid")]
    public void A_broken_file_names_its_line_and_reason(string text, int line, string reason)
    {
        var e = Assert.Throws<StageFormatException>(() => StageFile.Parse(text, "bad.stage"));
        Assert.Equal("bad.stage", e.file);
        Assert.Equal(line, e.line);
        // The reason is matched as a fragment, so a case can stop partway through a list of known
        // names and still pass when that list grows at its end.
        Assert.Contains(reason, e.reason);
        Assert.StartsWith($"bad.stage:{line}: ", e.Message);
    }

    [Fact]
    public void A_bad_object_parameter_is_refused_where_it_is_read()
    {
        // the reader refuses a parameter the kind does not take, on its line
        var parse = Assert.Throws<StageFormatException>(() => StageFile.Parse("stage Grass 1\ngrid 0 0\n|S...G|\n|#####|\nend\nobject sign 1 1 power=lots", "p.stage"));
        Assert.Equal(("p.stage", 6), (parse.file, parse.line));
        Assert.Contains("sign: unknown parameter 'power'", parse.reason);
        // and an object made some other way is still refused where a builder reads it
        var o = new StageObject { kind = "sign", file = "p.stage", line = 6 };
        o.parameters["power"] = "lots";
        // The second argument stands in for a missing parameter, not for an unreadable one: "lots"
        // throws although a default of 1 is given, while the absent "missing" below quietly gives
        // 3.
        var e = Assert.Throws<StageFormatException>(() => o.Float("power", 1));
        Assert.Equal(("p.stage", 6), (e.file, e.line));
        Assert.Contains("'power=lots' is not a number", e.reason);
        Assert.Equal(3, o.Int("missing", 3));
    }

    /// <summary>
    /// Wraps bare grid rows in a stage whose lowest row is at y 0 and runs the checker on the
    /// tiles. The rows must hold both S and G, or parsing throws before any reach is checked.
    /// </summary>
    private static List<StageProblem> Check(string grid)
    {
        var s = StageFile.Parse("stage Grass 2\ngrid 0 0\n" + grid + "\nend", "reach.stage");
        return new StageReach(s).Check();
    }

    /// <summary>
    /// Height counts as well as width. In the last case the gap is 7 tiles, from column 4 to column
    /// 11, and is passed because the landing lies 2 tiles lower, whereas the level gap of 9 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("|.S.........G.|\n|####..########|", true)]          // a 2-tile pit
    [InlineData("|.S.........G.|\n|####.....#####|", true)]          // 5 tiles with a run-up
    [InlineData("|.S............G.|\n|####.........####|", false)]    // 9 tiles: too far
    [InlineData("|.......####..G.|\n|.......####....|\n|.S.....####....|\n|################|", true)]   // a 3-tile wall
    [InlineData("|.......####..G.|\n|.......####....|\n|.......####....|\n|.S.....####....|\n|################|", false)]  // 4 tiles: the hero just makes it, too tight to ask
    [InlineData("|.......#....G.|\n|.......#......|\n|.......#......|\n|.......#......|\n|.......#......|\n|.S.....#......|\n|##############|", false)] // 6 tiles: too high
    [InlineData("|.S.............|\n|####...........|\n|...........G...|\n|...........####|", true)]   // down a drop
    public void The_checker_knows_what_the_hero_can_jump(string grid, bool reachable)
    {
        var problems = Check(grid);
        Assert.Equal(reachable, problems.Count == 0);
        if (!reachable) Assert.Contains(problems, p => p.reason.Contains("the goal") && p.file == "reach.stage");
    }

    /// <summary>
    /// The ground ends at x 7 and the checkpoint hangs at 9.5 with no floor below it. The goal
    /// stands on the ground at column 6, so the checkpoint is the single problem.
    /// </summary>
    [Fact]
    public void An_unreachable_checkpoint_is_reported_on_its_own_line()
    {
        var s = StageFile.Parse("stage Grass 2\ngrid 0 0\n|.S....G...|\n|#######...|\nend\ncheckpoint 9.5 1", "cp.stage");
        var p = Assert.Single(new StageReach(s).Check());
        Assert.Equal(6, p.line);
        Assert.Contains("checkpoint at (9.5, 1)", p.reason);
    }

    [Fact]
    public void The_checker_finds_a_star_out_of_reach_and_the_tool_reports_file_line_and_reason()
    {
        // any kind whose row says "a star to find" is checked as one
        StageObjectKinds.Register(new StageKind("teststar", StageBuilder.MakeSign, ReachRole.Star));
        // The kind has to be registered before parsing, since the reader refuses unknown kinds.
        // The finally block removes it even when an assertion fails, so it does not linger in the
        // shared table for other tests.
        try
        {
            var s = StageFile.Parse("stage Grass 2\ngrid 0 0\n|.S........G.|\n|############|\nend\nobject teststar 5 1\nobject teststar 6 8", "stars.stage");
            // The star at (5, 1) lies on the hero's walking row and raises no problem; the one at
            // (6, 8) is seven tiles higher.
            var p = Assert.Single(new StageReach(s).Check());
            Assert.Equal(7, p.line);
            Assert.Contains("star at (6, 8)", p.reason);
        }
        finally { StageObjectKinds.Unregister("teststar"); }

        var dir = Path.Combine(Path.GetTempPath(), "tw-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "ok.stage"), "stage Grass 1\ngrid 0 0\n|S...G|\n|#####|\nend");
            File.WriteAllText(Path.Combine(dir, "broken.stage"), "stage Grass 1\ngrid 0 0\n|S..?G|\nend");
            var (problems, passed) = StageReach.CheckFiles(Directory.GetFiles(dir));
            Assert.Equal(1, passed);
            var p = Assert.Single(problems);
            Assert.EndsWith("broken.stage", p.file);
            Assert.Equal(3, p.line);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_stage_of_the_game_parses_and_its_goal_checkpoints_and_stars_can_be_reached()
    {
        var dir = Path.Combine(RepoPaths.Content, "stages");
        var files = Directory.GetFiles(dir, "*.stage", SearchOption.AllDirectories);
        // Without this, an empty folder would pass, as the loop would find nothing to report.
        Assert.NotEmpty(files);
        // as the check-stages tool does: with the stage objects in place
        var problems = new List<StageProblem>();
        int passed = 0;
        foreach (var f in files)
        {
            // Problems are gathered over all the files, so one failure message lists every
            // unreachable spot. A file that does not parse throws from Load instead and ends the
            // test there.
            var found = StageObjectReach.Check(StageFile.Load(f));
            if (found.Count == 0) passed++;
            problems.AddRange(found);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(files.Length, passed);
    }
}
