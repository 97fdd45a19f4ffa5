using System.Diagnostics;
using System.Numerics;
using System.Text;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

/// <summary>
/// "shooters": a stage built from a stage file through the object registry, with 6 cannons and
/// 4 gunners round a stand-in for the hero (a body tagged "Player" on the hero's layer) that they
/// all see, so every cannon charges and fires and every gunner charges and shoots, with 20 or so
/// projectiles out at once: the simulation time of a frame and the bytes it allocates once warm.
/// </summary>
internal static class ShootersBench
{
    public static readonly string[] Names = { "shooters" };

    /// <summary>
    /// Three cannons on each side firing across the hero along the ground; two gunners on each
    /// side up on ledges of stone at four different heights (so their fireballs miss one another)
    /// facing him. TW_BENCH_OFF=cannons or gunners leaves those out.
    /// </summary>
    private static string StageText(string off)
    {
        var s = new StringBuilder("stage Grass 1\ngrid 0 -9\n");
        // wide enough that a cannon's shot flies its 2 s and bursts inside the stage
        s.Append('|').Append(new string('.', 3)).Append('S').Append(new string('.', 152)).Append("G...|\n");
        for (int r = 0; r < 2; r++) s.Append('|').Append(new string('#', 160)).Append("|\n");
        s.Append("end\n");
        if (!off.Contains("cannons"))
        {
            // each in a lane of its own, so a shot flies its full 2 s
            foreach (var y in new[] { -7, -5, -3 }) s.Append($"object cannon 60 {y} dir=right range=24 first=0.2 every=0.1\n");
            foreach (var y in new[] { -6, -4, -2 }) s.Append($"object cannon 100 {y} dir=left range=24 first=0.2 every=0.1\n");
        }
        if (!off.Contains("gunners"))
            foreach (var (x, y, right) in new[] { (74, 1, true), (75, 3, true), (85, 2, false), (86, 4, false) })
                s.Append($"grid {x - 1} {y - 1} ledge{x}\n|==|\nend\nobject gunner {x + 0.5f} {y} right={(right ? "true" : "false")} speed=0 hp=100000\n");
        s.Append("fallzone none\n");
        return s.ToString();
    }

    public static int Run(string name)
    {
        using var game = new BenchGame(seed: 3, analytics: false, headless: true);
        var engine = game.engine;
        var off = Environment.GetEnvironmentVariable("TW_BENCH_OFF") ?? "";
        var file = StageFile.Parse(StageText(off), "shooters.stage");
        var root = engine.Build(() =>
        {
            var r = new GameObject("Stage");
            StageBuilder.BuildContent(file, r, engine.assets);
            // the hero's stand-in, a column as tall as the gunners' ledges: seen by the cannons'
            // ranges and the gunners' rays, hurt by nothing
            var hero = new GameObject(ObjectNames.Player) { tag = Tags.Player, layer = PlayerTemplate.PlayerLayer };
            hero.transform.SetParent(r.transform, false);
            hero.transform.position = new Vector3(80, -7, 0);
            var body = hero.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
            var box = hero.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.8f, 13f);
            box.offset = new Vector2(0, 6.5f);
            return r;
        });
        GameMaster.isSoundOn = off.Contains("sound") ? 1 : 0;
        if (off.Contains("particles")) foreach (var p in engine.FindObjectsOfType<ParticleSystem>()) p.enabled = false;
        var cannons = engine.FindObjectsOfType<StationaryCannon>();
        var gunners = engine.FindObjectsOfType<TombiGunner>();
        var shots = cannons.SelectMany(c => c.fireballs).Concat(gunners.SelectMany(g => g.fireballs)).ToArray();
        if (off.Contains("nocontact"))
        {
            foreach (var sh in shots) sh.layer = 13;
            for (int l = 0; l < 32; l++) Physics2D.IgnoreLayerCollision(13, l);
        }
        const float dt = 1 / 60f;
        // warm: every pooled shot has been out and back many times and the pooled lists (waits,
        // sequence records, contact buffers) have reached this load's largest size; after 30 s a
        // few of them still grew now and then
        for (int i = 0; i < 60 * 90; i++) engine.Tick(dt);

        if (off.Contains("probe"))
        {
            // where a shot's bytes go: switching it on, its first step, its burst
            var c0 = cannons[0];
            for (int round = 0; round < 5; round++)
            {
                foreach (var sh in c0.fireballs) sh.SetActive(false);
                long p0 = GC.GetAllocatedBytesForCurrentThread();
                c0.ShootFireBall();
                long p1 = GC.GetAllocatedBytesForCurrentThread();
                engine.Tick(dt);
                long p2 = GC.GetAllocatedBytesForCurrentThread();
                c0.ChargeShoot();
                long p3 = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine($"probe: switch on {p1 - p0} B, a frame {p2 - p1} B, a charge started {p3 - p2} B");
            }
        }
        var meter = new FrameMeter(1800);
        var (ms, bytes) = (meter.ms, meter.bytes);
        var outCount = new List<int>();
        int shotsFired = 0;
        var was = shots.Select(s => s.activeSelf).ToArray();
        for (int i = 0; i < 1800; i++)
        {
            meter.Tick(engine, dt);
            int n = 0;
            for (int k = 0; k < shots.Length; k++)
            {
                bool on = shots[k].activeSelf;
                if (on) n++;
                if (on && !was[k]) shotsFired++;
                was[k] = on;
            }
            outCount.Add(n);
        }
        if (off.Contains("probe"))
            foreach (var g in gunners)
                Console.WriteLine($"probe: gunner at {g.transform.position.X:0.0},{g.transform.position.Y:0.0} hp {g.boombi!.currentHP} canShoot {g.canShoot} grounded {g.enemyW!.grounded}");
        meter.Sort();
        outCount.Sort();
        Console.WriteLine($"{cannons.Count} cannons and {gunners.Count} gunners firing ({shotsFired} shots in 30 s, " +
                          $"projectiles out: median {outCount[outCount.Count / 2]}, min {outCount[0]}, max {outCount[^1]}): " +
                          $"median {ms[ms.Count / 2]:0.000} ms, p95 {ms[(int)(ms.Count * 0.95)]:0.000} ms, max {ms[^1]:0.000} ms; " +
                          $"{meter.bytesPerFrame:0.0} bytes per frame (max {bytes[^1]} B, {bytes.Count(x => x > 0)} of {bytes.Count} frames allocate; " +
                          "budget 0.5 ms median, 0 bytes)");
        return 0;
    }
}
