using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game.Stages;

/// <summary>Builds the scene objects of a parsed stage under its (inactive) stage root.</summary>
public static partial class StageBuilder
{
    public static GameObject MakeCheckpoint(Vector2 at, StageBuildContext c)
    {
        var go = new GameObject("Checkpoint") { tag = Tags.Checkpoint };
        go.transform.SetParent(c.root.transform, false);
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var col = go.AddComponent<BoxCollider2D>();
        col.isTrigger = true;
        col.size = new Vector2(1f, 3f);
        col.offset = new Vector2(0, 1.5f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = c.assets.Sprite("obj/checkpoint_down");
        sr.sortingOrder = 2;
        go.AddComponent<Animator>().controller = CheckpointController(c.assets);
        go.AddComponent<AudioSource>().clip = c.assets.Clip("sfx/checkpoint");
        go.AddComponent<Checkpoint>();
        return go;
    }

    /// <summary>The drawn frames PREFIX0, PREFIX1, ... that exist (a placeholder when none does).</summary>
    private static Sprite[] Frames(AssetLibrary assets, string prefix, int count)
    {
        var l = new List<Sprite>();
        for (int i = 0; i < count; i++) if (assets.TrySprite(prefix + i) is { } f) l.Add(f);
        if (l.Count == 0) l.Add(assets.Sprite(prefix + "0"));
        return l.ToArray();
    }

    /// <summary>A checkpoint stands lowered; "rise" raises its flag, which then waves.</summary>
    private static AnimatorController CheckpointController(AssetLibrary assets) => new AnimatorController("checkpoint")
        .Trigger("rise")
        .State("down", new AnimationClip("down").Sprites(0.1f, "", assets.Sprite("obj/checkpoint_down")))
        .State("rise", new AnimationClip("rise").Sprites(0.08f, "", Frames(assets, "obj/checkpoint_", 5)))
        .State("on", new AnimationClip("on", loop: true).Sprites(0.15f, "", Frames(assets, "obj/checkpoint_on_", 3)))
        .Transition("down", "rise", t => t.Trigger("rise"))
        .Transition("rise", "on", t => t.ExitTime(1f));

    public static GameObject MakeSign(StageObject o, StageBuildContext c)
    {
        var go = new GameObject("Sign");
        go.transform.SetParent(c.root.transform, false);
        go.transform.position = new Vector3(o.position.X, o.position.Y, 0.1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = c.assets.TrySprite("obj/sign_" + o.Text("icon")) ?? c.assets.Sprite($"tiles/{WorldScenes.FolderOf(c.stage.world)}/sign");
        sr.sortingOrder = -2;
        return go;
    }
}

public static partial class StageBuilder
{
    /// <summary>The ground layer: landing, wall and ledge tests look for it.</summary>
    public const int GroundLayer = GameLayers.Ground;

    /// <summary>Pooled sequences made ready with a stage: falling blocks, bumped blocks, foe charges and hit recoveries running at once.</summary>
    public const int SequencesReserved = 32;
    /// <summary>Foe removals made ready with a stage: foes beaten at about the same time.</summary>
    public const int RemovalsReserved = 16;

    /// <summary>Builds tiles, fall zones, decorations, checkpoints, the goal and every object of the stage under <paramref name="root"/>.</summary>

    public static GoalScript BuildContent(StageFile s, GameObject root, AssetLibrary assets)
    {
        var ctx = new StageBuildContext { stage = s, root = root, assets = assets };
        StageBounds.floor = s.bands.Min(b => b.origin.Y) - StageBounds.Margin;
        var tiles = new GameObject("Tiles");
        tiles.transform.SetParent(root.transform, false);
        BuildTiles(s, tiles.transform, assets);

        foreach (var fz in FallZones(s))
        {
            var z = new GameObject("FallZone") { tag = Tags.FallZone };
            z.transform.SetParent(root.transform, false);
            z.transform.position = new Vector3(fz.x + fz.width / 2, fz.y, 0);
            var c = z.AddComponent<BoxCollider2D>();
            c.isTrigger = true;
            c.size = new Vector2(fz.width, fz.height);
            c.offset = new Vector2(0, fz.height / 2);
        }

        BuildDecos(s, root.transform, assets);

        foreach (var cp in s.checkpoints) MakeCheckpoint(cp, ctx);

        foreach (var o in s.objects)
        {
            var b = StageObjectKinds.Get(o.kind) ?? throw new StageFormatException(s.file, o.line, $"unknown object kind '{o.kind}'");
            b(o, ctx);
        }

        var goal = MakeGoal(s, ctx);
        // every animation state of the stage is bound now, so a foe's first stomp or a block's
        // first bump in play builds no cache
        ReadyAhead.AnimatorStates(root);
        StepSequence.Reserve(SequencesReserved);
        FoeRemoval.Reserve(RemovalsReserved);
        return goal;
    }

    /// <summary>The tiles of every grid of <paramref name="s"/> under <paramref name="parent"/>, at their places relative to it.</summary>
    public static void BuildTiles(StageFile s, Transform parent, AssetLibrary assets)
    {
        // the floor under a quicksand pool is covered: plain earth, no grassy top under the sand
        var sand = new HashSet<(int, int)>();
        StageReach.AddSandCells(s, sand);
        foreach (var band in s.bands) BuildBand(s, band, parent, assets, sand);
    }

    /// <summary>The decorations of <paramref name="s"/> under <paramref name="parent"/>.</summary>
    public static void BuildDecos(StageFile s, Transform parent, AssetLibrary assets)
    {
        foreach (var d in s.decos)
        {
            var go = new GameObject("Deco");
            go.transform.SetParent(parent, false);
            go.transform.localPosition = new Vector3(d.position.X, d.position.Y, d.z);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = assets.Sprite(d.sprite);
            sr.sortingOrder = d.order;
        }
    }

    /// <summary>The stage's fall zones: the ones the file gives, and unless it says 'fallzone none', one under each grid.</summary>
    public static List<Rect> FallZones(StageFile s)
    {
        var list = new List<Rect>();
        foreach (var f in s.fallZones) list.Add(f.area);
        if (s.autoFallZone)
            foreach (var b in s.bands)
                list.Add(new Rect(b.origin.X - 8, b.origin.Y - 5, b.width + 16, 2.5f));
        return list;
    }

    /// <summary>The stage's lower bound: the bottom of its lowest fall zone, else of its lowest grid.
    /// A body that fell out of the stage comes to rest here.</summary>
    public static float LowerBound(StageFile s)
    {
        float low = float.PositiveInfinity;
        foreach (var z in FallZones(s)) low = MathF.Min(low, z.y);
        foreach (var b in s.bands) low = MathF.Min(low, b.origin.Y);
        return float.IsPositiveInfinity(low) ? 0f : low;
    }

    private static void BuildBand(StageFile s, StageBand band, Transform parent, AssetLibrary assets, HashSet<(int, int)> sand)
    {
        int w = band.width, h = band.height;
        bool Solid(int c, int r) => s.legend.TryGetValue(band.At(c, r), out var d) && d.kind == TileKind.Solid;
        var used = new bool[w, h];
        var ox = band.origin.X; var oy = band.origin.Y;
        Dictionary<char, List<SpriteRenderer?>>? looping = null;
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                char ch = band.At(c, r);
                if (!s.legend.TryGetValue(ch, out var def)) continue;
                var t = new GameObject(def.kind == TileKind.Solid ? "Tile" : "TileDeco");
                t.transform.SetParent(parent, false);
                var sr = t.AddComponent<SpriteRenderer>();
                if (def.kind == TileKind.Solid)
                {
                    // solid tiles have their pivot at the bottom-left corner
                    t.transform.position = new Vector3(ox + c, oy + r, 0);
                    bool covered = Solid(c, r + 1) || sand.Contains(((int)ox + c, (int)oy + r + 1));
                    sr.sprite = SolidLook(def.sprite, Solid(c - 1, r), Solid(c + 1, r), covered, c + r, assets);
                    sr.sortingOrder = 0;
                }
                else
                {
                    t.transform.position = new Vector3(ox + c + 0.5f, oy + r, 0.05f);
                    sr.sortingOrder = -1;
                    if (assets.Animation(def.sprite) is { } anim)
                    {
                        // a looping decoration (a torch's flame): all of its kind in the band play in step
                        sr.sprite = anim.frames[0];
                        looping ??= new Dictionary<char, List<SpriteRenderer?>>();
                        if (!looping.TryGetValue(ch, out var set)) looping[ch] = set = new List<SpriteRenderer?>();
                        set.Add(sr);
                    }
                    else sr.sprite = assets.Sprite(def.sprite);
                }
            }
        if (looping != null)
            foreach (var (ch, set) in looping)
            {
                var holder = new GameObject("Loop " + s.legend[ch].sprite);
                holder.transform.SetParent(parent, false);
                var loop = holder.AddComponent<SpriteLoop>();
                loop.clip = assets.Animation(s.legend[ch].sprite);
                loop.renderers = set.ToArray();
            }
        // Colliders: greedy rectangles over the solid tiles, so the hero slides along long floors without seams.
        for (int r = h - 1; r >= 0; r--)
            for (int c = 0; c < w; c++)
            {
                if (used[c, r] || !Solid(c, r)) continue;
                int c1 = c;
                while (c1 + 1 < w && !used[c1 + 1, r] && Solid(c1 + 1, r)) c1++;
                int r0 = r;
                while (r0 - 1 >= 0)
                {
                    bool full = true;
                    for (int k = c; k <= c1 && full; k++) if (used[k, r0 - 1] || !Solid(k, r0 - 1)) full = false;
                    // keep the edges of a wider row below separate
                    if (full && ((c > 0 && Solid(c - 1, r0 - 1) && !used[c - 1, r0 - 1]) || (c1 + 1 < w && Solid(c1 + 1, r0 - 1) && !used[c1 + 1, r0 - 1]))) full = false;
                    if (!full) break;
                    r0--;
                }
                for (int rr = r0; rr <= r; rr++) for (int k = c; k <= c1; k++) used[k, rr] = true;
                var g = new GameObject("Ground") { tag = Tags.Ground, layer = GroundLayer };
                g.transform.SetParent(parent, false);
                float gw = c1 - c + 1, gh = r - r0 + 1;
                g.transform.position = new Vector3(ox + c + gw / 2, oy + r0, 0);
                var col = g.AddComponent<BoxCollider2D>();
                col.size = new Vector2(gw, gh);
                col.offset = new Vector2(0, gh / 2);
            }
    }

    /// <summary>Picks the tile picture by its open sides: a grassy top with its corners, plain sides, or fill.</summary>
    private static Sprite SolidLook(string baseName, bool left, bool right, bool above, int seed, AssetLibrary assets)
    {
        string v;
        if (baseName.EndsWith("platform", StringComparison.Ordinal))
            v = !left && !right ? "_single" : !left ? "_left" : !right ? "_right" : "_mid";
        else if (!above) v = !left && !right ? "_top_single" : !left ? "_top_left" : !right ? "_top_right" : "_top";
        else v = !left ? "_left" : !right ? "_right" : (seed % 3 == 0 ? "_1" : "");
        return assets.TrySprite(baseName + v) ?? (!above ? assets.TrySprite(baseName + "_top") : null) ?? assets.Sprite(baseName);
    }

    public static GoalScript MakeGoal(StageFile s, StageBuildContext c)
    {
        var at = s.goal!.Value;
        var go = new GameObject("Goal");
        go.transform.SetParent(c.root.transform, false);
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var area = StageReach.GoalTrigger(at);
        var col = go.AddComponent<BoxCollider2D>();
        col.isTrigger = true;
        col.size = new Vector2(area.width, area.height);
        col.offset = new Vector2(0, area.height / 2);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = c.assets.Sprite("obj/goal_0");
        sr.sortingOrder = 3;
        go.AddComponent<Animator>().controller = new AnimatorController("goal")
            .State("wave", new AnimationClip("wave", loop: true).Sprites(0.15f, "", Frames(c.assets, "obj/goal_", 3)));
        go.AddComponent<AudioSource>().clip = c.assets.Clip("sfx/goal");
        var fx = go.AddComponent<ParticleSystem>();
        fx.sprite = c.assets.TrySprite("fx/sparkle_0");
        fx.burstCount = 24;
        fx.speed = 4f;
        fx.lifetime = 1f;
        var goal = new GoalScript { levelID = s.levelID, funnelThis = s.funnelThis, partfx = fx };
        go.AddComponent(goal);
        return goal;
    }
}
