using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A burst of scattered coins: each body is flung sideways and up once, and the burst goes 2 s later.
/// Nothing in the game makes one; it acts where a stage places it.</summary>
public sealed class CoinPenalty : Component
{
    public Rigidbody2D?[] rigis = Array.Empty<Rigidbody2D?>();

    protected override void Start()
    {
        var rnd = engine.random;
        foreach (var r in rigis)
        {
            if (r == null) continue;
            r.AddForce(new Vector2(rnd.Range(-300, 300), 0));
            r.AddForce(new Vector2(0, rnd.Range(550, 750)));
        }
        GameObject.Destroy(gameObject, 2f);
    }
}
