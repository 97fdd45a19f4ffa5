using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The two interface pieces the boot scene's screens are made of.</summary>
internal static class SceneUi
{
    /// <summary>A child element of the given size, placed at <paramref name="pos"/> from its parent's centre.</summary>
    public static GameObject Child(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<UIRect>();
        r.sizeDelta = size;
        r.anchoredPosition = pos;
        return go;
    }

    /// <summary>Makes the element fill its parent.</summary>
    public static void Stretch(UIRect r)
    {
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
    }
}
