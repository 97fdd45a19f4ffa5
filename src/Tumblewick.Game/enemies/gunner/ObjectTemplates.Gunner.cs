using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>Fireballs per gunner: it fires at most every 2.4 s and each is out at most about 3.5 s.</summary>
    public const int GunnerShotPool = 3;
    /// <summary>How far ahead a gunner sees the hero.</summary>
    public const float GunnerSight = 7f;

    /// <summary>
    /// A gunner standing on (x, y): the common walker with the gunner's look, a ray ahead at chest
    /// height that looks for the hero, a muzzle in front and a pool of foe fireballs (tag "EnemyFB")
    /// beside it in the stage. <paramref name="look"/> and <paramref name="shot"/> give the pictures
    /// (the walking cannon uses its own).
    /// </summary>
    public static GameObject Gunner(Transform parent, AssetLibrary assets, Vector2 feet, int hp, float speed, bool facingRight,
        bool useEdges, int score, int counterSlot, ShotBounds? bounds, string look = "foe/gunner_", string shot = "foe/gunner_shot",
        string shootAnim = "foe/gunner_shoot")
    {
        var shoot = SpriteClip(assets, shootAnim, shot, loop: false, path: "Sprite/Look").Length(0.5f);
        var go = Walker(parent, assets, feet, hp, speed, facingRight, useEdges, score, counterSlot, look: look,
            moreAnim: c => c.Trigger("Shoot").Bool("recovering")
                .State("shoot", shoot)
                .AnyState("shoot", t => t.Trigger("Shoot"))
                .Transition("shoot", "walk", t => t.ExitTime(1f)));
        go.name = "Gunner";
        go.SetActive(false);
        var walker = go.GetComponent<EnemyWalker>()!;
        var sprite = walker.spriteTrans!;
        var g = go.AddComponent<TombiGunner>();
        g.enemyW = walker;
        g.boombi = go.GetComponent<BoombaScript>();
        g.anim = go.GetComponent<Animator>();
        g.rayLenght = GunnerSight;
        g.whatToSpot = 1 << PlayerTemplate.PlayerLayer;
        // both points sit under the sprite, so a turn moves them to the new front
        g.rayStart = Make("RayStart", sprite, new Vector2(0.45f, 0.1f)).transform;
        // the muzzle at the hero's body height, ahead of the gunner's own weak point
        g.shootHere = Make("ShootHere", sprite, new Vector2(0.8f, 0.4f)).transform;
        g.fireballs = new GameObject[GunnerShotPool];
        for (int i = 0; i < GunnerShotPool; i++) g.fireballs[i] = FoeFireball(parent, assets, walker, shot, bounds);
        go.SetActive(true);
        return go;
    }

    /// <summary>One fireball of a foe's pool (tag "EnemyFB"): a <see cref="FireBall"/> that flies the way its shooter faces.</summary>
    private static GameObject FoeFireball(Transform parent, AssetLibrary assets, EnemyWalker shooter, string shot, ShotBounds? bounds)
    {
        var go = Make("FoeFireBall", parent, Vector2.Zero, Tags.EnemyFB);
        go.SetActive(false);
        Body(go, RigidbodyType2D.Kinematic, 0);
        var f = go.AddComponent<FireBall>();
        f.isCannonFB = true;
        f.enemyfacing = shooter;
        f.bounds = bounds;
        f.boxi = Box(go, new Vector2(0.45f, 0.4f), Vector2.Zero, trigger: true);
        f.spriti = Sprite(go, assets, shot, order: 8);
        f.trail = Particles(go, assets, "Trail", "fx/flame", Vector2.Zero, 0, 0.4f, new Color(1f, 0.45f, 0.2f), loop: true, lifetime: 0.2f);
        f.explosion = Particles(go, assets, "Burst", "fx/flame", Vector2.Zero, 10, 3f, new Color(1f, 0.45f, 0.1f), lifetime: 0.4f);
        f.audi = go.AddComponent<AudioSource>();
        f.s_fireOut = assets.Clip("sfx/fireout");
        f.s_fireHit = assets.Clip("sfx/firehit");
        return go;
    }
}
