using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>Shots per cannon: each is out at most 2 s flying and 2 s bursting, and a cannon fires at most every 1.2 s.</summary>
    public const int CannonShotPool = 4;
    /// <summary>The cannon's block: the hero stands on it, walkers turn at it, shots burst on it ("Wall").</summary>
    public static readonly Vector2 CannonSize = new(1f, 1f);

    /// <summary>The unit step of each fire direction: 0 right, 1 left, 2 up, 3 down.</summary>
    public static Vector2 CannonAxis(int fireDirection) => fireDirection switch
    {
        0 => Vector2.UnitX,
        1 => -Vector2.UnitX,
        2 => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };

    /// <summary>
    /// A stationary cannon filling the grid cell whose lower-left corner is <paramref name="cell"/>: a solid block on the ground layer (tag "Wall"), its
    /// picture turned to the fire direction, a range trigger <paramref name="range"/> tiles long
    /// and 6 wide ahead of the muzzle, and a pool of shots beside it in the stage.
    /// </summary>
    public static GameObject Cannon(Transform parent, AssetLibrary assets, Vector2 cell, int fireDirection, float range,
        float initialDelay, float shootDelay, ShotBounds? bounds)
    {
        var centre = cell + CannonSize / 2;
        // The cannon's own object holds its range trigger (its contacts reach the cannon); the
        // solid block is a child on the ground layer.
        var go = Make("Cannon", parent, centre);
        go.SetActive(false);
        Box(Make("Block", go.transform, Vector2.Zero, Tags.Wall, GroundLayer), CannonSize);
        var axis = CannonAxis(fireDirection);

        var look = Make("Sprite", go.transform, Vector2.Zero);
        // the picture faces right with its pivot at the bottom middle
        var sr = Sprite(Make("Look", look.transform, new Vector2(0, -CannonSize.Y / 2)), assets, "foe/cannon_0", order: 5);
        look.transform.localRotation = fireDirection switch { 2 => 90f, 3 => -90f, _ => 0f };
        if (fireDirection == 1) look.transform.localScale = new Vector3(-1, 1, 1);

        // A sideways cannon fires high in its block, at the height of the hero's body (his side
        // sensor starts 0.75 above his feet).
        var muzzle = Make("ShootHere", go.transform, axis * 0.95f + (axis.Y == 0 ? new Vector2(0, 0.35f) : Vector2.Zero));
        var c = go.AddComponent<StationaryCannon>();
        c.fireDirection = fireDirection;
        c.initialDelay = initialDelay;
        c.shootDelay = shootDelay;
        c.shootHere = muzzle.transform;
        c.particlesys = Particles(muzzle, assets, "Flash", "fx/puff", Vector2.Zero, 8, 2.5f, new Color(1f, 0.8f, 0.5f), lifetime: 0.35f);
        c.shootSound = go.AddComponent<AudioSource>();
        c.shootSound.clip = assets.Clip("sfx/cannon_shot");

        // The range: a trigger on the default layer (not ground), ahead of the muzzle.
        var across = new Vector2(MathF.Abs(axis.Y), MathF.Abs(axis.X));
        var size = new Vector2(MathF.Abs(axis.X), MathF.Abs(axis.Y)) * range + across * 6f;
        // a cannon firing sideways also sees the hero jumping over its line of fire
        var lift = axis.Y == 0 ? new Vector2(0, 1f) : Vector2.Zero;
        Box(go, size, axis * (range / 2 + CannonSize.X / 2) + lift, trigger: true);

        var fire = SpriteClip(assets, "foe/cannon_fire", "foe/cannon_1", loop: false, path: "Sprite/Look");
        var idle = new AnimationClip("idle").Sprites(0.1f, "Sprite/Look", sr.sprite!);
        c.anim = Animate(go, new AnimatorController("cannon").Trigger("Shoot")
            .State("idle", idle)
            .State("fire", fire.Length(StationaryCannon.ChargeTime + 0.1f))
            .AnyState("fire", t => t.Trigger("Shoot"))
            .Transition("fire", "idle", t => t.ExitTime(1f)));

        c.fireballs = new GameObject[CannonShotPool];
        for (int i = 0; i < CannonShotPool; i++) c.fireballs[i] = CannonShot(parent, assets, c, muzzle.transform.position, bounds);
        go.SetActive(true);
        return go;
    }

    /// <summary>One shot of a cannon's pool (tag "EnemyFB"), inactive until fired, its picture turned to the cannon's direction.</summary>
    private static GameObject CannonShot(Transform parent, AssetLibrary assets, StationaryCannon cannon, Vector3 muzzle, ShotBounds? bounds)
    {
        var go = Make("CannonShot", parent, Vector2.Zero, Tags.EnemyFB);
        go.SetActive(false);
        Body(go, RigidbodyType2D.Kinematic, 0);
        var f = go.AddComponent<CannonFB>();
        f.stcannon = cannon;
        f.origin = muzzle;
        f.bounds = bounds;
        f.boxi = Box(go, new Vector2(0.5f, 0.5f), Vector2.Zero, trigger: true);
        var look = Make("Look", go.transform, Vector2.Zero);
        look.transform.localRotation = cannon.fireDirection switch { 2 => 90f, 3 => -90f, _ => 0f };
        if (cannon.fireDirection == 1) look.transform.localScale = new Vector3(-1, 1, 1);
        f.spriti = Sprite(look, assets, "foe/cannon_shot", order: 8);
        f.trail = Particles(go, assets, "Trail", "fx/dust", Vector2.Zero, 0, 0.4f, new Color(0.8f, 0.75f, 0.7f), loop: true, lifetime: 0.3f);
        f.explosion = Particles(go, assets, "Burst", "fx/flame", Vector2.Zero, 14, 3.5f, new Color(1f, 0.55f, 0.15f), lifetime: 0.45f);
        f.audi = go.AddComponent<AudioSource>();
        f.s_fireOut = assets.Clip("sfx/fireout");
        f.s_fireHit = assets.Clip("sfx/firehit");
        return go;
    }
}
