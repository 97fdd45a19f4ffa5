/*
 * Checks the cannon, gunner and lord, and the shots of hero, gunner and cannon, by building each
 * from its ObjectTemplates method and stepping the fixture's engine by hand. Contacts are mostly
 * delivered by calling the trigger methods or setting the hit flags directly, then ticking so the
 * component acts on them, so few tests need real overlaps. Timing is checked against the engine
 * clock in narrow windows, often just before and just after the moment something is due. Damage
 * values, the experience total and the log listener are static, so each test sets the ones it
 * relies on. The last test covers cannon lines that the stage reader or builder refuses.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;
using Tumblewick.Tests.Objects;

namespace Tumblewick.Tests.Game.Enemies;

/// <summary>The shooters and their projectiles built from their real templates on a bare engine.</summary>
public class ShooterTests
{
    private const float Frame = StageObjectFixture.Frame;

    private static Transform Stage() => new GameObject("Stage").transform;

    /// <summary>A floor whose top is at y = -20, where the foes of these tests stand.</summary>
    private static void Floor()
    {
        // The box is 2 high and centred on y = -21, which puts its top at -20; 60 wide, it reaches
        // from x = -30 to 30.
        var ground = new GameObject("Ground") { tag = Tags.Ground, layer = ObjectTemplates.GroundLayer };
        ground.transform.position = new Vector3(0, -21, 0);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(60, 2);
    }

    /// <summary>One projectile of each kind, enabled and flying.</summary>
    private static (GameObject shot, Func<float> speed) Fired(StageObjectFixture f, string kind)
    {
        // The speed comes back as a function, not a number, because the tests read it again after
        // a burst, when it has dropped to 0. The foes' shots are taken from the pool their shooter
        // already holds and switched on by hand, so no charge or aim is involved.
        var stage = Stage();
        switch (kind)
        {
            case "hero fireball":
            {
                // The hero's fireball needs a PlayerControl as its owner. It is disabled, so it is
                // not updated as a playing hero, and only gives the direction to fly.
                var hero = new GameObject("Hero").AddComponent<PlayerControl>();
                hero.enabled = false;
                hero.facingRight = true;
                var go = ObjectTemplates.HeroFireball(stage, f.engine.assets, hero);
                go.SetActive(true);
                var fb = go.GetComponent<FireBall>()!;
                return (go, () => fb.speed);
            }
            case "gunner fireball":
            {
                var gunner = ObjectTemplates.Gunner(stage, f.engine.assets, new Vector2(0, -20), 10, 0, true, false, 20, 6, null);
                var go = gunner.GetComponent<TombiGunner>()!.fireballs[0];
                go.SetActive(true);
                var fb = go.GetComponent<FireBall>()!;
                return (go, () => fb.speed);
            }
            default:
            {
                var cannon = ObjectTemplates.Cannon(stage, f.engine.assets, new Vector2(0, -20), 0, 10, 0.5f, 1.5f, null);
                var go = cannon.GetComponent<StationaryCannon>()!.fireballs[0];
                go.SetActive(true);
                var fb = go.GetComponent<CannonFB>()!;
                return (go, () => fb.speed);
            }
        }
    }

    /// <summary>
    /// Crosses 3 kinds with 8 tags into 24 cases. Only the bomb pickup tells the kinds apart: both
    /// fireballs burst on it while the cannon shot flies on. Player, enemy and coin are expected to
    /// stop none of them.
    /// </summary>
    public static IEnumerable<object[]> Bursts()
    {
        string[] tags = { Tags.WeakPoint, Tags.Trigger, Tags.Ground, Tags.Wall, Tags.BombPickup, Tags.Player, Tags.Enemy, Tags.Coin };
        foreach (var kind in new[] { "hero fireball", "gunner fireball", "cannon shot" })
            foreach (var tag in tags)
            {
                bool bursts = tag is Tags.WeakPoint or Tags.Trigger or Tags.Ground or Tags.Wall
                    || (tag == Tags.BombPickup && kind != "cannon shot");
                yield return new object[] { kind, tag, bursts };
            }
    }

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_projectile_bursts_on_what_its_kind_bursts_on_and_flies_through_the_rest(string kind, string tag, bool bursts)
    {
        using var f = new StageObjectFixture(3);
        var (shot, speed) = Fired(f, kind);
        // One tick first, so the shot is known to be flying; otherwise a speed of 0 later would
        // not prove a burst.
        f.engine.Tick(Frame);
        Assert.NotEqual(0f, speed());
        // The contact is handed to each component on the shot, whichever of them handles it, so
        // neither positions nor layers play a part.
        foreach (var c in shot.GetComponents<Component>()) c.CallTriggerEnter(StageObjectFixture.Tagged(tag));
        f.engine.Tick(Frame);
        var box = shot.GetComponent<BoxCollider2D>()!;
        // A burst shows in two ways that must agree: the shot stops and its collider is off, so it
        // can touch nothing more while the burst is still visible.
        Assert.Equal(bursts, speed() == 0f);
        Assert.Equal(bursts, !box.enabled);
        if (!bursts) return;
        // The two runs straddle the 2 s mark: still active at about 1.9 s after the contact, gone
        // at about 2.05 s.
        f.Run(1.9f);
        Assert.True(shot.activeSelf, "the burst shows for 2 s");
        f.Run(0.15f);
        Assert.False(shot.activeSelf);
    }

    [Fact]
    public void A_cannon_shot_that_meets_nothing_bursts_after_2_s_and_a_foe_fireball_ends_outside_the_stage()
    {
        using var f = new StageObjectFixture(3);
        var (shot, speed) = Fired(f, "cannon shot");
        float x0 = shot.transform.position.X;
        // Stops just short of the 2 s limit. The distance window is 95 to 99 steps of 0.64, or
        // 60.8 to 63.36 tiles, which leaves room for a step more or less at either end. The next
        // 0.1 s crosses the limit.
        f.Run(1.95f);
        Assert.NotEqual(0f, speed());
        Assert.InRange(shot.transform.position.X - x0, 0.64f * 95, 0.64f * 99); // 0.64 per physics step
        f.Run(0.1f);
        Assert.Equal(0f, speed());

        var stage = Stage();
        var bounds = new GameObject(ObjectNames.ShotBounds).AddComponent<ShotBounds>();
        // The area's right edge is at x = 10. The ball is put at x = 8 and flies right, so 3.8
        // tiles bring it to about 11.8, past the edge, long before any time limit could end it.
        bounds.areas = new[] { new Rect(-10, -30, 20, 40) };
        var gunner = ObjectTemplates.Gunner(stage, f.engine.assets, new Vector2(0, -20), 10, 0, true, false, 20, 6, bounds);
        var ball = gunner.GetComponent<TombiGunner>()!.fireballs[0];
        ball.SetActive(true);
        ball.transform.position = new Vector3(8, -19, 0);
        f.Run(0.1f); // 3.8 tiles on: out of the stage's box
        Assert.False(ball.activeSelf);
    }

    [Fact]
    public void No_projectile_outlives_ten_seconds()
    {
        using var f = new StageObjectFixture(3);
        var (shot, _) = Fired(f, "hero fireball");
        var fb = shot.GetComponent<FireBall>()!;
        // With no speed it meets nothing, and cancelling its scheduled calls removes the timed
        // burst, so only the ten-second limit is left to switch it off. The runs check it at 9.9 s
        // and 10.1 s.
        fb.speed = 0; // stuck in place, never bursting
        fb.CancelInvoke();
        f.Run(9.9f);
        Assert.True(shot.activeSelf);
        f.Run(0.2f);
        Assert.False(shot.activeSelf);
    }

    [Fact]
    public void Enemy_fire_on_a_foe_takes_10_or_20_with_a_critical_three_times_in_twenty()
    {
        using var f = new StageObjectFixture(5);
        new GameObject(ObjectNames.Hud).AddComponent<HUDScript>();
        var stage = Stage();
        // A million health keeps both foes alive throughout: 600 hits of at most 20 take no more
        // than 12,000.
        var walker = ObjectTemplates.Walker(stage, f.engine.assets, new Vector2(0, -20), hp: 1_000_000).GetComponent<BoombaScript>()!;
        var lord = ObjectTemplates.Lord(stage, f.engine.assets, new Vector2(10, -20), 1_000_000, 0, false, false, 30, 7, 5, 1.5f).GetComponent<LordHelmi>()!;
        f.engine.Tick(Frame);
        var taken = new List<int>();
        // Each round raises the flag on both foes and ticks once, giving one hit per foe and 1200
        // samples in all. At 3 in 20, 180 criticals are expected with a spread of about 12, so the
        // window of 120 to 240 fails only if the odds really change.
        for (int i = 0; i < 600; i++)
        {
            int w0 = walker.currentHP, l0 = lord.currentHP;
            walker.wp!.hitEFire = true;
            lord.wp!.hitEFire = true;
            f.engine.Tick(Frame);
            taken.Add(w0 - walker.currentHP);
            taken.Add(l0 - lord.currentHP);
        }
        Assert.All(taken, d => Assert.True(d is 10 or 20, $"an enemy-fire hit took {d}"));
        Assert.InRange(taken.Count(d => d == 20), 120, 240); // 180 expected of 1200
    }

    [Fact]
    public void A_cannon_fires_in_game_time_first_after_its_initial_delay_and_halts_while_paused()
    {
        using var f = new StageObjectFixture(3);
        // The 0.5 is the initial delay and the 1.5 the delay between shots. The first shot is thus
        // due at 0.5 + 1 = 1.5 s, and later ones 1.1 + 1.5 = 2.6 s apart.
        var cannon = ObjectTemplates.Cannon(Stage(), f.engine.assets, new Vector2(0, -20), 2, 10, 0.5f, 1.5f, null).GetComponent<StationaryCannon>()!;
        f.engine.Tick(Frame);
        var hero = StageObjectFixture.Tagged(Tags.Player);
        float t0 = f.engine.clock.time;
        cannon.CallTriggerEnter(hero);
        cannon.CallTriggerStay(hero);
        var shots = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // NewShot is called afresh for each wait, so shots already in flight belong to its
            // starting picture and are not counted again.
            Assert.True(f.RunUntil(NewShot(cannon.fireballs), 4f) > 0, $"shot {i + 1} did not come");
            shots.Add(f.engine.clock.time - t0);
        }
        Assert.InRange(shots[0], 1.5f, 1.55f);                  // initialDelay + 1 s
        Assert.InRange(shots[1] - shots[0], 2.6f, 2.65f);       // 1.1 s + shootDelay
        Assert.InRange(shots[2] - shots[1], 2.6f, 2.65f);

        // paused: no time passes, nothing fires
        int out0 = cannon.fireballs.Count(s => s.activeSelf);
        // Positions are compared as well as the count, since a shot that kept moving during the
        // pause would leave the count unchanged.
        var at = cannon.fireballs.Select(s => s.transform.position).ToArray();
        f.engine.clock.timeScale = 0;
        f.Run(5f);
        Assert.Equal(out0, cannon.fireballs.Count(s => s.activeSelf));
        Assert.Equal(at, cannon.fireballs.Select(s => s.transform.position).ToArray());
        f.engine.clock.timeScale = 1;

        // out of range and back: a new first charge waits its initial delay again
        cannon.CallTriggerExit(hero);
        // Leaving the range sets firstshot again, which is why the next wait is 1.5 s and not 2.6
        // s. The window is measured from the return, not from t0.
        Assert.True(cannon.firstshot);
        f.Run(3f);
        cannon.CallTriggerEnter(hero);
        cannon.CallTriggerStay(hero);
        float back = f.engine.clock.time;
        Assert.True(f.RunUntil(NewShot(cannon.fireballs), 4f) > 0);
        Assert.InRange(f.engine.clock.time - back, 1.5f, 1.65f);
    }

    /// <summary>A condition that holds in the frame a member of the pool goes from inactive to active.</summary>
    private static Func<bool> NewShot(GameObject[] pool)
    {
        // Holds the pool's state as of the last call, so the condition must be evaluated every
        // frame. With a pool of off, on that becomes on, on, the first call returns true and the
        // next returns false.
        var was = pool.Select(s => s.activeSelf).ToArray();
        return () =>
        {
            bool fired = false;
            for (int i = 0; i < pool.Length; i++)
            {
                // No early exit here: every entry of the remembered state has to be brought up to
                // date, or a second shot would be reported late.
                if (pool[i].activeSelf && !was[i]) fired = true;
                was[i] = pool[i].activeSelf;
            }
            return fired;
        };
    }

    [Fact]
    public void A_cannon_with_every_shot_out_skips_the_shot_and_says_so_once()
    {
        using var f = new StageObjectFixture(3);
        var lines = new List<string>();
        // The listener is static, so the finally block clears it even when an assertion fails;
        // otherwise later tests would write into this list.
        Log.listener = (_, text) => lines.Add(text);
        try
        {
            var cannon = ObjectTemplates.Cannon(Stage(), f.engine.assets, new Vector2(0, -20), 0, 10, 0f, 0.2f, null).GetComponent<StationaryCannon>()!;
            f.engine.Tick(Frame);
            // Uses up the whole pool. The cancel follows the activation so that it also covers
            // calls scheduled by switching the shot on, which could return it to the pool.
            foreach (var s in cannon.fireballs) { s.SetActive(true); s.GetComponent<CannonFB>()!.CancelInvoke(); }
            cannon.ShootFireBall();
            cannon.ShootFireBall();
            Assert.Single(lines, l => l.Contains("cannon shot"));
        }
        finally { Log.listener = null; }
    }

    /// <summary>A gunner facing a hero-layer box 3 tiles ahead: it charges 2.4 s, standing still, and fires at 1 s.</summary>
    private static (TombiGunner g, EnemyWalker w) GunnerFacingHero(StageObjectFixture f)
    {
        var stage = Stage();
        Floor();
        // A still box on the player layer is enough to be seen; no PlayerControl is needed. The
        // walk speed given to the gunner is 1.2, the value the tests later compare with.
        var hero = new GameObject("HeroBody") { layer = PlayerTemplate.PlayerLayer };
        hero.transform.position = new Vector3(3, -19, 0);
        hero.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 1.4f);
        var go = ObjectTemplates.Gunner(stage, f.engine.assets, new Vector2(0, -20), 10, 1.2f, true, false, 20, 6, null);
        return (go.GetComponent<TombiGunner>()!, go.GetComponent<EnemyWalker>()!);
    }

    [Fact]
    public void A_gunner_stands_charges_and_fires_one_second_in_and_looks_again_at_two_point_four_and_pauses_with_the_game()
    {
        using var f = new StageObjectFixture(3);
        var (g, w) = GunnerFacingHero(f);
        Assert.True(f.RunUntil(() => !g.canShoot, 1f) > 0, "the gunner did not see the hero");
        // Time zero is the frame in which the gunner sees the hero and canShoot drops. From there
        // it stands at 0.1 s, fires at 1 s, walks again at 1.4 s and may shoot again at 2.4 s.
        float t0 = f.engine.clock.time;
        Assert.True(f.RunUntil(() => w.walkSpeed == 0, 1f) > 0);
        Assert.InRange(f.engine.clock.time - t0, 0.09f, 0.13f);
        Assert.True(f.RunUntil(() => g.fireballs.Any(b => b.activeSelf), 2f) > 0);
        Assert.InRange(f.engine.clock.time - t0, 0.99f, 1.03f);
        var ball = g.fireballs.First(b => b.activeSelf).GetComponent<FireBall>()!;
        Assert.Equal(FireBall.FoeSpeed, ball.speed); // the way the gunner faces

        // The pause falls between the shot and the return to walking. A charge that ignored the
        // time scale would have finished within these 3 s, and the two checks below would fail.
        f.engine.clock.timeScale = 0;
        f.Run(3f);
        Assert.False(g.canShoot);
        Assert.Equal(0f, w.walkSpeed);
        f.engine.clock.timeScale = 1;

        Assert.True(f.RunUntil(() => w.walkSpeed != 0, 1f) > 0);
        Assert.InRange(f.engine.clock.time - t0, 1.39f, 1.43f);
        Assert.Equal(1.2f, w.walkSpeed);
        Assert.True(f.RunUntil(() => g.canShoot, 2f) > 0);
        Assert.InRange(f.engine.clock.time - t0, 2.39f, 2.43f);
    }

    [Fact]
    public void A_gunner_hit_during_its_charge_does_not_shoot_and_its_recovery_gives_the_speed_back()
    {
        using var f = new StageObjectFixture(3);
        new GameObject(ObjectNames.Hud).AddComponent<HUDScript>();
        // Damage of 1 keeps the gunner alive, so the missing shot is due to the hit interrupting
        // the charge and not to its death.
        PlayerControl.fbDmg = 1;
        var (g, w) = GunnerFacingHero(f);
        Assert.True(f.RunUntil(() => !g.canShoot, 1f) > 0);
        // hit just before the shot: no shot, and at 1.4 s its recovery is still running, so the
        // charge leaves the speed to the recovery
        f.Run(0.85f);
        g.boombi!.wp!.hitFire = true;
        f.Run(0.6f);
        Assert.DoesNotContain(g.fireballs, b => b.activeSelf);
        Assert.Equal(0f, w.walkSpeed);
        f.Run(0.3f);
        // The recovery hands back stopSpeed. The next check makes sure that this differs from the
        // starting 1.2, so the two sources of the speed cannot be confused.
        Assert.Equal(g.boombi.stopSpeed, w.walkSpeed);
        Assert.NotEqual(1.2f, g.boombi.stopSpeed);
    }

    public static IEnumerable<object[]> LordHits() => new[]
    {
        // tag, ends it, health after (fire: 10, or 20 when critical), pushed up on ending
        new object[] { Tags.EnemyKill, true, new[] { 30 - 5 } },
        new object[] { Tags.EnemyKillerer, true, new[] { 30 - 20 } },
        new object[] { Tags.FireBall, false, new[] { 20, 10 } },
        new object[] { Tags.EnemyFB, false, new[] { 20, 10 } },
        new object[] { Tags.BoxKiller, false, new[] { 20 } },
        new object[] { Tags.Player, false, new[] { 30 } },
    };

    [Theory]
    [MemberData(nameof(LordHits))]
    public void A_lord_ends_at_one_jump_or_stomp_and_wears_down_under_fire(string tag, bool ends, int[] hpAfter)
    {
        // The static damages must match the LordHits table: from 30 health a jump leaves 25 and a
        // stomp 10. Both end the lord with health to spare, so the end does not depend on reaching
        // 0.
        using var f = new StageObjectFixture(4);
        PlayerControl.jumpDm = 5; PlayerControl.stompDmg = 20; PlayerControl.fbDmg = 10;
        var hud = new GameObject(ObjectNames.Hud).AddComponent<HUDScript>();
        var stage = Stage();
        Floor();
        var lord = ObjectTemplates.Lord(stage, f.engine.assets, new Vector2(0, -20), 30, 1.2f, true, false, 30, 7, 6, 1.4f).GetComponent<LordHelmi>()!;
        f.engine.Tick(Frame);
        lord.wp!.CallTriggerEnter(StageObjectFixture.Tagged(tag));
        f.engine.Tick(Frame);
        Assert.Contains(lord.currentHP, hpAfter);
        Assert.Equal(ends, lord.alreadyDead);
        Assert.False(lord.walki!.isDead, "a jump or stomp leaves the walker sensing; fire that does not kill leaves it alive");
        f.Run(0.55f);
        Assert.Equal(ends, lord.spawned != null);
        // A lord that survives fire or a box is marked as hit, while the player's tag leaves no
        // mark at all.
        if (!ends) { Assert.Equal(tag != Tags.Player, lord.walki.isHit); return; }
        var left = lord.spawned!.GetComponent<BoombaScript>()!;
        Assert.Equal(6, left.currentHP);
        Assert.True(left.walki!.facingRight);
        Assert.Equal(1.4f, left.walki.walkSpeed);
        Assert.Equal(lord.spawnPoint!.position, left.transform.position, new Vec3Near(0.2f));
        // As a child of the lord, the walker would be switched off together with it about 2 s
        // after the hit.
        Assert.False(left.gameObject.transform.parent == lord.transform);
        f.Run(1.7f);
        Assert.False(lord.gameObject.activeSelf);
        Assert.Equal(1, hud.enemyCounter[7]);
        Assert.Equal(30, HUDScript.enemyXpRecieved);
    }

    [Fact]
    public void A_lord_burnt_up_is_pushed_up_and_a_fireball_with_a_jump_leaves_one_walker_and_one_kill()
    {
        using var f = new StageObjectFixture(4);
        PlayerControl.jumpDm = 5; PlayerControl.fbDmg = 10;
        var hud = new GameObject(ObjectNames.Hud).AddComponent<HUDScript>();
        var stage = Stage();
        // With 5 health this lord dies from one fireball of 10. The other has 30, so it outlasts
        // even a critical 20 and is ended by the jump.
        var burnt = ObjectTemplates.Lord(stage, f.engine.assets, new Vector2(0, -20), 5, 0, false, false, 30, 7, 5, 1.5f).GetComponent<LordHelmi>()!;
        var both = ObjectTemplates.Lord(stage, f.engine.assets, new Vector2(10, -20), 30, 0, false, false, 30, 7, 5, 1.5f).GetComponent<LordHelmi>()!;
        f.engine.Tick(Frame);
        burnt.wp!.CallTriggerEnter(StageObjectFixture.Tagged(Tags.FireBall));
        // Both contacts arrive before the same tick, so they are settled together: 30 - 10 - 5 =
        // 15, or 30 - 20 - 5 = 5 on a critical.
        both.wp!.CallTriggerEnter(StageObjectFixture.Tagged(Tags.FireBall));
        both.wp.CallTriggerEnter(StageObjectFixture.Tagged(Tags.EnemyKill));
        f.engine.Tick(Frame);
        Assert.True(burnt.alreadyDead && burnt.walki!.isDead, "burnt up, the lord dies as a walker does by fire");
        f.Run(0.1f);
        Assert.True(burnt.GetComponent<Rigidbody2D>()!.velocity.Y > 1f, "burnt up, the lord is pushed up");
        Assert.True(both.alreadyDead);
        Assert.Contains(both.currentHP, new[] { 15, 5 }); // fire first, then the jump
        // a fireball landing just after the end does nothing
        both.wp.CallTriggerEnter(StageObjectFixture.Tagged(Tags.FireBall));
        f.engine.Tick(Frame);
        Assert.Contains(both.currentHP, new[] { 15, 5 });
        f.Run(2.3f);
        // Two kills and two spawned walkers for two lords: the doubled hit and the late fireball
        // neither count nor spawn a second time.
        Assert.Equal(2, hud.enemyCounter[7]);
        Assert.Equal(2, f.engine.FindObjectsOfType<SpawnedCopy>().Count);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        private readonly float _d;
        public Vec3Near(float d) { _d = d; }
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _d;
        /// <summary>
        /// Vectors that are merely close count as equal and so must share a hash; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// Each row pairs an object line with a fragment its refusal must contain. The first five fail
    /// on a missing or bad value, the last on where the cannon points.
    /// </summary>
    public static IEnumerable<object[]> BadCannons() => new[]
    {
        new object[] { "object cannon 3 1", "'dir=" },
        new object[] { "object cannon 3 1 dir=sideways", "'dir=sideways' is not one of" },
        new object[] { "object cannon 3 1 dir=left every=0", "'every=0' must be above 0" },
        new object[] { "object cannon 3 1 dir=left range=0", "'range=0' must be above 0" },
        new object[] { "object cannon 3 1 dir=left first=-1", "'first=-1' is outside 0..60" },
        new object[] { "object cannon 3 1 dir=down", "into the ground" },
    };

    [Theory]
    [MemberData(nameof(BadCannons))]
    public void A_cannon_aimed_at_nothing_or_without_a_charge_time_is_refused_with_file_line_and_reason(string line, string reason)
    {
        using var f = new StageObjectFixture();
        // read and built as the game does: the line's values are refused when the file is read, the aim when it is built
        var e = Assert.Throws<StageFormatException>(() =>
        {
            // The object line is the sixth line of this text, which is the line number the error
            // must report.
            var s = StageFile.Parse($"stage Grass 1\ngrid 0 0\n|S....G|\n|######|\nend\n{line}\n", "bad.stage");
            var ctx = new StageBuildContext { stage = s, root = new GameObject("StageRoot"), assets = f.engine.assets };
            StageObjectKinds.Get("cannon")!(s.objects[0], ctx);
        });
        Assert.Equal("bad.stage", e.file);
        Assert.Equal(6, e.line);
        Assert.Contains(reason, e.reason);
    }
}
