namespace Tumblewick.Platform;

/// <summary>
/// Every live scene object of one engine, in creation order, for look-ups. Objects are also kept by
/// name, so a look-up by name walks only the objects of that name: a random stage holds tens of
/// thousands of objects, most inactive, and its pieces look up "Player" or "HUD" when they come on.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly Engine _engine;
    private readonly SlotList<GameObject> _all = new(4096, static g => ref g.registrySlot);
    private readonly Dictionary<string, Named> _byName = new(StringComparer.Ordinal);
    /// <summary>Name lists with holes, closed at the end of the frame.</summary>
    private readonly List<Named> _holed = new();

    /// <summary>The objects of one name in the order they took it (creation order unless one was renamed later).</summary>
    private sealed class Named
    {
        public readonly SlotList<GameObject> items = new(1, static g => ref g.nameSlot);
        /// <summary>Cleared when an object older than the last one joined (renamed): then the oldest is searched for.</summary>
        public bool inCreationOrder = true;
        public bool holed;
    }

    public ObjectRegistry(Engine engine) { _engine = engine; }

    public int count => _all.live;

    public void Register(GameObject go)
    {
        _all.Add(go);
        Join(go);
    }

    public void Unregister(GameObject go)
    {
        _all.Remove(go);
        Leave(go, go.name);
    }

    /// <summary>The object's name changed from <paramref name="old"/>: it moves to the list of its new name.</summary>
    internal void Renamed(GameObject go, string old)
    {
        Leave(go, old);
        Join(go);
    }

    private void Join(GameObject go)
    {
        if (!_byName.TryGetValue(go.name, out var n)) _byName[go.name] = n = new Named();
        var items = n.items;
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i] is { } lastOne) { if (lastOne.registrySlot > go.registrySlot) n.inCreationOrder = false; break; }
        items.Add(go);
    }

    private void Leave(GameObject go, string name)
    {
        if (go.nameSlot < 0 || !_byName.TryGetValue(name, out var n)) return;
        n.items.Remove(go);
        if (!n.holed) { n.holed = true; _holed.Add(n); }
    }

    public void Compact()
    {
        // closed once many objects have gone: walking tens of thousands of objects for one destroyed
        // checkpoint marker cost a random stage's frame a millisecond; a look-up skips the holes meanwhile
        if (_all.holes > 64 && _all.holes * 8 > _all.Count) _all.Compact();
        if (_holed.Count == 0) return;
        foreach (var n in _holed)
        {
            n.items.Compact();
            n.holed = false;
            if (n.items.Count <= 1) n.inCreationOrder = true;
        }
        _holed.Clear();
    }

    private static bool Findable(GameObject g) => g.activeInHierarchy && !g.pendingDestroy;

    /// <summary>The first object made (of those active and not being destroyed) with the name, or by path "a/b" whose path ends so.</summary>
    public GameObject? FindByName(string name)
    {
        string? trimmed = null;
        if (name.Contains('/'))
        {
            trimmed = name.TrimStart('/');
            name = trimmed[(trimmed.LastIndexOf('/') + 1)..];
        }
        if (!_byName.TryGetValue(name, out var n)) return null;
        var items = n.items;
        GameObject? found = null;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } g || !Findable(g)) continue;
            if (trimmed != null && g.path != trimmed && !g.path.EndsWith("/" + trimmed, StringComparison.Ordinal)) continue;
            if (n.inCreationOrder) return g;
            if (found == null || g.registrySlot < found.registrySlot) found = g;
        }
        return found;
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
