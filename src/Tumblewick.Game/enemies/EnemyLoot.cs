using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>How many flying coins a foe drops: rolled one second after it appears.</summary>
public class EnemyLoot : Component
{
    /// <summary>Coins by a roll in [0, 10): none 3 times in 10, one 5 times, two twice.</summary>
    internal static readonly int[] CoinsByRoll = { 0, 1, 1, 2, 1, 0, 1, 2, 1, 0 };

    public int nrOfGems;
    public GemBox? gemi;

    // made with the foe, so its first switch-on in play (a random stage's segment) makes nothing
    private readonly Action _generateLoot;

    public EnemyLoot() { _generateLoot = GenerateLoot; }

    protected override void Start() => Invoke(nameof(GenerateLoot), _generateLoot, 1f);

    public void GenerateLoot()
    {
        nrOfGems = CoinsByRoll[Rng.Range(0, 10)];
        gemi = GameObject.Find(ObjectNames.CoinPool)?.GetComponent<GemBox>();
    }

    public void GetGem()
    {
        if (gemi == null) return;
        while (nrOfGems > 0)
        {
            gemi.Release(transform.position, new Vector2(Rng.Range(-200, 200), Rng.Range(650, 800)));
            nrOfGems--;
        }
    }
}
