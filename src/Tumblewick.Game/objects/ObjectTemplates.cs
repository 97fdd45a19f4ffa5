using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Templates of the stage objects: pickups, blocks, the spring pad, platforms, pipes, the walking
/// foe and the shared coin pool. Each builds a fresh object tree with its colliders, tags, layers,
/// sprites and animations, and wires the component fields the scene would otherwise set.
/// This file holds the shared part (layers, pool sizes, the helpers every template uses); each
/// object's own template sits beside its behaviour (objects/pickups/, objects/blocks/,
/// objects/platforms/, objects/pipes/, enemies/walker/, and player/ for the hero's ability pieces).
/// Sprite and animation names follow docs/objects.md.
/// </summary>
public static partial class ObjectTemplates
{
    /// <summary>The layers objects are built on (the game's layers and their matrix: <see cref="GameLayers"/>).</summary>
    public const int GroundLayer = GameLayers.Ground, FoeLayer = GameLayers.Foe, CoinBodyLayer = GameLayers.CoinBody;

    /// <summary>Flying coins made with each stage for blocks and foe loot.</summary>
    public const int GemPoolSize = 40;
    /// <summary>Damage pop-ups per foe: more than a foe can show within their 1.6 s.</summary>
    public const int DmgPopsPerFoe = 4;
    /// <summary>Hero fireballs: 0.5 s apart, each flies at most about 1.2 s or bursts for 2 s.</summary>
    public const int FireballPoolSize = 6;

    /// <summary>Pickups and flying coins fall more gently than the hero.</summary>
    public const float CoinGravityScale = 3f;

    // ---------------------------------------------------------------- helpers

    internal static GameObject Make(string name, Transform? parent, Vector2 localPos, string tag = GameObject.Untagged, int layer = 0)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(localPos.X, localPos.Y, 0);
        return go;
    }

    /// <summary>
    /// The picture of a pickup on a child "Sprite", moved down by half its height for pictures with
    /// their pivot at the bottom centre (pickups have their collider round the middle; coins and
    /// stars are drawn round their middle already). Animations move and scale this child, never
    /// the pickup itself.
    /// </summary>
    internal static SpriteRenderer Look(GameObject go, AssetLibrary assets, string sprite, int order, float height)
    {
        var child = Make("Sprite", go.transform, new Vector2(0, -height / 2));
        return Sprite(child, assets, sprite, order);
    }

    internal static SpriteRenderer Sprite(GameObject go, AssetLibrary assets, string sprite, int order = 0)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = assets.Sprite(sprite);
        r.sortingOrder = order;
        return r;
    }

    internal static BoxCollider2D Box(GameObject go, Vector2 size, Vector2 offset = default, bool trigger = false)
    {
        var b = go.AddComponent<BoxCollider2D>();
        b.size = size; b.offset = offset; b.isTrigger = trigger;
        return b;
    }

    internal static CircleCollider2D Circle(GameObject go, float radius, bool trigger, Vector2 offset = default)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius; c.isTrigger = trigger; c.offset = offset;
        return c;
    }

    internal static Rigidbody2D Body(GameObject go, RigidbodyType2D type, float gravityScale = 1f)
    {
        var b = go.AddComponent<Rigidbody2D>();
        b.bodyType = type; b.gravityScale = gravityScale; b.freezeRotation = true;
        return b;
    }

    /// <summary>A clip from the sprite animation of that name when the art has one, else the still sprite.</summary>
    internal static AnimationClip SpriteClip(AssetLibrary assets, string name, string still, bool loop, string path = "")
    {
        if (assets.HasAnimation(name))
        {
            var a = assets.Animation(name)!;
            var c = new AnimationClip(name, loop);
            return c.Sprites(a, path);
        }
        return new AnimationClip(name, loop, 0.1f).Sprites(0.1f, path, assets.Sprite(still));
    }

    /// <summary>The "pu" look of a collected pickup: it rises a little, swells and fades.</summary>
    internal static AnimationClip PickUpClip(float height, string path = "Sprite")
        => new AnimationClip("pu")
            .LocalPosition(path, Interpolation.Linear, (0f, new Vector2(0, -height / 2)), (0.3f, new Vector2(0, 0.6f - height / 2)))
            .LocalScale(path, Interpolation.Linear, (0f, Vector2.One), (0.3f, new Vector2(1.4f, 1.4f)))
            .Colour(path, Interpolation.Linear, (0f, Color.White), (0.3f, new Color(1, 1, 1, 0)))
            .Length(0.35f);

    internal static Animator Animate(GameObject go, AnimatorController controller)
    {
        var a = go.AddComponent<Animator>();
        a.controller = controller;
        return a;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AssetLibrary, Dictionary<string, AnimatorController>> SharedControllers = new();

    /// <summary>The controller of a kind whose animation depends on the library's pictures alone (a coin,
    /// a falling block): built once per asset library and shared by every object of the kind, as a
    /// controller is fixed once an animator uses it. A stage of a hundred coins builds one, not a hundred.</summary>
    internal static AnimatorController SharedController(AssetLibrary assets, string kind, Func<AssetLibrary, AnimatorController> build)
    {
        var byKind = SharedControllers.GetOrCreateValue(assets);
        lock (byKind)
        {
            if (!byKind.TryGetValue(kind, out var c)) byKind[kind] = c = build(assets);
            return c;
        }
    }

    internal static ParticleSystem Particles(GameObject parent, AssetLibrary assets, string name, string sprite, Vector2 at,
        int burst, float speed, Color colour, bool loop = false, float lifetime = 0.6f, float gravity = 0f)
    {
        var go = Make(name, parent.transform, at);
        var p = go.AddComponent<ParticleSystem>();
        p.sprite = assets.Sprite(sprite);
        p.burstCount = burst; p.speed = speed; p.startColor = colour; p.endColor = colour with { a = 0 };
        p.loop = loop; p.lifetime = lifetime; p.gravity = gravity;
        p.emissionRate = loop ? 12f : 0f;
        return p;
    }

}
