using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>The snail's hurt box (its feet are a walker's).</summary>
    private static readonly Vector2 SnailHurtSize = new(0.95f, 0.7f), SnailHurtOffset = new(0, 0.02f);
    private const float SnailFeetRadius = 0.42f;

    /// <summary>Where a snail standing on <paramref name="feet"/> has its body: the feet circle and the hurt box together.</summary>
    public static Rect SnailBody(Vector2 feet)
    {
        float half = MathF.Max(SnailFeetRadius, SnailHurtSize.X / 2);
        float low = MathF.Min(-SnailFeetRadius, SnailHurtOffset.Y - SnailHurtSize.Y / 2);
        float high = MathF.Max(SnailFeetRadius, SnailHurtOffset.Y + SnailHurtSize.Y / 2);
        return new Rect(feet.X - half, feet.Y + WalkerCentre + low, 2 * half, high - low);
    }

    /// <summary>
    /// The snail standing on (x, y): a walker whose sprite node holds the snail's picture, the
    /// walker's sensors and its shell (shown once knocked out, with the shell's own ground box and
    /// the two kick sensors, which therefore work only once the shell shows).
    /// </summary>
    public static GameObject Snail(Transform parent, AssetLibrary assets, Vector2 feet, float speed = 1f, bool facingRight = false, bool useEdges = true)
    {
        var go = Make("Snail", parent, feet + new Vector2(0, WalkerCentre), Tags.Enemy);
        go.SetActive(false);
        // drag: a knocked shell comes to rest (the ground has no friction)
        Body(go, RigidbodyType2D.Dynamic, 3f).drag = 1f;
        var feetGo = Make("Feet", go.transform, Vector2.Zero, GameObject.Untagged, FoeLayer);
        var boxi = Circle(feetGo, SnailFeetRadius, trigger: false);
        var boxo = Box(go, SnailHurtSize, SnailHurtOffset, trigger: true);

        var spriteGo = Make("Sprite", go.transform, Vector2.Zero);
        spriteGo.transform.localScale = new Vector3(facingRight ? 1 : -1, 1, 1);
        var look = Make("Look", spriteGo.transform, new Vector2(0, -WalkerCentre));
        Sprite(look, assets, "foe/snail_walk_0", order: 6);
        DropShadow(go, assets, 1f, WalkerCentre);
        var walker = go.AddComponent<EnemyWalker>();
        walker.walkSpeed = speed;
        walker.facingRight = facingRight;
        walker.useEdgeDetection = useEdges;
        walker.spriteTrans = spriteGo.transform;
        walker.groundSensor = Make("GroundSensor", spriteGo.transform, new Vector2(0, -0.65f)).transform;
        walker.wallSensor = Make("WallSensor", spriteGo.transform, new Vector2(0.65f, 0f)).transform;
        walker.edgeSensor = Make("EdgeSensor", spriteGo.transform, new Vector2(0.55f, -0.75f)).transform;

        var shell = Make("Shell", spriteGo.transform, Vector2.Zero, GameObject.Untagged, FoeLayer);
        Box(shell, ShellGroundSize, new Vector2(0, ShellCentre - WalkerCentre));
        Sprite(Make("ShellLook", shell.transform, new Vector2(0, -WalkerCentre)), assets, "foe/shell_0", order: 6);
        var right = KickSensor(shell.transform, "KickRight", 1);
        var left = KickSensor(shell.transform, "KickLeft", -1);
        shell.SetActive(false);

        var wpGo = Make("WeakPoint", go.transform, new Vector2(0, 0.38f), Tags.WeakPoint);
        Box(wpGo, new Vector2(0.8f, 0.3f), Vector2.Zero, trigger: true);
        var wp = wpGo.AddComponent<WeakPointScript>();
        wp.hasParticle = true;
        wp.partFX = Particles(wpGo, assets, "StompFx", "fx/star_small", Vector2.Zero, 6, 2.5f, new Color(1f, 1f, 0.6f), lifetime: 0.4f);

        var s = go.AddComponent<SnailScript>();
        s.wp = wp; s.walki = walker; s.boxi = boxi; s.boxo = boxo;
        s.turtlesprite = look; s.shell = shell;
        s.fbCollider = Striker(go.transform);
        s.sensorRight = right; s.sensorLeft = left;
        var walk = SpriteClip(assets, "foe/snail_walk", "foe/snail_walk_0", loop: true, path: "Sprite/Look");
        var spin = SpriteClip(assets, "foe/shell_spin", "foe/shell_0", loop: true, path: "Sprite/Shell/ShellLook");
        s.anim = Animate(go, new AnimatorController("snail").Trigger("spin")
            .State("walk", walk)
            .State("spin", spin, 2f)
            .AnyState("spin", t => t.Trigger("spin")));
        // the spin's first play (the first kick) builds nothing
        s.anim.PrepareStates();
        go.SetActive(true);
        return go;
    }
}
