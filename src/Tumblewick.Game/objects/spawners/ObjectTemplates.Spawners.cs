using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>
    /// A spawn point at <paramref name="at"/> whose foes stand in a row from there, <paramref name="gap"/>
    /// apart (its places 1, 2 and 3); the copies go under <paramref name="parent"/>.
    /// </summary>
    public static GameObject SpawnPoint(Transform parent, Vector2 at, Template?[] templates, int count, bool random,
        int min, int max, float delay, float gap)
    {
        var go = Make("EnemySpawnPoint", parent, at);
        go.SetActive(false);
        var places = new Transform?[4];
        places[0] = go.transform;
        for (int i = 1; i <= 3; i++) places[i] = Make("SpawnPos" + i, go.transform, new Vector2((i - 1) * gap, 0)).transform;
        var s = go.AddComponent<EnemySpawnPoint>();
        s.enemiesToSpawn = templates;
        s.spawnPos = places;
        s.nrOfEnemies = count;
        s.rndAmount = random;
        s.rndMin = min;
        s.rndMax = max;
        s.delay = delay;
        s.copiesParent = parent;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// An ambush zone <paramref name="size"/> standing on <paramref name="at"/> (its bottom middle) holding
    /// <paramref name="foes"/>, which stay out of the stage until the hero first steps in.
    /// </summary>
    public static GameObject Ambush(Transform parent, Vector2 at, Vector2 size, GameObject?[] foes)
    {
        var go = Make("EnemySpawner", parent, at);
        go.SetActive(false);
        var box = Box(go, size, new Vector2(0, size.Y / 2), trigger: true);
        var s = go.AddComponent<EnemySpawner>();
        s.foes = foes;
        s.boxi = box;
        go.SetActive(true);
        return go;
    }
}
