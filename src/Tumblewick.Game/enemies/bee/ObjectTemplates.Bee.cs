using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>Foe bodies outside quicksand: gravity scale and linear drag (leaving quicksand sets them again).</summary>
    public const float FoeGravityScale = 2.5f, FoeDrag = 0.49f;

    /// <summary>
    /// A bee flying between <paramref name="from"/> (its first point, where it starts) and
    /// <paramref name="to"/>: a kinematic body that turns dynamic when it dies, a hurt box, a weak
    /// point on its back, loot, health bar and pop-ups. Its picture faces the second point, so the
    /// flip at the second point turns it back toward the first.
    /// </summary>
    public static GameObject Bee(Transform parent, AssetLibrary assets, Vector2 from, Vector2 to, int hp = 10, float speed = 2f,
        bool doFlips = true, bool canDie = true, int score = 15, int counterSlot = 1, float recoveryDelay = 0.6f, float stopSpeed = 2f)
    {
        var go = Make("Bee", parent, from, Tags.Enemy);
        go.SetActive(false);
        var body = Body(go, RigidbodyType2D.Kinematic, FoeGravityScale);
        body.drag = FoeDrag;
        var boxo = Box(go, new Vector2(0.9f, 0.65f), new Vector2(0, -0.05f), trigger: true);

        var spriteGo = Make("Sprite", go.transform, Vector2.Zero);
        spriteGo.transform.localScale = new Vector3(to.X < from.X ? -1 : 1, 1, 1);
        // the wings are drawn into the body's frames, so one picture flips for both
        var look = Sprite(Make("Look", spriteGo.transform, Vector2.Zero), assets, "foe/bee_fly_0", order: 6);

        var wp = WeakPoint(go, assets, new Vector2(0, 0.3f), new Vector2(0.8f, 0.35f));

        var p1 = Make("BeePoint1", parent, from).transform;
        var p2 = Make("BeePoint2", parent, to).transform;

        var loot = go.AddComponent<EnemyLoot>();
        var audi = go.AddComponent<AudioSource>();
        audi.clip = assets.Clip("sfx/foehit");

        var b = go.AddComponent<BeeScript>();
        b.scoreValue = score;
        b.counterSlot = counterSlot;
        b.point1 = p1; b.point2 = p2;
        b.speed = speed; b.stopSpeed = stopSpeed; b.recoveryDelay = recoveryDelay;
        b.doFlips = doFlips; b.canDie = canDie;
        b.wp = wp;
        b.flipTrans = look;
        b.boxo = boxo; b.eRigi = body; b.audi = audi; b.looti = loot;
        b.currentHP = hp;
        (b.hpbarObj, b.hpBar) = HealthBar(go, assets, 0.7f);
        b.dmgPop = DamagePops(parent, go, 0.8f);

        var fly = SpriteClip(assets, "foe/bee_fly", "foe/bee_fly_0", loop: true, path: "Sprite/Look");
        var hit = SpriteClip(assets, "foe/bee_hit", "foe/bee_hit_0", loop: false, path: "Sprite/Look").Length(0.4f);
        var die = SpriteClip(assets, "foe/bee_die", "foe/bee_die_0", loop: false, path: "Sprite/Look")
            .Rotation("Sprite/Look", Interpolation.Linear, (0f, 0f), (0.4f, 180f));
        var burn = SpriteClip(assets, "foe/bee_die", "foe/bee_die_0", loop: false, path: "Sprite/Look")
            .Colour("Sprite/Look", Interpolation.Linear, (0f, new Color(1f, 0.5f, 0.3f)), (1.8f, new Color(0.3f, 0.1f, 0.1f, 0.6f)))
            .Rotation("Sprite/Look", Interpolation.Linear, (0f, 0f), (0.4f, 180f));
        b.anim = Animate(go, new AnimatorController("bee")
            .Trigger("Fhit").Trigger("Phit").Trigger("Fdie").Trigger("Pdie")
            .State("fly", fly)
            .State("hit", hit)
            .State("Fdie", burn)
            .State("Pdie", die)
            .AnyState("hit", t => t.Trigger("Fhit").AllowSelf())
            .AnyState("hit", t => t.Trigger("Phit").AllowSelf())
            .AnyState("Fdie", t => t.Trigger("Fdie"))
            .AnyState("Pdie", t => t.Trigger("Pdie"))
            .Transition("hit", "fly", t => t.ExitTime(1f)));
        go.SetActive(true);
        return go;
    }
}
