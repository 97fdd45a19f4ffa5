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
        Assert.Equal(1.4f, pic.transform.localScale.X, 2);
        Assert.Equal(0.4f, sr.color.a, 2);
        owner.transform.position = new Vector3(100, 4, 0); // beyond the ground
        r.Run(0.1f);
        Assert.Equal(10f, pic.transform.position.X, 3);
    }

    [Fact]
    public void The_follower_sticks_to_the_hero()
    {
        using var r = new HeroRig();
        var f = r.engine.Build(() => new GameObject("follower").AddComponent(new FollowPlayer { offset = new Vector3(0, 2, 0) }));
        r.Run(0.1f);
        Assert.Equal(r.pos + new Vector3(0, 2, 0), f.transform.position);
    }
}
