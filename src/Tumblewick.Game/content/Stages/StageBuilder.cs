/*
 * Each factory parents a new object to the context's stage root, places it from stage coordinates,
 * adds its components and returns it, taking sprites and clips from the context's assets.
 */
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game.Stages;

/// <summary>Builds the scene objects of a parsed stage under its (inactive) stage root.</summary>
public static partial class StageBuilder
{
    public static GameObject MakeCheckpoint(Vector2 at, StageBuildContext c)
    {
        var go = new GameObject("Checkpoint") { tag = "Checkpoint" };
        go.transform.SetParent(c.root.transform, false);
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var col = go.AddComponent<BoxCollider2D>();
        col.isTrigger = true;
        col.size = new Vector2(1f, 3f);
        // Half the height as offset puts the box's bottom edge at the object's origin: with at.Y =
        // 2 the trigger spans y 2 to 5.
        col.offset = new Vector2(0, 1.5f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = c.assets.Sprite("obj/checkpoint_0");
        sr.sortingOrder = 2;
        go.AddComponent<Animator>();
        go.AddComponent<AudioSource>().clip = c.assets.Clip("sfx/checkpoint");
        go.AddComponent<Checkpoint>();
        return go;
    }

    public static GameObject MakeSign(StageObject o, StageBuildContext c)
    {
        var go = new GameObject("Sign");
        go.transform.SetParent(c.root.transform, false);
        go.transform.position = new Vector3(o.position.X, o.position.Y, 0.1f);
        var sr = go.AddComponent<SpriteRenderer>();
        // Only a null icon falls back to "right", giving "obj/sign_right"; an empty one would
        // yield "obj/sign_".
        sr.sprite = c.assets.Sprite("obj/sign_" + (o.Get("icon") ?? "right"));
        // Sorts below the checkpoint sprite's order of 2.
        sr.sortingOrder = -2;
        return go;
    }
}
