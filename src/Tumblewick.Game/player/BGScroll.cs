using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Looping background strips: each moves at <see cref="speed"/> and jumps back to the start past the end.</summary>
public class BGScroll : Component
{
    public Transform?[] backgrounds = Array.Empty<Transform?>();
    public float speed = -1f;
    public Transform? pStart, pEnd;

    protected override void Update()
    {
        if (pStart == null || pEnd == null) return;
        foreach (var b in backgrounds)
        {
            if (b == null) continue;
            var p = b.position;
            p.X += speed * Time.deltaTime;
            if (p.X <= pEnd.position.X) p.X = pStart.position.X;
            b.position = p;
        }
    }
}
