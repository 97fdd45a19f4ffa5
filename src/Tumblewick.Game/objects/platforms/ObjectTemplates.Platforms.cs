using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>
    /// A moving platform <paramref name="width"/> tiles wide whose top-left corner shuttles between
    /// <paramref name="from"/> and <paramref name="to"/>. A player-triggered one moves only while the
    /// hero stands on it. A spike wall is a hazard tagged "Enemy" that pauses at each end.
    /// </summary>
    /// <summary>The harmful box of a spike wall <paramref name="width"/> × <paramref name="height"/> tiles whose top-left corner is at <paramref name="topLeft"/>.</summary>
    public static Rect SpikeWallHarm(Vector2 topLeft, int width, int height) =>
        new(topLeft.X + 0.05f, topLeft.Y - height + 0.05f, width - 0.1f, height - 0.1f);

    public static GameObject Platform(Transform parent, AssetLibrary assets, Vector2 from, Vector2 to, int width, float speed,
        bool playerTriggered = false, bool spikeWall = false, float initDelay = 0f, float waitDelay = 1f, int height = 1)
    {
        var p1 = Make(spikeWall ? "SpikeWallPoint1" : "PlatformPoint1", parent, from);
        var p2 = Make(spikeWall ? "SpikeWallPoint2" : "PlatformPoint2", parent, to);
        var go = Make(spikeWall ? "SpikeWall" : "MovingPlatform", parent, from, spikeWall ? Tags.Enemy : GameObject.Untagged, spikeWall ? 0 : GroundLayer);
        go.SetActive(false);
        Body(go, RigidbodyType2D.Kinematic, 0);
        if (spikeWall)
        {
            var harm = SpikeWallHarm(Vector2.Zero, width, height);
            Box(go, new Vector2(harm.width, harm.height), new Vector2(harm.x + harm.width / 2f, harm.y + harm.height / 2f), trigger: true);
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    Sprite(Make("Tile", go.transform, new Vector2(x + 0.5f, -y - 0.5f)), assets, "obj/spikewall", order: 3);
        }
        else
        {
            // Solid top a half tile thick, and just above it the zone that notices the hero standing on
            // it (a collider of the platform's body, so its contacts reach the platform).
            Box(go, new Vector2(width, 0.5f), new Vector2(width / 2f, -0.25f));
            var ride = Make("RideZone", go.transform, Vector2.Zero);
            Box(ride, new Vector2(width - 0.1f, 0.3f), new Vector2(width / 2f, 0.15f), trigger: true);
            for (int x = 0; x < width; x++)
            {
                string s = width == 1 ? "obj/platform_mid" : x == 0 ? "obj/platform_left" : x == width - 1 ? "obj/platform_right" : "obj/platform_mid";
                Sprite(Make("Tile", go.transform, new Vector2(x + 0.5f, -0.25f)), assets, s, order: 3);
            }
        }
        var m = go.AddComponent<MovingPlatform>();
        m.point1 = p1.transform;
        m.point2 = p2.transform;
        m.tmpSpeed = speed;
        m.speed = playerTriggered ? 0f : speed;
        m.playerTriggered = playerTriggered;
        m.isSpikeWall = spikeWall;
        m.initDelay = initDelay;
        m.waitDelay = waitDelay;
        go.SetActive(true);
        return go;
    }

}
