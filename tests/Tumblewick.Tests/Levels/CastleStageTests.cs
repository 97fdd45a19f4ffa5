using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests.Levels;

/// <summary>
/// The Castle as the game ships it: every stage builds in the real game with its traps and guards
/// in place, the foes it places (and those its guard posts put in) stand on ground, the world grows
/// harder by thirds, and the real hero gets through the tightest timed passages: the quickest
/// crushers, the fastest blades and the widest quick spikes.
/// </summary>
public class CastleStageTests
{
    public static IEnumerable<object[]> Stages() => Enumerable.Range(1, 18).Select(n => new object[] { n });

    private static readonly string[] Traps = { "crusher", "swingblade", "rotor", "spikes" };
    private static readonly string[] Guards = { "walker", "gunner", "lord", "cannonwalker" };

    [Theory]
    [MemberData(nameof(Stages))]
    public void StageBuildsWithItsTrapsAndGuardsInPlace(int n)
    {
        using var w = new StageWorld($"Castle:{n}");
        w.EnterStage();
        var errors = w.log.Where(l => l.level >= LogLevel.Error).Select(l => l.text).ToList();
        Assert.True(errors.Count == 0, $"Castle {n}: " + string.Join(" | ", errors));
        var stage = WorldScenes.last!.stage!;
        Assert.True(stage.dungeonStage && stage.hasLava && stage.musicID == 4, $"Castle {n}: the dungeon backdrop with lava and the castle music");
        Assert.True(GameObject.Find("Lava") is { activeInHierarchy: true }, $"Castle {n}: the lava band is not shown");
        // every trap of the file is built
        Assert.Equal(stage.objects.Count(o => o.kind == "crusher"), w.engine.FindObjectsOfType<StomperScript>().Count());
        Assert.Equal(stage.objects.Count(o => o.kind == "swingblade"), w.engine.FindObjectsOfType<SwingBlade>().Count());
        Assert.Equal(stage.objects.Count(o => o.kind == "rotor"), w.engine.FindObjectsOfType<RotorBlade>().Count());
        Assert.Equal(stage.objects.Count(o => o.kind == "spikes"), w.engine.FindObjectsOfType<AutoSpikeScript>().Count());
        // the placed guards stand; the guard posts' foes come in a few seconds after the start
        var placed = stage.objects.Where(o => Guards.Contains(o.kind)).ToList();
        List<EnemyWalker> Foes() => w.engine.FindObjectsOfType<EnemyWalker>().Where(e => e.gameObject.activeInHierarchy).ToList();
        var own = Foes().Where(e => e.GetComponent<SpawnedCopy>() == null).ToList();
        Assert.True(placed.Count == own.Count, $"Castle {n}: {placed.Count} guards placed, {own.Count} there when the hero is let go");
        w.Run(3f);
        Assert.True(PlayerHealth.isAlive, $"the hero died standing at the start of Castle {n}");
        w.player!.SetActive(false);
        w.Run(5f);
        int spawned = stage.objects.Where(o => o.kind == "spawnpoint" && !o.Bool("random")).Sum(o => o.Int("count"));
        Assert.Equal(spawned, Foes().Count(e => e.GetComponent<SpawnedCopy>() != null));
        var all = Foes();
        w.Run(20f);
        var gone = all.Where(e => !e.gameObject.activeInHierarchy || !e.grounded || e.transform.position.Y < -8.5f)
            .Select(e => $"the {e.gameObject.name.ToLowerInvariant()} at ({e.transform.position.X:0.0}, {e.transform.position.Y:0.0}), active {e.gameObject.activeInHierarchy}").ToList();
        Assert.True(gone.Count == 0, $"Castle {n}: " + string.Join("; ", gone));
    }

    /// <summary>
    /// The Castle grows harder by thirds: longer stages, more traps and guards to a stage, and quicker
    /// traps (the crusher's wait before it drops, the blade's swing, the spikes' beat).
    /// </summary>
    [Fact]
    public void CastleGrowsHarderByThirds()
    {
        var stages = Enumerable.Range(1, 18).Select(n => StageFile.Load(WorldScenes.StagePath("Castle", n))).ToList();
        var thirds = Enumerable.Range(0, 3).Select(t => stages.Skip(t * 6).Take(6).ToList()).ToList();
        static int Guarded(StageFile s) => s.objects.Count(o => Guards.Contains(o.kind))
            + s.objects.Where(o => o.kind == "spawnpoint").Sum(o => o.Int("count"))
            + s.objects.Where(o => o.kind == "ambush").Sum(o => o.Foes("foes").Length);
        var length = thirds.Select(t => t.Average(s => (double)s.main!.width)).ToList();
        var traps = thirds.Select(t => t.Average(s => s.objects.Count(o => Traps.Contains(o.kind)))).ToList();
        var guards = thirds.Select(t => t.Average(Guarded)).ToList();
        var crusher = thirds.Select(t => t.SelectMany(s => s.objects).Where(o => o.kind == "crusher").Min(o => o.Float("delay"))).ToList();
        var swing = thirds.Select(t => t.SelectMany(s => s.objects).Where(o => o.kind == "swingblade").Min(o => o.Float("period"))).ToList();
        var beat = thirds.Select(t => t.SelectMany(s => s.objects).Where(o => o.kind == "spikes").Min(o => o.Float("every"))).ToList();
        for (int i = 1; i < 3; i++)
        {
            Assert.True(length[i] > length[i - 1], $"third {i + 1} is {length[i]:0} tiles long on average, third {i} {length[i - 1]:0}");
            Assert.True(traps[i] > traps[i - 1], $"third {i + 1} has {traps[i]:0.0} traps a stage, third {i} {traps[i - 1]:0.0}");
            Assert.True(guards[i] > guards[i - 1], $"third {i + 1} has {guards[i]:0.0} guards a stage, third {i} {guards[i - 1]:0.0}");
            Assert.True(crusher[i] < crusher[i - 1] && swing[i] < swing[i - 1] && beat[i] < beat[i - 1],
                $"third {i + 1}'s quickest traps (crusher {crusher[i]} s, blade {swing[i]} s, spikes {beat[i]} s) against third {i}'s ({crusher[i - 1]}, {swing[i - 1]}, {beat[i - 1]})");
        }
        Assert.All(stages, s => Assert.Equal($"Castle - {s.number}", s.title));
        Assert.All(stages, s => Assert.True(s.objects.Count(o => o.kind == "star") == 3 && s.objects.Any(o => Traps.Contains(o.kind)), $"Castle {s.number}"));
        Assert.True(stages.Count(s => s.bands.Count > 1) >= 9, "about half the Castle stages have a vault under the halls");
        // the last stage is the final test: the most checkpoints and guards of the world
        Assert.Equal(stages.Max(s => s.checkpoints.Count), stages[^1].checkpoints.Count);
        Assert.Equal(stages.Max(Guarded), Guarded(stages[^1]));
    }

    /// <summary>
    /// The tightest timed passages, with the real hero and the game's own keys: from standing outside
    /// the trap he waits a while, then runs right under it. Some wait must take him through unhurt
    /// (the checker's promise), and some other wait must get him hurt (the trap is really there).
    /// A crusher is first set off: he steps into its zone and back, and the waits count from its landing.
    /// </summary>
    [Theory]
    [InlineData(1, "crusher", 0)]       // the first crusher: run straight under it
    [InlineData(13, "crusher", 0)]      // the quickest crushers (0.15 s, from a zone three wide)
    [InlineData(18, "crusher", 3)]
    [InlineData(14, "swingblade", 0)]   // the fastest blades (1.3 s a swing, 75 degrees)
    [InlineData(15, "spikes", 1)]       // three tiles of spikes every 1.3 s
    [InlineData(18, "rotor", 0)]        // the quickest saws, 150 degrees a second, three in a row
    public void TheTightestTimedPassagesCanBeRun(int n, string kind, int which)
    {
        using var w = new StageWorld($"Castle:{n}");
        w.EnterStage();
        w.Run(3f);
        foreach (var e in w.engine.FindObjectsOfType<EnemyWalker>()) e.gameObject.SetActive(false);
        var stage = WorldScenes.last!.stage!;
        var trap = stage.objects.Where(o => o.kind == kind && stage.main!.Holds(o.position)).OrderBy(o => o.position.X).ElementAt(which);
        float x = trap.position.X, reach = kind switch
        {
            "crusher" => trap.Float("zone") / 2,
            "swingblade" => trap.Float("length") + 0.8f,
            "rotor" => trap.Float("length") + 0.8f,
            _ => 0f,
        };
        // blades and saws stand in halls, each in the next one's sweep: the passage is the whole hall, and the
        // hero waits before its first one (a wait under a neighbour's sweep gets him hurt before he runs)
        float first = x, last = x;
        if (kind is "swingblade" or "rotor")
        {
            foreach (var o in stage.objects.Where(o => o.kind == kind && o.position.X < x).OrderByDescending(o => o.position.X))
                if (first - o.position.X < 2 * reach) first = o.position.X; else break;
            foreach (var o in stage.objects.Where(o => o.kind == kind && o.position.X > x).OrderBy(o => o.position.X))
                if (o.position.X - last < 2 * reach) last = o.position.X; else break;
        }
        float from = kind == "spikes" ? x - 1.2f : first - reach - 1.2f;
        float past = kind == "spikes" ? x + trap.Int("w") + 0.8f : last + reach + 0.8f;
        float cycle = kind switch
        {
            "crusher" => StomperScript.RestTime + 0.4f,
            "swingblade" => 2 * trap.Float("period"),
            "rotor" => 360f / trap.Float("speed"),
            _ => trap.Float("every"),
        };
        var body = w.player!.GetComponent<Rigidbody2D>()!;
        var crusher = kind == "crusher" ? w.engine.FindObjectsOfType<StomperScript>().OrderBy(c => MathF.Abs(c.transform.position.X - x)).First() : null;
        var through = new List<float>();
        var hurt = new List<float>();
        var stuck = new List<string>();
        bool straightThrough = false;
        for (int attempt = 0; attempt < 2; attempt++)
        for (float wait = 0; wait < cycle; wait += 0.1f)
        {
            // spikes: runs on foot, then runs with a leap over them; a crusher: one run straight
            // under it from outside, then runs after setting it off
            if (attempt == 1 && kind is not ("spikes" or "crusher")) break;
            bool jump = attempt == 1, setOff = crusher != null && attempt == 1;
            if (crusher != null && attempt == 0 && wait > 0) break;
            w.health.health = GameMaster.playerMaxHealth;
            Assert.True(w.RunUntil(() => w.health.canBeHit && (crusher == null || crusher.canTrig), 6f), "the hero or the crusher is not ready again");
            w.player.transform.position = new Vector3(from, -7f + 0.05f, 0);
            body.velocity = Vector2.Zero;
            w.Run(0.3f);
            // the waits of a moving trap count from the same moment of its cycle
            int lap = (int)(Time.time / cycle);
            if (crusher == null) Assert.True(w.RunUntil(() => (int)(Time.time / cycle) != lap, cycle + 0.1f));
            int full = w.health.health;
            if (setOff)
            {
                // set it off: a step into its zone, and back out of its way
                w.engine.input.SetKey(Key.Right, true);
                Assert.True(w.RunUntil(() => !crusher.canTrig, 2f), "the crusher does not drop for the hero");
                w.engine.input.SetKey(Key.Right, false);
                w.engine.input.SetKey(Key.Left, true);
                w.Run(0.35f);
                w.engine.input.SetKey(Key.Left, false);
                Assert.True(w.RunUntil(() => crusher.hitGround, 2f), "the crusher does not land");
                Assert.True(w.health.health == full, $"Castle {n}: the crusher at x {x} hurts the hero who only set it off");
            }
            w.Run(wait);
            int before = w.health.health;
            w.engine.input.SetKey(Key.Right, true);
            // over spikes he may also jump: every other run leaps from just before them
            bool leap = kind == "spikes" && jump;
            int held = 0;
            bool passed = w.RunUntil(() =>
            {
                if (leap && held == 0 && w.player.transform.position.X > x - 1.6f) held = 1;
                w.engine.input.SetKey(Key.Space, held is > 0 and < 14);
                if (held > 0) held++;
                return w.player.transform.position.X > past || w.health.health < before;
            }, 0.6f + (past - from) / PlayerTuning.maxSpeed);
            w.engine.input.SetKey(Key.Right, false);
            w.engine.input.SetKey(Key.Space, false);
            w.Run(0.1f);
            if (crusher != null && !setOff) straightThrough = passed && w.health.health == before;
            if (w.health.health < before) hurt.Add(wait);
            else if (passed) through.Add(wait);
            else stuck.Add($"{wait:0.0} s: at {w.player.transform.position.X:0.0}");
            // out of the traps' way at once, and unharmed again
            w.player.transform.position = new Vector3(from, -7f + 0.05f, 0);
            body.velocity = Vector2.Zero;
            Assert.True(PlayerHealth.isAlive, $"the hero died at the {kind}");
        }
        string seen = $"through after {string.Join(", ", through.Select(t => t.ToString("0.0")))}; hurt after {string.Join(", ", hurt.Select(t => t.ToString("0.0")))}; stuck {string.Join(", ", stuck)}";
        Assert.True(through.Count > 0, $"Castle {n}: no wait takes the hero through the {kind} at x {x}: {seen}");
        Assert.True(hurt.Count > 0, $"Castle {n}: the {kind} at x {x} never hurts the hero: {seen}");
        // a slow crusher with a narrow zone can be run straight under; a quick one falls on a hero who tries
        if (crusher != null)
            Assert.True(straightThrough == (trap.Float("zone") < 3), $"Castle {n}: the crusher at x {x} {(straightThrough ? "lets" : "does not let")} the hero run straight under it");
    }
}
