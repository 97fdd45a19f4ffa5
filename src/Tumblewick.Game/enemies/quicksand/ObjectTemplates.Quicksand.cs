using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>The sand is drawn in front of the hero and all he wears or carries (up to 12) and the foes,
    /// so what sinks into it disappears.</summary>
    public const int QuicksandOrder = 15;

    /// <summary>How hard a fall into quicksand ripples the picture: the sand swallows the hero to his chest in a
    /// few frames, so the ring has to be seen in that while (at 1 it only showed as a wobble of the sand's edge).</summary>
    public const float QuicksandSplash = 1.8f;

    /// <summary>
    /// A pool of quicksand filling <paramref name="w"/> × <paramref name="h"/> tiles from its lower-left
    /// corner <paramref name="at"/>: one trigger over the whole pool (tag "QSand"), the rippling surface
    /// on the top row and the body below. It holds nothing up: what stands on it sinks in, with a ripple.
    /// </summary>
    public static GameObject QuicksandPool(Transform parent, AssetLibrary assets, Vector2 at, int w, int h, float gravScale = 0.5f, float linDrag = 6f)
    {
        var go = Make("Quicksand", parent, at, Tags.QSand);
        go.SetActive(false);
        Box(go, new Vector2(w, h), new Vector2(w / 2f, h / 2f), trigger: true);
        var q = go.AddComponent<Quicksand>();
        q.gravScale = gravScale;
        q.linDrag = linDrag;
        var splash = go.AddComponent<Splash>();
        splash.surface = h;
        splash.strength = QuicksandSplash;
        var surface = SpriteClip(assets, "foe/quicksand_top", "foe/quicksand_top_0", loop: true);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                bool top = y == h - 1;
                var tile = Make(top ? "Top" : "Sand", go.transform, new Vector2(x, y));
                Sprite(tile, assets, top ? "foe/quicksand_top_0" : "foe/quicksand", order: QuicksandOrder);
                if (top) Animate(tile, new AnimatorController("quicksand").State("ripple", surface));
            }
        go.SetActive(true);
        return go;
    }
}
