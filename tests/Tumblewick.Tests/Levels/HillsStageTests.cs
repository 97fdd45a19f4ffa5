using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;
using Xunit;

namespace Tumblewick.Tests.Levels;

/// <summary>
/// The eighteen Hills stages as the game ships them: every file is there, passes the stage
/// checker (goal, checkpoints and three stars reachable with the objects in place), and builds in
/// the real game headless: the hero stands at the start for a while unharmed, every foe stands on
/// ground rather than falling out of the stage, every pipe leads to ground at its exit, the
/// tightest hops can be made, no pickup is buried in rock, and the stages grow longer.
/// </summary>
public class HillsStageTests
{
    /// <summary>The stages built here, 4 to 18 (1 to 3 have their own runs with the stage objects).</summary>
    public static IEnumerable<object[]> Numbers() => Enumerable.Range(4, 15).Select(n => new object[] { n });

    [Fact]
    public void EveryHillsStagePassesTheChecker()
    {
        var problems = new List<string>();
        for (int n = 1; n <= 18; n++)
        {
            var path = WorldScenes.StagePath("Grass", n);
            if (!File.Exists(path)) { problems.Add($"{path}: missing"); continue; }
            try
            {
                var s = StageFile.Load(path);
                Assert.Equal(n, s.number);
                problems.AddRange(StageObjectReach.Check(s).Select(p => p.ToString()));
            }
            catch (StageFormatException e) { problems.Add($"{e.file}:{e.line}: {e.reason}"); }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Every pipe of stages 4..18: (stage, line of the pipe).</summary>
    public static IEnumerable<object[]> Pipes()
    {
        for (int n = 4; n <= 18; n++)
        {
            var path = WorldScenes.StagePath("Grass", n);
            if (!File.Exists(path)) continue;
            foreach (var o in StageFile.Load(path).objects.Where(o => o.kind == "pipe"))
                yield return new object[] { n, o.line };
        }
    }

    /// <summary>Standing on a pipe offers its way (down into a cave, up back to the road); the trip ends at the exit with the hero on the ground there, unharmed.</summary>
    [Theory]
    [MemberData(nameof(Pipes))]
    public void EveryPipeLeadsToGroundAtItsExit(int n, int line)
    {
        using var w = new StageWorld($"Grass:{n}");
        w.EnterStage();
        var pipe = WorldScenes.last!.stage!.objects.Single(o => o.line == line);
        bool down = pipe.Bool("down");
        var exit = pipe.Point("exit");
        // the trip's ground is what counts here: the foes are taken out of the way, all but the pipe's own plant
        float top = pipe.position.Y + pipe.Int("h");
        var plant = w.engine.FindObjectsOfType<PlantoScript>().SingleOrDefault(p => p.point2 != null && MathF.Abs(p.point2.position.X - (pipe.position.X + 1f)) < 0.5f && MathF.Abs(p.point2.position.Y - top) < 0.05f);
        foreach (var g in GameObject.FindGameObjectsWithTag(Tags.Enemy).Where(g => g.name is "Walker" or "Bee")) g.SetActive(false);
        var body = w.player!.GetComponent<Rigidbody2D>()!;
        body.velocity = System.Numerics.Vector2.Zero;
        if (plant != null)
        {
            // a pipe with a plant opens once a fireball has killed it: shot from the air beside the pipe while it is up
            Assert.True(w.RunUntil(() => plant.transform.position.Y >= top - 0.01f, 8f), $"stage {n} line {line}: the plant does not rise");
            Assert.Null(w.pc.warpZone);
            w.player.transform.position = new System.Numerics.Vector3(pipe.position.X - 1.5f, top + 0.3f, 0);
            body.velocity = System.Numerics.Vector2.Zero;
            if (!w.pc.facingRight) { w.pc.StartMoving(1); w.Run(0.05f); w.pc.StartMoving(0); }
            w.pc.currentMana = 100;
            w.pc.ShootFireBall();
            Assert.True(w.RunUntil(() => !plant.alive, 1f), $"stage {n} line {line}: the fireball does not kill the pipe's plant");
            body.velocity = System.Numerics.Vector2.Zero;
        }
        w.player.transform.position = new System.Numerics.Vector3(pipe.position.X + 1f, pipe.position.Y + pipe.Int("h") + 0.1f, 0);
        Assert.True(w.RunUntil(() => w.pc.warpZone != null, 2f), $"stage {n} line {line}: standing on the pipe offers no way {(down ? "down" : "up")}");
        var key = Key.Down; // the offered dig or climb button, on the keyboard
        w.engine.input.SetKey(key, true);
        w.Run(0.05f);
        w.engine.input.SetKey(key, false);
        Assert.True(w.RunUntil(() => !w.pc.goingThrough, 5f));
        Assert.True(w.RunUntil(() => w.pc.grounded, 3f), $"stage {n} line {line}: the hero does not land after the trip (at {w.player.transform.position})");
        w.Run(0.3f);
        var at = w.player.transform.position;
        Assert.True(PlayerHealth.isAlive, $"stage {n} line {line}: the hero died on the trip");
        Assert.True(MathF.Abs(at.X - exit.X) < 1.5f && at.Y <= exit.Y + 0.3f && at.Y > exit.Y - 4f,
            $"stage {n} line {line}: the hero stands at ({at.X:0.0}, {at.Y:0.0}), the exit is {exit}");
    }

    /// <summary>
    /// The tightest hops of the late stages, made with the real hero: from a standing start on a
    /// falling block, jump with Right held and let Right go at one of a few moments; some moment must
    /// land him on the next block or shelf (its top at <paramref name="toY"/>, starting at <paramref name="toX"/>).
    /// </summary>
    [Theory]
    [InlineData(9, 253.5f, -4f, 255, 3, -2f)]   // the cave's falling step up to the star shelf
    [InlineData(17, 196.5f, -4f, 198, 1, -1f)]  // the falling chain in the air over the last chasm
    [InlineData(18, 261.5f, -4f, 263, 1, -1f)]  // the four-block chain to the third star
    [InlineData(18, 263.5f, -1f, 265, 1, 1f)]
    [InlineData(18, 265.5f, 1f, 267, 1, 3f)]
    public void TightHopsCanBeMade(int n, float fromX, float fromY, int toX, int toWidth, float toY)
    {
        var file = StageFile.Load(WorldScenes.StagePath("Grass", n));
        Assert.True(file.objects.Any(o => o.kind == "fallblock" && o.position == new System.Numerics.Vector2(MathF.Floor(fromX), fromY - 1)),
            $"stage {n}: no falling block stands under ({fromX}, {fromY}) any more; update this table with the stage");
        var tried = new List<string>();
        foreach (int release in new[] { 18, 22, 26, 30 })
        {
            using var w = new StageWorld($"Grass:{n}");
            w.EnterStage();
            foreach (var g in GameObject.FindGameObjectsWithTag(Tags.Enemy).Where(g => g.name == "Walker")) g.SetActive(false);
            w.player!.GetComponent<Rigidbody2D>()!.velocity = System.Numerics.Vector2.Zero;
            w.player.transform.position = new System.Numerics.Vector3(fromX, fromY + 0.05f, 0);
            w.Run(0.1f);
            w.engine.input.SetKey(Key.Space, true);
            w.engine.input.SetKey(Key.Right, true);
            for (int i = 0; i < 60; i++)
            {
                if (i == release) w.engine.input.SetKey(Key.Right, false);
                if (i == 30) w.engine.input.SetKey(Key.Space, false);
                w.runner.Step();
            }
            w.engine.input.SetKey(Key.Right, false);
            w.engine.input.SetKey(Key.Space, false);
            w.Run(0.2f);
            var p = w.player.transform.position;
            if (p.X > toX - 0.35f && p.X < toX + toWidth + 0.35f && MathF.Abs(p.Y - toY) < 0.2f) return;
            tried.Add($"release at step {release}: ({p.X:0.00}, {p.Y:0.00})");
        }
        Assert.Fail($"stage {n}: no hop from ({fromX}, {fromY}) lands at x {toX}..{toX + toWidth}, y {toY}: " + string.Join("; ", tried));
    }

    /// <summary>Coins, stars and bottles float in open air or sit inside a brick (a hidden coin), never inside rock or a block.</summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    public void PickupsAreNotBuriedInRock(int n)
    {
        var s = StageFile.Load(WorldScenes.StagePath("Grass", n));
        var reach = new StageReach(s);
        var blocks = s.objects.Where(o => o.kind is "coinblock" or "fallblock" or "pipe")
            .SelectMany(o => o.kind == "pipe"
                ? Enumerable.Range(0, o.Int("h")).SelectMany(k => new[] { ((int)o.position.X, (int)o.position.Y + k), ((int)o.position.X + 1, (int)o.position.Y + k) })
                : new[] { ((int)MathF.Floor(o.position.X), (int)MathF.Floor(o.position.Y)) })
            .ToHashSet();
        var buried = s.objects.Where(o => o.kind is "coin" or "star" or "mana" or "heart")
            .Where(o =>
            {
                var cell = ((int)MathF.Floor(o.position.X), (int)MathF.Floor(o.position.Y));
                bool inTiles = s.bands.Any(b => s.legend.TryGetValue(b.At(cell.Item1 - (int)b.origin.X, cell.Item2 - (int)b.origin.Y), out var d) && d.kind == TileKind.Solid);
                return inTiles || blocks.Contains(cell);
            })
            .Select(o => $"line {o.line}: {o.kind} at ({o.position.X}, {o.position.Y})").ToList();
        Assert.True(buried.Count == 0, $"stage {n}: " + string.Join("; ", buried));
    }

    /// <summary>Stages grow longer across the world: each of 4..18 is at least as long as the one before, from about 150 to about 300 tiles.</summary>
    [Fact]
    public void HillsStagesGrowLonger()
    {
        int Length(int n) => StageFile.Load(WorldScenes.StagePath("Grass", n)).main!.width;
        var lengths = Enumerable.Range(4, 15).Select(Length).ToList();
        Assert.InRange(lengths[0], 140, 170);
        Assert.InRange(lengths[^1], 280, 330);
        for (int i = 1; i < lengths.Count; i++)
            Assert.True(lengths[i] >= lengths[i - 1], $"stage {i + 4} ({lengths[i]} tiles) is shorter than stage {i + 3} ({lengths[i - 1]})");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void StageBuildsAndItsFoesStandOnGround(int n)
    {
        using var w = new StageWorld($"Grass:{n}");
        w.EnterStage();
        var errors = w.log.Where(l => l.level >= LogLevel.Error).Select(l => l.text).ToList();
        Assert.True(errors.Count == 0, $"stage {n}: " + string.Join(" | ", errors));
        var stage = WorldScenes.last!.stage!;
        Assert.Equal(n, stage.number);
        var placed = stage.objects.Where(o => o.kind == "walker").ToList();
        var walkers = GameObject.FindGameObjectsWithTag(Tags.Enemy).Where(g => g.name == "Walker").ToList();
        Assert.True(placed.Count == walkers.Count, $"stage {n}: {placed.Count} walkers placed, {walkers.Count} there when the hero is let go (the others fell out)");
        var from = walkers.Select(g => g.transform.position).ToList();

        w.Run(3f);
        Assert.True(PlayerHealth.isAlive, $"the hero died standing at the start of stage {n}");
        var at = w.player!.transform.position;
        Assert.True(MathF.Abs(at.Y - stage.start!.Value.Y) < 0.3f && MathF.Abs(at.X - stage.start.Value.X) < 2f, $"stage {n}: the hero stands at ({at.X:0.00}, {at.Y:0.00}), the start is {stage.start.Value}");

        // a while of patrolling, with the hero out of the way: no walker steps off its ground or
        // rides a platform away into a pit
        w.player.SetActive(false);
        w.Run(25f);
        var gone = walkers.Select((g, i) => (g, i))
            .Where(t => !t.g.activeInHierarchy || t.g.transform.position.Y < -8.5f || !t.g.GetComponent<EnemyWalker>()!.grounded)
            .Select(t => $"the walker from ({from[t.i].X:0.0}, {from[t.i].Y - ObjectTemplates.WalkerCentre:0.0}) is at ({t.g.transform.position.X:0.0}, {t.g.transform.position.Y:0.0}), active {t.g.activeInHierarchy}")
            .ToList();
        Assert.True(gone.Count == 0, $"stage {n}: " + string.Join("; ", gone));
    }
}
