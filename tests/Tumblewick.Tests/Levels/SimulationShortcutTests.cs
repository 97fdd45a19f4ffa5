using System.Globalization;
using System.Text;
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;
using Xunit;

namespace Tumblewick.Tests.Levels;

/// <summary>
/// The engine's short cuts for a busy stage (the layer index for ray and point queries, resting bodies
/// keeping their boxes and resting pairs their answers in the trigger pass, the lean teleport of bodies
/// moved by code, the boxes the query index keeps, a turning part's new shape written into free
/// fixtures) change
/// nothing in play: each world's busiest stage played by the same hero for half a minute, with the
/// short cuts and without, ends in exactly the same state, to the last bit of every object's
/// position, the foes patrolling far off screen included.
/// </summary>
public class SimulationShortcutTests
{
    private static void Shortcuts(Engine e, bool on)
    {
        var p = e.physics;
        p.useQueryIndex = p.reuseRestingProxies = p.reuseRestingPairs = p.leanTeleports = p.keepQueryBoxes = p.reshapeInPlace = on;
    }

    /// <summary>Every object's name, switch and position after the run, plus each walker's heading.</summary>
    private static (string state, int walkersMoved, int walkersFarOff, long pairsKept, long searchesSkipped) Play(string stage, bool shortcuts)
    {
        using var w = new StageWorld(stage);
        Shortcuts(w.engine, shortcuts);
        w.EnterStage();
        var walkers = w.engine.FindObjectsOfType<EnemyWalker>();
        var start = walkers.Select(x => x.transform.position).ToList();
        var input = w.engine.input;
        input.SetKey(Key.Right, true);
        for (int f = 0; f < 1800; f++)
        {
            // the hero runs on and hops now and then
            input.SetKey(Key.Space, f % 50 < 18);
            w.runner.Run(1);
        }
        var sb = new StringBuilder();
        foreach (var t in w.engine.objects.Snapshot().Select(g => g.transform))
        {
            var p = t.position;
            sb.Append(t.gameObject.name).Append(t.gameObject.activeInHierarchy ? " on " : " off ")
              .Append(BitConverter.SingleToInt32Bits(p.X).ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(p.Y).ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(t.rotation).ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        foreach (var x in walkers) sb.Append(x.name).Append(x.facingRight ? " right" : " left").Append(x.isDead ? " dead\n" : "\n");
        var hero = w.player!.transform.position.X;
        int moved = 0, farOff = 0;
        for (int i = 0; i < walkers.Count; i++)
        {
            if (walkers[i].transform.position != start[i]) moved++;
            if (MathF.Abs(walkers[i].transform.position.X - hero) > 30) farOff++;
        }
        return (sb.ToString(), moved, farOff, w.engine.physics.triggerPairsKept, w.engine.physics.contactSearchesSkipped);
    }

    [Theory]
    [InlineData("Grass:18")]
    [InlineData("Winter:18")]
    public void The_busiest_stage_plays_the_same_with_the_short_cuts_and_without(string stage)
    {
        var fast = Play(stage, shortcuts: true);
        var plain = Play(stage, shortcuts: false);
        Assert.True(fast.walkersMoved >= 5 && fast.walkersFarOff >= 5, $"the run should have foes patrolling far from the hero ({fast.walkersMoved} moved, {fast.walkersFarOff} far off)");
        // the work the short cuts leave out: most trigger pairs stand from step to step, and most
        // teleports of walkers and lifts leave nothing that can collide waiting for a contact search
        Assert.True(fast.pairsKept > 1800 * 10 && plain.pairsKept == 0, $"trigger pairs kept: {fast.pairsKept} with the short cuts, {plain.pairsKept} without");
        Assert.True(fast.searchesSkipped > 1800 * 5 && plain.searchesSkipped == 0, $"contact searches skipped: {fast.searchesSkipped} with the short cuts, {plain.searchesSkipped} without");
        if (fast.state == plain.state) return;
        var a = fast.state.Split('\n');
        var b = plain.state.Split('\n');
        var diff = a.Zip(b).Select((p, i) => (p, i)).Where(x => x.p.First != x.p.Second).Take(5).Select(x => $"line {x.i}: with '{x.p.First}', without '{x.p.Second}'");
        Assert.Fail($"{stage} ends differently with the short cuts ({a.Length} vs {b.Length} lines):\n" + string.Join("\n", diff));
    }
}
