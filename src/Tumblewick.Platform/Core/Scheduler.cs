using System.Collections;

namespace Tumblewick.Platform;

/// <summary>A running timed sequence. Yield null to wait one frame, <see cref="Wait.Seconds"/> for game time,
/// <see cref="Wait.Realtime"/> for real time, another sequence to wait for it, or a <see cref="WaitUntil"/>.</summary>
public sealed class Coroutine
{
    internal Component owner = null!;
    internal IEnumerator routine = null!;
    internal WaitKind waitKind;
    internal double waitUntil;
    internal int waitFrame;
    internal Coroutine? waitingOn;
    internal Func<bool>? condition;
    internal SceneLoadOperation? loadOperation;
    internal bool conditionWhile;
    internal bool finished;
    internal int slot = -1;
    /// <summary>Run for an <see cref="IRecycledSequence"/>: nobody holds it, it goes back to the pool when it ends.</summary>
    internal bool recycled;
    public bool isRunning => !finished;
    public string ownerName => owner.gameObject.path;
}

/// <summary>
/// A sequence object that is handed back when it ends or is stopped, so its owner can run it again:
/// started with <see cref="Component.StartSequence"/> it costs no allocation (its run record is pooled too).
/// </summary>
public interface IRecycledSequence : IEnumerator
{
    /// <summary>The sequence ended or was stopped; called once, at the next sequence pass.</summary>
    void Recycle();
}

internal enum WaitKind : byte { Frame, GameTime, RealTime, Sequence, Condition, LoadOperation }

/// <summary>Pooled waits, so a sequence that waits in a loop allocates nothing once warm.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of game time (halted while the time scale is 0).</summary>
    public static WaitForSeconds Seconds(float seconds) => WaitForSeconds.Rent(seconds);
    /// <summary>Waits this many seconds of real time (runs on while the game is paused).</summary>
    public static WaitForSecondsRealtime Realtime(float seconds) => WaitForSecondsRealtime.Rent(seconds);
    /// <summary>Waits one frame; the same as yielding null.</summary>
    public static object? Frame => null;
}

public sealed class WaitForSeconds
{
    [ThreadStatic] private static Stack<WaitForSeconds>? _pool;
    public float seconds;
    internal bool pooled;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    internal static WaitForSeconds Rent(float s)
    {
        var p = _pool ??= new Stack<WaitForSeconds>();
        var w = p.Count > 0 ? p.Pop() : new WaitForSeconds(0) { pooled = true };
        w.seconds = s;
        w.rented = true;
        return w;
    }
    private bool rented;
    /// <summary>Back to the pool once the scheduler has read it; a second yield of the same wait is harmless.</summary>
    internal void Release() { if (pooled && rented) { rented = false; (_pool ??= new()).Push(this); } }
}

public sealed class WaitForSecondsRealtime
{
    [ThreadStatic] private static Stack<WaitForSecondsRealtime>? _pool;
    public float seconds;
    internal bool pooled;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    internal static WaitForSecondsRealtime Rent(float s)
    {
        var p = _pool ??= new Stack<WaitForSecondsRealtime>();
        var w = p.Count > 0 ? p.Pop() : new WaitForSecondsRealtime(0) { pooled = true };
        w.seconds = s;
        w.rented = true;
        return w;
    }
    private bool rented;
    /// <summary>Back to the pool once the scheduler has read it; a second yield of the same wait is harmless.</summary>
    internal void Release() { if (pooled && rented) { rented = false; (_pool ??= new()).Push(this); } }
}

/// <summary>Waits until the condition holds (checked once per frame, not while the time scale is 0).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
}

/// <summary>
/// Runs timed sequences and named delayed calls. Both belong to a component and stop when its
/// object is deactivated or destroyed; both halt while the time scale is 0 (real-time waits
/// excepted, and a wait for a scene load, which always finishes). Each frame the due delayed
/// calls run first, ordered by due time and then by the order they were scheduled, then the due
/// sequences in the order they were started. Nothing here allocates once warm.
/// </summary>
internal sealed class Scheduler
{
    private readonly Engine _engine;
    private readonly SlotList<Coroutine> _coroutines = new(512, static co => ref co.slot);
    private readonly List<DelayedCall> _calls = new(256);
    private readonly List<DelayedCall> _due = new(64);
    // room for as many spent records as the call list holds: a crowd of calls ending together grows neither
    private readonly Stack<DelayedCall> _callPool = new(256);
    private long _seq;
    private readonly Dictionary<Component, int> _ownedCount = new(ReferenceEqualityComparer.Instance);

    /// <summary>Run records made up front for recycled sequences: the first ones a stage starts allocate nothing.</summary>
    private const int CoroutinesReserved = 32;
    /// <summary>Delayed-call records made up front: a crowd of calls scheduled together (a stage's pickups,
    /// traps and shots) allocates nothing the first time.</summary>
    private const int CallsReserved = 64;

    public Scheduler(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < CoroutinesReserved; i++) _coroutinePool.Push(new Coroutine());
        for (int i = 0; i < CallsReserved; i++) _callPool.Push(new DelayedCall());
    }

    public int runningSequences => _coroutines.live;
    public int pendingCalls { get { int n = 0; foreach (var c in _calls) if (!c.cancelled) n++; return n; } }

    /// <summary>The delayed calls of a component still to run, in the order they will run (tests look at schedules).</summary>
    internal List<(string name, double due)> PendingCalls(Component owner)
    {
        var mine = _calls.Where(c => !c.cancelled && c.owner == owner).ToList();
        mine.Sort((a, b) => a.RunsBefore(b) ? -1 : b.RunsBefore(a) ? 1 : 0);
        return mine.Select(c => (c.name, c.due)).ToList();
    }

    private sealed class DelayedCall
    {
        public Component owner = null!;
        public string name = "";
        public Action action = null!;
        public double due;
        public float rate;
        public long seq;
        public bool cancelled;

        public bool RunsBefore(DelayedCall o) => due < o.due || (due == o.due && seq < o.seq);
    }

    private void Own(Component c) => _ownedCount[c] = _ownedCount.GetValueOrDefault(c) + 1;
    private void Disown(Component c)
    {
        if (_ownedCount.TryGetValue(c, out int n)) { if (n <= 1) _ownedCount.Remove(c); else _ownedCount[c] = n - 1; }
    }

    // ----- sequences -----

    public Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { owner = owner, routine = routine };
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"sequence {routine.GetType().Name} not started: '{owner.gameObject.path}' is inactive");
            co.finished = true;
            return co;
        }
        _coroutines.Add(co);
        Own(owner);
        Step(co); // the first step runs at once
        return co;
    }

    private readonly Stack<Coroutine> _coroutinePool = new();
    private readonly List<Coroutine> _toRecycle = new(64);

    /// <summary>Starts a recycled sequence on a pooled run record; it runs exactly as a started sequence does.</summary>
    public void StartRecycled(Component owner, IRecycledSequence routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"sequence {routine.GetType().Name} not started: '{owner.gameObject.path}' is inactive");
            routine.Recycle();
            return;
        }
        var co = _coroutinePool.Count > 0 ? _coroutinePool.Pop() : new Coroutine();
        co.owner = owner;
        co.routine = routine;
        co.recycled = true;
        co.finished = false;
        co.waitKind = WaitKind.Frame;
        co.waitUntil = 0;
        co.waitFrame = 0;
        _coroutines.Add(co);
        Own(owner);
        Step(co);
    }

    /// <summary>Hands ended recycled sequences back (never during their own step: a record is not reused in the pass that ended it).</summary>
    private void RecycleEnded()
    {
        for (int i = 0; i < _toRecycle.Count; i++)
        {
            var co = _toRecycle[i];
            var routine = (IRecycledSequence)co.routine;
            co.routine = null!;
            co.owner = null!;
            co.loadOperation = null;
            co.recycled = false;
            _coroutinePool.Push(co);
            try { routine.Recycle(); }
            catch (Exception e) { Log.Error($"recycling sequence {routine.GetType().Name} failed: {e.Message}"); }
        }
        _toRecycle.Clear();
    }

    public void StopCoroutine(Coroutine co) { if (!co.finished) Finish(co); }

    public void StopAllCoroutines(Component owner)
    {
        if (!_ownedCount.ContainsKey(owner)) return;
        // By index: Finish writes holes into the list.
        for (int i = 0; i < _coroutines.Count; i++)
        {
            var co = _coroutines[i];
            if (co != null && !co.finished && co.owner == owner) Finish(co);
        }
    }

    private void Finish(Coroutine co)
    {
        co.finished = true;
        Disown(co.owner);
        _coroutines.Remove(co);
        co.waitingOn = null;
        co.condition = null;
        if (co.recycled) _toRecycle.Add(co);
    }

    /// <summary>Advances one sequence to its next wait.</summary>
    private void Step(Coroutine co)
    {
        var clock = _engine.clock;
        bool more;
        try { more = co.routine.MoveNext(); }
        catch (Exception e)
        {
            _engine.ReportComponentFault(co.owner, "sequence " + co.routine.GetType().Name, e);
            if (!co.finished) Finish(co);
            return;
        }
        if (co.finished) return; // stopped from inside its own step
        if (!more) { Finish(co); return; }
        co.waitFrame = clock.frameCount;
        switch (co.routine.Current)
        {
            case null:
                co.waitKind = WaitKind.Frame; break;
            case WaitForSeconds w:
                co.waitKind = WaitKind.GameTime; co.waitUntil = clock.timeD + w.seconds; w.Release(); break;
            case WaitForSecondsRealtime r:
                co.waitKind = WaitKind.RealTime; co.waitUntil = clock.realtimeD + r.seconds; r.Release(); break;
            case Coroutine other:
                co.waitKind = WaitKind.Sequence; co.waitingOn = other; break;
            case IEnumerator nested:
                co.waitKind = WaitKind.Sequence; co.waitingOn = StartCoroutine(co.owner, nested); break;
            case WaitUntil u:
                co.waitKind = WaitKind.Condition; co.condition = u.condition; co.conditionWhile = false; break;
            case WaitWhile ww:
                co.waitKind = WaitKind.Condition; co.condition = ww.condition; co.conditionWhile = true; break;
            case SceneLoadOperation op:
                co.waitKind = WaitKind.LoadOperation; co.loadOperation = op; break;
            default:
                co.waitKind = WaitKind.Frame; break;
        }
    }

    private bool Due(Coroutine co)
    {
        var clock = _engine.clock;
        if (clock.frameCount <= co.waitFrame) return false;
        bool paused = clock.timeScale <= 0;
        switch (co.waitKind)
        {
            case WaitKind.Frame: return !paused;
            case WaitKind.GameTime: return clock.timeD >= co.waitUntil - GameClock.DueSlack;
            case WaitKind.RealTime: return clock.realtimeD >= co.waitUntil - GameClock.DueSlack;
            case WaitKind.Sequence: return co.waitingOn == null || co.waitingOn.finished;
            case WaitKind.LoadOperation: return co.loadOperation == null || co.loadOperation.isDone;
            case WaitKind.Condition:
                if (paused) return false;
                bool v;
                try { v = co.condition!(); }
                catch (Exception e) { _engine.ReportComponentFault(co.owner, "wait condition", e); return true; }
                return co.conditionWhile ? !v : v;
            default: return true;
        }
    }

    // ----- delayed calls -----

    /// <summary>Room for <paramref name="calls"/> more pending delayed calls of as many components: made now, taken from the pool then.</summary>
    internal void MakeRoom(int calls)
    {
        _calls.EnsureCapacity(_calls.Count + calls);
        _due.EnsureCapacity(_calls.Count + calls);
        _ownedCount.EnsureCapacity(_ownedCount.Count + calls);
        for (int i = _callPool.Count; i < calls; i++) _callPool.Push(new DelayedCall());
    }

    public void Invoke(Component owner, string name, Action action, float delay, float rate)
    {
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"delayed call '{name}' not scheduled: '{owner.gameObject.path}' is inactive");
            return;
        }
        var call = _callPool.Count > 0 ? _callPool.Pop() : new DelayedCall();
        call.owner = owner; call.name = name; call.action = action;
        call.due = _engine.clock.timeD + Math.Max(0, delay);
        call.rate = rate; call.seq = _seq++; call.cancelled = false;
        _calls.Add(call);
        Own(owner);
    }

    public void CancelInvoke(Component owner, string? name)
    {
        if (!_ownedCount.ContainsKey(owner)) return;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.cancelled && c.owner == owner && (name == null || c.name == name)) { c.cancelled = true; Disown(owner); }
        }
    }

    public bool IsInvoking(Component owner, string? name)
    {
        if (!_ownedCount.ContainsKey(owner)) return false;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.cancelled && c.owner == owner && (name == null || c.name == name)) return true;
        }
        return false;
    }

    /// <summary>Stops every sequence and delayed call of the component (its object was deactivated or destroyed).</summary>
    public void StopOwnedBy(Component owner)
    {
        if (!_ownedCount.ContainsKey(owner)) return;
        CancelInvoke(owner, null);
        StopAllCoroutines(owner);
    }

    public void Run()
    {
        var clock = _engine.clock;
        double now = clock.timeD;

        // delayed calls: the due ones, by due time then scheduling order (an insertion sort: the
        // due list is short and List.Sort with a comparer allocates)
        if (_calls.Count > 0)
        {
            _due.Clear();
            for (int i = 0; i < _calls.Count; i++)
            {
                var c = _calls[i];
                if (c.cancelled || c.due > now + GameClock.DueSlack) continue;
                int j = _due.Count;
                _due.Add(c);
                while (j > 0 && c.RunsBefore(_due[j - 1])) { _due[j] = _due[j - 1]; j--; }
                _due[j] = c;
            }
            for (int i = 0; i < _due.Count; i++)
            {
                var c = _due[i];
                if (c.cancelled) continue;
                if (c.rate > 0) c.due += c.rate;
                else { c.cancelled = true; Disown(c.owner); }
                try { c.action(); }
                catch (Exception e) { _engine.ReportComponentFault(c.owner, "delayed call " + c.name, e); }
            }
            _due.Clear();
            int w = 0;
            for (int r = 0; r < _calls.Count; r++)
            {
                var c = _calls[r];
                if (c.cancelled) { c.action = null!; c.owner = null!; _callPool.Push(c); continue; }
                _calls[w++] = c;
            }
            _calls.RemoveRange(w, _calls.Count - w);
        }

        // sequences, in start order; ones started during this pass wait for the next frame
        if (_toRecycle.Count > 0) RecycleEnded();
        int n = _coroutines.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _coroutines[i];
            if (co == null || co.finished) continue;
            if (Due(co)) Step(co);
        }
        int holes = _coroutines.holes;
        if (holes > 64 || (holes > 0 && holes * 2 > _coroutines.Count)) _coroutines.Compact();
    }
}
