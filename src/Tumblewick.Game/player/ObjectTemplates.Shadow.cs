using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The drop shadow the hero and the foes that stand on ground carry.</summary>
public static partial class ObjectTemplates
{
    /// <summary>Puts a <see cref="BlobShadow"/> on <paramref name="owner"/>: a shadow <paramref name="width"/> times the
    /// picture's width, drawn under the stage's figures; <paramref name="feetBelow"/> is how far the owner's
    /// position sits above its feet.</summary>
    public static BlobShadow DropShadow(GameObject owner, AssetLibrary assets, float width = 1f, float feetBelow = 0f)
    {
        var go = Make("Shadow", owner.transform, Vector2.Zero);
        var sr = Sprite(go, assets, "fx/shadow", order: 1);
        var shadow = owner.AddComponent<BlobShadow>();
        shadow.spriteShadow = sr;
        shadow.shadowSprite = go.transform;
        shadow.sSize = width;
        shadow.feetBelow = feetBelow;
        return shadow;
    }
}
