using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;
using Tumblewick.Tests.Objects;

namespace Tumblewick.Tests.Stages;

/// <summary>The checker and the spike walls: a wall over or on the only road is a way only when the hero can pass it within its round.</summary>
public class SpikeWallReachTests
{
    private const string Road = "stage Grass 1\ngrid 0 -2\n|S..................G|\n|####################|\n|####################|\nend\n";

    private const string Open = "|....................|\n", Roof = "|....============....|\n";

    [Theory]
    [InlineData("", "object spikewall 8 5 to=8,2 w=2 h=3 speed=4 wait=1", true)]            // drops to a tile over the road: run under
    [InlineData("", "object spikewall 8 6 to=8,5 w=2 h=3 speed=4 wait=1", true)]            // never low enough to touch him
    [InlineData("", "object spikewall 8 5 to=8,1.3 w=2 h=3 speed=4 wait=1", true)]          // down on the road for a second: run under while it is up
    [InlineData("", "object spikewall 8 5 to=8,1.3 w=2 h=3 speed=20 wait=0", false)]        // up and down five times a second
    [InlineData("", "object spikewall 4 9 to=4,6 w=12 h=6 speed=20 wait=0", false)]         // twelve tiles wide, never up for long enough
    [InlineData("", "object spikewall 6 1 to=12,1 w=1 h=1 speed=3 wait=0.3", true)]         // slides along the road: jump it
    [InlineData("", "object spikewall 6 2 to=12,2 w=1 h=2 speed=3 wait=0.3", true)]         // two tiles tall: still a jump
    [InlineData(Roof + Open + Open, "object spikewall 6 1 to=12,1 w=1 h=1 speed=3 wait=0.3", true)]  // a roof three over the road leaves room over it
    [InlineData(Roof + Open, "object spikewall 6 2 to=12,2 w=1 h=2 speed=3 wait=0.3", false)]        // a roof two over a two-tall block: no room
    [InlineData("", "object spikewall 6 1 to=12,1 w=1 h=1 speed=3 wait=0.3\nobject coinblock 13 2", true)] // a block over one end of its way leaves the rest open
    [InlineData(Roof + Open + Open + Open, "object spikewall 8 3 to=8,1 w=2 h=2 speed=3 wait=1.2", true)] // never up out of his way: jump it, from a run-up, while it is down
    [InlineData("", "object spikewall 4 3 to=10,3 w=6 h=3 speed=3 wait=0.3", false)]        // six wide and three tall, sliding on the road
    public void A_spike_wall_on_the_road_lets_the_hero_through_only_within_its_round(string over, string wall, bool passable)
    {
        // the rows over the road, from the top down to the row over the hero's start
        var s = StageFile.Parse(Road.Replace("grid 0 -2\n", "grid 0 -2\n" + over) + wall + "\n", "wall.stage");
        var problems = StageObjectReach.Check(s);
        Assert.Equal(passable, problems.Count == 0);
        if (!passable) Assert.Contains(problems, p => p.reason.StartsWith("the goal", StringComparison.Ordinal));
    }

    /// <summary>
    /// The checker's "jump it": a wall that never rises out of the hero's way under a low roof is a way only with one
    /// jump from a run-up while it is down. The real hero, on keys alone (the pilot times the wall by its own motion and
    /// flies the checker's arcs), takes that jump and reaches the goal unhurt.
    /// </summary>
    [Fact]
    public void The_hero_jumps_a_spike_wall_from_a_run_up_where_the_checker_says_he_can()
    {
        string text = Road.Replace("grid 0 -2\n", "grid 0 -2\n" + Roof + Open + Open + Open) + "object spikewall 8 3 to=8,1 w=2 h=2 speed=3 wait=1.2\n";
        var s = StageFile.Parse(text, "jump.stage");
        Assert.Empty(StageObjectReach.Check(s));
        // walking alone never gets by: the jump is the only way
        var wall = StageObjectKinds.Row("spikewall")!.timed!(s.objects[0], s);
        Assert.False(StageHazardReach.Passable(wall with { jump = false }, 0f, StageHazardReach.RoomOver(s, wall.left, wall.right, 0f)));

        using var rig = new Tumblewick.Tests.Hero.HeroRig(text);
        rig.Run(1f);
        var pilot = new Tumblewick.Tools.ChainPilot(rig.engine, new HeadlessRunner(rig.engine, Tumblewick.Tests.Hero.HeroRig.Dt), s);
        var moves = new List<string>();
        pilot.trace = moves.Add;
        var run = pilot.Run(30f);
        Assert.True(run.reachedGoal, run.ToString());
        Assert.True(run.hits == 0, string.Join("\n", moves));
        Assert.Contains(moves, m => m.Contains("over a spikewall", StringComparison.Ordinal));
        Assert.All(pilot.script.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches(@"^\d+ (press|release) (Right|Left|Space|X)$", l));
    }

    [Theory]
    [InlineData("object spikewall 3 5 to=3,1 w=2 h=3 speed=4 init=0.7 wait=0.5")]
    [InlineData("object spikewall 2 1 to=9,1 w=1 h=1 speed=3 wait=0.3")]
    public void The_checker_times_a_spike_wall_with_the_motion_of_the_games_wall(string line)
    {
        var s = StageFile.Parse(Road + line + "\n", "w.stage");
        var o = s.objects[0];
        var h = StageObjectKinds.Row("spikewall")!.timed!(o, s);
        float init = o.Float("init");

        using var f = new StageObjectFixture();
        var root = new GameObject("StageRoot");
        root.SetActive(false);
        StageObjectKinds.Get("spikewall")!(o, new StageBuildContext { stage = s, root = root, assets = f.engine.assets });
        root.SetActive(true);
        var box = root.GetComponentInChildren<BoxCollider2D>()!;
        var shapes = new List<Rect>();
        // through the initial delay and two whole rounds, the checker's harmful box is the wall's own
        for (int frame = 0; frame < (init + 2 * h.cycle) / StageObjectFixture.Frame; frame++)
        {
            f.engine.Tick(StageObjectFixture.Frame);
            float t = f.engine.clock.time;
            if (t < init) continue;
            shapes.Clear();
            h.harm(t - init, shapes);
            var real = box.bounds;
            Assert.Single(shapes);
            Assert.Equal(real.x, shapes[0].x, 0.08f);
            Assert.Equal(real.y, shapes[0].y, 0.08f);
            // (the physics world keeps a skin of 0.01 round every box)
            Assert.Equal(real.width, shapes[0].width, 0.03f);
            Assert.Equal(real.height, shapes[0].height, 0.03f);
        }
    }
}
