using System.Collections.Concurrent;
using System.Reflection;

namespace Tumblewick.Platform;

/// <summary>Resolves named delayed calls to delegates once per component instance and method.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly ConditionalWeakTableCache Bound = new();

    public static Action Resolve(Component target, string methodName)
        => TryResolve(target, methodName, out var action)
            ? action
            : throw new MissingMethodException($"{target.GetType().Name} has no parameterless method '{methodName}' to call later");

    /// <summary>The named parameterless void method of the component (any visibility, inherited too), bound to it.</summary>
    public static bool TryResolve(Component target, string methodName, out Action action)
    {
        if (Bound.TryGet(target, methodName, out action)) return true;
        var mi = Methods.GetOrAdd((target.GetType(), methodName), static key =>
        {
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void)) return m;
            }
            return null;
        });
        if (mi == null) { action = null!; return false; }
        action = (Action)Delegate.CreateDelegate(typeof(Action), target, mi);
        Bound.Add(target, methodName, action);
        return true;
    }

    private sealed class ConditionalWeakTableCache
    {
        private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, Dictionary<string, Action>> _table = new();
        public bool TryGet(Component c, string name, out Action a)
        {
            a = null!;
            return _table.TryGetValue(c, out var d) && d.TryGetValue(name, out a!);
        }
        public void Add(Component c, string name, Action a) => _table.GetOrCreateValue(c)[name] = a;
    }
}

/// <summary>Which lifecycle callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    public bool update, fixedUpdate, lateUpdate, triggers, collisions;
    /// <summary>Overrides the stay callback: a stay report (sent every step) skips the components without one.</summary>
    public bool triggerStay, collisionStay;
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public static ComponentTraits For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        bool Over(string n, params Type[] args)
        {
            var m = type.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
            if (m == null || m.DeclaringType == typeof(Component)) return false;
            if (m.GetBaseDefinition().DeclaringType != typeof(Component))
            {
                // "void Update()" without override hides the callback: the engine would never call it.
                Log.Error($"{type.Name}.{n} hides the engine callback and is never called; declare it 'protected override'");
                return false;
            }
            return true;
        }
        return new ComponentTraits
        {
            update = Over("Update"),
            fixedUpdate = Over("FixedUpdate"),
            lateUpdate = Over("LateUpdate"),
            triggers = Over("OnTriggerEnter2D", typeof(Collider2D)) || Over("OnTriggerStay2D", typeof(Collider2D)) || Over("OnTriggerExit2D", typeof(Collider2D)),
            collisions = Over("OnCollisionEnter2D", typeof(Collision2D)) || Over("OnCollisionStay2D", typeof(Collision2D)) || Over("OnCollisionExit2D", typeof(Collision2D)),
            triggerStay = Over("OnTriggerStay2D", typeof(Collider2D)),
            collisionStay = Over("OnCollisionStay2D", typeof(Collision2D)),
        };
    });
}
