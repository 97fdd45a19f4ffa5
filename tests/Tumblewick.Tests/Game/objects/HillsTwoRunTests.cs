using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests.Objects;

/// <summary>
/// The real game headless in Hills stage 2: the hero bumps the first coin block from below, dives
/// onto a walker with the stomp attack and takes the pipe down into the cave. Moves between the
/// three places are short hops of the hero's position; everything else is the game's own input,
/// physics and contacts.
/// </summary>
public class HillsTwoRunTests
{
    private static void Place(StageWorld w, float x, float y)
    {
        var body = w.player!.GetComponent<Rigidbody2D>()!;
        body.velocity = Vector2.Zero;
        w.player.transform.position = new Vector3(x, y, 0);
    }

    [Fact]
    public void Bump_a_block_stomp_a_walker_and_take_the_pipe()
    {
        using var w = new StageWorld("Grass:2");
        w.EnterStage();
        var blocks = w.engine.FindObjectsOfType<CoinBlock>();
        var first = blocks.OrderBy(b => b.transform.position.X).First();
        Assert.Equal(9f, first.transform.position.X);

        // the coins inside the first bricks keep still and out of the magnet's reach
        var hidden = w.engine.FindObjectsOfType<CoinScript>().OrderBy(c => Vector3.Distance(c.transform.position, new Vector3(8.5f, -3.5f, 0))).First();
        Assert.True(hidden.stayHidden);

        // 1. walk under the first coin block and jump into it
        w.engine.input.SetKey(Key.Right, true);
        Assert.True(w.RunUntil(() => w.player!.transform.position.X >= 9.4f, 5f), "the hero did not walk to the block");
        w.engine.input.SetKey(Key.Right, false);
        w.engine.input.SetKey(Key.Space, true);
        Assert.True(w.RunUntil(() => !first.canBeTriggered, 2f), "the bump did not reach the block");
        w.engine.input.SetKey(Key.Space, false);
        var pool = GameObject.Find(ObjectNames.CoinPool)!.GetComponent<GemBox>()!;
        Assert.Contains(pool.gemsToSpawn, g => g.activeSelf);
        // the coins fly up and come down on the blocks and beside them: the magnet pulls in the
        // near ones, and the hero walks towards the others
        int coinsBefore = GameMaster.totalCoins;
        w.Run(0.3f);
        w.engine.input.SetKey(Key.V, true);
        w.Run(0.05f);
        w.engine.input.SetKey(Key.V, false);
        Assert.True(w.pc.magnetObj!.activeSelf);
        bool Chase()
        {
            var hx = w.player!.transform.position.X;
            var near = pool.gemsToSpawn.Where(g => g.activeSelf && g.GetComponent<CoinOutOfBlock>()!.canPickup)
                .OrderBy(g => MathF.Abs(g.transform.position.X - hx)).FirstOrDefault();
            w.engine.input.SetKey(Key.Right, near != null && near.transform.position.X > hx + 0.3f);
            w.engine.input.SetKey(Key.Left, near != null && near.transform.position.X < hx - 0.3f);
            return GameMaster.totalCoins > coinsBefore;
        }
        Assert.True(w.RunUntil(Chase, 6f), "no coin of the block was collected");
        w.engine.input.SetKey(Key.Right, false);
        w.engine.input.SetKey(Key.Left, false);

        // 2. above a walker, dive onto it
        var walker = w.engine.FindObjectsOfType<BoombaScript>().Where(b => b.transform.position.X > 30 && b.transform.position.X < 46).OrderBy(b => b.transform.position.X).Last();
        // held still, so the aim of the dive does not depend on where its patrol has taken it
        walker.walki!.walkSpeed = 0;
        w.Run(0.6f);
        var wp = walker.transform.position;
        Place(w, wp.X, wp.Y + 3.5f);
        w.Run(0.05f);
        int kills = w.hud.enemyCounter[walker.counterSlot];
        int mana = w.pc.currentMana;
        w.engine.input.SetKey(Key.C, true);
        w.Run(0.05f);
        w.engine.input.SetKey(Key.C, false);
        Assert.True(w.pc.stomping, "the stomp did not start in the air");
        Assert.Equal(mana - w.pc.StompCost, w.pc.currentMana);
        Assert.True(w.RunUntil(() => walker.walki!.isDead, 3f), $"the dive did not defeat the walker (hp {walker.currentHP}, hero at {w.player!.transform.position}, walker at {walker.transform.position})");
        Assert.True(w.hud.enemyCounter[walker.counterSlot] > kills);
        Assert.True(w.RunUntil(() => !w.pc.stomping, 2f));

        // 3. onto the pipe, and down
        w.Run(1.2f);
        Place(w, 85f, -4.9f);
        Assert.True(w.RunUntil(() => w.pc.warpZone != null, 2f), "standing on the pipe did not offer the way down");
        Assert.True(w.pc.downButton != null && w.pc.downButton.activeInHierarchy);
        w.engine.input.SetKey(Key.Down, true);
        w.Run(0.05f);
        w.engine.input.SetKey(Key.Down, false);
        Assert.True(w.pc.goingThrough);
        Assert.True(w.RunUntil(() => !w.pc.goingThrough, 5f));
        var p = w.player!.transform.position;
        Assert.InRange(p.X, 199f, 201f);
        Assert.True(w.pc.camfol!.backgroundUW!.activeSelf);
        Assert.True(PlayerHealth.isAlive);
        // he lands on the cave floor
        Assert.True(w.RunUntil(() => w.pc.grounded, 2f));
        w.Run(0.5f);
        Assert.InRange(w.player.transform.position.Y, -7.2f, -6.8f);
    }
}
