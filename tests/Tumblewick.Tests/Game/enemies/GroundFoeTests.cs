/*
 * Each test opens a Floor, which owns the engine fixture, the ground, the walls and the HUD, and
 * puts foes from ObjectTemplates on it. Contacts are passed to weak points, kick sensors or the
 * foe itself by hand, and the next tick acts on them, while movement and wall contacts come from
 * the running engine. Most timings are taken from a clock time noted right after the tick that
 * handled the hit. The stage floor height and the player's damage are static, so the Floor sets
 * them anew each time, and disposing of it ends the engine.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests.Objects;

/// <summary>
/// The mummy, the snail and the shell as the stage templates make them, on a floor between two
/// walls: their hits by kind and state, the mummy's hop and push timings, the snail's change into
/// a shell, a kicked shell's slide, its rebound from walls and what it strikes.
/// </summary>
public class GroundFoeTests
{
    /// <summary>A floor from x -20 to 20 (top at y 0) with a wall at each end, and the HUD the tally goes to.</summary>
    internal sealed class Floor : IDisposable
    {
        public readonly StageObjectFixture f;
        public readonly Transform root;
        public readonly HUDScript hud;

        public Floor(int seed = 3)
        {
            f = new StageObjectFixture(seed);
            f.engine.assets = StageWorld.SharedAssets();
            // With no lower limit a foe that falls out is not removed for being too deep, so its
            // own death timing decides. A test that needs the limit sets it after building the
            // Floor.
            StageBounds.floor = float.NegativeInfinity;
            PlayerControl.jumpDm = 5; PlayerControl.stompDmg = 20; PlayerControl.fbDmg = 10;
            hud = new GameObject("HUD").AddComponent<HUDScript>();
            root = new GameObject("Stage").transform;
            // Centre -1 and height 2 put the top at y 0. The walls are 1 wide with centres at 20.5
            // either side, so their inner faces stand at -20 and 20 and they reach up to y 4.
            Solid(new Vector2(0, -1), new Vector2(40, 2));
            Solid(new Vector2(-20.5f, 2), new Vector2(1, 4));
            Solid(new Vector2(20.5f, 2), new Vector2(1, 4));
        }

        public void Solid(Vector2 centre, Vector2 size)
        {
            // The ground carries both the tag and the layer of stage ground, so foes that test for
            // either one can stand on it and turn at it.
            var g = new GameObject("Ground") { tag = "ground", layer = ObjectTemplates.GroundLayer };
            g.transform.position = new Vector3(centre.X, centre.Y, 0);
            g.AddComponent<BoxCollider2D>().size = size;
        }

        public AssetLibrary assets => f.engine.assets;
        public void Run(float s) => f.Run(s);
        public void Tick() => f.engine.Tick(StageObjectFixture.Frame);
        public float RunUntil(Func<bool> c, float s) => f.RunUntil(c, s);
        public float time => f.engine.clock.time;
        public void Dispose() => f.Dispose();
    }

    /// <summary>A tagged trigger far from the floor, to hand to contact callbacks (one near the foes would touch them for real).</summary>
    private static Collider2D Tagged(string tag)
    {
        // The collider is moved far away before anything ticks, so the contact handed over by the
        // test is the one that takes place.
        var c = StageObjectFixture.Tagged(tag);
        c.isTrigger = true;
        c.transform.position = new Vector3(500, 500, 0);
        return c;
    }

    // ------------------------------------------------------------------ mummy

    public enum MummyState { Standing, EarlyRecovery, LateRecovery }

    /// <summary>
    /// Standing rows show which kinds set isHit themselves: the jump and the fireball do, while a
    /// stomp, a box hit and enemy fire take health without it. In the recovery rows it is true for
    /// each tag, since the jump that began the recovery set it.
    /// </summary>
    public static IEnumerable<object[]> MummyHits() => new[]
    {
        // tag, state, damage (fire: the base or twice it), sets isHit
        new object[] { Tags.EnemyKill, MummyState.Standing, new[] { 5 }, true },
        new object[] { Tags.EnemyKillerer, MummyState.Standing, new[] { 20 }, false },
        new object[] { Tags.BoxKiller, MummyState.Standing, new[] { 10 }, false },
        new object[] { Tags.FireBall, MummyState.Standing, new[] { 10, 20 }, true },
        new object[] { Tags.EnemyFB, MummyState.Standing, new[] { 10, 20 }, false },
        new object[] { Tags.EnemyKill, MummyState.EarlyRecovery, new[] { 0 }, true },
        new object[] { Tags.EnemyKillerer, MummyState.EarlyRecovery, new[] { 0 }, true },
        new object[] { Tags.BoxKiller, MummyState.EarlyRecovery, new[] { 0 }, true },
        new object[] { Tags.FireBall, MummyState.EarlyRecovery, new[] { 10, 20 }, true },
        new object[] { Tags.EnemyFB, MummyState.EarlyRecovery, new[] { 10, 20 }, true },
        new object[] { Tags.EnemyKill, MummyState.LateRecovery, new[] { 5 }, true },
        new object[] { Tags.EnemyKillerer, MummyState.LateRecovery, new[] { 20 }, true },
        new object[] { Tags.BoxKiller, MummyState.LateRecovery, new[] { 10 }, true },
    };

    [Theory]
    [MemberData(nameof(MummyHits))]
    public void Mummy_hit_kinds_by_state(string tag, MummyState state, int[] damage, bool setsHit)
    {
        using var w = new Floor();
        // A first delay of 30 s keeps the mummy from hopping during the test, and 100 health keeps
        // it alive through both hits.
        var m = ObjectTemplates.Mummy(w.root, w.assets, Vector2.Zero, hp: 100, initDelay: 30f).GetComponent<MummyScript>()!;
        w.Run(0.3f);
        var wp = m.wp!;
        if (state is MummyState.EarlyRecovery or MummyState.LateRecovery)
        {
            wp.CallTriggerEnter(Tagged(Tags.EnemyKill));
            w.Tick();
            // The weak point stays shut for 0.1 s after a hit, so 0.03 s lies inside that time and
            // 0.3 s after it.
            w.Run(state == MummyState.LateRecovery ? 0.3f : 0.03f);
        }
        int before = m.currentHP;
        wp.CallTriggerEnter(Tagged(tag));
        w.Tick();
        Assert.Contains(before - m.currentHP, damage);
        Assert.Equal(setsHit, m.isHit);
        Assert.False(wp.hitFire || wp.hitEFire || wp.hitBox || wp.playerStomped || wp.hitPlayer);
    }

    [Fact]
    public void Mummy_beaten_by_the_hero_drops_through_the_ground_and_reports_once()
    {
        using var w = new Floor();
        // The stomp takes 20, which is all the health there is, and 0 is enough to die.
        var m = ObjectTemplates.Mummy(w.root, w.assets, Vector2.Zero, hp: 20, score: 25, counterSlot: 1).GetComponent<MummyScript>()!;
        w.Run(0.3f);
        m.wp!.CallTriggerEnter(Tagged(Tags.EnemyKillerer));
        w.Tick();
        Assert.True(m.isDead);
        // With both colliders off nothing holds the mummy up, and that is why it drops through a
        // solid floor.
        Assert.False(m.boxi!.enabled || m.boxo!.enabled);
        Assert.False(m.wp.gameObject.activeSelf);
        // Reaching the fall zone after the kill would be a second reason to report, yet the
        // counter below must stay at 1.
        m.CallTriggerEnter(Tagged(Tags.FallZone));
        w.Run(0.5f);
        Assert.True(m.transform.position.Y < 0, "a mummy beaten by the hero falls through the floor");
        w.Run(1.8f);
        Assert.Equal(1, w.hud.enemyCounter[1]);
        Assert.Equal(25, HUDScript.enemyXpRecieved);
        Assert.False(m.gameObject.activeSelf);
    }

    [Fact]
    public void Mummy_burnt_to_death_falls_out_but_keeps_turning_and_trying_to_hop_until_removed()
    {
        using var w = new Floor();
        // Fire takes 10 or 20, so 8 health ends at -2 or -12 and the first fireball kills with or
        // without a critical roll.
        var m = ObjectTemplates.Mummy(w.root, w.assets, Vector2.Zero, hp: 8, score: 20).GetComponent<MummyScript>()!;
        w.Run(0.3f);
        m.wp!.CallTriggerEnter(Tagged(Tags.FireBall));
        w.Tick();
        Assert.True(m.currentHP <= 0 && m.isDisabling);
        // Death by fire goes through isDisabling and leaves isDead unset, so code that asks for
        // isDead still takes this mummy for a living one.
        Assert.False(m.isDead);
        Assert.False(m.wp.gameObject.activeSelf);
        Assert.True(m.IsInvoking(nameof(MummyScript.Jump)));
        m.CallTriggerEnter(Tagged(Tags.FallZone));
        w.Run(2.1f);
        Assert.Equal(1, w.hud.enemyCounter[1]);
        Assert.Equal(20, HUDScript.enemyXpRecieved);
        Assert.False(m.gameObject.activeSelf);
    }

    /// <summary>Times (from the start) of hop forces: a rise in upward speed.</summary>
    private static List<float> Hops(Floor w, MummyScript m, float seconds)
    {
        // The recorded times are readings of the engine's clock, so they count from the start of
        // the test if nothing has run before this call.
        var hops = new List<float>();
        var body = m.rigi!;
        float lastVy = 0;
        // The cast drops a part frame, so the run is never longer than asked for. That matters to
        // callers whose next hop falls right at the end.
        int frames = (int)(seconds / StageObjectFixture.Frame);
        for (int i = 0; i < frames; i++)
        {
            w.Tick();
            float vy = body.velocity.Y;
            // A hop takes the speed from below 1 to above 3 within a single frame. Comparing with
            // the frame before counts it once and passes over the rest of the climb.
            if (vy > 3f && lastVy < 1f) hops.Add(w.time);
            lastVy = vy;
        }
        return hops;
    }

    [Fact]
    public void Mummy_hops_one_second_after_each_attempt_every_one_point_six_seconds()
    {
        using var w = new Floor();
        var m = ObjectTemplates.Mummy(w.root, w.assets, new Vector2(5, 0), initDelay: 0.5f, jumpForce: 1500, jumpForceH: 600).GetComponent<MummyScript>()!;
        float x0 = m.transform.position.X;
        var hops = Hops(w, m, 6f);
        // attempts at 0.5, 2.1, 3.7, 5.3 s: each hop a second later
        Assert.Equal(3, hops.Count);
        Assert.InRange(hops[0], 1.48f, 1.56f);
        Assert.InRange(hops[1] - hops[0], 1.58f, 1.62f);
        Assert.InRange(hops[2] - hops[1], 1.58f, 1.62f);
        // it faces left: each hop takes it one to three tiles that way, and it lands and stays
        Assert.InRange(x0 - m.transform.position.X, 3f, 9f);
        // The last hop was 1.3 s before the end, which is time enough to be back on the floor.
        Assert.True(m.grounded);
        Assert.InRange(m.transform.position.Y, ObjectTemplates.MummyCentre - 0.05f, ObjectTemplates.MummyCentre + 0.05f);
    }

    [Fact]
    public void Mummy_in_the_air_at_an_attempt_waits_its_first_delay_again()
    {
        using var w = new Floor();
        var m = ObjectTemplates.Mummy(w.root, w.assets, new Vector2(0, 6), initDelay: 0.7f).GetComponent<MummyScript>()!;
        // dropped from six tiles up it is still falling at the first attempt (0.7 s)
        var hops = Hops(w, m, 4f);
        // the failed attempt at 0.7 s starts them over: 1.4 s, hop at 2.4 s; the next at 4.0 s
        Assert.Single(hops);
        // The following hop is due at 4.0 s, just as the run ends, so a longer run would record
        // two.
        Assert.InRange(hops[0], 2.38f, 2.46f);
    }

    [Fact]
    public void Mummy_recovered_from_a_hit_hops_with_the_stronger_forces_and_a_hit_cancels_the_hop()
    {
        using var w = new Floor();
        var m = ObjectTemplates.Mummy(w.root, w.assets, Vector2.Zero, hp: 100, initDelay: 0.5f, jumpForce: 1000, jumpForceH: 300).GetComponent<MummyScript>()!;
        w.Run(0.6f); // the attempt at 0.5 s winds up the hop
        m.wp!.CallTriggerEnter(Tagged(Tags.EnemyKill));
        w.Tick();
        // The hit clears the jump force and also calls off the hop that was due at 1.5 s, so the
        // mummy cannot leap in the middle of its recovery.
        Assert.Equal(0f, m.jumpForce);
        Assert.False(m.IsInvoking(nameof(MummyScript.Hop)));
        // recovery: 0.1 + recoveryDelay (0.6) + 0.1, then the forces, then 0.2 s to isHit cleared
        float t0 = w.time;
        Assert.InRange(w.RunUntil(() => m.jumpForce > 0, 2f) - t0, 0.78f, 0.84f);
        // The fixed recovered forces take the place of the 1000 and 300 the mummy was made with,
        // which are not restored.
        Assert.Equal(MummyScript.RecoveredJumpForce, m.jumpForce);
        Assert.Equal(MummyScript.RecoveredJumpForceH, m.jumpForceH);
        Assert.InRange(w.RunUntil(() => !m.isHit, 1f) - t0, 0.98f, 1.04f);
    }

    [Theory]
    [InlineData(1.5f, -1)]  // the pushing object is to its right: away to the left
    [InlineData(0f, -1)]    // at the same x counts as right
    [InlineData(-1.5f, 1)]
    public void Mummy_is_pushed_away_from_a_bomb_pickup_once_per_hop(float otherX, int expectedSide)
    {
        // The first attempt comes at 2 s, so the mummy is standing still when it is pushed at 0.3
        // s.
        using var w = new Floor();
        var m = ObjectTemplates.Mummy(w.root, w.assets, new Vector2(3, 0), initDelay: 2f).GetComponent<MummyScript>()!;
        w.Run(0.3f);
        var bomb = new GameObject("Bomb") { tag = Tags.BombPickup };
        bomb.transform.position = new Vector3(3 + otherX, 0.5f, 0);
        var col = bomb.AddComponent<BoxCollider2D>();
        m.CallTriggerEnter(col);
        Assert.False(m.canBoost);
        w.Run(0.05f);
        // The contact blocks further pushes at once, but the push itself follows between 0.05 and
        // 0.15 s later; until then the mummy does not move sideways.
        Assert.Equal(0f, m.rigi!.velocity.X);
        w.Run(0.1f);
        Assert.Equal(expectedSide, MathF.Sign(m.rigi.velocity.X));
        Assert.True(m.rigi.velocity.Y > 0);
        // a second contact before a hop has ended pushes nothing
        w.Run(1f);
        m.CallTriggerEnter(col);
        w.Run(0.2f);
        // Without a new push the mummy is all but at rest by now, 1.35 s after the first contact.
        Assert.InRange(MathF.Abs(m.rigi.velocity.X), 0f, 0.5f);
        // the hop at 3 s (attempt at 2 s) lets it be pushed again
        Assert.True(w.RunUntil(() => m.canBoost, 3f) > 0);
    }

    // ------------------------------------------------------------------ snail

    public enum SnailState { Walking, Shell, Sliding }

    /// <summary>
    /// A jump or a fireball puts a walking snail into its shell. A stomp, a box hit and enemy fire
    /// leave it walking, and a shell already sliding is stopped by neither a jump nor a fireball.
    /// </summary>
    public static IEnumerable<object[]> SnailHits() => new[]
    {
        // tag, state, shell shown after, still sliding after
        new object[] { Tags.EnemyKill, SnailState.Walking, true, false },
        new object[] { Tags.FireBall, SnailState.Walking, true, false },
        new object[] { Tags.EnemyKillerer, SnailState.Walking, false, false },
        new object[] { Tags.BoxKiller, SnailState.Walking, false, false },
        new object[] { Tags.EnemyFB, SnailState.Walking, false, false },
        new object[] { Tags.FireBall, SnailState.Sliding, true, true },
        new object[] { Tags.EnemyKill, SnailState.Sliding, true, true },
    };

    private static SnailScript MakeSnail(Floor w, float x, bool right = false)
        => ObjectTemplates.Snail(w.root, w.assets, new Vector2(x, 0), speed: 1f, facingRight: right).GetComponent<SnailScript>()!;

    [Theory]
    [MemberData(nameof(SnailHits))]
    public void Snail_hit_kinds_by_state(string tag, SnailState state, bool shellAfter, bool slidingAfter)
    {
        // Sliding is reached in two steps, as in play: a jump makes the shell, then a kick on a
        // sensor sends it off.
        using var w = new Floor();
        var s = MakeSnail(w, 0);
        w.Run(0.2f);
        if (state != SnailState.Walking)
        {
            s.wp!.CallTriggerEnter(Tagged(Tags.EnemyKill));
            w.Tick();
        }
        if (state == SnailState.Sliding)
        {
            s.sensorLeft!.CallTriggerEnter(Tagged(Tags.EnemyKill));
            // The colliders are away for about 0.5 s after the kick, so 0.6 s brings them back
            // before the hit under test.
            w.Run(0.6f);
        }
        float x = s.transform.position.X;
        s.wp!.CallTriggerEnter(Tagged(tag));
        w.Tick();
        Assert.Equal(shellAfter, s.shell!.activeSelf);
        Assert.Equal(!shellAfter, s.turtlesprite!.activeSelf);
        if (tag == Tags.FireBall && state == SnailState.Sliding) Assert.False(s.boxi!.enabled); // knocked up: colliders away for 0.5 s
        w.Run(0.1f);
        // In 0.1 s a sliding shell covers about 1.2 tiles and a walking snail about 0.1, so half a
        // tile tells them apart.
        Assert.Equal(slidingAfter, MathF.Abs(s.transform.position.X - x) > 0.5f);
        if (!shellAfter) Assert.True(MathF.Abs(s.walki!.walkSpeed) > 0, "a stomp or box hit does nothing to a snail");
    }

    [Fact]
    public void A_snail_stomped_first_can_no_longer_be_knocked_out_by_a_jump_only_by_fire()
    {
        using var w = new Floor();
        var s = MakeSnail(w, 0);
        w.Run(0.2f);
        // The stomp does no visible harm, but it uses up the snail's openness to jumps: the jump
        // after it is ignored and the fireball still works.
        s.wp!.CallTriggerEnter(Tagged(Tags.EnemyKillerer));
        w.Tick();
        s.wp.CallTriggerEnter(Tagged(Tags.EnemyKill));
        w.Tick();
        Assert.False(s.shell!.activeSelf);
        s.wp.CallTriggerEnter(Tagged(Tags.FireBall));
        w.Tick();
        Assert.True(s.shell.activeSelf);
    }

    [Theory]
    [InlineData(false, "KickRight", 1)]   // facing left, the sprite's right sensor is on the world's left
    [InlineData(false, "KickLeft", -1)]
    [InlineData(true, "KickRight", -1)]
    [InlineData(true, "KickLeft", 1)]
    public void A_kicked_snail_shell_slides_away_from_the_kicked_side_and_turns_at_walls(bool facingRight, string sensor, int away)
    {
        using var w = new Floor();
        var s = MakeSnail(w, 0, facingRight);
        w.Run(0.2f);
        s.wp!.CallTriggerEnter(Tagged(Tags.EnemyKill));
        w.Tick();
        Assert.Equal(0f, s.walki!.walkSpeed);
        // Both colliders go off with the change into a shell and come back half a second after the
        // kick, so for that time the snail cannot touch anyone.
        Assert.False(s.boxi!.enabled || s.boxo!.enabled);
        // Turning the snail round moves its sensors to the other side, so the sensor's name does
        // not tell where it is. The position check below proves that each row means the side it
        // claims.
        var kick = sensor == "KickRight" ? s.sensorRight! : s.sensorLeft!;
        // the sensor sits on the kicked side of the world
        float side = kick.transform.position.X - s.transform.position.X;
        Assert.Equal(-away, MathF.Sign(side));
        kick.CallTriggerEnter(Tagged(Tags.EnemyKill));
        w.Tick();
        float t0 = w.time;
        // From the kick on the snail no longer watches for edges, and the collider that strikes
        // other foes is switched on.
        Assert.False(s.walki.useEdgeDetection);
        Assert.True(s.fbCollider!.activeSelf);
        Assert.InRange(w.RunUntil(() => s.boxi.enabled && s.boxo.enabled, 1f) - t0, 0.48f, 0.53f);
        float x0 = s.transform.position.X;
        w.Run(0.5f);
        // 12.2 tiles a second
        Assert.InRange((s.transform.position.X - x0) * away, 5.6f, 6.6f);
        // it reaches the wall 20 tiles away and comes back, and never stops
        w.Run(2.5f);
        float back = s.transform.position.X;
        // Another 2.5 s carry it about 30 tiles, more than the 20 to the wall, so it must have
        // turned. A shell stuck at a wall would be found close to 20.
        Assert.InRange(MathF.Abs(back), 0f, 19.6f);
        w.Run(0.2f);
        // In 0.2 s it should travel about 2.4 tiles, so a move of 1.5 shows that it kept its speed
        // after the rebound.
        Assert.True(MathF.Abs(s.transform.position.X - back) > 1.5f);
        Assert.True(s.transform.position.Y > 0.2f, "the shell slides on the floor");
    }

    // ------------------------------------------------------------------ shell

    private static ShellScript MakeShell(Floor w, float x, bool mirrored = false)
        => ObjectTemplates.Shell(w.root, w.assets, new Vector2(x, 0), mirrored).GetComponent<ShellScript>()!;

    [Theory]
    [InlineData(false, true, 1)]   // kicked on its left it slides right
    [InlineData(false, false, -1)]
    [InlineData(true, true, 1)]    // mirrored: the sprite's left sensor sits on the world's right...
    [InlineData(true, false, -1)]  // ...and a kick there still sends it away from that side
    public void A_kicked_shell_slides_away_from_the_kick_and_rebounds_from_walls(bool mirrored, bool kickWorldLeft, int away)
    {
        using var w = new Floor();
        var sh = MakeShell(w, 0, mirrored);
        // A single tick lets the shell start up, and its sensors must still be off then, so the
        // jump that made the shell cannot also kick it.
        w.Tick();
        Assert.Equal(mirrored, sh.mirrored);
        Assert.False(sh.sensorR!.activeSelf);
        w.Run(0.2f);
        Assert.True(sh.sensorR.activeSelf && sh.sensorL!.activeSelf, "the kick sensors are armed 0.2 s after the shell appears");
        // The sensor is picked by where it stands in the world, because mirroring swaps the two.
        // Single also fails if both of them were on the same side.
        var kick = new[] { sh.ssR!, sh.ssL! }.Single(k => (k.transform.position.X < sh.transform.position.X) == kickWorldLeft);
        kick.CallTriggerEnter(Tagged(Tags.EnemyKill));
        w.Tick();
        float t0 = w.time;
        Assert.True(sh.itsGoTime);
        // Sensors and weak point go off with the kick, so the jump that gave it can neither kick
        // again nor destroy the shell. The group of sensors returns after 0.1 s, the weak point
        // after 0.3 s.
        Assert.False(sh.sensorR.activeSelf || sh.sensorL.activeSelf);
        Assert.False(sh.wpObj!.activeSelf);
        Assert.InRange(w.RunUntil(() => sh.sensors!.activeSelf, 1f) - t0, 0.09f, 0.12f);
        Assert.InRange(w.RunUntil(() => sh.wpObj.activeSelf && sh.boxi!.enabled, 1f) - t0, 0.29f, 0.32f);
        float x0 = sh.transform.position.X;
        w.Run(0.5f);
        // That is 11 to 13 tiles a second, measured from when the weak point is back.
        Assert.InRange((sh.transform.position.X - x0) * away, 5.5f, 6.5f);
        // a wall 20 tiles off: after 2.5 s more it has turned and is on its way back
        w.Run(2.5f);
        float x1 = sh.transform.position.X;
        w.Run(0.2f);
        // In the 3.3 s or so since the kick it has gone about 40 tiles. It met the first wall
        // after 20 and would meet the other one after 60, so it is on its first way back.
        Assert.Equal(-away, MathF.Sign(sh.transform.position.X - x1));
    }

    [Fact]
    public void A_resting_shell_cannot_be_hurt_and_a_flag_left_waiting_destroys_it_when_it_slides()
    {
        using var w = new Floor();
        var sh = MakeShell(w, 0);
        w.Run(0.3f);
        // The flag is set directly, since what counts is that a resting shell leaves it standing.
        // Other foes clear theirs each frame.
        sh.wp!.hitPlayer = true; // raised while resting: nothing reads it yet
        w.Run(0.2f);
        Assert.False(sh.itsGoTime);
        Assert.True(sh.wp.hitPlayer);
        sh.ssL!.CallTriggerEnter(Tagged(Tags.EnemyKill));
        // The sliding shell reads the old flag almost at once: the slide ends and the ground
        // collider goes off, while the object itself is removed later.
        w.Run(0.05f);
        Assert.False(sh.itsGoTime);
        Assert.False(sh.groundCol!.activeSelf);
        w.Run(2.5f);
        Assert.True(sh.gameObject.destroyed);
    }

    /// <summary>
    /// A jump or a fireball breaks a sliding shell. A stomp, a box hit and enemy fire do not,
    /// though the first two change how it takes the next jump.
    /// </summary>
    public static IEnumerable<object[]> SlidingShellHits() => new[]
    {
        // tag, destroyed
        new object[] { Tags.EnemyKill, true },
        new object[] { Tags.FireBall, true },
        new object[] { Tags.EnemyKillerer, false },
        new object[] { Tags.BoxKiller, false },
        new object[] { Tags.EnemyFB, false },
    };

    [Theory]
    [MemberData(nameof(SlidingShellHits))]
    public void Sliding_shell_hit_kinds(string tag, bool destroyed)
    {
        using var w = new Floor();
        // Starting at -15 and kicked on the left, the shell has 35 tiles before the right wall, so
        // no rebound disturbs the short run.
        var sh = MakeShell(w, -15);
        w.Run(0.3f);
        sh.ssL!.CallTriggerEnter(Tagged(Tags.EnemyKill));
        // The weak point comes back 0.3 s after the kick; a hit given before that would not test
        // the sliding state.
        w.Run(0.4f);
        sh.wp!.CallTriggerEnter(Tagged(tag));
        w.Tick();
        // The end of the slide and the missing ground collider show the destruction at once,
        // without waiting for the object to be removed.
        Assert.Equal(!destroyed, sh.itsGoTime);
        Assert.Equal(!destroyed, sh.groundCol!.activeSelf);
        if (tag is Tags.EnemyKillerer or Tags.BoxKiller)
        {
            // the hit used up the weak point: a jump no longer destroys the shell, fire still does
            sh.wp.CallTriggerEnter(Tagged(Tags.EnemyKill));
            w.Tick();
            Assert.True(sh.itsGoTime);
            sh.wp.CallTriggerEnter(Tagged(Tags.FireBall));
            w.Tick();
            Assert.False(sh.itsGoTime);
        }
    }

    [Fact]
    public void A_shell_kicked_on_both_sides_at_once_follows_the_left_kick()
    {
        using var w = new Floor();
        var sh = MakeShell(w, 0);
        w.Run(0.3f);
        // The right sensor is struck first, so the result shows that the left one wins by rule and
        // not by coming earlier. A direction of 1 is to the right, away from the left kick.
        sh.ssR!.CallTriggerEnter(Tagged(Tags.EnemyKill));
        sh.ssL!.CallTriggerEnter(Tagged(Tags.EnemyKill));
        w.Tick();
        Assert.Equal(1f, sh.dirMulti);
    }

    [Fact]
    public void A_kicked_shell_strikes_the_foes_it_meets()
    {
        using var w = new Floor();
        var sh = MakeShell(w, -10);
        // The walker has 5 health and dies from one strike. The mummy has 100, so it survives to
        // show the damage, and its 30 s delay keeps it in the shell's path.
        var walker = ObjectTemplates.Walker(w.root, w.assets, new Vector2(-4, 0), hp: 5).GetComponent<BoombaScript>()!;
        var snail = MakeSnail(w, 4);
        var mummy = ObjectTemplates.Mummy(w.root, w.assets, new Vector2(12, 0), hp: 100, initDelay: 30f).GetComponent<MummyScript>()!;
        w.Run(0.3f);
        sh.ssL!.CallTriggerEnter(Tagged(Tags.EnemyKill));
        // At about 12 tiles a second this is some 29 tiles, enough to pass the mummy 22 tiles away
        // and end close to the right wall.
        w.Run(2.4f);
        Assert.True(walker.walki!.isDead, "the walker in its way is beaten");
        Assert.True(snail.shell!.activeSelf, "the snail in its way is knocked into its shell");
        Assert.True(mummy.currentHP < 100, "the mummy in its way is hurt");
        Assert.True(sh.itsGoTime, "the shell slides on");
    }

    [Fact]
    public void A_shell_below_the_stage_is_taken_out()
    {
        using var w = new Floor();
        // This has to come after the Floor is made, which sets the limit to minus infinity and so
        // would never take a falling foe out.
        StageBounds.floor = -12f;
        var sh = MakeShell(w, 30); // past the end of the floor: it falls and nothing is under it
        var s = MakeSnail(w, -30);
        w.Run(2.5f);
        // The two leave in different ways: the shell's object is destroyed, while the snail's is
        // switched off and still exists.
        Assert.True(sh.gameObject.destroyed);
        Assert.False(s.gameObject.activeSelf);
    }
}
