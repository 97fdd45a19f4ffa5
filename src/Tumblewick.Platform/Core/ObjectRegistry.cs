namespace Tumblewick.Platform;

/// <summary>Every live scene object of one engine, in creation order, for look-ups.</summary>
internal sealed class ObjectRegistry
{
    private readonly Engine _engine;
    private readonly List<GameObject?> _all = new(4096);
    private int _holes;

    public ObjectRegistry(Engine engine) { _engine = engine; }

    public int count => _all.Count - _holes;

    public void Register(GameObject go) { go.registrySlot = _all.Count; _all.Add(go); }

    public void Unregister(GameObject go)
    {
        int i = go.registrySlot;
        if (i >= 0 && i < _all.Count && _all[i] == go) { _all[i] = null; _holes++; }
        go.registrySlot = -1;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _all.Count; r++)
        {
            var g = _all[r];
            if (g == null) continue;
            g.registrySlot = w;
            _all[w++] = g;
        }
        _all.RemoveRange(w, _all.Count - w);
        _holes = 0;
    }

    private static bool Findable(GameObject g) => g.activeInHierarchy && !g.pendingDestroy;

    public GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            string trimmed = name.TrimStart('/');
            int cut = trimmed.LastIndexOf('/');
            string last = trimmed[(cut + 1)..];
            foreach (var g in _all)
                if (g != null && g.name == last && Findable(g) && (g.path == trimmed || g.path.EndsWith("/" + trimmed, StringComparison.Ordinal)))
                    return g;
            return null;
        }
        foreach (var g in _all) if (g != null && g.name == name && Findable(g)) return g;
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        foreach (var g in _all) if (g != null && g.tag == tag && Findable(g)) return g;
        return null;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var l = new List<GameObject>();
        foreach (var g in _all) if (g != null && g.tag == tag && Findable(g)) l.Add(g);
        return l.ToArray();
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var g in _all) if (g != null && Findable(g)) { var c = g.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var l = new List<T>();
        foreach (var g in _all) if (g != null && Findable(g)) g.GetComponents(l);
        return l;
    }

    /// <summary>Snapshot of live objects (for scene unloads and tools).</summary>
    public List<GameObject> Snapshot()
    {
        var l = new List<GameObject>(count);
        foreach (var g in _all) if (g != null && !g.destroyed) l.Add(g);
        return l;
    }
}
