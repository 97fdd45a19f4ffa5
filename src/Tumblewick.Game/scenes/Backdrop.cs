using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The three backdrops that ride with the stage camera (outdoor, underground, dungeon), each a
/// sky strip plus parallax layers; the outdoor one has drifting clouds. All start inactive:
/// the stage loader and the digging switch one on.
/// </summary>
public static class Backdrop
{
    public sealed class Parts
    {
        public GameObject outdoor = null!, underground = null!, dungeon = null!;
        public GameObject? lava, water;
        public Transform?[] layers = Array.Empty<Transform?>();
    }

    /// <summary>How much each layer trails the camera (its z, the share of the camera's travel it stays behind): far hills keep up with the camera, near ones fall behind more.</summary>
    public const float FarZ = 0.06f, MidZ = 0.14f, NearZ = 0.25f;

    public static Parts Build(GameObject camera, string worldId, AssetLibrary assets, Camera cam)
    {
        var p = new Parts();
        var layers = new List<Transform?>();
        string w = WorldScenes.FolderOf(worldId);
        cam.backgroundColor = worldId switch
        {
            "Winter" => Color.FromHex("#cfe6f5"),
            "Jungle" => Color.FromHex("#7fc9a0"),
            "Castle" => Color.FromHex("#3a2f45"),
            _ => Color.FromHex("#7ccfff"),
        };

        p.outdoor = Group(camera, "BackgroundOW");
        Sky(p.outdoor, assets, $"bg/{w}/sky");
        layers.Add(Strip(p.outdoor, "Far", assets, $"bg/{w}/far", -6.5f, FarZ, -95));
        layers.Add(Strip(p.outdoor, "Mid", assets, $"bg/{w}/mid", -8f, MidZ, -90));
        layers.Add(Strip(p.outdoor, "Near", assets, $"bg/{w}/near", -9f, NearZ, -85));
        // a band of far clouds that drifts by itself: three copies that wrap around
        var band = new GameObject("CloudBand");
        band.transform.SetParent(p.outdoor.transform, false);
        band.transform.localPosition = new Vector3(0, 1.5f, 0);
        var scroll = band.AddComponent<BGScroll>();
        scroll.speed = -0.4f;
        var bandPic = assets.TrySprite($"bg/{w}/clouds");
        var copies = new Transform?[4];
        for (int i = 0; i < copies.Length; i++)
        {
            var c = new GameObject("CloudBand" + i);
            c.transform.SetParent(band.transform, false);
            c.transform.localPosition = new Vector3(-2 * StripWidth + i * StripWidth, 0, 0);
            var sr = c.AddComponent<SpriteRenderer>();
            sr.sprite = bandPic;
            sr.sortingOrder = -97;
            copies[i] = c.transform;
        }
        scroll.backgrounds = copies;
        var bandEnd = new GameObject("BandEnd"); bandEnd.transform.SetParent(band.transform, false); bandEnd.transform.localPosition = new Vector3(-3 * StripWidth, 0, 0);
        var bandStart = new GameObject("BandStart"); bandStart.transform.SetParent(band.transform, false); bandStart.transform.localPosition = new Vector3(StripWidth, 0, 0);
        scroll.pEnd = bandEnd.transform;
        scroll.pStart = bandStart.transform;

        var clouds = new GameObject("Clouds");
        clouds.transform.SetParent(p.outdoor.transform, false);
        var mover = clouds.AddComponent<CloudMover>();
        mover.speed = -0.6f;
        var spawn = new GameObject("CloudSpawn"); spawn.transform.SetParent(clouds.transform, false); spawn.transform.localPosition = new Vector3(19, 1, 0);
        var end = new GameObject("CloudEnd"); end.transform.SetParent(clouds.transform, false); end.transform.localPosition = new Vector3(-20, 1, 0);
        mover.cloudSpawn = spawn.transform;
        mover.cloudEnd = end.transform;
        var list = new Transform?[4];
        for (int i = 0; i < 4; i++)
        {
            var c = new GameObject("Cloud" + i);
            c.transform.SetParent(clouds.transform, false);
            c.transform.localPosition = new Vector3(-14 + i * 9, 2 + (i % 2) * 2.5f + i * 0.5f, 0);
            var sr = c.AddComponent<SpriteRenderer>();
            sr.sprite = assets.TrySprite($"bg/{w}/cloud_{i}");
            sr.sortingOrder = -92;
            list[i] = c.transform;
        }
        mover.clouds = list;

        p.underground = Group(camera, "BackgroundUW");
        Sky(p.underground, assets, $"bg/underground/{w}/back");
        layers.Add(Strip(p.underground, "CaveFar", assets, $"bg/underground/{w}/far", -7f, FarZ, -95));
        layers.Add(Strip(p.underground, "CaveNear", assets, $"bg/underground/{w}/near", -9f, NearZ, -85));

        p.dungeon = Group(camera, "BackgroundDUN");
        Sky(p.dungeon, assets, "bg/dungeon/back");
        layers.Add(Strip(p.dungeon, "DungeonWall", assets, "bg/dungeon/wall", -9f, FarZ, -95));
        layers.Add(Strip(p.dungeon, "DungeonPillars", assets, "bg/dungeon/pillars", -9f, NearZ, -85));
        p.lava = Group(camera, "Lava");
        LavaBand(p.lava, assets, camera.transform);
        p.water = Group(camera, "Water");

        p.layers = layers.ToArray();
        return p;
    }

    /// <summary>Where the lava's surface tiles stand (their bottom edge) and how far the band reaches to each side of the view.</summary>
    public const float LavaTop = -8.6f;
    private const int LavaHalfWidth = 18;

    /// <summary>
    /// The lava of a dungeon stage: a band of glowing lava along the bottom of the view, behind the
    /// floor, so it shows in every pit; its surface rolls (the "tiles/dungeon/lava_top" loop) and
    /// the band stays put in the world while the view scrolls.
    /// </summary>
    private static void LavaBand(GameObject lava, AssetLibrary assets, Transform camera)
    {
        var band = new GameObject("LavaBand");
        band.transform.SetParent(lava.transform, false);
        var loop = band.AddComponent<SpriteLoop>();
        loop.clip = assets.Animation("tiles/dungeon/lava_top");
        loop.snapTo = camera;
        var body = assets.TrySprite("tiles/dungeon/lava");
        var tops = new SpriteRenderer?[2 * LavaHalfWidth];
        for (int i = 0; i < tops.Length; i++)
        {
            float x = i - LavaHalfWidth;
            var top = new GameObject("LavaTop" + i);
            top.transform.SetParent(band.transform, false);
            top.transform.localPosition = new Vector3(x, LavaTop, 0);
            tops[i] = top.AddComponent<SpriteRenderer>();
            tops[i]!.sprite = loop.clip?.frames[0] ?? body;
            tops[i]!.sortingOrder = -3;
            var deep = new GameObject("Lava" + i);
            deep.transform.SetParent(band.transform, false);
            deep.transform.localPosition = new Vector3(x, LavaTop - 1, 0);
            var sr = deep.AddComponent<SpriteRenderer>();
            sr.sprite = body;
            sr.sortingOrder = -3;
        }
        loop.renderers = tops;
    }

    private static GameObject Group(GameObject parent, string name)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent.transform, false);
        g.SetActive(false);
        return g;
    }

    /// <summary>A sky gradient stretched over the whole view.</summary>
    private static void Sky(GameObject parent, AssetLibrary assets, string sprite)
    {
        var g = new GameObject("Sky");
        g.transform.SetParent(parent.transform, false);
        var pic = assets.TrySprite(sprite);
        float wUnits = pic != null ? pic.rect.width / 20f : 1f;
        g.transform.localPosition = new Vector3(-Camera.ViewWidth / 2, -Camera.ViewHeight / 2, 0);
        g.transform.localScale = new Vector3(Camera.ViewWidth / wUnits, 1, 1);
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = pic;
        sr.sortingOrder = -100;
    }

    /// <summary>Width of one backdrop strip picture in world units (320 pixels).</summary>
    public const float StripWidth = 16f;
    public const int StripCopies = 10;

    /// <summary>A row of copies of one looping strip (pivot bottom-left): two to the left of the view, the rest to the right,
    /// because a trailing layer falls behind as the hero runs on (about 450 units of travel for the nearest layer).</summary>
    private static Transform Strip(GameObject parent, string name, AssetLibrary assets, string sprite, float y, float z, int order)
    {
        var s = new GameObject(name);
        s.transform.SetParent(parent.transform, false);
        s.transform.localPosition = new Vector3(0, y, z);
        var pic = assets.TrySprite(sprite);
        for (int i = 0; i < StripCopies; i++)
        {
            var c = new GameObject(name + i);
            c.transform.SetParent(s.transform, false);
            c.transform.localPosition = new Vector3(-2 * StripWidth + i * StripWidth, 0, 0);
            var sr = c.AddComponent<SpriteRenderer>();
            sr.sprite = pic;
            sr.sortingOrder = order;
        }
        return s.transform;
    }
}
