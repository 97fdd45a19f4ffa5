using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;
using Xunit;

namespace Tumblewick.Tests.Levels;

/// <summary>
/// What happens for the first time in a built stage allocates nothing: a coin block's first bump (its
/// pool coins and kill box switched on for the first time), a foe's first hit (its pop-up's first
/// showing, its recovery) and the hero's first stomp window. Each is done once on another object first,
/// so the code has run before and only the object's own first time is measured.
/// </summary>
public class FirstTimeAllocTests
{
    private static StageWorld Hills18(out PlayerHealth health)
    {
        var w = new StageWorld("Grass:18");
        w.EnterStage();
        health = w.health;
        return w;
    }

    /// <summary>Bytes allocated over <paramref name="frames"/> frames after <paramref name="act"/>, the hero unharmed.</summary>
    private static long Measure(StageWorld w, Action act, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        act();
        for (int f = 0; f < frames; f++) { w.health.canBeHit = false; w.runner.Run(1); }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_coin_blocks_first_bump_allocates_nothing()
    {
        using var w = Hills18(out _);
        w.runner.Run(120); // the blocks are filled a second in
        var blocks = w.engine.FindObjectsOfType<CoinBlock>().Where(b => b.isCoin && b.trigger != null).ToList();
        Assert.True(blocks.Count >= 2, "Hills 18 has coin blocks");
        Measure(w, () => blocks[0].trigger!.triggered = true, 180);
        Assert.False(blocks[1].enemykiller?.activeSelf ?? false);
        long bytes = Measure(w, () => blocks[1].trigger!.triggered = true, 180);
        Assert.False(blocks[1].canBeTriggered); // it did open
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_foes_first_hit_and_its_pop_up_allocate_nothing()
    {
        using var w = Hills18(out _);
        w.runner.Run(60);
        var walkers = w.engine.FindObjectsOfType<BoombaScript>().Where(b => b.wp != null && b.currentHP > 0).ToList();
        Assert.True(walkers.Count >= 2, "Hills 18 has walkers");
        foreach (var b in walkers) b.currentHP = 100; // a hit leaves health: the pop-up and the recovery run
        Measure(w, () => walkers[0].wp!.hitBox = true, 120);
        int hp = walkers[1].currentHP;
        long bytes = Measure(w, () => walkers[1].wp!.hitBox = true, 120);
        Assert.Equal(hp - BoombaScript.BoxDamage, walkers[1].currentHP); // the hit counted and the foe recovered
        Assert.False(walkers[1].recovering);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_heros_stomp_window_allocates_nothing()
    {
        using var w = Hills18(out var health);
        w.runner.Run(60);
        Measure(w, health.OpenStompWindow, 30);
        Assert.True(health.canStomp);
        long bytes = Measure(w, health.OpenStompWindow, 30);
        Assert.True(health.canStomp && !health.justStomped); // it opened and closed again
        Assert.Equal(0, bytes);
    }
}
