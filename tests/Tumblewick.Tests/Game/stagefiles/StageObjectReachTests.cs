using Tumblewick.Game;
using Tumblewick.Game.Stages;

namespace Tumblewick.Tests.Objects;

public class StageObjectReachTests
{
    // A floor with a 12-tile pit no jump clears; the goal lies beyond it.
    private const string Head = """
        stage Grass 1
        grid 0 0
        |..................................|
        |..................................|
        |..................................|
        |..................................|
        |..................................|
        |..................................|
        |..................................|
        |..................................|
        |..................................|
        |.S..............................G.|
        |########............##############|
        end
        """;

    private static List<StageProblem> Check(string objects) => StageObjectReach.Check(StageFile.Parse(Head + "\n" + objects, "reach.stage"));

    // The floor's top is at y 1 (row 0 is solid from x 0 to 7 and from 20 on).
    [Theory]
    [InlineData("object walker 3 1", false)]        // standing on the floor
    [InlineData("object walker 3 0", true)]         // its feet a tile down: inside the floor
    [InlineData("object walker 3 0.9", true)]       // sunk a tenth of a tile
    [InlineData("object walker 7.6 1", false)]      // at the pit's edge, on the floor
    [InlineData("object coin 3.5 1.5", false)]
    [InlineData("object coin 3.5 1.2", true)]
    [InlineData("object star 3.5 1.5", false)]      // resting on the floor
    [InlineData("object star 3.5 1.4", true)]
    [InlineData("object heart 24.5 0.5", true)]
    [InlineData("object mana 24.5 1.4", false)]
    [InlineData("object coinblock 24 1", false)]
    [InlineData("object brick 24 0", true)]
    [InlineData("object fallblock 12 0", false)]    // over the pit
    [InlineData("object mummy 3 1", false)]
    [InlineData("object mummy 3 0.9", true)]
    [InlineData("object snail 3 1", false)]
    [InlineData("object snail 3 0.9", true)]
    [InlineData("object shell 3 1", false)]
    [InlineData("object shell 3 0.9", true)]
    public void An_object_whose_body_lies_in_a_solid_tile_is_refused(string line, bool refused)
    {
        var problems = Check(line + "\n");
        Assert.Equal(refused, problems.Any(p => p.reason.Contains("lies inside the solid tile")));
        if (refused) Assert.Equal(15, problems.First().line); // the object's own line
    }

    // A bee flies to and fro between its point and to=: its body (0.45 around the point) stays clear of
    // solid tiles, blocks and pipes over the whole flight.
    [Theory]
    [InlineData("object bee 3 3 to=6,3", false)]
    [InlineData("object bee 3 3 to=3,1", true)]                                  // dips into the floor
    [InlineData("object bee 3 3 to=3,1.5", false)]                               // turns just over it
    [InlineData("object bee 10 3 to=16,3\nobject brick 13 3", true)]             // through a brick
    [InlineData("object bee 10 3 to=12,3\nobject brick 13 3", false)]            // turns before it
    [InlineData("object bee 10 2 to=16,2\nobject coinblock 14 2", true)]
    [InlineData("object bee 16 6 to=16,1.5\nobject fallblock 16 3", true)]       // down through a falling block
    [InlineData("object bee 10 4 to=26,4\nobject pipe 22 1 h=3 exit=30,1", true)]  // through the pipe's top
    [InlineData("object bee 10 5 to=26,5\nobject pipe 22 1 h=3 exit=30,1", false)] // over it
    public void A_bee_whose_flight_passes_through_solid_ground_or_a_block_is_refused(string lines, bool refused)
    {
        var problems = Check(lines + "\n");
        var flight = problems.Where(p => p.reason.Contains("flies through the solid cell")).ToList();
        Assert.True(refused == flight.Count > 0, string.Join("; ", problems.Select(p => p.reason)));
        if (refused) Assert.Equal(15, flight[0].line); // the bee's own line
    }

    [Fact]
    public void A_platform_carries_the_hero_over_a_pit_the_jump_cannot_clear()
    {
        var without = Check("");
        Assert.Contains(without, p => p.reason.StartsWith("the goal"));
        Assert.Empty(Check("object platform 9 1 to=17,1 w=3 speed=2\n"));
        // a star over the far end of the ferry only
        Assert.Empty(Check("object platform 9 1 to=17,1 w=3 speed=2\nobject star 18.5 3\n"));
    }

    [Fact]
    public void A_pipe_leads_to_its_exit_and_the_star_there_counts()
    {
        // the cave: a sealed room to the right, reached only through the pipe
        const string cave = """
            grid 40 0 cave
            |##########|
            |#........#|
            |#........#|
            |#........#|
            |##########|
            end

            """;
        const string ferry = "object platform 9 1 to=17,1 w=3 speed=2\n";
        var star = "object star 44.5 1.5\n";
        var p = Assert.Single(Check(cave + ferry + star));
        Assert.Contains("star at (44.5, 1.5)", p.reason);
        Assert.Equal(StageFile.Parse(Head + "\n" + cave + ferry + star, "x").objects.Single(o => o.kind == "star").line, p.line);
        Assert.Empty(Check(cave + ferry + star + "object pipe 3 1 h=1 down=true exit=42,2\n"));
    }

    // An open floor from x 0 to 34, no pit, the goal at the right.
    private const string Open = """
        stage Jungle 1
        grid 0 0
        |..................................|
        |..................................|
        |..................................|
        |..................................|
        |.S..............................G.|
        |##################################|
        end
        """;

    [Theory]
    [InlineData("", true)]
    [InlineData("object quicksand 12 1 w=3 h=1", true)]    // jumped over
    [InlineData("object quicksand 12 1 w=9 h=1", false)]   // too wide to jump, and no ground to jump from once sunk
    public void Quicksand_is_no_ground_to_stand_or_jump_on(string sand, bool reachable)
    {
        var found = StageObjectReach.Check(StageFile.Parse(Open + "\n" + sand, "sand.stage"));
        Assert.Equal(reachable, found.Count == 0);
        if (!reachable) Assert.Contains(found, p => p.reason.StartsWith("the goal"));
    }

    // The goal is in a sealed room, reached only through a pipe. On open ground the plant on the pipe
    // can be shot; in a shaft whose walls stand over the plant's height it cannot.
    private const string Cave = """
        grid 40 0 cave
        |##########|
        |#........#|
        |#......G.#|
        |##########|
        end
        """;

    [Theory]
    [InlineData("", true)]
    [InlineData("object plant 7 3", false)]
    public void A_pipe_whose_plant_no_fireball_can_reach_is_no_way(string plant, bool reachable)
    {
        const string shaft = """
            stage Jungle 1
            grid 0 0
            |............|
            |............|
            |............|
            |..S.........|
            |######..#...|
            |.....#..#...|
            |.....#..#...|
            |.....#..#...|
            |############|
            end
            object pipe 6 1 h=2 exit=43,1
            """;
        var found = StageObjectReach.Check(StageFile.Parse(shaft + "\n" + Cave + "\n" + plant, "plant.stage"));
        Assert.Equal(reachable, found.Count == 0);
    }

    [Fact]
    public void A_pipe_whose_plant_can_be_shot_from_the_ground_is_a_way()
    {
        var text = Open.Replace("|.S..............................G.|", "|.S................................|") + "\n" + Cave
            + "\nobject pipe 10 1 h=2 exit=43,1\nobject plant 11 3\n";
        Assert.Empty(StageObjectReach.Check(StageFile.Parse(text, "plant.stage")));
    }

    [Fact]
    public void A_star_above_a_ceiling_is_reached_through_a_brick_in_it_but_not_through_a_coin_block()
    {
        // a stone ceiling over the start with one gap, and a room on top of it
        const string room = """
            grid 0 4 room
            |=.......|
            |=.....=.|
            |===.====|
            end

            """;
        var star = "object star 3.5 5.5\nobject platform 9 1 to=17,1 w=3 speed=2\n";
        Assert.Contains(Check(room + star + "object coinblock 3 4\n"), q => q.reason.Contains("star at (3.5, 5.5)"));
        Assert.DoesNotContain(Check(room + star + "object brick 3 4\n"), q => q.reason.Contains("star at (3.5, 5.5)"));
    }

    [Fact]
    public void The_hills_stages_pass_with_three_stars_each()
    {
        var dir = Path.Combine(RepoPaths.Content, "stages", "hills");
        foreach (var n in new[] { 1, 2, 3 })
        {
            var s = StageFile.Load(Path.Combine(dir, n.ToString("00") + ".stage"));
            Assert.Empty(StageObjectReach.Check(s));
            Assert.Null(StageObjectReach.StarCount(s));
            var kinds = s.objects.Select(o => o.kind).ToHashSet();
            Assert.Superset(new HashSet<string> { "coin", "coinblock", "brick", "walker", "star" }, kinds);
        }
    }
}
