/*
 * Checks the scenery helpers by running them in a live stage and comparing positions, scale and
 * alpha after a known number of frames. Every test builds its own HeroRig first, disposes it at
 * the end, and sets component fields before the first frame runs. Time moves only through Frame,
 * Run, RunUntil and Spawn, at 1/60 s a frame, so the expected numbers follow from speed times
 * frame time.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Hero;

/// <summary>The backdrop helpers: looping strips, drifting clouds, the drop shadow, the follower.</summary>
public class BackdropTests
{
    private static Transform At(string name, float x, float y = 0)
    {
        var g = new GameObject(name);
        g.transform.position = new Vector3(x, y, 0);
        return g.transform;
    }

    [Fact]
    public void Strips_loop_back_to_the_start_and_clouds_come_back_one_to_five_units_above_their_spawn()
    {
        using var r = new HeroRig();
        var strips = new GameObject("strips").AddComponent<BGScroll>();
        strips.speed = -6f;
        strips.pStart = At("start", 20); strips.pEnd = At("end", -20);
        // At -6 units a second one frame moves the strip 0.1, from -19.95 to -20.05. That is just
        // past the end marker, so a single frame is enough to trigger the loop.
        var a = At("a", -19.95f, 3);
        strips.backgrounds = new Transform?[] { a };
        var clouds = new GameObject("clouds").AddComponent<CloudMover>();
        clouds.speed = -6f;
        clouds.cloudSpawn = At("spawn", 30, 2); clouds.cloudEnd = At("cend", -30);
        var c = At("c", -29.95f, 7);
        clouds.clouds = new Transform?[] { c };
        r.Frame();
        Assert.Equal(new Vector3(20, 3, 0), a.position);
        Assert.Equal(30f, c.position.X);
        // The height is checked as a range: spawn y 2 plus 1 to 5 gives 3 to 7.
        Assert.InRange(c.position.Y, 3f, 7f);
        r.Run(1);
        Assert.Equal(20f - 6f, a.position.X, 0);
    }

    [Fact]
    public void A_shadow_lies_on_the_ground_below_grows_fainter_with_height_and_stays_put_without_ground()
    {
        using var r = new HeroRig();   // ground top at y 0 from x 0 to 60
        var owner = new GameObject("flyer");
        owner.transform.position = new Vector3(10, 4, 0);
        var pic = new GameObject("shadow");
        var sr = pic.AddComponent<SpriteRenderer>();
        var blob = owner.AddComponent<BlobShadow>();
        blob.spriteShadow = sr; blob.shadowSprite = pic.transform;
        blob.sSize = 1; blob.shadowSize = 0.1f; blob.sDist = 0.8f; blob.shadowOpac = 0.1f;
        r.Run(0.1f);
        Assert.Equal(10f, pic.transform.position.X, 3);
        Assert.Equal(0f, pic.transform.position.Y, 2);
        // Four units above the ground: scale 1 + 0.1 * 4 = 1.4, and alpha 0.8 - 0.1 * 4 = 0.4.
        Assert.Equal(1.4f, pic.transform.localScale.X, 2);
        Assert.Equal(0.4f, sr.color.a, 2);
        owner.transform.position = new Vector3(100, 4, 0); // beyond the ground
        r.Run(0.1f);
        // The owner is now at x 100, so an x still at 10 shows the shadow kept its last place.
        Assert.Equal(10f, pic.transform.position.X, 3);
    }

    [Fact]
    public void A_pause_right_after_a_hit_holds_the_camera_still_and_the_shake_goes_on_after_it()
    {
        using var r = new HeroRig();
        r.Spawn();
        r.pc.GotHit();
        r.Frame();
        r.hud.BUT_Pause();
        var cam = r.built.camera.transform;
        r.Frame();
        var still = cam.position;
        for (int i = 0; i < 30; i++) { r.Frame(); Assert.Equal(still, cam.position); }
        r.hud.BUT_Pause();
        // Read after the second BUT_Pause call resumes play but before another frame, so this is
        // the shake time that outlasted the half second of paused frames. The last assertion needs
        // some left.
        Assert.True(CameraFollow.shakeTimer > 0.3f, $"shake left {CameraFollow.shakeTimer}");
        r.Frame();
        Assert.NotEqual(still, cam.position);
    }

    [Fact]
    public void The_hero_casts_a_drop_shadow_on_the_ground_and_kicks_up_dust_when_his_feet_first_meet_it()
    {
        using var r = new HeroRig();   // ground top at y 0
        var dust = r.player.GetComponentInChildren<StompDust>()!;
        Assert.NotNull(dust);
        bool puffed = false;
        // The |= latches a puff seen in any frame and ends the run there. This comes before Spawn,
        // which could run past the landing.
        r.RunUntil(() => puffed |= dust.partiFx!.isPlaying, 1f);
        Assert.True(puffed, "no dust when the feet met the ground");
        Assert.False(dust.canDust);
        r.Spawn();
        r.Run(0.2f);
        var shadow = GameObject.Find("HeroShadow")!.GetComponent<BlobShadow>()!;
        var blob = shadow.shadowSprite!;
        Assert.Equal(r.pos.X, blob.position.X, 1);
        Assert.Equal(0f, blob.position.Y, 2);
        // Kept as the standing value to compare with the alpha in mid-jump.
        float groundAlpha = shadow.spriteShadow!.color.a;
        Assert.True(groundAlpha > 0.4f);
        // in the air it stays on the ground below him, larger and fainter
        r.pc.JumpButton(true);
        r.Run(0.3f);
        Assert.True(r.pos.Y > 2f);
        Assert.Equal(0f, blob.position.Y, 2);
        Assert.Equal(r.pos.X, blob.position.X, 1);
        Assert.True(shadow.spriteShadow.color.a < groundAlpha);
    }

    [Fact]
    public void The_follower_sticks_to_the_hero()
    {
        using var r = new HeroRig();
        // The offset is set on the instance before it is attached, so the follower never runs
        // without it.
        var f = r.engine.Build(() => new GameObject("follower").AddComponent(new FollowPlayer { offset = new Vector3(0, 2, 0) }));
        r.Run(0.1f);
        Assert.Equal(r.pos + new Vector3(0, 2, 0), f.transform.position);
    }
}
