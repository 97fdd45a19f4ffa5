using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests.Objects;

/// <summary>The real game headless: a trap set over or under the standing hero hurts him through his own contact rules.</summary>
public class TrapHeroTests
{
    [Theory]
    [InlineData("crusher")]
    [InlineData("spikes")]
    [InlineData("rotor")]
    [InlineData("swingblade")]
    public void A_trap_at_the_hero_hurts_him(string kind)
    {
        using var w = new StageWorld("Grass:1");
        w.EnterStage();
        w.Run(3f); // past the no-harm time of the stage start
        var hero = w.player!.transform.position.XY();
        float floor = Physics2D.Raycast(hero, new Vector2(0, -1), 5f, 1 << GameLayers.Ground).point.Y;
        var root = w.player.transform.parent ?? new GameObject("Traps").transform;
        var assets = w.engine.assets;
        int before = w.health.health;
        var trap = kind switch
        {
            // the hero stands in its zone from the moment it is built: it drops on him at once
            "crusher" => ObjectTemplates.Crusher(root, assets, new Vector2(hero.X, floor + 5f), 5f - ObjectTemplates.CrusherSize.Y, 0.1f, 12f, 2f),
            "spikes" => ObjectTemplates.SpikeTrap(root, assets, new Vector2(MathF.Floor(hero.X) - 1, floor), 3, 0.2f, 2f),
            "rotor" => ObjectTemplates.Rotor(root, assets, new Vector2(hero.X, floor + 0.9f), 0f, 90f, 0f, false),
            _ => ObjectTemplates.SwingingBlade(root, assets, new Vector2(hero.X, floor + 3.9f), 3f, 2f, 60f, 0f, true),
        };
        Assert.True(w.RunUntil(() => w.health.health < before, 3f), $"the {kind} did not hurt the hero");
        Assert.NotNull(trap);
    }
}
