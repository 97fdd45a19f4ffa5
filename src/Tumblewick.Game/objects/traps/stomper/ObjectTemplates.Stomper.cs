using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>The crusher's block: two tiles wide, hanging from the middle of its top.</summary>
    public static readonly Vector2 CrusherSize = new(2f, 2.2f);
    /// <summary>The harmful part is a little smaller than the block, so a hero brushing its corner is spared.</summary>
    public static readonly Vector2 CrusherKillerSize = new(1.8f, 2.1f);

    /// <summary>The zone under a crusher hanging at <paramref name="top"/> that sets it off: <paramref name="zoneWidth"/>
    /// wide about its middle, from the block's bottom down to the ground (half a unit at least), in stage units.</summary>
    public static Rect CrusherZone(Vector2 top, float depth, float zoneWidth)
    {
        float h = MathF.Max(depth, 0.5f), bottom = top.Y - CrusherSize.Y;
        return new Rect(top.X - zoneWidth / 2, bottom - h, zoneWidth, h);
    }

    /// <summary>
    /// A crusher hanging with the middle of its top at <paramref name="top"/>, <paramref name="depth"/>
    /// units above the ground under it. Its zone (a <see cref="BlockTrigger"/> that reacts to the hero
    /// only) stays in place under it, <paramref name="zoneWidth"/> wide, from the block's bottom down to
    /// the ground; the harmful part (tagged "Enemy") rides on the block.
    /// </summary>
    public static GameObject Crusher(Transform parent, AssetLibrary assets, Vector2 top, float depth, float delay, float speed, float zoneWidth)
    {
        var origin = Make("CrusherOrigin", parent, top);
        // The zone is switched off and on every drop; on a body that stays (its holder's) it keeps its
        // fixtures, where a body of its own would be made anew each time.
        var holder = Make("CrusherZoneHolder", parent, top - new Vector2(0, CrusherSize.Y));
        Body(holder, RigidbodyType2D.Kinematic, 0);
        var zone = Make("CrusherZone", holder.transform, Vector2.Zero);
        var area = CrusherZone(top, depth, zoneWidth);
        Box(zone, new Vector2(area.width, area.height), area.center - (top - new Vector2(0, CrusherSize.Y)), trigger: true);
        var trig = zone.AddComponent<BlockTrigger>();
        trig.beFallblock = true;

        var go = Make("Crusher", parent, top);
        go.SetActive(false);
        Body(go, RigidbodyType2D.Kinematic, 0);
        Sprite(Make("Sprite", go.transform, Vector2.Zero), assets, "foe/crusher_0", order: 4);
        var killer = Make("Killer", go.transform, Vector2.Zero, Tags.Enemy);
        Box(killer, CrusherKillerSize, new Vector2(0, -CrusherSize.Y / 2), trigger: true);
        killer.SetActive(false);
        var audi = go.AddComponent<AudioSource>();
        audi.clip = assets.Clip("sfx/crusher");

        var s = go.AddComponent<StomperScript>();
        s.origin = origin.transform;
        s.stompDelay = delay;
        s.fallspeed = -speed;
        s.triggerbox = trig;
        s.trigger = zone;
        s.killer = killer;
        s.audi = audi;
        s.rayTarget = Make("GroundTest", go.transform, new Vector2(0, -CrusherSize.Y - 0.05f)).transform;
        s.rayFrom = Make("GroundTestFrom", go.transform, new Vector2(0, -CrusherSize.Y / 2)).transform;
        s.dustFx = Particles(go, assets, "Dust", "fx/dust", new Vector2(0, -CrusherSize.Y), 12, 3f, new Color(0.8f, 0.75f, 0.7f), lifetime: 0.5f);
        go.SetActive(true);
        return go;
    }
}
