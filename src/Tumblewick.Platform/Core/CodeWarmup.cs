using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tumblewick.Platform;

/// <summary>
/// Compiles the game's code ahead of use on a background thread, so that the first frame of a
/// scene (a stage's builder, the hero, the HUD, the physics) does not spend a hundred milliseconds
/// in the just-in-time compiler on the game thread. Started once at launch, after the boot scene is
/// up (its picture stays while the boot waits); a scene's preparation step can wait for it, off the
/// game thread, behind the loading screen.
/// </summary>
public static class CodeWarmup
{
    private static Task? _task;
    private static volatile int _methods, _instantiations;

    /// <summary>Methods compiled so far (for the log).</summary>
    public static int methods => _methods;

    /// <summary>Generic methods compiled for the type arguments the code calls them with (part of <see cref="methods"/>).</summary>
    public static int instantiations => _instantiations;

    /// <summary>True when no warm-up was started or it has finished.</summary>
    public static bool done => _task == null || _task.IsCompleted;

    /// <summary>Starts compiling every method of the given assemblies, the engine's own and the physics
    /// library's, and the generic methods they call with the type arguments they call them with (once; later calls do nothing).</summary>
    public static void Start(params Assembly[] assemblies)
    {
        // compiled ahead of time (Native AOT) there is nothing to compile
        if (_task != null || !RuntimeFeature.IsDynamicCodeCompiled) return;
        var all = new List<Assembly>(assemblies) { typeof(Engine).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly };
        _task = Task.Factory.StartNew(() => Run(all), TaskCreationOptions.LongRunning);
    }

    /// <summary>Waits (at most <paramref name="milliseconds"/>) until the warm-up has finished. Never call it on the game thread.</summary>
    public static void WaitUntilDone(int milliseconds) => _task?.Wait(milliseconds);

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Run(List<Assembly> assemblies)
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var types = new List<Type>();
        foreach (var asm in assemblies.Distinct())
        {
            try { types.AddRange(asm.GetTypes()); }
            catch (ReflectionTypeLoadException e) { types.AddRange(e.Types.Where(t => t != null)!); }
        }
        var (count, generic) = PrepareTypes(types);
        _methods += count;
        _instantiations += generic;
        // code reached only through reflection is compiled by running it once, on scratch data
        PhysicsWorld2D.WarmUpSorts();
        Log.Info($"code warm-up: {_methods} methods compiled ({_instantiations} generic ones for their type arguments) in {sw.Elapsed.TotalMilliseconds:0} ms");
    }

    /// <summary>Compiles every method of the types (generic types and methods left out) and the generic
    /// methods they call with struct type arguments; gives how many were compiled, and how many of those were generic.</summary>
    internal static (int methods, int generic) PrepareTypes(IEnumerable<Type> types)
    {
        int methods = 0, generic = 0;
        var calls = new GenericCalls();
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(All)) { if (Prepare(m)) methods++; calls.Scan(m); }
            foreach (var c in t.GetConstructors(All)) { if (Prepare(c)) methods++; calls.Scan(c); }
        }
        // the generic methods the code calls, and those they call in turn with the same kind of arguments
        while (calls.Next() is { } g)
        {
            if (Prepare(g)) { methods++; generic++; }
            calls.Scan(g);
        }
        return (methods, generic);
    }

    private static bool Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return false;
        try
        {
            var type = m.DeclaringType;
            if (m.IsGenericMethod || type is { IsConstructedGenericType: true })
            {
                // the instantiation: the declaring type's type arguments, then the method's
                var args = new List<RuntimeTypeHandle>();
                if (type is { IsConstructedGenericType: true }) foreach (var a in type.GetGenericArguments()) args.Add(a.TypeHandle);
                if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) args.Add(a.TypeHandle);
                RuntimeHelpers.PrepareMethod(m.MethodHandle, args.ToArray());
            }
            else RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return true;
        }
        catch (Exception) { return false; } // a method the runtime cannot compile ahead (extern, special) is compiled when called
    }

    /// <summary>
    /// Finds, in a method's code, the calls of generic methods (or of methods of generic types) with
    /// closed type arguments. A type argument that is a struct gets code of its own (reference types share
    /// one), so the warm-up compiles those and looks into them as well, a few calls deep.
    /// </summary>
    private sealed class GenericCalls
    {
        private const int Depth = 4;
        private static readonly OpCode[] OneByte = new OpCode[0x100], TwoByte = new OpCode[0x100];
        private readonly HashSet<MethodBase> _seen = new();
        private readonly Queue<(MethodBase m, int depth)> _queue = new();
        private readonly Dictionary<MethodBase, int> _depth = new();

        static GenericCalls()
        {
            foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (f.GetValue(null) is not OpCode op) continue;
                ushort v = (ushort)op.Value;
                if (op.Size == 1) OneByte[v] = op;
                else if ((v & 0xff00) == 0xfe00) TwoByte[v & 0xff] = op;
            }
        }

        public MethodBase? Next()
        {
            if (_queue.Count == 0) return null;
            var (m, d) = _queue.Dequeue();
            _depth[m] = d;
            return m;
        }

        public void Scan(MethodBase m)
        {
            int depth = _depth.TryGetValue(m, out var d) ? d : 0;
            if (depth >= Depth) return;
            byte[]? il;
            try { il = m.GetMethodBody()?.GetILAsByteArray(); }
            catch (Exception) { return; }
            if (il == null) return;
            Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
            Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            for (int i = 0; i < il.Length;)
            {
                OpCode op;
                byte b = il[i++];
                if (b == 0xfe) { if (i >= il.Length) return; op = TwoByte[il[i++]]; }
                else op = OneByte[b];
                if (op.Size == 0) return; // not an instruction: stop reading this body
                int size = OperandSize(op.OperandType, il, i);
                if (size < 0 || i + size > il.Length) return;
                if (op.OperandType == OperandType.InlineMethod) Consider(m.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs, depth);
                i += size;
            }
        }

        private void Consider(Module module, int token, Type[]? typeArgs, Type[]? methodArgs, int depth)
        {
            MethodBase? callee;
            try { callee = module.ResolveMethod(token, typeArgs, methodArgs); }
            catch (Exception) { return; }
            if (callee == null || callee.ContainsGenericParameters) return;
            bool generic = callee.IsGenericMethod || callee.DeclaringType is { IsConstructedGenericType: true };
            if (!generic || !_seen.Add(callee)) return;
            // shared code (reference types only) is compiled once for all and mostly comes compiled with the runtime
            if (!HasStructArgument(callee)) return;
            _queue.Enqueue((callee, depth + 1));
        }

        private static bool HasStructArgument(MethodBase m)
        {
            if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) if (a.IsValueType) return true;
            if (m.DeclaringType is { IsConstructedGenericType: true } t) foreach (var a in t.GetGenericArguments()) if (a.IsValueType) return true;
            return false;
        }

        private static int OperandSize(OperandType t, byte[] il, int at) => t switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
            _ => 4,
        };
    }
}
