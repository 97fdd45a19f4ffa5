using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The stage camera: follows the hero sideways at height 0 within its bounds, drags the parallax
/// layers behind it and shakes on impacts. After the goal it stands still.
/// </summary>
public class CameraFollow : Component
{
    public Transform? player;
    public Vector3 offset = new(0, 0, -10);
    public float posDamping = 90f;
    public float yMargin = 1f;
    public float xMargin = 1f, xSmooth = 8f, ySmooth = 8f;
    public Vector2 minXAndY, maxXAndY;
    public GameObject? backgroundOW, backgroundUW, backgroundDUN;
    public Transform?[] paraBg = Array.Empty<Transform?>();
    public float[] parallaxScale = Array.Empty<float>();
    public float paraSmooth = 6f;
    public Vector3 previousCamPos;

    public static float shakeAmount;
    public static float shakeTimer;

    public static void ShakeCamera(float shakePwr, float shakeDur)
    {
        shakeAmount = shakePwr;
        shakeTimer = shakeDur;
    }

    protected override void Awake()
    {
        player = GameObject.FindWithTag("Player")?.transform;
    }

    protected override void Start()
    {
        previousCamPos = transform.position;
        parallaxScale = new float[paraBg.Length];
        for (int i = 0; i < paraBg.Length; i++) parallaxScale[i] = paraBg[i]?.position.Z ?? 0f;
    }

    protected override void FixedUpdate()
    {
        var cam = transform.position;
        float t = Mathf.Clamp01(paraSmooth * Time.fixedDeltaTime);
        for (int i = 0; i < paraBg.Length; i++)
        {
            var layer = paraBg[i];
            if (layer == null) continue;
            var lp = layer.position;
            var target = new Vector3(lp.X + (previousCamPos.X - cam.X) * parallaxScale[i], lp.Y, lp.Z);
            layer.position = lp + (target - lp) * t;
        }
        previousCamPos = cam;

        if (GoalScript.goalReached || player == null) return;
        var hero = player.position;
        float y = cam.Y;
        if (MathF.Abs(cam.Y - hero.Y) > yMargin) y = 0;
        float x = Mathf.Clamp(cam.X, minXAndY.X, maxXAndY.X);
        y = Mathf.Clamp(y, minXAndY.Y, maxXAndY.Y);
        cam = new Vector3(x, y, cam.Z);
        transform.position = cam;

        var goal = new Vector3(hero.X + offset.X, 0, hero.Z + offset.Z);
        transform.position = MoveTowards(cam, goal, posDamping * Time.fixedDeltaTime);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0) return to;
        return from + d / len * maxStep;
    }

    protected override void Update()
    {
        // The shake runs in game time: a paused game shows a still picture and keeps the rest of the shake.
        if (shakeTimer >= 0 && Time.deltaTime > 0)
        {
            var r = InsideUnitCircle(engine.random) * shakeAmount;
            var p = transform.position;
            transform.position = new Vector3(p.X + r.X, p.Y + r.Y, p.Z);
            shakeTimer -= Time.deltaTime;
        }
    }

    public static Vector2 InsideUnitCircle(GameRandom rng)
    {
        while (true)
        {
            var v = new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>Looping background strips: each moves at <see cref="speed"/> and jumps back to the start past the end.</summary>
public class BGScroll : Component
{
    public Transform?[] backgrounds = Array.Empty<Transform?>();
    public float speed = -1f;
    public Transform? pStart, pEnd;

    protected override void Update()
    {
        if (pStart == null || pEnd == null) return;
        foreach (var b in backgrounds)
        {
            if (b == null) continue;
            var p = b.position;
            p.X += speed * Time.deltaTime;
            if (p.X <= pEnd.position.X) p.X = pStart.position.X;
            b.position = p;
        }
    }
}

/// <summary>Drifting clouds: past the end point a cloud comes back at the spawn point, 1 to 5 units higher.</summary>
public class CloudMover : Component
{
    public Transform?[] clouds = Array.Empty<Transform?>();
    public float speed = -0.5f;
    public Transform? cloudSpawn, cloudEnd;

    protected override void Update()
    {
        if (cloudSpawn == null || cloudEnd == null) return;
        foreach (var c in clouds)
        {
            if (c == null) continue;
            var p = c.position;
            p.X += speed * Time.deltaTime;
            if (p.X <= cloudEnd.position.X)
            {
                var s = cloudSpawn.position;
                p = new Vector3(s.X, s.Y + engine.random.Range(1f, 5f), 0);
            }
            c.position = p;
        }
    }
}

/// <summary>A drop shadow on the ground below its object: larger and fainter the higher the object is.</summary>
public class BlobShadow : Component
{
    public SpriteRenderer? spriteShadow;
    public Transform? shadowSprite;
    public int whatisGround = 1 << 12;
    public float sSize = 1f;
    public float shadowSize = 0.1f;
    public float sDist = 0.6f;
    public float shadowOpac = 0.1f;

    protected override void Update()
    {
        var hit = Physics2D.Raycast(transform.position.XY(), new Vector2(0, -1), 40f, whatisGround);
        if (!hit) return;
        float d = hit.distance;
        if (shadowSprite != null)
        {
            shadowSprite.position = new Vector3(hit.point.X, hit.point.Y, 0);
            float s = sSize + d * shadowSize;
            shadowSprite.localScale = new Vector3(s, s, 0);
        }
        if (spriteShadow != null) spriteShadow.color = new Color(1, 1, 1, sDist - d * shadowOpac);
    }
}

/// <summary>Sticks to the hero at an offset.</summary>
public class FollowPlayer : Component
{
    public Transform? player;
    public Vector3 offset;

    protected override void Awake() => player = GameObject.FindWithTag("Player")?.transform;

    protected override void Update()
    {
        if (player != null) transform.position = player.position + offset;
    }
}
