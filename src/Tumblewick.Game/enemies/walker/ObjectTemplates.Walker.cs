using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>The walker's look in a world: the Winter one wears snow ("foe/snowwalker_*").</summary>
    public static string WalkerLook(string worldId) => worldId == "Winter" ? "foe/snowwalker_" : "foe/walker_";

    /// <summary>Height of a walker's body centre above its feet.</summary>
    public const float WalkerCentre = 0.45f;
    /// <summary>The walker's solid feet (a circle round the body centre) and its hurt box.</summary>
    private const float WalkerFeetRadius = 0.42f;
    private static readonly Vector2 WalkerHurtSize = new(0.8f, 0.75f), WalkerHurtOffset = new(0, 0.05f);

    /// <summary>Where a walker standing on <paramref name="feet"/> has its body: the feet circle and the hurt box together.</summary>
    public static Rect WalkerBody(Vector2 feet)
        => FeetAndHurtBox(feet, WalkerCentre, WalkerFeetRadius, WalkerHurtSize, WalkerHurtOffset);

    /// <summary>
    /// The walking of a foe on legs: an <see cref="EnemyWalker"/> turning <paramref name="spriteGo"/>, with its
    /// sensor ends in the sprite's frame, drawn facing right: below the feet, ahead at the middle
    /// (<paramref name="wallAhead"/>), and ahead below the floor line; so a turn moves them to the new front.
    /// </summary>
    internal static EnemyWalker Legs(GameObject go, GameObject spriteGo, float speed, bool facingRight, bool useEdges, float wallAhead)
    {
        var walker = go.AddComponent<EnemyWalker>();
        walker.walkSpeed = speed;
        walker.facingRight = facingRight;
        walker.useEdgeDetection = useEdges;
        walker.spriteTrans = spriteGo.transform;
        walker.groundSensor = Make("GroundSensor", spriteGo.transform, new Vector2(0, -0.65f)).transform;
        walker.wallSensor = Make("WallSensor", spriteGo.transform, new Vector2(wallAhead, 0f)).transform;
        walker.edgeSensor = Make("EdgeSensor", spriteGo.transform, new Vector2(0.55f, -0.75f)).transform;
        return walker;
    }

    /// <summary>
    /// The common walking foe standing on (x, y): body, hurt box, weak point on its head, walker
    /// sensors under the sprite (so a turn moves them to the new front), loot, a health bar shown
    /// from the first hit and a small pool of damage pop-ups beside it.
    /// </summary>
    public static GameObject Walker(Transform parent, AssetLibrary assets, Vector2 feet, int hp = 5, float speed = 1.5f,
        bool facingRight = false, bool useEdges = true, int score = 10, int counterSlot = 0, int enemyType = 0,
        // look: the front of the foe's sprite names (look + "walk", "hit", "die", "flat")
        float recoveryDelay = 0.6f, float stopSpeed = 1.5f, string look = "foe/walker_",
        Func<AnimatorController, AnimatorController>? moreAnim = null)
    {
        var go = Make("Walker", parent, feet + new Vector2(0, WalkerCentre), Tags.Enemy);
        go.SetActive(false);
        var body = Body(go, RigidbodyType2D.Dynamic, 3f);
        // The solid feet sit on an untagged child: only the hurt box counts as touching the foe.
        var feetGo = Make("Feet", go.transform, Vector2.Zero, GameObject.Untagged, FoeLayer);
        var boxi = Circle(feetGo, WalkerFeetRadius, trigger: false);
        var boxo = Box(go, WalkerHurtSize, WalkerHurtOffset, trigger: true);

        var spriteGo = Make("Sprite", go.transform, Vector2.Zero);
        spriteGo.transform.localScale = new Vector3(facingRight ? 1 : -1, 1, 1);
        // the picture's pivot is at the feet, below the body's middle
        string still = assets.TrySprite(look + "walk_0") != null ? look + "walk_0" : look + "0";
        Sprite(Make("Look", spriteGo.transform, new Vector2(0, -WalkerCentre)), assets, still, order: 6);
        DropShadow(go, assets, 1f, WalkerCentre);
        var walker = Legs(go, spriteGo, speed, facingRight, useEdges, wallAhead: 0.6f);

        // The weak point covers the head and reaches half a tile into it: a hero falling at full
        // speed (about 0.6 a physics step) cannot pass through it and his feet's box in one step.
        var wp = WeakPoint(go, assets, new Vector2(0, 0.3f), new Vector2(0.7f, 0.5f));

        var loot = go.AddComponent<EnemyLoot>();
        var audi = go.AddComponent<AudioSource>();
        audi.clip = assets.Clip("sfx/foehit");

        var b = go.AddComponent<BoombaScript>();
        b.scoreValue = score;
        b.counterSlot = counterSlot;
        b.wp = wp; b.wpObj = wp.gameObject; b.walki = walker;
        wp.hurtBox = boxo;
        b.boxi = boxi; b.boxo = boxo;
        b.eRigi = body; b.eAudi = audi; b.looti = loot;
        b.enemyType = enemyType;
        b.currentHP = hp;
        b.recoveryDelay = recoveryDelay;
        b.stopSpeed = stopSpeed;

        (b.hpbarObj, b.hpBar) = HealthBar(go, assets, 0.85f);
        b.dmgPop = DamagePops(parent, go, 0.9f);

        var walk = SpriteClip(assets, look + "walk", still, loop: true, path: "Sprite/Look");
        var hit = SpriteClip(assets, look + "hit", look + "hit_0", loop: false, path: "Sprite/Look").Length(0.4f);
        // a look without a flattened picture sinks its defeated one into the ground instead
        var squash = (assets.TrySprite(look + "flat_0") != null
                ? SpriteClip(assets, look + "flat", look + "flat_0", loop: false, path: "Sprite/Look")
                : SpriteClip(assets, look + "die", look + "die_0", loop: false, path: "Sprite/Look")
                    .LocalScale("Sprite/Look", Interpolation.Linear, (0f, Vector2.One), (0.15f, new Vector2(1.2f, 0.5f))))
            .Colour("Sprite/Look", Interpolation.Linear, (1.4f, Color.White), (2f, new Color(1, 1, 1, 0)));
        var burn = SpriteClip(assets, look + "die", look + "die_0", loop: false, path: "Sprite/Look")
            .Colour("Sprite/Look", Interpolation.Linear, (0f, new Color(1f, 0.5f, 0.3f)), (1.8f, new Color(0.3f, 0.1f, 0.1f, 0.6f)))
            .Rotation("Sprite/Look", Interpolation.Linear, (0f, 0f), (0.5f, 180f));
        // a cannon foe stomped to death breaks apart where it stands
        var breakUp = SpriteClip(assets, look + "die", look + "die_0", loop: false, path: "Sprite/Look")
            .Colour("Sprite/Look", Interpolation.Linear, (1.4f, Color.White), (2f, new Color(1, 1, 1, 0)));
        var controller = new AnimatorController("walker")
            .Trigger("FHit").Trigger("PHit").Trigger("Fdie").Trigger("Pdie").Trigger("PdieCannon").Int("EType")
            .State("walk", walk)
            .State("hit", hit)
            .State("Fdie", burn)
            .State("Pdie", squash)
            .State("PdieCannon", breakUp)
            .AnyState("hit", t => t.Trigger("FHit").AllowSelf())
            .AnyState("hit", t => t.Trigger("PHit").AllowSelf())
            .AnyState("Fdie", t => t.Trigger("Fdie"))
            .AnyState("Pdie", t => t.Trigger("Pdie"))
            .AnyState("PdieCannon", t => t.Trigger("PdieCannon"))
            .Transition("hit", "walk", t => t.ExitTime(1f));
        b.anim = Animate(go, moreAnim != null ? moreAnim(controller) : controller);
        go.SetActive(true);
        return go;
    }
}
