using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Desktop;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests.Levels;

/// <summary>
/// The Jungle played end to end by a scripted hero with the game's own input: from the start of Jungle 2 he
/// jumps the quicksand and the pit, burns the walker on the way, stops before the pipe, jumps and shoots its
/// plant while it is up, and once it is dead climbs on the pipe and digs down into the cave. The keys he
/// pressed are played again by the real executable headless, whose log shows the same trip down.
/// </summary>
public sealed class JungleRunTests : IDisposable
{
    private readonly TempFolder _tmp = new("tw-jungle");
    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void The_hero_shoots_the_plant_and_digs_down_its_pipe()
    {
        using var w = new StageWorld("Jungle:2");
        w.EnterStage();
        var rec = new InputRecorder(w);
        var stage = WorldScenes.last!.stage!;
        var pipe = stage.objects.First(o => o.kind == "pipe" && o.Bool("down"));
        float pipeX = pipe.position.X, top = pipe.position.Y + pipe.Int("h");
        var exit = pipe.Point("exit");
        var plant = w.engine.FindObjectsOfType<PlantoScript>().Single(p => MathF.Abs(p.point2!.position.X - (pipeX + 1)) < 0.1f);
        var sand = stage.objects.Where(o => o.kind == "quicksand").Select(o => (from: o.position.X, to: o.position.X + o.Int("w"))).ToList();
        var ground = 1 << ObjectTemplates.GroundLayer;
        int jumpHeld = 0, fireHeld = 0, phase = 0, waited = 0;
        bool down = false, fired = false;
        for (int f = 0; f < 60 * 40 && !down; f++)
        {
            var hero = w.player!.transform.position;
            bool grounded = w.pc.grounded;
            bool right = false;
            switch (phase)
            {
                case 0: // the road: run right, jump pits and quicksand, burn walkers ahead
                    right = true;
                    float look = hero.X + 1.6f;
                    bool edge = !Physics2D.Linecast(new Vector2(look, hero.Y + 0.2f), new Vector2(look, hero.Y - 3f), ground);
                    bool sandAhead = sand.Any(s => look > s.from && hero.X < s.to);
                    if (grounded && (edge || sandAhead) && jumpHeld == 0) jumpHeld = 14;
                    bool walkerAhead = w.engine.FindObjectsOfType<EnemyWalker>().Any(e => e.gameObject.activeInHierarchy && e.transform.position.X - hero.X is > 1f and < 6f && MathF.Abs(e.transform.position.Y - hero.Y) < 1f);
                    if (walkerAhead && fireHeld == 0 && f % 30 == 0 && w.pc.currentMana >= 40) fireHeld = 3; // keeping mana for the plant
                    if (hero.X > pipeX - 2f) { right = false; phase = 1; }
                    break;
                case 1: // before the pipe: wait for the plant to rise, jump straight up and shoot it at the top of the jump
                    if (!plant.alive) { phase = 2; break; }
                    // the shot leaves his hand a little above his feet: fire as they pass the pipe's top, so it flies at the plant's head
                    if (waited > 0) { waited--; if (!fired && hero.Y > top + 0.2f) { fireHeld = 3; fired = true; } break; }
                    if (grounded && plant.transform.position.Y >= top - 0.01f) { jumpHeld = 16; waited = 40; fired = false; }
                    break;
                case 2: // the pipe is open: jump onto it and dig down
                    if (grounded && MathF.Abs(hero.Y - top) < 0.1f && hero.X > pipeX + 0.3f) { rec.Set(Key.Right, false); phase = 3; waited = 20; break; }
                    right = hero.X < pipeX + 0.9f;
                    if (grounded && hero.Y < top - 0.5f && jumpHeld == 0) jumpHeld = 16;
                    break;
                case 3:
                    if (waited > 0) { waited--; break; }
                    rec.Set(Key.Down, true);
                    down = w.pc.goingThrough;
                    break;
            }
            rec.Set(Key.Right, right);
            rec.Set(Key.Space, jumpHeld > 0);
            if (jumpHeld > 0) jumpHeld--;
            rec.Set(Key.X, fireHeld > 0);
            if (fireHeld > 0) fireHeld--;
            w.runner.Step();
            Assert.True(PlayerHealth.isAlive, $"the hero died at {w.player.transform.position} (phase {phase})");
        }
        rec.Set(Key.Down, false);
        rec.Set(Key.X, false);
        rec.Set(Key.Space, false);
        Assert.True(down, $"the hero never went down the pipe (at {w.player!.transform.position}, phase {phase}, plant alive {plant.alive}, plant at {plant.transform.position}, top {top}, mana {w.pc.currentMana})");
        Assert.False(plant.alive);
        Assert.True(w.RunUntil(() => !w.pc.goingThrough, 5f));
        Assert.True(w.RunUntil(() => w.pc.grounded, 2f));
        var at = w.player!.transform.position;
        Assert.True(MathF.Abs(at.X - exit.X) < 1.5f && at.Y < exit.Y, $"the hero is at {at}, the cave's exit is {exit}");
        int lastFrame = w.engine.clock.frameCount + 20;
        w.runner.Run(20);
        Assert.Contains(w.log, l => l.text == $"pipe trip down to ({exit.X:0.##}, {exit.Y:0.##})");
        Assert.True(w.log.All(l => l.level < LogLevel.Error), string.Join(" | ", w.log.Where(l => l.level >= LogLevel.Error).Select(l => l.text)));

        // the same keys, played by the real executable: it takes the same trip down
        var log = StageReplay.Play(_tmp.dir, "jungle2", "Jungle:2", "Jungle 2: the hero shoots the pipe's plant and digs down into the cave", rec.script, lastFrame);
        Assert.Contains($"pipe trip down to ({exit.X:0.##}, {exit.Y:0.##})", log);
    }
}
