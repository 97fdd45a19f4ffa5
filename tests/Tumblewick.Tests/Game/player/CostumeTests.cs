using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Hero;

/// <summary>The hero of a stage in the worn hat and jacket: the frame the animator sets is the same frame in the
/// jacket, and the hat's pivot sits on that frame's head point, mirrored with the hero.</summary>
public class CostumeTests
{
    public static TheoryData<string, int, int, bool> Frames() => new()
    {
        // frame, hat, jacket, facing left
        { "idle_0", 3, 3, false },
        { "idle_1", 4, 0, false },
        { "run_2", 6, 7, false },
        { "jump_0", 13, 20, false },
        { "fall_1", 1, 1, false },
        { "run_2", 6, 7, true },
        { "stomp_dive_0", 20, 13, true },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Every_frame_is_worn_in_the_jacket_with_the_hat_on_its_head_point(string frame, int hat, int jacket, bool left)
    {
        using var t = new TestEngine(new TestEngineOptions { content = true, game = GameSetup.Engine });
        GameMaster.ResetGameState();
        GameMaster.currentHat = hat;
        GameMaster.currentCostume = jacket;
        var hero = t.engine.Build(() => PlayerTemplate.Build(new Vector3(4, 2, 0), t.engine.assets));
        hero.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
        hero.GetComponent<Animator>()!.enabled = false; // the test sets the frames
        if (left) hero.transform.localScale = new Vector3(-1, 1, 1);
        var costumes = hero.GetComponent<PlayerCostumes>()!;
        var body = costumes.srJacket!;
        t.Tick();

        var heroFrame = t.engine.assets.Sprite("hero/" + frame);
        body.sprite = heroFrame;
        t.Tick();

        Assert.Equal(CostumeCatalogue.JacketSprite(jacket, frame), body.sprite!.name);
        Assert.Equal(CostumeCatalogue.HatSprite(hat), costumes.srHat!.sprite!.name);
        Assert.True(costumes.srHat.enabled);
        var head = heroFrame.PointFromPivot("head")!.Value;
        var expected = hero.transform.position.XY() + new Vector2(left ? -head.X : head.X, head.Y);
        var at = costumes.srHat.transform.position.XY();
        Assert.InRange(Vector2.Distance(expected, at), 0, 0.001f);
        // the hit blink tints the worn pieces too
        Assert.Same(costumes.srHat, ((ICostumeRenderers)costumes).hatRenderer);
        Assert.Same(body, ((ICostumeRenderers)costumes).jacketRenderer);
    }

    [Fact]
    public void A_changed_costume_is_worn_at_the_next_change_call_and_the_animator_frames_follow()
    {
        using var t = new TestEngine(new TestEngineOptions { content = true, game = GameSetup.Engine });
        GameMaster.ResetGameState();
        var hero = t.engine.Build(() => PlayerTemplate.Build(new Vector3(4, 2, 0), t.engine.assets));
        hero.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
        var costumes = hero.GetComponent<PlayerCostumes>()!;
        t.Tick(frames: 3);
        Assert.StartsWith("jacket/0/", costumes.srJacket!.sprite!.name);
        GameMaster.currentCostume = 9;
        GameMaster.currentHat = 8;
        t.Tick(frames: 3);
        Assert.StartsWith("jacket/0/", costumes.srJacket.sprite!.name); // worn only once the wardrobe closes
        costumes.ChangeCostume();
        costumes.ChangeHat();
        Assert.StartsWith("jacket/9/", costumes.srJacket.sprite!.name);
        // the animator goes on setting the hero's own frames; each is dressed before it is drawn
        for (int i = 0; i < 40; i++)
        {
            t.Tick();
            Assert.StartsWith("jacket/9/", costumes.srJacket.sprite!.name);
        }
        Assert.Equal("hat/8", costumes.srHat!.sprite!.name);
    }
}

/// <summary>The walkers' drop shadow: on the ground under their feet, as dark as it gets while they stand.</summary>
public class FoeShadowTests
{
    [Fact]
    public void A_walker_standing_on_the_ground_has_its_shadow_under_its_feet()
    {
        using var r = new HeroRig(HeroRig.Flat + "\nobject walker 20 0\n");
        r.Run(0.5f);
        var walker = GameObject.Find("Walker")!;
        var shadow = walker.GetComponent<BlobShadow>()!;
        var at = shadow.shadowSprite!.position;
        Assert.Equal(walker.transform.position.X, at.X, 2);
        Assert.Equal(0f, at.Y, 2);
        Assert.True(shadow.spriteShadow!.enabled);
        Assert.Equal(shadow.sDist, shadow.spriteShadow.color.a, 2);
    }
}
