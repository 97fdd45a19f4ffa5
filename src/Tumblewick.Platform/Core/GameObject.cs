using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform and its components.
/// It belongs to the engine that was current when it was made.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private string _name;
    /// <summary>The object's name; <see cref="Find"/> looks objects up by it (the registry keeps an index by name).</summary>
    public string name
    {
        get => _name;
        set
        {
            value ??= "";
            if (_name == value) return;
            string old = _name;
            _name = value;
            if (registrySlot >= 0) engine.objects.Renamed(this, old);
        }
    }
    public string tag = Untagged;
    private int _layer;
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers run 0..31");
            if (_layer == value) return;
            _layer = value;
            if (transform.physicsUsers > 0) transform.QueueForPhysics();
        }
    }

    public Transform transform { get; }
    public Engine engine { get; }
    internal readonly List<Component> components = new();
    /// <summary>How many of the components take trigger and collision reports, and stay reports among
    /// them (the physics world skips an object with none).</summary>
    internal int triggerListeners, collisionListeners, triggerStayListeners, collisionStayListeners;

    internal void CountListener(ComponentTraits t, int by)
    {
        if (t.triggers) triggerListeners += by;
        if (t.collisions) collisionListeners += by;
        if (t.triggerStay) triggerStayListeners += by;
        if (t.collisionStay) collisionStayListeners += by;
    }

    private bool _activeSelf = true;
    internal bool activeInHierarchyCached;
    internal bool destroyed;
    internal bool pendingDestroy;
    internal bool persistent;
    internal int registrySlot = -1;
    /// <summary>Index in the registry's list of the objects of this name.</summary>
    internal int nameSlot = -1;
    /// <summary>The scene this object was made in (its root's, for children).</summary>
    public Scene scene { get; internal set; }

    /// <summary>Makes an active object with a transform at the origin, in the engine's current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Engine.Current) { }

    public GameObject(string name, Engine engine)
    {
        _name = name ?? "";
        this.engine = engine;
        transform = new Transform(this);
        scene = engine.scenes.sceneForNewObjects;
        engine.objects.Register(this);
        activeInHierarchyCached = true;
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => activeInHierarchyCached && !destroyed;
    public bool isDestroyed => destroyed;
    /// <summary>True while the object exists and is not waiting to be destroyed.</summary>
    public bool isAlive => !destroyed && !pendingDestroy;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (destroyed || _activeSelf == value) return;
        _activeSelf = value;
        engine.lifecycle.RefreshActive(this);
    }

    /// <summary>Adds a component. On an active object it wakes at once (or when the current build batch closes).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component (used by templates that set fields first).</summary>
    public T AddComponent<T>(T c) where T : Component
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed '{name}'");
        if (c.gameObject != null) throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.gameObject.name}'");
        c.gameObject = this;
        components.Add(c);
        c.OnAttached();
        engine.lifecycle.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++) if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>This object's component, else the first in its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        CollectInChildren(l, includeInactive);
        return l;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        var root = transform.root.gameObject;
        if (root != this) { scene = root.scene; persistent = root.persistent; }
        engine.lifecycle.RefreshActive(this);
        engine.physics.HierarchyChanged(this);
        for (int i = 0; i < components.Count; i++) components[i].CallOnTransformParentChanged();
    }

    /// <summary>Path from the root, for log messages.</summary>
    public string path => transform.path;

    public override string ToString() => $"GameObject({path})";

    // ----- static conveniences that act on the current engine -----

    /// <summary>Finds an active object by name, or by path "a/b".</summary>
    public static GameObject? Find(string name) => Engine.Current.objects.FindByName(name);
    public static GameObject? FindWithTag(string tag) => Engine.Current.objects.FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.objects.FindAllByTag(tag);

    /// <summary>Destroys the object (and its children) at the end of the frame, or after a delay in game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) { if (obj != null) obj.engine.lifecycle.Destroy(obj, delay); }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? c) { if (c != null) c.gameObject.engine.lifecycle.DestroyComponent(c); }

    /// <summary>Marks a root object (and so its tree) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.engine.scenes.MarkPersistent(obj);

    /// <summary>Builds a fresh copy of a template, optionally placed and parented.</summary>
    public static GameObject Instantiate(Template template, Vector3? position = null, Transform? parent = null)
        => Engine.Current.Instantiate(template, position, parent);
}

/// <summary>
/// A template is a C# factory that builds a fresh object tree (the game's "prefabs").
/// The engine wakes the tree's components after the factory returns, so factories can
/// wire children together before any Awake runs.
/// </summary>
public sealed class Template
{
    public string name { get; }
    private readonly Func<GameObject> _build;
    public Template(string name, Func<GameObject> build) { this.name = name; _build = build; }
    internal GameObject Build() => _build();
    public override string ToString() => $"Template({name})";
}
