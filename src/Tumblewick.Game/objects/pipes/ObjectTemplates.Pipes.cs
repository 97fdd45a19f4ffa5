using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The pipe's template: the way between the surface and the underground part.</summary>
public static partial class ObjectTemplates
{
    /// <summary>
    /// A pipe two tiles wide standing on (x, y) with its top <paramref name="height"/> tiles up, and
    /// on its top the "UG" zone that offers the way down (an entrance) or up (the way back).
    /// <paramref name="exit"/> is where the hero comes out; a checkpoint there is switched on by the trip.
    /// </summary>
    public static GameObject Pipe(Transform parent, AssetLibrary assets, Vector2 at, int height, bool leadsDown, Vector2 exit)
    {
        var go = Make(leadsDown ? "Pipe" : "PipeBack", parent, at, Tags.Ground, GroundLayer);
        go.SetActive(false);
        Body(go, RigidbodyType2D.Static, 0);
        Box(go, new Vector2(2f, height), new Vector2(1f, height / 2f));
        for (int y = 0; y < height; y++)
        {
            bool top = y == height - 1;
            Sprite(Make("L" + y, go.transform, new Vector2(0.5f, y + 0.5f)), assets, top ? "obj/pipe_top_left" : "obj/pipe_left", order: 4);
            Sprite(Make("R" + y, go.transform, new Vector2(1.5f, y + 0.5f)), assets, top ? "obj/pipe_top_right" : "obj/pipe_right", order: 4);
        }
        var zoneGo = Make("UGZone", go.transform, new Vector2(1f, height), Tags.UG);
        Box(zoneGo, new Vector2(1.4f, 0.8f), new Vector2(0, 0.4f), trigger: true);
        var zone = zoneGo.AddComponent<UGZone>();
        zone.aboveGround = leadsDown;
        zone.entranceParticle = Particles(zoneGo, assets, "DigDust", "fx/dust", new Vector2(0, 0.2f), 14, 2.5f, new Color(0.75f, 0.6f, 0.4f), gravity: -4f);
        var exitGo = Make("Exit", parent, exit, Tags.Checkpoint);
        var cp = Box(exitGo, new Vector2(1f, 3f), new Vector2(0, 1.5f), trigger: true);
        cp.enabled = false;
        zone.exitCP = cp;
        zone.tpExit = exitGo.transform;
        zone.exitParticle = Particles(exitGo, assets, "ExitDust", "fx/dust", new Vector2(0, 0.2f), 14, 2.5f, new Color(0.75f, 0.6f, 0.4f), gravity: -4f);
        var arrow = Make("Hint", zoneGo.transform, new Vector2(0, 1.6f));
        Sprite(arrow, assets, leadsDown ? "obj/arrow_down" : "obj/arrow_up", order: 6);
        zone.hint = arrow;
        go.SetActive(true);
        return go;
    }
}
