using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;
using Xunit;

namespace Tumblewick.Tests.Levels;

/// <summary>
/// The hand-built stages of the Hills and of Winter as the game ships them: every file is there, passes the stage
/// checker (goal, checkpoints and three stars reachable with the objects in place), and builds in
/// the real game headless: the hero stands at the start for a while unharmed, every foe stands on
/// ground rather than falling out of the stage, every pipe leads to ground at its exit, the
/// tightest hops can be made, no pickup is buried in rock, and the stages grow longer.
/// </summary>
public class HandBuiltStageTests
{
    /// <summary>The stages built here: Hills 4 to 18 (1 to 3 have their own runs with the stage objects) and all of Winter.</summary>
    public static IEnumerable<object[]> Numbers() => Enumerable.Range(4, 15).Select(n => new object[] { "Grass", n })
        .Concat(Enumerable.Range(1, 18).Select(n => new object[] { "Winter", n }));

    /// <summary>The same and the Castle, whose stages build with their own foe checks (CastleStageTests).</summary>
    public static IEnumerable<object[]> WithCastle() => Numbers().Concat(Enumerable.Range(1, 18).Select(n => new object[] { "Castle", n }));

    [Theory]
    [InlineData("Grass")]
    [InlineData("Winter")]
    [InlineData("Castle")]
    public void EveryStageOfTheWorldPassesTheChecker(string world)
    {
        var problems = new List<string>();
        for (int n = 1; n <= 18; n++)
        {
            var path = WorldScenes.StagePath(world, n);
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

    /// <summary>Every pipe of the stages built here: (world, stage, line of the pipe).</summary>
    public static IEnumerable<object[]> Pipes()
    {
        foreach (var stage in WithCastle())
        {
            var path = WorldScenes.StagePath((string)stage[0], (int)stage[1]);
            if (!File.Exists(path)) continue;
            foreach (var o in StageFile.Load(path).objects.Where(o => o.kind == "pipe"))
                yield return new object[] { stage[0], stage[1], o.line };
        }
    }

    /// <summary>Standing on a pipe offers its way (down into a cave, up back to the road); the trip ends at the exit with the hero on the ground there, unharmed.</summary>
    [Theory]
    [MemberData(nameof(Pipes))]
    public void EveryPipeLeadsToGroundAtItsExit(string world, int n, int line)
    {
        using var w = new StageWorld($"{world}:{n}");
        w.EnterStage();
        var pipe = WorldScenes.last!.stage!.objects.Single(o => o.line == line);
        bool down = pipe.Bool("down");
        var exit = pipe.Point("exit");
        // the trip's ground is what counts here: the foes are taken out of the way, all but the pipe's own plant
        float top = pipe.position.Y + pipe.Int("h");
        var plant = w.engine.FindObjectsOfType<PlantoScript>().SingleOrDefault(p => p.point2 != null && MathF.Abs(p.point2.position.X - (pipe.position.X + 1f)) < 0.5f && MathF.Abs(p.point2.position.Y - top) < 0.05f);
        foreach (var g in GameObject.FindGameObjectsWithTag(Tags.Enemy).Where(g => IsFoe(g) || g.name == "Bee")) g.SetActive(false);
        var body = w.player!.GetComponent<Rigidbody2D>()!;
        body.velocity = System.Numerics.Vector2.Zero;
        if (plant != null)
        {
            // a pipe with a plant opens once a fireball has killed it: shot from the air beside the pipe while it is up
            Assert.True(w.RunUntil(() => plant.transform.position.Y >= top - 0.01f, 8f), $"{world} {n} line {line}: the plant does not rise");
            Assert.Null(w.pc.warpZone);
            w.player.transform.position = new System.Numerics.Vector3(pipe.position.X - 1.5f, top + 0.3f, 0);
            body.velocity = System.Numerics.Vector2.Zero;
            if (!w.pc.facingRight) { w.pc.StartMoving(1); w.Run(0.05f); w.pc.StartMoving(0); }
            w.pc.currentMana = 100;
            w.pc.ShootFireBall();
            Assert.True(w.RunUntil(() => !plant.alive, 1f), $"{world} {n} line {line}: the fireball does not kill the pipe's plant");
            body.velocity = System.Numerics.Vector2.Zero;
        }
        w.player.transform.position = new System.Numerics.Vector3(pipe.position.X + 1f, pipe.position.Y + pipe.Int("h") + 0.1f, 0);
        Assert.True(w.RunUntil(() => w.pc.warpZone != null, 2f), $"{world} {n} line {line}: standing on the pipe offers no way {(down ? "down" : "up")}");
        var key = Key.Down; // the offered dig or climb button, on the keyboard
        w.engine.input.SetKey(key, true);
        w.Run(0.05f);
        w.engine.input.SetKey(key, false);
        Assert.True(w.RunUntil(() => !w.pc.goingThrough, 5f));
        Assert.True(w.RunUntil(() => w.pc.grounded, 3f), $"{world} {n} line {line}: the hero does not land after the trip (at {w.player.transform.position})");
        w.Run(0.3f);
        var at = w.player.transform.position;
        Assert.True(PlayerHealth.isAlive, $"{world} {n} line {line}: the hero died on the trip");
        Assert.True(MathF.Abs(at.X - exit.X) < 1.5f && at.Y <= exit.Y + 0.3f && at.Y > exit.Y - 4f,
            $"{world} {n} line {line}: the hero stands at ({at.X:0.0}, {at.Y:0.0}), the exit is {exit}");
    }

    /// <summary>
    /// The tightest hops of the late stages, made with the real hero: from a standing start on a
    /// falling block, jump with Right held and let Right go at one of a few moments; some moment must
    /// land him on the next block or shelf (its top at <paramref name="toY"/>, starting at <paramref name="toX"/>).
    /// </summary>
    [Theory]
    [InlineData("Grass", 9, 253.5f, -4f, 255, 3, -2f)]   // the cave's falling step up to the star shelf
    [InlineData("Grass", 17, 196.5f, -4f, 198, 1, -1f)]  // the falling chain in the air over the last chasm
    [InlineData("Grass", 18, 261.5f, -4f, 263, 1, -1f)]  // the four-block chain to the third star
    [InlineData("Grass", 18, 263.5f, -1f, 265, 1, 1f)]
    [InlineData("Grass", 18, 265.5f, 1f, 267, 1, 3f)]
    [InlineData("Winter", 16, 23.5f, -6f, 25, 1, -6f)]   // the level falling chain over the first pit
    [InlineData("Winter", 16, 142.5f, -5f, 144, 1, -4f)] // the rising chain to the third star
    [InlineData("Winter", 18, 101.5f, -6f, 103, 1, -6f)] // the summit's chain in the air
    public void TightHopsCanBeMade(string world, int n, float fromX, float fromY, int toX, int toWidth, float toY)
    {
        var file = StageFile.Load(WorldScenes.StagePath(world, n));
        Assert.True(file.objects.Any(o => o.kind == "fallblock" && o.position == new System.Numerics.Vector2(MathF.Floor(fromX), fromY - 1)),
            $"{world} {n}: no falling block stands under ({fromX}, {fromY}) any more; update this table with the stage");
        var tried = new List<string>();
        foreach (int release in new[] { 18, 22, 26, 30 })
        {
            using var w = new StageWorld($"{world}:{n}");
            w.EnterStage();
            foreach (var g in GameObject.FindGameObjectsWithTag(Tags.Enemy).Where(IsFoe)) g.SetActive(false);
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
        Assert.Fail($"{world} {n}: no hop from ({fromX}, {fromY}) lands at x {toX}..{toX + toWidth}, y {toY}: " + string.Join("; ", tried));
    }

    /// <summary>Coins, stars and bottles float in open air or sit inside a brick (a hidden coin), never inside rock or a block.</summary>
    [Theory]
    [MemberData(nameof(WithCastle))]
    public void PickupsAreNotBuriedInRock(string world, int n)
    {
        var s = StageFile.Load(WorldScenes.StagePath(world, n));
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
        Assert.True(buried.Count == 0, $"{world} {n}: " + string.Join("; ", buried));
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

    /// <summary>
    /// Winter grows harder by thirds: the stages get longer (the road and its caves), the quickest
    /// falling block falls sooner, and more snails and shells stand in the way.
    /// </summary>
    [Fact]
    public void WinterGrowsHarderByThirds()
    {
        var stages = Enumerable.Range(1, 18).Select(n => StageFile.Load(WorldScenes.StagePath("Winter", n))).ToList();
        var thirds = Enumerable.Range(0, 3).Select(t => stages.Skip(t * 6).Take(6).ToList()).ToList();
        // the road, and the columns of each cave that are not solid rock
        static int Open(StageFile s, StageBand b) => Enumerable.Range(0, b.width)
            .Count(c => Enumerable.Range(0, b.height).Any(r => !(s.legend.TryGetValue(b.At(c, r), out var d) && d.kind == TileKind.Solid)));
        var length = thirds.Select(t => t.Average(s => s.main!.width + s.bands.Where(b => b != s.main).Sum(b => Open(s, b)))).ToList();
        var quickest = thirds.Select(t => t.SelectMany(s => s.objects).Where(o => o.kind == "fallblock").Min(o => o.Float("fall"))).ToList();
        var foes = thirds.Select(t => t.Average(s => s.objects.Count(o => o.kind is "snail" or "shell"))).ToList();
        for (int i = 1; i < 3; i++)
        {
            Assert.True(length[i] > length[i - 1], $"third {i + 1} is {length[i]:0} tiles long on average, third {i} {length[i - 1]:0}");
            Assert.True(quickest[i] < quickest[i - 1], $"the quickest falling block of third {i + 1} takes {quickest[i]} s, of third {i} {quickest[i - 1]} s");
            Assert.True(foes[i] > foes[i - 1], $"third {i + 1} has {foes[i]:0.0} snails and shells a stage, third {i} {foes[i - 1]:0.0}");
        }
        Assert.All(stages, s => Assert.Equal($"Winter - {s.number}", s.title));
        Assert.True(stages.Count(s => s.bands.Count > 1) >= 9, "about half the Winter stages have an underground part");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void StageBuildsAndItsFoesStandOnGround(string world, int n)
    {
        using var w = new StageWorld($"{world}:{n}");
        w.EnterStage();
        var errors = w.log.Where(l => l.level >= LogLevel.Error).Select(l => l.text).ToList();
        Assert.True(errors.Count == 0, $"{world} {n}: " + string.Join(" | ", errors));
        var stage = WorldScenes.last!.stage!;
        Assert.Equal(n, stage.number);
        var placed = stage.objects.Where(o => o.kind is "walker" or "mummy" or "snail" or "shell").ToList();
        var walkers = GameObject.FindGameObjectsWithTag(Tags.Enemy).Where(IsFoe).ToList();
        Assert.True(placed.Count == walkers.Count, $"{world} {n}: {placed.Count} foes placed, {walkers.Count} there when the hero is let go (the others fell out)");
        var from = walkers.Select(g => g.transform.position).ToList();

        w.Run(3f);
        Assert.True(PlayerHealth.isAlive, $"the hero died standing at the start of stage {n}");
        var at = w.player!.transform.position;
        Assert.True(MathF.Abs(at.Y - stage.start!.Value.Y) < 0.3f && MathF.Abs(at.X - stage.start.Value.X) < 2f, $"{world} {n}: the hero stands at ({at.X:0.00}, {at.Y:0.00}), the start is {stage.start.Value}");

        // a while of patrolling and hopping, with the hero out of the way: no walker or mummy leaves its ground, no walker steps off or
        // rides a platform away into a pit
        w.player.SetActive(false);
        // the lowest floor a mummy was placed on: the hollows it hops in have no way further down
        float floor = placed.Where(o => o.kind == "mummy").Select(o => o.position.Y + ObjectTemplates.MummyCentre).DefaultIfEmpty(0).Min();
        w.Run(25f);
        var gone = walkers.Select((g, i) => (g, i))
            .Where(t => !t.g.activeInHierarchy || t.g.transform.position.Y < -8.5f || !Stands(t.g, floor, from[t.i]))
            .Select(t => $"the {t.g.name.ToLowerInvariant()} from ({from[t.i].X:0.0}, {from[t.i].Y:0.0}) is at ({t.g.transform.position.X:0.0}, {t.g.transform.position.Y:0.0}), active {t.g.activeInHierarchy}")
            .ToList();
        Assert.True(gone.Count == 0, $"{world} {n}: " + string.Join("; ", gone));
    }

    /// <summary>The foes a stage file places, by the names their templates give them.</summary>
    private static bool IsFoe(GameObject g) => g.name is "Walker" or "Mummy" or "Snail" or "Shell";

    /// <summary>
    /// A walker or snail stands on ground; a mummy, in the air for part of each hop, has not dropped
    /// below the floor it was placed on; a shell nobody kicked lies where it lay.
    /// </summary>
    private static bool Stands(GameObject g, float mummyFloor, System.Numerics.Vector3 was) =>
        g.GetComponent<EnemyWalker>() is { } walker ? walker.grounded
        : g.GetComponent<MummyScript>() != null ? g.transform.position.Y > mummyFloor - 0.3f
        : System.Numerics.Vector3.Distance(g.transform.position, was) < 0.3f;
}
