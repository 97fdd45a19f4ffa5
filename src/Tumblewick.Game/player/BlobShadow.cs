using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A drop shadow on the ground below its object: larger and fainter the higher the object is,
/// and gone while there is no ground below (over a pit).</summary>
public class BlobShadow : Component
{
    public SpriteRenderer? spriteShadow;
    public Transform? shadowSprite;
    public int whatisGround = 1 << GameLayers.Ground;
    public float sSize = 1f;
    public float shadowSize = 0.1f;
    public float sDist = 0.6f;
    public float shadowOpac = 0.1f;
    /// <summary>How far above the object's position the ray starts, so an object standing with its
    /// position on the ground (the hero's feet) still finds the ground it stands on.</summary>
    public float rayUp = 0.2f;
    /// <summary>Height of the object's position over its own feet (a foe's middle).</summary>
    public float feetBelow;

    protected override void LateUpdate()
    {
        var p = transform.position.XY();
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y + rayUp), new Vector2(0, -1), 40f, whatisGround);
        if (spriteShadow != null && spriteShadow.enabled != (bool)hit) spriteShadow.enabled = hit;
        if (!hit) return;
        float d = MathF.Max(0, hit.distance - rayUp - feetBelow);
        if (shadowSprite != null)
        {
            shadowSprite.position = new Vector3(hit.point.X, hit.point.Y, 0);
            float s = sSize + d * shadowSize;
            shadowSprite.localScale = new Vector3(s, s, 1);
        }
        if (spriteShadow != null) spriteShadow.color = new Color(1, 1, 1, MathF.Max(0, sDist - d * shadowOpac));
    }
}
