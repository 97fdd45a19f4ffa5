using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Stage;

/// <summary>How the builder draws a stage's grid: which picture each solid tile takes.</summary>
public class StageBuilderTests
{
    /// <summary>The picture of the solid tile whose lower-left corner is at (x, y).</summary>
    private static string TileAt(Transform tiles, int x, int y)
    {
        foreach (var sr in tiles.gameObject.GetComponentsInChildren<SpriteRenderer>())
            if (sr.gameObject.name == "Tile" && sr.transform.position.X == x && sr.transform.position.Y == y) return sr.sprite!.name;
        throw new InvalidOperationException($"no solid tile at {x}, {y}");
    }

    [Theory]
    // pool's depth | the floor under the sand is plain earth; the ground either side keeps its grassy rim
    [InlineData(1)]
    [InlineData(2)]
    public void The_floor_under_a_quicksand_pool_is_earth_without_a_grassy_top(int depth)
    {
        using var t = new TestEngine(new TestEngineOptions { content = true });
        // the road's top row is y = 0; the pool fills columns 4-6 down from it
        string Row(bool hole) => "|" + (hole ? "####...####" : "###########") + "|";
        var text = "stage Jungle 1\ngrid 0 -2\n|S.........G|\n" + string.Join("\n", Enumerable.Range(0, 3).Select(r => Row(r < depth))) + "\nend\n"
                   + $"object quicksand 4 {1 - depth} w=3 h={depth}\n";
        var s = StageFile.Parse(text, "sand.stage");
        var root = new GameObject("Tiles");
        StageBuilder.BuildTiles(s, root.transform, t.engine.assets);
        int floor = -depth;
        for (int x = 4; x <= 6; x++) Assert.DoesNotContain("_top", TileAt(root.transform, x, floor));
        Assert.EndsWith("_top_right", TileAt(root.transform, 3, 0));
        Assert.EndsWith("_top_left", TileAt(root.transform, 7, 0));
        Assert.EndsWith("_top", TileAt(root.transform, 1, 0));
    }

    [Fact]
    public void Jungle_1s_first_pool_sits_on_plain_earth()
    {
        using var t = new TestEngine(new TestEngineOptions { content = true });
        var s = StageFile.Load(Path.Combine(RepoPaths.Content, "stages", "jungle", "01.stage"));
        var pool = s.objects.First(o => o.kind == "quicksand");
        var root = new GameObject("Tiles");
        StageBuilder.BuildTiles(s, root.transform, t.engine.assets);
        int x0 = (int)pool.position.X, y = (int)pool.position.Y - 1;
        for (int x = x0; x < x0 + pool.Int("w"); x++) Assert.DoesNotContain("_top", TileAt(root.transform, x, y));
    }
}
