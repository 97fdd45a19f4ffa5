/*
 * Lets Pilot play the default stage from spawn to goal or death and writes the outcome to the test
 * output, to be read by a person.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Tumblewick.Tests.Stage;

public class SmokeTmp(ITestOutputHelper o)
{
    [Fact]
    public void PilotRun()
    {
        using var w = new StageWorld();
        w.EnterStage();
        var pilot = new Pilot(w, WorldScenes.last!.stage!);
        pilot.Start();
        float maxX = 0;
        // The cap is 2400 frames, 40 seconds at the runner's 60 steps a second.
        for (int i = 0; i < 60 * 40 && !GoalScript.goalReached && PlayerHealth.isAlive; i++) { pilot.Step(); maxX = MathF.Max(maxX, w.player!.transform.position.X); }
        o.WriteLine($"goal={GoalScript.goalReached} alive={PlayerHealth.isAlive} x={w.player!.transform.position} max={maxX} t={w.time}");
        // Stepping on lets the events after the run, such as the tally, play out before they are
        // printed.
        w.Run(12);
        o.WriteLine(string.Join(",", w.hud.tallyLog.Select(t => t.step + "@" + t.time.ToString("0.00"))));
        o.WriteLine($"save stars {w.gm.worldGrass[1]} xp {GameMaster.currentXp} writes {w.gm.saveWrites}");
    }
}
