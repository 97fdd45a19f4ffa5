using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

/// <summary>
/// The busiest Castle stage (the most placed objects) in the real game headless: "castle-frame" is a
/// frame of it with every trap moving (each crusher set off again as soon as it is armed, as by a hero
/// who stays in its zone), every ambush opened and the guard posts' foes alive, its simulation time
/// and the bytes it allocates once warm; "castle-load" is its world scene built up to the first frame.
/// Exits with 1 when a budget is missed (0.5 ms median, 0 bytes a frame; 150 ms load).
/// </summary>
internal static class CastleBench
{
    public static readonly string[] Names = { "castle-frame", "castle-load" };

    public static int Run(string name)
    {
        using var game = new BenchGame(seed: 3);
        var (_, busiest) = WinterBench.StartBusiest(game, "Castle");
        if (name != "castle-load") return Frames(game.engine, busiest);
        double median = WinterBench.Load(game.engine, "Castle", busiest);
        return median <= 150 ? 0 : 1;
    }

    private static int Frames(Engine engine, int n)
    {
        const float dt = 1 / 60f;
        var player = GameObject.Find("Player")!;
        var health = player.GetComponent<PlayerHealth>()!;
        var crushers = engine.FindObjectsOfType<StomperScript>().ToList();
        // TW_BENCH_OFF switches parts off to see what they cost: rotor (the saws), crusher, blade, spikes, foes
        var off = Environment.GetEnvironmentVariable("TW_BENCH_OFF") ?? "";
        if (off.Contains("rotor")) foreach (var r in engine.FindObjectsOfType<RotorBlade>()) r.gameObject.SetActive(false);
        if (off.Contains("blade")) foreach (var r in engine.FindObjectsOfType<SwingBlade>()) r.gameObject.SetActive(false);
        if (off.Contains("spikes")) foreach (var r in engine.FindObjectsOfType<AutoSpikeScript>()) r.gameObject.SetActive(false);
        if (off.Contains("crusher")) crushers.Clear();
        if (off.Contains("foes")) foreach (var e in engine.FindObjectsOfType<EnemyWalker>()) e.gameObject.SetActive(false);
        // every ambush opened at once: its guards come into the halls
        var heroBox = player.GetComponent<BoxCollider2D>() ?? player.GetComponentInChildren<BoxCollider2D>();
        foreach (var a in engine.FindObjectsOfType<EnemySpawner>()) a.CallTriggerEnter(heroBox!);
        void Step()
        {
            foreach (var c in crushers) if (c.triggerbox != null) c.triggerbox.triggered = true;
            health.canBeHit = false;
            engine.Tick(dt);
        }
        // warm up: the guard posts' foes come in, the crushers go round, the contact buffers reach this load's peak
        for (int i = 0; i < 3600; i++) Step();
        int foes = engine.FindObjectsOfType<EnemyWalker>().Count(e => e.gameObject.activeInHierarchy);
        int spawned = engine.FindObjectsOfType<SpawnedCopy>().Count(e => e.gameObject.activeInHierarchy);
        var meter = new FrameMeter(1800);
        for (int i = 0; i < 1800; i++)
        {
            foreach (var c in crushers) if (c.triggerbox != null) c.triggerbox.triggered = true;
            health.canBeHit = false;
            meter.Tick(engine, dt);
        }
        var (ms, bytes, allocated) = (meter.ms, meter.bytes.ConvertAll(b => (double)b), meter.allocated);
        int frames = ms.Count;
        var sorted = ms.OrderBy(v => v).ToList();
        double median = sorted[frames / 2];
        Console.WriteLine($"Castle {n} frame, {crushers.Count} crushers kept dropping, every blade, saw and spike trap moving, {foes} foes walking ({spawned} from guard posts): " +
                          $"{BenchGame.Stats(ms, "ms")}; {allocated / (double)frames:0.0} bytes per frame ({BenchGame.Stats(bytes, "B")}, " +
                          $"{bytes.Count(x => x > 0)} of {frames} frames allocate; budget 0.5 ms median, 0 bytes)");
        return median <= 0.5 && allocated == 0 ? 0 : 1;
    }
}
