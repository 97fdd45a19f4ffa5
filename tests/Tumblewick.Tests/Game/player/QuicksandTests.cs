using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Hero;

/// <summary>Quicksand through real contacts: the hero's sand rules and the foes' sinking, in the sand and after it.</summary>
public class QuicksandTests
{
    // ground from x 0 to 50 with its top at y 0; a pit at x 20..25, 3 deep, full of sand
    private const string Sand = """
        stage Jungle 1
        grid 0 -4
        |.....S..............................G...........|
        |####################.....#######################|
        |####################.....#######################|
        |####################.....#######################|
        |################################################|
        end
        object quicksand 20 -3 w=5 h=3
        """;

    public enum Where { Sunk, Left }

    /// <summary>Where the hero is, the walking step, gravity scale and drag his body has, and whether he can
    /// jump again in the air and with what speed.</summary>
    public static IEnumerable<object[]> HeroRules() => new[]
    {
        new object[] { Where.Sunk, PlayerTuning.qsandStep, PlayerTuning.graScale, PlayerTuning.qsandDrag, PlayerTuning.jForce },
        new object[] { Where.Left, PlayerTuning.walkStep, PlayerTuning.gravityScale, 0f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(HeroRules))]
    public void The_hero_in_quicksand_and_out_of_it(Where where, float step, float gravity, float drag, float airJump)
    {
        using var r = new HeroRig(Sand);
        r.Run(3f); // the stage start brings the hero in
        r.player.transform.position = new Vector3(22.5f, 0.2f, 0);
        r.body.velocity = Vector2.Zero;
        // sinking: slowly, and deeper than the surface
        float y0 = r.pos.Y;
        r.Run(0.3f);
        Assert.True(r.pc.inQsand);
        Assert.True(r.pos.Y < y0 - 0.1f, $"sinks: {r.pos.Y}");
        Assert.True(r.body.velocity.Y > -7f, $"sinks slowly: {r.body.velocity.Y}");
        Assert.False(r.pc.grounded); // no ground to jump from while sunk
        if (where == Where.Left)
        {
            r.player.transform.position = new Vector3(30.5f, 0.05f, 0);
            r.body.velocity = Vector2.Zero;
            r.Run(0.3f);
            Assert.False(r.pc.inQsand);
            Assert.True(r.pc.grounded);
        }
        Assert.Equal(gravity, r.body.gravityScale);
        Assert.Equal(drag, r.body.drag);
        Assert.Equal(step, r.pc.moveForce);
        // a jump asked for in the air
        r.pc.JumpButton(true);
        r.Tick(frames: 2);
        if (float.IsNaN(airJump)) Assert.True(r.body.velocity.Y >= PlayerTuning.jumpForce - 4f, $"a full jump: {r.body.velocity.Y}"); // on the ground
        else Assert.InRange(r.body.velocity.Y, airJump * 0.5f, airJump);                      // the sand hop, slowed by the drag
        r.pc.JumpButton(false);
    }

    [Fact]
    public void A_hero_hopping_in_the_sand_climbs_out_and_walks_on()
    {
        using var r = new HeroRig(Sand);
        r.Run(3f);
        r.player.transform.position = new Vector3(24.5f, -0.5f, 0);
        r.pc.StartMoving(1);
        for (int i = 0; i < 40 && r.pos.X < 25.6f; i++)
        {
            r.pc.JumpButton(true);
            r.Tick(frames: 6);
            r.pc.JumpButton(false);
            r.Tick(frames: 6);
        }
        r.Run(0.5f);
        Assert.True(r.pos.X > 26f, $"out of the pit: {r.pos}");
        Assert.False(r.pc.inQsand);
        Assert.Equal(PlayerTuning.walkStep, r.pc.moveForce);
    }

    [Fact]
    public void A_stomp_dive_into_quicksand_ends_in_the_sand_without_an_impact()
    {
        using var r = new HeroRig(Sand);
        r.Run(3f);
        GameMaster.skillvlStomp = 1;
        r.pc.currentMana = 100;
        r.player.transform.position = new Vector3(22.5f, 4f, 0);
        r.body.velocity = Vector2.Zero;
        r.Tick(frames: 2);
        r.pc.StompAttack();
        Assert.True(r.pc.stomping);
        Assert.True(r.RunUntil(() => !r.pc.stomping, 2f), "the sand ends the dive");
        Assert.True(r.pc.inQsand);
        Assert.False(r.pc.canDust);
        Assert.False(SoundMaster.playImpact);
        Assert.True(r.body.velocity.Y > -10f); // not still diving
        Assert.True(r.RunUntil(() => r.pc.canStomp, 2f)); // and the stomp comes back as after any dive
    }

    public static IEnumerable<object[]> FoeRules() => new[]
    {
        // where the walker is, its body's gravity scale and drag
        new object[] { Where.Sunk, 0.5f, 6f },
        new object[] { Where.Left, ObjectTemplates.FoeGravityScale, ObjectTemplates.FoeDrag },
    };

    [Theory]
    [MemberData(nameof(FoeRules))]
    public void A_foe_sinks_in_quicksand_and_gets_its_body_back_outside(Where where, float gravity, float drag)
    {
        using var f = new TestEngine(new TestEngineOptions { seed = 2, game = GameSetup.Engine, frame = 1f / 60f });
        var s = StageFile.Parse(Sand + "\nobject walker 23 1 speed=0 hp=5", "sand.stage");
        var root = new GameObject("StageRoot");
        root.SetActive(false);
        StageBuilder.BuildContent(s, root, f.engine.assets);
        root.SetActive(true);
        var walker = root.GetComponentInChildren<BoombaScript>()!;
        var body = walker.eRigi!;
        body.gravityScale = 7f; body.drag = 3f; // leaving sets the usual values, whatever it had before
        f.Run(0.6f);
        Assert.True(walker.transform.position.Y < 0f, "in the sand");
        Assert.True(body.velocity.Y > -2f, $"sinking slowly: {body.velocity.Y}");
        if (where == Where.Left)
        {
            walker.transform.position = new Vector3(35f, 1f, 0);
            f.Run(0.1f);
        }
        Assert.Equal(gravity, body.gravityScale);
        Assert.Equal(drag, body.drag);
    }

    [Theory]
    [InlineData("w=0", "quicksand: 'w=0' is outside 1..64")]
    [InlineData("h=0", "quicksand: 'h=0' is outside 1..64")]
    public void Quicksand_of_no_size_is_refused(string size, string reason)
    {
        var e = Assert.Throws<StageFormatException>(() => StageFile.Parse(Sand.Replace(size[0] == 'w' ? "w=5" : "h=3", size), "bad.stage"));
        Assert.Equal(("bad.stage", 9), (e.file, e.line));
        Assert.Contains(reason, e.reason);
    }
}
