using System.Collections;
using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// Base of every game component. The engine calls, in this order over an object's life:
/// Awake (once, when first active in the hierarchy), OnEnable (each time it becomes active
/// and enabled), Start (once, before its first Update), then every frame Update and
/// LateUpdate, every physics step FixedUpdate, trigger and collision callbacks, and finally
/// OnDisable and OnDestroy. Only overridden callbacks cost anything per frame.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    /// <summary>The next body or collider in the world on the same object (physics walks only those when the object moves).</summary>
    internal Component? nextPhysicsPart;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    public Engine engine => gameObject.engine;

    internal bool awoken, started, enabledCalled, destroyed;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal ComponentTraits traits = null!;
    /// <summary>The methods this component has had called by name, bound to it (see <c>MethodCache</c>).</summary>
    internal BoundCall[]? boundCalls;
    internal int boundCount;

    private bool _enabled = true;
    /// <summary>Disabled components get no Update, FixedUpdate or LateUpdate; their sequences go on.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.engine.lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && !destroyed;

    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Called when the component is attached to its object, before any lifecycle callback.</summary>
    internal virtual void OnAttached() { }
    /// <summary>Called once when the component is destroyed, whether or not it ever woke.</summary>
    internal virtual void OnDestroyed() { }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTransformParentChanged() { }

    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    // The engine reaches the protected callbacks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTransformParentChanged() => OnTransformParentChanged();
    internal void CallTriggerEnter(Collider2D o) => OnTriggerEnter2D(o);
    internal void CallTriggerStay(Collider2D o) => OnTriggerStay2D(o);
    internal void CallTriggerExit(Collider2D o) => OnTriggerExit2D(o);
    internal void CallCollisionEnter(Collision2D c) => OnCollisionEnter2D(c);
    internal void CallCollisionStay(Collision2D c) => OnCollisionStay2D(c);
    internal void CallCollisionExit(Collision2D c) => OnCollisionExit2D(c);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ----- timed sequences -----

    /// <summary>Starts a timed sequence owned by this component's object; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => engine.scheduler.StartCoroutine(this, routine);
    /// <summary>Starts a sequence object that is handed back when it ends (no handle: it cannot be waited on or stopped by itself).</summary>
    public void StartSequence(IRecycledSequence routine) => engine.scheduler.StartRecycled(this, routine);
    public void StopCoroutine(Coroutine? c) { if (c != null) engine.scheduler.StopCoroutine(c); }
    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllCoroutines() => engine.scheduler.StopAllCoroutines(this);

    // ----- delayed calls -----

    /// <summary>Calls the named parameterless method of this component after a delay in game time.</summary>
    public void Invoke(string methodName, float delay) => engine.scheduler.Invoke(this, methodName, MethodCache.Resolve(this, methodName), delay, -1f);
    /// <summary>Calls the named method after a delay and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "a repeating call needs a positive interval");
        engine.scheduler.Invoke(this, methodName, MethodCache.Resolve(this, methodName), delay, rate);
    }
    /// <summary>Schedules an action under a name, so it can be cancelled or tested like a named call.</summary>
    public void Invoke(string name, Action action, float delay) => engine.scheduler.Invoke(this, name, action, delay, -1f);
    public void CancelInvoke(string methodName) => engine.scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => engine.scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => engine.scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => engine.scheduler.IsInvoking(this, null);

    public override string ToString() => $"{GetType().Name} on {gameObject?.path}";
}
