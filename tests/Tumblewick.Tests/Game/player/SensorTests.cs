/*
 * Feeds contacts by hand into the hero's side, feet, head and dust triggers and checks the flags,
 * sounds and particles that follow. Several tests put a sensor on a bare object and call its
 * trigger methods with colliders from HeroRig.Other, so no real overlap is needed. The head bump,
 * coin and spring tests go through the rig's own hero, where a contact only leaves a request that
 * a later step carries out. Sound requests are static flags on SoundMaster, so a test clears them
 * itself before looking for a second one.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Hero;

/// <summary>The hero's sensors turn contacts into flags, and only into flags.</summary>
public class SensorTests
{
    [Theory]
    // other's tag, its x against the sensor's 10, contact (enter/stay/exit), then trigEnemy, hitRight, hitLeft
    [InlineData(Tags.Enemy, 11f, "enter", true, true, false)]
    [InlineData(Tags.Enemy, 10f, "enter", true, true, false)]   // at the sensor's x counts as right
    [InlineData(Tags.Enemy, 9f, "stay", true, false, true)]
    [InlineData(Tags.EnemyFB, 9f, "enter", true, false, true)]
    [InlineData(Tags.EnemyFB, 9f, "stay", false, false, false)] // foe fire counts only when it arrives
    [InlineData(Tags.Coin, 11f, "enter", false, false, false)]
    [InlineData(Tags.Enemy, 11f, "exit", false, false, false)]
    public void Side_sensor_records_foes_and_their_side(string tag, float x, string contact, bool trig, bool right, bool left)
    {
        using var r = new HeroRig();
        var go = new GameObject("side");
        go.transform.position = new System.Numerics.Vector3(10, 0, 0);
        var s = go.AddComponent<SensorSides>();
        var other = r.Other(tag, x);
        // The exit case raises the flag first; otherwise the expected false would hold even if the
        // exit did nothing.
        if (contact == "enter") s.CallTriggerEnter(other);
        else if (contact == "stay") s.CallTriggerStay(other);
        else { s.trigEnemy = true; s.CallTriggerExit(other); }
        Assert.Equal((trig, right, left), (s.trigEnemy, s.hitRight, s.hitLeft));
    }

    /// <summary>
    /// The sensor is left at x 0, so contacts at 5 and -5 mark right and left. The exit clears
    /// trigEnemy alone: both side flags outlive the contact, and a foe on each side leaves both
    /// set.
    /// </summary>
    [Fact]
    public void Side_flags_stay_until_the_health_reads_them()
    {
        using var r = new HeroRig();
        var s = new GameObject("side").AddComponent<SensorSides>();
        s.CallTriggerEnter(r.Other(Tags.Enemy, 5));
        s.CallTriggerEnter(r.Other(Tags.Enemy, -5));
        s.CallTriggerExit(r.Other(Tags.Enemy, -5));
        Assert.False(s.trigEnemy);
        Assert.True(s.hitRight && s.hitLeft);
    }

    [Fact]
    public void Feet_sensor_opens_the_stomp_window_unless_it_is_a_stomper_and_tracks_the_ground_layer()
    {
        using var r = new HeroRig();
        var go = new GameObject("feet");
        var feet = go.AddComponent<SensorBot>();
        feet.stompFX = go.AddComponent<ParticleSystem>();
        var ground = r.Other(Tags.Ground);
        // The ground contact carries layer 12 besides its tag, as the feet track ground by layer.
        ground.gameObject.layer = 12;
        feet.CallTriggerStay(ground);
        Assert.True(feet.trigGroundHit);
        feet.CallTriggerEnter(r.Other(Tags.WeakPoint));
        Assert.True(feet.trigEnemyHit);
        Assert.False(feet.trigGroundHit);
        Assert.True(feet.stompFX.isPlaying);
        feet.CallTriggerExit(r.Other(Tags.WeakPoint));
        Assert.False(feet.trigEnemyHit);
        // The ground flag is raised again so that the next exit has something to clear: leaving an
        // enemy's collider drops it too, not just leaving the ground.
        feet.CallTriggerStay(ground);
        feet.CallTriggerExit(r.Other(Tags.Enemy));
        Assert.False(feet.trigGroundHit);

        var stomper = new GameObject("stomper").AddComponent<SensorBot>();
        stomper.isStomper = true;
        stomper.stompFX = stomper.gameObject.AddComponent<ParticleSystem>();
        stomper.CallTriggerEnter(r.Other(Tags.WeakPoint));
        Assert.False(stomper.trigEnemyHit);
        Assert.True(stomper.stompFX.isPlaying);
    }

    [Fact]
    public void Two_block_bumps_within_a_third_of_a_second_both_cut_the_rise_but_ring_once()
    {
        using var r = new HeroRig();
        var head = new GameObject("head").AddComponent<TopTrigger>();
        r.Frame();
        head.CallTriggerEnter(r.Other(Tags.Block));
        Assert.True(head.boxTriggered && SoundMaster.playBox);
        // Both flags are cleared by hand, so whatever the next bump sets is its own doing. At 0.1
        // s it falls inside the wait: the rise is cut again but no new sound is asked for.
        SoundMaster.playBox = false;
        head.boxTriggered = false;
        r.Run(0.1f);
        head.CallTriggerEnter(r.Other(Tags.Block));
        Assert.True(head.boxTriggered);
        Assert.False(SoundMaster.playBox);
        // 0.35 s is longer than a third of a second even when counted from the second bump, so the
        // sound is due again.
        r.Run(0.35f);
        Assert.True(head.canHit);
        head.CallTriggerEnter(r.Other(Tags.Block));
        Assert.True(SoundMaster.playBox);
    }

    [Fact]
    public void A_head_bump_sends_the_hero_down_on_the_next_physics_step()
    {
        using var r = new HeroRig();
        r.Spawn();
        r.Run(0.3f);
        r.pc.JumpButton(true);
        r.Run(0.1f);
        // He must be rising clearly here, or the downward speed checked below would prove nothing
        // about the bump.
        Assert.True(r.body.velocity.Y > 5);
        r.pc.topsensor!.boxTriggered = true;
        r.engine.Tick(GameClock.StepTime);
        Assert.False(r.pc.topsensor.boxTriggered);
        Assert.True(r.body.velocity.Y < 0);
    }

    [Fact]
    public void Stomp_dust_puffs_once_on_the_first_ground_contact()
    {
        using var r = new HeroRig();
        var d = new GameObject("dust").AddComponent<StompDust>();
        d.partiFx = d.gameObject.AddComponent<ParticleSystem>();
        d.CallTriggerEnter(r.Other("Ground"));
        Assert.False(d.partiFx.isPlaying); // the layer's name is not the tag
        d.CallTriggerEnter(r.Other(Tags.Ground));
        Assert.True(d.partiFx.isPlaying);
        // Stopped by hand, so a second puff would show as playing again.
        d.partiFx.Stop();
        d.CallTriggerEnter(r.Other(Tags.Ground));
        Assert.False(d.partiFx.isPlaying);
    }
}

/// <summary>
/// Hands contacts straight to the hero's control and follows them to their effect: a coin's delayed
/// pop on the HUD and a spring's launch in the next physics step.
/// </summary>
public class HeroContactTests
{
    [Fact]
    public void A_coin_met_by_both_of_the_heros_colliders_pops_once_and_a_spring_launches_him()
    {
        using var r = new HeroRig();
        r.Spawn();
        GameMaster.isSoundOn = 1; // with sound off every pop shows
        var coin = r.Other(Tags.Coin);
        r.pc.CallTriggerEnter(coin);
        r.pc.CallTriggerEnter(coin); // the second collider, same step
        // With sound on the pop comes between 0.7 and 0.8 s after the contact; a count of 1 then
        // also shows that the second contact added none.
        r.Run(0.7f);
        Assert.Equal(0, r.hud.coinPops);
        r.Run(0.1f);
        Assert.Equal(1, r.hud.coinPops);
        GameMaster.isSoundOn = 0;

        var pad = r.Other(Tags.Bounce);
        var bp = pad.gameObject.AddComponent<BouncePad>();
        bp.power = 22f;
        r.engine.Tick(GameClock.StepTime);
        r.pc.CallTriggerEnter(pad);
        // The contact only stores the request and the pad's power; the next step uses it up and
        // turns the 22 into upward speed.
        Assert.True(r.pc.bounceup);
        Assert.Equal(22f, r.pc.bouncepower);
        r.engine.Tick(GameClock.StepTime);
        Assert.False(r.pc.bounceup);
        Assert.True(r.body.velocity.Y > 15f);
    }
}
