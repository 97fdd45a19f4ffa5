using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>Height of a mummy's body centre above its feet.</summary>
    public const float MummyCentre = 0.7f;
    /// <summary>The mummy's solid body box (round its centre) and the half width of its hurt box.</summary>
    private static readonly Vector2 MummyBodySize = new(0.7f, 1.38f);
    private const float MummyHurtHalf = 0.4f;

    /// <summary>Where a mummy standing on <paramref name="feet"/> has its body: the body box and the hurt box together.</summary>
    public static Rect MummyBody(Vector2 feet)
    {
        float half = MathF.Max(MummyBodySize.X / 2, MummyHurtHalf);
        return new Rect(feet.X - half, feet.Y + MummyCentre - MummyBodySize.Y / 2, 2 * half, MummyBodySize.Y);
    }

    /// <summary>A mummy's body is heavy, and drag (the ground has no friction) ends each hop about a tile and a half ahead.</summary>
    public const float MummyMass = 3f, MummyDrag = 2.5f;

    /// <summary>
    /// The hopping mummy standing on (x, y): a heavy body on the foe layer, a polygon hurt box, a
    /// ground sensor under its feet, a wall sensor ahead under the sprite (so a turn moves it to
    /// the new front), the weak point on its head, loot, a health bar and damage pop-ups.
    /// </summary>
    public static GameObject Mummy(Transform parent, AssetLibrary assets, Vector2 feet, int hp = 12, bool facingRight = false,
        float initDelay = 1f, float jumpForce = 1500f, float jumpForceH = 600f, int score = 20, int counterSlot = 1,
        float recoveryDelay = 0.6f)
    {
        var go = Make("Mummy", parent, feet + new Vector2(0, MummyCentre), Tags.Enemy);
        go.SetActive(false);
        var body = Body(go, RigidbodyType2D.Dynamic, 3f);
        body.mass = MummyMass;
        body.drag = MummyDrag;
        var feetGo = Make("Feet", go.transform, Vector2.Zero, GameObject.Untagged, FoeLayer);
        var boxi = Box(feetGo, MummyBodySize, Vector2.Zero);
        var boxo = go.AddComponent<PolygonCollider2D>();
        boxo.isTrigger = true;
        boxo.points = new[] { new Vector2(-MummyHurtHalf, -0.62f), new Vector2(MummyHurtHalf, -0.62f), new Vector2(0.36f, 0.45f), new Vector2(-0.36f, 0.45f) };

        var groundGo = Make("GroundSensor", go.transform, new Vector2(0, -MummyCentre));
        Box(groundGo, new Vector2(0.5f, 0.14f), Vector2.Zero, trigger: true);
        var ground = groundGo.AddComponent<SensorBot>();

        var spriteGo = Make("Sprite", go.transform, Vector2.Zero);
        spriteGo.transform.localScale = new Vector3(facingRight ? 1 : -1, 1, 1);
        Sprite(Make("Look", spriteGo.transform, new Vector2(0, -MummyCentre)), assets, "foe/mummy_walk_0", order: 6);
        DropShadow(go, assets, 1f, MummyCentre);
        var wall = Make("WallSensor", spriteGo.transform, new Vector2(0.65f, -0.2f)).transform;

        var wp = WeakPoint(go, assets, new Vector2(0, 0.58f), new Vector2(0.7f, 0.3f));

        var loot = go.AddComponent<EnemyLoot>();
        var audi = go.AddComponent<AudioSource>();
        audi.clip = assets.Clip("sfx/foehit");

        var m = go.AddComponent<MummyScript>();
        m.wp = wp; m.scoreValue = score; m.counterSlot = counterSlot;
        m.boxi = boxi; m.boxo = boxo; m.rigi = body; m.audi = audi; m.looti = loot;
        m.initDelay = initDelay; m.jumpForce = jumpForce; m.jumpForceH = jumpForceH;
        m.jumpS = assets.Clip("sfx/mummy_hop"); m.hitS = assets.Clip("sfx/mummy_hit");
        m.facingRight = facingRight; m.groundSensor = ground; m.wallSensor = wall; m.spriteTrans = spriteGo.transform;
        m.currentHP = hp; m.recoveryDelay = recoveryDelay;
        (m.hpbarObj, m.hpBar) = HealthBar(go, assets, 1.2f);
        m.dmgPop = DamagePops(parent, go, 1.25f);

        var stand = SpriteClip(assets, "foe/mummy_walk", "foe/mummy_walk_0", loop: true, path: "Sprite/Look");
        var crouch = new AnimationClip("jump").Sprites(0.25f, "Sprite/Look", assets.Sprite("foe/mummy_walk_1"), assets.Sprite("foe/mummy_walk_2"))
            .LocalScale("Sprite/Look", Interpolation.Linear, (0f, Vector2.One), (0.8f, new Vector2(1.1f, 0.85f)), (1f, new Vector2(0.9f, 1.1f)), (1.3f, Vector2.One))
            .Length(1.3f);
        var hit = SpriteClip(assets, "foe/mummy_hit", "foe/mummy_hit_0", loop: false, path: "Sprite/Look").Length(0.4f);
        var beaten = SpriteClip(assets, "foe/mummy_die", "foe/mummy_die_0", loop: false, path: "Sprite/Look")
            .Colour("Sprite/Look", Interpolation.Linear, (1.4f, Color.White), (2f, new Color(1, 1, 1, 0)));
        var burn = SpriteClip(assets, "foe/mummy_die", "foe/mummy_die_0", loop: false, path: "Sprite/Look")
            .Colour("Sprite/Look", Interpolation.Linear, (0f, new Color(1f, 0.5f, 0.3f)), (1.8f, new Color(0.3f, 0.1f, 0.1f, 0.6f)))
            .Rotation("Sprite/Look", Interpolation.Linear, (0f, 0f), (0.5f, 180f));
        m.anim = Animate(go, new AnimatorController("mummy")
            .Trigger("jump").Trigger("Fhit").Trigger("Phit").Trigger("Fdie").Trigger("Pdie")
            .State("stand", stand)
            .State("jump", crouch)
            .State("hit", hit)
            .State("Fdie", burn)
            .State("Pdie", beaten)
            .Transition("stand", "jump", t => t.Trigger("jump"))
            .AnyState("hit", t => t.Trigger("Fhit").AllowSelf())
            .AnyState("hit", t => t.Trigger("Phit").AllowSelf())
            .AnyState("Fdie", t => t.Trigger("Fdie"))
            .AnyState("Pdie", t => t.Trigger("Pdie"))
            .Transition("jump", "stand", t => t.ExitTime(1f))
            .Transition("hit", "stand", t => t.ExitTime(1f)));
        go.SetActive(true);
        return go;
    }
}
