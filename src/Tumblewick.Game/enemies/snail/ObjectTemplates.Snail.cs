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
        => FeetAndHurtBox(feet, WalkerCentre, SnailFeetRadius, SnailHurtSize, SnailHurtOffset);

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
        var walker = Legs(go, spriteGo, speed, facingRight, useEdges, wallAhead: 0.65f);

        var shell = Make("Shell", spriteGo.transform, Vector2.Zero, GameObject.Untagged, FoeLayer);
        Box(shell, ShellGroundSize, new Vector2(0, ShellCentre - WalkerCentre));
        Sprite(Make("ShellLook", shell.transform, new Vector2(0, -WalkerCentre)), assets, "foe/shell_0", order: 6);
        var right = KickSensor(shell.transform, "KickRight", 1);
        var left = KickSensor(shell.transform, "KickLeft", -1);
        shell.SetActive(false);

        var wp = WeakPoint(go, assets, new Vector2(0, 0.38f), new Vector2(0.8f, 0.3f));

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
