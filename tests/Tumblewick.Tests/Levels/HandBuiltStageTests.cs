using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;
using Xunit;

namespace Tumblewick.Tests.Levels;

/// <summary>
/// The hand-built stages of the Hills, of Winter and of the Jungle as the game ships them: every file is there, passes the stage
/// checker (goal, checkpoints and three stars reachable with the objects in place), and builds in
/// the real game headless: the hero stands at the start for a while unharmed, every foe stands on
/// ground rather than falling out of the stage, every pipe leads to ground at its exit, the
/// tightest hops can be made, no pickup is buried in rock, and the stages grow longer.
/// </summary>
public class HandBuiltStageTests
{
    /// <summary>The stages built here: Hills 4 to 18 (1 to 3 have their own runs with the stage objects), all of Winter and all of the Jungle.</summary>
    public static IEnumerable<object[]> Numbers() => Enumerable.Range(4, 15).Select(n => new object[] { "Grass", n })
        .Concat(new[] { "Winter", "Jungle" }.SelectMany(world => Enumerable.Range(1, 18).Select(n => new object[] { world, n })));

    /// <summary>The same and the Castle, whose stages build with their own foe checks (CastleStageTests).</summary>
    public static IEnumerable<object[]> WithCastle() => Numbers().Concat(Enumerable.Range(1, 18).Select(n => new object[] { "Castle", n }));

    [Theory]
    [InlineData("Grass")]
    [InlineData("Winter")]
    [InlineData("Jungle")]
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
    [InlineData("Jungle", 17, 62.5f, -5f, 65, 1, -4f)]   // the chain in the air over the first chasm, at 0.45 s
    [InlineData("Jungle", 18, 59.5f, -4f, 62, 1, -3f)]   // the temple's chain at 0.4 s, climbing to its middle
    public void TightHopsCanBeMade(string world, int n, float fromX, float fromY, int toX, int toWidth, float toY)
    {
        var file = StageFile.Load(WorldScenes.StagePath(world, n));
        Assert.True(file.objects.Any(o => o.kind == "fallblock" && o.position == new System.Numerics.Vector2(MathF.Floor(fromX), fromY - 1)),
            $"{world} {n}: no falling block stands under ({fromX}, {fromY}) any more; update this table with the stage");
        // the Jungle's chains stand further apart: Right may be held longer, or through the whole jump
        Hop(world, n, fromX, fromY, toX, toWidth, toY, releases: world == "Jungle" ? LongReleases : null);
    }

    /// <summary>Moments to let Right go for the wider hops: the usual ones, later ones, and never (60: held through the jump).</summary>
    private static readonly int[] LongReleases = { 18, 22, 26, 30, 36, 42, 60 };

    /// <summary>
    /// The Jungle's own tight hops, made with the real hero: from a ruin pillar standing in quicksand to the
    /// next one (a miss ends in the sand), and from the road onto the top of a pipe whose plant is down.
    /// </summary>
    [Theory]
    [InlineData(7, 79.5f, -6f, 83, 1, -6f)]     // the widest field of the sand flats, pillar to pillar
    [InlineData(14, 143.5f, -5f, 148, 1, -5f)]  // the deep sands' lone pillars, four tiles of sand between them
    [InlineData(17, 158.5f, -5f, 163, 1, -5f)]  // the chasms' last field
    [InlineData(9, 33.5f, -7f, 35, 2, -4f)]     // the garden's tall pipe, its plant down
    [InlineData(15, 154.5f, -7f, 156, 2, -4f)]  // the hive's tall pipe
    public void JungleHopsCanBeMade(int n, float fromX, float fromY, int toX, int toWidth, float toY)
    {
        var file = StageFile.Load(WorldScenes.StagePath("Jungle", n));
        bool Pillar(float x, float y) => file.main!.At((int)MathF.Floor(x), (int)y - 1 - (int)file.main.origin.Y) == 'R'
            && file.objects.Any(o => o.kind == "quicksand" && x > o.position.X && x < o.position.X + o.Int("w"));
        var pipe = file.objects.FirstOrDefault(o => o.kind == "pipe" && o.position.X == toX && o.position.Y + o.Int("h") == toY);
        Assert.True(pipe != null ? file.objects.Any(o => o.kind == "plant" && o.position.X == toX + 1) : Pillar(fromX, fromY) && Pillar(toX + 0.5f, toY),
            $"Jungle {n}: the hop from ({fromX}, {fromY}) to x {toX} is no longer {(pipe != null ? "onto a plant's pipe" : "between pillars in quicksand")}; update this table with the stage");
        Hop("Jungle", n, fromX, fromY, toX, toWidth, toY, w =>
        {
            // wait for the pipe's plant to be down in its pipe before setting out
            if (w.engine.FindObjectsOfType<PlantoScript>().FirstOrDefault(p => MathF.Abs(p.point2!.position.X - (toX + 1)) < 0.1f) is { } plant)
                Assert.True(w.RunUntil(() => plant.transform.position.Y < toY - 1.6f, 8f), $"Jungle {n}: the plant at {toX + 1} never sinks");
        }, LongReleases);
    }

    /// <summary>From a standing start, jump with Right held and let Right go at one of a few moments; some moment must
    /// land him on the block, pillar or pipe whose top is at <paramref name="toY"/>, starting at <paramref name="toX"/>.</summary>
    private static void Hop(string world, int n, float fromX, float fromY, int toX, int toWidth, float toY, Action<StageWorld>? ready = null, int[]? releases = null)
    {
        var tried = new List<string>();
        foreach (int release in releases ?? new[] { 18, 22, 26, 30 })
        {
            using var w = new StageWorld($"{world}:{n}");
            w.EnterStage();
            foreach (var g in GameObject.FindGameObjectsWithTag(Tags.Enemy).Where(g => IsFoe(g) || g.name == "Bee")) g.SetActive(false);
            w.player!.GetComponent<Rigidbody2D>()!.velocity = System.Numerics.Vector2.Zero;
            w.player.transform.position = new System.Numerics.Vector3(fromX, fromY + 0.05f, 0);
            w.Run(0.1f);
            ready?.Invoke(w);
            w.engine.input.SetKey(Key.Space, true);
            w.engine.input.SetKey(Key.Right, true);
            bool On(System.Numerics.Vector3 p) => p.X > toX - 0.35f && p.X < toX + toWidth + 0.35f && MathF.Abs(p.Y - toY) < 0.2f;
            // a falling block that is landed on shakes and drops from under him later: standing on it once counts
            bool landed = false;
            for (int i = 0; i < 60; i++)
            {
                if (i == release) w.engine.input.SetKey(Key.Right, false);
                if (i == 30) w.engine.input.SetKey(Key.Space, false);
                w.runner.Step();
                landed |= i > 5 && w.pc.grounded && On(w.player.transform.position);
            }
            w.engine.input.SetKey(Key.Right, false);
            w.engine.input.SetKey(Key.Space, false);
            w.Run(0.2f);
            var p = w.player.transform.position;
            if ((On(p) || landed) && PlayerHealth.isAlive) return;
            tried.Add($"release at step {release}: ({p.X:0.00}, {p.Y:0.00})");
        }
        Assert.Fail($"{world} {n}: no hop from ({fromX}, {fromY}) lands at x {toX}..{toX + toWidth}, y {toY}: " + string.Join("; ", tried));
    }

    /// <summary>
    /// A hero who fell into quicksand gets out by himself: sunk in the pool beside its shore, he walks right at the
    /// sand's slow step and hops as often as he presses jump, until he stands on the road past the sand, unharmed.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]   // the first pool, three wide
    [InlineData(7, 0)]   // the first field of the sand flats
    [InlineData(14, 2)]  // the lone pillars of the deep sands
    public void TheHeroHopsOutOfQuicksand(int n, int which)
    {
        var file = StageFile.Load(WorldScenes.StagePath("Jungle", n));
        var sand = file.objects.Where(o => o.kind == "quicksand" && o.position.X < file.main!.width).ElementAt(which);
        float shore = sand.position.X + sand.Int("w");
        using var w = new StageWorld($"Jungle:{n}");
        w.EnterStage();
        foreach (var g in GameObject.FindGameObjectsWithTag(Tags.Enemy).Where(g => IsFoe(g) || g.name == "Bee")) g.SetActive(false);
        var body = w.player!.GetComponent<Rigidbody2D>()!;
        body.velocity = System.Numerics.Vector2.Zero;
        w.player.transform.position = new System.Numerics.Vector3(shore - 1.2f, -6.5f, 0);
        Assert.True(w.RunUntil(() => w.pc.inQsand, 1f), $"Jungle {n}: the hero dropped into the sand at {shore - 1.2f} is not in quicksand");
        w.Run(0.5f);
        Assert.True(w.player.transform.position.Y < -7.2f, $"Jungle {n}: the hero does not sink ({w.player.transform.position.Y:0.00})");
        w.engine.input.SetKey(Key.Right, true);
        bool outOfIt = false;
        for (int i = 0; i < 60 * 8 && !outOfIt; i++)
        {
            w.engine.input.SetKey(Key.Space, i % 20 < 10);
            w.runner.Step();
            var p = w.player.transform.position;
            outOfIt = p.X > shore + 0.5f && MathF.Abs(p.Y + 7f) < 0.1f && w.pc.grounded;
        }
        w.engine.input.SetKey(Key.Right, false);
        w.engine.input.SetKey(Key.Space, false);
        Assert.True(outOfIt && PlayerHealth.isAlive, $"Jungle {n}: the hero is at {w.player.transform.position}, the shore at {shore}");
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

    /// <summary>
    /// The Jungle grows harder by thirds: longer stages, quicker falling blocks, more bees and plants in the way,
    /// and wider fields of quicksand.
    /// </summary>
    [Fact]
    public void JungleGrowsHarderByThirds()
    {
        var stages = Enumerable.Range(1, 18).Select(n => StageFile.Load(WorldScenes.StagePath("Jungle", n))).ToList();
        var thirds = Enumerable.Range(0, 3).Select(t => stages.Skip(t * 6).Take(6).ToList()).ToList();
        var length = thirds.Select(t => t.Average(s => s.main!.width)).ToList();
        var quickest = thirds.Select(t => t.SelectMany(s => s.objects).Where(o => o.kind == "fallblock").Min(o => o.Float("fall"))).ToList();
        var foes = thirds.Select(t => t.Average(s => s.objects.Count(o => o.kind is "bee" or "plant"))).ToList();
        var sand = thirds.Select(t => t.SelectMany(s => s.objects).Where(o => o.kind == "quicksand").Max(o => o.Int("w"))).ToList();
        for (int i = 1; i < 3; i++)
        {
            Assert.True(length[i] > length[i - 1], $"third {i + 1} is {length[i]:0} tiles long on average, third {i} {length[i - 1]:0}");
            Assert.True(quickest[i] < quickest[i - 1], $"the quickest falling block of third {i + 1} takes {quickest[i]} s, of third {i} {quickest[i - 1]} s");
            Assert.True(foes[i] > foes[i - 1], $"third {i + 1} has {foes[i]:0.0} bees and plants a stage, third {i} {foes[i - 1]:0.0}");
            Assert.True(sand[i] > sand[i - 1], $"the widest quicksand of third {i + 1} is {sand[i]} tiles, of third {i} {sand[i - 1]}");
        }
        Assert.All(stages, s => Assert.Equal($"Jungle - {s.number}", s.title));
        Assert.All(stages, s => Assert.Contains(s.objects, o => o.kind == "quicksand"));
        Assert.True(stages.Count(s => s.bands.Count > 1) >= 9, "about half the Jungle stages have an underground part");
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

        // the flying foes and the pipe plants: each bee placed flies, each plant sits on its pipe
        var bees = w.engine.FindObjectsOfType<BeeScript>().ToList();
        var plants = w.engine.FindObjectsOfType<PlantoScript>().ToList();
        Assert.Equal(stage.objects.Count(o => o.kind == "bee"), bees.Count);
        Assert.Equal(stage.objects.Count(o => o.kind == "plant"), plants.Count);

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
            .Where(t => !t.g.activeInHierarchy || t.g.transform.position.Y < -8.5f || !Stands(t.g, floor, from[t.i]) || InSand(stage, t.g.transform.position))
            .Select(t => $"the {t.g.name.ToLowerInvariant()} from ({from[t.i].X:0.0}, {from[t.i].Y:0.0}) is at ({t.g.transform.position.X:0.0}, {t.g.transform.position.Y:0.0}), active {t.g.activeInHierarchy}")
            .ToList();
        Assert.True(gone.Count == 0, $"{world} {n}: " + string.Join("; ", gone));
        // after the same while every bee still flies its path and every plant still lives in its pipe
        var lost = bees.Where(b => !b.gameObject.activeInHierarchy || !OnPath(b))
            .Select(b => $"the bee of {b.point1!.position} - {b.point2!.position} is at {b.transform.position}")
            .Concat(plants.Where(p => !p.alive || !p.gameObject.activeInHierarchy || MathF.Abs(p.transform.position.X - p.point2!.position.X) > 0.05f)
                .Select(p => $"the plant of {p.point2!.position} is at {p.transform.position}, alive {p.alive}"))
            .ToList();
        Assert.True(lost.Count == 0, $"{world} {n}: " + string.Join("; ", lost));
    }

    /// <summary>The point lies in one of the stage's pools of quicksand (a foe there has walked or slid in).</summary>
    private static bool InSand(StageFile s, System.Numerics.Vector3 p) => s.objects.Any(o => o.kind == "quicksand"
        && p.X > o.position.X && p.X < o.position.X + o.Int("w") && p.Y > o.position.Y - 0.5f && p.Y < o.position.Y + o.Int("h") - 0.05f);

    /// <summary>A bee is somewhere along the line between its two ends (with a tile to spare for its turns).</summary>
    private static bool OnPath(BeeScript b)
    {
        var (a, c, p) = (b.point1!.position, b.point2!.position, b.transform.position);
        return p.X >= MathF.Min(a.X, c.X) - 1 && p.X <= MathF.Max(a.X, c.X) + 1 && p.Y >= MathF.Min(a.Y, c.Y) - 1 && p.Y <= MathF.Max(a.Y, c.Y) + 1;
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
