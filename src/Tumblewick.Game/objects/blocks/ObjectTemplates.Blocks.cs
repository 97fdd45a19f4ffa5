using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>
    /// The trigger zone of a block: the whole block and a little below it, narrower than the block
    /// so walking past its side does not count, so a head from below, a stomp box from above and a
    /// fireball from the side all meet it.
    /// </summary>
    private static BlockTrigger BlockZone(GameObject block)
    {
        var z = Make("Trigger", block.transform, Vector2.Zero);
        Box(z, new Vector2(0.9f, 1.2f), new Vector2(0.5f, 0.45f), trigger: true);
        return z.AddComponent<BlockTrigger>();
    }

    /// <summary>The short-lived kill box on top of a block (tag "BoxKiller"): a box hit on foes standing there.</summary>
    private static GameObject KillBox(GameObject block)
    {
        var k = Make("EnemyKiller", block.transform, Vector2.Zero, Tags.BoxKiller);
        // from the block's top up to the head of a walker standing there, where its weak point is
        Box(k, new Vector2(1.1f, 1.2f), new Vector2(0.5f, 1.6f), trigger: true);
        k.SetActive(false);
        return k;
    }

    /// <summary>The solid part of a block: a 1 × 1 tile on the ground layer tagged "Block"; (x, y) is its lower-left corner.</summary>
    private static GameObject BlockBody(string name, Transform parent, Vector2 at, out BoxCollider2D box)
    {
        var go = Make(name, parent, at, Tags.Block, GroundLayer);
        Body(go, RigidbodyType2D.Static, 0);
        box = Box(go, Vector2.One, new Vector2(0.5f, 0.5f));
        return go;
    }

    /// <summary>The "Pop" look: the knocked frames when the art has them, the sprite jumping up and
    /// settling; "Pop2" squashes it down; both end on the used block. Block sprites have their pivot
    /// at the bottom-left corner, like tiles.</summary>
    private static AnimationClip BumpClip(AssetLibrary assets, string name, string popAnim, float dy, Sprite empty)
    {
        var c = new AnimationClip(name);
        if (dy > 0 && assets.HasAnimation(popAnim)) c.Sprites(assets.Animation(popAnim)!, "Sprite");
        else c.LocalPosition("Sprite", Interpolation.Linear, (0f, Vector2.Zero), (0.08f, new Vector2(0, dy)), (0.18f, Vector2.Zero));
        float end = MathF.Max(c.length, 0.2f);
        return c.Sprites("Sprite", (end, empty)).Length(end + 0.05f);
    }

    public enum BlockContent { Coins, SuperCoins, Heart, Mana, Empty }

    /// <summary>
    /// A coin block with (x, y) its lower-left corner. It holds coins (1 to 3 drawn at the start, 6
    /// for a super block), a heart or a mana bottle; <paramref name="onGround"/> tells that nothing
    /// can come out below it.
    /// </summary>
    public static GameObject CoinBlockAt(Transform parent, AssetLibrary assets, Vector2 at, BlockContent content, bool onGround)
    {
        var go = BlockBody("CoinBlock", parent, at, out _);
        go.SetActive(false);
        bool super = content == BlockContent.SuperCoins;
        var spriteGo = Make("Sprite", go.transform, Vector2.Zero);
        Sprite(spriteGo, assets, super ? "obj/superblock_0" : "obj/coinblock_0", order: 5);
        var b = go.AddComponent<CoinBlock>();
        b.trigger = BlockZone(go);
        b.enemykiller = KillBox(go);
        b.spawnPoint = Make("SpawnPoint", go.transform, new Vector2(0.5f, 1.3f)).transform;
        b.spawnPointDown = Make("SpawnPointDown", go.transform, new Vector2(0.5f, -0.4f)).transform;
        b.isOnGround = onGround;
        b.isCoin = content is BlockContent.Coins or BlockContent.SuperCoins;
        b.isSuperCoin = super;
        b.isHeart = content == BlockContent.Heart;
        b.isAmmo = content == BlockContent.Mana;
        if (b.isHeart || b.isAmmo)
            b.content = Heart(go.transform, assets, new Vector2(0.5f, 0.5f), b.isHeart ? HeartKind.Heart : HeartKind.Mana, active: false);
        var empty = assets.Sprite(super ? "obj/superblock_empty" : "obj/coinblock_empty");
        string pop = super ? "obj/superblock_pop" : "obj/coinblock_pop";
        b.anim = Animate(go, new AnimatorController("coinblock").Bool("super").Trigger("Pop").Trigger("Pop2")
            .State("full", SpriteClip(assets, "obj/coinblock", "obj/coinblock_0", loop: true, path: "Sprite"))
            .State("superfull", SpriteClip(assets, "obj/superblock", "obj/superblock_0", loop: true, path: "Sprite"))
            .State("Pop", BumpClip(assets, "Pop", pop, 0.3f, empty))
            .State("Pop2", BumpClip(assets, "Pop2", pop, -0.15f, empty))
            .Transition("full", "superfull", t => t.Bool("super", true))
            .AnyState("Pop", t => t.Trigger("Pop"))
            .AnyState("Pop2", t => t.Trigger("Pop2")));
        go.SetActive(true);
        return go;
    }

    /// <summary>A breakable brick with (x, y) its lower-left corner.</summary>
    public static GameObject Brick(Transform parent, AssetLibrary assets, Vector2 at)
    {
        var go = BlockBody("Brick", parent, at, out var box);
        go.SetActive(false);
        var spriteGo = Make("Sprite", go.transform, Vector2.Zero);
        Sprite(spriteGo, assets, "obj/brick", order: 5);
        var b = go.AddComponent<BrickBlock>();
        b.boxi = box;
        b.trigger = BlockZone(go);
        b.enemykiller = KillBox(go);
        // Four bits that fly apart when it breaks.
        var bits = Make("Bits", go.transform, new Vector2(0.5f, 0.5f));
        bits.SetActive(false);
        var bitSprite = assets.Sprite("obj/brick_bit");
        for (int i = 0; i < 4; i++)
        {
            var bit = Make("Bit" + i, bits.transform, new Vector2(i % 2 == 0 ? -0.25f : 0.25f, i < 2 ? 0.25f : -0.25f));
            bit.AddComponent<SpriteRenderer>().sprite = bitSprite;
        }
        AnimationClip Break(string name, float lift)
        {
            var c = new AnimationClip(name)
                .Active("Sprite", (0f, false))
                .Active("Bits", (0f, true));
            for (int i = 0; i < 4; i++)
            {
                float sx = i % 2 == 0 ? -1f : 1f, sy = i < 2 ? 1f : 0.3f;
                var from = new Vector2(0.25f * sx, i < 2 ? 0.25f : -0.25f);
                c.LocalPosition("Bits/Bit" + i, Interpolation.Linear,
                    (0f, from), (0.35f, from + new Vector2(sx * 0.8f, (sy + lift) * 1.2f)), (1f, from + new Vector2(sx * 1.6f, -3f)));
            }
            return c.Active("Bits", (1.1f, false)).Length(1.2f);
        }
        b.anim = Animate(go, new AnimatorController("brick").Trigger("Pop").Trigger("Pop2")
            .State("whole")
            .State("Pop", Break("Pop", 0.6f))
            .State("Pop2", Break("Pop2", 0f))
            .AnyState("Pop", t => t.Trigger("Pop"))
            .AnyState("Pop2", t => t.Trigger("Pop2")));
        go.SetActive(true);
        return go;
    }

    /// <summary>A falling block with (x, y) its lower-left corner: shakes when stepped on, drops, comes back.</summary>
    public static GameObject FallingBlock(Transform parent, AssetLibrary assets, Vector2 at, float fallTime = 1f, float spawnTime = 3f)
    {
        var go = Make("FallingBlock", parent, at, Tags.Block, GroundLayer);
        go.SetActive(false);
        var body = Body(go, RigidbodyType2D.Kinematic, 2f);
        var spriteGo = Make("Sprite", go.transform, Vector2.Zero);
        Sprite(spriteGo, assets, "obj/fallblock", order: 5);
        var f = go.AddComponent<InstableBlock>();
        f.rigi = body;
        f.fallTime = fallTime;
        f.spawnTime = spawnTime;
        f.boxi = Box(go, Vector2.One, new Vector2(0.5f, 0.5f));
        f.boxo = Box(go, new Vector2(0.96f, 0.2f), new Vector2(0.5f, 0.9f));
        var step = Make("StepSensor", go.transform, Vector2.Zero);
        Box(step, new Vector2(0.9f, 0.3f), new Vector2(0.5f, 1.1f), trigger: true);
        f.triggi = step.AddComponent<BlockTrigger>();
        f.triggi.beFallblock = true;
        f.anim = Animate(go, SharedController(assets, "fallblock", FallingBlockController));
        go.SetActive(true);
        return go;
    }

    /// <summary>A falling block rests, shakes while it is about to drop and grows back in when it returns.</summary>
    private static AnimatorController FallingBlockController(AssetLibrary assets)
    {
        var shake = SpriteClip(assets, "obj/fallblock_shake", "obj/fallblock", loop: true, path: "Sprite")
            .LocalPosition("Sprite", Interpolation.Step,
                (0f, new Vector2(-0.05f, 0)), (0.05f, new Vector2(0.05f, 0)), (0.1f, new Vector2(-0.05f, 0)));
        shake.loop = true;
        var spawn = new AnimationClip("spawn")
            .Sprites("Sprite", (0f, assets.Sprite("obj/fallblock")))
            .LocalPosition("Sprite", Interpolation.Linear, (0f, new Vector2(0.4f, 0.4f)), (0.25f, Vector2.Zero))
            .LocalScale("Sprite", Interpolation.Linear, (0f, new Vector2(0.2f, 0.2f)), (0.25f, Vector2.One))
            .Length(0.3f);
        return new AnimatorController("fallblock").Trigger("shake").Trigger("spawn")
            .State("rest")
            .State("shake", shake)
            .State("spawn", spawn)
            .AnyState("shake", t => t.Trigger("shake"))
            .AnyState("spawn", t => t.Trigger("spawn"))
            .Transition("spawn", "rest", t => t.ExitTime(1f));
    }

    /// <summary>A spring pad standing on (x, y), tagged "Bounce"; <paramref name="power"/> is the launch speed.</summary>
    public static GameObject SpringPad(Transform parent, AssetLibrary assets, Vector2 at, float power)
    {
        var go = Make("BouncePad", parent, at, Tags.Bounce);
        go.SetActive(false);
        Body(go, RigidbodyType2D.Static, 0);
        Box(go, new Vector2(0.9f, 0.5f), new Vector2(0, 0.25f), trigger: true);
        var spriteGo = Make("Sprite", go.transform, Vector2.Zero);
        Sprite(spriteGo, assets, "obj/spring_0", order: 4);
        var pad = go.AddComponent<BouncePad>();
        pad.power = power;
        pad.anim = Animate(go, new AnimatorController("spring").Trigger("Bounce")
            .State("idle", SpriteClip(assets, "obj/spring_idle", "obj/spring_0", loop: false, path: "Sprite"))
            .State("Bounce", SpriteClip(assets, "obj/spring", "obj/spring_0", loop: false, path: "Sprite")
                .LocalScale("Sprite", Interpolation.Linear, (0f, new Vector2(1f, 0.6f)), (0.1f, new Vector2(1f, 1.3f)), (0.25f, Vector2.One)))
            .AnyState("Bounce", t => t.Trigger("Bounce").AllowSelf())
            .Transition("Bounce", "idle", t => t.ExitTime(1f)));
        go.SetActive(true);
        return go;
    }

    /// <summary>The short popup shown where a fireball charge comes back; it removes itself after 2 s.</summary>
    public static GameObject AmmoOutPopup(Transform parent, AssetLibrary assets, Vector2 at)
    {
        var go = Make("AmmoOut", parent, at);
        go.SetActive(false);
        Look(go, assets, "obj/mana", 20, 0.75f);
        go.AddComponent<AudioSource>().clip = assets.Clip("sfx/mana");
        var a = go.AddComponent<AmmoOutBlock>();
        a.pFx = Particles(go, assets, "Sparkle", "fx/sparkle", Vector2.Zero, 6, 1.5f, new Color(0.5f, 0.7f, 1f));
        a.anim = Animate(go, new AnimatorController("ammoout").Trigger("pu")
            .State("idle")
            .State("pu", PickUpClip(0.75f))
            .AnyState("pu", t => t.Trigger("pu")));
        go.SetActive(true);
        return go;
    }
}
