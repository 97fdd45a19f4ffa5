namespace Tumblewick.Platform;

/// <summary>Every live scene object of one engine, in creation order, for look-ups.</summary>
internal sealed class ObjectRegistry
{
    private readonly Engine _engine;
    private readonly SlotList<GameObject> _all = new(4096, static g => ref g.registrySlot);

    public ObjectRegistry(Engine engine) { _engine = engine; }

    public int count => _all.live;

    public void Register(GameObject go) => _all.Add(go);

    public void Unregister(GameObject go) => _all.Remove(go);

    public void Compact() => _all.Compact();

    private static bool Findable(GameObject g) => g.activeInHierarchy && !g.pendingDestroy;

    public GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            string trimmed = name.TrimStart('/');
            int cut = trimmed.LastIndexOf('/');
            string last = trimmed[(cut + 1)..];
            for (int i = 0; i < _all.Count; i++)
                if (_all[i] is { } g && g.name == last && Findable(g) && (g.path == trimmed || g.path.EndsWith("/" + trimmed, StringComparison.Ordinal)))
                    return g;
            return null;
        }
        for (int i = 0; i < _all.Count; i++) if (_all[i] is { } g && g.name == name && Findable(g)) return g;
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        for (int i = 0; i < _all.Count; i++) if (_all[i] is { } g && g.tag == tag && Findable(g)) return g;
        return null;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var l = new List<GameObject>();
        for (int i = 0; i < _all.Count; i++) if (_all[i] is { } g && g.tag == tag && Findable(g)) l.Add(g);
        return l.ToArray();
    }

    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _all.Count; i++) if (_all[i] is { } g && Findable(g)) { var c = g.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var l = new List<T>();
        for (int i = 0; i < _all.Count; i++) if (_all[i] is { } g && Findable(g)) g.GetComponents(l);
        return l;
    }

    /// <summary>Snapshot of live objects (for scene unloads and tools).</summary>
    public List<GameObject> Snapshot()
    {
        var l = new List<GameObject>(count);
        for (int i = 0; i < _all.Count; i++) if (_all[i] is { } g && !g.destroyed) l.Add(g);
        return l;
    }
}
