using System.Diagnostics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

/// <summary>
/// "traps": a dungeon corridor with every kind of trap moving (crushers kept dropping, swinging
/// blades, rotors, spike traps) and the foes of spawn points and an opened ambush walking: the
/// simulation time of a frame and the bytes it allocates once warm. Built from a stage file with the
/// game's own builder and content.
/// </summary>
internal static class TrapsBench
{
    public const string Name = "traps";

    /// <summary>TW_BENCH_OFF leaves parts out to see what they cost: crushers, blades, rotors, spikes, foes.</summary>
    private static string Stage(string off)
    {
        var w = new System.Text.StringBuilder("stage Castle 1\nbackdrop dungeon\ngrid 0 -2\n");
        w.Append('|').Append('S').Append('.', 158).Append('G').Append("|\n");
        for (int r = 0; r < 2; r++) w.Append('|').Append('#', 160).Append("|\n");
        w.Append("end\n");
        if (!off.Contains("crushers")) for (int i = 0; i < 8; i++) w.Append(FormattableString.Invariant($"object crusher {6 + i * 18} 5 delay={0.1 * i:0.0}\n"));
        if (!off.Contains("blades")) for (int i = 0; i < 6; i++) w.Append(FormattableString.Invariant($"object swingblade {12 + i * 24} 5 length=3 period={1.5 + 0.2 * i:0.0}\n"));
        if (!off.Contains("rotors")) for (int i = 0; i < 6; i++) w.Append(FormattableString.Invariant($"object rotor {20 + i * 24} 4 length=2 speed={60 + 20 * i}\n"));
        if (!off.Contains("spikes")) for (int i = 0; i < 8; i++) w.Append(FormattableString.Invariant($"object spikes {15 + i * 18} 0 w=2 every={1.2 + 0.1 * i:0.0}\n"));
        if (off.Contains("foes")) return w.ToString();
        for (int i = 0; i < 4; i++) w.Append(FormattableString.Invariant($"object spawnpoint {10 + i * 36} 0 foes=walker count=3 delay=0.5\n"));
        w.Append("object ambush 80 0 w=4 h=3 foes=walker,walker,walker at=84,0\n");
        return w.ToString();
    }

    public static int Run()
    {
        using var game = new BenchGame(seed: 3, analytics: false);
        var engine = game.engine;
        TumblewickGame.Configure(engine, new GameLaunchOptions());
        var stage = StageFile.Parse(Stage(Environment.GetEnvironmentVariable("TW_BENCH_OFF") ?? ""), "traps.stage");
        var root = engine.Build(() =>
        {
            var r = new GameObject("StageRoot");
            StageBuilder.BuildContent(stage, r, engine.assets);
            return r;
        });
        var crushers = engine.FindObjectsOfType<StomperScript>();
        var hero = new GameObject("Hero") { tag = Tags.Player };
        var heroBox = hero.AddComponent<BoxCollider2D>();
        foreach (var a in engine.FindObjectsOfType<EnemySpawner>()) a.CallTriggerEnter(heroBox);
        const float dt = 1 / 60f;
        // the hero keeps stepping into every crusher's zone: each drops again as soon as it is armed
        void Step() { foreach (var c in crushers) if (c.triggerbox != null) c.triggerbox.triggered = true; engine.Tick(dt); }
        // long enough for the contact buffers to grow to this load's peak before anything is counted
        for (int i = 0; i < 3600; i++) Step();

        var meter = new FrameMeter(1800);
        var (ms, bytes) = (meter.ms, meter.bytes);
        for (int i = 0; i < 1800; i++)
        {
            foreach (var c in crushers) if (c.triggerbox != null) c.triggerbox.triggered = true;
            meter.Tick(engine, dt);
        }
        int foes = engine.FindObjectsOfType<BoombaScript>().Count(f => f.gameObject.activeInHierarchy);
        int dropping = crushers.Count(c => !c.canTrig);
        meter.Sort();
        Console.WriteLine($"trap corridor: {crushers.Count} crushers ({dropping} in a drop at the end), 6 blades, 6 rotors, 8 spike traps, {foes} foes walking: " +
                          $"median {ms[ms.Count / 2]:0.000} ms, p95 {ms[(int)(ms.Count * 0.95)]:0.000} ms, max {ms[^1]:0.000} ms; " +
                          $"{meter.bytesPerFrame:0.0} bytes per frame (max {bytes[^1]} B, {bytes.Count(x => x > 0)} of {bytes.Count} frames allocate; budget 0.5 ms median, 0 bytes)");
        return 0;
    }
}
