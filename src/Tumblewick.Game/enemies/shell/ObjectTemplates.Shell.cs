using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>Height of a shell's middle above the ground it lies on.</summary>
    public const float ShellCentre = 0.45f;
    /// <summary>The box that carries a shell on the ground (round its middle, a hair above the ground) and its hurt box.</summary>
    private static readonly Vector2 ShellGroundSize = new(0.8f, 0.88f), ShellHurtSize = new(0.85f, 0.8f);

    /// <summary>Where a shell lying on <paramref name="feet"/> has its body: the ground box and the hurt box together.</summary>
    public static Rect ShellBody(Vector2 feet)
    {
        float half = MathF.Max(ShellGroundSize.X, ShellHurtSize.X) / 2, halfH = MathF.Max(ShellGroundSize.Y, ShellHurtSize.Y) / 2;
        return new Rect(feet.X - half, feet.Y + ShellCentre - halfH, 2 * half, 2 * halfH);
    }

    /// <summary>
    /// A kick sensor on one side of a shell: it reaches from just above the ground (not into it,
    /// so it pairs with no tile) to the top of the shell, so the hero's feet touch it whether he
    /// walks into the shell or lands on it.
    /// </summary>
    internal static ShellSensor KickSensor(Transform parent, string name, float side)
    {
        var go = Make(name, parent, new Vector2(side * 0.5f, 0f));
        Box(go, new Vector2(0.4f, 0.85f), Vector2.Zero, trigger: true);
        return go.AddComponent<ShellSensor>();
    }

    /// <summary>
    /// What a sliding shell strikes with: tagged "FireBall", so a foe it meets takes a fire hit
    /// (a walker or mummy is hurt, a snail knocked into its shell, another sliding shell
    /// destroyed) and a brick breaks. It hurts the hero through the shell's own hurt box.
    /// </summary>
    internal static GameObject Striker(Transform parent)
    {
        var go = Make("Strike", parent, Vector2.Zero, Tags.FireBall);
        // tall enough to reach a mummy's head: hits reach foes through their weak points
        Box(go, new Vector2(1.05f, 1.25f), new Vector2(0, 0.17f), trigger: true);
        go.SetActive(false);
        return go;
    }

    internal static AnimatorController ShellController(AssetLibrary assets, string path)
    {
        var rest = SpriteClip(assets, "foe/shell", "foe/shell_0", loop: true, path: path);
        var spin = SpriteClip(assets, "foe/shell_spin", "foe/shell_0", loop: true, path: path);
        return new AnimatorController("shell").Trigger("spin")
            .State("rest", rest)
            .State("spin", spin, 2f)
            .AnyState("spin", t => t.Trigger("spin"));
    }

    /// <summary>
    /// A shell lying on (x, y). Mirrored, it is placed with x scale -1. Its kick sensors come on a
    /// moment after it appears; its hurt box, weak point and striker only once it is kicked.
    /// </summary>
    public static GameObject Shell(Transform parent, AssetLibrary assets, Vector2 feet, bool mirrored = false, float speed = 12f)
    {
        var go = Make("Shell", parent, feet + new Vector2(0, ShellCentre), Tags.Enemy);
        go.SetActive(false);
        if (mirrored) go.transform.localScale = new Vector3(-1, 1, 1);
        Body(go, RigidbodyType2D.Dynamic, 3f);
        var boxi = Box(go, ShellHurtSize, Vector2.Zero, trigger: true);
        boxi.enabled = false;
        var ground = Make("Ground", go.transform, Vector2.Zero, GameObject.Untagged, FoeLayer);
        Box(ground, ShellGroundSize, Vector2.Zero);
        Sprite(Make("Look", go.transform, new Vector2(0, -ShellCentre)), assets, "foe/shell_0", order: 6);
        DropShadow(go, assets, 0.9f, ShellCentre);

        var right = KickSensor(go.transform, "KickRight", 1);
        var left = KickSensor(go.transform, "KickLeft", -1);
        right.gameObject.SetActive(false);
        left.gameObject.SetActive(false);
        var strike = Striker(go.transform);

        var wpGo = Make("WeakPoint", go.transform, new Vector2(0, 0.38f), Tags.WeakPoint);
        Box(wpGo, new Vector2(0.7f, 0.25f), Vector2.Zero, trigger: true);
        wpGo.AddComponent<WeakPointScript>();
        wpGo.SetActive(false);

        var audi = go.AddComponent<AudioSource>();
        audi.clip = assets.Clip("sfx/shell_knock");
        var s = go.AddComponent<ShellScript>();
        s.sensorR = right.gameObject; s.sensorL = left.gameObject;
        s.ssR = right; s.ssL = left;
        s.groundCol = ground;
        s.wpObj = wpGo; s.wp = wpGo.GetComponent<WeakPointScript>();
        s.sensors = strike;
        s.wsL = Make("WallLeft", go.transform, new Vector2(-0.62f, 0)).transform;
        s.wsR = Make("WallRight", go.transform, new Vector2(0.62f, 0)).transform;
        s.speed = speed;
        s.boxi = boxi; s.audi = audi;
        s.anim = Animate(go, ShellController(assets, "Look"));
        // the spin's first play (the kick) builds nothing
        s.anim.PrepareStates();
        go.SetActive(true);
        return go;
    }
}
