using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Puts one to three foes into the stage when it starts, one after another <see cref="delay"/> s
/// apart, each a copy of a template drawn from <see cref="enemiesToSpawn"/>, the first at
/// <see cref="spawnPos"/>[1], the second at [2], the third at [3] (entry 0 is the point itself).
/// With <see cref="rndAmount"/> the number is drawn: a maximum of 1 gives no foe one start in four,
/// else a number in [<see cref="rndMin"/>, <see cref="rndMax"/>). A copy is destroyed once its
/// removal ends, so a stage of many starts does not gather dead foes.
/// </summary>
public class EnemySpawnPoint : Component
{
    public bool rndAmount;
    public int rndMin;
    public int rndMax = 3;
    public int nrOfEnemies;
    public Template?[] enemiesToSpawn = Array.Empty<Template?>();
    public Transform?[] spawnPos = Array.Empty<Transform?>();
    public float delay = 1f;
    /// <summary>Where the copies are put (the stage's root).</summary>
    public Transform? copiesParent;

    private bool _warned;

    protected override void Start()
    {
        nrOfEnemies = Count(rndAmount, rndMin, rndMax, nrOfEnemies);
        if (nrOfEnemies > 0) StartCoroutine(SpawnFoes());
    }

    /// <summary>The number of foes a start gives (draws from the engine's random source when <paramref name="random"/>).</summary>
    public static int Count(bool random, int min, int max, int fixedCount)
    {
        if (!random) return fixedCount;
        if (max == 1) return Rng.Range(0, 4) == 0 ? 0 : 1;
        return Rng.Range(min, max);
    }

    public IEnumerator SpawnFoes()
    {
        if (!Spawn(1)) yield break;
        if (nrOfEnemies >= 2)
        {
            yield return Wait.Seconds(delay);
            if (!Spawn(2)) yield break;
        }
        if (nrOfEnemies == 3)
        {
            yield return Wait.Seconds(delay);
            Spawn(3);
        }
    }

    /// <summary>One copy at the place <paramref name="at"/>; false when there is no such place or no template to copy.</summary>
    private bool Spawn(int at)
    {
        // a list of places too short for the count stops at its last place
        if (at >= spawnPos.Length || spawnPos[at] is not { } place) return false;
        var template = enemiesToSpawn.Length == 0 ? null : enemiesToSpawn[Rng.Range(0, enemiesToSpawn.Length)];
        if (template == null)
        {
            if (!_warned) Log.Warning($"spawn point '{gameObject.path}' has no foe template to copy; it spawns nothing");
            _warned = true;
            return false;
        }
        GameObject.Instantiate(template, place.position, copiesParent);
        return true;
    }
}
