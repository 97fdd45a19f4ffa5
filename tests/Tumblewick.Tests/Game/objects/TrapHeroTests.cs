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

    [Theory]
    // a crusher 2 over the road, 4 ahead of the hero, dropping at once when set off: its wait, its zone's width |
    // whether it hurts him as he walks on under it (the stage checker's trap table has the same crushers)
    [InlineData(0f, 1f, true)]      // its zone lies under it: he sets it off under himself
    [InlineData(1f, 1f, false)]     // it waits a second once set off: he is through
    public void A_crusher_is_set_off_by_the_hero_stepping_into_its_zone(float delay, float zone, bool hurts)
    {
        using var w = new StageWorld("Grass:1");
        w.EnterStage();
        w.Run(3f); // past the no-harm time of the stage start
        var hero = w.player!.transform.position.XY();
        float floor = Physics2D.Raycast(hero, new Vector2(0, -1), 5f, 1 << GameLayers.Ground).point.Y;
        var root = w.player.transform.parent ?? new GameObject("Traps").transform;
        const float Depth = 2f;
        ObjectTemplates.Crusher(root, w.engine.assets, new Vector2(hero.X + 4f, floor + Depth + ObjectTemplates.CrusherSize.Y), Depth, delay, 100f, zone);
        int before = w.health.health;
        w.Run(2f);
        Assert.Equal(before, w.health.health);   // armed, it waits over the road for him
        w.engine.input.SetKey(Key.Right, true);
        w.Run(1.2f);
        w.engine.input.SetKey(Key.Right, false);
        Assert.True(w.player.transform.position.X > hero.X + 6f, "the hero did not get past the crusher's place");
        Assert.Equal(hurts, w.health.health < before);
    }
}
