using System.Numerics;
using Tumblewick.Game;
using Xunit;

namespace Tumblewick.Tests.Hero;

/// <summary>The offers at a pipe: the dig button on the HUD and the bubble with its arrow over the hero's head.</summary>
public class PipeOfferTests
{
    private const string Stage = HeroRig.Flat + "\nobject pipe 20 0 h=2 down=true exit=40,0\n";

    [Fact]
    public void Standing_on_a_pipe_shows_the_offer_over_the_hero_and_the_dig_takes_it_away()
    {
        using var r = new HeroRig(Stage);
        r.Spawn();
        var pc = r.pc;
        Assert.NotNull(pc.spbDown);
        Assert.False(pc.spbDown!.activeSelf || pc.downButton!.activeSelf);
        // onto the pipe's top
        r.player.transform.position = new Vector3(21f, 2.2f, 0);
        Assert.True(r.RunUntil(() => pc.spbDown.activeSelf, 1.5f), "no offer on the pipe");
        Assert.True(pc.downButton!.activeSelf);
        Assert.False(pc.spbUp!.activeSelf);
        // it floats over the hero's head
        Assert.Equal(r.pos.X, pc.spbDown.transform.position.X, 2);
        Assert.True(pc.spbDown.transform.position.Y > r.pos.Y + PlayerTemplateHeight);
        // stepping off hides it again
        r.player.transform.position = new Vector3(10f, 0.1f, 0);
        Assert.True(r.RunUntil(() => !pc.spbDown.activeSelf, 1.5f));
        Assert.False(pc.downButton.activeSelf);
        // back on and digging: the offer goes with the button
        r.player.transform.position = new Vector3(21f, 2.2f, 0);
        Assert.True(r.RunUntil(() => pc.spbDown.activeSelf, 1.5f));
        pc.UGButton();
        Assert.False(pc.spbDown.activeSelf || pc.downButton.activeSelf);
    }

    private static float PlayerTemplateHeight => PlayerTuning.bodySize.Y;
}
