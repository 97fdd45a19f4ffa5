/*
 * Spawn points and ambushes are tested from their line in a stage file to the foes that appear.
 * Build parses a small castle stage with the given object lines and switches it on; the tests then
 * run the clock, or call an ambush's trigger directly, and look at which foes are active. The
 * drawing of random counts and the refusal of bad lines are checked without a built stage, through
 * EnemySpawnPoint.Count and StageFile.Parse. Fixed seeds keep the random cases repeatable.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Objects;

public class SpawnerTests
{
    /// <summary>
    /// The object lines follow the stage's end line. The HUD stands outside the returned root, so
    /// searches under the root do not meet it.
    /// </summary>
    private static (GameObject root, HUDScript hud) Build(StageObjectFixture f, string objectLines)
    {
        var s = StageFile.Parse($"stage Castle 1\ngrid 0 -2\n|S..............G|\n|################|\n|################|\nend\n{objectLines}\n", "spawn.stage");
        var root = new GameObject("StageRoot");
        // Inactive while the content is built, so no spawn point starts its clock before the whole
        // stage is there.
        root.SetActive(false);
        var hud = new GameObject(ObjectNames.Hud).AddComponent<HUDScript>();
        // Disabling stops the HUD's own frame updates, but its counters can still be raised and
        // read.
        hud.enabled = false;
        StageBuilder.BuildContent(s, root, f.engine.assets);
        root.SetActive(true);
        return (root, hud);
    }

    /// <summary>
    /// Foes waiting to be spawned are inactive and are left out here, and so is a beaten one once
    /// it is switched off. Only BoombaScript foes under the root are counted, so bees need their
    /// own search.
    /// </summary>
    private static BoombaScript[] Foes(GameObject root) =>
        root.GetComponentsInChildren<BoombaScript>().Where(b => b.gameObject.activeInHierarchy).ToArray();

    /// <summary>
    /// The maximum is exclusive, except that 1 still allows one foe: max 3 draws 0, 1 or 2, and max
    /// 1 draws 0 or 1 at one to three.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.25)]     // a maximum of 1: no foe one start in four, one foe otherwise
    [InlineData(1, 1, 0.75)]
    [InlineData(3, 0, 1 / 3.0)]  // the default bounds: 0, 1 or 2 foes, a third each
    [InlineData(3, 2, 1 / 3.0)]
    [InlineData(3, 3, 0.0)]
    public void A_drawn_number_of_foes_follows_its_bounds(int max, int count, double share)
    {
        using var f = new StageObjectFixture(seed: 11);
        const int Draws = 8000;
        int hits = 0;
        for (int i = 0; i < Draws; i++)
        {
            int n = EnemySpawnPoint.Count(true, 0, max, fixedCount: 3);
            Assert.InRange(n, 0, Math.Max(1, max - 1));
            if (n == count) hits++;
        }
        // Over 8000 draws the share's standard deviation is about 0.005, so a margin of 0.02 is
        // roughly four of them.
        Assert.InRange(hits / (double)Draws, share - 0.02, share + 0.02);
        // Without random the bounds are ignored: the fixed 2 comes back although the maximum is 1.
        Assert.Equal(2, EnemySpawnPoint.Count(false, 0, 1, fixedCount: 2));
    }

    [Fact]
    public void A_spawn_point_puts_its_foes_in_one_after_another_and_never_more_than_its_count()
    {
        using var f = new StageObjectFixture();
        var (root, hud) = Build(f, "object spawnpoint 3 0 foes=walker count=3 delay=1 gap=2");
        // each comes in at its place (walkers set off at once, so within a few steps of it)
        var seen = new List<BoombaScript>();
        // Times are steps, not totals: the looks fall at 0.1, 1.1 and 2.1 s. The first foe comes
        // at once, the next ones a delay of 1 s apart, and each place is the gap of 2 further
        // right.
        foreach (var (at, place) in new[] { (0.1f, 3f), (1f, 5f), (1f, 7f) })
        {
            f.Run(at);
            var fresh = Foes(root).Except(seen).ToArray();
            // Fails both when the next foe is late and when two come in together.
            Assert.Single(fresh);
            Assert.Equal(place, fresh[0].transform.position.X, 0.25f);
            seen.Add(fresh[0]);
        }
        var foes = Foes(root);
        Assert.Equal(3, foes.Length);
        // Time for four more delays, in which no fourth foe may come.
        f.Run(4f);
        Assert.Equal(3, Foes(root).Length);

        // a spawned foe counts in the kill tally like any other, and its copy goes for good
        var dead = foes[0];
        // Fetched while the foe still exists; its holder must be destroyed along with it, not just
        // switched off.
        var holder = dead.GetComponent<SpawnedCopy>()!.alongWith[0];
        dead.DisableMe(false);
        f.Run(2.2f);
        Assert.Equal(1, hud.enemyCounter[0]);
        Assert.True(holder.isDestroyed);
        Assert.Equal(2, Foes(root).Length);
    }

    /// <summary>Every foe row can be copied into the stage; the copy shares the stage's coin pool.</summary>
    [Theory]
    [MemberData(nameof(FoeKinds))]
    public void A_spawn_point_copies_every_kind_of_foe(string kind)
    {
        using var f = new StageObjectFixture();
        var (root, _) = Build(f, $"object spawnpoint 6 0 foes={kind} count=1");
        f.Run(0.2f);
        // the copy (a body tagged "Enemy") stands at the spawn point's first place; a lying shell leaves its
        // holder for the scene's top, as a placed one leaves the stage's, so it is looked for in the whole scene
        var copy = Assert.Single(f.engine.FindObjectsOfType<Rigidbody2D>(), b => b.gameObject.CompareTag(Tags.Enemy) && b.gameObject.activeInHierarchy);
        Assert.Equal(6f, copy.transform.position.X, 0.5f);
        Assert.True(f.log.All(l => l.level < LogLevel.Error), string.Join(" | ", f.log.Where(l => l.level >= LogLevel.Error).Select(l => l.text)));
        // A copy that brought its own coin pool would make this two.
        Assert.Single(root.GetComponentsInChildren<GemBox>());
    }

    /// <summary>
    /// Taken from the table of stage objects, so a new row marked as a foe is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> FoeKinds() => new(StageObjectKinds.Rows.Where(r => r.foe).Select(r => r.name));

    [Fact]
    public void Random_spawn_points_with_a_maximum_of_one_leave_about_one_in_four_empty()
    {
        using var f = new StageObjectFixture(seed: 5);
        var lines = string.Join("\n", Enumerable.Range(0, 40).Select(i => $"object spawnpoint {1 + i * 0.35f:0.##} 0 foes=walker random=true max=1"));
        // The positions are formatted in the current culture, which may write a decimal comma.
        // Replacing commas is harmless only because these lines hold no comma-separated list.
        var (root, _) = Build(f, lines.Replace(',', '.'));
        f.Run(0.2f);
        int foes = Foes(root).Length;
        Assert.InRange(foes, 24, 36); // 30 expected of 40
    }

    [Fact]
    public void A_spawn_point_without_a_template_says_so_once_and_spawns_nothing()
    {
        using var f = new StageObjectFixture();
        var root = new GameObject("StageRoot");
        // Built directly, since the stage parser refuses a line without foes. With a delay of 0.2
        // s, all three turns fit into the 1 s run, yet the warning may appear just once.
        var go = ObjectTemplates.SpawnPoint(root.transform, new Vector2(3, 0), new Template?[] { null }, count: 3, random: false, min: 0, max: 3, delay: 0.2f, gap: 1);
        f.Run(1f);
        Assert.Empty(root.GetComponentsInChildren<BoombaScript>());
        Assert.Equal(1, f.Count(LogLevel.Warning, "no foe template"));
        Assert.NotNull(go);
    }

    /// <summary>A bee's line gives its flight; one put in by a spawner flies from where it comes in to four tiles to the right.</summary>
    [Fact]
    public void A_bee_put_in_by_a_spawn_point_or_an_ambush_flies_from_where_it_comes_in()
    {
        using var f = new StageObjectFixture();
        var (root, _) = Build(f, "object spawnpoint 6 0 foes=bee count=1\nobject ambush 2 0 w=2 h=2 foes=bee at=3,2");
        f.Run(0.2f);
        var spawned = Assert.Single(f.engine.FindObjectsOfType<BeeScript>(), b => b.gameObject.activeInHierarchy);
        Assert.Equal(new Vector2(6, 0), spawned.point1!.position.XY());
        Assert.Equal(new Vector2(6 + StageObjectKinds.SpawnedBeeFlight, 0), spawned.point2!.position.XY());
        float x0 = spawned.transform.position.X;
        f.Run(1f);
        // It must have covered at least 1 unit in the second and not have flown past its right
        // end.
        Assert.InRange(spawned.transform.position.X, x0 + 1f, 6 + StageObjectKinds.SpawnedBeeFlight + 0.05f);
        root.GetComponentInChildren<EnemySpawner>()!.CallTriggerEnter(StageObjectFixture.Tagged(Tags.Player));
        f.Run(0.1f);
        var ambushed = Assert.Single(f.engine.FindObjectsOfType<BeeScript>(), b => b.gameObject.activeInHierarchy && b != spawned);
        Assert.Equal(new Vector2(3 + StageObjectKinds.SpawnedBeeFlight, 2), ambushed.point2!.position.XY());
        Assert.True(f.log.All(l => l.level < LogLevel.Error), string.Join(" | ", f.log.Where(l => l.level >= LogLevel.Error).Select(l => l.text)));
    }

    [Fact]
    public void An_ambush_opens_once_when_the_hero_first_steps_in()
    {
        using var f = new StageObjectFixture();
        // The first foe stands at 9 and the gap of 2 puts the second at 11.
        var (root, _) = Build(f, "object ambush 6 0 w=4 h=3 foes=walker,walker at=9,0 gap=2");
        f.Run(0.5f);
        Assert.Empty(Foes(root));
        var ambush = root.GetComponentInChildren<EnemySpawner>()!;
        Assert.Equal(2, ambush.foes.Length);
        // The foes are made with the stage and only switched on when the ambush opens.
        Assert.All(ambush.foes, g => Assert.False(g!.activeSelf));
        var hero = StageObjectFixture.Tagged(Tags.Player);
        ambush.CallTriggerEnter(StageObjectFixture.Tagged(Tags.Coin));
        Assert.Empty(Foes(root));
        ambush.CallTriggerEnter(hero);
        f.Run(0.1f);
        var foes = Foes(root);
        Assert.Equal(2, foes.Length);
        Assert.Equal(9f, foes.Min(b => b.transform.position.X), 0.25f);
        Assert.Equal(11f, foes.Max(b => b.transform.position.X), 0.25f);
        Assert.False(ambush.boxi!.enabled);
        // one foe beaten and gone: stepping in again brings nobody back
        foes[0].gameObject.SetActive(false);
        // This call does not go through the collider, which is already off, so the ambush itself
        // has to know it has opened.
        ambush.CallTriggerEnter(hero);
        Assert.Single(Foes(root));
    }

    /// <summary>
    /// Each reason is matched as the start of the message. An equal min and max is refused because
    /// the maximum is exclusive and would leave nothing to draw.
    /// </summary>
    [Theory]
    [InlineData("object spawnpoint 3 0 foes=walker count=-1", "spawnpoint: 'count=-1' is outside 0..3")]
    [InlineData("object spawnpoint 3 0 foes=", "spawnpoint: 'foes=' names no foe")]
    [InlineData("object spawnpoint 3 0 foes=walker,dragon", "spawnpoint: 'foes=walker,dragon' 'dragon' is not a foe")]
    [InlineData("object spawnpoint 3 0 foes=coin", "spawnpoint: 'foes=coin' 'coin' is not a foe")]
    [InlineData("object spawnpoint 3 0 foes=walker random=true min=2 max=2", "spawnpoint: 'max=2' must be above 'min=2'")]
    [InlineData("object ambush 6 0 foes=", "ambush: 'foes=' names no foe")]
    [InlineData("object ambush 6 0 foes=,", "ambush: 'foes=,' names no foe")]
    [InlineData("object ambush 6 0", "ambush: 'foes=FOE,FOE'")]
    public void A_spawner_with_a_bad_count_or_no_foes_is_refused_with_its_file_and_line(string line, string reason)
    {
        var e = Assert.Throws<StageFormatException>(() =>
            StageFile.Parse($"stage Castle 1\ngrid 0 -2\n|S....G|\n|######|\nend\n{line}\n", "bad.stage"));
        // The object line is the sixth: stage, grid, two rows and end come before it.
        Assert.StartsWith($"bad.stage:6: {reason}", e.Message);
    }
}
