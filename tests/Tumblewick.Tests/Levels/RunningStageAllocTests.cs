using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;
using Xunit;

namespace Tumblewick.Tests.Levels;

/// <summary>A stage played for a while allocates nothing in its frames: the game's own per-frame
/// work (the game master's music and saving, the HUD, the hero, the foes, physics) and the first
/// times things happen in play included.</summary>
public class RunningStageAllocTests
{
    /// <summary>Hills 1; Hills 18 (coin blocks bumped, foes stomped, coins and a mana bottle flying, the
    /// pickups' first switch-on); Jungle 18 (the lord's first fireball); Winter 1 (a snail turning with
    /// its shell's parts). Up to <paramref name="frames"/> frames, the last of them past those moments.</summary>
    [Theory]
    [InlineData("Grass:1", 900)]
    [InlineData("Grass:18", 2100)]
    [InlineData("Jungle:18", 1000)]
    [InlineData("Winter:1", 900)]
    public void A_stage_with_the_hero_running_allocates_nothing_per_frame_once_warm(string stage, int frames)
    {
        using var w = new StageWorld(stage);
        w.EnterStage();
        float startX = w.player!.transform.position.X;
        w.engine.input.SetKey(Key.Right, true);
        long allocated = 0;
        for (int f = 0; f < frames; f++)
        {
            long bytes = RunningFrame(w, startX, f);
            if (f >= 600) allocated += bytes;
        }
        Assert.True(PlayerHealth.isAlive);
        Assert.Equal(0, allocated);
    }

    /// <summary>A minute after launch the HUD offers the coins video (AdMaster.nextCoinsIn falls due):
    /// the frames around that moment allocate nothing either.</summary>
    [Fact]
    public void The_coins_video_offer_falling_due_in_a_stage_allocates_nothing()
    {
        using var w = new StageWorld("Grass:1");
        w.EnterStage();
        var ads = GameObject.Find(ObjectNames.GameMaster)!.GetComponent<AdMaster>()!;
        var coins = GameObject.Find(ObjectNames.Hud)!.GetComponent<HUDScript>()!.rewardCoinButton!;
        ads.Consent(true); // a player who answered: both networks load videos
        float startX = w.player!.transform.position.X;
        w.engine.input.SetKey(Key.Right, true);
        long allocated = 0;
        int offeredAt = -1;
        for (int f = 0; offeredAt < 0 || f < offeredAt + 300; f++)
        {
            Assert.True(f < 6000, "the coins video was never offered");
            long bytes = RunningFrame(w, startX, f);
            if (f >= 600) allocated += bytes;
            if (offeredAt < 0 && coins.activeSelf) offeredAt = f;
        }
        Assert.True(offeredAt >= 600, $"offered at frame {offeredAt}, before the measured frames");
        Assert.True(w.engine.clock.time > ads.nextCoinsIn);
        Assert.Equal(0, allocated);
    }

    /// <summary>One frame of the hero running right and hopping, sent back before x = 30 and kept
    /// unharmed; returns the bytes the frame allocated.</summary>
    private static long RunningFrame(StageWorld w, float startX, int f)
    {
        var player = w.player!;
        w.engine.input.SetKey(Key.Space, f % 40 < 20);
        if (player.transform.position.X > 30) player.transform.position = new System.Numerics.Vector3(startX, -7, 0);
        w.health.canBeHit = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.runner.Run(1);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
