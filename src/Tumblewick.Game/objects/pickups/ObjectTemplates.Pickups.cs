using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Templates of the pickups: placed coins, the flying coins and their pool, hearts and item power-ups, mana refills, stars.</summary>
public static partial class ObjectTemplates
{
    /// <summary>Coin and star pictures are drawn round their middle: no shift.</summary>
    private const float CoinHeight = 0f;
    /// <summary>Trigger radii of a coin, a heart or mana pickup, and a star.</summary>
    public const float CoinRadius = 0.35f, PickupRadius = 0.4f, StarRadius = 0.5f;

    /// <summary>A placed coin (tag "Coin"). Placed inside a brick it stays hidden until the brick breaks.</summary>
    public static GameObject Coin(Transform parent, AssetLibrary assets, Vector2 at, int worth = 1)
    {
        var go = Make("Coin", parent, at, Tags.Coin);
        Look(go, assets, "obj/coin_0", 2, CoinHeight);
        Body(go, RigidbodyType2D.Kinematic, 0);
        var c = go.AddComponent<CoinScript>();
        c.circli = Circle(go, CoinRadius, trigger: true);
        c.gemWorth = worth;
        c.anim = Animate(go, SharedController(assets, "coin", CoinController));
        c.worthSprite = WorthLabel(go, assets);
        c.gemDouble = assets.Sprite("obj/worth_x2");
        c.gemTripple = assets.Sprite("obj/worth_x4");
        return go;
    }

    /// <summary>Where a coin's worth mark starts (above the coin) and how far it floats up while it fades.</summary>
    private static readonly Vector2 WorthFrom = new(0, 0.6f), WorthTo = new(0, 1.5f);

    /// <summary>The coin's worth mark ("x2", "x4"): clear until the coin is taken.</summary>
    private static SpriteRenderer WorthLabel(GameObject coin, AssetLibrary assets)
    {
        var label = Make("Worth", coin.transform, WorthFrom);
        var r = label.AddComponent<SpriteRenderer>();
        r.sortingOrder = 30;
        r.color = Color.White with { a = 0 };
        return r;
    }

    /// <summary>A coin's "pu": the coin rises, swells and fades as every pickup does, and its worth mark
    /// floats up from above it and fades within 0.9 s, well before the coin goes (2 s after it was taken).</summary>
    private static AnimationClip CoinPickUpClip()
        => PickUpClip(CoinHeight)
            .LocalPosition("Worth", Interpolation.Linear, (0f, WorthFrom), (0.9f, WorthTo))
            .Colour("Worth", Interpolation.Linear, (0f, Color.White), (0.55f, Color.White), (0.9f, Color.White with { a = 0 }))
            .Length(0.9f);

    private static AnimatorController CoinController(AssetLibrary assets)
        => new AnimatorController("coin")
            .Trigger("pu").Trigger("mag")
            .State("spin", SpriteClip(assets, "obj/coin", "obj/coin_0", loop: true, path: "Sprite"))
            .State("mag", SpriteClip(assets, "obj/coin", "obj/coin_0", loop: true, path: "Sprite"), speed: 2f)
            .State("pu", CoinPickUpClip())
            .AnyState("pu", t => t.Trigger("pu"))
            .Transition("spin", "mag", t => t.Trigger("mag"));

    /// <summary>One flying coin of the "BoxGems" pool: a bouncing body, a pick-up trigger, inactive until used.</summary>
    public static GameObject FlyingCoin(Transform parent, AssetLibrary assets)
    {
        var go = Make("FlyingCoin", parent, Vector2.Zero);
        Look(go, assets, "obj/coin_0", 3, CoinHeight);
        var body = Body(go, RigidbodyType2D.Dynamic, CoinGravityScale);
        body.drag = 0.2f;
        var c = go.AddComponent<CoinOutOfBlock>();
        c.rigi = body;
        c.circly = Circle(go, 0.35f, trigger: true);
        c.circly.enabled = false;
        var collis = Make("Collis", go.transform, Vector2.Zero, GameObject.Untagged, CoinBodyLayer);
        Circle(collis, 0.3f, trigger: false);
        collis.SetActive(false);
        c.collis = collis;
        c.face = go.transform.Find("Sprite")?.gameObject.GetComponent<SpriteRenderer>();
        c.anim = Animate(go, SharedController(assets, "coin", CoinController));
        c.worthSprite = WorthLabel(go, assets);
        c.gemDouble = assets.Sprite("obj/worth_x2");
        c.gemTripple = assets.Sprite("obj/worth_x4");
        go.SetActive(false);
        return go;
    }

    /// <summary>The stage's shared pool of flying coins, on the object named "BoxGems".</summary>
    public static GemBox GemPool(Transform parent, AssetLibrary assets, int size = GemPoolSize)
    {
        var go = Make(ObjectNames.CoinPool, parent, Vector2.Zero);
        var box = go.AddComponent<GemBox>();
        box.gemsToSpawn = new GameObject[size];
        for (int i = 0; i < size; i++) box.gemsToSpawn[i] = FlyingCoin(go.transform, assets);
        return box;
    }

    public enum HeartKind { Heart, Mana, Shield, Chilli, DoubleGem }

    /// <summary>A heart, a mana bottle or an item power-up. Hidden content of a block starts inactive.</summary>
    public static GameObject Heart(Transform parent, AssetLibrary assets, Vector2 at, HeartKind kind, bool active = true)
    {
        string sprite = kind switch
        {
            HeartKind.Heart => "obj/heart", HeartKind.Mana => "obj/mana",
            HeartKind.Shield => "obj/item_shield", HeartKind.Chilli => "obj/item_chilli", _ => "obj/item_doublegem",
        };
        var go = Make(kind + "Pickup", parent, at);
        go.SetActive(false);
        Look(go, assets, sprite, 2, 0.75f);
        var h = go.AddComponent<HeartScript>();
        h.rigi = Body(go, RigidbodyType2D.Dynamic, CoinGravityScale);
        h.circi = Circle(go, PickupRadius, trigger: true);
        var collis = Make("Collis", go.transform, Vector2.Zero, GameObject.Untagged, CoinBodyLayer);
        Circle(collis, 0.35f, trigger: false);
        h.isHeart = kind == HeartKind.Heart;
        h.isAmmo = kind == HeartKind.Mana;
        h.isShield = kind == HeartKind.Shield;
        h.isChilli = kind == HeartKind.Chilli;
        h.isDoubleGem = kind == HeartKind.DoubleGem;
        h.isItem = h.isShield || h.isChilli || h.isDoubleGem;
        var audi = go.AddComponent<AudioSource>();
        audi.clip = assets.Clip(kind switch { HeartKind.Heart => "sfx/heart", HeartKind.Mana => "sfx/mana", _ => "sfx/item" });
        h.audi = audi;
        h.anim = Animate(go, PickupController("heart", assets, sprite));
        if (active) go.SetActive(true);
        return go;
    }

    /// <summary>A mana refill placed in the stage.</summary>
    public static GameObject ManaRefill(Transform parent, AssetLibrary assets, Vector2 at)
    {
        var go = Make("ManaRefill", parent, at);
        Look(go, assets, "obj/mana", 2, 0.75f);
        Body(go, RigidbodyType2D.Kinematic, 0);
        Circle(go, PickupRadius, trigger: true);
        var a = go.AddComponent<AmmoPickup>();
        a.partFx = Particles(go, assets, "Sparkle", "fx/sparkle", Vector2.Zero, 0, 0.6f, new Color(0.5f, 0.7f, 1f), loop: true);
        a.partFx.Play();
        go.AddComponent<AudioSource>().clip = assets.Clip("sfx/mana");
        a.anim = Animate(go, PickupController("refill", assets, "obj/mana"));
        return go;
    }

    /// <summary>A still pickup's animator: it idles in its picture and plays "pu" when collected.</summary>
    private static AnimatorController PickupController(string name, AssetLibrary assets, string sprite)
        => new AnimatorController(name).Trigger("pu").Trigger("mag")
            .State("idle", SpriteClip(assets, sprite, sprite, loop: true, path: "Sprite"))
            .State("pu", PickUpClip(0.75f))
            .AnyState("pu", t => t.Trigger("pu"));

    /// <summary>One of the three stars of a stage.</summary>
    public static GameObject Star(Transform parent, AssetLibrary assets, Vector2 at)
    {
        var go = Make("Star", parent, at);
        Look(go, assets, "obj/star_0", 4, 0f);
        Body(go, RigidbodyType2D.Kinematic, 0);
        Circle(go, StarRadius, trigger: true);
        var s = go.AddComponent<StarScript>();
        s.pFx = Particles(go, assets, "Sparkle", "fx/sparkle", Vector2.Zero, 0, 0.8f, new Color(1f, 0.95f, 0.5f), loop: true);
        s.pFx.Play();
        s.puffFx = Particles(go, assets, "Puff", "fx/puff", Vector2.Zero, 12, 2.5f, Color.White);
        s.puffShockwave = Particles(go, assets, "Shockwave", "fx/ring", Vector2.Zero, 1, 0f, new Color(1f, 1f, 0.7f), lifetime: 0.4f);
        go.AddComponent<AudioSource>().clip = assets.Clip("sfx/star");
        var plop = Make("Plop", go.transform, Vector2.Zero);
        s.plopi = plop.AddComponent<AudioSource>();
        s.plopi.clip = assets.Clip("sfx/star_puff");
        s.anim = Animate(go, new AnimatorController("star").Trigger("pu")
            .State("idle", SpriteClip(assets, "obj/star", "obj/star_0", loop: true, path: "Sprite"))
            .State("pu", new AnimationClip("pu")
                .LocalPosition("Sprite", Interpolation.Linear, (0f, Vector2.Zero), (1.2f, new Vector2(0, 1.5f)))
                .LocalScale("Sprite", Interpolation.Linear, (0f, Vector2.One), (1.2f, new Vector2(1.6f, 1.6f)), (1.3f, Vector2.Zero))
                .Length(1.3f))
            .AnyState("pu", t => t.Trigger("pu")));
        return go;
    }
}
