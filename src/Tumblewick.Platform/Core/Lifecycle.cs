namespace Tumblewick.Platform;

/// <summary>
/// Drives component callbacks: waking (Awake, OnEnable), Start, the per-frame and per-step
/// lists, disabling and destruction. While a build batch is open (a scene or template being
/// built) waking is held back and done for the whole batch when it closes: every Awake first,
/// then every OnEnable, in creation order.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly SlotList<Component> _updates = new(1024, static c => ref c.updateSlot);
    private readonly SlotList<Component> _fixed = new(1024, static c => ref c.fixedSlot);
    private readonly SlotList<Component> _late = new(1024, static c => ref c.lateSlot);
    private readonly List<Component> _pendingStart = new(256);
    private List<Component> _pendingWake = new(256);
    private readonly Stack<List<Component>> _spareWake = new();
    private readonly List<GameObject> _destroyQueue = new(64);
    private readonly List<(GameObject obj, double due)> _delayedDestroy = new(64);
    private readonly HashSet<(string, Type, string)> _reportedFaults = new();
    private int _batchDepth;

    public Lifecycle(Engine engine) { _engine = engine; }

    public bool inBatch => _batchDepth > 0;
    public int faultCount { get; private set; }

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        if (_pendingWake.Count == 0) return;
        // Take the batch's list: an Awake that builds a template opens and closes a batch of its
        // own, which must not run (or clear) the outer batch's pending components.
        var batch = _pendingWake;
        _pendingWake = _spareWake.Count > 0 ? _spareWake.Pop() : new List<Component>(64);
        // Awake everything first, then enable, so builders can wire objects before any callback.
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (!c.destroyed && !c.awoken && c.gameObject.activeInHierarchy) DoAwake(c);
        }
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (!c.destroyed && c.awoken && c.enabled && !c.enabledCalled && c.gameObject.activeInHierarchy) DoEnable(c);
        }
        batch.Clear();
        _spareWake.Push(batch);
    }

    public void ComponentAdded(Component c)
    {
        c.traits = ComponentTraits.For(c.GetType());
        c.gameObject.CountListener(c.traits, +1);
        if (!c.gameObject.activeInHierarchy) return;
        if (_batchDepth > 0) { _pendingWake.Add(c); return; }
        DoAwake(c);
        if (c.enabled && !c.destroyed && c.gameObject.activeInHierarchy) DoEnable(c);
    }

    /// <summary>Recomputes the active-in-hierarchy flag of an object and its subtree and runs the callbacks of every change.</summary>
    public void RefreshActive(GameObject go)
    {
        var parent = go.transform.parent;
        bool now = go.activeSelf && (parent == null || parent.gameObject.activeInHierarchyCached) && !go.destroyed;
        if (now == go.activeInHierarchyCached) return;
        go.activeInHierarchyCached = now;
        if (now)
        {
            var comps = go.components;
            if (_batchDepth > 0)
            {
                for (int i = 0; i < comps.Count; i++) _pendingWake.Add(comps[i]);
            }
            else
            {
                for (int i = 0; i < comps.Count; i++) if (!comps[i].awoken && !comps[i].destroyed) DoAwake(comps[i]);
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c.awoken && c.enabled && !c.enabledCalled && !c.destroyed && go.activeInHierarchyCached) DoEnable(c);
                }
            }
        }
        else StandDown(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) RefreshActive(kids[i].gameObject);
    }

    public void RefreshEnabled(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled)
        {
            if (!c.awoken) { if (_batchDepth > 0) { _pendingWake.Add(c); return; } DoAwake(c); }
            if (!c.enabledCalled && c.enabled) DoEnable(c);
        }
        else if (c.enabledCalled) DoDisable(c);
    }

    private void DoAwake(Component c)
    {
        c.awoken = true;
        try { c.CallAwake(); } catch (Exception e) { ReportFault(c, "Awake", e); }
    }

    private void DoEnable(Component c)
    {
        c.enabledCalled = true;
        var t = c.traits;
        if (t.update) _updates.Add(c);
        if (t.fixedUpdate) _fixed.Add(c);
        if (t.lateUpdate) _late.Add(c);
        if (!c.started) _pendingStart.Add(c);
        try { c.CallOnEnable(); } catch (Exception e) { ReportFault(c, "OnEnable", e); }
    }

    private void DoDisable(Component c)
    {
        c.enabledCalled = false;
        _updates.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        try { c.CallOnDisable(); } catch (Exception e) { ReportFault(c, "OnDisable", e); }
    }

    internal void MakeRoom(int updates, int fixedUpdates, int lateUpdates, int components)
    {
        _updates.MakeRoom(updates);
        _fixed.MakeRoom(fixedUpdates);
        _late.MakeRoom(lateUpdates);
        _pendingStart.EnsureCapacity(components);
        _pendingWake.EnsureCapacity(components);
    }

    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // A component disabled before its Start leaves the list; enabling it again queues it anew.
            if (c.destroyed || c.started || !c.enabledCalled) continue;
            c.started = true;
            try { c.CallStart(); } catch (Exception e) { ReportFault(c, "Start", e); }
        }
        // The loop also ran components queued by Start itself (the count grows).
        _pendingStart.Clear();
    }

    private enum Pass { Fixed, Update, Late }

    public void RunFixedUpdates() => Run(_fixed, Pass.Fixed);
    public void RunUpdates() => Run(_updates, Pass.Update);
    public void RunLateUpdates() => Run(_late, Pass.Late);

    /// <summary>One pass over a list: components added during it wait for the next frame; removed ones leave holes.</summary>
    private void Run(SlotList<Component> items, Pass pass)
    {
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.started) continue;
            try
            {
                if (pass == Pass.Update) c.CallUpdate();
                else if (pass == Pass.Fixed) c.CallFixedUpdate();
                else c.CallLateUpdate();
            }
            catch (Exception e) { ReportFault(c, pass == Pass.Update ? "Update" : pass == Pass.Fixed ? "FixedUpdate" : "LateUpdate", e); }
        }
    }

    public void Compact()
    {
        _updates.Compact();
        _fixed.Compact();
        _late.Compact();
    }

    // ----- destruction -----

    public void Destroy(GameObject go, float delay)
    {
        if (go.destroyed || go.pendingDestroy) return;
        if (delay > 0) { _delayedDestroy.Add((go, _engine.clock.timeD + delay)); return; }
        go.pendingDestroy = true;
        _destroyQueue.Add(go);
    }

    public void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) DoDisable(c);
        _engine.scheduler.StopOwnedBy(c);
        if (c.awoken) { try { c.CallOnDestroy(); } catch (Exception e) { ReportFault(c, "OnDestroy", e); } }
        c.destroyed = true;
        c.OnDestroyed();
        if (c.gameObject.components.Remove(c) && c.traits != null) c.gameObject.CountListener(c.traits, -1);
    }

    public void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = _engine.clock.timeD;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _delayedDestroy[i];
                if (obj.destroyed) { _delayedDestroy.RemoveAt(i); continue; }
                if (due <= now + GameClock.DueSlack) { _delayedDestroy.RemoveAt(i); Destroy(obj, 0); }
            }
        }
        // Destroying may queue more (OnDestroy handlers), so loop by index.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object tree at once (scene unloads use this).</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        go.transform.parent?.children.Remove(go.transform);
        DestroyTree(go);
    }

    /// <summary>The object's components get OnDisable (where enabled) and lose their sequences and delayed calls.</summary>
    private void StandDown(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.enabledCalled) DoDisable(c);
            _engine.scheduler.StopOwnedBy(c);
        }
    }

    private void DestroyTree(GameObject go)
    {
        // Children first loses nothing of importance here; parents go first so OnDisable sees the tree whole.
        StandDown(go);
        var comps = go.components;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) DestroyTree(kids[i].gameObject);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c.awoken) { try { c.CallOnDestroy(); } catch (Exception e) { ReportFault(c, "OnDestroy", e); } }
            c.destroyed = true;
            c.OnDestroyed();
        }
        go.destroyed = true;
        go.activeInHierarchyCached = false;
        _engine.objects.Unregister(go);
    }

    /// <summary>Logs a component's exception once per object path, component type and callback; the frame goes on.</summary>
    public void ReportFault(Component c, string callback, Exception e)
    {
        faultCount++;
        var key = (c.gameObject?.path ?? "?", c.GetType(), callback);
        if (_reportedFaults.Add(key))
            Log.Error($"{c.GetType().Name}.{callback} on '{key.Item1}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
