using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A drop shadow on the ground below its object: larger and fainter the higher the object is.</summary>
public class BlobShadow : Component
{
    public SpriteRenderer? spriteShadow;
    public Transform? shadowSprite;
    public int whatisGround = 1 << 12;
    public float sSize = 1f;
    public float shadowSize = 0.1f;
    public float sDist = 0.6f;
    public float shadowOpac = 0.1f;

    protected override void Update()
    {
        var hit = Physics2D.Raycast(transform.position.XY(), new Vector2(0, -1), 40f, whatisGround);
        if (!hit) return;
        float d = hit.distance;
        if (shadowSprite != null)
        {
            shadowSprite.position = new Vector3(hit.point.X, hit.point.Y, 0);
            float s = sSize + d * shadowSize;
            shadowSprite.localScale = new Vector3(s, s, 0);
        }
        if (spriteShadow != null) spriteShadow.color = new Color(1, 1, 1, sDist - d * shadowOpac);
    }
}
