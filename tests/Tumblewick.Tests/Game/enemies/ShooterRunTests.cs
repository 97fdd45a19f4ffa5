using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests.Game.Enemies;

/// <summary>
/// The real game headless in the Hills stages that hold the shooters and the lord: the first
/// cannon (Hills 16) shoots the hero, and in Hills 18 the hero stomps the helmeted lord, which
/// leaves a walker that he then stomps too. The hero is put near each foe; the rest is the game's
/// own input, physics and contacts. With TW_PICTURES=DIR set, the cannon's shot in flight is saved
/// as DIR/cannon-firing.png.
/// </summary>
public class ShooterRunTests
{
    private static void Place(StageWorld w, float x, float y)
    {
        w.player!.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        w.player.transform.position = new Vector3(x, y, 0);
    }

    [Fact]
    public void A_cannon_shot_hurts_the_hero_and_a_stomped_lord_leaves_a_walker_that_is_stomped_in_turn()
    {
        using (var w = new StageWorld("Grass:16"))
        {
            w.EnterStage();
            var cannon = w.engine.FindObjectOfType<StationaryCannon>()!;
            Assert.Equal(1, cannon.fireDirection);
            // the walker patrolling before the cannon is taken out of the way: only the shot may hurt
            foreach (var foe in GameObject.FindGameObjectsWithTag(Tags.Enemy).Where(g => g.name == "Walker" && MathF.Abs(g.transform.position.X - 44f) < 8f))
                foe.SetActive(false);
            Place(w, 41f, -7f);
            int hearts = w.health.health;
            var shots = cannon.fireballs;
            Assert.True(w.RunUntil(() => shots.Any(s => s.activeSelf), 3f), $"the cannon did not fire at the hero in its range");
            var pictures = Environment.GetEnvironmentVariable("TW_PICTURES");
            if (!string.IsNullOrEmpty(pictures))
            {
                w.Run(0.12f);
                Directory.CreateDirectory(pictures);
                PngWriter.Write(Path.Combine(pictures, "cannon-firing.png"), UISystem.VirtualWidth, UISystem.VirtualHeight,
                    SoftwareRaster.Render(w.engine.rendering.BuildFrame()));
            }
            Assert.True(w.RunUntil(() => w.health.health < hearts, 2f), "the cannon's shot did not hurt the hero");
        }

        using (var w = new StageWorld("Grass:18"))
        {
            w.EnterStage();
            var lord = w.engine.FindObjectOfType<LordHelmi>()!;
            int kills = w.hud.enemyCounter[lord.counterSlot];
            // held still, so the aim of the dive does not depend on its patrol
            lord.walki!.walkSpeed = 0;
            w.Run(0.6f);
            var lordAt = lord.transform.position;
            // drop the hero onto the lord from above with the stomp attack
            Place(w, lordAt.X, lordAt.Y + 3.5f);
            w.Run(0.05f);
            w.engine.input.SetKey(Key.C, true);
            w.Run(0.05f);
            w.engine.input.SetKey(Key.C, false);
            Assert.True(w.RunUntil(() => lord.alreadyDead, 2f), "the stomp did not end the lord");
            Assert.True(lord.currentHP > 0, "one stomp ends the lord whatever health it has left");
            Assert.True(w.RunUntil(() => lord.spawned != null, 1f), "the lord left no walker");
            var walker = lord.spawned!.GetComponent<BoombaScript>()!;
            Assert.NotEqual(lord.counterSlot, walker.counterSlot);
            Assert.Equal(lord.walki!.facingRight, walker.walki!.facingRight);
            Assert.Equal(5, walker.currentHP);
            w.Run(2.5f);
            Assert.False(lord.gameObject.activeSelf);
            Assert.Equal(kills + 1, w.hud.enemyCounter[lord.counterSlot]);

            // the walker it left is an ordinary walker: a stomp on it ends it, and it is destroyed once gone
            var walkerGo = walker.gameObject;
            walker.walki.walkSpeed = 0;
            w.Run(0.6f);
            Place(w, walkerGo.transform.position.X, walkerGo.transform.position.Y + 3.5f);
            w.Run(0.05f);
            w.engine.input.SetKey(Key.C, true);
            w.Run(0.05f);
            w.engine.input.SetKey(Key.C, false);
            Assert.True(w.RunUntil(() => walker.walki.isDead, 2f), "the walker the lord left was not stomped");
            Assert.True(w.RunUntil(() => !walkerGo.isAlive, 3f), "the walker left by the lord was not destroyed once removed");
            Assert.Equal(kills + 1, w.hud.enemyCounter[lord.counterSlot]); // the walker counts in its own slot
        }
    }
}
