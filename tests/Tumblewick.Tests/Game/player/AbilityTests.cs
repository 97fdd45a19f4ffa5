/*
 * Drives the hero's abilities (stomp, fireball, magnet and pipe trips) on a bare hero with no
 * stage around him, and measures their steps in game time. MakeHero sets the class-wide state and
 * builds the HUD, camera and hero; a test then runs one frame, calls an ability and steps the
 * clock with RunUntil. With no ground or pipes present, landings and zone contacts are passed in
 * by calling StompImpact, CallTriggerEnter and CallTriggerExit. Health, mana, skill levels and the
 * goal flag are static, so they must be set before the hero is created.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Objects;

public class AbilityTests
{
    /// <summary>
    /// Keeps the parts a test reads or changes, so that it need not search the scene for them.
    /// </summary>
    private sealed class Hero
    {
        public PlayerControl pc = null!;
        public PlayerHealth health = null!;
        public Rigidbody2D body = null!;
        public HUDScript hud = null!;
        public CameraFollow cam = null!;
    }

    /// <summary>
    /// Puts together the least the abilities need. The given mana goes into GameMaster before
    /// PlayerControl is added, because the component copies it into currentMana when it is created.
    /// Nothing lies under the hero, so he is in the air from the start, as a stomp requires.
    /// </summary>
    private static Hero MakeHero(int mana)
    {
        GameMaster.playerMana = mana;
        GameMaster.playerHealth = 3;
        GameMaster.skillvlFireBall = GameMaster.skillvlMagnet = GameMaster.skillvlStomp = GameMaster.skillvlManaPot = GameMaster.skillvlJumpOn = 1;
        GoalScript.goalReached = false;
        var hudGo = new GameObject(ObjectNames.Hud);
        var hud = hudGo.AddComponent<HUDScript>();
        hud.enabled = false; // no stage-start sequence: the hero is free from the first frame
        hud.blackMask = new GameObject("BlackMask");
        hud.blackMask.SetActive(false);
        var camGo = new GameObject(ObjectNames.MainCamera);
        var cam = camGo.AddComponent<CameraFollow>();
        cam.backgroundOW = new GameObject("OW");
        cam.backgroundUW = new GameObject("UW");
        cam.backgroundUW.SetActive(false);
        var stage = new GameObject("Stage");
        var go = new GameObject(ObjectNames.Player) { tag = Tags.Player };
        go.transform.SetParent(stage.transform, false);
        var body = go.AddComponent<Rigidbody2D>();
        var health = go.AddComponent<PlayerHealth>();
        var pc = go.AddComponent<PlayerControl>();
        pc.graScale = 1.5f;
        // The four button and hint objects start hidden, so one that is active later was offered
        // by a zone.
        pc.downButton = new GameObject("Dig"); pc.downButton.SetActive(false);
        pc.spbDown = new GameObject("DigHint"); pc.spbDown.SetActive(false);
        pc.upButton = new GameObject("Climb"); pc.upButton.SetActive(false);
        pc.spbUp = new GameObject("ClimbHint"); pc.spbUp.SetActive(false);
        return new Hero { pc = pc, health = health, body = body, hud = hud, cam = cam };
    }

    /// <summary>
    /// Game time now; tests subtract it from what RunUntil returns to get the length of a step.
    /// </summary>
    private static float T(StageObjectFixture f) => f.engine.clock.time;

    [Fact]
    public void Creation_takes_damage_and_mana_from_the_skill_levels_and_the_chilli_doubles_fire()
    {
        using var f = new StageObjectFixture();
        GameMaster.playerMana = 40;
        GameMaster.skillvlFireBall = 2; GameMaster.skillvlStomp = 3; GameMaster.skillvlJumpOn = 6;
        var go = new GameObject(ObjectNames.Player) { tag = Tags.Player };
        // Kept inactive while the damage tables are filled in, because activation is when the hero
        // reads them.
        go.SetActive(false);
        go.AddComponent<Rigidbody2D>();
        var pc = go.AddComponent<PlayerControl>();
        // The level is the index: fireball level 2 picks 13, stomp level 3 picks 33 and jump level
        // 6 picks 9. The neighbouring entries differ, so an index off by one would show.
        pc.dmgFb = new[] { 0, 10, 13, 0, 0, 0, 0 };
        pc.dmgStomp = new[] { 0, 0, 0, 33, 0, 0, 0 };
        pc.dmgJumpOn = new[] { 0, 0, 0, 0, 0, 0, 9 };
        // Switched on beforehand, so that the later check proves creation clears it.
        PlayerControl.doubleGemMode = true;
        go.SetActive(true);
        Assert.Equal((13, 33, 9), (PlayerControl.fbDmg, PlayerControl.stompDmg, PlayerControl.jumpDm));
        Assert.Equal(40, pc.currentMana);
        Assert.False(PlayerControl.doubleGemMode);
        Assert.True(pc.canShoot && pc.canMagnet && pc.canStomp);

        pc.chilliMode = true;
        f.engine.Tick(StageObjectFixture.Frame);
        // Twice the 13 from the table, and only after a frame has run with the chilli on.
        Assert.Equal(26, PlayerControl.fbDmg);
    }

    [Fact]
    public void Mana_above_capacity_is_cut_back_within_a_frame_and_the_label_shows_it()
    {
        using var f = new StageObjectFixture();
        var h = MakeHero(90);
        h.hud.manaBar = new GameObject("ManaBar").AddComponent<Slider>();
        h.hud.manaBarText = new GameObject("ManaText").AddComponent<Text>();
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Equal("90 / 100", h.hud.manaBarText.text);
        // 90 + 30 = 120, which is above the 100 that mana pot level 1 allows.
        h.pc.currentMana += 30;
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Equal(100, h.pc.currentMana);
        // The label gets one more frame, so the check does not depend on whether the hero or the
        // HUD updates first.
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Equal("100 / 100", h.hud.manaBarText.text);
        Assert.Equal(100f, h.hud.manaBar.value);
    }

    [Fact]
    public void Stomp_sequence_hangs_dives_lands_and_comes_back_in_its_steps()
    {
        using var f = new StageObjectFixture();
        var h = MakeHero(25); // exactly the level-1 cost
        f.engine.Tick(StageObjectFixture.Frame);
        var pc = h.pc;
        Assert.False(pc.grounded);
        float t0 = T(f);
        pc.StompAttack();
        Assert.Equal(0, pc.currentMana);
        Assert.True(pc.stomping && pc.canDust);
        Assert.False(pc.canStomp || pc.canShoot);

        // The hero hangs still from about 0.1 s. RunUntil gives -1 when time runs out, which also
        // falls outside the range, so a step that never comes fails here. The range is about two
        // frames wide.
        Assert.InRange(f.RunUntil(() => h.body.bodyType == RigidbodyType2D.Kinematic, 1f) - t0, 0.09f, 0.12f);
        Assert.True(pc.goingDown);
        Assert.True(pc.stompKiller!.activeSelf);
        Assert.Equal(Vector2.Zero, h.body.velocity);

        // The hang ends 0.5 s after the start, when the body is handed back to physics.
        Assert.InRange(f.RunUntil(() => h.body.bodyType == RigidbodyType2D.Dynamic, 1f) - t0, 0.49f, 0.52f);
        // after 0.1 s more the dive speed is set every frame from the frame time
        f.Run(0.15f);
        // The dive speed is a factor times the frame time, so the expected value depends on the
        // fixture's 1/60 s frame.
        Assert.Equal(-PlayerControl.StompDiveFactor * StageObjectFixture.Frame, h.body.velocity.Y, 3);
        Assert.Equal(pc.graScale, h.body.gravityScale);
        f.Run(0.5f);
        Assert.True(pc.stomping); // still diving: nothing below

        // There is no ground to hit, so the landing is called by hand; the times below count from
        // this moment.
        pc.StompImpact();
        float tImpact = T(f);
        Assert.False(pc.stomping || pc.canDust);
        Assert.True(pc.boxStomper!.activeSelf);
        Assert.Equal(PlayerControl.ImpactGravityScale, h.body.gravityScale);
        Assert.True(pc.flameRing!.isPlaying && pc.stompDust!.isPlaying);
        Assert.False(pc.flameDash!.isPlaying);
        Assert.True(SoundMaster.playImpact);

        f.engine.Tick(StageObjectFixture.Frame);
        Assert.False(pc.goingDown);
        // Shooting returns about 0.4 s after the impact and stomping only after about 0.9 s, so
        // the two are waited for in that order.
        Assert.InRange(f.RunUntil(() => pc.canShoot, 1f) - tImpact, 0.39f, 0.44f);
        Assert.False(pc.stompKiller.activeSelf);
        Assert.False(pc.boxStomper.activeSelf); // the impact box switches itself off
        Assert.InRange(f.RunUntil(() => pc.canStomp, 1f) - tImpact, 0.89f, 0.94f);
    }

    [Theory]
    // mana, grounded, alive, goal reached -> starts
    [InlineData(24, false, true, false, false)]
    [InlineData(25, true, true, false, false)]
    [InlineData(25, false, false, false, false)]
    [InlineData(25, false, true, true, false)]
    [InlineData(25, false, true, false, true)]
    public void A_stomp_needs_the_air_the_mana_a_live_hero_and_no_goal(int mana, bool grounded, bool alive, bool goal, bool starts)
    {
        using var f = new StageObjectFixture();
        var h = MakeHero(mana);
        f.engine.Tick(StageObjectFixture.Frame);
        // The conditions are forced after the frame and the stomp is called at once, so no update
        // can overwrite them in between.
        h.pc.grounded = grounded;
        PlayerHealth.isAlive = alive;
        GoalScript.goalReached = goal;
        h.pc.StompAttack();
        Assert.Equal(starts, h.pc.stomping);
        // A refused stomp must cost nothing; one that starts takes 25, so 25 becomes 0.
        Assert.Equal(starts ? mana - 25 : mana, h.pc.currentMana);
        // These flags are static and would otherwise carry over into whatever runs next.
        PlayerHealth.isAlive = true;
        GoalScript.goalReached = false;
    }

    [Fact]
    public void A_hit_during_the_dive_ends_it_without_an_impact()
    {
        using var f = new StageObjectFixture();
        var h = MakeHero(50);
        f.engine.Tick(StageObjectFixture.Frame);
        h.pc.StompAttack();
        // 0.7 s is past the 0.5 s hang, so the hero is diving when the hit comes.
        f.Run(0.7f);
        h.pc.CancelStomp();
        // After the cancel the landing must do nothing: the impact box stays off.
        h.pc.StompImpact(); // the landing that follows
        Assert.False(h.pc.boxStomper!.activeSelf);
        // Longer than the 0.9 s wait after an ordinary stomp, so both abilities must be ready
        // again.
        f.Run(1f);
        Assert.True(h.pc.canStomp && h.pc.canShoot);
        Assert.False(h.pc.goingDown);
    }

    [Fact]
    public void Fireballs_cost_mana_cool_down_half_a_second_and_the_chilli_fires_for_free()
    {
        using var f = new StageObjectFixture();
        // Enough for one shot at a cost of 10, leaving 5.
        var h = MakeHero(15);
        f.engine.Tick(StageObjectFixture.Frame);
        var pc = h.pc;
        pc.ShootFireBall();
        Assert.Equal(5, pc.currentMana);
        Assert.Equal(1, pc.fireballs.Count(b => b.activeSelf));
        Assert.Equal(pc.shoothere!.position, pc.fireballs.First(b => b.activeSelf).transform.position);
        pc.ShootFireBall(); // cooling down
        // Longer than the half-second cooldown, so the next refusal can only come from the missing
        // mana.
        f.Run(0.6f);
        pc.ShootFireBall(); // 5 mana left, cost 10
        Assert.Equal(5, pc.currentMana);
        Assert.Equal(1, pc.fireballs.Count(b => b.activeSelf));

        pc.currentMana = 0;
        pc.chilliMode = true;
        int shots = 0;
        for (int i = 0; i < 120; i++) // two seconds of holding the button
        {
            bool before = pc.canShoot;
            pc.ShootFireBall();
            // A shot shows as canShoot going from true to false within the call; calls made during
            // the cooldown leave it false and are not counted.
            if (before && !pc.canShoot) shots++;
            f.engine.Tick(StageObjectFixture.Frame);
        }
        // Two seconds at one shot per half second: at about 0, 0.5, 1 and 1.5 s.
        Assert.Equal(4, shots);
        Assert.Equal(0, pc.currentMana);
    }

    [Fact]
    public void In_quicksand_the_fire_button_does_nothing_and_a_spent_pool_skips_the_shot()
    {
        using var f = new StageObjectFixture();
        var h = MakeHero(100);
        f.engine.Tick(StageObjectFixture.Frame);
        h.pc.inQsand = true;
        h.pc.ShootFireBall();
        Assert.Equal(100, h.pc.currentMana);
        h.pc.inQsand = false;
        // With the whole pool in flight there is no ball left to fire, so neither the mana nor the
        // cooldown may be spent.
        foreach (var b in h.pc.fireballs) b.SetActive(true);
        h.pc.ShootFireBall();
        Assert.Equal(100, h.pc.currentMana);
        Assert.True(h.pc.canShoot);
    }

    [Fact]
    public void Magnet_runs_its_duration_then_waits_half_a_second()
    {
        using var f = new StageObjectFixture();
        var h = MakeHero(35);
        f.engine.Tick(StageObjectFixture.Frame);
        var pc = h.pc;
        // Indexed by skill level; MakeHero sets level 1, so the magnet runs for 2 s.
        pc.durMagnet = new[] { 0f, 2f, 0, 0, 0, 0, 0 };
        float t0 = T(f);
        pc.MagnetSkill();
        Assert.True(pc.magnetObj!.activeSelf);
        Assert.Equal(5, pc.currentMana);
        Assert.True(SoundMaster.playMag);
        pc.MagnetSkill(); // not ready, and not enough mana either
        Assert.Equal(5, pc.currentMana);
        // The magnet goes off after 2 s, but canMagnet returns only at 2.5 s, both counted from
        // the start.
        Assert.InRange(f.RunUntil(() => !pc.magnetObj.activeSelf, 3f) - t0, 1.99f, 2.03f);
        Assert.False(pc.canMagnet);
        Assert.InRange(f.RunUntil(() => pc.canMagnet, 3f) - t0, 2.49f, 2.53f);
    }

    /// <summary>
    /// Makes one end of a trip: aboveGround true offers the way down, false the way up. The
    /// checkpoint collider at the exit starts disabled, so a test can see the trip enable it. The
    /// entrance and exit particles sit on different objects, so each can be checked alone.
    /// </summary>
    private static UGZone Zone(bool aboveGround, Vector2 exit)
    {
        var z = new GameObject("Zone") { tag = Tags.UG };
        z.AddComponent<BoxCollider2D>().isTrigger = true;
        var zone = z.AddComponent<UGZone>();
        zone.aboveGround = aboveGround;
        zone.tpExit = new GameObject("Exit").transform;
        zone.tpExit.position = new Vector3(exit.X, exit.Y, 0);
        zone.exitCP = new GameObject("ExitCP").AddComponent<BoxCollider2D>();
        zone.exitCP.enabled = false;
        zone.entranceParticle = z.AddComponent<ParticleSystem>();
        zone.exitParticle = zone.tpExit.gameObject.AddComponent<ParticleSystem>();
        return zone;
    }

    [Fact]
    public void Digging_down_takes_3_7_s_in_its_steps()
    {
        using var f = new StageObjectFixture();
        var h = MakeHero(0);
        f.engine.Tick(StageObjectFixture.Frame);
        var pc = h.pc;
        var zone = Zone(true, new Vector2(200, -30));
        var zoneCol = zone.GetComponent<BoxCollider2D>()!;
        // Stands in for the hero touching the entrance, which makes the dig button and its hint
        // appear.
        pc.CallTriggerEnter(zoneCol);
        Assert.True(pc.downButton!.activeSelf && pc.spbDown!.activeSelf);
        Assert.False(pc.upButton!.activeSelf);

        // The steps below are all timed from here, and each wait goes on from where the last one
        // ended, so their order is checked along with their times: sound at 0.2 s, black screen at
        // 1, move at 2, normal camera at 2.5, picture back at 3.3 and control at 3.7.
        float t0 = T(f);
        pc.AbilityButton(3);
        Assert.False(pc.downButton.activeSelf || pc.spbDown.activeSelf);
        // The hero cannot be hurt from the press of the button until the trip is over.
        Assert.False(h.health.canBeHit);
        Assert.True(pc.goingDown && pc.goingThrough && h.hud.pauseItem);
        Assert.InRange(f.RunUntil(() => SoundMaster.playDig, 1f) - t0, 0.19f, 0.22f);
        Assert.True(zone.entranceParticle!.isPlaying);
        Assert.InRange(f.RunUntil(() => h.hud.blackMask!.activeSelf, 2f) - t0, 0.99f, 1.02f);
        Assert.True(zone.exitCP!.enabled);
        Assert.Equal(RigidbodyType2D.Kinematic, h.body.bodyType);
        // The jump to the exit happens behind the black screen, and the position is set outright,
        // so an exact comparison holds.
        Assert.InRange(f.RunUntil(() => pc.transform.position.X == 200, 2f) - t0, 1.99f, 2.02f);
        Assert.Equal(PlayerControl.DigDamping, h.cam.posDamping);
        Assert.True(h.cam.backgroundUW!.activeSelf);
        Assert.False(h.cam.backgroundOW!.activeSelf);
        Assert.InRange(f.RunUntil(() => h.cam.posDamping == PlayerControl.NormalDamping, 2f) - t0, 2.49f, 2.52f);
        Assert.InRange(f.RunUntil(() => !h.hud.blackMask!.activeSelf, 2f) - t0, 3.29f, 3.32f);
        Assert.True(zone.exitParticle!.isPlaying);
        Assert.True(pc.goingThrough);
        Assert.InRange(f.RunUntil(() => !pc.goingThrough, 2f) - t0, 3.69f, 3.72f);
        Assert.True(h.health.canBeHit);
        Assert.False(pc.goingDown || h.hud.pauseItem);
        Assert.Equal(RigidbodyType2D.Dynamic, h.body.bodyType);
        // The entrance is forgotten at the end of the trip, since no other zone was entered on the
        // way.
        Assert.Null(pc.warpZone);

        // the contact with the entrance ends (the hero is far away now): the offer stays hidden
        pc.CallTriggerExit(zoneCol);
        Assert.False(pc.downButton.activeSelf);
    }

    /// <summary>The backdrop follows where a trip comes out: underground below; back up, what the surface
    /// showed when the hero went down (a dungeon keeps its dungeon); a pipe up to a terrace stays on the surface.</summary>
    [Theory]
    [InlineData(false, false)] // an outdoor stage: the outdoor backdrop again
    [InlineData(true, false)]  // a dungeon stage: the dungeon again, never the outdoor one
    [InlineData(false, true)]  // a way down whose exit is above ground: the surface's backdrop all along
    [InlineData(true, true)]
    public void A_pipe_trip_shows_the_backdrop_of_where_the_hero_comes_out(bool dungeon, bool exitAboveGround)
    {
        using var f = new StageObjectFixture();
        var h = MakeHero(0);
        var cam = h.cam;
        // MakeHero makes no dungeon backdrop, so this test adds one and lights either it or the
        // outdoor one.
        cam.backgroundDUN = new GameObject("DUN");
        cam.backgroundOW!.SetActive(!dungeon);
        cam.backgroundDUN.SetActive(dungeon);
        f.engine.Tick(StageObjectFixture.Frame);
        // Names the active backdrops in a fixed order, so a whole state compares as one string,
        // such as 'UW DUN'.
        string Shown() => string.Join(" ", new[] { cam.backgroundOW, cam.backgroundUW, cam.backgroundDUN }.Where(g => g!.activeSelf).Select(g => g!.name));
        string surface = Shown();

        var down = Zone(true, new Vector2(200, -30));
        down.exitAboveGround = exitAboveGround;
        h.pc.CallTriggerEnter(down.GetComponent<BoxCollider2D>()!);
        h.pc.UGButton();
        Assert.True(f.RunUntil(() => !h.pc.goingThrough, 5f) > 0);
        // Below ground, the dungeon backdrop stays on beside the underground one, whereas the
        // outdoor one is switched off. An exit above ground changes nothing.
        Assert.Equal(exitAboveGround ? surface : dungeon ? "UW DUN" : "UW", Shown());

        var up = Zone(false, new Vector2(40, 3));
        h.pc.CallTriggerEnter(up.GetComponent<BoxCollider2D>()!);
        h.pc.UPButton();
        Assert.True(f.RunUntil(() => !h.pc.goingThrough, 5f) > 0);
        // Coming up must restore what was lit before the descent, which a fixed switch to the
        // outdoor backdrop would get wrong for a dungeon.
        Assert.Equal(surface, Shown());
    }

    [Fact]
    public void Climbing_up_takes_2_8_s_and_leaving_a_zone_hides_its_offer()
    {
        using var f = new StageObjectFixture();
        var h = MakeHero(0);
        f.engine.Tick(StageObjectFixture.Frame);
        var pc = h.pc;
        // Sets the backdrops by hand as they are below ground, since no trip down came before.
        h.cam.backgroundOW!.SetActive(false);
        h.cam.backgroundUW!.SetActive(true);
        var zone = Zone(false, new Vector2(40, 3));
        var col = zone.GetComponent<BoxCollider2D>()!;

        pc.CallTriggerEnter(col);
        Assert.True(pc.upButton!.activeSelf && pc.spbUp!.activeSelf);
        pc.CallTriggerExit(col);
        Assert.False(pc.upButton.activeSelf || pc.spbUp.activeSelf);

        pc.CallTriggerEnter(col);
        float t0 = T(f);
        pc.UPButton();
        Assert.False(pc.upButton.activeSelf);
        // The body is static as soon as the button is pressed, so the hero cannot fall while he
        // climbs.
        Assert.Equal(RigidbodyType2D.Static, h.body.bodyType);
        // The climb has its own timing: black at 0.4 s, moved at 1.4, picture back at 2.7 and
        // control at 2.8.
        Assert.InRange(f.RunUntil(() => h.hud.blackMask!.activeSelf, 2f) - t0, 0.39f, 0.42f);
        Assert.InRange(f.RunUntil(() => pc.transform.position.X == 40, 2f) - t0, 1.39f, 1.42f);
        Assert.True(h.cam.backgroundOW.activeSelf);
        Assert.InRange(f.RunUntil(() => !h.hud.blackMask!.activeSelf, 2f) - t0, 2.69f, 2.72f);
        Assert.InRange(f.RunUntil(() => !pc.goingThrough, 2f) - t0, 2.79f, 2.82f);
        Assert.True(h.health.canBeHit);
        Assert.Equal(RigidbodyType2D.Dynamic, h.body.bodyType);
    }

    [Fact]
    public void A_zone_entered_at_the_exit_stays_offered_after_the_trip()
    {
        using var f = new StageObjectFixture();
        var h = MakeHero(0);
        f.engine.Tick(StageObjectFixture.Frame);
        var pc = h.pc;
        var down = Zone(true, new Vector2(200, -30));
        var back = Zone(false, new Vector2(40, 3));
        pc.CallTriggerEnter(down.GetComponent<BoxCollider2D>()!);
        pc.UGButton();
        // 2.2 s falls between the jump at 2 s and the end at 3.7 s, so the contacts below change
        // while the trip is still running.
        f.Run(2.2f);
        pc.CallTriggerExit(down.GetComponent<BoxCollider2D>()!);
        pc.CallTriggerEnter(back.GetComponent<BoxCollider2D>()!); // the exit is inside the way back
        f.Run(2f);
        // The end of a trip may forget the zone it started from, but not one entered since;
        // otherwise the hero would stand in the way back with no button offered.
        Assert.Same(back, pc.warpZone);
        Assert.True(pc.upButton!.activeSelf);
    }
}
