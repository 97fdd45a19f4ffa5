using System.Numerics;
using System.Text;
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Desktop;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests.Levels;

/// <summary>
/// Castle 7 played end to end by a scripted hero with the game's own keys: from the gate he walks
/// into the first crusher corridor, sets each crusher off (a step into its zone and back), waits
/// for it to land and runs under it as it rests and rises, and comes out past the corridor unhurt.
/// The keys he pressed are played again by the real executable headless.
/// </summary>
public sealed class CastleRunTests : IDisposable
{
    private readonly TempFolder _tmp = new("tw-castle");
    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void The_hero_runs_through_a_crusher_corridor()
    {
        using var w = new StageWorld("Castle:7");
        w.EnterStage();
        var script = new StringBuilder();
        var down = new Dictionary<Key, bool>();
        void Set(Key k, bool on)
        {
            if (down.GetValueOrDefault(k) == on) return;
            down[k] = on;
            w.engine.input.SetKey(k, on);
            script.Append($"{w.engine.clock.frameCount} {(on ? "press" : "release")} {k}\n");
        }
        var hero = w.player!.transform;
        var crushers = w.engine.FindObjectsOfType<StomperScript>().OrderBy(c => c.transform.position.X).Take(2).ToList();
        Assert.True(crushers.Count == 2 && crushers[0].transform.position.X < 40, "Castle 7 opens with two crushers past the gate");
        int hearts = w.health.health;
        int drops = 0;
        foreach (var c in crushers)
        {
            float cx = c.transform.position.X;
            // walk up to it, the last steps in short taps, until it is set off; then straight back out of its way
            Set(Key.Right, true);
            Assert.True(w.RunUntil(() => !c.canTrig || hero.position.X > cx - 3.5f, 10f), $"the hero does not come to the crusher at {cx} (at {hero.position.X:0.0})");
            for (int tap = 0; c.canTrig && tap < 60; tap++)
            {
                Set(Key.Right, true);
                w.runner.Run(3);
                Set(Key.Right, false);
                w.runner.Run(6);
            }
            Assert.False(c.canTrig, $"the crusher at {cx} is not set off (hero at {hero.position.X:0.0})");
            Set(Key.Right, false);
            Set(Key.Left, true);
            w.Run(0.3f);
            Set(Key.Left, false);
            Assert.True(w.RunUntil(() => c.hitGround, 2f), $"the crusher at {cx} does not land");
            w.Run(0.1f);
            Assert.True(w.health.health == hearts, $"the crusher at {cx} hurt the hero who set it off (he stands at {hero.position.X:0.00})");
            drops++;
            // it rests for 1.6 s: set out so as to reach it just as it rises (too early and he runs into it)
            w.Run(1.4f);
            Set(Key.Right, true);
            // past it and out of its zone, short of the next one's
            Assert.True(w.RunUntil(() => hero.position.X > cx + 2.0f, 3f), $"the hero does not get past the crusher at {cx} (at {hero.position.X:0.0})");
            Set(Key.Right, false);
            w.Run(0.2f);
            Assert.True(w.health.health == hearts, $"the crusher at {cx} hurt the hero who ran under it");
        }
        Assert.Equal(2, drops);
        Assert.True(PlayerHealth.isAlive && w.health.health == hearts, $"the hero was hurt in the corridor ({w.health.health} of {hearts} hearts)");
        Assert.True(w.log.All(l => l.level < LogLevel.Error), string.Join(" | ", w.log.Where(l => l.level >= LogLevel.Error).Select(l => l.text)));
        int lastFrame = w.engine.clock.frameCount + 10;

        StageReplay.Play(_tmp.dir, "castle7", "Castle:7", "Castle 7: through the first crusher corridor", script.ToString(), lastFrame);
    }
}
