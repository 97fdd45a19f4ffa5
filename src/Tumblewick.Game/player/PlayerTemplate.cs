using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The hero: the object "Player" (tag "Player") with its body, two colliders, control, health,
/// sensors (feet, sides, head), attack objects and test points, tuned by <see cref="PlayerTuning"/>.
/// The object's position is the middle of the hero's feet.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>Parts other work adds to the hero after the template is built (fireball pool, item pieces ...):
    /// each gets the player object and finds its children by name.</summary>
    public static readonly List<Action<GameObject>> addOns = new();

    /// <summary>The hero's own layer; it is not part of any ground mask.</summary>
    public const int PlayerLayer = GameLayers.Player;

    public static GameObject Build(Vector3 at, AssetLibrary assets)
    {
        var go = new GameObject(ObjectNames.Player) { tag = Tags.Player, layer = PlayerLayer };
        go.transform.position = at;

        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = PlayerTuning.gravityScale;
        body.freezeRotation = true;
        body.mass = 1f;

        var size = PlayerTuning.bodySize;
        var capsule = go.AddComponent<CapsuleCollider2D>();
        capsule.size = size;
        capsule.offset = new Vector2(0, size.Y / 2);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(size.X * 0.7f, 0.3f);
        box.offset = new Vector2(0, 0.15f);

        var audi = go.AddComponent<AudioSource>();
        audi.playOnAwake = false;

        // sprite and animations
        var look = Child(go, "Body", new Vector2(0, 0));
        var sr = look.AddComponent<SpriteRenderer>();
        sr.sprite = assets.Sprite("hero/idle_0");
        sr.sortingOrder = 10;
        var anim = go.AddComponent<Animator>();
        anim.controller = Controller(assets);
        // the worn jacket and hat: the hat rides on the body, so it mirrors with the hero
        var hat = Child(look, "Hat", Vector2.Zero).AddComponent<SpriteRenderer>();
        hat.sortingOrder = 11;
        var costumes = go.AddComponent<PlayerCostumes>();
        costumes.srJacket = sr;
        costumes.srHat = hat;

        // test points
        var groundCheck = Child(go, "GroundCheck", PlayerTuning.groundCheck).transform;
        var rayStomp = Child(go, "SensorRayStomp", PlayerTuning.sensorRayStomp).transform;
        var ray1 = Child(go, "RayOrigin", PlayerTuning.rayOrigin).transform;
        var ray2 = Child(go, "RayOrigin2", PlayerTuning.rayOrigin2).transform;
        var shootHere = Child(go, "ShootHere", new Vector2(0.6f, 0.75f)).transform;

        // sensors: each on its own kinematic body, so their contacts stay theirs
        var feet = Sensor(go, "FeetSensor", new Vector2(0, -0.02f), new Vector2(size.X * 0.8f, 0.2f), GameObject.Untagged);
        var botsensor = feet.AddComponent<SensorBot>();
        var sides = Sensor(go, "SideSensor", new Vector2(0, PlayerTuning.hurtFrom), PlayerTuning.hurtSize, GameObject.Untagged);
        var sidesensor = sides.AddComponent<SensorSides>();
        var head = Sensor(go, "Head", new Vector2(0, size.Y + 0.02f), new Vector2(size.X * 0.6f, 0.15f), Tags.KillBox);
        var topsensor = head.AddComponent<TopTrigger>();

        // attack objects
        var botKiller = Sensor(go, "BotKiller", new Vector2(0, -0.05f), new Vector2(size.X * 0.9f, 0.25f), Tags.EnemyKill);
        var stompKiller = Sensor(go, "StompKiller", new Vector2(0, 0.2f), new Vector2(size.X * 1.2f, 0.6f), Tags.EnemyKillerer);
        stompKiller.SetActive(false);
        var boxStomper = Sensor(go, "BoxStomper", new Vector2(0, -0.1f), new Vector2(size.X * 1.1f, 0.3f), Tags.Killbox2);
        boxStomper.AddComponent<AutoDisable>().after = 0.1f;
        boxStomper.SetActive(false);
        var magnet = Child(go, "Magnet", Vector2.Zero);
        magnet.tag = Tags.Magnet;
        magnet.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var mc = magnet.AddComponent<CircleCollider2D>();
        mc.isTrigger = true;
        mc.radius = 3.5f;
        mc.offset = new Vector2(0, 0.7f);
        magnet.SetActive(false);

        // effects
        var landFx = Fx(go, "LandPuff", assets, "fx/dust_0", 8);
        var stompFx = Fx(go, "StompFx", assets, "fx/star_small", 6);
        botsensor.stompFX = stompFx;
        var sparkle = Fx(go, "HeartSparkle", assets, "fx/sparkle_0", 10);

        var pc = new PlayerControl
        {
            jumpForce = PlayerTuning.jumpForce,
            jumpShort = PlayerTuning.jumpShort,
            fallMulti = PlayerTuning.fallMulti,
            lowJumpMulti = PlayerTuning.lowJumpMulti,
            maxSpeed = PlayerTuning.maxSpeed,
            groundRadius = PlayerTuning.groundRadius,
            graScale = PlayerTuning.graScale,
            jForce = PlayerTuning.jForce,
            csPwrHit = PlayerTuning.csPwrHit,
            whatIsGround = 1 << SensorBot.GroundLayer,
            whatIsjWater = 1 << 4,
            groundCheck = groundCheck,
            sensorRayStomp = rayStomp,
            rayOrigin = ray1,
            rayOrigin2 = ray2,
            anim = anim,
            topsensor = topsensor,
            botsensor = botsensor,
            partiFx = landFx,
            s_jump = assets.Clip("sfx/jump"),
            s_land = assets.Clip("sfx/land"),
            botKiller = botKiller,
            stompKiller = stompKiller,
            boxStomper = boxStomper,
            magnetObj = magnet,
            shoothere = shootHere,
        };
        go.AddComponent(pc);
        var health = new PlayerHealth
        {
            right = sidesensor,
            Sensbot = botsensor,
            bot = botKiller,
            sprites = new SpriteRenderer?[] { null, null, sr },
            pBox = capsule,
            tBox = box,
            partic = sparkle,
            s_hit = assets.Clip("sfx/hurt"),
            s_die = assets.Clip("sfx/die"),
        };
        go.AddComponent(health);

        // dust from the feet the first time they meet the ground (the drop into the stage)
        var entryDust = Fx(feet, "EntryDust", assets, "fx/dust", 14);
        entryDust.speed = 3f;
        entryDust.startColor = new Color(0.9f, 0.85f, 0.75f);
        feet.AddComponent(new StompDust { partiFx = entryDust, canDust = true });
        DropShadow(go, assets);

        foreach (var add in addOns) add(go);
        // his states are bound now: his first landing or hit in play builds no cache
        ReadyAhead.AnimatorStates(go);
        return go;
    }

    /// <summary>How the hero's drop shadow is cast: from this high over his feet, this large and
    /// opaque on the ground, growing and fading by so much per tile of height.</summary>
    public const float ShadowFrom = 0.7f, ShadowSize = 1.3f, ShadowGrowth = 0.06f, ShadowOpacity = 0.9f, ShadowFade = 0.12f;

    /// <summary>The drop shadow: an object beside the hero that follows him and lays a dark oval on the
    /// ground below him (beside, not under him, so his turns do not mirror it).</summary>
    private static GameObject DropShadow(GameObject hero, AssetLibrary assets)
    {
        var caster = new GameObject("HeroShadow");
        caster.transform.SetParent(hero.transform.parent, false);
        caster.transform.position = hero.transform.position + new Vector3(0, ShadowFrom, 0);
        caster.AddComponent(new FollowPlayer { player = hero.transform, offset = new Vector3(0, ShadowFrom, 0) });
        var blob = new GameObject("Blob");
        blob.transform.SetParent(caster.transform, false);
        var sr = blob.AddComponent<SpriteRenderer>();
        sr.sprite = assets.TrySprite("fx/shadow");
        sr.sortingOrder = 9;
        caster.AddComponent(new BlobShadow
        {
            spriteShadow = sr, shadowSprite = blob.transform, whatisGround = 1 << SensorBot.GroundLayer,
            sSize = ShadowSize, shadowSize = ShadowGrowth, sDist = ShadowOpacity, shadowOpac = ShadowFade,
        });
        return caster;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 local)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        c.transform.localPosition = new Vector3(local.X, local.Y, 0);
        return c;
    }

    /// <summary>A trigger box on its own kinematic body, riding with the hero.</summary>
    private static GameObject Sensor(GameObject parent, string name, Vector2 local, Vector2 size, string tag)
    {
        var c = Child(parent, name, local);
        c.tag = tag;
        c.layer = PlayerLayer;
        c.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var col = c.AddComponent<BoxCollider2D>();
        col.isTrigger = true;
        col.size = size;
        col.offset = new Vector2(0, size.Y / 2);
        return c;
    }

    private static ParticleSystem Fx(GameObject parent, string name, AssetLibrary assets, string sprite, int burst)
    {
        var c = Child(parent, name, Vector2.Zero);
        var ps = c.AddComponent<ParticleSystem>();
        ps.sprite = assets.TrySprite(sprite);
        ps.burstCount = burst;
        ps.lifetime = 0.4f;
        ps.speed = 2f;
        return ps;
    }

    private static AnimatorController? _controller;
    private static AssetLibrary? _controllerAssets;

    /// <summary>The hero's animations: idle, run, jump, fall, hit, spawn, stomp, shoot, dig.</summary>
    public static AnimatorController Controller(AssetLibrary assets)
    {
        if (_controller != null && _controllerAssets == assets) return _controller;
        AnimationClip Clip(string name, string anim, bool loop)
        {
            var a = assets.Animation(anim);
            if (a != null) return AnimationClip.FromSprites(a, "Body");
            return new AnimationClip(name, loop).Sprites(0.1f, "Body", assets.Sprite(anim + "_0"));
        }
        var c = new AnimatorController("hero")
            .Bool("grounded").Bool("jumping").Bool("running").Float("speed")
            .Trigger("jump").Trigger("hit").Trigger("spawn").Trigger("moveSpawn")
            .Bool("stompDown").Trigger("stomp").Trigger("stompGo").Trigger("stompImp").Trigger("shoot").Trigger("dig")
            .State("idle", Clip("idle", "hero/idle", true))
            .State("run", Clip("run", "hero/run", true))
            .State("jump", Clip("jump", "hero/jump", false))
            .State("fall", Clip("fall", "hero/fall", false))
            .State("hit", Clip("hit", "hero/hit", false))
            .State("spawn", Clip("spawn", "hero/spawn", false))
            .AnyState("hit", t => t.Trigger("hit"))
            .AnyState("spawn", t => t.Trigger("spawn"))
            .AnyState("jump", t => t.Trigger("jump"))
            .Transition("idle", "run", t => t.Bool("running", true).Bool("grounded", true))
            .Transition("run", "idle", t => t.Bool("running", false))
            .Transition("idle", "fall", t => t.Bool("grounded", false).Less("speed", -1f))
            .Transition("run", "fall", t => t.Bool("grounded", false).Less("speed", -1f))
            .Transition("jump", "fall", t => t.Less("speed", 0f))
            .Transition("fall", "idle", t => t.Bool("grounded", true))
            .Transition("hit", "idle", t => t.ExitTime(1f))
            .Transition("spawn", "idle", t => t.ExitTime(1f));
        _controller = c;
        _controllerAssets = assets;
        return c;
    }
}
