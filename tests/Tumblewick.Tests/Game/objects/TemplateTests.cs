/*
 * Turns stage-file text into live game objects and checks what the builders made, from single
 * parts up to the physics of a hero standing on them. The first class calls the registered builder
 * of each kind directly, and the two after it go through StageBuilder and then run frames so that
 * real contacts decide the result. Tests that make game objects open a StageObjectFixture first,
 * because its constructor resets the class-wide game state and supplies the engine and assets. The
 * stage root is usually filled while inactive and switched on once complete, and only then do
 * frames run.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Objects;

public class TemplateTests
{
    /// <summary>
    /// With the grid starting at y = -2, the two solid rows fill -2 to 0, so an object at y = 0
    /// stands on the ground. The order of the lines matters: the test indexes the four coin blocks
    /// and compares the coins' worths in this order.
    /// </summary>
    private const string Stage = """
        stage Grass 1
        grid 0 -2
        |..........................|
        |S........................G|
        |##########################|
        |##########################|
        end
        object coin 3.5 1.5 worth=2
        object coinblock 5 3
        object coinblock 6 3 content=super
        object coinblock 7 3 content=heart
        object coinblock 8 0 content=mana
        object brick 9 3
        object coin 9.5 3.5
        object fallblock 11 3 fall=0.5 respawn=2
        object spring 13.5 0 power=30
        object platform 15 3 to=19,3 w=2 speed=2.5 triggered=true
        object pipe 20 0 h=3 down=true exit=60,-10
        object heart 2.5 1.5
        object mana 3.5 2.5
        object star 4.5 5
        object walker 22.5 0 hp=10 right=true
        object spikewall 24 6 to=24,2 w=1 h=2 speed=4 init=1 wait=0.5
        """;

    /// <summary>
    /// Looks up each object's builder by its kind and runs it against a shared context, without
    /// StageBuilder. The root is returned inactive, so the caller has to switch it on before its
    /// parts run.
    /// </summary>
    private static (GameObject root, StageFile file) Build(StageObjectFixture f)
    {
        var s = StageFile.Parse(Stage, "test.stage");
        var root = new GameObject("StageRoot");
        root.SetActive(false);
        var ctx = new StageBuildContext { stage = s, root = root, assets = f.engine.assets };
        foreach (var o in s.objects) StageObjectKinds.Get(o.kind)!(o, ctx);
        return (root, s);
    }

    [Fact]
    public void Every_object_kind_builds_with_its_parts_wired()
    {
        using var f = new StageObjectFixture();
        var (root, _) = Build(f);
        // Activation comes after all the builders have run, and one frame follows so that work
        // done on the first update is finished before anything is read.
        root.SetActive(true);
        f.engine.Tick(StageObjectFixture.Frame);

        var pool = root.transform.Find(ObjectNames.CoinPool)!.gameObject.GetComponent<GemBox>()!;
        // The pool is filled up front with switched-off gems; a gem left active would lie in the
        // stage before any block was hit.
        Assert.Equal(ObjectTemplates.GemPoolSize, pool.gemsToSpawn.Length);
        Assert.All(pool.gemsToSpawn, g => Assert.False(g.activeSelf));

        var blocks = root.GetComponentsInChildren<CoinBlock>();
        Assert.Equal(4, blocks.Count);
        Assert.All(blocks, b => Assert.True(b.trigger != null && b.enemykiller != null && b.spawnPoint != null && b.spawnPointDown != null));
        Assert.All(blocks, b => Assert.Equal(Tags.Block, b.tag));
        // The same kind gives both answers, depending on where it stands: this block is at y = 3,
        // while the mana block is at y = 0.
        Assert.False(blocks[0].isOnGround);
        Assert.True(blocks[3].isOnGround); // stands on the ground row
        Assert.True(blocks[1].isSuperCoin && blocks[1].isCoin);
        // The heart exists from the start but stays switched off inside its block.
        Assert.True(blocks[2].isHeart && blocks[2].content != null && !blocks[2].content.activeSelf);
        Assert.Equal(Tags.BoxKiller, blocks[0].enemykiller!.tag);

        var brick = root.GetComponentInChildren<BrickBlock>()!;
        Assert.Equal(12, brick.gameObject.layer);
        var fall = root.GetComponentInChildren<InstableBlock>()!;
        // fall=0.5 ends up in fallTime and respawn=2 in spawnTime, so swapped parameters would
        // show here.
        Assert.Equal((0.5f, 2f), (fall.fallTime, fall.spawnTime));
        Assert.True(fall.triggi!.beFallblock);
        Assert.Equal(30f, root.GetComponentInChildren<BouncePad>()!.power);
        Assert.Equal(Tags.Bounce, root.GetComponentInChildren<BouncePad>()!.tag);

        var plats = root.GetComponentsInChildren<MovingPlatform>();
        // Platforms and spike walls share the MovingPlatform component, and only isSpikeWall tells
        // them apart. Single throws if there is not exactly one of each.
        var plat = plats.Single(p => !p.isSpikeWall);
        Assert.True(plat.playerTriggered);
        Assert.Equal(new Vector3(19, 3, 0), plat.point2!.position);
        var spike = plats.Single(p => p.isSpikeWall);
        Assert.Equal(Tags.Enemy, spike.tag);

        var zone = root.GetComponentInChildren<UGZone>()!;
        Assert.Equal(Tags.UG, zone.tag);
        Assert.True(zone.aboveGround);
        // exit=60,-10 becomes the position of the zone's exit point. The checkpoint collider there
        // starts disabled.
        Assert.Equal(new Vector3(60, -10, 0), zone.tpExit!.position);
        Assert.False(zone.exitCP!.enabled);
        Assert.Equal(Tags.Checkpoint, zone.exitCP.tag);

        var foe = root.GetComponentInChildren<BoombaScript>()!;
        Assert.Equal(10, foe.currentHP);
        Assert.Equal(Tags.Enemy, foe.tag);
        Assert.Equal(Tags.WeakPoint, foe.wpObj!.tag);
        Assert.True(foe.walki!.facingRight);
        Assert.Equal(ObjectTemplates.DmgPopsPerFoe, foe.dmgPop.Length);
        Assert.False(foe.hpbarObj!.activeSelf);
        // the walker's solid feet do not count as touching it; only the hurt box is tagged
        Assert.NotEqual(Tags.Enemy, foe.boxi!.tag);
        Assert.Equal(Tags.Enemy, foe.boxo!.tag);

        var coins = root.GetComponentsInChildren<CoinScript>();
        // The first coin line says worth=2 and the second gives no worth, so it falls back to 1.
        Assert.Equal(new[] { 2, 1 }, coins.Select(c => c.gemWorth).ToArray());
        Assert.All(coins, c => Assert.Equal(Tags.Coin, c.tag));
        Assert.NotNull(root.GetComponentInChildren<StarScript>());
        Assert.NotNull(root.GetComponentInChildren<AmmoPickup>());
        // The activeSelf test matters because the heart held by the content=heart block is
        // switched off and must not stand in for the loose one.
        Assert.Contains(root.GetComponentsInChildren<HeartScript>(), h => h.isHeart && h.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("object coinblock 5 3 content=gold", "'content=gold' is not one of")]
    [InlineData("object pipe 5 0", "exit=X,Y")]
    [InlineData("object platform 5 3 to=7", "not a point")]
    [InlineData("object fallblock 5 3 fall=0", "must be above 0")]
    public void A_bad_object_line_names_the_file_the_line_and_the_fault(string line, string expected)
    {
        using var f = new StageObjectFixture();
        var text = "stage Grass 1\ngrid 0 0\n|S....G|\n|######|\nend\n" + line + "\n";
        // the reader refuses it, for the game and the checker alike
        var e = Assert.Throws<StageFormatException>(() => StageFile.Parse(text, "bad.stage"));
        Assert.Equal(6, e.line);
        Assert.Equal("bad.stage", e.file);
        Assert.Contains(expected, e.reason);
        // and the kind's builder refuses the same object made without the reader
        var s = StageFile.Parse("stage Grass 1\ngrid 0 0\n|S....G|\n|######|\nend\n", "bad.stage");
        // Splits the line by hand: words[1] is the kind, words[2] and words[3] the position, and
        // the rest are name=value pairs cut at the first equals sign, so 'content=gold' gives the
        // key content and the value gold.
        var words = line.Split(' ');
        // The file name and line number are filled in by hand, because the builder's message has
        // to equal the reader's to the letter.
        var o = new StageObject { kind = words[1], position = new System.Numerics.Vector2(float.Parse(words[2]), float.Parse(words[3])), file = "bad.stage", line = 6 };
        foreach (var w in words.Skip(4)) o.parameters[w[..w.IndexOf('=')]] = w[(w.IndexOf('=') + 1)..];
        var ctx = new StageBuildContext { stage = s, root = new GameObject("StageRoot"), assets = f.engine.assets };
        var b = Assert.Throws<StageFormatException>(() => StageObjectKinds.Get(o.kind)!(o, ctx));
        Assert.Equal(e.Message, b.Message);
    }

    /// <summary>
    /// Takes its cases from the registry, so a newly registered kind is tested without an edit
    /// here.
    /// </summary>
    public static TheoryData<string> KindNames() => new(StageObjectKinds.Names);

    /// <summary>Every row builds from its own defaults: a builder that reads a parameter its row does
    /// not declare, or a default that does not read back, fails here.</summary>
    [Theory]
    [MemberData(nameof(KindNames))]
    public void Every_kind_builds_from_the_defaults_of_its_row(string kind)
    {
        using var f = new StageObjectFixture();
        var row = StageObjectKinds.Row(kind)!;
        // Spells out only the required parameters, leaving the optional ones to their defaults. A
        // required point named exit becomes ' exit=9,1'; other types use the row's own fallback.
        var required = string.Concat(row.parameters.Where(p => p.required).Select(p => $" {p.name}=" + (p.type == ParamType.Point ? "9,1" : p.fallback)));
        // a kind that stands on another gets it (a plant on the top middle of a pipe)
        var company = kind == "plant" ? "object pipe 2 -1 h=2 exit=9,1\n" : "";
        // The ground row fills y = 0 to 1, so an object at (3, 1) stands on it. The companion pipe
        // is written after the tested object, which therefore stays at s.objects[0].
        var s = StageFile.Parse($"stage Grass 1\ngrid 0 0\n|S....G|\n|######|\nend\nobject {kind} 3 1{required}\n{company}", "kind.stage");
        var root = new GameObject("StageRoot");
        var ctx = new StageBuildContext { stage = s, root = root, assets = f.engine.assets };
        var go = StageObjectKinds.Get(kind)!(s.objects[0], ctx);
        Assert.NotNull(go);
    }

    /// <summary>The objects page tells stage authors what the registry holds: every kind, every
    /// parameter with the row's default, the required ones marked; no kind the registry lacks.</summary>
    [Fact]
    public void The_objects_page_lists_every_kind_as_its_row_gives_it()
    {
        // Matches table rows whose first cell is a lower-case name in backticks, and takes the
        // second cell as the parameter text. The pattern lets that cell contain escaped pipes, and
        // ToDictionary throws if a kind is listed twice.
        var rows = File.ReadAllLines(Path.Combine(RepoPaths.Docs, "objects.md"))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\| `([a-z]+)` \| ([^|]*(?:\\\|[^|]*)*) \|"))
            .Where(m => m.Success)
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        // Collects the mismatches instead of stopping at the first, so one run reports them
        // together.
        var faults = new List<string>();
        foreach (var kind in StageObjectKinds.Rows)
        {
            if (!rows.TryGetValue(kind.name, out var documented)) { faults.Add($"{kind.name}: not on the page"); continue; }
            foreach (var p in kind.parameters)
            {
                // The closing backtick is left off so that the page may add text after the
                // default: a fallback of 0.5 for fall is looked up as '`fall=0.5'. Text
                // parameters, and those without a fallback, are matched by name alone.
                var shown = p.fallback != null && p.type != ParamType.Text ? $"`{p.name}={p.fallback}" : $"`{p.name}=";
                if (!documented.Contains(shown)) faults.Add($"{kind.name}: {shown}` missing");
                if (p.required && !documented.Contains("(required)")) faults.Add($"{kind.name}: {p.name} not marked required");
            }
        }
        // The reverse direction: a kind dropped from the registry must leave the page too.
        foreach (var name in rows.Keys) if (!StageObjectKinds.IsKnown(name)) faults.Add($"{name}: on the page but not in the registry");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void The_hero_gets_his_ability_pieces_with_their_tags()
    {
        using var f = new StageObjectFixture();
        var stage = new GameObject("Stage");
        var go = new GameObject(ObjectNames.Player) { tag = Tags.Player };
        go.transform.SetParent(stage.transform, false);
        go.AddComponent<Rigidbody2D>();
        // Adding the component to an active object makes the ability pieces at once; no frame runs
        // before they are checked.
        var pc = go.AddComponent<PlayerControl>();
        Assert.Equal(ObjectTemplates.FireballPoolSize, pc.fireballs.Length);
        // The fireballs hang under the stage, the hero's own parent, so they do not move along
        // with him.
        Assert.All(pc.fireballs, b => { Assert.Equal(Tags.FireBall, b.tag); Assert.False(b.activeSelf); Assert.Same(stage.transform, b.transform.parent); });
        Assert.Equal(Tags.Magnet, pc.magnetObj!.tag);
        Assert.Equal(Tags.EnemyKillerer, pc.stompKiller!.tag);
        Assert.Equal(Tags.Killbox2, pc.boxStomper!.tag);
        Assert.NotNull(pc.shoothere);
    }
}

public class BuiltStageTests
{
    [Fact]
    public void A_bumped_block_knocks_out_the_walker_standing_on_it_through_real_contacts()
    {
        using var f = new StageObjectFixture(5);
        // No hero is created here to set these class-wide damage numbers from the skill levels, so
        // they are given by hand.
        PlayerControl.jumpDm = 5; PlayerControl.stompDmg = 20; PlayerControl.fbDmg = 10;
        // The three blocks fill x = 5 to 8 with their tops at y = 4. The walker lands on the
        // middle one, and speed=0 keeps him there.
        var s = StageFile.Parse("stage Grass 1\ngrid 0 0\n|S...........G|\n|#############|\nend\n"
            + "object coinblock 5 3\nobject coinblock 6 3\nobject coinblock 7 3\nobject walker 6.5 4 speed=0\n", "box.stage");
        var root = new GameObject("StageRoot");
        root.SetActive(false);
        new GameObject(ObjectNames.Hud).AddComponent<HUDScript>().enabled = false;
        StageBuilder.BuildContent(s, root, f.engine.assets);
        root.SetActive(true);
        // 72 frames, enough for the walker to drop onto the blocks and settle.
        f.Run(1.2f);
        var foe = root.GetComponentInChildren<BoombaScript>()!;
        Assert.InRange(foe.transform.position.Y, 4.3f, 4.6f); // standing on the blocks
        var block = root.GetComponentsInChildren<CoinBlock>().Single(b => b.transform.position.X == 6);
        block.trigger!.triggered = true; // the bump from below
        f.Run(0.2f);
        Assert.False(block.canBeTriggered);
        Assert.True(foe.walki!.isDead);
        Assert.True(foe.currentHP <= 0);
    }
}

public class HeroOnObjectsTests
{
    /// <summary>
    /// Builds a road with its surface at y = 2 and a gap from x = 5, so an object placed in the gap
    /// is all that holds the hero up. The skill levels are set before the hero is built, because
    /// PlayerControl reads them when it is created.
    /// </summary>
    private static (GameObject root, GameObject hero) Stage(StageObjectFixture f, string objects, Vector3 heroAt)
    {
        GameMaster.playerHealth = 3; GameMaster.playerMana = 100;
        GameMaster.skillvlFireBall = GameMaster.skillvlMagnet = GameMaster.skillvlStomp = GameMaster.skillvlManaPot = GameMaster.skillvlJumpOn = 1;
        GoalScript.goalReached = false;
        var s = StageFile.Parse("stage Grass 1\ngrid 0 0\n|S.............................G|\n|#####.....................######|\n|#####.....................######|\nend\n" + objects, "hero.stage");
        var root = new GameObject("StageRoot");
        root.SetActive(false);
        StageBuilder.BuildContent(s, root, f.engine.assets);
        root.SetActive(true);
        var hero = PlayerTemplate.Build(heroAt, f.engine.assets);
        return (root, hero);
    }

    [Fact]
    public void Standing_on_a_falling_block_drops_it_and_the_hero_with_it()
    {
        using var f = new StageObjectFixture(4);
        // The block's top is at y = 2, so the hero drops 0.3 onto its middle.
        var (root, hero) = Stage(f, "object fallblock 10 1 fall=0.5 respawn=1\n", new Vector3(10.5f, 2.3f, 0));
        var block = root.GetComponentInChildren<InstableBlock>()!;
        f.Run(0.3f);
        Assert.InRange(hero.transform.position.Y, 1.9f, 2.1f); // standing on it
        // The block is already set off, but its 0.5 s wait is not over, so it still carries him.
        Assert.False(block.canTrig);
        f.Run(1.2f);
        Assert.True(hero.transform.position.Y < 0.5f, $"the hero is at {hero.transform.position}");
        Assert.True(block.transform.position.Y < 1f);
        // and it comes back where it was
        Assert.True(f.RunUntil(() => block.canTrig, 3f) > 0);
        // An exact comparison: the block must return to its starting point, not merely near it.
        Assert.Equal(new Vector3(10, 1, 0), block.transform.position);
    }

    [Fact]
    public void A_platform_carries_the_hero_standing_on_it()
    {
        using var f = new StageObjectFixture(4);
        // Three wide from x = 7, the platform has its middle at 8.5, where the hero is dropped.
        var (root, hero) = Stage(f, "object platform 7 1 to=20,1 w=3 speed=3\n", new Vector3(8.5f, 1.3f, 0));
        var plat = root.GetComponentInChildren<MovingPlatform>()!;
        f.Run(0.3f);
        Assert.True(plat.playerIsOn);
        Assert.Same(plat.transform, hero.transform.parent);
        // Taken once he has settled, so that the later comparison shows drift against the platform
        // rather than where he landed.
        float dx = plat.transform.position.X - hero.transform.position.X;
        f.Run(2f);
        // At speed 3, the 2.3 s run so far covers at most 6.9, from 7 to 13.9; the limit of 12
        // leaves some slack.
        Assert.True(plat.transform.position.X > 12f);
        Assert.InRange(plat.transform.position.X - hero.transform.position.X, dx - 0.2f, dx + 0.2f);
        Assert.InRange(hero.transform.position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void A_spring_pad_throws_the_hero_up()
    {
        using var f = new StageObjectFixture(4);
        var (_, hero) = Stage(f, "object spring 2.5 2 power=30\n", new Vector3(2.5f, 2.6f, 0));
        float top = 0;
        // Ticks frame by frame to keep the highest point, since he may be falling again when the
        // second is over. A top of 6 is 4 above the road.
        for (int i = 0; i < 60; i++) { f.engine.Tick(StageObjectFixture.Frame); top = MathF.Max(top, hero.transform.position.Y); }
        Assert.True(top > 6f, $"the hero rose to {top}");
    }
}
