using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The hero's ability pieces: the fireball pool, the magnet field, the stomp's attack boxes and effects.</summary>
public static partial class ObjectTemplates
{
    /// <summary>
    /// Gives the hero what the abilities need and the player template did not bring: the point
    /// fireballs start from, the fireball pool (beside the hero, so shots do not move with him),
    /// the magnet field, the stomp's attack boxes and the stomp and spawn effects.
    /// </summary>
    public static void AbilityKit(PlayerControl pc, AssetLibrary assets)
    {
        var hero = pc.gameObject.transform;
        GameObject? Child(string name) => hero.Find(name)?.gameObject;
        pc.shoothere ??= Child("ShootHere")?.transform;
        pc.magnetObj ??= Child("Magnet");
        pc.botKiller ??= Child("BotKiller");
        pc.stompKiller ??= Child("StompKiller");
        pc.boxStomper ??= Child("BoxStomper");
        pc.shoothere ??= Make("ShootHere", hero, new Vector2(0.6f, 0.75f)).transform;
        if (pc.fireballs.Length == 0)
        {
            var poolParent = hero.parent;
            pc.fireballs = new GameObject[FireballPoolSize];
            for (int i = 0; i < FireballPoolSize; i++) pc.fireballs[i] = HeroFireball(poolParent, assets, pc);
        }
        if (pc.magnetObj == null)
        {
            var mag = Make("Magnet", hero, new Vector2(0, 0.7f), Tags.Magnet);
            Circle(mag, 4.5f, trigger: true);
            Sprite(mag, assets, "fx/magnet_ring", order: -1).color = new Color(1, 1, 1, 0.5f);
            mag.SetActive(false);
            pc.magnetObj = mag;
        }
        pc.botKiller ??= pc.healthi?.bot;
        if (pc.stompKiller == null)
        {
            var k = Make("StompKiller", hero, Vector2.Zero, Tags.EnemyKillerer);
            Box(k, new Vector2(1f, 0.7f), new Vector2(0, 0.2f), trigger: true);
            k.SetActive(false);
            pc.stompKiller = k;
        }
        if (pc.boxStomper == null)
        {
            // Reaches a little below the feet, into the block being landed on.
            var k = Make("BoxStomper", hero, Vector2.Zero, Tags.Killbox2);
            Box(k, new Vector2(0.9f, 0.5f), new Vector2(0, -0.2f), trigger: true);
            k.AddComponent<AutoOff>();
            k.SetActive(false);
            pc.boxStomper = k;
        }
        var g = pc.gameObject;
        pc.flameDash ??= Particles(g, assets, "FlameDash", "fx/flame", new Vector2(0, 0.8f), 0, 1.5f, new Color(1f, 0.6f, 0.2f), loop: true, lifetime: 0.3f);
        pc.flameRing ??= Particles(g, assets, "FlameRing", "fx/ring", Vector2.Zero, 1, 0f, new Color(1f, 0.6f, 0.2f), lifetime: 0.35f);
        pc.stompDust ??= Particles(g, assets, "StompDust", "fx/dust", Vector2.Zero, 16, 4f, new Color(0.85f, 0.8f, 0.7f), lifetime: 0.5f);
        HeroItemKit.Give(pc, assets);
        pc.spawnVfx ??= Particles(g, assets, "SpawnVfx", "fx/sparkle", new Vector2(0, 0.7f), 20, 3f, new Color(1f, 1f, 0.8f), lifetime: 0.6f);
        pc.spbDown ??= PipeOffer(hero, assets, "PipeOfferDown", "obj/arrow_down");
        pc.spbUp ??= PipeOffer(hero, assets, "PipeOfferUp", "obj/arrow_up");
    }

    /// <summary>How high over the hero's feet a pipe offer floats: above his head.</summary>
    public const float PipeOfferHeight = 2.1f;

    /// <summary>The bubble over the hero's head while he stands at a pipe: an arrow the way the pipe
    /// leads, shown with the dig or climb button and gone with it.</summary>
    private static GameObject PipeOffer(Transform hero, AssetLibrary assets, string name, string arrow)
    {
        var go = Make(name, hero, new Vector2(0, PipeOfferHeight));
        Sprite(go, assets, "obj/shield_bubble_0", order: 11).color = new Color(1, 1, 1, 0.8f);
        go.transform.localScale = new Vector3(0.55f, 0.55f, 1);
        Sprite(Make("Arrow", go.transform, Vector2.Zero), assets, arrow, order: 12);
        go.SetActive(false);
        return go;
    }

    /// <summary>One fireball of the hero's pool (tag "FireBall"), inactive until shot.</summary>
    public static GameObject HeroFireball(Transform? parent, AssetLibrary assets, PlayerControl pc)
    {
        var go = Make("FireBall", parent, Vector2.Zero, Tags.FireBall);
        go.SetActive(false);
        Body(go, RigidbodyType2D.Kinematic, 0);
        var f = go.AddComponent<FireBall>();
        f.playerfaceing = pc;
        f.boxi = Box(go, new Vector2(0.5f, 0.5f), Vector2.Zero, trigger: true);
        f.spriti = Sprite(go, assets, "fx/fireball_0", order: 8);
        f.trail = Particles(go, assets, "Trail", "fx/flame", Vector2.Zero, 0, 0.5f, new Color(1f, 0.55f, 0.15f), loop: true, lifetime: 0.25f);
        f.explosion = Particles(go, assets, "Burst", "fx/flame", Vector2.Zero, 12, 3f, new Color(1f, 0.5f, 0.1f), lifetime: 0.4f);
        f.audi = go.AddComponent<AudioSource>();
        f.s_fireOut = assets.Clip("sfx/fireout");
        f.s_fireHit = assets.Clip("sfx/firehit");
        return go;
    }
}
