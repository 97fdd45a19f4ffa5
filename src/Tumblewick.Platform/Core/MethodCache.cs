using System.Collections.Concurrent;
using System.Reflection;

namespace Tumblewick.Platform;

/// <summary>Resolves named delayed calls to delegates once per component instance and method.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static Action Resolve(Component target, string methodName)
        => TryResolve(target, methodName, out var action)
            ? action
            : throw new MissingMethodException($"{target.GetType().Name} has no parameterless method '{methodName}' to call later");

    /// <summary>The named parameterless void method of the component (any visibility, inherited too), bound to it.</summary>
    public static bool TryResolve(Component target, string methodName, out Action action)
    {
        // bound once per component and kept on it: a small list (most components call one or two
        // methods by name), so looking up costs no shared table that grows with every component made
        var bound = target.boundCalls;
        for (int i = 0; i < target.boundCount; i++)
            if (ReferenceEquals(bound![i].name, methodName) || bound[i].name == methodName) { action = bound[i].action; return true; }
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
        if (bound == null || target.boundCount == bound.Length) Array.Resize(ref target.boundCalls, Math.Max(2, target.boundCount * 2));
        target.boundCalls![target.boundCount++] = new BoundCall(methodName, action);
        return true;
    }
}

/// <summary>A component's method called by name, bound to it.</summary>
internal readonly record struct BoundCall(string name, Action action);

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
