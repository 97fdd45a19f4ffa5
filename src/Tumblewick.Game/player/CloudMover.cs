using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Drifting clouds: past the end point a cloud comes back at the spawn point, 1 to 5 units higher.</summary>
public class CloudMover : Component
{
    public Transform?[] clouds = Array.Empty<Transform?>();
    public float speed = -0.5f;
    public Transform? cloudSpawn, cloudEnd;

    protected override void Update()
    {
        if (cloudSpawn == null || cloudEnd == null) return;
        foreach (var c in clouds)
        {
            if (c == null) continue;
            var p = c.position;
            p.X += speed * Time.deltaTime;
            if (p.X <= cloudEnd.position.X)
            {
                var s = cloudSpawn.position;
                p = new Vector3(s.X, s.Y + engine.random.Range(1f, 5f), 0);
            }
            c.position = p;
        }
    }
}
