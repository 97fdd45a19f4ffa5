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
        player = GameObject.FindWithTag(Tags.Player)?.transform;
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

    /// <summary>The outdoor and dungeon backdrops as the surface showed them when the hero last went underground.</summary>
    private (bool outdoor, bool dungeon)? _surface;

    /// <summary>
    /// The backdrop of the side a pipe trip arrives on. Underground: the outdoor one off, the
    /// underground one on (the surface's are noted first). Back on the surface: the backdrops the
    /// surface showed when the hero went down (a dungeon stage keeps its dungeon; with none noted,
    /// the outdoor one), the underground one off. A trip that stays on the surface changes nothing.
    /// </summary>
    public void ShowBackdrop(bool underground)
    {
        bool below = backgroundUW != null && backgroundUW.activeSelf;
        if (underground)
        {
            if (!below) _surface = (backgroundOW?.activeSelf ?? false, backgroundDUN?.activeSelf ?? false);
            backgroundOW?.SetActive(false);
            backgroundUW?.SetActive(true);
            return;
        }
        if (!below) return;
        var (outdoor, dungeon) = _surface ?? (true, backgroundDUN?.activeSelf ?? false);
        backgroundOW?.SetActive(outdoor);
        backgroundDUN?.SetActive(dungeon);
        backgroundUW?.SetActive(false);
    }
}
