using Tumblewick.Game;
using Tumblewick.Game.Stages;

namespace Tumblewick.Tests.Stages;

/// <summary>The checker and the traps: a trap on the only road is a way only when the hero can pass it within its cycle.</summary>
public class StageHazardReachTests
{
    [Theory]
    [InlineData("object crusher 8 5", true)]                                   // drops, rests, rises: pass while it rises
    [InlineData("object crusher 8 2.2 zone=2", true)]                          // sits on the road, but is harmless while it pauses
    // a crusher waits armed until the hero steps into its zone (here 2 over the road, dropping at once)
    [InlineData("object crusher 8 4.2 delay=0 speed=100 zone=1", false)]      // its zone lies under it: he sets it off under it
    [InlineData("object crusher 8 4.2 delay=1 speed=100 zone=1", true)]       // set off, it waits a second: he runs under it
    [InlineData("object crusher 8 4.2 delay=0 speed=100 zone=4", true)]       // set off from the zone's edge, passed as it rises
    [InlineData("object spikes 6 0 w=3 every=2", true)]                        // out half the time, three tiles: easy
    [InlineData("object spikes 4 0 w=8 every=1.1", false)]                     // eight tiles out all but 0.14 s of 1.1
    [InlineData("object swingblade 8 4 length=3 period=2", true)]              // a slow swing leaves a gap at each end
    [InlineData("object swingblade 8 4 length=3 period=0.4 angle=30", false)]  // through the bottom every 0.2 s
    [InlineData("object rotor 8 3 length=0", true)]                            // a saw over the hero's head
    [InlineData("object rotor 8 1 length=0", false)]                           // a saw standing on the road
    [InlineData("object rotor 8 3 length=2 speed=90", true)]                   // down once a turn of 4 s
    [InlineData("object rotor 8 2 length=2 speed=1440", false)]                // sweeps the road four times a second
    public void A_trap_on_the_road_lets_the_hero_through_only_within_its_cycle(string trap, bool passable)
    {
        var s = StageFile.Parse("stage Castle 1\ngrid 0 -2\n|S..................G|\n|####################|\n|####################|\nend\n" + trap + "\n", "trap.stage");
        var problems = StageObjectReach.Check(s);
        Assert.Equal(passable, problems.Count == 0);
        if (!passable) Assert.Contains(problems, p => p.reason.StartsWith("the goal", StringComparison.Ordinal));
    }

    [Fact]
    public void The_checker_times_the_traps_with_the_motion_the_game_gives_them()
    {
        // the crusher of the table above: over the road only from its landing until it rises
        var s = StageFile.Parse("stage Castle 1\ngrid 0 -2\n|S....G|\n|######|\n|######|\nend\nobject crusher 3 5\n", "c.stage");
        var h = StageObjectKinds.Row("crusher")!.timed!(s.objects[0], s);
        Assert.Equal(StomperScript.Cycle(0.4f, 12f, 2.8f), h.cycle, 3);
        var shapes = new List<Tumblewick.Platform.Rect>();
        h.harm(1.0f, shapes);
        Assert.Single(shapes);
        Assert.Equal(0f, shapes[0].y, 0.1f);
        shapes.Clear();
        h.harm(2.5f, shapes);
        Assert.Empty(shapes);
    }
}
