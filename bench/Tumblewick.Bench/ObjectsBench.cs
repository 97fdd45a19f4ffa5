using System.Diagnostics;
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;

/// <summary>
/// "objects": a frame of Hills stage 2 (the busiest of the first three) with 30 flying coins out,
/// at least 10 walkers on their patrols and the magnet on: the simulation time of a frame and the
/// bytes it allocates once warm. The real game headless, with its content.
/// </summary>
internal static class ObjectsBench
{
    public static readonly string[] Names = { "objects" };

    public static int Run(string name)
    {
        using var game = new BenchGame(seed: 3);
        var engine = game.engine;
        game.BootInto("Grass:2");
        const float dt = 1 / 60f;
        var player = GameObject.Find(ObjectNames.Player) ?? throw new InvalidOperationException("the stage did not start");
        var pc = player.GetComponent<PlayerControl>()!;
        var pool = GameObject.Find(ObjectNames.CoinPool)!.GetComponent<GemBox>()!;
        var foes = engine.FindObjectsOfType<BoombaScript>();
        // keep the hero still and out of harm's way while the stage runs around him
        player.GetComponent<PlayerHealth>()!.canBeHit = false;
        // TW_BENCH_OFF switches parts off to see what a frame costs without them:
        // walkers, wwalk (their walking), wanim, wboomba, wbody, coins (placed), flying, nomag, norefill, wstill (walkers keep sensing but stand still)
        var off = Environment.GetEnvironmentVariable("TW_BENCH_OFF") ?? "";

        void Refill()
        {
            if (off.Contains("flying")) return;
            // 30 coins out round the hero, the magnet field on
            int out_ = pool.gemsToSpawn.Count(g => g.activeSelf);
            var at = player.transform.position;
            for (int i = out_; i < 30; i++)
                pool.Release(at + new Vector3((i % 10) - 5f, 3f + i / 10, 0), new Vector2(0, 100));
            pc.magnetObj!.SetActive(!off.Contains("nomag"));
            player.GetComponent<PlayerHealth>()!.canBeHit = false;
        }

        if (off.Contains("walkers")) foreach (var f in foes) f.gameObject.SetActive(false);
        if (off.Contains("wwalk")) foreach (var f in foes) f.walki!.enabled = false;
        if (off.Contains("wstill")) foreach (var f in foes) { f.walki!.walkSpeed = 0; f.stopSpeed = 0; }
        if (off.Contains("wanim")) foreach (var f in foes) f.anim!.enabled = false;
        if (off.Contains("wboomba")) foreach (var f in foes) f.enabled = false;
        if (off.Contains("wbody")) foreach (var f in foes) f.eRigi!.simulated = false;
        if (off.Contains("coins")) foreach (var c in engine.FindObjectsOfType<CoinScript>()) c.gameObject.SetActive(false);
        Refill();
        for (int i = 0; i < 600; i++) { engine.Tick(dt); if (i % 60 == 0) Refill(); }
        // then a round like the measured one: every pooled coin has been out and in, and the
        // contact buffers have grown to this load's peak, before anything is counted
        for (int i = 0; i < 1200; i++) { if (i % 120 == 0 && !off.Contains("norefill")) Refill(); engine.Tick(dt); }

        var meter = new FrameMeter(1200);
        for (int i = 0; i < 1200; i++)
        {
            if (i % 120 == 0 && !off.Contains("norefill")) Refill(); // outside the measured frame
            meter.Tick(engine, dt);
        }
        int walkersActive = foes.Count(f => f.gameObject.activeInHierarchy);
        int coinsOut = pool.gemsToSpawn.Count(g => g.activeSelf);
        meter.Sort();
        var (ms, bytes) = (meter.ms, meter.bytes);
        Console.WriteLine($"Hills 2 frame with coins out ({coinsOut} at the end, refilled to 30), {walkersActive} walkers, magnet on: " +
                          $"median {ms[ms.Count / 2]:0.000} ms, p95 {ms[(int)(ms.Count * 0.95)]:0.000} ms, max {ms[^1]:0.000} ms; " +
                          $"{meter.bytesPerFrame:0.0} bytes per frame (median {bytes[bytes.Count / 2]} B, p95 {bytes[(int)(bytes.Count * 0.95)]} B, max {bytes[^1]} B, " +
                          $"{bytes.Count(x => x > 0)} of {bytes.Count} frames allocate; budget 0.5 ms median, 0 bytes)");
        if (bytes[^1] > 0 || ms[ms.Count / 2] > 0.5) { Console.WriteLine("BUDGET MISSED"); return 1; }
        return 0;
    }
}
