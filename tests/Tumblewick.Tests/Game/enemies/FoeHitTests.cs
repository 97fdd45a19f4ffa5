/*
 * Checks how a walking foe takes hits, recovers, dies and reports its kill, on a foe wired up by
 * hand instead of built from a stage. A tagged collider given to the weak point raises a flag
 * there, and BoombaScript turns the flags into damage and a change of the walker's state on the
 * next tick. Tests therefore tick once after MakeFoe, deliver the hit, tick again and then look.
 * Player damage is static, so tests that count on it set it first.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Objects;

public class FoeHitTests
{
    private sealed class Foe
    {
        public BoombaScript boomba = null!;
        public WeakPointScript wp = null!;
        public EnemyWalker walker = null!;
        public HUDScript hud = null!;
    }

    /// <summary>
    /// The HUD is made first so that it exists when the foe comes to life. BoombaScript gets its
    /// references after it has been added, so the engine must not tick before this method returns.
    /// </summary>
    private static Foe MakeFoe(int hp, bool spikey = false)
    {
        var hudGo = new GameObject(ObjectNames.Hud);
        var hud = hudGo.AddComponent<HUDScript>();
        var go = new GameObject("Walker") { tag = Tags.Enemy };
        go.AddComponent<Rigidbody2D>();
        var boxi = go.AddComponent<CircleCollider2D>();
        var boxo = go.AddComponent<BoxCollider2D>();
        var walker = go.AddComponent<EnemyWalker>();
        walker.walkSpeed = 1.5f;
        var wpGo = new GameObject("WeakPoint") { tag = Tags.WeakPoint };
        wpGo.transform.SetParent(go.transform, false);
        var wp = wpGo.AddComponent<WeakPointScript>();
        wp.isSpikey = spikey;
        go.AddComponent<EnemyLoot>();
        var b = go.AddComponent<BoombaScript>();
        b.currentHP = hp; b.wp = wp; b.wpObj = wpGo; b.walki = walker; b.boxi = boxi; b.boxo = boxo;
        // The spike flag is kept on the foe and on its weak point, and both have to agree. Score
        // 15 and slot 2 are the numbers the kill tests look for in the HUD.
        b.isSpikey = spikey; b.recoveryDelay = 0.5f; b.stopSpeed = 1f; b.scoreValue = 15; b.counterSlot = 2;
        return new Foe { boomba = b, wp = wp, walker = walker, hud = hud };
    }

    /// <summary>
    /// Spikes turn away a jump but not a stomp or a box hit: a spiked foe with 30 health keeps 30,
    /// falls to 10 or falls to 20.
    /// </summary>
    public static IEnumerable<object[]> Hits() => new[]
    {
        // tag, spikey, hp before, expected hp after (no critical: seed chosen so none rolls), accepted
        new object[] { Tags.EnemyKill, false, 30, 30 - 5, true },
        new object[] { Tags.EnemyKill, true, 30, 30, false },
        new object[] { Tags.EnemyKillerer, false, 30, 30 - 20, true },
        new object[] { Tags.EnemyKillerer, true, 30, 30 - 20, true },
        new object[] { Tags.BoxKiller, false, 30, 30 - 10, true },
        new object[] { Tags.BoxKiller, true, 30, 30 - 10, true },
        new object[] { Tags.Player, false, 30, 30, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Each_hit_kind_takes_its_damage(string tag, bool spikey, int hp, int expected, bool accepted)
    {
        using var f = new StageObjectFixture(1);
        PlayerControl.jumpDm = 5; PlayerControl.stompDmg = 20; PlayerControl.fbDmg = 10;
        var foe = MakeFoe(hp, spikey);
        f.engine.Tick(StageObjectFixture.Frame);
        foe.wp.CallTriggerEnter(StageObjectFixture.Tagged(tag));
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Equal(expected, foe.boomba.currentHP);
        Assert.Equal(accepted, foe.walker.isHit);
        // The foe walked at 1.5 before, so 0 shows that an accepted hit halts it at once.
        if (accepted) Assert.Equal(0f, foe.walker.walkSpeed);
    }

    [Fact]
    public void Fire_hits_are_critical_three_times_in_twenty()
    {
        using var f = new StageObjectFixture(11);
        int crits = 0;
        // Three in twenty is 15 percent, or 3000 of 20000. Chance alone strays by about 50 around
        // that, so a miss of 400 means a changed rate and not bad luck.
        for (int i = 0; i < 20000; i++) if (FoeHealth.RollCritical()) crits++;
        Assert.InRange(crits, 2600, 3400); // 3000 expected
    }

    [Fact]
    public void Recovery_brings_protections_back_in_steps_and_fire_hurts_throughout()
    {
        using var f = new StageObjectFixture(1);
        PlayerControl.jumpDm = 5; PlayerControl.fbDmg = 10;
        var foe = MakeFoe(100);
        f.engine.Tick(StageObjectFixture.Frame);
        foe.wp.CallTriggerEnter(StageObjectFixture.Tagged(Tags.EnemyKill));
        f.engine.Tick(StageObjectFixture.Frame);
        float t0 = f.engine.clock.time;
        Assert.Equal(95, foe.boomba.currentHP);
        // The hurt box goes off with the hit, so the foe cannot harm the hero while it recovers.
        Assert.False(foe.boomba.boxo!.enabled);

        // a second jump within 0.1 s does nothing; a fireball still hurts
        f.Run(0.05f);
        foe.wp.CallTriggerEnter(StageObjectFixture.Tagged(Tags.EnemyKill));
        foe.wp.CallTriggerEnter(StageObjectFixture.Tagged(Tags.FireBall));
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.True(foe.boomba.currentHP is 85 or 75); // 10, or 20 when critical; no jump damage
        // The refused jump must be dropped and not kept, or it would strike as soon as the weak
        // point opens again.
        Assert.False(foe.wp.hitPlayer);

        // The times still count from the first hit, although a fireball landed 0.05 s after it.
        // Had that hit restarted the recovery, the weak point would open after about 0.15 s,
        // beyond the bound.
        Assert.InRange(f.RunUntil(() => foe.wp.canbeHit, 1f) - t0, 0.1f, 0.14f);
        // This is the 0.1 s of the weak point plus the recoveryDelay of 0.5 s set in MakeFoe.
        Assert.InRange(f.RunUntil(() => foe.boomba.boxo!.enabled, 1f) - t0, 0.6f, 0.64f);
        Assert.Equal(1f, foe.walker.walkSpeed); // stopSpeed after the first hit
        Assert.InRange(f.RunUntil(() => !foe.walker.isHit, 2f) - t0, 1.1f, 1.3f);
    }

    [Fact]
    public void A_jump_and_a_fire_hit_in_one_frame_both_count_and_the_kill_is_reported_once()
    {
        using var f = new StageObjectFixture(2);
        PlayerControl.jumpDm = 5; PlayerControl.fbDmg = 10;
        var foe = MakeFoe(10);
        f.engine.Tick(StageObjectFixture.Frame);
        foe.wp.CallTriggerEnter(StageObjectFixture.Tagged(Tags.EnemyKill));
        foe.wp.CallTriggerEnter(StageObjectFixture.Tagged(Tags.FireBall));
        f.engine.Tick(StageObjectFixture.Frame);
        // From 10 health the jump takes 5 and the fire 10 or 20, which leaves -5 or -15. If one of
        // the two were lost, the result would be 5, 0 or -10.
        Assert.True(foe.boomba.currentHP <= -5);
        Assert.True(foe.walker.isDead);
        f.Run(2.2f);
        Assert.Equal(1, foe.hud.enemyCounter[2]);
        Assert.Equal(15, HUDScript.enemyXpRecieved);
        Assert.False(foe.boomba.gameObject.activeSelf);
    }

    [Fact]
    public void A_foe_in_a_pit_counts_as_a_kill_and_drops_nothing()
    {
        using var f = new StageObjectFixture(2);
        var foe = MakeFoe(30);
        var pool = new GameObject(ObjectNames.CoinPool).AddComponent<GemBox>();
        var coin = new GameObject("gem"); coin.SetActive(false);
        pool.gemsToSpawn = new[] { coin };
        f.Run(1.2f);
        // Two coins are set by hand so that there is something to drop; otherwise a foe that
        // rolled no loot would pass without proving anything.
        foe.boomba.GetComponent<EnemyLoot>()!.nrOfGems = 2;
        foe.boomba.CallTriggerEnter(StageObjectFixture.Tagged(Tags.FallZone));
        f.Run(2.2f);
        Assert.Equal(1, foe.hud.enemyCounter[2]);
        Assert.False(coin.activeSelf);
        // A fall removes and counts the foe without marking the walker as dead, unlike a kill by
        // damage.
        Assert.False(foe.walker.isDead);
        Assert.False(foe.boomba.gameObject.activeSelf);
    }

    [Fact]
    public void Loot_table_has_no_coin_three_times_one_five_times_two_twice()
    {
        var counts = new int[3];
        // Each entry is used as an index, so a roll of more than two coins would throw here. The
        // ten entries hold nine coins, 0.9 on average.
        foreach (var n in EnemyLoot.CoinsByRoll) counts[n]++;
        Assert.Equal(new[] { 3, 5, 2 }, counts);
    }

    public enum FoeState { Walking, EarlyRecovery, LateRecovery, Dying }

    /// <summary>
    /// Early recovery lets fire through and nothing else, late recovery takes all the kinds tried,
    /// and a dying foe takes none.
    /// </summary>
    public static IEnumerable<object[]> HitsByState() => new[]
    {
        // tag, state, damage taken (fire: the base or, when critical, twice it), accepted
        new object[] { Tags.EnemyKill, FoeState.EarlyRecovery, new[] { 0 }, false },
        new object[] { Tags.EnemyKillerer, FoeState.EarlyRecovery, new[] { 0 }, false },
        new object[] { Tags.BoxKiller, FoeState.EarlyRecovery, new[] { 0 }, false },
        new object[] { Tags.FireBall, FoeState.EarlyRecovery, new[] { 10, 20 }, true },
        new object[] { Tags.EnemyFB, FoeState.EarlyRecovery, new[] { 10, 20 }, true },
        new object[] { Tags.EnemyKill, FoeState.LateRecovery, new[] { 5 }, true },
        new object[] { Tags.EnemyKillerer, FoeState.LateRecovery, new[] { 20 }, true },
        new object[] { Tags.BoxKiller, FoeState.LateRecovery, new[] { 10 }, true },
        new object[] { Tags.FireBall, FoeState.LateRecovery, new[] { 10, 20 }, true },
        new object[] { Tags.FireBall, FoeState.Walking, new[] { 10, 20 }, true },
        new object[] { Tags.EnemyFB, FoeState.Walking, new[] { 10, 20 }, true },
        new object[] { Tags.FireBall, FoeState.Dying, new[] { 0 }, false },
        new object[] { Tags.EnemyFB, FoeState.Dying, new[] { 0 }, false },
        new object[] { Tags.BoxKiller, FoeState.Dying, new[] { 0 }, false },
    };

    [Theory]
    [MemberData(nameof(HitsByState))]
    public void Hit_kinds_by_foe_state(string tag, FoeState state, int[] damage, bool accepted)
    {
        using var f = new StageObjectFixture(3);
        PlayerControl.jumpDm = 5; PlayerControl.stompDmg = 20; PlayerControl.fbDmg = 10;
        // A jump takes 5, so 5 health makes the preparing hit fatal and 100 leaves the foe in
        // recovery.
        var foe = MakeFoe(state == FoeState.Dying ? 5 : 100);
        f.engine.Tick(StageObjectFixture.Frame);
        if (state != FoeState.Walking)
        {
            // a jump hit starts the recovery, or (5 health) kills
            foe.wp.CallTriggerEnter(StageObjectFixture.Tagged(Tags.EnemyKill));
            f.engine.Tick(StageObjectFixture.Frame);
            f.Run(state == FoeState.LateRecovery ? 0.3f : 0.03f);
        }
        Assert.Equal(state == FoeState.Dying, foe.walker.isDead);
        int before = foe.boomba.currentHP;
        // Read before the hit, because an accepted hit closes the weak point itself.
        bool wasCanBeHit = foe.wp.canbeHit;
        foe.wp.CallTriggerEnter(StageObjectFixture.Tagged(tag));
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Contains(before - foe.boomba.currentHP, damage);
        // The tag pattern as a whole is joined with the state test: one of the three contact
        // kinds, and not dying. Fire is left out because it is accepted while canbeHit is false.
        if (tag is Tags.EnemyKill or Tags.EnemyKillerer or Tags.BoxKiller && state != FoeState.Dying)
            Assert.Equal(accepted, wasCanBeHit);
        // There is no check for the opposite: a hit refused in recovery finds isHit still set by
        // the first one.
        if (accepted) Assert.True(foe.walker.isHit);
        // every flag of the mailbox is consumed, accepted or not
        Assert.False(foe.wp.hitFire || foe.wp.hitEFire || foe.wp.hitBox || foe.wp.playerStomped || foe.wp.hitPlayer);
    }
}
